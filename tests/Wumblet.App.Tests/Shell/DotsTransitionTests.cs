/*
 * Checks the dots that cover the screen between menus: a set of base dots that can stay on show,
 * and a larger pool that rains down to fill the screen. Tests drive them directly or through the
 * overlay's Hide and Show, let seconds pass and count the active dots. A clear that comes too soon
 * after another is dropped with a warning, so the waits between calls matter. The last test runs
 * whole roads through the app and takes that warning in the log as its sign of a doubled clear.
 */
using Tallowick.DotsTransition;
using Velk.Core.UI.Navigation;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.App.Shell;

namespace Wumblet.App.Tests.Shell;

public class DotsTransitionTests
{
    /// <summary>
    /// The action is handed to the fixture, for settings that must stand before the app boots. The
    /// caller owns the shell, and as a tuple cannot go into a using itself, each test passes the
    /// shell to one on its next line.
    /// </summary>
    private static (ShellFixture shell, DotsEffect dots) Start(Action? beforeBoot = null)
    {
        var shell = new ShellFixture(beforeBoot);
        var dots = UIDotsController.Instance.DotsEffectView!;
        shell.Seconds(1.2f); // past the first second, when clears are still dropped
        return (shell, dots);
    }

    [Theory]
    [InlineData(UIOverlayTransitionType.FORWARD, true, false)]
    [InlineData(UIOverlayTransitionType.BACKWARD, false, false)]
    [InlineData(UIOverlayTransitionType.NONE, false, true)]
    public void A_cover_fills_on_forward_clears_on_none_and_leaves_the_dots_alone_on_backward(UIOverlayTransitionType type, bool fills, bool clears)
    {
        var (shell, dots) = Start();
        using var _ = shell;
        dots.BringBaseDots();
        // Gives the base dots time to come in before they are counted; the count is the yardstick
        // for the end of the test.
        shell.Seconds(2.1f);
        int baseDots = dots.ActiveBaseDots;
        Assert.True(baseDots > 20);
        shell.Overlay.Hide(() => { }, type, 2.5f);
        // A tenth of a second longer than the cover, so its end has been reached.
        shell.Seconds(2.6f);
        Assert.Equal(fills, dots.IsFilledWithDots);
        // Filled means the whole pool is active; in the other two cases not one pool dot may be.
        Assert.Equal(fills ? dots.dotsPool.Length : 0, dots.ActivePoolDots);
        // A clear lets the container open; once the camera has risen, the base dots are put away.
        Assert.Equal(clears ? 0 : baseDots, dots.ActiveBaseDots);
    }

    [Fact]
    public void A_show_clears_the_fill_and_brings_the_base_dots_back_only_for_a_context_with_static_dots()
    {
        var (shell, dots) = Start();
        using var _ = shell;
        var overlay = shell.Overlay;
        // Show is called from Hide's callback, so the uncovering starts when the cover is
        // complete. After 2.6 seconds the 2.5 second cover has just ended and the screen is still
        // full; 2.5 seconds more outlast the 2 second show.
        overlay.Hide(() => overlay.Show(new EmptyContext(staticDotsVisible: true), UIOverlayTransitionType.FORWARD, 2f), UIOverlayTransitionType.FORWARD, 2.5f);
        shell.Seconds(2.6f);
        Assert.True(dots.IsFilledWithDots);
        shell.Seconds(2.5f);
        Assert.False(dots.IsFilledWithDots);
        Assert.Equal(0, dots.ActivePoolDots);
        Assert.Equal(dots.baseDots.Length, dots.ActiveBaseDots);
        Assert.True(dots.ScreenHasDots);

        // A context without static dots clears them and brings nothing back; the next forward cover then does not fill.
        overlay.Hide(() => overlay.Show(new EmptyContext(false), UIOverlayTransitionType.FORWARD, 2f), UIOverlayTransitionType.BACKWARD, 1f);
        // One second of cover and two of show, with half a second to spare.
        shell.Seconds(3.5f);
        Assert.Equal(0, dots.ActiveBaseDots);
        Assert.False(dots.ScreenHasDots);
        overlay.Hide(() => { }, UIOverlayTransitionType.FORWARD, 1f);
        shell.Seconds(1.1f);
        Assert.False(dots.IsFilledWithDots);
    }

    [Fact]
    public void The_rain_drops_the_whole_pool_over_two_seconds_of_real_time_and_reuses_the_oldest_dots()
    {
        var (shell, dots) = Start();
        using var _ = shell;
        // The pool is 4.85 times the base dots, rounded to the nearest whole: 24 base dots would
        // give 116.4, so 116.
        Assert.Equal((int)MathF.Round(dots.baseDots.Length * 4.85f, MidpointRounding.AwayFromZero), dots.dotsPool.Length);
        // Quarter speed tells real time from game time. After one real second about half the pool
        // has dropped, while a rain on game time would have reached about an eighth, below the 40
        // per cent asked for.
        Time.TimeScale = 0.25f;
        dots.FillScreen();
        shell.Seconds(1f);
        Assert.InRange(dots.ActivePoolDots, dots.dotsPool.Length * 0.4, dots.dotsPool.Length * 0.6);
        shell.Seconds(1.1f);
        Assert.Equal(dots.dotsPool.Length, dots.ActivePoolDots);
        // The pointer has gone once round the pool and stands at the start, where the oldest dots
        // are.
        Assert.Equal(0, dots.dotsPoolPointer);
        Time.TimeScale = 1f;
        dots.FillScreen();
        shell.Seconds(0.5f);
        // Half a second of a two second rain moves the pointer about a quarter of the way round,
        // though the whole pool was still active when it began.
        Assert.InRange(dots.dotsPoolPointer, 1, dots.dotsPool.Length / 2);
    }

    [Fact]
    public void A_second_clear_within_a_second_is_dropped_and_an_early_clear_with_base_dots_takes_the_short_path()
    {
        var (shell, dots) = Start();
        using var _ = shell;
        dots.FillScreen();
        shell.Seconds(2.1f);
        // This clear is taken and starts the one-second window. The screen is filled again at
        // once, so the second clear falls inside the window and is dropped, and the screen stays
        // full.
        dots.ClearScreen(false, UIOverlayTransitionType.NONE);
        dots.FillScreen();
        dots.ClearScreen(false, UIOverlayTransitionType.NONE);
        Assert.True(shell.App.Logs.Contains("There is a bug, Multiple screen transitions are called in UIOverlay"));
        Assert.True(dots.IsFilledWithDots);

        // Gets past the window, so the next clear is taken.
        shell.Seconds(1.1f);
        dots.ClearScreen(false, UIOverlayTransitionType.NONE);
        shell.Seconds(2.2f);
        // No frame runs before the count below, so the base dots must all be active when the call
        // returns.
        dots.ClearScreen(true, UIOverlayTransitionType.FORWARD);
        Assert.True(shell.App.Logs.Contains("Exiting ClearScreen() early"));
        Assert.Equal(dots.baseDots.Length, dots.ActiveBaseDots);
    }

    [Fact]
    public void A_low_memory_device_gets_base_dots_but_no_pool_rain_or_invisible_dot()
    {
        // Read before the profile changes it. The value is static and would carry the small memory
        // over into other tests.
        int memory = Application.SystemMemorySize;
        var (shell, dots) = Start(() => new DeviceProfile { MemoryMb = 1024 }.Apply());
        using var _ = shell;
        // Declared after the shell and so disposed before it, even when an assertion fails.
        using var restore = new Restore(() => Application.SystemMemorySize = memory);
        Assert.True(dots.IsLowEndDevice);
        Assert.Empty(dots.dotsPool);
        Assert.Null(dots.invisibleDot);
        Assert.NotEmpty(dots.baseDots);
        dots.FillScreen();
        shell.Seconds(2.1f);
        Assert.False(dots.IsFilledWithDots);
        dots.BringBaseDots();
        shell.Seconds(2.1f);
        Assert.Equal(dots.baseDots.Length, dots.ActiveBaseDots);
    }

    [Fact]
    public void A_touch_on_empty_space_wakes_the_invisible_dot_and_its_release_puts_it_away()
    {
        var (shell, dots) = Start();
        using var _ = shell;
        dots.BringBaseDots();
        shell.Seconds(2.1f);
        var baseDot = dots.baseDots[0];
        // The hit test takes points as the camera gives them, so y is not turned round here,
        // unlike in the touch events of the next test.
        var onDot = dots.cam!.WorldToScreenPoint(baseDot.Transform.Position);
        Assert.Same(baseDot, dots.GetHitDot(new System.Numerics.Vector2(onDot.X, onDot.Y)));

        shell.App.Host.Post(InputEvent.TouchDown(0, 640, 360));
        shell.App.Step();
        Assert.True(dots.invisibleDot!.GameObject.ActiveSelf);
        Assert.NotNull(dots.DraggedInvisibleDot);
        shell.App.Host.Post(InputEvent.TouchUp(0, 640, 360));
        shell.App.Step(2);
        Assert.False(dots.invisibleDot.GameObject.ActiveSelf);
        Assert.Null(dots.DraggedInvisibleDot);
    }

    [Fact]
    public void A_base_dot_follows_a_dragging_finger_once_interaction_is_on_and_is_flicked_on_release()
    {
        var (shell, dots) = Start();
        using var _ = shell;
        dots.BringBaseDots();
        shell.Seconds(2.5f);
        var dot = dots.baseDots[dots.baseDots.Length / 2];
        var screen = dots.cam!.WorldToScreenPoint(dot.Transform.Position);
        float x = screen.X, y = 720 - screen.Y; // input events count y from the top

        shell.App.Host.Post(InputEvent.TouchDown(0, x, y));
        shell.App.Step(2);
        Assert.Empty(UIDotsController.Instance.DraggedDots); // before the menu turns it on, the dots ignore the finger
        shell.App.Host.Post(InputEvent.TouchUp(0, x, y));
        shell.App.Step(2);

        // A static switch, so it is turned off again at the end for the tests that follow.
        UIDotsController.InteractionEnabled = true;
        shell.App.Host.Post(InputEvent.TouchDown(0, x, y));
        shell.App.Step(2);
        var drag = dot.GetComponent<DragDot>()!;
        Assert.Contains(drag, UIDotsController.Instance.DraggedDots);
        // A kinematic body ignores forces, so the dot obeys the finger. It must be dynamic again
        // after release for the flick to carry it.
        Assert.True(drag.rgdb2D!.IsKinematic);
        for (int i = 1; i <= 10; i++)
        {
            // Each move goes 12 right and 20 up, as y in events shrinks upwards. Ten moves make
            // 200 up, and the range of 150 to 210 below leaves room for a dot that trails the
            // finger.
            shell.App.Host.Post(InputEvent.TouchMove(0, x + 12 * i, y - 20 * i));
            shell.App.Step();
        }
        var moved = dots.cam.WorldToScreenPoint(dot.Transform.Position);
        Assert.InRange(moved.Y, screen.Y + 150, screen.Y + 210);
        shell.App.Host.Post(InputEvent.TouchUp(0, x + 120, y - 200));
        shell.App.Step(2);
        Assert.DoesNotContain(drag, UIDotsController.Instance.DraggedDots);
        Assert.False(drag.rgdb2D.IsKinematic);
        Assert.True(drag.flicked);
        UIDotsController.InteractionEnabled = false;
    }

    /// <summary>
    /// Runs an action on disposal, to put back static state.
    /// </summary>
    private sealed class Restore : IDisposable
    {
        private readonly Action undo;
        public Restore(Action undo) { this.undo = undo; }
        public void Dispose() => undo();
    }

    [Theory]
    [InlineData("SCN_MainMenu", true)]
    [InlineData("SCN_Bookshelf", true)] // the shelf keeps its static dots
    [InlineData(Wumblet.App.Rewards.RewardDemoScene.SceneName, false)] // the prize's basket sends the dots away
    public void The_normal_roads_ask_one_clear_so_the_double_clear_warning_stays_silent(string firstScene, bool dotsAfter)
    {
        var options = new AppOptions();
        options.ConfigOverrides.Add(new("Debug.StartScene", firstScene));
        using var app = new Wumblet.App.Tests.TestSupport.AppTestHost(options, frameTime: 0.05f);
        app.Boot();
        app.Host.StepSeconds(4f);
        if (firstScene == Wumblet.App.Rewards.RewardDemoScene.SceneName)
        {
            // The wheel's road back: its animated transition uncovers while the hub shows its own context.
            Assert.False(app.Logs.Contains("There is a bug, Multiple screen transitions are called in UIOverlay"));
            // Emptied so that the check after the wheel speaks for the road back alone.
            app.Logs.Clear();
            GameObject.FindInScenes<Velk.Core.UI.Rewards.UISpinningWheel>()!.Spin();
            Assert.True(app.Host.StepUntil(() => app.Runtime.Scenes.ActiveScene.Name == Wumblet.App.Hub.HubScene.SceneName, 400));
            app.Host.StepSeconds(5f);
        }
        Assert.False(app.Logs.Contains("There is a bug, Multiple screen transitions are called in UIOverlay"));
        var dots = UIDotsController.Instance.DotsEffectView!;
        Assert.Equal(dotsAfter, dots.ScreenHasDots);
        Assert.False(dots.IsFilledWithDots);
        // Either the whole set of base dots is on show or none of it; a part would mean a
        // transition that stopped halfway.
        Assert.Equal(dotsAfter ? dots.baseDots.Length : 0, dots.ActiveBaseDots);
    }
}
