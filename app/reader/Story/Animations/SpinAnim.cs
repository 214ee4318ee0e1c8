/*
 * Adds a relative z rotation to whatever angle the object has and repeats it for totalCycles
 * loops, with the base class counting the run.
 */
using System.Numerics;
using Wumblet.Engine;

namespace Tallowick.TweenAnimations;

/// <summary>Turns its object <see cref="spins"/> times about its local z axis (clockwise seen from the front).</summary>
public sealed class SpinAnim : StoryAnimations
{
    public enum SpinDirection { Clockwise, AntiClockwise }

    public float duration = 1f;
    public bool perCycle = true;
    public int totalCycles = 1;
    public SpinDirection spinDirection;
    public float spins = 1f;
    public float angleChange = 360f;

    public override void Fire()
    {
        CountRun();
        if (Refused()) return;
        float step = Step(duration, perCycle, totalCycles, 1);
        // Overwritten on each accepted fire, so spins is the value to set: 1.5 gives 540, applied
        // as -540, and a negative spins turns the other way.
        angleChange = spins * 360f;
        var s = Tweens.Sequence();
        s.Append(Transform.TweenBlendableLocalRotateBy(new Vector3(0, 0, -angleChange), step).SetEase(easingType));
        s.SetLoops(Math.Max(1, totalCycles));
        s.OnComplete(CompleteRun);
        Begin(s);
    }
}
