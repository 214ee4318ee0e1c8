using System.Numerics;
using Velk.ShapesColors.BuildingBlocks;
using Wumblet.App.Activities.BuildingBlocks;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.Rendering;

namespace Wumblet.Bench;

/// <summary>
/// A steady frame of the building-blocks sandbox with 60 blocks kept awake (tumbling in a heap on the floor): the
/// physics step, the update and the recorded draw frame; and the recording alone.
/// </summary>
public static class BuildingBlocksBenchmark
{
    public static void Run()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 1, width: 1280, height: 720);
        host.Runtime.Scenes.Register("Bench", _ => BuildingBlocksScene.BuildRoot());
        host.Runtime.Scenes.LoadScene("Bench");
        host.Step(5);
        var templates = BlockKinds.Templates();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 60; i++)
        {
            var go = templates[i % templates.Count].Template.Instantiate();
            go.Transform.Position = new Vector3(-1.2f + (i % 6) * 0.45f, 0.3f + (i / 12) * 0.4f, (i / 6 % 2) * 0.4f);
            var body = go.GetComponent<Rigidbody>()!;
            body.Position = go.Transform.Position;
            bodies.Add(body);
        }
        host.StepSeconds(2f);
        int f = 0;
        void Frame()
        {
            // A nudge now and then keeps the heap moving, so every body stays awake and its contacts are solved.
            if (f++ % 30 == 0)
                foreach (var b in bodies) b.AddForce(new Vector3(0f, 0.6f, 0f), ForceMode.VelocityChange);
            foreach (var b in bodies) b.WakeUp();
            host.Step();
        }
        for (int i = 0; i < 120; i++) Frame();
        int awake = bodies.Count(b => b.GameObject is { } g && !g.IsDestroyed && !b.IsSleeping());
        Console.WriteLine($"building blocks: {awake} of {bodies.Count} bodies awake");
        Console.WriteLine($"building blocks, 60 awake (physics + update + record): {Steady.Measure(Frame)}");
        Console.WriteLine($"building blocks, 60 blocks record only:             {RecordTimer.Install(host.Runtime).Measure(Frame)}");
    }
}
