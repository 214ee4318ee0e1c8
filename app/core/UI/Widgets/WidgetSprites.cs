using System.Numerics;
using Wumblet.Engine;

namespace Velk.Core.UI
{
    /// <summary>
    /// Soft shapes for the shared widgets, drawn in code: pills (rounded bars of any proportion, with a gentle top-lit
    /// gradient) and blurred shadows. White, so an image's colour tints them; cached per size.
    /// A nine-sliced image draws its sprite's borders as they are and stretches the middle, so a sprite only ever drawn
    /// sliced needs no more than its borders and a narrow middle: shadows always are, pills when asked
    /// (<c>sliced: true</c>). A 1000x580 panel's pill and shadow then hold 0.1 MB instead of 4.6 MB, and draw the same.
    /// </summary>
    public static class WidgetSprites
    {
        private static readonly Dictionary<(int w, int h, int r, bool shade, bool narrowed), Sprite> Pills = new();
        private static readonly Dictionary<(int w, int h, int r, int blur, bool narrowed), Sprite> Shadows = new();
        private static readonly object Sync = new();

        /// <summary>
        /// A rounded bar of <paramref name="width"/> x <paramref name="height"/> pixels with corner radius
        /// <paramref name="radius"/> (half the height when negative: a pill), nine-sliced by the radius. With
        /// <paramref name="shaded"/> the top is a little lighter than the bottom. With <paramref name="sliced"/> the
        /// sprite is only for nine-sliced images: its texture keeps the corners and a middle of <see cref="SlicedMiddle"/>
        /// pixels (the full height when shaded, as the gradient runs over it), which a sliced image stretches to the
        /// same picture.
        /// </summary>
        public static Sprite Pill(int width, int height, int radius = -1, bool shaded = true, bool sliced = false)
        {
            width = Math.Max(width, 4);
            height = Math.Max(height, 4);
            int r = radius < 0 ? height / 2 : Math.Min(radius, Math.Min(width, height) / 2);
            // The shade runs over the pill's full height and never across it, and the middle of an edge is the same all
            // along: a sliced pill keeps its corners and a narrow middle (in rows too, when unshaded).
            bool narrowX = sliced && width > 2 * (r + 1) + SlicedMiddle, narrowY = sliced && !shaded && height > 2 * (r + 1) + SlicedMiddle;
            int w = narrowX ? 2 * (r + 1) + SlicedMiddle : width, h = narrowY ? 2 * (r + 1) + SlicedMiddle : height;
            lock (Sync)
            {
                // A sprite small enough to need no narrowing is the same either way: one texture serves both.
                var key = (w, h, r, shaded, narrowX || narrowY);
                if (Pills.TryGetValue(key, out var cached) && cached.Texture.Exists()) return cached;
                var tex = new Texture2D(w, h) { Name = $"Pill{w}x{h}", FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
                var px = tex.Pixels;
                for (int y = 0; y < h; y++)
                {
                    // Rows are stored bottom first: y = height - 1 is the top edge.
                    float shade = shaded ? 0.9f + 0.1f * (y + 0.5f) / height : 1f;
                    for (int x = 0; x < w; x++)
                    {
                        float cover = Mathx.Clamp01(0.5f - RoundedBoxDistance(x + 0.5f, y + 0.5f, w, h, r));
                        px[y * w + x] = new Color(shade, shade, shade, cover);
                    }
                }
                tex.Apply();
                var sprite = new Sprite(tex, new System.Drawing.RectangleF(0, 0, w, h), new Vector2(0.5f, 0.5f), 100, SlicedBorder(r, narrowX, narrowY)) { Name = tex.Name };
                Pills[key] = sprite;
                return sprite;
            }
        }

        /// <summary>
        /// The border of a sliced sprite around a corner of <paramref name="corner"/> pixels: on a narrowed axis it
        /// takes one column of the middle along, so the middle the image stretches is bordered by texels of its own
        /// value and filtering at its ends blends nothing of the corners, as in the full-size texture.
        /// </summary>
        private static Vector4 SlicedBorder(int corner, bool narrowX, bool narrowY)
        {
            float bx = narrowX ? corner + 1 : corner, by = narrowY ? corner + 1 : corner;
            return new Vector4(bx, by, bx, by);
        }

        /// <summary>Pixels kept between the borders of a sprite that is only drawn nine-sliced.</summary>
        public const int SlicedMiddle = 2;

        /// <summary>
        /// A soft shadow for a rounded box of that size: the box blurred by <paramref name="blur"/> pixels, nine-sliced.
        /// Where the corner radius is at least the blur the middle is solid, and a <paramref name="sliced"/> one (for
        /// nine-sliced images only, as every shadow is) keeps only the borders and <see cref="SlicedMiddle"/> pixels
        /// between them.
        /// </summary>
        public static Sprite SoftShadow(int width, int height, int radius, int blur = 10, bool sliced = true)
        {
            width = Math.Max(width, 4);
            height = Math.Max(height, 4);
            radius = Math.Clamp(radius, 0, Math.Min(width, height) / 2);
            blur = Math.Max(1, blur);
            lock (Sync)
            {
                // Once the radius covers the blur the shadow's middle is solid, and a box narrowed to its corners and a
                // narrow middle blurs to the same borders.
                bool narrowX = sliced && radius >= blur && width > 2 * (radius + 1) + SlicedMiddle;
                bool narrowY = sliced && radius >= blur && height > 2 * (radius + 1) + SlicedMiddle;
                if (narrowX) width = 2 * (radius + 1) + SlicedMiddle;
                if (narrowY) height = 2 * (radius + 1) + SlicedMiddle;
                var key = (width, height, radius, blur, narrowX || narrowY);
                if (Shadows.TryGetValue(key, out var cached) && cached.Texture.Exists()) return cached;
                int w = width + blur * 2, h = height + blur * 2;
                var tex = new Texture2D(w, h) { Name = $"Shadow{width}x{height}", FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
                var px = tex.Pixels;
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                    {
                        float d = RoundedBoxDistance(x + 0.5f - blur, y + 0.5f - blur, width, height, radius);
                        // A smooth fall-off from the box's edge over the blur distance.
                        float t = Mathx.Clamp01(0.5f - d / (blur * 2f));
                        float a = t * t * (3 - 2 * t);
                        px[y * w + x] = new Color(1, 1, 1, a);
                    }
                tex.Apply();
                var sprite = new Sprite(tex, new System.Drawing.RectangleF(0, 0, w, h), new Vector2(0.5f, 0.5f), 100, SlicedBorder(radius + blur, narrowX, narrowY)) { Name = tex.Name };
                Shadows[key] = sprite;
                return sprite;
            }
        }

        /// <summary>Signed distance from a point to a rounded box of the given size at the origin (negative inside).</summary>
        private static float RoundedBoxDistance(float x, float y, int width, int height, int radius)
        {
            float qx = MathF.Abs(x - width * 0.5f) - (width * 0.5f - radius);
            float qy = MathF.Abs(y - height * 0.5f) - (height * 0.5f - radius);
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
        }
    }
}
