/*
 * Follows one sprite through the whole path: a step records it as the single item of the camera's
 * pass, and the screenshot then shows red at the centre pixel and the blue background near the
 * corner.
 */
using System.Numerics;
using Wumblet.Engine.Rendering;

namespace Wumblet.Engine.Tests.Rendering;

public class SmokeTests
{
    [Fact]
    public void ASpriteIsRecordedAndCaptured()
    {
        using var f = new RenderFixture();
        var cam = f.OrthoCamera();
        cam.BackgroundColor = Color.Blue;
        var tex = RenderFixture.SolidTexture(100, 100, Color.Red);
        f.Sprite("red", tex, Vector3.Zero);
        f.Host.Step();
        var pass = f.Frame.PassOf(cam)!;
        Assert.Single(pass.Items);
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        var c = shot.GetPixel(640, 360);
        Assert.Equal(1f, c.R, 2);
        Assert.Equal(0f, shot.GetPixel(10, 10).R, 2);
        Assert.Equal(1f, shot.GetPixel(10, 10).B, 2);
    }
}
