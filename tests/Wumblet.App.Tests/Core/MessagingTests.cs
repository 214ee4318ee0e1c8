/*
 * Exercises the channel hub: named channels hold a queue of messages for later pickup and a table
 * of listeners for events sent at once. Each test opens its own AppTestHost before reading
 * MessagingManager.Instance, so the hub works in that host and its warnings land in app.Logs.
 * Event names are turned into integer ids by MessagingManager.Hash, and those ids key a channel's
 * EventList; a caller may also pass a number directly. Queued messages stay until they are
 * dequeued or the channel is cleared, while a dispatch reaches the listeners registered at that
 * moment.
 */
using Tallowick.Messaging;
using Tallowick.Messaging.EventSystem;
using Tallowick.Messaging.QueuedMessage;
using Velk.RUR123.Messaging;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Core;

public class MessagingTests
{
    /// <summary>
    /// The fixed tail of the hub's warning; the tests put "Channel " and the channel's name in
    /// front, so the wording must match the hub's text exactly.
    /// </summary>
    private const string Missing = " not found. Maybe its missing registering.";

    [Fact]
    public void Channels_are_created_once_and_a_missing_one_warns_once()
    {
        using var app = new AppTestHost();
        var hub = MessagingManager.Instance;
        // Creating an existing name returns the stored channel and logs nothing, so callers may
        // create without checking first.
        Assert.Same(hub.CreateChannel("Jigsaw"), hub.CreateChannel("Jigsaw"));
        Assert.Empty(app.Logs.Lines);

        Assert.False(hub.HasQueueItems("ABC_Letter"));
        // The same lookup again: if the warning were repeated, the count below would be 2.
        Assert.False(hub.HasQueueItems("ABC_Letter"));
        Assert.Equal(1, app.Logs.Count("Channel ABC_Letter" + Missing));
        Assert.Contains(app.Logs.Lines, l => l.type == LogType.Warning && l.message == "Channel ABC_Letter" + Missing);

        // Names differ by case.
        Assert.NotSame(hub.GetChannel("jigsaw"), hub.GetChannel("Jigsaw"));
        Assert.Equal(1, app.Logs.Count("Channel jigsaw" + Missing));
        Assert.Equal("unnamed", new Channel().Name);
    }

    [Fact]
    public void A_payload_waits_on_its_channel_across_scene_loads_and_comes_off_oldest_first()
    {
        using var app = new AppTestHost();
        app.Runtime.Scenes.Register("Menu", _ => { });
        app.Runtime.Scenes.Register("Activity", _ => { });
        var hub = MessagingManager.Instance;
        hub.CreateChannel("ABC_Letter");
        hub.QueueMessage("ABC_Letter", new ActivitySettingsEvent(3));
        // Queued second so that the dequeues below can tell oldest-first from newest-first.
        hub.QueueMessage("ABC_Letter", new SimpleMessage(0, "second"));
        app.Runtime.Scenes.LoadScene("Menu");
        app.Step();
        app.Runtime.Scenes.LoadScene("Activity");
        app.Step();

        Assert.True(MessagingManager.Instance.HasQueueItems("ABC_Letter"));
        // The exact type is checked, so the queue hands back the subclass with its own fields; the
        // 3 went to selectedIndex while m_Type stayed 0.
        var first = Assert.IsType<ActivitySettingsEvent>(hub.DequeueMessage("ABC_Letter"));
        Assert.Equal(3, first.selectedIndex);
        Assert.Equal(0, first.m_Type);
        Assert.Equal("second", hub.DequeueMessage("ABC_Letter")!.m_Data);
        Assert.False(hub.HasQueueItems("ABC_Letter"));
        // An empty queue throws instead of returning null, so a caller has to ask HasQueueItems
        // first.
        Assert.Throws<InvalidOperationException>(() => hub.DequeueMessage("ABC_Letter"));
        // Without an argument the index is -1, which cannot be confused with the first entry, 0.
        Assert.Equal(-1, new ActivitySettingsEvent().selectedIndex);
    }

    [Fact]
    public void Dispatch_stamps_the_id_and_runs_a_snapshot_of_the_listeners()
    {
        using var app = new AppTestHost();
        var hub = MessagingManager.Instance;
        hub.CreateChannel("c");
        var calls = new List<string>();
        Action<SimpleEvent> late = _ => calls.Add("late");
        Action<SimpleEvent> first = ev =>
        {
            calls.Add("first:" + ev.m_Type);
            // Changes the listener list while it is being run; "late" must not be called by the
            // dispatch that is already under way.
            hub.RegisterEvent("c", "go", late);
        };
        hub.RegisterEvent("c", "go", first);

        var e = new SimpleEvent("payload");
        hub.DispatchEvent("c", "go", e);
        int id = MessagingManager.Hash("go");
        // The event was built without an id; DispatchEvent writes the hash of the name into the
        // caller's own object.
        Assert.Equal(id, e.m_Type);
        Assert.Equal(new[] { "first:" + id }, calls);
        // HashBackups leads from the id back to the name, which the hash alone could not give.
        Assert.Equal("go", MessagingManager.HashBackups[id]);

        // RegisterSingleEvent leaves exactly one listener; unregistering it removes the id.
        hub.RegisterEvent("c", "go", first);
        // By now the id holds "first" and "late", and "first" has been registered again; this call
        // replaces them with "late" alone.
        hub.RegisterSingleEvent("c", "go", late);
        Assert.Single(hub.GetChannel("c").EventList[id]);
        hub.UnregisterEvent("c", "go", late);
        Assert.False(hub.GetChannel("c").EventList.ContainsKey(id));
        calls.Clear();
        // With its id gone from EventList, the event is dispatched to nobody and raises no error.
        hub.DispatchEvent("c", "go", new SimpleEvent());
        Assert.Empty(calls);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_next_still_hears_the_event()
    {
        using var app = new AppTestHost();
        var hub = MessagingManager.Instance;
        hub.CreateChannel("c");
        bool heard = false;
        // Registered ahead of the recording listener, so the flag shows that the exception ended
        // this one call and not the whole dispatch.
        hub.RegisterEvent("c", 7, _ => throw new InvalidOperationException("listener failed"));
        hub.RegisterEvent("c", 7, _ => heard = true);
        hub.DispatchEvent("c", 7, new SimpleEvent());
        Assert.True(heard);
        Assert.Contains(app.Logs.Lines, l => l.type == LogType.Exception && l.message.Contains("listener failed"));
    }

    [Fact]
    public void ClearChannel_drops_listeners_and_messages_and_the_explorer_hook_sees_changes()
    {
        using var app = new AppTestHost();
        var seen = new List<Action<SimpleEvent>?>();
        // The hook is static and outlives the host, so the finally block must reset it or later
        // tests would keep adding to this list.
        MessagingExplorerHelper.m_ActionCaller = a => seen.Add(a);
        try
        {
            var hub = MessagingManager.Instance;
            hub.CreateChannel("c");
            Action<SimpleEvent> listener = _ => { };
            hub.RegisterEvent("c", 1, listener);
            hub.DispatchEvent("c", 1, null);
            hub.QueueMessage("c", new SimpleBroadcast());
            // Creating, registering, dispatching and queueing together call the hook twice: first
            // with null, then with the listener.
            Assert.Equal(new Action<SimpleEvent>?[] { null, listener }, seen);

            // Clearing empties the channel but keeps it usable: GetChannel still returns one, with
            // an empty table.
            hub.ClearChannel("c");
            Assert.False(hub.HasQueueItems("c"));
            Assert.Empty(hub.GetChannel("c").EventList);
        }
        finally { MessagingExplorerHelper.m_ActionCaller = null; }
    }
}
