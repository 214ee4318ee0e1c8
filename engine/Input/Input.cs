using System.Collections.Concurrent;
using System.Numerics;

namespace Wumblet.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }
public enum TouchType { Direct, Indirect, Stylus }

/// <summary>One finger on the screen this frame. Positions are screen pixels, origin bottom-left.</summary>
public struct Touch
{
    public int FingerId;
    public TouchPhase Phase;
    public Vector2 Position;
    public Vector2 RawPosition;
    public Vector2 DeltaPosition;
    public float DeltaTime;
    public int TapCount;
    public float Pressure;
    public TouchType Type;
}

/// <summary>The size and density of the screen the app draws to.</summary>
public static class Screen
{
    private static System.Drawing.RectangleF? _safeArea { get => _safeAreaSlot.Value; set => _safeAreaSlot.Value = value; }
    private static readonly PerRuntime<System.Drawing.RectangleF?> _safeAreaSlot = new(default(System.Drawing.RectangleF?)!);
    public static int Width { get => WidthSlot.Value; set => WidthSlot.Value = value; }
    private static readonly PerRuntime<int> WidthSlot = new(1280);
    public static int Height { get => HeightSlot.Value; set => HeightSlot.Value = value; }
    private static readonly PerRuntime<int> HeightSlot = new(720);
    /// <summary>Dots per inch, 0 when unknown.</summary>
    public static float Dpi { get => DpiSlot.Value; set => DpiSlot.Value = value; }
    private static readonly PerRuntime<float> DpiSlot = new(default(float)!);
    public static bool FullScreen { get => FullScreenSlot.Value; set => FullScreenSlot.Value = value; }
    private static readonly PerRuntime<bool> FullScreenSlot = new(default(bool)!);
    /// <summary>Safe area in pixels, origin bottom-left (the whole screen unless set).</summary>
    public static System.Drawing.RectangleF SafeArea
    {
        get => _safeArea ?? new System.Drawing.RectangleF(0, 0, Width, Height);
        set => _safeArea = value;
    }
    public static void ResetSafeArea() => _safeArea = null;

    // The screen of a given engine (objects that know their runtime read these instead of the current engine's).
    internal static int WidthIn(EngineRuntime rt) => WidthSlot.For(rt);
    internal static int HeightIn(EngineRuntime rt) => HeightSlot.For(rt);
    internal static float DpiIn(EngineRuntime rt) => DpiSlot.For(rt);
    internal static System.Drawing.RectangleF SafeAreaIn(EngineRuntime rt) =>
        _safeAreaSlot.For(rt) ?? new System.Drawing.RectangleF(0, 0, WidthIn(rt), HeightIn(rt));
    /// <summary>Seconds of no input before the screen dims: <see cref="Wumblet.Engine.SleepTimeout.NeverSleep"/> keeps it awake,
    /// <see cref="Wumblet.Engine.SleepTimeout.SystemSetting"/> (the start value) follows the system. A desktop host may ignore it.</summary>
    public static int SleepTimeout { get => SleepTimeoutSlot.Value; set => SleepTimeoutSlot.Value = value; }
    private static readonly PerRuntime<int> SleepTimeoutSlot = new(Wumblet.Engine.SleepTimeout.SystemSetting);
    public static event Action? Resized { add => ResizedSlot.Value += value; remove => ResizedSlot.Value -= value; }
    private static readonly PerRuntime<Action?> ResizedSlot = new((Action?)null);
    public static void SetSize(int w, int h)
    {
        if (w == Width && h == Height) return;
        Width = w; Height = h;
        ResizedSlot.Value?.Invoke();
    }
}

/// <summary>Values of <see cref="Screen.SleepTimeout"/>.</summary>
public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>
/// The device's gyroscope: its rotation rate in radians per second about the device's x, y and z axes. Hosts
/// without one (the desktop) leave the rate at zero; tests set it.
/// </summary>
public sealed class Gyroscope
{
    /// <summary>Switched on by whoever reads it (phones save power while it is off).</summary>
    public bool Enabled { get; set; }
    /// <summary>Rotation rate, radians per second (zero while switched off or absent).</summary>
    public Vector3 RotationRate { get; set; }
}

/// <summary>
/// Input of the current frame built from host events. Events are never lost: a press and a release that
/// arrive in one frame are seen as a press in this frame and a release in the next.
/// </summary>
public sealed class InputState
{
    private readonly EngineRuntime _rt;
    private readonly ConcurrentQueue<InputEvent> _incoming = new();
    private readonly List<InputEvent> _carry = new();
    private readonly List<InputEvent> _work = new();
    private readonly Dictionary<int, Touch> _fingers = new();
    private readonly List<Touch> _touches = new();
    private TouchList? _touchList;
    private readonly List<int> _endedFingers = new();
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _up = new();
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly bool[] _mouseDown = new bool[3];
    private readonly bool[] _mouseUp = new bool[3];
    private readonly System.Text.StringBuilder _text = new();
    private readonly Dictionary<int, (double time, Vector2 pos, int count)> _lastTap = new();
    private readonly List<int> _ids = new();
    private readonly HashSet<int> _changedFingers = new();
    private readonly HashSet<KeyCode> _changedKeys = new();
    private readonly bool[] _changedButtons = new bool[3];

    private int _primaryFinger = -1;

    internal InputState(EngineRuntime rt)
    {
        _rt = rt;
        Mirror = new TouchMirror(this);
        Filter = Mirror.Apply;
    }

    /// <summary>The desktop's second-finger helper (Left Alt: mirrored finger, Left Ctrl: parallel finger); the default <see cref="Filter"/>.</summary>
    public TouchMirror Mirror { get; }

    /// <summary>The device's gyroscope.</summary>
    public Gyroscope Gyro { get; } = new();

    /// <summary>Several fingers at once. Off: only the first finger down is reported until it lifts; others are ignored.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>On the desktop the left mouse button is also finger 0.</summary>
    public bool SimulateTouchWithMouse { get; set; } = true;
    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public Vector2 MouseScrollDelta { get; private set; }
    public bool MousePresent { get; set; } = true;
    public string InputString => _text.ToString();
    public TouchList Touches => _touchList ??= new TouchList(_touches);
    public int TouchCount => _touches.Count;
    public bool AnyKey => _held.Count > 0 || _mouseHeld[0] || _mouseHeld[1] || _mouseHeld[2];
    public bool AnyKeyDown => _down.Count > 0 || _mouseDown[0] || _mouseDown[1] || _mouseDown[2];
    public bool QuitRequested { get; private set; }

    /// <summary>Applied to every event before it is used (e.g. a second mirrored finger); may add events.</summary>
    public Action<InputEvent, List<InputEvent>>? Filter { get; set; }

    /// <summary>Hands an event from a host (any thread).</summary>
    public void Post(InputEvent e) => _incoming.Enqueue(e);

    /// <summary>Events posted and not yet read by a frame.</summary>
    public int PendingCount => _incoming.Count;

    public Touch GetTouch(int index) => _touches[index];
    public bool GetKey(KeyCode k) => _held.Contains(k);
    public bool GetKeyDown(KeyCode k) => _down.Contains(k);
    public bool GetKeyUp(KeyCode k) => _up.Contains(k);
    public bool GetMouseButton(int b) => b is >= 0 and < 3 && _mouseHeld[b];
    public bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && _mouseDown[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && _mouseUp[b];

    private static Vector2 ToScreen(float x, float y) => new(x, Screen.Height - y);

    internal void BeginFrame()
    {
        // Drop fingers that ended last frame; clear per-frame flags.
        foreach (var f in _endedFingers) _fingers.Remove(f);
        _endedFingers.Clear();
        _down.Clear(); _up.Clear();
        Array.Clear(_mouseDown); Array.Clear(_mouseUp);
        _text.Clear();
        MouseScrollDelta = Vector2.Zero;
        var prevMouse = MousePosition;
        _ids.Clear();
        foreach (var id in _fingers.Keys) _ids.Add(id);
        foreach (var id in _ids)
        {
            var t = _fingers[id];
            t.Phase = TouchPhase.Stationary;
            t.DeltaPosition = Vector2.Zero;
            _fingers[id] = t;
        }

        _work.Clear();
        _work.AddRange(_carry);
        _carry.Clear();
        while (_incoming.TryDequeue(out var e))
        {
            if (Filter is null) _work.Add(e);
            else Filter(e, _work);
        }

        var changedFingers = _changedFingers; changedFingers.Clear();
        var changedKeys = _changedKeys; changedKeys.Clear();
        var changedButtons = _changedButtons; Array.Clear(changedButtons);
        bool blocked = false;
        foreach (var e in _work)
        {
            if (blocked) { _carry.Add(e); continue; }
            switch (e.Kind)
            {
                case InputEventKind.TouchDown:
                case InputEventKind.TouchUp:
                case InputEventKind.TouchCancel:
                    if (!changedFingers.Add(e.Finger)) { _carry.Add(e); blocked = true; break; }
                    ApplyTouch(e);
                    break;
                case InputEventKind.TouchMove:
                    if (changedFingers.Contains(e.Finger) && _fingers.TryGetValue(e.Finger, out var tt) && tt.Phase is TouchPhase.Ended or TouchPhase.Canceled) { _carry.Add(e); blocked = true; break; }
                    ApplyTouch(e);
                    break;
                case InputEventKind.MouseDown:
                case InputEventKind.MouseUp:
                {
                    int b = (int)e.Button;
                    if (changedButtons[b]) { _carry.Add(e); blocked = true; break; }
                    changedButtons[b] = true;
                    MousePosition = ToScreen(e.X, e.Y);
                    bool down = e.Kind == InputEventKind.MouseDown;
                    if (down && !_mouseHeld[b]) { _mouseHeld[b] = true; _mouseDown[b] = true; }
                    else if (!down && _mouseHeld[b]) { _mouseHeld[b] = false; _mouseUp[b] = true; }
                    if (SimulateTouchWithMouse && b == 0)
                    {
                        if (!changedFingers.Add(0)) { _carry.Add(e); blocked = true; break; }
                        ApplyTouch(new InputEvent(down ? InputEventKind.TouchDown : InputEventKind.TouchUp, 0, e.X, e.Y));
                    }
                    break;
                }
                case InputEventKind.MouseMove:
                    MousePosition = ToScreen(e.X, e.Y);
                    if (SimulateTouchWithMouse && _mouseHeld[0]) ApplyTouch(new InputEvent(InputEventKind.TouchMove, 0, e.X, e.Y));
                    break;
                case InputEventKind.Scroll:
                    MouseScrollDelta += new Vector2(e.X, e.Y);
                    break;
                case InputEventKind.KeyDown:
                case InputEventKind.KeyUp:
                    if (!changedKeys.Add(e.Key)) { _carry.Add(e); blocked = true; break; }
                    if (e.Kind == InputEventKind.KeyDown) { if (_held.Add(e.Key)) _down.Add(e.Key); }
                    else if (_held.Remove(e.Key)) _up.Add(e.Key);
                    break;
                case InputEventKind.Text:
                    _text.Append(e.Text);
                    break;
                case InputEventKind.Quit:
                    QuitRequested = true;
                    _rt.RequestQuit();
                    break;
            }
        }
        MouseDelta = MousePosition - prevMouse;

        _touches.Clear();
        foreach (var t in _fingers.Values) _touches.Add(t);
        if (_touches.Count > 1) _touches.Sort(static (a, b) => a.FingerId.CompareTo(b.FingerId));
        if (!MultiTouchEnabled) KeepPrimaryFinger();
        else _primaryFinger = -1;
    }

    private void KeepPrimaryFinger()
    {
        if (_primaryFinger >= 0 && !_fingers.ContainsKey(_primaryFinger)) _primaryFinger = -1;
        if (_primaryFinger < 0)
            foreach (var t in _touches)
                if (t.Phase == TouchPhase.Began) { _primaryFinger = t.FingerId; break; }
        for (int i = _touches.Count - 1; i >= 0; i--)
            if (_touches[i].FingerId != _primaryFinger) _touches.RemoveAt(i);
    }

    private void ApplyTouch(InputEvent e)
    {
        var pos = ToScreen(e.X, e.Y);
        double now = _rt.Time.UnscaledTimeAsDouble;
        switch (e.Kind)
        {
            case InputEventKind.TouchDown:
            {
                int taps = 1;
                if (_lastTap.TryGetValue(e.Finger, out var last) && now - last.time < 0.3 && Vector2.Distance(last.pos, pos) < 40f) taps = last.count + 1;
                _fingers[e.Finger] = new Touch { FingerId = e.Finger, Phase = TouchPhase.Began, Position = pos, RawPosition = pos, TapCount = taps, Pressure = 1f, Type = TouchType.Direct, DeltaTime = _rt.Time.UnscaledDeltaTime };
                _lastTap[e.Finger] = (now, pos, taps);
                break;
            }
            case InputEventKind.TouchMove:
                if (_fingers.TryGetValue(e.Finger, out var m) && m.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                {
                    m.DeltaPosition += pos - m.Position;
                    m.Position = pos;
                    if (m.Phase != TouchPhase.Began) m.Phase = TouchPhase.Moved;
                    m.DeltaTime = _rt.Time.UnscaledDeltaTime;
                    _fingers[e.Finger] = m;
                }
                break;
            case InputEventKind.TouchUp:
                if (_fingers.TryGetValue(e.Finger, out var u))
                {
                    u.DeltaPosition += pos - u.Position;
                    u.Position = pos;
                    u.Phase = TouchPhase.Ended;
                    _fingers[e.Finger] = u;
                    _endedFingers.Add(e.Finger);
                }
                break;
            case InputEventKind.TouchCancel:
                if (_fingers.TryGetValue(e.Finger, out var c) && c.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                {
                    c.Phase = TouchPhase.Canceled;
                    _fingers[e.Finger] = c;
                    _endedFingers.Add(e.Finger);
                }
                break;
        }
    }

    internal void EndFrame() { }
}

/// <summary>Static view of the current engine's input.</summary>
public static class Input
{
    private static InputState S => EngineRuntime.Current.Input;
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int i) => S.GetTouch(i);
    public static TouchList Touches => S.Touches;
    public static Vector2 MousePosition => S.MousePosition;
    public static Vector2 MouseScrollDelta => S.MouseScrollDelta;
    public static bool MousePresent => S.MousePresent;
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static bool AnyKey => S.AnyKey;
    public static bool AnyKeyDown => S.AnyKeyDown;
    public static string InputString => S.InputString;
    /// <summary>Several fingers at once (off: only the first finger down is reported).</summary>
    public static bool MultiTouchEnabled { get => S.MultiTouchEnabled; set => S.MultiTouchEnabled = value; }
    /// <summary>The hardware back key (Escape) went down this frame.</summary>
    public static bool BackKeyDown => S.GetKeyDown(KeyCode.Escape);
    /// <summary>The device's gyroscope (rotation rate zero where there is none).</summary>
    public static Gyroscope Gyro => S.Gyro;
}

/// <summary>
/// The touches of this frame, read only; a <c>foreach</c> over it takes the list's own enumerator (no object is made,
/// as one is through <see cref="IReadOnlyList{T}"/>).
/// </summary>
public sealed class TouchList : IReadOnlyList<Touch>
{
    private readonly List<Touch> _touches;

    internal TouchList(List<Touch> touches) => _touches = touches;

    public int Count => _touches.Count;
    public Touch this[int index] => _touches[index];
    public List<Touch>.Enumerator GetEnumerator() => _touches.GetEnumerator();
    IEnumerator<Touch> IEnumerable<Touch>.GetEnumerator() => _touches.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _touches.GetEnumerator();
}
