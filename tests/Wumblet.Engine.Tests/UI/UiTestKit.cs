using System.Numerics;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.Rendering;
using Wumblet.Engine.UI;

namespace Wumblet.Engine.Tests.UI;

/// <summary>Builds small UI trees on a headless host and reads what they drew.</summary>
internal sealed class UiTestKit : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;
    public readonly GameObject Root;

    public UiTestKit(bool eventSystem = true, int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(1f / 60f, seed: 1, width: width, height: height);
        Root = new GameObject("Canvas");
        Canvas = Root.AddComponent<Canvas>();
        Root.AddComponent<GraphicRaycaster>();
        if (eventSystem) new GameObject("(Singleton) Event System").AddComponent<EventSystem>();
    }

    public UISystem UI => UISystem.Of(Host.Runtime);

    /// <summary>A child rectangle: anchors at the parent's centre unless given, pivot in the middle.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2? position = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position ?? Vector2.Zero;
        return rt;
    }

    public RectTransform Rect(string name, Vector2 size, Vector2? position = null) => Rect(name, Root.Transform, size, position);

    public static T With<T>(RectTransform rt) where T : Component, new() => rt.GameObject.AddComponent<T>();

    public DrawList Frame()
    {
        Host.Step();
        return Canvas.CurrentDrawList;
    }

    /// <summary>Window coordinates (origin top-left) of a screen point (origin bottom-left).</summary>
    public float WindowY(float screenY) => Screen.Height - screenY;

    public void Down(Vector2 screen, int finger = 0) => Host.Post(InputEvent.TouchDown(finger, screen.X, WindowY(screen.Y)));
    public void Move(Vector2 screen, int finger = 0) => Host.Post(InputEvent.TouchMove(finger, screen.X, WindowY(screen.Y)));
    public void Up(Vector2 screen, int finger = 0) => Host.Post(InputEvent.TouchUp(finger, screen.X, WindowY(screen.Y)));

    /// <summary>Press, wait a frame, release, wait a frame.</summary>
    public void Tap(Vector2 screen, int finger = 0)
    {
        Down(screen, finger); Host.Step();
        Up(screen, finger); Host.Step();
    }

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> frames to <paramref name="to"/>, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6, int finger = 0, bool release = true)
    {
        Down(from, finger); Host.Step();
        for (int i = 1; i <= steps; i++) { Move(Vector2.Lerp(from, to, i / (float)steps), finger); Host.Step(); }
        if (release) { Up(to, finger); Host.Step(); }
    }

    /// <summary>The screen rectangle covered by the vertices of one batch range (or all).</summary>
    public static Rect Bounds(DrawList list, int firstVertex = 0, int count = -1)
    {
        var v = list.Vertices;
        if (count < 0) count = v.Length - firstVertex;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = firstVertex; i < firstVertex + count; i++)
        {
            var p = v[i].Position;
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return Engine.Rect.MinMax(x0, y0, x1, y1);
    }

    public void Dispose() => Host.Dispose();
}
