namespace Wumblet.Bench;

/// <summary>Runs named benchmarks: dotnet run -c Release --project bench -- [name ...] (no name: all).</summary>
public static class Program
{
    public static readonly Dictionary<string, Action> Benchmarks = new(StringComparer.OrdinalIgnoreCase);

    static Program()
    {
        Benchmarks["core"] = CoreFrameBenchmark.Run;
        Benchmarks["audio"] = AudioMixBenchmark.Run;
        Benchmarks["render"] = RenderBenchmark.Run;
        Benchmarks["ui"] = UiFrameBenchmark.Run;
        Benchmarks["motion"] = MotionBenchmark.Run;
        Benchmarks["reader"] = ReaderBenchmark.Run;
        Benchmarks["glade"] = GladeFrameBenchmark.Run;
        Benchmarks["garden"] = GardenFrameBenchmark.Run;
        Benchmarks["hub"] = HubBenchmark.Run;
        Benchmarks["dots"] = DotsBenchmark.Run;
        Benchmarks["shapes"] = ShapesLevelBenchmark.Run;
        Benchmarks["blocks"] = BuildingBlocksBenchmark.Run;
        Benchmarks["shapekinds"] = ShapesKindsBenchmark.Run;
        Benchmarks["music"] = MusicBenchmark.Run;
        Benchmarks["creativeplay"] = CreativePlayBenchmark.Run;
        Benchmarks["creativemenu"] = CreativePlayMenuBenchmark.Run;
        Benchmarks["paint"] = PaintBenchmark.Run;
        Benchmarks["tracing"] = TracingBenchmark.Run;
        Benchmarks["coding"] = CodingFrameBenchmark.Run;
        Benchmarks["laundry"] = LaundryFrameBenchmark.Run;
        Benchmarks["jigsaw"] = JigsawFrameBenchmark.Run;
        Benchmarks["numbers"] = NumberScenesBenchmark.Run;
        Benchmarks["decorate"] = DecorateFrameBenchmark.Run;
        Benchmarks["lettertrain"] = LetterTrainFrameBenchmark.Run;
        Benchmarks["shelf"] = ShelfBenchmark.Run;
        Benchmarks["bookxml"] = BookXmlBenchmark.Run;
        Benchmarks["booted"] = BootedAppBenchmark.Run;
    }

    public static int Main(string[] args)
    {
        Wumblet.Engine.Log.WriteToStandardError = false;
        // "booted SCENE..." counts the booted app's allocation on the scenes named.
        if (args.Length > 1 && string.Equals(args[0], "booted", StringComparison.OrdinalIgnoreCase))
        {
            Console.WriteLine("== booted");
            BootedAppBenchmark.Run(args.Skip(1));
            return 0;
        }
        // "booted-sample SCENE STEPS" lists by type where the allocation of that scene's steady steps goes.
        if (args.Length == 3 && string.Equals(args[0], "booted-sample", StringComparison.OrdinalIgnoreCase))
        {
            BootedAppBenchmark.Sample(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
            return 0;
        }
        var names = args.Length == 0 ? Benchmarks.Keys.ToArray() : args;
        foreach (var n in names)
        {
            if (!Benchmarks.TryGetValue(n, out var run))
            {
                Console.Error.WriteLine($"unknown benchmark '{n}'; known: {string.Join(", ", Benchmarks.Keys)}");
                return 2;
            }
            Console.WriteLine($"== {n}");
            run();
        }
        return 0;
    }
}
