using System.CommandLine;
using System.Globalization;
using Wumblet.App;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.Raylib;

namespace Wumblet.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var root = BuildCommand(out var parse);
        root.SetAction(result =>
        {
            AppOptions options;
            try { options = parse(result); }
            catch (FormatException e)
            {
                Console.Error.WriteLine($"wumblet: {e.Message}");
                return 2;
            }
            return Run(options);
        });
        return root.Parse(args).Invoke();
    }

    internal static RootCommand BuildCommand(out Func<ParseResult, AppOptions> parse)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window (fixed frame time, recorded drawing)." };
        var frames = new Option<int>("--frames") { Description = "Stop after N frames (0: run until quit).", DefaultValueFactory = _ => 0 };
        var dt = new Option<float?>("--dt") { Description = "Fixed frame time in seconds (headless default 1/60)." };
        var window = new Option<string?>("--window") { Description = "Window size WxH, e.g. 1280x720." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen (F11 toggles)." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder of the app's built-in data." };
        var persistentDir = new Option<string?>("--persistent-dir") { Description = "Folder for settings, logs and downloads." };
        var config = new Option<string[]>("--config") { Description = "KEY=VALUE override of the app configuration (repeatable).", AllowMultipleArgumentsPerToken = false };
        var input = new Option<string?>("--input") { Description = "Scripted input file." };
        var screenshot = new Option<string[]>("--screenshot") { Description = "FILE@FRAME: write a PNG of the window after that frame (repeatable; windowed runs)." };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random source." };
        var device = new Option<string?>("--device-profile") { Description = "JSON file with the answers of the platform fakes." };
        var dpi = new Option<float?>("--dpi") { Description = "Screen density to report (0: unknown)." };
        var safeArea = new Option<string?>("--safe-area") { Description = "Safe area X,Y,W,H in pixels, origin bottom-left." };
        var links = new Argument<string[]>("links") { Description = "Launch links in the app's URL scheme.", Arity = ArgumentArity.ZeroOrMore };

        var root = new RootCommand("Wumblet: a learning app for pre-school children.")
        {
            headless, frames, dt, window, fullscreen, dataDir, persistentDir, config, input, screenshot, seed, device, dpi, safeArea, links,
        };

        parse = r =>
        {
            var o = new AppOptions
            {
                Headless = r.GetValue(headless),
                Frames = r.GetValue(frames),
                FrameTime = r.GetValue(dt),
                FullScreen = r.GetValue(fullscreen),
                DataDir = r.GetValue(dataDir),
                PersistentDir = r.GetValue(persistentDir),
                InputFile = r.GetValue(input),
                Seed = r.GetValue(seed),
                DeviceProfileFile = r.GetValue(device),
                Dpi = r.GetValue(dpi),
            };
            if (o.Frames < 0) throw new FormatException("--frames must be 0 or more");
            if (o.FrameTime is float f && !(f > 0 && f <= 1)) throw new FormatException("--dt must be in (0, 1] seconds");
            if (o.Dpi is float d && !(d >= 0 && float.IsFinite(d))) throw new FormatException("--dpi must be a number of 0 or more");
            if (o.PersistentDir is { } pd && (pd.Trim().Length == 0 || File.Exists(pd)))
                throw new FormatException($"--persistent-dir '{Log.Escape(pd)}' must name a folder");
            if (o.InputFile is { } inp && (inp.Trim().Length == 0 || Directory.Exists(inp)))
                throw new FormatException($"--input '{Log.Escape(inp)}' must name a script file");
            if (o.DeviceProfileFile is { } dp && (dp.Trim().Length == 0 || Directory.Exists(dp)))
                throw new FormatException($"--device-profile '{Log.Escape(dp)}' must name a JSON file");
            if (o.DataDir is { } dd && dd.Trim().Length == 0) throw new FormatException("--data-dir must name a folder");
            if (r.GetValue(window) is string w)
            {
                var parts = w.ToLowerInvariant().Split('x');
                if (parts.Length != 2 || !int.TryParse(parts[0], out var ww) || !int.TryParse(parts[1], out var hh) || ww < 64 || hh < 64)
                    throw new FormatException($"--window '{w}' is not WxH (at least 64x64)");
                o.Width = ww; o.Height = hh;
            }
            foreach (var kv in r.GetValue(config) ?? Array.Empty<string>())
            {
                int eq = kv.IndexOf('=');
                if (eq <= 0) throw new FormatException($"--config '{kv}' is not KEY=VALUE");
                o.ConfigOverrides.Add(new(kv[..eq], kv[(eq + 1)..]));
            }
            foreach (var s in r.GetValue(screenshot) ?? Array.Empty<string>())
            {
                int at = s.LastIndexOf('@');
                if (at <= 0 || !int.TryParse(s[(at + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var fr) || fr < 1)
                    throw new FormatException($"--screenshot '{s}' is not FILE@FRAME");
                o.Screenshots.Add((s[..at], fr));
            }
            if (r.GetValue(safeArea) is string sa)
            {
                var p = sa.Split(',');
                if (p.Length != 4 || !p.All(x => float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && float.IsFinite(n)))
                    throw new FormatException($"--safe-area '{Log.Escape(sa)}' is not X,Y,W,H (finite numbers)");
                var v = p.Select(x => float.Parse(x, CultureInfo.InvariantCulture)).ToArray();
                if (v[2] < 0 || v[3] < 0) throw new FormatException($"--safe-area '{Log.Escape(sa)}' needs a width and height of 0 or more");
                o.SafeArea = new System.Drawing.RectangleF(v[0], v[1], v[2], v[3]);
            }
            o.Links.AddRange(r.GetValue(links) ?? Array.Empty<string>());
            return o;
        };
        return root;
    }

    /// <summary>Runs the app with these options; returns the exit code.</summary>
    public static int Run(AppOptions options)
    {
        AppOptions.Current = options;
        if (options.DataDir is not null) Application.DataPath = Path.GetFullPath(options.DataDir);
        if (options.PersistentDir is not null)
        {
            try { Directory.CreateDirectory(options.PersistentDir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"wumblet: --persistent-dir '{Log.Escape(options.PersistentDir)}' cannot be used: {Log.Escape(e.Message)}");
                return 2;
            }
            Application.PersistentDataPath = options.PersistentDir;
        }
        if (options.DeviceProfileFile is not null)
        {
            try { DeviceProfile.Load(options.DeviceProfileFile).Apply(); }
            catch (Exception e) when (e is IOException or System.Text.Json.JsonException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                Console.Error.WriteLine($"wumblet: cannot read the device profile '{Log.Escape(options.DeviceProfileFile)}': {Log.Escape(e.Message)}");
                return 2;
            }
        }
        if (options.Dpi is float dpi) Screen.Dpi = dpi;
        if (options.SafeArea is { } area) Screen.SafeArea = area;

        ScriptedInput? script = null;
        if (options.InputFile is not null)
        {
            try { script = ScriptedInput.Load(options.InputFile); }
            catch (ScriptedInputException e)
            {
                Console.Error.WriteLine($"wumblet: {options.InputFile}: {e.Message}");
                return 2;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"wumblet: cannot read {Log.Escape(options.InputFile)}: {Log.Escape(e.Message)}");
                return 2;
            }
        }

        if (options.Headless)
        {
            if (options.Screenshots.Count > 0) Console.Error.WriteLine("wumblet: --screenshot needs a window; ignored with --headless.");
            using var host = new HeadlessHost(options.FrameTime ?? 1f / 60f, options.Seed, options.Width, options.Height) { Script = script };
            // No sound card: the mixer runs on a virtual device that follows the frame clock.
            Wumblet.Engine.Audio.AudioSystem.Install(host.Runtime, new Wumblet.Engine.Audio.VirtualAudioDevice(record: false));
            AppBootstrap.Boot(host.Runtime, options);
            host.Run(options.Frames);
            return 0;
        }

        var windowHost = new RaylibWindowHost(new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            FullScreen = options.FullScreen,
            Frames = options.Frames,
            FixedFrameTime = options.FrameTime,
            Screenshots = options.Screenshots,
            Script = script,
        });
        windowHost.Drawer = new RaylibFrameDrawer();
        return windowHost.Run(clock => new EngineRuntime(clock, options.Seed), rt =>
        {
            // On the window thread, after the window opened: the mixer plays through one raylib audio stream.
            Wumblet.Engine.Audio.AudioSystem.Install(rt, new Wumblet.Engine.Raylib.Audio.RaylibAudioOutput());
            AppBootstrap.Boot(rt, options);
        });
    }
}
