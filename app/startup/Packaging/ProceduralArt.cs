/*
 * Draws anti-aliased shapes into a texture's pixel array. Discs, ellipses and rounded rectangles
 * pass a signed distance function to Shape, which turns distance into coverage and hands each
 * pixel to Blend; polygons and stars count sub-samples instead. Drawing methods return the painter
 * for chaining, and later shapes cover earlier ones. Call Done last, as it applies the pixels to
 * the texture.
 */
using System.Numerics;
using Wumblet.Engine;

namespace Wumblet.App.Startup.Packaging
{
    /// <summary>
    /// A small painter for pictures drawn in code (icons, shelf pictures, straps): anti-aliased discs, ellipses,
    /// rounded rectangles, stars and vertical gradients, blended over what is there. Coordinates are pixels with the
    /// origin at the bottom-left, as in the engine's textures.
    /// </summary>
    public sealed class Painter
    {
        private readonly Texture2D texture;
        /// <summary>
        /// Rows run from the bottom up, with pixel (x, y) at y * w + x.
        /// </summary>
        private readonly Color32[] px;
        private readonly int w, h;

        public Painter(Texture2D target)
        {
            texture = target;
            px = target.Pixels;
            w = target.Width;
            h = target.Height;
        }

        public Texture2D Texture => texture;

        public static Texture2D NewTexture(int width, int height, string name) =>
            new(width, height) { Name = name, FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };

        public Painter Clear(Color c)
        {
            // Overwrites rather than blends, so it can also make the picture transparent, which
            // blending a clear colour would not do.
            Array.Fill(px, (Color32)c);
            return this;
        }

        /// <summary>A vertical gradient from <paramref name="bottom"/> to <paramref name="top"/> inside a rounded rectangle (radius 0: the whole picture).</summary>
        public Painter Gradient(Color bottom, Color top, float radius = 0)
        {
            float hw = w * 0.5f, hh = h * 0.5f;
            for (int y = 0; y < h; y++)
            {
                // Sampled at the row's centre: with h = 4 the steps are 0.125, 0.375, 0.625 and
                // 0.875.
                var c = Color.Lerp(bottom, top, (y + 0.5f) / h);
                for (int x = 0; x < w; x++)
                {
                    float cover = radius <= 0 ? 1f : Cover(RoundedBoxDistance(x + 0.5f - hw, y + 0.5f - hh, hw, hh, radius));
                    Blend(x, y, c, cover);
                }
            }
            return this;
        }

        public Painter Disc(float cx, float cy, float r, Color c) => Ellipse(cx, cy, r, r, c);

        public Painter Ellipse(float cx, float cy, float rx, float ry, Color c)
        {
            Shape(cx - rx, cy - ry, cx + rx, cy + ry, c, (x, y) =>
            {
                // Both radii must be above zero, as they divide. The distance is exact for circles
                // and approximate for ellipses: with rx 20 and ry 10, a point 1 pixel beyond the
                // long end gives (21/20 - 1) * 10 = 0.5.
                float dx = (x - cx) / rx, dy = (y - cy) / ry;
                return (MathF.Sqrt(dx * dx + dy * dy) - 1f) * MathF.Min(rx, ry);
            });
            return this;
        }

        public Painter RoundedRect(float x0, float y0, float x1, float y1, float radius, Color c)
        {
            // Expects x0 < x1 and y0 < y1, since the half sizes come from the differences.
            float cx = (x0 + x1) * 0.5f, cy = (y0 + y1) * 0.5f, hw = (x1 - x0) * 0.5f, hh = (y1 - y0) * 0.5f;
            Shape(x0, y0, x1, y1, c, (x, y) => RoundedBoxDistance(x - cx, y - cy, hw, hh, radius));
            return this;
        }

        /// <summary>A five-pointed star (filled polygon) of outer radius <paramref name="r"/>.</summary>
        public Painter Star(float cx, float cy, float r, Color c, float innerRatio = 0.45f, float rotation = 0f)
        {
            var pts = new Vector2[10];
            for (int i = 0; i < 10; i++)
            {
                // Points are 36 degrees apart, starting straight up; even ones lie on the outer
                // radius, odd ones on the inner. Rotation is in radians, counter-clockwise.
                float a = MathF.PI / 2 + rotation + i * MathF.PI / 5;
                float rr = i % 2 == 0 ? r : r * innerRatio;
                pts[i] = new Vector2(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
            }
            return Polygon(pts, c);
        }

        /// <summary>A filled polygon (any winding), anti-aliased by 4×4 sub-samples per pixel.</summary>
        public Painter Polygon(ReadOnlySpan<Vector2> points, Color c)
        {
            if (points.Length < 3) return this;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var p in points) { minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
            var poly = points.ToArray();
            // Clamped to the picture, so a polygon partly outside is cut off and one wholly
            // outside draws nothing.
            int x0 = Math.Max(0, (int)MathF.Floor(minX)), x1 = Math.Min(w - 1, (int)MathF.Ceiling(maxX));
            int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(h - 1, (int)MathF.Ceiling(maxY));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    int inside = 0;
                    for (int sy = 0; sy < 4; sy++)
                        for (int sx = 0; sx < 4; sx++)
                            if (Inside(poly, x + (sx + 0.5f) / 4f, y + (sy + 0.5f) / 4f)) inside++;
                    // Coverage is the share of samples hit: 8 of 16 gives 0.5.
                    if (inside > 0) Blend(x, y, c, inside / 16f);
                }
            return this;
        }

        /// <summary>
        /// Even-odd test: each edge crossed to the right of the point flips the result, so doubly
        /// enclosed areas of a self-crossing outline count as outside.
        /// </summary>
        private static bool Inside(Vector2[] poly, float x, float y)
        {
            bool inside = false;
            for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            {
                var a = poly[i]; var b = poly[j];
                // The first condition skips horizontal edges, so the division by b.Y - a.Y cannot
                // be by zero.
                if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            }
            return inside;
        }

        /// <summary>Clears everything outside a rounded rectangle of the whole picture (a rounded card or icon).</summary>
        public Painter RoundCorners(float radius)
        {
            float hw = w * 0.5f, hh = h * 0.5f;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float cover = Cover(RoundedBoxDistance(x + 0.5f - hw, y + 0.5f - hh, hw, hh, radius));
                    if (cover >= 1f) continue;
                    ref var p = ref px[y * w + x];
                    // Scales the alpha already there and keeps the colour: alpha 200 at cover 0.5
                    // becomes 100. Shapes drawn afterwards are not clipped, so round the corners
                    // after drawing.
                    p = new Color32(p.R, p.G, p.B, (byte)MathF.Round(p.A * cover));
                }
            return this;
        }

        public Texture2D Done()
        {
            texture.Apply();
            return texture;
        }

        private void Shape(float x0, float y0, float x1, float y1, Color c, Func<float, float, float> distance)
        {
            // One extra pixel on each side leaves room for the soft edge, which reaches half a
            // pixel past the outline.
            int ix0 = Math.Max(0, (int)MathF.Floor(x0) - 1), ix1 = Math.Min(w - 1, (int)MathF.Ceiling(x1) + 1);
            int iy0 = Math.Max(0, (int)MathF.Floor(y0) - 1), iy1 = Math.Min(h - 1, (int)MathF.Ceiling(y1) + 1);
            for (int y = iy0; y <= iy1; y++)
                for (int x = ix0; x <= ix1; x++)
                {
                    float cover = Cover(distance(x + 0.5f, y + 0.5f));
                    if (cover > 0) Blend(x, y, c, cover);
                }
        }

        /// <summary>
        /// Signed distance from a box centred on the origin: negative inside, zero on the edge.
        /// With half sizes 10 and r = 4, point (10, 0) gives 4 + 0 - 4 = 0, and the centre gives 0
        /// - 6 - 4 = -10.
        /// </summary>
        private static float RoundedBoxDistance(float x, float y, float hw, float hh, float r)
        {
            // A radius beyond the shorter half side would turn the inner box negative.
            r = MathF.Min(r, MathF.Min(hw, hh));
            float qx = MathF.Max(MathF.Abs(x) - (hw - r), 0), qy = MathF.Max(MathF.Abs(y) - (hh - r), 0);
            float outside = MathF.Sqrt(qx * qx + qy * qy);
            float inside = MathF.Min(MathF.Max(MathF.Abs(x) - (hw - r), MathF.Abs(y) - (hh - r)), 0);
            return outside + inside - r;
        }

        /// <summary>
        /// Spreads the edge over one pixel: full at -0.5, half at 0, none from 0.5 outwards.
        /// </summary>
        private static float Cover(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

        private void Blend(int x, int y, Color c, float cover)
        {
            // As uint a negative coordinate becomes huge, so one comparison checks both ends.
            if ((uint)x >= (uint)w || (uint)y >= (uint)h) return;
            float a = c.A * cover;
            if (a <= 0) return;
            ref var dst = ref px[y * w + x];
            Color d = dst;
            // Source-over blending with colours not multiplied by alpha, hence the division by
            // outA below. Alpha 0.5 over an opaque pixel mixes both halves and stays opaque; over
            // a transparent one it keeps the new colour at alpha 0.5.
            float outA = a + d.A * (1 - a);
            if (outA <= 0) { dst = Color32.Clear; return; }
            var o = new Color(
                (c.R * a + d.R * d.A * (1 - a)) / outA,
                (c.G * a + d.G * d.A * (1 - a)) / outA,
                (c.B * a + d.B * d.A * (1 - a)) / outA,
                outA);
            dst = o;
        }
    }
}
