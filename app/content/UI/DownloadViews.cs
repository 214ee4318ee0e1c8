/*
 * Draws download progress on buttons and, for two kinds of button, also starts the download. The
 * overlay and its manager only watch a bundle that is fetched elsewhere, polling the asset manager
 * and copying the value to fill views and bars. The bundle button and the video button check what
 * is on the device, request what is missing and run a progress coroutine beside the request. Their
 * isDownloading flag blocks a second request until success, failure or the end of that coroutine
 * clears it. Start must run before a press, because it fetches the asset manager.
 */
using System.Collections;
using AssetBundles;
using Tallowick.Core;
using Tallowick.UI;
using Wumblet.Engine;

namespace Velk.Core.UI
{
    /// <summary>A fill view that keeps its amount and shows or hides its own object (headless runs, tests, placeholders).</summary>
    public class FillView : Behaviour, IFillView
    {
        /// <summary>
        /// Starts full, matching an overlay over content whose download has not begun.
        /// </summary>
        public float FillAmount { get; set; } = 1f;
        public bool Active { get => GameObject.ActiveSelf; set => GameObject.SetActive(value); }

        /// <summary>A new object with a fill view, under <paramref name="parent"/> when given.</summary>
        public static FillView Create(string name, Transform? parent = null)
        {
            var go = new GameObject(name);
            if (parent is not null) go.Transform.SetParent(parent, false);
            return go.AddComponent<FillView>();
        }
    }

    internal static class FillViews
    {
        /// <summary>
        /// Both helpers accept a missing object, giving null or doing nothing, so callers can pass
        /// optional fields unchecked.
        /// </summary>
        public static IFillView? Of(GameObject? go) => go.Exists() ? go.GetComponent<IFillView>() : null;
        public static void Show(GameObject? go, bool on) { if (go.Exists()) go.SetActive(on); }
    }

    /// <summary>A plain image-fill bar behind the progress interface.</summary>
    public sealed class ImageFillProgressBar : Behaviour, IDisplayProgress
    {
        public IFillView? image;
        public bool isReverse;
        public bool autoEnableDisable;

        public void UpdateVisual(float progress)
        {
            // In reverse the fill shows what is left: progress 0.25 gives 0.75.
            if (image is not null) image.FillAmount = isReverse ? 1f - progress : progress;
            // Works in both directions: the object hides at 1 and shows again when a later value
            // is lower.
            if (autoEnableDisable) GameObject.SetActive(progress < 1f);
        }
    }

    /// <summary>Polls one bundle's download progress each frame: an overlay that empties, or a bar whose parent shows while it runs.</summary>
    public sealed class DownloadProgressOverlay : Behaviour
    {
        /// <summary>
        /// In bar mode the parent is shown and hidden around the download and Poll does not write
        /// the fill view; otherwise the fill view empties as progress grows.
        /// </summary>
        public bool IsDownloadProgressBar;
        private Coroutine? routine;
        public IFillView? downloadProgressImage;
        public DownloadProgressBar? downloadProgressBar;
        private float currentProgress;

        private GameObject? Parent => Transform.Parent?.GameObject;

        /// <summary>
        /// Looks for a fill view on this object only if none was assigned beforehand.
        /// </summary>
        protected override void Awake() { downloadProgressImage ??= GetComponent<IFillView>(); }

        protected override void Start()
        {
            if (IsDownloadProgressBar && downloadProgressImage is not null) downloadProgressImage.FillAmount = 0f;
        }

        public void StartDownload(string assetBundle)
        {
            if (IsDownloadProgressBar) ShowProgressBar();
            routine = StartCoroutine(Poll(assetBundle));
        }

        public void StartDownload(string assetBundle, DownloadProgressBar downloadProgressBarRef)
        {
            // The bar is kept after the download, so a later StartDownload without a bar argument
            // goes on feeding it.
            downloadProgressBar = downloadProgressBarRef;
            downloadProgressBar.SetProgressBarAmount(0f);
            routine = StartCoroutine(Poll(assetBundle));
        }

        public void StopDownload()
        {
            // Ends the polling but leaves the fill and the last progress value as they are.
            if (routine is not null) { StopCoroutine(routine); routine = null; }
            if (IsDownloadProgressBar) HideProgressBar();
        }

        public void ResetDownload()
        {
            if (routine is not null) { StopCoroutine(routine); routine = null; }
            // Puts the overlay back to full, ready for another attempt; the stored progress value
            // is not touched.
            if (downloadProgressImage is not null) downloadProgressImage.FillAmount = 1f;
            if (IsDownloadProgressBar) HideProgressBar();
        }

        public bool IsPolling => routine is { IsDone: false };
        public float GetCurrentDownloadProgressForElement() => currentProgress;
        public void ShowProgressBar() => FillViews.Show(Parent, true);
        public void HideProgressBar() => FillViews.Show(Parent, false);
        public void SetProgressBar(float value) { if (downloadProgressImage is not null) downloadProgressImage.FillAmount = value; }

        private IEnumerator Poll(string assetBundle)
        {
            // The object's own fill view wins over an assigned one at the start of each polling
            // run.
            downloadProgressImage = GetComponent<IFillView>() ?? downloadProgressImage;
            var am = ServiceContainer.GetService<IAssetManager>();
            while (true)
            {
                // A missing asset manager reads as no progress, so the loop keeps running until
                // StopDownload or ResetDownload ends it.
                var progress = am?.GetDownloadProgress(assetBundle) ?? 0f;
                currentProgress = progress;
                if (!IsDownloadProgressBar && downloadProgressImage is not null) downloadProgressImage.FillAmount = 1f - progress;
                downloadProgressBar?.SetProgressBarAmount(progress);
                // The field is emptied before StopDownload so that the coroutine does not stop
                // itself; yield break ends it instead.
                if (progress == 1f) { routine = null; StopDownload(); yield break; }
                yield return null;
            }
        }
    }

    /// <summary>Groups the overlays and progress bars of one button.</summary>
    public sealed class ButtonProgressDownloadManager : Behaviour
    {
        public List<DownloadProgressOverlay> buttonOverlays = new();
        public List<DownloadProgressBar> downloadProgressBars = new();
        public string assetBundle = "";
        /// <summary>
        /// While true, the next KickOffDownloadVisuals only clears it and shows nothing; the one
        /// after that starts the visuals.
        /// </summary>
        public bool downloadFailed;
        private DownloadProgressOverlay? currentOverlay;
        private DownloadProgressBar? currentProgressBar;
        private float currentDownloadProgress;
        public bool downloadStarted;

        protected override void Awake()
        {
            foreach (var bar in downloadProgressBars)
                if (bar.Exists()) { bar.SetProgressBarAmount(0f); bar.GameObject.SetActive(false); }
        }

        protected override void Start()
        {
            // Picks up a download begun before this object started. Without a manager the state is
            // Invalid and the overlays stay as they are.
            var state = AssetBundleManager.Instance?.GetAssetBundleState(assetBundle) ?? AssetBundleState.Invalid;
            if (state is AssetBundleState.DownloadPending or AssetBundleState.Downloading)
            {
                foreach (var o in buttonOverlays) if (o.Exists()) o.GameObject.SetActive(true);
                KickOffDownloadVisuals();
            }
            else if (state == AssetBundleState.Available)
                foreach (var o in buttonOverlays) if (o.Exists()) o.GameObject.SetActive(false);
        }

        public void KickOffDownloadVisuals()
        {
            if (!downloadFailed)
            {
                foreach (var o in buttonOverlays) if (o.Exists()) o.StartDownload(assetBundle);
                // Opens the gate in Update, which copies progress to the bars until a stop or
                // reset closes it.
                downloadStarted = true;
                foreach (var b in downloadProgressBars) if (b.Exists()) b.GameObject.SetActive(true);
            }
            downloadFailed = false;
        }

        public void StopDownloadVisuals()
        {
            foreach (var o in buttonOverlays) if (o.Exists()) o.StopDownload();
            downloadStarted = false;
            ResetBars();
        }

        public void ResetDownloadVisuals()
        {
            // Differs from StopDownloadVisuals in refilling the overlays, so the button looks
            // undownloaded again.
            foreach (var o in buttonOverlays) if (o.Exists()) o.ResetDownload();
            downloadStarted = false;
            ResetBars();
        }

        private void ResetBars()
        {
            foreach (var b in downloadProgressBars) if (b.Exists()) { b.SetProgressBarAmount(0f); b.GameObject.SetActive(false); }
        }

        protected override void Update()
        {
            if (!downloadStarted) return;
            // Overlay and bar belong together by list position, and surplus entries of the longer
            // list are ignored. A missing partner skips that pair alone.
            for (int i = 0; i < buttonOverlays.Count && i < downloadProgressBars.Count; i++)
            {
                currentOverlay = buttonOverlays[i];
                currentProgressBar = downloadProgressBars[i];
                if (!currentOverlay.Exists() || !currentProgressBar.Exists()) continue;
                currentDownloadProgress = currentOverlay.GetCurrentDownloadProgressForElement();
                currentProgressBar.SetProgressBarAmount(currentDownloadProgress);
            }
        }
    }

    /// <summary>
    /// Download button of an activity that needs content bundles: shows an overlay while any bundle is missing, downloads
    /// them on a press and shows the progress.
    /// </summary>
    public class SubscriptionDownloadButton : Behaviour
    {
        public GameObject? DownloadOverlay;
        public string? AssetBundleName;
        public string[] AdditionalAssetBundlesRequired = Array.Empty<string>();
        /// <summary>
        /// Supplies the main bundle's name when AssetBundleName is null.
        /// </summary>
        public AssetBundleKeys.BundleNameKeys bundleKeys;
        public GameObject? ProgressBarContainer;

        private string assetBundleName = "";
        private bool isDownloading;
        private IAssetManager? assetManager;
        private IFillView? overlayImage;
        private IFillView? progressBar;
        /// <summary>
        /// Total bytes of the entries in bundles. The list, this total and numberOfBundles must
        /// change together, or CurrentProgress weighs against the wrong sum.
        /// </summary>
        private long totalSizeOfAssetBundles;
        private int numberOfBundles = 1;
        private int successfulDownloads;
        private readonly List<string> bundles = new();
        private readonly Dictionary<string, long> assetBundleCollection = new(StringComparer.OrdinalIgnoreCase);

        public bool IsDownloading => isDownloading;
        public string MainBundleName => assetBundleName;
        public IReadOnlyList<string> Bundles => bundles;
        public int SuccessfulDownloads => successfulDownloads;
        public int NumberOfBundles => numberOfBundles;
        public long TotalSizeOfAssetBundles => totalSizeOfAssetBundles;

        protected override void Awake() { FillViews.Show(DownloadOverlay, false); }

        protected override void Start()
        {
            // Counts the main bundle, which is added to the list further down; each missing extra
            // raises it by one.
            numberOfBundles = 1;
            assetManager = ServiceContainer.GetService<IAssetManager>();
            FillViews.Show(ProgressBarContainer, false);
            // The bar is expected on the container's first child; without a container or child,
            // progress shows on the overlay alone.
            progressBar = ProgressBarContainer.Exists() && ProgressBarContainer.Transform.ChildCount > 0
                ? FillViews.Of(ProgressBarContainer.Transform.GetChild(0).GameObject) : null;
            overlayImage = FillViews.Of(DownloadOverlay);
            if (progressBar is not null) progressBar.FillAmount = 0f;
            if (overlayImage is not null) overlayImage.FillAmount = 1f;
            AssetBundleName ??= AssetBundleKeys.GetEnumDescription(bundleKeys);
            assetBundleName = AssetBundleName;
            totalSizeOfAssetBundles += assetManager?.GetSizeOfAssetBundleBytes(assetBundleName) ?? 0;
            // Needs the manager and the main name set above. On a remote build without a manager
            // the check is false, so the overlay shows.
            FillViews.Show(DownloadOverlay, PlayerPrefKeys.RemoteBuild && !CheckAssetBundleOnDevice());
            foreach (var extra in AdditionalAssetBundlesRequired)
            {
                // Extras already present or on their way are left out here; StartDownload looks at
                // them again and adds those still missing.
                if (assetManager is null || assetManager.IsAssetBundleAvailable(extra) || assetManager.IsAssetBundleDownloadActiveOrPending(extra)) continue;
                bundles.Add(extra);
                totalSizeOfAssetBundles += assetManager.GetSizeOfAssetBundleBytes(extra);
                numberOfBundles++;
            }
            // The main bundle goes in last and even when it is on the device, since its size and
            // count are already included. StartDownload takes it out if it is not needed.
            bundles.Add(assetBundleName);
            // Shows the progress of a main bundle whose download was already running;
            // isDownloading stays false because this button did not request it.
            var state = AssetBundleManager.Instance?.GetAssetBundleState(assetBundleName);
            if (state is AssetBundleState.Downloading or AssetBundleState.DownloadPending)
            {
                FillViews.Show(ProgressBarContainer, true);
                StartCoroutine(ProgressRoutine());
            }
        }

        public bool CheckAssetBundleOnDevice() =>
            assetManager is not null && assetManager.IsAssetBundleAvailable(assetBundleName)
            && AdditionalAssetBundlesRequired.All(assetManager.IsAssetBundleAvailable);

        public void ButtonPressed()
        {
            Log.Info("Downloading " + assetBundleName);
            // Begins before the checks, so the visuals follow the bundles' progress even when this
            // press requests nothing, as with a download started elsewhere.
            StartCoroutine(ProgressRoutine());
            if (CheckAssetBundleOnDevice()) return;
            // A main bundle already queued or downloading is not requested again; the user gets
            // the error dialog instead.
            if (assetManager is not null && assetManager.IsAssetBundleDownloadActiveOrPending(assetBundleName))
            {
                ServiceContainer.GetService<IDialogService>()?.ShowError(DialogString.ErrorDownloading.GetLocalisedString());
                return;
            }
            // Covers a batch of this button in which the main bundle is not itself active, for
            // example when only an extra is being fetched; such a press is ignored silently.
            if (!isDownloading) StartDownload();
        }

        /// <summary>Downloads every bundle of the button that is still missing (the main one or an additional one).</summary>
        private void StartDownload()
        {
            if (assetManager is null || CheckAssetBundleOnDevice()) return;
            isDownloading = true;
            // Loops over a copy because entries are removed on the way. With a 30-byte main bundle
            // now on the device and a missing 10-byte extra, the total drops from 40 to 10 and the
            // count from 2 to 1.
            foreach (var b in bundles.ToList())
            {
                if (!assetManager.IsAssetBundleAvailable(b)) continue;
                bundles.Remove(b);
                totalSizeOfAssetBundles -= assetManager.GetSizeOfAssetBundleBytes(b);
                numberOfBundles--;
            }
            foreach (var extra in AdditionalAssetBundlesRequired)
            {
                // Catches extras that Start left out but that are still not on the device. The
                // name check ignores case, so a listed bundle is not counted twice.
                if (bundles.Contains(extra, StringComparer.OrdinalIgnoreCase) || assetManager.IsAssetBundleAvailable(extra)) continue;
                // Inserting at the front keeps the main bundle, if listed, at the end of the
                // request.
                bundles.Insert(0, extra);
                totalSizeOfAssetBundles += assetManager.GetSizeOfAssetBundleBytes(extra);
                numberOfBundles++;
            }
            foreach (var b in bundles) assetBundleCollection[b] = assetManager.GetSizeOfAssetBundleBytes(b);
            if (progressBar is not null) progressBar.FillAmount = 0f;
            if (overlayImage is not null) overlayImage.FillAmount = 1f;
            FillViews.Show(ProgressBarContainer, true);
            // Runs before the request so that a failure reported from within the call still finds
            // this coroutine to stop.
            StartCoroutine(ProgressRoutine());
            assetManager.DownloadAssetBundlesAsync(bundles.ToArray(), OnDownloadSuccess, OnDownloadFailed, true);
        }

        private void OnDownloadSuccess(string name) => Log.Info("Download succeeded with a message of: " + name);

        private void OnDownloadFailed(string name, string reason)
        {
            Log.Info("Download failed with a message of: " + name + " and an error of: " + reason);
            assetBundleCollection.Clear();
            FillViews.Show(ProgressBarContainer, false);
            // Progress may never reach 1 after a failure, so the loops are stopped from here.
            // ResetProgress then clears isDownloading, which allows another press to retry.
            StopAllCoroutines();
            ResetProgress();
        }

        private void ResetProgress()
        {
            if (overlayImage is not null) overlayImage.FillAmount = 1f;
            if (progressBar is not null) progressBar.FillAmount = 0f;
            FillViews.Show(ProgressBarContainer, false);
            isDownloading = false;
        }

        /// <summary>Size-weighted progress of the button's bundles; a bundle on the device counts as complete.</summary>
        public float CurrentProgress()
        {
            if (assetManager is null) return 0f;
            // Presence on the device overrides the reported download progress, which need not be 1
            // for a bundle fetched earlier.
            float Of(string b) => assetManager.IsAssetBundleAvailable(b) ? 1f : assetManager.GetDownloadProgress(b);
            // Before Start has filled the list, the main bundle alone decides.
            if (bundles.Count == 0) return Of(assetBundleName);
            // Without known sizes each bundle weighs the same. The cap at 0.99 keeps
            // ProgressRoutine going until the bundles are really available, even if their reported
            // progress averages 1.
            if (totalSizeOfAssetBundles <= 0)
                return bundles.All(assetManager.IsAssetBundleAvailable) ? 1f : Math.Min(0.99f, bundles.Average(Of));
            // Sums finished bytes: with bundles of 300 and 100 bytes, the first half done and the
            // second complete, 150 + 100 of 400 gives 0.625.
            long done = 0;
            foreach (var b in bundles) done += (long)(assetManager.GetSizeOfAssetBundleBytes(b) * (double)Of(b));
            // Keeps the result within 0 to 1 if reported sizes have changed since the total was
            // built.
            return Math.Clamp((float)((double)done / totalSizeOfAssetBundles), 0f, 1f);
        }

        private IEnumerator ProgressRoutine()
        {
            float progress = 0f;
            while (progress < 1f)
            {
                progress = CurrentProgress();
                if (overlayImage is not null) overlayImage.FillAmount = 1f - progress;
                if (progressBar is not null) progressBar.FillAmount = progress;
                // Tested after drawing, so the finished state, an empty overlay and a full bar, is
                // on screen before the loop ends.
                if (progress >= 1f) break;
                yield return null;
            }
            successfulDownloads++;
            if (successfulDownloads == numberOfBundles) FillViews.Show(ProgressBarContainer, false);
            // Reached when the whole set is complete; a failed download stops the coroutine first
            // and clears the flag through ResetProgress.
            isDownloading = false;
        }

        public void LoadAssetBundle(string assetBundle) => assetManager?.LoadAssetBundleAsync(assetBundle, null);

        public void ReleaseAssetBundles()
        {
            // Releases the main bundle and each additional one, whether or not this button
            // downloaded them.
            assetManager?.ReleaseAssetBundle(assetBundleName);
            foreach (var b in AdditionalAssetBundlesRequired) assetManager?.ReleaseAssetBundle(b);
        }

        protected override void OnApplicationQuit() => ResetProgress();
    }

    /// <summary>Download button of a video: shows an overlay while the video is missing and downloads it on a press.</summary>
    public class SubscriptionDownloadVideoButton : Behaviour
    {
        public GameObject? DownloadOverlay;
        public string VideoName = "";
        private bool isDownloading;
        /// <summary>
        /// Set by OnFailed and read by ProgressRoutine; it outlives the failed attempt until the
        /// next DownloadVideo clears it.
        /// </summary>
        private bool downloadFailed;
        private IAssetManager? assetManager;
        public DownloadProgressBar? downloadProgressBar;

        public bool IsDownloading => isDownloading;

        /// <summary>
        /// Looked up on each use, so it follows a change of DownloadOverlay and is null when there
        /// is no object or fill view.
        /// </summary>
        private IFillView? Overlay => FillViews.Of(DownloadOverlay);

        protected override void Awake() { FillViews.Show(DownloadOverlay, false); }

        protected override void Start()
        {
            SetBar(0f, false);
            assetManager = ServiceContainer.GetService<IAssetManager>();
            // The manager has to be fetched first, because without one the video counts as
            // missing.
            FillViews.Show(DownloadOverlay, PlayerPrefKeys.RemoteBuild && !CheckVideoOnDevice());
            var state = assetManager?.GetVideoState(VideoName);
            // Joins a download that is already queued or running, drawing its progress without
            // requesting it again.
            if (state is VideoDownloadState.Downloading or VideoDownloadState.DownloadPending) StartCoroutine(ProgressRoutine());
        }

        private void SetBar(float v, bool shown)
        {
            if (!downloadProgressBar.Exists()) return;
            downloadProgressBar.SetProgressBarAmount(v);
            downloadProgressBar.GameObject.SetActive(shown);
        }

        public bool CheckVideoOnDevice() => assetManager?.IsVideoAvailable(VideoName) ?? false;

        public void DownloadVideo()
        {
            if (CheckVideoOnDevice()) return;
            // A press during this button's own download brings the error dialog rather than a
            // second request.
            if (isDownloading)
            {
                ServiceContainer.GetService<IDialogService>()?.ShowError(DialogString.ErrorDownloading.GetLocalisedString());
                return;
            }
            // A flag left from an earlier failure would make the new progress loop end on its
            // first pass.
            downloadFailed = false;
            if (CheckVideoOnDevice() || assetManager is null) return;
            // Set after the manager check, so a press without a manager does not block later ones,
            // and before the request, so its callbacks can clear it.
            isDownloading = true;
            // Started ahead of the request, so OnFailed can stop it even if the failure comes back
            // during the call.
            StartCoroutine(ProgressRoutine());
            assetManager.DownloadVideoAsync(VideoName, OnSuccess, OnFailed, true);
        }

        private void OnSuccess(string title)
        {
            // Hides the overlay only; the bar is hidden by ProgressRoutine when it sees the video
            // on the device or progress at 1.
            FillViews.Show(DownloadOverlay, false);
            isDownloading = false;
        }

        private void OnFailed(string title, string reason)
        {
            // Refills and shows the overlay so the video again looks missing and can be requested
            // by another press.
            if (Overlay is { } o) o.FillAmount = 1f;
            FillViews.Show(DownloadOverlay, true);
            isDownloading = false;
            downloadFailed = true;
            SetBar(0f, false);
            StopAllCoroutines();
        }

        private IEnumerator ProgressRoutine()
        {
            // If progress is already 1 the loop is skipped and the finished state is set straight
            // away.
            var progress = assetManager?.GetVideoDownloadProgress(VideoName) ?? 0f;
            if (downloadProgressBar.Exists()) downloadProgressBar.GameObject.SetActive(true);
            while (progress < 1f)
            {
                progress = assetManager?.GetVideoDownloadProgress(VideoName) ?? 0f;
                if (Overlay is { } o) o.FillAmount = 1f - progress;
                if (downloadProgressBar.Exists()) downloadProgressBar.SetProgressBarAmount(progress);
                if (downloadFailed)
                {
                    Log.Info("Download Failed");
                    if (Overlay is { } o2) o2.FillAmount = 1f;
                    isDownloading = false;
                    downloadFailed = false;
                    yield break;
                }
                // The video being on the device ends the loop even when the reported progress
                // stays below 1.
                if (CheckVideoOnDevice()) break;
                yield return null;
            }
            // Empties the overlay explicitly, since the loop may have ended on the device check
            // with a partial fill still drawn.
            if (Overlay is { } o3) o3.FillAmount = 0f;
            isDownloading = false;
            if (downloadProgressBar.Exists()) downloadProgressBar.GameObject.SetActive(false);
        }
    }
}

namespace Velk.Core.UI
{
    /// <summary>The download button of a menu item that needs content bundles (the shell's name for it).</summary>
    public class ContentDownloadButton : SubscriptionDownloadButton { }

    /// <summary>The download button of a video item (the shell's name for it).</summary>
    public class VideoDownloadButton : SubscriptionDownloadVideoButton { }
}
