/*
 * Builds tweens for transforms, colours and alphas by wrapping a property in a getter and a setter
 * closure, then handing both to Tweens.To or to a tween class such as PathTween or VibrateTween.
 * The extension methods that build a tween also register the transform or colour target through
 * SetTarget, and the kill, complete, pause and play calls near the end pass that same object to
 * Tweens. Punches, shakes and axis-adding rotations keep a captured start variable shared by two
 * closures, so the closure that records it has to run before the one that writes. World variants
 * use Position and Rotation, local ones LocalPosition and LocalRotation; scale is local only.
 */
using System.Numerics;

namespace Wumblet.Engine;

/// <summary>How a rotation tween turns.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end rotation (never more than 180°).</summary>
    Fast,
    /// <summary>Through the Euler angles given, so 720° about y turns twice.</summary>
    FastBeyond360,
    /// <summary>Adds the Euler angles about the world axes.</summary>
    WorldAxisAdd,
    /// <summary>Adds the Euler angles about the object's own axes.</summary>
    LocalAxisAdd,
}

/// <summary>Something with a colour a tween can change (sprites, images, texts implement it).</summary>
public interface ITweenColorTarget
{
    /// <summary>
    /// TweenFade goes through this whole colour too, so both accessors are needed even when only
    /// the alpha changes.
    /// </summary>
    Color Color { get; set; }
}

/// <summary>Something with an alpha a tween can change (groups of UI elements).</summary>
public interface ITweenAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>Tweens of transforms, colours and alphas. The transform (or colour target) is the tween's target.</summary>
public static class TweenExtensions
{
    // ------------------------------------------------------------ position

    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 end, float duration, bool snapping = false) =>
        Tweens.To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t).SetSnapping(snapping);

    /// <summary>
    /// The setter reads the position again on each step and replaces x only, so tweens of x, y and
    /// z can run together on one transform, and other code may move the remaining axes meanwhile.
    /// </summary>
    public static Tweener<float> TweenMoveX(this Transform t, float end, float duration) =>
        Tweens.To(() => t.Position.X, v => t.Position = t.Position.WithX(v), end, duration).SetTarget(t);
    public static Tweener<float> TweenMoveY(this Transform t, float end, float duration) =>
        Tweens.To(() => t.Position.Y, v => t.Position = t.Position.WithY(v), end, duration).SetTarget(t);
    public static Tweener<float> TweenMoveZ(this Transform t, float end, float duration) =>
        Tweens.To(() => t.Position.Z, v => t.Position = t.Position.WithZ(v), end, duration).SetTarget(t);

    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration, bool snapping = false) =>
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t).SetSnapping(snapping);

    /// <summary>
    /// Works like TweenMoveX, but the end value is measured in the parent's space, so the object
    /// still follows a moving parent.
    /// </summary>
    public static Tweener<float> TweenLocalMoveX(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition.WithX(v), end, duration).SetTarget(t);
    public static Tweener<float> TweenLocalMoveY(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition.WithY(v), end, duration).SetTarget(t);
    public static Tweener<float> TweenLocalMoveZ(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalPosition.Z, v => t.LocalPosition = t.LocalPosition.WithZ(v), end, duration).SetTarget(t);

    /// <summary>Moves by an offset in steps that add up with other blendable moves of the same transform.</summary>
    public static BlendableTween TweenBlendableMoveBy(this Transform t, Vector3 by, float duration) =>
        new BlendableTween(() => t.Position, v => t.Position = v, by, duration).SetTarget(t);
    /// <summary>
    /// Each step adds just the part not applied yet: with by (10, 0, 0), going from eased 0.3 to
    /// 0.5 adds 2 to the current local x.
    /// </summary>
    public static BlendableTween TweenBlendableLocalMoveBy(this Transform t, Vector3 by, float duration) =>
        new BlendableTween(() => t.LocalPosition, v => t.LocalPosition = v, by, duration).SetTarget(t);

    /// <summary>
    /// The height is added to y on top of the straight line, and numJumps below 1 counts as 1. With
    /// jumpPower 2 and numJumps 2, eased 0.25 is the middle of the first hop (y + 2) and eased 0.5
    /// is back on the line.
    /// </summary>
    public static JumpTween TweenJump(this Transform t, Vector3 end, float jumpPower, int numJumps, float duration) =>
        new JumpTween(() => t.Position, v => t.Position = v, end, jumpPower, numJumps, duration).SetTarget(t);
    public static JumpTween TweenLocalJump(this Transform t, Vector3 end, float jumpPower, int numJumps, float duration) =>
        new JumpTween(() => t.LocalPosition, v => t.LocalPosition = v, end, jumpPower, numJumps, duration).SetTarget(t);

    /// <summary>Moves along a path through the waypoints (world space), starting where the transform is.</summary>
    /// <param name="resolution">Samples per segment for measuring the curve's length.</param>
    public static PathTween TweenPath(this Transform t, Vector3[] waypoints, float duration, PathType type = PathType.CatmullRom, bool closed = false, int resolution = 16) =>
        new PathTween(() => t.Position, v => t.Position = v, waypoints, duration, type, closed, resolution).SetTarget(t);

    /// <summary>
    /// The path points are in the parent's space while looking ahead sets the world rotation.
    /// LookSpace(false) makes the tween turn the direction through the parent first; without it, a
    /// rotated parent would make the object face the wrong way.
    /// </summary>
    public static PathTween TweenLocalPath(this Transform t, Vector3[] waypoints, float duration, PathType type = PathType.CatmullRom, bool closed = false, int resolution = 16) =>
        new PathTween(() => t.LocalPosition, v => t.LocalPosition = v, waypoints, duration, type, closed, resolution).LookSpace(false).SetTarget(t);

    // ------------------------------------------------------------ rotation

    /// <summary>Turns to Euler angles (degrees) in the given mode.</summary>
    public static Tweener TweenRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, euler, duration, mode, local: false);

    public static Tweener TweenLocalRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, euler, duration, mode, local: true);

    /// <summary>
    /// Returns the plain Tweener because the modes build different kinds: two interpolate a Vector3
    /// of angles, the default a Quaternion.
    /// </summary>
    private static Tweener Rotate(Transform t, Vector3 euler, float duration, RotateMode mode, bool local)
    {
        // Choosing the property once here lets the mode branches below serve both world and local
        // rotation.
        Func<Quaternion> get = local ? () => t.LocalRotation : () => t.Rotation;
        Action<Quaternion> set = local ? q => t.LocalRotation = q : q => t.Rotation = q;
        switch (mode)
        {
            case RotateMode.FastBeyond360:
                // Interpolates the angles rather than quaternions, so whole turns survive: from y
                // 0 to 720, the halfway value is 360. As a quaternion, 720° is the same
                // orientation as 0° and nothing would turn.
                return Tweens.To(() => Quat.ToEuler(get()), v => set(Quat.Euler(v)), euler, duration).SetTarget(t);
            case RotateMode.WorldAxisAdd:
            case RotateMode.LocalAxisAdd:
            {
                // Filled by the getter below, which records the current rotation and reports zero
                // as the start value. The tween then runs from zero to euler as an added angle.
                // Reading the getter again midway would make the already turned rotation the new
                // base.
                var start = Quaternion.Identity;
                // The order of multiplication picks the axes: start * step turns about the
                // object's own axes, step * start about the outer ones. When called for the local
                // rotation, the outer axes are the parent's.
                bool own = mode == RotateMode.LocalAxisAdd;
                return Tweens.To(() => { start = get(); return Vector3.Zero; },
                    v => set(own ? start * Quat.Euler(v) : Quat.Euler(v) * start), euler, duration).SetTarget(t);
            }
            // Handles Fast. The end becomes a quaternion, which drops full turns: 370° about y
            // ends the same as 10°.
            default:
                return Tweens.To(get, set, Quat.Euler(euler), duration).SetTarget(t);
        }
    }

    public static Tweener<Quaternion> TweenRotateQuaternion(this Transform t, Quaternion end, float duration) =>
        Tweens.To(() => t.Rotation, q => t.Rotation = q, end, duration).SetTarget(t);

    public static Tweener<Quaternion> TweenLocalRotateQuaternion(this Transform t, Quaternion end, float duration) =>
        Tweens.To(() => t.LocalRotation, q => t.LocalRotation = q, end, duration).SetTarget(t);

    /// <summary>Turns to look at a world point (the direction is taken now).</summary>
    public static Tweener<Quaternion> TweenLookAt(this Transform t, Vector3 worldPoint, float duration, Vector3? up = null) =>
        t.TweenRotateQuaternion(Quat.LookRotation(worldPoint - t.Position, up ?? Vec3.Up), duration);

    /// <summary>
    /// Multiplies in only the angles gained since the last step, on the left, so they turn about
    /// the world axes. With euler (0, 90, 0), going from eased 0.2 to 0.3 adds 9°.
    /// </summary>
    public static BlendableRotateTween TweenBlendableRotateBy(this Transform t, Vector3 euler, float duration) =>
        new BlendableRotateTween(() => t.Rotation, q => t.Rotation = q, euler, duration, local: false).SetTarget(t);
    /// <summary>
    /// Here the step is multiplied on the right, so it turns about the object's own axes as they
    /// stand at that moment.
    /// </summary>
    public static BlendableRotateTween TweenBlendableLocalRotateBy(this Transform t, Vector3 euler, float duration) =>
        new BlendableRotateTween(() => t.LocalRotation, q => t.LocalRotation = q, euler, duration, local: true).SetTarget(t);

    // ------------------------------------------------------------ scale

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t);
    public static Tweener<Vector3> TweenScale(this Transform t, float uniform, float duration) => t.TweenScale(new Vector3(uniform), duration);
    public static Tweener<float> TweenScaleX(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalScale.X, v => t.LocalScale = t.LocalScale.WithX(v), end, duration).SetTarget(t);
    public static Tweener<float> TweenScaleY(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalScale.Y, v => t.LocalScale = t.LocalScale.WithY(v), end, duration).SetTarget(t);
    public static Tweener<float> TweenScaleZ(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalScale.Z, v => t.LocalScale = t.LocalScale.WithZ(v), end, duration).SetTarget(t);
    /// <summary>
    /// The change is added, not multiplied: by (1, 0, 0) takes an x scale of 2 to 3.
    /// </summary>
    public static BlendableTween TweenBlendableScaleBy(this Transform t, Vector3 by, float duration) =>
        new BlendableTween(() => t.LocalScale, v => t.LocalScale = v, by, duration).SetTarget(t);

    // ------------------------------------------------------------ punch and shake

    /// <summary>Punches the local position towards <paramref name="punch"/> and swings back to where it was.</summary>
    /// <param name="vibrato">Swings per second.</param>
    /// <param name="elasticity">0..1: how far the swings go past the start, opposite to the punch.</param>
    public static VibrateTween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        // Only a placeholder: the first closure overwrites it when the tween starts, so the object
        // may still move between this call and the start.
        var start = Vector3.Zero;
        // Writes start plus offset, not a change to the current value, so other movement of the
        // local position during the punch is overwritten. The keys are worked out now: duration 1
        // and vibrato 10 give 10 steps, with key 1 at full punch and key 2 at 8/9 of it, reversed
        // and scaled by elasticity.
        return new VibrateTween(() => start = t.LocalPosition, o => t.LocalPosition = start + o,
            VibrateTween.PunchKeys(punch, duration, vibrato, elasticity), duration).SetTarget(t);
    }

    /// <summary>Punches the local rotation by Euler degrees and swings back.</summary>
    public static VibrateTween TweenPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var start = Quaternion.Identity;
        // The offset is applied on the right, so the punch angles are about the object's own axes
        // at the start.
        return new VibrateTween(() => start = t.LocalRotation, o => t.LocalRotation = start * Quat.Euler(o),
            VibrateTween.PunchKeys(punch, duration, vibrato, elasticity), duration).SetTarget(t);
    }

    /// <summary>
    /// The punch is added to the starting scale whatever its size: a punch of 0.5 peaks at 1.5 from
    /// scale 1, and at 2.5 from scale 2.
    /// </summary>
    public static VibrateTween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var start = Vector3.One;
        return new VibrateTween(() => start = t.LocalScale, o => t.LocalScale = start + o,
            VibrateTween.PunchKeys(punch, duration, vibrato, elasticity), duration).SetTarget(t);
    }

    /// <summary>Shakes the local position (strength per axis; z 0 shakes in the x-y plane) and comes back.</summary>
    /// <param name="randomness">0..180: how much each swing may turn from the reverse of the previous one.</param>
    public static VibrateTween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var start = Vector3.Zero;
        // The random directions are drawn here, once per call, so a looping shake repeats the same
        // swings. With 10 steps and fadeOut, the first swing has 9/10 of the strength; without it,
        // swings stay at full strength until the last key, which is zero.
        return new VibrateTween(() => start = t.LocalPosition, o => t.LocalPosition = start + o,
            VibrateTween.ShakeKeys(strength, duration, vibrato, randomness, fadeOut), duration).SetTarget(t);
    }

    /// <summary>
    /// Gives z the same strength as x and y, so any value but 0 shakes in all three dimensions. For
    /// a flat shake, use the vector overload with z 0.
    /// </summary>
    public static VibrateTween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.TweenShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Strength is in degrees per axis. The swing directions have unit length, so no angle goes
    /// beyond its axis's strength.
    /// </summary>
    public static VibrateTween TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var start = Quaternion.Identity;
        return new VibrateTween(() => start = t.LocalRotation, o => t.LocalRotation = start * Quat.Euler(o),
            VibrateTween.ShakeKeys(strength, duration, vibrato, randomness, fadeOut), duration).SetTarget(t);
    }

    public static VibrateTween TweenShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.TweenShakeRotation(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// The offsets are added to the scale the object has when the tween starts, and the zero last
    /// key brings that scale back.
    /// </summary>
    public static VibrateTween TweenShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var start = Vector3.One;
        return new VibrateTween(() => start = t.LocalScale, o => t.LocalScale = start + o,
            VibrateTween.ShakeKeys(strength, duration, vibrato, randomness, fadeOut), duration).SetTarget(t);
    }

    /// <summary>
    /// The strength is equal on the axes but the offsets are not, as each swing has a random
    /// direction: the object is stretched and squashed rather than pulsed evenly. From scale 1, the
    /// default strength keeps each axis between 0 and 2.
    /// </summary>
    public static VibrateTween TweenShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.TweenShakeScale(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    // ------------------------------------------------------------ colours

    public static Tweener<Color> TweenColor(this ITweenColorTarget target, Color end, float duration) =>
        Tweens.To(() => target.Color, c => target.Color = c, end, duration).SetTarget(target);

    /// <summary>Fades the alpha of a colour target (red, green and blue stay).</summary>
    public static Tweener<float> TweenFade(this ITweenColorTarget target, float endAlpha, float duration) =>
        Tweens.ToAlpha(() => target.Color, c => target.Color = c, endAlpha, duration).SetTarget(target);

    /// <summary>
    /// A type that implements both target interfaces makes a plain TweenFade call ambiguous to the
    /// compiler; cast it to the interface meant.
    /// </summary>
    public static Tweener<float> TweenFade(this ITweenAlphaTarget target, float endAlpha, float duration) =>
        Tweens.To(() => target.Alpha, a => target.Alpha = a, endAlpha, duration).SetTarget(target);

    // ------------------------------------------------------------ control by target

    /// <summary>Kills the tweens of this transform; returns how many.</summary>
    public static int TweenKill(this Transform t, bool complete = false) => Tweens.Kill(t, complete);
    /// <summary>
    /// Passes the transform itself as the target, so a tween built by Punch or Shake below needs
    /// its own SetTarget call to be found this way.
    /// </summary>
    public static int TweenComplete(this Transform t) => Tweens.Complete(t);
    public static int TweenPause(this Transform t) => Tweens.Pause(t);
    public static int TweenPlay(this Transform t) => Tweens.Play(t);

    // ------------------------------------------------------------ generic punch and shake

    /// <summary>A punch of any vector value through a getter and a setter.</summary>
    public static VibrateTween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var start = Vector3.Zero;
        // No target is set, since a getter and a setter do not say which object they belong to;
        // the caller can add one with SetTarget.
        return new VibrateTween(() => start = getter(), o => setter(start + o), VibrateTween.PunchKeys(punch, duration, vibrato, elasticity), duration);
    }

    public static VibrateTween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var start = Vector3.Zero;
        // The getter is read when the tween starts, and from then on the setter gets that value
        // plus the current offset, ending on the value itself.
        return new VibrateTween(() => start = getter(), o => setter(start + o), VibrateTween.ShakeKeys(strength, duration, vibrato, randomness, fadeOut), duration);
    }
}
