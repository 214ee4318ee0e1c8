using Wumblet.Engine;

namespace Wumblet.App.Hub
{
    /// <summary>Text colours a child can read: a bright colour deepened just enough to stand out from its background.</summary>
    public static class ReadableColour
    {
        /// <summary>The contrast a name needs against what it is written on (the usual 4.5 : 1 for text).</summary>
        public const float Contrast = 4.5f;

        /// <summary><paramref name="colour"/> itself when it reads on <paramref name="background"/>, else the nearest shade of it towards a deep ink that does.</summary>
        public static Color On(Color background, Color colour)
        {
            var ink = Color.Hex("#1E2540");
            for (int step = 0; step <= 20; step++)
            {
                var c = Color.Lerp(colour, ink, step / 20f);
                if (Ratio(background, c) >= Contrast) return c;
            }
            return ink;
        }

        /// <summary>The contrast ratio of two colours (1 to 21), from their relative luminance.</summary>
        public static float Ratio(Color a, Color b)
        {
            float la = Luminance(a), lb = Luminance(b);
            return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
        }

        private static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

        private static float Linear(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }
}
