/*
 * Checks how posted events, scripted input and mouse simulation become per-frame touches with
 * phases. Events are queued on the host and take effect at the next Step, after which the tests
 * read the touch list. A press and release queued together are spread over two frames, and an
 * ended touch stays listed for one frame before it goes. Touches are read by list index, which can
 * differ from the finger id.
 */
using System.Numerics;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.Tests.UI;
using Wumblet.Engine.UI;

namespace Wumblet.Engine.Tests.TouchInput;

public class TouchInputTests
{
    /// <summary>
    /// Steps one frame at a time and copies the touches seen after each, so a frame without touches
    /// adds no entry and a touch that lasts two frames adds two.
    /// </summary>
    private static List<(int frame, int finger, TouchPhase phase, Vector2 pos)> Record(HeadlessHost h, int frames)
    {
        var seen = new List<(int, int, TouchPhase, Vector2)>();
        for (int i = 0; i < frames; i++)
        {
            h.Step();
            foreach (var t in h.Runtime.Input.Touches) seen.Add((h.Frame, t.FingerId, t.Phase, t.Position));
        }
        return seen;
    }

    [Fact]
    public void PressAndReleaseInOneFrameStillTapsAButton()
    {
        using var k = new UiTestKit();
        var button = UIFactory.CreateButton(k.Root.Transform, "B", "B", new Vector2(100, 100), Color.White, Color.Black);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        k.Host.Step();
        // Both events arrive before one frame: the press is seen this frame, the release the next.
        k.Host.Tap(640, 360);
        var seen = Record(k.Host, 3);
        // Three frames were recorded but two entries are expected: the third frame must have no
        // touch left.
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Ended }, seen.Select(s => s.phase));
        Assert.Equal(seen[0].frame + 1, seen[1].frame);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ScriptedTouchCancelEndsTheTouchWhereItWas_AndPressesNothing()
    {
        using var k = new UiTestKit();
        var button = UIFactory.CreateButton(k.Root.Transform, "B", "B", new Vector2(100, 100), Color.White, Color.Black);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        k.Host.Script = ScriptedInput.Parse(new[]
        {
            "f2 touch-down 1 640 360",
            "f3 touch-move 1 645 360",
            "f3 touch-cancel 1        # moved and cancelled in one frame",
            "f3 touch-move 1 700 300  # after the cancel: the finger is gone",
            "f5 touch-cancel 1        # nothing to cancel",
            "f6 touch-down 1 640 360",
            "f6 touch-up 1 640 360",
        });
        var seen = Record(k.Host, 8);
        // The move and cancel in frame 3 merge into one Canceled entry that keeps the moved
        // position, 645. Frame 5 adds nothing, and the press and release of frame 6 are split over
        // frames 6 and 7.
        Assert.Equal(new[] { (2, TouchPhase.Began, 640f), (3, TouchPhase.Canceled, 645f), (6, TouchPhase.Began, 640f), (7, TouchPhase.Ended, 640f) },
            seen.Select(s => (s.frame, s.phase, s.pos.X)));
        Assert.Equal(1, clicks); // the cancelled press did not click; the later tap did
        // A cancel takes the finger id alone, since the touch ends where it last was; coordinates
        // are refused when the script is parsed.
        var e = Assert.Throws<ScriptedInputException>(() => ScriptedInput.Parse(new[] { "f1 touch-cancel 0 10 10" }));
        Assert.Contains("takes 1 argument", e.Message);
    }

    [Fact]
    public void TwoFingersMoveIndependently()
    {
        using var h = new HeadlessHost();
        h.Post(InputEvent.TouchDown(0, 100, 100));
        h.Post(InputEvent.TouchDown(1, 500, 500));
        h.Step();
        Assert.Equal(2, h.Runtime.Input.TouchCount);
        h.Post(InputEvent.TouchMove(1, 520, 500));
        h.Step();
        var t0 = h.Runtime.Input.GetTouch(0);
        var t1 = h.Runtime.Input.GetTouch(1);
        // A finger without a new event is still listed, as Stationary, while the other one moves.
        Assert.Equal((0, TouchPhase.Stationary), (t0.FingerId, t0.Phase));
        Assert.Equal((1, TouchPhase.Moved), (t1.FingerId, t1.Phase));
        // The delta covers this frame's movement: 520 − 500 = 20 in x.
        Assert.Equal(new Vector2(20, 0), t1.DeltaPosition);
        h.Post(InputEvent.TouchUp(0, 100, 100));
        h.Step();
        Assert.Equal(TouchPhase.Ended, h.Runtime.Input.GetTouch(0).Phase);
        // The ended touch was shown for one frame and is dropped now, so finger 1 moves down to
        // index 0.
        h.Step();
        Assert.Equal(1, h.Runtime.Input.TouchCount);
        Assert.Equal(1, h.Runtime.Input.GetTouch(0).FingerId);
    }

    [Fact]
    public void AltMirrorsASecondFingerAboutTheKeyPointAndCtrlAddsAParallelOne()
    {
        using var h = new HeadlessHost(); // 1280 × 720; window y = 720 − screen y
        var input = h.Runtime.Input;
        h.Post(InputEvent.MouseMove(600, 300));
        h.Post(InputEvent.KeyDown(KeyCode.LeftAlt));           // the pivot: window (600, 300)
        h.Post(InputEvent.MouseMove(650, 300));
        h.Post(InputEvent.MouseDown(MouseButton.Left, 650, 300));
        h.Step();
        Assert.Equal(2, input.TouchCount);
        Assert.Equal(new Vector2(650, 420), input.GetTouch(0).Position);
        // The pivot is (600, 420) in screen coordinates, so x is 2 × 600 − 650 = 550 and y stays
        // at 420.
        Assert.Equal(new Vector2(550, 420), input.GetTouch(1).Position); // mirrored about the pivot
        Assert.Equal(TouchPhase.Began, input.GetTouch(1).Phase);

        // A quarter turn of finger 0 around the pivot turns finger 1 the same way: a two-finger rotation.
        h.Post(InputEvent.MouseMove(600, 250));
        h.Step();
        // Window y 250 is screen y 470, which is 50 above the pivot; the mirrored finger is
        // therefore 50 below it, at 370.
        Assert.Equal(new Vector2(600, 470), input.GetTouch(0).Position);
        Assert.Equal(new Vector2(600, 370), input.GetTouch(1).Position);
        Assert.Equal(TouchPhase.Moved, input.GetTouch(1).Phase);

        // Letting go of the key lifts the second finger; finger 0 stays.
        h.Post(InputEvent.KeyUp(KeyCode.LeftAlt));
        h.Step();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(1).Phase);
        h.Post(InputEvent.MouseUp(MouseButton.Left, 600, 250));
        // One step reports the release as Ended and the next removes the touch, hence two steps
        // before the count is zero.
        h.Step();
        h.Step();
        Assert.Equal(0, input.TouchCount);

        // Ctrl: finger 1 follows finger 0 at a fixed offset (a two-finger swipe); the mouse release lifts both.
        h.Post(InputEvent.KeyDown(KeyCode.LeftControl));
        h.Post(InputEvent.MouseDown(MouseButton.Left, 300, 300));
        h.Step();
        h.Post(InputEvent.MouseMove(300, 200));
        h.Step();
        // The offset is 80 pixels in x, and it holds after the move because both fingers shift by
        // the same delta.
        Assert.Equal(input.GetTouch(0).Position + new Vector2(80, 0), input.GetTouch(1).Position);
        Assert.Equal(input.GetTouch(0).DeltaPosition, input.GetTouch(1).DeltaPosition);
        h.Post(InputEvent.MouseUp(MouseButton.Left, 300, 200));
        h.Step();
        Assert.All(input.Touches, t => Assert.Equal(TouchPhase.Ended, t.Phase));

        // Without touch simulation (a real touch screen) the keys add nothing.
        input.SimulateTouchWithMouse = false;
        h.Post(InputEvent.MouseDown(MouseButton.Left, 300, 300));
        h.Step();
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void WithMultiTouchOffOnlyTheFirstFingerIsSeen()
    {
        using var h = new HeadlessHost();
        var input = h.Runtime.Input;
        // The first finger down owns the input until it is lifted; fingers that land meanwhile are
        // ignored for as long as they stay down.
        input.MultiTouchEnabled = false;
        h.Post(InputEvent.TouchDown(3, 100, 100));
        h.Step();
        h.Post(InputEvent.TouchDown(4, 200, 200));
        h.Step();
        Assert.Equal(3, input.Touches.Single().FingerId);
        h.Post(InputEvent.TouchUp(3, 100, 100));
        h.Step();
        h.Step();
        Assert.Equal(0, input.TouchCount); // finger 4 went down while 3 was the finger: it stays ignored
        // A fresh press after the owner has gone is accepted, even though finger 4 was never
        // lifted.
        h.Post(InputEvent.TouchDown(5, 300, 300));
        h.Step();
        Assert.Equal(5, input.Touches.Single().FingerId);
    }
}
