using System.Globalization;
using Tallowick.Core;
using Tallowick.Logs;
using Tallowick.Messaging;
using Wumblet.App;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.App.Core;

namespace Wumblet.App.Tests.TestSupport;

/// <summary>
/// A fresh app for one test: all static state reset, a temp persistent folder, a fresh headless engine and a log
/// capture. Optionally a temp data folder (<see cref="WriteData"/>) in place of the built-in data.
/// Dispose it at the end of the test (<c>using var app = new AppTestHost();</c>).
/// </summary>
public sealed class AppTestHost : IDisposable
{
    private static readonly string BuiltInDataPath = Path.Combine(AppContext.BaseDirectory, "resources");
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private string? _dataDir;
    private bool _disposed;

    /// <param name="startOnSplash">Boot on the app's real first scene, the splash; otherwise (unless the options name
    /// a "Debug.StartScene") <see cref="Boot"/> starts the app on the empty scene, so that a test sees only what it builds.</param>
    public AppTestHost(AppOptions? options = null, float frameTime = 1f / 60f, int? seed = 1, bool startOnSplash = false)
    {
        // The engine first: everything below is this runtime's own (its folders, options and app context).
        Host = new HeadlessHost(frameTime, seed);
        Log.WriteToStandardError = false;
        PersistentDir = NewTempFolder("persistent");
        Application.PersistentDataPath = PersistentDir;
        // The folder that the maker's apps share stays inside this test's folder.
        SharedFolder = Path.Combine(PersistentDir, "shared-tallowick");
        Wumblet.App.Core.DesktopSharedFiles.FolderOverride = SharedFolder;
        Application.DataPath = BuiltInDataPath;
        Options = options ?? new AppOptions();
        _startOnSplash = startOnSplash;
        AppOptions.Current = Options;
        Application.IsDevelopmentBuild = false;
        Application.UrlOpener = null; // record only: no test starts a browser
        Logs = new LogCapture();
    }

    private readonly bool _startOnSplash;

    /// <summary>The app context of this test's runtime.</summary>
    public AppRuntimeContext Context => AppRuntimeContext.For(Runtime);

    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public AppOptions Options { get; }
    public string PersistentDir { get; }

    /// <summary>The stand-in of the folder shared by the maker's apps ($XDG_DATA_HOME/tallowick/).</summary>
    public string SharedFolder { get; }
    public LogCapture Logs { get; }

    /// <summary>The data folder in use (the built-in data unless <see cref="WriteData"/> was called).</summary>
    public string DataDir => _dataDir ?? BuiltInDataPath;

    /// <summary>Writes a file into a temp data folder (created on first use, replacing the built-in data).</summary>
    public string WriteData(string relativePath, string content)
    {
        if (_dataDir is null)
        {
            _dataDir = NewTempFolder("data");
            Application.DataPath = _dataDir;
            AppData.ClearCache();
        }
        var full = Path.Combine(_dataDir, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, content);
        return full;
    }

    /// <summary>Runs the app's entry as a host does (start-up sequence, first scene requested).</summary>
    public void Boot() => AppBootstrap.Boot(Runtime, Options, _startOnSplash ? null : AppBootstrap.EmptyScene);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Lines of the log file, or none when it does not exist.</summary>
    public string[] LogFileLines()
    {
        var path = Path.Combine(PersistentDir, FileSystemLog.FileName);
        if (!File.Exists(path)) return Array.Empty<string>();
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(fs);
        return reader.ReadToEnd().Split('\n');
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Logs.Dispose();
        Host.Dispose();
        CultureInfo.CurrentCulture = _culture;
        TryDelete(PersistentDir);
        if (_dataDir is not null) TryDelete(_dataDir);
    }

    /// <summary>A new empty folder under the system's temp folder.</summary>
    public static string NewTempFolder(string label)
    {
        var dir = Path.Combine(Path.GetTempPath(), "wumblet-tests", label + "-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
