namespace Wumblet.Engine.Hosting;

/// <summary>
/// Runs the engine without a window: a fixed frame time on a manual clock, scripted input, no native library.
/// Tests drive it frame by frame with <see cref="Step"/>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly ManualClock _clock;

    public HeadlessHost(float frameTime = 1f / 60f, int? seed = null, int width = 1280, int height = 720)
    {
        FrameTime = frameTime;
        _clock = new ManualClock();
        Runtime = new EngineRuntime(_clock, seed);
        Screen.SetSize(width, height); // the screen of this engine

        Rendering.Graphics.Install(Runtime);
    }

    public EngineRuntime Runtime { get; }
    public float FrameTime { get; set; }
    public ScriptedInput? Script { get; set; }
    public ManualClock Clock => _clock;
    public int Frame => Runtime.Time.FrameCount;

    /// <summary>Runs one frame (the clock advances by the frame time first, except before the first frame).</summary>
    public void Step()
    {
        if (Runtime.Time.FrameCount > 0) _clock.Advance(FrameTime);
        Script?.Feed(Runtime.Input, Runtime.Time.FrameCount + 1, _clock.Now - Runtime.Time.StartRealTime);
        Runtime.Step();
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++) Step();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (at most <paramref name="maxFrames"/>); returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, for work done by real threads (workers, sockets, child
    /// processes): it gives up once <paramref name="realTimeLimit"/> of wall-clock time has passed and at least
    /// <paramref name="minFrames"/> frames ran (a busy machine), and between frames it waits up to
    /// <paramref name="idle"/> (1 ms by default) for a worker to hand work to the main thread.
    /// </summary>
    public bool StepUntil(Func<bool> condition, TimeSpan realTimeLimit, int minFrames = 0, TimeSpan? idle = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var pause = idle ?? TimeSpan.FromMilliseconds(1);
        for (int frames = 0; !condition(); frames++)
        {
            if (clock.Elapsed > realTimeLimit && frames >= minFrames) return condition();
            Step();
            if (pause > TimeSpan.Zero && !condition()) Runtime.WaitForMainThreadWork(pause);
        }
        return true;
    }

    /// <summary>Runs for about this many seconds of app time.</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime)));

    /// <summary>Runs <paramref name="frames"/> frames (0 = until quit); returns the number run.</summary>
    public int Run(int frames)
    {
        int n = 0;
        while (!Runtime.QuitRequested && (frames <= 0 || n < frames))
        {
            Step();
            n++;
        }
        return n;
    }

    public void Post(InputEvent e) => Runtime.Input.Post(e);

    /// <summary>A tap at a window pixel (origin top-left): down this frame, up the next.</summary>
    public void Tap(float x, float y, int finger = 0)
    {
        Post(InputEvent.TouchDown(finger, x, y));
        Post(InputEvent.TouchUp(finger, x, y));
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        Runtime.Dispose();
    }
}
