/*
 * Checks the stateless helpers: easing curves, list and text extensions, plane geometry and the
 * sizing of objects in a grid. Most expected values can be worked out by hand from the inputs.
 * Hosts are opened only where a helper depends on runtime state, such as the random source, the
 * cursors of Next, game objects, the screen or the main camera. Tests of rounded curves and
 * measured bounds compare with a tolerance.
 */
using System.Numerics;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using static GameUtils;

namespace Wumblet.App.Tests.Core;

public class UtilityTests
{
    /// <summary>
    /// The arguments of each easing are elapsed time, start value b, total change c and duration,
    /// in that order.
    /// </summary>
    public static TheoryData<string, Func<float, float, float, float, float>> Easings => new()
    {
        { "Linear", Tween.Linear }, { "QuadIn", Tween.QuadIn }, { "QuadOut", Tween.QuadOut },
        { "QuadInOut", Tween.QuadInOut }, { "CubicIn", Tween.CubicIn }, { "CubicOut", Tween.CubicOut },
        { "BounceOut", Tween.BounceOut }, { "EaseMiddle", Tween.EaseMiddle },
        { "CircIn", Tween.CircIn }, { "CircOut", Tween.CircOut },
    };

    [Theory]
    [MemberData(nameof(Easings))]
    public void Every_easing_starts_at_b_and_ends_at_b_plus_c(string name, Func<float, float, float, float, float> ease)
    {
        Assert.Equal(name, ease.Method.Name); // the row tests the easing it names
        Assert.Equal(2f, ease(0f, 2f, 6f, 1.5f), 4);
        // At the full duration of 1.5 the value is start plus change, 2 + 6 = 8; the third
        // argument is not the end value.
        Assert.Equal(8f, ease(1.5f, 2f, 6f, 1.5f), 4);
    }

    /// <summary>
    /// The columns follow from u: quadIn is u squared, quadOut is 1 - (1 - u) squared, and the
    /// cubic pair does the same with cubes. quadInOut changes formula at the middle: 2 x 0.0625 =
    /// 0.125 for u = 0.25, but 1 - 2 x 0.0625 = 0.875 for u = 0.75.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.0625f, 0.4375f, 0.125f, 0.015625f, 0.578125f)]
    [InlineData(0.5f, 0.25f, 0.75f, 0.5f, 0.125f, 0.875f)]
    [InlineData(0.75f, 0.5625f, 0.9375f, 0.875f, 0.421875f, 0.984375f)]
    public void Easing_values_along_the_way(float u, float quadIn, float quadOut, float quadInOut, float cubicIn, float cubicOut)
    {
        // Duration 2 and a change of 1 from 0, so the value is the curve itself at u.
        Assert.Equal(quadIn, Tween.QuadIn(u * 2f, 0f, 1f, 2f), 5);
        Assert.Equal(quadOut, Tween.QuadOut(u * 2f, 0f, 1f, 2f), 5);
        Assert.Equal(quadInOut, Tween.QuadInOut(u * 2f, 0f, 1f, 2f), 5);
        Assert.Equal(cubicIn, Tween.CubicIn(u * 2f, 0f, 1f, 2f), 5);
        Assert.Equal(cubicOut, Tween.CubicOut(u * 2f, 0f, 1f, 2f), 5);
        Assert.Equal(1f - MathF.Sqrt(1f - u * u), Tween.CircIn(u * 2f, 0f, 1f, 2f), 5);
        // Only the midpoint is checked: time 1 of 2 gives half of the change.
        Assert.Equal(0.5f, Tween.EaseMiddle(1f, 0f, 1f, 2f), 5);
    }

    [Fact]
    public void BounceOut_meets_at_its_row_edges_and_dips_between_them()
    {
        // The points where one bounce formula hands over to the next; each side must reach the
        // full change of 10, or the motion would jump.
        foreach (var u in new[] { 1f / 2.75f, 2f / 2.75f, 2.5f / 2.75f, 1f })
            Assert.Equal(10f, Tween.BounceOut(u, 0f, 10f, 1f), 3);
        // The low points lie midway between the edges: 1.5 between 1 and 2, 2.25 between 2 and
        // 2.5, 2.625 between 2.5 and 2.75. The dips shrink from 2.5 to 0.625 to 0.15625 below the
        // end value.
        Assert.Equal(7.5f, Tween.BounceOut(1.5f / 2.75f, 0f, 10f, 1f), 3);
        Assert.Equal(9.375f, Tween.BounceOut(2.25f / 2.75f, 0f, 10f, 1f), 3);
        Assert.Equal(9.84375f, Tween.BounceOut(2.625f / 2.75f, 0f, 10f, 1f), 3);
        // Time is not clamped: past the end the last row extrapolates.
        Assert.True(Tween.BounceOut(1.2f, 0f, 10f, 1f) > 10f);
    }

    [Fact]
    public void Vector_easings_ease_every_component_and_the_numerics_set_leaves_z()
    {
        var b = new Vector3(1, 2, 3);
        var c = new Vector3(10, 20, 30);
        // Half time gives 0.25 of the change: 1 + 2.5, 2 + 5 and 3 + 7.5.
        Assert.Equal(new Vector3(3.5f, 7f, 10.5f), Tween.QuadIn(0.5f, b, c, 1f));
        var q = Tallowick.Numerics.Tween.QuadOut(0.5f, b, c, 1f);
        // QuadOut at half time gives 0.75: 1 + 7.5 and 2 + 15, while z keeps its start value 3 and
        // ignores the change of 30.
        Assert.Equal(new Vector3(8.5f, 17f, 3f), q);
        Assert.Equal(Tween.CircOut(0.3f, 1f, 2f, 1f), Velk.MyName.Tween.CircOut(0.3f, 1f, 2f, 1f));
    }

    [Fact]
    public void Shuffle_pick_and_next()
    {
        using var host = new Wumblet.Engine.Hosting.HeadlessHost(); // the random source and cursors are the runtime's
        // The fixed seed makes runs repeatable; the assertions hold for any order the shuffle
        // gives.
        CoreExtensions.Random = new Random(7);
        var list = new List<int> { 1, 2, 3, 4, 5, 6 };
        // Shuffles in place and returns the same list for chaining, so the caller's own order is
        // lost.
        Assert.Same(list, list.Shuffle());
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, list.Order());
        var single = new List<int> { 9 };
        single.Shuffle();
        Assert.Equal(new[] { 9 }, single);

        // An empty list yields the type's default and no exception, so for numbers the result
        // looks the same as a picked 0.
        Assert.Equal(0, Array.Empty<int>().Pick());
        Assert.Null(Array.Empty<string>().Pick());
        Assert.Null(((string[]?)null).Pick());
        Assert.Contains(new[] { "a", "b" }.Pick(), new[] { "a", "b" });

        var three = new[] { "x", "y", "z" };
        // Equal contents but another array: its cursor starts at "x", because cursors belong to
        // the object and not to its values.
        var same = new[] { "x", "y", "z" };
        // Five calls on three items wrap around after "z".
        Assert.Equal(new[] { "x", "y", "z", "x", "y" }, Enumerable.Range(0, 5).Select(_ => three.Next()));
        Assert.Equal("x", same.Next());
        CoreExtensions.ClearNextIndexes();
        // Without the clear this would be "z", the item after the fifth call's "y".
        Assert.Equal("x", three.Next());
        // Unlike Pick, Next refuses an empty list.
        Assert.Throws<ArgumentException>(() => Array.Empty<int>().Next());
    }

    /// <summary>
    /// Case is ignored, and any other text, including null, gives false without an exception.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("True", true)]
    [InlineData("yes", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void ToBoolean_is_true_only_for_true(string? text, bool expected) => Assert.Equal(expected, text.ToBoolean());

    [Fact]
    public void Geometry_cases()
    {
        // Angles above 180 have a full turn taken off: 181 becomes -179 and 360 becomes 0, while
        // 90 stays.
        Assert.Equal(new Vector3(90, -179, 0), Geometry.EulerAnglesToHumanAngles(new Vector3(90, 181, 360)));
        // Exactly 180 is kept and does not turn into -180; 270 becomes -90.
        Assert.Equal(new Vector3(180, -90, 0), Geometry.EulerAnglesToHumanAngles(new Vector3(180, 270, 0)));
        // Each line is a point followed by a direction, not two points: x = 1 going up meets the
        // diagonal through the origin at (1, 1). The z of 5 has no influence on the result.
        Assert.Equal(new Vector3(1, 1, 0), Geometry.GetCrossingPoint(new Vector3(1, 0, 5), new Vector3(0, 1, 0), Vector3.Zero, new Vector3(1, 1, 0)));
        // The direction (0, 2) shows that directions need not have length 1.
        Assert.Equal(new Vector3(1, 1, 0), Geometry.GetCrossingPoint(Vector3.Zero, new Vector3(1, 1, 0), new Vector3(1, 0, 0), new Vector3(0, 2, 0)));
        Assert.Equal(new Vector3(1, 1, 0), Geometry.GetCrossingPoint(Vector3.Zero, new Vector3(1, 1, 0), new Vector3(0, 2, 0), new Vector3(1, -1, 0)));

        // Runs up, right, then down, which is clockwise with y pointing up.
        var square = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) };
        Assert.True(Geometry.IsOrderClockWise(square));
        Assert.False(Geometry.IsOrderClockWise(square.Reverse().ToList()));
        // Two points enclose no area, so the answer is false and not an error.
        Assert.False(Geometry.IsOrderClockWise(square.Take(2).ToArray()));
    }

    /// <summary>
    /// Each row gives the ends of one segment and then of the other. The plain crossing is row two,
    /// where the diagonals of a 2 x 2 square meet at (1, 1). A shared end point counts or not
    /// depending on which ends meet, so swapping a segment's ends can change the answer.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, 1, 1, 2, 0, false)] // joined end to start
    [InlineData(0, 0, 2, 2, 0, 2, 2, 0, true)]
    [InlineData(0, 0, 2, 0, 1, 0, 3, 0, false)] // collinear, overlapping
    [InlineData(0, 0, 1, 1, 2, 0, 1, 1, true)] // touching at both ends
    [InlineData(0, 0, 1, 0, 0, 1, 1, 1, false)] // parallel
    [InlineData(0, 0, 1, 1, 5, 5, 6, 7, false)] // boxes apart
    public void Segment_crossings(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, bool expected) =>
        Assert.Equal(expected, Geometry.DoSegmentsIntersect(new(ax, ay), new(bx, by), new(cx, cy), new(dx, dy)));

    [Fact]
    public void Layout_helpers()
    {
        using var app = new AppTestHost();
        // Size 5 is half the view height: the view is 10 high and, at 1600 to 1000, 16 wide. Three
        // columns leave four gaps, 16 / 4 = 4, and one row leaves two, 10 / 2 = 5.
        var spacing = ActivityMathUtils.GetSpacing(3, 1, 5f, 1600, 1000);
        Assert.Equal(new Vector2(4f, 5f), spacing);
        Assert.Equal(1f, ActivityMathUtils.GetScaledAdjustMultiplier(new Vector2(1, 1), spacing));
        // The width 5 is padded by 1.2 to 6, which exceeds the cell's 4; the ratio 4 / 6 is then
        // raised by 1.1.
        Assert.Equal(4f / 6f * 1.1f, ActivityMathUtils.GetScaledAdjustMultiplier(new Vector2(5, 1), spacing), 5);

        // With no objects the result is -1, so callers must check it before indexing.
        Assert.Equal(-1, ActivityMathUtils.GetClosestObjectIndex(Array.Empty<GameObject>(), Vector3.Zero));
        var a = new GameObject("a"); a.Transform.Position = new Vector3(2, 0, 0);
        var b = new GameObject("b"); b.Transform.Position = new Vector3(-2, 0, 0);
        var c = new GameObject("c"); c.Transform.Position = new Vector3(0, 3, 0);
        // a and b are both 2 away, and the earlier one wins the tie.
        Assert.Equal(0, ActivityMathUtils.GetClosestObjectIndex(new[] { a, b, c }, Vector3.Zero));
        // From (0, 2) the distance to c is 1, against about 2.83 to a and b.
        Assert.Equal(2, ActivityMathUtils.GetClosestObjectIndex(new[] { a, b, c }, new Vector3(0, 2, 0)));
        ActivityMathUtils.AdjustScale(new[] { a }, 0.5f);
        Assert.Equal(new Vector3(0.5f), a.Transform.LocalScale);
    }

    [Fact]
    public void Layout_helpers_read_the_main_camera_and_the_collider()
    {
        using var app = new AppTestHost();
        Screen.SetSize(1600, 1000);
        // The tag is what makes this the main camera that the shorter overloads read.
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 4f;
        app.Step();
        // Size 4 gives a view 8 high and 8 x 1.6 = 12.8 wide, divided into 4 and 2 gaps as before.
        Assert.Equal(new Vector2(12.8f / 4f, 8f / 2f), ActivityMathUtils.GetSpacing(3, 1));

        // A cell of 3.2 x 4: a 1 x 1 box fits; a box 4 wide (scaled by 2 from 2) must shrink to 3.2 / 4.8 x 1.1.
        var small = new GameObject("small");
        small.AddComponent<BoxCollider>().Size = Vector3.One;
        Assert.Equal(1f, ActivityMathUtils.GetScaledAdjustMultiplier(small, 3, 1));
        var wide = new GameObject("wide");
        wide.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.5f, 1f);
        wide.Transform.LocalScale = new Vector3(2f);
        wide.SetActive(false);
        // The collider's width 2 times the scale 2 is 4, and the padding of 1.2 makes it 4.8; the
        // height comes to only 1 and fits.
        Assert.Equal(3.2f / 4.8f * 1.1f, ActivityMathUtils.GetScaledAdjustMultiplier(wide, 3, 1), 4);
        Assert.False(wide.ActiveSelf); // switched on only for the measurement

        var flat = new GameObject("flat");
        flat.AddComponent<BoxCollider2D>().Size = new Vector2(6.4f, 1f);
        // The padded width is 6.4 x 1.2 = 7.68, which gives about 0.458; the last argument is an
        // absolute tolerance, not a number of decimals.
        Assert.Equal(3.2f / (6.4f * 1.2f) * 1.1f, ActivityMathUtils.GetScaledAdjustMultiplier(flat, 3, 1), 0.005f); // a 2D box's bounds carry a thin skin
    }
}
