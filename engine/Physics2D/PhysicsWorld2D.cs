/*
 * Runs the 2D physics of one engine on top of the Aether library: scene objects become library
 * bodies and fixtures, and the results come back as transforms and events. A step syncs
 * transforms, applies effectors, forces and gravity, lets the library solve, corrects and writes
 * back poses, and only then reports contacts. Library fixtures lead back to the scene through
 * their Tag, which holds the collider; the filter, contact events, effectors and queries all
 * depend on it. Queries first sync the scene, then filter candidates through mask fields and
 * scratch lists held by the world, so one query must finish before the next begins.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Wumblet.Engine;

/// <summary>The library body behind a <see cref="Rigidbody2D"/> or behind the static 2D colliders of one object.</summary>
internal sealed class Body2D : SimulatedBody<Collider2D, Rigidbody2D>
{
    public Body2D(AetherBody a, Rigidbody2D? rb, GameObject owner) : base(rb, owner)
    {
        A = a;
    }

    public readonly AetherBody A;
    /// <summary>
    /// Velocity taken after forces and gravity but before the library solves the step. Enter events
    /// need it because the solver has already changed the velocities by the time they are sent. It
    /// stays zero for bodies without a Rigidbody2D.
    /// </summary>
    public Vector2 PrevVelocity;
}

/// <summary>
/// The 2D simulation of one engine: the scene bridge over the physics library (bodies kept in step with
/// transforms, single-threaded steps on every fixed step, gravity scale, constraints and effectors, events).
/// </summary>
internal sealed class PhysicsWorld2D : PhysicsSceneBridge<PhysicsWorld2D, Body2D, Collider2D, Rigidbody2D, Joint2D>,
    IContactReceiver<PhysicsWorld2D.Pair>
{
    private readonly World _world;
    /// <summary>
    /// Static body at the origin that stands in for the second body of joints connected to nothing.
    /// It has no fixtures, so it touches nothing.
    /// </summary>
    private readonly AetherBody _ground;
    private readonly List<PointEffector2D> _effectors = new();
    /// <summary>
    /// Scratch list that Rebuild clears and refills for each collider in turn.
    /// </summary>
    private readonly List<Shape> _shapes = new();

    private readonly ContactPairs<Pair> _pairs = new();
    private readonly List<ICollisionHandler2D> _collisionHandlers = new();
    private readonly List<ITriggerHandler2D> _triggerHandlers = new();
    private readonly List<Collider2D> _ownColliders = new();
    /// <summary>
    /// Keys of the targets the current effector has already pushed in this step; cleared for each
    /// effector, so two effectors can both push the same body.
    /// </summary>
    private readonly HashSet<long> _effectorSeen = new();

    /// <summary>
    /// Layer mask and trigger setting of the running query, set by BeginQuery and read by
    /// AcceptsQuery.
    /// </summary>
    private int _queryMask;
    private bool _queryTriggers;
    private readonly List<Fixture> _found = new();
    private readonly List<Collider2D> _colliders = new();
    /// <summary>Collects the fixtures an area query meets into <see cref="_found"/> (made once: a lambda would be made per query).</summary>
    private QueryReportFixtureDelegate? _collect;
    /// <summary>
    /// Returning true tells the library to go on with the search, so the list gets all candidates
    /// whose bounding boxes meet the query box; callers then do the exact test.
    /// </summary>
    private QueryReportFixtureDelegate Collect => _collect ??= f => { _found.Add(f); return true; };

    private PhysicsWorld2D(EngineRuntime rt) : base(rt)
    {
        // Bodies made by NewBody ignore this library gravity. Simulate adds the Gravity field
        // itself, since the pull differs with each body's gravity scale.
        _world = new World(new AVector2(0, -9.81f));
        // Single-threaded solving keeps runs identical.
        _world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        _world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        _world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        // The library asks this filter before it lets two fixtures form a contact, which is how
        // layers and ignored pairs take effect.
        _world.ContactManager.ContactFilter = ShouldCollide;
        _ground = _world.CreateBody(AVector2.Zero, 0, BodyType.Static);
    }

    /// <summary>Gravity; bodies get it scaled by their gravity scale.</summary>
    public Vector2 Gravity = new(0, -9.81f);
    public bool QueriesStartInColliders = true;

    /// <summary>
    /// Returns the engine's world, or creates it on first use and registers it for the fixed update
    /// phase. Use Existing where a lookup must not create a world.
    /// </summary>
    public static PhysicsWorld2D For(EngineRuntime rt)
    {
        return rt.GetService<PhysicsWorld2D>() ?? FrameServices.Add(rt, new PhysicsWorld2D(rt), (FramePhase.FixedUpdate, 1));
    }

    public static PhysicsWorld2D? Existing(EngineRuntime? rt) => rt?.GetService<PhysicsWorld2D>();

    protected override void DisposeLibrary() => _world.Clear();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static AVector2 A(Vector2 v) => new(v.X, v.Y);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 N(AVector2 v) => new(v.X, v.Y);

    /// <summary>Angle in radians of a transform about z (from its right axis).</summary>
    public static float AngleOf(Transform t)
    {
        // The angle comes from where the right axis points: an axis of (0, 1) gives atan2(1, 0) =
        // π/2, a quarter turn counterclockwise.
        var r = t.Right;
        return MathF.Atan2(r.Y, r.X);
    }

    // ---------------------------------------------------------------- registration

    public void AddEffector(PointEffector2D e)
    {
        if (!Disposed && !_effectors.Contains(e)) _effectors.Add(e);
    }

    public void RemoveEffector(PointEffector2D e) => _effectors.Remove(e);

    /// <summary>
    /// With fromLibrary false only the collider's list of fixtures is emptied and the library is
    /// left alone. A removal that throws is logged, so the remaining fixtures are still taken off.
    /// </summary>
    protected override void RemoveShapes(Collider2D c, Body2D b, bool fromLibrary)
    {
        if (fromLibrary)
            foreach (var f in c.Fixtures)
                try { b.A.Remove(f); } catch (Exception e) { Log.Warning($"PhysicsWorld2D::DetachCollider - {e.Message}"); }
        c.Fixtures.Clear();
    }

    protected override void WakeTouching(Body2D b)
    {
        // Sleeping bodies are not simulated, so a dynamic body resting on this one would hang in
        // place if its support moved or went away while it slept.
        for (var edge = b.A.ContactList; edge is not null; edge = edge.Next)
            if (edge.Other is { BodyType: BodyType.Dynamic } other) other.Awake = true;
    }

    protected override void WakeBody(Body2D b) => b.A.Awake = true;

    protected override void RemoveFromLibrary(Body2D b) => _world.Remove(b.A);

    protected override Body2D NewBody(Rigidbody2D? rb, GameObject owner)
    {
        var t = owner.Transform;
        // Colliders without a Rigidbody2D share a static body, which the solver never moves.
        var type = rb is null ? BodyType.Static : Rigidbody2D.ToAether(rb.BodyType);
        var a = _world.CreateBody(A(t.Position.ToVector2()), AngleOf(t), type);
        // Without this, the library's own gravity would be added to the scaled gravity from
        // Simulate.
        a.IgnoreGravity = true;
        var b = new Body2D(a, rb, owner);
        a.Tag = b;
        return b;
    }

    // ---------------------------------------------------------------- structure and transforms

    protected override void ApplySettings(Rigidbody2D rb, Body2D body) => rb.ApplySettings(body.A);

    /// <summary>
    /// Throws away all fixtures of the body and makes them again from its colliders, placed
    /// relative to the body's current transform. Mass comes last because it is computed from the
    /// new fixtures.
    /// </summary>
    protected override void Rebuild(Body2D b)
    {
        var a = b.A;
        foreach (var c in b.Colliders)
        {
            foreach (var f in c.Fixtures)
                try { a.Remove(f); } catch (Exception e) { Log.Warning($"PhysicsWorld2D::Rebuild - {e.Message}"); }
            c.Fixtures.Clear();
        }
        var owner = b.Owner.Transform;
        var bodyPos = owner.Position.ToVector2();
        float bodyAngle = AngleOf(owner);
        a.SetTransform(A(bodyPos), bodyAngle);
        // Rotating by the negative body angle turns a world offset into body space. With the body
        // at 90°, cos is 0 and sin is -1, so a collider 2 units above it, d = (0, 2), gets relPos
        // = (2, 0).
        float cos = MathF.Cos(-bodyAngle), sin = MathF.Sin(-bodyAngle);
        foreach (var c in b.Colliders)
        {
            var ct = c.Transform;
            var d = ct.Position.ToVector2() - bodyPos;
            var relPos = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
            float relAngle = AngleOf(ct) - bodyAngle;
            var s3 = ct.LossyScale;
            var scale = new Vector2(s3.X, s3.Y);
            // Remember the pose the shapes were built with; ColliderOutOfPlace compares against it
            // to tell whether they still fit.
            c.RelPos = relPos;
            c.RelAngle = relAngle;
            c.RelScale = scale;
            c.SyncedVersion = ct.Version;
            _shapes.Clear();
            // A collider whose shapes cannot be built is logged and left without fixtures, while
            // the other colliders of the body still get theirs.
            try { c.BuildShapes(_shapes, new Frame2D(relPos, relAngle, scale)); }
            catch (Exception e) { Log.Exception(e); continue; }
            foreach (var shape in _shapes)
            {
                var f = a.CreateFixture(shape);
                f.IsSensor = c.IsTrigger;
                // Without a shared material the surface gets friction 0.4 and no bounce, the same
                // as a new PhysicsMaterial2D.
                f.Friction = c.SharedMaterial?.Friction ?? 0.4f;
                f.Restitution = c.SharedMaterial?.Bounciness ?? 0f;
                // Links the library's fixture back to the collider; a fixture without this tag is
                // passed over by queries and contact events.
                f.Tag = c;
                c.Fixtures.Add(f);
            }
        }
        ApplyMass(b);
        b.ShapesDirty = false;
        b.SyncedVersion = owner.Version;
        if (b.Rb is not null && b.Rb.BodyType != RigidbodyType2D.Static) a.Awake = true;
    }

    /// <summary>
    /// Sets densities so that the library computes the wanted mass, centre and inertia from the
    /// shapes. Bodies that are not dynamic have no use for mass, so only their dirty flag is
    /// cleared.
    /// </summary>
    protected override void ApplyMass(Body2D b)
    {
        b.MassDirty = false;
        var rb = b.Rb;
        if (rb is null || rb.BodyType != RigidbodyType2D.Dynamic) return;
        var a = b.A;
        foreach (var c in b.Colliders)
            foreach (var f in c.Fixtures) f.Shape.Density = c.Density;
        a.ResetMassData();
        if (rb.UseAutoMass) return;
        float auto = a.Mass;
        if (auto > 1e-9f)
        {
            // Scaling all densities by one factor reaches the set mass while keeping the
            // proportions between colliders. If the densities give a mass of 4 and the setting is
            // 10, k is 2.5 and the second reset yields 10.
            float k = rb.MassSetting / auto;
            foreach (var c in b.Colliders)
                foreach (var f in c.Fixtures) f.Shape.Density = c.Density * k;
            a.ResetMassData();
        }
        else a.Mass = rb.MassSetting;
    }

    /// <summary>
    /// Returns true when the collider's scale or its pose relative to the body no longer matches
    /// the built shapes. A child carried along by its moving body keeps the same relative pose, so
    /// it returns false and no rebuild is needed.
    /// </summary>
    protected override bool ColliderOutOfPlace(Body2D b, Collider2D c, Transform t)
    {
        var s = c.Transform.LossyScale;
        if (MathF.Abs(s.X - c.RelScale.X) > 1e-6f || MathF.Abs(s.Y - c.RelScale.Y) > 1e-6f) return true;
        // A collider on the body's own object cannot shift relative to the body, so scale was the
        // only thing to check.
        if (ReferenceEquals(c.Transform, t)) return false;
        float bodyAngle = AngleOf(t);
        float cos = MathF.Cos(-bodyAngle), sin = MathF.Sin(-bodyAngle);
        var d = c.Transform.Position.ToVector2() - t.Position.ToVector2();
        var relPos = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        // The distance is squared, so 1e-10 allows a drift of 1e-5 units; the angle may drift by
        // 0.001 degrees. This keeps rounding in the transform maths from causing rebuilds.
        if (Vector2.DistanceSquared(relPos, c.RelPos) > 1e-10f || MathF.Abs(Mathx.DeltaAngle((AngleOf(c.Transform) - bodyAngle) * Mathx.Rad2Deg, c.RelAngle * Mathx.Rad2Deg)) > 1e-3f)
            return true;
        // The transform changed but the shapes still fit, so its new version is accepted as
        // synced.
        c.SyncedVersion = c.Transform.Version;
        return false;
    }

    /// <summary>
    /// Moves the body to its transform while keeping its fixtures. A non-static body is woken so
    /// that it reacts to its new surroundings.
    /// </summary>
    protected override void Teleport(Body2D b)
    {
        var t = b.Owner.Transform;
        b.A.SetTransform(A(t.Position.ToVector2()), AngleOf(t));
        if (b.Rb is not null && b.Rb.BodyType != RigidbodyType2D.Static) b.A.Awake = true;
        MarkSynced(b, t);
    }

    // ---------------------------------------------------------------- joints

    protected override bool JointBuilt(Joint2D j) => j.Built is not null;

    protected override void BuildJoint(Joint2D j, Body2D a, Body2D? b)
    {
        // The connected anchor must be settled before Create runs, since the library joint is
        // built from it.
        if (j is AnchoredJoint2D aj) aj.EnsureConnectedAnchor();
        // With no second body the joint is tied to the ground body; the last argument tells Create
        // which case it is.
        var joint = j.Create(this, a.A, b?.A ?? _ground, b is not null);
        joint.CollideConnected = j.EnableCollision;
        _world.Add(joint);
        j.Built = joint;
    }

    protected override void ReleaseJoint(Joint2D j)
    {
        // Once the world is disposed only the reference is dropped. The check on World covers a
        // joint that has already left the library, for example because one of its bodies was
        // removed.
        if (j.Built is { } joint && !Disposed)
        {
            try { if (joint.World is not null) _world.Remove(joint); }
            catch (Exception e) { Log.Warning($"PhysicsWorld2D::TeardownJoint - {e.Message}"); }
        }
        j.Built = null;
    }

    // ---------------------------------------------------------------- stepping

    public override void Simulate(float dt)
    {
        // A step of zero or less is refused, which also keeps the division below valid.
        if (Disposed || dt <= 0) return;
        SyncForQuery();
        float invDt = 1f / dt;

        // Runs before the library step, so effectors work from the contacts found in the previous
        // step; a body that enters an area is first pushed one step later.
        ApplyEffectors(dt);

        foreach (var rb in Rigidbodies)
        {
            if (rb.Body is not { } b) continue;
            var a = b.A;
            switch (rb.BodyType)
            {
                case RigidbodyType2D.Kinematic:
                    // The body travels to its target by velocity instead of jumping, so it pushes
                    // dynamic bodies on the way. A target 0.1 units away with dt = 0.02 gives 0.1
                    // × 50 = 5 units per second.
                    if (rb.MoveTarget is { } target) a.LinearVelocity = A((target - N(a.Position)) * invDt);
                    if (rb.RotateTarget is { } deg) a.AngularVelocity = Mathx.DeltaAngle(a.Rotation * Mathx.Rad2Deg, deg) * Mathx.Deg2Rad * invDt;
                    if (rb.MoveTarget is not null || rb.RotateTarget is not null) a.Awake = true;
                    break;
                case RigidbodyType2D.Dynamic:
                    // Forces gathered since the last step are handed over once and cleared;
                    // otherwise they would act again on every later step.
                    if (rb.AccumForce != Vector2.Zero) { a.ApplyForce(A(rb.AccumForce)); rb.AccumForce = Vector2.Zero; }
                    if (rb.AccumTorque != 0) { a.ApplyTorque(rb.AccumTorque); rb.AccumTorque = 0; }
                    // Gravity is added straight to the velocity: at scale 1 and dt = 0.02, y
                    // changes by -9.81 × 0.02 = -0.1962. Sleeping bodies are left out, because
                    // giving them a velocity would wake them and nothing would ever stay at rest.
                    if (a.Awake && rb.GravityScale != 0 && a.Enabled)
                        a.LinearVelocity += A(Gravity * (rb.GravityScale * dt));
                    break;
            }
            // Must come after gravity and forces are handled and before the library step, which
            // overwrites the velocity with the result of collisions.
            b.PrevVelocity = N(a.LinearVelocity);
        }

        foreach (var j in Joints)
            if (j.Built is not null) j.PreStep();

        _world.Step(dt);

        foreach (var rb in Rigidbodies)
        {
            if (rb.Body is not { } b) continue;
            var a = b.A;
            // Puts the body exactly on its target, even where the solver came out slightly off,
            // then clears velocity and targets so that it does not drift on in the next step.
            if (rb.BodyType == RigidbodyType2D.Kinematic && (rb.MoveTarget is not null || rb.RotateTarget is not null))
            {
                var p = rb.MoveTarget ?? N(a.Position);
                float ang = rb.RotateTarget is { } deg ? deg * Mathx.Deg2Rad : a.Rotation;
                a.SetTransform(A(p), ang);
                a.LinearVelocity = AVector2.Zero;
                a.AngularVelocity = 0;
                rb.MoveTarget = null;
                rb.RotateTarget = null;
            }
            if (rb.BodyType == RigidbodyType2D.Dynamic && (rb.Constraints & RigidbodyConstraints2D.FreezePosition) != 0)
            {
                // The library cannot pin single axes: undo the motion along frozen axes.
                var t = rb.Transform.Position.ToVector2();
                // The transform has not been written back yet, so it still holds the position from
                // before the step; the frozen axis is restored from it and loses its velocity.
                var pos = N(a.Position);
                var v = N(a.LinearVelocity);
                if ((rb.Constraints & RigidbodyConstraints2D.FreezePositionX) != 0) { pos.X = t.X; v.X = 0; }
                if ((rb.Constraints & RigidbodyConstraints2D.FreezePositionY) != 0) { pos.Y = t.Y; v.Y = 0; }
                a.SetTransform(A(pos), a.Rotation);
                a.LinearVelocity = A(v);
            }
            // Static bodies are never written back. A sleeping body is skipped only if its
            // transform is unchanged since the last sync, which spares resting objects needless
            // transform writes.
            if (rb.BodyType == RigidbodyType2D.Static || !a.Awake && b.SyncedVersion == rb.Transform.Version) continue;
            WriteBack(b);
        }

        // Comes after all write-backs, so event handlers see the final transforms of this step.
        ProcessContacts();
    }

    /// <summary>
    /// Copies the body's pose to its transform, touching rotation and position only where they
    /// differ and keeping the object's z. Marking it synced at the end stops the next sync from
    /// taking this write for a move made by game code.
    /// </summary>
    private static void WriteBack(Body2D b)
    {
        var tr = b.Owner.Transform;
        var p = N(b.A.Position);
        var old = tr.Position;
        float angle = b.A.Rotation;
        if (MathF.Abs(Mathx.DeltaAngle(angle * Mathx.Rad2Deg, AngleOf(tr) * Mathx.Rad2Deg)) > 1e-5f) tr.Rotation = Quat.Euler(0, 0, angle * Mathx.Rad2Deg);
        if (p.X != old.X || p.Y != old.Y) tr.Position = new Vector3(p, old.Z);
        MarkSynced(b, tr);
    }

    // ---------------------------------------------------------------- effectors

    private void ApplyEffectors(float dt)
    {
        if (_effectors.Count == 0) return;
        foreach (var e in _effectors)
        {
            if (!e.IsActiveAndEnabled) continue;
            _ownColliders.Clear();
            e.GameObject.GetComponents(_ownColliders);
            if (_ownColliders.Count == 0) continue;
            _effectorSeen.Clear();
            // One random value per effector and step, shared by all its targets. A ForceVariation
            // of 4 gives a value between -2 and 2.
            float variation = e.ForceVariation != 0 ? Rng.Range(-0.5f, 0.5f) * e.ForceVariation : 0f;
            foreach (var area in _ownColliders)
            {
                if (!area.Registered || area.Body is null || !e.IsArea(area, _ownColliders)) continue;
                // The body's contacts include those of its other colliders, so the tag comparison
                // below keeps only contacts of this area and finds which side is the other object.
                for (var edge = area.Body.A.ContactList; edge is not null; edge = edge.Next)
                {
                    var contact = edge.Contact;
                    if (!contact.IsTouching) continue;
                    Fixture mine, other;
                    if (contact.FixtureA.Tag == area) { mine = contact.FixtureA; other = contact.FixtureB; }
                    else if (contact.FixtureB.Tag == area) { mine = contact.FixtureB; other = contact.FixtureA; }
                    else continue;
                    if (other.Tag is not Collider2D oc || oc.Body?.Rb is not { BodyType: RigidbodyType2D.Dynamic } target) continue;
                    // Colliders of the effector's own body must not be pushed by it.
                    if (ReferenceEquals(oc.Body, area.Body)) continue;
                    if (e.UseColliderMask && ((e.ColliderMask >> (oc.GameObject.Layer & 31)) & 1) == 0) continue;
                    // Several fixtures or areas can report the same target. In Rigidbody mode a
                    // body with three colliders inside is pushed once; in Collider mode it is
                    // pushed once for each of the three.
                    long key = e.ForceTarget == EffectorSelection2D.Rigidbody ? target.InstanceId : ((long)oc.InstanceId << 32);
                    if (!_effectorSeen.Add(key)) continue;
                    PushBody(e, area, oc, target, dt, variation);
                }
            }
        }
    }

    private static void PushBody(PointEffector2D e, Collider2D area, Collider2D oc, Rigidbody2D target, float dt, float variation)
    {
        var a = target.Body!.A;
        // Rigidbody mode measures from the centre of mass of the area's body. Without such a body,
        // or in Collider mode, the area's own offset point is used.
        var source = e.ForceSource == EffectorSelection2D.Rigidbody && area.Body?.Rb is { } srb
            ? srb.WorldCenterOfMass
            : area.Transform.TransformPoint(new Vector3(area.Offset, 0)).ToVector2();
        var at = e.ForceTarget == EffectorSelection2D.Rigidbody
            ? N(a.WorldCenter)
            : oc.Transform.TransformPoint(new Vector3(oc.Offset, 0)).ToVector2();
        var d = at - source;
        float dist = d.Length();
        // When both points coincide there is no direction to divide out, so the push goes straight
        // up instead of producing NaN.
        var dir = dist > 1e-6f ? d / dist : new Vector2(0f, 1f);
        float f = e.ForceAt(dist, variation);
        var force = dir * f;
        // A force at the centre of mass only moves the body; applied at a collider's point it can
        // also turn it.
        if (e.ForceTarget == EffectorSelection2D.Rigidbody) a.ApplyForce(A(force));
        else a.ApplyForce(A(force), A(at));
        // Dividing by 1 + drag × dt slows the body without ever reversing it, however large the
        // drag. A drag of 5 with dt = 0.02 keeps 1 / 1.1, about 91% of the velocity.
        if (e.Drag > 0) a.LinearVelocity *= 1f / (1f + e.Drag * dt);
        if (e.AngularDrag > 0) a.AngularVelocity *= 1f / (1f + e.AngularDrag * dt);
        a.Awake = true;
    }

    // ---------------------------------------------------------------- contacts and events

    internal struct Pair : IContactPair<Pair>
    {
        /// <summary>
        /// A is the collider with the lower InstanceId. FixtureA and FixtureB follow the order of
        /// the library contact instead, so FixtureA may belong to B.
        /// </summary>
        public Collider2D A, B;
        public bool Trigger;
        public Contact? First;
        public Fixture? FixtureA, FixtureB;
        public int Count;
        public bool Awake;

        readonly bool IContactPair<Pair>.Awake => Awake;
        public readonly bool SameKind(in Pair other) => Trigger == other.Trigger;
        /// <summary>
        /// The library may reuse a contact after it ends, so an ended pair lets go of its own.
        /// </summary>
        public readonly Pair Ended() => this with { First = null };
    }

    private readonly List<Contact> _pairContacts = new();

    /// <summary>
    /// Folds the library's contacts, which are per fixture, into one entry per pair of colliders. A
    /// collider made of three fixtures lying on a floor has three contacts but causes one event per
    /// step.
    /// </summary>
    private void ProcessContacts()
    {
        _pairs.Begin();
        _pairContacts.Clear();
        var head = _world.ContactList;
        // The contact list is a ring whose head is only a marker, so the walk starts after the
        // head and stops on returning to it.
        for (var c = head.Next; c is not null && !ReferenceEquals(c, head); c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            if (c.FixtureA.Tag is not Collider2D ca || c.FixtureB.Tag is not Collider2D cb) continue;
            long key = Key(ca, cb);
            ref var p = ref _pairs.Touch(key, out bool existed);
            if (!existed)
            {
                // Ordering by InstanceId makes the order of delivery independent of which fixture
                // the library happened to put first.
                bool aFirst = ca.InstanceId < cb.InstanceId;
                p.A = aFirst ? ca : cb;
                p.B = aFirst ? cb : ca;
                p.Trigger = c.FixtureA.IsSensor || c.FixtureB.IsSensor;
                p.First = c;
                p.FixtureA = c.FixtureA;
                p.FixtureB = c.FixtureB;
            }
            p.Count++;
            // The pair counts as awake if any of its contacts has an awake body.
            p.Awake |= c.FixtureA.Body.Awake || c.FixtureB.Body.Awake;
        }

        _pairs.Dispatch(this);
    }

    /// <summary>
    /// Tells both sides about the pair, the collider with the lower id first. Kind is 0 for enter,
    /// 1 for stay and anything else for exit.
    /// </summary>
    void IContactReceiver<Pair>.Deliver(in Pair p, int kind)
    {
        if (p.Trigger)
        {
            SendTrigger(p.A, p.B, kind);
            SendTrigger(p.B, p.A, kind);
            return;
        }
        SendCollision(p, p.A, p.B, kind);
        SendCollision(p, p.B, p.A, kind);
    }

    private void SendCollision(in Pair p, Collider2D self, Collider2D other, int kind)
    {
        // With no handler on the collider's object or its body's object, the work of building
        // contact points is skipped.
        if (!PhysicsEvents.Collect(self.GameObject, self.Body?.Rb?.GameObject, _collisionHandlers)) return;

        var contacts = Array.Empty<ContactPoint2D>();
        // A handler called earlier may have removed a fixture: the library then reuses the contact, so check it first.
        if (p.First is { } c && kind != 2 && ReferenceEquals(c.FixtureA, p.FixtureA) && ReferenceEquals(c.FixtureB, p.FixtureB) && c.IsTouching)
        {
            c.GetWorldManifold(out var normal, out var points);
            // A 2D contact manifold holds at most two points. Exit events never get here and carry
            // an empty array.
            int n = Math.Clamp(c.Manifold.PointCount, 0, 2);
            var nn = N(normal);
            // The library's normal points from fixture A to fixture B; the receiver wants it pointing at itself.
            bool selfIsA = c.FixtureA.Tag == self;
            if (selfIsA) nn = -nn;
            contacts = new ContactPoint2D[n];
            for (int i = 0; i < n; i++) contacts[i] = new ContactPoint2D(N(points[i]), nn, 0f, self, other);
        }
        // Enter uses the velocities from before the impact, other kinds the current ones. A ball
        // falling at (0, -5) onto a static floor receives 0 - (-5) = (0, 5), while the floor
        // receives (0, -5).
        var selfVel = kind == 0 ? self.Body?.PrevVelocity ?? Vector2.Zero : VelocityOf(self);
        var otherVel = kind == 0 ? other.Body?.PrevVelocity ?? Vector2.Zero : VelocityOf(other);
        var collision = new Collision2D(self, other, otherVel - selfVel, contacts);
        PhysicsEvents.Invoke(_collisionHandlers, collision, kind, static (h, c, k) =>
        {
            if (k == 0) h.OnCollisionEnter2D(c);
            else if (k == 1) h.OnCollisionStay2D(c);
            else h.OnCollisionExit2D(c);
        });
    }

    /// <summary>
    /// Zero for colliders without a Rigidbody2D and for bodies already removed, whose library body
    /// must no longer be read.
    /// </summary>
    private static Vector2 VelocityOf(Collider2D c) => c.Body is { Rb: not null, Removed: false } b ? N(b.A.LinearVelocity) : Vector2.Zero;

    private void SendTrigger(Collider2D self, Collider2D other, int kind)
    {
        if (!PhysicsEvents.Collect(self.GameObject, self.Body?.Rb?.GameObject, _triggerHandlers)) return;
        PhysicsEvents.Invoke(_triggerHandlers, other, kind, static (h, o, k) =>
        {
            if (k == 0) h.OnTriggerEnter2D(o);
            else if (k == 1) h.OnTriggerStay2D(o);
            else h.OnTriggerExit2D(o);
        });
    }

    /// <summary>
    /// Answers from the pairs recorded by the last step, so a move made since then does not show
    /// until the next one.
    /// </summary>
    public bool IsTouching(Collider2D a, Collider2D b) => a.Registered && b.Registered && _pairs.Contains(Key(a, b));

    public bool IsTouching(Rigidbody2D rb, Collider2D other)
    {
        if (rb.Body is null) return false;
        foreach (var c in rb.Body.Colliders)
            if (IsTouching(c, other)) return true;
        return false;
    }

    // ---------------------------------------------------------------- filters and layers

    private bool ShouldCollide(Fixture fa, Fixture fb)
    {
        // Fixtures that carry no collider are not subject to layers or ignored pairs.
        if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) return true;
        if (!LayersCollide(a.GameObject.Layer, b.GameObject.Layer)) return false;
        // The count check spares the key and lookup in the common case of no ignored pairs; this
        // filter runs for many fixture pairs in a step.
        if (IgnoredPairs.Count > 0 && IgnoredPairs.Contains(Key(a, b))) return false;
        return true;
    }

    protected override void FiltersChanged() => RefilterAll();

    public void IgnoreCollision(Collider2D a, Collider2D b, bool ignore)
    {
        SetIgnored(a, b, ignore);
        RefilterAll();
    }

    /// <summary>Makes existing contacts check the filter again: fixtures are rebuilt at the next step.</summary>
    private void RefilterAll()
    {
        // Marks all bodies, not just those concerned, so a single change of filter costs a rebuild
        // of the whole world. Make such changes at setup rather than every frame.
        foreach (var b in Bodies)
        {
            b.ShapesDirty = true;
            if (b.Rb is not null && b.Rb.BodyType != RigidbodyType2D.Static) b.A.Awake = true;
        }
        StructureDirty = true;
    }

    // ---------------------------------------------------------------- queries

    private bool AcceptsQuery(Collider2D c) =>
        ((_queryMask >> (c.GameObject.Layer & 31)) & 1) != 0 && (_queryTriggers || !c.IsTrigger);

    /// <summary>
    /// Must run before AcceptsQuery is used. Syncing first lets a query see transforms moved since
    /// the last step.
    /// </summary>
    private void BeginQuery(int mask)
    {
        SyncForQuery();
        _queryMask = mask;
        _queryTriggers = QueriesHitTriggers;
    }

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int mask)
    {
        if (Disposed) return default;
        float len = direction.Length();
        // A direction of almost no length cannot be normalised, so nothing is hit.
        if (len < 1e-9f) return default;
        var dir = direction / len;
        BeginQuery(mask);
        if (QueriesStartInColliders)
        {
            var inside = OverlapPointInternal(origin);
            // There is no surface to take a normal from, so it points back along the ray.
            if (inside is not null) return new RaycastHit2D { Collider = inside, Point = origin, Normal = -dir, Distance = 0, Fraction = 0 };
        }
        // The library needs a finite end point, so infinite or very long rays are cut to 1e6
        // units.
        float max = float.IsPositiveInfinity(distance) || distance > 1e6f ? 1e6f : MathF.Max(0, distance);
        if (max <= 0) return default;
        var p2 = origin + dir * max;
        RaycastHit2D best = default;
        // Returning -1 makes the library ignore a fixture; returning the fraction shortens the ray
        // to that hit. Later reports can only be nearer, so the last one kept is the nearest. With
        // max = 10, a fraction of 0.4 is a distance of 4.
        _world.RayCast((fixture, point, normal, fraction) =>
        {
            if (fixture.Tag is not Collider2D c || !AcceptsQuery(c)) return -1f;
            best = new RaycastHit2D { Collider = c, Point = N(point), Normal = N(normal), Fraction = fraction, Distance = fraction * max };
            return fraction;
        }, A(origin), A(p2));
        return best;
    }

    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance, int mask)
    {
        if (Disposed) return Array.Empty<RaycastHit2D>();
        float len = direction.Length();
        if (len < 1e-9f) return Array.Empty<RaycastHit2D>();
        var dir = direction / len;
        BeginQuery(mask);
        float max = float.IsPositiveInfinity(distance) || distance > 1e6f ? 1e6f : MathF.Max(0, distance);
        var hits = new List<RaycastHit2D>();
        if (max > 0)
            _world.RayCast((fixture, point, normal, fraction) =>
            {
                if (fixture.Tag is not Collider2D c || !AcceptsQuery(c)) return -1f;
                // A collider with several fixtures can be hit more than once; only its nearest hit
                // is kept. Returning 1 leaves the ray at full length, so colliders further along
                // are found too.
                int existing = hits.FindIndex(h => ReferenceEquals(h.Collider, c));
                var hit = new RaycastHit2D { Collider = c, Point = N(point), Normal = N(normal), Fraction = fraction, Distance = fraction * max };
                if (existing < 0) hits.Add(hit);
                else if (hits[existing].Fraction > fraction) hits[existing] = hit;
                return 1f;
            }, A(origin), A(origin + dir * max));
        // The library reports hits in no particular order.
        hits.Sort(static (a, b) => a.Fraction.CompareTo(b.Fraction));
        return hits.ToArray();
    }

    /// <summary>The enabled colliders on the given layers (a copy).</summary>
    public List<Collider2D> RegisteredColliders(int mask)
    {
        var list = new List<Collider2D>();
        RegisteredColliders(mask, list);
        return list;
    }

    /// <summary>The enabled colliders on the given layers, into <paramref name="results"/> (cleared first).</summary>
    public void RegisteredColliders(int mask, List<Collider2D> results)
    {
        results.Clear();
        SyncForQuery();
        foreach (var c in Colliders)
            if (((mask >> (c.GameObject.Layer & 31)) & 1) != 0) results.Add(c);
    }

    public Collider2D? OverlapPoint(Vector2 point, int mask)
    {
        if (Disposed) return null;
        BeginQuery(mask);
        return OverlapPointInternal(point);
    }

    /// <summary>
    /// Expects BeginQuery to have run. Returns the first match in the library's order, which says
    /// nothing about which collider is drawn on top.
    /// </summary>
    private Collider2D? OverlapPointInternal(Vector2 point)
    {
        _found.Clear();
        var p = A(point);
        // The tiny box only gathers candidates by their bounds; TestPoint then decides on the
        // exact shape.
        var box = new AABB(p - new AVector2(1e-4f), p + new AVector2(1e-4f));
        _world.QueryAABB(Collect, ref box);
        foreach (var f in _found)
            if (f.Tag is Collider2D c && AcceptsQuery(c) && f.TestPoint(ref p)) return c;
        return null;
    }

    public Collider2D[] OverlapPointAll(Vector2 point, int mask)
    {
        OverlapPointAll(point, mask, _colliders);
        var result = _colliders.Count == 0 ? Array.Empty<Collider2D>() : _colliders.ToArray();
        // Emptied after copying so the scratch list does not keep colliders alive.
        _colliders.Clear();
        return result;
    }

    /// <summary>The colliders under the point, into <paramref name="results"/> (cleared first; no array is made).</summary>
    public void OverlapPointAll(Vector2 point, int mask, List<Collider2D> results)
    {
        results.Clear();
        if (Disposed) return;
        BeginQuery(mask);
        _found.Clear();
        var p = A(point);
        var box = new AABB(p - new AVector2(1e-4f), p + new AVector2(1e-4f));
        _world.QueryAABB(Collect, ref box);
        foreach (var f in _found)
            if (f.Tag is Collider2D c && AcceptsQuery(c) && !results.Contains(c) && f.TestPoint(ref p)) results.Add(c);
    }

    public Collider2D[] OverlapCircleAll(Vector2 center, float radius, int mask)
    {
        if (Disposed) return Array.Empty<Collider2D>();
        BeginQuery(mask);
        _found.Clear();
        var c0 = A(center);
        // The square around the circle also catches shapes near its corners, which the exact
        // overlap test below rejects.
        var box = new AABB(c0 - new AVector2(radius), c0 + new AVector2(radius));
        _world.QueryAABB(Collect, ref box);
        // The minimum radius lets a query of radius 0 act as a point test.
        var circle = new CircleShape(MathF.Max(1e-4f, radius), 1f);
        var xfCircle = new nkast.Aether.Physics2D.Common.Transform(c0, 0f);
        var result = new List<Collider2D>();
        foreach (var f in _found)
        {
            if (f.Tag is not Collider2D c || !AcceptsQuery(c) || result.Contains(c)) continue;
            f.Body.GetTransform(out var xf);
            // A chain shape has one child per segment; touching any child is enough, and the break
            // avoids adding the collider twice.
            for (int i = 0; i < f.Shape.ChildCount; i++)
                if (nkast.Aether.Physics2D.Collision.Collision.TestOverlap(circle, 0, f.Shape, i, ref xfCircle, ref xf)) { result.Add(c); break; }
        }
        return result.ToArray();
    }
}
