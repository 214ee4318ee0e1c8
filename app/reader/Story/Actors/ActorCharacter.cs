/*
 * Makes an actor follow the story's beat. ResetActor sets the starting pose and actions on Awake;
 * after that each UpdateCues of the base class runs CheckForNewCueStates, which finds the cue of
 * the current beat, waits for the pose to cross-fade and then assigns the cue's tap and remote
 * actions. The base class drops requests during that time, so no new action starts between two
 * poses.
 */
using System.Globalization;
using System.Collections;
using System.Numerics;
using Tallowick.SOTools;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Book;

/// <summary>
/// A story actor whose pose, behaviours and listened-to events follow the story beat: on every cue update it takes
/// its first cue for the beat, fades to the cue's pose and takes the cue's behaviours. Pose value 0 is "keep the
/// pose"; behaviour 0 is "keep the current behaviour" and 1 is "none".
/// </summary>
public abstract class ActorCharacter<TPose, TBehaviour> : Actor
    where TPose : struct, Enum where TBehaviour : struct, Enum
{
    /// <summary>
    /// These numbers are matched against the enum values of each subclass, whose first two
    /// behaviours must be declared in this order.
    /// </summary>
    public const int keepCurrentBehaviour = 0;
    public const int noneBehaviour = 1;

    public Dictionary<TBehaviour, Action>? behaviourSets;
    public IntVariable? storyBeat;
    public ActorCue<TPose, TBehaviour> startState;
    public List<ActorCue<TPose, TBehaviour>> cues = new();
    public List<ActorPoseSet<TPose>> poses = new();
    public GameObject[] currentPoseGO = Array.Empty<GameObject>();
    public GameObject[] nextPoseGO = Array.Empty<GameObject>();
    public float transitionTime = 1f;
    /// <summary>
    /// True while ChangePose runs; CheckForNewCueStates waits on it.
    /// </summary>
    public bool changingPose;
    public TPose currentPose;

    /// <summary>The actor's behaviours by value (every value from 2 up).</summary>
    protected abstract Dictionary<TBehaviour, Action> BuildBehaviours();

    protected override void Awake() => ResetActor();

    public override void OnTouch(Vector3 scrPos) { }
    /// <summary>
    /// The action is requested on touch down; the other touch phases do nothing.
    /// </summary>
    public override void OnTouchDown(Vector3 scrPos) => OnTap();
    public override void OnTouchUp(Vector3 scrPos) { }
    public override void OnTouchDrag(Vector3 scrPos) { }

    private static int Value(TBehaviour b) => Convert.ToInt32(b, CultureInfo.InvariantCulture);

    public virtual void ResetActor()
    {
        // Built once and needed before ApplyBehaviours, which looks the actions up in it.
        behaviourSets ??= BuildBehaviours();
        currentPose = startState.pose;
        foreach (var p in poses)
        {
            if (!EqualityComparer<TPose>.Default.Equals(p.pose, currentPose)) continue;
            currentPoseGO = p.poseGO.ToArray();
            if (currentPoseGO.Length > 0)
            {
                // Only the first object of the pose is switched on here.
                currentPoseGO[0].SetActive(true);
                if (currentPoseGO[0].GetComponent<ActorPoses>() is { IsActiveAndEnabled: true } shown) shown.FadeIn(0);
            }
        }
        ApplyBehaviours(startState);
    }

    protected virtual void ApplyBehaviours(ActorCue<TPose, TBehaviour> cue)
    {
        _tapAction = AssignAction(cue.tapBehaviour, false, null);
        _remoteAction = AssignAction(cue.remoteBehaviour, true, cue.remoteTriggerEvents);
    }

    protected Action? AssignAction(TBehaviour behaviour, bool isRemoteAction, List<GameEvent>? remoteActionEvents)
    {
        switch (Value(behaviour))
        {
            case keepCurrentBehaviour:
                // Returning the present action makes the caller's assignment leave it unchanged.
                if (!isRemoteAction) return _tapAction;
                if (remoteActionEvents is { Count: > 0 })
                    Log.Warning("Keep Current Behaviour does not update the list of listened-to events, and may lead to unintended behaviour.\n" +
                                "If you wish to modify the events list, reassign the Remote Behaviour in the Actor's Cues list.");
                return _remoteAction;
            case noneBehaviour:
                // Having no remote action also ends the listening, so old events no longer reach
                // the actor.
                if (isRemoteAction) UpdateRemoteTriggerListeners(Array.Empty<GameEvent>());
                return null;
            default:
                // The cue's events replace the former ones entirely; a null or empty list leaves
                // the actor listening to none.
                if (isRemoteAction) UpdateRemoteTriggerListeners(remoteActionEvents);
                return behaviourSets!.TryGetValue(behaviour, out var a) ? a : null;
        }
    }

    public override IEnumerator CheckForNewCueStates()
    {
        int beat = storyBeat?.Value ?? 0;
        // The first cue with this beat wins. A beat without a cue leaves pose, actions and events
        // as they are.
        int index = cues.FindIndex(c => c.StoryBeat == beat);
        if (index < 0) yield break;
        var cue = cues[index];
        if (Convert.ToInt32(cue.pose, CultureInfo.InvariantCulture) != 0 && !EqualityComparer<TPose>.Default.Equals(cue.pose, currentPose))
        {
            // The wait below relies on ChangePose having set changingPose by the time
            // StartCoroutine returns.
            StartCoroutine(ChangePose(cue.pose));
            while (changingPose) yield return null;
            // Changed only after the fade, so until then the actor still counts as being in its
            // old pose.
            currentPose = cue.pose;
        }
        ApplyBehaviours(cue);
    }

    public virtual IEnumerator ChangePose(TPose poseRef)
    {
        changingPose = true;
        int i = poses.FindIndex(p => EqualityComparer<TPose>.Default.Equals(p.pose, poseRef));
        if (i >= 0) nextPoseGO = poses[i].poseGO.ToArray();
        yield return ActorPoses.CrossFade(currentPoseGO, nextPoseGO, transitionTime);
        // The objects just faded in become the ones the next change fades out.
        currentPoseGO = nextPoseGO.ToArray();
        changingPose = false;
    }

    /// <summary>The usual behaviour: marks the actor active and plays the keyword, announcing its completion.</summary>
    protected void Play(string keyword)
    {
        // Set before playing, so requests that arrive during the behaviour are queued instead of
        // starting over it.
        isActorActive = true;
        FireBehaviour(keyword, () => OnComplete(true), true);
    }
}
