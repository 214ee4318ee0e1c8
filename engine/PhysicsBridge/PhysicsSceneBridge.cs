namespace Wumblet.Engine;

/// <summary>
/// What the 3D and 2D worlds share: the colliders, rigid bodies and joints registered in one engine, the library
/// bodies made for them (one per rigid body, one per object of static colliders), the structure and transforms
/// brought up to date before every step or query, joints built and torn down with their bodies, the layer
/// filters, and the fixed-step hook. Each world adapts it to its library (<see cref="PhysicsWorld3D"/>,
/// <see cref="PhysicsWorld2D"/>): making, rebuilding and moving library bodies, building joints, stepping, and
/// reading the step's contacts into <see cref="ContactPairs{TPair}"/>, which sends enter, stay and exit.
/// </summary>
internal abstract class PhysicsSceneBridge<TWorld, TBody, TCollider, TRigidbody, TJoint> : IFrameSystem
    where TWorld : PhysicsSceneBridge<TWorld, TBody, TCollider, TRigidbody, TJoint>
    where TBody : SimulatedBody<TCollider, TRigidbody>
    where TCollider : Component, ISimulatedCollider<TWorld, TBody>
    where TRigidbody : Component, ISimulatedRigidbody<TWorld, TBody>
    where TJoint : Component, ISimulatedJoint<TWorld, TBody>
{
    protected readonly EngineRuntime Rt;
    protected readonly List<TCollider> Colliders = new();
    protected readonly List<TRigidbody> Rigidbodies = new();
    protected readonly List<TBody> Bodies = new();
    protected readonly List<TJoint> Joints = new();
    private readonly Dictionary<GameObject, TBody> _static = new(ReferenceEqualityComparer.Instance);
    protected readonly HashSet<long> IgnoredPairs = new();
    private readonly int[] _layerCollides = new int[32];
    protected bool StructureDirty;
    protected bool Disposed;

    protected PhysicsSceneBridge(EngineRuntime rt)
    {
        Rt = rt;
        for (int i = 0; i < 32; i++) _layerCollides[i] = -1;
        rt.Quitting += Dispose;
    }

    /// <summary>When false the engine does not step the world; call <see cref="Simulate"/> yourself.</summary>
    public bool AutoSimulation = true;

    public bool QueriesHitTriggers = true;

    public float StepDelta => Rt.Time.FixedDeltaTime;

    public int BodyCount => Bodies.Count;

    public void Tick(FramePhase phase)
    {
        if (phase == FramePhase.FixedUpdate && AutoSimulation) Simulate(StepDelta);
    }

    /// <summary>Runs one step of <paramref name="dt"/> seconds and delivers its events.</summary>
    public abstract void Simulate(float dt);

    private void Dispose()
    {
        if (Disposed) return;
        Disposed = true;
        Rt.RemoveSystem(this);
        try { DisposeLibrary(); } catch (Exception e) { Log.Warning($"{GetType().Name}::Dispose - {e.Message}"); }
    }

    // ---------------------------------------------------------------- what each library does

    protected abstract void DisposeLibrary();

    /// <summary>Makes the library body at the owner's pose (static without a rigid body).</summary>
    protected abstract TBody NewBody(TRigidbody? rb, GameObject owner);

    /// <summary>Gives a new rigid body's library body the rigid body's settings.</summary>
    protected abstract void ApplySettings(TRigidbody rb, TBody body);

    /// <summary>Brings an existing rigid body's library body up to its settings (before a structure pass).</summary>
    protected virtual void RefreshBody(TRigidbody rb, TBody body) { }

    protected abstract void RemoveFromLibrary(TBody b);

    /// <summary>Drops the collider's library shapes (from the library body too when <paramref name="fromLibrary"/>).</summary>
    protected abstract void RemoveShapes(TCollider c, TBody b, bool fromLibrary);

    /// <summary>Bodies resting on something that goes away must not sleep on in the air.</summary>
    protected abstract void WakeTouching(TBody b);

    protected abstract void WakeBody(TBody b);

    /// <summary>Builds the body's library shapes again from its colliders, where they are now.</summary>
    protected abstract void Rebuild(TBody b);

    protected abstract void ApplyMass(TBody b);

    /// <summary>Whether the body's own scale changed since its shapes were built.</summary>
    protected virtual bool OutOfScale(TBody b, Transform t) => false;

    /// <summary>
    /// Whether a moved collider no longer fits its shapes (moved, turned or scaled against its body); when it
    /// still fits, marks it in step.
    /// </summary>
    protected abstract bool ColliderOutOfPlace(TBody b, TCollider c, Transform bodyTransform);

    /// <summary>Moves the library body to its transform.</summary>
    protected abstract void Teleport(TBody b);

    protected abstract bool JointBuilt(TJoint j);

    /// <summary>Makes the library joint between the two bodies (<paramref name="b"/> null: tied to the world).</summary>
    protected abstract void BuildJoint(TJoint j, TBody a, TBody? b);

    /// <summary>Removes the built library joint.</summary>
    protected abstract void ReleaseJoint(TJoint j);

    /// <summary>Layers or ignored pairs changed: contacts are filtered again.</summary>
    protected abstract void FiltersChanged();

    // ---------------------------------------------------------------- registration

    public void MarkStructureDirty() => StructureDirty = true;

    public void AddCollider(TCollider c)
    {
        if (Disposed || c.Registered) return;
        c.World = (TWorld)this;
        c.Registered = true;
        Colliders.Add(c);
        StructureDirty = true;
    }

    public void RemoveCollider(TCollider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        Colliders.Remove(c);
        DetachCollider(c);
        StructureDirty = true;
    }

    public void AddRigidbody(TRigidbody rb)
    {
        if (Disposed || ReferenceEquals(rb.World, this) && Rigidbodies.Contains(rb)) return;
        rb.World = (TWorld)this;
        Rigidbodies.Add(rb);
        StructureDirty = true;
    }

    public void RemoveRigidbody(TRigidbody rb)
    {
        if (!Rigidbodies.Remove(rb)) return;
        if (rb.Body is { } b)
        {
            foreach (var j in Joints)
                if (ReferenceEquals(j.BuiltA, b) || ReferenceEquals(j.BuiltB, b)) TeardownJoint(j);
            foreach (var c in b.Colliders.ToArray()) DetachCollider(c);
            RemoveBody(b);
            rb.Body = null;
        }
        StructureDirty = true;
    }

    public void AddJoint(TJoint j)
    {
        if (Disposed || j.Registered) return;
        j.World = (TWorld)this;
        j.Registered = true;
        j.Dirty = true;
        Joints.Add(j);
        StructureDirty = true;
    }

    public void RemoveJoint(TJoint j)
    {
        if (!j.Registered) return;
        j.Registered = false;
        TeardownJoint(j);
        Joints.Remove(j);
    }

    protected void DetachCollider(TCollider c)
    {
        var b = c.Body;
        if (b is null) return;
        bool live = !b.Removed && !Disposed;
        if (live) WakeTouching(b);
        RemoveShapes(c, b, live);
        b.Colliders.Remove(c);
        b.ShapesDirty = true;
        c.Body = null;
    }

    private void RemoveBody(TBody b)
    {
        if (b.Removed) return;
        if (!Disposed) WakeTouching(b);
        b.Removed = true;
        Bodies.Remove(b);
        if (b.Rb is null) _static.Remove(b.Owner);
        if (!Disposed) RemoveFromLibrary(b);
    }

    private TBody CreateBody(TRigidbody? rb, GameObject owner)
    {
        var b = NewBody(rb, owner);
        Bodies.Add(b);
        return b;
    }

    // ---------------------------------------------------------------- structure and transforms

    /// <summary>Brings bodies, shapes and joints up to date with the scene (before a step or a query).</summary>
    public void SyncForQuery()
    {
        if (Disposed) return;
        SyncStructure();
        SyncTransforms();
        if (StructureDirty)
        {
            SyncStructure();
            SyncTransforms();
        }
    }

    protected void SyncStructure()
    {
        if (!StructureDirty) return;
        StructureDirty = false;

        foreach (var rb in Rigidbodies)
        {
            if (rb.Body is null)
            {
                var body = CreateBody(rb, rb.GameObject);
                rb.Body = body;
                ApplySettings(rb, body);
            }
            else RefreshBody(rb, rb.Body);
        }

        foreach (var c in Colliders)
        {
            var rb = FindRigidbody(c);
            TBody target;
            if (rb?.Body is { } rbBody) target = rbBody;
            else if (!_static.TryGetValue(c.GameObject, out target!))
            {
                target = CreateBody(null, c.GameObject);
                _static[c.GameObject] = target;
            }
            if (!ReferenceEquals(c.Body, target))
            {
                DetachCollider(c);
                target.Colliders.Add(c);
                c.Body = target;
                target.ShapesDirty = true;
            }
        }

        for (int i = Bodies.Count - 1; i >= 0; i--)
        {
            var b = Bodies[i];
            if (b.Rb is null && b.Colliders.Count == 0) RemoveBody(b);
        }

        foreach (var b in Bodies)
        {
            if (b.ShapesDirty) Rebuild(b);
            else if (b.MassDirty) ApplyMass(b);
        }

        foreach (var j in Joints) SyncJoint(j);
    }

    /// <summary>The nearest rigid body at or above the collider that is in the simulation.</summary>
    protected static TRigidbody? FindRigidbody(TCollider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is TRigidbody rb && !rb.IsDestroyed && rb.Body is not null) return rb;
        }
        return null;
    }

    private void SyncTransforms()
    {
        for (int i = 0; i < Bodies.Count; i++)
        {
            var b = Bodies[i];
            var t = b.Owner.Transform;
            bool rebuild = OutOfScale(b, t);
            for (int k = 0; k < b.Colliders.Count && !rebuild; k++)
            {
                var c = b.Colliders[k];
                if (c.Transform.Version == c.SyncedVersion) continue;
                // Moved in the hierarchy (under another body, or out of one): the structure pass takes it.
                if (!ReferenceEquals(FindRigidbody(c)?.Body, b.Rb is null ? null : b)) { StructureDirty = true; continue; }
                rebuild = ColliderOutOfPlace(b, c, t);
            }
            if (rebuild) { Rebuild(b); continue; }
            if (t.Version != b.SyncedVersion) Teleport(b);
        }
    }

    /// <summary>Marks the body and its colliders in step with their transforms.</summary>
    protected static void MarkSynced(TBody b, Transform t)
    {
        b.SyncedVersion = t.Version;
        foreach (var c in b.Colliders) c.SyncedVersion = c.Transform.Version;
    }

    /// <summary>Moves the body to its transform at once (the rigid body's position and rotation setters).</summary>
    public void TeleportNow(TRigidbody rb)
    {
        if (Disposed) return;
        SyncStructure();
        if (rb.Body is { } b) Teleport(b);
    }

    // ---------------------------------------------------------------- joints

    private void SyncJoint(TJoint j)
    {
        var a = j.GameObject.GetComponent<TRigidbody>()?.Body;
        var b = j.ConnectedSimBody;
        bool connectedMissing = j.HasConnection && b is null;
        if (a is null || connectedMissing || ReferenceEquals(a, b))
        {
            if (JointBuilt(j)) TeardownJoint(j);
            return;
        }
        if (JointBuilt(j) && !j.Dirty && ReferenceEquals(j.BuiltA, a) && ReferenceEquals(j.BuiltB, b)) return;
        if (JointBuilt(j)) TeardownJoint(j);
        try
        {
            BuildJoint(j, a, b);
            j.BuiltA = a;
            j.BuiltB = b;
            j.Dirty = false;
            WakeBody(a);
            if (b is not null) WakeBody(b);
        }
        catch (Exception e) { Log.Exception(e); }
    }

    protected void TeardownJoint(TJoint j)
    {
        if (!JointBuilt(j)) return;
        ReleaseJoint(j);
        j.BuiltA = null;
        j.BuiltB = null;
        j.Dirty = true;
    }

    // ---------------------------------------------------------------- filters and layers

    /// <summary>The key of two colliders, whichever comes first.</summary>
    protected static long Key(EngineObject a, EngineObject b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    public bool LayersCollide(int a, int b) => (uint)a >= 32 || (uint)b >= 32 || ((_layerCollides[a] >> b) & 1) != 0;

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if ((uint)a >= 32 || (uint)b >= 32) throw new ArgumentOutOfRangeException(nameof(a), "Layers are 0..31.");
        if (ignore) { _layerCollides[a] &= ~(1 << b); _layerCollides[b] &= ~(1 << a); }
        else { _layerCollides[a] |= 1 << b; _layerCollides[b] |= 1 << a; }
        FiltersChanged();
    }

    public bool IsIgnored(TCollider a, TCollider b) => IgnoredPairs.Contains(Key(a, b));

    protected void SetIgnored(TCollider a, TCollider b, bool ignore)
    {
        if (ignore) IgnoredPairs.Add(Key(a, b)); else IgnoredPairs.Remove(Key(a, b));
    }
}
