using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wumblet.Engine;

/// <summary>
/// A 3D collision shape on an object. With a <see cref="Rigidbody"/> on the object or a parent it moves with that
/// body (several colliders make one compound body); without one it is static scenery.
/// Disabled colliders and colliders on inactive objects take no part in the simulation or in queries.
/// </summary>
public abstract class Collider : Behaviour, ISimulatedCollider<PhysicsWorld3D, PhysBody>
{
    private bool _isTrigger;
    private PhysicMaterial? _material;

    [NonSerialized] internal PhysBody? Body;
    [NonSerialized] internal readonly List<RigidBodyShape> Shapes = new();
    [NonSerialized] internal bool Registered;
    [NonSerialized] internal int SyncedVersion = -1;
    [NonSerialized] internal PhysicsWorld3D? World;
    [NonSerialized] internal Vector3 RelPos, RelScale;
    [NonSerialized] internal Quaternion RelRot;

    PhysicsWorld3D? ISimulatedCollider<PhysicsWorld3D, PhysBody>.World { set => World = value; }
    PhysBody? ISimulatedCollider<PhysicsWorld3D, PhysBody>.Body { get => Body; set => Body = value; }
    bool ISimulatedCollider<PhysicsWorld3D, PhysBody>.Registered { get => Registered; set => Registered = value; }
    int ISimulatedCollider<PhysicsWorld3D, PhysBody>.SyncedVersion { get => SyncedVersion; set => SyncedVersion = value; }

    /// <summary>A trigger reports overlaps (trigger events) but does not collide.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; ShapeChanged(); } }
    }

    /// <summary>Friction and bounciness; null uses the default (friction 0.6, no bounce).</summary>
    public PhysicMaterial? Material
    {
        get => _material;
        set { _material = value; World?.MaterialChanged(this); }
    }

    public PhysicMaterial? SharedMaterial { get => Material; set => Material = value; }

    /// <summary>The rigid body this collider moves with (on this object or the nearest parent), if any.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Rb ?? (GameObject.GetComponentInParent<Rigidbody>() is { } rb && rb.Exists() ? rb : null);

    /// <summary>World-space box around the collider.</summary>
    public Bounds Bounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            var local = LocalBounds();
            var b = new Bounds(Vector3.Transform(local.Center, m), Vector3.Zero);
            var e = local.Extents;
            for (int i = 0; i < 8; i++)
            {
                var c = local.Center + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
                b.Encapsulate(Vector3.Transform(c, m));
            }
            return b;
        }
    }

    /// <summary>Box around the shape in the collider's own (unscaled) space.</summary>
    internal abstract Bounds LocalBounds();

    /// <summary>
    /// Adds this collider's primitives in its own space, already scaled by <paramref name="scale"/>: shape,
    /// position of the shape's origin and its rotation.
    /// </summary>
    internal abstract void BuildPrimitives(List<ShapePart> into, Vector3 scale);

    /// <summary>True for shapes that only static or kinematic bodies may carry (concave meshes).</summary>
    internal virtual bool IsConcave => false;

    /// <summary>Tells the physics world that the shape changed (size, centre, trigger flag).</summary>
    protected void ShapeChanged()
    {
        if (Body is not null) Body.ShapesDirty = true;
        World?.MarkStructureDirty();
    }

    /// <summary>Ray test against this collider only.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (World is null || !Registered) return false;
        World.SyncForQuery();
        return World.RaycastCollider(this, origin, direction, maxDistance, out hit);
    }

    /// <summary>The point on the collider's bounds nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => Bounds.ClosestPoint(position);

    protected override void OnEnable() => PhysicsWorld3D.For(Runtime).AddCollider(this);
    protected override void OnDisable() => World?.RemoveCollider(this);
    protected override void OnDestroy() => World?.RemoveCollider(this);

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}

/// <summary>One primitive of a collider in the collider's own space.</summary>
internal readonly record struct ShapePart(RigidBodyShape Shape, Vector3 Position, Quaternion Rotation);

public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override Bounds LocalBounds() => new(_center, Abs(_size));

    internal override void BuildPrimitives(List<ShapePart> into, Vector3 scale)
    {
        var s = Vector3.Max(Abs(_size * scale), new Vector3(1e-4f));
        into.Add(new ShapePart(new BoxShape(s.X, s.Y, s.Z), _center * scale, Quaternion.Identity));
    }
}

public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override Bounds LocalBounds() => new(_center, new Vector3(MathF.Abs(_radius) * 2f));

    internal override void BuildPrimitives(List<ShapePart> into, Vector3 scale) =>
        into.Add(new ShapePart(new SphereShape(ScaledRadius(scale)), _center * scale, Quaternion.Identity));

    /// <summary>The radius of the sphere under <paramref name="scale"/> (its largest axis).</summary>
    internal float ScaledRadius(Vector3 scale)
    {
        var a = Abs(scale);
        return MathF.Max(1e-4f, MathF.Abs(_radius) * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
    }
}

/// <summary>A capsule: <see cref="Height"/> is the whole length including both caps, along <see cref="Direction"/> (0 x, 1 y, 2 z).</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }
    public int Direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    internal override Bounds LocalBounds()
    {
        float r = MathF.Abs(_radius), h = MathF.Max(MathF.Abs(_height), 2f * r);
        var size = _direction switch { 0 => new Vector3(h, 2 * r, 2 * r), 2 => new Vector3(2 * r, 2 * r, h), _ => new Vector3(2 * r, h, 2 * r) };
        return new Bounds(_center, size);
    }

    internal override void BuildPrimitives(List<ShapePart> into, Vector3 scale)
    {
        var a = Abs(scale);
        float axisScale = _direction switch { 0 => a.X, 2 => a.Z, _ => a.Y };
        float radiusScale = _direction switch { 0 => MathF.Max(a.Y, a.Z), 2 => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        float r = MathF.Max(1e-4f, MathF.Abs(_radius) * radiusScale);
        float length = MathF.Max(0f, MathF.Abs(_height) * axisScale - 2f * r);
        // The library's capsule lies along its local y axis.
        var rot = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vec3.Forward, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vec3.Right, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        into.Add(new ShapePart(new CapsuleShape(r, length), _center * scale, rot));
    }
}

/// <summary>
/// A collider from triangle data. Convex: the hull of the vertices (may move). Concave (Convex false): the
/// triangles themselves, for static or kinematic bodies only; on a dynamic body the hull is used instead.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _triangles = Array.Empty<int>();
    private bool _convex;
    private Mesh? _mesh;
    [NonSerialized] private bool _warned;

    public bool Convex { get => _convex; set { _convex = value; ShapeChanged(); } }

    /// <summary>Takes the vertices and triangles of a mesh (set it again after the mesh changes).</summary>
    public Mesh? SharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            if (value is null) SetMesh(Array.Empty<Vector3>(), Array.Empty<int>());
            else SetMesh(value.Vertices, value.Triangles);
        }
    }

    public IReadOnlyList<Vector3> Vertices => _vertices;
    public IReadOnlyList<int> Triangles => _triangles;

    /// <summary>Sets the mesh: vertices in the object's space and three indices a triangle.</summary>
    public void SetMesh(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> triangles)
    {
        if (triangles.Count % 3 != 0) throw new ArgumentException("Triangle indices must come in threes.", nameof(triangles));
        foreach (var i in triangles)
            if ((uint)i >= (uint)vertices.Count) throw new ArgumentException($"Triangle index {i} is outside the vertex list.", nameof(triangles));
        _vertices = vertices.ToArray();
        _triangles = triangles.ToArray();
        ShapeChanged();
    }

    internal override bool IsConcave => !_convex;

    internal override Bounds LocalBounds()
    {
        if (_vertices.Length == 0) return default;
        var min = _vertices[0]; var max = _vertices[0];
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return Bounds.FromMinMax(min, max);
    }

    internal override void BuildPrimitives(List<ShapePart> into, Vector3 scale)
    {
        if (_vertices.Length < 4 && _triangles.Length < 3) return;
        bool concave = !_convex && Body is { } b && (b.Rb is null || b.Rb.IsKinematic);
        if (!_convex && !concave && !_warned)
        {
            _warned = true;
            Log.Warning($"MeshCollider::BuildPrimitives - {Name}: a concave mesh cannot move freely; its convex hull is used");
        }
        if (concave)
        {
            var verts = new JVector[_vertices.Length];
            for (int i = 0; i < verts.Length; i++) verts[i] = PhysicsWorld3D.J(_vertices[i] * scale);
            var mesh = new TriangleMesh(verts, _triangles, true);
            for (int i = 0; i < mesh.Indices.Length; i++)
                into.Add(new ShapePart(new TriangleShape(mesh, i), Vector3.Zero, Quaternion.Identity));
            return;
        }
        var pts = new JVector[_vertices.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = PhysicsWorld3D.J(_vertices[i] * scale);
        into.Add(new ShapePart(new PointCloudShape(pts), Vector3.Zero, Quaternion.Identity));
    }
}
