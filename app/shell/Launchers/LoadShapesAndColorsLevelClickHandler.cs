/*
 * Starts a shapes level by running two things side by side: the bundle load and the overlay's
 * cover transition. OnBundleLoaded and OnCovered each set their own flag and check the other's, so
 * whichever finishes last loads the scene. The chosen level travels as a queued message on the
 * channel, and loadFailed keeps a late cover from queuing it when the bundle could not be loaded.
 * While the bundle is not available, a tap goes to the download path instead.
 */
using Tallowick.Core;
using AssetBundles;
using Tallowick.Messaging;
using Velk.Core.ActivityIDs;
using Velk.Core.UI.Navigation;
using Velk.RUR123.Messaging;
using static Wumblet.App.Shell.ShapesLauncherSupport;
using Wumblet.App.Shell;

namespace Velk.Core.UI
{
    /// <summary>
    /// A button in the number activities that jumps straight into a shapes level: with the shapes bundle on the
    /// device the screen covers, the level waits on "OpenShapesFrom123" and the scene loads once the bundle has
    /// loaded too; otherwise the download starts.
    /// </summary>
    public class LoadShapesAndColorsLevelClickHandler : LoadSceneClickHandler
    {
        public const string Channel = "OpenShapesFrom123";

        public ActivityID shapesAndColorsLevelID = ActivityID.INVALID;
        public string shapesAssetBundleName = AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundleNameKeys.Velk_SHAPES_AND_COLORS_CONTENT_BUNDLE);
        public bool assetBundleLoaded;
        public bool uiTransitionDone;
        public ButtonProgressDownloadManager? buttonProgressDownloadManager;

        /// <summary>
        /// Kept after queuing so that a failed load can take this same payload off the channel
        /// again.
        /// </summary>
        private ActivitySettingsEvent? queued;
        private bool loadFailed;

        protected override void OnEnable()
        {
            base.OnEnable();
            assetBundleLoaded = false;
            uiTransitionDone = false;
        }

        public override void InvokeItemAction()
        {
            if (shapesAndColorsLevelID == ActivityID.INVALID) return;
            var state = State(this.App(), shapesAssetBundleName);
            if (state != AssetBundleState.Available)
            {
                // A completed download only stops the visuals here; opening the level takes
                // another tap.
                DownloadByState(shapesAssetBundleName, state, buttonProgressDownloadManager, _ => buttonProgressDownloadManager?.StopDownloadVisuals(), (bundle, error) =>
                {
                    LogDownloadError(bundle, error);
                    buttonProgressDownloadManager?.StopDownloadVisuals();
                });
                return;
            }
            // Reset before the load is requested, since OnBundleLoaded writes to these flags and
            // its result must not be overwritten.
            assetBundleLoaded = false;
            uiTransitionDone = false;
            loadFailed = false;
            Service<IAssetManager>()?.LoadAssetBundleAsync(shapesAssetBundleName, OnBundleLoaded);
            var overlay = Service<IUIOverlay>();
            if (overlay is null) OnCovered();
            else overlay.AnimatedTransition(OnCovered, FadeTime, FadeTime);
        }

        private void OnCovered()
        {
            if (loadFailed) return;
            MessagingManager.In(this.App()).CreateChannel(Channel);
            queued = new ActivitySettingsEvent { selectedIndex = (int)shapesAndColorsLevelID };
            // Queued before uiTransitionDone is set, so neither callback can load the scene while
            // its message is still missing.
            MessagingManager.In(this.App()).QueueMessage(Channel, new SimpleBroadcast(0, queued));
            uiTransitionDone = true;
            if (assetBundleLoaded) SceneTransitions.LoadNow(sceneName);
        }

        private void OnBundleLoaded(bool success, string message)
        {
            if (!success)
            {
                // Stops OnCovered if the cover has yet to finish; if it has finished, LoadFailed
                // removes the waiting payload instead.
                loadFailed = true;
                LoadFailed(Channel, queued, message);
                queued = null;
                return;
            }
            assetBundleLoaded = true;
            if (uiTransitionDone) SceneTransitions.LoadNow(sceneName);
        }
    }
}
