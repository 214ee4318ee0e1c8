namespace Wumblet.Engine.Hosting;

/// <summary>What the command line asked of this run; the app reads it at start-up.</summary>
public sealed class AppOptions
{
    public bool Headless { get; set; }
    public int Frames { get; set; }
    public float? FrameTime { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool FullScreen { get; set; }
    /// <summary>--window was given: the window opens at exactly that size (else it fits the screen).</summary>
    public bool WindowSizeGiven { get; set; }
    /// <summary>--verbose: every log line reaches the terminal, not only warnings and errors.</summary>
    public bool Verbose { get; set; }
    /// <summary>--export-icon FILE: write the app's icon and exit.</summary>
    public string? ExportIcon { get; set; }
    /// <summary>--audio-out FILE: write what the mixer plays into a WAV file.</summary>
    public string? AudioOut { get; set; }
    public string? DataDir { get; set; }
    public string? PersistentDir { get; set; }
    /// <summary>KEY=VALUE overrides of the app configuration, in command-line order.</summary>
    public List<KeyValuePair<string, string>> ConfigOverrides { get; } = new();
    public string? InputFile { get; set; }
    public List<(string path, int frame)> Screenshots { get; } = new();
    public int? Seed { get; set; }
    public string? DeviceProfileFile { get; set; }
    public float? Dpi { get; set; }
    public System.Drawing.RectangleF? SafeArea { get; set; }
    /// <summary>Arguments that are not options (e.g. a launch link in the app's URL scheme).</summary>
    public List<string> Links { get; } = new();
    /// <summary>--help / --version: print and exit without running.</summary>
    public bool ShowHelp { get; set; }
    public bool ShowVersion { get; set; }

    private static readonly PerRuntime<AppOptions> _current = PerRuntime<AppOptions>.Made(() => new AppOptions());

    /// <summary>The options of the running engine (the host sets them before it starts the engine).</summary>
    public static AppOptions Current { get => _current.Value; set => _current.Value = value; }

    public string? ConfigOverride(string key)
    {
        string? v = null;
        foreach (var kv in ConfigOverrides) if (kv.Key == key) v = kv.Value;
        return v;
    }
}
