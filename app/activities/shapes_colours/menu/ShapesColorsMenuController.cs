/*
 * Runs the shapes menu while its scene lives. Start shows the overlay, subscribes to the app's
 * video service and turns the music on if it is enabled; the two video handlers then silence and
 * restore it, and OnDestroy unsubscribes. DownloadBundle stands apart from that cycle: it acts on
 * the bundle's present state and drives the progress visuals through
 * buttonProgressDownloadManager, which may be null.
 */
using Tallowick.Core;
using Wumblet.App.Shell;
using AssetBundles;
using Tallowick.Audio;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Velk.Core.VideoPlayback;
using Velk.Subitizing;
using Wumblet.App.Activities.ShapesColours;
using Wumblet.Engine;
using Wumblet.App.Activities.Subitizing;

namespace Velk.ShapesColors
{
    /// <summary>
    /// The shapes menu's controller: shows the overlay with the way back to the main menu (and the section's video in
    /// the parent centre), keeps the music on, and silences it while a full-screen video plays.
    /// </summary>
    public sealed class ShapesColorsMenuController : SingletonBehaviour<ShapesColorsMenuController>
    {
        public const string MainMenuScene = "SCN_MainMenu";
        public const string ParentCentreVideo = "section_creative_arts.mp4";

        public ButtonProgressDownloadManager? buttonProgressDownloadManager;
        public string assetBundleName = "";
        /// <summary>
        /// Kept from Start so that OnDestroy removes the handlers from the same service they were
        /// added to.
        /// </summary>
        private VideoPlaybackService? video;

        protected override void Start()
        {
            ActivityServices.Overlay?.Show(new LoadSceneContext(MainMenuScene, ParentCentreVideo, true, false, null), UIOverlayTransitionType.FORWARD, 2.5f);
            assetBundleName = ShapesContent.BundleName;
            video = VideoPlaybackService.In(this.App());
            if (video is not null)
            {
                video.VideoStarted += OnVideoStarted;
                video.VideoEnded += OnVideoEnded;
            }
            if (ActivityServices.Audio is { MusicEnabled: true } audio) audio.SetAudioState(AudioState.On, 1f);
        }

        private void OnVideoStarted(VideoPlaybackStartedEventArgs _) => ActivityServices.Audio?.SetAudioState(AudioState.Silent, 1f);

        private void OnVideoEnded(VideoPlaybackEndedEventArgs _)
        {
            // The setting is read again when the video ends, so music switched off during playback
            // stays silent.
            if (ActivityServices.Audio is { MusicEnabled: true } audio) audio.SetAudioState(AudioState.On, 1f);
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            // Null when Start found no service, in which case there is nothing to unsubscribe.
            if (video is null) return;
            video.VideoStarted -= OnVideoStarted;
            video.VideoEnded -= OnVideoEnded;
        }

        /// <summary>Starts the shapes bundle's download when it is not on the device (with the buttons' progress visuals).</summary>
        public void DownloadBundle()
        {
            // With no bundle manager the state counts as Invalid, which matches no case below, so
            // the call does nothing.
            var state = AssetBundleManager.In(this.App())?.GetAssetBundleState(assetBundleName) ?? AssetBundleState.Invalid;
            switch (state)
            {
                case AssetBundleState.NotDownloaded:
                    // The first callback stops the visuals; the second logs an error if there is
                    // one and resets the visuals on success and failure alike.
                    ShapesContent.Manager?.DownloadAssetBundleAsync(assetBundleName, _ => buttonProgressDownloadManager?.StopDownloadVisuals(), (bundle, error) =>
                    {
                        if (!string.IsNullOrEmpty(error)) Log.Error(" &&& Error Bundle: " + bundle + "  - " + error);
                        buttonProgressDownloadManager?.ResetDownloadVisuals();
                    }, false);
                    buttonProgressDownloadManager?.KickOffDownloadVisuals();
                    break;
                // A download is already under way, so just the visuals start and no second request
                // is made.
                case AssetBundleState.DownloadPending or AssetBundleState.Downloading:
                    buttonProgressDownloadManager?.KickOffDownloadVisuals();
                    break;
            }
        }
    }
}
