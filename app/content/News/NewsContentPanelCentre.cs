/*
 * Builds the news tiles, downloads what they need and opens the scene of a tapped one.
 * SetNewsContent comes first: it resolves the services and has BuildTiles fill the list of view
 * and data pairs that the other steps walk through. ShowView and HandleContentDownload then start
 * a bulk download if the asset manager permits it, and a tap goes through OnTileTapped to a
 * download, a dialog or OpenScene. TileProgress coroutines poll the progress, and HideView or a
 * failed download stops them together.
 */
using System.Collections;
using System.Numerics;
using AssetBundles;
using Tallowick.Core;
using Tallowick.Inputs;
using Tallowick.Localisation;
using Tallowick.UI;
using Velk.Core.UI.Navigation;
using Wumblet.App.Content;
using Wumblet.App.Content.Addressables;
using Wumblet.Engine;

namespace Velk.Core.News
{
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
        private BookCategory bookCategory;
        /// <summary>
        /// Guards DownloadAllContent against a second run; it stays set after success and is
        /// cleared by HideView or a failure.
        /// </summary>
        private bool isDownloading;
        /// <summary>
        /// Turns true just before the scene load and makes later OpenScene calls return.
        /// </summary>
        private bool isLoadingScene;
        private readonly List<KeyValuePair<ContentItemView, ContentDownloadData>> contentViewDownloadDataCollection = new();

        public bool IsDownloading => isDownloading;
        public bool IsLoadingScene => isLoadingScene;
        public IReadOnlyList<KeyValuePair<ContentItemView, ContentDownloadData>> Tiles => contentViewDownloadDataCollection;

        /// <summary>
        /// Compares by reference. No match gives a default pair with a null Value, which
        /// OnTileTapped checks for.
        /// </summary>
        private ContentDownloadData? DataOf(ContentItemView v) =>
            contentViewDownloadDataCollection.FirstOrDefault(p => ReferenceEquals(p.Key, v)).Value;

        public void SetNewsContent()
        {
            newsContentService = ServiceContainer.GetService<INewsContentService>();
            assetManagerService = ServiceContainer.GetService<IAssetManager>();
            // Without this optional service LocaleId is null, and the tiles get no localised
            // cover.
            localisationService = ServiceContainer.HasService<ILocalisationService>() ? ServiceContainer.GetService<ILocalisationService>() : null;
            if (newsContentService is null) return;
            // The tiles exist on return if the list was loaded before; otherwise BuildTiles runs
            // later as the callback.
            if (newsContentService.IsXMLDataLoaded) BuildTiles(newsContentService.NewsContentList);
            else newsContentService.LoadXMLData(BuildTiles);
        }

        public void ShowView()
        {
            GameObject.SetActive(true);
            if (ServiceContainer.HasService<IHardwareButtonService>()) ServiceContainer.GetService<IHardwareButtonService>()?.PushListener(this);
            if (assetManagerService?.CanDownloadNoPrompt() ?? false) DownloadAllContent();
        }

        public void HideView()
        {
            // Balances the PushListener call in ShowView, so the hidden panel no longer receives
            // the hardware button.
            if (ServiceContainer.HasService<IHardwareButtonService>()) ServiceContainer.GetService<IHardwareButtonService>()?.PopListener(this);
            // Must be cleared along with the coroutines: if it stayed set, the next ShowView would
            // start no run and no bar would move.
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
            // Makes a repeated build possible: old tile objects go first, then the list that
            // refers to them.
            foreach (var (v, _) in contentViewDownloadDataCollection) if (v.Exists()) Destroy(v.GameObject);
            contentViewDownloadDataCollection.Clear();
            // Remembers whether a cover was there before this build, so that one set inside the
            // loop does not change the later tests.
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
                // An item of category None, or one whose template is not assigned, is logged and
                // skipped, so the list can hold fewer tiles than there are items.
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
                // Scales by the length of the item list: 2 for one item, 1.25 for two, unchanged
                // for more. Two items also set the horizontal spacing to 70 and keep the vertical.
                if (items.Count == 2)
                {
                    go.Transform.LocalScale = new Vector3(1.25f);
                    if (grid is not null) grid.Spacing = new Vector2(70f, grid.Spacing.Y);
                }
                else if (items.Count == 1) go.Transform.LocalScale = new Vector3(2f);
                var locale = LocaleId;
                // A thumb list on the first item takes precedence over that item's tile cover as
                // the picture of the whole panel.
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
                var captured = view;
                view.ClickButtonHandler += () => OnTileTapped(captured);
                var data = new ContentDownloadData();
                if (item.ContentCategory != NewsContentCategory.Video)
                {
                    data.isAddressables = item.ContentInAddressables;
                    // ToArray leaves the queue full, which matters because the service's list
                    // shares it and a later build reads it again.
                    data.bundlesToDownload = item.RequiredAssetBundles?.ToArray() ?? Array.Empty<string>();
                    // Negative sizes, such as the -1 of a failed query, become 0 so that they
                    // cannot shrink the total used as the divisor for progress.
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
            if (err is not null && log) Log.Error("Get addressables bundle size failed:\n" + err.Message);
            return size;
        }

        /// <summary>
        /// Zero missing bytes means a label is present; -1 from a failed query therefore means
        /// absent.
        /// </summary>
        private bool IsPresent(ContentDownloadData d, string name) =>
            d.isAddressables ? AddressableSize(name, log: false) == 0 : assetManagerService?.IsAssetBundleAvailable(name) ?? false;

        /// <summary>
        /// For labels the answer comes from the tile's stored handle, not from the name.
        /// </summary>
        private bool IsBusy(ContentDownloadData d, string name) =>
            d.isAddressables ? d.operationHandle is { } h && h.IsValid() && !h.IsDone : assetManagerService?.IsAssetBundleDownloadActiveOrPending(name) ?? false;

        private void DownloadAllContent()
        {
            if (isDownloading || assetManagerService is null) return;
            // Set before any request goes out; a failure reported later clears it and so permits
            // another run.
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
                int present = 0;
                foreach (var name in data.bundlesToDownload)
                {
                    if (IsPresent(data, name)) { present++; continue; }
                    if (data.isAddressables) data.operationHandle = StartAddressableDownload(name);
                    else assetManagerService.DownloadAssetBundleAsync(name, OnDownloadSuccess, OnDownloadFailed, false);
                }
                // Also true for a tile with no bundles, 0 of 0, which is shown as ready at once.
                if (present == data.bundlesToDownload.Length) view.SetOverlay(0f);
                else StartCoroutine(TileProgress(view, data));
            }
        }

        private AddressableOperation<bool> StartAddressableDownload(string name)
        {
            var op = Addressables.DownloadDependenciesAsync(name, MergeMode.Union, false);
            // Translates the end of the operation into the name-based callbacks shared with
            // bundles and videos.
            op.Completed += _ =>
            {
                if (op.Status == AsyncOperationStatus.Succeeded) OnDownloadSuccess(name);
                else OnDownloadFailed(name, op.OperationException?.Message ?? "failed");
            };
            return op;
        }

        private void OnDownloadSuccess(string name) => Log.Info("OnDownloadSuccess : " + name);

        /// <summary>
        /// Resets more than the failed tile: polling stops for all of them and the bulk flag is
        /// cleared. Then each tile that uses the name, by video file or by bundle, returns to its
        /// state before the download.
        /// </summary>
        private void OnDownloadFailed(string name, string reason)
        {
            Log.Info("s: " + name + " " + reason);
            isDownloading = false;
            StopAllCoroutines();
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

        private float TileProgressNow(ContentItemView view, ContentDownloadData data)
        {
            var item = view.NewsContentItem;
            if (item.ContentCategory == NewsContentCategory.Video)
            {
                if (assetManagerService!.GetVideoState(item.VideoFileName) == VideoDownloadState.Available) return 1f;
                return assetManagerService.GetVideoDownloadProgress(item.VideoFileName);
            }
            // Nothing to fetch means finished; this also keeps Average below from running on an
            // empty sequence, where it would throw.
            if (data.bundlesToDownload.Length == 0) return 1f;
            float Of(int j)
            {
                var name = data.bundlesToDownload[j];
                // A valid handle gives the label's progress, with 1 for a successful end. Without
                // one, a size query decides between 1 and 0.
                if (data.isAddressables) return data.operationHandle is { } h && h.IsValid() ? (h.IsDone && h.Status == AsyncOperationStatus.Succeeded ? 1f : h.GetDownloadStatus().Percent) : (IsPresent(data, name) ? 1f : 0f);
                return assetManagerService!.IsAssetBundleAvailable(name) ? 1f : assetManagerService.GetDownloadProgress(name);
            }
            // Zero total leaves nothing to divide by, so the parts are averaged equally, 1 and 0
            // giving 0.5. Below completion the result is held to 0.99, because 1 would end
            // TileProgress.
            if (data.totalBundleSize <= 0)
            {
                bool all = Enumerable.Range(0, data.bundlesToDownload.Length).All(j => Of(j) >= 1f);
                return all ? 1f : Math.Min(0.99f, (float)Enumerable.Range(0, data.bundlesToDownload.Length).Average(Of));
            }
            long done = 0;
            // Larger bundles move the bar more: with sizes 200 and 600, finishing the first alone
            // gives 200 / 800 = 0.25.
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
                // Progress is read below and tested here one frame later, so the full bar is drawn
                // before it disappears.
                if (progress >= 1f) { view.HideProgressBar(); yield break; }
                progress = TileProgressNow(view, data);
                view.SetOverlay(1f - progress);
                view.SetBar(progress);
                yield return null;
            }
        }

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
                // A video still on its way gets the dialog. After this test, busy implies
                // available, so the next line opens the scene in both cases.
                if (busy && !available) { ShowDownloadingError(); return; }
                if (busy || available) { OpenScene(item); return; }
                if (assetManagerService.CanDownloadNoPrompt()) DownloadTile(view, data);
                return;
            }
            // Other builds skip the presence check and open the scene directly.
            if (PlayerPrefKeys.RemoteBuild)
            {
                // Stops at the first missing name: either the dialog appears or, if permitted, the
                // tile's download starts. The scene needs a further tap after that.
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
            // Used as the overlay's callback when there is one, so the panel stays visible until
            // the overlay calls it. Hiding comes before the load, which ends polling and releases
            // the button listener.
            void Go()
            {
                HideView();
                isLoadingScene = true;
                this.Runtime.Scenes.LoadSceneAsync(item.ContentScene);
            }
            if (overlay is null) Go();
            else overlay.Hide(Go, UIOverlayTransitionType.FORWARD, 2.5f);
        }

        private void DownloadTile(ContentItemView view, ContentDownloadData data)
        {
            // Set without a test, so a tap can start a download during a bulk run and also blocks
            // a bulk run after it.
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
            // Started for running downloads too, so the tapped tile shows its bar in each case.
            StartCoroutine(TileProgress(view, data));
        }
    }
}
