namespace Wumblet.Engine;

public enum InputEventKind
{
    TouchDown,
    TouchMove,
    TouchUp,
    MouseDown,
    MouseUp,
    MouseMove,
    Scroll,
    KeyDown,
    KeyUp,
    Text,
    Quit,
    /// <summary>The system took a finger away (a call, a gesture of the system): its touch ends as cancelled.</summary>
    TouchCancel,
}

public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>One raw input event from a host. Positions are window pixels, origin top-left.</summary>
public readonly record struct InputEvent(InputEventKind Kind, int Finger = 0, float X = 0, float Y = 0, KeyCode Key = KeyCode.None, MouseButton Button = MouseButton.Left, string? Text = null)
{
    public static InputEvent TouchDown(int finger, float x, float y) => new(InputEventKind.TouchDown, finger, x, y);
    public static InputEvent TouchMove(int finger, float x, float y) => new(InputEventKind.TouchMove, finger, x, y);
    public static InputEvent TouchUp(int finger, float x, float y) => new(InputEventKind.TouchUp, finger, x, y);
    /// <summary>Ends the finger's touch as <see cref="TouchPhase.Canceled"/> where it last was.</summary>
    public static InputEvent TouchCancel(int finger) => new(InputEventKind.TouchCancel, finger);
    public static InputEvent MouseDown(MouseButton b, float x, float y) => new(InputEventKind.MouseDown, 0, x, y, Button: b);
    public static InputEvent MouseUp(MouseButton b, float x, float y) => new(InputEventKind.MouseUp, 0, x, y, Button: b);
    public static InputEvent MouseMove(float x, float y) => new(InputEventKind.MouseMove, 0, x, y);
    public static InputEvent KeyDown(KeyCode k) => new(InputEventKind.KeyDown, Key: k);
    public static InputEvent KeyUp(KeyCode k) => new(InputEventKind.KeyUp, Key: k);
    public static InputEvent Typed(string text) => new(InputEventKind.Text, Text: text);
    public static InputEvent Quit() => new(InputEventKind.Quit);
}

public enum KeyCode
{
    None = 0,
    Backspace, Tab, Return, Escape, Space, Delete, Insert, Home, End, PageUp, PageDown,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, LeftSuper, RightSuper,
    BackQuote, Minus, Equals, LeftBracket, RightBracket, Backslash, Semicolon, Quote, Comma, Period, Slash,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9, KeypadEnter,
    /// <summary>The hardware back key (Escape on the desktop).</summary>
    Back = Escape,
}
