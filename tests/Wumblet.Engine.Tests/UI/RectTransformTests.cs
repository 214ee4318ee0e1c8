/*
 * Checks how anchors, pivot, anchored position and size delta become a rectangle, and what happens
 * to it when its transform is moved, it gets a new parent or its parent is resized. The layout
 * tests use a 400 × 200 parent centred on the canvas and read results straight after setting
 * values, with no frame step between. World corners come in the order bottom-left, top-left,
 * top-right, bottom-right. TestOrthoCamera supplies the mapping between pixels and world units for
 * the hit test on a world-space rectangle.
 */
using System.Numerics;
using Wumblet.Engine.UI;

namespace Wumblet.Engine.Tests.UI;

public class RectTransformTests
{
    // Parent: 400 × 200 centred on the 1280 × 720 overlay canvas, so its lower-left corner is at screen (440, 260).
    [Theory]
    //            anchorMin   anchorMax   pivot      anchoredPos  sizeDelta     expected world rect (x, y, w, h)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 590f, 335f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 450f, 280f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 730f, 390f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 450f, 280f, 380f, 160f)]     // stretch with 10/20 insets
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 5f, 0f, 30f, 440f, 265f, 400f, 30f)]         // bottom strip
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 0f, 1f, 0f, 0f, 0f, 40f, 540f, 320f, 200f, 40f)]  // middle half, pivot top-left
    public void AnchorsPivotAndOffsetsPlaceTheRectangle(float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY,
        float posX, float posY, float sdX, float sdY, float x, float y, float w, float h)
    {
        // The size is the parent's size times the anchor span, plus the size delta; the pivot sits
        // at its share of the anchor span, plus the anchored position. In the first stretched case
        // the width is 400 - 20 = 380, the pivot's x is 440 + 200 = 640 and the left edge 640 -
        // 190 = 450.
        using var k = new UiTestKit(eventSystem: false);
        var parent = k.Rect("Parent", new Vector2(400, 200));
        var child = UiTestKit.Rect("Child", parent.Transform, Vector2.Zero);
        child.AnchorMin = new Vector2(aMinX, aMinY);
        child.AnchorMax = new Vector2(aMaxX, aMaxY);
        child.Pivot = new Vector2(pX, pY);
        child.AnchoredPosition = new Vector2(posX, posY);
        child.SizeDelta = new Vector2(sdX, sdY);

        Assert.Equal(new Vector2(w, h), child.Rect.Size);
        Span<Vector3> c = stackalloc Vector3[4];
        child.GetWorldCorners(c);
        Assert.Equal(new Vector3(x, y, 0), c[0]);            // bottom-left
        Assert.Equal(new Vector3(x, y + h, 0), c[1]);        // top-left
        Assert.Equal(new Vector3(x + w, y + h, 0), c[2]);    // top-right
        Assert.Equal(new Vector3(x + w, y, 0), c[3]);        // bottom-right
        // The transform's local position is the pivot's place in the parent.
        var pivotWorld = new Vector3(x + w * pX, y + h * pY, 0);
        Assert.Equal(pivotWorld, child.Transform.Position);
    }

    [Fact]
    public void OffsetsAndEdgeInsetsAreConsistentWithSizeAndPosition()
    {
        using var k = new UiTestKit(eventSystem: false);
        var parent = k.Rect("Parent", new Vector2(400, 200));
        var child = UiTestKit.Rect("Child", parent.Transform, Vector2.Zero);
        // With anchors on the parent's corners the offsets are plain insets: 400 - 10 - 30 = 360
        // and 200 - 20 - 40 = 140. The off-centre pivot shows that they do not depend on it.
        child.AnchorMin = Vector2.Zero; child.AnchorMax = Vector2.One; child.Pivot = new Vector2(0.25f, 0.75f);
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(360, 140), child.Rect.Size);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);

        // The anchors still span the parent, so a width of 100 stands for a size delta of 100 -
        // 400 = -300.
        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 100);
        Assert.Equal(100, child.Rect.Width);
        Assert.Equal(new Vector2(0, 0), child.AnchorMin); // anchors kept

        child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Right, 15, 50);
        Span<Vector3> c = stackalloc Vector3[4];
        child.GetWorldCorners(c);
        Assert.Equal(840 - 15, c[2].X, 3);
        Assert.Equal(50, c[2].X - c[1].X, 3);
    }

    [Fact]
    public void MovingTheTransformDirectlyBecomesTheAnchoredPosition()
    {
        using var k = new UiTestKit(eventSystem: false);
        var parent = k.Rect("Parent", new Vector2(400, 200));
        var child = UiTestKit.Rect("Child", parent.Transform, new Vector2(50, 50));
        child.AnchorMin = child.AnchorMax = Vector2.Zero;
        child.AnchoredPosition = new Vector2(25, 25);
        child.Transform.LocalPosition = new Vector3(-150, -75, 3); // pivot now 50 from the left, 25 from the bottom of the parent
        // The move replaces the (25, 25) set before it, and its z is carried over as well.
        Assert.Equal(new Vector2(50, 25), child.AnchoredPosition);
        Assert.Equal(3, child.AnchoredPosition3D.Z);

        // Re-parenting keeping the world position keeps the rectangle where it was on screen.
        var other = k.Rect("Other", new Vector2(100, 100), new Vector2(300, 200));
        var before = child.Transform.Position;
        // The child stays at (490, 285) while its anchor becomes the lower-left corner of Other at
        // (890, 510), so its anchored position turns into (-400, -225).
        child.Transform.SetParent(other.Transform, true);
        Assert.Equal(before, child.Transform.Position);
        Span<Vector3> c = stackalloc Vector3[4];
        child.GetWorldCorners(c);
        Assert.Equal(before.X - 25, c[0].X, 3);

        // Re-parenting without it keeps the layout: the same anchored position, now in the new parent.
        var kept = child.AnchoredPosition;
        child.Transform.SetParent(parent.Transform, false);
        Assert.Equal(kept, child.AnchoredPosition);
        Assert.Equal(440 + kept.X, child.Transform.Position.X, 3);
    }

    [Fact]
    public void ChildrenFollowAParentResizeAndSizeChangedFires()
    {
        using var k = new UiTestKit(eventSystem: false);
        var parent = k.Rect("Parent", new Vector2(400, 200));
        var stretched = UiTestKit.Rect("Stretched", parent.Transform, Vector2.Zero).Stretch(10, 10, 10, 10);
        var fixedChild = UiTestKit.Rect("Fixed", parent.Transform, new Vector2(20, 20));
        int stretchedCalls = 0, fixedCalls = 0;
        stretched.SizeChanged += _ => stretchedCalls++;
        fixedChild.SizeChanged += _ => fixedCalls++;

        parent.SizeDelta = new Vector2(600, 300);
        Assert.Equal(new Vector2(580, 280), stretched.Rect.Size);
        // Width and height change together but raise one event, during the assignment itself. The
        // fixed child's anchors meet in a point, so its size does not depend on the parent.
        Assert.Equal(1, stretchedCalls);
        Assert.Equal(0, fixedCalls);
    }

    [Fact]
    public void ScreenPointTestsRespectRotationAndCamera()
    {
        using var k = new UiTestKit(eventSystem: false);
        var r = k.Rect("Diamond", new Vector2(100, 100));
        // Turned by 45 degrees, the square reaches 50·√2 ≈ 70.7 along the axes, and a point is
        // inside while |x| + |y| stays below that: (45, 45) gives 90, (65, 0) gives 65. Unrotated,
        // both answers would be reversed.
        r.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        // A corner of the unrotated square lies outside the diamond; a point on the diagonal inside.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(r, new Vector2(640 + 45, 360 + 45)));
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(r, new Vector2(640 + 65, 360)));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(r, new Vector2(640, 360 + 10), null, out var local));
        Assert.Equal(10 * MathF.Sin(MathF.PI / 4), local.X, 3);

        // A world-space rectangle seen through an orthographic camera (100 pixels per unit, centred at the origin).
        var cam = new TestOrthoCamera(unitsHigh: 7.2f);
        var world = new GameObject("World").AddComponent<RectTransform>();
        world.SizeDelta = new Vector2(2, 1);
        // Two by one units centred at x = 1 cover pixels 640 to 840 across and 310 to 410 up, so y
        // = 400 is inside and 420 outside.
        world.Transform.Position = new Vector3(1, 0, 5);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(world, new Vector2(640 + 150, 360 + 40), cam));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(world, new Vector2(640 + 150, 360 + 60), cam));
    }
}

/// <summary>An orthographic camera at the origin looking along +z, the screen height covering <c>unitsHigh</c> world units.</summary>
internal sealed class TestOrthoCamera(float unitsHigh = 7.2f, Vector3 position = default) : ICanvasCamera
{
    public Vector3 Position = position;
    /// <summary>
    /// Worked out on each use, so it follows the screen height: 720 pixels over 7.2 units give 100.
    /// </summary>
    private float PixelsPerUnit => Screen.Height / unitsHigh;

    /// <summary>
    /// The camera's own position maps to the middle of the screen; the returned z is the distance
    /// along the view, in world units.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world) =>
        new((world.X - Position.X) * PixelsPerUnit + Screen.Width * 0.5f, (world.Y - Position.Y) * PixelsPerUnit + Screen.Height * 0.5f, world.Z - Position.Z);

    /// <summary>
    /// Reverses WorldToScreenPoint, taking screen.Z as the distance from the camera: at 100 pixels
    /// per unit, x = 740 lies one unit to its right.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        new((screen.X - Screen.Width * 0.5f) / PixelsPerUnit + Position.X, (screen.Y - Screen.Height * 0.5f) / PixelsPerUnit + Position.Y, Position.Z + screen.Z);

    public float Depth { get; set; }
}

public class RectTransformMoveTests
{
    /// <summary>
    /// The anchored position is first read after the resize, so the move has to be measured against
    /// the old parent: -100 - (-200) = 100. Measured from the new left edge at -300 it would come
    /// out as 200.
    /// </summary>
    [Fact]
    public void AMoveMadeOnTheTransformSurvivesAParentResize()
    {
        using var k = new UiTestKit(eventSystem: false);
        var parent = k.Rect("Parent", new Vector2(400, 200));
        var child = UiTestKit.Rect("Child", parent.Transform, new Vector2(50, 50));
        child.AnchorMin = child.AnchorMax = Vector2.Zero;
        child.Transform.LocalPosition = new Vector3(-100, -50, 0); // 100 from the parent's left, 50 from its bottom
        parent.SizeDelta = new Vector2(600, 300);                  // the parent's lower-left corner moves
        Assert.Equal(new Vector2(100, 50), child.AnchoredPosition);
        // The new lower-left corner is at (-300, -150) in the parent's space; adding (100, 50)
        // gives this place.
        Assert.Equal(new Vector3(-200, -100, 0), child.Transform.LocalPosition);
    }
}
