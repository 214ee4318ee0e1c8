using System.Numerics;
using Velk.CreativePlay;
using Wumblet.App.Activities.CreativePlay;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.App.Tests.CreativePlay;

/// <summary>
/// The collage scene with a template open, the move tool active, and fingers placed by world points (the rig turns
/// them into scripted touches). Shapes are made through the canvas's own cut.
/// </summary>
public sealed class MoveRig : IDisposable
{
    public CreativePlayRig Rig { get; }
    public CollageCanvas Canvas { get; }

    public MoveRig(int template = 0)
    {
        Rig = new CreativePlayRig();
        Canvas = Rig.OpenTemplate(template);
        Assert.IsType<MoveToolState>(StatePatternTools.Instance!.currentState);
    }

    public MoveToolState Tool => (MoveToolState)StatePatternTools.Instance!.moveToolState!;
    public Bin Bin => Bin.Instance!;

    /// <summary>A clockwise square around <paramref name="centre"/>.</summary>
    public static List<Vector2> Square(Vector2 centre, float size)
    {
        float h = size / 2f;
        return new List<Vector2> { centre + new Vector2(-h, -h), centre + new Vector2(-h, h), centre + new Vector2(h, h), centre + new Vector2(h, -h) };
    }

    public CutoutShape Cut(Vector2 centre, float size, int tissue = 0) => Canvas.CutOutNewShape(Square(centre, size), tissue)!;

    /// <summary>The screen point (pixels, origin bottom-left) of a world point on the canvas plane.</summary>
    public static Vector2 ScreenOf(Vector2 world)
    {
        var s = MainCamera.Existing!.mainCamera!.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }

    public static Vector2 WorldOf(Vector2 screen) => MainCamera.Existing!.ScreenToWorld(screen);

    public void DownAt(int finger, Vector2 screen) => Rig.App.Host.Post(InputEvent.TouchDown(finger, screen.X, Screen.Height - screen.Y));
    public void MoveTo(int finger, Vector2 screen) => Rig.App.Host.Post(InputEvent.TouchMove(finger, screen.X, Screen.Height - screen.Y));
    public void UpAt(int finger, Vector2 screen) => Rig.App.Host.Post(InputEvent.TouchUp(finger, screen.X, Screen.Height - screen.Y));

    public void Down(int finger, Vector2 world) => DownAt(finger, ScreenOf(world));
    public void Move(int finger, Vector2 world) => MoveTo(finger, ScreenOf(world));
    public void Up(int finger, Vector2 world) => UpAt(finger, ScreenOf(world));

    public void Step(int frames = 1) => Rig.Step(frames);
    public void Seconds(float s) => Rig.Seconds(s);

    /// <summary>Finger down at <paramref name="from"/>, moved in <paramref name="steps"/> frames to <paramref name="to"/>, held one frame; still down.</summary>
    public void Drag(int finger, Vector2 from, Vector2 to, int steps = 6)
    {
        Down(finger, from);
        Step(2);
        for (int k = 1; k <= steps; k++)
        {
            Move(finger, Vector2.Lerp(from, to, (float)k / steps));
            Step();
        }
        Step();
    }

    /// <summary>A quick tap at a world point (down, two frames, up).</summary>
    public void Tap(Vector2 world, int finger = 0)
    {
        Down(finger, world);
        Step(2);
        Up(finger, world);
        Step(3);
    }

    public static Vector2 Position(CutoutShape s) => new(s.gameObject.Transform.Position.X, s.gameObject.Transform.Position.Y);

    public void Dispose() => Rig.Dispose();
}
