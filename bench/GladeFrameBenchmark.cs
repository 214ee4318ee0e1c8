using System.Diagnostics;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.Rendering;
using Wumblet.App.Character;

namespace Wumblet.Bench;

/// <summary>
/// A steady frame of the glade with the title character walking back and forth, the butterfly and the food places:
/// the whole frame (update, navigation, animation, late steps, recording) and the recording alone, per frame, and
/// bytes allocated per frame.
/// </summary>
public static class GladeFrameBenchmark
{
    public static void Run()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 1, width: 1280, height: 720);
        Velk.ShapesColors.WumbletController? wumblet = null;
        host.Runtime.Scenes.Register("Bench", _ => wumblet = GladeDemoScene.Build("").wumblet);
        host.Runtime.Scenes.LoadScene("Bench");
        host.Step(120);
        var a = new Vector3(-3.5f, 0, 1.6f);
        var b = new Vector3(3f, 0, -3f);
        bool toA = true;
        void KeepWalking()
        {
            if (wumblet is not null && wumblet.destinationReached)
            {
                wumblet.SetDestination(toA ? a : b);
                toA = !toA;
            }
        }
        for (int i = 0; i < 240; i++) { KeepWalking(); host.Step(); }

        const int frames = 600;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) { KeepWalking(); host.Step(); }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"glade frame (update + record): {sw.Elapsed.TotalMilliseconds * 1000 / frames,9:F1} µs/frame, {bytes / (double)frames,8:F1} bytes allocated/frame");

        var sr = host.Runtime.GetService<SceneRenderer>()!;
        long beforeRecord = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < frames; i++) sr.Record();
        sw.Stop();
        long recordBytes = GC.GetAllocatedBytesForCurrentThread() - beforeRecord;
        Console.WriteLine($"glade record only:             {sw.Elapsed.TotalMilliseconds * 1000 / frames,9:F1} µs/frame, {recordBytes / (double)frames,8:F1} bytes allocated/frame");
    }
}
