using Wumblet.Engine;

namespace Wumblet.App.Core
{
    /// <summary>
    /// The app's colours in one table: bright but calm hues for what a child taps, pale backgrounds behind them, and
    /// a few neutrals for ink and grown-up screens. Everything the app draws takes its colours from here.
    /// </summary>
    public static class Palette
    {
        // Bright hues (buttons, fills, characters, highlights).
        public static readonly Color SkyBlue = Color.Hex("#4FB3F0");
        public static readonly Color LeafGreen = Color.Hex("#6CC551");
        public static readonly Color SunnyYellow = Color.Hex("#FFD23F");
        public static readonly Color WarmOrange = Color.Hex("#FF9A3C");
        public static readonly Color BerryPink = Color.Hex("#F25C9A");
        public static readonly Color Purple = Color.Hex("#9B6BD8");

        // Deeper shades of the hues (titles, outlines, pressed states, shadows under a coloured shape). Each is dark
        // enough to be read on every pale background and on white (and white text on it): at least 4.5:1.
        public static readonly Color DeepBlue = Color.Hex("#24689D");
        public static readonly Color DeepGreen = Color.Hex("#2F7226");
        public static readonly Color DeepOrange = Color.Hex("#9D4E12");
        public static readonly Color DeepPink = Color.Hex("#B0336A");
        public static readonly Color DeepPurple = Color.Hex("#6E45AE");

        // Pale backgrounds.
        public static readonly Color PaleSky = Color.Hex("#E6F5FD");
        public static readonly Color PaleMint = Color.Hex("#E9F8E3");
        public static readonly Color PaleLemon = Color.Hex("#FFF8DC");
        public static readonly Color PalePeach = Color.Hex("#FFEEDD");
        public static readonly Color PaleRose = Color.Hex("#FDE8F1");
        public static readonly Color PaleLilac = Color.Hex("#F1EAFB");
        public static readonly Color Cream = Color.Hex("#FFFBF3");

        // Neutrals.
        public static readonly Color White = Color.Hex("#FFFFFF");
        /// <summary>Text on pale backgrounds: a soft navy rather than black.</summary>
        public static readonly Color Ink = Color.Hex("#2B3047");
        public static readonly Color SoftInk = Color.Hex("#6A6F86");
        /// <summary>The empty part of tracks and bars.</summary>
        public static readonly Color Track = Color.Hex("#DCE3EE");
        /// <summary>Gentle drop shadow under panels and buttons.</summary>
        public static readonly Color Shadow = new(0.10f, 0.12f, 0.25f, 0.22f);

        // Tester tools (the debug console): a dark, calm panel that keeps pale log colours readable.
        public static readonly Color Night = Color.Hex("#1C2036");
        public static readonly Color NightPanel = new(0.11f, 0.125f, 0.21f, 0.93f);
        public static readonly Color NightField = Color.Hex("#2A3050");
        public static readonly Color NightText = Color.Hex("#EEF1FA");

        /// <summary>The bright hues in the order used to colour a row of things (sky, leaf, sun, orange, berry, purple).</summary>
        public static readonly IReadOnlyList<Color> Hues = new[] { SkyBlue, LeafGreen, SunnyYellow, WarmOrange, BerryPink, Purple };

        /// <summary>The pale backgrounds, in the hues' order.</summary>
        public static readonly IReadOnlyList<Color> Pales = new[] { PaleSky, PaleMint, PaleLemon, PalePeach, PaleRose, PaleLilac };

        /// <summary>Every named colour of the table.</summary>
        public static readonly IReadOnlyDictionary<string, Color> All = new Dictionary<string, Color>(StringComparer.Ordinal)
        {
            [nameof(SkyBlue)] = SkyBlue, [nameof(LeafGreen)] = LeafGreen, [nameof(SunnyYellow)] = SunnyYellow,
            [nameof(WarmOrange)] = WarmOrange, [nameof(BerryPink)] = BerryPink, [nameof(Purple)] = Purple,
            [nameof(DeepBlue)] = DeepBlue, [nameof(DeepGreen)] = DeepGreen, [nameof(DeepOrange)] = DeepOrange,
            [nameof(DeepPink)] = DeepPink, [nameof(DeepPurple)] = DeepPurple,
            [nameof(PaleSky)] = PaleSky, [nameof(PaleMint)] = PaleMint, [nameof(PaleLemon)] = PaleLemon,
            [nameof(PalePeach)] = PalePeach, [nameof(PaleRose)] = PaleRose, [nameof(PaleLilac)] = PaleLilac, [nameof(Cream)] = Cream,
            [nameof(White)] = White, [nameof(Ink)] = Ink, [nameof(SoftInk)] = SoftInk, [nameof(Track)] = Track, [nameof(Shadow)] = Shadow,
            [nameof(Night)] = Night, [nameof(NightPanel)] = NightPanel, [nameof(NightField)] = NightField, [nameof(NightText)] = NightText,
        };

        /// <summary>The bright hue at <paramref name="index"/>, repeating (for rows of items).</summary>
        public static Color Hue(int index) => Hues[((index % Hues.Count) + Hues.Count) % Hues.Count];

        /// <summary>A colour by its table name (case-insensitive); false when the table has no such name.</summary>
        public static bool TryGet(string? name, out Color color)
        {
            color = default;
            if (string.IsNullOrEmpty(name)) return false;
            foreach (var (k, v) in All)
                if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) { color = v; return true; }
            return false;
        }

        /// <summary>A darker shade of <paramref name="c"/> (outlines, pressed states), alpha kept.</summary>
        public static Color Darker(Color c, float amount = 0.2f) => new(c.R * (1 - amount), c.G * (1 - amount), c.B * (1 - amount), c.A);

        /// <summary>The contrast a text needs against what lies behind it (relative luminance, as for the web).</summary>
        public const float ReadableContrast = 4.5f;

        /// <summary>The relative luminance of a colour (0 black … 1 white), its channels gamma-encoded.</summary>
        public static float Luminance(Color c)
        {
            static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
            return 0.2126f * Lin(Math.Clamp(c.R, 0, 1)) + 0.7152f * Lin(Math.Clamp(c.G, 0, 1)) + 0.0722f * Lin(Math.Clamp(c.B, 0, 1));
        }

        /// <summary>The contrast ratio of two colours, 1 (the same) to 21 (black and white).</summary>
        public static float Contrast(Color a, Color b)
        {
            float la = Luminance(a), lb = Luminance(b);
            return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
        }

        /// <summary>
        /// <paramref name="ink"/> as text on every one of <paramref name="behind"/>: the same hue made darker (on light
        /// backgrounds) or lighter (on dark ones) just until it stands out by <see cref="ReadableContrast"/> with a little
        /// to spare; an ink that already does is returned as it is. Alpha kept.
        /// </summary>
        public static Color Readable(Color ink, params Color[] behind)
        {
            const float want = ReadableContrast + 0.2f;
            bool Reads(Color c)
            {
                foreach (var b in behind) if (Contrast(c, b) < want) return false;
                return true;
            }
            if (Reads(ink)) return ink;
            bool darken = behind.Length == 0 || behind.Average(Luminance) > 0.18f;
            for (int pass = 0; pass < 2; pass++, darken = !darken)
                for (int i = 1; i <= 50; i++)
                {
                    var c = darken ? Darker(ink, i * 0.02f) : Lighter(ink, i * 0.02f);
                    if (Reads(c)) return c;
                }
            return darken ? Ink : White;
        }

        /// <summary>A lighter tint of <paramref name="c"/> towards white, alpha kept.</summary>
        public static Color Lighter(Color c, float amount = 0.3f) => new(c.R + (1 - c.R) * amount, c.G + (1 - c.G) * amount, c.B + (1 - c.B) * amount, c.A);
    }
}
