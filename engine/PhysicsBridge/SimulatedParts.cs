namespace Wumblet.Engine;

/// <summary>
/// The library body behind a rigid body or behind the static colliders of one object, as the scene bridge sees it
/// (each world adds its library's body and its own bookkeeping).
/// </summary>
internal abstract class SimulatedBody<TCollider, TRigidbody> where TRigidbody : class
{
    protected SimulatedBody(TRigidbody? rb, GameObject owner)
    {
        Rb = rb;
        Owner = owner;
    }

    public readonly TRigidbody? Rb;
    public readonly GameObject Owner;
    public readonly List<TCollider> Colliders = new();
    /// <summary>The library shapes are rebuilt from the colliders before the next step or query.</summary>
    public bool ShapesDirty = true;
    public bool MassDirty;
    /// <summary>The owner's transform version the library body was last put in step with.</summary>
    public int SyncedVersion = -1;
    public bool Removed;
}

/// <summary>What the scene bridge keeps on a collider of its world.</summary>
internal interface ISimulatedCollider<TWorld, TBody> where TWorld : class where TBody : class
{
    TWorld? World { set; }
    TBody? Body { get; set; }
    bool Registered { get; set; }
    /// <summary>The collider transform's version its shapes were last built or checked against.</summary>
    int SyncedVersion { get; set; }
}

/// <summary>What the scene bridge keeps on a rigid body of its world.</summary>
internal interface ISimulatedRigidbody<TWorld, TBody> where TWorld : class where TBody : class
{
    TWorld? World { get; set; }
    TBody? Body { get; set; }
}

/// <summary>What the scene bridge keeps on a joint of its world.</summary>
internal interface ISimulatedJoint<TWorld, TBody> where TWorld : class where TBody : class
{
    TWorld? World { set; }
    bool Registered { get; set; }
    bool Dirty { get; set; }
    TBody? BuiltA { get; set; }
    TBody? BuiltB { get; set; }
    /// <summary>Whether a connected body is named (it may be gone).</summary>
    bool HasConnection { get; }
    /// <summary>The library body of the connected rigid body, while it exists.</summary>
    TBody? ConnectedSimBody { get; }
}
