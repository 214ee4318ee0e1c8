using Wumblet.Engine;

namespace Wumblet.App.Core.Painting;

/// <summary>
/// The gradient of a shadow band round a cut-out: white, opaque where the band meets the shape (v = 0) and fading to
/// clear at its outer edge (v = 1) along a soft curve; the same in every column, so it repeats along u without a seam.
/// The band's material colour and alpha give the shadow its tint and strength.
/// </summary>
public static class ShadowBandTexture
{
    public const int Width = 4;
    public const int Height = 64;

    /// <summary>The texture's place in the creative-play bundle (under the bundle's path prefix, without extension).</summary>
    public const string AssetPath = "Paint/shadow_band";

    /// <summary>The band's opacity at <paramref name="v"/> (0 at the shape, 1 at the outer edge).</summary>
    public static float Alpha(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        return (1f - v) * (1f - v);
    }

    public static Texture2D Make()
    {
        var tex = new Texture2D(Width, Height) { Name = "ShadowBand", WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < Height; y++)
        {
            float a = Alpha((y + 0.5f) / Height);
            for (int x = 0; x < Width; x++) tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
        }
        tex.Apply();
        return tex;
    }
}
