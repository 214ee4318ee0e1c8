/*
 * Drives a segmented body: coroutines send swallowing bulges along the segments, while LateUpdate
 * applies the squeeze, the curled ears, the bone copies and the head turn, in that order. Callers
 * switch these modes through public methods that set a flag or counter, which the running code
 * reads. Resting size, bulges and squeeze write the same segment scales, so the last writer in a
 * frame shows. The weight curve stays empty until the first frame, SetWeight or a swallow fills
 * it.
 */
using System.Collections;
using System.Numerics;
using Velk.ShapesColors;
using Wumblet.Engine;
using Wumblet.App.Character;

/// <summary>
/// The full body rig of the title character driven by its action front end: weight and swallowing as the reduced rig
/// (<see cref="Velk.ShapesColors.WumbletBody"/>), plus squeezing through a hole, ears held curled, free-floating bones
/// that copy the animated skeleton every frame and an optional head look-at of its own.
/// </summary>
public sealed class WumbletBody : Behaviour
{
    /// <summary>
    /// Paired by index with floatingBones; if the lengths differ, the surplus of the longer array
    /// is left alone.
    /// </summary>
    public Transform[] hierarchyBones = Array.Empty<Transform>();
    public Transform[] floatingBones = Array.Empty<Transform>();
    public Transform[] segments = Array.Empty<Transform>();
    public float[] weightCurve = Array.Empty<float>();
    public float weight = 1f;
    public float maxWeight = 0.8f;
    public float horAdjust = 0.12f;
    public float swallowChangeInValue = 0.1f;
    public float swallowSpeed = 0.05f;
    public float blobDuration = 0.1f;
    public float swallowIntervalSpeed = 0.5f;
    public Renderer[] shadowRenderers = Array.Empty<Renderer>();
    public Transform[] earChainL = Array.Empty<Transform>();
    public Transform[] earChainR = Array.Empty<Transform>();
    private int swallowPeriodicallyID;
    private bool goingThroughHole;
    private Vector3 holePosition;
    /// <summary>
    /// Used as a plain radius: LateUpdate compares it with an unsquared horizontal distance.
    /// </summary>
    private float holeSqrLength = 0.25f;
    public bool OverrideHeadTransform;
    public Transform? HeadTransform;
    public Vector3 LookTargetPosition;
    private Vector3 smoothLookVelocity, prevHeadEuler;
    private bool curlingEars;
    private bool created;

    public bool CurlingEars => curlingEars;

    /// <summary>Sizes the segments at weight 0.4 (whatever was set before); runs on the first frame or first use.</summary>
    protected override void Start() => EnsureCreated();

    private void EnsureCreated()
    {
        if (created) return;
        created = true;
        weight = 0.4f;
        // Computed for the current segment count and indexed by segment in RestScale, so the
        // segments must be assigned before this runs and keep their number.
        weightCurve = Velk.ShapesColors.WumbletBody.ComputeWeightCurve(segments.Length);
        for (int i = 0; i < segments.Length; i++) segments[i].LocalScale = RestScale(i);
    }

    private Vector3 RestScale(int i) => SegmentBulge.RestScale(weight, weightCurve[i]);

    public IEnumerator Swallow()
    {
        EnsureCreated();
        // No bulge is started for segment 0. The loop does not wait for a bulge to end, only
        // swallowSpeed seconds between starts.
        for (int i = 1; i < segments.Length; i++)
        {
            StartCoroutine(Blob(i));
            yield return new WaitForSeconds(swallowSpeed);
        }
    }

    public IEnumerator Blob(int i)
        => SegmentBulge.Swallowed(segments, weightCurve, i, () => RestScale(i), swallowChangeInValue, blobDuration);

    public IEnumerator SwallowPeriodically()
    {
        EnsureCreated();
        Log.Info("Swallow Periodically");
        // Taking a new number ends an earlier loop when it next wakes, as
        // StopSwallowingPeriodically does. Swallows already started run on.
        int id = ++swallowPeriodicallyID;
        while (id == swallowPeriodicallyID)
        {
            StartCoroutine(Swallow());
            yield return new WaitForSeconds(swallowIntervalSpeed);
        }
    }

    public void StopSwallowingPeriodically() => swallowPeriodicallyID++;

    public void Squeeze(Vector3 p, float holeLength)
    {
        holePosition = new Vector3(p.X, 0f, p.Z);
        holeSqrLength = holeLength;
        goingThroughHole = true;
    }

    public void StopSqueeze() => goingThroughHole = false;

    public void CurlEarsBack()
    {
        SetEars(Velk.ShapesColors.WumbletBody.CurledLeft, Velk.ShapesColors.WumbletBody.CurledRight);
        curlingEars = true;
    }

    public void ResetEars()
    {
        SetEars(Velk.ShapesColors.WumbletBody.RestLeft, Velk.ShapesColors.WumbletBody.RestRight);
        curlingEars = false;
    }

    private void SetEars(Vector3[] left, Vector3[] right)
    {
        for (int i = 0; i < earChainL.Length && i < left.Length; i++) earChainL[i].LocalEulerAngles = left[i];
        for (int i = 0; i < earChainR.Length && i < right.Length; i++) earChainR[i].LocalEulerAngles = right[i];
    }

    /// <summary>Raises the weight by <paramref name="w"/>, capped at <see cref="maxWeight"/>, and resizes the segments to it.</summary>
    public void SetWeight(float w)
    {
        EnsureCreated();
        // With the default cap, 0.4 plus 0.1 gives 0.5 and 0.4 plus 0.6 stops at 0.8; a negative w
        // lowers the weight, with no floor here.
        weight = MathF.Min(weight + w, maxWeight);
        for (int i = 0; i < segments.Length; i++) segments[i].LocalScale = RestScale(i);
    }

    protected override void LateUpdate()
    {
        EnsureCreated();
        if (goingThroughHole)
        {
            foreach (var seg in segments)
            {
                var p = seg.Position;
                // Height is ignored. At distance 0.1 and length 0.25 the factor is 1 − 0.4 = 0.6,
                // applied to the current scale, so repeated frames bring the segment ever closer
                // to One.
                float d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(holePosition.X, holePosition.Z));
                if (d < holeSqrLength)
                    seg.LocalScale = Vector3.Lerp(seg.LocalScale, Vector3.One, Math.Clamp(1f - d / holeSqrLength, 0f, 1f));
            }
        }
        // Runs before the bone copy, so copied ear bones take the curl.
        if (curlingEars) CurlEarsBack();
        for (int i = 0; i < floatingBones.Length && i < hierarchyBones.Length; i++)
            floatingBones[i].SetPositionAndRotation(hierarchyBones[i].Position, hierarchyBones[i].Rotation);
        // Runs after the copy, so a head that is itself a floating bone keeps its turn.
        if (OverrideHeadTransform) HandleHeadLookAt();
    }

    public void HandleHeadLookAt()
    {
        if (HeadTransform is null) return;
        HeadLook.Step(HeadTransform, LookTargetPosition, ref prevHeadEuler, ref smoothLookVelocity);
    }

}
