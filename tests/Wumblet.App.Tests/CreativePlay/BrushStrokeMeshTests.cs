using System.Numerics;
using Velk.CreativePlay;
using Wumblet.App.Core.Painting;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using BrushStroke = Velk.CreativePlay.PaintToolState.BrushStroke;

namespace Wumblet.App.Tests.CreativePlay;

/// <summary>
/// The brush stroke's sampling and mesh: a tap, straight lines of several widths, turns either side of the acute and
/// fold-correction angles, reversals, and paths with repeated or broken points. With no creative-play camera the
/// stroke's screen positions are world positions.
/// </summary>
public class BrushStrokeMeshTests
{
    private static Material Plain() => new(Shader.Find("Unlit/Transparent")!);

    private static BrushStroke Stroke(float size = 1f) => new(size, Plain(), Color.White);

    private static Vector2 Dir(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));

    private static void AssertSound(BrushStroke s)
    {
        var v = s.mesh.Vertices;
        Assert.All(v, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), "vertex " + p));
        Assert.All(s.mesh.UV, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), "uv " + p));
        var t = s.mesh.Triangles;
        Assert.Equal(0, t.Length % 3);
        Assert.All(t, i => Assert.InRange(i, 0, v.Length - 1));
        // The mesh shown is the one built before a sample: at most the committed part plus the tail.
        Assert.InRange(v.Length, s.tailVerts.Length, s.meshVerts.Count + s.tailVerts.Length);
    }

    [Fact]
    public void A_tap_is_a_dot_of_twelve_vertices_and_six_triangles_with_no_sample_and_the_first_is_numbered_one()
    {
        using var app = new AppTestHost();
        var s = Stroke(0.8f);
        Assert.Equal(("BrushStroke(1)", "BrushStrokes", 1), (s.gameObject.Name, s.renderer.SortingLayerName, s.renderer.SortingOrder));
        Assert.Equal(Color.White, s.renderer.SharedMaterial!.Color);
        s.StartStroke(new Vector2(2, 1));
        Assert.Equal(0, s.mesh.VertexCount);
        s.UpdateStroke(new Vector2(2, 1));
        Assert.Equal(BrushStrokeBase.TailType.Start, s.tailType);
        Assert.Equal((12, 18), (s.mesh.VertexCount, s.mesh.Triangles.Length));
        Assert.Equal((2, 0f, 0f), (s.baseVerts.Count, s.length, s.sumUVDist));
        Assert.Empty(s.meshVerts);
        AssertSound(s);
        // The dot is one width long (two half-width caps) and one width across, around the point.
        s.RecalculateBounds();
        var size = s.bounds.max - s.bounds.min;
        Assert.InRange(MathF.Max(size.X, size.Y), 0.8f, 0.8f * MathF.Sqrt(2f) + 1e-4f);
        Assert.Equal(new Vector2(2, 1), (s.bounds.min + s.bounds.max) / 2f, new ToleranceComparer(1e-4f));
        Assert.Equal("BrushStroke(2)", Stroke().gameObject.Name);
    }

    /// <summary>Straight along x in steps of 0.03: the first sample once past 0.1, then each time past the clamped width.</summary>
    [Theory]
    [InlineData(1.5f, new[] { 4, 38, 72 })]
    [InlineData(1.0f, new[] { 4, 38, 72 })]
    [InlineData(0.5f, new[] { 4, 21, 38 })]
    [InlineData(0.05f, new[] { 4, 8, 12 })]
    public void A_straight_line_samples_past_one_tenth_and_then_past_its_width_clamped_to_between_a_tenth_and_one(float width, int[] sampledSteps)
    {
        using var app = new AppTestHost();
        var s = Stroke(width);
        s.StartStroke(Vector2.Zero);
        s.UpdateStroke(Vector2.Zero);
        var sampled = new List<int>();
        for (int k = 1; k <= sampledSteps[^1]; k++)
        {
            int before = s.baseVerts.Count;
            s.UpdateStroke(new Vector2(k * 0.03f, 0f));
            if (s.baseVerts.Count > before) sampled.Add(k);
            AssertSound(s);
        }
        Assert.Equal(sampledSteps, sampled);
        Assert.Equal(sampledSteps[^1] * 0.03f, s.length, 3);
        Assert.Equal(s.length / width * 0.25f, s.sumUVDist, 3);
        // Every sample adds at most 12 committed vertices and 18 indices; a straight line stays one band.
        Assert.Equal(8 + 3 * (sampledSteps.Length - 1), s.meshVerts.Count);
        Assert.Equal(12 + 9 * (sampledSteps.Length - 1), s.tris.Count);
    }

    [Fact]
    public void A_long_stroke_lets_the_body_u_grow_past_one_while_the_caps_keep_their_strips()
    {
        using var app = new AppTestHost();
        var s = Stroke(0.5f);
        s.StartStroke(Vector2.Zero);
        for (int k = 0; k <= 200; k++) s.UpdateStroke(new Vector2(k * 0.05f, MathF.Sin(k * 0.05f)));
        AssertSound(s);
        Assert.True(s.sumUVDist > 4f, "u " + s.sumUVDist);
        var uvs = s.mesh.UV;
        Assert.Contains(uvs, u => u.Y <= 0.5f && u.X > 4f);
        Assert.All(uvs.Where(u => u.Y > 0.5f), u => Assert.True(u.X <= 0.125f || u.X >= 0.875f, "cap u " + u.X));
    }

    /// <summary>
    /// After one sample along +x the live end, a tenth away (too near to sample), turns by <c>degrees</c> (positive: left). At 40 degrees or more the joint
    /// is two caps; below, a wedge. A turn of more than 5 degrees moves the inner corner of the committed end pair onto
    /// the crossing of the inner edges; up to 5 degrees the pair stays square.
    /// </summary>
    [Theory]
    [InlineData(39.9f, BrushStrokeBase.TailType.Smooth, 7)]
    [InlineData(-39.9f, BrushStrokeBase.TailType.Smooth, 7)]
    [InlineData(40.05f, BrushStrokeBase.TailType.Acute, 16)]
    [InlineData(-120f, BrushStrokeBase.TailType.Acute, 16)]
    [InlineData(179f, BrushStrokeBase.TailType.Acute, 16)]
    [InlineData(4.9f, BrushStrokeBase.TailType.Smooth, 7)]
    [InlineData(-4.9f, BrushStrokeBase.TailType.Smooth, 7)]
    [InlineData(6f, BrushStrokeBase.TailType.Smooth, 7)]
    [InlineData(-25f, BrushStrokeBase.TailType.Smooth, 7)]
    public void A_turn_builds_a_wedge_or_two_caps_and_folds_the_inner_corner_past_five_degrees(float degrees, BrushStrokeBase.TailType expected, int tailVerts)
    {
        using var app = new AppTestHost();
        var s = Stroke(1f);
        var a = new Vector2(0.5f, 0f);
        s.StartStroke(Vector2.Zero);
        s.UpdateStroke(Vector2.Zero);
        s.UpdateStroke(a);
        Assert.Equal(3, s.baseVerts.Count);
        var b = a + Dir(degrees) * 0.1f;
        int committed = s.meshVerts.Count;
        s.UpdateStroke(b);
        Assert.Equal(expected, s.tailType);
        Assert.Equal(tailVerts, s.tailVerts.Length);
        Assert.Equal(committed, s.meshVerts.Count);
        AssertSound(s);

        int m = s.meshVerts.Count;
        var right = new Vector2(s.meshVerts[m - 2].X, s.meshVerts[m - 2].Y);
        var left = new Vector2(s.meshVerts[m - 1].X, s.meshVerts[m - 1].Y);
        var square = (Left: a + new Vector2(0, 0.5f), Right: a - new Vector2(0, 0.5f));
        var tolerance = new ToleranceComparer(1e-4f);
        if (expected == BrushStrokeBase.TailType.Acute || MathF.Abs(degrees) <= 5f)
        {
            Assert.Equal(square.Left, left, tolerance);
            Assert.Equal(square.Right, right, tolerance);
            return;
        }
        // The inner corner lies on the inner edge of the last segment (y = ±0.5) and on the inner edge of the new one.
        var inner = degrees > 0 ? left : right;
        var outer = degrees > 0 ? right : left;
        Assert.Equal(degrees > 0 ? square.Right : square.Left, outer, tolerance);
        var normal = new Vector2(-Dir(degrees).Y, Dir(degrees).X) * (degrees > 0 ? 0.5f : -0.5f);
        var edgeStart = a + normal;
        Assert.Equal(degrees > 0 ? 0.5f : -0.5f, inner.Y, 4);
        float across = Cross(Dir(degrees), inner - edgeStart);
        Assert.Equal(0f, across, 3);
        Assert.True(inner.X < a.X, "the inner corner is pulled back before the joint");
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void Turning_back_along_the_line_samples_once_the_distance_has_shrunk_by_more_than_a_tenth()
    {
        using var app = new AppTestHost();
        var s = Stroke(1f);
        s.StartStroke(Vector2.Zero);
        s.UpdateStroke(Vector2.Zero);
        s.UpdateStroke(new Vector2(0.2f, 0));
        Assert.Equal(3, s.baseVerts.Count);
        foreach (float x in new[] { 0.5f, 0.8f, 0.75f, 0.72f }) s.UpdateStroke(new Vector2(x, 0));
        Assert.Equal(3, s.baseVerts.Count);
        s.UpdateStroke(new Vector2(0.65f, 0));
        Assert.Equal(4, s.baseVerts.Count);
        Assert.Equal(new Vector2(0.65f, 0), s.baseVerts[^1]);
        AssertSound(s);
    }

    public static TheoryData<string, Vector2[]> BrokenPaths => new()
    {
        { "the same point again and again", Enumerable.Repeat(new Vector2(1, 1), 30).ToArray() },
        { "points that are not numbers", new[] { new Vector2(0, 0), new Vector2(float.NaN, 1), new Vector2(0.5f, 0), new Vector2(float.PositiveInfinity, 0), new Vector2(0.5f, 0), new Vector2(1, float.NaN), new Vector2(1.2f, 0.3f) } },
        { "a hairpin", new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(2, 0), new Vector2(1, 0.0001f), new Vector2(0, 0.0002f), new Vector2(0, 0.0002f) } },
        { "tiny zigzags", Enumerable.Range(0, 60).Select(i => new Vector2(i * 0.01f, (i % 2) * 0.3f)).ToArray() },
        { "a tight spiral", Enumerable.Range(0, 120).Select(i => Dir(i * 37f) * (0.05f + i * 0.01f)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(BrokenPaths))]
    public void Repeated_and_broken_points_never_make_a_vertex_that_is_not_a_number(string path, Vector2[] points)
    {
        using var app = new AppTestHost();
        Rng.InitState(7);
        var s = Stroke(0.6f);
        s.StartStroke(points[0]);
        foreach (var p in points)
        {
            s.UpdateStroke(p);
            AssertSound(s);
        }
        s.RecalculateBounds();
        Assert.True(float.IsFinite(s.bounds.min.X) && float.IsFinite(s.bounds.max.Y), path);
        Assert.All(s.baseVerts, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y)));
    }

    [Fact]
    public void A_random_scribble_with_pressure_stays_sound_and_deleting_frees_its_mesh_and_object()
    {
        using var app = new AppTestHost();
        var random = new Random(11);
        var s = Stroke(1f);
        var p = Vector2.Zero;
        s.StartStroke(p);
        for (int i = 0; i < 400; i++)
        {
            p += new Vector2((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * 0.6f;
            s.ApplyPressure((float)random.NextDouble() * 3f, 0.1f, 1.5f);
            Assert.InRange(s.dynamicBrushSize, 0.1f, 1.5f);
            s.UpdateStroke(p);
            AssertSound(s);
        }
        var mesh = s.mesh;
        s.Delete();
        app.Step();
        Assert.False(s.gameObject.Exists());
        Assert.True(mesh.IsDestroyed);
    }

    /// <summary>The shared stroke as another painting activity uses it: world positions, a plain name, no fold log.</summary>
    private sealed class WorldStroke : BrushStrokeBase
    {
        public WorldStroke(float size) : base("BrushStroke", size, Plain(), Color.White) { }

        public void StartStroke(Vector3 world) => BeginAt(new Vector2(world.X, world.Y));

        public void UpdateStroke(Vector3 world) => MoveTo(new Vector2(world.X, world.Y));
    }

    [Fact]
    public void A_right_turn_that_folds_the_last_segment_is_collapsed_and_only_the_collage_stroke_logs_it()
    {
        using var app = new AppTestHost();
        // A short first segment, then a right turn of 35 degrees: the inner corner falls behind the segment's start.
        var a = new Vector2(0.15f, 0f);
        var b = a + Dir(-35f) * 0.1f;
        var collage = Stroke(1f);
        collage.StartStroke(Vector2.Zero);
        collage.UpdateStroke(Vector2.Zero);
        collage.UpdateStroke(a);
        collage.UpdateStroke(b);
        AssertSound(collage);
        Assert.Equal(1, app.Logs.Lines.Count(l => l.message == "Fixing"));
        int m = collage.meshVerts.Count;
        // The inner corner fell behind the segment's start and folded its triangle: it is moved onto the start's corner.
        var t = collage.tris;
        Assert.Equal(collage.meshVerts[t[^3]], collage.meshVerts[t[^1]]);
        Assert.Equal(new Vector3(0f, -0.5f, 0f), collage.meshVerts[m - 2]);

        var world = new WorldStroke(1f);
        Assert.Equal("BrushStroke", world.gameObject.Name);
        world.StartStroke(new Vector3(0f, 0f, 5f));
        world.UpdateStroke(Vector3.Zero);
        world.UpdateStroke(new Vector3(a, 3f));
        world.UpdateStroke(new Vector3(b, -1f));
        Assert.Equal(1, app.Logs.Lines.Count(l => l.message == "Fixing"));
        Assert.Equal(collage.mesh.Vertices, world.mesh.Vertices);
        Assert.Equal(collage.mesh.Triangles, world.mesh.Triangles);
    }
}
