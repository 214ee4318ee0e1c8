/*
 * Stores a body's settings and hands them to a library body whenever one exists. Activation
 * registers the component with its 2D world, whose next structure pass creates Body, and
 * ApplySettings carries the stored values over to it. Until then A is null: settings stay in their
 * fields, velocities wait in the pending fields, and Position and Rotation read the transform.
 * Later changes also go to the library body, or set a dirty flag when shapes or mass must be
 * worked out again. Continuous forces and kinematic moves are collected in internal fields instead
 * of acting on the library body at once.
 */
using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Wumblet.Engine;

/// <summary>
/// Puts an object under 2D physics in the x-y plane (z is left alone; the rotation becomes a turn about z). Its 2D colliders, on the object
/// and its children, form the body. Rotation is in degrees about z (counter-clockwise on screen), angular
/// velocity in degrees per second. The simulation moves the transform on every fixed step.
/// </summary>
public sealed class Rigidbody2D : Component, ISimulatedRigidbody<PhysicsWorld2D, Body2D>
{
    private RigidbodyType2D _bodyType;
    private float _mass = 1f;
    private bool _useAutoMass;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _gravityScale = 1f;
    private RigidbodyConstraints2D _constraints;
    private CollisionDetectionMode2D _detection;
    private bool _simulated = true;

    /// <summary>
    /// Filled by the world's structure pass and set back to null by RemoveRigidbody, which leaves
    /// World set, so a non-null World does not imply a Body.
    /// </summary>
    [NonSerialized] internal Body2D? Body;
    [NonSerialized] internal PhysicsWorld2D? World;
    /// <summary>
    /// Velocities set while there is no library body; ApplySettings hands them over and zeroes
    /// them. The angular one is in degrees per second.
    /// </summary>
    [NonSerialized] private Vector2 _pendingVelocity;
    [NonSerialized] private float _pendingAngular;
    [NonSerialized] internal Vector2 AccumForce;
    [NonSerialized] internal float AccumTorque;
    /// <summary>
    /// Null means no move is requested. A second request before the first is used replaces it.
    /// </summary>
    [NonSerialized] internal Vector2? MoveTarget;
    [NonSerialized] internal float? RotateTarget;

    internal AetherBody? A => Body?.A;

    PhysicsWorld2D? ISimulatedRigidbody<PhysicsWorld2D, Body2D>.World { get => World; set => World = value; }
    Body2D? ISimulatedRigidbody<PhysicsWorld2D, Body2D>.Body { get => Body; set => Body = value; }

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            // Setting the same type again must not cost a shape rebuild.
            if (_bodyType == value) return;
            _bodyType = value;
            if (A is { } a)
            {
                a.BodyType = ToAether(value);
                if (value != RigidbodyType2D.Static) a.Awake = true;
                // The structure pass rebuilds only bodies with this flag, and it returns early
                // unless the world is marked dirty too, so both marks are needed.
                Body!.ShapesDirty = true;
                World?.MarkStructureDirty();
            }
        }
    }

    /// <summary>Shortcut for <see cref="BodyType"/> Kinematic (true) or Dynamic (false).</summary>
    public bool IsKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Mass in kilograms (1 by default), whatever the collider sizes, unless <see cref="UseAutoMass"/>.</summary>
    public float Mass
    {
        // With auto mass on but no library body yet, this still returns the stored mass.
        get => _useAutoMass && A is { } a ? a.Mass : _mass;
        set
        {
            // The floor keeps the stored mass above zero, because AddForce divides by Mass:
            // setting 0 or -5 stores 0.0001.
            _mass = MathF.Max(1e-4f, value);
            if (Body is not null) Body.MassDirty = true;
            World?.MarkStructureDirty();
        }
    }

    /// <summary>When true the mass comes from the colliders' areas and densities.</summary>
    public bool UseAutoMass { get => _useAutoMass; set { _useAutoMass = value; if (Body is not null) Body.MassDirty = true; World?.MarkStructureDirty(); } }

    /// <summary>Linear drag: velocity shrinks by 1/(1 + drag·dt) each step.</summary>
    public float Drag { get => _drag; set { _drag = MathF.Max(0, value); if (A is { } a) a.LinearDamping = _drag; } }
    public float LinearDrag { get => Drag; set => Drag = value; }
    public float AngularDrag { get => _angularDrag; set { _angularDrag = MathF.Max(0, value); if (A is { } a) a.AngularDamping = _angularDrag; } }

    /// <summary>Multiplier of the world's gravity for this body (0: none).</summary>
    public float GravityScale { get => _gravityScale; set { _gravityScale = value; if (A is { } a && value != 0) a.Awake = true; } }

    public RigidbodyConstraints2D Constraints
    {
        get => _constraints;
        // Only the FreezeRotation bit is passed to the library body here; any other bits are just
        // kept in the field.
        set { _constraints = value; if (A is { } a) a.FixedRotation = (value & RigidbodyConstraints2D.FreezeRotation) != 0; }
    }

    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        // Changes one bit and keeps the rest, going through Constraints so that the library body
        // follows.
        set => Constraints = value ? _constraints | RigidbodyConstraints2D.FreezeRotation : _constraints & ~RigidbodyConstraints2D.FreezeRotation;
    }

    public CollisionDetectionMode2D CollisionDetectionMode
    {
        get => _detection;
        set { _detection = value; if (A is { } a) a.IsBullet = value == CollisionDetectionMode2D.Continuous; }
    }

    /// <summary>When false the body and its colliders take no part in the simulation.</summary>
    public bool Simulated
    {
        get => _simulated;
        set { _simulated = value; if (A is { } a) a.Enabled = value; }
    }

    public Vector2 Position
    {
        get => A is { } a ? PhysicsWorld2D.N(a.Position) : Transform.Position.ToVector2();
        set
        {
            var p = Transform.Position;
            // The transform must be written before TeleportNow, which moves the library body to
            // wherever the transform is.
            Transform.Position = new Vector3(value.X, value.Y, p.Z);
            World?.TeleportNow(this);
        }
    }

    /// <summary>Rotation in degrees about z.</summary>
    public float Rotation
    {
        get => A is { } a ? a.Rotation * Mathx.Rad2Deg : PhysicsWorld2D.AngleOf(Transform) * Mathx.Rad2Deg;
        set
        {
            // Replaces the whole rotation, so a tilt about x or y is lost.
            Transform.Rotation = Quat.Euler(0, 0, value);
            World?.TeleportNow(this);
        }
    }

    public Vector2 Velocity
    {
        get => A is { } a ? PhysicsWorld2D.N(a.LinearVelocity) : _pendingVelocity;
        set
        {
            if (A is { } a)
            {
                a.LinearVelocity = PhysicsWorld2D.A(value);
                // A zero velocity does not wake a sleeping body, so stopping a body that is at
                // rest leaves it asleep.
                if (value != Vector2.Zero && _bodyType != RigidbodyType2D.Static) a.Awake = true;
            }
            else _pendingVelocity = value;
        }
    }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => A is { } a ? a.AngularVelocity * Mathx.Rad2Deg : _pendingAngular;
        set
        {
            if (A is { } a)
            {
                // The library works in radians: 180 degrees per second is stored as about 3.14.
                a.AngularVelocity = value * Mathx.Deg2Rad;
                if (value != 0 && _bodyType != RigidbodyType2D.Static) a.Awake = true;
            }
            else _pendingAngular = value;
        }
    }

    public Vector2 WorldCenterOfMass => A is { } a ? PhysicsWorld2D.N(a.WorldCenter) : Position;
    public float Inertia => A?.Inertia ?? 0f;

    public void MovePosition(Vector2 position)
    {
        // A kinematic body keeps its place for now and only records the target; other types jump
        // there at once.
        if (_bodyType == RigidbodyType2D.Kinematic) { MoveTarget = position; if (A is { } a) a.Awake = true; }
        else Position = position;
    }

    public void MoveRotation(float degrees)
    {
        if (_bodyType == RigidbodyType2D.Kinematic) { RotateTarget = degrees; if (A is { } a) a.Awake = true; }
        else Rotation = degrees;
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_bodyType != RigidbodyType2D.Dynamic || force == Vector2.Zero) return;
        // Force adds up in AccumForce, while any other mode changes the velocity at once by force
        // / mass: 10 on a mass of 2 adds 5. Going through Velocity makes this work before the
        // library body exists.
        if (mode == ForceMode2D.Force) AccumForce += force;
        else Velocity += force / Mass;
        if (A is { } a) a.Awake = true;
    }

    public void AddRelativeForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        // Turns the force from the body's axes to the world's: at 90 degrees, (1, 0) becomes (0,
        // 1).
        float r = Rotation * Mathx.Deg2Rad;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        AddForce(new Vector2(force.X * c - force.Y * s, force.X * s + force.Y * c), mode);
    }

    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_bodyType != RigidbodyType2D.Dynamic || force == Vector2.Zero) return;
        var r = position - WorldCenterOfMass;
        // The z part of arm × force: an arm of (2, 0) with a force of (0, 3) gives 6,
        // counter-clockwise. A force along the arm gives 0.
        float torque = r.X * force.Y - r.Y * force.X;
        AddForce(force, mode);
        // Outside Force mode the spin changes at once, but only with a library body of positive
        // inertia; otherwise just the linear part applies.
        if (mode == ForceMode2D.Force) AccumTorque += torque;
        else if (A is { } a && a.Inertia > 0) a.AngularVelocity += torque / a.Inertia;
    }

    /// <summary>Torque in newton-metres (counter-clockwise positive).</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_bodyType != RigidbodyType2D.Dynamic || torque == 0) return;
        // The quotient is already in radians per second, so it goes to the library body without
        // conversion: a torque of 6 on an inertia of 2 adds 3.
        if (mode == ForceMode2D.Force) AccumTorque += torque;
        else if (A is { } a && a.Inertia > 0) a.AngularVelocity += torque / a.Inertia;
        if (A is { } b) b.Awake = true;
    }

    public void WakeUp() { if (A is { } a && _bodyType != RigidbodyType2D.Static) a.Awake = true; }
    public void Sleep() { if (A is { } a) a.Awake = false; }
    public bool IsAwake() => A is { } a && a.Awake;
    /// <summary>
    /// Not the opposite of IsAwake: without a library body both are false.
    /// </summary>
    public bool IsSleeping() => A is { } a && !a.Awake;

    /// <summary>Whether any collider of this body touches <paramref name="other"/> now.</summary>
    public bool IsTouching(Collider2D other) => World?.IsTouching(this, other) ?? false;

    /// <summary>Whether a collider of this body contains the world point.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (Body is null) return false;
        foreach (var c in Body.Colliders)
            if (c.OverlapPoint(point)) return true;
        return false;
    }

    internal static AetherBodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => AetherBodyType.Kinematic,
        RigidbodyType2D.Static => AetherBodyType.Static,
        _ => AetherBodyType.Dynamic,
    };

    internal void ApplySettings(AetherBody a)
    {
        a.LinearDamping = _drag;
        a.AngularDamping = _angularDrag;
        a.FixedRotation = (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        a.IsBullet = _detection == CollisionDetectionMode2D.Continuous;
        a.Enabled = _simulated;
        // Cleared once used, so that a library body made later does not start with an old
        // velocity.
        if (_pendingVelocity != Vector2.Zero) { a.LinearVelocity = PhysicsWorld2D.A(_pendingVelocity); _pendingVelocity = Vector2.Zero; }
        if (_pendingAngular != 0) { a.AngularVelocity = _pendingAngular * Mathx.Deg2Rad; _pendingAngular = 0; }
    }

    /// <summary>
    /// The stored mass even under UseAutoMass, where Mass may return the library's value.
    /// </summary>
    internal float MassSetting => _mass;

    internal override void InternalActiveChanged(bool active)
    {
        // Leaving uses the world joined earlier, so nothing happens if the component was never
        // active.
        if (active) PhysicsWorld2D.For(Runtime).AddRigidbody(this);
        else World?.RemoveRigidbody(this);
    }

    /// <summary>
    /// Harmless after a deactivation, since RemoveRigidbody returns when the component is no longer
    /// listed.
    /// </summary>
    internal override void InternalDestroyed() => World?.RemoveRigidbody(this);
}
