/*
 * Checks the bear, flower, hive and honeycomb by tapping an actor and reading which keyword it
 * tried to play. Scene writes the JSON for a main actor with the id x, StoryTestKit turns it into
 * a running scene, and TapTimes taps that actor repeatedly and returns one entry per tap. The
 * actors keep counts and stages between taps, so the order of the taps and of the direct changes
 * to their fields decides the outcome.
 */
using System.Numerics;
using Tallowick.Book;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Wumblet.App.Tests.Story;

/// <summary>
/// The actors' own rules, seen through the keywords they play: none of these actors has keywords, so each keyword
/// played shows as the animator's warning and completes at once.
/// </summary>
public class ConcreteActorTests
{
    /// <summary>
    /// Start of the animator's warning; TapTimes filters by it and cuts it off, leaving the bare
    /// keyword.
    /// </summary>
    private const string Played = "No valid set of actions found for the behaviour: ";

    /// <summary>
    /// The delays of 1000 keep the director's schedule and the idle behaviour out of these short
    /// runs. The text in more follows the first actor, so it has to begin with a comma.
    /// </summary>
    private static string Scene(string kind, string tap, string more = "") => $$"""
        {
          "name": "Actors",
          "events": ["beatStart", "go", "done"],
          "director": { "startupDelay": 1000, "fadeColour": null, "actorUpdate": "beatStart", "schedule": ["go"] },
          "actors": [
            { "id": "x", "kind": "{{kind}}", "look": "honeycomb", "idleTime": 1000, "tapCompleteEvent": "done",
              "start": { "pose": "IGNORE", "tap": "{{tap}}", "remote": "NONE" } }{{more}}
          ]
        }
        """;

    /// <summary>
    /// Gives an empty string for a tap that played no keyword and joins several with a plus sign.
    /// The logs are cleared before each tap, so earlier messages are gone afterwards.
    /// </summary>
    private static List<string> TapTimes(AppTestHost app, StoryScene scene, int times)
    {
        var actor = scene.Parts.Actors["x"];
        var keywords = new List<string>();
        for (int i = 0; i < times; i++)
        {
            app.Logs.Clear();
            actor.OnTouchDown(Vector3.Zero);
            app.Step(3);                       // resolved at the end of the frame, completed at once, freed a frame later
            Assert.False(actor.isActorActive);
            keywords.Add(string.Join("+", app.Logs.Messages.Where(m => m.StartsWith(Played, StringComparison.Ordinal)).Select(m => m[Played.Length..])));
        }
        return keywords;
    }

    [Fact]
    public void A_bear_that_knows_one_honeycomb_grabs_it_eats_it_and_then_only_wiggles_its_ears()
    {
        using var app = new AppTestHost();
        var scene = StoryTestKit.Build(app, Scene("bear", "Eat"));
        var bear = (ActorBear)scene.Parts.Actors["x"];
        var done = new EventRecorder(scene.Parts.Events["done"]);
        // One known honeycomb is enough for one grab and one meal; the third tap finds none left.
        bear.AddToKnownHoneycomb();
        var played = TapTimes(app, scene, 3);
        Assert.Equal(new[] { "GrabHoneycomb", "Eat", "HappyEarWiggle" }, played);
        Assert.Single(done.Frames);            // only eating announces its completion
    }

    [Fact]
    public void A_flower_grows_in_three_stages_and_withers_back_to_the_ground()
    {
        using var app = new AppTestHost();
        var scene = StoryTestKit.Build(app, Scene("flower", "Grow"));
        var flower = (ActorFlower)scene.Parts.Actors["x"];
        Assert.Equal(new[] { "Grow1", "Grow2", "Grow3", "GrowFinal" }, TapTimes(app, scene, 4));
        // The fourth tap plays GrowFinal without raising the stage above 3.
        Assert.Equal(3, flower.growthStage);
        flower._tapAction = flower.behaviourSets![ActorFlower.ActorBehaviours.Wither];
        // Recorded from here on, so the four growing taps are not counted.
        var done = new EventRecorder(scene.Parts.Events["done"]);
        Assert.Equal(new[] { "Wither1", "Wither2", "Wither3", "" }, TapTimes(app, scene, 4));
        Assert.Equal(4, done.Frames.Count);     // the last one completes at once, with no keyword
        flower.cueLock = true;
        flower._tapAction = flower.behaviourSets[ActorFlower.ActorBehaviours.ShakeGrass];
        Assert.Equal(new[] { "" }, TapTimes(app, scene, 1));
        flower.UpdateCues();                   // a cue update lifts the lock
        app.Step(3);
        Assert.Equal(new[] { "ShakeGrass" }, TapTimes(app, scene, 1));
    }

    [Fact]
    public void A_hive_shows_at_most_three_honeycombs_and_hides_the_one_that_was_tapped()
    {
        using var app = new AppTestHost();
        // Five honeycombs are owned, so the limit of three, not a shortage, is what leaves the
        // fourth tap empty.
        var combs = string.Concat(Enumerable.Range(1, 5).Select(i => $$"""
            , { "id": "c{{i}}", "kind": "honeycomb", "owner": "x", "transitionTime": 0.1, "start": { "pose": "HIDE", "tap": "HideHoneycomb", "remote": "NONE" } }
            """));
        var scene = StoryTestKit.Build(app, Scene("hive", "ShowHoneycombs", combs));
        var hive = (ActorHive)scene.Parts.Actors["x"];
        Assert.Equal(new[] { "ShowOneHoneycomb", "ShowOneHoneycomb", "ShowOneHoneycomb", "" }, TapTimes(app, scene, 4));
        Assert.Equal((3, 3, 3), (hive.activeHoneycombs.Count, hive.knownHoneycomb, hive.totalHoneycomb));

        // The middle one, so that hiding simply the first or the last would be noticed.
        var tapped = hive.activeHoneycombs[1];
        tapped.OnTouchDown(Vector3.Zero);
        app.Step(2);
        Assert.Same(tapped, hive.targetHoneycomb);
        hive.HideHoneycombs();
        Assert.DoesNotContain(tapped, hive.activeHoneycombs);
        Assert.Contains(tapped, hive.availableHoneycombs);
        Assert.Null(hive.targetHoneycomb);
        Assert.True(app.Host.StepUntil(() => tapped.currentPoseGO.Length == 0, 60));
    }

    [Fact]
    public void The_hive_refuses_to_hide_when_its_counts_disagree()
    {
        using var app = new AppTestHost();
        var scene = StoryTestKit.Build(app, Scene("hive", "HiveEmpty", """
            , { "id": "c1", "kind": "honeycomb", "owner": "x", "start": { "pose": "HIDE" } }
            """));
        var hive = (ActorHive)scene.Parts.Actors["x"];
        hive.ShowHoneycombs();
        hive.totalHoneycomb = 4;               // four ever shown: a batch of one
        // Two known is less than the total of four but more than the batch of one, and that is
        // what the hive rejects; nothing is hidden.
        hive.knownHoneycomb = 2;
        hive.HideHoneycombs();
        Assert.True(app.Logs.Contains("Invalid combination detected, KnownHoneycomb should never exceed TotalHoneycomb."));
        Assert.Single(hive.activeHoneycombs);
    }
}
