/*
 * Follows the download of one asset bundle and draws it on a fill view, an optional progress bar,
 * or both. StartDownload launches the Poll coroutine, which asks the asset manager for progress
 * once per pass until it reads exactly 1. StopDownload and ResetDownload end the polling early.
 * IsDownloadProgressBar selects bar mode, where the parent object is shown and hidden and Poll
 * leaves the fill view alone.
 */
using System.Collections;
using AssetBundles;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Content;
using Wumblet.App.Core;

namespace Velk.Core.UI
{
    /// <summary>Polls one bundle's download progress each frame: an overlay that empties, or a bar whose parent shows while it runs.</summary>
    public sealed class DownloadProgressOverlay : Behaviour
    {
        public bool IsDownloadProgressBar;
        private Coroutine? routine;
        public IFillView? downloadProgressImage;
        public DownloadProgressBar? downloadProgressBar;
        /// <summary>
        /// Keeps the last polled value after a stop or reset, so readers see it until the next
        /// poll.
        /// </summary>
        private float currentProgress;

        private GameObject? Parent => Transform.Parent?.GameObject;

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

        /// <summary>
        /// Feeds the given bar from zero; unlike the other overload it does not show the parent in
        /// bar mode.
        /// </summary>
        public void StartDownload(string assetBundle, DownloadProgressBar downloadProgressBarRef)
        {
            downloadProgressBar = downloadProgressBarRef;
            downloadProgressBar.SetProgressBarAmount(0f);
            routine = StartCoroutine(Poll(assetBundle));
        }

        public void StopDownload()
        {
            if (routine is not null) { StopCoroutine(routine); routine = null; }
            if (IsDownloadProgressBar) HideProgressBar();
        }

        public void ResetDownload()
        {
            if (routine is not null) { StopCoroutine(routine); routine = null; }
            // A full fill is the look of content not yet downloaded, which is what sets a reset
            // apart from a stop.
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
            // A fill view on this object takes precedence over an assigned one, which serves as
            // the fallback.
            downloadProgressImage = GetComponent<IFillView>() ?? downloadProgressImage;
            var am = ServiceContainer.GetService<IAssetManager>();
            while (true)
            {
                // Without an asset manager progress stays 0, so polling goes on until it is
                // stopped.
                var progress = am?.GetDownloadProgress(assetBundle) ?? 0f;
                currentProgress = progress;
                // The overlay shrinks as the download grows: progress 0.25 leaves a fill of 0.75.
                if (!IsDownloadProgressBar && downloadProgressImage is not null) downloadProgressImage.FillAmount = 1f - progress;
                downloadProgressBar?.SetProgressBarAmount(progress);
                // Clearing routine first keeps StopDownload from stopping the coroutine it is
                // being called from; what remains for it is hiding the parent in bar mode.
                if (progress == 1f) { routine = null; StopDownload(); yield break; }
                yield return null;
            }
        }
    }
}
