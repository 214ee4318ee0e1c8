using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Wumblet.Engine;

/// <summary>Receives the break of a joint on its object (the joint is destroyed right after).</summary>
public interface IJointBreakHandler
{
    void OnJointBreak(float breakForce);
}

/// <summary>
/// Base of 3D joints: ties the rigid body of this object to <see cref="ConnectedBody"/> (or to a fixed point of
/// the world when none). <see cref="Anchor"/> is in this object's space, <see cref="ConnectedAnchor"/> in the
/// connected body's space (world space without one); with <see cref="AutoConfigureConnectedAnchor"/> the
/// connected anchor is taken from where the anchor is when the joint is first made.
/// </summary>
public abstract class Joint : Component, ISimulatedJoint<PhysicsWorld3D, PhysBody>
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _connectedAnchor;
    private bool _autoConfigure = true;
    private bool _enableCollision;

    [NonSerialized] internal PhysicsWorld3D? World;
    [NonSerialized] internal bool Registered;
    [NonSerialized] internal bool Dirty = true;
    [NonSerialized] internal PhysBody? BuiltA, BuiltB;
    [NonSerialized] internal bool Built;
    [NonSerialized] private bool _anchorConfigured;

    PhysicsWorld3D? ISimulatedJoint<PhysicsWorld3D, PhysBody>.World { set => World = value; }
    bool ISimulatedJoint<PhysicsWorld3D, PhysBody>.Registered { get => Registered; set => Registered = value; }
    bool ISimulatedJoint<PhysicsWorld3D, PhysBody>.Dirty { get => Dirty; set => Dirty = value; }
    PhysBody? ISimulatedJoint<PhysicsWorld3D, PhysBody>.BuiltA { get => BuiltA; set => BuiltA = value; }
    PhysBody? ISimulatedJoint<PhysicsWorld3D, PhysBody>.BuiltB { get => BuiltB; set => BuiltB = value; }
    bool ISimulatedJoint<PhysicsWorld3D, PhysBody>.HasConnection => _connectedBody is not null;
    PhysBody? ISimulatedJoint<PhysicsWorld3D, PhysBody>.ConnectedSimBody => _connectedBody.Exists() ? _connectedBody.Body : null;

    public Rigidbody? ConnectedBody { get => _connectedBody; set { _connectedBody = value; _anchorConfigured = false; MarkDirty(); } }
    public Vector3 Anchor { get => _anchor; set { _anchor = value; MarkDirty(); } }
    public Vector3 ConnectedAnchor { get => _connectedAnchor; set { _connectedAnchor = value; _anchorConfigured = true; MarkDirty(); } }
    public bool AutoConfigureConnectedAnchor { get => _autoConfigure; set { _autoConfigure = value; MarkDirty(); } }
    /// <summary>Whether the two joined bodies still collide with each other (false by default).</summary>
    public bool EnableCollision { get => _enableCollision; set { _enableCollision = value; MarkDirty(); } }
    /// <summary>Force (newtons) above which the joint breaks; infinite by default.</summary>
    public float BreakForce { get; set; } = float.PositiveInfinity;

    public Rigidbody? Body => GameObject.GetComponent<Rigidbody>();

    /// <summary>The anchor in world space.</summary>
    public Vector3 WorldAnchor => Transform.TransformPoint(_anchor);

    /// <summary>The connected anchor in world space.</summary>
    public Vector3 WorldConnectedAnchor
    {
        get
        {
            EnsureConnectedAnchor();
            return _connectedBody.Exists() ? _connectedBody.Transform.TransformPoint(_connectedAnchor) : _connectedAnchor;
        }
    }

    internal void EnsureConnectedAnchor()
    {
        if (!_autoConfigure || _anchorConfigured) return;
        var wa = Transform.TransformPoint(_anchor);
        _connectedAnchor = _connectedBody.Exists() ? _connectedBody.Transform.InverseTransformPoint(wa) : wa;
        _anchorConfigured = true;
    }

    protected void MarkDirty()
    {
        Dirty = true;
        World?.MarkStructureDirty();
    }

    /// <summary>Builds the library constraint between the two bodies (b is the world's fixed body when null).</summary>
    internal abstract void Build(PhysicsWorld3D w, JBody a, JBody b);
    internal abstract void Teardown(PhysicsWorld3D w);
    internal virtual void PreStep(PhysicsWorld3D w, float dt) { }
    /// <summary>Magnitude of the force the joint applied in the last step.</summary>
    internal virtual float LastForce(float dt) => 0f;

    internal override void InternalActiveChanged(bool active)
    {
        if (active) PhysicsWorld3D.For(Runtime).AddJoint(this);
        else World?.RemoveJoint(this);
    }

    internal override void InternalDestroyed() => World?.RemoveJoint(this);
}

/// <summary>Welds two bodies together.</summary>
public sealed class FixedJoint : Joint
{
    [NonSerialized] private WeldJoint? _weld;

    internal override void Build(PhysicsWorld3D w, JBody a, JBody b)
    {
        _weld = new WeldJoint(w.Jw, a, b, PhysicsWorld3D.J(WorldAnchor));
    }

    internal override void Teardown(PhysicsWorld3D w)
    {
        if (_weld is not null && !w.Jw.IsDisposed) TryRemove(_weld);
        _weld = null;
    }

    internal override float LastForce(float dt) => _weld is null ? 0 : PhysicsWorld3D.N(_weld.BallSocket.Impulse).Length() / dt;

    internal static void TryRemove(Jitter2.Dynamics.Constraints.Joint j)
    {
        try { j.Remove(); } catch (Exception e) { Log.Warning($"Joint::Teardown - {e.Message}"); }
    }
}

/// <summary>Limits of a hinge in degrees.</summary>
public struct JointLimits
{
    public float Min;
    public float Max;
    public JointLimits(float min, float max) { Min = min; Max = max; }
}

/// <summary>A hinge motor: target speed in degrees per second and the largest torque it may use.</summary>
public struct JointMotor
{
    public float TargetVelocity;
    public float Force;
    public JointMotor(float targetVelocity, float force) { TargetVelocity = targetVelocity; Force = force; }
}

/// <summary>Lets two bodies turn about one axis (in this object's space) through the anchor.</summary>
public sealed class HingeJoint : Joint
{
    private Vector3 _axis = Vec3.Right;
    private bool _useLimits;
    private JointLimits _limits = new(-180, 180);
    private bool _useMotor;
    private JointMotor _motor;
    [NonSerialized] private Jitter2.Dynamics.Constraints.HingeJoint? _hinge;

    public Vector3 Axis { get => _axis; set { _axis = value; MarkDirty(); } }
    public bool UseLimits { get => _useLimits; set { _useLimits = value; MarkDirty(); } }
    public JointLimits Limits { get => _limits; set { _limits = value; MarkDirty(); } }
    public bool UseMotor { get => _useMotor; set { _useMotor = value; MarkDirty(); } }
    public JointMotor Motor { get => _motor; set { _motor = value; ApplyMotor(); } }

    /// <summary>Current hinge angle in degrees (0 where the joint was made).</summary>
    public float Angle => _hinge is null ? 0f : _hinge.HingeAngle.Angle.Degree;

    internal override void Build(PhysicsWorld3D w, JBody a, JBody b)
    {
        var axis = Transform.TransformDirection(_axis).Normalized();
        if (axis == Vector3.Zero) axis = Vec3.Right;
        var limit = _useLimits
            ? new AngularLimit(JAngle.FromDegree(_limits.Min), JAngle.FromDegree(_limits.Max))
            : AngularLimit.Full;
        _hinge = new Jitter2.Dynamics.Constraints.HingeJoint(w.Jw, a, b, PhysicsWorld3D.J(WorldAnchor), PhysicsWorld3D.J(axis), limit, _useMotor ? JointDrive.Motor : JointDrive.None);
        ApplyMotor();
    }

    private void ApplyMotor()
    {
        if (_hinge?.Motor is not { } m) return;
        m.TargetVelocity = _motor.TargetVelocity * Mathx.Deg2Rad;
        m.MaximumTorque = MathF.Max(0, _motor.Force);
    }

    internal override void Teardown(PhysicsWorld3D w)
    {
        if (_hinge is not null && !w.Jw.IsDisposed) FixedJoint.TryRemove(_hinge);
        _hinge = null;
    }

    internal override float LastForce(float dt) => _hinge is null ? 0 : PhysicsWorld3D.N(_hinge.BallSocket.Impulse).Length() / dt;
}

/// <summary>
/// A spring between the anchor and the connected anchor: it pulls when their distance leaves
/// [<see cref="MinDistance"/>, <see cref="MaxDistance"/>] with <see cref="Spring"/> newtons per unit of stretch,
/// and <see cref="Damper"/> resists the speed of stretching.
/// </summary>
public sealed class SpringJoint : Joint
{
    [NonSerialized] private JBody? _a, _b;
    [NonSerialized] private float _lastForce;

    public float Spring { get; set; } = 10f;
    public float Damper { get; set; } = 0.2f;
    public float MinDistance { get; set; }
    public float MaxDistance { get; set; }
    /// <summary>Current distance between the two anchors.</summary>
    public float CurrentDistance => Vector3.Distance(WorldAnchor, WorldConnectedAnchor);

    internal override void Build(PhysicsWorld3D w, JBody a, JBody b)
    {
        _a = a;
        _b = ReferenceEquals(b, w.Jw.NullBody) ? null : b;
    }

    internal override void Teardown(PhysicsWorld3D w) { _a = null; _b = null; }

    internal override void PreStep(PhysicsWorld3D w, float dt)
    {
        _lastForce = 0;
        if (_a is null) return;
        var pa = WorldAnchor;
        var pb = WorldConnectedAnchor;
        var d = pb - pa;
        float dist = d.Length();
        float lo = MathF.Min(MinDistance, MaxDistance), hi = MathF.Max(MinDistance, MaxDistance);
        float stretch = dist > hi ? dist - hi : dist < lo ? dist - lo : 0f;
        if (stretch == 0f || dist < 1e-6f) return;
        var n = d / dist;
        var va = PointVelocity(_a, pa);
        var vb = _b is null ? Vector3.Zero : PointVelocity(_b, pb);
        float rel = Vector3.Dot(vb - va, n);
        float f = Spring * stretch + Damper * rel;
        var impulse = n * (f * dt);
        _lastForce = MathF.Abs(f);
        bool wake = MathF.Abs(f) > 1e-4f;
        if (_a.MotionType == Jitter2.Dynamics.MotionType.Dynamic)
        {
            var jp = PhysicsWorld3D.J(pa); var ji = PhysicsWorld3D.J(impulse);
            _a.ApplyImpulse(ji, jp, wake);
        }
        if (_b is not null && _b.MotionType == Jitter2.Dynamics.MotionType.Dynamic)
        {
            var jp = PhysicsWorld3D.J(pb); var ji = PhysicsWorld3D.J(-impulse);
            _b.ApplyImpulse(ji, jp, wake);
        }
    }

    internal override float LastForce(float dt) => _lastForce;

    private static Vector3 PointVelocity(JBody b, Vector3 p) =>
        PhysicsWorld3D.N(b.Velocity) + Vector3.Cross(PhysicsWorld3D.N(b.AngularVelocity), p - PhysicsWorld3D.N(b.Position));
}
