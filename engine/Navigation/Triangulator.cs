/*
 * Widens the points to double, packs them into one flat list with a start and count per ring, and
 * hands both to a single-use worker that holds all state for one call. The worker turns rings into
 * circular linked lists of nodes, merges the holes into the outline's list, then clips ears from
 * what is left, appending to one shared triangle list. A clipping pass that gets stuck hands over
 * to a more forgiving one, and a budget shared by the passes bounds the effort. The flip stage
 * runs last, since it rewrites the finished triangles in place and works on point indices, no
 * longer on nodes.
 */
using System.Numerics;

namespace Wumblet.Engine;

/// <summary>
/// Triangulates simple polygons with holes: holes are joined to the outline by bridge edges, the result is cut
/// into ears (with fall-backs for touching and self-crossing outlines), and the triangles are then improved by
/// edge flips towards a constrained Delaunay triangulation (outline and hole edges are kept).
/// Indices refer to the outline's points followed by each hole's points, in order. Triangles are counter-clockwise.
/// </summary>
public static class Triangulator
{
    public readonly record struct Triangle(int A, int B, int C);

    /// <summary>
    /// Either winding is accepted for outline and holes, because Ring reorders them by their signed
    /// area. An outline with fewer than three points gives an empty list. With improve set to false
    /// the raw ears are returned without edge flips.
    /// </summary>
    public static List<Triangle> Triangulate(IReadOnlyList<Vector2> outline, IReadOnlyList<IReadOnlyList<Vector2>>? holes = null, bool improve = true)
    {
        var pts = new List<(double X, double Y)>(outline.Count);
        foreach (var p in outline) pts.Add((p.X, p.Y));
        var rings = new List<(int start, int count)> { (0, outline.Count) };
        if (holes is not null)
            foreach (var h in holes)
            {
                // The start is taken before the hole's points are appended, so it equals the index
                // of the hole's first point. With a 4-point outline and a 3-point hole the ring is
                // (4, 3), and the hole's second point has index 5.
                rings.Add((pts.Count, h.Count));
                foreach (var p in h) pts.Add((p.X, p.Y));
            }
        return new Work(pts, rings).Run(improve);
    }

    private sealed class Node
    {
        public int I;
        public double X, Y;
        public Node Prev = null!, Next = null!;
        public Node(int i, double x, double y) { I = i; X = x; Y = y; }
    }

    private sealed class Work
    {
        private readonly List<(double X, double Y)> _pts;
        private readonly List<(int start, int count)> _rings;
        private readonly List<Triangle> _out = new();
        /// <summary>
        /// Tolerance for cross products, which are twice an area, so it grows with the square of
        /// the input's extent: an extent of 100 gives 100 * 100 * 1e-12 = 1e-8.
        /// </summary>
        private readonly double _eps;
        /// <summary>
        /// Steps left for EarcutLinked, shared by its nested calls. It is set in Run before
        /// clipping starts.
        /// </summary>
        private int _budget;

        public Work(List<(double X, double Y)> pts, List<(int start, int count)> rings)
        {
            _pts = pts;
            _rings = rings;
            double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
            foreach (var p in pts)
            {
                minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
                minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
            }
            // An empty list would leave the min and max at their extreme start values, so it gets
            // size 1. The lower bound keeps the tolerance above zero when all points coincide.
            double size = pts.Count == 0 ? 1 : Math.Max(1e-9, Math.Max(maxX - minX, maxY - minY));
            _eps = size * size * 1e-12;
        }

        public List<Triangle> Run(bool improve)
        {
            if (_rings[0].count < 3) return _out;
            var outer = Ring(_rings[0].start, _rings[0].count, ccw: true);
            if (outer is null) return _out;
            if (_rings.Count > 1) outer = EliminateHoles(outer);
            // The allowance grows with the square of the point count: 100 points get 40000 steps,
            // and small inputs get at least 1000.
            _budget = Math.Max(1000, _pts.Count * _pts.Count * 4);
            EarcutLinked(outer, 0);
            if (improve && _out.Count > 1) Flip();
            return _out;
        }

        /// <summary>
        /// Twice the signed area of o, a, b: positive when the path o, a, b turns left, negative
        /// when it turns right, and zero when the three are in line.
        /// </summary>
        private double Cross(Node o, Node a, Node b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        private static bool Same(Node a, Node b) => a.X == b.X && a.Y == b.Y;

        /// <summary>
        /// Builds the linked ring in the wanted winding and cleans it. The shoelace sum is positive
        /// for counter-clockwise points: the square (0,0), (2,0), (2,2), (0,2) sums to 8, twice its
        /// area. Returns null for a count of zero.
        /// </summary>
        private Node? Ring(int start, int count, bool ccw)
        {
            double area = 0;
            for (int i = 0, j = count - 1; i < count; j = i++)
            {
                var a = _pts[start + j]; var b = _pts[start + i];
                area += (a.X * b.Y - b.X * a.Y);
            }
            Node? last = null;
            bool forward = (area > 0) == ccw;
            for (int k = 0; k < count; k++)
            {
                int i = start + (forward ? k : count - 1 - k);
                last = Insert(i, last);
            }
            // Handles an outline that repeats its first point at the end. Remove leaves the
            // removed node's own links intact, so last.Next still leads back into the ring.
            if (last is not null && Same(last, last.Next)) { Remove(last); last = last.Next; }
            return last is null ? null : Filter(last, null);
        }

        /// <summary>
        /// Links a new node in after last, or starts a ring of one node that points to itself.
        /// </summary>
        private Node Insert(int i, Node? last)
        {
            var n = new Node(i, _pts[i].X, _pts[i].Y);
            if (last is null) { n.Prev = n; n.Next = n; }
            else
            {
                n.Next = last.Next;
                n.Prev = last;
                last.Next.Prev = n;
                last.Next = n;
            }
            return n;
        }

        /// <summary>
        /// Unhooks n from its neighbours but keeps n's own Prev and Next; callers rely on that to
        /// step on from a removed node.
        /// </summary>
        private static void Remove(Node n)
        {
            n.Next.Prev = n.Prev;
            n.Prev.Next = n.Next;
        }

        /// <summary>Drops repeated and collinear points.</summary>
        private Node Filter(Node start, Node? end)
        {
            // Without an end the whole ring is checked; with one, only the stretch from start to
            // end, which suffices after a local change such as a bridge.
            end ??= start;
            var p = start;
            bool again;
            do
            {
                again = false;
                if (Same(p, p.Next) || Math.Abs(Cross(p.Prev, p, p.Next)) <= _eps)
                {
                    Remove(p);
                    // Dropping a point can put its predecessor in line with its new neighbours, so
                    // the scan steps back and moves the end there as well. A ring lying wholly on
                    // one line shrinks this way to a single node, which the break below catches.
                    p = end = p.Prev;
                    if (p == p.Next) break;
                    again = true;
                }
                else p = p.Next;
            } while (again || p != end);
            return end;
        }

        // ------------------------------------------------ holes

        private Node EliminateHoles(Node outer)
        {
            var lefts = new List<Node>();
            for (int r = 1; r < _rings.Count; r++)
            {
                var (start, count) = _rings[r];
                if (count < 3) continue;
                // Holes run clockwise, opposite to the outline, so that after bridging the
                // polygon's inside stays on the left along the whole merged ring.
                var list = Ring(start, count, ccw: false);
                if (list is null || list == list.Next) continue;
                lefts.Add(Leftmost(list));
            }
            // Going from left to right means that a hole lying to the left of another is already
            // part of the outer ring when the other's ray is cast, so the ray can hit it.
            lefts.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
            foreach (var hole in lefts) outer = EliminateHole(hole, outer);
            return outer;
        }

        private static Node Leftmost(Node start)
        {
            var p = start; var left = start;
            do
            {
                if (p.X < left.X || (p.X == left.X && p.Y < left.Y)) left = p;
                p = p.Next;
            } while (p != start);
            return left;
        }

        /// <summary>
        /// Merges one hole into the outer ring and returns a node of the result. Without a bridge
        /// the outer ring comes back unchanged. Both ends of the bridge are filtered, because the
        /// new links can create collinear or repeated points.
        /// </summary>
        private Node EliminateHole(Node hole, Node outer)
        {
            var bridge = FindHoleBridge(hole, outer);
            if (bridge is null) return outer;
            var reverse = Split(bridge, hole);
            Filter(reverse, reverse.Next);
            return Filter(bridge, bridge.Next);
        }

        /// <summary>A point of the outline visible from the hole's leftmost point (a ray cast to -x).</summary>
        private Node? FindHoleBridge(Node hole, Node outer)
        {
            var p = outer;
            double hx = hole.X, hy = hole.Y, qx = double.NegativeInfinity;
            Node? m = null;
            do
            {
                // Accepts only edges that run downwards; on a counter-clockwise ring these have
                // the inside on their right-hand side in x, facing the hole. Horizontal edges are
                // left out, which also avoids a division by zero below.
                if (hy <= p.Y && hy >= p.Next.Y && p.Next.Y != p.Y)
                {
                    // Where the edge meets the ray, keeping the crossing nearest to the hole. For
                    // the edge (0,4) to (2,0) and a hole point (3,1) it is 0 + (1 - 4) * 2 / -4 =
                    // 1.5, and the end with the smaller x, (0,4), becomes the candidate.
                    double x = p.X + (hy - p.Y) * (p.Next.X - p.X) / (p.Next.Y - p.Y);
                    if (x <= hx && x > qx)
                    {
                        qx = x;
                        m = p.X < p.Next.X ? p : p.Next;
                        if (x == hx) return m;
                    }
                }
                p = p.Next;
            } while (p != outer);
            if (m is null) return null;

            var stop = m;
            double mx = m.X, my = m.Y, tanMin = double.PositiveInfinity;
            p = m;
            do
            {
                // The candidate end may be hidden by other corners inside the triangle of hole
                // point, hit point and candidate. Among those, the corner with the smallest angle
                // to the ray wins, and on equal angles the one further right, nearer to the hole.
                if (hx >= p.X && p.X >= mx && hx != p.X &&
                    InTriangle(hy < my ? hx : qx, hy, mx, my, hy < my ? qx : hx, hy, p.X, p.Y))
                {
                    double tan = Math.Abs(hy - p.Y) / (hx - p.X);
                    if (LocallyInside(p, hole) && (tan < tanMin || (tan == tanMin && p.X > m.X)))
                    {
                        m = p;
                        tanMin = tan;
                    }
                }
                p = p.Next;
            } while (p != stop);
            return m;
        }

        /// <summary>Joins a and b by a diagonal: a→b and a copy of b→a, splitting (or merging) rings.</summary>
        private static Node Split(Node a, Node b)
        {
            var a2 = new Node(a.I, a.X, a.Y);
            var b2 = new Node(b.I, b.X, b.Y);
            var an = a.Next; var bp = b.Prev;
            a.Next = b; b.Prev = a;
            a2.Next = an; an.Prev = a2;
            b2.Next = a2; a2.Prev = b2;
            bp.Next = b2; b2.Prev = bp;
            return b2;
        }

        // ------------------------------------------------ ears

        private void EarcutLinked(Node? ear, int pass)
        {
            if (ear is null) return;
            var stop = ear;
            while (ear.Prev != ear.Next)
            {
                if (--_budget < 0) return;
                var prev = ear.Prev; var next = ear.Next;
                if (IsEar(ear))
                {
                    _out.Add(new Triangle(prev.I, ear.I, next.I));
                    Remove(ear);
                    // Skips one corner after a clip, so successive ears do not all fan out from
                    // the same point. The stop moves along, giving the smaller ring a full new
                    // lap.
                    ear = next.Next;
                    stop = next.Next;
                    continue;
                }
                ear = next;
                if (ear == stop)
                {
                    switch (pass)
                    {
                        case 0: EarcutLinked(Filter(ear, null), 1); break;
                        case 1: EarcutLinked(CureLocalIntersections(Filter(ear, null)), 2); break;
                        case 2: SplitEarcut(ear); break;
                        default: ForceClip(ear); break;
                    }
                    break;
                }
            }
        }

        /// <summary>
        /// An ear is a clearly convex corner whose triangle holds no obstructing corner. Only
        /// reflex or straight corners are tested, as a convex corner inside would bring a reflex
        /// one with it. Points equal to a triangle corner are skipped, since bridge copies share
        /// coordinates.
        /// </summary>
        private bool IsEar(Node ear)
        {
            var a = ear.Prev; var b = ear; var c = ear.Next;
            if (Cross(a, b, c) <= _eps) return false;
            for (var p = c.Next; p != a; p = p.Next)
            {
                if (Same(p, a) || Same(p, b) || Same(p, c)) continue;
                if (InTriangle(a.X, a.Y, b.X, b.Y, c.X, c.Y, p.X, p.Y) && Cross(p.Prev, p, p.Next) <= _eps) return false;
            }
            return true;
        }

        /// <summary>
        /// Looks for an edge a-p that crosses the next edge but one, p.Next-b. It emits the
        /// triangle a, p, b and drops the two middle nodes, which links a directly to b.
        /// </summary>
        private Node CureLocalIntersections(Node start)
        {
            var p = start;
            do
            {
                var a = p.Prev; var b = p.Next.Next;
                if (!Same(a, b) && Intersects(a, p, p.Next, b) && LocallyInside(a, b) && LocallyInside(b, a))
                {
                    _out.Add(new Triangle(a.I, p.I, b.I));
                    Remove(p);
                    // p is already unhooked, but its Next still points to the second node to drop.
                    // The lap then restarts from b, a node that is still in the ring.
                    Remove(p.Next);
                    p = start = b;
                }
                p = p.Next;
            } while (p != start);
            return Filter(p, null);
        }

        /// <summary>
        /// Tries pairs of non-neighbouring corners until a valid diagonal cuts the ring in two. The
        /// halves are clipped separately with pass 3, so a half that gets stuck goes to ForceClip
        /// and not back here.
        /// </summary>
        private void SplitEarcut(Node start)
        {
            var a = start;
            do
            {
                var b = a.Next.Next;
                while (b != a.Prev)
                {
                    if (a.I != b.I && IsValidDiagonal(a, b))
                    {
                        var c = Split(a, b);
                        a = Filter(a, a.Next);
                        c = Filter(c, c.Next);
                        EarcutLinked(a, 3);
                        EarcutLinked(c, 3);
                        return;
                    }
                    b = b.Next;
                }
                a = a.Next;
            } while (a != start);
            ForceClip(start);
        }

        /// <summary>Last resort for broken input: clips convex corners in order so the work always ends.</summary>
        private void ForceClip(Node ear)
        {
            int guard = 0;
            while (ear.Prev != ear.Next && guard++ < 100_000)
            {
                var n = ear;
                var best = ear;
                do
                {
                    if (Cross(n.Prev, n, n.Next) > _eps) { best = n; break; }
                    n = n.Next;
                } while (n != ear);
                // If no corner is convex, best is still the starting node; it is removed without a
                // triangle, so each round shortens the ring by one.
                if (Cross(best.Prev, best, best.Next) > _eps) _out.Add(new Triangle(best.Prev.I, best.I, best.Next.I));
                var next = best.Next;
                Remove(best);
                ear = next;
            }
        }

        /// <summary>
        /// Neighbours are compared by index, so a copy of b next to a also rules the diagonal out.
        /// The checks at the two ends look only at the corners, hence the extra test of the
        /// midpoint.
        /// </summary>
        private bool IsValidDiagonal(Node a, Node b) =>
            a.Next.I != b.I && a.Prev.I != b.I && !IntersectsPolygon(a, b) &&
            LocallyInside(a, b) && LocallyInside(b, a) && MiddleInside(a, b);

        /// <summary>
        /// Segments p1-q1 and p2-q2 cross when each has the other's ends on different sides.
        /// Touching counts too: a sign of 0 differs from 1 or -1, and the last four tests cover
        /// ends in line with the other segment.
        /// </summary>
        private bool Intersects(Node p1, Node q1, Node p2, Node q2)
        {
            int o1 = Sign(Cross(p1, q1, p2)), o2 = Sign(Cross(p1, q1, q2));
            int o3 = Sign(Cross(p2, q2, p1)), o4 = Sign(Cross(p2, q2, q1));
            if (o1 != o2 && o3 != o4) return true;
            if (o1 == 0 && OnSegment(p1, p2, q1)) return true;
            if (o2 == 0 && OnSegment(p1, q2, q1)) return true;
            if (o3 == 0 && OnSegment(p2, p1, q2)) return true;
            if (o4 == 0 && OnSegment(p2, q1, q2)) return true;
            return false;
        }

        private int Sign(double v) => v > _eps ? 1 : v < -_eps ? -1 : 0;

        /// <summary>
        /// Only a bounding-box test, so it is meaningful only when the three points are already
        /// known to be in line.
        /// </summary>
        private static bool OnSegment(Node p, Node q, Node r) =>
            q.X <= Math.Max(p.X, r.X) && q.X >= Math.Min(p.X, r.X) && q.Y <= Math.Max(p.Y, r.Y) && q.Y >= Math.Min(p.Y, r.Y);

        private bool IntersectsPolygon(Node a, Node b)
        {
            var p = a;
            do
            {
                // Edges that meet an end of the diagonal are skipped by index, as they touch it
                // and Intersects would report them.
                if (p.I != a.I && p.Next.I != a.I && p.I != b.I && p.Next.I != b.I && Intersects(p, p.Next, a, b)) return true;
                p = p.Next;
            } while (p != a);
            return false;
        }

        /// <summary>Whether the diagonal a→b starts into the polygon's inside at a.</summary>
        private bool LocallyInside(Node a, Node b) =>
            Cross(a.Prev, a, a.Next) > 0
                ? Cross(a, a.Next, b) >= 0 && Cross(a, b, a.Prev) >= 0
                : Cross(a, a.Prev, b) <= 0 || Cross(a, b, a.Next) <= 0;

        /// <summary>
        /// Even-odd test on the diagonal's midpoint: each edge crossing to its right toggles the
        /// result, so an odd number means inside.
        /// </summary>
        private static bool MiddleInside(Node a, Node b)
        {
            var p = a;
            bool inside = false;
            double px = (a.X + b.X) / 2, py = (a.Y + b.Y) / 2;
            do
            {
                if ((p.Y > py) != (p.Next.Y > py) && p.Next.Y != p.Y && px < (p.Next.X - p.X) * (py - p.Y) / (p.Next.Y - p.Y) + p.X)
                    inside = !inside;
                p = p.Next;
            } while (p != a);
            return inside;
        }

        /// <summary>
        /// The point is outside only when the three side tests have mixed signs, so either winding
        /// works and points on the border count as inside.
        /// </summary>
        private static bool InTriangle(double ax, double ay, double bx, double by, double cx, double cy, double px, double py)
        {
            double d1 = (bx - ax) * (py - ay) - (by - ay) * (px - ax);
            double d2 = (cx - bx) * (py - by) - (cy - by) * (px - bx);
            double d3 = (ax - cx) * (py - cy) - (ay - cy) * (px - cx);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0;
            bool pos = d1 > 0 || d2 > 0 || d3 > 0;
            return !(neg && pos);
        }

        // ------------------------------------------------ Delaunay improvement

        private void Flip()
        {
            // Holds the edges of the input rings only; bridge edges are absent and may be flipped.
            var constrained = new HashSet<long>();
            foreach (var (start, count) in _rings)
                for (int i = 0; i < count; i++)
                    constrained.Add(EdgeKey(start + i, start + (i + 1) % count));

            var tris = _out;
            // Maps an edge to the slots of the triangles on its two sides, with -1 for a missing
            // second one.
            var edges = new Dictionary<long, (int t1, int t2)>();
            for (int t = 0; t < tris.Count; t++) AddEdges(edges, tris, t);

            var stack = new Stack<long>(edges.Keys);
            // Caps the number of stack entries handled, so rounding cannot keep the flips going
            // forever.
            int guard = tris.Count * tris.Count + 1000;
            while (stack.Count > 0 && guard-- > 0)
            {
                long key = stack.Pop();
                // The stack can hold edges that a later flip has removed, so the key is looked up
                // again. An edge with one triangle has nothing to flip with.
                if (constrained.Contains(key) || !edges.TryGetValue(key, out var pair) || pair.t2 < 0) continue;
                int u = (int)(key >> 32), v = (int)(key & 0xffffffff);
                var t1 = tris[pair.t1]; var t2 = tris[pair.t2];
                int c = Opposite(t1, u, v), d = Opposite(t2, u, v);
                if (c < 0 || d < 0 || c == d) continue;
                // Orient so that (a, b, c) is counter-clockwise with the shared edge a-b.
                int a = u, b = v;
                if (Orient(a, b, c) < 0) (a, b) = (b, a);
                // For a (0,0), b (4,0), c (2,1), d (2,-1) the determinant is 24, so d is inside
                // the circle and the long edge a-b gives way to the shorter c-d.
                if (!InCircle(a, b, c, d)) continue;
                // The quad a-d-b-c must be strictly convex for the flip to be valid.
                if (Orient(c, a, d) <= _eps || Orient(d, b, c) <= _eps) continue;
                // The old edges must be removed before the slots are overwritten, because
                // RemoveEdges reads them from the stored triangle.
                RemoveEdges(edges, tris, pair.t1);
                RemoveEdges(edges, tris, pair.t2);
                tris[pair.t1] = new Triangle(c, a, d);
                tris[pair.t2] = new Triangle(d, b, c);
                AddEdges(edges, tris, pair.t1);
                AddEdges(edges, tris, pair.t2);
                // The four outer edges now border changed triangles and may have become flippable,
                // so they are checked again.
                stack.Push(EdgeKey(a, c)); stack.Push(EdgeKey(a, d));
                stack.Push(EdgeKey(b, c)); stack.Push(EdgeKey(b, d));
            }
        }

        /// <summary>
        /// The smaller index goes in the upper 32 bits, making the key independent of direction:
        /// (5, 2) and (2, 5) both unpack to u = 2, v = 5.
        /// </summary>
        private static long EdgeKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

        /// <summary>
        /// The corner that is neither u nor v, or -1 when there is none.
        /// </summary>
        private static int Opposite(Triangle t, int u, int v) =>
            t.A != u && t.A != v ? t.A : t.B != u && t.B != v ? t.B : t.C != u && t.C != v ? t.C : -1;

        private static void AddEdges(Dictionary<long, (int t1, int t2)> edges, List<Triangle> tris, int t)
        {
            var tr = tris[t];
            Add(EdgeKey(tr.A, tr.B)); Add(EdgeKey(tr.B, tr.C)); Add(EdgeKey(tr.C, tr.A));
            void Add(long k)
            {
                // Fills the first free slot. When both are taken, a further triangle on the same
                // edge is not recorded.
                if (edges.TryGetValue(k, out var p)) edges[k] = p.t1 < 0 ? (t, p.t2) : p.t2 < 0 ? (p.t1, t) : p;
                else edges[k] = (t, -1);
            }
        }

        private static void RemoveEdges(Dictionary<long, (int t1, int t2)> edges, List<Triangle> tris, int t)
        {
            var tr = tris[t];
            Rem(EdgeKey(tr.A, tr.B)); Rem(EdgeKey(tr.B, tr.C)); Rem(EdgeKey(tr.C, tr.A));
            void Rem(long k)
            {
                if (!edges.TryGetValue(k, out var p)) return;
                // The remaining triangle moves to the first slot, so t2 below zero keeps meaning
                // fewer than two triangles; an edge with none left is dropped.
                if (p.t1 == t) p = (p.t2, -1);
                else if (p.t2 == t) p = (p.t1, -1);
                if (p.t1 < 0) edges.Remove(k); else edges[k] = p;
            }
        }

        private double Orient(int a, int b, int c)
        {
            var pa = _pts[a]; var pb = _pts[b]; var pc = _pts[c];
            return (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
        }

        /// <summary>Whether d lies strictly inside the circle through the counter-clockwise a, b, c.</summary>
        private bool InCircle(int a, int b, int c, int d)
        {
            var pa = _pts[a]; var pb = _pts[b]; var pc = _pts[c]; var pd = _pts[d];
            double adx = pa.X - pd.X, ady = pa.Y - pd.Y;
            double bdx = pb.X - pd.X, bdy = pb.Y - pd.Y;
            double cdx = pc.X - pd.X, cdy = pc.Y - pd.Y;
            double det = (adx * adx + ady * ady) * (bdx * cdy - cdx * bdy)
                       - (bdx * bdx + bdy * bdy) * (adx * cdy - cdx * ady)
                       + (cdx * cdx + cdy * cdy) * (adx * bdy - bdx * ady);
            // The positive margin keeps points on a common circle from flipping back and forth:
            // the four corners of a unit square give exactly 0, so either diagonal stays.
            return det > _eps * _eps * 1e6 + 1e-18;
        }
    }
}
