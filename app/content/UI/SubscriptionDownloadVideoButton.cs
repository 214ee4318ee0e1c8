/*
 * Downloads one video by name and mirrors its progress on an overlay and a progress bar. Start
 * sets the overlay and joins a download already in progress, and DownloadVideo starts a new one.
 * ProgressRoutine polls the asset manager for the amount, while OnSuccess and OnFailed report the
 * outcome. They share isDownloading, which blocks a second request, and downloadFailed, which
 * tells the routine to end.
 */
using System.Collections;
using AssetBundles;
using Tallowick.Core;
using Tallowick.UI;
using Wumblet.Engine;
using Wumblet.App.Content;
using Wumblet.App.Core;

namespace Velk.Core.UI
{
    /// <summary>Download button of a video: shows an overlay while the video is missing and downloads it on a press.</summary>
    public class SubscriptionDownloadVideoButton : Behaviour
    {
        public GameObject? DownloadOverlay;
        public string VideoName = "";
        private bool isDownloading;
        private bool downloadFailed;
        private IAssetManager? assetManager;
        public DownloadProgressBar? downloadProgressBar;

        public bool IsDownloading => isDownloading;

        /// <summary>
        /// Looked up on every read, so it follows a changed DownloadOverlay; null when there is no
        /// overlay or it has no fill view.
        /// </summary>
        private IFillView? Overlay => FillViews.Of(DownloadOverlay);

        protected override void Awake() { FillViews.Show(DownloadOverlay, false); }

        protected override void Start()
        {
            SetBar(0f, false);
            assetManager = ServiceContainer.GetService<IAssetManager>();
            FillViews.Show(DownloadOverlay, PlayerPrefKeys.RemoteBuild && !CheckVideoOnDevice());
            var state = assetManager?.GetVideoState(VideoName);
            if (state is VideoDownloadState.Downloading or VideoDownloadState.DownloadPending) StartCoroutine(ProgressRoutine());
        }

        /// <summary>
        /// The amount goes first: a bar with disableOnComplete sets its own visibility from it, and
        /// the SetActive after it lets shown decide.
        /// </summary>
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
            if (isDownloading)
            {
                ServiceContainer.GetService<IDialogService>()?.ShowError(DialogString.ErrorDownloading.GetLocalisedString());
                return;
            }
            // Cleared before the routine starts, which would otherwise read an old failure and
            // stop.
            downloadFailed = false;
            if (CheckVideoOnDevice() || assetManager is null) return;
            // Set before the request, so that a callback running inside the call can clear it
            // without being overwritten.
            isDownloading = true;
            StartCoroutine(ProgressRoutine());
            assetManager.DownloadVideoAsync(VideoName, OnSuccess, OnFailed, true);
        }

        private void OnSuccess(string title)
        {
            FillViews.Show(DownloadOverlay, false);
            isDownloading = false;
        }

        /// <summary>
        /// Puts the overlay back in full so that the video shows as missing again, and clears
        /// isDownloading so that a new press is accepted.
        /// </summary>
        private void OnFailed(string title, string reason)
        {
            if (Overlay is { } o) o.FillAmount = 1f;
            FillViews.Show(DownloadOverlay, true);
            isDownloading = false;
            downloadFailed = true;
            SetBar(0f, false);
            StopAllCoroutines();
        }

        private IEnumerator ProgressRoutine()
        {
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
                // Availability ends the loop even while the reported progress is below 1, and the
                // closing lines then clear the overlay.
                if (CheckVideoOnDevice()) break;
                yield return null;
            }
            if (Overlay is { } o3) o3.FillAmount = 0f;
            isDownloading = false;
            if (downloadProgressBar.Exists()) downloadProgressBar.GameObject.SetActive(false);
        }
    }
}
