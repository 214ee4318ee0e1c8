using System.Collections.Concurrent;

namespace Wumblet.Engine;

/// <summary>Load of a data file over later frames.</summary>
public sealed class DataLoadOperation<T> : AsyncOperation where T : class
{
    public T? Asset { get; internal set; }
    public string? Error { get; internal set; }
}

/// <summary>Turns the bytes of a data file into a typed asset (registered by the systems that own the format).</summary>
public interface IDataAssetLoader
{
    bool CanLoad(Type type);
    object Load(string path, byte[] bytes, Type type);
}

/// <summary>
/// The app's built-in data by path without extension ("Data/Config/AppConfig"), resolved inside the data folder only.
/// </summary>
public static class AppData
{
    // Loaded assets belong to the runtime that loaded them (each runtime has its own data folder).
    private static readonly PerRuntime<ConcurrentDictionary<string, object>> CacheSlot =
        PerRuntime<ConcurrentDictionary<string, object>>.Made(() => new ConcurrentDictionary<string, object>(StringComparer.Ordinal));
    private static ConcurrentDictionary<string, object> Cache => CacheSlot.Value;
    private static readonly List<IDataAssetLoader> Loaders = new();

    public static string Root => Application.DataPath;

    public static void RegisterLoader(IDataAssetLoader loader) { lock (Loaders) Loaders.Insert(0, loader); }

    public static void ClearCache() => Cache.Clear();

    /// <summary>The full file path of a data path, or null when there is none (or it leaves the data folder).</summary>
    public static string? Resolve(string path) => ResolveIn(Root, path);

    /// <summary>
    /// The full file path of a data path (without extension) inside <paramref name="folder"/>, or null when there is
    /// none (or it leaves that folder): the lookup of <see cref="Resolve"/> for other folders of built data.
    /// </summary>
    public static string? ResolveIn(string folder, string path)
    {
        if (string.IsNullOrWhiteSpace(path) || string.IsNullOrWhiteSpace(folder)) return null;
        var root = Path.GetFullPath(folder);
        var rel = path.Replace('\\', '/').TrimStart('/');
        var full = Path.GetFullPath(Path.Combine(root, rel));
        if (!full.StartsWith(root.TrimEnd('/') + "/", StringComparison.Ordinal)) return null;
        if (File.Exists(full)) return full;
        var dir = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(dir)) return null;
        var name = Path.GetFileName(full);
        foreach (var f in Directory.EnumerateFiles(dir, name + ".*").OrderBy(f => f, StringComparer.Ordinal))
            if (Path.GetFileNameWithoutExtension(f) == name) return f;
        return null;
    }

    public static bool Exists(string path) => Resolve(path) is not null;

    /// <summary>The text of a data file, or null (with a logged error) when it is missing.</summary>
    public static string? LoadText(string path)
    {
        var f = Resolve(path);
        if (f is null) { Log.Error($"AppData::LoadText - no data file at '{path}'"); return null; }
        return File.ReadAllText(f);
    }

    public static byte[]? LoadBytes(string path)
    {
        var f = Resolve(path);
        if (f is null) { Log.Error($"AppData::LoadBytes - no data file at '{path}'"); return null; }
        return File.ReadAllBytes(f);
    }

    /// <summary>Names of the data files in a folder (without extension).</summary>
    public static string[] List(string folder)
    {
        var root = Path.GetFullPath(Root);
        var full = Path.GetFullPath(Path.Combine(root, folder.TrimStart('/')));
        if (!full.StartsWith(root, StringComparison.Ordinal) || !Directory.Exists(full)) return Array.Empty<string>();
        return Directory.EnumerateFiles(full).Select(Path.GetFileNameWithoutExtension).Where(n => n is not null && !n.StartsWith('.')).Select(n => n!).Distinct().Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>A typed asset (loading the same path again returns the same object).</summary>
    public static T? Load<T>(string path) where T : class
    {
        var key = typeof(T).FullName + "|" + path;
        if (Cache.TryGetValue(key, out var cached)) return (T)cached;
        var f = Resolve(path);
        if (f is null) { Log.Error($"AppData::Load - no data file at '{path}'"); return null; }
        var bytes = File.ReadAllBytes(f);
        object? result = null;
        if (typeof(T) == typeof(string)) result = System.Text.Encoding.UTF8.GetString(bytes);
        else if (typeof(T) == typeof(byte[])) result = bytes;
        else
        {
            IDataAssetLoader? loader;
            lock (Loaders) loader = Loaders.FirstOrDefault(l => l.CanLoad(typeof(T)));
            if (loader is null) { Log.Error($"AppData::Load - no loader for {typeof(T).Name} ('{path}')"); return null; }
            try { result = loader.Load(path, bytes, typeof(T)); }
            catch (Exception e) { Log.Error($"AppData::Load - '{path}' could not be read as {typeof(T).Name}: {e.Message}"); return null; }
        }
        if (result is null) return null;
        return (T)Cache.GetOrAdd(key, result);
    }

    /// <summary>Loads on a worker thread; completes on the main thread.</summary>
    public static DataLoadOperation<T> LoadAsync<T>(string path) where T : class
    {
        var op = new DataLoadOperation<T>();
        var rt = EngineRuntime.Current;
        var f = Resolve(path);
        if (f is null)
        {
            op.Error = $"no data file at '{path}'";
            Log.Error($"AppData::LoadAsync - {op.Error}");
            rt.RunOnMainThread(op.Complete);
            return op;
        }
        Task.Run(() =>
        {
            T? asset = null; string? error = null;
            // The load reads the data folder and cache of the engine that asked, whatever the pool thread saw last.
            try { rt.RunAsCurrent(() => asset = Load<T>(path)); if (asset is null) error = $"'{path}' could not be loaded"; }
            catch (Exception e) { error = e.Message; }
            rt.RunOnMainThread(() => { op.Asset = asset; op.Error = error; op.Complete(); });
        });
        return op;
    }
}
