using Wumblet.App;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.Bench;

/// <summary>
/// Bytes allocated by steady frames of the booted app, as the window runs it (focus and pause told every frame):
/// the app booted on each scene, stepped twenty seconds in, then 300 steps counted on every thread. The floor is the
/// same count over an empty scene's steps (0). Names on the command line after "booted" pick scenes.
/// </summary>
public static class BootedAppBenchmark
{
    public static readonly string[] Scenes =
    {
        "SCN_MainMenu", "SCN_WumbletGlade", "SCN_MusicActivity", "SCN_ABC_LettersAndWords", "SCN_ABC_Kinesthetic",
        "SCN_Shapes", "SCN_CodeScene", "SCN_Playscene", "SCN_CreativePlay", "SCN_CreativePlay_Menu", "SCN_BuildingBlocks",
        "SCN_123_NumberQuantity", "SCN_123_FruityNumbers", "SCN_123_CountNumber", "SCN_VadodUdArez_EnterName",
        "SCN_VadodUdArez_TapLetters", "SCN_VadodUdArez_Laundry", "SCN_LetterTrain", "SCN_JigsawPuzzle",
        "SCN_MatchingPairs_Menu", "SCN_DecorateActivity", "SCN_ParentCentre",
    };

    public const int CountedSteps = 300, WarmUpSteps = 1200;

    public static void Run() => Run(Scenes);

    public static void Run(IEnumerable<string> scenes)
    {
        Console.WriteLine($"floor (an empty scene's step): {Count(null):F1} bytes/step");
        foreach (var scene in scenes) Console.WriteLine($"{scene,-28} {Count(scene),9:F1} bytes/step over {CountedSteps} steady steps (floor 0)");
    }

    /// <summary>
    /// Where the allocation of steady steps goes: the runtime's allocation samples (one about every 100 kB) by type,
    /// over <paramref name="steps"/> steps of the booted scene.
    /// </summary>
    public static void Sample(string scene, int steps)
    {
        using var listener = new AllocationSampler();
        Count(scene, () => listener.On = true, steps);
        listener.On = false;
        listener.Print();
    }

    /// <summary>The passes of a booted scene's frame twenty seconds in: kind, target, opaque meshes, still world, batches.</summary>
    public static void Passes(string scene)
    {
        BenchApp.InTempFolder("passes", _ =>
        {
            using var host = new HeadlessHost(1f / 60f, seed: 1, width: 1280, height: 720);
            var options = new AppOptions();
            options.ConfigOverrides.Add(new("Debug.StartScene", scene));
            AppOptions.Current = options;
            AppBootstrap.Boot(host.Runtime, options);
            host.Step(WarmUpSteps);
            foreach (var p in Wumblet.Engine.Rendering.Graphics.World(host.Runtime).Frame.Passes)
                Console.WriteLine($"{p.Kind,-8} {p.Name,-28} target {(p.Target is null ? "window" : p.Target.Name),-12} opaque {p.OpaqueMeshes.Count,3} meshes {p.Meshes.Count,3} batches {p.DrawList.Batches.Count,4} still {p.StillVersion} mask {p.HasMask}");
        });
    }

    private static double Count(string? scene, Action? counting = null, int steps = CountedSteps)
    {
        double perStep = 0;
        BenchApp.InTempFolder("booted", _ =>
        {
            using var host = new HeadlessHost(1f / 60f, seed: 1, width: 1280, height: 720);
            if (scene is not null)
            {
                var options = new AppOptions();
                options.ConfigOverrides.Add(new("Debug.StartScene", scene));
                AppOptions.Current = options;
                AppBootstrap.Boot(host.Runtime, options);
            }
            // The headless sound device's list of started voices (kept for tests) is the harness's, not the app's.
            if (Wumblet.Engine.Audio.AudioSystem.For(host.Runtime)?.Device is Wumblet.Engine.Audio.VirtualAudioDevice device) device.RecordVoices = false;
            void Step()
            {
                host.Runtime.SetFocus(true);
                host.Runtime.SetPaused(false);
                host.Step();
            }
            // Twenty seconds in: past the quality level's lock-in (600 frames at a steady rate), which stores the settings once.
            for (int i = 0; i < WarmUpSteps; i++) Step();
            counting?.Invoke();
            long b0 = GC.GetTotalAllocatedBytes(true);
            for (int i = 0; i < steps; i++) Step();
            perStep = (GC.GetTotalAllocatedBytes(true) - b0) / (double)steps;
        });
        return perStep;
    }
}
