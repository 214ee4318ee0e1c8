/*
 * Runs the shelf's data from start to refresh. Awake fixes the host and the folders, and Start
 * launches InitialiseRoutine, which seeds and loads the live folder, sets ready, raises
 * BookshelfUpdated and, unless just the built-in shelf may be used, runs Refresh. Refresh fetches
 * changed files through the one downloader, whose error flag and last ETag belong to the latest
 * request and so must be read before the next one. Promote then moves the files, swaps localItems
 * and stores the ETags while TWBookshelfResourcesLock is held; during that time
 * GetBookshelfItemDescriptors returns null.
 */
using System.Globalization;
using System.Collections;
using AssetBundles;
using Tallowick.Configuration.Local;
using Tallowick.Configuration.Remote;
using Tallowick.Core;
using Tallowick.Utils;
using TWBookshelfXml;
using Wumblet.Engine;
using Wumblet.App.Content;
using Wumblet.App.Core;
using Wumblet.App.Startup;

namespace TWBookshelf
{
    /// <summary>
    /// Keeps the cross-sell shelf's data on the device and up to date. At start the shelf is filled from the copies in
    /// the persistent data folder (seeded from the built-in shelf) and is ready; when the device is online and a shelf
    /// host is configured, the ETag of every remote file is asked for, what changed is downloaded into a temporary
    /// folder and then promoted into the live one. New items take effect the next time the shelf is opened.
    /// </summary>
    /// <remarks>
    /// The shelf host is a deployment setting ("CrossSell.Host.Staging" / "CrossSell.Host.Production" of the app
    /// configuration, overridable with --config); "local" or an empty value means the built-in shelf only.
    /// Names from downloaded files are plain names and their folders stay inside the shelf folders; stored ETags change
    /// only once the promotion has finished, and only for files that are in the live folder.
    /// </remarks>
    public sealed class TWBookshelfResourceManager : Behaviour
    {
        public const string _sItemsUrlBundleIdSuffix = "/oltrava/crosssell/items.xml";
        public const string _sResourcesPath = "TWBookshelf/";
        public const string _sProductsFileName = "products.xml";
        public const string _sItemsFileName = "items.xml";
        public const string _sKey_AppStoreControllerEnabled = "Common.Support.AppStoreController.Enabled";
        /// <summary>
        /// Counts passes in all, the first included: Refresh starts up to five passes and gives up
        /// at the check that would begin a sixth.
        /// </summary>
        public const int _maxRetries = 5;

        /// <summary>Folder of the built-in shelf in the app's data.</summary>
        public const string BuiltInDataRoot = "CrossSell/";

        /// <summary>
        /// Both folder names begin and end with a slash, because they are appended to
        /// PersistentDataPath and file names are appended to them without a separator.
        /// </summary>
        public const string LiveFolderName = "/Bookshelf/";
        public const string TempFolderName = "/Bookshelf_TEMP/";
        /// <summary>
        /// An empty stored value means that the live file has no known server version: a usable
        /// server ETag is not empty, so it differs and the file is downloaded.
        /// </summary>
        public const string ItemsETagKey = "bookshelf.items_xml";
        public const string ProductsETagKey = "bookshelf.products_xml";

        public const string KeyHostStaging = "CrossSell.Host.Staging";
        public const string KeyHostProduction = "CrossSell.Host.Production";
        public const string LocalHostValue = "local";
        public const string ObjectName = "TWBookshelf";

        public AssetPresentationOption assetPresentationOption = AssetPresentationOption.Icons;
        public TextureFormatType textureFormat = TextureFormatType.PNG;

        /// <summary>
        /// Set in Awake and possibly raised to true by a bad bundle identifier. Nothing sets it
        /// back, so a device that was offline in Awake gets no refresh from this object.
        /// </summary>
        private bool useLocalItemsOnly;
        private bool ready;
        private string host = "";
        private bool appStoreControllerEnabled = true;
        private string tempPath = "";
        private string livePath = "";
        private string itemsUrl = "";
        /// <summary>
        /// The starting value also picks which built-in configuration InitialiseRoutine reads; that
        /// file then names the store used for the items.
        /// </summary>
        private ActiveStore activeStore = ActiveStore.GooglePlay;
        private TWBookshelfResourceDownloader? downloader;
        /// <summary>
        /// Filled by LoadItems at start and replaced as a whole by Promote. Callers get array
        /// copies, so a swap does not change an array handed out before.
        /// </summary>
        private List<BookshelfItemDesc> localItems = new();
        private IRemoteConfig? remoteConfig;
        private bool refreshing;

        public static TWBookshelfResourceManager? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }
        /// <summary>The instance kept by <paramref name="context"/> (an object's own app).</summary>
        public static TWBookshelfResourceManager? In(Wumblet.App.Core.AppRuntimeContext context) => InstanceSlot.In(context);
        private static readonly AppSlot<TWBookshelfResourceManager?> InstanceSlot = new(default(TWBookshelfResourceManager?)!);

        /// <summary>Raised once, when the local items are loaded.</summary>
        public event Action? BookshelfUpdated;

        public bool IsReady => ready;
        public AssetPresentationOption AssetPresentationOptions { get => assetPresentationOption; set => assetPresentationOption = value; }
        public TextureFormatType TextureFormatType { get => textureFormat; set => textureFormat = value; }
        public bool IsAppStoreControllerEnabled => appStoreControllerEnabled;
        public ActiveStore ActiveStore => activeStore;
        public string LiveFolder => livePath;
        public string TempFolder => tempPath;
        public string ItemsUrl => itemsUrl;
        public string HostUrl => host;
        public bool UsesLocalItemsOnly => useLocalItemsOnly;

        /// <summary>True while the background refresh runs.</summary>
        public bool IsRefreshing => refreshing;

        /// <summary>Raised when the background refresh ended (whether or not anything changed).</summary>
        public event Action? RefreshFinished;

        /// <summary>The built-in data path of a shelf resource ("TWBookshelf/…" inside the built-in shelf).</summary>
        public static string BuiltInPath(string path) => BuiltInDataRoot + _sResourcesPath + path;

        /// <summary>
        /// Makes the persistent shelf object with the device-details initializer, the manager and its downloader.
        /// </summary>
        public static TWBookshelfResourceManager CreatePersistent(AssetPresentationOption presentation = AssetPresentationOption.Icons,
            TextureFormatType format = TextureFormatType.PNG)
        {
            // A second call hands back the existing manager unchanged, and its presentation and
            // format arguments have no effect.
            if (Instance.Exists()) return Instance;
            var go = new GameObject(ObjectName);
            KeepAcrossScenes(go);
            // Added first because picture names need the device details; while no implementation
            // is set, the helper logs an error and falls back to the default locale and size x32.
            go.AddComponent<DeviceDetailsInitializer>();
            var manager = go.AddComponent<TWBookshelfResourceManager>();
            manager.assetPresentationOption = presentation;
            manager.textureFormat = format;
            go.AddComponent<TWBookshelfResourceDownloader>();
            return manager;
        }

        protected override void Awake()
        {
            base.Awake();
            Instance = this;
            ready = false;
            host = GetBookShelfHostUrl();
            useLocalItemsOnly = Application.InternetReachability == NetworkReachability.Offline || host.Length == 0;
            livePath = Application.PersistentDataPath + LiveFolderName;
            tempPath = Application.PersistentDataPath + TempFolderName;
            try
            {
                Directory.CreateDirectory(livePath);
                Directory.CreateDirectory(tempPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Exception(e);
            }
        }

        protected override void Start()
        {
            if (ServiceContainer.HasService<IRemoteConfig>() && ServiceContainer.GetService<IRemoteConfig>() is { } config)
            {
                remoteConfig = config;
                config.RemoteConfigUpdatedEvent += OnRemoteConfigUpdated;
            }
            // The refresh routines use this field without a null check, so it is set before the
            // coroutine starts. Adding one here covers a manager that was put on an object without
            // CreatePersistent.
            downloader = GetComponent<TWBookshelfResourceDownloader>() ?? AddComponent<TWBookshelfResourceDownloader>();
            StartCoroutine(InitialiseRoutine());
        }

        /// <summary>
        /// Undoes Start's subscription and gives up the lock, which could otherwise stay with a
        /// destroyed manager if it went during a promotion. Instance is cleared when it still
        /// points here; a newer manager that took the slot in its own Awake keeps it.
        /// </summary>
        protected override void OnDestroy()
        {
            base.OnDestroy();
            if (remoteConfig is not null) remoteConfig.RemoteConfigUpdatedEvent -= OnRemoteConfigUpdated;
            remoteConfig = null;
            TWBookshelfResourcesLock.ReleaseLock(this);
            if (ReferenceEquals(Instance, this)) Instance = null;
        }

        /// <summary>
        /// Without the key the result is true; an explicit false is what turns the controller off.
        /// Until the first update event the field keeps its initial true.
        /// </summary>
        private void OnRemoteConfigUpdated(IRemoteConfig config) =>
            appStoreControllerEnabled = !config.TryGetValue<bool>(_sKey_AppStoreControllerEnabled, out var enabled) || enabled;

        /// <summary>The shelf host for the deployment target, ending in "/"; "" for the built-in shelf only.</summary>
        private static string GetBookShelfHostUrl()
        {
            var config = ServiceContainer.HasService<IConfigurationService>() ? ServiceContainer.GetService<IConfigurationService>() : null;
            // The comparison is exact: every target other than "staging" reads the production key.
            bool staging = (config?.DeploymentTarget ?? Utility.DeploymentTarget) == "staging";
            if (staging) Log.Warning("TWBookshelfManager::GetBookShelfHostUrl - This build is poiting to a staging environment!");
            else Log.Warning("TWBookshelfManager::GetBookShelfHostUrl - This build is poiting to a production environment!");
            var value = ContentSettings.Get(staging ? KeyHostStaging : KeyHostProduction, LocalHostValue).Trim();
            if (value.Length == 0 || value == LocalHostValue)
            {
                Log.Info("TWBookshelfManager::GetBookShelfHostUrl - no shelf host is configured; the built-in shelf is used");
                return "";
            }
            // A relative address or another scheme is refused here, before the text becomes the
            // start of the request addresses.
            if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "TWBookshelfManager::GetBookShelfHostUrl - the shelf host '{0}' is not an http or https address; the built-in shelf is used", value));
                return "";
            }
            // The slash is needed because itemsUrl and ProductsBaseUrl append to the host
            // directly.
            return value.EndsWith('/') ? value : value + "/";
        }

        // ---- readers ----

        /// <summary>A copy of the local items; null before they are loaded, and null while the manager holds the lock.</summary>
        public BookshelfItemDesc[]? GetBookshelfItemDescriptors()
        {
            if (!ready)
            {
                Log.Warning("TWBookshelfResourceManager is not ready.");
                return null;
            }
            // Promotion moves files and swaps the list across several yields, so readers are
            // turned away until the lock is released; they get null and can ask again.
            if (TWBookshelfResourcesLock.IsLockOwnedBy(this))
            {
                Log.Error("The boookshelf resources are currently locked!");
                return null;
            }
            return localItems.ToArray();
        }

        /// <summary>The item's picture: the downloaded file (current locale, else the default), else the built-in one with its fallbacks.</summary>
        public TWBookshelfTextureRequest LoadItemTextureAsync(BookshelfItemDesc item)
        {
            var folder = TWBookshelfHelper.ProductFolder(livePath, item.product);
            var size = TWBookshelfHelper.GetCurrentResolution();
            var locale = TWBookshelfHelper.GetCurrentLocale();
            if (folder is not null)
            {
                var file = folder + TWBookshelfHelper.GetItemTextureFileName(item.type, size, locale, textureFormat);
                var defaultFile = folder + TWBookshelfHelper.GetItemTextureFileName(item.type, size, Locale.DefaultLocale, textureFormat);
                // Checked here because the disk request cannot fall back to the built-in picture.
                // Once one of the files exists, the request prefers the first and reads the
                // default otherwise.
                if (File.Exists(file) || File.Exists(defaultFile)) return new TWBookshelfDiskTextureRequest(file, defaultFile);
            }
            return new TWBookshelfTextureResourceRequestWithFallback(
                TWBookshelfHelper.GetItemResourcePath(item.product, item.type, locale),
                TWBookshelfHelper.GetItemResourcePath(item.product, item.type, Locale.DefaultLocale),
                size);
        }

        /// <summary>The item's icon: the downloaded file, else the built-in icon at the current size.</summary>
        public TWBookshelfTextureRequest LoadIconTextureAsync(BookshelfItemDesc item)
        {
            var folder = TWBookshelfHelper.ProductFolder(livePath, item.product);
            var size = TWBookshelfHelper.GetCurrentResolution();
            if (folder is not null)
            {
                var file = folder + TWBookshelfHelper.GetIconTextureFileName(size, textureFormat);
                if (File.Exists(file)) return new TWBookshelfDiskTextureRequest(file);
            }
            return new TWBookshelfTextureResourceRequest(TWBookshelfHelper.GetIconResourcePath(item.product, size));
        }

        // ---- initialisation ----

        private IEnumerator InitialiseRoutine()
        {
            // activeStore still has its starting value GooglePlay here, so the path ends in
            // "GooglePlay/config"; the configuration may then change the store for all that
            // follows.
            var configLoad = AppData.LoadAsync<byte[]>(BuiltInPath(activeStore + "/config"));
            yield return configLoad;
            var config = TWBookshelfXmlParser.DeserialezeXML<ConfigXml>(configLoad.Asset);
            activeStore = config.activeStore;
            // The identifier becomes part of the items address, so its form is checked before use.
            // A bad one stops the refresh but not the local shelf.
            if (!IsBundleIdentifier(config.bundleID))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "TWBookshelfResourceManager - the built-in shelf configuration names no usable bundle identifier ('{0}'); only the built-in shelf is used", config.bundleID));
                useLocalItemsOnly = true;
            }
            // Bundle "a.b" on the target "staging" gives the host followed by
            // "a.b.staging/oltrava/crosssell/items.xml". With no host the text is incomplete, but
            // then useLocalItemsOnly keeps it from being requested.
            itemsUrl = host + config.bundleID + "." + Utility.DeploymentTarget + _sItemsUrlBundleIdSuffix;
            Log.Info("TWBookshelfResourceManager - items url " + itemsUrl);

            localItems = new List<BookshelfItemDesc>();
            yield return SeedLiveFolder(force: false);
            yield return LoadItems(livePath + _sItemsFileName, livePath + _sProductsFileName, localItems);
            if (localItems.Count == 0)
            {
                yield return SeedLiveFolder(force: true);
                yield return LoadItems(livePath + _sItemsFileName, livePath + _sProductsFileName, localItems);
                if (localItems.Count == 0) Log.Error("Configuration error in default bookshelf!");
            }
            // Set before the event, so that a handler can call GetBookshelfItemDescriptors at
            // once. A handler that throws is logged and does not stop the refresh.
            ready = true;
            try { BookshelfUpdated?.Invoke(); }
            catch (Exception e) { Log.Exception(e); }

            if (useLocalItemsOnly) yield break;
            Log.Info("Getting remote items.");
            refreshing = true;
            try
            {
                yield return Refresh();
            }
            finally
            {
                refreshing = false;
            }
            // Follows each way Refresh can finish: retries used up, no valid items, or a
            // promotion. A start with useLocalItemsOnly leaves earlier and does not raise the
            // event.
            try { RefreshFinished?.Invoke(); }
            catch (Exception e) { Log.Exception(e); }
        }

        /// <summary>
        /// Each piece between dots is tested, so "a.b-1" passes while "a..b" fails on its empty
        /// middle piece.
        /// </summary>
        private static bool IsBundleIdentifier(string? id) =>
            !string.IsNullOrEmpty(id) && id.Split('.').All(TWBookshelfHelper.IsPlainName);

        /// <summary>Writes the built-in items and products files into the live folder (missing ones, or both when forced); their ETags become "".</summary>
        private IEnumerator SeedLiveFolder(bool force)
        {
            foreach (var (file, resource, key) in new[] { (_sItemsFileName, "items", ItemsETagKey), (_sProductsFileName, "products", ProductsETagKey) })
            {
                var path = livePath + file;
                // When forced, the old file goes first, so a damaged one is not left in place if
                // the built-in copy gives no bytes.
                if (force) yield return ThreadWrapper.CreateThread(() => { if (File.Exists(path)) File.Delete(path); });
                else if (File.Exists(path)) continue;
                var load = AppData.LoadAsync<byte[]>(BuiltInPath(resource));
                yield return load;
                if (load.Asset is { } bytes) yield return ThreadWrapper.CreateThread(() => AtomicFile.WriteAllBytes(path, bytes));
                // Clearing the tag makes the next refresh download the file, since the seeded copy
                // did not come from the server.
                StoredSettings.SetString(key, "");
            }
        }

        /// <summary>Parses both files on worker threads and fills <paramref name="list"/>; a file that gives no array leaves it unchanged.</summary>
        private IEnumerator LoadItems(string itemsPath, string productsPath, List<BookshelfItemDesc> list)
        {
            // The worker threads assign these locals, and the coroutine reads them after each
            // yield has waited for its thread. The two files are parsed one after the other.
            ItemsXml? items = null;
            ProductsXml? products = null;
            yield return ThreadWrapper.CreateThread(() => items = TWBookshelfXmlParser.DeserialiseXml<ItemsXml>(itemsPath));
            yield return ThreadWrapper.CreateThread(() => products = TWBookshelfXmlParser.DeserialiseXml<ProductsXml>(productsPath));
            // With either file unusable the list stays as passed in; the callers here pass an
            // empty list and take a count of 0 as the failure.
            if (items?.items is null || products?.products is null) yield break;
            FillItems(items.items, products.products, activeStore, list);
        }

        /// <summary>
        /// The shelf's entries: the items in file order whose product has a live store page for the active store.
        /// False (and <paramref name="list"/> unchanged) when the products file names a product twice.
        /// </summary>
        public static bool FillItems(ItemElement[] items, Product[] products, ActiveStore store, List<BookshelfItemDesc> list)
        {
            var map = new Dictionary<string, (string identifier, string urlScheme, string storeUrl, string campaign)>(StringComparer.Ordinal);
            foreach (var product in products)
            {
                var name = product?.name;
                if (string.IsNullOrEmpty(name)) continue;
                if (!TWBookshelfHelper.IsPlainName(name))
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "TWBookshelfResourceManager - the product name '{0}' is not a plain name; the product is left out", Printable(name)));
                    continue;
                }
                bool google = store == ActiveStore.GooglePlay;
                var url = google ? product!.storeUrls?.googlePlay : product!.storeUrls?.amazon;
                // This comes before the duplicate check, so two entries with one name clash when
                // both have a live page for the store. A product that is not live there is dropped
                // without a message.
                if (url is null || !url.isLive) continue;
                var id = google ? product.identifiers?.googlePlay?.identifier : product.identifiers?.amazon?.identifier;
                var scheme = google ? product.schemes?.googlePlay?.scheme : product.schemes?.amazon?.scheme;
                var campaign = google ? product.campaigns?.googlePlay?.campaign : product.campaigns?.amazon?.campaign;
                if (!map.TryAdd(name, (id ?? "", scheme ?? "", url.url ?? "", campaign ?? "")))
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "TWBookshelfResourceManager - the products file names '{0}' twice; its items are not used", name));
                    // Nothing was added yet, so the list is unchanged. LoadItems ignores the
                    // result, and its caller sees an empty list.
                    return false;
                }
            }
            var result = new List<BookshelfItemDesc>();
            foreach (var item in items)
            {
                // A product may appear in several items. With A live and B not, the items A, B, A
                // give the two entries A and A, in that order.
                if (item?.Product is not { } product || !map.TryGetValue(product, out var p)) continue;
                result.Add(new BookshelfItemDesc(p.identifier, product, p.campaign, p.storeUrl, p.urlScheme, item.type, item.promo));
            }
            list.AddRange(result);
            return true;
        }

        private static string Printable(string name) => name.Length > 48 ? name[..48] + "…" : name.Replace('\n', ' ').Replace('\r', ' ');

        // ---- the refresh ----

        private IEnumerator Refresh()
        {
            var d = downloader!;
            int attempts = 0;
            // Each continue starts a whole new pass, with the temporary folder emptied again; the
            // other ways out of the loop end the refresh.
            while (true)
            {
                if (attempts >= _maxRetries)
                {
                    Log.Warning("Reached download retry limit, using local bookshelf items.");
                    yield break;
                }
                attempts++;

                // Copies left by an earlier, unfinished refresh are never promoted.
                var temp = tempPath;
                // The emptied folder also gives the File.Exists tests on itemsTemp and
                // productsTemp their meaning: a file there was downloaded in this pass, and its
                // absence means that the ETag matched.
                yield return ThreadWrapper.CreateThread(() =>
                {
                    TWBookshelfHelper.DeleteDir(temp);
                    Directory.CreateDirectory(temp);
                });

                var productsUrl = ProductsBaseUrl() + _sProductsFileName;
                var productsTemp = tempPath + _sProductsFileName;
                var itemsTemp = tempPath + _sItemsFileName;
                Log.Info(string.Format(CultureInfo.InvariantCulture, "TWBookshelfResourceManager::GetRemoteChanges - source url {0}, dest url {1}", productsUrl, productsTemp));

                yield return ConditionalDownload(itemsUrl, itemsTemp, StoredSettings.GetString(ItemsETagKey, ""));
                // Taken now because the next request overwrites LastETagRequested. The download
                // itself leaves it alone, so this is the answer to the HEAD request.
                var remoteItemsETag = d.LastETagRequested;
                if (d.WasDownloadError) continue;

                yield return ConditionalDownload(productsUrl, productsTemp, StoredSettings.GetString(ProductsETagKey, ""));
                var remoteProductsETag = d.LastETagRequested;
                if (d.WasDownloadError) continue;

                var remoteItems = new List<BookshelfItemDesc>();
                // An unchanged file is read from the live folder: when just the products changed,
                // the live items are paired with the products in the temporary folder.
                yield return LoadItems(File.Exists(itemsTemp) ? itemsTemp : livePath + _sItemsFileName,
                    File.Exists(productsTemp) ? productsTemp : livePath + _sProductsFileName, remoteItems);
                // Ends without a retry; the live files, the stored ETags and localItems stay as
                // they are.
                if (remoteItems.Count == 0)
                {
                    Log.Error("Remote items xml has no valid products!");
                    yield break;
                }

                var remoteETags = new (string itemETag, string iconETag)[remoteItems.Count];
                // Default tuples would hold null although the type promises strings; entries that
                // DownloadPictures skips keep these empty ones.
                for (int i = 0; i < remoteETags.Length; i++) remoteETags[i] = ("", "");
                // A picture that fails does not end the pass: its item stays on the shelf with
                // empty tags, and loading falls back to an older downloaded picture or to the
                // built-in ones.
                yield return DownloadPictures(remoteItems, remoteETags);
                Log.Info("New bookshelf items finished downloading.");

                while (!TWBookshelfResourcesLock.RequestLock(this)) yield return null;
                // Just the promotion runs under the lock. The downloads before it go to the
                // temporary folder, so readers keep working meanwhile. The finally gives the lock
                // back if the promotion breaks off.
                try
                {
                    yield return Promote(remoteItems, remoteETags, remoteItemsETag, remoteProductsETag);
                }
                finally
                {
                    TWBookshelfResourcesLock.ReleaseLock(this);
                }
                yield break;
            }
        }

        /// <summary>
        /// Holds no bundle identifier, unlike itemsUrl: the target "staging" gives the host
        /// followed by "global.staging/oltrava/products/".
        /// </summary>
        private string ProductsBaseUrl() => host + "global." + Utility.DeploymentTarget + "/oltrava/products/";

        /// <summary>HEAD, then GET only when the ETag differs from <paramref name="oldETag"/>.</summary>
        private IEnumerator ConditionalDownload(string url, string destination, string oldETag)
        {
            var d = downloader!;
            // RequestETag sets the busy flag before it returns, so the wait below cannot end ahead
            // of the request.
            d.RequestETag(url);
            while (d.IsDownloaderBusy) yield return null;
            // With an empty old tag the two differ and the download goes ahead. On an early end
            // the caller tells the two cases apart by WasDownloadError.
            if (d.WasDownloadError || d.LastETagRequested == oldETag) yield break;
            d.StartDownload(url, destination);
            while (d.IsDownloaderBusy) yield return null;
        }

        private IEnumerator RequestETag(string url)
        {
            var d = downloader!;
            d.RequestETag(url);
            while (d.IsDownloaderBusy) yield return null;
        }

        private IEnumerator Download(string url, string destination)
        {
            var d = downloader!;
            d.StartDownload(url, destination);
            while (d.IsDownloaderBusy) yield return null;
        }

        private IEnumerator DownloadPictures(List<BookshelfItemDesc> items, (string itemETag, string iconETag)[] remoteETags)
        {
            var d = downloader!;
            var baseUrl = ProductsBaseUrl();
            var size = TWBookshelfHelper.GetCurrentResolution();
            var locale = TWBookshelfHelper.GetCurrentLocale();
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                var live = TWBookshelfHelper.ProductFolder(livePath, item.product);
                var temp = TWBookshelfHelper.ProductFolder(tempPath, item.product);
                if (live is null || temp is null) continue; // names were checked at load; never leave the shelf folders
                string localItemETag = "", remoteItemETag = "", localIconETag = "", remoteIconETag = "";
                bool failed = false;

                if (assetPresentationOption.UsesIcons())
                {
                    var iconFile = TWBookshelfHelper.GetIconTextureFileName(size, textureFormat);
                    var iconUrl = baseUrl + item.product + "/" + iconFile;
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "TWBookshelfResourceManager::DownloadRemoteContent - Item Icon source url {0}", iconUrl));
                    localIconETag = StoredSettings.GetString(IconETagKey(item.product), "");
                    yield return RequestETag(iconUrl);
                    if (d.WasDownloadError)
                    {
                        Log.Error("Could not download icon for item " + item.product);
                        failed = true;
                    }
                    else
                    {
                        remoteIconETag = d.LastETagRequested;
                        // An equal tag is not enough: the key of the stored tag names neither size
                        // nor format, so a new size or a deleted file must be caught by looking
                        // for the file itself.
                        if (remoteIconETag != localIconETag || !File.Exists(live + iconFile))
                        {
                            Directory.CreateDirectory(temp);
                            yield return Download(iconUrl, temp + iconFile);
                            if (d.WasDownloadError)
                            {
                                Log.Error("Could not download icon for item " + item.product);
                                failed = true;
                            }
                            else Log.Info(item.product + " icon downloaded.");
                        }
                        else Log.Info("Skipping " + item.product + " icon, already up to date.");
                    }
                }

                if (!failed && assetPresentationOption.UsesItemPictures())
                {
                    var typeName = item.type.ToString();
                    var pictureFile = TWBookshelfHelper.GetItemTextureFileName(item.type, size, locale, textureFormat);
                    var pictureUrl = baseUrl + item.product + "/" + pictureFile;
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "TWBookshelfResourceManager::DownloadRemoteContent - Item source url {0}", pictureUrl));
                    localItemETag = StoredSettings.GetString(ItemETagKey(item.product, item.type), "");
                    yield return RequestETag(pictureUrl);
                    if (d.WasDownloadError)
                    {
                        Log.Warning(string.Format(CultureInfo.InvariantCulture, "TWBookshelfResourceManager::DownloadRemoteContent - no {0} picture of {1} for the locale {2}; the default locale is used",
                            typeName, item.product, locale));
                        pictureFile = TWBookshelfHelper.GetItemTextureFileName(item.type, size, Locale.DefaultLocale, textureFormat);
                        pictureUrl = baseUrl + item.product + "/" + pictureFile;
                        Log.Info(string.Format(CultureInfo.InvariantCulture, "TWBookshelfResourceManager::DownloadRemoteContent - Item source url {0}", pictureUrl));
                        yield return RequestETag(pictureUrl);
                    }
                    // Judges the last request made: the one for the device's locale if that
                    // worked, otherwise the one for the default locale, whose file name
                    // pictureFile then holds.
                    if (d.WasDownloadError)
                    {
                        Log.Error(string.Format(CultureInfo.InvariantCulture, "Could not download the {0} picture for item {1}", typeName, item.product));
                        failed = true;
                    }
                    else
                    {
                        remoteItemETag = d.LastETagRequested;
                        // The key of the tag has no locale in it, so when the locale changes, the
                        // test for the file under its new name still leads to a download.
                        if (remoteItemETag == localItemETag && File.Exists(live + pictureFile))
                            Log.Info("Skipping " + item.product + " " + typeName + ", already up to date.");
                        else
                        {
                            Directory.CreateDirectory(temp);
                            yield return Download(pictureUrl, temp + pictureFile);
                            if (d.WasDownloadError)
                            {
                                Log.Error(string.Format(CultureInfo.InvariantCulture, "Could not download the {0} picture for item {1}", typeName, item.product));
                                failed = true;
                            }
                            else Log.Info(item.product + " " + typeName + " downloaded.");
                        }
                    }
                }

                // Empty tags make Promote store none for the item, so its old tags stay and the
                // next refresh compares against them. With icons alone in use and the server tag
                // "b", the pair is ("", "b").
                remoteETags[i] = failed ? ("", "") : (
                    remoteItemETag.Length > 0 ? remoteItemETag : localItemETag,
                    remoteIconETag.Length > 0 ? remoteIconETag : localIconETag);
            }
        }

        /// <summary>
        /// Moves the downloads into the live folder (file work on worker threads), replaces the local list, and only then
        /// stores the ETags: each picture's only when its file is in the live folder, each shelf file's only when it
        /// was moved (or had not changed).
        /// </summary>
        private IEnumerator Promote(List<BookshelfItemDesc> items, (string itemETag, string iconETag)[] etags, string itemsETag, string productsETag)
        {
            var size = TWBookshelfHelper.GetCurrentResolution();
            var locale = TWBookshelfHelper.GetCurrentLocale();
            var format = textureFormat;
            var iconFile = TWBookshelfHelper.GetIconTextureFileName(size, format);
            // Collected here and written at the end. If the promotion breaks off, the old tags
            // remain and the files are fetched again, rather than a new tag standing for a file
            // that did not arrive.
            var pending = new List<(string key, string value)>();
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                var dst = TWBookshelfHelper.ProductFolder(livePath, item.product);
                var src = TWBookshelfHelper.ProductFolder(tempPath, item.product);
                if (dst is null || src is null) continue;
                var pictureFile = TWBookshelfHelper.GetItemTextureFileName(item.type, size, locale, format);
                var defaultPictureFile = TWBookshelfHelper.GetItemTextureFileName(item.type, size, Locale.DefaultLocale, format);
                bool pictureLive = false, iconLive = false;
                bool usesPictures = assetPresentationOption.UsesItemPictures(), usesIcons = assetPresentationOption.UsesIcons();
                yield return ThreadWrapper.CreateThread(() =>
                {
                    // Takes the file in the device's locale if it was downloaded, else the default
                    // one; with neither in the temporary folder it moves nothing and logs nothing.
                    if (usesPictures) TWBookshelfHelper.MoveFile(pictureFile, defaultPictureFile, src, dst);
                    // The icon may be absent because it was up to date, or because the item is of
                    // type Icon and the line above has moved this same file already, so a missing
                    // source is no error here.
                    TWBookshelfHelper.MoveFileIfExists(src + iconFile, dst + iconFile, dst);
                    // Looks at the live folder and not at the move's result, because a picture
                    // that was up to date was not downloaded and yet is live.
                    pictureLive = File.Exists(dst + pictureFile) || File.Exists(dst + defaultPictureFile);
                    iconLive = File.Exists(dst + iconFile);
                });
                var (itemETag, iconETag) = etags[i];
                if (usesPictures && pictureLive && itemETag.Length > 0) pending.Add((ItemETagKey(item.product, item.type), itemETag));
                if (usesIcons && iconLive && iconETag.Length > 0) pending.Add((IconETagKey(item.product), iconETag));
            }

            var itemsTemp = tempPath + _sItemsFileName;
            var productsTemp = tempPath + _sProductsFileName;
            var live = livePath;
            bool itemsOk = false, productsOk = false;
            yield return ThreadWrapper.CreateThread(() =>
            {
                itemsOk = !File.Exists(itemsTemp) || TWBookshelfHelper.MoveFileIfExists(itemsTemp, live + _sItemsFileName, live);
                productsOk = !File.Exists(productsTemp) || TWBookshelfHelper.MoveFileIfExists(productsTemp, live + _sProductsFileName, live);
            });
            localItems = items;

            foreach (var item in items)
            {
                // Clears what the moves may have left in the product folders. The temporary folder
                // itself stays and is emptied at the next pass of a refresh.
                var src = TWBookshelfHelper.ProductFolder(tempPath, item.product);
                if (src is not null) yield return ThreadWrapper.CreateThread(() => TWBookshelfHelper.DeleteDir(src));
            }

            foreach (var (key, value) in pending) StoredSettings.SetString(key, value);
            // Each shelf file is judged alone: if the products file could not be moved, the items
            // tag is still stored, and the products file is compared against its old tag next
            // time.
            if (itemsOk && itemsETag.Length > 0) StoredSettings.SetString(ItemsETagKey, itemsETag);
            if (productsOk && productsETag.Length > 0) StoredSettings.SetString(ProductsETagKey, productsETag);
            StoredSettings.Save();
            Log.Info("Bookshelf updated!");
        }

        /// <summary>
        /// One icon tag per product, whatever the item's type, so several items of a product share
        /// it.
        /// </summary>
        public static string IconETagKey(string product) => "bookshelf." + product + ".icon.etag";

        /// <summary>
        /// Uses the type's name, so one product keeps a tag per type: "bookshelf.abc.Brick.etag"
        /// beside "bookshelf.abc.Book.etag".
        /// </summary>
        public static string ItemETagKey(string product, TextureType type) => "bookshelf." + product + "." + type + ".etag";
    }
}
