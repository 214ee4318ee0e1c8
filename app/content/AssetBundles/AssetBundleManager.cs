/*
 * Keeps one in-memory list of bundle records and uses it to answer state queries and to find, load
 * and release bundle files. AcquireAssetBundleVersionDB must run first: it fills the list from
 * disk or the built-in copy, then merges the host's list through ValidateDownloadedDB and saves
 * the result. Until then most lookups return null, zero or an empty string. Loading goes from a
 * name to a record, from the record to a checked path, and from there to a ContentBundle, reusing
 * a bundle that is already loaded. File checks also correct records whose file has gone.
 */
using Tallowick.Core;
using System.Collections;
using System.Globalization;
using Wumblet.App.Content;
using Wumblet.App.Content.Net;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace AssetBundles
{
    /// <summary>
    /// The bundle store: the version database (acquisition, merge, save), bundle states, loading and release, and the
    /// download queue of content bundles.
    /// </summary>
    public sealed partial class AssetBundleManager : Singleton<AssetBundleManager>
    {
        public enum LogType { Info = 0, Warning = 1, Error = 2 }
        public enum LogMode { All = 0, Errors = 1 }

        public static LogMode logMode { get => _logModeSlot.Value; set => _logModeSlot.Value = value; }
        private static readonly AppSlot<LogMode> _logModeSlot = new(LogMode.All);
        /// <summary>Seconds between two fetches of the server's version database.</summary>
        public const float VersionDbRefreshSeconds = 3600f;

        /// <summary>
        /// Null means not acquired yet, and the methods that read it test for that. A merge edits
        /// the record list inside this object, so a record obtained earlier may change or be
        /// dropped from the list.
        /// </summary>
        private AssetBundleTargetDataBase? _assetBundleVersionDB;
        /// <summary>
        /// Held while the stored file is read or written and while a first database read from disk
        /// or the built-in copy is assigned. The merge and the queries do not take it.
        /// </summary>
        private readonly object _lockObject = new();

        /// <summary>
        /// Errors are written in either mode. Warnings and information need logMode to be All, so
        /// LogMode.Errors silences both, and a type value outside the enum is treated as
        /// information.
        /// </summary>
        public static void Log(LogType type, string text)
        {
            switch (type)
            {
                case LogType.Error: Wumblet.Engine.Log.Error("[Asset Bundle Manager] " + text); break;
                case LogType.Warning: if (logMode == LogMode.All) Wumblet.Engine.Log.Warning("[Asset Manager] " + text); break;
                default: if (logMode == LogMode.All) Wumblet.Engine.Log.Info("[Asset Bundle Manager] " + text); break;
            }
        }

        private static IContentTransport Transport => ContentTransport.Current;

        /// <summary>
        /// Set for fetches made before the first one finishes. Together with the next two fields it
        /// decides IsAwaitingHostDatabase, whose IsDisposed test stops a dropped request from
        /// blocking downloads.
        /// </summary>
        private ContentRequest? _hostDatabaseRequest;
        private bool _hostDatabaseSeen;
        /// <summary>
        /// Frame in which the first fetch completed. If that is frame 100, waiting lasts through
        /// frame 101 at most, which gives the coroutine time to resume and merge, and it ends
        /// sooner once _hostDatabaseSeen is set.
        /// </summary>
        private int _hostDatabaseDoneFrame;

        /// <summary>
        /// True while the run's first fetch of the host's database is under way, and for the frame after it answers, in
        /// which the answer is merged (downloads wait for it). A fetch that is dropped or stopped holds nothing up.
        /// </summary>
        public bool IsAwaitingHostDatabase => !_hostDatabaseSeen && _hostDatabaseRequest is { IsDisposed: false } r
                                              && (!r.IsDone || Time.FrameCount <= _hostDatabaseDoneFrame + 1);

        /// <summary>The database in memory (null until acquired).</summary>
        public AssetBundleTargetDataBase? VersionDatabase => _assetBundleVersionDB;

        public static string PersistentDatabasePath => Utility.GetLocalFolderPathSaveAssetBundle + "/" + Utility.AssetBundlesVersionFileName;

        // ---------------------------------------------------------------- version database

        /// <summary>Reads the persistent or the built-in copy, then merges the server's copy once an hour for the whole run.</summary>
        public IEnumerator AcquireAssetBundleVersionDB()
        {
            // Starting the routine again once a database is in memory ends here, so no second
            // hourly loop is added.
            if (_assetBundleVersionDB is not null) yield break;
            var persistent = PersistentDatabasePath;
            if (File.Exists(persistent))
            {
                lock (_lockObject)
                {
                    byte[]? bytes = null;
                    // A failed read leaves bytes null, which TryLoad turns into a null database,
                    // so control falls through to the built-in copy instead of stopping.
                    try { bytes = File.ReadAllBytes(persistent); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log(LogType.Error, "Cannot read the stored version database: " + e.Message); }
                    // TryLoad also cleans the records, so states left over from an interrupted run
                    // are reset before other code sees them.
                    _assetBundleVersionDB = TryLoad(bytes, "stored");
                }
                if (_assetBundleVersionDB is null) Log(LogType.Error, "The stored version database is unusable; reading the built-in copy instead (it is replaced on the next save)");
                else if (Utility.IsStreamingAssetsFolderLoad) yield break;
            }
            if (_assetBundleVersionDB is null)
            {
                // The transport takes an address, so the local path is turned into an absolute
                // URI, which also escapes characters such as spaces.
                var req = Transport.Get(new Uri(Utility.GetEmbeddedAssetBundleTargetDBPath()).AbsoluteUri);
                yield return req;
                if (req.Error is not null) Wumblet.Engine.Log.Error("AssetBundleManager::AcquireAssetBundle::" + req.Error);
                else lock (_lockObject) _assetBundleVersionDB ??= TryLoad(req.Data, "built-in");
                req.Dispose();
                // With streaming assets as the source, the host is not asked, whether or not the
                // built-in copy could be read.
                if (Utility.IsStreamingAssetsFolderLoad) yield break;
            }
            while (true)
            {
                // When downloading without a prompt is not allowed, the fetch is skipped and the
                // question is asked again after the full interval of 3600 seconds.
                if (AssetManager.CanDownloadNoPromptStatic())
                {
                    var req = Transport.Get(Utility.GetAssetBundleServerURL(false) + Utility.AssetBundlesVersionFileName, ManifestTimeoutSeconds);
                    // Queued downloads wait for the host's first database of the run: a record it changes (a new
                    // version, size or hash) must not be fetched against the old one.
                    if (!_hostDatabaseSeen)
                    {
                        _hostDatabaseRequest = req;
                        req.Completed += _ => _hostDatabaseDoneFrame = Time.FrameCount;
                    }
                    yield return req;
                    // Set on failure as well as success, so a host that cannot be reached does not
                    // hold up the queue. There is no yield between here and the merge, so other
                    // coroutines cannot run in between.
                    _hostDatabaseSeen = true;
                    if (req.Error is not null) Log(LogType.Error, "Failed to download asset bundle version DB!");
                    else
                    {
                        var server = TryLoad(req.Data, "server");
                        // Saving depends on the merge succeeding. After a failed deletion the file
                        // on disk keeps the older records, and the next fetch tries the merge
                        // again.
                        if (server is not null && ValidateDownloadedDB(server)) SaveVersionDataBase();
                    }
                    // Comes after the last use of req.Data and req.Error, because the request is
                    // not to be read once disposed.
                    req.Dispose();
                }
                // Waits in unscaled time, so pausing or slowing the game clock does not delay the
                // next fetch.
                yield return new WaitForUnscaledSeconds(VersionDbRefreshSeconds);
            }
        }

        /// <summary>The database in <paramref name="bytes"/> (decrypted when encryption is on), or null with the error logged.</summary>
        public AssetBundleTargetDataBase? LoadAssetBundleTargetDatabase(byte[]? bytes)
        {
            // Missing or empty input gives null before decryption is tried, and TryLoad reports
            // that as an empty database. Damaged content shows itself as an exception instead.
            if (bytes is null || bytes.Length == 0) return null;
            if (Utility.AssetBundlesIsEncrypt) bytes = CryptoUtility.DecryptBytesToBytes(bytes, Utility.AssetBundlesEncryptDecryptPassword);
            return VersionDatabaseFormat.Unpack(bytes);
        }

        /// <summary>
        /// Turns the two expected kinds of failure, bad format and failed decryption, into a logged
        /// null so that callers can go on to another source. Other exceptions pass through. The
        /// origin text only labels the log lines.
        /// </summary>
        private AssetBundleTargetDataBase? TryLoad(byte[]? bytes, string origin)
        {
            try
            {
                var db = LoadAssetBundleTargetDatabase(bytes);
                if (db is null) Log(LogType.Error, $"The {origin} version database is empty");
                else Sanitise(db, origin);
                return db;
            }
            catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException)
            {
                Log(LogType.Error, $"The {origin} version database cannot be read: {e.Message}");
                return null;
            }
        }

        /// <summary>
        /// Drops records whose name or suffix is not a plain file name, and turns states that cannot outlive a run
        /// (pending, downloading, unknown values) into NotDownloaded.
        /// </summary>
        private static void Sanitise(AssetBundleTargetDataBase db, string origin)
        {
            db.lstAssetBundleInfo.RemoveAll(r =>
            {
                // The name and suffix are tested joined, as they will be used on disk, and a
                // suffix that is present must also start with a dot. For example, the suffix "tpa"
                // is refused for want of the dot, while a null suffix is accepted.
                var ok = !string.IsNullOrEmpty(r.assetBundleName) && SafePath.IsPlainFileName(r.assetBundleName + (r.extension ?? ""))
                         && (string.IsNullOrEmpty(r.extension) || (r.extension.StartsWith('.') && SafePath.IsPlainFileName(r.extension)));
                if (!ok)
                {
                    Log(LogType.Error, $"Refused the {origin} record '{Wumblet.Engine.Log.Escape(r.assetBundleName + r.extension)}': not a plain file name");
                    // The name is remembered so that ValidateDownloadedDB can tell a refused
                    // record from one the host has dropped, and so keeps the stored record and its
                    // file.
                    if (!string.IsNullOrEmpty(r.assetBundleName)) db.RefusedNames.Add(r.assetBundleName);
                }
                return !ok;
            });
            foreach (var r in db.lstAssetBundleInfo)
            {
                // Null texts become empty here, so later code can join or compare them without a
                // null test.
                r.hashAssetBundle ??= ""; r.hashAssetsContent ??= ""; r.extension ??= "";
                if (r.size < 0) r.size = 0;
                // Invalid is a defined enum value, so IsDefined lets it through and it needs its
                // own test. Available is left as it is, since IsAssetBundleAvailable checks the
                // file when asked.
                if (r.state is AssetBundleState.DownloadPending or AssetBundleState.Downloading || !Enum.IsDefined(r.state) || r.state == AssetBundleState.Invalid)
                {
                    r.state = AssetBundleState.NotDownloaded;
                    r.downloadProgress = 0f;
                }
                // Math.Clamp returns NaN for NaN, so this case has to be handled before the range
                // is enforced.
                if (float.IsNaN(r.downloadProgress)) r.downloadProgress = 0f;
                r.downloadProgress = Math.Clamp(r.downloadProgress, 0f, 1f);
            }
        }

        /// <summary>Merges a database fetched from the host; false when a stale file could not be deleted (nothing is saved then).</summary>
        public bool ValidateDownloadedDB(AssetBundleTargetDataBase server)
        {
            // With nothing in memory there is nothing to compare, so the host's database is
            // adopted whole, and true lets the caller save it.
            if (_assetBundleVersionDB is null) { _assetBundleVersionDB = server; return true; }
            // This is the live list, not a copy, so additions and removals below take effect at
            // once, even if a later step fails.
            var stored = _assetBundleVersionDB.lstAssetBundleInfo;
            // Name lookups go through tables (first record of a name wins, as in a lookup of the list), so the merge
            // stays linear in the number of records.
            var mineByName = new Dictionary<string, AssetBundleInfo>(StringComparer.OrdinalIgnoreCase);
            foreach (var r in stored) if (r.assetBundleName is { } n) mineByName.TryAdd(n, r);
            var serverNames = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var s in server.lstAssetBundleInfo) if (s.assetBundleName is { } n) serverNames.Add(n);
            try
            {
                foreach (var s in server.lstAssetBundleInfo)
                {
                    if (string.IsNullOrEmpty(s.assetBundleName)) continue;
                    // The new record is entered in the table too, so a second host record with the
                    // same name is compared with it by version instead of being added twice.
                    if (!mineByName.TryGetValue(s.assetBundleName, out var mine)) { stored.Add(s); mineByName[s.assetBundleName] = s; continue; }
                    // Only a higher version replaces a record. With version 3 stored, a host
                    // version of 4 updates it, while 3 or 2 leaves the record and its file alone.
                    if (s.version > mine.version)
                    {
                        // The old file goes before the record is updated, while the record still
                        // describes it. If the deletion throws, the record keeps its lower
                        // version, so the next merge finds the same difference and tries again.
                        bool deleted = DeleteBundleFile(mine);
                        mine.UpdateFrom(s);
                        // The new file is checked against the new hashes.
                        mine.hashAssetBundle = s.hashAssetBundle;
                        mine.hashAssetsContent = s.hashAssetsContent;
                        // && binds tighter than ||, so this reads: a file was deleted, or the
                        // record claims Available but has no file. In either case the bundle has
                        // to be downloaded again, and progress restarts at zero.
                        if (deleted || mine.state == AssetBundleState.Available && !BundleFileExists(mine))
                        {
                            mine.state = AssetBundleState.NotDownloaded;
                            mine.downloadProgress = 0f;
                        }
                    }
                }
                // Only records the new database really drops go; one it holds but refused to read is kept.
                var gone = stored.Where(r => r.assetBundleName is null
                    || !serverNames.Contains(r.assetBundleName) && !server.RefusedNames.Contains(r.assetBundleName)).ToList();
                if (gone.Count > 0)
                {
                    // Compares by reference, so exactly the record objects picked above are
                    // removed, and the set keeps RemoveAll linear.
                    var goneSet = new HashSet<AssetBundleInfo>(ReferenceEqualityComparer.Instance);
                    foreach (var r in gone)
                    {
                        // Files are deleted before any record leaves the list. If one deletion
                        // throws, all these records stay listed and the next merge picks them
                        // again.
                        DeleteBundleFile(r);
                        goneSet.Add(r);
                    }
                    stored.RemoveAll(goneSet.Contains);
                }
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Changes already merged stay in memory. Returning false only stops the caller
                // from saving them.
                Log(LogType.Error, "Failed to delete a stale bundle during the merge: " + e.Message);
                return false;
            }
        }

        /// <summary>Deletes the stored file of a record; true when there was one.</summary>
        private bool DeleteBundleFile(AssetBundleInfo info)
        {
            var path = BundleFilePath(info);
            // A refused path or an absent file counts as nothing deleted. A file that exists but
            // cannot be deleted throws, and the merge catches that.
            if (path is null || !File.Exists(path)) return false;
            File.Delete(path);
            Log(LogType.Info, "Deleted stale bundle file " + path);
            return true;
        }

        /// <summary>Writes the persistent copy atomically.</summary>
        public void SaveVersionDataBase()
        {
            if (_assetBundleVersionDB is null) return;
            // Packing comes first and encryption second, the reverse of
            // LoadAssetBundleTargetDatabase. Both sides must change together, or a saved file
            // could not be read back.
            var bytes = VersionDatabaseFormat.Pack(_assetBundleVersionDB);
            if (Utility.AssetBundlesIsEncrypt) bytes = CryptoUtility.EncryptBytesToBytes(bytes, Utility.AssetBundlesEncryptDecryptPassword);
            try
            {
                // Does nothing when the folder exists. On a first run it creates it, so that the
                // write has somewhere to go.
                Directory.CreateDirectory(Utility.GetLocalFolderPathSaveAssetBundle);
                lock (_lockObject) AtomicFile.WriteAllBytes(PersistentDatabasePath, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log(LogType.Error, "Failed to save the version database: " + e.Message);
            }
        }

        public int GetNumAssetBundles() => _assetBundleVersionDB?.lstAssetBundleInfo.Count ?? 0;

        /// <summary>
        /// An index outside 0 to GetNumAssetBundles() - 1 gives an empty string, as does a missing
        /// database. An index may point to another record after a merge, since removals shift the
        /// list.
        /// </summary>
        public string GetAssetBundleName(int index)
        {
            var l = _assetBundleVersionDB?.lstAssetBundleInfo;
            return l is not null && index >= 0 && index < l.Count ? l[index].assetBundleName : "";
        }

        public long GetSizeOfAssetBundleBytes(string name) =>
            AssetBundleInfoListHelper.GetAssetBundleInfo(name, _assetBundleVersionDB?.lstAssetBundleInfo)?.size ?? 0;

        public long GetTotalAssetBundleSizeBytes() => _assetBundleVersionDB?.lstAssetBundleInfo.Sum(r => r.size) ?? 0;

        public void PrintAssetBundleDB()
        {
            if (_assetBundleVersionDB is null) return;
            foreach (var r in _assetBundleVersionDB.lstAssetBundleInfo) Log(LogType.Info, "[" + r.assetBundleName + "] - [" + r.state + "]");
        }

        public AssetBundleInfo? GetInfo(string name) => AssetBundleInfoListHelper.GetAssetBundleInfo(name, _assetBundleVersionDB?.lstAssetBundleInfo);

        // ---------------------------------------------------------------- states

        /// <summary>The bundle file of a record inside the bundle folder; null (refused) for a name that is not a plain file name.</summary>
        public static string? BundleFilePath(AssetBundleInfo info)
        {
            // Asked every frame by the cards that show a download: worked out again only when its parts change.
            var folder = Utility.GetLocalFolderPathSaveAssetBundle;
            // Name and suffix are compared by reference, which is cheap; an equal text in a new
            // string object merely causes the path to be worked out again. The folder falls back
            // to comparing characters. A refused name is remembered too, with a null path.
            if (info.FilePath is { } f && ReferenceEquals(f.Name, info.assetBundleName) && ReferenceEquals(f.Extension, info.extension)
                && (ReferenceEquals(f.Folder, folder) || string.Equals(f.Folder, folder, StringComparison.Ordinal))) return f.Path;
            var path = SafePath.InFolder(folder, info.assetBundleName + info.extension, "AssetBundleManager");
            info.FilePath = (folder, info.assetBundleName, info.extension, path);
            return path;
        }

        private static bool BundleFileExists(AssetBundleInfo info) => BundleFilePath(info) is { } p && File.Exists(p);

        public AssetBundleState GetAssetBundleState(string name)
        {
            // Outside a remote build each name is reported as Available, without looking for a
            // record or a file.
            if (!PlayerPrefKeys.RemoteBuild) return AssetBundleState.Available;
            var info = GetInfo(name);
            if (info is null) return AssetBundleState.Invalid;
            // A stored Available is confirmed against the disk. The call may also change the
            // record to NotDownloaded, so asking for the state can alter it.
            if (info.state == AssetBundleState.Available)
                return IsAssetBundleAvailable(info) ? AssetBundleState.Available : AssetBundleState.NotDownloaded;
            return info.state;
        }

        public bool IsAssetBundleAvailable(string name)
        {
            if (_assetBundleVersionDB is null)
            {
                Wumblet.Engine.Log.Error("AssetBundleManager::IsAssetBundleAvailable:: _assetBundleVersionDB is null.");
                return false;
            }
            return IsAssetBundleAvailable(GetInfo(name));
        }

        /// <summary>
        /// True needs both the Available state and the file on disk. A file under a record in
        /// another state, for instance one still downloading, does not count. When the file has
        /// gone, the record is corrected so that it can be downloaded again.
        /// </summary>
        public bool IsAssetBundleAvailable(AssetBundleInfo? info)
        {
            if (info is null || info.state != AssetBundleState.Available) return false;
            if (BundleFileExists(info)) return true;
            info.state = AssetBundleState.NotDownloaded;
            info.downloadProgress = 0f;
            return false;
        }

        public float GetAssetBundleDownloadProgress(string name)
        {
            if (_assetBundleVersionDB is null)
            {
                Wumblet.Engine.Log.Warning("GetAssetBundleDownloadProgress - bundle version DB is NULL");
                return 0f;
            }
            return GetInfo(name)?.downloadProgress ?? 0f;
        }

        // ---------------------------------------------------------------- loading and release

        /// <summary>The loaded bundle whose name without ".tpa" equals <paramref name="name"/> ignoring case.</summary>
        public static ContentBundle? GetBundleFromCache(string name)
        {
            foreach (var b in ContentBundle.GetAllLoadedBundles())
            {
                // The last four characters are cut, the length of ".tpa", so a loaded "Maps.TPA"
                // answers to "maps". The argument itself is not trimmed: asking for "maps.tpa"
                // does not find it.
                var n = b.Name.EndsWith(".tpa", StringComparison.OrdinalIgnoreCase) ? b.Name[..^4] : b.Name;
                if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) return b;
            }
            return null;
        }

        /// <summary>
        /// Looks among the loaded bundles first, so a bundle that is already loaded is returned
        /// even if it has no record. Otherwise the record is needed to build the file path.
        /// </summary>
        public ContentBundle? LoadAssetBundle(string name)
        {
            if (_assetBundleVersionDB is null) return null;
            if (GetBundleFromCache(name) is { } loaded) return loaded;
            var info = GetInfo(name.ToLowerInvariant());
            if (info is null) { Log(LogType.Error, "Bundle " + name + " not found in AssetBundle Version Database"); return null; }
            return LoadAssetBundle(name, info);
        }

        public ContentBundle? LoadAssetBundle(string name, AssetBundleInfo info)
        {
            // Checked again under the record's own name, since callers may come straight here with
            // a record.
            if (GetBundleFromCache(info.assetBundleName) is { } loaded) return loaded;
            var path = BundleFilePath(info);
            if (path is null || !File.Exists(path))
            {
                Log(LogType.Error, "Asset " + info.assetBundleName + " Not found in local path " + path);
                return null;
            }
            ContentBundle? bundle;
            if (Utility.AssetBundlesIsEncrypt)
            {
                // An encrypted file cannot be opened in place, so it is read whole and decrypted
                // in memory. The name and suffix are passed along because the bytes carry no path.
                try { bundle = ContentBundle.LoadFromMemory(CryptoUtility.DecryptBytesToBytes(File.ReadAllBytes(path), Utility.AssetBundlesEncryptDecryptPassword), info.assetBundleName + info.extension); }
                catch (Exception e) when (e is IOException or System.Security.Cryptography.CryptographicException) { bundle = null; Log(LogType.Error, e.Message); }
            }
            else bundle = ContentBundle.LoadFromFile(path);
            if (bundle is null) Log(LogType.Error, "Failed to load bundle " + info.assetBundleName + " in local path " + path);
            return bundle;
        }

        /// <summary>
        /// An unknown name calls back at once, before this method returns. Otherwise the outcome
        /// comes from LoadBundleRoutine, so callers must cope with both timings.
        /// </summary>
        public void LoadAssetBundleAsync(string name, Action<bool, string>? onComplete)
        {
            var info = GetInfo(name);
            if (info is null) { onComplete?.Invoke(false, "AssetBundle [" + name + "] not found in asset bundle database"); return; }
            StartCoroutine(LoadBundleRoutine(info, (ok, msg, _) => onComplete?.Invoke(ok, msg)));
        }

        public void LoadAndGetAssetBundleAsync(string name, Action<bool, string, ContentBundle?>? onComplete)
        {
            var info = GetInfo(name);
            if (info is null) { onComplete?.Invoke(false, "AssetBundle [" + name + "] not found in asset bundle database", null); return; }
            StartCoroutine(LoadBundleRoutine(info, (ok, msg, b) => onComplete?.Invoke(ok, msg, b), keepLoaded: true));
        }

        /// <summary>
        /// Calls done once on each path. keepLoaded matters only when the bundle was loaded
        /// beforehand: without it, that bundle is unloaded after the callback, while a bundle
        /// loaded here stays loaded either way.
        /// </summary>
        private IEnumerator LoadBundleRoutine(AssetBundleInfo info, Action<bool, string, ContentBundle?> done, bool keepLoaded = false)
        {
            var name = info.assetBundleName;
            if (GetBundleFromCache(name) is { } already)
            {
                done(true, "success", already);
                if (!keepLoaded) already.Unload(false);
                yield break;
            }
            var path = BundleFilePath(info);
            if (path is null || !File.Exists(path)) { done(false, "Asset " + name + " Not found in local path " + path, null); yield break; }
            ContentBundle? bundle;
            if (Utility.AssetBundlesIsEncrypt)
            {
                // The encrypted load has no yield, so reading and decrypting run within one frame.
                bundle = LoadAssetBundle(name, info);
            }
            else
            {
                var req = ContentBundle.LoadFromFileAsync(path);
                yield return req;
                // Another caller may have loaded the same bundle during the wait. In that case the
                // one found among the loaded bundles is handed out, so that callers share it.
                if (GetBundleFromCache(name) is { } meanwhile && !ReferenceEquals(meanwhile, req.Bundle)) { done(true, "success", meanwhile); yield break; }
                bundle = req.Bundle;
            }
            if (bundle is null) done(false, "Failed to load the asset bundle: " + name, null);
            else done(true, "success", bundle);
        }

        public T? LoadAsset<T>(string bundleName, string assetPath, bool needCache, string[]? extensions) where T : class =>
            LoadAsset(bundleName, assetPath, needCache, extensions, typeof(T)) as T;

        /// <summary>
        /// Returns the asset of the first candidate path that the bundle contains. If loading that
        /// one gives null, the remaining candidates are not tried. Each path missed before it is
        /// logged as an error.
        /// </summary>
        public EngineObject? LoadAsset(string bundleName, string assetPath, bool needCache, string[]? extensions, Type type)
        {
            if (string.IsNullOrEmpty(bundleName)) return null;
            if (_assetBundleVersionDB is null) { Log(LogType.Error, "Asset Bundle DB is not loaded"); return null; }
            var lower = bundleName.ToLowerInvariant();
            var info = GetInfo(lower);
            if (info is null) { Log(LogType.Error, "Bundle " + lower + " not found in AssetBundle Version Database"); return null; }
            var bundle = LoadAssetBundle(lower, info);
            if (bundle is null) { Log(LogType.Error, "Bundle " + lower + " not found in local path"); return null; }
            foreach (var path in Candidates(assetPath, extensions))
            {
                if (bundle.Contains(path))
                {
                    Log(LogType.Info, "Asset [" + path + "] loaded from bundle [" + info.assetBundleName + "]");
                    return bundle.LoadAsset(path, type);
                }
                Log(LogType.Error, "Bundle " + lower + " cannot find asset in " + path);
            }
            return null;
        }

        /// <summary>
        /// With "ui/icon" and the suffixes ".png" and ".jpg", this gives "ui/icon.png" and then
        /// "ui/icon.jpg", so the order of suffixes sets the preference. Null or an empty array
        /// gives the path unchanged.
        /// </summary>
        private static IEnumerable<string> Candidates(string assetPath, string[]? extensions) =>
            extensions is { Length: > 0 } ? extensions.Select(e => assetPath + e) : new[] { assetPath };

        public void LoadAssetAsync<T>(string bundleName, string assetPath, bool needCache, Action<T?>? onComplete, Action<string>? onFail, string[]? extensions) where T : class =>
            StartCoroutine(LoadAssetRoutine(bundleName, assetPath, typeof(T), a => onComplete?.Invoke(a as T), onFail, extensions));

        internal IEnumerator LoadAssetRoutine(string bundleName, string assetPath, Type type, Action<EngineObject?> onComplete, Action<string>? onFail, string[]? extensions)
        {
            if (string.IsNullOrEmpty(bundleName)) { onFail?.Invoke("AssetBundlePath was empty!"); yield break; }
            if (_assetBundleVersionDB is null) { onFail?.Invoke("Asset Bundle DB is not loaded"); yield break; }
            var lower = bundleName.ToLowerInvariant();
            var info = GetInfo(lower);
            if (info is null) { onFail?.Invoke("Bundle " + lower + " not found in AssetBundle Version Database"); yield break; }
            ContentBundle? bundle = null;
            // The callback stores the bundle in the local variable before the inner routine ends,
            // so it can be read as soon as this yield returns.
            yield return LoadBundleRoutine(info, (ok, _, b) => bundle = ok ? b : null, keepLoaded: true);
            // The bundle can be unloaded between the callback and this point, for example by
            // another LoadAssetRoutine finishing with the same bundle, so being non-null is not
            // enough.
            if (bundle is null || bundle.IsUnloaded) { onFail?.Invoke("Failed to load asset bundle: " + lower); yield break; }
            var path = Candidates(assetPath, extensions).FirstOrDefault(bundle.Contains);
            if (path is null) { onFail?.Invoke(string.Format(CultureInfo.InvariantCulture, "Could not find asset [{0}] in bundle [{1}]", assetPath, lower)); yield break; }
            var req = bundle.LoadAssetAsync(path, type);
            yield return req;
            if (req.Asset is not null) onComplete(req.Asset);
            else onFail?.Invoke("Failed to load asset: " + path + " from bundle: " + lower);
            // Runs after onComplete or onFail has returned, so the callback receives the asset
            // while its bundle is still loaded.
            bundle.Unload(false);
        }

        /// <summary>
        /// Does nothing when the bundle is not loaded. The name is given without ".tpa", as
        /// GetBundleFromCache expects.
        /// </summary>
        public void ReleaseBundle(string name) => GetBundleFromCache(name)?.Unload(true);

        public void ReleaseAllBundles() => ContentBundle.UnloadAllAssetBundles(true);

        public void UnloadAssets(bool unloadAllLoadedObjects)
        {
            if (_assetBundleVersionDB is null) return;
            foreach (var r in _assetBundleVersionDB.lstAssetBundleInfo) Log(LogType.Info, "Unloading " + r.assetBundleName + " from assetbundle");
        }

        public void PrintAssetBundleContents(string name)
        {
            // Lists only a bundle that has a record and is already loaded; it does not load one.
            if (GetInfo(name) is null || GetBundleFromCache(name) is not { } b) return;
            foreach (var a in b.GetAllAssetNames()) Log(LogType.Info, string.Format(CultureInfo.InvariantCulture, "Asset [{0}]: [{1}]", name, a));
            foreach (var s in b.GetAllScenePaths()) Log(LogType.Info, string.Format(CultureInfo.InvariantCulture, "Scene [{0}]: [{1}]", name, s));
        }

        protected override void OnApplicationPause(bool paused)
        {
            // A paused app may be ended by the system without a quit call, so the records are
            // written now.
            if (paused) SaveVersionDataBase();
        }

        protected override void OnApplicationQuit()
        {
            // The running request and the queue are cleared before saving, so that any record
            // changes they make reach the file. A pending or downloading state that is still saved
            // is reset by Sanitise at the next start.
            ClearCurrentRequest("Cancelled");
            ClearDownloadQueue();
            SaveVersionDataBase();
        }
    }
}
