using Wumblet.Engine;

namespace Wumblet.App.Core.Painting;

/// <summary>
/// The dash of dashed guide lines: one rounded white dash and a gap along u (a line repeats it along its length), so a
/// material's colour paints it.
/// </summary>
public static class DashTexture
{
    public const int Width = 32, Height = 8;

    public static Texture2D Make(string name)
    {
        var tex = new Texture2D(Width, Height) { Name = name, WrapMode = TextureWrapMode.Repeat };
        var px = new Color[Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float d = MathF.Abs(x - 10f) / 10f, v = MathF.Abs(y - 3.5f) / 4f;
                float a = x < 21 ? Math.Clamp((1f - MathF.Pow(d, 6f)) * (1f - MathF.Pow(v, 6f)) * 1.4f, 0f, 1f) : 0f;
                px[y * Width + x] = new Color(1f, 1f, 1f, a);
            }
        tex.SetPixels(px);
        tex.Apply();
        return tex;
    }
}
