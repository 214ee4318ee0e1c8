using System.Numerics;
using Wumblet.Engine;

namespace Wumblet.App.Activities.CreativePlay;

/// <summary>
/// The paint panel's pictures, drawn once per scene: the brush (wooden handle and ferrule, and its tip, white so the
/// paint colour tints it), the crayon (white body tinted by the colour, and its paper wrapper), the undo arrow and the
/// paint-area tab's little palette.
/// </summary>
public static class PaintArt
{
    private static float Cover(float signedDistance) => Math.Clamp(0.5f - signedDistance, 0f, 1f);

    /// <summary>Distance to the segment a–b minus its radius (negative inside the rounded capsule).</summary>
    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - r;
    }

    private static Texture2D Draw(string name, int w, int h, Func<Vector2, Color> pixel)
    {
        var tex = new Texture2D(w, h) { Name = name };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) tex.SetPixel(x, y, pixel(new Vector2(x + 0.5f, y + 0.5f)));
        tex.Apply();
        return tex;
    }

    private static Color Over(Color below, Color above)
    {
        float a = above.A + below.A * (1f - above.A);
        if (a <= 0f) return Color.Clear;
        return new Color(
            (above.R * above.A + below.R * below.A * (1f - above.A)) / a,
            (above.G * above.A + below.G * below.A * (1f - above.A)) / a,
            (above.B * above.A + below.B * below.A * (1f - above.A)) / a,
            a);
    }

    public const int BrushWidth = 64, BrushHeight = 200, BrushTipHeight = 70;

    /// <summary>The brush without its tip: a ferrule and a tapering wooden handle, the tip end at the bottom.</summary>
    public static Texture2D BrushBody() => Draw("PaintBrushBody", BrushWidth, BrushHeight, p =>
    {
        float cx = BrushWidth / 2f;
        var wood = Color.Hex("#E0701A");
        var woodLight = Color.Hex("#FF9A3C");
        var metal = Color.Hex("#C9D1DE");
        var metalDark = Color.Hex("#8D97AA");
        var c = Color.Clear;
        // Handle: wide at the ferrule, slimmer towards the top, a rounded end.
        float handle = Capsule(p, new Vector2(cx, BrushTipHeight + 30), new Vector2(cx, BrushHeight - 16), 0f) - (13f - (p.Y - BrushTipHeight) * 0.035f);
        if (Cover(handle) > 0f)
        {
            float side = (p.X - cx) / 14f;
            var body = Color.Lerp(woodLight, wood, Math.Clamp(0.5f + side * 0.7f, 0f, 1f));
            c = Over(c, body with { A = Cover(handle) });
        }
        // Ferrule: a metal band with two grooves.
        float ferrule = MathF.Max(MathF.Abs(p.X - cx) - 15f, MathF.Max(BrushTipHeight - 4 - p.Y, p.Y - (BrushTipHeight + 34)));
        if (Cover(ferrule) > 0f)
        {
            float side = (p.X - cx) / 15f;
            var m = Color.Lerp(Color.White, metalDark, Math.Clamp(0.35f + side * 0.6f, 0f, 1f));
            float groove = MathF.Min(MathF.Abs(p.Y - (BrushTipHeight + 10)), MathF.Abs(p.Y - (BrushTipHeight + 22)));
            if (groove < 1.5f) m = Color.Lerp(m, metalDark, 0.6f);
            c = Over(c, Color.Lerp(metal, m, 0.8f) with { A = Cover(ferrule) });
        }
        return c;
    });

    /// <summary>The brush's tip: a white teardrop of bristles, pointed at the bottom (tinted by the paint colour).</summary>
    public static Texture2D BrushTip() => Draw("PaintBrushTip", BrushWidth, BrushHeight, p =>
    {
        float cx = BrushWidth / 2f;
        if (p.Y > BrushTipHeight + 2) return Color.Clear;
        // Half-width grows from the point at the bottom to the ferrule, bulging in the middle.
        float t = Math.Clamp((p.Y - 4f) / (BrushTipHeight - 2f), 0f, 1f);
        float half = 15.5f * MathF.Sqrt(t) * (1.05f - 0.1f * t);
        float d = MathF.Abs(p.X - cx) - half;
        if (p.Y < 4f) d = MathF.Max(d, 4f - p.Y);
        float a = Cover(d);
        float streak = 0.9f + 0.1f * MathF.Sin((p.X - cx) * 1.3f + t * 2f);
        float shade = Math.Clamp(streak - 0.12f * ((p.X - cx) / 16f), 0.7f, 1f);
        return new Color(shade, shade, shade, a);
    });

    public const int CrayonWidth = 56, CrayonHeight = 180, CrayonTipHeight = 40;

    /// <summary>The crayon: a white body with a cone tip at the bottom and a rounded top (tinted by the colour).</summary>
    public static Texture2D CrayonBody() => Draw("PaintCrayonBody", CrayonWidth, CrayonHeight, p =>
    {
        float cx = CrayonWidth / 2f;
        float half = p.Y < CrayonTipHeight ? 5f + 17f * (p.Y / CrayonTipHeight) : 22f;
        float d = MathF.Abs(p.X - cx) - half;
        d = MathF.Max(d, 2f - p.Y);
        d = MathF.Max(d, p.Y - (CrayonHeight - 6f));
        float a = Cover(d);
        float side = (p.X - cx) / 22f;
        float shade = Math.Clamp(0.95f - 0.22f * side - 0.1f * side * side, 0.6f, 1f);
        if (p.Y < CrayonTipHeight && MathF.Abs(p.Y - CrayonTipHeight * 0.55f) < 1.2f) shade *= 0.85f;
        return new Color(shade, shade, shade, a);
    });

    /// <summary>The crayon's paper wrapper: a light band with two dark rings and a wavy line, drawn over the body.</summary>
    public static Texture2D CrayonWrapper() => Draw("PaintCrayonWrapper", CrayonWidth, CrayonHeight, p =>
    {
        float cx = CrayonWidth / 2f;
        float top = CrayonHeight - 26f, bottom = CrayonTipHeight + 14f;
        float d = MathF.Max(MathF.Abs(p.X - cx) - 22.6f, MathF.Max(bottom - p.Y, p.Y - top));
        float a = Cover(d);
        if (a <= 0f) return Color.Clear;
        float ring = MathF.Min(MathF.Abs(p.Y - (bottom + 7f)), MathF.Abs(p.Y - (top - 7f)));
        float wave = MathF.Abs(p.Y - ((bottom + top) / 2f + 6f * MathF.Sin((p.X - cx) * 0.28f)));
        if (ring < 2.2f || wave < 1.6f) return new Color(0.1f, 0.1f, 0.18f, 0.45f * a);
        return new Color(1f, 1f, 1f, 0.38f * a);
    });

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
