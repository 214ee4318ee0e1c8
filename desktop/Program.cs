/*
 * Starts the desktop app: turns the command line into options, answers the requests that need no
 * engine, and otherwise runs the app headless or in a window. Main handles parsing, help, version
 * and icon export, then hands over to Run. Run applies the options to process-wide settings, takes
 * the lock on the persistent folder, opens the input script and audio file, and boots the app on
 * the chosen host. The order matters: the folder must be settled before it is locked, and the
 * mixer is installed before the app boots. Expected failures become a message on standard error
 * and a non-zero exit code.
 */
using Tallowick.Linking;
using Wumblet.App;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.Raylib;
using Wumblet.App.Startup;

namespace Wumblet.Desktop;

public static class Program
{
    /// <summary>Exit code when another run holds the same persistent folder.</summary>
    public const int AlreadyRunningExitCode = 4;
    /// <summary>
    /// Pixel width and height of the window's icon. The painter scales its 256-unit drawing to this
    /// size, while the exported PNG is painted at 256.
    /// </summary>
    private const int IconSize = 128;

    public static int Main(string[] args)
    {
        AppOptions options;
        try { options = ParseArguments(args); }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"wumblet: {e.Message}");
            return CommandLineException.ExitCode;
        }
        // Help wins over version, and version over icon export, when several are given. All three
        // return before Run, so they work while another instance holds the folder.
        if (options.ShowHelp)
        {
            Console.Out.Write(CommandLine.HelpText("wumblet", "Wumblet: a learning app for pre-school children.",
                $"launch links in the app's URL scheme, e.g. {DeepLinkActivation.DefaultScheme}://..."));
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.Out.WriteLine($"wumblet {Application.Version}");
            return 0;
        }
        if (options.ExportIcon is { } iconFile)
        {
            try { AtomicFile.WriteAllBytes(iconFile, AppIcon.Png(256)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"wumblet: cannot write the icon to {Log.Escape(iconFile)}: {Log.Escape(e.Message)}");
                return 1;
            }
            return 0;
        }
        return Run(options);
    }

    /// <summary>Reads the command line; arguments that are not options must be links of the app's URL scheme.</summary>
    internal static AppOptions ParseArguments(IReadOnlyList<string> args)
    {
        var options = CommandLine.Parse(args);
        // A missing or blank override falls back to the default scheme; a given one is trimmed
        // first.
        var scheme = options.ConfigOverride(DeepLinkActivation.KeyScheme)?.Trim() is { Length: > 0 } s ? s : DeepLinkActivation.DefaultScheme;
        foreach (var link in options.Links)
            if (!link.StartsWith(scheme + "://", StringComparison.OrdinalIgnoreCase))
                throw new CommandLineException($"'{link}' is not an option or a launch link ({scheme}://...); see --help");
        return options;
    }

    /// <summary>Runs the app with these options; returns the exit code.</summary>
    public static int Run(AppOptions options)
    {
        AppOptions.Current = options;
        // The terminal shows what needs attention; Log.txt keeps every line. --verbose shows them all here too.
        Log.StandardErrorMinimum = options.Verbose ? LogType.Message : LogType.Warning;
        // Links that pass the parental gate open in the desktop's browser ("App.OpenLinksInBrowser" turns it off).
        Application.UrlOpener = Application.OpenInSystemBrowser;
        // Made absolute now, so a later change of the working directory cannot move it.
        if (options.DataDir is not null) Application.DataPath = Path.GetFullPath(options.DataDir);
        if (options.PersistentDir is not null)
        {
            // An existing folder is no error here, and missing parents are created. A failure ends
            // the run before the lock is tried.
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
            // Only failures to read or understand the file are reported as exit code 2; other
            // exceptions pass through to the caller.
            try { DeviceProfile.Load(options.DeviceProfileFile).Apply(); }
            catch (Exception e) when (e is IOException or System.Text.Json.JsonException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                Console.Error.WriteLine($"wumblet: cannot read the device profile '{Log.Escape(options.DeviceProfileFile)}': {Log.Escape(e.Message)}");
                return 2;
            }
        }
        // Taken after --persistent-dir is applied, since the lock belongs to that folder; runs
        // with different folders do not exclude each other. It is declared before the audio writer
        // and the headless host, so it is released after both are disposed.
        using var instance = InstanceLock.TryTake(Application.PersistentDataPath);
        if (instance is null)
        {
            Console.Error.WriteLine($"wumblet: Wumblet is already running with the folder {Log.Escape(Application.PersistentDataPath)}; " +
                                    "close it first (or give this one its own --persistent-dir).");
            return AlreadyRunningExitCode;
        }
        // Set after the device profile, so values given on the command line win over those the
        // profile applied.
        if (options.Dpi is float dpi) Screen.Dpi = dpi;
        if (options.SafeArea is { } area) Screen.SafeArea = area;

        ScriptedInput? script = null;
        if (options.InputFile is not null)
        {
            // A script with bad content and a file that cannot be read get different messages but
            // the same exit code, 2.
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

        // --audio-out: the mixer's output goes to a WAV file as well (opened now: a folder that cannot be written is a bad argument).
        using var audioOut = OpenAudioOut(options, out var audioOutError);
        // The error is tested rather than the writer, because a null writer is also the normal
        // result when --audio-out is not given.
        if (audioOutError is not null)
        {
            Console.Error.WriteLine($"wumblet: {audioOutError}");
            return CommandLineException.ExitCode;
        }

        if (options.Headless)
        {
            if (options.Screenshots.Count > 0) Console.Error.WriteLine("wumblet: --screenshot needs a window; ignored with --headless.");
            // Without a given frame time each step advances 1/60 s, so the simulated time does not
            // depend on the machine's speed.
            using var host = new HeadlessHost(options.FrameTime ?? 1f / 60f, options.Seed, options.Width, options.Height) { Script = script };
            // No sound card: the mixer runs on a virtual device that follows the frame clock.
            var mixer = Wumblet.Engine.Audio.AudioSystem.Install(host.Runtime, new Wumblet.Engine.Audio.VirtualAudioDevice(record: false));
            // Attached before the boot, so sounds started while booting are logged and written
            // too.
            ObserveAudio(mixer, options, audioOut);
            AppBootstrap.Boot(host.Runtime, options);
            host.Run(options.Frames);
            return 0;
        }

        // Checked only on this path, as a headless run ignores screenshots, and before the window
        // is created, so a bad folder is reported at once.
        try { CommandLine.CheckScreenshotFolders(options); }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"wumblet: {e.Message}");
            return CommandLineException.ExitCode;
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
            SizeGiven = options.WindowSizeGiven,
            SizeStore = Path.Combine(Application.PersistentDataPath, "window-size.txt"),
            Icon = new WindowIcon(IconSize, IconSize, AppIcon.Paint(IconSize)),
        });
        windowHost.Drawer = new RaylibFrameDrawer();
        // The first callback creates the engine from the window's clock and the seed; the second
        // installs the mixer and boots the app on it. The call returns the exit code, so the lock
        // and the audio file stay held until the window's run is over.
        return windowHost.Run(clock => new EngineRuntime(clock, options.Seed), rt =>
        {
            // On the window thread, after the window opened: the mixer plays through one raylib audio stream.
            var mixer = Wumblet.Engine.Audio.AudioSystem.Install(rt, new Wumblet.Engine.Raylib.Audio.RaylibAudioOutput());
            ObserveAudio(mixer, options, audioOut);
            AppBootstrap.Boot(rt, options);
        });
    }

    /// <summary>
    /// Three outcomes: no option gives null and no error, success gives the writer, and a failure
    /// gives null with a message. The caller owns the writer and disposes it.
    /// </summary>
    private static Wumblet.Engine.Audio.WavFileWriter? OpenAudioOut(AppOptions options, out string? error)
    {
        error = null;
        if (options.AudioOut is not { } path) return null;
        try { return new Wumblet.Engine.Audio.WavFileWriter(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"--audio-out '{Log.Escape(path)}': the file cannot be written ({Log.Escape(e.Message)})";
            return null;
        }
    }

    /// <summary>What can be observed of the sound: each clip started logged at --verbose, the output written by --audio-out.</summary>
    private static void ObserveAudio(Wumblet.Engine.Audio.AudioSystem mixer, AppOptions options, Wumblet.Engine.Audio.WavFileWriter? audioOut)
    {
        // Voice logging follows --verbose in both modes. The tap is an extra output, so the mixer
        // still feeds its own device.
        mixer.LogVoices = options.Verbose;
        if (audioOut is not null) mixer.AddOutputTap(audioOut);
    }
}
