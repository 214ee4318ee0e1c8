/*
 * Pins down how EventSlot calls its listeners: those without arguments first, then typed ones,
 * each group in the order added. Trigger walks the live list by position instead of a copy, so
 * listeners that add or remove others change the run in progress. A listener that throws is
 * logged, and the rest still run.
 */
using Tallowick.Events;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Core;

public class EventSlotTests
{
    [Fact]
    public void Argumentless_listeners_run_before_typed_ones_in_registration_order()
    {
        using var app = new AppTestHost();
        var slot = new EventSlot<bool>();
        slot.Trigger(true); // never had a listener: nothing happens
        var calls = new List<string>();
        // The plain listener is added second but must be called first, so the expected order
        // cannot come from registration alone.
        IEventRegister<bool> register = slot;
        register.AddListener(v => calls.Add("typed1:" + v));
        register.AddListener(() => calls.Add("plain"));
        register.AddListener(v => calls.Add("typed2:" + v));

        slot.Trigger(false);
        Assert.Equal(new[] { "plain", "typed1:False", "typed2:False" }, calls);
    }

    [Fact]
    public void A_listener_added_twice_runs_twice_and_one_removal_leaves_one()
    {
        using var app = new AppTestHost();
        var slot = new EventSlot<int, string>();
        int n = 0;
        Action<int, string> listener = (_, _) => n++;
        slot.AddListener(listener);
        slot.AddListener(listener);
        slot.Trigger(1, "a");
        Assert.Equal(2, n);
        slot.RemoveListener(listener);
        slot.Trigger(1, "a");
        Assert.Equal(3, n);
        slot.RemoveListener(listener);
        // Both registrations are gone by now, so this removal finds nothing and must pass quietly.
        // The count stays at 3: two calls from the first trigger and one from the second.
        slot.RemoveListener(listener);
        slot.Trigger(1, "a");
        Assert.Equal(3, n);
    }

    [Fact]
    public void The_list_is_reread_while_triggering()
    {
        using var app = new AppTestHost();
        var slot = new EventSlot();
        var calls = new List<string>();
        Action? remover = null;
        // Declared as null first so that the lambda can name itself and remove the very delegate
        // that was added.
        remover = () => { calls.Add("remover"); slot.RemoveListener(remover!); };
        bool added = false;
        // The flag limits this to one addition; otherwise the second trigger would append another
        // listener and change the expected list.
        slot.AddListener(() => { calls.Add("adder"); if (!added) { added = true; slot.AddListener(() => calls.Add("added")); } });
        slot.AddListener(remover);
        slot.AddListener(() => calls.Add("skipped once"));

        slot.Trigger();
        // The added listener runs in the same trigger; the one after the self-removing listener shifts into its
        // place and is skipped this time.
        Assert.Equal(new[] { "adder", "remover", "added" }, calls);

        calls.Clear();
        slot.Trigger();
        Assert.Equal(new[] { "adder", "skipped once", "added" }, calls);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_does_not_stop_the_trigger()
    {
        using var app = new AppTestHost();
        var slot = new EventSlot<string>();
        var heard = new List<string>();
        // Added first, so the second listener hearing "x" proves that the trigger went on after
        // the exception.
        slot.AddListener(_ => throw new InvalidOperationException("listener failed"));
        slot.AddListener(s => heard.Add(s));
        slot.Trigger("x");
        Assert.Equal(new[] { "x" }, heard);
        Assert.Contains(app.Logs.Lines, l => l.type == LogType.Exception && l.message.Contains("listener failed"));
    }
}
