using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.Rendering;
using Wumblet.App.Character;

namespace Wumblet.Bench;

/// <summary>
/// A steady frame of the glade with the title character walking back and forth, the butterfly and the food places:
/// the whole frame (update, navigation, animation, late steps, recording) and the recording alone inside those frames,
/// per frame, and bytes allocated per frame (steady state, see <see cref="Steady"/>).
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

        void Frame() { KeepWalking(); host.Step(); }
        Console.WriteLine($"glade frame (update + record): {Steady.Measure(Frame)}");
        Console.WriteLine($"glade record only:             {RecordTimer.Install(host.Runtime).Measure(Frame)}");
    }
}
