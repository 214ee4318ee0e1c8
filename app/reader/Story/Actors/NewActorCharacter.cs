using System.Globalization;
using System.Collections;
using System.Numerics;
using Tallowick.SOTools;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Book;

/// <summary>
/// A second, unparameterised base for character actors with the same pose change as <see cref="ActorCharacter{TPose, TBehaviour}"/>;
/// a derived actor fills <see cref="nextPoseGO"/> in <see cref="FindNextPose"/>. Its nested types carry cues, poses and
/// behaviour tables of any enumeration.
/// </summary>
public abstract class NewActorCharacter : Actor
{
    public GameObject[] currentPoseGO = Array.Empty<GameObject>();
    public GameObject[] nextPoseGO = Array.Empty<GameObject>();
    public float transitionTime = 1f;

    public override void OnTouch(Vector3 scrPos) { }
    public override void OnTouchDown(Vector3 scrPos) => OnTap();
    public override void OnTouchUp(Vector3 scrPos) { }
    public override void OnTouchDrag(Vector3 scrPos) { }

    public virtual IEnumerator ChangePose(int poseRef)
    {
        FindNextPose(poseRef);
        yield return ActorPoses.CrossFade(currentPoseGO, nextPoseGO, transitionTime);
        currentPoseGO = nextPoseGO.ToArray();
    }

    /// <summary>Fills <see cref="nextPoseGO"/> with the objects of the pose; the base finds none.</summary>
    protected virtual void FindNextPose(int poseRef) { }

    public sealed class ActorCue<TPose, TBehaviour> where TPose : struct, Enum where TBehaviour : struct, Enum
    {
        public int StoryBeat;
        public TPose pose;
        public TBehaviour tapBehaviour;
        public TBehaviour remoteBehaviour;
        public List<GameEvent> remoteTriggerEvents = new();
    }

    public sealed class ActorPose<T> where T : struct, Enum
    {
        public T pose;
        public GameObject[] poseGO = Array.Empty<GameObject>();
    }

    /// <summary>Behaviours by value; "NONE" and "KeepCurrentBehaviour" never have an entry.</summary>
    public sealed class BehaviourSet<T> where T : struct, Enum
    {
        public Dictionary<T, Action?> behaviourSets = new();

        public BehaviourSet()
        {
            foreach (var b in Real()) behaviourSets[b] = null;
        }

        public BehaviourSet(Action[] actions)
        {
            int i = 0;
            foreach (var b in Real().OrderBy(v => Convert.ToInt64(v, CultureInfo.InvariantCulture)))
            {
                if (i < actions.Length) behaviourSets[b] = actions[i++];
                else
                {
                    behaviourSets[b] = null;
                    Log.Warning(b + ": Ran out of actions to assign.");
                }
            }
        }

        private static IEnumerable<T> Real() =>
            Enum.GetValues<T>().Where(v => v.ToString() is not ("NONE" or "KeepCurrentBehaviour"));

        public void Add(T behaviour, Action? action) => behaviourSets.TryAdd(behaviour, action);
        public void Remove(T behaviour, Action? action) => behaviourSets.Remove(behaviour);

        public void ChangeAction(T behaviour, Action? action)
        {
            if (behaviourSets.ContainsKey(behaviour)) behaviourSets[behaviour] = action;
        }

        public Action? GetAction(T behaviour) => behaviourSets.TryGetValue(behaviour, out var a) ? a : null;
    }
}
