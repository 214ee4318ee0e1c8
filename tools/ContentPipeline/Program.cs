/*
 * Turns the command line into a PipelineOptions, runs either the whole pipeline or just the
 * voice-over step, and maps the outcome to an exit code. Settings are layered, later ones winning:
 * defaults built from the repository root, then the app id and version of AppConfig.xml, then the
 * arguments. Main drives all of it, with FindRoot supplying the base folder and Report printing
 * the voice-over counts for both kinds of run. Progress and errors go to standard error; the help
 * text goes to standard output.
 */
using System.Xml.Linq;

namespace ContentPipeline;

/// <summary>
/// content-pipeline [--src DIR] [--out DIR] [--resources DIR] [--app-id ID] [--app-version V] [--platform NAME]... [--no-video]
///                  [--voice-out DIR | --no-voice] [--voice-only]
/// Defaults are relative to the repository root: content-src, out/content-host, app/resources, out/voice (the
/// synthesised voice-overs of app/resources/Data/Localisation).
/// </summary>
public static class Program
{
    /// <summary>
    /// Returns 0 on success or help, 2 for a bad command line and 1 when the run throws one of the
    /// exception types listed in the last catch. A clip that fails to synthesise shows up in the
    /// report's counts and leaves the exit code at 0.
    /// </summary>
    public static int Main(string[] args)
    {
        // The working directory is tried before the program's own folder, so a run inside a
        // checkout uses that checkout. With no solution file above either one, the working
        // directory itself serves as root.
        var root = FindRoot(Directory.GetCurrentDirectory()) ?? FindRoot(AppContext.BaseDirectory) ?? Directory.GetCurrentDirectory();
        var o = new PipelineOptions
        {
            Source = Path.Combine(root, "content-src"),
            Output = Path.Combine(root, "out", "content-host"),
            Resources = Path.Combine(root, "app", "resources"),
            VoiceOver = new VoiceOverOptions
            {
                Localisation = Path.Combine(root, "app", "resources", "Data", "Localisation"),
                Output = Path.Combine(root, "out", "voice"),
            },
        };
        bool voiceOnly = false;
        // Must come before the argument loop, so that --app-id and --app-version override the
        // configuration file.
        ReadAppConfig(Path.Combine(root, "app", "resources", "Data", "Config", "AppConfig.xml"), o);
        var platforms = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // Advancing i here keeps the loop from reading the value as an option. The value is
            // taken as it stands, so "--src --out" sets Source to "--out". On a missing value i
            // has not moved, so the message names the right option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--src": o.Source = Next(); break;
                    case "--out": o.Output = Next(); break;
                    case "--resources": o.Resources = Next(); break;
                    case "--no-resources": o.Resources = null; break;
                    case "--app-id": o.AppId = Next(); break;
                    case "--app-version": o.AppVersion = Next(); break;
                    case "--platform": platforms.Add(Next()); break;
                    case "--no-video": o.Video = false; break;
                    // After --no-voice the options are null, so they are rebuilt here; of the two
                    // switches the last one given wins. Localisation stays under the root whatever
                    // --resources says.
                    case "--voice-out": (o.VoiceOver ??= new VoiceOverOptions { Localisation = Path.Combine(root, "app", "resources", "Data", "Localisation") }).Output = Next(); break;
                    case "--no-voice": o.VoiceOver = null; break;
                    case "--voice-only": voiceOnly = true; break;
                    case "-h" or "--help":
                        Console.WriteLine("content-pipeline [--src DIR] [--out DIR] [--resources DIR|--no-resources] [--app-id ID] [--app-version V] [--platform NAME]... [--no-video] [--voice-out DIR|--no-voice] [--voice-only]");
                        return 0;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine("content-pipeline: " + e.Message);
                return 2;
            }
        }
        // Platforms named on the command line replace the default list instead of adding to it,
        // which is why they are gathered apart first.
        if (platforms.Count > 0) { o.Platforms.Clear(); o.Platforms.AddRange(platforms); }
        try
        {
            if (voiceOnly)
            {
                if (o.VoiceOver is null) { Console.Error.WriteLine("content-pipeline: --voice-only and --no-voice exclude each other"); return 2; }
                Report(VoiceOvers.Run(o.VoiceOver), o.VoiceOver);
                return 0;
            }
            var r = Pipeline.Run(o);
            Console.Error.WriteLine($"content-pipeline: {r.Bundles} bundles, {r.AddressableFiles} addressable files, {r.Videos} videos -> {Path.GetFullPath(o.Output)} ({r.Took.TotalSeconds:0.00} s)");
            // The null-forgiving operator relies on the pipeline returning a voice-over result
            // only when VoiceOver options were set.
            if (r.VoiceOvers is { } v) Report(v, o.VoiceOver!);
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException or ArgumentException)
        {
            Console.Error.WriteLine("content-pipeline: " + e.Message);
            return 1;
        }
    }

    /// <summary>
    /// Clips is the sum of synthesised, unchanged and failed: 10 clips with 4 due and 1 failing
    /// give 3, 6 and 1. When the synthesiser cannot run, the clips due are in none of the three.
    /// Removed counts clips outside the current plan.
    /// </summary>
    private static void Report(VoiceOvers.Result v, VoiceOverOptions o) =>
        Console.Error.WriteLine($"content-pipeline: {v.Clips} voice-overs ({v.Synthesised} synthesised, {v.Unchanged} unchanged, {v.Removed} removed, {v.Failed} failed) -> {Path.GetFullPath(o.Output)} ({v.Took.TotalSeconds:0.00} s)");

    /// <summary>
    /// Climbs from start to the top of the drive; the nearest folder holding the solution file
    /// wins, and null means there is none.
    /// </summary>
    private static string? FindRoot(string start)
    {
        for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Wumblet.sln"))) return d.FullName;
        return null;
    }

    /// <summary>The app id and version of the app configuration ("App.BundleId", "App.Version"), when it names them.</summary>
    private static void ReadAppConfig(string path, PipelineOptions o)
    {
        if (!File.Exists(path)) return;
        try
        {
            // Only direct Meta children of the root element are read, and a repeated key takes its
            // last value. Malformed XML throws in Load, before any option has been changed.
            foreach (var m in XDocument.Load(path).Root?.Elements("Meta") ?? Enumerable.Empty<XElement>())
            {
                var key = (string?)m.Attribute("Key");
                var value = (string?)m.Attribute("Value");
                // A blank value is skipped so that it cannot wipe the id or version already in the
                // options.
                if (string.IsNullOrWhiteSpace(value)) continue;
                if (key == "App.BundleId") o.AppId = value;
                else if (key == "App.Version") o.AppVersion = value;
            }
        }
        catch (System.Xml.XmlException e) { Console.Error.WriteLine("content-pipeline: warning: cannot read " + path + ": " + e.Message); }
    }
}
