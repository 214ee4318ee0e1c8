using Wumblet.Engine;

namespace Wumblet.App.Core.Painting;

/// <summary>
/// Generated stroke textures in the layout <see cref="BrushStrokeBase"/> reads: the body in the lower half, repeating
/// along u every four widths, and the two round caps in the upper half (start cap at u 0 to 0.125, end cap at 0.875
/// to 1). They are white with shading and alpha, so the stroke's material colour paints them.
/// </summary>
public static class BrushTextures
{
    /// <summary>The look of a stroke.</summary>
    public enum Kind
    {
        /// <summary>Soft edges and bristle streaks along the stroke.</summary>
        Brush,
        /// <summary>Wax with the paper's tooth showing through and a rough edge.</summary>
        Crayon,
        /// <summary>Thick finger paint with fingertip ridges and a soft rim.</summary>
        Finger,
    }

    public const int Width = 512;
    public const int Height = 128;

    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    /// <summary>Value noise that repeats every <paramref name="periodX"/> cells along x.</summary>
    private static float Noise(float x, float y, int seed, int periodX)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        int x0 = ((ix % periodX) + periodX) % periodX, x1 = (x0 + 1) % periodX;
        float a = Hash(x0, iy, seed), b = Hash(x1, iy, seed), c = Hash(x0, iy + 1, seed), d = Hash(x1, iy + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// Shade (brightness) and coverage of a point of the stroke. <paramref name="along"/> is the distance along the
    /// stroke in widths (periodic over 4), <paramref name="across"/> runs from −1 (right edge) to 1 (left edge) and
    /// <paramref name="radius"/> is the distance from the centre line or cap centre in half-widths.
    /// </summary>
    private static (float shade, float alpha) Sample(Kind kind, float along, float across, float radius, int seed)
    {
        float x = along / 4f; // 0..1 over one repeat
        switch (kind)
        {
            case Kind.Brush:
            {
                float ragged = (Noise(x * 48f, across * 2f, seed + 1, 48) - 0.5f) * 0.1f;
                float alpha = 1f - SmoothStep(0.8f, 0.98f, radius + ragged);
                float bristles = Noise(x * 6f, (across + 1f) * 18f, seed + 2, 6);
                float fine = Noise(x * 10f, (across + 1f) * 45f, seed + 3, 10);
                float shade = 0.8f + 0.14f * bristles + 0.06f * fine;
                // Dry streaks near the edge, a load of paint along the middle.
                alpha *= 0.82f + 0.18f * SmoothStep(0.25f, 0.6f, bristles + 0.3f * (1f - radius));
                // A little gloss along one side of the stroke.
                shade += 0.12f * MathF.Exp(-MathF.Pow((across - 0.35f) * 5f, 2f)) * (0.5f + bristles);
                return (MathF.Min(shade, 1f), alpha);
            }
            case Kind.Crayon:
            {
                float ragged = (Noise(x * 96f, across * 3f, seed + 4, 96) - 0.5f) * 0.16f;
                float alpha = 1f - SmoothStep(0.78f, 0.9f, radius + ragged);
                float tooth = Noise(x * 160f, (across + 1f) * 22f, seed + 5, 160) * 0.6f + Noise(x * 320f, (across + 1f) * 44f, seed + 6, 320) * 0.4f;
                float streak = Noise(x * 3f, (across + 1f) * 10f, seed + 7, 3);
                float wax = SmoothStep(0.22f, 0.55f, tooth + 0.18f * streak);
                alpha *= 0.25f + 0.75f * wax;
                return (0.9f + 0.1f * tooth, alpha);
            }
            default:
            {
                float wobble = (Noise(x * 12f, across * 2f, seed + 8, 12) - 0.5f) * 0.14f;
                float alpha = 1f - SmoothStep(0.72f, 1f, radius + wobble);
                float swirl = Noise(x * 8f, (across + 1f) * 4f, seed + 9, 8);
                float ridges = 0.5f + 0.5f * MathF.Sin((across * 9f + swirl * 5f + MathF.Sin(x * MathF.PI * 8f) * 0.6f) * MathF.PI);
                float shade = 0.82f + 0.1f * ridges + 0.08f * swirl;
                alpha *= 0.86f + 0.14f * ridges;
                // Paint pushed to the rim is thicker and darker.
                shade -= 0.1f * SmoothStep(0.5f, 0.85f, radius);
                return (shade, alpha);
            }
        }
    }

    /// <summary>A stroke texture of <paramref name="kind"/>; <paramref name="seed"/> varies its pattern.</summary>
    public static Texture2D Make(Kind kind, int seed = 1)
    {
        var tex = new Texture2D(Width, Height) { Name = kind + "Stroke" + seed, WrapMode = TextureWrapMode.Repeat };
        var pixels = new Color32[Width * Height];
        int half = Height / 2;
        float widthPx = half; // pixels per width across (v), 2 × that along (u)
        float capPx = Width / 8f; // the cap strips are half a width long
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float shade = 1f, alpha = 0f;
                if (y < half)
                {
                    float across = ((y + 0.5f) / widthPx) * 2f - 1f;
                    float along = (x + 0.5f) / (2f * widthPx);
                    (shade, alpha) = Sample(kind, along, across, MathF.Abs(across), seed);
                }
                else
                {
                    float across = ((y - half + 0.5f) / widthPx) * 2f - 1f;
                    // 0 where a cap meets the body, 1 at its outer edge. Between the two caps the strip repeats the
                    // meeting line, so filtering at u 0.125 and 0.875 blends the cap with its own edge, not with nothing.
                    float beyond = 0f, along = x < Width / 2 ? 0f : 3.999f;
                    if (x < capPx) beyond = (capPx - (x + 0.5f)) / capPx;
                    else if (x >= Width - capPx) beyond = (x + 0.5f - (Width - capPx)) / capPx;
                    float radius = MathF.Sqrt(beyond * beyond + across * across);
                    (shade, alpha) = Sample(kind, along + beyond * 0.01f, across, radius, seed);
                }
                byte s = (byte)Math.Clamp((int)MathF.Round(shade * 255f), 0, 255);
                byte a = (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255);
                pixels[y * Width + x] = new Color32(s, s, s, a);
            }
        tex.SetPixels32(pixels);
        tex.Apply();
        return tex;
    }
}
