/*
 * Turns an argument list into an AppOptions object, driven by the Options table. Parse separates
 * options from launch links, looks each option up with Find, fetches its value and hands it to the
 * entry's Apply, which checks and stores it; the first error throws, so no half-filled object is
 * returned. HelpText and Nearest read the same table, so a new entry appears in the help and the
 * spelling suggestions by itself. CheckScreenshotFolders is a separate step for the parsed
 * options.
 */
using System.Globalization;

namespace Wumblet.Engine.Hosting;

/// <summary>
/// The program's command line: one table of options (name, the form of its value, what it does and how it lands in
/// <see cref="AppOptions"/>), the help text drawn from it, and the value readers every option shares. Anything wrong
/// is a <see cref="CommandLineException"/> whose message is one line.
/// </summary>
public static class CommandLine
{
    /// <summary>One option: <paramref name="Form"/> is null for a flag, else the form its value takes ("N", "WxH").</summary>
    public sealed record Option(string Name, string? Form, string Description, Action<AppOptions, string> Apply);

    public const string HelpOption = "--help";
    public const string VersionOption = "--version";

    /// <summary>
    /// Table order is the order of the help text and settles ties in Nearest. Form decides whether
    /// Parse fetches a value; a flag's Apply gets an empty string and ignores it. Names repeated
    /// inside the lambdas only feed error messages, so keep them equal to the entry's name. A
    /// repeated option overwrites its earlier value, except --config and --screenshot, which add to
    /// a list.
    /// </summary>
    public static readonly IReadOnlyList<Option> Options = new Option[]
    {
        new("--headless", null, "run without a window: fixed frame time, drawing recorded", (o, _) => o.Headless = true),
        new("--frames", "N", "stop after N frames (0: run until the app quits)",
            (o, v) => o.Frames = Int("--frames", v, "N, a whole number of 0 or more", min: 0)),
        new("--dt", "SECONDS", "fixed frame time (headless default 1/60 s)",
            (o, v) => o.FrameTime = Float("--dt", v, "SECONDS, a number above 0 and at most 1", x => x > 0 && x <= 1)),
        new("--window", "WxH", "window size, e.g. 1280x720", ApplyWindow),
        new("--fullscreen", null, "start full screen (F11 toggles)", (o, _) => o.FullScreen = true),
        new("--data-dir", "DIR", "folder of the app's built-in data", (o, v) => o.DataDir = Folder("--data-dir", v)),
        new("--persistent-dir", "DIR", "folder for settings, logs, pictures and downloads", (o, v) => o.PersistentDir = Folder("--persistent-dir", v)),
        new("--config", "KEY=VALUE", "override a value of the app configuration (repeatable)", ApplyConfig),
        new("--input", "FILE", "scripted input, one event a line", (o, v) => o.InputFile = FileName("--input", v)),
        new("--screenshot", "FILE@FRAME", "write a PNG of the window after that frame (repeatable; windowed runs)", ApplyScreenshot),
        new("--seed", "N", "seed of the random source", (o, v) => o.Seed = Int("--seed", v, "N, a whole number")),
        new("--device-profile", "FILE", "JSON answers of the platform fakes", (o, v) => o.DeviceProfileFile = FileName("--device-profile", v)),
        new("--dpi", "N", "screen density to report (0: unknown)",
            (o, v) => o.Dpi = Float("--dpi", v, "N, a density of 0 or more", x => x >= 0)),
        new("--safe-area", "X,Y,W,H", "safe area in pixels, origin bottom-left", ApplySafeArea),
        new("--audio-out", "FILE", "write what the mixer plays into a WAV file (headless: on the app clock)",
            (o, v) => o.AudioOut = FileName("--audio-out", v)),
        new("--verbose", null, "show every log line in the terminal (default: warnings and errors) and each clip started", (o, _) => o.Verbose = true),
        new("--export-icon", "FILE", "write the app's icon as a PNG and exit (used by set-up)", (o, v) => o.ExportIcon = FileName("--export-icon", v)),
        new(HelpOption, null, "print this help and exit", (o, _) => o.ShowHelp = true),
        new(VersionOption, null, "print the version and exit", (o, _) => o.ShowVersion = true),
    };

    /// <summary>
    /// Reads <paramref name="args"/>. Options take their value as the next argument or after '=' (--frames=10);
    /// other arguments are launch links and must satisfy <paramref name="isLaunchLink"/> (described by
    /// <paramref name="linkForm"/> in the error).
    /// </summary>
    public static AppOptions Parse(IReadOnlyList<string> args, Func<string, bool>? isLaunchLink = null, string linkForm = "a launch link")
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // A lone "-" and an empty argument are treated as links; without isLaunchLink they are
            // accepted like any other.
            if (!arg.StartsWith('-') || arg == "-")
            {
                if (isLaunchLink is not null && !isLaunchLink(arg))
                    throw new CommandLineException($"'{arg}' is not an option or {linkForm} (see --help)");
                o.Links.Add(arg);
                continue;
            }
            string name = arg, value = "";
            bool inline = false;
            int eq = arg.IndexOf('=');
            // Only the first '=' splits, so --config=a=b has the value "a=b". The test eq > 2
            // wants a character after the dashes: "--=x" stays whole and ends as an unknown
            // option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; value = arg[(eq + 1)..]; inline = true; }
            // Mapped before the lookup and without a table entry, so the help text does not list
            // it.
            if (name == "-h") name = HelpOption;
            var option = Find(name) ?? throw new CommandLineException($"unknown option '{name}' (did you mean {Nearest(name)}?)");
            if (option.Form is null)
            {
                // Goes by the flag, not the value, so "--verbose=" is refused too.
                if (inline) throw new CommandLineException($"{option.Name} takes no value");
            }
            else if (!inline)
            {
                if (i + 1 >= args.Count) throw new CommandLineException($"{option.Name} needs a value: {option.Name} {option.Form}");
                // Taken whatever it looks like, which lets "--seed -5" work; in "--frames
                // --headless" the second word becomes the value and Int rejects it. The increment
                // keeps the loop from reading the value again as an argument.
                value = args[++i];
            }
            option.Apply(o, value);
        }
        return o;
    }

    /// <summary>Each --screenshot file's folder can be written (it is created when missing); checked before the run starts.</summary>
    public static void CheckScreenshotFolders(AppOptions options)
    {
        foreach (var (path, frame) in options.Screenshots)
        {
            string folder;
            try
            {
                // The full path comes first so that a bare "shot.png" yields the current
                // directory, not an empty folder name.
                folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
                Directory.CreateDirectory(folder);
                // CreateDirectory also succeeds on an existing folder that cannot be written, so a
                // real file is tried. The process id keeps runs side by side from sharing a probe
                // name.
                var probe = Path.Combine(folder, $".wumblet-write-check-{Environment.ProcessId}");
                File.WriteAllBytes(probe, Array.Empty<byte>());
                File.Delete(probe);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                throw new CommandLineException($"--screenshot '{path}@{frame}': its folder cannot be written");
            }
        }
    }

    public static Option? Find(string name) => Options.FirstOrDefault(x => x.Name == name);

    /// <summary>The known option closest in spelling to <paramref name="name"/>.</summary>
    public static string Nearest(string name)
    {
        string best = Options[0].Name;
        int bestDistance = int.MaxValue;
        foreach (var option in Options)
        {
            int d = EditDistance(name, option.Name);
            // A prefix ("--fram") or an extension ("--framess") of a name counts as close.
            if (option.Name.StartsWith(name, StringComparison.Ordinal) || name.StartsWith(option.Name, StringComparison.Ordinal))
                d = Math.Min(d, 1);
            // The strict comparison keeps the earlier entry on a tie. For "--", a prefix of each
            // name, the distances are all 1, so the first entry, --headless, is suggested.
            if (d < bestDistance) { best = option.Name; bestDistance = d; }
        }
        return best;
    }

    /// <summary>The help text: usage, one line per option, the exit codes.</summary>
    public static string HelpText(string program, string summary, string linksLine)
    {
        var w = new System.Text.StringBuilder();
        w.AppendLine(summary).AppendLine().AppendLine(CultureInfo.InvariantCulture, $"usage: {program} [options] [LINK...]").AppendLine();
        var left = Options.Select(x => x.Form is null ? x.Name : $"{x.Name} {x.Form}").ToList();
        // The longest entry plus a gap of two: "--screenshot FILE@FRAME" has 23 characters, which
        // makes the column 25 wide.
        int width = left.Max(x => x.Length) + 2;
        for (int i = 0; i < Options.Count; i++) w.Append("  ").Append(left[i].PadRight(width)).AppendLine(Options[i].Description);
        w.Append("  ").Append("LINK...".PadRight(width)).AppendLine(linksLine);
        w.AppendLine().AppendLine("exit codes: 0 success, 1 the app failed, 2 bad arguments or input script, 3 no display");
        return w.ToString();
    }

    // ---- value readers: one line naming the option and the form it wants ----

    public static int Int(string option, string value, string form, int min = int.MinValue, int max = int.MaxValue) =>
        Int(option, value, value, form, min, max);

    public static float Float(string option, string value, string form, Func<float, bool>? valid = null) =>
        Float(option, value, value, form, valid);

    /// <summary>Reads <paramref name="part"/> of an option's <paramref name="value"/>; the error names the whole value.</summary>
    public static int Int(string option, string value, string part, string form, int min = int.MinValue, int max = int.MaxValue)
    {
        // Only digits with an optional leading sign pass, in any system language. A number beyond
        // the int range fails TryParse, so overflow gives the same error as a wrong form.
        if (!int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw CommandLineException.BadValue(option, value, form);
        return n;
    }

    public static float Float(string option, string value, string part, string form, Func<float, bool>? valid = null)
    {
        // TryParse accepts "NaN" and "Infinity", hence the finite test before valid runs. The
        // decimal sign is a dot in any locale: 1e-2 reads as 0.01, while 0,5 is refused.
        if (!float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !float.IsFinite(x) || (valid is not null && !valid(x)))
            throw CommandLineException.BadValue(option, value, form);
        return x;
    }

    /// <summary>A folder path: not empty, and not the path of an existing file.</summary>
    public static string Folder(string option, string value)
    {
        // A missing folder passes and is not created here.
        if (value.Trim().Length == 0 || File.Exists(value)) throw CommandLineException.BadValue(option, value, "DIR, a folder (not a file)");
        return value;
    }

    /// <summary>A file path: not empty, and not the path of an existing folder.</summary>
    public static string FileName(string option, string value)
    {
        if (value.Trim().Length == 0 || Directory.Exists(value)) throw CommandLineException.BadValue(option, value, "FILE, a file (not a folder)");
        return value;
    }

    private static void ApplyWindow(AppOptions o, string v)
    {
        const string form = "WxH, a width and a height of at least 64 (e.g. 1280x720)";
        // Lower-casing lets 1280X720 pass; "1280" and "1x2x3" fail the count of two parts.
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length != 2) throw CommandLineException.BadValue("--window", v, form);
        o.Width = Int("--window", v, parts[0], form, min: 64);
        o.Height = Int("--window", v, parts[1], form, min: 64);
        o.WindowSizeGiven = true;
    }

    private static void ApplyConfig(AppOptions o, string v)
    {
        int eq = v.IndexOf('=');
        // Refuses a missing '=' (-1) and an empty key (0), but allows an empty value. Repeated
        // keys are all stored, and AppOptions.ConfigOverride returns the last one.
        if (eq <= 0) throw CommandLineException.BadValue("--config", v, "KEY=VALUE");
        o.ConfigOverrides.Add(new(v[..eq], v[(eq + 1)..]));
    }

    private static void ApplyScreenshot(AppOptions o, string v)
    {
        const string form = "FILE@FRAME, a file name and a frame of 1 or more";
        int at = v.LastIndexOf('@');
        if (at <= 0 || !int.TryParse(v[(at + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            throw CommandLineException.BadValue("--screenshot", v, form);
        o.Screenshots.Add((v[..at], frame));
    }

    private static void ApplySafeArea(AppOptions o, string v)
    {
        const string form = "X,Y,W,H, four numbers in pixels (W and H of 0 or more)";
        var p = v.Split(',');
        if (p.Length != 4) throw CommandLineException.BadValue("--safe-area", v, form);
        // X and Y may be negative, so only the last two numbers get a range test.
        var n = p.Select((x, i) => Float("--safe-area", v, x, form, i < 2 ? null : w => w >= 0)).ToArray();
        o.SafeArea = new System.Drawing.RectangleF(n[0], n[1], n[2], n[3]);
    }

    /// <summary>
    /// Counts the single-character insertions, deletions and replacements that turn a into b:
    /// "--sed" to "--seed" is 1. Two rows are enough, since a cell needs only the row above and its
    /// left neighbour.
    /// </summary>
    private static int EditDistance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        // The swap after each row leaves the finished one in prev. With an empty a this is still
        // the starting row, which gives b.Length.
        return prev[b.Length];
    }
}
