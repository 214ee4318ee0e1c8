/*
 * Checks the rules of the back-key stack: who receives the key, and how listeners leave by
 * popping, being destroyed or being disabled. Tests get the service through a helper that
 * registers it and steps one frame, push plain or scene listeners, press Escape and compare the
 * calls with the listener list, top first. Plain listeners write into one shared list, so the
 * order across listeners shows. A second class runs a scripted tap and key press through the host
 * and reads the result from the log.
 */
using Tallowick.Core;
using Tallowick.Inputs;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.App.Tests.Inputs;

public class HardwareButtonTests
{
    /// <summary>
    /// The optional onBack runs inside the service's own call, after the name is recorded, so a
    /// test can change the stack in the middle of a dispatch. ToString matters too: the service
    /// puts it into its error text.
    /// </summary>
    private sealed class Listener(string name, List<string> calls, Action<Listener>? onBack = null) : IHardwareButtonListener
    {
        public void BackButton()
        {
            calls.Add(name);
            onBack?.Invoke(this);
        }

        public override string ToString() => name;
    }

    /// <summary>A scene component that takes over the back key.</summary>
    public sealed class ScreenListener : Behaviour, IHardwareButtonListener
    {
        public int Calls;
        public void BackButton() => Calls++;
    }

    /// <summary>
    /// The release is part of the press: a held key does not repeat, so without the key up a second
    /// call would not count as a new press.
    /// </summary>
    private static void PressBack(AppServiceScope scope)
    {
        scope.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        scope.Host.Step();
        scope.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
        scope.Host.Step();
    }

    private static HardwareButtonService Service(AppServiceScope scope)
    {
        var s = HardwareButtonService.Instance;
        ServiceContainer.AddService<IHardwareButtonService>(s);
        scope.Host.Step(); // the service ticks from its first frame on
        return s;
    }

    [Fact]
    public void Escape_closes_an_open_debug_console_without_going_back_and_goes_back_once_it_is_closed()
    {
        using var scope = new AppServiceScope();
        var s = Service(scope);
        var calls = new List<string>();
        s.PushListener(new Listener("screen", calls));
        var view = new Wumblet.App.Core.HeadlessConsoleView();
        Wumblet.App.Core.DebugConsoleFactory.Create(view);
        scope.Host.Step();
        // The panel has to be open already, with no call to show it; otherwise the first press
        // below would go to the screen.
        Assert.True(view.IsPanelShown);

        PressBack(scope);
        Assert.False(view.IsPanelShown);
        // The press that closes the console must stop there. The screen gets the second one.
        Assert.Empty(calls);

        PressBack(scope);
        Assert.Equal(new[] { "screen" }, calls);
    }

    [Fact]
    public void Back_reaches_only_the_top_listener_and_the_next_one_after_it_pops()
    {
        using var scope = new AppServiceScope();
        var s = Service(scope);
        var calls = new List<string>();
        PressBack(scope); // empty stack: ignored

        var a = new Listener("A", calls);
        var b = new Listener("B", calls, self => s.PopListener(self));
        s.PushListener(a);
        s.PushListener(b);
        PressBack(scope);
        PressBack(scope);

        // B records the first press and pops itself in its callback, which leaves A on top for the
        // second press. A does not pop and therefore stays in the list.
        Assert.Equal(new[] { "B", "A" }, calls);
        Assert.Equal(new IHardwareButtonListener[] { a }, s.Listeners);
        Assert.DoesNotContain(scope.Logs.Lines, l => l.type == LogType.Error);
    }

    [Fact]
    public void Holding_the_key_does_not_repeat_and_a_listener_may_hand_over_in_its_own_call()
    {
        using var scope = new AppServiceScope();
        var s = Service(scope);
        var calls = new List<string>();
        var next = new Listener("next", calls);
        // The stack changes while the service is still calling "first". The new top must not
        // receive the key press that brought it there.
        var first = new Listener("first", calls, self => { s.PopListener(self); s.PushListener(next); });
        s.PushListener(first);

        scope.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        // The key stays down for 30 frames; a single call has to come out of it.
        scope.Host.Step(30);
        scope.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
        scope.Host.Step();
        Assert.Equal(new[] { "first" }, calls);

        PressBack(scope);
        Assert.Equal(new[] { "first", "next" }, calls);
    }

    [Fact]
    public void Popping_a_listener_that_is_not_on_top_removes_it_where_it_stands_and_logs_the_error()
    {
        using var scope = new AppServiceScope();
        var s = Service(scope);
        var calls = new List<string>();
        var a = new Listener("A", calls);
        var b = new Listener("B", calls);
        var c = new Listener("C", calls);
        // Pushed in reverse, so that the stack reads A, B, C from the top and B is in the middle.
        s.PushListener(c);
        s.PushListener(b);
        s.PushListener(a);

        // B is removed even though the call is out of order. The error names the top and the
        // argument, and its stack view "A-C-" already lacks B.
        s.PopListener(b);

        Assert.Contains("HardwareButtonService::PopListener - The top listener ('A') is not the same parameter object ('B'), Stack view: A-C-",
            scope.Logs.Lines.Where(l => l.type == LogType.Error).Select(l => l.message));
        Assert.Equal(new IHardwareButtonListener[] { a, c }, s.Listeners);
        PressBack(scope);
        Assert.Equal(new[] { "A" }, calls);

        s.PopListener(a);
        s.PopListener(c);
        // C is gone by now, so this pop meets an empty stack: it logs a message and does not
        // throw.
        s.PopListener(c);
        Assert.Contains("HardwareButtonService::PopListener - No listeners reside in the stack.", scope.Logs.Messages);
        Assert.Empty(s.Listeners);
    }

    [Fact]
    public void A_destroyed_listener_never_receives_the_back_key()
    {
        using var scope = new AppServiceScope();
        var s = Service(scope);
        var calls = new List<string>();
        var under = new Listener("overlay", calls);
        s.PushListener(under);
        var dialog = new GameObject("Dialog").AddComponent<ScreenListener>();
        s.PushListener(dialog);
        // Shows that the dialog does receive the key while alive, so the unchanged count after its
        // destruction means something.
        PressBack(scope);
        Assert.Equal(1, dialog.Calls);

        EngineObject.Destroy(dialog.GameObject); // closed without popping itself
        // Lets the destruction take effect before the next press; popping within the same frame
        // has its own test below.
        scope.Host.Step();
        PressBack(scope);

        Assert.Equal(1, dialog.Calls);
        Assert.Equal(new[] { "overlay" }, calls);
        Assert.Equal(new IHardwareButtonListener[] { under }, s.Listeners);
        // The overlay pops itself normally afterwards: no out-of-order error.
        s.PopListener(under);
        Assert.DoesNotContain(scope.Logs.Lines, l => l.type == LogType.Error);
    }

    [Fact]
    public void A_disabled_listener_leaves_the_stack_and_a_push_of_the_top_listener_is_skipped()
    {
        using var scope = new AppServiceScope();
        var s = Service(scope);
        var calls = new List<string>();
        var under = new Listener("overlay", calls);
        s.PushListener(under);
        // The skipped second push means that a single pop is enough to remove the listener.
        s.PushListener(under);
        Assert.Single(s.Listeners);

        var screen = new GameObject("Screen").AddComponent<ScreenListener>();
        s.PushListener(screen);
        // Here the whole object is deactivated, further down just the component is disabled. Both
        // must take the listener off the stack, and neither pops itself.
        screen.GameObject.SetActive(false); // hidden without popping itself
        PressBack(scope);
        Assert.Equal(0, screen.Calls);
        Assert.Equal(new[] { "overlay" }, calls);
        Assert.Equal(new IHardwareButtonListener[] { under }, s.Listeners);

        // A disabled component is dropped at the next push as well, so it never sits under a live listener.
        var panel = new GameObject("Panel").AddComponent<ScreenListener>();
        s.PushListener(panel);
        panel.Enabled = false;
        var dialog = new Listener("dialog", calls);
        s.PushListener(dialog);
        // No key is pressed between disabling and pushing, so it is the push that clears out the
        // panel.
        Assert.Equal(new IHardwareButtonListener[] { dialog, under }, s.Listeners);
    }

    [Fact]
    public void A_listener_that_pops_itself_while_being_destroyed_is_popped_without_error()
    {
        using var scope = new AppServiceScope();
        var s = Service(scope);
        var calls = new List<string>();
        var under = new Listener("overlay", calls);
        var top = new Listener("menu", calls);
        s.PushListener(under);
        s.PushListener(top);
        var dialog = new GameObject("Dialog").AddComponent<ScreenListener>();
        s.PushListener(dialog);
        EngineObject.Destroy(dialog.GameObject);

        s.PopListener(dialog); // still pending destruction in this frame
        // The pop takes out the dialog and nothing else: "menu" becomes the top and must neither
        // be removed with it nor be reported as a mismatch.
        Assert.Equal(new IHardwareButtonListener[] { top, under }, s.Listeners);
        Assert.DoesNotContain(scope.Logs.Lines, l => l.type == LogType.Error);
    }
}

public class HeadlessInputRunTests
{
    private sealed class QuitPrompt : IHardwareButtonListener
    {
        /// <summary>
        /// Writes to the log because the test below judges the run by log lines alone.
        /// </summary>
        public void BackButton() => Log.Info("QuitPrompt - back pressed");
        public override string ToString() => "QuitPrompt";
    }

    [Fact]
    public void A_scripted_tap_and_escape_show_the_gesture_and_back_key_lines()
    {
        using var scope = new AppServiceScope(1080, 1920);
        var gestures = scope.CreateGestureServices();
        // The "Pressed" and "Tapped" lines looked up below are trace output of the gesture
        // service.
        gestures.TraceGestures = true;
        HardwareButtonService.Instance.PushListener(new QuitPrompt());
        scope.Host.Script = ScriptedInput.Parse(new[]
        {
            "# a tap, then the back key",
            "f5 touch-down 0 300 400",
            "f8 touch-up 0 300 400",
            "f12 key-down Escape",
            "f14 key-up Escape",
        });

        scope.Host.Run(20);

        var lines = scope.Logs.Messages.ToList();
        // The script's y of 400 counts from the top, the logged one from the bottom: 1920 - 400 =
        // 1520.
        int pressed = lines.IndexOf("InputGestureService - Pressed finger 0 at (300, 1520)");
        int tapped = lines.IndexOf("InputGestureService - Tapped finger 0 at (300, 1520)");
        int back = lines.IndexOf("HardwareButtonService::BackButton - QuitPrompt");
        // IndexOf gives -1 for a missing line. Requiring pressed >= 0 and then strictly rising
        // positions covers presence and order of the three together.
        Assert.True(pressed >= 0 && tapped > pressed && back > tapped, string.Join("\n", lines));
        // The key is held from frame 12 to 14 and still counts once.
        Assert.Equal(1, scope.Logs.Count("QuitPrompt - back pressed"));
    }
}
