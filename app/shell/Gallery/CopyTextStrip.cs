using Velk.Core.UI;
using Wumblet.Engine;
using Wumblet.Engine.Text;
using Wumblet.App.Core;

namespace Wumblet.App.Shell
{
    /// <summary>
    /// The copy-text strip put under an exported picture when the content has no copy-text image for the language: a
    /// cream band with a soft rule and the localised copy text drawn from the app's font, made on the processor so it
    /// looks the same in a window and headless.
    /// </summary>
    public static class CopyTextStrip
    {
        public const int Width = 1024;
        public const int Height = 96;
        public const int Tier = 64;
        public const string CopyTextTerm = "Gallery/gl_copy_text";

        /// <summary>A new strip with <paramref name="text"/> centred on it (the caller destroys it).</summary>
        public static Texture2D Render(string text)
        {
            var tex = new Texture2D(Width, Height, TextureFormat.RGB24) { Name = "CopyTextStrip" };
            var pixels = new Color[Width * Height];
            var paper = Palette.Cream;
            var rule = Palette.SunnyYellow;
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                    pixels[y * Width + x] = y >= Height - 6 ? rule : paper;
            var face = Font.Default.Regular;
            float scale = Tier;
            float width = 0f;
            int previous = -1;
            foreach (var cp in Codepoints(text))
            {
                if (previous >= 0) width += face.GetKerning(previous, cp) * scale;
                width += face.GetMetrics(cp).Advance * scale;
                previous = cp;
            }
            if (width > Width - 40) scale *= (Width - 40) / width;
            float fit = scale / Tier;
            float pen = (Width - width * fit) / 2f;
            float baseline = (Height - 6) / 2f - (face.Ascent + face.Descent) / 2f * scale;
            var ink = Palette.DeepBlue;
            previous = -1;
            foreach (var cp in Codepoints(text))
            {
                if (previous >= 0) pen += face.GetKerning(previous, cp) * scale;
                var glyph = face.GetAtlasGlyph(cp, Tier);
                if (glyph.Texture is { } page)
                    Blit(pixels, page, glyph, pen, baseline, fit, ink);
                pen += face.GetMetrics(cp).Advance * scale;
                previous = cp;
            }
            tex.SetPixels(pixels);
            tex.Apply();
            return tex;
        }

        private static IEnumerable<int> Codepoints(string text)
        {
            for (int i = 0; i < text.Length; i++)
            {
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) { yield return char.ConvertToUtf32(text[i], text[i + 1]); i++; }
                else yield return text[i];
            }
        }

        /// <summary>Draws one atlas glyph (its box in em units, scaled by <paramref name="fit"/> × the tier) onto the strip.</summary>
        private static void Blit(Color[] pixels, Texture2D page, AtlasGlyph g, float pen, float baseline, float fit, Color ink)
        {
            var coverage = page.AlphaPixels;
            int pw = page.Width, ph = page.Height;
            int sx0 = (int)MathF.Round(g.UvMin.X * pw), sy0 = (int)MathF.Round(g.UvMin.Y * ph);
            int sx1 = (int)MathF.Round(g.UvMax.X * pw), sy1 = (int)MathF.Round(g.UvMax.Y * ph);
            float size = Tier * fit;
            float left = pen + g.Left * size, bottom = baseline + g.Bottom * size;
            float w = (g.Right - g.Left) * size, h = (g.Top - g.Bottom) * size;
            for (int y = (int)MathF.Floor(bottom); y < (int)MathF.Ceiling(bottom + h); y++)
            {
                if (y < 0 || y >= Height) continue;
                for (int x = (int)MathF.Floor(left); x < (int)MathF.Ceiling(left + w); x++)
                {
                    if (x < 0 || x >= Width) continue;
                    int sx = sx0 + (int)((x + 0.5f - left) / w * (sx1 - sx0));
                    int sy = sy0 + (int)((y + 0.5f - bottom) / h * (sy1 - sy0));
                    if (sx < sx0 || sx >= sx1 || sy < sy0 || sy >= sy1) continue;
                    float a = coverage[sy * pw + sx] / 255f;
                    if (a <= 0f) continue;
                    ref var p = ref pixels[y * Width + x];
                    p = new Color(p.R + (ink.R - p.R) * a, p.G + (ink.G - p.G) * a, p.B + (ink.B - p.B) * a, 1f);
                }
            }
        }
    }
}
