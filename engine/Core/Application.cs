using System.Diagnostics;

namespace Wumblet.Engine;

/// <summary>Where the app runs: the installed desktop program, the desktop development host, or a phone.</summary>
public enum RuntimePlatform
{
    /// <summary>The desktop program this build makes.</summary>
    LinuxDesktop,
    /// <summary>The desktop development host (content tools), where connectivity and prompts are simulated.</summary>
    LinuxDevelopmentHost,
    Android,
    IOS,
}

public enum NetworkReachability
{
    Offline,
    ViaMobileData,
    ViaLocalNetwork,
}

/// <summary>Facts about the running app and the machine it runs on.</summary>
public static class Application
{
    private static readonly PerRuntime<string?> _persistentDataPath = new(null);
    private static readonly PerRuntime<string> _dataPath = new(Path.Combine(AppContext.BaseDirectory, "resources"));

    public static string ProductName { get => ProductNameSlot.Value; set => ProductNameSlot.Value = value; }
    private static readonly PerRuntime<string> ProductNameSlot = new("Wumblet");
    public static string CompanyName { get => CompanyNameSlot.Value; set => CompanyNameSlot.Value = value; }
    private static readonly PerRuntime<string> CompanyNameSlot = new("Tallowick");
    public static string Identifier { get => IdentifierSlot.Value; set => IdentifierSlot.Value = value; }
    private static readonly PerRuntime<string> IdentifierSlot = new("com.tallowick.wumblet");
    public static string Version { get => VersionSlot.Value; set => VersionSlot.Value = value; }
    private static readonly PerRuntime<string> VersionSlot = new("1.0.0");
    public static RuntimePlatform Platform => RuntimePlatform.LinuxDesktop;
    /// <summary>True inside the development host, where connectivity and prompts are simulated; false in the desktop program.</summary>
    public static bool IsDevelopmentHost => Platform == RuntimePlatform.LinuxDevelopmentHost;
    /// <summary>
    /// A development build (debug engine build, or set by the host): shorter polling intervals and extra diagnostics.
    /// </summary>
    public static bool IsDevelopmentBuild { get => IsDevelopmentBuildSlot.Value; set => IsDevelopmentBuildSlot.Value = value; }
    private static readonly PerRuntime<bool> IsDevelopmentBuildSlot = new(
#if DEBUG
        true);
#else
        false);
#endif
    public static bool IsMobilePlatform => false;
    public static bool IsPlaying => EngineRuntime.CurrentOrNull is not null;
    public static string SystemLanguage { get => SystemLanguageSlot.Value; set => SystemLanguageSlot.Value = value; }
    private static readonly PerRuntime<string> SystemLanguageSlot = new(System.Globalization.CultureInfo.CurrentUICulture.Name);

    /// <summary>Network reachability as the device reports it (the device profile can change it).</summary>
    public static NetworkReachability InternetReachability { get => InternetReachabilitySlot.Value; set => InternetReachabilitySlot.Value = value; }
    private static readonly PerRuntime<NetworkReachability> InternetReachabilitySlot = new(NetworkReachability.ViaLocalNetwork);

    /// <summary>Folder for files the app writes: $XDG_DATA_HOME/&lt;product&gt; unless overridden.</summary>
    public static string PersistentDataPath
    {
        get
        {
            var path = _persistentDataPath.Value;
            if (path is null)
            {
                var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
                if (string.IsNullOrEmpty(xdg))
                    xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
                path = Path.Combine(xdg, ProductName.ToLowerInvariant());
                _persistentDataPath.Value = path;
            }
            Directory.CreateDirectory(path);
            return path;
        }
        set => _persistentDataPath.Value = Path.GetFullPath(value);
    }

    /// <summary>The persistent folder of <paramref name="runtime"/>.</summary>
    public static string PersistentDataPathOf(EngineRuntime runtime)
    {
        var path = _persistentDataPath.For(runtime);
        if (path is null) { runtime.RunAsCurrent(() => path = PersistentDataPath); }
        return path!;
    }

    /// <summary>The data folder of <paramref name="runtime"/>.</summary>
    public static string DataPathOf(EngineRuntime runtime) => _dataPath.For(runtime);

    /// <summary>Folder of the app's built-in data (kept per engine runtime).</summary>
    public static string DataPath { get => _dataPath.Value; set => _dataPath.Value = value; }

    /// <summary>Built-in files shipped beside the data (the app's read-only files folder).</summary>
    public static string StreamingAssetsPath => Path.Combine(DataPath, "StreamingAssets");

    public static string TemporaryCachePath
    {
        get
        {
            var p = Path.Combine(Path.GetTempPath(), ProductName.ToLowerInvariant());
            Directory.CreateDirectory(p);
            return p;
        }
    }

    /// <summary>System memory in MB (from /proc/meminfo; the device profile may override it).</summary>
    public static int SystemMemorySize { get => SystemMemorySizeSlot.Value; set => SystemMemorySizeSlot.Value = value; }
    private static readonly PerRuntime<int> SystemMemorySizeSlot = new(ReadSystemMemoryMb());

    public static int TargetFrameRate { get; set; } = 60;
    public static bool RunInBackground { get; set; } = true;

    /// <summary>
    /// What opens an allowed address: null records it only (tests, and runs whose setting turns the browser off);
    /// the desktop program installs <see cref="OpenInSystemBrowser"/>.
    /// </summary>
    public static Func<Uri, bool>? UrlOpener { get => UrlOpenerSlot.Value; set => UrlOpenerSlot.Value = value; }
    private static readonly PerRuntime<Func<Uri, bool>?> UrlOpenerSlot = new(null);

    /// <summary>Every address passed to <see cref="OpenURL"/>, in order.</summary>
    public static List<string> OpenedUrls => OpenedUrlsSlot.Value;
    private static readonly PerRuntime<List<string>> OpenedUrlsSlot = PerRuntime<List<string>>.Made(() => new List<string>());

    /// <summary>Raised for every address passed to <see cref="OpenURL"/>.</summary>
    public static event Action<string>? UrlOpened { add => UrlOpenedSlot.Value += value; remove => UrlOpenedSlot.Value -= value; }
    private static readonly PerRuntime<Action<string>?> UrlOpenedSlot = new((Action<string>?)null);

    /// <summary>
    /// Raised with the address when an allowed address was passed to the opener and the opener could not open it
    /// (no browser, no mail program), so the app can tell the user and show the address.
    /// </summary>
    public static event Action<string>? UrlOpenFailed { add => UrlOpenFailedSlot.Value += value; remove => UrlOpenFailedSlot.Value -= value; }
    private static readonly PerRuntime<Action<string>?> UrlOpenFailedSlot = new((Action<string>?)null);

    public static event Action? QuitRequested;

    /// <summary>
    /// Opens an http, https or mailto address, or a file of the app's built-in data (its own pages), through
    /// <see cref="UrlOpener"/>; other addresses are refused.
    /// </summary>
    public static bool OpenURL(string url)
    {
        lock (OpenedUrls) OpenedUrls.Add(url);
        UrlOpenedSlot.Value?.Invoke(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto && !IsFileOfAppData(uri)))
        {
            Log.Warning($"Application::OpenURL - refused address with scheme that is not allowed: {uri?.Scheme ?? "(invalid)"}");
            return false;
        }
        var opener = UrlOpener;
        if (opener is null || opener(uri)) return true;
        UrlOpenFailedSlot.Value?.Invoke(url);
        return false;
    }

    /// <summary>True for a file address of an existing file inside the app's built-in data folder (its own pages).</summary>
    private static bool IsFileOfAppData(Uri uri)
    {
        if (!uri.IsFile || uri.Host.Length > 0) return false;
        try
        {
            var root = Path.GetFullPath(DataPath) + Path.DirectorySeparatorChar;
            var path = Path.GetFullPath(uri.LocalPath);
            return path.StartsWith(root, StringComparison.Ordinal) && File.Exists(path);
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException) { return false; }
    }

    /// <summary>Hands the address to the desktop's default browser (xdg-open); false when it cannot be started.</summary>
    public static bool OpenInSystemBrowser(Uri uri)
    {
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Application::OpenURL - could not open the browser: {e.Message}");
            return false;
        }
    }

    public static void Quit()
    {
        QuitRequested?.Invoke();
        EngineRuntime.CurrentOrNull?.RequestQuit();
    }

    private static int ReadSystemMemoryMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/meminfo"))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2 && long.TryParse(parts[1], out var kb)) return (int)(kb / 1024);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 4096;
    }
}
