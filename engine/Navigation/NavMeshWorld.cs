/*
 * Keeps the registered surfaces, obstacles, links and agents, and turns the first three into a
 * NavMeshData. Changes only set a dirty flag; EnsureBuilt first lets CheckMoves look for moved
 * objects, then runs Build at most once per call. Build merges the outlines, cuts out holes and
 * obstacles, splits the rest into triangles and attaches the links. Tick brings the mesh up to
 * date before it steps the agents. A rebuild replaces Mesh instead of changing it, so triangle
 * indexes must not be carried over from one mesh to the next.
 */
using System.Numerics;
using Clipper2Lib;

namespace Wumblet.Engine;

/// <summary>
/// The navigation of one engine: surfaces, obstacles, links and agents. It rebuilds the mesh when something that
/// shapes it changed (before the next query or agent step) and moves the agents after Update and tweens.
/// </summary>
internal sealed class NavMeshWorld : IFrameSystem
{
    private readonly EngineRuntime _rt;
    private readonly List<NavMeshSurface> _surfaces = new();
    private readonly List<NavMeshObstacle> _obstacles = new();
    private readonly List<OffMeshLink> _links = new();
    private readonly List<NavMeshAgent> _agents = new();
    private bool _dirty = true;
    /// <summary>
    /// Raised before each build attempt and given to the new mesh. If the build fails, the kept
    /// mesh still has its older number.
    /// </summary>
    private int _version;

    internal static readonly string[] DefaultAreaNames = { "Walkable", "Not Walkable", "Jump" };
    /// <summary>
    /// 32 entries, one for each bit of an area mask.
    /// </summary>
    internal readonly string?[] AreaNames = new string?[32];
    /// <summary>
    /// Shared with each mesh built here, so writing a cost changes later searches without marking
    /// anything dirty.
    /// </summary>
    internal readonly float[] AreaCosts = new float[32];

    private NavMeshWorld(EngineRuntime rt)
    {
        _rt = rt;
        for (int i = 0; i < 32; i++) AreaCosts[i] = 1f;
        AreaCosts[NavMeshAreas.Jump] = 2f;
        for (int i = 0; i < DefaultAreaNames.Length; i++) AreaNames[i] = DefaultAreaNames[i];
        // An empty mesh stands in until the first build, so Mesh is never null.
        Mesh = new NavMeshData(Array.Empty<Vector3>(), Array.Empty<NavMeshData.Tri>(), new List<NavMeshData.Link>(), AreaCosts, 0);
    }

    public NavMeshData Mesh { get; private set; }
    public int Version => _version;
    public IReadOnlyList<NavMeshObstacle> Obstacles => _obstacles;

    public static NavMeshWorld For(EngineRuntime rt)
    {
        // Creates and registers the service on first use; Existing only looks it up and may return
        // null.
        return rt.GetService<NavMeshWorld>() ?? FrameServices.Add(rt, new NavMeshWorld(rt), (FramePhase.PostUpdate, 5));
    }

    public static NavMeshWorld? Existing(EngineRuntime? rt) => rt?.GetService<NavMeshWorld>();

    public void MarkDirty() => _dirty = true;

    public void Add(NavMeshSurface s) { if (!_surfaces.Contains(s)) { _surfaces.Add(s); _dirty = true; } }
    public void Remove(NavMeshSurface s) { if (_surfaces.Remove(s)) _dirty = true; }
    /// <summary>
    /// Only a carving obstacle shapes the mesh. The others act through KeepOutOfObstacles and need
    /// no rebuild.
    /// </summary>
    public void Add(NavMeshObstacle o) { if (!_obstacles.Contains(o)) { _obstacles.Add(o); if (o.Carving) _dirty = true; } }
    /// <summary>
    /// InMesh covers an obstacle whose carving was switched off after the last build: its hole is
    /// still in the mesh and has to go.
    /// </summary>
    public void Remove(NavMeshObstacle o) { if (_obstacles.Remove(o) && (o.Carving || o.InMesh)) _dirty = true; o.InMesh = false; }
    public void Add(OffMeshLink l) { if (!_links.Contains(l)) { _links.Add(l); _dirty = true; } }
    public void Remove(OffMeshLink l) { if (_links.Remove(l)) _dirty = true; }
    public void Add(NavMeshAgent a) { if (!_agents.Contains(a)) _agents.Add(a); }
    public void Remove(NavMeshAgent a) => _agents.Remove(a);

    public void Tick(FramePhase phase)
    {
        EnsureBuilt();
        float dt = _rt.Time.DeltaTime;
        int n = _agents.Count;
        // The count is taken beforehand, so agents added during a step wait for the next tick. The
        // second test guards against agents being removed meanwhile.
        for (int i = 0; i < n && i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (!a.IsActiveAndEnabled) continue;
            // An exception is logged for that agent alone, so the remaining ones still move.
            try { a.Step(this, dt); } catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Rebuilds the mesh when needed; returns it.</summary>
    public NavMeshData EnsureBuilt()
    {
        CheckMoves();
        if (!_dirty) return Mesh;
        // Cleared before building, so that a change reported during Build is not lost.
        _dirty = false;
        _version++;
        try { Mesh = Build(); }
        catch (Exception e)
        {
            Log.Error($"NavMesh::Build - {e.GetType().Name}: {e.Message}; the previous mesh is kept");
        }
        return Mesh;
    }

    private void CheckMoves()
    {
        foreach (var s in _surfaces)
            if (s.Transform.Version != s.SyncedVersion) { _dirty = true; break; }
        foreach (var o in _obstacles)
        {
            // InMesh holds the Carving flag as the last build saw it, so a difference means that
            // carving was switched on or off.
            if (o.Carving != o.InMesh) { _dirty = true; continue; }
            if (!o.Carving) continue;
            var t = o.Transform;
            var at = t.Position;
            double now = _rt.Time.TimeAsDouble;
            // Measures movement since the last check, not since the last build. Each movement
            // restarts the time of rest.
            if (Vector3.DistanceSquared(at, o.SeenAt) > 1e-8f || t.Rotation != o.SeenRotation)
            {
                o.SeenAt = at;
                o.SeenRotation = t.Rotation;
                o.StillSince = now;
            }
            // Compares with the pose at the last build, so slow drift adds up until it passes the
            // move threshold or 5 degrees.
            if (Vector3.Distance(at, o.CarvedAt) <= o.CarvingMoveThreshold && Quat.Angle(t.Rotation, o.CarvedRotation) <= 5f) continue;
            // An obstacle that carves only at rest keeps its old hole while it moves. With a
            // resting time of 0.5, the rebuild comes once it has been still that long.
            if (!o.CarveOnlyStationary || now - o.StillSince >= o.CarvingTimeToStationary) _dirty = true;
        }
        foreach (var l in _links)
        {
            if (!l.AutoUpdatePositions) continue;
            // The limits are squared: an end must move more than 0.01 units.
            if (Vector3.DistanceSquared(l.WorldStart, l.BuiltStart) > 1e-4f || Vector3.DistanceSquared(l.WorldEnd, l.BuiltEnd) > 1e-4f) _dirty = true;
        }
    }

    // ------------------------------------------------------------ building

    private const int Precision = 4;

    private NavMeshData Build()
    {
        var verts = new List<Vector3>();
        var tris = new List<NavMeshData.Tri>();
        int region = 0;

        // Recorded for each obstacle, including those that cut nothing, so that CheckMoves
        // measures from this build on.
        foreach (var o in _obstacles)
        {
            o.InMesh = o.Carving;
            o.CarvedAt = o.SeenAt = o.Transform.Position;
            o.SeenRotation = o.Transform.Rotation;
            o.CarvedRotation = o.Transform.Rotation;
        }

        // Surfaces of the same height and area are merged; each group is cut by the obstacles that reach it.
        var groups = new Dictionary<(long h, int area), (float y, PathsD outlines, PathsD holes, float radius, float margin)>();
        foreach (var s in _surfaces)
        {
            s.SyncedVersion = s.Transform.Version;
            if (s.Outlines.Count == 0) continue;
            var t = s.Transform;
            float y = t.TransformPoint(new Vector3(0, s.Height, 0)).Y;
            // Heights are grouped by thousandths: 2.0001 and 2.0003 both give 2000. The group
            // keeps the exact height of its first surface.
            var key = ((long)MathF.Round(y * 1000f), s.Area);
            if (!groups.TryGetValue(key, out var g)) g = (y, new PathsD(), new PathsD(), s.AgentRadius, s.BoundaryMargin);
            foreach (var o in s.Outlines) g.outlines.Add(ToPath(t, o, s.Height));
            foreach (var h in s.Holes) g.holes.Add(ToPath(t, h, s.Height));
            // Merged surfaces share one radius and one margin, and the largest of each wins.
            g.radius = MathF.Max(g.radius, s.AgentRadius);
            g.margin = MathF.Max(g.margin, s.BoundaryMargin);
            groups[key] = g;
        }

        // Sorting keeps the order of the groups, and with it the triangle and region numbers,
        // independent of the order in which surfaces were added.
        foreach (var (key, g) in groups.OrderBy(k => k.Key.h).ThenBy(k => k.Key.area))
        {
            var walk = Clipper.Union(g.outlines, FillRule.NonZero);
            // A negative offset shrinks the floor. It happens before the cut, so the margin
            // applies to the outer outlines and not to the holes.
            if (g.margin > 0) walk = Clipper.InflatePaths(walk, -g.margin, JoinType.Miter, EndType.Polygon, 2.0, Precision);
            var cut = new PathsD(g.holes);
            var footprints = new PathsD();
            foreach (var o in _obstacles)
            {
                if (!o.Carving || !o.IsActiveAndEnabled) continue;
                var (fp, bottom, top) = o.Footprint();
                // Only obstacles between 0.1 below and 2.0 above the floor count. With the floor
                // at 0, a box from 0 to 1 cuts it, while one that starts at 2.5 does not.
                if (top < g.y - 0.1f || bottom > g.y + 2.0f || fp.Length < 3) continue;
                var path = new PathD(fp.Length);
                foreach (var p in fp) path.Add(new PointD(p.X, p.Y));
                footprints.Add(path);
            }
            // Footprints grow by the agent radius, so that an agent's centre can follow the edge
            // of the cut. The surfaces' own holes are not grown.
            if (footprints.Count > 0)
                cut.AddRange(Clipper.InflatePaths(footprints, g.radius, JoinType.Round, EndType.Polygon, 2.0, Precision, 0.02));
            var clipper = new ClipperD(Precision);
            clipper.AddSubject(walk);
            if (cut.Count > 0) clipper.AddClip(cut);
            // A tree is needed rather than a flat list, because triangulation must know which
            // holes belong to which outline.
            var tree = new PolyTreeD();
            clipper.Execute(ClipType.Difference, FillRule.NonZero, tree);
            AddTree(tree, g.y, key.area, verts, tris, ref region);
        }

        // Links need triangle indexes, which only a finished mesh can look up. The first mesh
        // serves that search, and a second one with the same triangles is made if any link fits.
        var mesh = new NavMeshData(verts.ToArray(), tris.ToArray(), new List<NavMeshData.Link>(), AreaCosts, _version);
        var links = new List<NavMeshData.Link>();
        foreach (var l in _links)
        {
            // Stored even for links that are then skipped; otherwise CheckMoves would find them
            // moved at each check.
            l.BuiltStart = l.WorldStart;
            l.BuiltEnd = l.WorldEnd;
            if (!l.IsActiveAndEnabled || !l.Activated) continue;
            // Each end may lie up to 1 unit off the mesh. The link keeps the snapped points, not
            // the ones it was given.
            int from = mesh.Nearest(l.BuiltStart, 1.0f, NavMeshAreas.AllAreas, out var sp, out _);
            int to = mesh.Nearest(l.BuiltEnd, 1.0f, NavMeshAreas.AllAreas, out var ep, out _);
            if (from < 0 || to < 0)
            {
                Log.Warning($"NavMesh::Build - the link on '{l.Name}' has an end far from the mesh; it is left out");
                continue;
            }
            links.Add(new NavMeshData.Link
            {
                From = from, To = to, Start = sp, End = ep, Bidirectional = l.BiDirectional,
                Cost = l.CostOverride, Area = l.Area, Source = l,
            });
        }
        if (links.Count > 0) mesh = new NavMeshData(mesh.Verts, mesh.Tris, links, AreaCosts, _version);
        return mesh;
    }

    private static PathD ToPath(Transform t, Vector2[] pts, float height)
    {
        var path = new PathD(pts.Length);
        foreach (var p in pts)
        {
            // Local points become world points and lose their height; world Z becomes the Y of the
            // path. AddRegion puts the group's height back.
            var w = t.TransformPoint(new Vector3(p.X, height, p.Y));
            path.Add(new PointD(w.X, w.Z));
        }
        return path;
    }

    private static void AddTree(PolyPathD node, float y, int area, List<Vector3> verts, List<NavMeshData.Tri> tris, ref int region)
    {
        foreach (PolyPathD child in node)
        {
            if (!child.IsHole && child.Polygon is { Count: >= 3 } outer)
            {
                var holes = new List<IReadOnlyList<Vector2>>();
                // The tree alternates between outlines and holes, so an outline's direct children
                // are its holes.
                foreach (PolyPathD h in child)
                    if (h.Polygon is { Count: >= 3 } hp) holes.Add(hp.Select(p => new Vector2((float)p.x, (float)p.y)).ToList());
                // Each outline gets its own region number, which keeps separate floors and islands
                // apart.
                AddRegion(outer.Select(p => new Vector2((float)p.x, (float)p.y)).ToList(), holes, y, area, verts, tris, region++);
            }
            // Islands inside holes are deeper outers.
            AddTree(child, y, area, verts, tris, ref region);
        }
    }

    private static void AddRegion(List<Vector2> outer, List<IReadOnlyList<Vector2>> holes, float y, int area, List<Vector3> verts, List<NavMeshData.Tri> tris, int region)
    {
        var result = Triangulator.Triangulate(outer, holes);
        if (result.Count == 0) return;
        // The triangulator's indexes count through the outline and then the holes, so the points
        // must be joined in exactly this order.
        var all = new List<Vector2>(outer);
        foreach (var h in holes) all.AddRange(h);
        // Weld equal points so that triangles meeting at a repeated point still share their edges.
        var index = new Dictionary<(long, long), int>();
        var map = new int[all.Count];
        // The index is local to one region, so two regions never share a vertex and their
        // triangles never become neighbours.
        for (int i = 0; i < all.Count; i++)
        {
            var k = ((long)MathF.Round(all[i].X * 10000f), (long)MathF.Round(all[i].Y * 10000f));
            if (!index.TryGetValue(k, out int v))
            {
                v = verts.Count;
                verts.Add(new Vector3(all[i].X, y, all[i].Y));
                index[k] = v;
            }
            map[i] = v;
        }
        var edgeOwner = new Dictionary<long, (int tri, int edge)>();
        foreach (var t in result)
        {
            int a = map[t.A], b = map[t.B], c = map[t.C];
            // Welding can merge two corners of a thin triangle; what is left has no area and is
            // dropped.
            if (a == b || b == c || c == a) continue;
            var pa = verts[a]; var pb = verts[b]; var pc = verts[c];
            float area2 = (pb.X - pa.X) * (pc.Z - pa.Z) - (pb.Z - pa.Z) * (pc.X - pa.X);
            if (MathF.Abs(area2) < 1e-9f) continue;
            // Makes the winding counter-clockwise. It must happen before the edges are registered,
            // because edge numbers follow the order of the corners.
            if (area2 < 0) (b, c) = (c, b);
            pb = verts[b]; pc = verts[c];
            var tri = new NavMeshData.Tri
            {
                A = a, B = b, C = c, N0 = -1, N1 = -1, N2 = -1, Area = area, Region = region,
                Centroid = (pa + pb + pc) / 3f,
                MinX = MathF.Min(pa.X, MathF.Min(pb.X, pc.X)), MaxX = MathF.Max(pa.X, MathF.Max(pb.X, pc.X)),
                MinZ = MathF.Min(pa.Z, MathF.Min(pb.Z, pc.Z)), MaxZ = MathF.Max(pa.Z, MathF.Max(pb.Z, pc.Z)),
            };
            int ti = tris.Count;
            tris.Add(tri);
            Link(ti, 0, a, b);
            Link(ti, 1, b, c);
            Link(ti, 2, c, a);
        }

        void Link(int ti, int edge, int u, int v)
        {
            // The smaller vertex goes in the upper half, so both directions give one key: 3-7 and
            // 7-3 are the same edge.
            long key = u < v ? ((long)u << 32) | (uint)v : ((long)v << 32) | (uint)u;
            if (edgeOwner.TryGetValue(key, out var other))
            {
                SetN(ti, edge, other.tri);
                SetN(other.tri, other.edge, ti);
                // A matched edge is closed, so a further triangle on it cannot overwrite the two
                // neighbours already joined.
                edgeOwner.Remove(key);
            }
            else edgeOwner[key] = (ti, edge);
        }

        void SetN(int ti, int edge, int n)
        {
            var t = tris[ti];
            if (edge == 0) t.N0 = n; else if (edge == 1) t.N1 = n; else t.N2 = n;
            // Tri is a struct and the list returned a copy, so the change has to be written back.
            tris[ti] = t;
        }
    }

    // ------------------------------------------------------------ obstacles for agents

    /// <summary>Pushes a point out of non-carving obstacles (grown by <paramref name="radius"/>).</summary>
    public Vector3 KeepOutOfObstacles(Vector3 p, float radius, float height)
    {
        foreach (var o in _obstacles)
        {
            // Carving obstacles are skipped here because they already shape the mesh.
            if (o.Carving || !o.IsActiveAndEnabled) continue;
            var (fp, bottom, top) = o.Footprint();
            if (top < p.Y - 0.1f || bottom > p.Y + height) continue;
            var q = new Vector2(p.X, p.Z);
            if (!InsideGrown(fp, q, radius, out var pushed)) continue;
            // The next obstacle is tested against the pushed point. The height is left as it was.
            p = new Vector3(pushed.X, p.Y, pushed.Y);
        }
        return p;
    }

    private static bool InsideGrown(Vector2[] poly, Vector2 q, float r, out Vector2 pushed)
    {
        // Nearest point on the outline; inside (or within r of it) means we push out to distance r.
        pushed = q;
        bool inside = false;
        float best = float.MaxValue;
        Vector2 nearest = q;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[j]; var b = poly[i];
            // Even-odd test: each edge crossed to the right of the point flips the flag. Edges
            // level with the point fail the first condition, which also rules out a division by
            // zero.
            if ((a.Y > q.Y) != (b.Y > q.Y) && q.X < (b.X - a.X) * (q.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            var ab = b - a;
            float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0, 1) : 0;
            var c = a + ab * t;
            float d = Vector2.DistanceSquared(q, c);
            if (d < best) { best = d; nearest = c; }
        }
        float dist = MathF.Sqrt(best);
        // An outline without points leaves the distance huge, so the point is not moved.
        if (!inside && dist >= r) return false;
        var dir = q - nearest;
        // A point on the outline gives no direction to normalise, so a fixed one is used.
        if (dir.LengthSquared() < 1e-12f) dir = Vec2.Right;
        // From inside, the way to the outline is the reverse of dir. In a square from 0 to 2,
        // (0.5,1) with r 0.5 has its nearest point at (0,1) and ends at (-0.5,1).
        dir = Vector2.Normalize(inside ? -dir : dir);
        pushed = nearest + dir * r;
        return true;
    }
}
