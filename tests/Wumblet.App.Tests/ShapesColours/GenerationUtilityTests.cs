/*
 * Checks the shape sorter's helpers: random picks and shuffles, mesh and angle geometry, beat and
 * address lookup, the return arc and the canvas height. Most tests are tables of inputs with
 * results worked out by hand. For the random ones, Script puts a ScriptedRandom into the host's
 * runtime, from which RandomExtension draws; the host must therefore exist before Script is
 * called. The script also records the ranges asked for, so those tests pin down how many draws are
 * made and from what range, not just the result.
 */
using System.Numerics;
using Velk.ShapesColors;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.App.Tests.ShapesColours;

/// <summary>The level generation utilities and geometry of the shape sorter, with scripted random draws.</summary>
public sealed class GenerationUtilityTests
{
    /// <summary>
    /// Replaces the runtime's random source and hands it back, so that a test can check that the
    /// draws were used up (Done) and which ranges were requested (Asked).
    /// </summary>
    private static ScriptedRandom Script(HeadlessHost host, params int[] draws)
    {
        var r = new ScriptedRandom(draws);
        host.Runtime.Random = r;
        return r;
    }

    /// <summary>
    /// In the last row 4 is taken, the next two 4s are refused as repeats, 2 is taken, its repeat
    /// is refused and 0 completes the three: six draws for three numbers.
    /// </summary>
    public static TheoryData<int, int, int[], int[]> RandomNumbers => new()
    {
        // howMany, maxExclusive, scripted draws, result
        { 3, 2, new[] { 1, 1, 0, 1 }, new[] { 1, 0, 1 } },       // two distinct (a repeat is drawn again), then a free one
        { 2, 0, Array.Empty<int>(), Array.Empty<int>() },         // nothing to draw from
        { 0, 5, Array.Empty<int>(), Array.Empty<int>() },
        { 3, 5, new[] { 4, 4, 4, 2, 2, 0 }, new[] { 4, 2, 0 } },
    };

    [Theory]
    [MemberData(nameof(RandomNumbers))]
    public void GetRandomNumbers_draws_distinct_values_while_the_pool_lasts(int howMany, int max, int[] draws, int[] expected)
    {
        using var host = new HeadlessHost();
        var r = Script(host, draws);
        Assert.Equal(expected, RandomExtension.GetRandomNumbers(howMany, max));
        // Leftover draws would mean that a repeat was accepted or the picking stopped early.
        Assert.True(r.Done);
        Assert.All(r.Asked, a => Assert.Equal((0, max), a));
    }

    /// <summary>
    /// In the three-item row, a b c becomes c b a after the first swap, then c a b after the
    /// second. Lists of one or none need no draw.
    /// </summary>
    public static TheoryData<string[], int[], string[]> Shuffles => new()
    {
        // list, scripted j for k = n .. 2 (each over the whole list), result
        { new[] { "a", "b" }, new[] { 0 }, new[] { "b", "a" } },
        { new[] { "a", "b" }, new[] { 1 }, new[] { "a", "b" } },
        { new[] { "a", "b", "c" }, new[] { 0, 2 }, new[] { "c", "a", "b" } },   // k=3 swaps 0<->2, k=2 swaps 2<->1
        { new[] { "a" }, Array.Empty<int>(), new[] { "a" } },
        { Array.Empty<string>(), Array.Empty<int>(), Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Shuffles))]
    public void Shuffle_swaps_each_place_from_the_end_with_one_drawn_from_the_whole_list(string[] list, int[] draws, string[] expected)
    {
        using var host = new HeadlessHost();
        var r = Script(host, draws);
        var l = list.ToList();
        RandomExtension.Shuffle(l);
        Assert.Equal(expected, l);
        Assert.True(r.Done);
        // The range stays at the full length for every place. A shuffle that narrowed it as it
        // went would ask for (0, 2) at the second step of three items and fail here.
        Assert.All(r.Asked, a => Assert.Equal((0, list.Length), a));
    }

    [Fact]
    public void PickRandomItems_repeats_one_shuffled_order_and_an_empty_list_gives_an_error_and_nothing()
    {
        using var app = new AppTestHost();
        // A single draw of 0 turns x, y into y, x. That order is then repeated until five items
        // are out, with no new shuffle for each round.
        Script(app.Host, 0);
        Assert.Equal(new[] { "y", "x", "y", "x", "y" }, RandomExtension.PickRandomItems(new[] { "x", "y" }, 5));
        Assert.Empty(RandomExtension.PickRandomItems(Array.Empty<string>(), 3));
        Assert.True(app.Logs.Contains("PickRandomItems --> Input list.Count = 0 !!!"));
    }

    [Fact]
    public void Geometry_folds_angles_crosses_lines_and_bands_a_square()
    {
        // Angles above 180 lose a full turn: 350 becomes -10 and 190 becomes -170, while 180
        // itself stays.
        Assert.Equal(new Vector3(-10f, 180f, -170f), Geometry.EulerAnglesToHumanAngles(new Vector3(350f, 180f, 190f)));
        // Arguments are point and direction of one line, then of the other. The upright line x = 1
        // meets y = x at (1, 1). The next check swaps the two lines, so a direction with zero X
        // has to work in either place.
        Assert.Equal(new Vector3(1f, 1f, 0f), Geometry.GetCrossingPoint(new Vector3(1f, 5f, 0f), new Vector3(0f, 1f, 0f), Vector3.Zero, new Vector3(1f, 1f, 0f)));
        Assert.Equal(new Vector3(1f, 1f, 0f), Geometry.GetCrossingPoint(Vector3.Zero, new Vector3(1f, 1f, 0f), new Vector3(1f, 5f, 0f), new Vector3(0f, 1f, 0f)));
        Assert.Equal(new Vector3(1f, 2f, 0f), Geometry.GetCrossingPoint(new Vector3(0f, 2f, 0f), new Vector3(1f, 0f, 0f), Vector3.Zero, new Vector3(1f, 2f, 0f)));

        var square = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 1) };
        var band = Geometry.CreateLineMesh(square, 0.075f);
        // Four corners make four sides, each with 4 vertices and 12 indices, that is four
        // triangles a side.
        Assert.Equal(16, band.Vertices.Length);
        Assert.Equal(48, band.GetTriangles(0).Length);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(3f, band.UV[4 * i + 2].X));
        var tris = band.GetTriangles(0);
        // Indices 14 and 15 are the last two vertices of the fourth side (4 * 3 + 2 and + 3), so
        // these two triangles close the band at its first corner.
        Assert.Equal(new[] { 0, 14, 1, 0, 15, 1 }, tris[6..12]);   // the first corner joins the last segment's end
    }

    [Fact]
    public void The_edge_walk_follows_a_boundary_and_an_outline_without_one_loop_ends_with_an_error()
    {
        using var app = new AppTestHost();
        var quad = new Mesh();
        quad.SetVertices(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, 0) });
        quad.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        // The diagonal 0-2 belongs to both triangles, so it is no boundary and the walk goes round
        // the four outer edges from the first vertex.
        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, 0) }, Geometry.GetEdgeSequence(quad));
        // Two indices do not make a whole triangle, so even a pair that is present gives false.
        Assert.False(Geometry.IsPartOfMeshTriangle(0, 1, new[] { 0, 1 }));

        var two = new Mesh();
        two.SetVertices(new[] { Vector3.Zero, Vec3.Forward, Vec3.Right, new Vector3(5, 0, 5), new Vector3(5, 0, 6), new Vector3(6, 0, 5) });
        two.SetTriangles(new[] { 0, 1, 2, 3, 4, 5 }, 0);
        // The walk stays on the loop it starts on: of two separate triangles only the first one's
        // three corners come back.
        Assert.Equal(3, Geometry.GetEdgeSequence(two).Length);
        var loose = new Mesh();
        loose.SetVertices(new[] { new Vector3(9, 0, 9), Vector3.Zero, Vec3.Forward, Vec3.Right });
        loose.SetTriangles(new[] { 1, 2, 3 }, 0);
        // No triangle uses vertex 0, so the walk has no edge to follow from its start and returns
        // that one point.
        Assert.Single(Geometry.GetEdgeSequence(loose));
        Assert.True(app.Logs.Contains("Geometry::GetEdgeSequence - the outline has no single boundary loop"));
    }

    [Fact]
    public void AngleToVector3Normalized_turns_the_zero_direction_about_the_axis()
    {
        // The zero direction has length 2 and the result length 1, so it is normalised. A quarter
        // turn about Y takes X onto the Z axis; the sign is left open by the Abs below.
        var v = Geometry.AngleToVector3Normalized(90f, Vec3.Up, new Vector3(2f, 0f, 0f));
        Assert.Equal(1f, v.Length(), 4);
        Assert.Equal(0f, v.X, 4);
        Assert.Equal(1f, MathF.Abs(v.Z), 4);
    }

    /// <summary>
    /// The result is an index into the beats, not a beat. For level 7 the last beat not above it is
    /// 5, at index 1; for level 1 with beats 3 and 6 nothing fits, which gives -1.
    /// </summary>
    public static TheoryData<int[], int, int> Beats => new()
    {
        // beats, level, current beat
        { new[] { 0, 5, 10 }, 7, 1 },
        { new[] { 0, 5, 10 }, 0, 0 },
        { new[] { 0, 5, 10 }, 12, 2 },
        { new[] { 3, 6 }, 1, -1 },
        { new[] { 2, 0 }, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Beats))]
    public void The_current_beat_is_the_last_at_most_the_level_else_the_zero_beat(int[] beats, int level, int expected) =>
        Assert.Equal(expected, ShapesColorsController.CurrentBeat(beats, level));

    /// <summary>
    /// Padding only fills up to two digits: 4 becomes 04, while 123 keeps its three.
    /// </summary>
    [Theory]
    [InlineData(4, "BasicShapes/04")]
    [InlineData(10, "BasicShapes/10")]
    [InlineData(123, "BasicShapes/123")]
    public void A_level_is_addressed_with_at_least_two_digits(int index, string address) =>
        Assert.Equal(address, ShapesColorsController.LevelAddress(new Section { path = "BasicShapes" }, index));

    public static TheoryData<Vector3, Vector3> Arcs => new()
    {
        { new Vector3(0, 0, 0), new Vector3(3, 0, 4) },    // level with the slot
        { new Vector3(0, 0, 0), new Vector3(2, 3, 0) },    // above and aside
        { new Vector3(1, 0, 1), new Vector3(1, 4, 1) },    // straight above: no arc, a straight way back
        { new Vector3(1, 2, 1), new Vector3(1, -1, 1) },   // straight below
    };

    [Theory]
    [MemberData(nameof(Arcs))]
    public void The_return_arc_starts_at_the_release_ends_at_the_slot_and_stays_finite(Vector3 slot, Vector3 release)
    {
        // The slot is passed first, yet u runs the other way: 0 is the release point and 1 the
        // slot.
        Assert.True(Vector3.Distance(release, Shape.ArcPoint(slot, release, 0f)) < 1e-4f);
        Assert.True(Vector3.Distance(slot, Shape.ArcPoint(slot, release, 1f)) < 1e-4f);
        // Steps of 0.125 are exact in a float, so the loop does reach 1 and tests nine points.
        // Finiteness matters most for the vertical rows, where the horizontal distance is zero.
        for (float u = 0f; u <= 1f; u += 0.125f)
        {
            var p = Shape.ArcPoint(slot, release, u);
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), "finite at " + u);
        }
    }

    /// <summary>
    /// The multiple rule comes before the size rule: 2048 by 1536 at 500 dpi is 2560 / 500 = 5.12
    /// inches across, a phone by size, yet it gets 768. In the last two rows the zero height makes
    /// the diagonal equal to the width, so 141 / 20 = 7.05 inches, which rounds to 7.0.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f, 768)]     // no usable density: a tablet's height
    [InlineData(2048, 1536, 500f, 768)]   // a whole multiple of 768, whatever the diagonal
    [InlineData(2732, 2048, 100f, 1024)]  // a multiple of 1024
    [InlineData(1920, 1080, 400f, 500)]   // 5.5 inches: a phone
    [InlineData(141, 0, 20f, 500)]        // exactly 70.5 tenths: halfway goes to the even 7.0, a phone
    [InlineData(142, 0, 20f, 768)]        // 7.1 inches: a tablet
    public void The_canvas_reference_height_follows_the_screen(int width, int height, float dpi, int expected)
    {
        using var host = new HeadlessHost();
        var c = new GameObject("Canvas").AddComponent<CanvasScaleController>();
        Assert.Equal(expected, c.ReferenceHeight(width, height, dpi));
    }
}
