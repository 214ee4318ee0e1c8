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
        Benchmarks["gallery"] = GalleryBenchmark.Run;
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
        Benchmarks["bookpeak"] = BookPicturePeakBenchmark.Run;
        Benchmarks["booted"] = BootedAppBenchmark.Run;
    }

    public static int Main(string[] args)
    {
        Wumblet.Engine.Log.WriteToStandardError = false;
        // "--before FILE": the output of an earlier build's run; each figure is printed with that build's beside it.
        int b = Array.IndexOf(args, "--before");
        if (b >= 0)
        {
            if (b + 1 >= args.Length || !File.Exists(args[b + 1]))
            {
                Console.Error.WriteLine("--before needs the file an earlier run's output was saved in");
                return 2;
            }
            Console.SetOut(new BesideEarlier(Console.Out, File.ReadAllLines(args[b + 1])));
            args = args.Where((_, i) => i != b && i != b + 1).ToArray();
        }
        // "booted SCENE..." counts the booted app's allocation on the scenes named.
        if (args.Length > 1 && string.Equals(args[0], "booted", StringComparison.OrdinalIgnoreCase))
        {
            Console.WriteLine("== booted");
            BootedAppBenchmark.Run(args.Skip(1));
            return 0;
        }
        // "bookpeak hostile|normal": one case of the book picture peak (each in its own process for a clean peak).
        if (args.Length == 2 && string.Equals(args[0], "bookpeak", StringComparison.OrdinalIgnoreCase))
        {
            Console.WriteLine("== bookpeak " + args[1]);
            BookPicturePeakBenchmark.Run(args[1]);
            return 0;
        }
        // "passes SCENE" lists the passes of that scene's frame.
        if (args.Length == 2 && string.Equals(args[0], "passes", StringComparison.OrdinalIgnoreCase))
        {
            BootedAppBenchmark.Passes(args[1]);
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

/// <summary>
/// Prints every figure line (one with "µs/call" or "bytes/step") with the same line of an earlier run beside it: the
/// label (the text before the figure) finds it, within the same "== name" section.
/// </summary>
internal sealed class BesideEarlier : TextWriter
{
    private readonly TextWriter _out;
    private readonly Dictionary<string, string> _earlier = new(StringComparer.Ordinal);
    private readonly System.Text.StringBuilder _line = new();
    private string _section = "";

    public BesideEarlier(TextWriter output, string[] earlier)
    {
        _out = output;
        string section = "";
        foreach (var line in earlier)
        {
            if (line.StartsWith("== ", StringComparison.Ordinal)) { section = line; continue; }
            if (Split(line) is var (label, figure)) _earlier.TryAdd(section + "|" + label, figure);
        }
    }

    public override System.Text.Encoding Encoding => _out.Encoding;

    public override void Write(char value)
    {
        if (value != '\n') { _line.Append(value); return; }
        var line = _line.ToString();
        _line.Clear();
        if (line.StartsWith("== ", StringComparison.Ordinal)) _section = line;
        else if (Split(line) is var (label, _) && _earlier.TryGetValue(_section + "|" + label, out var was))
            line += "   [earlier build: " + was + "]";
        _out.WriteLine(line);
        _out.Flush();
    }

    /// <summary>The label and the figure of a figure line (the figure up to the floor note), or null.</summary>
    private static (string Label, string Figure)? Split(string line)
    {
        int at = line.IndexOf(" µs/call", StringComparison.Ordinal);
        if (at < 0) at = line.IndexOf(" bytes/step", StringComparison.Ordinal);
        if (at < 0) return null;
        // Back to the start of the number.
        int start = at;
        while (start > 0 && (char.IsDigit(line[start - 1]) || line[start - 1] == '.' || line[start - 1] == '-')) start--;
        var label = line[..start].TrimEnd();
        int end = line.IndexOf(" | floor", StringComparison.Ordinal);
        var figure = (end > start ? line[start..end] : line[start..]).Trim();
        int warm = figure.IndexOf(" (warm-up", StringComparison.Ordinal);
        if (warm > 0) figure = figure[..warm];
        return (label, figure);
    }
}
