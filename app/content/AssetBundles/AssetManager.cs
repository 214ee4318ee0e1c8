/*
 * Answers asset and bundle requests from one of two sources. When Start finds an embedded build it
 * sets contentEmbedded, and assets then load straight from AppData; otherwise requests go to
 * AssetBundleManager, with _assetCache holding assets that callers want kept. Downloads of bundles
 * and videos first pass CanDownloadWithPrompt, which runs a yes or a no callback, perhaps only
 * after a dialog has closed. Update drives the rest each frame: it advances the video queue and
 * checks whether the minimum version is due to be fetched again, which decides the kill switch.
 */
using Tallowick.Core;
using System.Collections;
using System.Globalization;
using Tallowick.UI;
using Wumblet.App.Content;
using Wumblet.Engine;

namespace AssetBundles
{
    /// <summary>
    /// The asset manager service: typed lookups with a cache, bundle questions and downloads behind the network policy,
    /// videos with their manifest and queue, and the minimum-version poll.
    /// </summary>
    public sealed partial class AssetManager : Tallowick.Core.Singleton<AssetManager>, IAssetManager
    {
        /// <summary>
        /// On a development host this switch and the next take the place of the platform's
        /// reachability, so offline and mobile-data cases can be set by hand; elsewhere the
        /// download policy does not read them.
        /// </summary>
        public bool hasInternetConnection = true;
        public bool hasGSMOnlyConnection;
        private readonly AssetCache _assetCache = new();
        private bool contentEmbedded;
        /// <summary>
        /// Looked up by the exact type asked for: a derived type needs its own entry, or a call
        /// that passes the extensions.
        /// </summary>
        private readonly Dictionary<Type, string[]> typeToString = new()
        {
            [typeof(TextAsset)] = new[] { ".xml" },
            [typeof(Texture2D)] = new[] { ".png", ".jpg", ".jpeg" },
            [typeof(Wumblet.Engine.Audio.AudioClip)] = new[] { ".ogg", ".wav" },
            [typeof(BinaryAsset)] = new[] { ".ttf" },
        };
        /// <summary>
        /// Callbacks of requests that arrive while the mobile-data question is open; the one answer
        /// settles them all.
        /// </summary>
        private readonly List<Action?> downloadConfirmBuffer = new();
        private readonly List<Action?> downloadDeclineBuffer = new();
        public bool supportRawVideoFiles = true;
        private bool _killSwitchActive;
        private bool gsmDownloadApproved;
        private bool gsmDialogDisplaying;

        public bool SupportRawVideoFiles { get => supportRawVideoFiles; set => supportRawVideoFiles = value; }
        public bool IsKillSwitchActive => _killSwitchActive;
        public AssetCache Cache => _assetCache;
        public bool IsContentEmbedded => contentEmbedded;

        /// <summary>Adds or replaces the extensions tried for a type (the audio system adds its clip type).</summary>
        public void RegisterAssetType(Type type, params string[] extensions) => typeToString[type] = extensions;

        /// <summary>
        /// Looked up on each use and null when there is no bundle manager, so callers have to
        /// handle null.
        /// </summary>
        private AssetBundleManager? Bundles => AssetBundleManager.In(this.App());

        protected override void OnInitialize()
        {
            Wumblet.App.Content.Localisation.ContentVoiceOver.Register(); // voice-overs of the bundles and the catalogue
            base.OnInitialize();
            ContentFormats.Register();
        }

        protected override void Start()
        {
            KeepAcrossScenes(GameObject);
            // False until this line, so a lookup made before Start goes to the bundles even in an
            // embedded build.
            contentEmbedded = !PlayerPrefKeys.RemoteBuild;
            if (supportRawVideoFiles) LoadVideoManifest();
            else Log.Info("AssetBundleManager::Start - Skipping Videos Support for bundles");
        }

        protected override void Update()
        {
            AdvanceVideoQueue();
            CheckKillSwitchDownload();
        }

        protected override void OnApplicationPause(bool paused)
        {
            // Coming back from a pause replaces the poll. The new one fetches first and waits
            // afterwards, so the manifest is refreshed now and not when the old interval ends.
            if (!paused && supportRawVideoFiles && _videoManifest is not null) StartManifestPoll();
        }

        // ---------------------------------------------------------------- network policy

        public static bool CanDownloadNoPromptStatic() => Application.InternetReachability != NetworkReachability.Offline;

        public bool CanDownloadNoPrompt() => Application.IsDevelopmentHost ? hasInternetConnection : CanDownloadNoPromptStatic();

        /// <summary>
        /// Runs one of the two callbacks, at once or when a dialog closes, so callers must not
        /// count on an answer before this returns. Offline refuses. A small file, or any file when
        /// not on mobile data, is allowed. A large file over mobile data is put to the user or
        /// refused, depending on the stored setting.
        /// </summary>
        public void CanDownloadWithPrompt(bool largeFile, Action? onYes, Action? onNo)
        {
            bool online = Application.IsDevelopmentHost ? hasInternetConnection : CanDownloadNoPromptStatic();
            bool cellular = Application.IsDevelopmentHost ? hasGSMOnlyConnection : Application.InternetReachability == NetworkReachability.ViaMobileData;
            if (!online)
            {
                ContentDialogs.ShowError(DialogString.ErrorNoInternetConnection);
                onNo?.Invoke();
                return;
            }
            if (!largeFile || !cellular || (Application.IsDevelopmentHost && gsmDownloadApproved)) { onYes?.Invoke(); return; }
            // A missing setting counts as 1, which asks the user; 0 goes on to the refusal below.
            if (StoredSettings.GetInt(PlayerPrefKeys.WifiDownloadsEnabled, 1) != 0)
            {
                if (gsmDialogDisplaying)
                {
                    downloadConfirmBuffer.Add(onYes);
                    downloadDeclineBuffer.Add(onNo);
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "User dialog is enabled, storing callbacks in list: {0}", downloadConfirmBuffer.Count));
                    return;
                }
                // Set before the dialog is shown, so a request coming in meanwhile is buffered and
                // does not open a second dialog.
                gsmDialogDisplaying = true;
                if (Application.IsDevelopmentHost) Log.Info("Showing Dialog");
                bool shown = ContentDialogs.ShowQuestion(DialogString.WifiWarning, result =>
                {
                    gsmDialogDisplaying = false;
                    // Copy and clear before calling back: a callback may ask for another download,
                    // and with the flag already lowered that request opens a new question instead
                    // of changing a list that is being walked.
                    var yes = downloadConfirmBuffer.ToList();
                    var no = downloadDeclineBuffer.ToList();
                    downloadConfirmBuffer.Clear();
                    downloadDeclineBuffer.Clear();
                    if (result == DialogResult.Yes)
                    {
                        if (Application.IsDevelopmentHost) gsmDownloadApproved = true;
                        onYes?.Invoke();
                        foreach (var a in yes) a?.Invoke();
                    }
                    else
                    {
                        onNo?.Invoke();
                        foreach (var a in no) a?.Invoke();
                    }
                });
                // Without a dialog the flag must come down here, or later requests would be
                // buffered with no answer to settle them.
                if (!shown) { gsmDialogDisplaying = false; onNo?.Invoke(); }
                return;
            }
            // No large downloads over mobile data: the refusal answers when the error closes, or at once when the
            // dialog service suppressed the error as a repeat.
            bool answered = false;
            // Can be reached from the closing dialog and from the line below; the flag lets onNo
            // run only once.
            void Refuse() { if (answered) return; answered = true; onNo?.Invoke(); }
            if (!ContentDialogs.ShowError(DialogString.ErrorNoWifi, Refuse)) Refuse();
        }

        // ---------------------------------------------------------------- typed lookups

        public T? GetAsset<T>(string assetBundleName, string assetPath, bool cacheRequired) where T : class
        {
            if (contentEmbedded) return AppData.Load<T>(assetPath);
            if (!typeToString.TryGetValue(typeof(T), out var ext))
            {
                Log.Error("No file extension found for type: " + typeof(T).FullName);
                return null;
            }
            return Lookup<T>(assetBundleName, assetPath, cacheRequired, ext);
        }

        /// <summary>
        /// Extensions given by the caller take the place of the table, so T needs no entry in
        /// typeToString.
        /// </summary>
        public T? GetAsset<T>(string assetBundleName, string assetPath, bool cacheRequired, string[] extensions) where T : class =>
            contentEmbedded ? AppData.Load<T>(assetPath) : Lookup<T>(assetBundleName.ToLowerInvariant(), assetPath, cacheRequired, extensions);

        public T? GetAssetWithExtension<T>(string assetBundleName, string assetPath, bool cacheRequired) where T : class =>
            contentEmbedded ? AppData.Load<T>(assetPath) : Lookup<T>(assetBundleName, assetPath, cacheRequired, null);

        /// <summary>
        /// Tries the cache first, then the bundle. The key is the lower-cased path alone: the
        /// bundle name plays no part in a hit, and a hit is used even if cacheRequired is false. An
        /// asset that is not a T gives null, since "as" does not throw.
        /// </summary>
        private T? Lookup<T>(string bundle, string assetPath, bool cacheRequired, string[]? extensions) where T : class
        {
            var path = assetPath.ToLowerInvariant();
            var cached = _assetCache.GetObjectFromCache(path);
            if (cached.Exists()) return cached as T;
            var asset = Bundles?.LoadAsset(bundle, path, cacheRequired, extensions, typeof(EngineObject));
            if (asset is null)
            {
                Log.Error("Can not load asset [" + path + "] from [" + bundle + "]");
                return null;
            }
            if (cacheRequired) _assetCache.SaveAssetToCache(path, asset);
            return asset as T;
        }

        /// <summary>
        /// Reports a type without known extensions through onFailed, where GetAsset logs it and
        /// returns null.
        /// </summary>
        public void GetAssetAsync<T>(string assetBundleName, string assetPath, bool cacheRequired, Action<T?>? onComplete, Action<string>? onFailed) where T : class
        {
            if (contentEmbedded) { StartCoroutine(EmbeddedAsync(assetPath, onComplete, onFailed)); return; }
            if (!typeToString.TryGetValue(typeof(T), out var ext))
            {
                onFailed?.Invoke("No file extension found for type: " + typeof(T).FullName);
                return;
            }
            LookupAsync(assetBundleName, assetPath, cacheRequired, onComplete, onFailed, ext);
        }

        public void GetAssetAsync<T>(string assetBundleName, string assetPath, bool cacheRequired, Action<T?>? onComplete, Action<string>? onFailed, string[] extensions) where T : class
        {
            if (contentEmbedded) { StartCoroutine(EmbeddedAsync(assetPath, onComplete, onFailed)); return; }
            LookupAsync(assetBundleName, assetPath, cacheRequired, onComplete, onFailed, extensions);
        }

        public void GetAssetAsyncWithExtension<T>(string assetBundleName, string assetPath, bool cacheRequired, Action<T?>? onComplete, Action<string>? onFailed) where T : class
        {
            if (contentEmbedded) { StartCoroutine(EmbeddedAsync(assetPath, onComplete, onFailed)); return; }
            LookupAsync(assetBundleName, assetPath, cacheRequired, onComplete, onFailed, null);
        }

        private IEnumerator EmbeddedAsync<T>(string assetPath, Action<T?>? onComplete, Action<string>? onFailed) where T : class
        {
            var op = AppData.LoadAsync<T>(assetPath);
            yield return op;
            if (op.Asset is not null) onComplete?.Invoke(op.Asset);
            else onFailed?.Invoke("Failed to load asset: " + assetPath);
        }

        /// <summary>Asynchronous lookup; with <paramref name="cacheRequired"/> the asset is cached under the lower-cased path.</summary>
        private void LookupAsync<T>(string bundle, string assetPath, bool cacheRequired, Action<T?>? onComplete, Action<string>? onFailed, string[]? extensions) where T : class
        {
            var bundles = Bundles;
            if (bundles is null) { onFailed?.Invoke("Asset Bundle DB is not loaded"); return; }
            var path = assetPath.ToLowerInvariant();
            StartCoroutine(bundles.LoadAssetRoutine(bundle, path, typeof(EngineObject), asset =>
            {
                // Cached before the callback, so a GetAsset for the same path made inside it can
                // hit the cache. onComplete receives null when there is no asset or it is not a T,
                // so callers must check.
                if (cacheRequired && asset is not null) _assetCache.SaveAssetToCache(path, asset);
                onComplete?.Invoke(asset as T);
            }, onFailed, extensions));
        }

        // ---------------------------------------------------------------- bundles

        public void LoadAssetBundle(string assetBundleName)
        {
            if (!contentEmbedded) Bundles?.LoadAssetBundle(assetBundleName);
        }

        public void LoadAssetBundleAsync(string assetBundleName, Action<bool, string>? onComplete)
        {
            if (contentEmbedded) { onComplete?.Invoke(true, "Content Embedded build"); return; }
            var b = Bundles;
            // Also true when there is no manager, since b?. then gives null. Both cases report the
            // same failure, and b is known to be non-null after this block.
            if (b?.GetInfo(assetBundleName) is null)
            {
                onComplete?.Invoke(false, string.Format(CultureInfo.InvariantCulture, "AssetBundle [{0}] not found in asset bundle database", assetBundleName));
                return;
            }
            b.LoadAssetBundleAsync(assetBundleName, onComplete);
        }

        public void ReleaseAssetBundle(string assetBundleName)
        {
            if (!contentEmbedded) Bundles?.ReleaseBundle(assetBundleName);
        }

        public void DownloadAssetBundleAsync(string assetBundleName, Action<string>? onComplete, Action<string, string>? onFail, bool showPopupErrors)
        {
            if (contentEmbedded) { onComplete?.Invoke(assetBundleName); return; }
            // Counts as a large file, so mobile data leads to the prompt. The manager is looked up
            // when the answer comes, which may be long after this call.
            CanDownloadWithPrompt(true,
                () => Bundles?.DownloadAssetBundle(assetBundleName, onComplete, onFail, showPopupErrors),
                () => onFail?.Invoke(assetBundleName, "No Wifi"));
        }

        public void DownloadAssetBundlesAsync(string[] assetBundleNames, Action<string>? onComplete, Action<string, string>? onFail, bool showPopupErrors)
        {
            if (contentEmbedded) { foreach (var n in assetBundleNames) onComplete?.Invoke(n); return; }
            // The answer may come after the caller has changed its array, so the callbacks walk a
            // copy. One prompt covers all the names, and a refusal calls onFail for each.
            var names = assetBundleNames.ToArray();
            CanDownloadWithPrompt(true,
                () => { foreach (var n in names) Bundles?.DownloadAssetBundle(n, onComplete, onFail, showPopupErrors); },
                () => { foreach (var n in names) onFail?.Invoke(n, "No Wifi"); });
        }

        public float GetDownloadProgress(string assetBundleName) => contentEmbedded ? 1f : Bundles?.GetAssetBundleDownloadProgress(assetBundleName) ?? 0f;

        public bool IsAssetBundleAvailable(string assetBundleName) => contentEmbedded || (Bundles?.IsAssetBundleAvailable(assetBundleName) ?? false);

        public bool IsAssetBundleDownloadActiveOrPending(string assetBundleName) => contentEmbedded || (Bundles?.IsAssetBundleDownloadActiveOrPending(assetBundleName) ?? false);

        public long GetSizeOfAssetBundleBytes(string assetBundleName) => Bundles?.GetSizeOfAssetBundleBytes(assetBundleName) ?? 0;

        public long GetTotalAssetBundleSizeBytes() => Bundles?.GetTotalAssetBundleSizeBytes() ?? 0;

        public void ClearCache() => ClearCache(true);

        public void ClearCache(bool releaseAllBundles)
        {
            if (contentEmbedded) return;
            _assetCache.Clear();
            if (releaseAllBundles) Bundles?.ReleaseAllBundles();
        }

        /// <summary>Loads every asset of a bundle into the cache under its path without extension.</summary>
        public void LoadAllAssetsForBundle(string assetBundleName)
        {
            if (contentEmbedded) return;
            var bundle = Bundles?.LoadAssetBundle(assetBundleName);
            if (bundle is null) { Log.Error("Failed to get AssetBundle:" + assetBundleName); return; }
            foreach (var name in bundle.GetAllAssetNames())
            {
                var asset = bundle.LoadAsset(name, typeof(EngineObject));
                if (asset is null) continue;
                int dot = name.LastIndexOf('.');
                // A dot marks an extension only after the last slash. In "ui/icons/star.png" the
                // dot is at 13 and the slash at 8, so the key is "ui/icons/star"; in
                // "ui/v1.2/star" the dot at 5 comes before the slash at 7 and the name stays
                // whole. Lookups that give the path without extension can then find the asset.
                _assetCache.SaveAssetToCache(dot > name.LastIndexOf('/') ? name[..dot] : name, asset);
            }
        }

        /// <summary>
        /// The running video goes first: a retry that its failure callback queues at once is then
        /// cleared with the rest of the queue.
        /// </summary>
        public void ClearAllDownloads()
        {
            ClearCurrentRequest(null);
            ClearDownloadQueue();
            var b = Bundles;
            if (b is null) return;
            b.ClearCurrentRequest(null);
            b.ClearDownloadQueue();
        }

        // ---------------------------------------------------------------- kill switch

        public const double KillSwitchIntervalMinutes = 60;
        public const double KillSwitchDevelopmentIntervalMinutes = 3;

        /// <summary>Time between minimum-version fetches: 3 minutes in a development build, 60 otherwise.</summary>
        public static TimeSpan KillSwitchInterval =>
            TimeSpan.FromMinutes(Application.IsDevelopmentBuild ? KillSwitchDevelopmentIntervalMinutes : KillSwitchIntervalMinutes);
        /// <summary>
        /// Set while a minimum-version request is under way, so one that outlasts the interval is
        /// not joined by a second.
        /// </summary>
        private bool _killSwitchFetching;

        /// <summary>
        /// Called each frame, but fetches only when the interval has passed since the stored time.
        /// With 60 minutes and a fetch at 10:00, a call at 10:59 returns and one at 11:00 fetches.
        /// The time is kept in the settings, so restarting the app does not reset the wait.
        /// </summary>
        public void CheckKillSwitchDownload()
        {
            var text = StoredSettings.GetString(PlayerPrefKeys.KillSwitchDownloadTime, "");
            long packed = 0;
            // Text that is not a number gives 0, which FromBinary turns into DateTime.MinValue; a
            // number outside the DateTime range throws and ends at the same value. Either way a
            // fetch is due now.
            if (text.Length > 0 && !long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out packed)) packed = 0;
            DateTime last;
            try { last = DateTime.FromBinary(packed); }
            catch (ArgumentException) { last = DateTime.MinValue; }
            var now = DateTime.Now;
            if (now - last < KillSwitchInterval || _killSwitchFetching) return;
            // Stored before the fetch, so a failed request also waits out the interval before the
            // next try.
            StoredSettings.SetString(PlayerPrefKeys.KillSwitchDownloadTime, now.ToBinary().ToString(CultureInfo.InvariantCulture));
            StartCoroutine(DownloadKillSwitch());
        }

        public IEnumerator DownloadKillSwitch()
        {
            _killSwitchFetching = true;
            var req = Wumblet.App.Content.Net.ContentTransport.Current.Get(Utility.GetKillSwitchServerURL());
            // The finally block also runs when the enumerator is disposed midway, so the flag does
            // not stay set and block later fetches.
            try
            {
                yield return req;
            }
            finally { _killSwitchFetching = false; }
            // On this exit and on the parse failure below, _killSwitchActive keeps its former
            // value: a failed fetch neither raises nor lifts the switch.
            if (req.Error is not null) { Log.Error("MinVersion Request Failed! " + req.Error); yield break; }
            MinVersion min;
            try { min = VideoManifestFormat.ParseMinVersion(req.Data ?? Array.Empty<byte>()); }
            catch (FormatException e) { Log.Error("MinVersion Request Failed! " + e.Message); yield break; }
            Log.Info(string.Format(CultureInfo.InvariantCulture, "MinVersion [{0}]  - Existing Version [{1}]", min, Application.Version));
            // Set anew from each good answer, so a lower minimum lifts the switch again.
            _killSwitchActive = min.IsAbove(Application.Version);
        }
    }
}
