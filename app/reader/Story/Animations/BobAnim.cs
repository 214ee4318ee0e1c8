/*
 * Builds a sequence of two relative moves, out by offset and back by its negative, and hands it to
 * the base class to run.
 */
using System.Numerics;
using Wumblet.Engine;

namespace Tallowick.TweenAnimations;

/// <summary>Moves its object by <see cref="offset"/> and back, once per cycle (blending with other moves).</summary>
public sealed class BobAnim : StoryAnimations
{
    public float duration = 1f;
    public bool perCycle = true;
    public int totalCycles = 1;
    public Vector3 offset = new(0, 5, 0);

    public override void Fire()
    {
        CountRun();
        if (Refused()) return;
        // The 2 matches the two moves appended below.
        float step = Step(duration, perCycle, totalCycles, 2);
        var s = Tweens.Sequence();
        s.Append(Transform.TweenBlendableLocalMoveBy(offset, step).SetEase(easingType));
        s.Append(Transform.TweenBlendableLocalMoveBy(-offset, step).SetEase(easingType));
        // -1 repeats without end; otherwise a totalCycles of 0 or less still plays once.
        s.SetLoops(looping ? -1 : Math.Max(1, totalCycles));
        s.OnComplete(CompleteRun);
        Begin(s);
    }
}
