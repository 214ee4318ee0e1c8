/*
 * Pins down how book markup becomes geometry: element rectangles, transforms, grid columns and
 * rows, canvas trees and the camera size for a screen. Most tests build a small piece of markup
 * through ReaderFixtures and compare the resulting numbers, while the pure calculations are called
 * directly. Markup measures y downwards from the top and the engine measures it upwards, so a
 * downward offset comes out negative. Unreadable or out-of-range attributes are expected to give a
 * default or the nearest valid cell, not an exception.
 */
using System.Numerics;
using Tallowick.Reader;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Wumblet.App.Tests.Reader;

public class ElementLayoutTests
{
    [Fact]
    public void Rectangles_take_their_size_and_place_from_the_layout_attributes()
    {
        using var app = new AppTestHost();
        var canvas = ReaderFixtures.Rect<UICanvas>("<sb2canvas width=\"1024\" height=\"768\"/>");
        // With no width or height of its own the image takes the parent canvas's size, and neither
        // side counts as fixed.
        var fill = ReaderFixtures.Rect<UIElement>("<sb2image/>", canvas);
        Assert.Equal((1024f, 768f, false, false), (fill.Width, fill.Height, fill.IsWidthFixed, fill.IsHeightFixed));

        var placed = ReaderFixtures.Rect<UIElement>("<sb2image Canvas.Left=\"100\" Canvas.Top=\"50\" Width=\"200\" Height=\"200\" RenderTransformOrigin=\"0.5,0.5\"/>", canvas);
        // The position is that of the transform origin: 100 + 0.5 * 200 = 200 across and 50 + 0.5
        // * 200 = 150 down, hence -150.
        Assert.Equal(new Vector3(200, -150, 0), placed.InitTransform.position);
        // Corners are relative to that origin and run lower left, upper left, upper right, lower
        // right; the mesh's texture coordinates follow the same order.
        Assert.Equal(new[] { new Vector2(-100, -100), new Vector2(-100, 100), new Vector2(100, 100), new Vector2(100, -100) }, placed.Vertices);

        var margins = ReaderFixtures.Rect<UIElement>("<sb2image width=\"10\" height=\"10\" margin=\"10,20,30,40\"/>", canvas);
        // Margins read left, top, right, bottom. Opposite sides pull against each other: 10 - 30 =
        // -20 across and 40 - 20 = 20 up.
        Assert.Equal(new Vector3(-20, 20, 0), margins.Transform.LocalPosition);
        // A margin of three numbers is not applied in part: even the readable left value is left
        // at 0.
        var three = ReaderFixtures.Rect<UIElement>("<sb2image width=\"10\" height=\"10\" margin=\"10,20,30\"/>", canvas);
        Assert.Equal(0f, three.MarginLeft);

        // An unreadable width gives 0 and not the parent's 1024, so it differs from a missing one.
        // Unreadable opacity falls back to fully opaque.
        var bad = ReaderFixtures.Rect<UIElement>("<sb2image width=\"wide\" opacity=\"half\"/>", canvas);
        Assert.Equal((0f, false, 1f), (bad.Width, bad.IsWidthFixed, bad.Opacity));
    }

    [Fact]
    public void Render_transforms_turn_clockwise_and_move_down()
    {
        using var app = new AppTestHost();
        // Each transform fills its own part of InitTransform. The unreadable scaley keeps the
        // neutral 1 while scalex is still taken.
        var e = ReaderFixtures.Rect<UIElement>("<sb2image width=\"10\" height=\"10\"><sb2image.rendertransform><transformgroup><rotatetransform angle=\"90\"/><translatetransform x=\"5\" y=\"10\"/><scaletransform scalex=\"2\" scaley=\"oops\"/></transformgroup></sb2image.rendertransform></sb2image>");
        // Markup angles turn clockwise and the engine's turn the other way, so 90 becomes -90.
        Assert.Equal(-90f, e.InitTransform.rotation.Z);
        Assert.Equal(new Vector3(5, -10, 0), e.InitTransform.position);
        Assert.Equal(new Vector3(2, 1, 1), e.InitTransform.scale);
    }

    /// <summary>
    /// Case is ignored, but the word must be true; even "Visible" hides the element.
    /// </summary>
    [Theory]
    [InlineData("True", true)]
    [InlineData("true", true)]
    [InlineData("Visible", false)]
    [InlineData("false", false)]
    public void Visibility_is_shown_only_for_true(string value, bool visible)
    {
        using var app = new AppTestHost();
        Assert.Equal(visible, ReaderFixtures.Rect<UIElement>($"<sb2image visibility=\"{value}\"/>").Visibility);
    }

    [Fact]
    public void Hit_testing_switched_off_stays_off_below()
    {
        using var app = new AppTestHost();
        var off = ReaderFixtures.Rect<UICanvas>("<sb2canvas width=\"10\" height=\"10\" IsHitTestVisible=\"False\"/>");
        // The child asks for hit testing itself, yet the parent's switch wins. Without a parent or
        // an attribute the default is on.
        var child = ReaderFixtures.Rect<UIElement>("<sb2image ishittestvisible=\"true\"/>", off);
        Assert.False(child.IsHitTestVisible);
        Assert.True(ReaderFixtures.Rect<UIElement>("<sb2image/>").IsHitTestVisible);
    }

    [Fact]
    public void Points_on_the_lower_edge_are_inside_and_on_the_upper_edge_outside()
    {
        var square = new[] { new Vector2(0, 0), new Vector2(0, 10), new Vector2(10, 10), new Vector2(10, 0) };
        Assert.True(Geometry.IsPointInsideOutline(new Vector2(5, 0), square));
        // Because the lower edge counts and the upper does not, a point on the edge between two
        // stacked squares belongs to the upper one alone.
        Assert.False(Geometry.IsPointInsideOutline(new Vector2(5, 10), square));
        Assert.True(Geometry.IsPointInsideOutline(new Vector2(5, 5), square));
        Assert.False(Geometry.IsPointInsideOutline(new Vector2(11, 5), square));
        // Two points enclose no area, so nothing is inside them.
        Assert.False(Geometry.IsPointInsideOutline(new Vector2(5, 5), square.Take(2).ToArray()));
    }

    [Fact]
    public void Flipping_both_ways_turns_the_picture_half_a_turn()
    {
        using var app = new AppTestHost();
        var e = ReaderFixtures.Rect<UIElement>("<sb2image width=\"4\" height=\"2\" flipx=\"true\" flipy=\"true\"/>");
        var mesh = e.BuildQuadMesh(e.Vertices);
        // Unflipped, the corners would read (0,0), (0,1), (1,1), (1,0). Flipping both axes
        // replaces each value v with 1 - v.
        Assert.Equal(new[] { new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0), new Vector2(0, 1) }, mesh.UV);
    }

    /// <summary>
    /// Builds a grid of 300 by 200 with no parent. The columns and rows texts go inside their
    /// definition elements, whereas wide and children are inserted as complete elements.
    /// </summary>
    private static UIGrid Grid(string columns, string rows = "", string children = "", string wide = "") =>
        UIGrid.Build(ReaderFixtures.Element($"<grid width=\"300\" height=\"200\"><grid.columndefinitions>{columns}</grid.columndefinitions>{wide}<grid.rowdefinitions>{rows}</grid.rowdefinitions>{children}</grid>"), null);

    [Fact]
    public void Star_columns_share_what_fixed_columns_leave()
    {
        using var app = new AppTestHost();
        var g = Grid("<columndefinition width=\"100\"/><columndefinition width=\"*\"/><columndefinition width=\"2*\"/>");
        // The fixed column leaves 300 - 100 = 200 for three shares of 66.67, so "*" gets one and
        // "2*" gets two. Each X is the sum of the widths before it.
        Assert.Equal(new[] { 100f, 66.67f, 133.33f }, g.columnDefinitions.Select(c => MathF.Round(c.Width, 2)));
        Assert.Equal(new[] { 0f, 100f, 166.67f }, g.columnDefinitions.Select(c => MathF.Round(c.X, 2)));
        // An empty row list still yields one row, which takes the grid's full height, so children
        // have a cell to go into.
        Assert.Single(g.rowDefinitions);
        Assert.Equal(200f, g.rowDefinitions[0].Height);
    }

    [Fact]
    public void An_auto_column_grows_to_its_child_and_margins()
    {
        using var app = new AppTestHost();
        var g = Grid("<columndefinition width=\"Auto\"/><columndefinition/>", "", "<sb2image width=\"50\" height=\"20\" margin=\"5,0,5,0\"/>");
        // The auto column is the child's 50 plus margins of 5 and 5. The column without a width
        // acts as a star and takes the remaining 240.
        Assert.Equal(60f, g.columnDefinitions[0].Width);
        Assert.Equal(240f, g.columnDefinitions[1].Width);
    }

    [Fact]
    public void Spanning_children_fill_their_columns_and_align_right_inside_them()
    {
        using var app = new AppTestHost();
        var g = Grid("<columndefinition width=\"100\"/><columndefinition width=\"100\"/><columndefinition width=\"100\"/>", "",
            "<sb2image grid.column=\"1\" grid.columnspan=\"2\" margin=\"4,0,6,0\"/><sb2image name=\"r\" grid.column=\"1\" grid.columnspan=\"2\" width=\"40\" height=\"10\" horizontalalignment=\"right\" margin=\"0,0,6,0\"/>");
        var fill = g.UIElements[0];
        // Columns 1 and 2 together are 200 wide, less the margins 4 and 6.
        Assert.Equal(190f, fill.Width);
        var right = g.UIElements[1];
        // Its right edge is at the end of the third column minus the right margin.
        Assert.Equal(300f - 6f, right.InitTransform.position.X + right.Width);
    }

    [Fact]
    public void Cells_and_spans_past_the_defined_ones_are_clamped()
    {
        using var app = new AppTestHost();
        var g = Grid("<columndefinition width=\"100\"/><columndefinition width=\"200\"/>", "<rowdefinition height=\"50\"/>",
            "<sb2image grid.column=\"7\" grid.row=\"3\" grid.columnspan=\"4\"/>");
        var e = g.UIElements[0];
        // Column 7 becomes the last column, 200 wide, row 3 becomes the single row, 50 high, and
        // the span of 4 is cut to the one column left.
        Assert.Equal((200f, 50f), (e.Width, e.Height));
    }

    /// <summary>
    /// 2400 / 1080 is about 2.22 and passes the limit of 2, while 1920 / 1080 is about 1.78 and
    /// does not. A grid without a wide set keeps its normal columns at any aspect.
    /// </summary>
    [Theory]
    [InlineData(2400f / 1080f, true, true)]
    [InlineData(1920f / 1080f, true, false)]
    [InlineData(2400f / 1080f, false, false)]
    public void The_wide_screen_column_set_is_used_beyond_twice_as_wide_as_high(float aspect, bool hasWide, bool uses) =>
        Assert.Equal(uses, UIGrid.UsesWideScreenColumns(aspect, hasWide));

    /// <summary>
    /// The size counts for absolute cells and the multiplier for stars. Text that is no number and
    /// not "auto" is treated as a plain star, and a star with an unreadable factor gets 1.
    /// </summary>
    [Theory]
    [InlineData("100", UIGrid.CellSize.Absolute, 100f, 1f)]
    [InlineData("AUTO", UIGrid.CellSize.Auto, 0f, 1f)]
    [InlineData("2.5*", UIGrid.CellSize.MaxAvailable, 0f, 2.5f)]
    [InlineData("*", UIGrid.CellSize.MaxAvailable, 0f, 1f)]
    [InlineData("x*", UIGrid.CellSize.MaxAvailable, 0f, 1f)]
    [InlineData("wide", UIGrid.CellSize.MaxAvailable, 0f, 1f)]
    public void Size_texts(string text, UIGrid.CellSize kind, float size, float multiplier) =>
        Assert.Equal((kind, size, multiplier), UIGrid.ReadSize(text));

    /// <summary>
    /// The result is half the visible height, the larger of h / 2 and w / 2 / aspect. For 2048 by
    /// 768 at 4:3 that is max(384, 1024 / 1.333) = 768, so the width decides; at 16:9 the 1024 by
    /// 768 screen is limited by its height.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 16f / 9f, 384f)]
    [InlineData(1024, 768, 4f / 3f, 384f)]
    [InlineData(2048, 768, 4f / 3f, 768f)]
    public void A_screen_fits_the_display_in_either_aspect(float w, float h, float aspect, float size) =>
        Assert.Equal(size, StoryPageBuilder.OrthographicSizeFor(w, h, aspect), 3);

    [Fact]
    public void Canvas_lists_are_depth_first_and_searches_find_nested_names()
    {
        using var app = new AppTestHost();
        var canvas = UICanvas.Build(ReaderFixtures.Element("<sb2canvas width=\"10\" height=\"10\"><sb2image name=\"a\"/><sb2canvas name=\"c\"><sb2image name=\"b\"/><sb2image name=\"d\"/></sb2canvas><element.resources/><unknown/></sb2canvas>"), null);
        var list = new List<UIElement>();
        canvas.FillListOfUIElements(list);
        // A nested canvas is listed before its own children, and the resources and unknown
        // elements add no entry.
        Assert.Equal(new[] { "a", "c", "b", "d" }, list.Select(e => e.Name));
        Assert.Equal("d", canvas.GetUIElement("d", true)!.Name);
        // The flag lets the search go into nested canvases; "d" sits inside "c", so without it the
        // name is not found.
        Assert.Null(canvas.GetUIElement("d", false));
    }

    [Fact]
    public void A_localised_wrapper_without_a_canvas_adds_no_entry()
    {
        using var app = new AppTestHost();
        var canvas = UICanvas.Build(ReaderFixtures.Element("<sb2canvas><sb2localizedelementwrapper name=\"w\"/><sb2localizedelementwrapper source=\"nope.xml\"/><sb2image/></sb2canvas>"), null);
        Assert.Single(canvas.UIElements);
        // Both wrappers fail and log why, one for lacking a source and one for a missing file. The
        // file looked for carries the language suffix before its extension, so nope.xml becomes
        // nope_en.xml.
        Assert.True(app.Logs.Contains("w: No valid source attribute found!!!"));
        Assert.True(app.Logs.Contains("nope_en.xml: No such file found!!!"));
    }
}
