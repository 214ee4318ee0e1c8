using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Wumblet.Engine;

/// <summary>Maps a collider's own 2D points into its body's frame (offset, rotation, scale).</summary>
internal readonly struct Frame2D
{
    public Frame2D(Vector2 position, float angle, Vector2 scale)
    {
        Position = position;
        Angle = angle;
        Cos = MathF.Cos(angle);
        Sin = MathF.Sin(angle);
        Scale = scale;
    }

    public readonly Vector2 Position;
    public readonly float Angle, Cos, Sin;
    public readonly Vector2 Scale;

    public Vector2 Map(Vector2 p)
    {
        p *= Scale;
        return Position + new Vector2(p.X * Cos - p.Y * Sin, p.X * Sin + p.Y * Cos);
    }

    public float RadiusScale => MathF.Max(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));
    public bool Mirrored => Scale.X * Scale.Y < 0;
}

/// <summary>
/// A 2D collision shape in the x-y plane. With a <see cref="Rigidbody2D"/> on the object or a parent it moves
/// with that body; without one it is static. Disabled colliders take no part in the simulation or in queries.
/// </summary>
public abstract class Collider2D : Behaviour, ISimulatedCollider<PhysicsWorld2D, Body2D>
{
    private Vector2 _offset;
    private bool _isTrigger;
    private PhysicsMaterial2D? _material;
    private bool _usedByEffector;
    private float _density = 1f;

    [NonSerialized] internal Body2D? Body;
    [NonSerialized] internal readonly List<Fixture> Fixtures = new();
    [NonSerialized] internal bool Registered;
    [NonSerialized] internal PhysicsWorld2D? World;
    [NonSerialized] internal int SyncedVersion = -1;
    [NonSerialized] internal Vector2 RelPos, RelScale;
    [NonSerialized] internal float RelAngle;

    PhysicsWorld2D? ISimulatedCollider<PhysicsWorld2D, Body2D>.World { set => World = value; }
    Body2D? ISimulatedCollider<PhysicsWorld2D, Body2D>.Body { get => Body; set => Body = value; }
    bool ISimulatedCollider<PhysicsWorld2D, Body2D>.Registered { get => Registered; set => Registered = value; }
    int ISimulatedCollider<PhysicsWorld2D, Body2D>.SyncedVersion { get => SyncedVersion; set => SyncedVersion = value; }

    /// <summary>Centre of the shape in the object's space.</summary>
    public Vector2 Offset { get => _offset; set { _offset = value; ShapeChanged(); } }

    /// <summary>A trigger reports overlaps but does not collide.</summary>
    public bool IsTrigger { get => _isTrigger; set { if (_isTrigger != value) { _isTrigger = value; ShapeChanged(); } } }

    public PhysicsMaterial2D? SharedMaterial { get => _material; set { _material = value; ShapeChanged(); } }

    /// <summary>Marks the collider as the area of an effector on the same object.</summary>
    public bool UsedByEffector { get => _usedByEffector; set => _usedByEffector = value; }

    /// <summary>Density used when the body's mass is automatic.</summary>
    public float Density { get => _density; set { _density = MathF.Max(0, value); ShapeChanged(); } }

    public Rigidbody2D? AttachedRigidbody => Body?.Rb ?? (GameObject.GetComponentInParent<Rigidbody2D>() is { } rb && rb.Exists() ? rb : null);

    /// <summary>World-space box around the collider (z from the object).</summary>
    public Bounds Bounds
    {
        get
        {
            World?.SyncForQuery();
            bool any = false;
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            foreach (var f in Fixtures)
                for (int i = 0; i < f.ProxyCount; i++)
                {
                    f.GetAABB(out var aabb, i);
                    min = Vector2.Min(min, PhysicsWorld2D.N(aabb.LowerBound));
                    max = Vector2.Max(max, PhysicsWorld2D.N(aabb.UpperBound));
                    any = true;
                }
            float z = Transform.Position.Z;
            if (!any)
            {
                var p = Transform.Position.ToVector2() + _offset;
                return new Bounds(new Vector3(p, z), Vector3.Zero);
            }
            return Bounds.FromMinMax(new Vector3(min, z), new Vector3(max, z));
        }
    }

    /// <summary>Whether the world point lies inside the collider.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        World?.SyncForQuery();
        var p = PhysicsWorld2D.A(point);
        foreach (var f in Fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>Whether this collider touches <paramref name="other"/> now.</summary>
    public bool IsTouching(Collider2D other) => World?.IsTouching(this, other) ?? false;

    /// <summary>Adds the shapes of this collider in its body's frame.</summary>
    internal abstract void BuildShapes(List<Shape> into, in Frame2D frame);

    protected void ShapeChanged()
    {
        if (Body is not null) Body.ShapesDirty = true;
        World?.MarkStructureDirty();
    }

    protected override void OnEnable() => PhysicsWorld2D.For(Runtime).AddCollider(this);
    protected override void OnDisable() => World?.RemoveCollider(this);
    protected override void OnDestroy() => World?.RemoveCollider(this);

    /// <summary>Convex polygon (or triangles of a concave one) from a closed outline in body space.</summary>
    internal static void AddPolygon(List<Shape> into, IReadOnlyList<Vector2> outline, float density)
    {
        var verts = new Vertices(outline.Count);
        foreach (var p in outline) verts.Add(PhysicsWorld2D.A(p));
        RemoveDuplicates(verts);
        if (verts.Count < 3 || MathF.Abs(verts.GetSignedArea()) < 1e-8f) return;
        if (!verts.IsCounterClockWise()) verts.Reverse();
        if (verts.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && verts.IsConvex())
        {
            into.Add(new PolygonShape(verts, density));
            return;
        }
        List<Vertices> parts;
        try { parts = Triangulate.ConvexPartition(verts, TriangulationAlgorithm.Bayazit, true, 0.001f, false); }
        catch (Exception) { parts = new List<Vertices>(); }
        if (parts.Count == 0)
        {
            foreach (var tri in Triangulator.Triangulate(outline))
                AddTriangle(into, outline[tri.A], outline[tri.B], outline[tri.C], density);
            return;
        }
        foreach (var part in parts)
        {
            if (part.Count < 3 || MathF.Abs(part.GetSignedArea()) < 1e-8f) continue;
            if (!part.IsCounterClockWise()) part.Reverse();
            if (part.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices) into.Add(new PolygonShape(part, density));
            else
                for (int i = 1; i + 1 < part.Count; i++)
                    AddTriangle(into, PhysicsWorld2D.N(part[0]), PhysicsWorld2D.N(part[i]), PhysicsWorld2D.N(part[i + 1]), density);
        }
    }

    private static void AddTriangle(List<Shape> into, Vector2 a, Vector2 b, Vector2 c, float density)
    {
        var v = new Vertices(3) { PhysicsWorld2D.A(a), PhysicsWorld2D.A(b), PhysicsWorld2D.A(c) };
        if (MathF.Abs(v.GetSignedArea()) < 1e-8f) return;
        if (!v.IsCounterClockWise()) v.Reverse();
        into.Add(new PolygonShape(v, density));
    }

    private static void RemoveDuplicates(Vertices v)
    {
        for (int i = v.Count - 1; i >= 0 && v.Count > 0; i--)
        {
            var a = v[i]; var b = v[(i + 1) % v.Count];
            if (v.Count > 1 && (a - b).LengthSquared() < 1e-10f) v.RemoveAt(i);
        }
    }
}

public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius { get => _radius; set { _radius = MathF.Max(0, value); ShapeChanged(); } }

    internal override void BuildShapes(List<Shape> into, in Frame2D frame)
    {
        float r = MathF.Max(1e-4f, _radius * frame.RadiusScale);
        into.Add(new CircleShape(r, Density) { Position = PhysicsWorld2D.A(frame.Map(Offset)) });
    }
}

public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size { get => _size; set { _size = Vector2.Abs(value); ShapeChanged(); } }

    internal override void BuildShapes(List<Shape> into, in Frame2D frame)
    {
        var h = _size * 0.5f;
        var o = Offset;
        var pts = new[]
        {
            frame.Map(o + new Vector2(-h.X, -h.Y)), frame.Map(o + new Vector2(h.X, -h.Y)),
            frame.Map(o + new Vector2(h.X, h.Y)), frame.Map(o + new Vector2(-h.X, h.Y)),
        };
        AddPolygon(into, pts, Density);
    }
}

/// <summary>A polyline collider (open): the points in the object's space, at least two.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = { new(-0.5f, 0), new(0.5f, 0) };

    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            if (value is null || value.Length < 2) throw new ArgumentException("An edge needs at least two points.", nameof(value));
            _points = (Vector2[])value.Clone();
            ShapeChanged();
        }
    }

    public int PointCount => _points.Length;

    internal override void BuildShapes(List<Shape> into, in Frame2D frame)
    {
        var verts = new Vertices(_points.Length);
        foreach (var p in _points)
        {
            var m = PhysicsWorld2D.A(frame.Map(Offset + p));
            if (verts.Count == 0 || (verts[^1] - m).LengthSquared() > 1e-10f) verts.Add(m);
        }
        if (verts.Count < 2) return;
        if (verts.Count == 2) into.Add(new EdgeShape(verts[0], verts[1]));
        else into.Add(new ChainShape(verts, false));
    }
}

/// <summary>A polygon collider: one or more closed outlines (paths) in the object's space; concave outlines are split.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[][] _paths = { new Vector2[] { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) } };

    public Vector2[] Points { get => GetPath(0); set => SetPath(0, value); }

    public int PathCount
    {
        get => _paths.Length;
        set
        {
            var n = Math.Max(0, value);
            var p = new Vector2[n][];
            for (int i = 0; i < n; i++) p[i] = i < _paths.Length ? _paths[i] : Array.Empty<Vector2>();
            _paths = p;
            ShapeChanged();
        }
    }

    public Vector2[] GetPath(int index) => (Vector2[])_paths[index].Clone();

    public void SetPath(int index, Vector2[] points)
    {
        if (index >= _paths.Length) PathCount = index + 1;
        _paths[index] = (Vector2[])(points ?? Array.Empty<Vector2>()).Clone();
        ShapeChanged();
    }

    internal override void BuildShapes(List<Shape> into, in Frame2D frame)
    {
        foreach (var path in _paths)
        {
            if (path.Length < 3) continue;
            var mapped = new Vector2[path.Length];
            for (int i = 0; i < path.Length; i++) mapped[i] = frame.Map(Offset + path[i]);
            AddPolygon(into, mapped, Density);
        }
    }
}
