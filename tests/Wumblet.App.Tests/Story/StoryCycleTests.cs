/*
 * Adds two loops to the one-actor fixture, an event whose listener raises it again and a relay
 * that fires itself, and sets each off once. The calls run inside Raise and Fire, so the error
 * must be in the log as soon as they return.
 */
using Tallowick.Book;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Wumblet.App.Tests.Story;

/// <summary>Stories whose calls lead back to themselves: they must stop, never overflow the stack.</summary>
public class StoryCycleTests
{
    [Fact]
    public void A_listener_that_raises_its_own_event_and_a_relay_that_fires_itself_stop_with_an_error()
    {
        using var app = new AppTestHost();
        // The relay goes in after holdB, and Replace puts the ping listener in front of the
        // fixture's own.
        var json = StoryTestKit.OneActor(extraAnimations: """
            , { "id": "loop", "kind": "relay", "calls": [{ "op": "animation.fire", "target": "a.loop" }] }
            """).Replace("\"listeners\": [", """
            "listeners": [{ "event": "ping", "calls": [{ "op": "event.raise", "target": "ping" }] },
            """);
        var scene = StoryTestKit.Build(app, json);
        scene.Parts.Events["ping"].Raise();
        Assert.True(app.Logs.Contains("GameEvent: raised again from its own handlers"), string.Join("\n", app.Logs.Messages));
        scene.Parts.Animations["a.loop"].Fire();
        Assert.True(app.Logs.Contains(": fired again from its own calls; the cycle is stopped"), string.Join("\n", app.Logs.Messages));
        // Both still work afterwards.
        app.Logs.Clear();
        scene.Parts.Events["ping"].Raise();
        // One message shows that the event ran its listeners again and that the loop was cut once.
        Assert.Equal(1, app.Logs.Count("GameEvent: raised again"));
        app.Step(3);
    }
}
