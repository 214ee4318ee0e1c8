/*
 * Feeds scripted touch and mouse input through the gesture services and checks which gestures come
 * out, in which frame and in which order. Each test creates a scope with a screen size, builds the
 * gesture services on it, subscribes, sets the script and only then steps the host. Script lines
 * start with the frame they apply to, and the expected texts use the same frame numbers, so both
 * depend on the fixed frame length.
 */
using Tallowick.Inputs;
using Tallowick.Inputs.Services;
using Wumblet.Engine.Hosting;

namespace Wumblet.App.Tests.Inputs;

public class GestureTests
{
    /// <summary>Records every gesture as "Name:finger@frame".</summary>
    private sealed class Recorder
    {
        private readonly AppServiceScope _scope;
        public readonly List<string> Events = new();

        /// <summary>
        /// Create it before the host steps, or early events are lost. The handlers read Host.Frame
        /// when an event fires, which is what ties each entry to its frame.
        /// </summary>
        public Recorder(AppServiceScope scope, IInputGestureService g)
        {
            _scope = scope;
            g.Pressed.AddListener(t => Add("Pressed", t));
            g.Released.AddListener(t => Add("Released", t));
            g.Tapped.AddListener(t => Add("Tapped", t));
            g.LongPressed.AddListener(t => Add("LongPressed", t));
            g.DragBegan.AddListener(t => Add("DragBegan", t));
            // The two fingers are written in the order the service hands them over, not sorted:
            // the frame-order test below expects "PinchBegan:3,1".
            g.PinchBegan.AddListener(ts => Events.Add($"PinchBegan:{ts[0].index},{ts[1].index}@{_scope.Host.Frame}"));
            g.OnPinchEnded.AddListener(() => Events.Add($"PinchEnded@{_scope.Host.Frame}"));
        }

        private void Add(string name, TouchInfo t) => Events.Add($"{name}:{t.index}@{_scope.Host.Frame}");
        public override string ToString() => string.Join(" ", Events);
    }

    // Frames last 1/64 s, so every time below is exact: 64 frames = 1 s, 16 frames = 0.25 s.
    // Screen coordinates are window pixels; the drag threshold is 5 % of the short side (54 px at 1080 x 1920, 36 px at 720 x 1280).
    [Theory]
    [InlineData("tap", 1080, 1920, "f10 touch-down 0 500 500|f14 touch-move 0 503 500|f22 touch-up 0 503 500",
        "Pressed:0@10 Released:0@22 Tapped:0@22")]
    [InlineData("release after 0.31 s is no tap", 1080, 1920, "f10 touch-down 0 500 500|f30 touch-up 0 500 500",
        "Pressed:0@10 Released:0@30")]
    [InlineData("hold fires once at 1 s", 1080, 1920, "f10 touch-down 0 500 500|f100 touch-up 0 500 500",
        "Pressed:0@10 LongPressed:0@74 Released:0@100")]
    [InlineData("long hold of 6 s still fires once", 1080, 1920, "f10 touch-down 0 500 500|f400 touch-up 0 500 500",
        "Pressed:0@10 LongPressed:0@74 Released:0@400")]
    [InlineData("drag begins past 54 px and is no tap", 1080, 1920,
        "f10 touch-down 0 500 500|f11 touch-move 0 510 500|f12 touch-move 0 520 500|f13 touch-move 0 530 500|f14 touch-move 0 540 500|f15 touch-move 0 550 500|f16 touch-move 0 560 500|f17 touch-move 0 600 500|f20 touch-up 0 600 500",
        "Pressed:0@10 DragBegan:0@16 Released:0@20")]
    [InlineData("the same drag begins past 36 px on a smaller screen", 720, 1280,
        "f10 touch-down 0 500 500|f11 touch-move 0 510 500|f12 touch-move 0 520 500|f13 touch-move 0 530 500|f14 touch-move 0 540 500|f15 touch-move 0 550 500|f16 touch-move 0 560 500|f17 touch-move 0 600 500|f20 touch-up 0 600 500",
        "Pressed:0@10 DragBegan:0@14 Released:0@20")]
    [InlineData("40 px is still a tap on the large screen", 1080, 1920, "f10 touch-down 0 500 500|f11 touch-move 0 520 500|f12 touch-move 0 540 500|f16 touch-up 0 540 500",
        "Pressed:0@10 Released:0@16 Tapped:0@16")]
    [InlineData("40 px is a drag on the small screen", 720, 1280, "f10 touch-down 0 500 500|f11 touch-move 0 520 500|f12 touch-move 0 540 500|f16 touch-up 0 540 500",
        "Pressed:0@10 DragBegan:0@12 Released:0@16")]
    [InlineData("a finger that wanders off and comes back long-presses then", 1080, 1920,
        "f10 touch-down 0 500 500|f11 touch-move 0 560 500|f90 touch-move 0 510 500|f100 touch-up 0 510 500",
        "Pressed:0@10 DragBegan:0@11 LongPressed:0@90 Released:0@100")]
    [InlineData("the desktop mouse is finger 0", 1080, 1920, "f10 mouse-down left 500 500|f22 mouse-up left 500 500",
        "Pressed:0@10 Released:0@22 Tapped:0@22")]
    [InlineData("pinch begins when one of two fingers moves past the threshold", 1080, 1920,
        "f10 touch-down 0 540 200|f10 touch-down 1 540 400|f15 touch-move 1 540 420|f20 touch-move 1 540 460|f40 touch-up 0 540 200|f50 touch-up 1 540 460",
        "Pressed:0@10 Pressed:1@10 DragBegan:1@20 PinchBegan:0,1@20 Released:0@40 PinchEnded@41 Released:1@50")]
    [InlineData("the same finger pressed again can long-press again", 1080, 1920,
        "f10 touch-down 0 500 500|f90 touch-up 0 500 500|f100 touch-down 0 500 500|f180 touch-up 0 500 500",
        "Pressed:0@10 LongPressed:0@74 Released:0@90 Pressed:0@100 LongPressed:0@164 Released:0@180")]
    public void Scripted_touch_streams_are_classified(string name, int width, int height, string script, string expected)
    {
        // Traced from the cases: a press at frame 10 long-presses at 10 + 64 = 74. A release at 22
        // comes after 12 frames (0.1875 s) and is a tap; one at 30 comes after 20 frames (0.3125
        // s) and is not. On the large screen 550 is 50 px from the start and 560 is 60 px, so the
        // drag begins at frame 16. The finger that wanders off is 60 px away at frame 74, so its
        // long press waits until it returns to 10 px at frame 90.
        using var scope = new AppServiceScope(width, height);
        var gestures = scope.CreateGestureServices();
        var rec = new Recorder(scope, gestures);
        scope.Host.Script = ScriptedInput.Parse(script.Split('|'));

        // Must run past the last script line of the longest case, at frame 400. Shorter scripts
        // idle through the rest, which also shows that nothing fires late.
        scope.Host.Step(420);

        // Comparing the whole text makes an extra, missing or reordered gesture fail, not just a
        // wrong one.
        Assert.True(expected == rec.ToString(), $"{name}: expected [{expected}] got [{rec}]");
    }

    [Fact]
    public void Events_of_one_frame_come_touch_after_touch_in_first_seen_order_then_the_pinch()
    {
        using var scope = new AppServiceScope(1080, 1920);
        var gestures = scope.CreateGestureServices();
        var rec = new Recorder(scope, gestures);
        // Finger 3 is first seen at frame 5; in frame 20 it is released (a tap) while finger 1,
        // down since frame 10, moves 60 px: a drag and, with two active touches, a pinch.
        scope.Host.Script = ScriptedInput.Parse(new[]
        {
            "f5 touch-down 3 100 100", "f6 touch-up 3 100 100",
            "f10 touch-down 1 500 500",
            "f12 touch-down 3 800 800",
            "f20 touch-up 3 800 800", "f20 touch-move 1 560 500",
        });

        scope.Host.Step(25);

        // Finger 3's second press lasts from frame 12 to 20, 8 frames or 0.125 s, hence the tap.
        // Pressing again after finger 1 does not move it behind finger 1.
        var frame20 = rec.Events.Where(e => e.EndsWith("@20", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "Released:3@20", "Tapped:3@20", "DragBegan:1@20", "PinchBegan:3,1@20" }, frame20);
        // A lifted finger still counts in its release frame, so the pinch ends one frame later.
        Assert.Contains("PinchEnded@21", rec.Events);
    }

    [Fact]
    public void Pinch_value_follows_the_finger_distance_and_three_fingers_end_it()
    {
        using var scope = new AppServiceScope(1080, 1920);
        var gestures = scope.CreateGestureServices();
        var rec = new Recorder(scope, gestures);
        scope.Host.Script = ScriptedInput.Parse(new[]
        {
            "f2 touch-down 0 540 200", "f2 touch-down 1 540 400",
            "f4 touch-move 1 540 460",      // 60 px from its start: the pinch begins at 260 px apart
            "f6 touch-move 1 540 1420",     // 960 px further apart: half the screen height
            "f8 touch-down 2 100 100",      // a third finger ends the pinch in its own frame
        });

        scope.Host.Step(4);
        // The 260 px at which the pinch begins are the baseline and give 1, although the fingers
        // started 200 px apart.
        Assert.Equal(1f, gestures.GetPinchValue(), 4);
        scope.Host.Step(2);
        // The distance grows from 260 to 1220 px; 960 / 1920 = 0.5 is added to 1. The value
        // follows the growth relative to the screen height, not the ratio of the two distances.
        Assert.Equal(1.5f, gestures.GetPinchValue(), 4);
        scope.Host.Step(3);
        Assert.Equal(new[] { "PinchBegan:0,1@4", "PinchEnded@8" }, rec.Events.Where(e => e.StartsWith("Pinch", StringComparison.Ordinal)));
        Assert.Equal(1.5f, gestures.GetPinchValue(), 4); // keeps its last value
    }

    [Fact]
    public void Touch_records_are_live_and_reused_per_finger()
    {
        using var scope = new AppServiceScope(1080, 1920);
        var gestures = scope.CreateGestureServices();
        TouchInfo? pressed = null;
        // Keeps just the record of the first press. Letting the second press overwrite it would
        // make the Assert.Same below prove nothing about reuse.
        gestures.Pressed.AddListener(t => pressed ??= t);
        scope.Host.Script = ScriptedInput.Parse(new[]
        {
            "f2 touch-down 0 100 100", "f3 touch-move 0 130 140", "f6 touch-up 0 130 140",
            "f8 touch-down 0 300 300",
        });

        scope.Host.Step(3);
        Assert.NotNull(pressed);
        Assert.Equal(TouchPhase.Moved, pressed!.phase);
        // 30 px across and 40 px down make 50 px.
        Assert.Equal(50f, pressed.totalDistance, 3);
        scope.Host.Step(1); // no movement
        Assert.Equal(TouchPhase.Stationary, pressed.phase);
        scope.Host.Step(2);
        Assert.Equal(TouchPhase.Released, pressed.phase);
        // Down at frame 2 and up at frame 6 are 4 frames of 1/64 s.
        Assert.Equal(4f / 64f, pressed.endTime - pressed.startTime, 5);
        scope.Host.Step(1);
        Assert.Equal(TouchPhase.Ended, pressed.phase);
        // One frame after the release the record leaves the active list, but the reference held
        // here stays valid and reads Ended.
        Assert.Empty(gestures.GetInputService().ActiveTouches);

        scope.Host.Step(1);
        // The second press resets phase, distance and path in the same object, so code that keeps
        // a TouchInfo beyond its touch will see the next touch's values.
        Assert.Same(pressed, gestures.GetTouch(0));
        Assert.Equal(TouchPhase.Began, pressed.phase);
        Assert.Equal(0f, pressed.totalDistance);
        Assert.Single(pressed.pathPositions);
        // Positions in the record count y from the bottom, the script from the top: 1920 - 140 =
        // 1780.
        Assert.Equal(new System.Numerics.Vector2(130, 1920 - 140), pressed.endPosition); // the previous touch's until released
    }
}
