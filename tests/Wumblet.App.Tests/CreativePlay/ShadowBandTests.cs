/*
 * Loads the shadow band through ShadowBand.Load with and without the creative-play bundle and puts
 * both results through AssertBand, so the generated texture has to meet the same rules as the
 * bundled one. The log and an identity check then show which source was used.
 */
using AssetBundles;
using Wumblet.App.Activities.CreativePlay;
using Wumblet.App.Core.Painting;
using Wumblet.Engine;

namespace Wumblet.App.Tests.CreativePlay;

/// <summary>The cut-outs' shadow band comes from the creative-play bundle, or is made with a warning when it lacks it.</summary>
public class ShadowBandTests
{
    private static void AssertBand(Texture2D band)
    {
        Assert.True(band.Height >= 16, "enough rows for a smooth fall-off");
        // Starts above any alpha so that row 0 passes; equal neighbours pass too, and only a row
        // more opaque than the one before it fails.
        float previous = float.MaxValue;
        for (int y = 0; y < band.Height; y++)
        {
            var row = band.GetPixel(0, y);
            for (int x = 1; x < band.Width; x++) Assert.Equal(row, band.GetPixel(x, y));
            Assert.True(row.R > 0.99f && row.G > 0.99f && row.B > 0.99f, "white, tinted by the band's material");
            Assert.True(row.A <= previous, "the band fades outwards, row " + y);
            previous = row.A;
        }
        Assert.True(band.GetPixel(0, 0).A > 0.9f, "opaque where the band meets the shape");
        Assert.True(band.GetPixel(0, band.Height - 1).A < 0.02f, "clear at the band's outer edge");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_band_is_the_bundles_gradient_and_made_with_a_warning_when_the_bundle_lacks_it(bool installed)
    {
        using var rig = new CreativePlayRig(installBundle: installed);
        var assets = rig.App.Context.Services.Find<IAssetManager>();
        var band = ShadowBand.Load(assets, CreativePlayScene.Bundle, CreativePlayScene.Prefix);
        AssertBand(band);
        // Checks both ways: the warning must be there without the bundle and must be absent with
        // it.
        Assert.Equal(!installed, rig.App.Logs.Contains("the shadow band texture is missing; using a generated one"));
        if (installed)
            Assert.Same(band, assets!.GetAsset<Texture2D>(CreativePlayScene.Bundle, CreativePlayScene.Prefix + ShadowBandTexture.AssetPath, true, new[] { ".png" }));
    }
}
