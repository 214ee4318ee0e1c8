namespace Wumblet.Engine.Tests.Rendering;

/// <summary>Pictures decoded to fit a size: averaged down while read, the right way up, the aspect kept.</summary>
public class TextureDecodeTests
{
    [Fact]
    public void APictureDecodedToFitASizeIsAveragedDownTheRightWayUp_AndASmallerOneIsKeptAsItIs()
    {
        // 8 × 4: the top half white, the bottom half black; the right quarter's top red.
        var source = new Texture2D(8, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 8; x++)
                source.SetPixel(x, y, y >= 2 ? (x >= 6 ? Color.Red : Color.White) : Color.Black);
        source.Apply();
        var png = source.EncodeToPNG();

        var whole = Texture2D.FromImageBytes(png)!;
        Assert.Equal((8, 4), (whole.Width, whole.Height));

        var small = Texture2D.FromImageBytes(png, "small", 4, 100)!;
        Assert.Equal((4, 2), (small.Width, small.Height));
        Assert.Equal(new Color32(0, 0, 0, 255), small.Pixels[0]);                   // bottom row: black
        Assert.Equal(new Color32(255, 255, 255, 255), small.Pixels[4]);             // top row, left: white
        Assert.Equal(new Color32(255, 0, 0, 255), small.Pixels[7]);                 // top row, right: red
        // One pixel: the mean of all 32 (16 black, 12 white, 4 red).
        Assert.Equal(new Color32(128, 96, 96, 255), Texture2D.FromImageBytes(png, "tiny", 1, 1)!.Pixels[0]);

        // Fitted by the tighter side, the aspect kept; a limit larger than the picture changes nothing.
        var byHeight = Texture2D.FromImageBytes(png, "h", 100, 1)!;
        Assert.Equal((2, 1), (byHeight.Width, byHeight.Height));
        var larger = Texture2D.FromImageBytes(png, "l", 100, 100)!;
        Assert.Equal(whole.Pixels, larger.Pixels);
    }
}
