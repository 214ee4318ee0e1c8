using System.Numerics;

namespace Wumblet.Engine;

/// <summary>A source of a constraint: an object and its share.</summary>
public struct ConstraintSource
{
    public Transform? SourceTransform;
    public float Weight;
    public ConstraintSource(Transform source, float weight = 1f) { SourceTransform = source; Weight = weight; }
}

public enum AimWorldUpType
{
    /// <summary>The world's up (0, 1, 0).</summary>
    SceneUp,
    /// <summary>A direction in world space.</summary>
    Vector,
    /// <summary>The up of another object.</summary>
    ObjectRotationUp,
    /// <summary>No up: the shortest turn that points the aim axis.</summary>
    None,
}

/// <summary>
/// Turns its object so that <see cref="AimVector"/> (in the object's own axes) points at the weighted average
/// position of its sources, blended by <see cref="Weight"/> (0: the object's own rotation, 1: fully aimed).
/// It runs after LateUpdate, so it works on top of the animated pose of the frame.
/// </summary>
public sealed class AimConstraint : Behaviour
{
    private float _weight = 1f;
    private readonly List<ConstraintSource> _sources = new();
    [NonSerialized] private Quaternion _rest;
    [NonSerialized] private Quaternion _applied;
    [NonSerialized] private bool _hasApplied;

    /// <summary>0..1: how much the aim replaces the object's own rotation.</summary>
    public float Weight { get => _weight; set => _weight = Mathx.Clamp01(value); }
    public bool ConstraintActive { get; set; } = true;
    public Vector3 AimVector { get; set; } = Vec3.Forward;
    public Vector3 UpVector { get; set; } = Vec3.Up;
    public AimWorldUpType WorldUpType { get; set; } = AimWorldUpType.SceneUp;
    public Vector3 WorldUpVector { get; set; } = Vec3.Up;
    public Transform? WorldUpObject { get; set; }
    /// <summary>Extra Euler rotation applied after aiming.</summary>
    public Vector3 RotationOffset { get; set; }

    public int SourceCount => _sources.Count;
    public int AddSource(ConstraintSource source) { _sources.Add(source); return _sources.Count - 1; }
    public void RemoveSource(int index) => _sources.RemoveAt(index);
    public ConstraintSource GetSource(int index) => _sources[index];
    public void SetSource(int index, ConstraintSource source) => _sources[index] = source;
    public void SetSources(IEnumerable<ConstraintSource> sources) { _sources.Clear(); _sources.AddRange(sources); }

    protected override void OnEnable()
    {
        _hasApplied = false;
        AnimationSystem.For(Runtime).Add(this);
    }

    protected override void OnDisable()
    {
        AnimationSystem.Existing(Runtime)?.Remove(this);
        if (_hasApplied && Transform.LocalRotation == _applied) Transform.LocalRotation = _rest;
        _hasApplied = false;
    }

    internal void Apply()
    {
        var t = Transform;
        // What the object's rotation would be without us: the animated pose when something set it this frame.
        if (!_hasApplied || t.LocalRotation != _applied) _rest = t.LocalRotation;
        if (!ConstraintActive || _weight <= 0f || !TryTarget(out var target))
        {
            if (_hasApplied && t.LocalRotation == _applied) t.LocalRotation = _rest;
            _hasApplied = false;
            return;
        }
        var restWorld = t.Parent is null ? _rest : Quaternion.Normalize(t.Parent.Rotation * _rest);
        var dir = target - t.Position;
        if (dir.LengthSquared() < 1e-12f) return;
        var aimed = AimRotation(dir);
        var world = Quaternion.Slerp(restWorld, aimed, _weight);
        t.Rotation = world;
        _applied = t.LocalRotation;
        _hasApplied = true;
    }

    private bool TryTarget(out Vector3 target)
    {
        target = Vector3.Zero;
        float total = 0f;
        foreach (var s in _sources)
        {
            if (!s.SourceTransform.Exists() || s.Weight <= 0f) continue;
            target += s.SourceTransform.Position * s.Weight;
            total += s.Weight;
        }
        if (total <= 0f) return false;
        target /= total;
        return true;
    }

    private Quaternion AimRotation(Vector3 dir)
    {
        var aim = AimVector.Normalized();
        if (aim == Vector3.Zero) aim = Vec3.Forward;
        var offset = Quat.Euler(RotationOffset);
        Quaternion q;
        if (WorldUpType == AimWorldUpType.None)
        {
            var current = Transform.Rotation;
            var worldAim = Vector3.Transform(aim, current);
            q = Quaternion.Normalize(Quat.FromToRotation(worldAim, dir) * current);
        }
        else
        {
            var worldUp = WorldUpType switch
            {
                AimWorldUpType.Vector => WorldUpVector,
                AimWorldUpType.ObjectRotationUp when WorldUpObject.Exists() => WorldUpObject.Up,
                _ => Vec3.Up,
            };
            // Rotation that takes the local frame (aim, up) onto the world frame (dir, worldUp).
            var local = Quat.LookRotation(aim, UpVector);
            var world = Quat.LookRotation(dir, worldUp);
            q = Quaternion.Normalize(world * Quaternion.Inverse(local));
        }
        return Quaternion.Normalize(q * offset);
    }
}
