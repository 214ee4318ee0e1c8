using Wumblet.Engine;

namespace Wumblet.App.Activities.CreativePlay;

/// <summary>The craft table's generated textures: wood grain, drawing paper, the dash of outlines and the soft shadow band.</summary>
public static class CraftTextures
{
    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    private static float Noise(float x, float y, int seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Warm planks with a gentle grain, repeating.</summary>
    public static Texture2D Wood(int size = 256)
    {
        var tex = new Texture2D(size, size) { Name = "CraftTableWood", WrapMode = TextureWrapMode.Repeat };
        var light = Color.Hex("#E9B97F");
        var dark = Color.Hex("#C98B4F");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (float)x / size, v = (float)y / size;
                float plank = MathF.Floor(v * 4f);
                float grain = MathF.Sin((u * 6f + Noise(u * 8f, v * 32f + plank * 7f, 3) * 2.2f) * MathF.PI * 2f) * 0.5f + 0.5f;
                float fine = Noise(u * 64f, v * 8f, 11);
                float k = 0.25f + 0.45f * grain * grain + 0.2f * fine;
                var c = Color.Lerp(light, dark, k * 0.8f);
                float seam = MathF.Abs(v * 4f - MathF.Round(v * 4f));
                if (seam < 0.012f) c = Color.Lerp(c, dark, 0.65f);
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Cream drawing paper with a faint fibre.</summary>
    public static Texture2D Paper(int size = 128)
    {
        var tex = new Texture2D(size, size) { Name = "DrawingPaper", WrapMode = TextureWrapMode.Repeat };
        var cream = Color.Hex("#FFFBF3");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = Noise(x / 6f, y / 6f, 5) * 0.6f + Noise(x / 2f, y / 2f, 9) * 0.4f;
                float k = 0.985f + 0.03f * (n - 0.5f);
                tex.SetPixel(x, y, new Color(cream.R * k, cream.G * k, cream.B * k));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>One rounded dash and a gap along u (twice as wide as high), white on clear, repeating.</summary>
    public static Texture2D Dash()
    {
        const int w = 32, h = 16;
        var tex = new Texture2D(w, h) { Name = "Dash", WrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float cy = (y + 0.5f) / h * 2f - 1f;
                float cx = ((x + 0.5f) - w * 0.3f) / (w * 0.3f);
                float d = MathF.Sqrt(MathF.Max(0f, MathF.Abs(cx) - 0.45f) * MathF.Max(0f, MathF.Abs(cx) - 0.45f) / 0.3f + cy * cy);
                float a = Math.Clamp((1f - d) * 4f, 0f, 1f) * (MathF.Abs(cy) < 0.62f ? 1f : Math.Clamp((0.8f - MathF.Abs(cy)) * 6f, 0f, 1f));
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>A soft fall-off across v: opaque at the shape's edge, clear at the band's outer edge (from the bundle).</summary>
    public static Texture2D ShadowBand() => CreativePlay.ShadowBand.Load();
}
