using System.Numerics;

namespace Wumblet.Engine.UI;

/// <summary>Sprites drawn in code for UI: rounded rectangles (nine-sliced, with an optional outline) and discs.</summary>
public static class UiSprites
{
    /// <summary>
    /// A rounded rectangle of <paramref name="size"/> pixels with corner <paramref name="radius"/>, anti-aliased, white
    /// fill (tint it with the image colour) and an optional darker outline; its nine-slice border is the radius.
    /// </summary>
    public static Sprite RoundedRect(int size = 64, int radius = 24, int outline = 0, Color? outlineColor = null, Color? fill = null, string name = "RoundedRect")
    {
        size = Math.Max(size, radius * 2 + 2);
        var tex = new Texture2D(size, size) { Name = name, FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        var f = fill ?? Color.White;
        var o = outlineColor ?? new Color(0, 0, 0, 0.35f);
        var px = tex.Pixels;
        float r = radius;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance to the rounded rectangle's edge (negative inside), sampled at the pixel centre.
                float cx = x + 0.5f, cy = y + 0.5f;
                float qx = MathF.Max(MathF.Abs(cx - size * 0.5f) - (size * 0.5f - r), 0);
                float qy = MathF.Max(MathF.Abs(cy - size * 0.5f) - (size * 0.5f - r), 0);
                float d = MathF.Sqrt(qx * qx + qy * qy) - r;
                float cover = Mathx.Clamp01(0.5f - d);
                Color c = f;
                if (outline > 0)
                {
                    float inner = Mathx.Clamp01(0.5f - (d + outline));
                    c = Color.Lerp(o, f, inner);
                }
                px[y * size + x] = c.WithAlpha(c.A * cover);
            }
        tex.Apply();
        int border = radius + outline;
        return new Sprite(tex, new System.Drawing.RectangleF(0, 0, size, size), new Vector2(0.5f, 0.5f), 100, new Vector4(border, border, border, border)) { Name = name };
    }

    /// <summary>An anti-aliased white disc of <paramref name="diameter"/> pixels.</summary>
    public static Sprite Disc(int diameter = 64, string name = "Disc")
    {
        var tex = new Texture2D(diameter, diameter) { Name = name, FilterMode = FilterMode.Bilinear };
        float rad = diameter * 0.5f;
        var px = tex.Pixels;
        for (int y = 0; y < diameter; y++)
            for (int x = 0; x < diameter; x++)
            {
                float dx = x + 0.5f - rad, dy = y + 0.5f - rad;
                float cover = Mathx.Clamp01(rad - MathF.Sqrt(dx * dx + dy * dy) + 0.5f);
                px[y * diameter + x] = new Color32(255, 255, 255, (byte)(cover * 255));
            }
        tex.Apply();
        return new Sprite(tex, new System.Drawing.RectangleF(0, 0, diameter, diameter), new Vector2(0.5f, 0.5f)) { Name = name };
    }
}
