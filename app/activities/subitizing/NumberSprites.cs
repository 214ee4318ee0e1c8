/*
 * Turns a digit into a sprite by measuring distances rather than by using a font. Strokes
 * describes the digit as polylines in a unit square, with y near 0.94 at the top, using P for
 * corners and Arc for curves. Draw then asks Segment how far each pixel lies from the nearest line
 * and turns that into alpha. Digit is the entry point and keeps each finished sprite in a cache
 * taken from the current runtime context.
 */
using System.Numerics;
using Tallowick.Core;
using Wumblet.Engine;
using Velk;
using Velk.Subitizing;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.Subitizing
{
    /// <summary>Big round-stroked digits 0 to 9 drawn into white textures (tinted by the renderer), once per digit.</summary>
    public static class NumberSprites
    {
        public const int Size = 128;
        /// <summary>
        /// Half the stroke's width, as a share of the texture: 0.085 * 128 is about 11 pixels on
        /// either side of the line.
        /// </summary>
        private const float Thickness = 0.085f;

        private sealed class Cache
        {
            public readonly Sprite?[] Digits = new Sprite?[10];
        }

        public static Sprite Digit(int d)
        {
            // Out-of-range input is drawn as the nearest digit, so 12 gives 9 and -3 gives 0.
            d = Math.Clamp(d, 0, 9);
            var cache = AppRuntimeContext.Current.GetOrAdd(() => new Cache()).Digits;
            return cache[d] ??= Wumblet.Engine.Sprite.Create(Draw(Strokes(d)), Size);
        }

        private static List<Vector2[]> Strokes(int d)
        {
            var s = new List<Vector2[]>();
            switch (d)
            {
                case 0: s.Add(Arc(new Vector2(0.5f, 0.5f), 0.28f, 0.42f, 0f, 360f)); break;
                case 1: s.Add(new[] { P(0.3f, 0.78f), P(0.54f, 0.94f), P(0.54f, 0.06f) }); s.Add(new[] { P(0.32f, 0.06f), P(0.76f, 0.06f) }); break;
                case 2:
                    // Joining the arc and the base into one polyline also draws the slanted line
                    // between them, from the arc's end near (0.70, 0.56) to (0.25, 0.06).
                    s.Add(Arc(new Vector2(0.5f, 0.7f), 0.25f, 0.24f, 160f, -35f).Concat(new[] { P(0.25f, 0.06f), P(0.78f, 0.06f) }).ToArray());
                    break;
                case 3:
                    s.Add(Arc(new Vector2(0.5f, 0.72f), 0.23f, 0.22f, 150f, -90f));
                    s.Add(Arc(new Vector2(0.5f, 0.29f), 0.26f, 0.23f, 90f, -150f));
                    break;
                case 4: s.Add(new[] { P(0.66f, 0.06f), P(0.66f, 0.94f), P(0.2f, 0.34f), P(0.84f, 0.34f) }); break;
                case 5:
                    s.Add(new[] { P(0.76f, 0.94f), P(0.32f, 0.94f), P(0.28f, 0.56f) }.Concat(Arc(new Vector2(0.5f, 0.32f), 0.27f, 0.26f, 125f, -150f)).ToArray());
                    break;
                case 6:
                    s.Add(Arc(new Vector2(0.5f, 0.3f), 0.26f, 0.24f, 0f, 360f));
                    s.Add(Arc(new Vector2(0.62f, 0.52f), 0.38f, 0.42f, 100f, 190f));
                    break;
                case 7: s.Add(new[] { P(0.22f, 0.94f), P(0.8f, 0.94f), P(0.42f, 0.06f) }); break;
                case 8:
                    s.Add(Arc(new Vector2(0.5f, 0.73f), 0.2f, 0.2f, 0f, 360f));
                    s.Add(Arc(new Vector2(0.5f, 0.29f), 0.26f, 0.24f, 0f, 360f));
                    break;
                default:
                    s.Add(Arc(new Vector2(0.5f, 0.7f), 0.26f, 0.24f, 0f, 360f));
                    s.Add(Arc(new Vector2(0.38f, 0.48f), 0.38f, 0.42f, -80f, 10f));
                    break;
            }
            return s;
        }

        private static Vector2 P(float x, float y) => new(x, y);

        private static Vector2[] Arc(Vector2 c, float rx, float ry, float fromDeg, float toDeg)
        {
            // 24 steps give 25 points, both ends included; a sweep from 160 to -35 runs clockwise
            // in steps of -8.125 degrees.
            int n = 24;
            var pts = new Vector2[n + 1];
            for (int i = 0; i <= n; i++)
            {
                float a = (fromDeg + (toDeg - fromDeg) * i / n) * MathF.PI / 180f;
                pts[i] = c + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
            }
            return pts;
        }

        private static Texture2D Draw(List<Vector2[]> strokes)
        {
            var px = new Color32[Size * Size];
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    var p = new Vector2((x + 0.5f) / Size, (y + 0.5f) / Size);
                    float best = float.MaxValue;
                    foreach (var line in strokes)
                        for (int i = 1; i < line.Length; i++) best = MathF.Min(best, Segment(p, line[i - 1], line[i]));
                    // Alpha is one half where the distance equals Thickness and ramps over one
                    // pixel to each side: 1/128 nearer gives 1, 1/128 farther gives 0.
                    float a = Math.Clamp((Thickness - best) * Size * 0.5f + 0.5f, 0f, 1f);
                    px[y * Size + x] = new Color32(255, 255, 255, (byte)(a * 255f));
                }
            var tex = new Texture2D(Size, Size) { Name = "Digit" };
            tex.SetPixels32(px);
            tex.Apply();
            return tex;
        }

        private static float Segment(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            // Clamping t measures to the nearer end beyond the segment, which rounds the stroke
            // ends; a zero-length segment takes t = 0 and avoids dividing by zero.
            float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            return Vector2.Distance(p, a + ab * t);
        }
    }
}
