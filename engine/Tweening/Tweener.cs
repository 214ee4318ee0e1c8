/*
 * Moves one value from a start to an end through a getter and a setter. A TweenMath<T> instance
 * supplies the arithmetic, so Tweener<T> needs no code per value type. The base class sets the
 * order: Startup runs once the delay has passed and fixes start, end and change, then ApplyEased
 * writes a value for each tick. RewindInternal relies on the start that Startup took, so Rewind
 * and Goto skip it on a tween that has not started.
 */
using System.Numerics;

namespace Wumblet.Engine;

/// <summary>Arithmetic a tweener needs for its value type.</summary>
public abstract class TweenMath<T> where T : struct
{
    public abstract T Add(T a, T b);
    /// <summary>
    /// Must undo Add: Add(b, Subtract(a, b)) gives a. Relative ends and incremental loops rely on
    /// this.
    /// </summary>
    public abstract T Subtract(T a, T b);
    /// <summary>start + change·t (t may leave [0, 1] for overshooting eases).</summary>
    public abstract T Interpolate(T start, T end, T change, float t);
    /// <summary>
    /// Startup divides this by the speed to get the duration of a speed-based tween.
    /// </summary>
    public abstract float Distance(T a, T b);
    /// <summary>
    /// Returns the value unchanged unless overridden, so snapping has no effect on Vector4, Color
    /// and Quaternion.
    /// </summary>
    public virtual T Snap(T v) => v;
}

public static class TweenMath
{
    public static readonly TweenMath<float> Float = new FloatMath();
    public static readonly TweenMath<Vector2> Vector2 = new Vector2Math();
    public static readonly TweenMath<Vector3> Vector3 = new Vector3Math();
    public static readonly TweenMath<Vector4> Vector4 = new Vector4Math();
    public static readonly TweenMath<Color> Color = new ColorMath();
    public static readonly TweenMath<Quaternion> Quaternion = new QuaternionMath();

    private sealed class FloatMath : TweenMath<float>
    {
        public override float Add(float a, float b) => a + b;
        public override float Subtract(float a, float b) => a - b;
        public override float Interpolate(float s, float e, float c, float t) => s + c * t;
        public override float Distance(float a, float b) => MathF.Abs(b - a);
        /// <summary>
        /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
        /// </summary>
        public override float Snap(float v) => MathF.Round(v);
    }

    private sealed class Vector2Math : TweenMath<Vector2>
    {
        public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
        public override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
        public override Vector2 Interpolate(Vector2 s, Vector2 e, Vector2 c, float t) => s + c * t;
        /// <summary>
        /// The full name is needed because in an expression here the plain name Vector2 means the
        /// static field of TweenMath.
        /// </summary>
        public override float Distance(Vector2 a, Vector2 b) => System.Numerics.Vector2.Distance(a, b);
        public override Vector2 Snap(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
    }

    private sealed class Vector3Math : TweenMath<Vector3>
    {
        public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
        public override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
        public override Vector3 Interpolate(Vector3 s, Vector3 e, Vector3 c, float t) => s + c * t;
        public override float Distance(Vector3 a, Vector3 b) => System.Numerics.Vector3.Distance(a, b);
        public override Vector3 Snap(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
    }

    private sealed class Vector4Math : TweenMath<Vector4>
    {
        public override Vector4 Add(Vector4 a, Vector4 b) => a + b;
        public override Vector4 Subtract(Vector4 a, Vector4 b) => a - b;
        public override Vector4 Interpolate(Vector4 s, Vector4 e, Vector4 c, float t) => s + c * t;
        public override float Distance(Vector4 a, Vector4 b) => System.Numerics.Vector4.Distance(a, b);
    }

    private sealed class ColorMath : TweenMath<Color>
    {
        public override Color Add(Color a, Color b) => a + b;
        public override Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
        public override Color Interpolate(Color s, Color e, Color c, float t) => new(s.R + c.R * t, s.G + c.G * t, s.B + c.B * t, s.A + c.A * t);
        public override float Distance(Color a, Color b) => System.Numerics.Vector4.Distance(a.ToVector4(), b.ToVector4());
    }

    private sealed class QuaternionMath : TweenMath<Quaternion>
    {
        public override Quaternion Add(Quaternion a, Quaternion b) => System.Numerics.Quaternion.Normalize(a * b);
        /// <summary>
        /// Order matters, as quaternion products do not commute: b * (inverse(b) * a) gives a,
        /// which matches Add.
        /// </summary>
        public override Quaternion Subtract(Quaternion a, Quaternion b) => System.Numerics.Quaternion.Normalize(System.Numerics.Quaternion.Inverse(b) * a);
        /// <summary>
        /// Slerps between the two ends and ignores the change, so callers must pass an end that
        /// agrees with it.
        /// </summary>
        public override Quaternion Interpolate(Quaternion s, Quaternion e, Quaternion c, float t) => System.Numerics.Quaternion.Normalize(System.Numerics.Quaternion.Slerp(s, e, t));
        public override float Distance(Quaternion a, Quaternion b) => Quat.Angle(a, b);
    }
}

/// <summary>A tween of one value through a getter and a setter.</summary>
public sealed class Tweener<T> : Tweener where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly TweenMath<T> _math;
    /// <summary>
    /// The end as the caller gave it; an offset from the start while IsRelative is set.
    /// </summary>
    private T _endSetting;
    /// <summary>
    /// Set by Startup. _change must stay equal to _end minus _start, so whoever alters one of them
    /// recomputes it.
    /// </summary>
    private T _start, _end, _change;
    private bool _hasFrom;
    private T _from;
    private bool _fromRelative;
    private bool _snapping;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, TweenMath<T> math)
    {
        _getter = getter;
        _setter = setter;
        _endSetting = endValue;
        _math = math;
        // A negative duration counts as zero, which makes the tween show its end and complete on
        // the first tick past the delay.
        Duration = MathF.Max(0, duration);
    }

    public T StartValue => _start;
    /// <summary>
    /// Before the start, a relative tween reports its offset here, not the final value.
    /// </summary>
    public T EndValue => Started ? _end : _endSetting;

    /// <summary>Plays from <paramref name="fromValue"/> to the current value; the value jumps there at once.</summary>
    public Tweener<T> From(T fromValue, bool relative = false)
    {
        _hasFrom = true;
        _from = fromValue;
        _fromRelative = relative;
        var current = _getter();
        // The end is read before the setter moves the value. With a current value of 10, From(3,
        // true) jumps to 13 and later runs from 13 back to 10.
        _endSetting = current;
        IsRelative = false;
        _setter(relative ? _math.Add(current, fromValue) : fromValue);
        return this;
    }

    /// <summary>Plays from the end value given at creation to the current value (the value jumps to the end value).</summary>
    public Tweener<T> From(bool relative = false) => From(_endSetting, relative);

    /// <summary>Rounds the values to whole numbers.</summary>
    public Tweener<T> SetSnapping(bool snapping = true)
    {
        _snapping = snapping;
        return this;
    }

    /// <summary>Changes where the tween goes; with <paramref name="snapStartValue"/> it starts over from the current value.</summary>
    public Tweener<T> ChangeEndValue(T newEnd, bool snapStartValue = false)
    {
        _endSetting = newEnd;
        // Before the start, storing the setting is enough, since Startup derives the rest from it.
        if (!Started) return this;
        if (snapStartValue) _start = _getter();
        _end = IsRelative ? _math.Add(_start, newEnd) : newEnd;
        // Position and Duration stay as they are, so the next tick shows the new path at the
        // progress already reached: 0 to 10 at eased 0.5, changed to 20, shows 10.
        _change = _math.Subtract(_end, _start);
        return this;
    }

    internal override bool Startup()
    {
        // Returning false makes the base class kill the tween before the getter touches a
        // destroyed target.
        if (TargetGone) return false;
        if (_hasFrom)
        {
            // A relative start was already written by From, so reading it back gives the offset
            // value without adding it twice.
            _start = _fromRelative ? _getter() : _from;
            _end = _endSetting;
        }
        else
        {
            _start = _getter();
            _end = IsRelative ? _math.Add(_start, _endSetting) : _endSetting;
        }
        _change = _math.Subtract(_end, _start);
        if (IsSpeedBased)
        {
            float speed = Duration;
            // Duration held the speed until now: a distance of 10 at speed 5 becomes 2 seconds.
            // Rewinding leaves Started set, so the result is not converted again.
            Duration = speed > 0 ? _math.Distance(_start, _end) / speed : 0f;
        }
        return true;
    }

    internal override void ApplyEased(float eased, int loop)
    {
        T v;
        if (loop > 0 && LoopType == LoopType.Incremental)
        {
            var s = _start;
            // Each finished loop moves the start on by one change: from 0 to 10, loop 2 at eased
            // 0.5 runs from 20 to 30 and gives 25.
            for (int i = 0; i < loop; i++) s = _math.Add(s, _change);
            var e = _math.Add(s, _change);
            v = _math.Interpolate(s, e, _change, eased);
        }
        else v = _math.Interpolate(_start, _end, _change, eased);
        // Only the written value is rounded; start and change keep their fractions, so no rounding
        // error builds up.
        if (_snapping) v = _math.Snap(v);
        _setter(v);
    }

    /// <summary>
    /// Writes the start value as it was read, without snapping: a start of 0.4 returns to 0.4, not
    /// 0.
    /// </summary>
    internal override void RewindInternal() => _setter(_start);
}
