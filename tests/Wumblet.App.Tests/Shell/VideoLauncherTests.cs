using AssetBundles;
using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.Events;
using Tallowick.Utils;
using Velk.Core.UI;
using Velk.Core.VideoPlayback;
using Wumblet.App.Tests.Content;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Shell;

namespace Wumblet.App.Tests.Shell;

public class VideoLauncherTests
{
    /// <summary>Records what is played and lets the test start and end a video.</summary>
    private sealed class RecordingVideoService : IVideoPlaybackSevice
    {
        public readonly List<string> Played = new();
        /// <summary>
        /// The callback is dropped and nothing plays, so a video ends only when a test calls End.
        /// </summary>
        public void PlayFullscreen(string url, Action<VideoPlaybackEndedEventArgs>? callback) => Played.Add(url);
        public event Action<VideoPlaybackStartedEventArgs>? VideoStarted;
        public event Action<VideoPlaybackEndedEventArgs>? VideoEnded;
        public void Start(string url) => VideoStarted?.Invoke(new VideoPlaybackStartedEventArgs(url));
        /// <summary>
        /// The event names intro.mp4 whatever was started, which is enough because the tests look
        /// only at the state.
        /// </summary>
        public void End(VideoPlaybackEndedState state) => VideoEnded?.Invoke(new VideoPlaybackEndedEventArgs(state, "intro.mp4", 1f));
    }

    /// <summary>Records the audio states asked for.</summary>
    private sealed class RecordingAudio : IAudioManagementService
    {
        public readonly List<(AudioState state, float time)> States = new();
        /// <summary>
        /// Nothing in these tests may ask for this event; a launcher that did would fail loudly
        /// here.
        /// </summary>
        public IEventRegister<AudioState> AudioStateChanged => throw new NotSupportedException();
        public void SetAudioMixer(AudioMixer audioMixer) { }
        public void SetAudioState(AudioState audioState, float transitionTime) => States.Add((audioState, transitionTime));
        public void PlayRandomClip(string channelName) { }
        public void PlayClipFromChannel(string channelName, string clipName) { }
        /// <summary>
        /// Follows the last state asked for and is On until there is one, so the recorder answers
        /// as if each request took effect at once.
        /// </summary>
        public AudioState CurrentAudioState => States.Count > 0 ? States[^1].state : AudioState.On;
        public AudioState LastAudioState => AudioState.On;
        public bool MusicEnabled { get; set; } = true;
        public AudioSource? GetCurrentPersistentSource() => null;
        public AudioMixerGroup? GetMixerGroup(string mixerGroupName) => null;
    }

    /// <summary>
    /// Used for both the hosted and the bundled manifest, so the two agree on the key, extension
    /// and version of the one video.
    /// </summary>
    private const string Manifest = "<?xml version=\"1.0\"?><VideoManifest><Videos><Video Key=\"intro\" Type=\"remote\" Extension=\"mp4\" Version=\"1\" /></Videos></VideoManifest>";

    private static (VideoPlaybackClickHandler launcher, RecordingVideoService video, RecordingAudio audio, IAssetManager assets) Rig(ContentTestContext t, bool withDownloadButton = true)
    {
        Directory.CreateDirectory(t.VideoHostFolder);
        File.WriteAllText(Path.Combine(t.VideoHostFolder, "VideoManifest.xml"), Manifest);
        // The bytes are only downloaded and never decoded, as the recording service opens no file.
        File.WriteAllBytes(Path.Combine(t.VideoHostFolder, "intro.mp4"), new byte[40_000]);
        File.WriteAllText(Path.Combine(Application.StreamingAssetsPath, "VideoManifest.xml"), Manifest);
        var (_, am) = t.StartContent(acquire: false);
        var video = new RecordingVideoService();
        var audio = new RecordingAudio();
        // The recorders are registered before the launcher becomes active, so that it finds them
        // and not the real services.
        ServiceContainer.AddService<IVideoPlaybackSevice>(video);
        ServiceContainer.AddService<IAudioManagementService>(audio);
        var go = new GameObject("VideoLauncher");
        // Inactive until both the video name and the file name are set, because the components
        // start with whatever they hold on activation.
        go.SetActive(false);
        if (withDownloadButton) go.AddComponent<VideoDownloadButton>().VideoName = "intro";
        var launcher = go.AddComponent<VideoPlaybackClickHandler>();
        launcher.streamingAssetsFileName = "intro";
        go.SetActive(true);
        t.Host.Step(2);
        return (launcher, video, audio, am);
    }

    [Fact]
    public void A_missing_video_downloads_first_and_plays_nothing_and_once_it_is_there_a_tap_plays_its_stored_file()
    {
        using var t = new ContentTestContext();
        var (launcher, video, _, am) = Rig(t);
        Assert.False(am.IsVideoAvailable("intro"));

        launcher.InvokeItemAction();
        Assert.Empty(video.Played);
        // The tap must at least have begun the download; how far it has come by now is left open.
        Assert.NotEqual(VideoDownloadState.NotDownloaded, am.GetVideoState("intro"));
        Assert.True(t.StepUntil(() => am.IsVideoAvailable("intro")));
        // Gives the launcher and its button two frames to notice that the video has arrived before
        // the second tap.
        t.Host.Step(2);

        launcher.InvokeItemAction();
        // Both sides go through GetFullPath, so differing separators or relative parts don't count
        // as a difference.
        Assert.Equal(new[] { Path.Combine(Utility.GetLocalFolderPathSaveVideo, "intro.mp4") }.Select(Path.GetFullPath), video.Played.Select(Path.GetFullPath));
    }

    [Fact]
    public void Without_a_download_button_the_video_plays_at_once_from_the_path_the_content_gives()
    {
        using var t = new ContentTestContext();
        var (launcher, video, _, am) = Rig(t, withDownloadButton: false);
        launcher.InvokeItemAction();
        // Nothing is awaited here: with no button to download through, the handler passes on the
        // content system's path at the first tap.
        Assert.Equal(new[] { am.GetVideoPath("intro") }, video.Played);
    }

    [Theory]
    [InlineData(true, VideoPlaybackEndedState.Completed)]
    [InlineData(true, VideoPlaybackEndedState.Stopped)]
    [InlineData(false, VideoPlaybackEndedState.Completed)]
    public void The_app_falls_silent_while_a_video_plays_and_sounds_again_after_it_only_with_music_on(bool music, VideoPlaybackEndedState how)
    {
        using var t = new ContentTestContext();
        var (launcher, video, audio, _) = Rig(t);
        // Set before the video starts, so the same setting holds at its start and at its end.
        audio.MusicEnabled = music;
        video.Start("intro.mp4");
        Assert.Equal(new[] { (AudioState.Silent, 1f) }, audio.States);
        video.End(how);
        // With music off the silence at the start is still asked for, but no On follows it.
        // Stopping a video counts the same as playing it to the end.
        var expected = music ? new[] { (AudioState.Silent, 1f), (AudioState.On, 1f) } : new[] { (AudioState.Silent, 1f) };
        Assert.Equal(expected, audio.States);

        // A destroyed launcher listens no more.
        EngineObject.Destroy(launcher.GameObject);
        // Lets the destruction take effect, so that the launcher has dropped its event handlers
        // before the events are raised again.
        t.Host.Step(2);
        video.Start("intro.mp4");
        video.End(how);
        Assert.Equal(expected, audio.States);
    }
}
