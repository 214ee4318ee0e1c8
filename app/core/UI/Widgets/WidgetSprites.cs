using System.Numerics;
using Wumblet.Engine;

namespace Velk.Core.UI
{
    /// <summary>
    /// Soft shapes for the shared widgets, drawn in code: pills (rounded bars of any proportion, with a gentle top-lit
    /// gradient) and blurred shadows. White, so an image's colour tints them; cached per size.
    /// </summary>
    public static class WidgetSprites
    {
        private static readonly Dictionary<(int w, int h, int r, bool shade), Sprite> Pills = new();
        private static readonly Dictionary<(int w, int h, int r, int blur), Sprite> Shadows = new();
        private static readonly object Sync = new();

        /// <summary>
        /// A rounded bar of <paramref name="width"/> x <paramref name="height"/> pixels with corner radius
        /// <paramref name="radius"/> (half the height when negative: a pill), nine-sliced by the radius. With
        /// <paramref name="shaded"/> the top is a little lighter than the bottom.
        /// </summary>
        public static Sprite Pill(int width, int height, int radius = -1, bool shaded = true)
        {
            width = Math.Max(width, 4);
            height = Math.Max(height, 4);
            int r = radius < 0 ? height / 2 : Math.Min(radius, Math.Min(width, height) / 2);
            lock (Sync)
            {
                if (Pills.TryGetValue((width, height, r, shaded), out var cached) && cached.Texture.Exists()) return cached;
                var tex = new Texture2D(width, height) { Name = $"Pill{width}x{height}", FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
                var px = tex.Pixels;
                for (int y = 0; y < height; y++)
                {
                    // Rows are stored bottom first: y = height - 1 is the top edge.
                    float shade = shaded ? 0.9f + 0.1f * (y + 0.5f) / height : 1f;
                    for (int x = 0; x < width; x++)
                    {
                        float cover = Mathx.Clamp01(0.5f - RoundedBoxDistance(x + 0.5f, y + 0.5f, width, height, r));
                        px[y * width + x] = new Color(shade, shade, shade, cover);
                    }
                }
                tex.Apply();
                var sprite = new Sprite(tex, new System.Drawing.RectangleF(0, 0, width, height), new Vector2(0.5f, 0.5f), 100, new Vector4(r, r, r, r)) { Name = tex.Name };
                Pills[(width, height, r, shaded)] = sprite;
                return sprite;
            }
        }

        /// <summary>A soft shadow for a rounded box of that size: the box blurred by <paramref name="blur"/> pixels, nine-sliced.</summary>
        public static Sprite SoftShadow(int width, int height, int radius, int blur = 10)
        {
            width = Math.Max(width, 4);
            height = Math.Max(height, 4);
            radius = Math.Clamp(radius, 0, Math.Min(width, height) / 2);
            blur = Math.Max(1, blur);
            lock (Sync)
            {
                if (Shadows.TryGetValue((width, height, radius, blur), out var cached) && cached.Texture.Exists()) return cached;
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
                int border = radius + blur;
                var sprite = new Sprite(tex, new System.Drawing.RectangleF(0, 0, w, h), new Vector2(0.5f, 0.5f), 100, new Vector4(border, border, border, border)) { Name = tex.Name };
                Shadows[(width, height, radius, blur)] = sprite;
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
