/*
 * Runs the 3D physics of one engine on top of Jitter2, mapping colliders and rigidbodies to
 * library bodies and back. The bridge base calls the overrides here to create, rebuild, move and
 * remove bodies. Each Simulate syncs, feeds velocities and forces in, steps the library, writes
 * poses back to transforms, then checks joint breaks, contacts and triggers in that order. Scene
 * queries sync first too, then search the library's dynamic tree. ShapeOwner ties it together: it
 * leads from a library shape id to the collider behind it for contacts, filters and queries.
 * Scratch lists and query fields are shared between calls, so the code must run on one thread.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Wumblet.Engine;

/// <summary>The library body behind a <see cref="Rigidbody"/> or behind the static colliders of one object.</summary>
internal sealed class PhysBody : SimulatedBody<Collider, Rigidbody>
{
    public PhysBody(JBody j, Rigidbody? rb, GameObject owner) : base(rb, owner)
    {
        J = j;
    }

    /// <summary>
    /// Its Position is the centre of mass, not the object's pivot; convert with Com, as
    /// PivotPosition and Teleport do.
    /// </summary>
    public readonly JBody J;
    /// <summary>
    /// Owner's lossy scale when the shapes were last built or resized; OutOfScale compares against
    /// it.
    /// </summary>
    public Vector3 SyncedScale;
    /// <summary>Centre of mass in the body's rotated frame, world units.</summary>
    public Vector3 Com;
    /// <summary>
    /// Velocity taken just before the library step. Enter events report it because by delivery time
    /// the solver has already changed the body's velocity through the impact.
    /// </summary>
    public Vector3 PrevVelocity;
    public PhysicMaterial? Material;

    public bool IsDynamic => Rb is not null && !Rb.IsKinematic;

    /// <summary>
    /// Undoes the shift that Rebuild and Teleport add. With the body at (0, 2, 0), no rotation and
    /// Com (0, 0.5, 0), the pivot is (0, 1.5, 0).
    /// </summary>
    public Vector3 PivotPosition
    {
        get
        {
            var rot = PhysicsWorld3D.N(J.Orientation);
            return PhysicsWorld3D.N(J.Position) - Vector3.Transform(Com, rot);
        }
    }
}

/// <summary>
/// The 3D simulation of one engine: the scene bridge over the physics library's world (bodies kept in step with
/// transforms, single-threaded steps on every fixed step, collision and trigger events).
/// Runs are repeatable within a process. Between processes, piles of touching bodies can come out slightly
/// differently: the library orders its broad-phase pairs by .NET's hash codes, whose seed changes per process.
/// </summary>
internal sealed class PhysicsWorld3D : PhysicsSceneBridge<PhysicsWorld3D, PhysBody, Collider, Rigidbody, Joint>,
    IContactReceiver<PhysicsWorld3D.PairState>, IContactReceiver<PhysicsWorld3D.TriggerPair>
{
    /// <summary>
    /// Keyed by the id of the shape actually added to the body, which may be a TransformedShape
    /// around the primitive. Entries must come and go together with Collider.Shapes, or contacts
    /// and queries lose their collider.
    /// </summary>
    internal readonly Dictionary<ulong, Collider> ShapeOwner = new();
    /// <summary>
    /// Body id pairs, lower id first, whose joint has EnableCollision off; ShouldCollide rejects
    /// contacts between them.
    /// </summary>
    private readonly HashSet<(ulong, ulong)> _jointPairs = new();
    private readonly List<ShapePart> _parts = new();
    /// <summary>
    /// Scratch for Rebuild: each primitive with its pose relative to the body's pivot, before the
    /// centre of mass is subtracted.
    /// </summary>
    private readonly List<(Collider c, RigidBodyShape s, Vector3 pos, Quaternion rot)> _entries = new();

    // Events.
    private readonly ContactPairs<PairState> _pairs = new();
    /// <summary>
    /// Contact points of all pairs in one step, stored as linked lists: PairState.Head is the index
    /// of a pair's latest point, ContactRecord.Next leads on, and -1 ends the list.
    /// </summary>
    private readonly List<ContactRecord> _points = new();
    private readonly ContactPairs<TriggerPair> _triggers = new();
    private readonly List<IDynamicTreeProxy> _proxies = new();
    private readonly List<ICollisionHandler> _collisionHandlers = new();
    private readonly List<ITriggerHandler> _triggerHandlers = new();
    private readonly List<IJointBreakHandler> _breakHandlers = new();

    // Query state (single-threaded).
    private int _queryMask;
    /// <summary>
    /// Set together with _queryMask by BeginQuery and read by AcceptsCollider during the tree
    /// search, so a query must call BeginQuery before it touches the tree.
    /// </summary>
    private bool _queryTriggers;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;

    private PhysicsWorld3D(EngineRuntime rt) : base(rt)
    {
        Jw = new World();
        Jw.Gravity = new JVector(0, -9.81f, 0);
        Jw.NarrowPhaseFilter = new ContactFilter(this);
        // The filters are made once and kept, so a cast allocates no delegate; what varies per
        // query reaches them through the query fields.
        _rayPre = proxy => Accepts(proxy);
        _sweepPre = proxy => Accepts(proxy);
    }

    static PhysicsWorld3D()
    {
        // The listener is static in the library, so it is set once per process and not per world.
        // Messages below warning level are dropped.
        Logger.Listener = static (level, message) =>
        {
            if (level == Logger.LogLevel.Error) Log.Error($"Physics - {message}");
            else if (level == Logger.LogLevel.Warning) Log.Warning($"Physics - {message}");
        };
    }

    public readonly World Jw;

    /// <summary>
    /// Creates the world on first use and registers it to run in the FixedUpdate phase. Code that
    /// must not bring a world into being should call Existing, which gives null instead.
    /// </summary>
    public static PhysicsWorld3D For(EngineRuntime rt)
    {
        return rt.GetService<PhysicsWorld3D>() ?? FrameServices.Add(rt, new PhysicsWorld3D(rt), (FramePhase.FixedUpdate, 0));
    }

    public static PhysicsWorld3D? Existing(EngineRuntime? rt) => rt?.GetService<PhysicsWorld3D>();

    protected override void DisposeLibrary() => Jw.Dispose();

    // ---------------------------------------------------------------- conversions

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 N(JVector v) => new(v.X, v.Y, v.Z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion JQ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion N(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    // ---------------------------------------------------------------- registration

    public void MaterialChanged(Collider c)
    {
        // Only marks the body; Rebuild later reads the collider's material afresh and sets
        // friction and restitution from it.
        if (c.Body is { } b) b.ShapesDirty = true;
        StructureDirty = true;
    }

    /// <summary>
    /// Drops the collider's shapes from the lookup and, when fromLibrary is set, from the body too.
    /// The id is unmapped before the library call, and a failing removal is logged, so the
    /// remaining shapes are still handled and the list ends up empty.
    /// </summary>
    protected override void RemoveShapes(Collider c, PhysBody b, bool fromLibrary)
    {
        foreach (var s in c.Shapes)
        {
            ShapeOwner.Remove(s.ShapeId);
            if (fromLibrary)
            {
                try { b.J.RemoveShape(s, MassInertiaUpdateMode.Preserve); } catch (Exception e) { Log.Warning($"PhysicsWorld3D::DetachCollider - {e.Message}"); }
            }
        }
        c.Shapes.Clear();
    }

    /// <summary>
    /// Wakes the dynamic bodies in contact with this one, so that a sleeping body resting on it
    /// reacts when it moves or goes away. The body may be on either side of an arbiter, hence the
    /// reference check.
    /// </summary>
    protected override void WakeTouching(PhysBody b)
    {
        foreach (var arbiter in b.J.Contacts)
        {
            var other = ReferenceEquals(arbiter.Body1, b.J) ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType == MotionType.Dynamic) other.SetActivationState(true);
        }
    }

    protected override void WakeBody(PhysBody b) => b.J.SetActivationState(true);

    protected override void RemoveFromLibrary(PhysBody b) => Jw.Remove(b.J);

    /// <summary>
    /// The body starts without shapes and with Com zero, so the pivot can serve as its position;
    /// Rebuild adds the shapes and shifts it to the centre of mass. No Rigidbody means a static
    /// body.
    /// </summary>
    protected override PhysBody NewBody(Rigidbody? rb, GameObject owner)
    {
        var j = Jw.CreateRigidBody();
        j.MotionType = rb is null ? MotionType.Static : rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        j.Damping = (0f, 0f);
        var b = new PhysBody(j, rb, owner);
        j.Tag = b;
        var t = owner.Transform;
        j.Position = J(t.Position);
        j.Orientation = JQ(t.Rotation);
        return b;
    }

    // ---------------------------------------------------------------- structure and transforms

    protected override void ApplySettings(Rigidbody rb, PhysBody body) => rb.ApplySettings(body.J);

    protected override void RefreshBody(Rigidbody rb, PhysBody body)
    {
        var want = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.J.MotionType != want)
        {
            body.J.MotionType = want;
            // Only dynamic bodies get a computed centre of mass, so a change of motion type
            // changes Com and with it every shape offset. Rebuild must therefore run again.
            body.ShapesDirty = true;
            if (want == MotionType.Dynamic) body.J.SetActivationState(true);
        }
    }

    /// <summary>
    /// Replaces all shapes of the body: collect primitives relative to the pivot, find the centre
    /// of mass, add the shapes around it, then place the body there. Mass comes last because it is
    /// worked out from the attached shapes.
    /// </summary>
    protected override void Rebuild(PhysBody b)
    {
        if (ResizedInPlace(b)) return;
        var j = b.J;
        foreach (var c in b.Colliders)
        {
            // Old ids must leave the lookup before the list is cleared, since the list is what
            // knows them.
            foreach (var s in c.Shapes) ShapeOwner.Remove(s.ShapeId);
            c.Shapes.Clear();
        }
        j.ClearShapes(MassInertiaUpdateMode.Preserve);

        var owner = b.Owner.Transform;
        var bodyPos = owner.Position;
        var bodyRot = owner.Rotation;
        var invRot = Quaternion.Inverse(bodyRot);
        _entries.Clear();
        PhysicMaterial? material = null;
        foreach (var c in b.Colliders)
        {
            var ct = c.Transform;
            var scale = ct.LossyScale;
            var relPos = Vector3.Transform(ct.Position - bodyPos, invRot);
            var relRot = Quaternion.Normalize(invRot * ct.Rotation);
            // Remembers the pose and scale the shapes are built for; ColliderOutOfPlace measures
            // later drift against these three values.
            c.RelPos = relPos;
            c.RelRot = relRot;
            c.RelScale = scale;
            _parts.Clear();
            // A collider that fails to build is logged and left without shapes, while the body's
            // other colliders go on.
            try { c.BuildPrimitives(_parts, scale); }
            catch (Exception e) { Log.Exception(e); continue; }
            foreach (var p in _parts)
                _entries.Add((c, p.Shape, relPos + Vector3.Transform(p.Position, relRot), Quaternion.Normalize(relRot * p.Rotation)));
            // A body has one material at library level: that of the first collider which has one.
            // ProcessContacts later combines materials per pair of colliders.
            material ??= c.Material;
        }

        var com = Vector3.Zero;
        // Averages the primitives' centres weighted by their computed mass. Mass 1 at x = 0 and
        // mass 3 at x = 4 give (0 + 12) / 4 = 3, so the shapes end up at -3 and 1 and the body
        // moves by 3. Other motion types keep zero, so their position is the pivot.
        if (b.IsDynamic)
        {
            float total = 0;
            var weighted = Vector3.Zero;
            foreach (var e in _entries)
            {
                // A single triangle encloses no volume, so it has no mass to weigh in.
                if (e.s is TriangleShape) continue;
                e.s.CalculateMassInertia(out _, out var lc, out float m);
                total += m;
                weighted += m * (e.pos + Vector3.Transform(N(lc), e.rot));
            }
            // With no massive shape the total stays zero; the guard avoids a division by it and
            // leaves the pivot as centre.
            if (total > 1e-9f) com = weighted / total;
        }

        foreach (var e in _entries)
        {
            RigidBodyShape shape = e.s;
            var pos = e.pos - com;
            // Wraps a shape only when it is off centre or turned. Triangles are added as they are,
            // which also keeps the TriangleShape test in ContactFilter working, and a centred
            // sphere stays a plain SphereShape as ResizedInPlace requires.
            if (shape is not TriangleShape && (pos != Vector3.Zero || e.rot != Quaternion.Identity))
                shape = new TransformedShape(shape, J(pos), JMatrix.CreateFromQuaternion(JQ(e.rot)));
            j.AddShape(shape, MassInertiaUpdateMode.Preserve);
            e.c.Shapes.Add(shape);
            // Registers the outer shape, since its id is the one that contacts and tree proxies
            // carry.
            ShapeOwner[shape.ShapeId] = e.c;
        }

        b.Com = com;
        b.Material = material;
        j.Friction = material?.DynamicFriction ?? 0.6f;
        j.Restitution = Mathx.Clamp01(material?.Bounciness ?? 0f);
        j.Position = J(bodyPos + Vector3.Transform(com, bodyRot));
        j.Orientation = JQ(bodyRot);
        ApplyMass(b);
        b.ShapesDirty = false;
        b.SyncedScale = owner.LossyScale;
        MarkSynced(b, owner);
        if (b.Rb is not null) j.SetActivationState(true);
    }

    /// <summary>
    /// A body of one sphere centred on it whose scale changed (a pulsing dot) keeps its shape and takes the new
    /// radius: built anew, it would be a new shape, a new proxy in the broad phase and new contact pairs each step.
    /// </summary>
    private bool ResizedInPlace(PhysBody b)
    {
        // Other pending shape changes need the full rebuild, as do bodies with several colliders,
        // whose common centre of mass may move.
        if (b.ShapesDirty || b.Colliders.Count != 1) return false;
        var c = b.Colliders[0];
        if (c is not SphereCollider sphere || sphere.Center != Vector3.Zero || c.Shapes.Count != 1 || c.Shapes[0] is not SphereShape shape) return false;
        var owner = b.Owner.Transform;
        var ct = c.Transform;
        var invRot = Quaternion.Inverse(owner.Rotation);
        var relPos = Vector3.Transform(ct.Position - owner.Position, invRot);
        if (!Near(relPos, Vector3.Zero)) return false;
        var scale = ct.LossyScale;
        c.RelPos = relPos;
        c.RelRot = Quaternion.Normalize(invRot * ct.Rotation);
        c.RelScale = scale;
        float r = sphere.ScaledRadius(scale);
        // Exact comparison is enough here: an unchanged radius skips the tree update, and any
        // difference is applied.
        if (shape.Radius != r)
        {
            shape.Radius = r;
            // The tree holds the shape's bounding box, so it must be told about the new size or
            // pairs and queries would use the old one.
            Jw.DynamicTree.Update(shape);
        }
        // Inertia depends on the radius even when the mass stays the same.
        ApplyMass(b);
        b.SyncedScale = owner.LossyScale;
        Teleport(b);
        if (b.Rb is not null) b.J.SetActivationState(true);
        return true;
    }

    /// <summary>
    /// Gives a dynamic body its Rigidbody's mass with inertia derived from the attached shapes.
    /// Static and kinematic bodies just lose the dirty flag; turning dynamic marks the shapes
    /// dirty, and Rebuild then comes back here.
    /// </summary>
    protected override void ApplyMass(PhysBody b)
    {
        b.MassDirty = false;
        if (!b.IsDynamic) return;
        try { b.J.SetMassInertia(b.Rb!.Mass); }
        catch (Exception e)
        {
            Log.Warning($"PhysicsWorld3D::ApplyMass - {b.Owner.Name}: {e.Message}");
            // When no inertia can be derived from the shapes, the body still gets its proper mass,
            // with an identity inertia tensor so that it can turn.
            b.J.SetMassInertia(JSymmetricMatrix.Identity, b.Rb!.Mass, false);
        }
    }

    /// <summary>
    /// The version test comes first because it is cheap: an unmoved transform never gets as far as
    /// the scale comparison.
    /// </summary>
    protected override bool OutOfScale(PhysBody b, Transform t) =>
        t.Version != b.SyncedVersion && b.Colliders.Count > 0 && !Near(t.LossyScale, b.SyncedScale);

    /// <summary>
    /// Tells whether a collider on another transform has moved, turned or been scaled relative to
    /// the body since its shapes were built. A collider on the body's own transform cannot shift
    /// against it.
    /// </summary>
    protected override bool ColliderOutOfPlace(PhysBody b, Collider c, Transform t)
    {
        if (ReferenceEquals(c.Transform, t)) return false;
        var invRot = Quaternion.Inverse(t.Rotation);
        var relPos = Vector3.Transform(c.Transform.Position - t.Position, invRot);
        var relRot = invRot * c.Transform.Rotation;
        // The absolute value makes q and -q count as the same rotation. A dot of 0.99999 is an
        // angle of 2 * acos(0.99999), about 0.5 degrees.
        if (!Near(relPos, c.RelPos) || MathF.Abs(Quaternion.Dot(relRot, c.RelRot)) < 0.99999f || !Near(c.Transform.LossyScale, c.RelScale)) return true;
        // The collider moved together with the body, so its new version is accepted and need not
        // be examined again.
        c.SyncedVersion = c.Transform.Version;
        return false;
    }

    /// <summary>
    /// Compares squared distance, so 1e-10 stands for a tolerance of 0.00001 units.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>
    /// Puts the library body at the transform's pose, adding the rotated Com to the pivot.
    /// MarkSynced keeps this pose from counting as a fresh change; velocities are left alone.
    /// </summary>
    protected override void Teleport(PhysBody b)
    {
        var t = b.Owner.Transform;
        var rot = t.Rotation;
        b.J.Position = J(t.Position + Vector3.Transform(b.Com, rot));
        b.J.Orientation = JQ(rot);
        MarkSynced(b, t);
    }

    // ---------------------------------------------------------------- joints

    protected override bool JointBuilt(Joint j) => j.Built;

    /// <summary>
    /// Without a second body the joint is anchored to the library's NullBody, which stands for the
    /// world. Such a joint adds no collision exception, as there is no pair to exclude.
    /// </summary>
    protected override void BuildJoint(Joint j, PhysBody a, PhysBody? b)
    {
        j.EnsureConnectedAnchor();
        j.Build(this, a.J, b?.J ?? Jw.NullBody);
        j.Built = true;
        if (!j.EnableCollision && b is not null) _jointPairs.Add(PairOf(a.J, b.J));
    }

    protected override void ReleaseJoint(Joint j)
    {
        j.Teardown(this);
        if (j.BuiltA is { } a && j.BuiltB is { } b) _jointPairs.Remove(PairOf(a.J, b.J));
        j.Built = false;
    }

    /// <summary>
    /// Orders the ids so that both directions give one key: bodies 7 and 3 yield (3, 7) either way.
    /// </summary>
    private static (ulong, ulong) PairOf(JBody a, JBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    // ---------------------------------------------------------------- stepping

    public override void Simulate(float dt)
    {
        if (Disposed || dt <= 0) return;
        // Must come before anything reads the bodies, so that the step starts from the current
        // transforms and structure.
        SyncForQuery();

        float invDt = 1f / dt;
        foreach (var rb in Rigidbodies)
        {
            if (rb.Body is not { } b) continue;
            var j = b.J;
            if (rb.IsKinematic)
            {
                var pivot = b.PivotPosition;
                var rot = N(j.Orientation);
                // A kinematic body is driven by the velocity that reaches its target in this one
                // step, so that it pushes others properly. A target 0.1 units away with dt 0.02
                // gives 5 units per second; no target means standing still.
                var v = rb.MoveTarget is { } target ? (target - pivot) * invDt : Vector3.Zero;
                var w = Vector3.Zero;
                if (rb.RotateTarget is { } rt)
                {
                    var dq = Quaternion.Normalize(rt * Quaternion.Inverse(rot));
                    // Both signs describe the same rotation, but a negative W means more than half
                    // a turn. Flipping takes the short way: W = -0.7071 would be 270 degrees, and
                    // becomes 90 degrees the other way.
                    if (dq.W < 0) dq = -dq;
                    float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
                    var axis = new Vector3(dq.X, dq.Y, dq.Z);
                    float s = axis.Length();
                    // The vector part of a unit quaternion has length sin(angle / 2), near zero
                    // when there is hardly any turn, so the axis is used only above a small
                    // threshold. A 90 degree turn in 0.02 s gives about 78.5 radians per second.
                    if (s > 1e-7f) w = axis / s * (angle * invDt);
                }
                // v so far is the pivot's velocity, while the library moves the centre of mass.
                // Turning about the pivot adds w cross the rotated offset.
                if (b.Com != Vector3.Zero) v += Vector3.Cross(w, Vector3.Transform(b.Com, rot));
                j.Velocity = J(v);
                j.AngularVelocity = J(w);
                if (v != Vector3.Zero || w != Vector3.Zero) j.SetActivationState(true);
            }
            else
            {
                if (rb.AccumForce != Vector3.Zero)
                {
                    // Accumulated force acts for one step and is then cleared: 10 units of force
                    // on mass 2 with dt 0.02 add 0.1 to the velocity.
                    j.Velocity = J(N(j.Velocity) + rb.AccumForce * (dt / rb.Mass));
                    rb.AccumForce = Vector3.Zero;
                    j.SetActivationState(true);
                }
                if (rb.AccumTorque != Vector3.Zero)
                {
                    j.AngularVelocity = J(N(j.AngularVelocity) + rb.ApplyInverseInertia(rb.AccumTorque) * dt);
                    rb.AccumTorque = Vector3.Zero;
                    j.SetActivationState(true);
                }
                var av = N(j.AngularVelocity);
                float max = rb.MaxAngularVelocity;
                // Caps the spin but keeps its axis. Comparing squares avoids a square root for
                // bodies under the limit.
                if (av.LengthSquared() > max * max) j.AngularVelocity = J(Vector3.Normalize(av) * max);
            }
            // Taken after forces are applied and before the step, so enter events see the approach
            // speed.
            b.PrevVelocity = N(j.Velocity);
        }
        foreach (var b in Bodies)
            if (b.Rb is null) b.PrevVelocity = Vector3.Zero;

        foreach (var jt in Joints)
            if (jt.Built) jt.PreStep(this, dt);

        // The second argument turns multithreading off, which repeatable runs depend on.
        Jw.Step(dt, false);

        foreach (var rb in Rigidbodies)
        {
            if (rb.Body is not { } b) continue;
            var j = b.J;
            if (rb.IsKinematic)
            {
                var moved = rb.MoveTarget is not null || rb.RotateTarget is not null;
                if (moved)
                {
                    var t = rb.Transform;
                    // Writes the exact targets and not the integrated pose, so rounding does not
                    // build up over many moves. Teleport then brings the library body to the same
                    // place.
                    t.SetPositionAndRotation(rb.MoveTarget ?? b.PivotPosition, rb.RotateTarget ?? N(j.Orientation));
                    rb.MoveTarget = null;
                    rb.RotateTarget = null;
                    Teleport(b);
                }
                continue;
            }
            // A sleeping body has not moved, so its transform and version stay untouched.
            if (!j.IsActive) continue;
            var rot = N(j.Orientation);
            var tr = rb.Transform;
            tr.SetPositionAndRotation(N(j.Position) - Vector3.Transform(b.Com, rot), rot);
            // Takes note of the version that this very write produced; otherwise the next sync
            // would mistake it for a move made from outside. The colliders' transforms follow the
            // body, so their versions are taken as well.
            b.SyncedVersion = tr.Version;
            foreach (var c in b.Colliders) c.SyncedVersion = c.Transform.Version;
        }

        // Events come after all poses are written, so handlers see the finished step.
        CheckJointBreaks(dt);
        ProcessContacts();
        ProcessTriggers();
    }

    private void CheckJointBreaks(float dt)
    {
        // Runs backwards because broken joints are removed on the way. The upper bound is checked
        // on every pass since handlers called inside the loop may shorten the list.
        for (int i = Joints.Count - 1; i >= 0 && i < Joints.Count; i--)
        {
            var jt = Joints[i];
            // An infinite BreakForce means unbreakable and saves computing the force.
            if (!jt.Built || float.IsPositiveInfinity(jt.BreakForce)) continue;
            float f = jt.LastForce(dt);
            if (f <= jt.BreakForce) continue;
            if (PhysicsEvents.Collect(jt.GameObject, null, _breakHandlers))
                PhysicsEvents.Invoke(_breakHandlers, f, 0, static (h, force, _) => h.OnJointBreak(force));
            RemoveJoint(jt);
            EngineObject.Destroy(jt);
        }
    }

    // ---------------------------------------------------------------- contacts

    internal struct PairState : IContactPair<PairState>
    {
        public Collider A, B;
        public int Head;
        public int Count;
        /// <summary>
        /// True when either body was awake for any contact of the pair; exposed to ContactPairs
        /// through Awake.
        /// </summary>
        public bool Active;
        public Vector3 Impulse;

        public readonly bool Awake => Active;
        public readonly bool SameKind(in PairState other) => true;
        /// <summary>
        /// State for the exit event: the colliders are kept, but points and impulse are emptied,
        /// since _points no longer holds the old step's records.
        /// </summary>
        public readonly PairState Ended() => this with { Head = -1, Count = 0, Impulse = Vector3.Zero };
    }

    internal readonly record struct TriggerPair(Collider A, Collider B) : IContactPair<TriggerPair>
    {
        public bool Awake => true;
        public bool SameKind(in TriggerPair other) => true;
        public TriggerPair Ended() => this;
    }

    private struct ContactRecord
    {
        public Vector3 Point;
        /// <summary>From the pair's A towards B.</summary>
        public Vector3 Normal;
        public float Separation;
        public int Next;
    }

    /// <summary>
    /// Turns the library's raw contacts into one PairState per pair of colliders. Several shapes of
    /// a mesh or compound collider may touch the same partner; their points and impulses are
    /// merged. Dispatch then calls Deliver with enter, stay or exit.
    /// </summary>
    private void ProcessContacts()
    {
        _pairs.Begin();
        _points.Clear();
        var contacts = Jw.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!ShapeOwner.TryGetValue(cd.Key.Key1, out var c1) || !ShapeOwner.TryGetValue(cd.Key.Key2, out var c2)) continue;
            if (c1.Body is null || c2.Body is null) continue;

            var m1 = c1.Material; var m2 = c2.Material;
            // cd is a reference into the library's own contact data, so these values are written
            // there. This step is already solved, so they can only act on later ones.
            cd.Friction = PhysicMaterial.Combine(m1?.DynamicFriction ?? 0.6f, m2?.DynamicFriction ?? 0.6f,
                m1?.FrictionCombine ?? PhysicMaterialCombine.Average, m2?.FrictionCombine ?? PhysicMaterialCombine.Average);
            cd.Restitution = Mathx.Clamp01(PhysicMaterial.Combine(m1?.Bounciness ?? 0f, m2?.Bounciness ?? 0f,
                m1?.BounceCombine ?? PhysicMaterialCombine.Average, m2?.BounceCombine ?? PhysicMaterialCombine.Average));

            // Body1 of the contact belongs to the first key's shape; keep the pair ordered by instance id.
            bool c1First = c1.InstanceId < c2.InstanceId;
            long key = Key(c1, c2);
            ref var st = ref _pairs.Touch(key, out bool existed);
            if (!existed)
            {
                st.A = c1First ? c1 : c2;
                st.B = c1First ? c2 : c1;
                // The default of 0 would be a valid index into _points, so an empty list must be
                // set to -1 explicitly.
                st.Head = -1;
            }
            st.Active |= c1.Body.J.IsActive || c2.Body.J.IsActive;
            var p1 = cd.Body1.Data.Position;
            var p2 = cd.Body2.Data.Position;
            AddPoint(ref st, ref cd.Contact0, cd.UsageMask & ContactData.MaskContact0, p1, p2, c1First);
            AddPoint(ref st, ref cd.Contact1, cd.UsageMask & ContactData.MaskContact1, p1, p2, c1First);
            AddPoint(ref st, ref cd.Contact2, cd.UsageMask & ContactData.MaskContact2, p1, p2, c1First);
            AddPoint(ref st, ref cd.Contact3, cd.UsageMask & ContactData.MaskContact3, p1, p2, c1First);
        }

        _pairs.Dispatch(this);
    }

    void IContactReceiver<PairState>.Deliver(in PairState st, int kind) => DeliverCollision(st, kind);

    void IContactReceiver<TriggerPair>.Deliver(in TriggerPair p, int kind) => DeliverTrigger(p.A, p.B, kind);

    /// <summary>
    /// Adds one contact point to the pair's list if its usage bit is set. Normals are turned to run
    /// from A to B, and separation is measured along them, negative when the bodies overlap: A's
    /// point at y = 0.01 and B's at 0 with an upward normal give -0.01 and a midpoint of 0.005.
    /// </summary>
    private void AddPoint(ref PairState st, ref ContactData.Contact c, uint used, JVector p1, JVector p2, bool c1First)
    {
        if (used == 0) return;
        var a = N(p1) + N(c.RelativePosition1);
        var b = N(p2) + N(c.RelativePosition2);
        var n = N(c.Normal);
        if (!c1First) n = -n;
        _points.Add(new ContactRecord
        {
            Point = (a + b) * 0.5f,
            Normal = n,
            Separation = Vector3.Dot(c1First ? b - a : a - b, n),
            Next = st.Head,
        });
        // New points go to the front, so the list reads from last to first.
        st.Head = _points.Count - 1;
        st.Count++;
        st.Impulse += n * c.Impulse;
    }

    /// <summary>kind: 0 enter, 1 stay, 2 exit.</summary>
    private void DeliverCollision(in PairState st, int kind)
    {
        // Both sides share _collisionHandlers, so A's handlers must be called before B's are
        // collected.
        bool toA = CollectCollisionHandlers(st.A, out int na);
        if (toA) DeliverTo(st, st.A, st.B, kind, flip: false, na);
        bool toB = CollectCollisionHandlers(st.B, out int nb);
        if (toB) DeliverTo(st, st.B, st.A, kind, flip: true, nb);
    }

    private bool CollectCollisionHandlers(Collider c, out int count)
    {
        PhysicsEvents.Collect(c.GameObject, (c.Body?.Rb ?? c.AttachedRigidbody)?.GameObject, _collisionHandlers);
        count = _collisionHandlers.Count;
        return count > 0;
    }

    private void DeliverTo(in PairState st, Collider self, Collider other, int kind, bool flip, int count)
    {
        // Sized by Count, so exit events carry an empty array. A new array per receiver lets a
        // handler keep its Collision after the step.
        var contacts = new ContactPoint[st.Count];
        int k = 0;
        for (int i = st.Head; i >= 0 && k < contacts.Length; i = _points[i].Next)
        {
            var r = _points[i];
            // Stored normal points from A to B; the receiver wants it pointing from the other towards itself.
            var n = flip ? r.Normal : -r.Normal;
            contacts[k++] = new ContactPoint(r.Point, n, r.Separation, self, other);
        }
        // Enter uses the velocities from before the impact, stay and exit the present ones. The
        // difference passed on is the other's velocity as seen from the receiver.
        var selfVel = kind == 0 ? self.Body?.PrevVelocity ?? Vector3.Zero : VelocityOf(self);
        var otherVel = kind == 0 ? other.Body?.PrevVelocity ?? Vector3.Zero : VelocityOf(other);
        // The stored impulse runs from A to B, so B gets it as it stands and A gets the opposite.
        var collision = new Collision(self, other, otherVel - selfVel, contacts, flip ? st.Impulse : -st.Impulse);
        PhysicsEvents.Invoke(_collisionHandlers, collision, kind, static (h, c, k) =>
        {
            if (k == 0) h.OnCollisionEnter(c);
            else if (k == 1) h.OnCollisionStay(c);
            else h.OnCollisionExit(c);
        });
    }

    /// <summary>
    /// Static colliders and bodies already removed count as standing still, so a removed library
    /// body is not read.
    /// </summary>
    private static Vector3 VelocityOf(Collider c) => c.Body is { Rb: not null, Removed: false } b ? N(b.J.Velocity) : Vector3.Zero;

    // ---------------------------------------------------------------- triggers

    private void ProcessTriggers()
    {
        _triggers.Begin();
        for (int i = 0; i < Colliders.Count; i++)
        {
            var t = Colliders[i];
            if (!t.IsTrigger || t.Body is null) continue;
            foreach (var s in t.Shapes) FindOverlaps(t, s);
        }
        _triggers.Dispatch(this);
    }

    /// <summary>
    /// Finds candidates by bounding box, filters them cheaply, then runs the exact overlap test
    /// last. Triggers produce no contacts, as ShouldCollide refuses them, so this search is where
    /// their events come from.
    /// </summary>
    private void FindOverlaps(Collider trigger, RigidBodyShape shape)
    {
        _proxies.Clear();
        var box = shape.WorldBoundingBox;
        var sink = new CollectionSink<IDynamicTreeProxy>(_proxies);
        Jw.DynamicTree.Query(ref sink, in box);
        var tb = trigger.Body!.J;
        foreach (var proxy in _proxies)
        {
            if (proxy is not RigidBodyShape os || ReferenceEquals(os, shape)) continue;
            if (!ShapeOwner.TryGetValue(os.ShapeId, out var other) || ReferenceEquals(other, trigger) || other.Body is null) continue;
            if (ReferenceEquals(other.Body, trigger.Body)) continue;
            // Two colliders without a Rigidbody raise no trigger events with each other.
            if (trigger.Body.Rb is null && other.Body.Rb is null) continue;
            if (!LayersCollide(trigger.GameObject.Layer, other.GameObject.Layer) || IgnoredPairs.Contains(Key(trigger, other))) continue;
            long key = Key(trigger, other);
            // One touching shape is enough for a pair; further shapes of the same colliders skip
            // the exact test.
            if (_triggers.Contains(key)) continue;
            var ob = other.Body.J;
            var posA = tb.Position; var posB = ob.Position;
            var oriA = tb.Orientation; var oriB = ob.Orientation;
            var sa = shape; var sb = os;
            // The shapes carry their own offset inside the body, so the bodies' poses are what the
            // test needs.
            if (!NarrowPhase.Overlap(in sa, in sb, in oriA, in oriB, in posA, in posB)) continue;
            _triggers.Touch(key, out _) = new TriggerPair(trigger, other);
        }
    }

    /// <summary>Each side hears about the other: the trigger's object and the other collider's object.</summary>
    private void DeliverTrigger(Collider a, Collider b, int kind)
    {
        SendTrigger(a, b, kind);
        SendTrigger(b, a, kind);
    }

    private void SendTrigger(Collider self, Collider other, int kind)
    {
        if (!PhysicsEvents.Collect(self.GameObject, self.Body?.Rb?.GameObject, _triggerHandlers)) return;
        PhysicsEvents.Invoke(_triggerHandlers, other, kind, static (h, o, k) =>
        {
            if (k == 0) h.OnTriggerEnter(o);
            else if (k == 1) h.OnTriggerStay(o);
            else h.OnTriggerExit(o);
        });
    }

    // ---------------------------------------------------------------- filters and layers

    protected override void FiltersChanged() => WakeAll();

    /// <summary>
    /// Bodies already asleep against each other would not notice the new rule, so both are woken.
    /// </summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        SetIgnored(a, b, ignore);
        a.AttachedRigidbody?.WakeUp();
        b.AttachedRigidbody?.WakeUp();
    }

    private void WakeAll()
    {
        foreach (var b in Bodies)
            if (b.Rb is not null) b.J.SetActivationState(true);
    }

    public Vector3 Gravity
    {
        get => N(Jw.Gravity);
        // Sleeping bodies are not integrated, so without the wake-up they would hang in place
        // under the new gravity.
        set { Jw.Gravity = J(value); WakeAll(); }
    }

    /// <summary>
    /// Decides whether two shapes may have contacts. Shapes without a known collider collide by
    /// default; after that the flag checks come before the set lookups, which are skipped while the
    /// sets are empty.
    /// </summary>
    private bool ShouldCollide(RigidBodyShape sa, RigidBodyShape sb)
    {
        if (!ShapeOwner.TryGetValue(sa.ShapeId, out var a) || !ShapeOwner.TryGetValue(sb.ShapeId, out var b)) return true;
        if (a.IsTrigger || b.IsTrigger) return false;
        if (a.Body?.Rb is { DetectCollisions: false } || b.Body?.Rb is { DetectCollisions: false }) return false;
        if (!LayersCollide(a.GameObject.Layer, b.GameObject.Layer)) return false;
        if (IgnoredPairs.Count > 0 && IgnoredPairs.Contains(Key(a, b))) return false;
        if (_jointPairs.Count > 0 && a.Body is { } ba && b.Body is { } bb && _jointPairs.Contains(PairOf(ba.J, bb.J))) return false;
        return true;
    }

    private sealed class ContactFilter(PhysicsWorld3D world) : INarrowPhaseFilter
    {
        private readonly TriangleEdgeCollisionFilter _edges = new();

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (!world.ShouldCollide(shapeA, shapeB)) return false;
            // Contacts with triangles also pass the library's edge filter, which deals with false
            // hits on the inner edges between neighbouring triangles and may change the normal and
            // points through the ref parameters.
            if (shapeA is TriangleShape || shapeB is TriangleShape)
                return _edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
            return true;
        }
    }

    // ---------------------------------------------------------------- queries

    private bool Accepts(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && ShapeOwner.TryGetValue(s.ShapeId, out var c) && AcceptsCollider(c);

    /// <summary>
    /// Bit n of the mask admits layer n: mask 5 lets layers 0 and 2 through. Layers are taken
    /// modulo 32 to stay within the int.
    /// </summary>
    private bool AcceptsCollider(Collider c) =>
        ((_queryMask >> (c.GameObject.Layer & 31)) & 1) != 0 && (_queryTriggers || !c.IsTrigger);

    private void BeginQuery(int mask, QueryTriggerInteraction q)
    {
        SyncForQuery();
        _queryMask = mask;
        // UseGlobal and any other value fall back on the world's QueriesHitTriggers setting.
        _queryTriggers = q switch { QueryTriggerInteraction.Ignore => false, QueryTriggerInteraction.Collide => true, _ => QueriesHitTriggers };
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        hit = default;
        if (Disposed) return false;
        float len = direction.Length();
        // NaN is tested separately because it fails every comparison and would slip past the
        // length check.
        if (len < 1e-9f || maxDistance <= 0 || float.IsNaN(len)) return false;
        var dir = direction / len;
        BeginQuery(mask, q);
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        // The direction has length one, so lambda is the distance in world units and can be
        // returned as it is.
        if (!Jw.DynamicTree.RayCast(J(origin), J(dir), max, _rayPre, null, out var proxy, out var normal, out float lambda)) return false;
        if (proxy is not RigidBodyShape s || !ShapeOwner.TryGetValue(s.ShapeId, out var c)) return false;
        hit = new RaycastHit { Collider = c, Distance = lambda, Point = origin + dir * lambda, Normal = Vector3.Normalize(N(normal)) };
        return true;
    }

    /// <summary>
    /// Gives the nearest hit on each collider, sorted by distance. The tree query collects
    /// candidates along the ray without a length limit, so maxDistance is applied to each exact
    /// hit.
    /// </summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        if (Disposed) return Array.Empty<RaycastHit>();
        float len = direction.Length();
        if (len < 1e-9f || maxDistance <= 0) return Array.Empty<RaycastHit>();
        var dir = direction / len;
        BeginQuery(mask, q);
        _proxies.Clear();
        var sink = new CollectionSink<IDynamicTreeProxy>(_proxies);
        var jo = J(origin); var jd = J(dir);
        Jw.DynamicTree.Query(ref sink, in jo, in jd);
        var best = new Dictionary<Collider, RaycastHit>(ReferenceEqualityComparer.Instance);
        foreach (var p in _proxies)
        {
            if (p is not RigidBodyShape s || !ShapeOwner.TryGetValue(s.ShapeId, out var c) || !AcceptsCollider(c)) continue;
            if (!s.RayCast(in jo, in jd, out var n, out float lambda) || lambda > maxDistance) continue;
            // A collider of several shapes can be hit more than once: hits at 5 and 2 leave a
            // single entry at 2.
            if (best.TryGetValue(c, out var prev) && prev.Distance <= lambda) continue;
            best[c] = new RaycastHit { Collider = c, Distance = lambda, Point = origin + dir * lambda, Normal = Vector3.Normalize(N(n)) };
        }
        var list = best.Values.ToList();
        list.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return list.ToArray();
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        hit = default;
        if (Disposed) return false;
        float len = direction.Length();
        if (len < 1e-9f || maxDistance <= 0) return false;
        var dir = direction / len;
        BeginQuery(mask, q);
        var jo = J(origin); var jd = J(dir);
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!Jw.DynamicTree.SweepCastSphere(radius, in jo, in jd, max, _sweepPre, null, out var proxy, out _, out var pointB, out var normal, out float lambda)) return false;
        if (proxy is not RigidBodyShape s || !ShapeOwner.TryGetValue(s.ShapeId, out var c)) return false;
        // Distance is how far the sphere's centre travelled, not how far the hit point is. A
        // sphere of radius 0.5 sent at a wall 10 units away reports 9.5, with Point on the wall.
        hit = new RaycastHit { Collider = c, Distance = lambda, Point = N(pointB), Normal = -Vector3.Normalize(N(normal)) };
        return true;
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, int mask, QueryTriggerInteraction q)
    {
        OverlapSphere(center, radius, mask, q, _overlaps);
        var result = _overlaps.Count == 0 ? Array.Empty<Collider>() : _overlaps.ToArray();
        // Emptied at once so that the scratch list does not keep colliders alive.
        _overlaps.Clear();
        return result;
    }

    private readonly List<Collider> _overlaps = new();

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders that overlap the sphere; their count.</summary>
    public int OverlapSphere(Vector3 center, float radius, int mask, QueryTriggerInteraction q, List<Collider> results)
    {
        results.Clear();
        if (Disposed) return 0;
        BeginQuery(mask, q);
        _proxies.Clear();
        var sink = new CollectionSink<IDynamicTreeProxy>(_proxies);
        var box = new JBoundingBox(J(center - new Vector3(radius)), J(center + new Vector3(radius)));
        Jw.DynamicTree.Query(ref sink, in box);
        // The radius has a small lower limit, so a zero radius still works as a point test.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(1e-5f, radius));
        var identity = JQuaternion.Identity;
        var jc = J(center);
        foreach (var p in _proxies)
        {
            // A collider already found through another shape is not tested again, so it appears
            // once in the results.
            if (p is not RigidBodyShape s || !ShapeOwner.TryGetValue(s.ShapeId, out var c) || !AcceptsCollider(c) || results.Contains(c)) continue;
            var body = s.RigidBody;
            var ori = body.Orientation; var pos = body.Position;
            var shape = s;
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in ori, in jc, in pos)) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>
    /// Tests one collider's shapes directly, without the tree, so layer mask and trigger setting
    /// play no part. It runs no sync and uses the poses the bodies hold at the call; the nearest
    /// hit within maxDistance wins.
    /// </summary>
    public bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f) return false;
        var dir = direction / len;
        var jo = J(origin); var jd = J(dir);
        bool found = false;
        foreach (var s in c.Shapes)
        {
            if (!s.RayCast(in jo, in jd, out var n, out float lambda) || lambda > maxDistance) continue;
            if (found && lambda >= hit.Distance) continue;
            found = true;
            hit = new RaycastHit { Collider = c, Distance = lambda, Point = origin + dir * lambda, Normal = Vector3.Normalize(N(n)) };
        }
        return found;
    }
}
