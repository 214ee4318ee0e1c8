/*
 * Reads a list of new content from an XML resource and shows it as tiles that download their
 * content and then open a scene. VelkNewsContentService parses the resource into NewsContentItem
 * values, and NewsContentPanelCentre turns each one that has a template into a ContentItemView
 * paired with a ContentDownloadData. Call SetNewsContent before ShowView, because it resolves the
 * services and starts the tile build that the download code depends on. Downloads report back
 * through two shared callbacks, while TileProgress coroutines poll the progress frame by frame.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Xml;
using System.Xml.Linq;
using AssetBundles;
using Tallowick.Core;
using Tallowick.Inputs;
using Tallowick.Localisation;
using Tallowick.UI;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Wumblet.App.Content;
using Wumblet.App.Content.Addressables;
using Wumblet.Engine;

namespace Velk.Core.News
{
    /// <summary>
    /// BuildItem parses these names from the XML and BuildTiles picks a template by them. None has
    /// no template, so such an item is logged and left out. Videos are downloaded by file name, the
    /// other kinds by bundle or label.
    /// </summary>
    public enum NewsContentCategory { None = 0, Book = 1, Template = 2, Activity = 3, Video = 4, Jigsaw = 5 }

    /// <summary>
    /// Chooses the overlay picture of a book tile; None leaves the overlay as the template has it.
    /// </summary>
    public enum BookCategory { None = 0, LearnAboutTheWorld = 1, LearnToRead = 2 }

    /// <summary>One item of what is new.</summary>
    public struct NewsContentItem
    {
        public string ContentName;
        /// <summary>
        /// Maps a locale identifier to a picture path; null when the element is missing from the
        /// XML.
        /// </summary>
        public Dictionary<string, string>? CoverImageSources;
        public Dictionary<string, string>? ThumbImageSources;
        /// <summary>
        /// Copies of this struct share one queue, so readers must not drain it: BuildTiles takes a
        /// snapshot with ToArray, and a second build needs the names again.
        /// </summary>
        public Queue<string>? RequiredAssetBundles;
        /// <summary>
        /// True makes the panel treat the required names as addressable labels, false as bundles of
        /// the asset manager.
        /// </summary>
        public bool ContentInAddressables;
        public NewsContentCategory ContentCategory;
        public BookCategory BookCategory;
        public string ContentScene;
        public string VideoFileName;
        public DateTime DateAdded;

        public override readonly string ToString() => ContentName;
    }

    public interface INewsContentService
    {
        /// <summary>
        /// The callback may run before this call returns, namely when the list is already loaded.
        /// </summary>
        void LoadXMLData(Action<List<NewsContentItem>>? OnResourcesLoadCallback);
        string ResourcesPath { get; }
        bool IsXMLDataLoaded { get; }
        List<NewsContentItem> NewsContentList { get; }
    }

    /// <summary>Reads the news data file ("WhatsNewData/WhatsNew") once and hands its items to the news centre.</summary>
    public sealed class VelkNewsContentService : Velk.Core.Singleton<VelkNewsContentService>, INewsContentService
    {
        /// <summary>
        /// These constants are the element names looked up in the XML, so a changed value must
        /// match the data as well.
        /// </summary>
        public const string contentRoot = "NewContentItem";
        public const string contentName = "ContentName";
        public const string contentCategory = "ContentCategory";
        public const string bookCategory = "BookCategory";
        public const string contentScene = "ContentScene";
        public const string contentVideoFileName = "VideoFileName";
        public const string contentDateAdded = "DateAdded";
        public const string contentInAddressables = "ContentInAddressables";
        public const string contentImageSource = "CoverImageSources";
        /// <summary>
        /// Singular here, although the field it fills is ThumbImageSources.
        /// </summary>
        public const string contentThumbSource = "ThumbImageSource";
        public const string contentLocale = "Locale";
        public const string contentRequiredBundles = "RequiredAssetBundles";
        public const string contentAssetBundleName = "AssetBundleName";

        /// <summary>
        /// Keeps a second request from starting another LoadRoutine, which would add the items to
        /// the list twice.
        /// </summary>
        private bool isLoading;
        private Action<List<NewsContentItem>>? OnResourcesLoadCallback;
        private XDocument? loadedXMLDocument;

        public string ResourcesPath { get; set; } = "WhatsNewData/WhatsNew";
        /// <summary>
        /// Means that the load attempt has ended, not that it succeeded: a missing or unreadable
        /// resource sets it too, with an empty or partial list.
        /// </summary>
        public bool IsXMLDataLoaded { get; private set; }
        public List<NewsContentItem> NewsContentList { get; private set; } = new();

        protected override void OnInitialize()
        {
            base.OnInitialize();
            NewsContentList = new List<NewsContentItem>();
        }

        /// <summary>Loads the file (once per run) and calls back with the list; a second request while loading replaces the callback.</summary>
        public void LoadXMLData(Action<List<NewsContentItem>>? callback)
        {
            // Stored before the checks, so a running load and an already loaded list both answer
            // the newest callback.
            OnResourcesLoadCallback = callback;
            if (isLoading) { Log.Warning("Content is already being loaded"); return; }
            if (IsXMLDataLoaded) { OnResourcesLoadCallback?.Invoke(NewsContentList); return; }
            isLoading = true;
            StartCoroutine(LoadRoutine());
        }

        private IEnumerator LoadRoutine()
        {
            // The wait stands outside the try below because C# does not allow yield return inside
            // a try block that has a catch.
            var op = AppData.LoadAsync<string>(ResourcesPath);
            while (!op.IsDone) yield return null;
            if (op.Asset is not null)
            {
                // Malformed XML raises XmlException, an unknown enum name ArgumentException and a
                // bad boolean FormatException. Each is logged and ends the parse, but items added
                // before it stay in the list.
                try
                {
                    loadedXMLDocument = XDocument.Parse(op.Asset);
                    BuildXMLData(loadedXMLDocument);
                }
                catch (Exception e) when (e is XmlException or ArgumentException or FormatException)
                {
                    Log.Error("VelkNewsContentService::LoadXMLData - the news file cannot be read: " + e.Message);
                }
            }
            // Both flags change before the callback runs, so a callback that calls LoadXMLData
            // again gets the list at once instead of the loading warning.
            isLoading = false;
            IsXMLDataLoaded = true;
            OnResourcesLoadCallback?.Invoke(NewsContentList);
        }

        /// <summary>
        /// Appends in document order without clearing the list, so a second call with the same
        /// document would double the items. The order matters, because the first item's pictures
        /// can become the panel cover.
        /// </summary>
        public void BuildXMLData(XDocument doc)
        {
            foreach (var el in doc.Descendants(contentRoot)) NewsContentList.Add(BuildItem(el));
        }

        internal static NewsContentItem BuildItem(XElement el)
        {
            // A missing element reads as empty text. The name, scene and video file accept that,
            // but Enum.Parse and bool.Parse throw on it, so both categories and the addressables
            // flag are required.
            string Text(string n) => el.Element(n)?.Value ?? "";
            var item = new NewsContentItem
            {
                ContentName = Text(contentName),
                ContentCategory = Enum.Parse<NewsContentCategory>(Text(contentCategory)),
                BookCategory = Enum.Parse<BookCategory>(Text(bookCategory)),
                ContentScene = Text(contentScene),
                VideoFileName = Text(contentVideoFileName),
            };
            // An unreadable date does not cost the whole item. A missing element throws the same
            // FormatException as bad text, so both end in the fallback to the current time. The
            // format puts the month first: 03/04 means 4 March.
            try
            {
                var d = el.Element(contentDateAdded) ?? throw new FormatException("no " + contentDateAdded + " element");
                item.DateAdded = DateTime.ParseExact(d.Value.Trim(), "MM/dd/yyyy", CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal);
            }
            catch (FormatException e)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "VelkNewsContentService::BuildXMLData - An unhandled exception of type '{0}' occured trying to Parse Book Item for '{1}'. Message: '{2}'.", e.GetType().Name, item.ContentName, e.Message));
                Log.Error(string.Format(CultureInfo.InvariantCulture, "VelkNewsContentService::BuildXMLData - Stacktrace: {0}", e.StackTrace));
                item.DateAdded = DateTime.Now;
            }
            item.ContentInAddressables = bool.Parse(Text(contentInAddressables).Trim());
            item.CoverImageSources = Locales(el.Element(contentImageSource));
            item.ThumbImageSources = Locales(el.Element(contentThumbSource));
            if (el.Element(contentRequiredBundles) is { } req)
            {
                // Document order is kept and empty names are dropped. Without the element the
                // queue stays null, which BuildTiles treats as no bundles.
                item.RequiredAssetBundles = new Queue<string>();
                foreach (var b in req.Elements(contentAssetBundleName))
                    if (!string.IsNullOrEmpty(b.Value)) item.RequiredAssetBundles.Enqueue(b.Value);
            }
            return item;
        }

        /// <summary>
        /// Takes the first attribute of each Locale element as the key, whatever that attribute is
        /// called. Entries without an attribute or text are skipped, a repeated key keeps its last
        /// path, and the ordinal comparison makes en-GB and en-gb different keys. Null means the
        /// element is absent, an empty map that it held no usable entry.
        /// </summary>
        private static Dictionary<string, string>? Locales(XElement? e)
        {
            if (e is null) return null;
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var l in e.Elements(contentLocale))
            {
                var id = l.Attributes().FirstOrDefault()?.Value;
                if (id is null || string.IsNullOrEmpty(l.Value)) continue;
                map[id] = l.Value;
            }
            return map;
        }
    }

    /// <summary>The thin view of a picture (a cover image).</summary>
    public interface IPictureView
    {
        Texture2D? Picture { get; set; }
        bool Active { get; set; }
    }

    /// <summary>The thin view of the grid that holds the tiles.</summary>
    public interface IGridView
    {
        Vector2 Spacing { get; set; }
    }

    /// <summary>A picture view that keeps the picture and shows or hides its own object.</summary>
    public sealed class PictureView : Behaviour, IPictureView
    {
        public Texture2D? Picture { get; set; }
        public bool Active { get => GameObject.ActiveSelf; set => GameObject.SetActive(value); }
    }

    /// <summary>Per tile: the bundles (or labels) it needs with their sizes, and the latest addressable download.</summary>
    public sealed class ContentDownloadData
    {
        /// <summary>
        /// Runs parallel with bundleSize: the same index gives a name and its size. Both stay empty
        /// for videos, which are tracked by file name.
        /// </summary>
        public string[] bundlesToDownload = Array.Empty<string>();
        public long[] bundleSize = Array.Empty<long>();
        /// <summary>
        /// Sum of bundleSize, taken when the tile is built. At zero, TileProgressNow falls back to
        /// an unweighted average.
        /// </summary>
        public long totalBundleSize;
        public bool isAddressables;
        /// <summary>
        /// Null until a label of this tile is requested; from then on progress is read from the
        /// handle while it is valid, instead of from a size query.
        /// </summary>
        public AddressableOperation<bool>? operationHandle;
    }

    /// <summary>One tile of the news centre.</summary>
    public sealed class ContentItemView : Behaviour
    {
        public IFillView? overlayBackground;
        public IPictureView? imageCover;
        public DownloadProgressBar? downloadProgressBar;
        private NewsContentItem newsContentItem;

        /// <summary>The tile's button: the UI calls <see cref="Click"/>; the panel listens.</summary>
        public event Action? ClickButtonHandler;

        public IFillView? OverlayBackground => overlayBackground;
        /// <summary>
        /// Without a cover view the getter gives null and the setter drops the picture.
        /// </summary>
        public Texture2D? ImageCoverSprite { get => imageCover?.Picture; set { if (imageCover is not null) imageCover.Picture = value; } }
        public DownloadProgressBar? DownloadProgressBar => downloadProgressBar;
        public NewsContentItem NewsContentItem => newsContentItem;

        protected override void Awake()
        {
            // The overlay fill runs opposite to progress: 1 stands for nothing downloaded, 0 for
            // finished.
            if (overlayBackground is not null) overlayBackground.FillAmount = 1f;
            downloadProgressBar?.SetProgressBarAmount(0f);
        }

        public void Click() => ClickButtonHandler?.Invoke();
        public void SetNewsContentItem(NewsContentItem item) => newsContentItem = item;
        public void ShowProgressBar() { if (downloadProgressBar.Exists()) downloadProgressBar.GameObject.SetActive(true); }
        public void HideProgressBar() { if (downloadProgressBar.Exists()) downloadProgressBar.GameObject.SetActive(false); }
        internal void SetBar(float v) => downloadProgressBar?.SetProgressBarAmount(v);
        internal void SetOverlay(float v) { if (overlayBackground is not null) overlayBackground.FillAmount = v; }
    }

    /// <summary>
    /// The news centre: one tile per news item; opening it downloads all content when online; a tap downloads the
    /// tile's content, reports a running download, or opens the item's scene.
    /// </summary>
    public sealed class NewsContentPanelCentre : Behaviour, IHardwareButtonListener
    {
        public const string WhatsNewCoverPath = "WhatsNewCover/whats_new_book_generic_cover";

        public Template? bookTemplate, templateTemplate, activityTemplate, videoTemplate, jigsawTemplate;
        public Transform? contentViewRectTransform;
        public IGridView? grid;
        public IPictureView? WhatsNewCentreCover;
        public Texture2D? LearnAboutTheWorldOverlay, LearnToReadOverlay;

        private INewsContentService? newsContentService;
        private IAssetManager? assetManagerService;
        private ILocalisationService? localisationService;
        /// <summary>
        /// Category of the item BuildTiles is working on, kept for the choice of overlay.
        /// </summary>
        private BookCategory bookCategory;
        /// <summary>
        /// Blocks a second DownloadAllContent run. Successful downloads leave it set; HideView and
        /// OnDownloadFailed clear it.
        /// </summary>
        private bool isDownloading;
        /// <summary>
        /// Set when a scene load begins; from then on OpenScene returns at once.
        /// </summary>
        private bool isLoadingScene;
        private readonly List<KeyValuePair<ContentItemView, ContentDownloadData>> contentViewDownloadDataCollection = new();

        public bool IsDownloading => isDownloading;
        public bool IsLoadingScene => isLoadingScene;
        public IReadOnlyList<KeyValuePair<ContentItemView, ContentDownloadData>> Tiles => contentViewDownloadDataCollection;

        /// <summary>
        /// FirstOrDefault gives a default pair when nothing matches, and its Value is null, so an
        /// unknown view yields null rather than an exception.
        /// </summary>
        private ContentDownloadData? DataOf(ContentItemView v) =>
            contentViewDownloadDataCollection.FirstOrDefault(p => ReferenceEquals(p.Key, v)).Value;

        public void SetNewsContent()
        {
            newsContentService = ServiceContainer.GetService<INewsContentService>();
            assetManagerService = ServiceContainer.GetService<IAssetManager>();
            // Localisation is optional: without the service LocaleId is null and no localised
            // picture is chosen.
            localisationService = ServiceContainer.HasService<ILocalisationService>() ? ServiceContainer.GetService<ILocalisationService>() : null;
            if (newsContentService is null) return;
            // A loaded list builds the tiles within this call; otherwise they appear when the
            // callback runs.
            if (newsContentService.IsXMLDataLoaded) BuildTiles(newsContentService.NewsContentList);
            else newsContentService.LoadXMLData(BuildTiles);
        }

        public void ShowView()
        {
            GameObject.SetActive(true);
            if (ServiceContainer.HasService<IHardwareButtonService>()) ServiceContainer.GetService<IHardwareButtonService>()?.PushListener(this);
            // An unresolved asset manager counts as no permission, so before SetNewsContent the
            // panel opens without starting downloads.
            if (assetManagerService?.CanDownloadNoPrompt() ?? false) DownloadAllContent();
        }

        public void HideView()
        {
            if (ServiceContainer.HasService<IHardwareButtonService>()) ServiceContainer.GetService<IHardwareButtonService>()?.PopListener(this);
            // Clearing the flag lets the next ShowView start a new run, which restarts the
            // progress polling that StopAllCoroutines ends here. Nothing in this method cancels
            // the downloads themselves.
            isDownloading = false;
            StopAllCoroutines();
            GameObject.SetActive(false);
        }

        public void HandleContentDownload()
        {
            if (assetManagerService?.CanDownloadNoPrompt() ?? false) DownloadAllContent();
        }

        public void BackButton() => HideView();

        private string? LocaleId => localisationService?.CurrentLocale.UniqueIdentifier;

        private static Texture2D? LoadPicture(string path)
        {
            ContentFormats.Register();
            return AppData.Load<Texture2D>(path);
        }

        private void SetCover(Texture2D? picture)
        {
            if (WhatsNewCentreCover is null) return;
            WhatsNewCentreCover.Picture = picture;
            WhatsNewCentreCover.Active = true;
        }

        private void BuildTiles(List<NewsContentItem> items)
        {
            // The old objects must be destroyed before the list is cleared, since the list is how
            // they are found.
            foreach (var (v, _) in contentViewDownloadDataCollection) if (v.Exists()) Destroy(v.GameObject);
            contentViewDownloadDataCollection.Clear();
            // Sampled before the loop, so a cover set for the first item is not mistaken for one
            // that was there before the build.
            bool coverAlreadySet = WhatsNewCentreCover?.Picture is not null;
            if (coverAlreadySet) WhatsNewCentreCover!.Active = true;
            bool thumbUsed = false;
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                bookCategory = item.BookCategory;
                var template = item.ContentCategory switch
                {
                    NewsContentCategory.Book => bookTemplate,
                    NewsContentCategory.Template => templateTemplate,
                    NewsContentCategory.Activity => activityTemplate,
                    NewsContentCategory.Video => videoTemplate,
                    NewsContentCategory.Jigsaw => jigsawTemplate,
                    _ => null,
                };
                // Reached for category None, for a number outside the enum, or when the template
                // field is unassigned. The item gets no tile and no list entry, and the loop goes
                // on.
                if (template is null) { Log.Error("NewsContentPanelCentre - no tile template for " + item.ContentCategory + " ('" + item.ContentName + "')"); continue; }
                var go = template.Instantiate(contentViewRectTransform);
                var view = go.GetComponent<ContentItemView>() ?? go.AddComponent<ContentItemView>();
                if (item.ContentCategory == NewsContentCategory.Book && go.Transform.Find("ImageOverlay")?.GetComponent<IPictureView>() is { } overlay)
                {
                    if (bookCategory == BookCategory.LearnToRead) overlay.Picture = LearnToReadOverlay;
                    else if (bookCategory == BookCategory.LearnAboutTheWorld) overlay.Picture = LearnAboutTheWorldOverlay;
                }
                view.HideProgressBar();
                view.SetNewsContentItem(item);
                // Few tiles are enlarged: one item gets scale 2, two get 1.25, and from three up
                // the template's scale stays. The count covers the whole list, including items
                // skipped for want of a template. With two items the horizontal spacing becomes 70
                // and the vertical one is kept.
                if (items.Count == 2)
                {
                    go.Transform.LocalScale = new Vector3(1.25f);
                    if (grid is not null) grid.Spacing = new Vector2(70f, grid.Spacing.Y);
                }
                else if (items.Count == 1) go.Transform.LocalScale = new Vector3(2f);
                var locale = LocaleId;
                // For the panel cover, the first item's thumb goes before its tile cover, which is
                // considered when the item lists no thumbs.
                if (i == 0 && item.ThumbImageSources is { Count: > 0 } thumbs)
                {
                    thumbUsed = true;
                    if (locale is not null && thumbs.TryGetValue(locale, out var tp) && !coverAlreadySet) SetCover(LoadPicture(tp));
                }
                if (locale is not null && item.CoverImageSources is { } covers && covers.TryGetValue(locale, out var cp))
                {
                    var pic = LoadPicture(cp);
                    view.ImageCoverSprite = pic;
                    if (i == 0 && !thumbUsed && !coverAlreadySet) SetCover(pic);
                }
                else SetCover(LoadPicture(WhatsNewCoverPath));
                // Each handler holds its own tile, so a tap leads OnTileTapped to the matching
                // download data.
                var captured = view;
                view.ClickButtonHandler += () => OnTileTapped(captured);
                var data = new ContentDownloadData();
                if (item.ContentCategory != NewsContentCategory.Video)
                {
                    data.isAddressables = item.ContentInAddressables;
                    data.bundlesToDownload = item.RequiredAssetBundles?.ToArray() ?? Array.Empty<string>();
                    // A failed addressable query gives -1, which is raised to 0 so that it cannot
                    // lower the total: sizes -1 and 500 add up to 500. For labels the size is what
                    // was missing at build time, so a cached label weighs 0.
                    data.bundleSize = data.bundlesToDownload.Select(n => data.isAddressables ? AddressableSize(n, log: true) : assetManagerService?.GetSizeOfAssetBundleBytes(n) ?? 0).Select(s => Math.Max(0, s)).ToArray();
                    data.totalBundleSize = data.bundleSize.Sum();
                }
                contentViewDownloadDataCollection.Add(new(view, data));
            }
        }

        /// <summary>Bytes still missing for a label; -1 when the query fails (which counts as missing).</summary>
        private static long AddressableSize(string name, bool log)
        {
            var size = Addressables.GetDownloadSizeNow(name, out var err);
            // IsPresent passes log as false because progress polling may ask in frame after frame
            // and would repeat the error each time.
            if (err is not null && log) Log.Error("Get addressables bundle size failed:\n" + err.Message);
            return size;
        }

        /// <summary>
        /// A label is present when no bytes are missing. The -1 of a failed query is not 0, so it
        /// counts as absent, as does a bundle when there is no asset manager.
        /// </summary>
        private bool IsPresent(ContentDownloadData d, string name) =>
            d.isAddressables ? AddressableSize(name, log: false) == 0 : assetManagerService?.IsAssetBundleAvailable(name) ?? false;

        /// <summary>
        /// Labels are judged by the tile's stored handle, whatever name is passed; bundles are
        /// looked up by name.
        /// </summary>
        private bool IsBusy(ContentDownloadData d, string name) =>
            d.isAddressables ? d.operationHandle is { } h && h.IsValid() && !h.IsDone : assetManagerService?.IsAssetBundleDownloadActiveOrPending(name) ?? false;

        /// <summary>
        /// Requests what each tile lacks and starts polling for the tiles that wait. The flag is
        /// set before the loop, so a further call returns until HideView or a failure clears it.
        /// </summary>
        private void DownloadAllContent()
        {
            if (isDownloading || assetManagerService is null) return;
            isDownloading = true;
            foreach (var (view, data) in contentViewDownloadDataCollection)
            {
                view.SetOverlay(1f);
                view.SetBar(0f);
                var item = view.NewsContentItem;
                if (item.ContentCategory == NewsContentCategory.Video)
                {
                    assetManagerService.DownloadVideoAsync(item.VideoFileName, OnDownloadSuccess, OnDownloadFailed, false);
                    if (assetManagerService.GetVideoDownloadProgress(item.VideoFileName) <= 0f)
                    {
                        view.SetOverlay(0f);
                        StartCoroutine(TileProgress(view, data));
                    }
                    continue;
                }
                // Counts the names that need no download. A tile with no names has 0 of 0 present,
                // so its overlay is cleared without a coroutine.
                int present = 0;
                foreach (var name in data.bundlesToDownload)
                {
                    if (IsPresent(data, name)) { present++; continue; }
                    if (data.isAddressables) data.operationHandle = StartAddressableDownload(name);
                    else assetManagerService.DownloadAssetBundleAsync(name, OnDownloadSuccess, OnDownloadFailed, false);
                }
                if (present == data.bundlesToDownload.Length) view.SetOverlay(0f);
                else StartCoroutine(TileProgress(view, data));
            }
        }

        private AddressableOperation<bool> StartAddressableDownload(string name)
        {
            var op = Addressables.DownloadDependenciesAsync(name, MergeMode.Union, false);
            // Feeds the outcome into the same callbacks that bundles and videos use, with the
            // label as the name, so OnDownloadFailed can find the tiles that need it.
            op.Completed += _ =>
            {
                if (op.Status == AsyncOperationStatus.Succeeded) OnDownloadSuccess(name);
                else OnDownloadFailed(name, op.OperationException?.Message ?? "failed");
            };
            return op;
        }

        private void OnDownloadSuccess(string name) => Log.Info("OnDownloadSuccess : " + name);

        /// <summary>
        /// Any single failure stops the progress polling of all tiles and permits a new bulk run.
        /// Tiles that need the failed name go back to a full overlay and an empty, hidden bar;
        /// several tiles can match when they share a bundle.
        /// </summary>
        private void OnDownloadFailed(string name, string reason)
        {
            Log.Info("s: " + name + " " + reason);
            isDownloading = false;
            StopAllCoroutines();
            // Without a name no tile can be matched, so the general reset above is all that
            // happens.
            if (string.IsNullOrEmpty(name)) return;
            foreach (var (view, data) in contentViewDownloadDataCollection)
            {
                var item = view.NewsContentItem;
                bool hit = item.ContentCategory == NewsContentCategory.Video ? item.VideoFileName == name : data.bundlesToDownload.Contains(name);
                if (!hit) continue;
                if (item.ContentCategory == NewsContentCategory.Video) Log.Info("Video Download Failed: " + item.ContentName);
                view.SetOverlay(1f);
                view.HideProgressBar();
                view.SetBar(0f);
            }
        }

        /// <summary>
        /// Returns the finished share of a tile, where 1 ends TileProgress. A tile without bundles
        /// counts as finished.
        /// </summary>
        private float TileProgressNow(ContentItemView view, ContentDownloadData data)
        {
            var item = view.NewsContentItem;
            if (item.ContentCategory == NewsContentCategory.Video)
            {
                if (assetManagerService!.GetVideoState(item.VideoFileName) == VideoDownloadState.Available) return 1f;
                return assetManagerService.GetVideoDownloadProgress(item.VideoFileName);
            }
            if (data.bundlesToDownload.Length == 0) return 1f;
            float Of(int j)
            {
                var name = data.bundlesToDownload[j];
                if (data.isAddressables) return data.operationHandle is { } h && h.IsValid() ? (h.IsDone && h.Status == AsyncOperationStatus.Succeeded ? 1f : h.GetDownloadStatus().Percent) : (IsPresent(data, name) ? 1f : 0f);
                return assetManagerService!.IsAssetBundleAvailable(name) ? 1f : assetManagerService.GetDownloadProgress(name);
            }
            // With no sizes to weigh by, the parts count equally: 1 and 0.5 give 0.75. The cap of
            // 0.99 keeps an average that rounds up from ending the polling while a part is
            // unfinished.
            if (data.totalBundleSize <= 0)
            {
                bool all = Enumerable.Range(0, data.bundlesToDownload.Length).All(j => Of(j) >= 1f);
                return all ? 1f : Math.Min(0.99f, (float)Enumerable.Range(0, data.bundlesToDownload.Length).Average(Of));
            }
            long done = 0;
            // Weighs each part by its bytes: sizes 100 and 300 at progress 1 and 0.5 give 100 +
            // 150 = 250 of 400, or 0.625. The cast to long drops fractions of a byte.
            for (int j = 0; j < data.bundlesToDownload.Length; j++) done += (long)(Of(j) * (double)data.bundleSize[j]);
            return (float)((double)done / data.totalBundleSize);
        }

        private IEnumerator TileProgress(ContentItemView view, ContentDownloadData data)
        {
            float progress = 0f;
            view.SetOverlay(1f);
            view.SetBar(0f);
            view.ShowProgressBar();
            Log.Info("CheckItemViewDownloadProgress called for " + view.NewsContentItem.ContentName);
            while (true)
            {
                // Tested before the next reading, so a full bar stays up until the following frame
                // before it is hidden.
                if (progress >= 1f) { view.HideProgressBar(); yield break; }
                progress = TileProgressNow(view, data);
                view.SetOverlay(1f - progress);
                view.SetBar(progress);
                yield return null;
            }
        }

        /// <summary>
        /// Decides from the current download state what a tap does. Tiles that are not in the list
        /// and taps without an asset manager are ignored.
        /// </summary>
        public void OnTileTapped(ContentItemView view)
        {
            var data = DataOf(view);
            if (data is null || assetManagerService is null) return;
            var item = view.NewsContentItem;
            if (item.ContentCategory == NewsContentCategory.Video)
            {
                var state = assetManagerService.GetVideoState(item.VideoFileName);
                bool busy = state is VideoDownloadState.DownloadPending or VideoDownloadState.Downloading;
                bool available = assetManagerService.IsVideoAvailable(item.VideoFileName);
                // Past this line a busy video is also available, so the next test opens the scene
                // for it.
                if (busy && !available) { ShowDownloadingError(); return; }
                if (busy || available) { OpenScene(item); return; }
                if (assetManagerService.CanDownloadNoPrompt()) DownloadTile(view, data);
                return;
            }
            // Bundles are checked in remote builds alone; otherwise the tap goes straight to the
            // scene.
            if (PlayerPrefKeys.RemoteBuild)
            {
                // The first missing name settles the tap: a running download shows the dialog,
                // otherwise DownloadTile requests the tile's content if that is allowed. The scene
                // opens when the loop finds nothing missing.
                foreach (var name in data.bundlesToDownload)
                {
                    bool present = IsPresent(data, name);
                    if (present) continue;
                    if (IsBusy(data, name)) { ShowDownloadingError(); return; }
                    if (assetManagerService.CanDownloadNoPrompt()) DownloadTile(view, data);
                    return;
                }
            }
            if (!isLoadingScene) OpenScene(item);
        }

        private static void ShowDownloadingError() => ServiceContainer.GetService<IDialogService>()?.ShowError(DialogString.ErrorDownloading.GetLocalisedString());

        private void OpenScene(NewsContentItem item)
        {
            if (isLoadingScene) return;
            var overlay = ServiceContainer.GetService<IUIOverlay>();
            // Runs directly or as the overlay's callback. HideView comes first, so the button
            // listener is popped and the polling stopped before the scene load begins.
            void Go()
            {
                HideView();
                isLoadingScene = true;
                EngineRuntime.Current.Scenes.LoadSceneAsync(item.ContentScene);
            }
            if (overlay is null) Go();
            else overlay.Hide(Go, UIOverlayTransitionType.FORWARD, 2.5f);
        }

        /// <summary>
        /// Serves one tapped tile and, unlike DownloadAllContent, does not test isDownloading, so a
        /// tap works during a bulk run. It sets the flag as well, which holds back a bulk run
        /// afterwards.
        /// </summary>
        private void DownloadTile(ContentItemView view, ContentDownloadData data)
        {
            isDownloading = true;
            var item = view.NewsContentItem;
            if (item.ContentCategory == NewsContentCategory.Video)
            {
                var state = assetManagerService!.GetVideoState(item.VideoFileName);
                bool busy = state is VideoDownloadState.DownloadPending or VideoDownloadState.Downloading;
                if (!(assetManagerService.IsVideoAvailable(item.VideoFileName) && busy))
                    assetManagerService.DownloadVideoAsync(item.VideoFileName, OnDownloadSuccess, OnDownloadFailed, true);
            }
            else
            {
                foreach (var name in data.bundlesToDownload)
                {
                    if (data.isAddressables) data.operationHandle = StartAddressableDownload(name);
                    else if (!assetManagerService!.IsAssetBundleAvailable(name) && !assetManagerService.IsAssetBundleDownloadActiveOrPending(name))
                        assetManagerService.DownloadAssetBundleAsync(name, OnDownloadSuccess, OnDownloadFailed, true);
                }
            }
            StartCoroutine(TileProgress(view, data));
        }
    }
}
