using System.Numerics;
using Velk.CreativePlay;
using Wumblet.App.Activities.CreativePlay;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.App.Tests.CreativePlay;

/// <summary>Headless plays of the move tool with scripted fingers: picking up, grouping, dragging, turning and deselecting cut-outs.</summary>
public class MoveToolTests
{
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.02f) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static float TurnOf(CutoutShape s)
    {
        float z = s.gameObject.Transform.EulerAngles.Z % 360f;
        return z > 180f ? z - 360f : z < -180f ? z + 360f : z;
    }

    [Fact]
    public void A_touch_lifts_the_shape_with_what_rests_on_it_a_double_tap_keeps_the_touching_group_and_a_quick_tap_lets_it_go()
    {
        using var m = new MoveRig();
        var canvas = m.Canvas;
        var a = m.Cut(new Vector2(-3f, 0f), 3f);
        var b = m.Cut(new Vector2(-3.3f, 0.3f), 0.8f, tissue: 1);   // lies wholly on a
        var c = m.Cut(new Vector2(-1.5f, -1.2f), 1f, tissue: 2);    // overlaps a's edge
        var d = m.Cut(new Vector2(3f, 1.5f), 1f, tissue: 3);        // apart
        m.Step();

        // A finger on a (clear of the smaller shapes' tap areas) picks up a and b, lifts them and brings the touching
        // shapes to the front in their own order; c, only touching, stays where it is.
        var grip = new Vector2(-4.2f, -1.2f);
        var aAt = MoveRig.Position(a);
        var bAt = MoveRig.Position(b);
        var cAt = MoveRig.Position(c);
        m.Drag(0, grip, grip + new Vector2(1f, 0.5f));
        Assert.Equal(new[] { d, a, b, c }, canvas.cutoutShapes);
        Assert.Equal(new[] { 0, 1, 2, 3 }, canvas.cutoutShapes.Select(s => s.sortingOrder));
        Assert.All(new[] { a, b }, s => Assert.Equal(CutoutShape.SortingLayer, s.shadow!.renderer.SortingLayerName));
        Assert.Equal(CutoutShape.ShadowSortingLayer, c.shadow!.renderer.SortingLayerName);
        Near(aAt + new Vector2(1f, 0.5f), MoveRig.Position(a));
        Near(bAt + new Vector2(1f, 0.5f), MoveRig.Position(b));
        Near(cAt, MoveRig.Position(c));
        Assert.True(Geometry.IsPointInsideOutline(grip + new Vector2(1f, 0.5f), a.worldOutline), "the world outline follows the shape");
        Assert.NotSame(canvas.highlightLineMaterial, a.shadow!.renderer.SharedMaterial);
        m.Up(0, grip + new Vector2(1f, 0.5f));
        m.Step(2);
        Assert.All(m.Tool.selections, s => Assert.Empty(s.cutoutShapes));
        Assert.All(new[] { a, b }, s => Assert.Equal(CutoutShape.ShadowSortingLayer, s.shadow!.renderer.SortingLayerName));

        // A double tap on c takes the whole touching group (c, a and what rests on a), highlighted, and keeps it.
        m.Seconds(0.5f);
        var onC = new Vector2(-1.2f, -1.5f);
        m.Tap(onC);
        m.Tap(onC);
        Assert.Equal(new HashSet<CutoutShape> { a, b, c }, m.Tool.selections[0].cutoutShapes.ToHashSet());
        Assert.Equal(SelectionMode.ConnectedAll, m.Tool.selections[0].selectionMode);
        Assert.All(new[] { a, b, c }, s => Assert.Same(canvas.highlightLineMaterial, s.shadow!.renderer.SharedMaterial));
        Assert.Equal(4, canvas.cutoutShapes.Count);   // a tap on a cut-out cuts no new piece

        // Pressing on the group and holding keeps it; a quick tap on empty paper lets it go.
        m.Seconds(0.5f);
        m.Down(0, onC);
        m.Seconds(0.5f);
        m.Up(0, onC);
        m.Step(2);
        Assert.Equal(3, m.Tool.selections[0].cutoutShapes.Count);
        m.Seconds(0.5f);
        var paper = new Vector2(-5.8f, -3.9f);
        m.Tap(paper);
        Assert.Empty(m.Tool.selections[0].cutoutShapes);
        Assert.Equal(4, canvas.cutoutShapes.Count);
        Assert.All(new[] { a, b, c }, s => Assert.Same(s.shadow!.material, s.shadow.renderer.SharedMaterial));

        // A touch that begins on the UI (a tissue bookmark) lets a resting group go too.
        m.Seconds(0.5f);
        m.Tap(onC);
        m.Tap(onC);
        Assert.Equal(3, m.Tool.selections[0].cutoutShapes.Count);
        m.Seconds(0.5f);
        m.Rig.TapUiBookmark(2);
        Assert.Empty(m.Tool.selections[0].cutoutShapes);
        Assert.Equal(4, canvas.cutoutShapes.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // both fingers land on one point (the desktop's mirrored finger) and the turn counts from where they part
    public void A_second_finger_in_the_held_shape_turns_it_about_the_midpoint_and_the_finger_left_drags_on(bool together)
    {
        using var m = new MoveRig();
        var shape = m.Cut(new Vector2(-2f, 0.5f), 2.4f);
        m.Cut(new Vector2(3f, 1.5f), 1f);
        m.Step();
        const float r = 0.8f;
        // Apart, the fingers stand on either side of the shape's middle; together, both land on one point of it.
        var centre = together ? new Vector2(-1.2f, 0.5f) : new Vector2(-2f, 0.5f);
        Vector2 F(float degrees, float radius, int finger)
        {
            float a = degrees * MathF.PI / 180f + (finger == 1 ? MathF.PI : 0f);
            return centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        m.Down(0, together ? centre : F(0f, r, 0));
        m.Step(2);
        m.Down(1, together ? centre : F(0f, r, 1));
        m.Step(2);
        Assert.NotNull(GameObject.Find("SelectionToRotate"));
        if (together)
            for (int k = 1; k <= 4; k++)
            {
                m.Move(0, F(0f, r * k / 4f, 0));
                m.Move(1, F(0f, r * k / 4f, 1));
                m.Step();
            }
        m.Step();
        var placed = MoveRig.Position(shape);
        Assert.True(MathF.Abs(TurnOf(shape)) < 0.5f, "parting fingers do not turn the shape");
        // Turn the pair by 90 degrees in nine steps.
        for (int k = 1; k <= 9; k++)
        {
            m.Move(0, F(10f * k, r, 0));
            m.Move(1, F(10f * k, r, 1));
            m.Step();
        }
        m.Step();
        float turned = TurnOf(shape);
        Assert.True(MathF.Abs(turned - 90f) < 1f, $"turned by {turned}");
        var expected = centre + Rotate(placed - centre, 90f);
        Near(expected, MoveRig.Position(shape), 0.05f);
        Near(centre + Rotate(new Vector2(-2f, 0.5f) - centre, 90f), Geometry.Get2DPolygonCentroid(shape.worldOutline), 0.05f);

        // Lifting finger 1 ends the turn; finger 0 drags on from the turned placement without a jump.
        m.Up(1, F(90f, r, 1));
        m.Step(2);
        Assert.Null(GameObject.Find("SelectionToRotate"));
        Assert.Null(shape.gameObject.Transform.Parent);
        var after = MoveRig.Position(shape);
        Near(expected, after, 0.05f);
        m.Move(0, F(90f, r, 0) + new Vector2(1f, 0f));
        m.Step(2);
        Near(after + new Vector2(1f, 0f), MoveRig.Position(shape), 0.05f);
        Assert.True(MathF.Abs(TurnOf(shape) - 90f) < 1f);
        m.Up(0, F(90f, r, 0) + new Vector2(1f, 0f));
        m.Step(2);
        Assert.All(m.Tool.selections, s => Assert.Empty(s.cutoutShapes));
    }

    [Fact]
    public void On_the_desktop_the_mouse_with_left_alt_held_turns_the_shape_it_presses()
    {
        using var m = new MoveRig();
        m.Rig.App.Runtime.Input.SimulateTouchWithMouse = true;
        var shape = m.Cut(new Vector2(1f, 0f), 2.4f);
        m.Step();
        var pivot = new Vector2(1.5f, 0f);
        var p = MoveRig.ScreenOf(pivot);
        var host = m.Rig.App.Host;
        void Mouse(Vector2 world)
        {
            var s = MoveRig.ScreenOf(world);
            host.Post(InputEvent.MouseMove(s.X, Screen.Height - s.Y));
        }
        Mouse(pivot);
        m.Step();
        host.Post(InputEvent.KeyDown(KeyCode.LeftAlt));
        m.Step();
        host.Post(InputEvent.MouseDown(MouseButton.Left, p.X, Screen.Height - p.Y));
        m.Step(2);
        // Spread the fingers along x, then turn the mouse a quarter round the point where Alt went down.
        for (int k = 1; k <= 4; k++)
        {
            Mouse(pivot + new Vector2(0.2f * k, 0f));
            m.Step();
        }
        for (int k = 1; k <= 9; k++)
        {
            float a = 10f * k * MathF.PI / 180f;
            Mouse(pivot + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.8f);
            m.Step();
        }
        m.Step();
        Assert.True(MathF.Abs(TurnOf(shape) - 90f) < 1f, $"turned by {TurnOf(shape)}");
        Near(pivot + Rotate(new Vector2(1f, 0f) - pivot, 90f), Geometry.Get2DPolygonCentroid(shape.worldOutline), 0.05f);
        host.Post(InputEvent.MouseUp(MouseButton.Left, p.X, Screen.Height - p.Y));
        host.Post(InputEvent.KeyUp(KeyCode.LeftAlt));
        m.Step(3);
        Assert.Null(GameObject.Find("SelectionToRotate"));
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));
    }
}
