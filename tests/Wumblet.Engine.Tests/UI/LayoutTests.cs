/*
 * Lays out small trees of rectangles with the horizontal, vertical and grid groups, the content
 * size fitter and a forced rebuild, and compares places and sizes with sums worked out by hand. A
 * test builds its tree under the kit, sets the group's flags and runs a frame with k.Host.Step()
 * before it reads rectangles; the text test calls the rebuilder instead. Columns measures world
 * corners from the parent's left edge, so expected numbers do not depend on where the parent sits
 * on screen.
 */
using System.Numerics;
using Wumblet.Engine.Text;
using Wumblet.Engine.UI;

namespace Wumblet.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>Left edge and width of each child in its parent's space (x from the parent's left edge).</summary>
    private static (float x, float w)[] Columns(RectTransform parent, params RectTransform[] children)
    {
        // The position is the pivot's place and Rect.XMin the way from there to the left edge,
        // -250 for a centred row 500 wide; this holds for a parent without scale or rotation.
        var left = parent.Transform.Position.X + parent.Rect.XMin;
        return children.Select(c =>
        {
            Span<Vector3> k = stackalloc Vector3[4];
            c.GetWorldCorners(k);
            // Corner 0 is bottom-left and corner 2 top-right, so the width is the one shown, scale
            // included. Rounding to two decimals lets the tests compare tuples exactly.
            return (MathF.Round(k[0].X - left, 2), MathF.Round(k[2].X - k[0].X, 2));
        }).ToArray();
    }

    /// <summary>
    /// A width left at -1 makes no claim: in the first test A passes no flexW and gets nothing of
    /// the spare width.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, float minW = -1, float prefW = -1, float flexW = -1, Vector2? size = null)
    {
        var c = UiTestKit.Rect(name, parent.Transform, size ?? new Vector2(10, 10));
        var le = c.GameObject.AddComponent<LayoutElement>();
        le.MinWidth = minW; le.PreferredWidth = prefW; le.FlexibleWidth = flexW;
        le.PreferredHeight = 20;
        return c;
    }

    [Fact]
    public void HorizontalGroupSharesWidthByMinPreferredAndFlexible()
    {
        using var k = new UiTestKit(eventSystem: false);
        var row = k.Rect("Row", new Vector2(500, 100));
        var g = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        g.Padding = new RectOffset(10, 20, 5, 5);
        g.Spacing = 10;
        g.ChildForceExpandWidth = false;
        var a = Child(row, "A", minW: 50, prefW: 100);
        var b = Child(row, "B", minW: 50, prefW: 100, flexW: 1);
        var c = Child(row, "C", minW: 50, prefW: 100, flexW: 3);
        k.Host.Step();
        // Inner 470 − 20 spacing = 450; preferred 300; the 150 left goes 1:3 to the flexible ones.
        Assert.Equal(new[] { (10f, 100f), (120f, 137.5f), (267.5f, 212.5f) }, Columns(row, a, b, c));
        // Both sums include 30 of padding and two gaps of 10: 50 + 3·100 = 350 and 50 + 3·50 =
        // 200.
        Assert.Equal(350, g.PreferredWidth);
        Assert.Equal(200, g.MinWidth);

        // Narrower than preferred (350) but wider than min (200): every child lerps between its min and preferred size.
        row.SizeDelta = new Vector2(270, 100);
        k.Host.Step();
        var cols = Columns(row, a, b, c);
        // The row is 70 above its minimum, out of the 150 between minimum and preferred, so each
        // child gets 50 + 50·70/150 = 73.33. The flexible weights play no part, as there is no
        // spare width.
        Assert.All(cols, col => Assert.Equal(50 + 50 * (70f / 150f), col.w, 2));

        // Heights: force expand fills the inner height; without control the child keeps its own size.
        Assert.Equal(90, a.Rect.Height, 3);
        g.ChildControlHeight = false;
        g.ChildForceExpandHeight = false;
        a.SizeDelta = new Vector2(a.SizeDelta.X, 30);
        k.Host.Step();
        Assert.Equal(30, a.Rect.Height, 3);
    }

    /// <summary>
    /// The children form one block, 80 + 10 + 80 = 170 wide and 20 high, in a padded area of 470 ×
    /// 90. Of the free 300 and 70, MiddleCenter puts half before the block (10 + 150, 5 + 35) and
    /// LowerRight the whole (10 + 300, 5 + 70).
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10f, 5f)]
    [InlineData(TextAnchor.MiddleCenter, 160f, 40f)]
    [InlineData(TextAnchor.LowerRight, 310f, 75f)]
    public void ChildAlignmentPlacesTheBlockOfChildren(TextAnchor alignment, float x, float topGap)
    {
        using var k = new UiTestKit(eventSystem: false);
        var row = k.Rect("Row", new Vector2(500, 100));
        var g = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        g.Padding = new RectOffset(10, 20, 5, 5);
        g.Spacing = 10;
        g.ChildAlignment = alignment;
        g.ChildForceExpandWidth = false; g.ChildForceExpandHeight = false;
        g.ChildControlWidth = false; g.ChildControlHeight = false;
        var a = UiTestKit.Rect("A", row.Transform, new Vector2(80, 20));
        var b = UiTestKit.Rect("B", row.Transform, new Vector2(80, 20));
        k.Host.Step();
        Assert.Equal(x, Columns(row, a, b)[0].x, 2);
        Span<Vector3> c = stackalloc Vector3[4];
        a.GetWorldCorners(c);
        float parentTop = row.Transform.Position.Y + row.Rect.YMax;
        Assert.Equal(topGap, parentTop - c[1].Y, 2);
    }

    /// <summary>
    /// Each child is 50 wide and shown at 100. With scale counted, the second starts at 100 + 10 =
    /// 110. Without it the slots are 50 wide at 0 and 60, and a child scaled about its middle
    /// reaches 50 to each side of 25 and 85, hence -25 and 35.
    /// </summary>
    [Theory]
    [InlineData(true, true)]   // the group sizes its children and counts their scale
    [InlineData(false, true)]  // the group only places them, at their scale
    [InlineData(true, false)]  // without the scale flag a scaled child overlaps the next
    public void ScaledChildrenAreSpacedByWhatTheyShowWhenTheGroupCountsTheirScale(bool control, bool countScale)
    {
        using var k = new UiTestKit(eventSystem: false);
        var row = k.Rect("Row", new Vector2(600, 100));
        var g = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        g.Spacing = 10;
        g.ChildAlignment = TextAnchor.UpperLeft;
        g.ChildForceExpandWidth = g.ChildForceExpandHeight = false;
        g.ChildControlWidth = g.ChildControlHeight = control;
        g.ChildScaleWidth = g.ChildScaleHeight = countScale;
        var a = Child(row, "A", prefW: 50, size: new Vector2(50, 20));
        var b = Child(row, "B", prefW: 50, size: new Vector2(50, 20));
        a.Transform.LocalScale = b.Transform.LocalScale = new Vector3(2, 2, 1);
        k.Host.Step();
        var cols = Columns(row, a, b);
        Assert.Equal(100f, cols[0].w, 2);
        Assert.Equal(countScale ? (0f, 110f) : (-25f, 35f), (cols[0].x, cols[1].x));
        Assert.Equal(countScale ? 210f : 110f, g.PreferredWidth, 2);
    }

    /// <summary>
    /// The fitter takes the list's height from the group's preferred height: 10 + 160 + 15 + 10 =
    /// 195. The list starts at height 0, so the result cannot be left over from its creation.
    /// </summary>
    [Fact]
    public void VerticalGroupWithContentSizeFitterGrowsWithItsChildren()
    {
        using var k = new UiTestKit(eventSystem: false);
        var list = k.Rect("List", new Vector2(300, 0));
        // With the pivot on the top edge the list grows downwards and its position stays at the
        // top, which the check on item 2 relies on.
        list.Pivot = new Vector2(0.5f, 1);
        var v = list.GameObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new RectOffset(0, 0, 10, 10);
        v.Spacing = 5;
        v.ChildControlHeight = false;
        v.ChildForceExpandHeight = false;
        list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var items = Enumerable.Range(0, 4).Select(i => UiTestKit.Rect("Item" + i, list.Transform, new Vector2(100, 40))).ToList();
        var ignored = UiTestKit.Rect("Ignored", list.Transform, new Vector2(100, 500));
        ignored.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        k.Host.Step();
        Assert.Equal(10 + 4 * 40 + 3 * 5 + 10, list.Rect.Height, 3);
        Assert.All(items, it => Assert.Equal(300, it.Rect.Width, 3)); // width controlled and expanded
        // Item 2 starts 10 + 2·45 below the top.
        Span<Vector3> c = stackalloc Vector3[4];
        items[2].GetWorldCorners(c);
        Assert.Equal(list.Transform.Position.Y - 100, c[1].Y, 3);
        Assert.Equal(500, ignored.Rect.Height, 3);

        // Switching a child off and adding one re-lays the list out on the next frame.
        items[0].GameObject.SetActive(false);
        UiTestKit.Rect("Item4", list.Transform, new Vector2(100, 60));
        k.Host.Step();
        // Four items and three gaps are still counted: the inactive item gives up its 40 and the
        // new one brings 60, which makes 215.
        Assert.Equal(10 + 3 * 40 + 60 + 3 * 5 + 10, list.Rect.Height, 3);
    }

    /// <summary>
    /// Cells fill rows of three, so cell i lies at x = 5 + 110·(i mod 3) and y = 5 + 70·(i / 3);
    /// cell 4 comes to (115, 75).
    /// </summary>
    [Fact]
    public void GridPlacesCellsByConstraintAndStartCorner()
    {
        using var k = new UiTestKit(eventSystem: false);
        var grid = k.Rect("Grid", new Vector2(400, 400));
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 50);
        g.Spacing = new Vector2(10, 20);
        g.Padding = new RectOffset(5, 5, 5, 5);
        g.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        g.ConstraintCount = 3;
        var cells = Enumerable.Range(0, 5).Select(i => UiTestKit.Rect("Cell" + i, grid.Transform, Vector2.Zero)).ToArray();
        k.Host.Step();
        var left = grid.Transform.Position.X + grid.Rect.XMin;
        var top = grid.Transform.Position.Y + grid.Rect.YMax;
        (float x, float y) TopLeft(RectTransform c)
        {
            Span<Vector3> v = stackalloc Vector3[4];
            c.GetWorldCorners(v);
            return (MathF.Round(v[1].X - left, 2), MathF.Round(top - v[1].Y, 2));
        }
        Assert.Equal(new[] { (5f, 5f), (115f, 5f), (225f, 5f), (5f, 75f), (115f, 75f) }, cells.Select(TopLeft).ToArray());
        Assert.All(cells, c => Assert.Equal(new Vector2(100, 50), c.Rect.Size));
        // Padding of 10 and two rows of 50 + 20, less the gap after the last row: 130.
        Assert.Equal(10 + 2 * (50 + 20) - 20, g.PreferredHeight, 3);

        // Columns now count from the right: cell 0 moves to 225, while cell 4 is in the middle
        // column and keeps its place.
        g.StartCorner = GridLayoutGroup.Corner.UpperRight;
        k.Host.Step();
        Assert.Equal((225f, 5f), TopLeft(cells[0]));
        Assert.Equal((115f, 75f), TopLeft(cells[4]));
    }

    [Fact]
    public void ForcedRebuildMeasuresTextLinesAtOnce()
    {
        // The reader's pattern: words added to a line one by one, the line measured after each forced pass.
        using var k = new UiTestKit(eventSystem: false);
        var line = k.Rect("TextLine", Vector2.Zero);
        line.Pivot = new Vector2(0, 1);
        var h = line.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 9;
        h.ChildAlignment = TextAnchor.LowerLeft;
        h.ChildForceExpandWidth = false; h.ChildForceExpandHeight = false;
        var fit = line.GameObject.AddComponent<ContentSizeFitter>();
        fit.HorizontalFit = fit.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var widths = new List<float>();
        foreach (var w in new[] { "Der", "kleine", "Wumblet" })
        {
            var t = UiTestKit.Rect(w, line.Transform, Vector2.Zero).GameObject.AddComponent<UIText>();
            t.FontSize = 30;
            t.Text = w;
            // Call this after the text is set and before the width is read: no frame is run in
            // this test, so nothing else brings the line up to date.
            LayoutRebuilder.ForceRebuildLayoutImmediate(line);
            widths.Add(line.Rect.Width);
        }
        var words = line.GetComponentsInChildren<UIText>();
        float sum = words.Sum(t => t.PreferredWidth) + 2 * 9;
        Assert.Equal(sum, widths[^1], 2);
        Assert.True(widths[0] < widths[1] && widths[1] < widths[2]);
        Assert.Equal(words[2].PreferredWidth, words[2].RectTransform.Rect.Width, 2);
        // Heights in a row do not add up; the tallest word sets the height of the line.
        Assert.Equal(words.Max(t => t.PreferredHeight), line.Rect.Height, 2);
    }
}
