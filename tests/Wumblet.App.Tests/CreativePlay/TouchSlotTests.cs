/*
 * Drives InputManager's touch slots with scripted input and checks what each slot holds
 * afterwards. Events are posted to the host and reach the slots when the app is stepped, so a test
 * posts, steps and then reads input.touches. Slot tests build a bare app through Slots, while the
 * UI test needs the full CreativePlayRig with an opened template. The last test leaves input aside
 * and follows tool changes in StatePatternTools through Recorder states.
 */
using System.Numerics;
using Velk.CreativePlay;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.CreativePlay;

/// <summary>The touch slots of creative play, driven by scripted fingers and mouse buttons, and the tool switch.</summary>
public class TouchSlotTests
{
    /// <summary>
    /// Logs its callbacks in order, so comparing the whole list also proves that no extra init,
    /// update or end took place.
    /// </summary>
    private sealed class Recorder : IToolState
    {
        public readonly List<string> Calls = new();
        public void InitState() => Calls.Add("init");
        public void UpdateState() => Calls.Add("update");
        public void EndState() => Calls.Add("end");
    }

    /// <summary>
    /// The caller owns the returned app and must dispose it, which the tests do with "using var _ =
    /// app".
    /// </summary>
    private static (AppTestHost app, InputManager input) Slots(bool mouseAsTouch = true)
    {
        var app = new AppTestHost();
        app.Runtime.Input.SimulateTouchWithMouse = mouseAsTouch;
        var input = new GameObject("InputManager").AddComponent<InputManager>();
        app.Step();
        return (app, input);
    }

    /// <summary>
    /// Events count y from the top, slot positions from the bottom. On a screen 720 high, y = 100
    /// is posted as 620 and read back as 100.
    /// </summary>
    private static void Down(AppTestHost app, int finger, float x, float y) => app.Host.Post(InputEvent.TouchDown(finger, x, Screen.Height - y));
    private static void Move(AppTestHost app, int finger, float x, float y) => app.Host.Post(InputEvent.TouchMove(finger, x, Screen.Height - y));
    private static void Up(AppTestHost app, int finger, float x, float y) => app.Host.Post(InputEvent.TouchUp(finger, x, Screen.Height - y));

    [Fact]
    public void Quick_left_clicks_close_together_count_up_and_a_later_one_starts_again()
    {
        var (app, input) = Slots(mouseAsTouch: false);
        using var _ = app;
        void Click(float x)
        {
            app.Host.Post(InputEvent.MouseDown(MouseButton.Left, x, 100));
            // Press and release need separate steps, or the Began phase could not be seen in
            // between.
            app.Step();
            Assert.Equal(MyTouch.MouseId(0), input.touches[0].fingerId);
            Assert.Equal(TouchPhase.Began, input.touches[0].phase);
            app.Host.Post(InputEvent.MouseUp(MouseButton.Left, x, 100));
            app.Step();
        }
        Click(100);
        Assert.Equal(1, input.touches[0].tapCount);
        app.Host.StepSeconds(0.1f);
        Click(101);
        Assert.Equal(2, input.touches[0].tapCount);
        Assert.Equal(TouchPhase.Ended, input.touches[0].phase);
        // After 0.1 s and 1 pixel the count rose to 2; a pause of 0.4 s at the same spot resets it
        // to 1.
        app.Host.StepSeconds(0.4f);
        Click(101);
        Assert.Equal(1, input.touches[0].tapCount);
        // Far apart in space: no double click either.
        app.Host.StepSeconds(0.05f);
        // Only 0.05 s has passed, so the 39 pixels from 101 to 140 are what restart the count.
        Click(140);
        Assert.Equal(1, input.touches[0].tapCount);
        app.Step(2);
        // An empty slot holds the shared nullTouch instance rather than null, hence the identity
        // check.
        Assert.Same(InputManager.nullTouch, input.touches[0]);
    }

    [Fact]
    public void A_third_finger_gets_the_third_slot_and_fewer_slots_drop_every_finger_still_down()
    {
        var (app, input) = Slots();
        using var _ = app;
        input.SupportedTouches = 3;
        Down(app, 0, 100, 100);
        Down(app, 1, 200, 100);
        Down(app, 2, 300, 100);
        app.Step();
        Assert.Equal(new[] { 0, 1, 2 }, input.touches.Select(t => t.fingerId));
        Assert.Equal(new Vector2(300, 100), input.touches[2].position);
        input.SupportedTouches = 2;
        // Checked without a step: lowering the count empties the slots at once, even for fingers 0
        // and 1, which would still fit.
        Assert.All(input.touches, t => Assert.Same(InputManager.nullTouch, t));
        // Moving a dropped finger must not win back a slot; that takes a new touch down.
        Move(app, 0, 120, 100);
        Move(app, 2, 320, 100);
        app.Step(2);
        Assert.All(input.touches, t => Assert.Same(InputManager.nullTouch, t));
        // Lifted and put down again, a finger gets a slot.
        Up(app, 0, 120, 100);
        app.Step();
        Down(app, 0, 130, 100);
        app.Step();
        Assert.Equal(0, input.touches[0].fingerId);
    }

    [Fact]
    public void A_touch_that_begins_over_the_ui_holds_its_slot_but_no_tool_takes_it()
    {
        using var rig = new CreativePlayRig();
        var canvas = rig.OpenTemplate(6);
        var input = InputManager.Instance!;
        var clear = GameObject.Find("ClearButton")!;
        var at = CreativePlayRig.ScreenCentre(clear);
        Assert.Same(clear, input.GetGraphicGOContainingScreenPos(at));
        Assert.Null(input.GetGraphicGOContainingScreenPos(new Vector2(Wumblet.Engine.Screen.Width / 2f, Wumblet.Engine.Screen.Height / 2f)));
        input.ignoreGraphicsGOs.Add(clear);
        Assert.Null(input.GetGraphicGOContainingScreenPos(at));
        // Cleared so that the ignore list cannot influence the drag below.
        input.ignoreGraphicsGOs.Clear();
        // A finger down on the bookmark row, then sliding over the picture and lifting there: no piece is cut.
        var bookmark = CreativePlayRig.ScreenCentre(GameObject.Find("TissueBookmark(2)")!);
        rig.App.Host.Post(InputEvent.TouchDown(0, bookmark.X, Wumblet.Engine.Screen.Height - bookmark.Y));
        rig.Step(2);
        Assert.Equal(0, input.touches[0].fingerId);
        // The finger keeps slot 0 while over the picture, but where it began decides, so
        // cutoutShapes stays empty.
        rig.App.Host.Post(InputEvent.TouchMove(0, 640, 420));
        rig.Step(2);
        rig.App.Host.Post(InputEvent.TouchUp(0, 640, 420));
        rig.Step(3);
        Assert.Empty(canvas.cutoutShapes);
    }

    [Fact]
    public void A_slot_ended_from_code_keeps_its_own_last_position_not_the_first_fingers()
    {
        var (app, input) = Slots();
        using var _ = app;
        Down(app, 0, 100, 100);
        Down(app, 1, 500, 300);
        app.Step();
        // Only finger 1 moves, so a mixed-up slot would show (100, 100) instead of (520, 310).
        Move(app, 1, 520, 310);
        app.Step();
        Assert.Equal(new Vector2(520, 310), input.touches[1].position);
        input.EndTouch(1);
        Assert.Equal(TouchPhase.Ended, input.touches[1].phase);
        Assert.Equal(new Vector2(520, 310), input.touches[1].position);
        Assert.Equal(new Vector2(100, 100), input.touches[0].position);
    }

    [Fact]
    public void Changing_to_the_active_tool_neither_ends_nor_starts_it_and_none_only_ends_it()
    {
        using var app = new AppTestHost();
        var tools = new GameObject("Tools").AddComponent<StatePatternTools>();
        var a = new Recorder();
        var b = new Recorder();
        tools.ChangeState(a);
        tools.ChangeState(a);
        Assert.Equal(new[] { "init" }, a.Calls);
        tools.ChangeState(b);
        Assert.Equal(new[] { "init", "end" }, a.Calls);
        Assert.Same(a, tools.prevState);
        // The step updates the current tool only: b gains "update", while a's list was already
        // closed by "end".
        app.Step();
        Assert.Equal(new[] { "init", "update" }, b.Calls);
        tools.ChangeState(null);
        Assert.Equal(new[] { "init", "update", "end" }, b.Calls);
        Assert.Null(tools.currentState);
        Assert.Equal(60, Application.TargetFrameRate);
    }
}
