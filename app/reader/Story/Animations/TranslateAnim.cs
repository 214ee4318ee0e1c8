/*
 * Moves its object by offset between two ends, or to another transform's place. MoveTo, MoveFrom
 * and the plain Fire go through Move, which counts the run and gives way if one is playing; Fire
 * with an override transform builds its own world-space tween instead. postion is set when a move
 * starts, so it names the end being headed for.
 */
using System.Numerics;
using Wumblet.Engine;

namespace Tallowick.TweenAnimations;

/// <summary>Moves its object by <see cref="offset"/> and back again; with <see cref="constrainMovement"/> it only goes to the other end.</summary>
public sealed class TranslateAnim : StoryAnimations
{
    public enum Postion { Start, End }
    public enum Direction { To, From }

    public float duration = 1f;
    public Vector3 offset = new(0, 5, 0);
    public bool useTransformForOffset;
    public Transform? overrideTransform;
    public bool constrainMovement = true;
    public Postion postion;
    public Vector3 startPos;
    public Vector3 endPos;

    public void MoveTo()
    {
        if (constrainMovement && postion == Postion.End) return;
        Move(Direction.To);
    }

    public void MoveFrom()
    {
        if (constrainMovement && postion == Postion.Start) return;
        Move(Direction.From);
    }

    public override void Fire()
    {
        CountRun();
        if (overrideTransform is not null && useTransformForOffset)
        {
            if (Refused()) return;
            offset = overrideTransform.Position - Transform.Position;
            startPos = Transform.Position;
            endPos = overrideTransform.Position;
            postion = Postion.End;
            var world = Tweens.Sequence();
            world.Append(Transform.TweenMove(endPos, duration).SetEase(easingType));
            world.OnComplete(CompleteRun);
            Begin(world);
            return;
        }
        // Move counts the run itself. Without giving back the count taken above, one completed
        // move would leave runningCount at 1 and isRunning true.
        DropRun();
        Move(constrainMovement && postion == Postion.End ? Direction.From : Direction.To);
    }

    private void Move(Direction d)
    {
        CountRun();
        if (Refused()) return;
        // Both ends are worked out from where the object stands now: from y 0 with offset y 5, To
        // ends at 5, and From then leads back to 0.
        startPos = Transform.LocalPosition;
        endPos = d == Direction.To ? startPos + offset : startPos - offset;
        postion = d == Direction.To ? Postion.End : Postion.Start;
        var s = Tweens.Sequence();
        s.Append(Transform.TweenLocalMove(endPos, duration).SetEase(easingType));
        s.OnComplete(CompleteRun);
        Begin(s);
    }
}
