using Velk.Core.UI;
using Wumblet.Engine;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Wumblet.Desktop;

/// <summary>
/// The app's icon, painted here: the wumblet's round green head with big eyes, two curled feelers and a smile, over
/// two body segments, on a soft sky disc. Used for the window and for the desktop entry set-up installs.
/// </summary>
public static class AppIcon
{
    /// <summary>RGBA pixels (rows from the top) of the icon at <paramref name="size"/>×<paramref name="size"/>.</summary>
    public static byte[] Paint(int size)
    {
        var px = new float[size * size * 4];
        float u = size / 256f;
        void Disc(float cx, float cy, float r, Color c) => Shape(px, size, (x, y) => r * u - MathF.Sqrt(Sq(x - cx * u) + Sq(y - cy * u)), c);
        void Ring(float cx, float cy, float r, float w, float from, float to, Color c) => Shape(px, size, (x, y) =>
        {
            float dx = x - cx * u, dy = y - cy * u;
            float a = MathF.Atan2(dy, dx);
            if (a < from || a > to) return -1f;
            return w * u / 2 - MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - r * u);
        }, c);

        void Stalk(float x0, float y0, float x1, float y1, float w, Color c) => Shape(px, size, (x, y) =>
        {
            float ax = x - x0 * u, ay = y - y0 * u, bx = (x1 - x0) * u, by = (y1 - y0) * u;
            float t = Math.Clamp((ax * bx + ay * by) / (bx * bx + by * by), 0f, 1f);
            return w * u / 2 - MathF.Sqrt(Sq(ax - bx * t) + Sq(ay - by * t));
        }, c);

        Disc(128, 128, 124, Palette.PaleSky);
        Disc(128, 134, 116, Palette.SkyBlue with { A = 0.35f });
        // Body segments behind the head, then the head.
        Disc(188, 196, 40, Palette.DeepGreen);
        Disc(186, 192, 36, Palette.LeafGreen);
        Disc(150, 182, 44, Palette.DeepGreen);
        Disc(148, 178, 40, Palette.LeafGreen);
        // Feelers: stalks curling out of the head, each with a round tip.
        Stalk(92, 70, 66, 34, 8, Palette.DeepGreen);
        Stalk(134, 66, 164, 30, 8, Palette.DeepGreen);
        Disc(64, 32, 14, Palette.WarmOrange);
        Disc(166, 28, 14, Palette.WarmOrange);
        Disc(60, 28, 5, Palette.SunnyYellow);
        Disc(162, 24, 5, Palette.SunnyYellow);
        Disc(114, 122, 74, Palette.DeepGreen);
        Disc(112, 118, 70, Palette.LeafGreen);
        Disc(96, 96, 30, Palette.LeafGreen with { R = 0.55f, G = 0.86f, B = 0.45f }); // soft light on the head
        Disc(112, 118, 58, Palette.LeafGreen with { A = 0.6f });
        // Eyes with pupils and highlights; pink cheeks; a smile.
        foreach (var ex in new[] { 88f, 138f })
        {
            Disc(ex, 104, 22, Palette.White);
            Disc(ex + 4, 108, 12, Palette.Ink);
            Disc(ex + 8, 102, 4.5f, Palette.White);
        }
        Disc(72, 142, 12, Palette.BerryPink with { A = 0.55f });
        Disc(156, 142, 12, Palette.BerryPink with { A = 0.55f });
        Ring(114, 130, 26, 7, 0.45f, 2.7f, Palette.Ink);

        var bytes = new byte[px.Length];
        for (int i = 0; i < px.Length; i++) bytes[i] = (byte)Math.Clamp(MathF.Round(px[i] * 255f), 0, 255);
        return bytes;
    }

    /// <summary>The icon as a PNG file.</summary>
    public static byte[] Png(int size)
    {
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(Paint(size), size, size, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    private static float Sq(float v) => v * v;

    /// <summary>Paints <paramref name="c"/> over the pixels where <paramref name="inside"/> (a signed distance in pixels) is positive, with a one-pixel soft edge.</summary>
    private static void Shape(float[] px, int size, Func<float, float, float> inside, Color c)
    {
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float cover = Math.Clamp(inside(x + 0.5f, y + 0.5f) + 0.5f, 0f, 1f) * c.A;
                if (cover <= 0) continue;
                int i = (y * size + x) * 4;
                float a = px[i + 3];
                float outA = cover + a * (1 - cover);
                px[i] = (c.R * cover + px[i] * a * (1 - cover)) / outA;
                px[i + 1] = (c.G * cover + px[i + 1] * a * (1 - cover)) / outA;
                px[i + 2] = (c.B * cover + px[i + 2] * a * (1 - cover)) / outA;
                px[i + 3] = outA;
            }
    }
}
