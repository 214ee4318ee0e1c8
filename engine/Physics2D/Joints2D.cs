using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Wumblet.Engine;

/// <summary>
/// Base of 2D joints: ties the body on this object to <see cref="ConnectedBody"/> (or to the world when none).
/// <see cref="Anchor"/> is in this object's space; <see cref="ConnectedAnchor"/> in the connected body's space
/// (world space without one). With <see cref="AutoConfigureConnectedAnchor"/> the connected anchor is taken
/// from where the anchor is when the joint is made. Disabling the joint removes it from the simulation.
/// </summary>
public abstract class Joint2D : Behaviour, ISimulatedJoint<PhysicsWorld2D, Body2D>
{
    private Rigidbody2D? _connectedBody;
    private bool _enableCollision;

    [NonSerialized] internal PhysicsWorld2D? World;
    [NonSerialized] internal bool Registered;
    [NonSerialized] internal bool Dirty = true;
    [NonSerialized] internal AetherJoint? Built;
    [NonSerialized] internal Body2D? BuiltA, BuiltB;

    PhysicsWorld2D? ISimulatedJoint<PhysicsWorld2D, Body2D>.World { set => World = value; }
    bool ISimulatedJoint<PhysicsWorld2D, Body2D>.Registered { get => Registered; set => Registered = value; }
    bool ISimulatedJoint<PhysicsWorld2D, Body2D>.Dirty { get => Dirty; set => Dirty = value; }
    Body2D? ISimulatedJoint<PhysicsWorld2D, Body2D>.BuiltA { get => BuiltA; set => BuiltA = value; }
    Body2D? ISimulatedJoint<PhysicsWorld2D, Body2D>.BuiltB { get => BuiltB; set => BuiltB = value; }
    bool ISimulatedJoint<PhysicsWorld2D, Body2D>.HasConnection => _connectedBody is not null;
    Body2D? ISimulatedJoint<PhysicsWorld2D, Body2D>.ConnectedSimBody => _connectedBody.Exists() ? _connectedBody.Body : null;

    public Rigidbody2D? ConnectedBody { get => _connectedBody; set { _connectedBody = value; MarkDirty(); } }
    /// <summary>Whether the joined bodies still collide with each other (false by default).</summary>
    public bool EnableCollision { get => _enableCollision; set { _enableCollision = value; MarkDirty(); } }

    public Rigidbody2D? AttachedRigidbody => GameObject.GetComponent<Rigidbody2D>();

    protected void MarkDirty()
    {
        Dirty = true;
        World?.MarkStructureDirty();
    }

    internal virtual bool NeedsConnectedBody => false;

    /// <summary>Makes the library joint. <paramref name="b"/> is the world's ground body when nothing is connected.</summary>
    internal abstract AetherJoint Create(PhysicsWorld2D w, AetherBody a, AetherBody b, bool connected);

    /// <summary>Runs before every step while the joint exists (targets that move).</summary>
    internal virtual void PreStep() { }

    /// <summary>Force the joint applied in the last step (newtons).</summary>
    public float ReactionForce => Built is { } j && World is not null ? j.GetReactionForce(1f / World.StepDelta).Length() : 0f;

    protected override void OnEnable() => PhysicsWorld2D.For(Runtime).AddJoint(this);
    protected override void OnDisable() => World?.RemoveJoint(this);
    protected override void OnDestroy() => World?.RemoveJoint(this);
}

/// <summary>Base of joints with two anchors.</summary>
public abstract class AnchoredJoint2D : Joint2D
{
    private Vector2 _anchor;
    private Vector2 _connectedAnchor;
    private bool _autoConfigure = true;
    [NonSerialized] private bool _configured;

    public Vector2 Anchor { get => _anchor; set { _anchor = value; MarkDirty(); } }
    public Vector2 ConnectedAnchor
    {
        get { EnsureConnectedAnchor(); return _connectedAnchor; }
        set { _connectedAnchor = value; _configured = true; MarkDirty(); }
    }
    public bool AutoConfigureConnectedAnchor { get => _autoConfigure; set { _autoConfigure = value; MarkDirty(); } }

    public Vector2 WorldAnchor => Transform.TransformPoint(new Vector3(_anchor, 0)).ToVector2();

    public Vector2 WorldConnectedAnchor
    {
        get
        {
            EnsureConnectedAnchor();
            return ConnectedBody.Exists() ? ConnectedBody.Transform.TransformPoint(new Vector3(_connectedAnchor, 0)).ToVector2() : _connectedAnchor;
        }
    }

    internal void EnsureConnectedAnchor()
    {
        if (!_autoConfigure || _configured) return;
        var wa = Transform.TransformPoint(new Vector3(_anchor, 0));
        _connectedAnchor = ConnectedBody.Exists() ? ConnectedBody.Transform.InverseTransformPoint(wa).ToVector2() : wa.ToVector2();
        _configured = true;
    }

    /// <summary>Anchors in each library body's own frame.</summary>
    internal (Vector2 a, Vector2 b) LocalAnchors(AetherBody a, AetherBody b)
    {
        var wa = WorldAnchor;
        var wb = WorldConnectedAnchor;
        return (PhysicsWorld2D.N(a.GetLocalPoint(PhysicsWorld2D.A(wa))), PhysicsWorld2D.N(b.GetLocalPoint(PhysicsWorld2D.A(wb))));
    }
}

/// <summary>A pin: the two anchors stay together and the bodies turn freely (within limits, with a motor).</summary>
public sealed class HingeJoint2D : AnchoredJoint2D
{
    private bool _useLimits;
    private JointAngleLimits2D _limits = new(0, 359);
    private bool _useMotor;
    private JointMotor2D _motor = new(0, 10000);

    public bool UseLimits { get => _useLimits; set { _useLimits = value; Apply(); } }
    public JointAngleLimits2D Limits { get => _limits; set { _limits = value; Apply(); } }
    public bool UseMotor { get => _useMotor; set { _useMotor = value; Apply(); } }
    public JointMotor2D Motor { get => _motor; set { _motor = value; Apply(); } }

    /// <summary>Angle of this body relative to the connected one, degrees, 0 where the joint was made.</summary>
    public float JointAngle => Built is RevoluteJoint r ? r.JointAngle * Mathx.Rad2Deg : 0f;
    public float JointSpeed => Built is RevoluteJoint r ? r.JointSpeed * Mathx.Rad2Deg : 0f;

    internal override AetherJoint Create(PhysicsWorld2D w, AetherBody a, AetherBody b, bool connected)
    {
        var (la, lb) = LocalAnchors(a, b);
        // The library measures the angle of its body B relative to A; this body is B so limits read as here.
        var j = new RevoluteJoint(b, a, PhysicsWorld2D.A(lb), PhysicsWorld2D.A(la), false);
        j.ReferenceAngle = a.Rotation - b.Rotation;
        Built = j;
        Apply();
        return j;
    }

    private void Apply()
    {
        if (Built is not RevoluteJoint r) return;
        r.LimitEnabled = _useLimits;
        if (_useLimits) r.SetLimits(MathF.Min(_limits.Min, _limits.Max) * Mathx.Deg2Rad, MathF.Max(_limits.Min, _limits.Max) * Mathx.Deg2Rad);
        r.MotorEnabled = _useMotor;
        r.MotorSpeed = _motor.MotorSpeed * Mathx.Deg2Rad;
        r.MaxMotorTorque = _motor.MaxMotorTorque;
        r.BodyA.Awake = true;
        r.BodyB.Awake = true;
    }
}

/// <summary>
/// Pulls a point of the body (<see cref="Anchor"/>, in the object's space) towards a world <see cref="Target"/>
/// like a soft spring: <see cref="MaxForce"/>, <see cref="Frequency"/> (Hz) and <see cref="DampingRatio"/>.
/// Move the target every frame to drag a body with a finger.
/// </summary>
public sealed class TargetJoint2D : Joint2D
{
    private Vector2 _anchor;
    private Vector2 _target;
    private bool _autoConfigureTarget = true;
    private float _maxForce = 10000f;
    private float _frequency = 5f;
    private float _dampingRatio = 1f;
    [NonSerialized] private bool _targetSet;

    public Vector2 Anchor { get => _anchor; set { _anchor = value; MarkDirty(); } }

    /// <summary>World point the anchor is pulled to.</summary>
    public Vector2 Target
    {
        get => _targetSet || !_autoConfigureTarget ? _target : Transform.TransformPoint(new Vector3(_anchor, 0)).ToVector2();
        set
        {
            _target = value;
            _targetSet = true;
            if (Built is FixedMouseJoint m) { m.WorldAnchorB = PhysicsWorld2D.A(value); m.BodyA.Awake = true; }
        }
    }

    /// <summary>When true the target starts at the anchor's world position.</summary>
    public bool AutoConfigureTarget { get => _autoConfigureTarget; set => _autoConfigureTarget = value; }
    public float MaxForce { get => _maxForce; set { _maxForce = MathF.Max(0, value); if (Built is FixedMouseJoint m) m.MaxForce = _maxForce; } }
    public float Frequency { get => _frequency; set { _frequency = MathF.Max(0.0001f, value); if (Built is FixedMouseJoint m) m.Frequency = _frequency; } }
    public float DampingRatio { get => _dampingRatio; set { _dampingRatio = MathF.Max(0, value); if (Built is FixedMouseJoint m) m.DampingRatio = _dampingRatio; } }

    internal override AetherJoint Create(PhysicsWorld2D w, AetherBody a, AetherBody b, bool connected)
    {
        var wa = Transform.TransformPoint(new Vector3(_anchor, 0)).ToVector2();
        var target = Target;
        _target = target;
        _targetSet = true;
        var j = new FixedMouseJoint(a, PhysicsWorld2D.A(wa))
        {
            MaxForce = _maxForce,
            Frequency = _frequency,
            DampingRatio = _dampingRatio,
        };
        j.WorldAnchorB = PhysicsWorld2D.A(target);
        Built = j;
        return j;
    }
}

/// <summary>
/// A spring between the two anchors with rest length <see cref="Distance"/> (taken from the current distance
/// when <see cref="AutoConfigureDistance"/>), <see cref="Frequency"/> (Hz, 0 is rigid) and <see cref="DampingRatio"/>.
/// </summary>
public sealed class SpringJoint2D : AnchoredJoint2D
{
    private float _distance = 1f;
    private bool _autoDistance = true;
    private float _frequency = 1f;
    private float _dampingRatio;

    public float Distance { get => _distance; set { _distance = MathF.Max(0.005f, value); _autoDistance = false; if (Built is DistanceJoint d) d.Length = _distance; } }
    public bool AutoConfigureDistance { get => _autoDistance; set { _autoDistance = value; MarkDirty(); } }
    public float Frequency { get => _frequency; set { _frequency = MathF.Max(0, value); if (Built is DistanceJoint d) d.Frequency = _frequency; } }
    public float DampingRatio { get => _dampingRatio; set { _dampingRatio = Mathx.Clamp01(value); if (Built is DistanceJoint d) d.DampingRatio = _dampingRatio; } }

    internal override AetherJoint Create(PhysicsWorld2D w, AetherBody a, AetherBody b, bool connected)
    {
        var (la, lb) = LocalAnchors(a, b);
        var j = new DistanceJoint(a, b, PhysicsWorld2D.A(la), PhysicsWorld2D.A(lb), false);
        if (_autoDistance) _distance = MathF.Max(0.005f, Vector2.Distance(WorldAnchor, WorldConnectedAnchor));
        j.Length = _distance;
        j.Frequency = _frequency;
        j.DampingRatio = _dampingRatio;
        Built = j;
        return j;
    }
}

/// <summary>Keeps the anchors at most (or exactly) <see cref="Distance"/> apart, rigidly.</summary>
public sealed class DistanceJoint2D : AnchoredJoint2D
{
    private float _distance = 1f;
    private bool _autoDistance = true;
    private bool _maxDistanceOnly;

    public float Distance { get => _distance; set { _distance = MathF.Max(0.005f, value); _autoDistance = false; MarkDirty(); } }
    public bool AutoConfigureDistance { get => _autoDistance; set { _autoDistance = value; MarkDirty(); } }
    /// <summary>When true the anchors may come closer (a rope).</summary>
    public bool MaxDistanceOnly { get => _maxDistanceOnly; set { _maxDistanceOnly = value; MarkDirty(); } }

    internal override AetherJoint Create(PhysicsWorld2D w, AetherBody a, AetherBody b, bool connected)
    {
        var (la, lb) = LocalAnchors(a, b);
        if (_autoDistance) _distance = MathF.Max(0.005f, Vector2.Distance(WorldAnchor, WorldConnectedAnchor));
        AetherJoint j = _maxDistanceOnly
            ? new RopeJoint(a, b, PhysicsWorld2D.A(la), PhysicsWorld2D.A(lb), false) { MaxLength = _distance }
            : new DistanceJoint(a, b, PhysicsWorld2D.A(la), PhysicsWorld2D.A(lb), false) { Length = _distance };
        Built = j;
        return j;
    }
}

/// <summary>Welds two bodies together at the anchor.</summary>
public sealed class FixedJoint2D : AnchoredJoint2D
{
    internal override AetherJoint Create(PhysicsWorld2D w, AetherBody a, AetherBody b, bool connected)
    {
        var (la, lb) = LocalAnchors(a, b);
        var j = new WeldJoint(a, b, PhysicsWorld2D.A(la), PhysicsWorld2D.A(lb), false);
        Built = j;
        return j;
    }
}
