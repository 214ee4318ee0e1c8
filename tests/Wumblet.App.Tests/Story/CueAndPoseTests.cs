/*
 * Covers cues, which change an actor's pose, tap action and remote events at a given beat, and the
 * BehaviourSet that maps behaviours to actions. The cue tests share one bear scene: they set the
 * beat value, call UpdateCues, step until isUpdating falls and then compare the bear with the cue.
 * BehaviourSet is tested without a scene, with the host there to capture its warnings.
 */
using Tallowick.Book;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Wumblet.App.Tests.Story;

public class CueAndPoseTests
{
    /// <summary>
    /// Two cues share beat 1 to show that the first one wins. Beat 2 leaves the pose alone and
    /// clears the tap, and beat 3 names no tap, so the old one stays.
    /// </summary>
    private const string Bear = """
        {
          "name": "Cues",
          "events": ["beatStart", "go", "e1", "e2"],
          "director": { "startupDelay": 1000, "fadeColour": null, "actorUpdate": "beatStart", "schedule": ["go"] },
          "actors": [{
            "id": "bear", "kind": "bear", "idleTime": 1000, "transitionTime": 1,
            "start": { "pose": "Stand", "tap": "Snore", "remote": "Excited", "remoteEvents": ["e1"] },
            "cues": [
              { "beat": 1, "pose": "Sit", "tap": "SitHappy", "remote": "SitShakeHead", "remoteEvents": ["e2"] },
              { "beat": 1, "pose": "Sleep", "tap": "Snore" },
              { "beat": 2, "pose": "IGNORE", "tap": "NONE", "remote": "KeepCurrentBehaviour", "remoteEvents": ["e1"] },
              { "beat": 3, "pose": "Sit", "remote": "NONE" }
            ]
          }]
        }
        """;

    /// <summary>
    /// Looks at the first sprite of the pose only.
    /// </summary>
    private static float Alpha(GameObject pose) => pose.GetComponent<ActorPoses>()!.poseSprites[0].Color.A;

    [Fact]
    public void A_pose_change_fades_out_waits_the_transition_and_fades_in_while_the_actor_is_deaf()
    {
        using var app = new AppTestHost(frameTime: 0.01f);
        var scene = StoryTestKit.Build(app, Bear);
        var bear = (ActorBear)scene.Parts.Actors["bear"];
        var stand = bear.currentPoseGO[0];
        Assert.Equal(("Stand", true, 1f), (stand.Name, stand.ActiveSelf, Alpha(stand)));
        scene.Beat.SetValue(1);
        bear.UpdateCues();
        app.Step(56);                                   // half the transition and a few frames
        Assert.Equal(0f, Alpha(stand), 2);
        Assert.True(bear.isUpdating);
        // 56 + 46 frames of 0.01 s make 1.02 s, just past the transition of 1 s, so the new pose
        // is in place but barely visible.
        app.Step(46);
        var sit = bear.currentPoseGO[0];
        Assert.Equal("Sit", sit.Name);                  // the first cue of the beat, not the second
        Assert.False(stand.ActiveSelf);
        Assert.InRange(Alpha(sit), 0f, 0.2f);
        Assert.True(app.Host.StepUntil(() => !bear.isUpdating, 5));
        app.Step(50);
        Assert.Equal(1f, Alpha(sit), 2);
        Assert.Equal(ActorBear.Pose.Sit, bear.currentPose);
        Assert.Equal(new[] { scene.Parts.Events["e2"] }, bear.remoteTriggerEvents);
        Assert.Equal(bear.behaviourSets![ActorBear.ActorBehaviours.SitHappy], bear._tapAction);
    }

    [Theory]
    // Beat, then: pose, whether a tap plays, the events listened to, and the warning expected.
    [InlineData(5, ActorBear.Pose.Stand, true, "e1", null)]     // no cue for the beat: nothing changes
    [InlineData(2, ActorBear.Pose.Stand, false, "e1", "Keep Current Behaviour does not update the list of listened-to events")]
    [InlineData(3, ActorBear.Pose.Sit, true, "", null)]         // NONE listens to nothing; the tap is kept
    public void Cues_change_what_the_actor_does_by_beat(int beat, ActorBear.Pose pose, bool taps, string events, string? warning)
    {
        using var app = new AppTestHost();
        var scene = StoryTestKit.Build(app, Bear);
        var bear = (ActorBear)scene.Parts.Actors["bear"];
        scene.Beat.SetValue(beat);
        bear.UpdateCues();
        Assert.True(app.Host.StepUntil(() => !bear.isUpdating, 200));
        Assert.Equal(pose, bear.currentPose);
        Assert.Equal(taps, bear._tapAction is not null);
        // The events are turned back into their names, so that the expected value can be plain
        // text in the test data.
        Assert.Equal(events, string.Join(",", scene.Parts.Events.Where(e => bear.remoteTriggerEvents.Contains(e.Value)).Select(e => e.Key)));
        // The list and the real subscription must agree: e1 holds the bear as a listener just when
        // the case expects e1.
        Assert.Equal(events.Length > 0, scene.Parts.Events["e1"].Listeners.Contains(bear));
        if (warning is not null) Assert.True(app.Logs.Contains(warning));
        bear.OnTouchDown(default);
        // One step only: the actor is freed a frame after completing, so a longer wait would find
        // it inactive even when the tap played.
        app.Step();
        Assert.Equal(taps, bear.isActorActive);
    }
}

/// <summary>
/// Uses the generic actor's behaviours, where NONE is a member of the enum but not a key of the
/// set.
/// </summary>
public class BehaviourSetTests
{
    [Fact]
    public void A_behaviour_set_maps_the_real_behaviours_in_order_and_warns_when_actions_run_out()
    {
        using var app = new AppTestHost();
        Action a = () => { }, b = () => { };
        // Two actions for three behaviours: BehaviourA gets a, BehaviourB gets b, and BehaviourC
        // is left with null and a warning.
        var set = new NewActorCharacter.BehaviourSet<ActorGeneric.ActorBehaviours>(new[] { a, b });
        Assert.Equal(new[] { ActorGeneric.ActorBehaviours.BehaviourA, ActorGeneric.ActorBehaviours.BehaviourB, ActorGeneric.ActorBehaviours.BehaviourC },
            set.behaviourSets.Keys.OrderBy(k => k));
        Assert.Same(a, set.GetAction(ActorGeneric.ActorBehaviours.BehaviourA));
        Assert.Same(b, set.GetAction(ActorGeneric.ActorBehaviours.BehaviourB));
        Assert.Null(set.GetAction(ActorGeneric.ActorBehaviours.BehaviourC));
        Assert.True(app.Logs.Contains("BehaviourC: Ran out of actions to assign."));
        Assert.Null(set.GetAction(ActorGeneric.ActorBehaviours.NONE));
        set.ChangeAction(ActorGeneric.ActorBehaviours.NONE, a);     // not present: nothing
        Assert.Null(set.GetAction(ActorGeneric.ActorBehaviours.NONE));
        set.Remove(ActorGeneric.ActorBehaviours.BehaviourA, null);
        Assert.Null(set.GetAction(ActorGeneric.ActorBehaviours.BehaviourA));
    }
}
