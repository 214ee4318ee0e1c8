/*
 * Exercises how an actor turns taps and remote events into actions: requests are held until the
 * frame ends, run one at a time, queued while the actor is busy and announced through a completion
 * event. Each test builds a fresh scene in Fixture, makes requests, steps the host, and then reads
 * the actor's queue and flags, the two Hold animations and the recorded events. Hold A belongs to
 * the tap action and Hold B to the remote one, which the ping event requests.
 */
using System.Numerics;
using Tallowick.Book;
using Tallowick.TweenAnimations;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Wumblet.App.Tests.Story;

public class ActorQueueTests
{
    /// <summary>
    /// Must be disposed, as it owns the host the scene runs in. The scene has to define the ids
    /// looked up here, so custom JSON is best made from OneActor with additions.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly AppTestHost App = new();
        public readonly StoryScene Scene;
        public readonly ActorGeneric Actor;
        public readonly Hold A, B;
        public readonly EventRecorder TapDone, RemoteDone;

        public Fixture(string? json = null)
        {
            Scene = StoryTestKit.Build(App, json ?? StoryTestKit.OneActor());
            Actor = (ActorGeneric)Scene.Parts.Actors["a"];
            A = (Hold)Scene.Parts.Animations["a.holdA"];
            B = (Hold)Scene.Parts.Animations["a.holdB"];
            TapDone = new EventRecorder(Scene.Parts.Events["tapDone"]);
            RemoteDone = new EventRecorder(Scene.Parts.Events["remoteDone"]);
        }

        public void Tap() => Actor.OnTouchDown(Vector3.Zero);

        public void Dispose() => App.Dispose();
    }

    [Fact]
    public void Requests_are_resolved_at_the_end_of_their_frame_and_the_later_of_one_frame_wins()
    {
        using var f = new Fixture();
        f.Tap();
        f.Scene.Parts.Events["ping"].Raise();
        Assert.False(f.A.isRunning || f.B.isRunning); // nothing plays before the frame ends
        f.App.Step();
        Assert.True(f.B.isRunning);                   // the remote request replaced the tap of the same frame
        Assert.False(f.A.isRunning);
        f.Tap();
        f.Tap();
        f.App.Step();
        // The logs are not cleared in between: one replaced request in the first frame and one in
        // the second make 2.
        Assert.Equal(2, f.App.Logs.Count("a: Stopping Duplicate Action"));
        Assert.Single(f.Actor.actionQueue);             // queued once behind the playing remote action
        Assert.True(f.App.Host.StepUntil(() => f.RemoteDone.Frames.Count == 1, 120));
        Assert.True(f.App.Host.StepUntil(() => f.TapDone.Frames.Count == 1, 120));
        Assert.True(f.App.Host.StepUntil(() => !f.Actor.isActorActive, 5));
    }

    [Fact]
    public void Taps_on_a_busy_actor_queue_once_and_warn_of_duplicates()
    {
        using var f = new Fixture();
        f.Scene.Parts.Events["ping"].Raise();
        f.App.Step(2);
        // The step after each tap gives it a frame of its own, so the taps meet in the queue and
        // not in the same-frame replacement. The first is queued and the other two are refused,
        // which gives the 2 warnings below.
        for (int i = 0; i < 3; i++) { f.Tap(); f.App.Step(); }
        Assert.Single(f.Actor.actionQueue);
        Assert.Equal(2, f.App.Logs.Count("a: Duplicate action detected, ignoring."));
        // The queue plays on at the completion: remote first, announced as remote, then the tap, announced as a tap.
        Assert.True(f.App.Host.StepUntil(() => f.TapDone.Frames.Count == 1, 200));
        Assert.Single(f.RemoteDone.Frames);
        Assert.True(f.RemoteDone.Frames[0] < f.TapDone.Frames[0]);
    }

    [Fact]
    public void A_request_resolved_in_the_frame_of_the_last_completion_waits_for_the_next_action()
    {
        using var f = new Fixture();
        // A request made in the very frame the tap action completes (as a listener of its completion would).
        var relay = new GameObject("Relay").AddComponent<Tallowick.SOTools.GameEventListener>();
        relay._gameEvent = f.Scene.Parts.Events["tapDone"];
        relay.Response.Add(() => f.Scene.Parts.Events["ping"].Raise());
        relay.RegisterListener();
        f.Tap();
        Assert.True(f.App.Host.StepUntil(() => f.TapDone.Frames.Count == 1, 120));
        // The spare frames show that the queued remote request does not start by itself: the actor
        // is idle, yet the entry stays.
        f.App.Step(3);
        Assert.False(f.B.isRunning);
        Assert.Single(f.Actor.actionQueue);
        Assert.False(f.Actor.isActorActive);
    }

    [Fact]
    public void A_completion_during_the_cue_update_is_held_until_the_update_ends_so_the_actor_never_goes_deaf()
    {
        using var f = new Fixture();
        f.Tap();
        f.App.Step();
        Assert.True(f.Actor.isActorActive);
        f.Actor.UpdateCues();
        Assert.True(f.Actor.isUpdating);
        f.Actor.OnComplete(true);     // the playing action ends inside the update
        Assert.Empty(f.TapDone.Frames);
        Assert.True(f.App.Host.StepUntil(() => !f.Actor.isUpdating, 10));
        Assert.Single(f.TapDone.Frames);
        Assert.True(f.App.Host.StepUntil(() => !f.Actor.isActorActive, 5));
        // A lost completion would leave the actor active, and this request would then be queued
        // instead of played.
        f.Scene.Parts.Events["ping"].Raise();
        f.App.Step();
        Assert.True(f.B.isRunning);
    }

    [Fact]
    public void An_actor_without_an_animator_completes_at_once_with_a_warning()
    {
        using var f = new Fixture();
        f.Actor.animationController = null;
        f.Tap();
        f.App.Step();
        Assert.True(f.App.Logs.Contains("a: no animator to play \"BehaviourA\""));
        Assert.Single(f.TapDone.Frames);
        // The completion is announced in the frame of the tap, but the actor is freed one frame
        // later.
        f.App.Step();
        Assert.False(f.Actor.isActorActive);
    }

    [Fact]
    public void An_unknown_keyword_and_a_colour_run_that_nothing_ends_both_complete()
    {
        // Both fragments start with a comma because they are appended to lists that already have
        // entries.
        var json = StoryTestKit.OneActor(extraAnimations: """
            , { "id": "tint", "kind": "colour", "part": "Show/comb", "duration": 0.2 }
            """, extraKeywords: """
            , "BehaviourC": [{ "op": "animation.fire", "target": "a.tint" }]
            """);
        using var f = new Fixture(json);
        var tint = (ChangeColour)f.Scene.Parts.Animations["a.tint"];
        // Called directly, past the request queue; tapDone still reports the end of the run.
        f.Actor.BehaviourC();
        Assert.True(f.App.Host.StepUntil(() => f.TapDone.Frames.Count == 1, 30));
        Assert.False(tint.isRunning);
        // The callback runs inside Fire even though no keyword matches, so the count goes from 1
        // to 2 without a step.
        f.Actor.animationController!.Fire("Dance", () => f.Actor.OnComplete(true));
        Assert.True(f.App.Logs.Contains("No valid set of actions found for the behaviour: Dance"));
        Assert.Equal(2, f.TapDone.Frames.Count);
    }
}
