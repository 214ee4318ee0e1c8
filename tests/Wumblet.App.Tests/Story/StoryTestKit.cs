using Tallowick.Book;
using Tallowick.SOTools;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Wumblet.App.Tests.Story;

/// <summary>Hears an event and notes the frame of every raise.</summary>
internal sealed class EventRecorder : IEventListener
{
    public readonly List<int> Frames = new();

    public EventRecorder(GameEvent e)
    {
        gameEvent = e;
        e.RegisterListener(this);
    }

    public GameEvent? gameEvent { get; set; }
    public void RegisterListener() { }
    public void UnregisterListener() { }
    public void OnEventRaised() => Frames.Add(Time.FrameCount);
}

internal static class StoryTestKit
{
    /// <summary>
    /// One general-purpose actor "a": its tap plays BehaviourA (a half-second hold), its remote plays BehaviourB (a
    /// half-second hold) on the event "ping"; completions raise "tapDone" and "remoteDone". The director waits long
    /// before its first beat unless <paramref name="startupDelay"/> says otherwise.
    /// </summary>
    public static string OneActor(float startupDelay = 1000f, string extraKeywords = "", string extraAnimations = "") => $$"""
        {
          "name": "Fixture",
          "events": ["beatStart", "go", "tapDone", "remoteDone", "ping"],
          "director": { "startupDelay": {{startupDelay.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "fadeColour": null, "actorUpdate": "beatStart", "schedule": ["go"] },
          "actors": [{
            "id": "a", "kind": "generic", "look": "honeycomb", "idleTime": 1000,
            "tapCompleteEvent": "tapDone", "remoteCompleteEvent": "remoteDone",
            "start": { "pose": "Show", "tap": "BehaviourA", "remote": "BehaviourB", "remoteEvents": ["ping"] },
            "animations": [
              { "id": "holdA", "kind": "hold", "duration": 0.5 },
              { "id": "holdB", "kind": "hold", "duration": 0.5 }{{extraAnimations}}
            ],
            "keywords": {
              "BehaviourA": [{ "op": "animation.fire", "target": "a.holdA" }],
              "BehaviourB": [{ "op": "animation.fire", "target": "a.holdB" }]{{extraKeywords}}
            }
          }],
          "listeners": [{ "event": "beatStart", "calls": [{ "op": "actor.updateCues", "target": "*" }] }]
        }
        """;

    public static StoryScene Build(AppTestHost app, string json)
    {
        var scene = StoryScene.Create(StoryScene.Parse(json));
        app.Step();
        return scene;
    }
}
