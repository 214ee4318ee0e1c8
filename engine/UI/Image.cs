/*
 * Builds the geometry of sprite and texture graphics in the rectangle's local space. Property
 * setters compare with the stored value and mark the mesh (and layout where sizes depend on it)
 * stale; the base class then calls OnPopulateMesh once, when the mesh is next needed. Image picks
 * a path there by type: one quad, a 3×3 grid of slices, repeated tiles, or a partial fill cut as a
 * quad or a triangle fan. The same sprite and scale also drive its layout sizes, native size and
 * alpha hit test. RawImage is the plain case: one quad with a chosen texture region.
 */
using System.Numerics;

namespace Wumblet.Engine.UI;

/// <summary>
/// Draws a sprite: stretched (simple), nine-sliced with or without its centre, tiled, or filled (horizontal,
/// vertical or radial with an amount 0–1). Without a sprite it draws a plain rectangle in its colour.
/// </summary>
public sealed class Image : Graphic, ILayoutElement, ICanvasRaycastFilter
{
    public enum ImageType { Simple, Sliced, Tiled, Filled }
    public enum FillMethodKind { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    /// <summary>Fill origins: horizontal Left 0 / Right 1; vertical Bottom 0 / Top 1; radial 90 BottomLeft 0, TopLeft 1,
    /// TopRight 2, BottomRight 3; radial 180 Bottom 0, Left 1, Top 2, Right 3; radial 360 Bottom 0, Right 1, Top 2, Left 3.</summary>
    public static class Origin
    {
        public const int Left = 0, Right = 1, Bottom = 0, Top = 1;
        public const int BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3;
        public const int Radial180Bottom = 0, Radial180Left = 1, Radial180Top = 2, Radial180Right = 3;
        public const int Radial360Bottom = 0, Radial360Right = 1, Radial360Top = 2, Radial360Left = 3;
    }

    private Sprite? _sprite, _overrideSprite;
    private ImageType _type;
    private bool _preserveAspect, _fillCenter = true, _fillClockwise = true;
    private FillMethodKind _fillMethod = FillMethodKind.Radial360;
    private float _fillAmount = 1, _pixelsPerUnitMultiplier = 1;
    private int _fillOrigin;

    /// <summary>
    /// Compared by reference, so only assigning another sprite object rebuilds. Layout is marked as
    /// well because the preferred size comes from the sprite.
    /// </summary>
    public Sprite? Sprite { get => _sprite; set { if (ReferenceEquals(_sprite, value)) return; _sprite = value; SetAllDirty(); } }
    /// <summary>Shown instead of <see cref="Sprite"/> while set (the sprite swap of buttons).</summary>
    public Sprite? OverrideSprite { get => _overrideSprite; set { if (ReferenceEquals(_overrideSprite, value)) return; _overrideSprite = value; SetAllDirty(); } }
    public Sprite? ActiveSprite => _overrideSprite ?? _sprite;
    /// <summary>
    /// The minimum and preferred sizes depend on the type, hence the layout update; the aspect and
    /// fill settings below change vertices only.
    /// </summary>
    public ImageType Type { get => _type; set { if (_type == value) return; _type = value; SetAllDirty(); } }
    public bool PreserveAspect { get => _preserveAspect; set { if (_preserveAspect == value) return; _preserveAspect = value; SetVerticesDirty(); } }
    /// <summary>
    /// Read only by the sliced grid, so it matters just for sliced or tiled images whose sprite has
    /// a border.
    /// </summary>
    public bool FillCenter { get => _fillCenter; set { if (_fillCenter == value) return; _fillCenter = value; SetVerticesDirty(); } }
    /// <summary>
    /// Origin numbers mean different sides for different methods, so a change of method resets the
    /// origin to 0. Set FillMethod first and FillOrigin after it, or the origin is lost.
    /// </summary>
    public FillMethodKind FillMethod { get => _fillMethod; set { if (_fillMethod == value) return; _fillMethod = value; _fillOrigin = 0; SetVerticesDirty(); } }
    /// <summary>
    /// Clamped before the comparison, so setting 1.5 on an image already at 1 does not rebuild the
    /// mesh.
    /// </summary>
    public float FillAmount { get => _fillAmount; set { var v = Mathx.Clamp01(value); if (_fillAmount == v) return; _fillAmount = v; SetVerticesDirty(); } }
    public bool FillClockwise { get => _fillClockwise; set { if (_fillClockwise == value) return; _fillClockwise = value; SetVerticesDirty(); } }
    public int FillOrigin { get => _fillOrigin; set { if (_fillOrigin == value) return; _fillOrigin = value; SetVerticesDirty(); } }
    /// <summary>
    /// The floor of 0.01 keeps PixelsPerUnit from becoming zero through the multiplier, since sizes
    /// and borders are divided by it.
    /// </summary>
    public float PixelsPerUnitMultiplier { get => _pixelsPerUnitMultiplier; set { var v = MathF.Max(0.01f, value); if (_pixelsPerUnitMultiplier == v) return; _pixelsPerUnitMultiplier = v; SetAllDirty(); } }
    /// <summary>Touches hit only where the sprite's alpha is at least this (0: the whole rectangle).</summary>
    public float AlphaHitTestMinimumThreshold { get; set; }

    public override Texture2D? MainTexture => ActiveSprite?.Texture;

    /// <summary>Canvas units per sprite pixel factor: sprite pixels-per-unit over the canvas's reference, times the multiplier.</summary>
    public float PixelsPerUnit
    {
        // The result is a divisor: a sprite at 200 pixels per unit on a canvas with reference 100
        // and multiplier 1 gives 2, so 64 sprite pixels cover 32 canvas units. A missing sprite or
        // canvas counts as 100. Each read searches the parents for the canvas, so keep it in a
        // local when it is used repeatedly.
        get
        {
            var s = ActiveSprite;
            float spritePpu = s?.PixelsPerUnit ?? 100;
            float reference = Canvas?.ReferencePixelsPerUnit ?? 100;
            return spritePpu / reference * _pixelsPerUnitMultiplier;
        }
    }

    public override void SetNativeSize()
    {
        var s = ActiveSprite;
        if (s is null) return;
        float ppu = PixelsPerUnit;
        var rt = RectTransform;
        // Bringing both anchors to one point makes the size delta the size itself; with stretched
        // anchors it would be added to the parent's span.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(s.Rect.Width / ppu, s.Rect.Height / ppu);
        SetAllDirty();
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        var rect = RectTransform.Rect;
        var s = ActiveSprite;
        // Only the graphic's own colour goes into the vertices. The fade tint is passed separately
        // at draw time, so a fade needs no rebuild.
        Color32 c = Color;
        if (s is null)
        {
            // A fill works without a sprite too, for example as a plain coloured progress bar.
            if (_type == ImageType.Filled) { FillRect(mesh, rect, Vector2.Zero, Vector2.One, c); return; }
            mesh.AddQuad(rect.Min, rect.Max, Vector2.Zero, Vector2.One, c);
            return;
        }
        var (uvMin, uvMax) = s.UV;
        switch (_type)
        {
            // The guard lets a sliced image whose sprite has no border fall through to the default
            // case, where it is drawn as one quad and preserves its aspect if asked.
            case ImageType.Sliced when HasBorder(s):
                Sliced(mesh, rect, s, c, tiled: false);
                break;
            case ImageType.Tiled:
                // With a border the corners stay single and the edges and centre repeat; without
                // one the whole sprite repeats in both directions.
                if (HasBorder(s)) Sliced(mesh, rect, s, c, tiled: true);
                else Tile(mesh, rect, new Vector2(s.Rect.Width, s.Rect.Height) / PixelsPerUnit, uvMin, uvMax, c, true, true);
                break;
            case ImageType.Filled:
                FillRect(mesh, _preserveAspect ? Aspect(rect, s) : rect, uvMin, uvMax, c);
                break;
            default:
                var r = _preserveAspect ? Aspect(rect, s) : rect;
                mesh.AddQuad(r.Min, r.Max, uvMin, uvMax, c);
                break;
        }
    }

    private static bool HasBorder(Sprite s) => s.Border != Vector4.Zero;

    /// <summary>
    /// Fits the sprite's proportions inside the rectangle and shares out the spare space by the
    /// pivot. A 50×50 sprite in a 200×100 rectangle becomes 100 wide, and pivot 0.5 moves it 50 to
    /// the right. A height of zero or less, in sprite or rectangle, returns the rectangle
    /// unchanged, which avoids the division.
    /// </summary>
    private Rect Aspect(Rect r, Sprite s)
    {
        if (s.Rect.Height <= 0 || r.Height <= 0) return r;
        float spriteRatio = s.Rect.Width / s.Rect.Height, rectRatio = r.Width / r.Height;
        var pivot = RectTransform.Pivot;
        if (spriteRatio > rectRatio)
        {
            float h = r.Width / spriteRatio;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        float w = r.Height * spriteRatio;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    /// <summary>The sprite's border in canvas units, shrunk evenly when the rectangle is smaller than the borders.</summary>
    public Vector4 AdjustedBorder(Rect rect)
    {
        var s = ActiveSprite;
        if (s is null) return Vector4.Zero;
        var b = s.Border / PixelsPerUnit; // left, bottom, right, top
        float h = b.X + b.Z, v = b.Y + b.W;
        // Each axis shrinks on its own: borders of 20 and 20 in a width of 30 give k = 0.75 and 15
        // each, so the two sides meet without overlapping.
        if (h > rect.Width && h > 0) { float k = rect.Width / h; b.X *= k; b.Z *= k; }
        if (v > rect.Height && v > 0) { float k = rect.Height / v; b.Y *= k; b.W *= k; }
        return b;
    }

    private void Sliced(UIMesh mesh, Rect rect, Sprite s, Color32 c, bool tiled)
    {
        var tex = s.Texture;
        var b = AdjustedBorder(rect);
        var sb = s.Border;
        float tw = tex.Width, th = tex.Height;
        var sr = s.Rect;
        // Four cuts per axis make the 3×3 cells. Positions use the adjusted border while texture
        // coordinates use the sprite's full border, so in a small rectangle the corners are scaled
        // down, not cropped.
        Span<float> xs = stackalloc float[] { rect.XMin, rect.XMin + b.X, rect.XMax - b.Z, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.YMin, rect.YMin + b.Y, rect.YMax - b.W, rect.YMax };
        // For a sprite 100 wide at X 50 with side borders of 10 in a texture 200 wide, the cuts
        // are 0.25, 0.3, 0.7 and 0.75.
        Span<float> us = stackalloc float[] { sr.X / tw, (sr.X + sb.X) / tw, (sr.X + sr.Width - sb.Z) / tw, (sr.X + sr.Width) / tw };
        Span<float> vs = stackalloc float[] { sr.Y / th, (sr.Y + sb.Y) / th, (sr.Y + sr.Height - sb.W) / th, (sr.Y + sr.Height) / th };
        float ppu = PixelsPerUnit;
        // Natural size of the middle region in canvas units. If the borders leave nothing of it,
        // Tile stretches that axis over its area instead.
        var tile = new Vector2((sr.Width - sb.X - sb.Z) / ppu, (sr.Height - sb.Y - sb.W) / ppu);
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !_fillCenter) continue;
                float x0 = xs[x], x1 = xs[x + 1], y0 = ys[y], y1 = ys[y + 1];
                // Drops cells with no area, such as the left column when the left border is 0.
                if (x1 - x0 <= 1e-5f || y1 - y0 <= 1e-5f) continue;
                var uv0 = new Vector2(us[x], vs[y]); var uv1 = new Vector2(us[x + 1], vs[y + 1]);
                // Only the middle column repeats along x and only the middle row along y, so edges
                // repeat along their length and the centre both ways.
                if (tiled && (x == 1 || y == 1))
                    Tile(mesh, Rect.MinMax(x0, y0, x1, y1), tile, uv0, uv1, c, tileX: x == 1, tileY: y == 1);
                else
                    mesh.AddQuad(new Vector2(x0, y0), new Vector2(x1, y1), uv0, uv1, c);
            }
    }

    /// <summary>Repeats the texture region over the area from the bottom-left; the last tiles are cut (with their UVs).</summary>
    private static void Tile(UIMesh mesh, Rect area, Vector2 tile, Vector2 uvMin, Vector2 uvMax, Color32 c, bool tileX, bool tileY)
    {
        // An axis that is not tiled, or whose tile is nearly zero, takes the whole area as one
        // tile. This also keeps the loop step from being zero.
        float tw = tileX && tile.X > 1e-4f ? tile.X : area.Width;
        float th = tileY && tile.Y > 1e-4f ? tile.Y : area.Height;
        if (tw <= 0 || th <= 0) return;
        // Keep the quad count bounded: grow the tiles when there would be too many.
        const int maxTiles = 16000;
        double count = Math.Ceiling(area.Width / tw) * Math.Ceiling(area.Height / th);
        if (count > maxTiles)
        {
            // The square root shares the growth between two tiled axes: 64000 tiles give k = 2,
            // and doubling both sides leaves about 16000.
            float k = MathF.Sqrt((float)(count / maxTiles));
            if (tileX) tw *= k;
            if (tileY) th *= k;
        }
        // The small tolerance stops rounding in the repeated addition from producing a sliver of a
        // tile at the far edge.
        for (float y = area.YMin; y < area.YMax - 1e-4f; y += th)
        {
            float y1 = MathF.Min(y + th, area.YMax);
            float fv = (y1 - y) / th;
            for (float x = area.XMin; x < area.XMax - 1e-4f; x += tw)
            {
                float x1 = MathF.Min(x + tw, area.XMax);
                // A width of 250 with tiles of 100 gives quads of 100, 100 and 50; the last has fu
                // = 0.5 and shows the left half of the region unsqueezed.
                float fu = (x1 - x) / tw;
                var uv1 = new Vector2(uvMin.X + (uvMax.X - uvMin.X) * fu, uvMin.Y + (uvMax.Y - uvMin.Y) * fv);
                mesh.AddQuad(new Vector2(x, y), new Vector2(x1, y1), uvMin, uv1, c);
            }
        }
    }

    private void FillRect(UIMesh mesh, Rect r, Vector2 uvMin, Vector2 uvMax, Color32 c)
    {
        float f = _fillAmount;
        if (f <= 0) return;
        switch (_fillMethod)
        {
            case FillMethodKind.Horizontal:
            {
                // Position and texture are cut by the same fraction, so the picture is revealed
                // and not squashed. At 0.25 from the right, a rectangle 200 wide draws its last 50
                // units with the last quarter of the texture.
                float w = r.Width * f, du = (uvMax.X - uvMin.X) * f;
                if (_fillOrigin == Origin.Right)
                    mesh.AddQuad(new Vector2(r.XMax - w, r.YMin), r.Max, new Vector2(uvMax.X - du, uvMin.Y), uvMax, c);
                else
                    mesh.AddQuad(r.Min, new Vector2(r.XMin + w, r.YMax), uvMin, new Vector2(uvMin.X + du, uvMax.Y), c);
                return;
            }
            case FillMethodKind.Vertical:
            {
                float h = r.Height * f, dv = (uvMax.Y - uvMin.Y) * f;
                if (_fillOrigin == Origin.Top)
                    mesh.AddQuad(new Vector2(r.XMin, r.YMax - h), r.Max, new Vector2(uvMin.X, uvMax.Y - dv), uvMax, c);
                else
                    mesh.AddQuad(r.Min, new Vector2(r.XMax, r.YMin + h), uvMin, new Vector2(uvMax.X, uvMin.Y + dv), c);
                return;
            }
        }
        // A full radial fill is just the rectangle, so the fan below handles only partial sweeps.
        if (f >= 1) { mesh.AddQuad(r.Min, r.Max, uvMin, uvMax, c); return; }
        // Radial fills: a fan from the centre point over the swept sector, cut at the rectangle's edges.
        Vector2 centre;
        float sweep, start;
        // Keeps the origin within 0 to 3 for the radial methods; 5, for instance, acts as 1.
        int o = _fillOrigin & 3;
        switch (_fillMethod)
        {
            case FillMethodKind.Radial90:
                centre = o switch { 1 => new Vector2(r.XMin, r.YMax), 2 => r.Max, 3 => new Vector2(r.XMax, r.YMin), _ => r.Min };
                sweep = 90;
                // Angles are in degrees, counter-clockwise from the right. Origin 0 starts
                // straight up at 90 and sweeps clockwise to 0; counter-clockwise starts at the
                // other side of the same quarter, at 0, and sweeps to 90.
                start = 90 - 90 * o;
                if (!_fillClockwise) start -= 90;
                break;
            case FillMethodKind.Radial180:
                centre = o switch
                {
                    1 => new Vector2(r.XMin, r.Center.Y), 2 => new Vector2(r.Center.X, r.YMax), 3 => new Vector2(r.XMax, r.Center.Y),
                    _ => new Vector2(r.Center.X, r.YMin),
                };
                sweep = 180;
                start = 180 - 90 * o;
                if (!_fillClockwise) start -= 180;
                break;
            default:
                centre = r.Center;
                sweep = 360;
                start = -90 + 90 * o;
                break;
        }
        float dir = _fillClockwise ? -1 : 1;
        float end = sweep * f;
        // At most six points are used: the start, the end and four corners.
        Span<Vector2> pts = stackalloc Vector2[8];
        Span<float> rel = stackalloc float[8];
        int n = 0;
        pts[n] = EdgePoint(r, centre, start); rel[n++] = 0;
        Span<Vector2> corners = stackalloc Vector2[] { r.Min, new Vector2(r.XMin, r.YMax), r.Max, new Vector2(r.XMax, r.YMin) };
        foreach (var k in corners)
        {
            var d = k - centre;
            // In a 90-degree fill the centre is itself a corner and has no direction from there.
            if (d.LengthSquared() < 1e-10f) continue;
            float a = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            // Angle travelled from the start in the sweep's direction, wrapped to one turn. In a
            // square filled 0.25 clockwise from the bottom, start is -90 and end 90: the
            // bottom-left corner at -135 gives 45 and is kept, while the top-left at 135 gives 135
            // and is left out.
            float rl = Mathx.Repeat((a - start) * dir, 360f);
            // Corners practically on the start or end ray are skipped, since the edge points
            // already cover them.
            if (rl > 1e-4f && rl < end - 1e-4f) { pts[n] = k; rel[n++] = rl; }
        }
        pts[n] = EdgePoint(r, centre, start + dir * end); rel[n++] = end;
        // Sort the boundary points along the sweep.
        for (int i = 1; i < n; i++)
        {
            // Corners were collected in a fixed order, not in sweep order; unsorted, the fan's
            // triangles would overlap.
            var p = pts[i]; var q = rel[i]; int j = i - 1;
            while (j >= 0 && rel[j] > q) { pts[j + 1] = pts[j]; rel[j + 1] = rel[j]; j--; }
            pts[j + 1] = p; rel[j + 1] = q;
        }
        int cv = mesh.AddVertex(centre, MapUv(r, centre, uvMin, uvMax), c);
        int first = -1;
        for (int i = 0; i < n; i++)
        {
            int v = mesh.AddVertex(pts[i], MapUv(r, pts[i], uvMin, uvMax), c);
            // The first boundary point only opens the fan; each later one forms a triangle with
            // the centre and the vertex added just before it, so n points give n - 1 triangles.
            if (first < 0) { first = v; continue; }
            // Keep a consistent winding for both directions.
            if (dir < 0) mesh.AddTriangle(cv, v - 1, v); else mesh.AddTriangle(cv, v, v - 1);
        }
    }

    private static Vector2 MapUv(Rect r, Vector2 p, Vector2 uvMin, Vector2 uvMax) =>
        new(uvMin.X + (uvMax.X - uvMin.X) * (r.Width > 0 ? (p.X - r.XMin) / r.Width : 0),
            uvMin.Y + (uvMax.Y - uvMin.Y) * (r.Height > 0 ? (p.Y - r.YMin) / r.Height : 0));

    /// <summary>Where the ray from <paramref name="c"/> at <paramref name="degrees"/> leaves the rectangle.</summary>
    private static Vector2 EdgePoint(Rect r, Vector2 c, float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        // Cosine and sine of right angles come out as tiny non-zero values. With the centre on the
        // left edge, a cosine just below zero at 90 degrees would give a distance of 0 and
        // collapse the point onto the centre.
        if (MathF.Abs(d.X) < 1e-6f) d.X = 0;
        if (MathF.Abs(d.Y) < 1e-6f) d.Y = 0;
        float t = float.PositiveInfinity;
        if (d.X > 0) t = MathF.Min(t, (r.XMax - c.X) / d.X);
        else if (d.X < 0) t = MathF.Min(t, (r.XMin - c.X) / d.X);
        if (d.Y > 0) t = MathF.Min(t, (r.YMax - c.Y) / d.Y);
        else if (d.Y < 0) t = MathF.Min(t, (r.YMin - c.Y) / d.Y);
        if (!float.IsFinite(t) || t < 0) t = 0;
        var p = c + d * t;
        return new Vector2(Mathx.Clamp(p.X, r.XMin, r.XMax), Mathx.Clamp(p.Y, r.YMin, r.YMax));
    }

    /// <summary>
    /// Graphic.Raycast asks the filters on the hit graphic and on its parents, so a threshold here
    /// also limits hits on graphics below this image, up to the canvas where that walk stops.
    /// </summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, ICanvasCamera? eventCamera)
    {
        if (AlphaHitTestMinimumThreshold <= 0) return true;
        var s = ActiveSprite;
        // Without a sprite, or when the texture exists only on the GPU, there are no pixels to
        // test and the point is accepted.
        if (s is null || s.Texture.IsGpuOnly) return true;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, eventCamera, out var local)) return false;
        // Must match the rectangle OnPopulateMesh draws into, so that the point maps to the pixel
        // seen there.
        var r = _preserveAspect && _type is ImageType.Simple or ImageType.Filled ? Aspect(RectTransform.Rect, s) : RectTransform.Rect;
        if (r.Width <= 0 || r.Height <= 0) return false;
        float u = (local.X - r.XMin) / r.Width, v = (local.Y - r.YMin) / r.Height;
        // With the aspect preserved, this rejects the empty bars beside the sprite.
        if (u < 0 || v < 0 || u > 1 || v > 1) return false;
        // Scaling by the size less one keeps the far edge inside the sprite: for one 64 wide at X
        // 128, u = 1 gives pixel 191, its last column.
        int px = (int)(s.Rect.X + u * (s.Rect.Width - 1) + 0.5f), py = (int)(s.Rect.Y + v * (s.Rect.Height - 1) + 0.5f);
        return s.Texture.GetPixel(px, py).A >= AlphaHitTestMinimumThreshold;
    }

    // Layout: preferred size is the sprite's size in canvas units; sliced and tiled images need at least their borders.
    public void CalculateLayoutInputHorizontal() { }
    /// <summary>
    /// Nothing to prepare: the sizes below are worked out from the sprite whenever they are read.
    /// </summary>
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => ActiveSprite is { } s && _type is ImageType.Sliced or ImageType.Tiled ? (s.Border.X + s.Border.Z) / PixelsPerUnit : 0;
    /// <summary>
    /// For sliced and tiled images this equals the minimum, the two side borders, because their
    /// middle can take any width.
    /// </summary>
    public float PreferredWidth => ActiveSprite is { } s ? (_type is ImageType.Sliced or ImageType.Tiled ? (s.Border.X + s.Border.Z) / PixelsPerUnit : s.Rect.Width / PixelsPerUnit) : 0;
    public float FlexibleWidth => -1;
    public float MinHeight => ActiveSprite is { } s && _type is ImageType.Sliced or ImageType.Tiled ? (s.Border.Y + s.Border.W) / PixelsPerUnit : 0;
    public float PreferredHeight => ActiveSprite is { } s ? (_type is ImageType.Sliced or ImageType.Tiled ? (s.Border.Y + s.Border.W) / PixelsPerUnit : s.Rect.Height / PixelsPerUnit) : 0;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}

/// <summary>Draws a texture (or part of it, <see cref="UvRect"/>) stretched over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    private Texture2D? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    public Texture2D? Texture { get => _texture; set { if (ReferenceEquals(_texture, value)) return; _texture = value; SetAllDirty(); } }
    /// <summary>The part of the texture shown, in normalised coordinates (0, 0, 1, 1 is all of it).</summary>
    public Rect UvRect { get => _uvRect; set { if (_uvRect == value) return; _uvRect = value; SetVerticesDirty(); } }
    public override Texture2D? MainTexture => _texture;

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        var r = RectTransform.Rect;
        // The region's corners become the quad's texture coordinates, so changing UvRect scrolls
        // or zooms the picture without moving the rectangle.
        mesh.AddQuad(r.Min, r.Max, _uvRect.Min, _uvRect.Max, Color);
    }

    public override void SetNativeSize()
    {
        if (_texture is null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        // One texture pixel becomes one unit, without the pixels-per-unit scaling Image applies. A
        // 512×256 texture showing half its width gives 256×256.
        rt.SizeDelta = new Vector2(_texture.Width * _uvRect.Width, _texture.Height * _uvRect.Height);
    }
}
