using Tallowick.Core;
using Velk.Core.Analytics;
using Wumblet.App.Tests.Permissions;
using Wumblet.App.Tests.TestSupport;
using Wumblet.App.Tests.VideoPlayback;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.Music;

/// <summary>
/// A booted app with a music level object placed in the empty scene, on a virtual audio device that this rig
/// advances itself: every frame mixes exactly one frame time of audio, so the sample clock and the frame clock agree
/// and a test can stall the game while the audio runs on.
/// </summary>
internal sealed class MusicRig : IDisposable
{
    public const float FrameTime = 1f / 50f;
    public const int SamplesPerFrame = 960;

    public MusicRig(Func<GameObject>? level = null, int seed = 5)
    {
        App = new AppTestHost(frameTime: FrameTime, seed: seed);
        App.Boot();
        App.Step(2);
        Device = new VirtualAudioDevice(followFrameClock: false, record: true, captureOutput: true);
        Audio = AudioSystem.Install(App.Runtime, Device);
        Analytics = new RecordingAnalytics(new List<string>());
        ServiceContainer.AddService<AnalyticsService>(Analytics);
        if (level is not null) Level = level();
        Step(2);
    }

    public AppTestHost App { get; }
    public HeadlessHost Host => App.Host;
    public VirtualAudioDevice Device { get; }
    public AudioSystem Audio { get; }
    public RecordingAnalytics Analytics { get; }
    public GameObject? Level { get; }

    public double Dsp => Audio.DspTime;

    /// <summary>Frames with their audio: the frame runs on the audio of the frames before it, then its own audio is mixed.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            Device.Render(SamplesPerFrame);
        }
    }

    public void Seconds(float s) => Step(Math.Max(1, (int)MathF.Ceiling(s / FrameTime)));

    public void Until(Func<bool> condition, float seconds, string what)
    {
        int frames = (int)(seconds / FrameTime);
        for (int i = 0; i < frames && !condition(); i++) Step();
        Assert.True(condition(), "timed out waiting for " + what);
    }

    /// <summary>A touch down on the middle of a UI object, its frame, then the touch up.</summary>
    public void Tap(Component target)
    {
        var p = UiTaps.Centre(target.GetComponent<RectTransform>()!);
        Host.Post(InputEvent.TouchDown(0, p.X, Screen.Height - p.Y));
        Step();
        Host.Post(InputEvent.TouchUp(0, p.X, Screen.Height - p.Y));
        Step();
    }

    public T Find<T>(string name) where T : class =>
        GameObject.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name + " on " + name);

    /// <summary>The names of the clips of voices that started, in order.</summary>
    public List<string> Voices() => Device.StartedVoices.Select(v => v.Clip?.Name ?? "").ToList();

    public void Dispose() => App.Dispose();
}
