using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Wumblet.Engine;

/// <summary>
/// Puts an object under 3D physics. Its colliders (on the object and its children) form the body's shape; the
/// simulation moves the object's transform on every fixed step (0.02 s). Velocities are world units and radians
/// per second. Setting the transform directly teleports the body.
/// </summary>
public sealed class Rigidbody : Component, ISimulatedRigidbody<PhysicsWorld3D, PhysBody>
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private float _sleepThreshold = 0.005f;
    private CollisionDetectionMode _detection;
    private float _maxAngularVelocity = 7f;
    private bool _detectCollisions = true;

    [NonSerialized] internal PhysBody? Body;
    [NonSerialized] internal PhysicsWorld3D? World;
    [NonSerialized] private Vector3 _pendingVelocity, _pendingAngular;
    [NonSerialized] internal Vector3 AccumForce, AccumTorque;
    [NonSerialized] internal Vector3? MoveTarget;
    [NonSerialized] internal Quaternion? RotateTarget;

    internal JBody? J => Body?.J;

    PhysicsWorld3D? ISimulatedRigidbody<PhysicsWorld3D, PhysBody>.World { get => World; set => World = value; }
    PhysBody? ISimulatedRigidbody<PhysicsWorld3D, PhysBody>.Body { get => Body; set => Body = value; }

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(1e-7f, value);
            if (Body is not null) Body.MassDirty = true;
        }
    }

    /// <summary>Linear drag: the velocity shrinks by 1/(1 + drag·dt) each step.</summary>
    public float Drag { get => _drag; set { _drag = MathF.Max(0, value); ApplyDamping(); } }
    public float AngularDrag { get => _angularDrag; set { _angularDrag = MathF.Max(0, value); ApplyDamping(); } }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (J is { } j) { j.AffectedByGravity = value; if (value) j.SetActivationState(true); } }
    }

    /// <summary>A kinematic body is moved by code (<see cref="MovePosition"/>, the transform) and pushes others.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is not null) { Body.ShapesDirty = true; World?.MarkStructureDirty(); }
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; if (J is { } j) j.AllowedMotion = ToMotionAxes(value); }
    }

    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Energy (per unit of mass) below which the body may fall asleep after a second at rest (default 0.005); 0 keeps it awake.</summary>
    public float SleepThreshold
    {
        get => _sleepThreshold;
        set { _sleepThreshold = MathF.Max(0, value); ApplySleep(); }
    }

    public CollisionDetectionMode CollisionDetectionMode
    {
        get => _detection;
        set { _detection = value; if (J is { } j) j.EnableCcd = value != CollisionDetectionMode.Discrete; }
    }

    /// <summary>Angular speed cap in radians per second (default 7).</summary>
    public float MaxAngularVelocity { get => _maxAngularVelocity; set => _maxAngularVelocity = MathF.Max(0, value); }

    /// <summary>When false the body's colliders collide with nothing (queries still see them).</summary>
    public bool DetectCollisions { get => _detectCollisions; set => _detectCollisions = value; }

    /// <summary>World position of the body (the object's pivot).</summary>
    public Vector3 Position
    {
        get => Body is { } b ? b.PivotPosition : Transform.Position;
        set
        {
            Transform.Position = value;
            World?.TeleportNow(this);
        }
    }

    public Quaternion Rotation
    {
        get => J is { } j ? PhysicsWorld3D.N(j.Orientation) : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            World?.TeleportNow(this);
        }
    }

    public Vector3 Velocity
    {
        get => J is { } j ? PhysicsWorld3D.N(j.Velocity) : _pendingVelocity;
        set
        {
            if (J is { } j)
            {
                j.Velocity = PhysicsWorld3D.J(value);
                if (value != Vector3.Zero) j.SetActivationState(true);
            }
            else _pendingVelocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second (world axes).</summary>
    public Vector3 AngularVelocity
    {
        get => J is { } j ? PhysicsWorld3D.N(j.AngularVelocity) : _pendingAngular;
        set
        {
            if (J is { } j)
            {
                j.AngularVelocity = PhysicsWorld3D.J(value);
                if (value != Vector3.Zero) j.SetActivationState(true);
            }
            else _pendingAngular = value;
        }
    }

    /// <summary>Centre of mass in the object's space.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (Body is not { } b) return Vector3.Zero;
            var s = Transform.LossyScale;
            return new Vector3(s.X != 0 ? b.Com.X / s.X : 0, s.Y != 0 ? b.Com.Y / s.Y : 0, s.Z != 0 ? b.Com.Z / s.Z : 0);
        }
    }

    public Vector3 WorldCenterOfMass => J is { } j ? PhysicsWorld3D.N(j.Position) : Transform.Position;

    /// <summary>Velocity of the body at a world point (linear plus angular part).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Moves a kinematic body to the position during the next step (it pushes what it meets); teleports a dynamic one.</summary>
    public void MovePosition(Vector3 position)
    {
        if (_isKinematic) { MoveTarget = position; J?.SetActivationState(true); }
        else Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (_isKinematic) { RotateTarget = Quaternion.Normalize(rotation); J?.SetActivationState(true); }
        else Rotation = rotation;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || force == Vector3.Zero) return;
        switch (mode)
        {
            case ForceMode.Force: AccumForce += force; break;
            case ForceMode.Acceleration: AccumForce += force * _mass; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
        J?.SetActivationState(true);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force in the object's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || torque == Vector3.Zero) return;
        switch (mode)
        {
            case ForceMode.Force: AccumTorque += torque; break;
            case ForceMode.Acceleration: AccumTorque += ScaleByInertia(torque); break;
            case ForceMode.Impulse: AngularVelocity += ApplyInverseInertia(torque); break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
        J?.SetActivationState(true);
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(torque), mode);

    /// <summary>A force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || force == Vector3.Zero) return;
        var torque = Vector3.Cross(position - WorldCenterOfMass, force);
        AddForce(force, mode);
        switch (mode)
        {
            case ForceMode.Force: AccumTorque += torque; break;
            case ForceMode.Impulse: AngularVelocity += ApplyInverseInertia(torque); break;
            case ForceMode.Acceleration: AccumTorque += torque * _mass; break;
            case ForceMode.VelocityChange: AngularVelocity += ApplyInverseInertia(torque * _mass); break;
        }
    }

    /// <summary>Explosion-like push away from a point, falling off linearly to zero at the radius.</summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var com = WorldCenterOfMass;
        var from = position - new Vector3(0, upwardsModifier, 0);
        var d = com - from;
        float dist = d.Length();
        if (radius > 0 && dist > radius) return;
        float f = radius > 0 ? force * (1f - dist / radius) : force;
        var dir = dist > 1e-6f ? d / dist : Vec3.Up;
        AddForce(dir * f, mode);
    }

    public void WakeUp() => J?.SetActivationState(true);
    public void Sleep() => J?.SetActivationState(false);

    /// <summary>True while the simulation has put the body to rest (kinematic bodies at rest count too).</summary>
    public bool IsSleeping() => J is { } j && !j.IsActive;

    internal Vector3 ApplyInverseInertia(Vector3 t)
    {
        if (J is not { } j) return t / _mass;
        var jt = PhysicsWorld3D.J(t);
        return PhysicsWorld3D.N(JVector.Transform(jt, j.Data.InverseInertiaWorld));
    }

    private Vector3 ScaleByInertia(Vector3 angularAcceleration)
    {
        // Torque = I·α, approximated with the diagonal of the inverse inertia (enough for a push).
        var inv = ApplyInverseInertia(Vector3.One);
        return new Vector3(Safe(angularAcceleration.X, inv.X), Safe(angularAcceleration.Y, inv.Y), Safe(angularAcceleration.Z, inv.Z));
        static float Safe(float a, float i) => MathF.Abs(i) > 1e-12f ? a / i : 0f;
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    internal void ApplySettings(JBody j)
    {
        j.AffectedByGravity = _useGravity;
        j.AllowedMotion = ToMotionAxes(_constraints);
        j.EnableCcd = _detection != CollisionDetectionMode.Discrete;
        ApplyDamping();
        ApplySleep();
        if (_pendingVelocity != Vector3.Zero) { j.Velocity = PhysicsWorld3D.J(_pendingVelocity); _pendingVelocity = Vector3.Zero; }
        if (_pendingAngular != Vector3.Zero) { j.AngularVelocity = PhysicsWorld3D.J(_pendingAngular); _pendingAngular = Vector3.Zero; }
    }

    internal void ApplyDamping()
    {
        if (J is not { } j || World is null) return;
        float dt = World.StepDelta;
        float lin = 1f - 1f / (1f + _drag * dt);
        float ang = 1f - 1f / (1f + _angularDrag * dt);
        j.Damping = (Mathx.Clamp01(lin), Mathx.Clamp01(ang));
    }

    /// <summary>
    /// Maps the energy threshold to the library's speed thresholds: the default 0.005 gives 0.316 m/s and rad/s
    /// (the library's own default, which its solver settles under); the speed grows with the root of the energy.
    /// </summary>
    private void ApplySleep()
    {
        if (J is not { } j) return;
        float v = 0.316f * MathF.Sqrt(_sleepThreshold / 0.005f);
        j.DeactivationThreshold = (v, v);
    }

    internal override void InternalActiveChanged(bool active)
    {
        if (active) PhysicsWorld3D.For(Runtime).AddRigidbody(this);
        else World?.RemoveRigidbody(this);
    }

    internal override void InternalDestroyed() => World?.RemoveRigidbody(this);
}
