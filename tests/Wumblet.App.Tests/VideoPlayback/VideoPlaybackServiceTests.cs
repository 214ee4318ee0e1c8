/*
 * Runs the video playback service over fake clips and players, stepping frames by hand, and checks
 * what it reports and what app state it changes and gives back. Except for the overlay template
 * test, each test builds an AppTestHost, then a VideoRig on it, plays a url and steps until the
 * video ends or is stopped. The rig's journal holds events, analytics and callbacks in one list,
 * so their order can be compared. The template test sets up its own player factory and creates the
 * service directly.
 */
using Tallowick.Audio;
using Velk.Core.VideoPlayback;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Video;
using Wumblet.App.Core;

namespace Wumblet.App.Tests.VideoPlayback;

public class VideoPlaybackServiceTests
{
    /// <summary>
    /// The folders matter: the started event reports this whole url, while analytics and the end
    /// report only the last part, so a mix-up of the two fails the tests.
    /// </summary>
    private const string Url = "/data/videos/kids/Onboarding.mp4";

    [Fact]
    public void A_video_played_to_its_end_reports_the_url_then_completes_with_its_file_name()
    {
        using var app = new AppTestHost();
        var rig = new VideoRig(app, new FakeVideoClip(2.0, 30f));
        Assert.False(rig.View.IsShown);
        Assert.True(rig.Player.WaitForFirstFrame);

        rig.Play(Url);
        // By the time Play returns, the start has been reported to listeners first and to
        // analytics second; no frame has been stepped.
        Assert.Equal(new[] { "started " + Url, "analytics video_start:video_name=Onboarding.mp4" }, rig.Journal);
        Assert.True(rig.View.IsShown);
        // The service itself takes the back key for as long as the video runs, and the list is
        // empty again after the end.
        Assert.Same(rig.Service, rig.Buttons.Listeners[0]);
        Assert.True(rig.Service.IsPlayingVideo);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.SleepTimeout);

        // The clip lasts 2 s, and the limit of 200 makes a video that never ends fail here rather
        // than hang the test.
        Assert.True(app.Host.StepUntil(() => !rig.Service.IsPlayingVideo, 200));
        // The whole list is compared, so order counts: analytics hears of the completion, then the
        // caller's callback, then the VideoEnded listeners. The final 1 is the fraction played.
        Assert.Equal(new[]
        {
            "started " + Url,
            "analytics video_start:video_name=Onboarding.mp4",
            "analytics video_complete:video_name=Onboarding.mp4",
            "callback Completed Onboarding.mp4 at 1",
            "ended Completed Onboarding.mp4 at 1",
        }, rig.Journal);
        Assert.False(rig.View.IsShown);
        Assert.Empty(rig.Buttons.Listeners);
        Assert.Equal(SleepTimeout.SystemSetting, Screen.SleepTimeout);
        Assert.Equal(new[] { Url }, rig.Player.PlayedUrls);
    }

    [Fact]
    public void Back_halfway_stops_with_the_fraction_played_and_hands_the_back_key_back()
    {
        using var app = new AppTestHost();
        var rig = new VideoRig(app, new FakeVideoClip(10.0, 30f));
        VideoPlaybackEndedEventArgs? ended = null;
        rig.Service.VideoEnded += e => ended = e;
        rig.Play(Url);
        app.Host.StepSeconds(5f);
        Assert.True(rig.Player.IsPlaying);
        // FrameCount belongs to the whole clip, 10 s x 30 frames a second = 300, and not to the
        // 150 or so frames played by now.
        Assert.Equal(300ul, rig.Player.FrameCount);
        rig.PressBack();

        Assert.Equal(VideoPlaybackEndedState.Stopped, ended!.State);
        Assert.Equal("Onboarding.mp4", ended.FileName);
        // 5 s of 10 s is one half. The tolerance of 0.02 stands for 0.2 s, room for the few frames
        // the player spends preparing before its time moves.
        Assert.Equal(0.5f, ended.NormalizedPlayBack, 0.02f);

        Assert.False(rig.Player.IsPlaying);
        Assert.False(rig.View.IsShown);
        Assert.Empty(rig.Buttons.Listeners);
        var callback = Assert.Single(rig.Journal, j => j.StartsWith("callback", StringComparison.Ordinal));
        var endedLine = Assert.Single(rig.Journal, j => j.StartsWith("ended", StringComparison.Ordinal));
        Assert.True(rig.Journal.IndexOf(callback) < rig.Journal.IndexOf(endedLine), "the callback runs before the listeners");
        // Only the leading "0." is compared, since the preparing frames make the exact fraction
        // awkward to predict.
        Assert.StartsWith("callback Stopped Onboarding.mp4 at 0.", callback, StringComparison.Ordinal);
        Assert.DoesNotContain(rig.Journal, j => j.Contains("video_complete", StringComparison.Ordinal));

        // Back again now reaches no video.
        rig.PressBack();
        // Still a single ended line, so the second press went past the service without ending
        // anything twice.
        Assert.Single(rig.Journal, j => j.StartsWith("ended", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_video_while_one_plays_or_prepares_is_ignored_and_its_callback_never_runs()
    {
        using var app = new AppTestHost();
        var rig = new VideoRig(app, new FakeVideoClip(1.0, 30f));
        // Shared by both refused requests below: one made while the player prepares, one while it
        // plays.
        var second = 0;
        rig.Play(Url);
        // Still preparing in this frame: the player is not playing yet.
        Assert.False(rig.Player.IsPlaying);
        rig.Service.PlayFullscreen("/other.mp4", _ => second++);
        // Five frames are enough for the fake player to finish preparing, which moves the test
        // from the preparing case to the playing case.
        app.Step(5);
        Assert.True(rig.Player.IsPlaying);
        rig.Service.PlayFullscreen("/other.mp4", _ => second++);
        Assert.True(app.Host.StepUntil(() => !rig.Service.IsPlayingVideo, 200));
        // Extra frames after the end would let a request that had been queued instead of dropped
        // start and show up in the checks below.
        app.Step(5);

        Assert.Equal(0, second);
        Assert.Single(rig.Journal, j => j.StartsWith("started", StringComparison.Ordinal));
        Assert.Single(rig.Journal, j => j.StartsWith("callback Completed", StringComparison.Ordinal));
        Assert.Equal(new[] { Url }, rig.Player.PlayedUrls);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void No_url_is_an_error_and_nothing_else(string? url)
    {
        using var app = new AppTestHost();
        var rig = new VideoRig(app, new FakeVideoClip(1.0));
        rig.Service.PlayFullscreen(url!, _ => rig.Journal.Add("callback"));
        app.Step(3);
        Assert.Contains(app.Logs.Lines, l => l.type == LogType.Error && l.message == "Video: No video file provided.");
        // An empty journal rules out four things at once: a started event, analytics, the callback
        // and an ended event.
        Assert.Empty(rig.Journal);
        Assert.False(rig.View.IsShown);
        Assert.Empty(rig.Buttons.Listeners);
    }

    [Fact]
    public void The_overlays_back_button_stops_the_video_and_does_nothing_when_idle()
    {
        using var app = new AppTestHost();
        var rig = new VideoRig(app, new FakeVideoClip(4.0, 25f));
        rig.View.ClickBackButton(); // idle: no video to stop, nothing to pop
        Assert.Empty(rig.Journal);
        Assert.DoesNotContain(app.Logs.Lines, l => l.type == LogType.Error);

        rig.Play("clip.mp4");
        app.Host.StepSeconds(1f);
        rig.View.ClickBackButton();
        // 1 s of a 4 s clip is 0.25, a little less after preparing, so only the first decimal is
        // compared.
        Assert.Contains(rig.Journal, j => j.StartsWith("ended Stopped clip.mp4 at 0.2", StringComparison.Ordinal));
        Assert.False(rig.View.IsShown);
        // One showing, from Play; neither click on the back button opened the overlay.
        Assert.Equal(1, rig.View.ShowCount);
    }

    [Fact]
    public void A_clip_that_cannot_play_ends_as_stopped_and_leaves_nothing_behind()
    {
        using var app = new AppTestHost();
        var rig = new VideoRig(app, new FakeVideoClip(3.0, Error: "the file is damaged"), withAudio: true);
        rig.Play(Url);
        app.Step(5);
        // A clip that fails has no end state of its own: it ends as Stopped with nothing played,
        // and the cause appears only in the log.
        Assert.Contains(rig.Journal, j => j == "ended Stopped Onboarding.mp4 at 0");
        Assert.True(app.Logs.Contains("Video: VideoPlaybackService::PlayFullscreen - 'Onboarding.mp4' cannot be played: the file is damaged"));
        Assert.False(rig.View.IsShown);
        Assert.Empty(rig.Buttons.Listeners);
        Assert.Equal(AudioState.On, rig.Audio!.CurrentAudioState);
    }

    [Theory]
    [InlineData(true, AudioState.On)]
    [InlineData(false, AudioState.Silent)]
    public void The_music_is_silenced_while_a_video_plays_and_comes_back_only_when_enabled(bool musicEnabled, AudioState after)
    {
        using var app = new AppTestHost();
        var rig = new VideoRig(app, new FakeVideoClip(10.0, 30f), withAudio: true);
        var audio = rig.Audio!;
        var mixer = AppAudioMixer.Current.Mixer;
        // Set before the listener is added, so a state change caused by this setting would not get
        // into the recorded list.
        audio.MusicEnabled = musicEnabled;
        var states = new List<AudioState>();
        audio.AudioStateChanged.AddListener(states.Add);

        rig.Play(Url);
        // The state changes at once, while the mixer only begins its move to the silent snapshot;
        // the two are checked separately for that reason.
        Assert.Equal(AudioState.Silent, audio.CurrentAudioState);
        Assert.Equal("Silent", mixer.CurrentSnapshot!.Name);
        Assert.True(mixer.IsTransitioning);
        app.Host.StepSeconds(1.2f);
        Assert.False(mixer.IsTransitioning, "the move to silence takes 1 s");
        rig.PressBack();

        Assert.Equal(after, audio.CurrentAudioState);
        // With music disabled the stop raises no further change, so the list holds Silent alone
        // rather than Silent twice.
        Assert.Equal(musicEnabled ? new[] { AudioState.Silent, AudioState.On } : new[] { AudioState.Silent }, states);
    }

    [Fact]
    public void Multi_touch_is_forced_on_while_a_video_plays_and_restored_only_when_it_is_stopped()
    {
        using var app = new AppTestHost();
        var rig = new VideoRig(app, new FakeVideoClip(1.0, 30f));
        // Starts as off so that forcing it on and restoring it can both be seen.
        Input.MultiTouchEnabled = false;
        rig.Play(Url);
        Assert.True(Input.MultiTouchEnabled);
        rig.PressBack();
        Assert.False(Input.MultiTouchEnabled);

        // The stop above put the setting back to off, so this second run starts from the same
        // state but ends by completing.
        rig.Play(Url);
        Assert.True(app.Host.StepUntil(() => !rig.Service.IsPlayingVideo, 200));
        Assert.Contains(rig.Journal, j => j.StartsWith("ended Completed", StringComparison.Ordinal));
        Assert.True(Input.MultiTouchEnabled, "a video played to its end leaves multi-touch on");
    }

    [Fact]
    public void Going_to_the_background_pauses_the_video_and_coming_back_starts_it_again_at_once_and_after_2_s()
    {
        using var app = new AppTestHost();
        var rig = new VideoRig(app, new FakeVideoClip(20.0, 30f));
        // Idle: pausing the app touches no player.
        app.Runtime.SetPaused(true);
        app.Runtime.SetPaused(false);
        Assert.False(rig.Player.IsPlaying);
        Assert.False(rig.Player.IsPaused);

        rig.Play(Url);
        app.Host.StepSeconds(1f);
        app.Runtime.SetPaused(true);
        Assert.True(rig.Player.IsPaused);
        double at = rig.Player.Time;
        app.Host.StepSeconds(1f);
        // A whole second of frames leaves the time exactly equal, so the pause holds the position
        // rather than slowing it.
        Assert.Equal(at, rig.Player.Time);

        app.Runtime.SetPaused(false);
        Assert.True(rig.Player.IsPlaying);
        // A player that did not really come back (its surface was lost) is started once more 2 s later.
        rig.Player.Pause();
        // 1.9 s is just short of the second start and the 0.2 s below passes it, which pins the
        // delay to between 1.9 s and 2.1 s.
        app.Host.StepSeconds(1.9f);
        Assert.False(rig.Player.IsPlaying);
        app.Host.StepSeconds(0.2f);
        Assert.True(rig.Player.IsPlaying);
        Assert.True(rig.Service.IsPlayingVideo);
        // Resuming continues the same playback: neither of the two starts reports the video as
        // started again.
        Assert.Single(rig.Journal, j => j.StartsWith("started", StringComparison.Ordinal));
    }

    [Fact]
    public void A_registered_overlay_template_replaces_the_plain_overlay()
    {
        using var app = new AppTestHost();
        // No rig is used here, so the factory must be in place before Instance first creates the
        // service and its player.
        app.Runtime.SetService<IVideoPlayerFactory>(new FakeVideoPlayerFactory());
        try
        {
            // Must be registered before Instance is read, because the service picks its overlay
            // while it is being created.
            Templates.Register(VideoPlaybackView.OverlayPath, () =>
            {
                var go = new GameObject("CustomOverlay");
                go.AddComponent<ForwardingOverlay>().Inner = VideoPlaybackView.Create(go.Transform);
                return go;
            });
            var service = VideoPlaybackService.Instance;
            var custom = Assert.IsType<ForwardingOverlay>(service.View);
            Assert.Same(service.Transform, custom.Transform.Parent);
            Assert.False(custom.IsShown);
            // The service keeps the view it was created with. Destroying it and stepping a frame
            // makes the next Instance build a new service, which looks up the template again.
            EngineObject.Destroy(service.GameObject);
            app.Step();

            // A template without an overlay view: logged, and the plain overlay is used.
            Templates.Register(VideoPlaybackView.OverlayPath, () => new GameObject("no overlay view here"));
            var plain = VideoPlaybackService.Instance;
            Assert.NotSame(service, plain);
            Assert.IsType<VideoPlaybackView>(plain.View);
            Assert.True(app.Logs.Contains("has no overlay view component; using the plain overlay"));
        }
        finally
        {
            // The registry outlives the test, so a template left here could reach a later test
            // that doesn't clear it.
            Templates.Unregister(VideoPlaybackView.OverlayPath);
        }
    }

    /// <summary>A view of another kind that forwards to a plain overlay (as a real canvas view would wrap its parts).</summary>
    public sealed class ForwardingOverlay : Behaviour, IVideoOverlayView
    {
        /// <summary>
        /// Assigned right after AddComponent; the members below fail if they are used before that.
        /// </summary>
        public VideoPlaybackView Inner = null!;
        public IVideoPlayer VideoPlayer => Inner.VideoPlayer;
        public VideoParticleSpawnOnTouch? ParticleSpawner => Inner.ParticleSpawner;
        /// <summary>
        /// Handlers are attached to the inner overlay itself, so a click there reaches the service
        /// without this class raising anything.
        /// </summary>
        public event Action? BackButtonClicked { add => Inner.BackButtonClicked += value; remove => Inner.BackButtonClicked -= value; }
        public bool IsShown => Inner.IsShown;
        public void Show() => Inner.Show();
        public void Hide() => Inner.Hide();
    }
}
