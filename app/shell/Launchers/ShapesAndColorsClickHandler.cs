/*
 * Routes a menu button's tap to the inherited video playback, an addressable scene behind the
 * overlay, a bundled level, or a download of the missing bundle. On the bundled path, OpenAnimated
 * starts the bundle load and the cover together; OnCovered queues the level, OnBundleLoaded
 * records the bundle, and the later of the two loads the scene. OnDownloaded joins that same path
 * once a download ends. The two progress flags are cleared when the button is enabled and at each
 * animated opening.
 */
using Tallowick.Core;
using AssetBundles;
using Tallowick.Audio;
using Tallowick.Messaging;
using Velk.Core.ActivityIDs;
using Velk.Core.UI.Navigation;
using Velk.RUR123.Messaging;
using Wumblet.Engine;
using static Wumblet.App.Shell.ShapesLauncherSupport;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Velk.Core.UI
{
    /// <summary>
    /// A button of the shapes-and-colours menu: a level kind, or the menu's video. A level needs the shapes bundle;
    /// with it on the device the screen covers, the level waits on "LoadShapesLevel" and "SCN_Shapes" loads once the
    /// bundle has loaded too; without it the download starts and the level opens once the bundle is there.
    /// </summary>
    public class ShapesAndColorsClickHandler : VideoPlaybackClickHandler
    {
        public const string Channel = "LoadShapesLevel";

        public ActivityID targetLevel = ActivityID.INVALID;
        public string rootScene = "";
        public string assetBundleName = AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundleNameKeys.Velk_SHAPES_AND_COLORS_CONTENT_BUNDLE);
        public bool assetBundleLoaded;
        public bool uiTransitionDone;
        public ButtonProgressDownloadManager? buttonProgressDownloadManager;
        public bool isSceneAddressable;
        public string sceneName = "";

        /// <summary>
        /// The payload of the latest opening, held so OnBundleLoaded can withdraw it from the
        /// channel after a failed load.
        /// </summary>
        private ActivitySettingsEvent? queued;
        private bool loadFailed;

        /// <summary>
        /// A button shown again starts with both flags down, because OnDownloaded refuses to open a
        /// level while uiTransitionDone is set.
        /// </summary>
        protected override void OnEnable()
        {
            base.OnEnable();
            assetBundleLoaded = false;
            uiTransitionDone = false;
        }

        public override void InvokeItemAction()
        {
            if (targetLevel == ActivityID.VIDEO)
            {
                base.InvokeItemAction();
                return;
            }
            if (targetLevel == ActivityID.INVALID) throw new ArgumentException("The shapes and colours level id is invalid.", nameof(targetLevel));
            var state = State(this.App(), assetBundleName);
            if (isSceneAddressable)
            {
                var overlay = Service<IUIOverlay>();
                string scene = sceneName;
                void Load() => AddressableContent.LoadScene(UIOverlay.In(this.App()), scene);
                if (overlay is null) Load(); else overlay.Hide(Load, UIOverlayTransitionType.FORWARD, FadeTime);
                Service<IAudioManagementService>()?.SetAudioState(AudioState.Silent, 1f);
                QueuePayload();
                // Marks an opening as under way, so a download finishing later does not start
                // OpenAnimated on top of this load.
                uiTransitionDone = true;
                return;
            }
            // Comparing with true sends a missing asset manager (null) down the download branch,
            // just like an unavailable bundle.
            if (Service<IAssetManager>()?.IsAssetBundleAvailable(assetBundleName) == true)
            {
                OpenAnimated();
                return;
            }
            DownloadByState(assetBundleName, state, buttonProgressDownloadManager, OnDownloaded, OnDownloadFailed);
        }

        private void OpenAnimated()
        {
            // Clears what an earlier attempt left before the new load can report; a leftover
            // loadFailed would make OnCovered return without queuing anything.
            assetBundleLoaded = false;
            uiTransitionDone = false;
            loadFailed = false;
            Service<IAssetManager>()?.LoadAssetBundleAsync(assetBundleName, OnBundleLoaded);
            Service<IAudioManagementService>()?.SetAudioState(AudioState.Silent, 1f);
            var overlay = Service<IUIOverlay>();
            if (overlay is null) OnCovered();
            else overlay.AnimatedTransition(OnCovered, FadeTime, FadeTime);
        }

        private void QueuePayload()
        {
            MessagingManager.In(this.App()).CreateChannel(Channel);
            queued = new ActivitySettingsEvent { selectedIndex = (int)targetLevel };
            // Without a rootScene the event keeps its own default.
            if (!string.IsNullOrEmpty(rootScene)) queued.rootScene = rootScene;
            MessagingManager.In(this.App()).QueueMessage(Channel, new SimpleBroadcast(0, queued));
        }

        private void OnCovered()
        {
            // A load that failed before the cover finished has already been reported, and queuing
            // now would leave a payload behind on the channel.
            if (loadFailed) return;
            QueuePayload();
            uiTransitionDone = true;
            if (assetBundleLoaded) SceneTransitions.LoadNow(ShapesScene);
        }

        private void OnBundleLoaded(bool success, string message)
        {
            if (!success)
            {
                loadFailed = true;
                LoadFailed(Channel, queued, message);
                queued = null;
                // Undoes the silence set in OpenAnimated, but only while music is enabled.
                if (Service<IAudioManagementService>() is { MusicEnabled: true } audio) audio.SetAudioState(AudioState.On, 1f);
                return;
            }
            assetBundleLoaded = true;
            // If the bundle comes first, nothing loads here; OnCovered then finds
            // assetBundleLoaded set and loads the scene after queuing the level.
            if (uiTransitionDone) SceneTransitions.LoadNow(ShapesScene);
        }

        /// <summary>The download this button's tap started has finished: the visuals stop and, while the button is
        /// still on screen, the level it was tapped for opens.</summary>
        private void OnDownloaded(string bundle)
        {
            (GameObject.FindAllInScenes<ButtonProgressDownloadManager>().FirstOrDefault(m => m.assetBundle == assetBundleName) ?? buttonProgressDownloadManager)?.StopDownloadVisuals();
            // Checked again because time has passed since the tap: the button may be hidden,
            // another opening may have covered the screen, or the bundle may not be available. In
            // each of these cases the level stays closed.
            if (IsActiveAndEnabled && !uiTransitionDone && Service<IAssetManager>()?.IsAssetBundleAvailable(assetBundleName) == true) OpenAnimated();
        }

        private void OnDownloadFailed(string bundle, string error)
        {
            LogDownloadError(bundle, error);
            buttonProgressDownloadManager?.ResetDownloadVisuals();
            if (buttonProgressDownloadManager is not null) buttonProgressDownloadManager.downloadFailed = true;
        }
    }
}
