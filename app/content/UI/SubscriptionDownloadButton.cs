/*
 * Fetches a main content bundle and its additional bundles on a press and draws the progress by
 * polling the asset manager. Start resolves the service and the fill views and builds the bundle
 * list with its total size and count; the other methods rely on it having run. ButtonPressed leads
 * to StartDownload, which brings that list up to date before it requests the download.
 * ProgressRoutine then reads CurrentProgress until it reaches 1, while the failure callback stops
 * the polling and resets the display.
 */
using System.Collections;
using AssetBundles;
using Tallowick.Core;
using Tallowick.UI;
using Wumblet.Engine;

namespace Velk.Core.UI
{
    /// <summary>
    /// Download button of an activity that needs content bundles: shows an overlay while any bundle is missing, downloads
    /// them on a press and shows the progress.
    /// </summary>
    public class SubscriptionDownloadButton : Behaviour
    {
        public GameObject? DownloadOverlay;
        public string? AssetBundleName;
        public string[] AdditionalAssetBundlesRequired = Array.Empty<string>();
        public AssetBundleKeys.BundleNameKeys bundleKeys;
        public GameObject? ProgressBarContainer;

        private string assetBundleName = "";
        private bool isDownloading;
        private IAssetManager? assetManager;
        private IFillView? overlayImage;
        private IFillView? progressBar;
        private long totalSizeOfAssetBundles;
        private int numberOfBundles = 1;
        private int successfulDownloads;
        /// <summary>
        /// Changes together with numberOfBundles and totalSizeOfAssetBundles: code that adds or
        /// removes an entry must adjust both, since CurrentProgress divides the list's bytes by
        /// that total.
        /// </summary>
        private readonly List<string> bundles = new();
        private readonly Dictionary<string, long> assetBundleCollection = new(StringComparer.OrdinalIgnoreCase);

        public bool IsDownloading => isDownloading;
        public string MainBundleName => assetBundleName;
        public IReadOnlyList<string> Bundles => bundles;
        public int SuccessfulDownloads => successfulDownloads;
        public int NumberOfBundles => numberOfBundles;
        public long TotalSizeOfAssetBundles => totalSizeOfAssetBundles;

        /// <summary>
        /// Keeps the overlay hidden until Start has the service and can tell whether a bundle is
        /// missing.
        /// </summary>
        protected override void Awake() { FillViews.Show(DownloadOverlay, false); }

        protected override void Start()
        {
            numberOfBundles = 1;
            assetManager = ServiceContainer.GetService<IAssetManager>();
            FillViews.Show(ProgressBarContainer, false);
            progressBar = ProgressBarContainer.Exists() && ProgressBarContainer.Transform.ChildCount > 0
                ? FillViews.Of(ProgressBarContainer.Transform.GetChild(0).GameObject) : null;
            overlayImage = FillViews.Of(DownloadOverlay);
            if (progressBar is not null) progressBar.FillAmount = 0f;
            if (overlayImage is not null) overlayImage.FillAmount = 1f;
            AssetBundleName ??= AssetBundleKeys.GetEnumDescription(bundleKeys);
            assetBundleName = AssetBundleName;
            totalSizeOfAssetBundles += assetManager?.GetSizeOfAssetBundleBytes(assetBundleName) ?? 0;
            FillViews.Show(DownloadOverlay, PlayerPrefKeys.RemoteBuild && !CheckAssetBundleOnDevice());
            foreach (var extra in AdditionalAssetBundlesRequired)
            {
                // Extras already on the device or on their way stay out of the list and the
                // totals; StartDownload looks at them again.
                if (assetManager is null || assetManager.IsAssetBundleAvailable(extra) || assetManager.IsAssetBundleDownloadActiveOrPending(extra)) continue;
                bundles.Add(extra);
                totalSizeOfAssetBundles += assetManager.GetSizeOfAssetBundleBytes(extra);
                numberOfBundles++;
            }
            bundles.Add(assetBundleName);
            // Picks up a main-bundle download already running or queued, so its progress shows
            // without a press.
            var state = AssetBundleManager.In(this.App())?.GetAssetBundleState(assetBundleName);
            if (state is AssetBundleState.Downloading or AssetBundleState.DownloadPending)
            {
                FillViews.Show(ProgressBarContainer, true);
                StartCoroutine(ProgressRoutine());
            }
        }

        /// <summary>
        /// False before Start has found the service; with no additional bundles the main one alone
        /// decides.
        /// </summary>
        public bool CheckAssetBundleOnDevice() =>
            assetManager is not null && assetManager.IsAssetBundleAvailable(assetBundleName)
            && AdditionalAssetBundlesRequired.All(assetManager.IsAssetBundleAvailable);

        public void ButtonPressed()
        {
            Log.Info("Downloading " + assetBundleName);
            StartCoroutine(ProgressRoutine());
            if (CheckAssetBundleOnDevice()) return;
            if (assetManager is not null && assetManager.IsAssetBundleDownloadActiveOrPending(assetBundleName))
            {
                ServiceContainer.GetService<IDialogService>()?.ShowError(DialogString.ErrorDownloading.GetLocalisedString());
                return;
            }
            if (!isDownloading) StartDownload();
        }

        /// <summary>Downloads every bundle of the button that is still missing (the main one or an additional one).</summary>
        private void StartDownload()
        {
            if (assetManager is null || CheckAssetBundleOnDevice()) return;
            isDownloading = true;
            // Iterates over a copy because the loop removes from bundles. Bundles that arrived
            // since Start leave with their size: with 60 and 40 bytes listed and the 40 present,
            // the total drops from 100 to 60 and the count from 2 to 1.
            foreach (var b in bundles.ToList())
            {
                if (!assetManager.IsAssetBundleAvailable(b)) continue;
                bundles.Remove(b);
                totalSizeOfAssetBundles -= assetManager.GetSizeOfAssetBundleBytes(b);
                numberOfBundles--;
            }
            // Adds extras that Start left out because they were downloading but which are still
            // missing. The duplicate check ignores case, and inserting at the front puts them
            // ahead of the main bundle.
            foreach (var extra in AdditionalAssetBundlesRequired)
            {
                if (bundles.Contains(extra, StringComparer.OrdinalIgnoreCase) || assetManager.IsAssetBundleAvailable(extra)) continue;
                bundles.Insert(0, extra);
                totalSizeOfAssetBundles += assetManager.GetSizeOfAssetBundleBytes(extra);
                numberOfBundles++;
            }
            foreach (var b in bundles) assetBundleCollection[b] = assetManager.GetSizeOfAssetBundleBytes(b);
            if (progressBar is not null) progressBar.FillAmount = 0f;
            if (overlayImage is not null) overlayImage.FillAmount = 1f;
            FillViews.Show(ProgressBarContainer, true);
            StartCoroutine(ProgressRoutine());
            assetManager.DownloadAssetBundlesAsync(bundles.ToArray(), OnDownloadSuccess, OnDownloadFailed, true);
        }

        /// <summary>
        /// Only logs; ProgressRoutine notices completion by polling.
        /// </summary>
        private void OnDownloadSuccess(string name) => Log.Info("Download succeeded with a message of: " + name);

        /// <summary>
        /// One failed bundle resets the whole display. The list and totals stay, so a later press
        /// can start again from them, with StartDownload dropping what did arrive.
        /// </summary>
        private void OnDownloadFailed(string name, string reason)
        {
            Log.Info("Download failed with a message of: " + name + " and an error of: " + reason);
            assetBundleCollection.Clear();
            FillViews.Show(ProgressBarContainer, false);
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
            float Of(string b) => assetManager.IsAssetBundleAvailable(b) ? 1f : assetManager.GetDownloadProgress(b);
            if (bundles.Count == 0) return Of(assetBundleName);
            // Without known sizes the bundles are averaged equally: one present and one at 0.5
            // give 0.75. The 0.99 cap keeps ProgressRoutine running until all are available, even
            // if the reported values reach 1.
            if (totalSizeOfAssetBundles <= 0)
                return bundles.All(assetManager.IsAssetBundleAvailable) ? 1f : Math.Min(0.99f, bundles.Average(Of));
            // Weights by size: 300 bytes present and 100 bytes at 0.5 give 350 of 400, or 0.875.
            // The clamp covers sizes that no longer match the stored total.
            long done = 0;
            foreach (var b in bundles) done += (long)(assetManager.GetSizeOfAssetBundleBytes(b) * (double)Of(b));
            return Math.Clamp((float)((double)done / totalSizeOfAssetBundles), 0f, 1f);
        }

        /// <summary>
        /// Polls once per step with no time limit, so a stalled download keeps it running until
        /// progress reaches 1 or StopAllCoroutines ends it.
        /// </summary>
        private IEnumerator ProgressRoutine()
        {
            float progress = 0f;
            while (progress < 1f)
            {
                progress = CurrentProgress();
                if (overlayImage is not null) overlayImage.FillAmount = 1f - progress;
                if (progressBar is not null) progressBar.FillAmount = progress;
                if (progress >= 1f) break;
                yield return null;
            }
            successfulDownloads++;
            if (successfulDownloads == numberOfBundles) FillViews.Show(ProgressBarContainer, false);
            isDownloading = false;
        }

        public void LoadAssetBundle(string assetBundle) => assetManager?.LoadAssetBundleAsync(assetBundle, null);

        /// <summary>
        /// Goes through the configured extras rather than bundles, which leaves out those that were
        /// already on the device.
        /// </summary>
        public void ReleaseAssetBundles()
        {
            assetManager?.ReleaseAssetBundle(assetBundleName);
            foreach (var b in AdditionalAssetBundlesRequired) assetManager?.ReleaseAssetBundle(b);
        }

        protected override void OnApplicationQuit() => ResetProgress();
    }
}
