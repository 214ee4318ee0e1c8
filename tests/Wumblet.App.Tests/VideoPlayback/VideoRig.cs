/*
 * Builds the video service with fake players and the services around it, and records what happens
 * in one ordered journal. The constructor registers the player factory and the back-key and
 * analytics services, then creates the playback service and subscribes to its events. Tests call
 * Play and PressBack and read Journal, in which RecordingAnalytics writes too.
 */
using Tallowick.Analytics;
using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.Inputs;
using Velk.Core.Analytics;
using Velk.Core.VideoPlayback;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Video;
using Wumblet.App.Core;

namespace Wumblet.App.Tests.VideoPlayback;

/// <summary>Records analytics events as "name:param=value".</summary>
internal sealed class RecordingAnalytics(List<string> journal) : AnalyticsService
{
    /// <summary>
    /// Holds the bare text; the shared journal gets the same text with "analytics " in front, to
    /// tell it from the other sources.
    /// </summary>
    public readonly List<string> Events = new();

    public override void Send(AnalyticsEvent item)
    {
        var text = item.Name + ":" + string.Join(",", item.Values.Select(kv => kv.Key + "=" + kv.Value));
        Events.Add(text);
        journal.Add("analytics " + text);
    }
}

/// <summary>
/// The video service over fake players, with the back-key stack, analytics and (optionally) the audio service and the
/// gestures. The overlay is the plain one unless <c>screenView</c> asks for the on-screen overlay (with an event system).
/// </summary>
internal sealed class VideoRig
{
    /// <summary>
    /// Analytics, service events and callbacks all append here, which is what lets a test check
    /// order across them.
    /// </summary>
    public readonly List<string> Journal = new();

    public VideoRig(AppTestHost app, FakeVideoClip clip, bool withAudio = false, bool withGestures = false, bool screenView = false)
    {
        App = app;
        // The template registry outlives a test: each rig says which overlay it wants.
        if (screenView)
        {
            FullScreenVideoOverlayView.Register();
            Wumblet.Engine.UI.UIFactory.CreateEventSystem();
        }
        else Templates.Unregister(VideoPlaybackView.OverlayPath);
        var factory = new FakeVideoPlayerFactory { Clip = clip };
        // Has to come before VideoPlaybackService.Instance, which makes its player through this
        // factory.
        app.Runtime.SetService<IVideoPlayerFactory>(factory);
        Buttons = HardwareButtonService.Instance;
        ServiceContainer.AddService<IHardwareButtonService>(Buttons);
        Analytics = new RecordingAnalytics(Journal);
        ServiceContainer.AddService<AnalyticsService>(Analytics);
        if (withGestures)
        {
            var input = new Tallowick.Inputs.Services.InputService();
            Gestures = new Tallowick.Inputs.Services.InputGestureService(input, new InputGestureSettings());
            ServiceUpdater.Instance.Add(input);
            ServiceUpdater.Instance.Add(Gestures);
            ServiceContainer.AddService<IInputGestureService>(Gestures);
        }
        Service = VideoPlaybackService.Instance;
        ServiceContainer.AddService<IVideoPlaybackSevice>(Service);
        if (withAudio)
        {
            Audio = AudioManagementService.Instance;
            ServiceContainer.AddService<IAudioManagementService>(Audio);
            Audio.SetAudioMixer(AppAudioMixer.Current.Mixer);
        }
        Service.VideoStarted += e => Journal.Add("started " + e.FileName);
        // The text comes from the event's ToString, such as "Completed Onboarding.mp4 at 1"; Play
        // journals its callback the same way.
        Service.VideoEnded += e => Journal.Add("ended " + e);
        // Single throws unless creating the service made exactly one player, so Player is sure to
        // be the one it uses.
        Player = factory.Made.Single();
        Overlay = Service.View!;
        app.Step();
    }

    public AppTestHost App { get; }
    public VideoPlaybackService Service { get; }
    public FakeVideoPlayer Player { get; }
    public IVideoOverlayView Overlay { get; }
    /// <summary>
    /// Valid only without screenView; with it the overlay is of the other type and this cast
    /// throws. ScreenView is the reverse.
    /// </summary>
    public VideoPlaybackView View => (VideoPlaybackView)Overlay;
    public FullScreenVideoOverlayView ScreenView => (FullScreenVideoOverlayView)Overlay;
    public HardwareButtonService Buttons { get; }
    public RecordingAnalytics Analytics { get; }
    /// <summary>
    /// Null unless the rig was built with withAudio; Gestures depends on withGestures in the same
    /// way.
    /// </summary>
    public AudioManagementService? Audio { get; }
    public Tallowick.Inputs.Services.InputGestureService? Gestures { get; }

    /// <summary>Plays a video, journaling its callback.</summary>
    public void Play(string url) => Service.PlayFullscreen(url, e => Journal.Add("callback " + e));

    public void PressBack()
    {
        // Down and up go into separate frames, so the press is seen as held for one frame before
        // its release.
        App.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        App.Step();
        App.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
        App.Step();
    }
}
