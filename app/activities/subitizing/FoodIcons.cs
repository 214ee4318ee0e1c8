/*
 * Paints a small picture for each food type pixel by pixel and keeps it as a sprite. Sprite looks
 * in the cache first; on a miss Draw picks the colours and calls Shade for each pixel. Shade
 * combines the shape functions, which return a coverage from 0 outside to 1 inside with 0.5 on the
 * outline, and turns that into colour and alpha.
 */
using System.Numerics;
using Tallowick.Core;
using Wumblet.Engine;
using ItemType = Velk.Subitizing.SubitizingDescriptor.ItemType;
using Velk;
using Velk.Subitizing;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.Subitizing
{
    /// <summary>Flat, friendly pictures of the foods for the cards, drawn into small textures once per type.</summary>
    public static class FoodIcons
    {
        public const int Size = 64;

        private static readonly Color Leaf = Color.Hex("#4FB548");
        private static readonly Color Stalk = Color.Hex("#8A5A2B");

        public static Sprite Sprite(ItemType type)
        {
            // The cache belongs to the current app context, so each context draws its own set and
            // the sprites are shared within it.
            var cache = AppRuntimeContext.Current.GetOrAdd(() => new IconCache()).Sprites;
            if (cache.TryGetValue(type, out var s)) return s;
            s = Wumblet.Engine.Sprite.Create(Draw(type), Size);
            cache[type] = s;
            return s;
        }

        private sealed class IconCache
        {
            public readonly Dictionary<ItemType, Sprite> Sprites = new();
        }

        private static Texture2D Draw(ItemType type)
        {
            // The fallback colours below also serve the chocolate cake, which has no entry of its
            // own.
            var px = new Color32[Size * Size];
            var (body, accent) = type switch
            {
                ItemType.FruitApple => (Color.Hex("#F0504A"), Leaf),
                ItemType.FruitPear => (Color.Hex("#B9D85A"), Leaf),
                ItemType.FruitPlum => (Color.Hex("#8E4FB8"), Leaf),
                ItemType.FruitStrawberry => (Color.Hex("#F03E5A"), Leaf),
                ItemType.FruitOrange => (Color.Hex("#FFA233"), Leaf),
                ItemType.JunkFoodPickle => (Color.Hex("#6FA83A"), Color.Hex("#4E8A2A")),
                ItemType.JunkFoodCheese => (Color.Hex("#FFD54A"), Color.Hex("#E8B530")),
                ItemType.JunkFoodCupcake => (Color.Hex("#FF9CC8"), Color.Hex("#C98A4E")),
                _ => (Color.Hex("#7A4A2E"), Color.Hex("#FFFFFF")),
            };
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    // Maps pixel centres to the square from -1 to 1: column 0 gives -0.984 and
                    // column 63 gives 0.984. Row 0 is the bottom of the picture.
                    var p = new Vector2((x + 0.5f) / Size * 2f - 1f, (y + 0.5f) / Size * 2f - 1f);
                    px[y * Size + x] = Shade(type, p, body, accent);
                }
            var tex = new Texture2D(Size, Size) { Name = "FoodIcon_" + type };
            tex.SetPixels32(px);
            tex.Apply();
            return tex;
        }

        // p in [-1, 1]², y up. Returns a colour with alpha for the shape at p.
        private static Color32 Shade(ItemType type, Vector2 p, Color body, Color accent)
        {
            // Taking the larger of two coverages joins the shapes, as in the pear's two ellipses;
            // types without an entry get a round body.
            float inside = type switch
            {
                ItemType.FruitPear => MathF.Max(Ellipse(p, new Vector2(0f, -0.3f), 0.6f, 0.55f), Ellipse(p, new Vector2(0f, 0.2f), 0.38f, 0.45f)),
                ItemType.FruitStrawberry => Heart(p),
                ItemType.JunkFoodPickle => Ellipse(p, new Vector2(0f, -0.05f), 0.42f, 0.78f),
                ItemType.JunkFoodCheese => Triangle(p),
                ItemType.JunkFoodCupcake => MathF.Max(Box(p, new Vector2(0f, -0.45f), 0.55f, 0.35f), Ellipse(p, new Vector2(0f, 0.05f), 0.72f, 0.45f)),
                ItemType.JunkFoodChocolateCake => Box(p, new Vector2(0f, -0.15f), 0.75f, 0.5f),
                _ => Ellipse(p, new Vector2(0f, -0.1f), 0.72f, 0.68f),
            };
            // Later matches override earlier ones, and the details are coloured before the light
            // is applied so that they are shaded too.
            var c = body;
            if (type == ItemType.JunkFoodCupcake && p.Y < -0.12f) c = accent;
            if (type == ItemType.JunkFoodChocolateCake && MathF.Abs(p.Y + 0.15f) < 0.08f) c = accent;
            if (type == ItemType.JunkFoodChocolateCake && p.Y > 0.25f) c = Color.Hex("#F7E2C8");
            if (type == ItemType.JunkFoodCheese && (Ellipse(p, new Vector2(-0.2f, -0.35f), 0.12f, 0.12f) > 0.5f || Ellipse(p, new Vector2(0.25f, -0.1f), 0.1f, 0.1f) > 0.5f)) c = accent;
            if (type == ItemType.FruitStrawberry && inside > 0.5f && (MathF.Abs(MathF.Sin(p.X * 11f) * MathF.Sin(p.Y * 11f)) > 0.93f)) c = Color.Hex("#FFE98A");
            // Soft top-left highlight and darker rim: a picture with depth.
            float light = 1f + 0.25f * MathF.Max(0f, 1f - Vector2.Distance(p, new Vector2(-0.3f, 0.2f)) * 2.2f);
            float rim = inside < 0.75f ? 0.8f : 1f;
            // The highlight can raise a channel by up to a quarter, so each is capped at 1 before
            // it is turned into a byte.
            c = new Color(MathF.Min(1f, c.R * light * rim), MathF.Min(1f, c.G * light * rim), MathF.Min(1f, c.B * light * rim), 1f);
            // Leaf and stalk on the fruits.
            bool fruit = type <= ItemType.FruitOrange;
            // The fruit test compares enum values, so fruits must stay at or below FruitOrange and
            // other foods above it. Stalk and leaf are drawn only outside the body, so they appear
            // to come from behind it. For an apple the stalk spans y = 0.50 to 0.80.
            if (fruit && inside < 0.5f)
            {
                float top = type == ItemType.FruitPear ? 0.62f : type == ItemType.FruitStrawberry ? 0.38f : 0.55f;
                if (MathF.Abs(p.X) < 0.05f && p.Y > top - 0.05f && p.Y < top + 0.25f) return ToC32(Stalk, 1f);
                if (Ellipse(p, new Vector2(0.2f, top + 0.12f), 0.2f, 0.09f) > 0.5f) return ToC32(Leaf, 1f);
            }
            // Narrows the soft edge: coverage 0.25 or less is clear, 0.5 is half transparent, 0.75
            // or more is solid.
            return ToC32(c, Math.Clamp(inside * 2f - 0.5f, 0f, 1f));
        }

        /// <summary>
        /// Expects channels from 0 to 1; the cast drops the fraction, so 0.5 becomes 127.
        /// </summary>
        private static Color32 ToC32(Color c, float a) => new((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), (byte)(a * 255f));

        private static float Ellipse(Vector2 p, Vector2 c, float rx, float ry)
        {
            // Dividing by the radii turns the ellipse into a unit circle, so the soft edge is a
            // share of the radius and not a fixed width.
            var d = (p - c) / new Vector2(rx, ry);
            return Soft(1f - d.Length(), 0.04f);
        }

        private static float Box(Vector2 p, Vector2 c, float hx, float hy)
        {
            // The axis that sticks out furthest decides, which keeps the corners square.
            var d = Vector2.Abs(p - c) - new Vector2(hx, hy);
            return Soft(-MathF.Max(d.X, d.Y), 0.03f);
        }

        private static float Triangle(Vector2 p)
        {
            // A wedge: bottom edge at y = -0.6, slanted top from (-0.75, -0.6) up to (0.75, 0.35).
            float e1 = p.Y + 0.6f;
            float e2 = 0.75f - p.X;
            // Height left below the slanted top, measured straight down. At x = 0 the line is at
            // -0.125, and the 0.02 lifts it slightly. The smallest of the four edge margins
            // decides the coverage.
            float e3 = (-0.6f + (p.X + 0.75f) / 1.5f * 0.95f) - p.Y + 0.02f;
            return Soft(MathF.Min(e1, MathF.Min(e2, MathF.Min(e3 + 0.001f, p.X + 0.75f))), 0.03f);
        }

        private static float Heart(Vector2 p)
        {
            // A rounded, downward-pointing berry shape.
            float w = 0.62f * (0.35f + 0.65f * Math.Clamp((p.Y + 0.75f) / 1.1f, 0f, 1f));
            float top = 0.38f;
            float inside = MathF.Min(w - MathF.Abs(p.X), MathF.Min(top - p.Y, p.Y + 0.75f));
            return Soft(inside, 0.04f);
        }

        /// <summary>
        /// Turns a signed distance, positive inside, into coverage: 0 gives 0.5, +edge gives 1 and
        /// -edge gives 0. The edge must be above zero.
        /// </summary>
        private static float Soft(float d, float edge) => Math.Clamp(0.5f + d / (2f * edge), 0f, 1f);
    }
}
