using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using AssetBundles;
using Wumblet.App.Content.Net;
using Wumblet.Engine;

namespace Wumblet.App.Content.Addressables
{
    public enum AsyncOperationStatus { None, Succeeded, Failed }

    public enum MergeMode { None, UseFirst, Union, Intersection }

    /// <summary>What a download has done so far.</summary>
    public readonly record struct DownloadStatus(long TotalBytes, long DownloadedBytes, bool IsDone)
    {
        public float Percent => TotalBytes > 0 ? (float)((double)DownloadedBytes / TotalBytes) : (IsDone ? 1f : 0f);
    }

    /// <summary>A reference that names addressable content by its runtime key (an address or a label).</summary>
    public interface IKeyEvaluator
    {
        object RuntimeKey { get; }
    }

    public sealed class AssetReference : IKeyEvaluator
    {
        public AssetReference(string key) { AssetGUID = key; }
        public string AssetGUID { get; }
        public object RuntimeKey => AssetGUID;
        public override string ToString() => AssetGUID;
    }

    public sealed class AssetLabelReference : IKeyEvaluator
    {
        public string labelString = "";
        public AssetLabelReference() { }
        public AssetLabelReference(string label) { labelString = label; }
        public object RuntimeKey => labelString;
        public override string ToString() => labelString;
    }

    /// <summary>An operation of the addressable-content system (its own handle).</summary>
    public class AddressableOperation : AsyncOperation
    {
        private bool _released;
        internal long Total;
        internal long Downloaded;

        public AsyncOperationStatus Status { get; internal set; }
        public Exception? OperationException { get; internal set; }
        public float PercentComplete => IsDone ? 1f : GetDownloadStatus().Percent;
        public bool IsValid() => !_released;
        public DownloadStatus GetDownloadStatus() => new(Total, Interlocked.Read(ref Downloaded), IsDone);
        internal void Release() => _released = true;

        internal void Succeed() { Status = AsyncOperationStatus.Succeeded; Complete(); }
        internal void Fail(Exception e) { Status = AsyncOperationStatus.Failed; OperationException = e; Complete(); }
    }

    public sealed class AddressableOperation<T> : AddressableOperation
    {
        public T? Result { get; internal set; }
    }

    public sealed class InvalidKeyException : Exception
    {
        public InvalidKeyException(string key) : base("No location found for key '" + key + "'") { }
    }

    /// <summary>The catalogue file: content files with sizes and hashes, and entries that map keys and labels to them.</summary>
    public sealed class ContentCatalog
    {
        public const string FileName = "catalog.json";
        public const string FormatName = "catalog/1";

        public sealed class FileRecord
        {
            [JsonPropertyName("name")] public string Name { get; set; } = "";
            [JsonPropertyName("size")] public long Size { get; set; }
            [JsonPropertyName("hash")] public string Hash { get; set; } = "";
        }

        public sealed class Entry
        {
            [JsonPropertyName("key")] public string Key { get; set; } = "";
            [JsonPropertyName("labels")] public List<string> Labels { get; set; } = new();
            [JsonPropertyName("file")] public string File { get; set; } = "";
            [JsonPropertyName("path")] public string Path { get; set; } = "";
        }

        [JsonPropertyName("format")] public string Format { get; set; } = FormatName;
        [JsonPropertyName("files")] public List<FileRecord> Files { get; set; } = new();
        [JsonPropertyName("entries")] public List<Entry> Entries { get; set; } = new();

        private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

        public byte[] ToBytes() => JsonSerializer.SerializeToUtf8Bytes(this, Json);

        /// <summary>The catalogue in <paramref name="bytes"/>; unsafe file names or unknown files throw <see cref="FormatException"/>.</summary>
        public static ContentCatalog Parse(byte[] bytes)
        {
            ContentCatalog c;
            try { c = JsonSerializer.Deserialize<ContentCatalog>(bytes) ?? throw new FormatException("empty catalogue"); }
            catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException) { throw new FormatException(e.Message, e); }
            if (c.Format != FormatName) throw new FormatException($"unknown catalogue format '{c.Format}'");
            // A JSON null anywhere would only fail later, inside a lookup: refuse it before the document is kept.
            if (c.Files is null || c.Entries is null) throw new FormatException("the catalogue has no file or entry list");
            foreach (var f in c.Files)
                if (f is null || f.Name is null || f.Hash is null) throw new FormatException("the catalogue holds an empty file record");
            foreach (var e in c.Entries)
                if (e is null || e.Key is null || e.Labels is null || e.File is null || e.Path is null || e.Labels.Any(l => l is null))
                    throw new FormatException($"the catalogue entry '{e?.Key}' has an empty field");
            var fileNames = new HashSet<string>(c.Files.Select(f => f.Name), StringComparer.Ordinal);
            foreach (var f in c.Files)
            {
                if (!SafePath.IsPlainFileName(f.Name)) throw new FormatException($"file name '{f.Name}' is not a plain file name");
                if (f.Size < 0 || f.Hash.Length != 64 || !f.Hash.All(Uri.IsHexDigit)) throw new FormatException($"file '{f.Name}' has no valid size and hash");
            }
            foreach (var e in c.Entries)
                if (!fileNames.Contains(e.File)) throw new FormatException($"entry '{e.Key}' names the unknown file '{e.File}'");
            return c;
        }

        /// <summary>The files that the keys need: every file of every key (union) or the first key's (use-first).</summary>
        public List<FileRecord>? Resolve(IEnumerable<object> keys, MergeMode mode, out string? missing)
        {
            missing = null;
            var result = new List<FileRecord>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var k in keys)
            {
                var key = KeyText(k);
                var matched = Entries.Where(e => e.Key == key || e.Labels.Contains(key)).Select(e => e.File).Distinct().ToList();
                if (matched.Count == 0) { missing = key; if (mode != MergeMode.Union) return null; continue; }
                foreach (var f in matched)
                    if (seen.Add(f)) result.Add(Files.First(x => x.Name == f));
                if (mode == MergeMode.UseFirst) break;
            }
            if (result.Count == 0 && missing is not null) return null;
            missing = null;
            return result;
        }

        public static string KeyText(object key) => key is IKeyEvaluator ev ? ev.RuntimeKey.ToString() ?? "" : key.ToString() ?? "";
    }

    /// <summary>
    /// The addressable-content system: a catalogue on the content host, a cache folder on the device, download sizes,
    /// dependency downloads (verified by size and SHA-256 before they enter the cache), asset loads and cache clearing.
    /// </summary>
    public static class Addressables
    {
        private static ContentCatalog? _catalog;
        private static AddressableOperation<ContentCatalog>? _init;
        private static readonly Dictionary<string, ContentBundle> OpenFiles = new(StringComparer.Ordinal);

        public static string CacheFolder => Application.PersistentDataPath + "/addressables";
        public static string CatalogUrl => Utility.GetAddressablesServerURL() + ContentCatalog.FileName;
        public static ContentCatalog? Catalog => _catalog;

        /// <summary>Forgets the catalogue and open files (tests start afresh).</summary>
        public static void Reset()
        {
            foreach (var b in OpenFiles.Values) b.Unload(false);
            OpenFiles.Clear();
            _catalog = null;
            _init = null;
        }

        /// <summary>
        /// Fetches the catalogue once (the cached copy serves when the host cannot be reached); after a fetch that found
        /// no catalogue at all the next call tries again.
        /// </summary>
        public static AddressableOperation<ContentCatalog> InitializeAsync()
        {
            if (_init is not null && !(_init.IsDone && _init.Status == AsyncOperationStatus.Failed)) return _init;
            var op = new AddressableOperation<ContentCatalog>();
            _init = op;
            var req = ContentTransport.Current.Get(CatalogUrl);
            req.Completed += _ =>
            {
                var cached = Path.Combine(CacheFolder, ContentCatalog.FileName);
                ContentCatalog? cat = null;
                if (req.Error is null && req.Data is not null)
                {
                    try
                    {
                        cat = ContentCatalog.Parse(req.Data);
                        AtomicFile.WriteAllBytes(cached, req.Data);
                    }
                    catch (FormatException e) { Log.Error("Addressables - the downloaded catalogue is not valid: " + e.Message); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("Addressables - cannot keep the catalogue: " + e.Message); }
                }
                else Log.Warning("Addressables - catalogue not reachable (" + req.Error + "); using the cached copy");
                if (cat is null && File.Exists(cached))
                {
                    try { cat = ContentCatalog.Parse(File.ReadAllBytes(cached)); }
                    catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException) { Log.Error("Addressables - the cached catalogue is not valid: " + e.Message); }
                }
                _catalog = cat;
                op.Result = cat;
                if (cat is null) op.Fail(new InvalidOperationException("no addressable catalogue"));
                else op.Succeed();
            };
            return op;
        }

        internal static string? CachedPath(ContentCatalog.FileRecord f) =>
            SafePath.InFolder(CacheFolder, f.Hash[..16].ToLowerInvariant() + "_" + f.Name, "Addressables");

        public static bool IsCached(ContentCatalog.FileRecord f) => CachedPath(f) is { } p && File.Exists(p) && new FileInfo(p).Length == f.Size;

        private static IEnumerable<object> Keys(object key) => key is IEnumerable<object> many && key is not string ? many : new[] { key };

        /// <summary>Bytes still to download for the keys, at once; -1 when the catalogue is missing or a key is unknown.</summary>
        public static long GetDownloadSizeNow(object key, out Exception? error)
        {
            error = null;
            if (_catalog is null) { error = new InvalidOperationException("the addressable catalogue is not loaded"); return -1; }
            var files = _catalog.Resolve(Keys(key), MergeMode.Union, out var missing);
            if (files is null) { error = new InvalidKeyException(missing ?? ContentCatalog.KeyText(key)); return -1; }
            return files.Where(f => !IsCached(f)).Sum(f => f.Size);
        }

        public static AddressableOperation<long> GetDownloadSizeAsync(object key)
        {
            var op = new AddressableOperation<long>();
            AfterInit(() =>
            {
                var size = GetDownloadSizeNow(key, out var err);
                op.Result = Math.Max(0, size);
                if (err is not null) op.Fail(err); else op.Succeed();
            });
            return op;
        }

        private static void AfterInit(Action then)
        {
            var init = InitializeAsync();
            var rt = EngineRuntime.Current;
            init.Completed += _ => rt.RunOnMainThread(then);
        }

        /// <summary>Downloads every file the keys need that is not cached yet; each file enters the cache only when verified.</summary>
        public static AddressableOperation<bool> DownloadDependenciesAsync(object key, MergeMode mode = MergeMode.Union, bool autoReleaseHandle = false)
        {
            var op = new AddressableOperation<bool>();
            AfterInit(() =>
            {
                if (_catalog is null) { op.Fail(new InvalidOperationException("the addressable catalogue is not loaded")); return; }
                var files = _catalog.Resolve(Keys(key), mode, out var missing);
                if (files is null) { op.Fail(new InvalidKeyException(missing ?? ContentCatalog.KeyText(key))); return; }
                var todo = files.Where(f => !IsCached(f)).ToList();
                op.Total = todo.Sum(f => f.Size);
                Log.Info("Addressables - downloading " + todo.Count + " file(s), " + op.Total + " bytes");
                DownloadNext(op, todo, 0, 0, autoReleaseHandle);
            });
            return op;
        }

        private static void DownloadNext(AddressableOperation<bool> op, List<ContentCatalog.FileRecord> todo, int index, long doneBefore, bool autoRelease)
        {
            if (!op.IsValid()) return;
            if (index >= todo.Count)
            {
                op.Result = true;
                Interlocked.Exchange(ref op.Downloaded, op.Total);
                op.Succeed();
                if (autoRelease) op.Release();
                return;
            }
            var f = todo[index];
            var path = CachedPath(f);
            if (path is null) { op.Fail(new InvalidOperationException("refused file name " + f.Name)); return; }
            var req = ContentTransport.Current.GetToFile(Utility.GetAddressablesServerURL() + f.Name, path, f.Size, tmp =>
            {
                using var s = File.OpenRead(tmp);
                var hash = Convert.ToHexString(SHA256.HashData(s));
                return string.Equals(hash, f.Hash, StringComparison.OrdinalIgnoreCase) ? null : $"'{f.Name}' does not match its hash";
            });
            var rt = EngineRuntime.Current;
            void Track()
            {
                if (req.IsDone || !op.IsValid()) return;
                Interlocked.Exchange(ref op.Downloaded, doneBefore + (long)(req.Progress * f.Size));
                rt.AtEndOfFrame(Track);
            }
            rt.AtEndOfFrame(Track);
            req.Completed += _ =>
            {
                if (req.Error is not null) { op.Fail(new IOException(ContentDialogs.WithStatus(req))); return; }
                Interlocked.Exchange(ref op.Downloaded, doneBefore + f.Size);
                DownloadNext(op, todo, index + 1, doneBefore + f.Size, autoRelease);
            };
        }

        /// <summary>Loads the asset of an address from the cached file that holds it.</summary>
        public static AddressableOperation<T> LoadAssetAsync<T>(object key) where T : class
        {
            var op = new AddressableOperation<T>();
            AfterInit(() =>
            {
                var asset = LoadAssetNow<T>(key, out var error);
                op.Result = asset;
                if (error is not null) op.Fail(error); else op.Succeed();
            });
            return op;
        }

        /// <summary>
        /// Loads the asset of an address at once from the loaded catalogue and the cached file that holds it (for
        /// callers that must not wait for a later frame); null with <paramref name="error"/> when it cannot be had.
        /// </summary>
        public static T? LoadAssetNow<T>(object key, out Exception? error) where T : class
        {
            var k = ContentCatalog.KeyText(key);
            if (_catalog is null) { error = new InvalidOperationException("the addressable catalogue is not loaded"); return null; }
            var entry = _catalog.Entries.FirstOrDefault(e => e.Key == k);
            var file = entry is null ? null : _catalog.Files.First(f => f.Name == entry.File);
            if (entry is null || file is null) { error = new InvalidKeyException(k); return null; }
            if (!IsCached(file)) { error = new InvalidOperationException($"'{k}' is not downloaded"); return null; }
            if (!OpenFiles.TryGetValue(file.Name, out var bundle) || bundle.IsUnloaded)
            {
                var opened = ContentBundle.LoadFromFile(CachedPath(file)!);
                if (opened is null) { error = new InvalidDataException($"'{file.Name}' cannot be opened"); return null; }
                OpenFiles[file.Name] = bundle = opened;
            }
            var asset = bundle.LoadAsset(entry.Path, typeof(T)) as T;
            error = asset is null ? new InvalidCastException($"'{k}' is not a {typeof(T).Name}") : null;
            return asset;
        }

        /// <summary>True when the loaded catalogue has an entry under <paramref name="key"/> whose file decodes to <paramref name="type"/>.</summary>
        public static bool Locates(string key, Type type) =>
            _catalog?.Entries.Any(e => e.Key == key && ContentAssetLoaders.TypeFor(Path.GetExtension(e.Path)) is { } t && type.IsAssignableFrom(t)) == true;

        /// <summary>Deletes the cached files of the keys.</summary>
        public static AddressableOperation<bool> ClearDependencyCacheAsync(object key)
        {
            var op = new AddressableOperation<bool>();
            AfterInit(() =>
            {
                var files = _catalog?.Resolve(Keys(key), MergeMode.Union, out _) ?? new List<ContentCatalog.FileRecord>();
                foreach (var f in files)
                {
                    if (OpenFiles.Remove(f.Name, out var b)) b.Unload(false);
                    if (CachedPath(f) is { } p && File.Exists(p)) { try { File.Delete(p); } catch (IOException e) { Log.Error("Addressables - " + e.Message); } }
                }
                op.Result = true;
                op.Succeed();
            });
            return op;
        }

        public static void Release(AddressableOperation handle) => handle.Release();

        /// <summary>Closes the files opened for loads of the keys.</summary>
        public static void Release(object key)
        {
            if (_catalog?.Resolve(Keys(key), MergeMode.Union, out _) is not { } files) return;
            foreach (var f in files)
                if (OpenFiles.Remove(f.Name, out var b)) b.Unload(false);
        }
    }
}
