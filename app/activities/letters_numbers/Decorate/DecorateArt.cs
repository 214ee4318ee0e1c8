using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Velk.Core.UI;
using TissuePallette = Velk.CreativePlay.TissuePallette;
using Tallowick.Core;
using Wumblet.App.Core.Painting;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>
    /// The decorate scene's pictures, all drawn here: the tissue palettes (the letters and numbers' and the name's),
    /// the brush shape, the dashed guide, the craft table and its sheet of paper, and the button icons. Made once per
    /// app and kept in its context.
    /// </summary>
    public static class DecorateArt
    {
        /// <summary>How often the tissue pattern repeats per world unit.</summary>
        public const float TissueTiling = 0.3f;

        /// <summary>The tissues of the letters and numbers, by the tissue pictures' names (each has its own colour).</summary>
        public static readonly string[] LetterTissues = { "a", "b", "c", "d", "e", "f", "g", "h", "i", "j", "l", "m" };
        /// <summary>The name's tissues: the same paper in a warmer order.</summary>
        public static readonly string[] NameTissues = { "i", "a", "s", "b", "c", "q", "e", "g", "d", "f", "p", "h" };

        private sealed class Cache
        {
            public readonly Dictionary<string, TissuePallette> Pallettes = new(StringComparer.Ordinal);
            public Texture2D? Brush;
            public Texture2D? White;
        }

        private static Cache Of(Component owner) => owner.App().GetOrAdd(() => new Cache());

        /// <summary>The brush shape of new strokes (soft edges, a little bristle).</summary>
        public static Texture2D Brush(Component owner)
        {
            var cache = Of(owner);
            return cache.Brush ??= BrushTextures.Make(BrushTextures.Kind.Brush, 3);
        }

        /// <summary>The white tissue of the strip's left end: near-white paper with faint, soft blotches and fibres.</summary>
        public static Texture2D WhiteTissue(Component owner)
        {
            var cache = Of(owner);
            if (cache.White is not null) return cache.White;
            const int size = 128;
            var rnd = new Random(77);
            var px = new Color[size * size];
            for (int i = 0; i < px.Length; i++)
            {
                int x = i % size, y = i / size;
                float blotch = 0.012f * (MathF.Sin(x * MathF.PI * 2f / size * 3f) + MathF.Sin(y * MathF.PI * 2f / size * 2f + x * 0.03f));
                float grain = ((float)rnd.NextDouble() - 0.5f) * 0.02f;
                float v = Math.Clamp(0.985f + blotch + grain, 0f, 1f);
                px[i] = new Color(v, v, Math.Min(1f, v + 0.005f), 1f);
            }
            var tex = new Texture2D(size, size) { Name = "tissue_white", WrapMode = TextureWrapMode.Repeat };
            tex.SetPixels(px);
            tex.Apply();
            return cache.White = tex;
        }

        /// <summary>A palette of the given tissues: each tissue's texture and its thumbnail.</summary>
        public static TissuePallette Pallette(Component owner, string key, IReadOnlyList<string> names)
        {
            var cache = Of(owner);
            if (cache.Pallettes.TryGetValue(key, out var made)) return made;
            var p = new TissuePallette { Name = key };
            p.tissues = names.Select(n => (Texture2D?)TissueTextures.Load(owner, n)).ToArray();
            p.sprites = p.tissues.Select(t => (Texture2D?)Thumbnail(t!)).ToArray();
            p.colors = p.tissues.Select(t => t!.GetPixel(0, 0)).ToArray();
            cache.Pallettes[key] = p;
            return p;
        }

        /// <summary>A tissue's bookmark: a torn-edged swatch of the paper with a soft shadow.</summary>
        public static Texture2D Thumbnail(Texture2D tissue)
        {
            const int w = 96, h = 80;
            var tex = new Texture2D(w, h) { Name = tissue.Name + "_thumb", WrapMode = TextureWrapMode.Clamp };
            var px = new Color[w * h];
            var rnd = new Random(tissue.Name.Length * 31 + tissue.Width);
            var edge = new float[w];
            for (int x = 0; x < w; x++) edge[x] = 6f + 3f * MathF.Sin(x * 0.45f) + (float)rnd.NextDouble() * 2f;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float inside = RoundedInside(x + 0.5f, y + 0.5f, 6, edge[x] - 4f, w - 6, h - 4, 12f);
                    float shadow = RoundedInside(x + 0.5f, y + 2.5f, 7, 2, w - 5, h - 8, 14f) * 0.3f;
                    var paper = tissue.GetPixel(x * tissue.Width / w, y * tissue.Height / h);
                    var c = Color.Lerp(new Color(0.25f, 0.2f, 0.35f, shadow), paper, inside);
                    px[y * w + x] = new Color(c.R, c.G, c.B, MathF.Max(inside, shadow));
                }
            tex.SetPixels(px);
            tex.Apply();
            return tex;
        }

        /// <summary>Coverage (0..1, anti-aliased) of a rounded rectangle.</summary>
        private static float RoundedInside(float x, float y, float x0, float y0, float x1, float y1, float r)
        {
            float cx = Math.Clamp(x, x0 + r, x1 - r), cy = Math.Clamp(y, y0 + r, y1 - r);
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;
            return Math.Clamp(0.5f - d, 0f, 1f);
        }

        /// <summary>The dashed guide: rounded dashes in a deep blue.</summary>
        public static Material GuideMaterial() => GlyphFactory.DashedMaterial();

        /// <summary>The craft table behind the paper: a warm wood-coloured gradient with soft grain.</summary>
        public static Texture2D Table()
        {
            var p = new Painter(Painter.NewTexture(128, 128, "DecorateTable")).Gradient(Color.Hex("#F3D9B1"), Color.Hex("#FBE9CC"));
            var rnd = new Random(7);
            for (int i = 0; i < 14; i++)
                p.Ellipse((float)rnd.NextDouble() * 128, (float)rnd.NextDouble() * 128, 30 + (float)rnd.NextDouble() * 30, 2.5f, new Color(0.85f, 0.66f, 0.45f, 0.18f));
            return p.Done();
        }

        /// <summary>The sheet of paper the letter is painted on, with rounded corners.</summary>
        public static Texture2D Paper()
        {
            var p = new Painter(Painter.NewTexture(256, 160, "DecoratePaper")).Clear(Color.Clear);
            p.RoundedRect(0, 0, 256, 160, 18, Color.Hex("#FFFDF7"));
            return p.Done();
        }

        /// <summary>A soft shadow for the paper.</summary>
        public static Texture2D PaperShadow()
        {
            var p = new Painter(Painter.NewTexture(64, 40, "DecoratePaperShadow")).Clear(Color.Clear);
            for (int i = 0; i < 8; i++) p.RoundedRect(i, i, 64 - i, 40 - i, 10, new Color(0.3f, 0.22f, 0.1f, 0.03f));
            return p.Done();
        }

        /// <summary>The gallery's icon: a framed picture with a hill and a sun.</summary>
        public static Texture2D GalleryIcon()
        {
            var p = new Painter(Painter.NewTexture(96, 96, "DecorateGalleryIcon")).Clear(Color.Clear);
            p.RoundedRect(10, 16, 86, 80, 10, Color.White);
            p.RoundedRect(18, 24, 78, 72, 6, Color.Hex("#BFE8FF"));
            p.Ellipse(36, 24, 30, 18, Color.Hex("#7ED36B"));
            p.Ellipse(66, 24, 22, 14, Color.Hex("#5DBF55"));
            p.Disc(62, 56, 8, Color.Hex("#FFD447"));
            return p.Done();
        }

        /// <summary>The save icon: a camera.</summary>
        public static Texture2D SaveIcon()
        {
            var p = new Painter(Painter.NewTexture(96, 96, "DecorateSaveIcon")).Clear(Color.Clear);
            p.RoundedRect(32, 62, 58, 74, 4, Color.White);
            p.RoundedRect(12, 22, 84, 68, 12, Color.White);
            p.Disc(48, 45, 17, Color.Hex("#6C8CD5"));
            p.Disc(48, 45, 10, Color.Hex("#2E3F7A"));
            p.Disc(44, 49, 4, new Color(1f, 1f, 1f, 0.8f));
            p.Disc(73, 60, 4, Color.Hex("#FF8FA3"));
            return p.Done();
        }

        /// <summary>The undo icon: a curved arrow turning back.</summary>
        public static Texture2D UndoIcon()
        {
            const int s = 96;
            var tex = new Texture2D(s, s) { Name = "DecorateUndoIcon", WrapMode = TextureWrapMode.Clamp };
            var px = new Color[s * s];
            var centre = new Vector2(50, 42);
            for (int y = 0; y < s; y++)
                for (int x = 0; x < s; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    var d = p - centre;
                    float angle = MathF.Atan2(d.Y, d.X);
                    // An arc from the left round over the top to the lower right.
                    float ring = MathF.Abs(d.Length() - 24f);
                    float a = angle > -0.9f || angle < -2.6f ? Math.Clamp(7.5f - ring, 0f, 1f) : 0f;
                    // The arrow head at the arc's left end, pointing down.
                    var tip = new Vector2(26, 30);
                    var local = p - tip;
                    if (local.Y > -2f && local.Y < 20f && MathF.Abs(local.X) < (local.Y + 2f) * 0.75f) a = MathF.Max(a, 1f);
                    px[y * s + x] = new Color(1f, 1f, 1f, a);
                }
            tex.SetPixels(px);
            tex.Apply();
            return tex;
        }
    }
}
