using System.Numerics;

namespace Wumblet.Engine;

public enum PathType
{
    /// <summary>Straight lines between the points.</summary>
    Linear,
    /// <summary>A smooth Catmull-Rom curve through every point.</summary>
    CatmullRom,
}

/// <summary>How a path tween turns the object to look ahead.</summary>
public enum PathMode
{
    /// <summary>Forward (+z) along the path in 3D, with the given up.</summary>
    Full3D,
    /// <summary>Seen from above: turns about y only, forward along the path's x-z direction.</summary>
    TopDown2D,
    /// <summary>Seen from the side: turns about z only, +x along the path's x-y direction.</summary>
    Sidescroller2D,
}

/// <summary>
/// Moves a position along a path that starts where the value is when the tween starts and passes through the
/// waypoints. Progress follows the path's length (the ease shapes the speed, not the spacing of the points);
/// speed-based paths take their duration from the length. Optionally turns a transform to look ahead along the path.
/// </summary>
public sealed class PathTween : Tweener
{
    private readonly int _samples;
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3[] _waypoints;
    private readonly PathType _type;
    private readonly bool _closed;
    private Vector3[] _points = Array.Empty<Vector3>();
    private float[] _lengths = Array.Empty<float>();
    private float _total;
    private Transform? _look;
    private float _lookAhead = -1f;
    private Vector3 _up = Vec3.Up;
    private bool _lookWorld = true;

    private PathMode _mode;

    internal PathTween(Func<Vector3> getter, Action<Vector3> setter, Vector3[] waypoints, float duration, PathType type, bool closed, int resolution = 16)
    {
        _samples = Math.Clamp(resolution, 1, 256);
        _getter = getter;
        _setter = setter;
        _waypoints = (Vector3[])waypoints.Clone();
        _type = type;
        _closed = closed;
        Duration = MathF.Max(0, duration);
    }

    /// <summary>Length of the path (known once the tween has started).</summary>
    public float PathLength => _total;

    /// <summary>
    /// Turns <paramref name="transform"/> to look at the point <paramref name="lookAhead"/> (a share of the
    /// path, e.g. 0.01) ahead of its position on the path, with <paramref name="up"/> as up.
    /// </summary>
    public PathTween SetLookAt(Transform transform, float lookAhead, Vector3? up = null, PathMode mode = PathMode.Full3D)
    {
        _look = transform;
        _lookAhead = MathF.Max(0.0001f, lookAhead);
        _up = up ?? Vec3.Up;
        _mode = mode;
        return this;
    }

    internal PathTween LookSpace(bool world)
    {
        _lookWorld = world;
        return this;
    }

    internal override bool Startup()
    {
        if (TargetGone) return false;
        var pts = new List<Vector3>(_waypoints.Length + 2) { _getter() };
        foreach (var w in _waypoints)
            if (Vector3.DistanceSquared(pts[^1], w) > 1e-12f) pts.Add(w);
        if (_closed && pts.Count > 1) pts.Add(pts[0]);
        _points = pts.ToArray();
        BuildTable();
        if (IsSpeedBased)
        {
            float speed = Duration;
            Duration = speed > 0 ? _total / speed : 0f;
        }
        return true;
    }

    private void BuildTable()
    {
        int segs = Math.Max(0, _points.Length - 1);
        _lengths = new float[segs * _samples + 1];
        float acc = 0;
        var prev = Evaluate(0f);
        for (int i = 1; i < _lengths.Length; i++)
        {
            var p = Evaluate(i / (float)_samples);
            acc += Vector3.Distance(prev, p);
            _lengths[i] = acc;
            prev = p;
        }
        _total = acc;
    }

    /// <summary>Point at parameter u in [0, segments].</summary>
    private Vector3 Evaluate(float u)
    {
        int segs = _points.Length - 1;
        if (segs <= 0) return _points.Length == 1 ? _points[0] : Vector3.Zero;
        u = Math.Clamp(u, 0f, segs);
        int i = Math.Min((int)MathF.Floor(u), segs - 1);
        float t = u - i;
        var p1 = _points[i];
        var p2 = _points[i + 1];
        if (_type == PathType.Linear) return Vector3.Lerp(p1, p2, t);
        var p0 = i > 0 ? _points[i - 1] : _closed && segs > 1 ? _points[^2] : 2 * p1 - p2;
        var p3 = i + 2 < _points.Length ? _points[i + 2] : _closed && segs > 1 ? _points[1] : 2 * p2 - p1;
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }

    /// <summary>Point at a share of the path's length (0..1).</summary>
    public Vector3 PointAt(float percent)
    {
        if (_lengths.Length < 2 || _total <= 0f) return _points.Length > 0 ? _points[0] : Vector3.Zero;
        float target = Mathx.Clamp01(percent) * _total;
        int lo = 0, hi = _lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= target) lo = mid; else hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        float f = span > 0 ? (target - _lengths[lo]) / span : 0f;
        return Evaluate((lo + f) / _samples);
    }

    internal override void ApplyEased(float eased, int loop)
    {
        // Overshooting eases continue along the end tangents.
        Vector3 p;
        if (eased < 0f) p = PointAt(0) + (PointAt(0) - PointAt(0.01f)) * (-eased / 0.01f);
        else if (eased > 1f) p = PointAt(1) + (PointAt(1) - PointAt(0.99f)) * ((eased - 1f) / 0.01f);
        else p = PointAt(eased);
        _setter(p);
        if (_look is null || !_look.Exists()) return;
        float ahead = eased + _lookAhead;
        Vector3 dir = ahead <= 1f ? PointAt(ahead) - p : PointAt(1f) - PointAt(MathF.Max(0f, 1f - _lookAhead));
        if (!_lookWorld && _look.Parent is { } parent) dir = parent.TransformDirection(dir);
        switch (_mode)
        {
            case PathMode.TopDown2D:
                dir.Y = 0;
                if (dir.LengthSquared() > 1e-10f) _look.Rotation = Quat.LookRotation(dir, Vec3.Up);
                break;
            case PathMode.Sidescroller2D:
                if (dir.X * dir.X + dir.Y * dir.Y > 1e-10f) _look.Rotation = Quat.Euler(0, 0, MathF.Atan2(dir.Y, dir.X) * Mathx.Rad2Deg);
                break;
            default:
                if (dir.LengthSquared() > 1e-10f) _look.Rotation = Quat.LookRotation(dir, _up);
                break;
        }
    }

    internal override void RewindInternal()
    {
        if (_points.Length > 0) _setter(_points[0]);
    }
}

/// <summary>A punch or a shake: offsets through keyframes at equal time steps, ending back at zero offset.</summary>
public sealed class VibrateTween : Tweener
{
    private readonly Action _capture;
    private readonly Action<Vector3> _apply;
    private readonly Vector3[] _keys;

    internal VibrateTween(Action capture, Action<Vector3> apply, Vector3[] keys, float duration)
    {
        _capture = capture;
        _apply = apply;
        _keys = keys;
        Duration = MathF.Max(0, duration);
    }

    /// <summary>The offsets the tween passes through, starting and ending at zero.</summary>
    public IReadOnlyList<Vector3> Keyframes => _keys;

    internal override bool Startup()
    {
        if (TargetGone) return false;
        _capture();
        return true;
    }

    internal override void ApplyEased(float eased, int loop)
    {
        int segs = _keys.Length - 1;
        float u = Math.Clamp(eased, 0f, 1f) * segs;
        int i = Math.Min((int)MathF.Floor(u), segs - 1);
        float f = u - i;
        // Smooth within each swing so the motion turns softly at the extremes.
        f = f * f * (3f - 2f * f);
        _apply(Vector3.Lerp(_keys[i], _keys[i + 1], f));
    }

    internal override void RewindInternal() => _apply(Vector3.Zero);

    /// <summary>Keys of a punch: full punch, then swings shrinking to zero; the opposite swings scaled by elasticity.</summary>
    public static Vector3[] PunchKeys(Vector3 punch, float duration, int vibrato, float elasticity)
    {
        int n = Math.Max(2, (int)MathF.Round(MathF.Max(1, vibrato) * MathF.Max(0.01f, duration)));
        elasticity = Mathx.Clamp01(elasticity);
        var keys = new Vector3[n + 1];
        for (int k = 1; k < n; k++)
        {
            float strength = (n - k) / (float)(n - 1);
            keys[k] = (k % 2 == 1 ? punch : -punch * elasticity) * strength;
        }
        return keys;
    }

    /// <summary>Keys of a shake: random directions (seeded engine random), each turned at most
    /// <paramref name="randomness"/> degrees from the reverse of the previous, fading to zero when asked.</summary>
    public static Vector3[] ShakeKeys(Vector3 strength, float duration, int vibrato, float randomness, bool fadeOut)
    {
        int n = Math.Max(2, (int)MathF.Round(MathF.Max(1, vibrato) * MathF.Max(0.01f, duration)));
        randomness = Math.Clamp(randomness, 0f, 180f);
        var keys = new Vector3[n + 1];
        var dir = Rng.OnUnitSphere;
        bool planar = strength.Z == 0f;
        if (planar) dir = new Vector3(dir.X, dir.Y, 0).Normalized() is var d && d != Vector3.Zero ? d : Vec3.Right;
        for (int k = 1; k < n; k++)
        {
            float fade = fadeOut ? (n - k) / (float)n : 1f;
            var axis = planar ? Vec3.Forward : Vector3.Cross(-dir, Rng.OnUnitSphere).Normalized();
            if (axis == Vector3.Zero) axis = Vec3.Up;
            float angle = Rng.Range(-randomness, randomness);
            dir = Vector3.Transform(-dir, Quat.AngleAxis(angle, axis)).Normalized();
            keys[k] = dir * strength * fade;
        }
        return keys;
    }
}

/// <summary>Adds its change to the value step by step, so several such tweens on one value add up.</summary>
public sealed class BlendableTween : Tweener
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _change;
    private Vector3 _applied;

    internal BlendableTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 change, float duration)
    {
        _getter = getter;
        _setter = setter;
        _change = change;
        Duration = MathF.Max(0, duration);
        IsRelative = true;
    }

    internal override bool Startup()
    {
        if (TargetGone) return false;
        _applied = Vector3.Zero;
        if (IsSpeedBased)
        {
            float speed = Duration;
            Duration = speed > 0 ? _change.Length() / speed : 0f;
        }
        return true;
    }

    internal override void ApplyEased(float eased, int loop)
    {
        var target = _change * (eased + (LoopType == LoopType.Incremental ? loop : 0));
        var delta = target - _applied;
        _applied = target;
        _setter(_getter() + delta);
    }

    internal override void RewindInternal()
    {
        _setter(_getter() - _applied);
        _applied = Vector3.Zero;
    }
}

/// <summary>Turns a rotation by Euler degrees step by step (world or local axes); several add up.</summary>
public sealed class BlendableRotateTween : Tweener
{
    private readonly Func<Quaternion> _getter;
    private readonly Action<Quaternion> _setter;
    private readonly Vector3 _euler;
    private readonly bool _local;
    private Vector3 _applied;

    internal BlendableRotateTween(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 euler, float duration, bool local)
    {
        _getter = getter;
        _setter = setter;
        _euler = euler;
        _local = local;
        Duration = MathF.Max(0, duration);
        IsRelative = true;
    }

    internal override bool Startup()
    {
        if (TargetGone) return false;
        _applied = Vector3.Zero;
        return true;
    }

    internal override void ApplyEased(float eased, int loop)
    {
        var target = _euler * (eased + (LoopType == LoopType.Incremental ? loop : 0));
        var step = Quat.Euler(target - _applied);
        _applied = target;
        var q = _getter();
        _setter(_local ? q * step : step * q);
    }

    internal override void RewindInternal()
    {
        var back = Quaternion.Inverse(Quat.Euler(_applied));
        var q = _getter();
        _setter(_local ? q * back : back * q);
        _applied = Vector3.Zero;
    }
}

/// <summary>Jumps to an end position in hops: straight across, a parabola of <c>power</c> height per hop.</summary>
public sealed class JumpTween : Tweener
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _endSetting;
    private readonly float _power;
    private readonly int _jumps;
    private Vector3 _start, _end;

    internal JumpTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power, int jumps, float duration)
    {
        _getter = getter;
        _setter = setter;
        _endSetting = end;
        _power = power;
        _jumps = Math.Max(1, jumps);
        Duration = MathF.Max(0, duration);
        Ease = Ease.Linear;
    }

    internal override bool Startup()
    {
        if (TargetGone) return false;
        _start = _getter();
        _end = IsRelative ? _start + _endSetting : _endSetting;
        return true;
    }

    internal override void ApplyEased(float eased, int loop)
    {
        float hop = Mathx.Clamp01(eased) * _jumps;
        float f = hop - MathF.Floor(hop);
        if (eased >= 1f) f = 0f;
        var p = Vector3.Lerp(_start, _end, eased);
        p.Y += _power * 4f * f * (1f - f);
        _setter(p);
    }

    internal override void RewindInternal() => _setter(_start);
}
