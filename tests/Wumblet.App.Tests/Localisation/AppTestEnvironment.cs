using Tallowick.Core;
using Tallowick.Localisation.Services;
using Tallowick.UI;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.App.Tests.Localisation;

/// <summary>
/// A fresh engine with its static state isolated: empty service container, no singletons or console, temp folders for
/// the persistent data and the stored settings, and (optionally) a temp data folder for fixture files.
/// </summary>
public sealed class AppTestEnvironment : IDisposable
{
    private static readonly string BuiltInDataPath = Path.Combine(AppContext.BaseDirectory, "resources");

    public AppTestEnvironment(bool builtInData = true, float frameTime = 1f / 60f, string systemLanguage = "en-US", int? seed = null)
    {
        Root = Directory.CreateTempSubdirectory("wumblet-locale-").FullName;
        PersistentDir = Path.Combine(Root, "persistent");
        DataDir = builtInData ? BuiltInDataPath : Path.Combine(Root, "data");
        Directory.CreateDirectory(DataDir);
        // The engine first: the folders, language and settings below are this runtime's own.
        Host = new HeadlessHost(frameTime, seed);
        Application.PersistentDataPath = PersistentDir;
        Application.DataPath = DataDir;
        Application.SystemLanguage = systemLanguage;
        StoredSettings.Store = new SettingsStore(SettingsFile);
    }

    public string Root { get; }
    public string PersistentDir { get; }
    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public string SettingsFile => Path.Combine(PersistentDir, "settings.json");

    /// <summary>Writes a fixture data file (relative path with extension) into the temp data folder.</summary>
    public void WriteData(string relativePath, string text)
    {
        if (DataDir == BuiltInDataPath) throw new InvalidOperationException("Fixture files need the temp data folder.");
        var full = Path.Combine(DataDir, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        AppData.ClearCache();
    }

    /// <summary>The stored settings as written to disk.</summary>
    public SettingsStore ReadSettingsFromDisk() => new(SettingsFile);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
