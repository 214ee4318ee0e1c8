using System.Numerics;

namespace Wumblet.Engine;

/// <summary>
/// Walkable floor authored in scene code: outlines (and holes) in the x-z plane at the object's height (plus
/// <see cref="Height"/>), in the object's space. The navigation mesh of the engine is rebuilt from all enabled
/// surfaces, minus the footprints of carving obstacles grown by <see cref="AgentRadius"/>. The outlines are where
/// an agent's centre may go (walls are not pushed in unless <see cref="BoundaryMargin"/> says so).
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    private readonly List<Vector2[]> _outlines = new();
    private readonly List<Vector2[]> _holes = new();
    private int _area;
    private float _agentRadius = 0.5f;
    private float _boundaryMargin;
    private float _height;

    /// <summary>Area of the surface's polygons (0 "Walkable" by default; see <see cref="NavMesh.GetAreaFromName"/>).</summary>
    public int Area { get => _area; set { _area = Math.Clamp(value, 0, 31); Changed(); } }
    /// <summary>Radius carving obstacles are grown by.</summary>
    public float AgentRadius { get => _agentRadius; set { _agentRadius = MathF.Max(0, value); Changed(); } }
    /// <summary>Distance the outlines are pulled in from their edges (0: none).</summary>
    public float BoundaryMargin { get => _boundaryMargin; set { _boundaryMargin = MathF.Max(0, value); Changed(); } }
    /// <summary>Height of the floor above the object's origin.</summary>
    public float Height { get => _height; set { _height = value; Changed(); } }

    public IReadOnlyList<Vector2[]> Outlines => _outlines;
    public IReadOnlyList<Vector2[]> Holes => _holes;

    /// <summary>Adds a walkable outline: points (x, z) in the object's space, either winding.</summary>
    public NavMeshSurface AddPolygon(IEnumerable<Vector2> outlineXZ)
    {
        var pts = outlineXZ.ToArray();
        if (pts.Length < 3) throw new ArgumentException("A polygon needs at least three points.", nameof(outlineXZ));
        _outlines.Add(pts);
        Changed();
        return this;
    }

    /// <summary>Adds a walkable outline from 3D points (their x and z).</summary>
    public NavMeshSurface AddPolygon(IEnumerable<Vector3> outline) => AddPolygon(outline.Select(p => new Vector2(p.X, p.Z)));

    /// <summary>Adds a rectangle centred at (x, z) with the given width (x) and depth (z).</summary>
    public NavMeshSurface AddRectangle(Vector2 centerXZ, Vector2 size)
    {
        var h = size * 0.5f;
        return AddPolygon(new[] { centerXZ + new Vector2(-h.X, -h.Y), centerXZ + new Vector2(h.X, -h.Y), centerXZ + new Vector2(h.X, h.Y), centerXZ + new Vector2(-h.X, h.Y) });
    }

    /// <summary>Cuts an unwalkable outline out of the surface.</summary>
    public NavMeshSurface AddHole(IEnumerable<Vector2> outlineXZ)
    {
        var pts = outlineXZ.ToArray();
        if (pts.Length < 3) throw new ArgumentException("A hole needs at least three points.", nameof(outlineXZ));
        _holes.Add(pts);
        Changed();
        return this;
    }

    public void Clear()
    {
        _outlines.Clear();
        _holes.Clear();
        Changed();
    }

    /// <summary>Asks for a rebuild (it happens before the next query or agent step).</summary>
    public void BuildNavMesh() => Changed();

    [NonSerialized] internal int SyncedVersion = -1;

    private void Changed() => NavMeshWorld.Existing(Runtime)?.MarkDirty();

    protected override void OnEnable() => NavMeshWorld.For(Runtime).Add(this);
    protected override void OnDisable() => NavMeshWorld.Existing(Runtime)?.Remove(this);
}

public enum NavMeshObstacleShape
{
    Box,
    /// <summary>An upright cylinder (the footprint is a circle).</summary>
    Capsule,
}

/// <summary>
/// Something agents must go around. When <see cref="Carving"/>, its footprint (grown by the agent radius) is cut
/// out of the navigation mesh, and switching it on or off, or moving it by more than
/// <see cref="CarvingMoveThreshold"/>, rebuilds the mesh. Without carving agents are only kept out of it as they move.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    private NavMeshObstacleShape _shape = NavMeshObstacleShape.Box;
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private float _radius = 0.5f;
    private float _height = 2f;
    private bool _carving;

    public NavMeshObstacleShape Shape { get => _shape; set { _shape = value; Changed(); } }
    public Vector3 Center { get => _center; set { _center = value; Changed(); } }
    /// <summary>Box size (object space).</summary>
    public Vector3 Size { get => _size; set { _size = Vector3.Abs(value); Changed(); } }
    /// <summary>Cylinder radius (object space).</summary>
    public float Radius { get => _radius; set { _radius = MathF.Max(0, value); Changed(); } }
    public float Height { get => _height; set { _height = MathF.Max(0, value); Changed(); } }
    public bool Carving { get => _carving; set { if (_carving != value) { _carving = value; Changed(); } } }
    public float CarvingMoveThreshold { get; set; } = 0.1f;
    /// <summary>
    /// A carving obstacle that moved is carved again only once it has stood still this long (seconds), so one that
    /// bounces or flies and comes to rest costs one rebuild, and one that comes back to where it was carved none.
    /// </summary>
    public float CarvingTimeToStationary { get; set; } = 0.5f;
    /// <summary>False: carved again as soon as it moved past <see cref="CarvingMoveThreshold"/>, even while moving.</summary>
    public bool CarveOnlyStationary { get; set; } = true;

    [NonSerialized] internal Vector3 SeenAt;
    [NonSerialized] internal Quaternion SeenRotation;
    [NonSerialized] internal double StillSince;
    [NonSerialized] internal Vector3 CarvedAt;
    [NonSerialized] internal Quaternion CarvedRotation;
    [NonSerialized] internal bool InMesh;

    private void Changed()
    {
        if (_carving || InMesh) NavMeshWorld.Existing(Runtime)?.MarkDirty();
    }

    /// <summary>The footprint in world x-z and the vertical extent.</summary>
    internal (Vector2[] footprint, float bottom, float top) Footprint()
    {
        var m = Transform.LocalToWorldMatrix;
        if (_shape == NavMeshObstacleShape.Box)
        {
            var h = _size * 0.5f;
            var pts = new List<Vector2>(8);
            float bottom = float.MaxValue, top = float.MinValue;
            for (int i = 0; i < 8; i++)
            {
                var c = _center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
                var w = Vector3.Transform(c, m);
                pts.Add(new Vector2(w.X, w.Z));
                bottom = MathF.Min(bottom, w.Y);
                top = MathF.Max(top, w.Y);
            }
            return (ConvexHull(pts), bottom, top);
        }
        var s = Transform.LossyScale;
        float r = _radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        var center = Vector3.Transform(_center, m);
        float half = _height * 0.5f * MathF.Abs(s.Y);
        const int n = 16;
        var circle = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.PI * 2f / n;
            circle[i] = new Vector2(center.X + MathF.Cos(a) * r, center.Z + MathF.Sin(a) * r);
        }
        return (circle, center.Y - half, center.Y + half);
    }

    internal static Vector2[] ConvexHull(List<Vector2> pts)
    {
        pts.Sort(static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new List<Vector2>();
        for (int pass = 0; pass < 2; pass++)
        {
            int start = hull.Count;
            for (int k = 0; k < pts.Count; k++)
            {
                var p = pass == 0 ? pts[k] : pts[pts.Count - 1 - k];
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 1e-9f) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        return hull.ToArray();
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    protected override void OnEnable() => NavMeshWorld.For(Runtime).Add(this);
    protected override void OnDisable() => NavMeshWorld.Existing(Runtime)?.Remove(this);
}

/// <summary>
/// A connection agents may take between two points that the mesh does not join (a hop, a gap): the points come
/// from <see cref="StartTransform"/>/<see cref="EndTransform"/> or, without them, from <see cref="StartPoint"/>/<see cref="EndPoint"/>
/// (world space). Each end must lie near the mesh.
/// </summary>
public sealed class OffMeshLink : Behaviour
{
    private Transform? _start, _end;
    private Vector3 _startPoint, _endPoint;
    private bool _bidirectional = true;
    private bool _activated = true;
    private float _costOverride = -1f;
    private int _area = NavMeshAreas.Jump;

    public Transform? StartTransform { get => _start; set { _start = value; Changed(); } }
    public Transform? EndTransform { get => _end; set { _end = value; Changed(); } }
    public Vector3 StartPoint { get => _startPoint; set { _startPoint = value; Changed(); } }
    public Vector3 EndPoint { get => _endPoint; set { _endPoint = value; Changed(); } }
    public bool BiDirectional { get => _bidirectional; set { _bidirectional = value; Changed(); } }
    /// <summary>Whether agents may use the link now.</summary>
    public bool Activated { get => _activated; set { _activated = value; Changed(); } }
    /// <summary>Path cost of the link; negative: its length times its area's cost.</summary>
    public float CostOverride { get => _costOverride; set { _costOverride = value; Changed(); } }
    public int Area { get => _area; set { _area = Math.Clamp(value, 0, 31); Changed(); } }
    /// <summary>Follow moves of the end objects (rebuilds the mesh when they move).</summary>
    public bool AutoUpdatePositions { get; set; }

    public Vector3 WorldStart => _start.Exists() ? _start.Position : _startPoint;
    public Vector3 WorldEnd => _end.Exists() ? _end.Position : _endPoint;

    [NonSerialized] internal Vector3 BuiltStart, BuiltEnd;

    private void Changed() => NavMeshWorld.Existing(Runtime)?.MarkDirty();

    protected override void OnEnable() => NavMeshWorld.For(Runtime).Add(this);
    protected override void OnDisable() => NavMeshWorld.Existing(Runtime)?.Remove(this);
}
