/*
 * Checks how the per-frame updater walks its list of services when entries are added, removed or
 * fail during the pass. Recorders write their names to a shared list, and each app.Step() makes
 * one pass, so the list shows the exact call order. Changes made by a service act on the running
 * pass and are not put off until the next frame.
 */
using Tallowick;
using Tallowick.Core;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Core;

public class ServiceUpdaterTests
{
    /// <summary>
    /// The name is recorded before the callback runs, so a recorder whose callback throws still
    /// shows up in the list.
    /// </summary>
    private sealed class Recorder(string name, List<string> calls, Action? onUpdate = null) : IUpdatable
    {
        public void Update()
        {
            calls.Add(name);
            onUpdate?.Invoke();
        }
    }

    [Fact]
    public void Ticks_in_order_and_an_entry_added_during_the_pass_runs_in_the_same_frame()
    {
        using var app = new AppTestHost();
        var calls = new List<string>();
        var updater = ServiceUpdater.Instance;
        var late = new Recorder("late", calls);
        bool added = false;
        // "first" runs again in the second step; without the flag it would add "late" a second
        // time.
        updater.Add(new Recorder("first", calls, () => { if (!added) { added = true; updater.Add(late); } }));
        updater.Add(new Recorder("second", calls));
        updater.Add(new Recorder("third", calls));

        app.Step();
        Assert.Equal(new[] { "first", "second", "third", "late" }, calls);

        calls.Clear();
        app.Step();
        Assert.Equal(new[] { "first", "second", "third", "late" }, calls);
    }

    [Fact]
    public void Removing_during_the_pass_skips_the_next_entry_for_that_frame()
    {
        using var app = new AppTestHost();
        var calls = new List<string>();
        var updater = ServiceUpdater.Instance;
        Recorder? first = null;
        // The lambda refers to the variable it is being assigned to; this works because it runs
        // only in app.Step(), after the assignment.
        first = new Recorder("first", calls, () => updater.Remove(first!));
        updater.Add(first);
        updater.Add(new Recorder("second", calls));
        updater.Add(new Recorder("third", calls));

        app.Step();
        // Removing slot 0 moves "second" into it while the pass goes on to slot 1, which now holds
        // "third".
        Assert.Equal(new[] { "first", "third" }, calls);
        calls.Clear();
        app.Step();
        Assert.Equal(new[] { "second", "third" }, calls);
    }

    [Fact]
    public void A_failing_service_is_logged_and_the_later_ones_still_tick()
    {
        using var app = new AppTestHost();
        var calls = new List<string>();
        var updater = ServiceUpdater.Instance;
        // Added first, so the entry after it shows whether the pass went on past the exception.
        updater.Add(new Recorder("input", calls, () => throw new InvalidOperationException("touch read failed")));
        updater.Add(new Recorder("gestures", calls));

        app.Step();
        Assert.Equal(new[] { "input", "gestures" }, calls);
        Assert.Contains(app.Logs.Lines, l => l.type == LogType.Exception && l.message.Contains("touch read failed"));
    }
}
