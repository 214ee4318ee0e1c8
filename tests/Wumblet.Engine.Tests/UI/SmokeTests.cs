/*
 * Draws one image and one text in a single frame and checks the image's rectangle and the total
 * vertex count.
 */
using System.Numerics;
using Wumblet.Engine.UI;

namespace Wumblet.Engine.Tests.UI;

public class SmokeTests
{
    [Fact]
    public void ImageAndTextDraw()
    {
        using var k = new UiTestKit();
        var img = UiTestKit.With<Image>(k.Rect("img", new Vector2(200, 100), new Vector2(10, 20)));
        img.Color = Color.Red;
        var txt = UiTestKit.With<UIText>(k.Rect("txt", new Vector2(400, 100), new Vector2(0, -200)));
        txt.Text = "Hallo ÄÖÜßéèñçœ…";
        var dl = k.Frame();
        Assert.True(dl.Batches.Count >= 2);
        var r = UiTestKit.Bounds(dl, 0, 4);
        Assert.Equal(new Rect(640 - 100 + 10, 360 - 50 + 20, 200, 100), r);
        // Each visible character and the image take 4 vertices. Invisible characters count in
        // CharacterCount but draw nothing, so theirs are added on the right.
        Assert.Equal(txt.CharacterCount * 4 + 4, dl.VertexCount + 4 * CountSpaces(txt));
    }

    private static int CountSpaces(UIText t) { int n = 0; foreach (var c in t.TextInfo.Characters) if (!c.IsVisible) n++; return n; }
}
