/*
 * Answers point, slide, ray and path queries on triangles seen from above, in the XZ plane. The
 * constructor derives two lookup tables: a grid for finding triangles, and the links that leave
 * each triangle. FindPath snaps both ends with Nearest, then AStar leaves its trail in the scratch
 * arrays, BuildRoute turns the trail into lists, and StringPull and Funnel reduce those to
 * corners. These steps share fields, so they must run in that order, one query at a time. Triangle
 * and link numbers are indexes into this instance's arrays and mean nothing for another mesh.
 */
using System.Numerics;

namespace Wumblet.Engine;

/// <summary>
/// A built navigation mesh: flat triangles (each at its floor's height) with neighbours across shared edges,
/// off-mesh links between triangles, and a grid for finding triangles near a point. Answers nearest-point and
/// path queries (A* over triangles, then string pulling through the portals).
/// </summary>
internal sealed class NavMeshData
{
    internal struct Tri
    {
        /// <summary>
        /// Indexes into Verts. The three corners share one height, so the code reads a triangle's
        /// height from A alone. NavMeshWorld stores them counter-clockwise in XZ, which StringPull
        /// relies on to tell left from right.
        /// </summary>
        public int A, B, C;
        /// <summary>Neighbour across edge A-B, B-C, C-A (-1: a border).</summary>
        public int N0, N1, N2;
        /// <summary>
        /// Serves both as the bit number tested against query masks and as the index into the area
        /// costs.
        /// </summary>
        public int Area;
        /// <summary>
        /// Equal for triangles cut from the same connected outline. MoveAlongSurface compares it;
        /// off-mesh links do not join regions.
        /// </summary>
        public int Region;
        public Vector3 Centroid;
        /// <summary>
        /// Bounding box in XZ. It decides which grid cells list the triangle and lets queries
        /// reject it before any exact test.
        /// </summary>
        public float MinX, MaxX, MinZ, MaxZ;
    }

    internal struct Link
    {
        /// <summary>
        /// Triangle indexes of the two ends, so a link is valid only together with the triangle
        /// array it was made for.
        /// </summary>
        public int From, To;
        public Vector3 Start, End;
        public bool Bidirectional;
        /// <summary>
        /// Zero or more is used as it is. A negative value makes AStar derive the cost from the
        /// link's length and its area's cost.
        /// </summary>
        public float Cost;
        public int Area;
        public OffMeshLink? Source;
    }

    public readonly Vector3[] Verts;
    public readonly Tri[] Tris;
    public readonly Link[] Links;
    public readonly int Version;
    /// <summary>
    /// For each triangle, the indexes of the links that can be taken from it. A two-way link is
    /// listed under both of its triangles.
    /// </summary>
    private readonly int[][] _linksOf;
    private readonly float _cell;
    private readonly float _originX, _originZ;
    private readonly int _cols, _rows;
    /// <summary>
    /// Cell (x, z) is at z * _cols + x. A triangle is listed in each cell its box touches, so a
    /// scan over several cells can meet it more than once.
    /// </summary>
    private readonly int[][] _cells;
    /// <summary>
    /// The caller's array, not a copy. NavMeshWorld hands the same array to each mesh, so a changed
    /// cost counts from the next search without a rebuild.
    /// </summary>
    private readonly float[] _areaCost;

    // A* scratch (the mesh is queried from the main thread only).
    private readonly float[] _g;
    /// <summary>
    /// Cost so far plus the straight distance from the entry point to the goal; the heap is ordered
    /// by this.
    /// </summary>
    private readonly float[] _f;
    private readonly int[] _parent;
    /// <summary>
    /// How the search entered a triangle: a link index when the link is taken forwards, -1 to -3
    /// for edges 0 to 2, and -(index + 100) for a link taken backwards. Link 3 backwards is -103.
    /// </summary>
    private readonly int[] _via;
    /// <summary>
    /// The point at which the search came into the triangle; the cost of the next step is measured
    /// from here.
    /// </summary>
    private readonly Vector3[] _entry;
    /// <summary>
    /// The scratch values of a triangle count only while its stamp equals _gen. Raising _gen
    /// therefore discards the last search without clearing the arrays.
    /// </summary>
    private readonly int[] _stamp;
    private readonly bool[] _closed;
    private readonly int[] _heap;
    /// <summary>
    /// The inverse of _heap: the slot a triangle occupies, or -1 when it is not queued. Relax needs
    /// it to move a queued triangle.
    /// </summary>
    private readonly int[] _heapPos;
    private int _heapCount;
    private int _gen;
    private readonly List<int> _route = new();
    /// <summary>
    /// Runs parallel to _route: entry i tells how triangle i was entered from triangle i - 1.
    /// </summary>
    private readonly List<int> _routeVia = new();
    private readonly List<(Vector2 l, Vector2 r, float yl, float yr)> _portals = new();

    public NavMeshData(Vector3[] verts, Tri[] tris, List<Link> links, float[] areaCost, int version)
    {
        Verts = verts;
        Tris = tris;
        Version = version;
        _areaCost = areaCost;
        var linkList = new List<Link>();
        foreach (var l in links) linkList.Add(l);
        Links = linkList.ToArray();
        var per = new List<int>[tris.Length];
        for (int i = 0; i < Links.Length; i++)
        {
            (per[Links[i].From] ??= new List<int>()).Add(i);
            // A link whose ends lie in one triangle is listed once, not twice.
            if (Links[i].Bidirectional && Links[i].To != Links[i].From) (per[Links[i].To] ??= new List<int>()).Add(i);
        }
        _linksOf = per.Select(p => p?.ToArray() ?? Array.Empty<int>()).ToArray();

        int n = tris.Length;
        _g = new float[n]; _f = new float[n]; _parent = new int[n]; _via = new int[n];
        _entry = new Vector3[n]; _stamp = new int[n]; _closed = new bool[n];
        _heap = new int[n]; _heapPos = new int[n];

        // Grid over the triangles' boxes.
        if (n == 0)
        {
            // One empty cell keeps the grid sizes valid for a mesh without triangles.
            _cell = 1; _cols = _rows = 1; _cells = new[] { Array.Empty<int>() };
            return;
        }
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        double area = 0;
        foreach (var t in tris)
        {
            minX = MathF.Min(minX, t.MinX); maxX = MathF.Max(maxX, t.MaxX);
            minZ = MathF.Min(minZ, t.MinZ); maxZ = MathF.Max(maxZ, t.MaxZ);
            area += (t.MaxX - t.MinX) * (t.MaxZ - t.MinZ);
        }
        // A cell's side is 1.5 times the root of the mean box area, and at least 0.25. Boxes
        // averaging 4 square units give cells of 3, so a typical triangle touches few cells.
        _cell = Math.Max(0.25f, (float)Math.Sqrt(area / n) * 1.5f);
        _originX = minX; _originZ = minZ;
        // The extra column takes points on the far border: a width of 10 with cells of 1 gives 11
        // columns, and the largest X falls in column 10.
        _cols = Math.Clamp((int)MathF.Ceiling((maxX - minX) / _cell) + 1, 1, 512);
        _rows = Math.Clamp((int)MathF.Ceiling((maxZ - minZ) / _cell) + 1, 1, 512);
        // When the cap of 512 applied, the cells must grow until the grid spans the mesh again. A
        // width of 1000 at 0.25 asks for 4001 columns, gets 512, and the cell becomes 1000 /
        // 511.5, about 1.96.
        _cell = MathF.Max(_cell, MathF.Max((maxX - minX) / (_cols - 0.5f), (maxZ - minZ) / (_rows - 0.5f)));
        var lists = new List<int>?[_cols * _rows];
        for (int i = 0; i < n; i++)
        {
            var t = tris[i];
            // Uses the same rounding as the queries, so a point inside a box falls in a cell that
            // lists the triangle. The cell size must be final by now.
            int x0 = CellX(t.MinX), x1 = CellX(t.MaxX), z0 = CellZ(t.MinZ), z1 = CellZ(t.MaxZ);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) (lists[z * _cols + x] ??= new List<int>()).Add(i);
        }
        _cells = lists.Select(l => l?.ToArray() ?? Array.Empty<int>()).ToArray();
    }

    public bool IsEmpty => Tris.Length == 0;

    /// <summary>
    /// Points outside the grid are clamped to its border cells, so the result is a valid column but
    /// no proof that the point is on the mesh.
    /// </summary>
    private int CellX(float x) => Math.Clamp((int)MathF.Floor((x - _originX) / _cell), 0, _cols - 1);
    private int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - _originZ) / _cell), 0, _rows - 1);

    /// <summary>
    /// The unsigned comparison also rejects negative areas; an area outside the array costs 1.
    /// </summary>
    public float AreaCost(int area) => (uint)area < (uint)_areaCost.Length ? _areaCost[area] : 1f;

    private static bool InMask(int area, int mask) => ((mask >> (area & 31)) & 1) != 0;

    // ------------------------------------------------------------ point queries

    private static Vector2 XZ(Vector3 v) => new(v.X, v.Z);

    /// <summary>The triangle under the point (within the vertical tolerance), preferring the nearest in height.</summary>
    public int Locate(Vector3 p, int mask, float vertical = 1.0f)
    {
        if (Tris.Length == 0) return -1;
        // Only the low sides are tested here. Beyond the high sides the point is clamped to the
        // last cell, and the box test below rejects it.
        if (p.X < _originX - _cell || p.Z < _originZ - _cell) return -1;
        var cell = _cells[CellZ(p.Z) * _cols + CellX(p.X)];
        int best = -1;
        float bestDy = float.MaxValue;
        var q = XZ(p);
        foreach (int i in cell)
        {
            ref var t = ref Tris[i];
            if (!InMask(t.Area, mask) || p.X < t.MinX - 1e-4f || p.X > t.MaxX + 1e-4f || p.Z < t.MinZ - 1e-4f || p.Z > t.MaxZ + 1e-4f) continue;
            if (!InTriangle(q, XZ(Verts[t.A]), XZ(Verts[t.B]), XZ(Verts[t.C]))) continue;
            // The triangles are flat, so the height of one corner gives the exact vertical
            // distance. On a tie the triangle met first stays.
            float dy = MathF.Abs(p.Y - Verts[t.A].Y);
            if (dy <= vertical && dy < bestDy) { bestDy = dy; best = i; }
        }
        return best;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // Slightly negative, so that points on an edge count as inside both neighbours. It bounds
        // a cross product, not a distance.
        const float eps = -1e-5f;
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        // The second half accepts clockwise triangles, so the test does not depend on the winding.
        return d1 >= eps && d2 >= eps && d3 >= eps || d1 <= -eps && d2 <= -eps && d3 <= -eps;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    /// <summary>Nearest point on the mesh within <paramref name="maxDistance"/>; -1 when none.</summary>
    public int Nearest(Vector3 p, float maxDistance, int mask, out Vector3 point, out float distance)
    {
        point = Vec3.PositiveInfinity;
        distance = float.PositiveInfinity;
        if (Tris.Length == 0 || float.IsNaN(p.X)) return -1;
        // A floor straight above or below the point wins at once, even if the edge of another
        // triangle is nearer in space.
        int inside = Locate(p, mask, MathF.Min(maxDistance, 1e6f));
        if (inside >= 0)
        {
            point = new Vector3(p.X, Verts[Tris[inside].A].Y, p.Z);
            distance = MathF.Abs(p.Y - point.Y);
            if (distance <= maxDistance) return inside;
        }
        // Caps the search at a million units, so that the cell numbers and the squared distance
        // stay finite for an infinite range.
        float reach = float.IsPositiveInfinity(maxDistance) || maxDistance > 1e6f ? 1e6f : maxDistance;
        int x0 = CellX(p.X - reach), x1 = CellX(p.X + reach), z0 = CellZ(p.Z - reach), z1 = CellZ(p.Z + reach);
        int best = -1;
        float bestD2 = reach * reach;
        var bestP = Vec3.PositiveInfinity;
        // If the range covers the whole grid, going through the triangles once is cheaper than
        // visiting the cells, where large triangles repeat.
        bool all = (long)(x1 - x0 + 1) * (z1 - z0 + 1) >= _cells.Length;
        if (all)
        {
            for (int i = 0; i < Tris.Length; i++) Consider(i, p, mask, ref best, ref bestD2, ref bestP);
        }
        else
        {
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                    foreach (int i in _cells[z * _cols + x]) Consider(i, p, mask, ref best, ref bestD2, ref bestP);
        }
        if (best >= 0)
        {
            distance = MathF.Sqrt(bestD2);
            point = bestP;
        }
        return best;
    }

    private void Consider(int i, Vector3 p, int mask, ref int best, ref float bestD2, ref Vector3 bestP)
    {
        if (!InMask(Tris[i].Area, mask)) return;
        ref var t = ref Tris[i];
        // Cheap reject by the triangle's box.
        float dx = MathF.Max(0, MathF.Max(t.MinX - p.X, p.X - t.MaxX));
        float dz = MathF.Max(0, MathF.Max(t.MinZ - p.Z, p.Z - t.MaxZ));
        float dy = p.Y - Verts[t.A].Y;
        // The box distance is never more than the true distance, so a larger value cannot win.
        // Equal values go on, because the tie rule below needs them.
        if (dx * dx + dz * dz + dy * dy > bestD2) return;
        var c = ClosestOnTriangle(p, i);
        float d2 = Vector3.DistanceSquared(p, c);
        // On equal distance the lower index wins, so the result does not depend on the order of
        // the cells or on repeats. The test for best < 0 admits a first hit exactly at the range
        // limit.
        if (d2 < bestD2 || (d2 == bestD2 && (best < 0 || i < best)))
        {
            bestD2 = d2;
            best = i;
            bestP = c;
        }
    }

    public Vector3 ClosestOnTriangle(Vector3 p, int tri)
    {
        ref var t = ref Tris[tri];
        var a = XZ(Verts[t.A]); var b = XZ(Verts[t.B]); var c = XZ(Verts[t.C]);
        var q = ClosestOnTriangle2D(XZ(p), a, b, c);
        return new Vector3(q.X, Verts[t.A].Y, q.Y);
    }

    private static Vector2 ClosestOnTriangle2D(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // Outside the triangle, the nearest point must lie on one of the three edges, so comparing
        // the edges is enough.
        if (InTriangle(p, a, b, c)) return p;
        var best = ClosestOnSegment(p, a, b);
        float bd = Vector2.DistanceSquared(p, best);
        var q = ClosestOnSegment(p, b, c);
        float d = Vector2.DistanceSquared(p, q);
        if (d < bd) { bd = d; best = q; }
        q = ClosestOnSegment(p, c, a);
        d = Vector2.DistanceSquared(p, q);
        if (d < bd) best = q;
        return best;
    }

    private static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // An edge of almost no length counts as a point; this avoids dividing by zero.
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    public int Neighbour(int tri, int edge) => edge switch { 0 => Tris[tri].N0, 1 => Tris[tri].N1, _ => Tris[tri].N2 };

    private (int a, int b) EdgeVerts(int tri, int edge)
    {
        ref var t = ref Tris[tri];
        return edge switch { 0 => (t.A, t.B), 1 => (t.B, t.C), _ => (t.C, t.A) };
    }

    /// <summary>Moves from a point on the mesh towards a target, sliding along borders; returns where it ends.</summary>
    public Vector3 MoveAlongSurface(Vector3 from, int fromTri, Vector3 to, int mask, out int endTri)
    {
        endTri = fromTri;
        if (fromTri < 0) return from;
        // If the target lies over a triangle of the same region, the move ends there directly.
        // Otherwise the search below clamps it.
        int t = Locate(to, mask, 1.5f);
        if (t >= 0 && ConnectedNear(fromTri, t))
        {
            endTri = t;
            return new Vector3(to.X, Verts[Tris[t].A].Y, to.Z);
        }
        // Off the mesh (or onto an unconnected floor): take the nearest point of the current triangle's neighbourhood.
        int best = fromTri;
        // Compares the current triangle, its neighbours and their neighbours, at most ten in all,
        // and takes the point nearest the target. That is what makes a move into a wall slide
        // along it.
        var bestP = ClosestOnTriangle(to, fromTri);
        float bestD = Vector3.DistanceSquared(bestP, to);
        for (int e = 0; e < 3; e++)
        {
            int n = Neighbour(fromTri, e);
            if (n < 0 || !InMask(Tris[n].Area, mask)) continue;
            var q = ClosestOnTriangle(to, n);
            float d = Vector3.DistanceSquared(q, to);
            if (d < bestD) { bestD = d; bestP = q; best = n; }
            for (int e2 = 0; e2 < 3; e2++)
            {
                int m = Neighbour(n, e2);
                if (m < 0 || m == fromTri || !InMask(Tris[m].Area, mask)) continue;
                q = ClosestOnTriangle(to, m);
                d = Vector3.DistanceSquared(q, to);
                if (d < bestD) { bestD = d; bestP = q; best = m; }
            }
        }
        endTri = best;
        return bestP;
    }

    /// <summary>Whether two triangles lie on the same connected floor (moves never jump between floors).</summary>
    private bool ConnectedNear(int a, int b) => a == b || Tris[a].Region == Tris[b].Region;

    // ------------------------------------------------------------ paths

    /// <summary>Computes a path into <paramref name="path"/>; false when the start is not on the mesh.</summary>
    public bool FindPath(Vector3 start, Vector3 goal, int mask, NavMeshPath path, float snap = 2f)
    {
        // Clearing also sets PathInvalid, so the early returns below leave a path with that status
        // and no corners.
        path.ClearCorners();
        // The path's link entries are indexes into this mesh's Links, so the version tells which
        // mesh they belong to.
        path.MeshVersion = Version;
        int s = Nearest(start, snap, mask, out var sp, out _);
        if (s < 0) return false;
        // The goal is snapped without the snap limit, so a goal off the mesh still gives a path to
        // the nearest point.
        int g = Nearest(goal, float.PositiveInfinity, mask, out var gp, out _);
        if (g < 0) return false;
        // Complete means that snapping moved the goal less than 0.001 in XZ and no more than snap
        // in height.
        bool complete = Vector2.DistanceSquared(XZ(gp), XZ(goal)) < 1e-6f && MathF.Abs(gp.Y - goal.Y) <= snap;

        int reached = AStar(s, sp, g, gp, mask);
        if (reached != g)
        {
            complete = false;
            // The search ended elsewhere, so the path leads to the point of the reached triangle
            // that is nearest the wanted goal.
            gp = ClosestOnTriangle(goal, reached);
            g = reached;
        }
        BuildRoute(s, g);
        StringPull(sp, gp, path);
        path.Status = complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return true;
    }

    /// <summary>A* over triangles; returns the goal or, when it cannot be reached, the closed triangle nearest to it.</summary>
    private int AStar(int start, Vector3 sp, int goal, Vector3 gp, int mask)
    {
        // Before the counter runs out, the stamps are cleared and counting restarts at 1, so that
        // no old stamp can match a new search.
        if (++_gen == int.MaxValue)
        {
            Array.Clear(_stamp);
            _gen = 1;
        }
        _heapCount = 0;
        // Must come before the start's values are set, because Touch resets the cost to infinity.
        Touch(start);
        _g[start] = 0;
        _entry[start] = sp;
        _parent[start] = -1;
        _via[start] = -1;
        _f[start] = Vector3.Distance(sp, gp);
        Push(start);
        while (_heapCount > 0)
        {
            int u = Pop();
            // The goal is accepted when it is taken from the heap, not when first seen, so a
            // cheaper way found in between still counts.
            if (u == goal) return goal;
            _closed[u] = true;
            var eu = _entry[u];
            for (int e = 0; e < 3; e++)
            {
                int v = Neighbour(u, e);
                if (v < 0 || !InMask(Tris[v].Area, mask)) continue;
                var (a, b) = EdgeVerts(u, e);
                // A crossing is priced by one likely point on the shared edge. This only guides
                // the choice of triangles; StringPull works out the real corners later.
                var mid = PortalPoint(eu, gp, Verts[a], Verts[b]);
                float cost = Vector3.Distance(eu, mid) * AreaCost(Tris[v].Area);
                Relax(u, v, -1 - e, mid, cost, gp);
            }
            foreach (int li in _linksOf[u])
            {
                ref var l = ref Links[li];
                bool forward = l.From == u;
                if (!forward && !l.Bidirectional) continue;
                int v = forward ? l.To : l.From;
                // Both the triangle at the far end and the link's own area must be allowed by the
                // mask.
                if (!InMask(Tris[v].Area, mask) || !InMask(l.Area, mask)) continue;
                var ls = forward ? l.Start : l.End;
                var le = forward ? l.End : l.Start;
                float linkCost = l.Cost >= 0 ? l.Cost : Vector3.Distance(ls, le) * AreaCost(l.Area);
                // The way to the link's start is plain distance within the current triangle; the
                // area cost applies only to the link itself.
                float cost = Vector3.Distance(eu, ls) + linkCost;
                Relax(u, v, forward ? li : -(li + 100), le, cost, gp);
            }
        }
        // Unreachable: the searched triangle nearest to the goal.
        int nearest = start;
        float nearestD = float.MaxValue;
        for (int i = 0; i < Tris.Length; i++)
        {
            // Only triangles closed in this search are known to be reachable. The start is among
            // them, so there is a result.
            if (_stamp[i] != _gen || !_closed[i]) continue;
            float d = Vector3.DistanceSquared(ClosestOnTriangle(gp, i), gp);
            if (d < nearestD) { nearestD = d; nearest = i; }
        }
        return nearest;
    }

    /// <summary>The point of a portal the search passes through: the point nearest the line to the goal.</summary>
    private static Vector3 PortalPoint(Vector3 from, Vector3 goal, Vector3 a, Vector3 b)
    {
        var p = XZ(from); var g = XZ(goal); var pa = XZ(a); var pb = XZ(b);
        var d = g - p;
        var e = pb - pa;
        float den = Cross(d, e);
        float t;
        if (MathF.Abs(den) > 1e-9f)
        {
            // Solves for where the line towards the goal crosses a-b. From (0,0) to (10,0) with a
            // (2,-1) and b (2,3), t is -10 / -40 = 0.25, the point (2,0). The clamp keeps it off
            // the corners, and parallel lines use the middle.
            t = Cross(d, pa - p) / -den;
            t = Math.Clamp(t, 0.05f, 0.95f);
        }
        else t = 0.5f;
        return Vector3.Lerp(a, b, t);
    }

    /// <summary>
    /// Resets a triangle the first time a search meets it, so a search pays only for what it
    /// visits. Parent, entry and _f need no reset, as they are written together with a finite cost.
    /// </summary>
    private void Touch(int i)
    {
        if (_stamp[i] == _gen) return;
        _stamp[i] = _gen;
        _g[i] = float.PositiveInfinity;
        _closed[i] = false;
        _heapPos[i] = -1;
    }

    private void Relax(int u, int v, int via, Vector3 entry, float cost, Vector3 gp)
    {
        Touch(v);
        // A closed triangle is not opened again, so a parent chain always leads back to the start.
        if (_closed[v]) return;
        float g = _g[u] + cost;
        if (g >= _g[v]) return;
        _g[v] = g;
        _parent[v] = u;
        _via[v] = via;
        _entry[v] = entry;
        _f[v] = g + Vector3.Distance(entry, gp);
        // A triangle is queued at most once, which is why a heap as long as the triangle array is
        // enough.
        if (_heapPos[v] < 0) Push(v); else SiftUp(_heapPos[v]);
    }

    private void Push(int i)
    {
        _heap[_heapCount] = i;
        _heapPos[i] = _heapCount;
        _heapCount++;
        SiftUp(_heapCount - 1);
    }

    /// <summary>
    /// The heap must not be empty. The last entry moves to the root and sinks to its place; the
    /// removed triangle's slot becomes -1.
    /// </summary>
    private int Pop()
    {
        int top = _heap[0];
        _heapPos[top] = -1;
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapPos[_heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    /// <summary>
    /// Equal estimates are ordered by index, so the same query gives the same route.
    /// </summary>
    private bool Less(int a, int b) => _f[a] < _f[b] || (_f[a] == _f[b] && a < b);

    private void SiftUp(int i)
    {
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Less(_heap[i], _heap[p])) break;
            Swap(i, p);
            i = p;
        }
    }

    private void SiftDown(int i)
    {
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, m = i;
            if (l < _heapCount && Less(_heap[l], _heap[m])) m = l;
            if (r < _heapCount && Less(_heap[r], _heap[m])) m = r;
            if (m == i) break;
            Swap(i, m);
            i = m;
        }
    }

    /// <summary>
    /// The only place where heap entries change places, so that _heapPos stays the inverse of
    /// _heap.
    /// </summary>
    private void Swap(int a, int b)
    {
        (_heap[a], _heap[b]) = (_heap[b], _heap[a]);
        _heapPos[_heap[a]] = a;
        _heapPos[_heap[b]] = b;
    }

    /// <summary>
    /// Follows the parents back from the goal, so it is valid only right after AStar and for a
    /// triangle that search reached. Both lists are then reversed to run from the start.
    /// </summary>
    private void BuildRoute(int start, int goal)
    {
        _route.Clear();
        _routeVia.Clear();
        for (int t = goal; t >= 0; t = _parent[t])
        {
            _route.Add(t);
            _routeVia.Add(_via[t]);
            if (t == start) break;
        }
        _route.Reverse();
        _routeVia.Reverse();
    }

    /// <summary>Funnel through the portals of the route; links become corner pairs.</summary>
    private void StringPull(Vector3 sp, Vector3 gp, NavMeshPath path)
    {
        var corners = path.CornerList;
        var linkAt = path.LinkAt;
        corners.Add(sp);
        linkAt.Add(-1);
        var segStart = sp;
        _portals.Clear();
        // Starts at 1 because entry 0 is the start, whose -1 would otherwise read as a crossing of
        // edge 0.
        for (int i = 1; i < _route.Count; i++)
        {
            int via = _routeVia[i];
            if (via < 0 && via > -4)
            {
                int edge = -1 - via;
                var (a, b) = EdgeVerts(_route[i - 1], edge);
                // Leaving a counter-clockwise triangle across its edge a→b: b is on the left, a on the right.
                _portals.Add((XZ(Verts[b]), XZ(Verts[a]), Verts[b].Y, Verts[a].Y));
                continue;
            }
            bool forward = via >= 0;
            int li = forward ? via : -via - 100;
            ref var l = ref Links[li];
            var ls = forward ? l.Start : l.End;
            var le = forward ? l.End : l.Start;
            // A link ends one walked stretch. Its portals are pulled tight up to the link's start,
            // and the next stretch begins with an empty list at the link's end.
            Funnel(segStart, ls, corners, linkAt);
            corners.Add(ls);
            linkAt.Add(li);
            corners.Add(le);
            linkAt.Add(-1);
            segStart = le;
            _portals.Clear();
        }
        Funnel(segStart, gp, corners, linkAt);
        corners.Add(gp);
        linkAt.Add(-1);
        // Drop repeated corners (a link that starts at the start, a goal at a corner); a link's start is kept.
        for (int i = corners.Count - 1; i > 0; i--)
        {
            if (Vector3.DistanceSquared(corners[i], corners[i - 1]) >= 1e-8f) continue;
            if (linkAt[i] >= 0 && linkAt[i - 1] >= 0) continue;
            int drop = linkAt[i] >= 0 ? i - 1 : i;
            if (drop == 0)
            {
                // Keep the start point itself; it takes over the link flag.
                linkAt[0] = linkAt[1];
                drop = 1;
            }
            corners.RemoveAt(drop);
            linkAt.RemoveAt(drop);
        }
    }

    /// <summary>Adds the inner corners of the way from <paramref name="from"/> to <paramref name="to"/> through the portals.</summary>
    private void Funnel(Vector3 from, Vector3 to, List<Vector3> corners, List<int> linkAt)
    {
        // Without portals both points lie in one triangle, and the straight line needs no inner
        // corner.
        if (_portals.Count == 0) return;
        var apex = XZ(from);
        var left = apex; var right = apex;
        float apexY = from.Y, leftY = from.Y, rightY = from.Y;
        // Index of the portal each side was taken from; -1 means the side is still at the starting
        // point.
        int apexIndex = -1, leftIndex = -1, rightIndex = -1;
        int n = _portals.Count;
        var end = XZ(to);
        for (int i = 0; i <= n; i++)
        {
            Vector2 l, r; float yl, yr;
            // The end point is treated as a last portal of no width, which forces the final turn
            // to be found.
            if (i < n) (l, r, yl, yr) = _portals[i];
            else { l = r = end; yl = yr = to.Y; }

            // Right side.
            if (Cross(right - apex, r - apex) >= 0f)
            {
                // The right side may move inwards while it stays right of the left side. When it
                // crosses over, the left point is a corner of the path.
                if (Near(apex, right) || Cross(left - apex, r - apex) < 0f)
                {
                    right = r; rightY = yr; rightIndex = i;
                }
                else
                {
                    apex = left; apexY = leftY; apexIndex = leftIndex;
                    AddCorner(corners, linkAt, apex, apexY);
                    right = left = apex; rightY = leftY = apexY;
                    rightIndex = leftIndex = apexIndex;
                    // Scanning resumes at the portal after the new corner, because the portals
                    // beyond it must be judged from there. From (0,0) through a portal with left
                    // (1,1) and right (1,-1) to (1.5,5), the corner is (1,1).
                    i = apexIndex;
                    continue;
                }
            }
            // Left side (the end point, already taken on the right, needs no second look).
            if (i == n && Near(right, end)) continue;
            if (Cross(left - apex, l - apex) <= 0f)
            {
                // Mirror image of the right side: a left point that crosses the right side makes
                // the right point the corner.
                if (Near(apex, left) || Cross(right - apex, l - apex) > 0f)
                {
                    left = l; leftY = yl; leftIndex = i;
                }
                else
                {
                    apex = right; apexY = rightY; apexIndex = rightIndex;
                    AddCorner(corners, linkAt, apex, apexY);
                    right = left = apex; rightY = leftY = apexY;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }
    }

    private static bool Near(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-10f;

    private static void AddCorner(List<Vector3> corners, List<int> linkAt, Vector2 p, float y)
    {
        var c = new Vector3(p.X, y, p.Y);
        // Skips a corner equal to the last one, such as the start itself when a portal begins
        // there.
        if (corners.Count > 0 && Vector3.DistanceSquared(corners[^1], c) < 1e-10f) return;
        corners.Add(c);
        linkAt.Add(-1);
    }

    /// <summary>Walks a straight line over the mesh from a point; stops at the first border it meets.</summary>
    public bool Raycast(Vector3 from, Vector3 to, int mask, out NavMeshHit hit)
    {
        // Stays a miss when no triangle lies within 2 units of the start. A return of false thus
        // covers both that case and a reached target; the hit's contents differ.
        hit = NavMeshHit.Miss;
        int t = Nearest(from, 2f, mask, out var p, out _);
        if (t < 0) return false;
        var a = XZ(p); var b = XZ(to);
        var dir = b - a;
        int prevEdgeTri = -1;
        // The limit ends a walk that rounding might otherwise keep moving between the same
        // triangles.
        for (int guard = 0; guard < Tris.Length + 8; guard++)
        {
            if (InTriangle(b, XZ(Verts[Tris[t].A]), XZ(Verts[Tris[t].B]), XZ(Verts[Tris[t].C])))
            {
                hit = new NavMeshHit { Position = new Vector3(b.X, Verts[Tris[t].A].Y, b.Y), Distance = Vector2.Distance(a, b), Hit = false, Mask = 1 << (Tris[t].Area & 31), Normal = Vector3.Zero };
                return false;
            }
            // Find the edge the ray leaves through.
            int exitEdge = -1;
            float exitT = float.MaxValue;
            for (int e = 0; e < 3; e++)
            {
                var (va, vb) = EdgeVerts(t, e);
                var pa = XZ(Verts[va]); var pb = XZ(Verts[vb]);
                var ed = pb - pa;
                float den = Cross(dir, ed);
                if (MathF.Abs(den) < 1e-12f) continue;
                // Solves a + dir * s = pa + ed * u. s is the fraction of the ray, 0.5 being
                // halfway to the target, and u is the fraction along the edge.
                float s = Cross(pa - a, ed) / den;
                float u = Cross(pa - a, dir) / den;
                if (s > 1e-6f && u >= -1e-5f && u <= 1 + 1e-5f && s < exitT && Neighbour(t, e) != prevEdgeTri) { exitT = s; exitEdge = e; }
            }
            if (exitEdge < 0) break;
            int next = Neighbour(t, exitEdge);
            var at = a + dir * exitT;
            if (next < 0 || !InMask(Tris[next].Area, mask))
            {
                var (va, vb) = EdgeVerts(t, exitEdge);
                var ed = XZ(Verts[vb]) - XZ(Verts[va]);
                var nrm = Vector3.Normalize(new Vector3(ed.Y, 0, -ed.X));
                hit = new NavMeshHit { Position = new Vector3(at.X, Verts[Tris[t].A].Y, at.Y), Normal = nrm, Distance = Vector2.Distance(a, at), Hit = true, Mask = 1 << (Tris[t].Area & 31) };
                return true;
            }
            // Remembered so that the next step does not leave through the edge it just came in by.
            prevEdgeTri = t;
            t = next;
        }
        return false;
    }
}
