using System.Globalization;
using System.Collections;
using Tallowick;
using Tallowick.Core;
using Tallowick.Inputs;
using Wumblet.Engine;
using Wumblet.Engine.Video;
using Wumblet.App.Core;

namespace Velk.Core.VideoPlayback
{
    /// <summary>
    /// Plays one video at a time over the whole screen, on an overlay with a back button and touch particles. While a
    /// video plays the service is the top listener of the back key, keeps the screen awake and forces multi-touch on;
    /// it reports the start and end of each video through <see cref="VideoStarted"/> and <see cref="VideoEnded"/>
    /// (the audio service silences the music meanwhile) and sends "video_start" and "video_complete".
    /// </summary>
    public sealed class VideoPlaybackService : Velk.Core.Singleton<VideoPlaybackService>, IVideoPlaybackSevice, IHardwareButtonListener
    {
        public const string LogTag = "Video";
        public const string VideoStartEvent = "video_start";
        public const string VideoCompleteEvent = "video_complete";
        public const string VideoNameParameter = "video_name";
        /// <summary>Game seconds after a resume at which a video that is not playing again is started once more.</summary>
        public const float ResumeRetryDelay = 2f;

        private IVideoOverlayView? view;
        private Action<VideoPlaybackEndedEventArgs>? currentOnCompleteCallback;
        private string assetPath = "";
        private bool wasPlaying;
        private Coroutine? resumeRetry;

        public event Action<VideoPlaybackStartedEventArgs>? VideoStarted;
        public event Action<VideoPlaybackEndedEventArgs>? VideoEnded;

        public IVideoOverlayView? View => view;

        /// <summary>True from <see cref="PlayFullscreen"/> until the video stops or completes.</summary>
        public bool IsPlayingVideo => wasPlaying;

        /// <summary>The current (or last) video's file name.</summary>
        public string AssetPath => assetPath;

        protected override void OnInitialize()
        {
            base.OnInitialize();
            view = VideoPlaybackView.Instantiate(Transform);
            view.BackButtonClicked += Stop;
            var player = view.VideoPlayer;
            player.LoopPointReached += OnReachedEnd;
            player.ErrorReceived += OnPlayerError;
            player.IsLooping = false;
            view.Hide();
            player.WaitForFirstFrame = true;
            Tallowick.UI.ConsoleView.RegisterCommand("play_sample_video", _ => PlaySampleVideo());
        }

        /// <summary>Plays the app's own sample clip (made on first use), for trying the overlay out from the console.</summary>
        public static void PlaySampleVideo() => SampleVideos.Ensure(SampleVideos.BounceClip, path =>
        {
            if (path is not null && HasInstance) Instance.PlayFullscreen(path, null);
        });

        public void PlayFullscreen(string url, Action<VideoPlaybackEndedEventArgs>? callback)
        {
            if (string.IsNullOrEmpty(url))
            {
                TaggedLog.Error(LogTag, "No video file provided.");
                return;
            }
            if (view is null) return;
            // A video that is still preparing counts as playing: a second call never takes over its callback.
            if (wasPlaying || view.VideoPlayer.IsPlaying) return;

            if (ServiceContainer.HasService<IHardwareButtonService>())
                ServiceContainer.GetService<IHardwareButtonService>()?.PushListener(this);
            RaiseStarted(new VideoPlaybackStartedEventArgs(url));
            view.Show();
            if (view.ParticleSpawner is { } spawner) spawner.VideoPlaying();
            else Input.MultiTouchEnabled = true;
            currentOnCompleteCallback = callback;
            assetPath = FileNameOf(url);
            SendAnalytics(VideoStartEvent);
            var player = view.VideoPlayer;
            player.Url = url;
            player.Play();
            wasPlaying = true;
            Screen.SleepTimeout = SleepTimeout.NeverSleep;
        }

        /// <summary>The back key while the video plays: stops it.</summary>
        public void BackButton() => Stop();

        /// <summary>The video covers the whole screen: dialogs opened meanwhile wait beneath it for the back key.</summary>
        public int BackKeyLayer => BackKeyLayers.FullScreenLayer;

        /// <summary>Stops the video (the overlay's back button and the back key); nothing when no video plays.</summary>
        public void Stop()
        {
            if (!wasPlaying || view is null) return;
            var player = view.VideoPlayer;
            long frame = player.Frame;
            ulong frameCount = player.FrameCount;
            player.Stop();
            if (view.ParticleSpawner is { } spawner) spawner.VideoStopped();
            float fraction = frameCount == 0 ? 0f : Math.Clamp(Math.Max(0, frame) / (float)frameCount, 0f, 1f);
            FinishVideoPlayback(VideoPlaybackEndedState.Stopped, fraction);
        }

        private void OnReachedEnd(IVideoPlayer player)
        {
            if (!wasPlaying) return;
            SendAnalytics(VideoCompleteEvent);
            // Multi-touch stays on after a video that played to its end.
            FinishVideoPlayback(VideoPlaybackEndedState.Completed, 1f);
        }

        private void OnPlayerError(IVideoPlayer player, string message)
        {
            if (!wasPlaying) return;
            // A clip that cannot play must not leave the overlay, the back key and the silence behind.
            TaggedLog.Error(LogTag, string.Format(CultureInfo.InvariantCulture, "VideoPlaybackService::PlayFullscreen - '{0}' cannot be played: {1}", assetPath, message));
            if (view?.ParticleSpawner is { } spawner) spawner.VideoStopped();
            FinishVideoPlayback(VideoPlaybackEndedState.Stopped, 0f);
        }

        private void FinishVideoPlayback(VideoPlaybackEndedState state, float fraction)
        {
            if (ServiceContainer.HasService<IHardwareButtonService>())
                ServiceContainer.GetService<IHardwareButtonService>()?.PopListener(this);
            var args = new VideoPlaybackEndedEventArgs(state, assetPath, fraction);
            view?.Hide();
            var callback = currentOnCompleteCallback;
            currentOnCompleteCallback = null;
            if (callback is not null)
            {
                try { callback(args); }
                catch (Exception e) { Log.Exception(e); }
            }
            RaiseEnded(args);
            wasPlaying = false;
            if (resumeRetry is not null) { StopCoroutine(resumeRetry); resumeRetry = null; }
            Screen.SleepTimeout = SleepTimeout.SystemSetting;
        }

        protected override void OnApplicationPause(bool paused)
        {
            if (!wasPlaying || view is null) return;
            var player = view.VideoPlayer;
            if (paused)
            {
                player.Pause();
                return;
            }
            player.Play();
            if (resumeRetry is not null) StopCoroutine(resumeRetry);
            resumeRetry = StartCoroutine(RetryAfterResume());
        }

        private IEnumerator RetryAfterResume()
        {
            yield return new WaitForSeconds(ResumeRetryDelay);
            resumeRetry = null;
            if (wasPlaying && view is not null && !view.VideoPlayer.IsPlaying) view.VideoPlayer.Play();
        }

        /// <summary>The file-name part of a path or address (after its last directory separator).</summary>
        public static string FileNameOf(string url)
        {
            int at = url.LastIndexOfAny(['/', '\\']);
            return at >= 0 ? url[(at + 1)..] : url;
        }

        private void SendAnalytics(string eventName)
        {
            this.App().Services.FindImplementing<IEventAnalytics>()?.Send(eventName, VideoNameParameter, assetPath);
        }

        private void RaiseStarted(VideoPlaybackStartedEventArgs args) => Raise(VideoStarted, args);

        private void RaiseEnded(VideoPlaybackEndedEventArgs args) => Raise(VideoEnded, args);

        /// <summary>Calls every handler; one that fails is logged and the others still run.</summary>
        private static void Raise<T>(Action<T>? handlers, T args)
        {
            if (handlers is null) return;
            foreach (Action<T> h in handlers.GetInvocationList())
            {
                try { h(args); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
    }
}
