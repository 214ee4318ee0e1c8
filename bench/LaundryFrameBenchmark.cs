using Velk.MyName;
using Wumblet.App.Activities.MyName;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.Bench;

/// <summary>
/// A steady frame of the laundry line ("MY NAME": the hinge chain with its pegs, seven tissue letters and decoys on the
/// pond, the spring columns of the water), with a finger swaying the line: 2D physics, the water mesh, update and recording.
/// </summary>
public static class LaundryFrameBenchmark
{
    public static void Run()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 1, width: 1280, height: 720);
        host.Runtime.Scenes.Register("Bench", _ => LaundryBuilder.Build());
        host.Runtime.Scenes.LoadScene("Bench");
        host.StepSeconds(3f);
        var game = GameController.Instance!;
        var peg = GameController.Pegs[0];
        var a = game.mainCamera.WorldToScreenPoint(peg.Transform.Position);
        host.Post(InputEvent.TouchDown(0, a.X, Screen.Height - a.Y));
        host.Step();
        int f = 0;
        void Frame()
        {
            float u = MathF.Sin(f++ * 0.05f);
            host.Post(InputEvent.TouchMove(0, a.X + 60 * u, Screen.Height - a.Y + 40 * MathF.Abs(u)));
            host.Step();
        }
        for (int i = 0; i < 300; i++) Frame();
        Console.WriteLine($"laundry line frame (2D physics, water, update + record): {Steady.Measure(Frame)}");
    }
}
