/*
 * Collects vertex-coloured shapes in four growing lists and turns them into one mesh. Each shape
 * method appends vertices, normals and colours in step, adds triangles whose indices are offset by
 * the vertex count at its start, and returns the kit so that calls can be chained. Sphere and Cone
 * delegate to Ellipsoid and Tube, and Tube closes its ends with Disc. Build hands the gathered
 * lists to a new mesh, BuildObject wraps that mesh in a scene object, and Place does the same for
 * a mesh that already exists.
 */
using System.Numerics;
using Wumblet.Engine;
using Velk;
using Velk.ShapesColors;

namespace Wumblet.App.Character
{
    /// <summary>
    /// Builds one mesh from vertex-coloured round parts (ellipsoids, tapered tubes, discs), so a model of many parts
    /// draws as one lit mesh. Winding is clockwise seen from outside (the engine's front faces).
    /// </summary>
    public sealed class MeshKit
    {
        /// <summary>
        /// Entry i of v, n and c describes the same vertex, so an Add to one list needs a matching
        /// Add to the other two.
        /// </summary>
        private readonly List<Vector3> v = new();
        private readonly List<Vector3> n = new();
        private readonly List<Color32> c = new();
        /// <summary>
        /// Three vertex indices per triangle, ordered so that Vector3.Cross(p1 - p0, p2 - p0)
        /// points out of the surface. Swapping two of them turns the face inward.
        /// </summary>
        private readonly List<int> t = new();

        public int VertexCount => v.Count;

        public MeshKit Ellipsoid(Vector3 center, Vector3 radii, Color color, Quaternion? rotation = null, int segments = 20, int rings = 12)
        {
            var q = rotation ?? Quaternion.Identity;
            int start = v.Count;
            for (int r = 0; r <= rings; r++)
            {
                float phi = MathF.PI * r / rings;
                float y = MathF.Cos(phi), s = MathF.Sin(phi);
                // The last column (k = segments) repeats the first after a full turn, so the
                // triangles below can use k + 1 without wrapping. The default 20 by 12 grid
                // therefore has 21 * 13 = 273 vertices.
                for (int k = 0; k <= segments; k++)
                {
                    float th = 2f * MathF.PI * k / segments;
                    var unit = new Vector3(s * MathF.Cos(th), y, s * MathF.Sin(th));
                    var p = unit * radii;
                    // An ellipsoid's normal is the unit-sphere point divided by the radii, not
                    // multiplied: radii (2, 1, 1) at unit (0.71, 0.71, 0) give about (0.45, 0.89,
                    // 0). The lower limit keeps a zero radius from dividing by zero.
                    var normal = Vector3.Normalize(unit / Vector3.Max(radii, new Vector3(1e-4f)));
                    v.Add(center + Vector3.Transform(p, q));
                    n.Add(Vector3.Transform(normal, q));
                    c.Add(color);
                }
            }
            int row = segments + 1;
            for (int r = 0; r < rings; r++)
                for (int k = 0; k < segments; k++)
                {
                    int a = start + r * row + k, b = a + row;
                    // At the two poles a whole ring falls on one point, so one triangle of each
                    // cell there has no area and draws nothing.
                    t.Add(a); t.Add(a + 1); t.Add(b);
                    t.Add(a + 1); t.Add(b + 1); t.Add(b);
                }
            return this;
        }

        public MeshKit Sphere(Vector3 center, float radius, Color color, int segments = 20, int rings = 12) =>
            Ellipsoid(center, new Vector3(radius), color, null, segments, rings);

        /// <summary>A tube from <paramref name="a"/> (radius ra) to <paramref name="b"/> (radius rb), capped at both ends.</summary>
        public MeshKit Tube(Vector3 a, Vector3 b, float ra, float rb, Color color, int segments = 14)
        {
            var axis = b - a;
            float len = axis.Length();
            // Ends that nearly coincide give no usable direction; the kit is returned unchanged,
            // without even the caps.
            if (len < 1e-5f) return this;
            var dir = axis / len;
            // Up crossed with a nearly vertical axis comes close to zero and cannot be normalised
            // reliably, so such tubes start from Right instead.
            var side = MathF.Abs(dir.Y) < 0.95f ? Vector3.Normalize(Vector3.Cross(dir, Vec3.Up)) : Vec3.Right;
            var up = Vector3.Cross(side, dir);
            int start = v.Count;
            // Tilts the side normals towards the narrower end: radii 0.2 and 0.1 over length 1
            // give 0.1, so each normal leans 0.1 along the axis before it is normalised. Equal
            // radii give purely radial normals.
            float slope = (ra - rb) / len;
            for (int e = 0; e < 2; e++)
            {
                var p0 = e == 0 ? a : b;
                float r = e == 0 ? ra : rb;
                for (int k = 0; k <= segments; k++)
                {
                    float th = 2f * MathF.PI * k / segments;
                    var radial = side * MathF.Cos(th) + up * MathF.Sin(th);
                    v.Add(p0 + radial * r);
                    n.Add(Vector3.Normalize(radial + dir * slope));
                    c.Add(color);
                }
            }
            int row = segments + 1;
            for (int k = 0; k < segments; k++)
            {
                int i0 = start + k, i1 = i0 + row;
                t.Add(i0); t.Add(i1); t.Add(i0 + 1);
                t.Add(i0 + 1); t.Add(i1); t.Add(i1 + 1);
            }
            // The caps bring their own rim vertices with flat normals; sharing those of the wall
            // would smooth the shading across the edge.
            Disc(a, -dir, ra, color, segments);
            Disc(b, dir, rb, color, segments);
            return this;
        }

        /// <summary>A flat disc facing <paramref name="normal"/>.</summary>
        public MeshKit Disc(Vector3 center, Vector3 normal, float radius, Color color, int segments = 20)
        {
            // The normal may have any length except zero, which has no direction to normalise.
            normal = Vector3.Normalize(normal);
            var side = MathF.Abs(normal.Y) < 0.95f ? Vector3.Normalize(Vector3.Cross(normal, Vec3.Up)) : Vec3.Right;
            var up = Vector3.Cross(normal, side);
            int start = v.Count;
            v.Add(center); n.Add(normal); c.Add(color);
            for (int k = 0; k <= segments; k++)
            {
                float th = 2f * MathF.PI * k / segments;
                v.Add(center + (side * MathF.Cos(th) + up * MathF.Sin(th)) * radius);
                n.Add(normal); c.Add(color);
            }
            // Vertex start is the centre and the rim follows it. The rim's first point is stored
            // again at the end, so the last triangle reaches start + segments + 1 and closes the
            // circle.
            for (int k = 0; k < segments; k++) { t.Add(start); t.Add(start + 1 + k); t.Add(start + 2 + k); }
            return this;
        }

        /// <summary>A flat polygon facing up, filled as a fan from <paramref name="centre"/>; the outline (x-z offsets) runs counter-clockwise seen from above.</summary>
        public MeshKit Polygon(Vector3 centre, IReadOnlyList<Vector2> outline, Color color)
        {
            int start = v.Count;
            v.Add(centre); n.Add(Vec3.Up); c.Add(color);
            foreach (var p in outline) { v.Add(centre + new Vector3(p.X, 0f, p.Y)); n.Add(Vec3.Up); c.Add(color); }
            // The outline is not stored with a repeated first point, so the modulo closes it: with
            // four points, k = 3 joins start + 4 back to start + 1. The fan fills correctly only
            // if each outline point can be reached from the centre in a straight line inside the
            // shape.
            for (int k = 0; k < outline.Count; k++) { t.Add(start); t.Add(start + 1 + (k + 1) % outline.Count); t.Add(start + 1 + k); }
            return this;
        }

        /// <summary>A cone from a base disc at <paramref name="base"/> to a tip.</summary>
        /// <summary>
        /// A box of half sizes <paramref name="half"/> whose edges and corners are rounded with <paramref name="radius"/>,
        /// turned by <paramref name="rotation"/> about its centre; <paramref name="steps"/> cells along each face edge.
        /// </summary>
        public MeshKit RoundedBox(Vector3 center, Vector3 half, float radius, Color color, Quaternion? rotation = null, int steps = 6)
        {
            var q = rotation ?? Quaternion.Identity;
            // Stays below the smallest half size so that the inner core keeps a positive extent
            // for the clamp below: half (0.5, 0.2, 0.5) with radius 0.3 is cut to 0.19, leaving a
            // core of (0.31, 0.01, 0.31).
            radius = MathF.Min(radius, MathF.Min(half.X, MathF.Min(half.Y, half.Z)) * 0.95f);
            var core = half - new Vector3(radius);
            // Entry f of the three tables describes one face: its outward normal and the two
            // directions its grid runs in. Reversing one grid direction alone would flip that
            // face's triangles.
            ReadOnlySpan<Vector3> normals = stackalloc Vector3[] { Vec3.Right, -Vec3.Right, Vec3.Up, -Vec3.Up, Vec3.Forward, -Vec3.Forward };
            ReadOnlySpan<Vector3> firsts = stackalloc Vector3[] { -Vec3.Forward, Vec3.Forward, Vec3.Right, Vec3.Right, Vec3.Right, -Vec3.Right };
            ReadOnlySpan<Vector3> seconds = stackalloc Vector3[] { Vec3.Up, Vec3.Up, -Vec3.Forward, Vec3.Forward, Vec3.Up, Vec3.Up };
            int row = steps + 1;
            for (int f = 0; f < 6; f++)
            {
                int start = v.Count;
                for (int j = 0; j <= steps; j++)
                    for (int i = 0; i <= steps; i++)
                    {
                        // Maps i and j from 0..steps to -1..1 across the face, so steps must be at
                        // least 1. Neighbouring faces compute the same border points, which keeps
                        // the seams closed although they share no vertices.
                        var onCube = (normals[f] + firsts[f] * (2f * i / steps - 1f) + seconds[f] * (2f * j / steps - 1f)) * half;
                        // Rounding pulls each surface point to the nearest point of the core and
                        // pushes it out again by the radius. With half 0.5 and radius 0.1, the
                        // corner (0.5, 0.5, 0.5) clamps to 0.4 on each axis and ends at about
                        // 0.458, while points over the flat middle stay where they are.
                        var inside = Vector3.Clamp(onCube, -core, core);
                        var away = onCube - inside;
                        // With a radius of zero the clamped point equals the surface point and
                        // leaves no direction, so the face normal stands in.
                        var normal = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : normals[f];
                        v.Add(center + Vector3.Transform(inside + normal * radius, q));
                        n.Add(Vector3.Transform(normal, q));
                        c.Add(color);
                    }
                for (int j = 0; j < steps; j++)
                    for (int i = 0; i < steps; i++)
                    {
                        int a = start + j * row + i, b = a + row;
                        t.Add(a); t.Add(a + 1); t.Add(b);
                        t.Add(a + 1); t.Add(b + 1); t.Add(b);
                    }
            }
            return this;
        }

        /// <summary>
        /// The tip keeps a radius of 0.001, so the cone is an ordinary tube with a tiny cap at the
        /// point.
        /// </summary>
        public MeshKit Cone(Vector3 @base, Vector3 tip, float radius, Color color, int segments = 14) => Tube(@base, tip, radius, 0.001f, color, segments);

        public Mesh Build(string name)
        {
            // The lists are not cleared, so a second call yields another mesh with the same parts
            // plus those added since.
            var mesh = new Mesh { Name = name };
            mesh.SetVertices(v);
            mesh.SetNormals(n.ToArray());
            mesh.SetColors(c.ToArray());
            mesh.SetTriangles(t, 0);
            mesh.RecalculateBounds();
            return mesh;
        }

        /// <summary>A new object with a mesh renderer drawing the built mesh in the lit shader.</summary>
        public GameObject BuildObject(string name, Transform? parent = null, Material? material = null)
        {
            var go = new GameObject(name);
            if (parent is not null) go.Transform.SetParent(parent, false);
            go.AddComponent<MeshFilter>().Mesh = Build(name);
            var r = go.AddComponent<MeshRenderer>();
            // LitWhite makes a new material on each read. A model of several objects should read
            // it once and pass it in, as WumbletModel.Create does.
            r.SharedMaterial = material ?? LitWhite;
            return go;
        }

        /// <summary>A new object with a mesh renderer drawing <paramref name="mesh"/>, shared (a kept mesh: see <see cref="Wumblet.App.Core.BuiltArt"/>).</summary>
        public static GameObject Place(string name, Transform? parent, Mesh mesh, Material? material = null)
        {
            var go = new GameObject(name);
            if (parent is not null) go.Transform.SetParent(parent, false);
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            go.AddComponent<MeshRenderer>().SharedMaterial = material ?? LitWhite;
            return go;
        }

        /// <summary>White lit material: the vertex colours give the colour.</summary>
        public static Material LitWhite => new(Shader.Find("Standard")!) { Name = "Lit" };
    }
}
