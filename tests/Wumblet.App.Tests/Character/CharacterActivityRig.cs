using System.Numerics;
using Tallowick.Core;
using Velk.Core.Analytics;
using Wumblet.App.Tests.TestSupport;
using Wumblet.App.Tests.VideoPlayback;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.App.Tests.Character;

/// <summary>
/// A booted app on a fixed clock with a seeded random source, opened in one of the title character's activity scenes;
/// taps go through the scene's touch dispatcher at the screen point of a world position.
/// </summary>
internal sealed class CharacterActivityRig : IDisposable
{
    public CharacterActivityRig(string scene, int seed = 7, int storedPlays = 0, string playsKey = "", (int w, int h)? screen = null, float frameTime = 1f / 30f)
    {
        FrameTime = frameTime;
        App = new AppTestHost(frameTime: frameTime, seed: seed);
        if (screen is { } size) Screen.SetSize(size.w, size.h);
        CoreExtensions.Random = new Random(seed);
        App.Boot();
        App.Step(2);
        Analytics = new RecordingAnalytics(new List<string>());
        ServiceContainer.AddService<AnalyticsService>(Analytics);
        if (playsKey.Length > 0) StoredSettings.SetInt(playsKey, storedPlays);
        App.Runtime.Scenes.LoadScene(scene);
        App.Step(3);
    }

    public AppTestHost App { get; }
    public float FrameTime { get; }
    public RecordingAnalytics Analytics { get; }
    public HeadlessHost Host => App.Host;

    public T Find<T>() where T : class => GameObject.FindInScenes<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name);

    /// <summary>Steps until the condition holds; fails the test after <paramref name="seconds"/> of game time.</summary>
    public void Until(Func<bool> condition, float seconds, string what)
    {
        int frames = (int)(seconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return;
            Host.Step();
        }
        Assert.True(condition(), "timed out waiting for " + what);
    }

    public void Seconds(float s) => Host.StepSeconds(s);

    /// <summary>A tap (down this frame, up the next) at the screen point of a world position.</summary>
    public void TapWorld(Camera camera, Vector3 world)
    {
        var sp = camera.WorldToScreenPoint(world);
        Host.Tap(sp.X, Screen.Height - sp.Y);
        Host.Step(2);
    }

    public void Dispose()
    {
        App.Dispose();
    }
}
