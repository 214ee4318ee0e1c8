/*
 * Runs the download visuals of one button for a single asset bundle. Start picks up a download
 * already in progress, and KickOffDownloadVisuals starts polling on the overlays and shows the
 * bars. While downloadStarted is set, Update copies each overlay's progress to the bar at the same
 * index. Stop and Reset end this and hide the bars.
 */
using Tallowick.Core;
using AssetBundles;
using Wumblet.Engine;

namespace Velk.Core.UI
{
    /// <summary>Groups the overlays and progress bars of one button.</summary>
    public sealed class ButtonProgressDownloadManager : Behaviour
    {
        public List<DownloadProgressOverlay> buttonOverlays = new();
        public List<DownloadProgressBar> downloadProgressBars = new();
        public string assetBundle = "";
        /// <summary>
        /// Suppresses one kick-off: KickOffDownloadVisuals shows nothing while this is true, but
        /// clears it, so the call after that works normally.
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
            // Without a manager the state counts as Invalid, which matches neither branch and
            // leaves the overlays as they were.
            var state = AssetBundleManager.In(this.App())?.GetAssetBundleState(assetBundle) ?? AssetBundleState.Invalid;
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
                downloadStarted = true;
                foreach (var b in downloadProgressBars) if (b.Exists()) b.GameObject.SetActive(true);
            }
            downloadFailed = false;
        }

        public void StopDownloadVisuals()
        {
            // StopDownload leaves the overlay's fill where it was, whereas ResetDownloadVisuals
            // refills it to 1.
            foreach (var o in buttonOverlays) if (o.Exists()) o.StopDownload();
            downloadStarted = false;
            ResetBars();
        }

        public void ResetDownloadVisuals()
        {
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
            // Pairs by index and stops at the shorter list: with three overlays and two bars, the
            // third overlay still polls but feeds no bar here.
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
}
