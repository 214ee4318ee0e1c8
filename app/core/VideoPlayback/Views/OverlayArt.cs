using Tallowick.Core;
using System.Numerics;
using Wumblet.Engine;

namespace Wumblet.App.Core
{
    /// <summary>
    /// The overlay's pictures, drawn in code once and shared: the round back button (a disc with a white rim, a soft
    /// shadow and a rounded arrow pointing left) and the sheet of touch particles (soft stars and bubbles).
    /// </summary>
    public static class OverlayArt
    {
        /// <summary>Columns and rows of the particle sheet; frames run left to right from the top row down.</summary>
        public const int SheetColumns = 4, SheetRows = 2;
        public const int SheetTile = 128;
        public const int BackButtonPixels = 256;

        private static Sprite? backButton { get => _backButtonSlot.Value; set => _backButtonSlot.Value = value; }
        private static readonly AppSlot<Sprite?> _backButtonSlot = new(default(Sprite?)!);
        private static Texture2D? particleSheet { get => _particleSheetSlot.Value; set => _particleSheetSlot.Value = value; }
        private static readonly AppSlot<Texture2D?> _particleSheetSlot = new(default(Texture2D?)!);

        public static Sprite BackButton => backButton ??= DrawBackButton(BackButtonPixels, OverlayColors.Purple);

        public static Texture2D ParticleSheet => particleSheet ??= DrawParticleSheet(SheetTile);

        /// <summary>The frames of the sheet: a star or a bubble, and its colour.</summary>
        public static readonly (bool star, Color color)[] SheetFrames =
        {
            (true, OverlayColors.SunnyYellow), (false, OverlayColors.SkyBlue), (true, OverlayColors.BerryPink), (false, OverlayColors.LeafGreen),
            (true, OverlayColors.WarmOrange), (false, OverlayColors.Purple), (true, OverlayColors.SkyBlue), (false, OverlayColors.BerryPink),
        };

        /// <summary>Coverage of a pixel by a shape whose signed distance (pixels, negative inside) is <paramref name="d"/>.</summary>
        private static float Cover(float d) => Math.Clamp(0.5f - d, 0f, 1f);

        private static float SmoothStep(float e0, float e1, float x)
        {
            float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
            return t * t * (3f - 2f * t);
        }

        /// <summary>Distance from <paramref name="p"/> to the segment a–b.</summary>
        private static float Segment(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            return Vector2.Distance(p, a + ab * t);
        }

        /// <summary>Straight-alpha "over": <paramref name="top"/> with coverage <paramref name="a"/> on <paramref name="under"/>.</summary>
        private static Color Over(Color under, Color top, float a)
        {
            a = Math.Clamp(a * top.A, 0f, 1f);
            float outA = a + under.A * (1f - a);
            if (outA <= 1e-5f) return new Color(0, 0, 0, 0);
            float k = under.A * (1f - a);
            return new Color((top.R * a + under.R * k) / outA, (top.G * a + under.G * k) / outA, (top.B * a + under.B * k) / outA, outA);
        }

        private static Color Lighter(Color c, float t) => Color.Lerp(c, Color.White, t);

        /// <summary>
        /// The back button: a soft shadow under a white-rimmed disc of <paramref name="fill"/> (a touch lighter at the
        /// top) with a chunky white arrow pointing left, its ends rounded.
        /// </summary>
        public static Sprite DrawBackButton(int size, Color fill)
        {
            var tex = new Texture2D(size, size) { Name = "VideoBackButton", FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
            float u = size / 256f;
            var centre = new Vector2(size * 0.5f, size * 0.5f + 5f * u);
            float radius = 112f * u, rim = 11f * u;
            var shadowCentre = centre - new Vector2(0, 9f * u);
            // The arrow: a shaft and two head strokes of one round-capped thickness.
            float half = 13f * u;
            var tip = centre + new Vector2(-46f * u, 0);
            var tail = centre + new Vector2(46f * u, 0);
            var wingUp = tip + new Vector2(38f * u, 38f * u);
            var wingDown = tip + new Vector2(38f * u, -38f * u);
            var px = tex.Pixels;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    var c = new Color(0, 0, 0, 0);
                    float ds = Vector2.Distance(p, shadowCentre) - radius;
                    c = Over(c, new Color(0.05f, 0.04f, 0.15f, 1f), 0.32f * (1f - SmoothStep(-6f * u, 10f * u, ds)));
                    float d = Vector2.Distance(p, centre);
                    c = Over(c, Color.White, Cover(d - radius));
                    float shade = (p.Y - (centre.Y - radius)) / (2f * radius);
                    c = Over(c, Lighter(fill, 0.22f * shade), Cover(d - (radius - rim)));
                    float arrow = MathF.Min(Segment(p, tip, tail), MathF.Min(Segment(p, tip, wingUp), Segment(p, tip, wingDown))) - half;
                    c = Over(c, Color.White, Cover(arrow));
                    px[y * size + x] = c;
                }
            tex.Apply();
            return new Sprite(tex, new System.Drawing.RectangleF(0, 0, size, size), new Vector2(0.5f, 0.5f)) { Name = tex.Name };
        }

        /// <summary>The particle sheet: <see cref="SheetColumns"/> × <see cref="SheetRows"/> tiles of <see cref="SheetFrames"/>.</summary>
        public static Texture2D DrawParticleSheet(int tile)
        {
            int w = tile * SheetColumns, h = tile * SheetRows;
            var tex = new Texture2D(w, h) { Name = "VideoTouchParticles", FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
            var px = tex.Pixels;
            for (int frame = 0; frame < SheetFrames.Length; frame++)
            {
                int col = frame % SheetColumns, row = frame / SheetColumns;
                int x0 = col * tile, y0 = (SheetRows - 1 - row) * tile; // the top row of frames is the top of the texture
                var (star, color) = SheetFrames[frame];
                for (int y = 0; y < tile; y++)
                    for (int x = 0; x < tile; x++)
                    {
                        var p = new Vector2(x + 0.5f - tile * 0.5f, y + 0.5f - tile * 0.5f) / (tile * 0.5f); // -1..1, y up
                        px[(y0 + y) * w + x0 + x] = star ? StarPixel(p, color, tile * 0.5f) : BubblePixel(p, color, tile * 0.5f);
                    }
            }
            tex.Apply();
            return tex;
        }

        /// <summary>A plump five-pointed star with rounded points, a glow around it and a light centre.</summary>
        private static Color StarPixel(Vector2 p, Color color, float pixelsPerUnit)
        {
            float r = p.Length();
            float angle = MathF.Atan2(p.X, p.Y); // 0 points up
            float lobe = (1f + MathF.Cos(5f * angle)) * 0.5f;
            float edge = 0.40f + 0.36f * MathF.Pow(lobe, 1.6f);
            float d = (r - edge) * pixelsPerUnit;
            var c = new Color(0, 0, 0, 0);
            c = Over(c, Lighter(color, 0.5f), 0.38f * (1f - SmoothStep(0f, 0.22f, r - edge)) * (r < 0.98f ? 1f : 0f));
            c = Over(c, Color.Lerp(Lighter(color, 0.55f), color, SmoothStep(0f, 0.55f, r)), Cover(d));
            // A small shine, up and to the left.
            float shine = Vector2.Distance(p, new Vector2(-0.14f, 0.18f)) - 0.09f;
            c = Over(c, Color.White, 0.75f * Cover(shine * pixelsPerUnit));
            return c;
        }

        /// <summary>A soap bubble: a see-through tinted body, a brighter rim and a white shine.</summary>
        private static Color BubblePixel(Vector2 p, Color color, float pixelsPerUnit)
        {
            float r = p.Length();
            const float radius = 0.78f, rimWidth = 0.09f;
            var c = new Color(0, 0, 0, 0);
            float inside = Cover((r - radius) * pixelsPerUnit);
            c = Over(c, Lighter(color, 0.35f), inside * (0.22f + 0.3f * SmoothStep(0.3f, radius, r)));
            float rim = Cover((MathF.Abs(r - (radius - rimWidth * 0.5f)) - rimWidth * 0.5f) * pixelsPerUnit);
            c = Over(c, Lighter(color, 0.15f), 0.9f * rim);
            var q = (p - new Vector2(-0.3f, 0.32f)) * new Vector2(1f, 1.6f);
            float shine = (q.Length() - 0.16f) * pixelsPerUnit;
            c = Over(c, Color.White, 0.85f * Cover(shine));
            float dot = (Vector2.Distance(p, new Vector2(0.36f, -0.34f)) - 0.05f) * pixelsPerUnit;
            c = Over(c, Color.White, 0.6f * Cover(dot));
            return c;
        }
    }
}
