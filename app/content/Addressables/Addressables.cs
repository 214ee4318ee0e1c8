using Tallowick.Core;
using System.Security.Cryptography;
using AssetBundles;
using Wumblet.App.Content.Net;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Content.Addressables
{
    /// <summary>
    /// The addressable-content system: a catalogue on the content host, a cache folder on the device, download sizes,
    /// dependency downloads (verified by size and SHA-256 before they enter the cache), asset loads and cache clearing.
    /// </summary>
    public static class Addressables
    {
        private static ContentCatalog? _catalog { get => _catalogSlot.Value; set => _catalogSlot.Value = value; }
        private static readonly AppSlot<ContentCatalog?> _catalogSlot = new(default(ContentCatalog?)!);
        private static AddressableOperation<ContentCatalog>? _init { get => _initSlot.Value; set => _initSlot.Value = value; }
        private static readonly AppSlot<AddressableOperation<ContentCatalog>?> _initSlot = new(default(AddressableOperation<ContentCatalog>?)!);
        private static Dictionary<string, ContentBundle> OpenFiles => OpenFilesSlot.Value;
        private static readonly AppSlot<Dictionary<string, ContentBundle>> OpenFilesSlot = AppSlot<Dictionary<string, ContentBundle>>.Made(() => new Dictionary<string, ContentBundle>(StringComparer.Ordinal));

        public static string CacheFolder => AppRuntimeContext.Current.Storage.PersistentPath("addressables");
        public static string CatalogUrl => Utility.GetAddressablesServerURL() + ContentCatalog.FileName;
        public static ContentCatalog? Catalog => _catalog;

        /// <summary>
        /// Fetches the catalogue once (the cached copy serves when the host cannot be reached); after a fetch that found
        /// no catalogue at all the next call tries again.
        /// </summary>
        public static AddressableOperation<ContentCatalog> InitializeAsync()
        {
            Localisation.ContentVoiceOver.Register(); // voice-overs of the catalogue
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
                else Log.Warning("Addressables - catalogue not reachable at " + Log.Escape(CatalogUrl) + " (" + req.Error + "); using the cached copy");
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
            var url = Utility.GetAddressablesServerURL() + f.Name;
            var req = ContentTransport.Current.GetToFile(url, path, f.Size, tmp =>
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
                if (req.Error is not null)
                {
                    // The log says which request failed and why, not only that something did.
                    var why = ContentDialogs.WithStatus(req);
                    Log.Error("Addressables - the download of '" + Log.Escape(f.Name) + "' from " + Log.Escape(url) + " failed: " + Log.Escape(why));
                    op.Fail(new IOException("the download of " + url + " failed: " + why));
                    return;
                }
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

        /// <summary>
        /// The width and height the picture of <paramref name="key"/> claims in its header, read from the cached file
        /// without decoding it; null when the key, its file or a readable header is missing.
        /// </summary>
        public static (int width, int height)? ReadImageSizeNow(object key)
        {
            var k = ContentCatalog.KeyText(key);
            if (_catalog?.Entries.FirstOrDefault(e => e.Key == k) is not { } entry) return null;
            if (_catalog.Files.FirstOrDefault(f => f.Name == entry.File) is not { } file || !IsCached(file)) return null;
            if (!OpenFiles.TryGetValue(file.Name, out var bundle) || bundle.IsUnloaded)
            {
                if (ContentBundle.LoadFromFile(CachedPath(file)!) is not { } opened) return null;
                OpenFiles[file.Name] = bundle = opened;
            }
            return bundle.ReadImageSize(entry.Path);
        }

        /// <summary>
        /// Lets go of the asset loaded for <paramref name="key"/>: the open file forgets and destroys it, so its decoded
        /// memory goes; a later load decodes it again.
        /// </summary>
        public static bool ReleaseAsset(object key)
        {
            var k = ContentCatalog.KeyText(key);
            if (_catalog?.Entries.FirstOrDefault(e => e.Key == k) is not { } entry) return false;
            return OpenFiles.TryGetValue(entry.File, out var bundle) && bundle.ReleaseAsset(entry.Path);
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
