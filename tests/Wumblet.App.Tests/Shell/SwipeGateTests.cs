/*
 * Drives a SwipeGate the way a user would, by posting touch and key events to a booted app and
 * stepping its frames. The nested Rig boots the app, shows the gate and counts its pass and cancel
 * callbacks, so a test reads the outcome from those two counters, GateOpen, the logs and the
 * wobble of the panel. The gate rolls its instruction itself, so tests read instructionType first
 * and build right and wrong swipes from it with Towards, Opposite and Turned. The gesture
 * thresholds are checked separately on a bare gate, with no input posted.
 */
using System.Numerics;
using Velk.CreativePlay;
using Wumblet.App.Shell;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Direction = Velk.CreativePlay.SwipeGate.GateInstructionType;

namespace Wumblet.App.Tests.Shell;

/// <summary>The swipe gate on a booted app (1280 x 720 screen): scripted one- and two-finger touches.</summary>
public class SwipeGateTests
{
    /// <summary>
    /// Screen pixels with the origin at the bottom left. OnPanel is the centre of the 1280 x 720
    /// screen, and Outside lies near the lower left corner, clear of the panel.
    /// </summary>
    private static readonly Vector2 OnPanel = new(640, 360), Outside = new(120, 100);

    private sealed class Rig : IDisposable
    {
        public readonly AppTestHost App = new();
        public int passed, cancelled;
        public SwipeGate Gate = null!;

        public Rig(bool rerollOnFail = false)
        {
            App.Boot();
            App.Step(2);
            Gate = SwipeParentalGate.Show(() => passed++, () => cancelled++);
            // Set once Show has returned, so it governs what happens on failures and not the first
            // roll.
            Gate.rerollOnFail = rerollOnFail;
            App.Step(2);
        }

        /// <summary>
        /// The component is asked first, so GameObject is not read from a gate that is already
        /// gone.
        /// </summary>
        public bool GateOpen => Gate.Exists() && Gate.GameObject.Exists();

        /// <summary>
        /// Test positions count up from the bottom while posted events count down from the top, so
        /// y is flipped here: on a 720 high screen y = 100 is posted as 620.
        /// </summary>
        private void Post(InputEventKind kind, int finger, Vector2 screen) =>
            App.Host.Post(new InputEvent(kind, finger, screen.X, Screen.Height - screen.Y));

        /// <summary>Fingers down together at their starts (screen pixels, origin bottom-left), moved over 10 frames, lifted together.</summary>
        public void Swipe(params (Vector2 from, Vector2 by)[] fingers)
        {
            // Every finger is posted before the next step, so the gate sees them land in one and
            // the same frame.
            for (int f = 0; f < fingers.Length; f++) Post(InputEventKind.TouchDown, f, fingers[f].from);
            App.Step();
            // Each frame covers a tenth of the way, so a 300 pixel swipe moves 30 pixels a frame
            // and has reached its full length before the fingers lift.
            for (int i = 1; i <= 10; i++)
            {
                for (int f = 0; f < fingers.Length; f++) Post(InputEventKind.TouchMove, f, fingers[f].from + fingers[f].by * (i / 10f));
                App.Step();
            }
            for (int f = 0; f < fingers.Length; f++) Post(InputEventKind.TouchUp, f, fingers[f].from + fingers[f].by);
            App.Step(3);
        }

        /// <summary>
        /// The fingers start 60 pixels either side of the centre, at x = 580 and x = 700, and move
        /// in parallel.
        /// </summary>
        public void TwoFingers(Vector2 by) => Swipe((OnPanel - new Vector2(60, 0), by), (OnPanel + new Vector2(60, 0), by));

        /// <summary>
        /// A tap is a one-finger swipe by the difference of its ends. Equal points give no movement
        /// at all, while Outside to OnPanel becomes a drag of (520, 260).
        /// </summary>
        public void Tap(Vector2 down, Vector2 up) => Swipe((down, up - down));

        /// <summary>True when the panel leaves its place within the next frames (the wobble), and it is back after the wobble.</summary>
        public bool Wobbles()
        {
            var panel = Gate.panelRectTransform!;
            // Collected over all sampled frames, because a wobbling panel may stand near its
            // resting place in a single one.
            bool moved = false;
            for (int i = 0; i < 20; i++)
            {
                App.Step();
                moved |= MathF.Abs(panel.AnchoredPosition.X) > 0.5f;
            }
            // Waits a full wobble beyond the sampled frames, so even one that began late is over
            // when the position is checked. The check also runs when no wobble was expected.
            App.Host.StepSeconds(SwipeGate.WobbleSeconds);
            Assert.Equal(0f, panel.AnchoredPosition.X);
            return moved;
        }

        public void Dispose() => App.Dispose();
    }

    /// <summary>
    /// Up is positive y, as in Swipe. Anything not listed, None included, ends up as down, so
    /// callers pass a real direction.
    /// </summary>
    private static Vector2 Towards(Direction d, float length) => d switch
    {
        Direction.Left => new Vector2(-length, 0),
        Direction.Right => new Vector2(length, 0),
        Direction.Up => new Vector2(0, length),
        _ => new Vector2(0, -length),
    };

    private static Direction Opposite(Direction d) => d switch
    {
        Direction.Left => Direction.Right,
        Direction.Right => Direction.Left,
        Direction.Up => Direction.Down,
        _ => Direction.Up,
    };

    /// <summary>
    /// Gives a direction at right angles to the asked one, for a second finger that disagrees
    /// without being the exact opposite.
    /// </summary>
    private static Direction Turned(Direction d) => d is Direction.Left or Direction.Right ? Direction.Up : Direction.Left;

    [Theory]
    [InlineData(0f, 200f, Direction.None)] // below 0.2 x 1080 = 216
    [InlineData(0f, 250f, Direction.Up)]
    [InlineData(0f, -250f, Direction.Down)]
    [InlineData(-250f, 0f, Direction.Left)]
    [InlineData(250f, 30f, Direction.Right)]
    [InlineData(300f, 100f, Direction.None)] // not more than three times as wide as high
    [InlineData(300f, 99f, Direction.Right)]
    [InlineData(-60f, 260f, Direction.Up)]
    public void A_swipe_counts_only_when_clearly_one_way_and_a_fifth_of_the_screen_long(float dx, float dy, Direction expected)
    {
        // The app is not booted, since EvaluateGesture needs only the component and the screen
        // size.
        using var app = new AppTestHost();
        // The length limit comes from the height for both axes: a fifth of 1920 would be 384, yet
        // 250 pixels sideways counts. The ratio limit is strict, as 300 by 100 is exactly three to
        // one and fails while 300 by 99 passes.
        Screen.SetSize(1920, 1080);
        var gate = new GameObject("Gate").AddComponent<SwipeGate>();
        Assert.Equal(expected, gate.EvaluateGesture(dx, dy));
    }

    [Fact]
    public void Only_two_fingers_swiping_together_the_rolled_way_pass_the_gate()
    {
        using var rig = new Rig();
        var asked = rig.Gate.instructionType;
        Assert.NotEqual(Direction.None, asked);
        Assert.NotEqual(Direction.Left, asked); // the app's first roll is never left
        Assert.False(string.IsNullOrWhiteSpace(rig.Gate.instructionText!.Text));
        Assert.DoesNotContain("ParentGate/", rig.Gate.instructionText.Text);

        // Failed attempts: each wobbles the panel and leaves the gate shut with the same instruction.
        var failures = new (string name, Action act)[]
        {
            ("the wrong way", () => rig.TwoFingers(Towards(Opposite(asked), 300))),
            ("too short", () => rig.TwoFingers(Towards(asked, 100))),
            ("one finger the right way, on the panel", () => rig.Swipe((OnPanel - Towards(asked, 125), Towards(asked, 250)))),
            ("the fingers disagree", () => rig.Swipe((OnPanel - new Vector2(60, 0), Towards(asked, 300)), (OnPanel + new Vector2(60, 0), Towards(Turned(asked), 300)))),
        };
        // All attempts run on one gate, so each also shows that the failure before it left the
        // gate usable. At 720 high the limit is 144 pixels: the 100 pixel pair fails by length,
        // but the single 250 pixel stroke is long enough and fails for want of a second finger.
        foreach (var (name, act) in failures)
        {
            act();
            Assert.True(rig.Wobbles(), name + ": the panel wobbles");
            Assert.True(rig.GateOpen, name + ": the gate stays");
            Assert.Equal((0, 0), (rig.passed, rig.cancelled));
            Assert.Equal(asked, rig.Gate.instructionType);
        }

        // The same gate that refused four attempts must still accept the right one, and call back
        // once.
        rig.TwoFingers(Towards(asked, 300));
        rig.App.Step(2);
        Assert.Equal((1, 0), (rig.passed, rig.cancelled));
        Assert.True(rig.App.Logs.Contains("Successfull!!!!!"));
        Assert.False(rig.GateOpen);
    }

    [Fact]
    public void A_tap_on_the_panel_wobbles_a_tap_outside_closes_and_a_tap_across_the_edge_does_neither()
    {
        using var rig = new Rig();
        // Where the finger lands and where it lifts both matter: with one end on the panel and the
        // other outside, the gate neither wobbles nor closes, whichever end comes first.
        rig.Tap(Outside, OnPanel);
        Assert.False(rig.Wobbles());
        rig.Tap(OnPanel, Outside);
        Assert.False(rig.Wobbles());
        Assert.True(rig.GateOpen);

        rig.Tap(OnPanel, OnPanel);
        Assert.True(rig.App.Logs.Contains("Panel tapped"));
        Assert.True(rig.Wobbles());
        Assert.True(rig.GateOpen);

        rig.Tap(Outside, Outside);
        rig.App.Step(2);
        Assert.True(rig.App.Logs.Contains("FadeTapped"));
        Assert.False(rig.GateOpen);
        Assert.Equal((0, 1), (rig.passed, rig.cancelled));
    }

    [Fact]
    public void With_reroll_on_fail_every_failure_rolls_a_new_instruction()
    {
        using var rig = new Rig(rerollOnFail: true);
        var rolled = new List<Direction>();
        // Added after the gate has rolled its first instruction, so the list holds only the rolls
        // that failures cause, one for each of the six rounds.
        rig.Gate.onInstructionRolled.AddListener(rolled.Add);
        var before = rig.Gate.instructionType;
        for (int i = 0; i < 6; i++)
        {
            // Even rounds fail by a tap and odd ones by a wrong-way swipe. The opposite is worked
            // out afresh each time because the instruction has changed since the last round.
            if (i % 2 == 0) rig.Tap(OnPanel, OnPanel);
            else rig.TwoFingers(Towards(Opposite(rig.Gate.instructionType), 300));
            // A reroll must not land on the instruction it replaces, or the user would see no
            // change.
            Assert.NotEqual(before, rig.Gate.instructionType);
            before = rig.Gate.instructionType;
        }
        Assert.Equal(6, rolled.Count);
        Assert.True(rig.GateOpen);
        Assert.Equal(0, rig.passed);
    }

    [Fact]
    public void The_back_key_closes_the_gate_without_passing()
    {
        using var rig = new Rig();
        rig.App.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        rig.App.Step();
        // The release is posted a frame after the press, so the app sees the key held for one
        // frame as with a real key.
        rig.App.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
        rig.App.Step(2);
        Assert.False(rig.GateOpen);
        Assert.Equal((0, 1), (rig.passed, rig.cancelled));
    }
}
