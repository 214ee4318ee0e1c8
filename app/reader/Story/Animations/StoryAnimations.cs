using System.Numerics;
using Wumblet.Engine;

namespace Tallowick.TweenAnimations;

/// <summary>
/// Base of the small reusable animations of story scenes. A run is counted (<see cref="runningCount"/>), a request
/// while one plays is refused, and a completed run fires the animations of <see cref="cascadeCallback"/>.
/// Disabling stops the run and puts the targets back where they were when the component was enabled.
/// </summary>
public abstract class StoryAnimations : Behaviour
{
    public Sequence? currentSequence;
    public Ease easingType = Ease.InOutQuad;
    public GameObject[] targets = Array.Empty<GameObject>();
    public bool isRunning { get; protected set; }
    public int runningCount;
    public bool runningLatch { get; protected set; }
    public StartData[] startData = Array.Empty<StartData>();
    public bool autorun;
    public bool looping;
    public bool interuptable;
    public StoryAnimations[] cascadeCallback = Array.Empty<StoryAnimations>();

    public struct StartData
    {
        public Vector3 position;
        public Quaternion rotation;
        public Vector3 scale;
    }

    public enum INOUT { In, Out }

    /// <summary>Starts a run (the base only counts it).</summary>
    public virtual void Fire() => CountRun();

    protected void CountRun()
    {
        isRunning = true;
        runningCount++;
    }

    protected void DropRun()
    {
        runningCount--;
        if (runningCount <= 0) isRunning = false;
    }

    /// <summary>True (and the count taken back) when a run is playing and this request must be refused.</summary>
    protected bool Refused()
    {
        if (!runningLatch) return false;
        DropRun();
        return true;
    }

    protected void Begin(Sequence sequence)
    {
        runningLatch = true;
        currentSequence = sequence;
        // A run whose sequence is killed from elsewhere (its target destroyed, a kill by target) ends uncompleted,
        // so nothing waits on it for ever.
        sequence.OnKill(() =>
        {
            if (currentSequence != sequence || !runningLatch) return;
            currentSequence = null;
            runningLatch = false;
            DropRun();
        });
    }

    protected void CompleteRun()
    {
        runningLatch = false;
        DropRun();
        foreach (var next in cascadeCallback)
            if (next is not null && !next.IsDestroyed) next.Fire();
    }

    protected void InterruptSequence()
    {
        if (currentSequence is null) return;
        DropRun();
        var playing = currentSequence;
        currentSequence = null;
        playing.Kill(false);
    }

    protected override void OnEnable()
    {
        if (targets.Length == 0) targets = new[] { GameObject };
        startData = new StartData[targets.Length];
        for (int i = 0; i < targets.Length; i++)
        {
            var t = targets[i].Transform;
            startData[i] = new StartData { position = t.LocalPosition, rotation = t.LocalRotation, scale = t.LocalScale };
        }
        runningCount = 0;
        if (autorun) Fire();
    }

    protected override void OnDisable()
    {
        var playing = currentSequence;
        currentSequence = null;
        playing?.Kill(false);
        for (int i = 0; i < targets.Length && i < startData.Length; i++)
        {
            if (targets[i].IsDestroyed) continue;
            var t = targets[i].Transform;
            t.LocalPosition = startData[i].position;
            t.LocalRotation = startData[i].rotation;
            t.LocalScale = startData[i].scale;
        }
        ResetCount();
    }

    protected void ResetCount()
    {
        runningCount = 0;
        runningLatch = false;
        isRunning = false;
    }

    /// <summary>Step of a cycle: the whole duration per cycle, or shared by all cycles.</summary>
    protected static float Step(float duration, bool perCycle, int cycles, int parts) =>
        perCycle ? duration / parts : duration / (parts * Math.Max(1, cycles));

    /// <summary>The in or out half of an in-out ease of the same family (quad for any other ease).</summary>
    public static Ease Half(Ease ease, INOUT half)
    {
        var name = ease.ToString();
        if (name.StartsWith("InOut", StringComparison.Ordinal) &&
            Enum.TryParse<Ease>((half == INOUT.In ? "In" : "Out") + name[5..], out var e)) return e;
        return half == INOUT.In ? Ease.InQuad : Ease.OutQuad;
    }

    protected override void OnDestroy() => currentSequence?.Kill(false);
}
