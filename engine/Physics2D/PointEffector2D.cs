using System.Numerics;

namespace Wumblet.Engine;

/// <summary>
/// Pushes (positive <see cref="ForceMagnitude"/>) or pulls (negative) dynamic bodies whose colliders overlap the
/// effector's area while it is enabled. The area is the colliders on this object marked
/// <see cref="Collider2D.UsedByEffector"/> (all of its colliders when none is marked). The force falls off with
/// the distance d from the source, scaled by <see cref="DistanceScale"/>: Constant F, InverseLinear F / d,
/// InverseSquared F / d² (d is taken as at least 0.1 so the force stays finite).
/// </summary>
public sealed class PointEffector2D : Behaviour
{
    public float ForceMagnitude { get; set; } = 10f;
    /// <summary>A random amount in [-variation/2, +variation/2] added each step (seeded engine random).</summary>
    public float ForceVariation { get; set; }
    public float DistanceScale { get; set; } = 1f;
    public EffectorForceMode2D ForceMode { get; set; } = EffectorForceMode2D.InverseLinear;
    /// <summary>Where the force comes from: this body's centre of mass, or the centre of the overlapping area collider.</summary>
    public EffectorSelection2D ForceSource { get; set; } = EffectorSelection2D.Rigidbody;
    /// <summary>Where it acts: the other body's centre of mass, or the overlapping collider's centre (which also turns the body).</summary>
    public EffectorSelection2D ForceTarget { get; set; } = EffectorSelection2D.Rigidbody;
    /// <summary>Extra linear drag on bodies inside the area.</summary>
    public float Drag { get; set; }
    public float AngularDrag { get; set; }
    public bool UseColliderMask { get; set; }
    public int ColliderMask { get; set; } = Physics.AllLayers;

    protected override void OnEnable() => PhysicsWorld2D.For(Runtime).AddEffector(this);
    protected override void OnDisable() => PhysicsWorld2D.Existing(Runtime)?.RemoveEffector(this);
    protected override void OnDestroy() => PhysicsWorld2D.Existing(Runtime)?.RemoveEffector(this);

    internal float ForceAt(float distance, float variation)
    {
        float f = ForceMagnitude + variation;
        float d = MathF.Max(0.1f, distance * DistanceScale);
        return ForceMode switch
        {
            EffectorForceMode2D.InverseLinear => f / d,
            EffectorForceMode2D.InverseSquared => f / (d * d),
            _ => f,
        };
    }

    internal bool IsArea(Collider2D c, List<Collider2D> own)
    {
        bool anyMarked = false;
        foreach (var o in own) anyMarked |= o.UsedByEffector;
        return anyMarked ? c.UsedByEffector : true;
    }
}
