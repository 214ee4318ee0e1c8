using Wumblet.Engine.Rendering;
using Wumblet.Engine.Text;

namespace Wumblet.Engine.Tests.Rendering;

/// <summary>Alpha-only textures: one byte a pixel, read everywhere as white with that alpha.</summary>
public class AlphaTextureTests
{
    [Fact]
    public void AnAlphaOnlyTextureKeepsOneBytePerPixelAndReadsAsWhiteWithThatAlpha()
    {
        var t = new Texture2D(4, 2, TextureFormat.Alpha8) { Name = "coverage" };
        Assert.Equal(8, t.AlphaPixels.Length);
        Assert.Throws<InvalidOperationException>(() => t.Pixels);
        Assert.Equal(new Color32(255, 255, 255, 0), (Color32)t.GetPixel(1, 1));

        // Colours written keep only their alpha.
        t.SetPixel(1, 1, new Color32(10, 20, 30, 200));
        t.AlphaPixels[2] = 255;
        Assert.Equal(new Color32(255, 255, 255, 200), (Color32)t.GetPixel(1, 1));
        var all = t.GetPixels32();
        Assert.Equal(new Color32(255, 255, 255, 255), all[2]);
        Assert.Equal(200, all[5].A);

        t.SetPixels32(Enumerable.Repeat(new Color32(0, 0, 0, 64), 8).ToArray());
        Assert.All(t.AlphaPixels, a => Assert.Equal(64, a));

        // Derived textures stay alpha-only; a resize keeps the format; an image read replaces it with colour.
        var half = t.HalfSize();
        Assert.True(half.IsAlphaOnly);
        Assert.Equal(new Color32(255, 255, 255, 64), (Color32)half.GetPixel(0, 0));
        t.Resize(3, 3);
        Assert.Equal(9, t.AlphaPixels.Length);
        var png = half.EncodeToPNG();
        Assert.True(t.LoadImage(png));
        Assert.False(t.IsAlphaOnly);
        Assert.Equal(new Color32(255, 255, 255, 64), t.Pixels[0]);
    }

    [Fact]
    public void GlyphPagesAreAlphaOnlyAndHoldTheGlyphsCoverage()
    {
        var face = FontLibrary.Default.Regular;
        var g = face.GetAtlasGlyph('W', 24);
        var page = Assert.IsType<Texture2D>(g.Texture);
        Assert.True(page.IsAlphaOnly);
        Assert.Equal(page.Width * page.Height, page.AlphaPixels.Length);
        // Inside the glyph's rectangle some pixels are fully covered; colour reads give white.
        int x0 = (int)(g.UvMin.X * page.Width), y0 = (int)(g.UvMin.Y * page.Height);
        int x1 = (int)(g.UvMax.X * page.Width), y1 = (int)(g.UvMax.Y * page.Height);
        bool covered = false;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (page.AlphaPixels[y * page.Width + x] == 255)
                {
                    covered = true;
                    Assert.Equal(new Color32(255, 255, 255, 255), (Color32)page.GetPixel(x, y));
                }
        Assert.True(covered);
    }
}
