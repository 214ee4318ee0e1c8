/*
 * Follows a touch from a screen point to the actor that receives it. Page sets up the camera and
 * the interaction list, Part builds drawn elements that end up in that list, and HitAt asks
 * InputManager which of them lies under a world point. Page therefore has to run before the other
 * two. The later tests send pointer calls through an InputManager and read what the recorder or
 * the log received, and the last one taps an actor in a complete story scene.
 */
using System.Numerics;
using Tallowick.Book;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Wumblet.App.Tests.Story;

/// <summary>The priority hit test of a page's touchable parts and how touches reach the actors.</summary>
public class InteractionTests
{
    /// <summary>An actor stand-in that records the touches it gets.</summary>
    private sealed class TouchRecorder : Behaviour, IActor
    {
        public readonly List<string> Touches = new();
        public void OnTouch(Vector3 scrPos) => Touches.Add("touch");
        public void OnTouchDown(Vector3 scrPos) => Touches.Add("down");
        public void OnTouchUp(Vector3 scrPos) => Touches.Add("up");
        public void OnTouchDrag(Vector3 scrPos) => Touches.Add("drag");
    }

    private static Camera Page()
    {
        var go = new GameObject("Camera") { Tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 3.6f;
        go.Transform.Position = new Vector3(0, 0, -10);
        var list = new GameObject("Interaction");
        list.AddComponent<InteractionList>();
        return cam;
    }

    /// <summary>A touchable part at (x, y) drawn as one 1 × 1 square per given offset, with an actor unless told otherwise.</summary>
    private static InteractionElement Part(string name, float x, float y, int priority, bool withActor = true, params Vector2[] squares)
    {
        var go = new GameObject(name);
        // Kept inactive until the sprites, the actor and the priority are in place, so that the
        // element does not wake up half built.
        go.SetActive(false);
        go.Transform.Position = new Vector3(x, y, 0);
        // With no offsets given, one square is drawn at the part's own position.
        foreach (var s in squares.Length == 0 ? new[] { Vector2.Zero } : squares)
        {
            var child = new GameObject("sprite");
            child.Transform.SetParent(go.Transform, false);
            child.Transform.LocalPosition = new Vector3(s, 0);
            child.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(new Texture2D(100, 100), 100f);
        }
        if (withActor) go.AddComponent<TouchRecorder>();
        var e = go.AddComponent<InteractionElement>();
        e._priority = priority;
        go.SetActive(true);
        return e;
    }

    /// <summary>
    /// Goes from world to screen because the hit test takes screen points; gives null when nothing
    /// is hit.
    /// </summary>
    private static string? HitAt(Camera cam, float x, float y)
    {
        var s = cam.WorldToScreenPoint(new Vector3(x, y, 0));
        return (InputManager.GetHitInteractable(InteractionList.Instance!.Interactables, new Vector2(s.X, s.Y), cam) as InteractionElement)?.Name;
    }

    [Theory]
    // Two parts overlapping at the origin: priorities of the first and second registered, and who is hit there.
    [InlineData(2, 5, "second")]
    [InlineData(5, 2, "first")]
    [InlineData(3, 3, "second")]   // equal priorities: the one registered later
    public void Where_parts_overlap_the_higher_priority_wins_then_the_later_registered(int first, int second, string winner)
    {
        using var app = new AppTestHost();
        var cam = Page();
        Part("first", 0, 0, first);
        Part("second", 0.3f, 0, second);
        app.Step();
        // The first square spans x from -0.5 to 0.5 and the second from -0.2 to 0.8, so 0.1 is in
        // both and -0.4 in the first alone.
        Assert.Equal(winner, HitAt(cam, 0.1f, 0));
        Assert.Equal("first", HitAt(cam, -0.4f, 0));   // only the first is there
        Assert.Null(HitAt(cam, 2, 2));
    }

    [Fact]
    public void A_part_is_hit_only_on_its_drawn_sprites_at_its_current_place_and_never_while_hidden()
    {
        using var app = new AppTestHost();
        var cam = Page();
        // Two squares far apart: the box spans the gap between them, the sprites do not.
        var e = Part("pair", 0, 0, 1, true, new Vector2(-2, 0), new Vector2(2, 0));
        app.Step();
        Assert.Equal("pair", HitAt(cam, -2, 0));
        Assert.Null(HitAt(cam, 0, 0));
        var size = e.coarseBoundingBox.Size;

        e.Transform.Position = new Vector3(0, 2, 0);
        // There is no step after the move: the hit test has to use the current position and not
        // one stored per frame.
        Assert.Null(HitAt(cam, -2, 0));
        Assert.Equal("pair", HitAt(cam, 1.9f, 2));
        e.actorSprites[1].Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vec3.Forward, 0.5f);
        Assert.Equal("pair", HitAt(cam, 1.9f, 2));
        // A unit square turned by 0.5 radians is about 1.36 wide, so a box fitted again to the
        // sprites would have grown; the equal size shows it was not.
        Assert.Equal(size, e.coarseBoundingBox.Size);

        e.GameObject.SetActive(false);
        Assert.Null(HitAt(cam, 1.9f, 2));
        // A hidden part stays registered and is skipped by the hit test; destroying it takes it
        // off the list.
        Assert.Contains(e, InteractionList.Instance!.Interactables);
        // Destroyed immediately, so the list can be checked without another step.
        GameObject.DestroyImmediate(e.GameObject);
        Assert.DoesNotContain(e, InteractionList.Instance!.Interactables);
    }

    [Fact]
    public void A_touch_stays_with_the_part_it_started_on_and_a_part_without_an_actor_logs_each_touch()
    {
        using var app = new AppTestHost();
        var cam = Page();
        var input = new GameObject("Input").AddComponent<InputManager>();
        input.camera = cam;
        var actor = Part("actor", -2, 0, 1).GetComponent<TouchRecorder>()!;
        Part("orphan", 2, 0, 1, withActor: false);
        app.Step();
        Vector2 At(float x, float y) { var s = cam.WorldToScreenPoint(new Vector3(x, y, 0)); return new Vector2(s.X, s.Y); }

        // A pointer down reaches the actor as two calls, touch and then down.
        input.OnPointerDown(At(-2, 0));
        input.OnDrag(At(0, 0));
        input.OnDrag(At(2, 0));    // over the other part: the touch stays with the first
        input.OnPointerUp(At(2, 0));
        Assert.Equal(new[] { "touch", "down", "drag", "drag", "up" }, actor.Touches);
        Assert.Null(input.interactionTarget);

        input.OnPointerDown(At(2, 0));
        input.OnPointerUp(At(2, 0));
        // Two calls for the pointer down and one for the pointer up, each with its own warning,
        // make 3.
        Assert.Equal(3, app.Logs.Count("No valid Actor found for orphan. Make sure a valid Actor component has been assigned"));
        input.OnPointerDown(At(0, 3));   // nothing there: later moves do nothing
        input.OnDrag(At(-2, 0));
        // Still the five touches of the first gesture: dragging onto the actor does not start a
        // touch.
        Assert.Equal(5, actor.Touches.Count);
    }

    [Fact]
    public void A_tap_on_the_hive_interior_hides_it_and_a_second_tap_meanwhile_plays_at_once()
    {
        using var app = new AppTestHost();
        var data = StoryScene.Parse("""
        {
          "name": "Peek", "background": "hive", "events": ["beat", "peeked"],
          "director": { "startupDelay": 0.1, "fadeColour": null, "actorUpdate": "beat", "schedule": ["peeked"] },
          "actors": [{
            "id": "front", "kind": "hiveInterior", "tapCompleteEvent": "peeked",
            "start": { "pose": "Default", "tap": "Hide", "remote": "NONE" },
            "animations": [{ "id": "lift", "kind": "translate", "duration": 1.0, "offset": [0, 8] , "constrain": false }],
            "keywords": { "Hide": [{ "op": "animation.fire", "target": "front.lift" }] }
          }]
        }
        """);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 3.6f;
        cam.Transform.Position = new Vector3(0, 0, -10);
        var scene = StoryScene.Create(data);
        var front = (ActorHiveInterior)scene.Parts.Actors["front"];
        app.Step(20);
        var fired = 0;
        // Counts the plays of the first keyword entry, here Hide, by putting a call ahead of its
        // lift.
        front.animationController!.actorActions[0].events.Insert(0, new StoryCall("count", null, () => fired++));
        front.OnTouchDown(Vector3.Zero);
        app.Step(10);
        Assert.Equal(1, fired);
        // The actor is free again after the first tap, so the second one plays within two steps
        // instead of waiting in the queue.
        Assert.False(front.isActorActive);
        front.OnTouchDown(Vector3.Zero);
        app.Step(2);
        Assert.Equal(2, fired);
        Assert.True(app.Host.StepUntil(() => front.Transform.LocalPosition.Y > 7.9f, 300));
    }
}
