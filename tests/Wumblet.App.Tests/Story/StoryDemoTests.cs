using System.Numerics;
using Tallowick.Book;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Wumblet.App.Tests.Story;

public class StoryDemoTests
{
    /// <summary>Taps the screen where the actor is drawn (the middle of its frontmost drawn part) and runs a frame.</summary>
    private static void TapActor(AppTestHost app, StoryScene scene, string id)
    {
        var actor = scene.Parts.Actors[id];
        var part = actor.GetComponentsInChildren<SpriteRenderer>().Where(s => s.IsDrawing && s.Color.A >= 0.05f).OrderByDescending(s => s.SortingOrder).FirstOrDefault();
        Assert.True(part is not null, $"{id} draws nothing: " + string.Join(",", actor.GetComponentsInChildren<SpriteRenderer>(true).Select(s => s.Name + ":" + s.IsDrawing + ":" + s.Color.A)));
        var screen = Camera.Main!.WorldToScreenPoint(part.Bounds.Center);
        app.Host.Tap(screen.X, Screen.Height - screen.Y);
        app.Step(2);
        Assert.Same(actor, (scene.Parts.Input!.LastTarget as InteractionElement)?.actorController);
    }

    [Fact]
    public void The_demo_story_plays_every_beat_by_taps_and_starts_again_after_the_last()
    {
        using var app = new AppTestHost();
        StoryDemoScene.Register(app.Runtime.Scenes);
        app.Runtime.Scenes.LoadScene(StoryDemoScene.SceneName);
        app.Step();
        var scene = GameObject.FindInScenes<StoryScene>()!;
        Assert.NotNull(scene);
        var beats = new List<int>();
        scene.Director.BeatStarted += beats.Add;
        Assert.True(app.Host.StepUntil(() => beats.Count == 1, 300));
        var bear = (ActorBear)scene.Parts.Actors["bear"];
        var hive = (ActorHive)scene.Parts.Actors["hive"];
        var flower = (ActorFlower)scene.Parts.Actors["flower"];

        // Beat by beat: who to tap (twice for the bear: the first tap takes the honeycomb, the second eats it).
        var taps = new[] { new[] { "sun" }, new[] { "flower" }, new[] { "bee" }, new[] { "bee" }, new[] { "hive" }, new[] { "bear", "bear" }, new[] { "sun" } };
        for (int beat = 0; beat < taps.Length; beat++)
        {
            Assert.Equal(beat, scene.Beat.Value);
            // A cue that changes a pose keeps the actors deaf until the change has finished.
            Assert.True(app.Host.StepUntil(() => scene.Parts.Actors.Values.All(a => !a.isUpdating && !a.isActorActive), 400));
            foreach (var id in taps[beat])
            {
                TapActor(app, scene, id);
                Assert.True(app.Host.StepUntil(() => !scene.Parts.Actors[id].isActorActive, 600), $"{id} at beat {beat}");
            }
            Assert.True(app.Host.StepUntil(() => beats.Count == beat + 2, 120), $"beat {beat} did not end");
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 0 }, beats);
        Assert.True(app.Logs.Contains("Resetting Level"));
        Assert.Equal(1, flower.growthStage);
        Assert.Equal((0, 1, false), (bear.knownHoneycomb, hive.totalHoneycomb, bear.holdingHoneycomb));
        Assert.Equal(ActorBear.Pose.Stand, bear.currentPose);
        Assert.Equal("Story_HoneyMorning_0", scene.GetComponentInChildren<StoryCaption>()!.Key); // the first line again
        Assert.DoesNotContain(app.Logs.Lines, l => l.type == LogType.Error || l.message.Contains("No valid set of actions"));
    }

    [Theory]
    // A scene point and the actor drawn there (none: open sky or grass).
    [InlineData(5.05f, 2.05f, "sun")]
    [InlineData(2.8f, 1.8f, null)]
    [InlineData(-4.7f, 1.1f, "hive")]
    [InlineData(-4.7f, -2.45f, null)]     // a honeycomb not shown yet is not hit
    [InlineData(3.3f, -2.9f, "flower")]   // the grass in front of the flower belongs to it
    public void A_touch_goes_to_the_actor_drawn_under_it(float x, float y, string? id)
    {
        using var app = new AppTestHost();
        StoryDemoScene.Register(app.Runtime.Scenes);
        app.Runtime.Scenes.LoadScene(StoryDemoScene.SceneName);
        app.Step(2);
        var scene = GameObject.FindInScenes<StoryScene>()!;
        var screen = Camera.Main!.WorldToScreenPoint(new Vector3(x, y, 0));
        var hit = InputManager.GetHitInteractable(scene.Parts.Input!.interactables, new Vector2(screen.X, screen.Y), Camera.Main);
        Assert.Equal(id, (hit as InteractionElement)?.Name);
    }

    [Fact]
    public void The_app_opens_the_demo_after_its_first_scene_when_asked_on_the_command_line()
    {
        var options = new Wumblet.Engine.Hosting.AppOptions();
        options.ConfigOverrides.Add(new(StoryDemoScene.OpenKey, "true"));
        using var app = new AppTestHost(options);
        app.Boot();
        Assert.True(app.Host.StepUntil(() => app.Runtime.Scenes.ActiveScene.Name == StoryDemoScene.SceneName, 120));
        Assert.True(app.Host.StepUntil(() => app.Logs.Contains("Broadcasting update to cue: 0"), 200));
    }
}

