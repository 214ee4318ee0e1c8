using System.Numerics;
using Velk.Core.UI;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.Widgets;

/// <summary>Pills and shadows kept only as large as a nine-sliced image needs draw exactly as the full-size ones.</summary>
public class SlicedSpriteTests
{
    // kind, sprite width, height, radius (pill: -1 is half the height), shaded (pill) or blur (shadow), drawn width, height
    public static TheoryData<string, int, int, int, int, int, int> Cases => new()
    {
        { "pill", 1000, 580, 48, 0, 1000, 580 },  // a panel, drawn at its size
        { "pill", 400, 120, -1, 1, 400, 120 },    // a shaded pill button
        { "pill", 300, 200, 34, 1, 420, 260 },    // shaded with corners, drawn larger
        { "pill", 64, 10, 5, 0, 40, 10 },         // a thin underline drawn narrower
        { "shadow", 1000, 580, 48, 12, 1024, 604 },
        { "shadow", 620, 400, 36, 12, 500, 300 },
        { "shadow", 300, 90, 8, 12, 324, 114 },   // a blur wider than the corners: kept whole
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_narrowed_sprite_draws_as_the_whole_one(string kind, int w, int h, int radius, int extra, int drawW, int drawH)
    {
        using var kit = new WidgetKit();
        Sprite Make(bool sliced) => kind == "pill"
            ? WidgetSprites.Pill(w, h, radius, shaded: extra == 1, sliced: sliced)
            : WidgetSprites.SoftShadow(w, h, radius, extra, sliced: sliced);
        var whole = Make(false);
        var narrow = Make(true);
        if (kind == "pill" || radius >= extra) Assert.True(narrow.Texture.Width * narrow.Texture.Height * 2 < whole.Texture.Width * whole.Texture.Height, "the sliced sprite is much smaller");
        else Assert.Same(whole, narrow);

        var image = UIFactory.CreateImage(kit.Canvas.Transform, "Shape", new Vector2(drawW, drawH), Palette.SkyBlue, whole, Image.ImageType.Sliced);
        kit.Step();
        var expected = ScreenCapture.CaptureScreenshotAsTexture().GetPixels32();
        image.Sprite = narrow;
        kit.Step();
        var actual = ScreenCapture.CaptureScreenshotAsTexture().GetPixels32();

        int worst = 0, drawn = 0;
        for (int i = 0; i < expected.Length; i++)
        {
            if (expected[i].A != 0 && !expected[i].Equals(actual[i])) drawn++;
            worst = Math.Max(worst, Math.Max(Math.Max(Math.Abs(expected[i].R - actual[i].R), Math.Abs(expected[i].G - actual[i].G)),
                Math.Max(Math.Abs(expected[i].B - actual[i].B), Math.Abs(expected[i].A - actual[i].A))));
        }
        Assert.True(worst <= 1, $"{drawn} pixels differ, by up to {worst} levels");
    }
}
