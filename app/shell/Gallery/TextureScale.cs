using Wumblet.Engine;

namespace Velk.CreativePlay
{
    /// <summary>Bilinear resampling of a texture into another of a different size (the copy-text strip to a picture's width).</summary>
    public static class TextureScale
    {
        /// <summary>
        /// Writes into <paramref name="target"/> the bilinear resampling of <paramref name="source"/> (at least two
        /// pixels each way) with one pixel write; applying it to the graphics card is the caller's step.
        /// </summary>
        public static void Bilinear(Texture2D source, Texture2D target)
        {
            int sw = source.Width, sh = source.Height, tw = target.Width, th = target.Height;
            var s = source.GetPixels();
            var result = new Color[tw * th];
            float rx = 1f / (tw / (float)(sw - 1));
            float ry = 1f / (th / (float)(sh - 1));
            for (int y = 0; y < th; y++)
            {
                int y0 = (int)MathF.Floor(y * ry);
                float fy = y * ry - y0;
                int y1 = Math.Min(y0 + 1, sh - 1);
                for (int x = 0; x < tw; x++)
                {
                    int x0 = (int)MathF.Floor(x * rx);
                    float fx = x * rx - x0;
                    int x1 = Math.Min(x0 + 1, sw - 1);
                    var bottom = ColorLerpUnclamped(s[y0 * sw + x0], s[y0 * sw + x1], fx);
                    var top = ColorLerpUnclamped(s[y1 * sw + x0], s[y1 * sw + x1], fx);
                    result[y * tw + x] = ColorLerpUnclamped(bottom, top, fy);
                }
            }
            target.SetPixels(result);
        }

        /// <summary>a + (b − a) × t per channel, without clamping t.</summary>
        public static Color ColorLerpUnclamped(Color a, Color b, float t) =>
            new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
}
