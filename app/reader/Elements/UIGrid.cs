/*
 * Divides a canvas into rows and columns and places its children in the cells. Build creates the
 * grid, whose Initiate reads the definitions and runs UpdateGrid, then adds the children and
 * passes each to PlaceUIElementToGrid, which may grow an automatic row or column and lay
 * everything out again. UpdateGrid turns the definitions into offsets and sizes;
 * UpdateUIElementPositionAndSize reads those to size and place one child, so it depends on
 * UpdateGrid having run first. Offsets run right and down from the grid's top-left corner.
 */
using System.Numerics;
using System.Xml;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>A canvas that lays its children out in rows and columns (absolute, auto and star sizes).</summary>
    public sealed class UIGrid : UICanvas
    {
        /// <summary>
        /// Auto starts at zero and grows to fit its contents; MaxAvailable is the star size, a
        /// weighted share of what the other two kinds leave free.
        /// </summary>
        public enum CellSize { Absolute = 0, Auto = 1, MaxAvailable = 2 }

        public sealed class RowDefinition
        {
            public CellSize HeightDefinition = CellSize.MaxAvailable;
            /// <summary>
            /// Y is an output of UpdateGrid. Height is an input for absolute and automatic rows but
            /// is overwritten for star rows; the multiplier matters only for star rows.
            /// </summary>
            public float Y, Height, MaxAvailableMultiplier = 1f;
        }

        public sealed class ColumnDefinition
        {
            public CellSize WidthDefinition = CellSize.MaxAvailable;
            public float X, Width, MaxAvailableMultiplier = 1f;
        }

        public readonly List<RowDefinition> rowDefinitions = new();
        public readonly List<ColumnDefinition> columnDefinitions = new();

        /// <summary>The display's width over its height.</summary>
        public static float DisplayAspect => Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 4f / 3f;

        /// <summary>The wide-screen column set is used on displays more than twice as wide as high, when the grid has one.</summary>
        public static bool UsesWideScreenColumns(float aspect, bool hasWideSet) => hasWideSet && aspect > 2.0f;

        public static new UIGrid Build(XmlNode node, UIRect? parentRect)
        {
            // Triggers are read and constant ones fire inside Create, before the children below
            // are added.
            var grid = Create<UIGrid>(node, parentRect);
            AddChildNodesUIElements(node, grid);
            // A second pass after all children exist, because one child that grows an automatic
            // row or column moves the others.
            foreach (var e in grid.UIElements) grid.PlaceUIElementToGrid(e);
            return grid;
        }

        public override void Initiate(XmlNode node, UIRect? parentRect)
        {
            base.Initiate(node, parentRect);
            foreach (XmlNode r in node.SelectNodes("./grid.rowdefinitions/rowdefinition")!)
            {
                var (kind, size, mult) = ReadSize(r.Attr("height"));
                rowDefinitions.Add(new RowDefinition { HeightDefinition = kind, Height = size, MaxAvailableMultiplier = mult });
            }
            // At least one row, and below one column, must exist: Cells clamps to Count - 1 and
            // would throw on an empty list. The default is a single star cell filling the grid.
            if (rowDefinitions.Count == 0) rowDefinitions.Add(new RowDefinition());
            var wide = node.SelectNodes("./grid.columndefinitionsxwidescreen/columndefinition")!;
            // Chosen once, during Initiate. A 2400 by 1000 display has aspect 2.4 and takes the
            // wide set if there is one; exactly 2.0 takes the normal set.
            var cols = UsesWideScreenColumns(DisplayAspect, wide.Count > 0) ? wide : node.SelectNodes("./grid.columndefinitions/columndefinition")!;
            foreach (XmlNode c in cols)
            {
                var (kind, size, mult) = ReadSize(c.Attr("width"));
                columnDefinitions.Add(new ColumnDefinition { WidthDefinition = kind, Width = size, MaxAvailableMultiplier = mult });
            }
            if (columnDefinitions.Count == 0) columnDefinitions.Add(new ColumnDefinition());
            UpdateGrid();
        }

        /// <summary>A size text: a number (absolute), "auto", or "n*" (a share of the free space).</summary>
        public static (CellSize kind, float size, float multiplier) ReadSize(string? text)
        {
            // A missing size counts as one star share.
            text ??= "*";
            var n = Parsing.ParseFloat(text, float.NaN);
            if (!float.IsNaN(n)) return (CellSize.Absolute, n, 1f);
            if (string.Equals(text.Trim(), "auto", StringComparison.OrdinalIgnoreCase)) return (CellSize.Auto, 0f, 1f);
            var star = text.LastIndexOf('*');
            // "2*" gives two shares; a star without a readable number before it gives one.
            if (star >= 0) return (CellSize.MaxAvailable, 0f, Parsing.ParseFloat(text[..star], 1f));
            return (CellSize.MaxAvailable, 0f, 1f);
        }

        public void UpdateGrid()
        {
            // Fixed sizes are taken off first and the rest is split by weight. With width 500 and
            // columns 100, * and 3*, the unit is (500 - 100) / 4 = 100, so the widths are 100, 100
            // and 300 and the offsets 0, 100 and 200. Automatic columns count as fixed with the
            // width they have grown to. Star widths never enter the fixed sum, so running this
            // again gives the same result.
            float fixedW = 0, starW = 0;
            foreach (var c in columnDefinitions)
                if (c.WidthDefinition == CellSize.MaxAvailable) starW += c.MaxAvailableMultiplier; else fixedW += c.Width;
            var unitW = starW > 0 ? (Width - fixedW) / starW : 0f;
            float x = 0;
            foreach (var c in columnDefinitions)
            {
                c.X = x;
                if (c.WidthDefinition == CellSize.MaxAvailable) c.Width = unitW * c.MaxAvailableMultiplier;
                x += c.Width;
            }
            float fixedH = 0, starH = 0;
            foreach (var r in rowDefinitions)
                if (r.HeightDefinition == CellSize.MaxAvailable) starH += r.MaxAvailableMultiplier; else fixedH += r.Height;
            var unitH = starH > 0 ? (Height - fixedH) / starH : 0f;
            float y = 0;
            foreach (var r in rowDefinitions)
            {
                r.Y = y;
                if (r.HeightDefinition == CellSize.MaxAvailable) r.Height = unitH * r.MaxAvailableMultiplier;
                y += r.Height;
            }
            foreach (var e in UIElements) UpdateUIElementPositionAndSize(e);
        }

        // Cells and spans are clamped to the defined rows and columns.
        private (int c0, int c1, int r0, int r1) Cells(UIRect e)
        {
            // The end index includes the span: column 1 with span 2 covers 1 and 2. A span below 1
            // counts as 1, and one that runs past the edge stops at the last column.
            var c0 = Math.Clamp(e.GridColumn, 0, columnDefinitions.Count - 1);
            var c1 = Math.Clamp(c0 + Math.Max(1, e.GridColumnSpan) - 1, c0, columnDefinitions.Count - 1);
            var r0 = Math.Clamp(e.GridRow, 0, rowDefinitions.Count - 1);
            var r1 = Math.Clamp(r0 + Math.Max(1, e.GridRowSpan) - 1, r0, rowDefinitions.Count - 1);
            return (c0, c1, r0, r1);
        }

        public void PlaceUIElementToGrid(UIElement e)
        {
            // Only the first cell of a spanning child can grow; the further cells are ignored
            // here.
            var (c0, _, r0, _) = Cells(e);
            var col = columnDefinitions[c0];
            var row = rowDefinitions[r0];
            var widened = false;
            // Margins count towards the needed size: a child 80 wide with margins of 5 on both
            // sides needs 90. The column is only ever widened, so the widest child decides.
            if (col.WidthDefinition == CellSize.Auto && col.Width < e.Width + e.MarginLeft + e.MarginRight)
            {
                col.Width = e.Width + e.MarginLeft + e.MarginRight;
                widened = true;
            }
            if (row.HeightDefinition == CellSize.Auto && row.Height < e.Height + e.MarginTop + e.MarginBottom)
            {
                row.Height = e.Height + e.MarginTop + e.MarginBottom;
                UpdateUIElementPositionAndSize(e);
                // Growing a row shifts the rows below and shrinks the star rows, so the whole grid
                // is laid out again. This pass also takes in a column widened just above, which is
                // why the method can return here.
                UpdateGrid();
                return;
            }
            UpdateUIElementPositionAndSize(e);
            if (widened) UpdateGrid();
        }

        public void UpdateUIElementPositionAndSize(UIRect e)
        {
            var (i0, i1, j0, j1) = Cells(e);
            var c0 = columnDefinitions[i0]; var c1 = columnDefinitions[i1];
            var r0 = rowDefinitions[j0]; var r1 = rowDefinitions[j1];
            // A child without a fixed size fills the span of its cells less its margins. This must
            // happen before w and h are read below.
            if (!e.IsWidthFixed) e.Width = c1.X + c1.Width - c0.X - e.MarginLeft - e.MarginRight;
            if (!e.IsHeightFixed) e.Height = r1.Y + r1.Height - r0.Y - e.MarginTop - e.MarginBottom;
            float ox = e.TransformOrigin.X, oy = e.TransformOrigin.Y, w = e.Width, h = e.Height;
            // Takes apart the row * 3 + column code set in UIRect.Initiate: anchor 5 means column
            // 2 (right) and row 1 (middle).
            var column = (int)e.Anchor % 3;
            var rowKind = (int)e.Anchor / 3;
            var hx = column switch
            {
                0 => c0.X + e.MarginLeft + ox * w,
                1 => e.MarginLeft + ((c0.X + c1.X + c1.Width) / 2 - w / 2 + ox * w) - e.MarginRight,
                _ => c1.X + c1.Width - (1 - ox) * w - e.MarginRight,
            };
            // The result is the height of the child's pivot, measured down from the grid's top. In
            // a row from 0 to 100 with a top margin of 10, a middle child 90 high and with origin
            // 0.5 gets 55 - 45 + 45 = 55.
            var vy = rowKind switch
            {
                0 => r0.Y + e.MarginTop + oy * h,
                1 => (r0.Y + e.MarginTop + r1.Y + r1.Height - e.MarginBottom) / 2 - h / 2 + oy * h,
                _ => r1.Y + r1.Height - (1 - oy) * h - e.MarginBottom,
            };
            // Converts from the grid's top-left corner to its pivot and turns the vertical axis
            // upwards. The margins are already inside, which is why MarginOffset is zero for
            // children of a grid.
            e.InitTransform.position = new Vector3(hx - TransformOrigin.X * Width, TransformOrigin.Y * Height - vy, 0f);
            e.Transform.LocalPosition = e.InitTransform.position;
            e.UpdateVertices();
        }
    }
}
