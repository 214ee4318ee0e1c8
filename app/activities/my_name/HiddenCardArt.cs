using System.Numerics;
using Wumblet.App.Core;
using Wumblet.App.Startup.Packaging;
using Wumblet.Engine;

namespace Wumblet.App.Activities.MyName
{
    /// <summary>
    /// The card that hides a letter until it is revealed: a rounded card on a soft shadow, a pale face with dots and
    /// little stars in the card's hue, a chunky border and a big question mark, drawn at the card's own shape so the
    /// mark is never stretched.
    /// </summary>
    public static class HiddenCardArt
    {
        /// <summary>Pixels of the picture per world unit of the card.</summary>
        public const int PixelsPerUnit = 128;

        /// <summary>A card picture for a card of <paramref name="size"/> world units in <paramref name="hue"/>.</summary>
        public static Texture2D Card(Vector2 size, Color hue, int seed)
        {
            int w = Math.Clamp((int)MathF.Round(size.X * PixelsPerUnit), 32, 512);
            int h = Math.Clamp((int)MathF.Round(size.Y * PixelsPerUnit), 32, 512);
            var p = new Painter(Painter.NewTexture(w, h, "HiddenCard")).Clear(Color.Clear);
            float m = 6f, shadow = 7f, radius = MathF.Min(28f, MathF.Min(w, h) * 0.22f);
            // Shadow, border, face.
            p.RoundedRect(m + shadow * 0.6f, m - shadow * 0.2f, w - m + shadow * 0.2f, h - m - shadow, radius, Palette.Shadow);
            p.RoundedRect(m, m + shadow * 0.4f, w - m - shadow * 0.4f, h - m, radius, Palette.Darker(hue, 0.05f));
            float b = MathF.Min(9f, MathF.Min(w, h) * 0.07f);
            float fx0 = m + b, fy0 = m + shadow * 0.4f + b, fx1 = w - m - shadow * 0.4f - b, fy1 = h - m - b;
            p.RoundedRect(fx0, fy0, fx1, fy1, MathF.Max(4f, radius - b), Palette.Lighter(hue, 0.82f));
            // Dots and stars scattered over the face, away from the edges.
            var rnd = new Random(seed);
            var dot = Palette.Lighter(hue, 0.45f).WithAlpha(0.8f);
            float step = 34f;
            for (float y = fy0 + step * 0.5f; y < fy1 - 8; y += step)
                for (float x = fx0 + step * 0.5f + ((int)(y / step) % 2) * step * 0.5f; x < fx1 - 8; x += step)
                {
                    float jx = (float)rnd.NextDouble() * 6 - 3, jy = (float)rnd.NextDouble() * 6 - 3;
                    if (rnd.Next(4) == 0) p.Star(x + jx, y + jy, 8f, dot, 0.5f, (float)rnd.NextDouble());
                    else p.Disc(x + jx, y + jy, 4.5f, dot);
                }
            // The question mark: a thick round stroke with a white rim, and its dot.
            float fw = fx1 - fx0, fh = fy1 - fy0;
            float size2 = MathF.Min(fw * 0.9f, fh * 0.62f);
            float cx = (fx0 + fx1) * 0.5f, cy = (fy0 + fy1) * 0.5f;
            float stroke = MathF.Max(3f, size2 * 0.11f);
            var ink = Palette.Darker(hue, 0.35f);
            var path = QuestionPath(cx, cy, size2);
            foreach (var q in path) p.Disc(q.X, q.Y, stroke + 3f, Palette.White);
            var dotAt = new Vector2(cx, cy - size2 * 0.5f);
            p.Disc(dotAt.X, dotAt.Y, stroke * 1.25f + 3f, Palette.White);
            foreach (var q in path) p.Disc(q.X, q.Y, stroke, ink);
            p.Disc(dotAt.X, dotAt.Y, stroke * 1.25f, ink);
            return p.Done();
        }

        /// <summary>Points along the question mark's stroke (an open hook, then the stem), in picture pixels.</summary>
        private static List<Vector2> QuestionPath(float cx, float cy, float size)
        {
            var points = new List<Vector2>();
            float r = size * 0.26f;
            var centre = new Vector2(cx, cy + size * 0.22f);
            // From the upper left round over the top and down the right side to the bottom of the hook.
            for (float a = 200f; a >= -80f; a -= 4f)
            {
                float rad = a * MathF.PI / 180f;
                points.Add(centre + new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * r);
            }
            var hookEnd = points[^1];
            var stemTop = new Vector2(cx, centre.Y - r * 1.05f);
            var stemBottom = new Vector2(cx, cy - size * 0.22f);
            for (int i = 1; i <= 8; i++) points.Add(Vector2.Lerp(hookEnd, stemTop, i / 8f));
            for (int i = 1; i <= 10; i++) points.Add(Vector2.Lerp(stemTop, stemBottom, i / 10f));
            return points;
        }
    }
}
