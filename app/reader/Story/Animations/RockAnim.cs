/*
 * Rocks its object by a chain of relative z rotations, each a multiple of one angle drawn per
 * Fire. Without rebound it tilts and returns; with rebound it swings to both sides, either
 * endlessly or for totalCycles. The multiples of each chain add up to zero, which brings the
 * object back to its starting angle.
 */
using System.Numerics;
using Wumblet.Engine;

namespace Tallowick.TweenAnimations;

/// <summary>Rocks its object about its local z axis by <see cref="angle"/> (± a random <see cref="variation"/>).</summary>
public sealed class RockAnim : StoryAnimations
{
    public float duration = 1f;
    public bool perCycle = true;
    public int totalCycles = 1;
    public float angle = 15f;
    public float variation;
    public bool rebound = true;
    public Vector3 nextAng;

    public override void Fire()
    {
        CountRun();
        if (Refused()) return;
        float step = Step(duration, perCycle, totalCycles, 4);
        float r = angle + Rng.Range(-variation, variation);
        nextAng = Transform.LocalEulerAngles;
        Tweener Rot(float times, float steps, Ease ease) =>
            Transform.TweenBlendableLocalRotateBy(new Vector3(0, 0, -r * times), step * steps).SetEase(ease);

        var s = Tweens.Sequence();
        s.Append(Rot(1, 1, easingType));
        if (!rebound)
        {
            s.Append(Rot(-1, 1, easingType));
            s.SetLoops(looping ? -1 : Math.Max(1, totalCycles));
            s.OnComplete(CompleteRun);
        }
        else if (looping)
        {
            // The opening tilt, then an endless swing about the tilted middle; the run never completes.
            s.Append(Rot(-1, 1, Half(easingType, INOUT.In)));
            s.OnComplete(() =>
            {
                var swing = Tweens.Sequence();
                swing.Append(Rot(-1, 1, Half(easingType, INOUT.Out)));
                swing.Append(Rot(2, 2, easingType));
                swing.Append(Rot(-1.75f, 2, easingType));
                swing.Append(Rot(1.75f, 2, easingType));
                swing.Append(Rot(-1, 1, Half(easingType, INOUT.In)));
                swing.SetLoops(-1);
                // The latch stays set from the opening, so further fires are refused, while
                // OnDisable can kill the swing through this field. If the opening is killed after
                // this, its OnKill handler finds another sequence here and leaves the run counted.
                currentSequence = swing;
            });
        }
        else
        {
            for (int i = 1; i < totalCycles; i++)
            {
                // For totalCycles 3 the multiples are 1, -2, 2, -1.75, 1.75, -2, 1: they sum to 0
                // and last 12 steps, four per cycle.
                float k = i % 2 == 1 ? 2f : 1.75f;
                s.Append(Rot(-k, 2, easingType));
                s.Append(Rot(k, 2, easingType));
            }
            s.Append(Rot(-2, 2, easingType));
            s.Append(Rot(1, 1, easingType));
            s.OnComplete(CompleteRun);
        }
        Begin(s);
    }
}
