using System.Globalization;
using Wumblet.Engine;

namespace Wumblet.App.Startup.Packaging
{
    /// <summary>
    /// The pictures the packaging data names, drawn in code so no binary art lives in the repository. A data file names
    /// a picture as "generated:{kind}" or "generated:{kind}:{variant}"; the kinds are "wumblet" (the app icon: the
    /// title character on a sunny hill) and "sticker" (the character in a pose, the variant choosing the pose and colour).
    /// </summary>
    public static class PackagingArt
    {
        public const string Prefix = "generated:";

        /// <summary>The picture of <paramref name="source"/> at <paramref name="size"/> pixels, or null (logged) for an unknown source.</summary>
        public static Texture2D? Create(string? source, int size, string? name = null)
        {
            if (string.IsNullOrWhiteSpace(source)) return null;
            if (!source.StartsWith(Prefix, StringComparison.Ordinal))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "PackagingArt::Create - '{0}' is not a generated picture", source));
                return null;
            }
            var parts = source[Prefix.Length..].Split(':');
            int variant = parts.Length > 1 && int.TryParse(parts[1], out var v) ? v : 0;
            var tex = Painter.NewTexture(size, size, name ?? parts[0]);
            switch (parts[0])
            {
                case "wumblet": DrawWumblet(new Painter(tex), size, variant, background: true); break;
                case "sticker": DrawWumblet(new Painter(tex), size, variant, background: false); break;
                default:
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "PackagingArt::Create - no generated picture of the kind '{0}'", parts[0]));
                    return null;
            }
            return tex;
        }

        private static readonly Color[] BodyColours =
        {
            Color.Hex("#6cc24a"), Color.Hex("#f5a623"), Color.Hex("#4aa3df"), Color.Hex("#e86a92"),
        };

        /// <summary>The wumblet: a round, caterpillar-like body of four segments, a head with big eyes and two antennae.</summary>
        internal static void DrawWumblet(Painter p, int size, int variant, bool background)
        {
            float s = size;
            if (background)
            {
                p.Gradient(Color.Hex("#bfe9ff"), Color.Hex("#5fc8f5"));
                p.Disc(s * 0.8f, s * 0.8f, s * 0.11f, Color.Hex("#ffe066"));
                p.Ellipse(s * 0.5f, -s * 0.25f, s * 0.85f, s * 0.5f, Color.Hex("#7ed957"));
            }
            else p.Clear(Color.Clear);
            var body = BodyColours[Math.Abs(variant) % BodyColours.Length];
            var dark = body * 0.8f;
            float lift = variant % 2 == 1 ? s * 0.05f : 0f;
            for (int i = 0; i < 3; i++)
            {
                float x = s * (0.22f + i * 0.16f), y = s * 0.34f + (i % 2 == 0 ? 0 : lift);
                p.Disc(x, y - s * 0.005f, s * 0.125f, dark.WithAlpha(1));
                p.Disc(x, y, s * 0.115f, body);
            }
            float hx = s * 0.7f, hy = s * 0.48f + lift, hr = s * 0.17f;
            p.Disc(hx, hy, hr + s * 0.01f, dark.WithAlpha(1));
            p.Disc(hx, hy, hr, body);
            // Antennae.
            p.RoundedRect(hx - s * 0.08f, hy + hr * 0.7f, hx - s * 0.06f, hy + hr * 1.45f, s * 0.01f, dark.WithAlpha(1));
            p.RoundedRect(hx + s * 0.06f, hy + hr * 0.7f, hx + s * 0.08f, hy + hr * 1.45f, s * 0.01f, dark.WithAlpha(1));
            p.Disc(hx - s * 0.07f, hy + hr * 1.5f, s * 0.03f, Color.Hex("#ff6f91"));
            p.Disc(hx + s * 0.07f, hy + hr * 1.5f, s * 0.03f, Color.Hex("#ff6f91"));
            // Eyes, cheeks, smile.
            foreach (float side in new[] { -1f, 1f })
            {
                p.Ellipse(hx + side * s * 0.06f, hy + s * 0.04f, s * 0.045f, s * 0.055f, Color.White);
                p.Disc(hx + side * s * 0.06f + s * 0.01f, hy + s * 0.035f, s * 0.024f, Color.Hex("#2b2b40"));
                p.Disc(hx + side * s * 0.06f + s * 0.018f, hy + s * 0.05f, s * 0.008f, Color.White);
                p.Disc(hx + side * s * 0.11f, hy - s * 0.04f, s * 0.025f, Color.Hex("#ff9eb5").WithAlpha(0.8f));
            }
            p.Ellipse(hx, hy - s * 0.065f, s * 0.05f, s * 0.025f, Color.Hex("#2b2b40"));
            p.Ellipse(hx, hy - s * 0.055f, s * 0.05f, s * 0.02f, body);
            p.Done();
        }
    }
}
