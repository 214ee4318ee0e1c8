using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Wumblet.Engine;

namespace Wumblet.App.Content;

/// <summary>Entry of a bundle manifest: an asset path and the kind of asset stored there.</summary>
public sealed class ContentBundleEntry
{
    [JsonPropertyName("path")] public string Path { get; set; } = "";
    [JsonPropertyName("type")] public string Type { get; set; } = "";
}

/// <summary>The "manifest.json" of a content bundle.</summary>
public sealed class ContentBundleManifest
{
    public const string FileName = "manifest.json";
    public const string FormatName = "tpa/1";

    [JsonPropertyName("format")] public string Format { get; set; } = FormatName;
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("assets")] public List<ContentBundleEntry> Assets { get; set; } = new();
    [JsonPropertyName("scenes")] public List<string> Scenes { get; set; } = new();
    [JsonPropertyName("dependencies")] public List<string> Dependencies { get; set; } = new();
}

/// <summary>Paths that come from outside data: relative, forward slashes, no "." or ".." parts, no drive or root.</summary>
public static class SafePath
{
    /// <summary>True for a plain file name (no folder part, no "..", no control characters).</summary>
    public static bool IsPlainFileName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 200) return false;
        if (name is "." or "..") return false;
        foreach (var ch in name)
            if (ch == '/' || ch == '\\' || ch == ':' || ch < 32 || ch == 127) return false;
        return name.Trim().Length == name.Length;
    }

    /// <summary>True for a relative asset path whose every part is a plain file name.</summary>
    public static bool IsRelativeAssetPath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > 400) return false;
        return path.Split('/').All(IsPlainFileName);
    }

    /// <summary>
    /// <paramref name="folder"/> joined with <paramref name="name"/>, or null (with an error) when the name is not a plain
    /// file name or the result would leave the folder.
    /// </summary>
    public static string? InFolder(string folder, string name, string origin)
    {
        if (!IsPlainFileName(name)) { Log.Error($"{origin} - refused file name '{Log.Escape(name)}' (not a plain file name)"); return null; }
        var root = System.IO.Path.GetFullPath(folder);
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, name));
        if (!full.StartsWith(root.TrimEnd('/') + "/", StringComparison.Ordinal)) { Log.Error($"{origin} - refused file name '{name}' (leaves its folder)"); return null; }
        return full;
    }
}

/// <summary>Load of a bundle from a file over later frames.</summary>
public sealed class ContentBundleCreateRequest : AsyncOperation
{
    public ContentBundle? Bundle { get; internal set; }
}

/// <summary>Load of one asset of a bundle over later frames.</summary>
public sealed class ContentBundleAssetRequest : AsyncOperation
{
    public EngineObject? Asset { get; internal set; }
}

/// <summary>
/// An opened content bundle (".tpa": a zip archive with a manifest). Asset paths are compared in lower case. Loading
/// the same path again while the bundle is loaded returns the same object.
/// </summary>
public sealed class ContentBundle : IAssetResolver
{
    /// <summary>Largest single entry read from a bundle.</summary>
    public const long MaxEntryBytes = 256L << 20;
    /// <summary>Entries above this size must not unpack to more than <see cref="MaxCompressionRatio"/> times their packed size.</summary>
    public const long RatioCheckBytes = 1L << 20;
    public const long MaxCompressionRatio = 200;

    private static readonly List<ContentBundle> Loaded = new();
    private static readonly object LoadedLock = new();

    private readonly ZipArchive _zip;
    private readonly Stream _stream;
    private readonly object _zipLock = new();
    private readonly Dictionary<string, ContentBundleEntry> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EngineObject> _objects = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);

    private ContentBundle(string name, Stream stream, ZipArchive zip, ContentBundleManifest manifest)
    {
        Name = name; _stream = stream; _zip = zip; Manifest = manifest;
        foreach (var e in manifest.Assets) _entries[e.Path.ToLowerInvariant()] = e;
    }

    /// <summary>The bundle's name: its file name ("velk_garden.tpa").</summary>
    public string Name { get; }
    public ContentBundleManifest Manifest { get; }
    public bool IsUnloaded { get; private set; }

    public static IReadOnlyList<ContentBundle> GetAllLoadedBundles() { lock (LoadedLock) return Loaded.ToArray(); }

    public static ContentBundle? LoadFromFile(string path)
    {
        FileStream fs;
        try { fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"ContentBundle::LoadFromFile - cannot open '{path}': {e.Message}");
            return null;
        }
        return Open(System.IO.Path.GetFileName(path), fs, path);
    }

    public static ContentBundle? LoadFromMemory(byte[] data, string? name = null) => Open(name, new MemoryStream(data, writable: false), "memory");

    /// <summary>Opens a bundle file on a worker; the request completes on the main thread.</summary>
    public static ContentBundleCreateRequest LoadFromFileAsync(string path)
    {
        var req = new ContentBundleCreateRequest();
        var rt = EngineRuntime.Current;
        Task.Run(() =>
        {
            byte[]? bytes = null;
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"ContentBundle::LoadFromFileAsync - cannot read '{path}': {e.Message}"); }
            rt.RunOnMainThread(() =>
            {
                // The request ends whatever the bytes hold.
                try { if (bytes is not null) req.Bundle = Open(System.IO.Path.GetFileName(path), new MemoryStream(bytes, writable: false), path); }
                catch (Exception e) when (e is not OutOfMemoryException) { Log.Error($"ContentBundle::LoadFromFileAsync - '{path}' is not a readable content bundle: {e.Message}"); }
                finally { req.Complete(); }
            });
        });
        return req;
    }

    private static ContentBundle? Open(string? name, Stream stream, string origin)
    {
        ZipArchive? zip = null;
        try
        {
            zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
            var me = zip.GetEntry(ContentBundleManifest.FileName) ?? throw new InvalidDataException("no manifest");
            if (me.Length > 16L << 20) throw new InvalidDataException("manifest too large");
            var manifest = JsonSerializer.Deserialize<ContentBundleManifest>(ReadBounded(me, 16L << 20)) ?? throw new InvalidDataException("empty manifest");
            if (manifest.Format != ContentBundleManifest.FormatName) throw new InvalidDataException($"unknown format '{manifest.Format}'");
            if (manifest.Name is null || manifest.Assets is null || manifest.Scenes is null || manifest.Dependencies is null)
                throw new InvalidDataException("the manifest has a null field");
            if (manifest.Assets.Any(a => a is null || a.Path is null || a.Type is null) || manifest.Scenes.Any(x => x is null) || manifest.Dependencies.Any(x => x is null))
                throw new InvalidDataException("the manifest has an empty entry");
            foreach (var a in manifest.Assets)
                if (!SafePath.IsRelativeAssetPath(a.Path) || a.Path.Equals(ContentBundleManifest.FileName, StringComparison.OrdinalIgnoreCase))
                    throw new InvalidDataException($"asset path '{a.Path}' is not a plain relative path");
            foreach (var s in manifest.Scenes)
                if (!SafePath.IsRelativeAssetPath(s)) throw new InvalidDataException($"scene path '{s}' is not a plain relative path");
            var bundleName = name ?? (manifest.Name + ".tpa");
            lock (LoadedLock)
            {
                if (Loaded.Any(b => b.Name.Equals(bundleName, StringComparison.OrdinalIgnoreCase)))
                {
                    Log.Error($"ContentBundle - the bundle '{bundleName}' can't be loaded because another bundle with the same name is already loaded");
                    zip.Dispose();
                    return null;
                }
                var b = new ContentBundle(bundleName, stream, zip, manifest);
                Loaded.Add(b);
                return b;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"ContentBundle - '{Log.Escape(origin)}' is not a readable content bundle: {Log.Escape(e.Message)}");
            zip?.Dispose();
            stream.Dispose();
            return null;
        }
    }

    public bool Contains(string path) => !IsUnloaded && _entries.ContainsKey(path.ToLowerInvariant());

    public string[] GetAllAssetNames() => _entries.Keys.ToArray();

    public string[] GetAllScenePaths() => Manifest.Scenes.Select(s => s.ToLowerInvariant()).ToArray();

    public T? LoadAsset<T>(string path) where T : class => LoadAsset(path, typeof(T)) as T;

    /// <summary>The asset at <paramref name="path"/> when it is of <paramref name="type"/>; null otherwise.</summary>
    public EngineObject? LoadAsset(string path, Type type)
    {
        var obj = LoadAny(path);
        return obj is not null && type.IsInstanceOfType(obj) ? obj : null;
    }

    private EngineObject? LoadAny(string path)
    {
        if (IsUnloaded) return null;
        var key = path.ToLowerInvariant();
        if (_objects.TryGetValue(key, out var cached) && cached.Exists()) return cached;
        if (!_entries.TryGetValue(key, out var entry)) return null;
        var bytes = ReadEntry(entry.Path);
        if (bytes is null) return null;
        return Decode(key, bytes);
    }

    private EngineObject? Decode(string key, byte[] bytes)
    {
        if (_objects.TryGetValue(key, out var cached) && cached.Exists()) return cached;
        if (!_loading.Add(key)) { Log.Error($"ContentBundle - '{key}' in '{Name}' refers to itself"); return null; }
        try
        {
            EngineObject? obj;
            try { obj = ContentAssetLoaders.Decode(key, bytes, this); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"ContentBundle - '{key}' in '{Name}' cannot be read: {Log.Escape(e.Message)}");
                return null;
            }
            if (obj is not null) { obj.Name = string.IsNullOrEmpty(obj.Name) ? System.IO.Path.GetFileNameWithoutExtension(key) : obj.Name; _objects[key] = obj; }
            return obj;
        }
        finally { _loading.Remove(key); }
    }

    /// <summary>Reads the entry bytes on a worker and decodes on the main thread.</summary>
    public ContentBundleAssetRequest LoadAssetAsync(string path, Type type)
    {
        var req = new ContentBundleAssetRequest();
        var rt = EngineRuntime.Current;
        var key = path.ToLowerInvariant();
        if (IsUnloaded || !_entries.TryGetValue(key, out var entry) || (_objects.TryGetValue(key, out var c) && c.Exists()))
        {
            rt.RunOnMainThread(() => { req.Asset = LoadAsset(path, type); req.Complete(); });
            return req;
        }
        Task.Run(() =>
        {
            var bytes = ReadEntry(entry.Path);
            rt.RunOnMainThread(() =>
            {
                var obj = bytes is null || IsUnloaded ? null : Decode(key, bytes);
                req.Asset = obj is not null && type.IsInstanceOfType(obj) ? obj : null;
                req.Complete();
            });
        });
        return req;
    }

    private byte[]? ReadEntry(string path)
    {
        lock (_zipLock)
        {
            if (IsUnloaded) return null;
            try
            {
                var ze = _zip.GetEntry(path) ?? _zip.Entries.FirstOrDefault(e => e.FullName.Equals(path, StringComparison.OrdinalIgnoreCase));
                if (ze is null) { Log.Error($"ContentBundle - '{Name}' lists '{path}' but does not hold it"); return null; }
                if (ze.Length > MaxEntryBytes) { Log.Error($"ContentBundle - '{path}' in '{Name}' is too large"); return null; }
                return ReadBounded(ze, MaxEntryBytes);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
            {
                Log.Error($"ContentBundle - '{path}' in '{Name}' cannot be read: {e.Message}");
                return null;
            }
        }
    }

    /// <summary>
    /// The bytes of an entry, read no further than the size the archive declares for it; an entry that unpacks to more,
    /// or far more than any real content packs to, is refused.
    /// </summary>
    private static byte[] ReadBounded(ZipArchiveEntry ze, long max)
    {
        long declared = ze.Length;
        if (declared < 0 || declared > max) throw new InvalidDataException($"'{ze.FullName}' declares {declared} bytes");
        if (declared > RatioCheckBytes && declared > Math.Max(1, ze.CompressedLength) * MaxCompressionRatio)
            throw new InvalidDataException($"'{ze.FullName}' unpacks {ze.CompressedLength} bytes to {declared}, more than any real content");
        var bytes = new byte[declared];
        using var s = ze.Open();
        int got = 0;
        while (got < bytes.Length)
        {
            int n = s.Read(bytes, got, bytes.Length - got);
            if (n <= 0) throw new InvalidDataException($"'{ze.FullName}' is shorter than it declares");
            got += n;
        }
        if (s.ReadByte() >= 0) throw new InvalidDataException($"'{ze.FullName}' is longer than it declares");
        return bytes;
    }

    EngineObject? IAssetResolver.Resolve(string path, Type type) =>
        LoadAsset(path, typeof(EngineObject).IsAssignableFrom(type) ? type : typeof(EngineObject));

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> the objects loaded from it are destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded) return;
        lock (LoadedLock) Loaded.Remove(this);
        lock (_zipLock)
        {
            IsUnloaded = true;
            _zip.Dispose();
            _stream.Dispose();
        }
        if (unloadAllLoadedObjects)
            foreach (var o in _objects.Values)
                if (o.Exists()) EngineObject.DestroyImmediate(o);
        _objects.Clear();
    }

    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var b in GetAllLoadedBundles()) b.Unload(unloadAllObjects);
    }
}

/// <summary>Writes ".tpa" bundles (the content pipeline and tests).</summary>
public sealed class ContentBundleWriter
{
    private static readonly DateTimeOffset FixedTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly SortedDictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly ContentBundleManifest _manifest = new();

    public ContentBundleWriter(string name) { _manifest.Name = name; }

    public ContentBundleWriter Add(string assetPath, byte[] bytes)
    {
        var p = assetPath.Replace('\\', '/').ToLowerInvariant();
        if (!SafePath.IsRelativeAssetPath(p)) throw new ArgumentException($"'{assetPath}' is not a plain relative asset path");
        _files[p] = bytes;
        return this;
    }

    public ContentBundleWriter Add(string assetPath, string text) => Add(assetPath, Encoding.UTF8.GetBytes(text));
    public ContentBundleWriter AddScene(string scenePath) { _manifest.Scenes.Add(scenePath.ToLowerInvariant()); return this; }
    public ContentBundleWriter AddDependency(string bundle) { _manifest.Dependencies.Add(bundle); return this; }
    public int Count => _files.Count;

    public static string KindOf(string path)
    {
        var t = ContentAssetLoaders.TypeFor(System.IO.Path.GetExtension(path));
        return t == typeof(Texture2D) ? "texture" : t == typeof(TextAsset) ? "text" : t == typeof(DataAsset) ? "data"
            : t == typeof(TemplateAsset) ? "template" : t == typeof(Wumblet.Engine.Audio.AudioClip) ? "audio" : "binary";
    }

    /// <summary>The bundle's bytes; the same input always gives the same bytes.</summary>
    public byte[] Build()
    {
        _manifest.Assets = _files.Keys.Select(k => new ContentBundleEntry { Path = k, Type = KindOf(k) }).ToList();
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            void Put(string name, byte[] data, CompressionLevel level)
            {
                var e = zip.CreateEntry(name, level);
                e.LastWriteTime = FixedTime;
                using var s = e.Open();
                s.Write(data);
            }
            Put(ContentBundleManifest.FileName, JsonSerializer.SerializeToUtf8Bytes(_manifest, new JsonSerializerOptions { WriteIndented = true }), CompressionLevel.Optimal);
            foreach (var (k, v) in _files)
            {
                var ext = System.IO.Path.GetExtension(k);
                var level = ext is ".png" or ".jpg" or ".jpeg" or ".ogg" ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
                Put(k, v, level);
            }
        }
        return ms.ToArray();
    }
}
