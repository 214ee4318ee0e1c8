using System.Numerics;

namespace Wumblet.Engine;

/// <summary>
/// Two-finger gestures with one mouse (the desktop's touch simulation): while Left Alt is held, the left button
/// adds finger 1 mirrored about the pivot, so dragging turns and pinches; while Left Ctrl is held, finger 1 follows
/// finger 0 at <see cref="ParallelOffset"/>, so dragging is a two-finger swipe. The pivot is the mouse position when
/// the key went down (press where the key went down and the fingers start together, then spread). Releasing the
/// button or the key lifts finger 1. Installed as the input's <see cref="InputState.Filter"/>.
/// </summary>
public sealed class TouchMirror
{
    public const int SecondFinger = 1;

    private readonly InputState _input;
    private Vector2 _mouse;
    private Vector2 _pivot;
    private bool _mouseDown, _secondDown, _alt, _ctrl;
    private Vector2 _second;

    public TouchMirror(InputState input) { _input = input; }

    public KeyCode MirrorKey { get; set; } = KeyCode.LeftAlt;
    public KeyCode ParallelKey { get; set; } = KeyCode.LeftControl;
    /// <summary>Offset of finger 1 from finger 0 in window pixels (origin top-left) for the parallel mode.</summary>
    public Vector2 ParallelOffset { get; set; } = new(80, 0);
    public bool Enabled { get; set; } = true;

    /// <summary>True while the mirrored or parallel finger is down.</summary>
    public bool SecondFingerDown => _secondDown;

    public void Apply(InputEvent e, List<InputEvent> output)
    {
        output.Add(e);
        if (!Enabled || !_input.SimulateTouchWithMouse) return;
        switch (e.Kind)
        {
            case InputEventKind.MouseMove:
                _mouse = new Vector2(e.X, e.Y);
                if (_secondDown) Move(output);
                break;
            case InputEventKind.MouseDown when e.Button == MouseButton.Left:
                _mouse = new Vector2(e.X, e.Y);
                _mouseDown = true;
                if ((_alt || _ctrl) && !_secondDown) Down(output);
                break;
            case InputEventKind.MouseUp when e.Button == MouseButton.Left:
                _mouse = new Vector2(e.X, e.Y);
                _mouseDown = false;
                if (_secondDown) Up(output);
                break;
            case InputEventKind.KeyDown when e.Key == MirrorKey || e.Key == ParallelKey:
                if (e.Key == MirrorKey) { if (_alt) break; _alt = true; }
                else { if (_ctrl) break; _ctrl = true; }
                _pivot = _mouse;
                if (_mouseDown && !_secondDown) Down(output);
                break;
            case InputEventKind.KeyUp when e.Key == MirrorKey || e.Key == ParallelKey:
                if (e.Key == MirrorKey) _alt = false; else _ctrl = false;
                if (_secondDown && !_alt && !_ctrl) Up(output);
                break;
        }
    }

    private Vector2 SecondPosition() => _alt ? 2 * _pivot - _mouse : _mouse + ParallelOffset;

    private void Down(List<InputEvent> output)
    {
        _second = SecondPosition();
        _secondDown = true;
        output.Add(InputEvent.TouchDown(SecondFinger, _second.X, _second.Y));
    }

    private void Move(List<InputEvent> output)
    {
        var p = SecondPosition();
        if (p == _second) return;
        _second = p;
        output.Add(InputEvent.TouchMove(SecondFinger, p.X, p.Y));
    }

    private void Up(List<InputEvent> output)
    {
        _secondDown = false;
        output.Add(InputEvent.TouchUp(SecondFinger, _second.X, _second.Y));
    }
}
