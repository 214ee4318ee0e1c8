using Tallowick.Core;
using System.IO.Compression;
using System.Text.Json;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Content;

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

    private static List<ContentBundle> Loaded => LoadedSlot.Value;
    private static readonly AppSlot<List<ContentBundle>> LoadedSlot = AppSlot<List<ContentBundle>>.Made(() => new List<ContentBundle>());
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
            var manifest = JsonSerializer.Deserialize(ReadBounded(me, 16L << 20), ContentJson.Default.ContentBundleManifest) ?? throw new InvalidDataException("empty manifest");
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

    /// <summary>How much of a picture's file <see cref="ReadImageSize"/> reads to find its header.</summary>
    public const int ImageHeaderBytes = 64 * 1024;

    /// <summary>
    /// The width and height the picture at <paramref name="path"/> claims in its header, read from the first bytes of
    /// its entry without decoding it (so a picture can be refused before its pixels take memory); null when the entry
    /// is missing or its start is not a PNG or JPG header.
    /// </summary>
    public (int width, int height)? ReadImageSize(string path)
    {
        if (IsUnloaded || !_entries.TryGetValue(path.ToLowerInvariant(), out var entry)) return null;
        lock (_zipLock)
        {
            if (IsUnloaded) return null;
            try
            {
                var ze = _zip.GetEntry(entry.Path) ?? _zip.Entries.FirstOrDefault(e => e.FullName.Equals(entry.Path, StringComparison.OrdinalIgnoreCase));
                if (ze is null) return null;
                var start = new byte[(int)Math.Min(ImageHeaderBytes, ze.Length)];
                using var s = ze.Open();
                int got = 0;
                while (got < start.Length)
                {
                    int n = s.Read(start, got, start.Length - got);
                    if (n <= 0) break;
                    got += n;
                }
                return Texture2D.ReadImageSize(start.AsSpan(0, got));
            }
            catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
            {
                Log.Error($"ContentBundle - '{entry.Path}' in '{Name}' cannot be read: {e.Message}");
                return null;
            }
        }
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

    /// <summary>
    /// Forgets and destroys the object decoded for <paramref name="path"/>, so its memory goes; a later load decodes it
    /// again. False when nothing of that path is loaded.
    /// </summary>
    public bool ReleaseAsset(string path)
    {
        if (!_objects.Remove(path.ToLowerInvariant(), out var obj)) return false;
        if (obj.Exists()) EngineObject.Destroy(obj);
        return true;
    }

    /// <summary>The number of objects decoded from this bundle that are still held.</summary>
    public int LoadedObjectCount => _objects.Values.Count(o => o.Exists());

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
