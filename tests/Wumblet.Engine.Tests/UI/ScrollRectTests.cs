/*
 * Drives a vertical ScrollRect with posted touch and wheel input and checks where its content
 * comes to rest. Setup builds the same view and content for each test and varies only the movement
 * type and the inertia; the test then drags through UiTestKit, which steps one frame per move, and
 * reads the content's anchored position. Positions are in pixels, because the canvas has no
 * scaler. Tests that look at the state under the finger drag with release off and send the release
 * themselves.
 */
using System.Numerics;
using Wumblet.Engine.UI;

namespace Wumblet.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 400 × 300 view in the middle of the screen over a 1000-high content anchored to its top.</summary>
    private static (UiTestKit k, ScrollRect scroll, RectTransform content) Setup(ScrollRect.MovementType movement, bool inertia = true)
    {
        var k = new UiTestKit();
        var view = k.Rect("View", new Vector2(400, 300));
        view.GameObject.AddComponent<Image>().Color = Color.White;
        view.GameObject.AddComponent<RectMask2D>();
        var content = UiTestKit.Rect("Content", view.Transform, Vector2.Zero);
        // The content spans the view's width and hangs by its top edge, so AnchoredPosition.Y is 0
        // at the top and 1000 - 300 = 700 at the bottom.
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1); content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1000);
        content.AnchoredPosition = Vector2.Zero;
        content.GameObject.AddComponent<Image>().Color = Color.Grey;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Movement = movement;
        scroll.Inertia = inertia;
        // One frame runs before the test starts, so input meets a tree that has already been laid
        // out.
        k.Host.Step();
        return (k, scroll, content);
    }

    [Fact]
    public void ReleasedContentCoastsAndSlowsByTheDecelerationRate()
    {
        var (k, scroll, content) = Setup(ScrollRect.MovementType.Elastic);
        using var _ = k;
        var from = new Vector2(640, 360);
        // Ten steps of 10 px at 60 frames a second are a finger speed of 600 px/s, the figure the
        // released velocity is held against.
        k.Drag(from, from + new Vector2(0, 100), steps: 10, release: false);
        // The drag starts on the first step (10 px, the threshold) and follows the finger from there.
        Assert.Equal(90, content.AnchoredPosition.Y, 1);
        k.Up(from + new Vector2(0, 100));
        k.Host.Step();
        float released = scroll.Velocity.Y;
        Assert.InRange(released, 400, 600); // ~600 px/s, smoothed over the drag

        var positions = new List<float>();
        for (int i = 0; i < 60; i++) { k.Host.Step(); positions.Add(content.AnchoredPosition.Y); }
        Assert.True(positions[0] > 90);
        var steps = positions.Zip(positions.Skip(1), (a, b) => b - a).ToList();
        Assert.All(steps, s => Assert.True(s >= 0));
        Assert.True(steps[^1] < steps[0] * 0.2f);
        // The 60 frames above are one second, so the velocity should have shrunk by the factor
        // 0.135 once; 5 % of the released speed is allowed either way.
        Assert.Equal(released * MathF.Pow(0.135f, 1f), scroll.Velocity.Y, released * 0.05f);

        k.Host.StepSeconds(5);
        Assert.Equal(0, scroll.Velocity.Y);
        // At that decay 600 px/s carries the content only about 600 / 2 = 300 px further, so it
        // stops inside the range and no edge spring takes part.
        Assert.InRange(content.AnchoredPosition.Y, 90, 700);
    }

    [Fact]
    public void ElasticContentStretchesPastTheEdgeAndSpringsBack()
    {
        var (k, scroll, content) = Setup(ScrollRect.MovementType.Elastic);
        using var _ = k;
        var changes = new List<Vector2>();
        scroll.OnValueChanged.AddListener(changes.Add);
        var from = new Vector2(640, 400);
        k.Drag(from, from - new Vector2(0, 200), steps: 8, release: false); // pull the top of the content down
        float stretched = content.AnchoredPosition.Y;
        Assert.InRange(stretched, -150, -20); // rubber band: less than the finger's 200
        k.Up(from - new Vector2(0, 200));
        k.Host.StepSeconds(0.6f);
        // 0.6 s is enough for the spring to bring the content back to within half a pixel of the
        // top edge.
        Assert.Equal(0, content.AnchoredPosition.Y, 0.5f);
        Assert.NotEmpty(changes);
        Assert.Equal(1, changes[^1].Y, 0.01f); // at the top
    }

    [Theory]
    [InlineData(ScrollRect.MovementType.Clamped, 0f)]
    [InlineData(ScrollRect.MovementType.Unrestricted, -175f)] // the first 25 px step starts the drag
    public void ClampedStopsAtTheEdgeUnrestrictedFollowsTheFinger(ScrollRect.MovementType movement, float expected)
    {
        var (k, _, content) = Setup(movement, inertia: false);
        using var __ = k;
        var from = new Vector2(640, 400);
        k.Drag(from, from - new Vector2(0, 200), steps: 8, release: false);
        // Eight steps of 25 px make the 200 px drag; the step that starts it does not move the
        // content, which leaves 200 - 25 = 175.
        Assert.Equal(expected, content.AnchoredPosition.Y, 0.5f);
        k.Up(from - new Vector2(0, 200));
        k.Host.StepSeconds(0.5f);
        // Without inertia the release adds no movement, and neither type has an overshoot to
        // spring back from, so the position must hold.
        Assert.Equal(expected, content.AnchoredPosition.Y, 0.5f);
    }

    [Fact]
    public void NormalizedPositionMapsTheScrollRange()
    {
        var (k, scroll, content) = Setup(ScrollRect.MovementType.Clamped);
        using var _ = k;
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(700, content.AnchoredPosition.Y, 2);
        scroll.NormalizedPosition = new Vector2(0, 0.25f);
        // The normalized value runs from 1 at the top to 0 at the bottom, so 0.25 lies at (1 -
        // 0.25) × 700 = 525.
        Assert.Equal(525, content.AnchoredPosition.Y, 2);
        Assert.Equal(0.25f, scroll.VerticalNormalizedPosition, 3);
        // The wheel scrolls too (vertical only: its y turns the content).
        k.Host.Post(InputEvent.MouseMove(640, 360));
        // The mouse move goes first so that the pointer is over the view. A wheel y of -30 then
        // moves the content up by 30, from 525 to 555.
        k.Host.Post(new InputEvent(InputEventKind.Scroll, X: 0, Y: -30));
        k.Host.Step();
        Assert.Equal(555, content.AnchoredPosition.Y, 2);
    }
}
