using System.Numerics;
using Wumblet.Engine;
using Velk;
using Velk.Core;
using Velk.Core.UI;

namespace Wumblet.App.Shell
{
    /// <summary>
    /// Glyphs and dot pictures of the shell drawn in code: thick rounded strokes (chevrons, a tick) for icon buttons, and
    /// softly shaded dots (a lit top, a gentle rim, a small highlight) for the dots transition. White, tinted by the image.
    /// </summary>
    public static class ShellSprites
    {
        public enum Glyph { ChevronLeft, ChevronRight, Tick, Home, Again, Bin, Export }

        private static readonly Dictionary<Glyph, Sprite> Glyphs = new();
        private static readonly Dictionary<int, Sprite> Dots = new();
        private static readonly object Sync = new();

        public static Sprite GlyphSprite(Glyph glyph)
        {
            lock (Sync)
            {
                if (Glyphs.TryGetValue(glyph, out var cached) && cached.Texture.Exists()) return cached;
                const int size = 96;
                (Vector2 a, Vector2 b)[] strokes = glyph switch
                {
                    Glyph.ChevronLeft => new[] { (new Vector2(62, 16), new Vector2(30, 48)), (new Vector2(30, 48), new Vector2(62, 80)) },
                    Glyph.ChevronRight => new[] { (new Vector2(34, 16), new Vector2(66, 48)), (new Vector2(66, 48), new Vector2(34, 80)) },
                    Glyph.Tick => new[] { (new Vector2(18, 50), new Vector2(40, 26)), (new Vector2(40, 26), new Vector2(80, 70)) },
                    Glyph.Again => AgainStrokes(),
                    // A bin: the lid with its handle, the body narrowing to its foot, two ribs.
                    Glyph.Bin => new[] { (new Vector2(18, 74), new Vector2(78, 74)), (new Vector2(38, 74), new Vector2(40, 84)), (new Vector2(40, 84), new Vector2(56, 84)), (new Vector2(56, 84), new Vector2(58, 74)),
                        (new Vector2(24, 66), new Vector2(30, 14)), (new Vector2(30, 14), new Vector2(66, 14)), (new Vector2(66, 14), new Vector2(72, 66)), (new Vector2(41, 56), new Vector2(42, 26)), (new Vector2(55, 56), new Vector2(54, 26)) },
                    // An arrow down into a tray: the picture goes to the photos.
                    Glyph.Export => new[] { (new Vector2(48, 84), new Vector2(48, 36)), (new Vector2(30, 54), new Vector2(48, 36)), (new Vector2(48, 36), new Vector2(66, 54)),
                        (new Vector2(16, 40), new Vector2(16, 14)), (new Vector2(16, 14), new Vector2(80, 14)), (new Vector2(80, 14), new Vector2(80, 40)) },
                    _ => new[] { (new Vector2(16, 50), new Vector2(48, 80)), (new Vector2(48, 80), new Vector2(80, 50)), (new Vector2(28, 50), new Vector2(28, 18)), (new Vector2(68, 50), new Vector2(68, 18)), (new Vector2(28, 18), new Vector2(68, 18)) },
                };
                float half = glyph is Glyph.Home or Glyph.Again or Glyph.Bin or Glyph.Export ? 6.5f : 9f;
                var tex = new Texture2D(size, size) { Name = "Glyph" + glyph, FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
                var px = tex.Pixels;
                for (int y = 0; y < size; y++)
                    for (int x = 0; x < size; x++)
                    {
                        var p = new Vector2(x + 0.5f, y + 0.5f);
                        float d = float.MaxValue;
                        foreach (var (a, b) in strokes) d = MathF.Min(d, SegmentDistance(p, a, b));
                        px[y * size + x] = new Color(1, 1, 1, Mathx.Clamp01(half + 0.5f - d));
                    }
                tex.Apply();
                var sprite = Sprite.Create(tex);
                Glyphs[glyph] = sprite;
                return sprite;
            }
        }

        /// <summary>
        /// A dot picture of <paramref name="diameter"/> pixels in one of a few looks (<paramref name="variant"/>): a sphere
        /// lit from the top left, with a soft darker rim, and a small highlight whose place differs per variant.
        /// </summary>
        public static Sprite Dot(int variant, int diameter = 96, float pixelsPerUnit = 96)
        {
            lock (Sync)
            {
                int key = variant * 10000 + diameter;
                if (Dots.TryGetValue(key, out var cached) && cached.Texture.Exists()) return cached;
                var tex = new Texture2D(diameter, diameter) { Name = "Dot" + variant, FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
                var px = tex.Pixels;
                float r = diameter * 0.5f;
                var light = Vector2.Normalize(new Vector2(-0.55f, 0.75f));
                var highlight = new Vector2(-0.38f + 0.06f * (variant % 3), 0.42f - 0.05f * (variant % 2));
                for (int y = 0; y < diameter; y++)
                    for (int x = 0; x < diameter; x++)
                    {
                        var p = new Vector2((x + 0.5f - r) / r, (y + 0.5f - r) / r);
                        float len = p.Length();
                        float cover = Mathx.Clamp01((1f - len) * r + 0.5f);
                        if (cover <= 0) { px[y * diameter + x] = new Color(1, 1, 1, 0); continue; }
                        // Sphere shading: brighter where the surface faces the light, a soft rim towards the edge.
                        float z = MathF.Sqrt(MathF.Max(0, 1 - len * len));
                        float lit = 0.78f + 0.22f * Mathx.Clamp01(Vector2.Dot(p, light) * 0.8f + z * 0.5f);
                        float rim = 1f - 0.16f * MathF.Pow(Mathx.Clamp01((len - 0.72f) / 0.28f), 1.5f);
                        float shade = lit * rim;
                        float h = Vector2.Distance(p, highlight);
                        float glint = Mathx.Clamp01(1f - h / 0.2f);
                        glint = glint * glint * 0.55f;
                        float v = MathF.Min(1f, shade + glint);
                        // The glint whitens rather than brightens the tint: a little less saturation there.
                        px[y * diameter + x] = new Color(v, v, v, cover);
                    }
                tex.Apply();
                var sprite = Sprite.Create(tex, pixelsPerUnit);
                Dots[key] = sprite;
                return sprite;
            }
        }

        /// <summary>A round arrow: three quarters of a circle, its head at the top pointing right.</summary>
        private static (Vector2 a, Vector2 b)[] AgainStrokes()
        {
            var strokes = new List<(Vector2 a, Vector2 b)>();
            var c = new Vector2(48, 46);
            const float r = 28f;
            const int steps = 14;
            Vector2 At(float deg) => c + r * new Vector2(MathF.Cos(deg * MathF.PI / 180f), MathF.Sin(deg * MathF.PI / 180f));
            // From the top (90 degrees) round the left, the bottom and the right, up to 0 degrees (the arrow's tail).
            for (int i = 0; i < steps; i++) strokes.Add((At(90f + 270f * i / steps), At(90f + 270f * (i + 1) / steps)));
            var tip = At(90f) + new Vector2(12, 0);
            strokes.Add((At(90f), tip));
            strokes.Add((tip, tip + new Vector2(-12, 12)));
            strokes.Add((tip, tip + new Vector2(-12, -12)));
            return strokes.ToArray();
        }

        private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            float t = Mathx.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
            return Vector2.Distance(p, a + ab * t);
        }
    }
}
