using Wumblet.Engine;
using Velk;
using Velk.Core;
using Velk.Core.UI;
using Velk.Core.UI.ParentCenter;

namespace Wumblet.App.Shell
{
    /// <summary>Pictures of the parent centre drawn in code: video thumbnails with a play mark, and banner backgrounds.</summary>
    public static class ParentCentreArt
    {
        private static readonly Dictionary<(Color, bool), Sprite> Thumbs = new();

        /// <summary>A rounded thumbnail: a soft vertical gradient of <paramref name="hue"/> with a hill, and a white play mark (a lock-like bar when <paramref name="locked"/>).</summary>
        public static Sprite VideoThumb(Color hue, bool locked = false)
        {
            lock (Thumbs)
            {
                if (Thumbs.TryGetValue((hue, locked), out var s)) return s;
                const int w = 256, h = 150, r = 26;
                var tex = new Texture2D(w, h) { Name = "VideoThumb", FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
                var px = tex.Pixels;
                var top = Color.Lerp(hue, Color.White, 0.35f);
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                    {
                        float cx = x + 0.5f, cy = y + 0.5f;
                        float qx = MathF.Max(MathF.Abs(cx - w * 0.5f) - (w * 0.5f - r), 0), qy = MathF.Max(MathF.Abs(cy - h * 0.5f) - (h * 0.5f - r), 0);
                        float cover = Mathx.Clamp01(r + 0.5f - MathF.Sqrt(qx * qx + qy * qy));
                        // y = 0 is the bottom row: the top of the picture is lighter.
                        var c = Color.Lerp(hue, top, y / (float)h);
                        float hill = h * 0.28f + MathF.Sin(x * 0.03f) * 8;
                        if (y < hill) c = Color.Lerp(c, new Color(0.42f, 0.77f, 0.32f), 0.85f);
                        // The play mark: a rounded triangle in a white disc, or a bar for a video that is not offered yet.
                        float dx = cx - w * 0.5f, dy = cy - h * 0.55f;
                        float disc = Mathx.Clamp01(34.5f - MathF.Sqrt(dx * dx + dy * dy));
                        c = Color.Lerp(c, Color.White, disc * 0.92f);
                        float mark = locked
                            ? (MathF.Abs(dx) < 16 && MathF.Abs(dy) < 5 ? 1 : 0)
                            : Mathx.Clamp01(MathF.Min(MathF.Min(dx + 10, 15 - dx * 0.9f - MathF.Abs(dy) * 1.6f), 99) * 0.8f);
                        c = Color.Lerp(c, hue * 0.8f, mark);
                        px[y * w + x] = c.WithAlpha(cover);
                    }
                tex.Apply();
                s = new Sprite(tex, new System.Drawing.RectangleF(0, 0, w, h), new System.Numerics.Vector2(0.5f, 0.5f)) { Name = "VideoThumb" };
                Thumbs[(hue, locked)] = s;
                return s;
            }
        }
    }
}
