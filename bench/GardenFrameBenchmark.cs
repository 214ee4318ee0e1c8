using Velk.Garden;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.Rendering;
using Wumblet.App.Activities.Garden;

namespace Wumblet.Bench;

/// <summary>
/// A steady frame of the garden on its first day with the seeds planted: the flowers swaying, the ladybug strolling,
/// the watering can flying to a pot and pouring every few seconds (water particles), hints after idle time. The whole
/// frame (update and recording of the draw commands) and the recording alone, with bytes allocated per frame.
/// </summary>
public static class GardenFrameBenchmark
{
    public static void Run()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 1, width: 1280, height: 720);
        GardenScene.Garden? garden = null;
        host.Runtime.Scenes.Register("Bench", _ => garden = GardenScene.BuildRoot());
        host.Runtime.Scenes.LoadScene("Bench");
        host.Step(10);
        var m = garden!.Manager;
        for (int i = 0; i < m.pots.Length && i < m.seeds.Length; i++) m.pots[i].snapPoint!.Seed(m.seeds[i]);
        foreach (var s in m.seeds) EngineObject.Destroy(s.GameObject);
        int next = 0;
        void Frame()
        {
            if (!m.wateringCan!.AutoWatering && host.Frame % 200 == 0)
                m.wateringCan.LockSnap(m.pots[next++ % m.pots.Length].snapPoint!);
            // Keep it the first day: the pots are watered again and again without ending it.
            foreach (var p in m.pots) p.Reset(0);
            host.Step();
        }
        for (int i = 0; i < 300; i++) Frame();
        Console.WriteLine($"garden frame (update + record): {Steady.Measure(Frame)}");
        Console.WriteLine($"garden record only:             {RecordTimer.Install(host.Runtime).Measure(Frame)}");
    }
}
