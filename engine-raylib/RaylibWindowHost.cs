using System.Numerics;
using Raylib_cs;
using Wumblet.Engine.Hosting;
using RlMouse = Raylib_cs.MouseButton;

namespace Wumblet.Engine.Raylib;

/// <summary>Settings of the desktop window.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Wumblet";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Resizable { get; init; } = true;
    public bool FullScreen { get; init; }
    public bool Hidden { get; init; }
    public int TargetFps { get; init; } = 60;
    /// <summary>0 runs until the window closes or the app quits.</summary>
    public int Frames { get; init; }
    /// <summary>Fixed frame time for reproducible runs (null: the real clock).</summary>
    public float? FixedFrameTime { get; init; }
    public IReadOnlyList<(string path, int frame)> Screenshots { get; init; } = Array.Empty<(string, int)>();
    public ScriptedInput? Script { get; init; }
    /// <summary>The size was asked for (--window): open at exactly that size. Otherwise the size fits the screen.</summary>
    public bool SizeGiven { get; init; }
    /// <summary>File that keeps the size the user left the window at (null: not kept).</summary>
    public string? SizeStore { get; init; }
    /// <summary>The window's icon (null: the window library's default).</summary>
    public WindowIcon? Icon { get; init; }
    /// <summary>Rasteriser threads of a CPU GL driver (null: the driver's own count; a setting in the environment wins).</summary>
    public int? SoftwareRasterThreads { get; init; }
}

/// <summary>An icon picture: RGBA pixels, rows from the top.</summary>
public sealed record WindowIcon(int Width, int Height, byte[] Rgba);

/// <summary>Something that draws the engine's frame into the raylib window (the renderer backend plugs in here).</summary>
public interface IRaylibFrameDrawer
{
    /// <summary>Called once after the window exists, on the window's thread.</summary>
    void Initialise();
    /// <summary>Draws one frame; called between BeginDrawing and EndDrawing.</summary>
    void Draw(EngineRuntime runtime);
    void Shutdown();
}

/// <summary>
/// The desktop host: a raylib window, the real clock (or a fixed step), mouse as finger 0, Escape as the back key,
/// F11 for full screen. All raylib calls stay on the thread that created the window.
/// </summary>
public sealed class RaylibWindowHost
{
    private readonly WindowOptions _options;
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly HashSet<KeyboardKey> _keysHeld = new();
    private Vector2 _lastMouse = new(float.NaN);
    private bool _focusSeen;
    private Input.X11RawButtons? _rawButtons;
    private readonly Input.QuickClicks _quickClicks = new();
    private (int W, int H) _openedSize;

    public RaylibWindowHost(WindowOptions options) { _options = options; }

    /// <summary>A display answers (set and accepting connections); raylib would crash opening a window on one that does not.</summary>
    public static bool HasDisplay => DisplayProbe.Available();

    public IRaylibFrameDrawer? Drawer { get; set; }

    /// <summary>Opens the window and runs frames; returns the process exit code.</summary>
    public int Run(Func<IClock, EngineRuntime> createRuntime, Action<EngineRuntime> boot)
    {
        if (!HasDisplay)
        {
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return 3;
        }
        IClock clock = _options.FixedFrameTime is float ? new ManualClock() : new RealClock();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Before any GL context exists: the CPU driver reads it when the window's context is made.
        var rasterThreads = Raylib.SoftwareRasterThreads.Apply(_options.SoftwareRasterThreads);
        // The window library crashes the process when its display refuses it, so ask first (a server that is still
        // starting gets a moment). The connection stays open while the window lives.
        for (int tries = 0; (_rawButtons = Input.X11RawButtons.TryOpen(out bool refused)) is null && refused; tries++)
        {
            if (tries == 20)
            {
                Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
                return 3;
            }
            Thread.Sleep(100);
        }
        if (!OpenWindow(QualitySettings.AntiAliasing > 0))
        {
            // The display answered the probe but the window library could not open on it (a busy or dying server).
            _rawButtons?.Dispose();
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return 3;
        }
        Renderer = GL.Renderer;
        if (QualitySettings.AntiAliasing < 0 && !GL.IsSoftwareRenderer(Renderer))
        {
            // A GPU: multisampling is cheap there, so reopen the window with it.
            Raylib_cs.Raylib.CloseWindow();
            if (!OpenWindow(true))
            {
                _rawButtons?.Dispose();
                Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
                return 3;
            }
        }
        Log.Info($"RaylibWindowHost::Run - renderer '{Renderer}', multisampling {(Multisampled ? "on" : "off")}");
        if (GL.IsSoftwareRenderer(Renderer))
            Log.Info(rasterThreads is { } rt
                ? $"RaylibWindowHost::Run - software rasteriser threads: {rt.Threads} ({(rt.FromEnvironment ? "from the environment" : "the window's setting")})"
                : "RaylibWindowHost::Run - software rasteriser threads: the driver's own count");
        Screen.SetSize(Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        Screen.FullScreen = _options.FullScreen;

        var runtime = createRuntime(clock);
        Engine.Rendering.Graphics.Install(runtime);
        var drawer = Drawer;
        if (drawer is RaylibFrameDrawer frameDrawer)
        {
            frameDrawer.Attach(runtime);
            // A single-sampled offscreen image would lose a multisampled window's smooth edges.
            frameDrawer.KeepsStillWorld = !Multisampled;
        }
        int exit = 0;
        using var report = ReportOnSignal();
        int frame = 0;
        try
        {
            drawer?.Initialise();
            boot(runtime);
            int lastSignature = 0;
            double lastChange = double.NegativeInfinity, lastInput = double.NegativeInfinity, lastPresent = double.NegativeInfinity;
            bool held = false;
            // Under a CPU rasteriser every presented pixel costs CPU: motion nobody is touching is shown at a lower rate
            // (not in runs on a fixed frame time, whose presented frames are part of what they reproduce).
            bool software = GL.IsSoftwareRenderer(Renderer) && clock is not ManualClock;
            var wall = System.Diagnostics.Stopwatch.StartNew();
            var pace = new System.Diagnostics.Stopwatch();
            while (!runtime.QuitRequested)
            {
                pace.Restart();
                if (Raylib_cs.Raylib.WindowShouldClose()) { runtime.Input.Post(InputEvent.Quit()); }
                if (clock is ManualClock mc && frame > 0) mc.Advance(_options.FixedFrameTime!.Value);
                // What is laid out and what the pointer maps onto is what is drawn: the framebuffer (full screen
                // and high-density screens make it differ from the size the window library reports).
                Screen.SetSize(Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
                PollInput(runtime);
                // A window manager-less display (Xvfb) may never give focus: report focus only once it was seen.
                bool focused = Raylib_cs.Raylib.IsWindowFocused();
                _focusSeen |= focused;
                if (_focusSeen) runtime.SetFocus(focused);
                runtime.SetPaused(Raylib_cs.Raylib.IsWindowMinimized());
                _options.Script?.Feed(runtime.Input, runtime.Time.FrameCount + 1, clock.Now - runtime.Time.StartRealTime);
                int input = runtime.Input.PendingCount;
                runtime.Step();
                double stepped = pace.Elapsed.TotalMilliseconds, drawn = stepped;
                frame++;
                Steps++;

                int signature = Engine.Rendering.FrameSignature.Of(Engine.Rendering.Graphics.World(runtime).Frame);
                bool changed = signature != lastSignature || frame <= WarmUpFrames || drawer is null && frame == 1;
                lastSignature = signature;
                bool shot = false;
                foreach (var (_, at) in _options.Screenshots) shot |= at == frame;
                double now = wall.Elapsed.TotalSeconds;
                if (changed || input > 0) lastChange = now;
                if (input > 0) lastInput = now;
                bool ambient = software && AmbientFps > 0 && input == 0 && !shot && frame > WarmUpFrames && now - lastInput > AmbientGrace;
                if (ambient && (changed || held) && now - lastPresent < 1.0 / AmbientFps - PollSlice)
                {
                    // Held back: presented with the next allowed frame even if that one changes nothing.
                    held = true;
                    changed = false;
                }
                else if (held) { changed = true; held = false; }

                if (changed || input > 0 || shot)
                {
                    lastPresent = now;
                    Raylib_cs.Raylib.BeginDrawing();
                    if (drawer is null) Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(135, 206, 235, 255));
                    else drawer.Draw(runtime);
                    drawn = pace.Elapsed.TotalMilliseconds;
                    // Screenshots read the back buffer before it is swapped.
                    foreach (var (path, at) in _options.Screenshots)
                        if (at == frame) Capture(path);
                    Raylib_cs.Raylib.EndDrawing();
                    PresentedFrames++;
                    NoteFrameLength(frame, pace, stepped, drawn);
                }
                else
                {
                    // Nothing changed on screen: wait for input, for the next frame while something runs, or for
                    // the idle interval (timers and behaviours still step, a few times a second).
                    NoteFrameLength(frame, pace, stepped, drawn);
                    bool busy = runtime.IsAnimating || now - lastChange < BusyGrace || clock is ManualClock;
                    double frameTime = _options.TargetFps > 0 ? 1.0 / _options.TargetFps : 0;
                    Wait(runtime, busy ? frameTime : Math.Max(frameTime, Math.Min(IdleInterval, runtime.Coroutines.SecondsToNextStep)), pace);
                }
                if (_options.Frames > 0 && frame >= _options.Frames) break;
            }
            runtime.Shutdown();
            Log.Info($"RaylibWindowHost::Run - presented {PresentedFrames} frames in {Steps} steps");
        }
        catch (Exception e)
        {
            Log.Exception(e);
            exit = 1;
        }
        finally
        {
            drawer?.Shutdown();
            StoreSize();
            _rawButtons?.Dispose();
            _rawButtons = null;
            Raylib_cs.Raylib.CloseWindow();
            runtime.Dispose();
        }
        foreach (var (path, at) in _options.Screenshots)
            if (at > frame) Console.Error.WriteLine($"wumblet: --screenshot {path}@{at} was not written: the run ended after frame {frame}.");
        return exit;
    }

    /// <summary>Frames always presented after start (the window manager and the GL driver settle).</summary>
    public const int WarmUpFrames = 3;
    /// <summary>Seconds between steps while nothing changes and nothing runs.</summary>
    public const double IdleInterval = 0.1;
    /// <summary>Seconds of full-rate stepping after the last change (a video or blink that changes every few frames).</summary>
    public const double BusyGrace = 0.5;
    private const double PollSlice = 0.008;
    /// <summary>Frames a second presented under a CPU rasteriser while the screen only moves by itself (no input; 0: all).</summary>
    public int AmbientFps { get; init; } = 30;
    /// <summary>Seconds after the last input before motion counts as ambient (a drag or a tap's answer stays at full rate).</summary>
    public const double AmbientGrace = 1.0;

    /// <summary>A frame (its step, drawing and present, without the wait for the next one) longer than this shows as a stutter.</summary>
    public const double LongFrameMilliseconds = 50;

    /// <summary>Frames after the warm-up whose step, drawing and present took longer than <see cref="LongFrameMilliseconds"/>.</summary>
    public long LongFrames { get; private set; }

    /// <summary>The longest frame after the warm-up, in milliseconds (its step, drawing and present).</summary>
    public double LongestFrameMilliseconds { get; private set; }

    private void NoteFrameLength(int frame, System.Diagnostics.Stopwatch since, double stepped, double drawn)
    {
        if (frame <= WarmUpFrames) return;
        double ms = since.Elapsed.TotalMilliseconds;
        if (ms > LongestFrameMilliseconds) LongestFrameMilliseconds = ms;
        if (ms <= LongFrameMilliseconds) return;
        LongFrames++;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"RaylibWindowHost - frame {frame} took {ms:0} ms (step {stepped:0}, drawing {drawn - stepped:0}, present {ms - drawn:0})"));
    }

    /// <summary>Frames drawn and swapped to the screen since the window opened.</summary>
    public long PresentedFrames { get; private set; }
    /// <summary>Engine frames stepped since the window opened.</summary>
    public long Steps { get; private set; }
    /// <summary>The GL renderer string of the window.</summary>
    public string Renderer { get; private set; } = "";
    /// <summary>True when the window's back buffer is multisampled.</summary>
    public bool Multisampled { get; private set; }

    /// <summary>Opens the window; false when the window library could not (nothing else may touch it then).</summary>
    private bool OpenWindow(bool msaa)
    {
        var flags = ConfigFlags.VSyncHint;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (_options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (_options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib_cs.Raylib.SetConfigFlags(flags);
        var area = _rawButtons?.WorkArea();
        var (w, h) = OpeningSize(area);
        Raylib_cs.Raylib.InitWindow(w, h, _options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady()) return false;
        if (!_options.SizeGiven && area is null)
        {
            // No work area published (no window manager): the monitor is the limit.
            int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
            var fit = WindowFit.Fit(w, h, Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorHeight(monitor));
            if (fit != (w, h))
            {
                (w, h) = fit;
                Raylib_cs.Raylib.SetWindowSize(w, h);
            }
        }
        else if (!_options.SizeGiven && area is { } a)
            Raylib_cs.Raylib.SetWindowPosition(a.X + Math.Max(0, (a.Width - w) / 2), a.Y + Math.Max(0, (a.Height - h) / 2));
        _openedSize = (w, h);
        if (_options.Icon is { } icon) SetIcon(icon);
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(_options.TargetFps);
        if (_options.FullScreen) Raylib_cs.Raylib.ToggleFullscreen();
        Multisampled = msaa;
        return true;
    }

    /// <summary>The asked size, else the stored one or the default, fitted into the work area.</summary>
    private (int, int) OpeningSize((int X, int Y, int Width, int Height)? area)
    {
        if (_options.SizeGiven) return (_options.Width, _options.Height);
        var (w, h) = WindowFit.ReadStored(_options.SizeStore) ?? (_options.Width, _options.Height);
        return area is { } a ? WindowFit.Fit(w, h, a.Width, a.Height) : (w, h);
    }

    /// <summary>Keeps the size the user left the window at, for the next start.</summary>
    private void StoreSize()
    {
        if (_options.SizeStore is null || Raylib_cs.Raylib.IsWindowFullscreen()) return;
        int w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
        if ((w, h) != _openedSize) WindowFit.Store(_options.SizeStore, w, h);
    }

    private static unsafe void SetIcon(WindowIcon icon)
    {
        if (icon.Width <= 0 || icon.Height <= 0 || icon.Rgba.Length < icon.Width * icon.Height * 4) return;
        fixed (byte* p = icon.Rgba)
        {
            var img = new Image { Data = p, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib_cs.Raylib.SetWindowIcon(img); // copied by the window library
        }
    }

    /// <summary>Sleeps up to <paramref name="seconds"/> since the frame began, returning early when input arrives.</summary>
    private void Wait(EngineRuntime runtime, double seconds, System.Diagnostics.Stopwatch since)
    {
        while (true)
        {
            Raylib_cs.Raylib.PollInputEvents();
            PollInput(runtime);
            if (runtime.Input.PendingCount > 0 || Raylib_cs.Raylib.WindowShouldClose()) return;
            double left = seconds - since.Elapsed.TotalSeconds;
            if (left <= 0) return;
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, PollSlice)));
        }
    }

    /// <summary>SIGUSR1 prints the presented-frame count to standard output (read by the measurement script).</summary>
    private IDisposable? ReportOnSignal()
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            return System.Runtime.InteropServices.PosixSignalRegistration.Create((System.Runtime.InteropServices.PosixSignal)10, ctx =>
            {
                ctx.Cancel = true;
                var composed = Drawer is RaylibFrameDrawer d
                    ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $" composed-frames {d.ComposedFrames} redrawn-pixels {d.RedrawnPixels} composed-pixels {d.ComposedPixels}")
                    : "";
                Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"presented-frames {PresentedFrames} steps {Steps} long-frames {LongFrames} longest-ms {LongestFrameMilliseconds:0.0}{composed}"));
                Console.Out.Flush();
            });
        }
        catch (Exception e) when (e is PlatformNotSupportedException or IOException or ArgumentOutOfRangeException) { return null; }
    }

    /// <summary>Writes what the window shows now to a PNG file.</summary>
    public static void Capture(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // The whole framebuffer: in full screen it is the monitor's size, not the window size the app asked for.
        int w = Raylib_cs.Raylib.GetRenderWidth(), h = Raylib_cs.Raylib.GetRenderHeight();
        unsafe
        {
            var img = new Image { Data = Rlgl.ReadScreenPixels(w, h), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            try
            {
                if (!Raylib_cs.Raylib.ExportImage(img, full)) Log.Error($"RaylibWindowHost::Capture - could not write {full}");
                else Log.Info($"RaylibWindowHost::Capture - wrote {full} ({w}x{h})");
            }
            finally { Raylib_cs.Raylib.UnloadImage(img); }
        }
    }

    /// <summary>Posts what changed in mouse and keyboard since the last call; returns how many events it posted.</summary>
    private int PollInput(EngineRuntime rt)
    {
        var input = rt.Input;
        int posted = input.PendingCount;
        var m = PointerPosition();
        if (m != _lastMouse)
        {
            input.Post(InputEvent.MouseMove(m.X, m.Y));
            _lastMouse = m;
        }
        for (int b = 0; b < 3; b++)
        {
            var rb = (RlMouse)b;
            bool down = Raylib_cs.Raylib.IsMouseButtonDown(rb);
            if (down != _mouseHeld[b])
            {
                _mouseHeld[b] = down;
                input.Post(down ? InputEvent.MouseDown((MouseButton)b, m.X, m.Y) : InputEvent.MouseUp((MouseButton)b, m.X, m.Y));
                if (!down) _quickClicks.SeenRelease(b);
            }
        }
        PostQuickClicks(input, m);
        var wheel = Raylib_cs.Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.Post(new InputEvent(InputEventKind.Scroll, X: wheel.X, Y: wheel.Y));

        int key;
        while ((key = Raylib_cs.Raylib.GetKeyPressed()) != 0)
        {
            var k = (KeyboardKey)key;
            if (k == KeyboardKey.F11)
            {
                Raylib_cs.Raylib.ToggleFullscreen();
                Screen.FullScreen = !Screen.FullScreen;
            }
            if (KeyMap.TryGetValue(k, out var code) && _keysHeld.Add(k)) input.Post(InputEvent.KeyDown(code));
        }
        foreach (var k in _keysHeld.ToArray())
        {
            if (Raylib_cs.Raylib.IsKeyDown(k)) continue;
            _keysHeld.Remove(k);
            input.Post(InputEvent.KeyUp(KeyMap[k]));
        }
        int ch;
        System.Text.StringBuilder? sb = null;
        while ((ch = Raylib_cs.Raylib.GetCharPressed()) != 0)
        {
            sb ??= new System.Text.StringBuilder();
            sb.Append(char.ConvertFromUtf32(ch));
        }
        if (sb is not null) input.Post(InputEvent.Typed(sb.ToString()));
        return input.PendingCount - posted;
    }

    /// <summary>The pointer in pixels of the drawn picture.</summary>
    private static Vector2 PointerPosition()
    {
        var m = Raylib_cs.Raylib.GetMousePosition();
        int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        var (sx, sy) = WindowFit.PointerScale(Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight(),
            Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(),
            Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorHeight(monitor), Raylib_cs.Raylib.IsWindowFullscreen());
        return new Vector2(m.X * sx, m.Y * sy);
    }

    private readonly int[] _rawPresses = new int[3], _rawReleases = new int[3];

    /// <summary>Posts the clicks whose press and release both fell between two frames (the state never showed them).</summary>
    private void PostQuickClicks(InputState input, Vector2 m)
    {
        if (_rawButtons is null) return;
        Array.Clear(_rawPresses);
        Array.Clear(_rawReleases);
        _rawButtons.Drain(_rawPresses, _rawReleases);
        bool over = m.X >= 0 && m.Y >= 0 && m.X < Raylib_cs.Raylib.GetRenderWidth() && m.Y < Raylib_cs.Raylib.GetRenderHeight() &&
                    (!_focusSeen || Raylib_cs.Raylib.IsWindowFocused());
        for (int b = 0; b < 3; b++)
        {
            _quickClicks.Delivered(b, _rawReleases[b]);
            if (!_quickClicks.TakeMissed(b, _mouseHeld[b], over)) continue;
            // A press and a release in one frame: the engine sees the press now and the release next frame.
            input.Post(InputEvent.MouseDown((MouseButton)b, m.X, m.Y));
            input.Post(InputEvent.MouseUp((MouseButton)b, m.X, m.Y));
        }
    }

    private static readonly Dictionary<KeyboardKey, KeyCode> KeyMap = BuildKeyMap();

    private static Dictionary<KeyboardKey, KeyCode> BuildKeyMap()
    {
        var map = new Dictionary<KeyboardKey, KeyCode>
        {
            [KeyboardKey.Backspace] = KeyCode.Backspace, [KeyboardKey.Tab] = KeyCode.Tab, [KeyboardKey.Enter] = KeyCode.Return,
            [KeyboardKey.Escape] = KeyCode.Escape, [KeyboardKey.Space] = KeyCode.Space, [KeyboardKey.Delete] = KeyCode.Delete,
            [KeyboardKey.Insert] = KeyCode.Insert, [KeyboardKey.Home] = KeyCode.Home, [KeyboardKey.End] = KeyCode.End,
            [KeyboardKey.PageUp] = KeyCode.PageUp, [KeyboardKey.PageDown] = KeyCode.PageDown,
            [KeyboardKey.Up] = KeyCode.UpArrow, [KeyboardKey.Down] = KeyCode.DownArrow, [KeyboardKey.Left] = KeyCode.LeftArrow, [KeyboardKey.Right] = KeyCode.RightArrow,
            [KeyboardKey.LeftShift] = KeyCode.LeftShift, [KeyboardKey.RightShift] = KeyCode.RightShift,
            [KeyboardKey.LeftControl] = KeyCode.LeftControl, [KeyboardKey.RightControl] = KeyCode.RightControl,
            [KeyboardKey.LeftAlt] = KeyCode.LeftAlt, [KeyboardKey.RightAlt] = KeyCode.RightAlt,
            [KeyboardKey.LeftSuper] = KeyCode.LeftSuper, [KeyboardKey.RightSuper] = KeyCode.RightSuper,
            [KeyboardKey.Grave] = KeyCode.BackQuote, [KeyboardKey.Minus] = KeyCode.Minus, [KeyboardKey.Equal] = KeyCode.Equals,
            [KeyboardKey.LeftBracket] = KeyCode.LeftBracket, [KeyboardKey.RightBracket] = KeyCode.RightBracket,
            [KeyboardKey.Backslash] = KeyCode.Backslash, [KeyboardKey.Semicolon] = KeyCode.Semicolon, [KeyboardKey.Apostrophe] = KeyCode.Quote,
            [KeyboardKey.Comma] = KeyCode.Comma, [KeyboardKey.Period] = KeyCode.Period, [KeyboardKey.Slash] = KeyCode.Slash,
            [KeyboardKey.KpEnter] = KeyCode.KeypadEnter,
        };
        for (int i = 0; i < 26; i++) map[(KeyboardKey)((int)KeyboardKey.A + i)] = (KeyCode)((int)KeyCode.A + i);
        for (int i = 0; i < 10; i++)
        {
            map[(KeyboardKey)((int)KeyboardKey.Zero + i)] = (KeyCode)((int)KeyCode.Alpha0 + i);
            map[(KeyboardKey)((int)KeyboardKey.Kp0 + i)] = (KeyCode)((int)KeyCode.Keypad0 + i);
        }
        for (int i = 0; i < 12; i++) map[(KeyboardKey)((int)KeyboardKey.F1 + i)] = (KeyCode)((int)KeyCode.F1 + i);
        return map;
    }
}
