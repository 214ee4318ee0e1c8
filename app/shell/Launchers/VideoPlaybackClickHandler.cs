/*
 * Ties a button to the video service for the button's lifetime. Start subscribes to the service's
 * start and end events, through which the app's sound is silenced and restored, and OnDestroy
 * unsubscribes. A tap either starts a download or asks the service to play the file full screen.
 */
using AssetBundles;
using Tallowick.Audio;
using Tallowick.Core;
using Velk.Core.VideoPlayback;
using Wumblet.App.Shell;

namespace Velk.Core.UI
{
    /// <summary>
    /// The launcher of a video: plays it full screen when it is on the device (silencing the app's sound meanwhile), else
    /// starts its download through the video download button on the same object.
    /// </summary>
    public class VideoPlaybackClickHandler : ItemButtonClickHandler
    {
        public string streamingAssetsFileName = "";
        private IVideoPlaybackSevice? video;

        protected override void Start()
        {
            video = ServiceContainer.HasService<IVideoPlaybackSevice>() ? ServiceContainer.GetService<IVideoPlaybackSevice>() : null;
            if (video is null) return;
            video.VideoStarted += OnVideoStarted;
            video.VideoEnded += OnVideoEnded;
        }

        protected override void OnDestroy()
        {
            // The service may outlive this button; without unsubscribing, its events would keep
            // calling into a destroyed object.
            if (video is not null)
            {
                video.VideoStarted -= OnVideoStarted;
                video.VideoEnded -= OnVideoEnded;
            }
            base.OnDestroy();
        }

        public override void InvokeItemAction()
        {
            // Downloading needs all three: a download button on this object, no video on the
            // device, and a remote build. If any one is not met, playback goes ahead.
            if (GetComponent<VideoDownloadButton>() is { } download && !download.CheckVideoOnDevice() && PlayerPrefKeys.RemoteBuild)
            {
                download.DownloadVideo();
                return;
            }
            var path = ServiceContainer.GetService<IAssetManager>()?.GetVideoPath(streamingAssetsFileName) ?? "";
            (video ?? ServiceContainer.GetService<IVideoPlaybackSevice>())?.PlayFullscreen(path, null);
        }

        private static IAudioManagementService? Audio =>
            ServiceContainer.HasService<IAudioManagementService>() ? ServiceContainer.GetService<IAudioManagementService>() : null;

        private void OnVideoStarted(VideoPlaybackStartedEventArgs _) => Audio?.SetAudioState(AudioState.Silent, 1f);

        private void OnVideoEnded(VideoPlaybackEndedEventArgs _)
        {
            // With music disabled, the sound state is left as it is after the video.
            if (Audio is { MusicEnabled: true } audio) audio.SetAudioState(AudioState.On, 1f);
        }
    }
}
