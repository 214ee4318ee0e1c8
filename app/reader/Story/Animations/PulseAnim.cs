/*
 * Plays a two-part sequence, up by offset and back to the scale found at the start, and repeats it
 * as a whole under the run counting of the base class.
 */
using System.Numerics;
using Wumblet.Engine;

namespace Tallowick.TweenAnimations;

/// <summary>Grows its object's scale by <see cref="offset"/> and back, <see cref="totalCycles"/> times.</summary>
public sealed class PulseAnim : StoryAnimations
{
    public float duration = 1f;
    public bool perCycle = true;
    public int totalCycles = 1;
    public Vector3 offset = new(0, 2, 0);

    public override void Fire()
    {
        CountRun();
        if (Refused()) return;
        // Two parts a cycle: duration 1 and totalCycles 2 give 0.5 per part with perCycle, 0.25
        // without.
        float step = Step(duration, perCycle, totalCycles, 2);
        var start = Transform.LocalScale;
        var s = Tweens.Sequence();
        s.Append(Transform.TweenScale(start + offset, step).SetEase(easingType));
        s.Append(Transform.TweenScale(start, step).SetEase(easingType));
        s.SetLoops(Math.Max(1, totalCycles));
        s.OnComplete(CompleteRun);
        Begin(s);
    }
}
