/*
 * Draws frames without a GPU and reads their pixels back, from the screen or from a render
 * texture. Most tests share one pattern: PixelCamera fixes the scale at 100 pixels a unit, sprites
 * are placed at known points, the host steps to draw, and a screenshot is compared at chosen
 * pixels. A step must come before the capture, since the capture shows what was last drawn. The
 * masking tests also look at the recorded pass, to see that masks go to their own target.
 */
using System.Collections;
using System.Numerics;
using Wumblet.Engine.Rendering;

namespace Wumblet.Engine.Tests.Rendering;

/// <summary>Reading back drawn frames: the headless rasteriser stands in for the GPU.</summary>
[Collection("Rendering")]
public class CaptureTests
{
    // An orthographic size of 3.6 on 1280×720 gives 100 pixels per unit, the origin at pixel (640, 360).
    private static Camera PixelCamera(RenderFixture f, Color background)
    {
        var cam = f.OrthoCamera(size: 3.6f);
        cam.BackgroundColor = background;
        return cam;
    }

    [Fact]
    public void TheCaptureShowsADrawnRectangleAtItsPixels()
    {
        using var f = new RenderFixture();
        PixelCamera(f, Color.Blue);
        var sr = f.Sprite("red", RenderFixture.SolidTexture(100, 50, Color.Red), new Vector3(1, -1, 0));
        // The zero pivot puts the sprite's bottom-left corner on its position, so (1, -1) becomes
        // pixel (640 + 100, 360 - 100) = (740, 260).
        sr.Sprite = new Sprite(sr.Sprite!.Texture, new System.Drawing.RectangleF(0, 0, 100, 50), Vector2.Zero, 100);
        f.Host.Step();
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        Assert.Equal(1280, shot.Width);
        // Pixels 740..839 × 260..309 (origin bottom-left) are red, their neighbours blue.
        Assert.Equal(Color.Red, shot.GetPixel(740, 260));
        Assert.Equal(Color.Red, shot.GetPixel(839, 309));
        Assert.Equal(Color.Blue, shot.GetPixel(739, 260));
        Assert.Equal(Color.Blue, shot.GetPixel(840, 309));
        Assert.Equal(Color.Blue, shot.GetPixel(740, 310));
        Assert.Equal(Color.Blue, shot.GetPixel(740, 259));

        // A rectangle counted from the bottom row, copied to an offset, into a texture without alpha.
        var part = new Texture2D(40, 40, TextureFormat.RGB24);
        // Screen pixel (730, 250) lands at (10, 5) in the texture. Texture pixel (15, 10)
        // therefore shows screen (735, 255), still blue, and (25, 20) shows (745, 265), inside the
        // red rectangle.
        part.ReadPixels(new System.Drawing.RectangleF(730, 250, 30, 30), 10, 5);
        Assert.Equal(Color.Blue, part.GetPixel(10 + 5, 5 + 5));
        Assert.Equal(Color.Red, part.GetPixel(10 + 15, 5 + 15));
        Assert.Equal(Color.Clear, part.GetPixel(2, 2)); // not written
        Assert.Equal(new Color32(255, 0, 0, 255), part.Pixels[(5 + 29) * 40 + 10 + 29]);
    }

    [Fact]
    public void ACaptureAtTheEndOfAFrameSeesThatFrame()
    {
        using var f = new RenderFixture();
        PixelCamera(f, Color.Black);
        var sr = f.Sprite("white", RenderFixture.SolidTexture(100, 100, Color.White), new Vector3(-3, 0, 0));
        var holder = new GameObject("capture").AddComponent<Catcher>();
        f.Host.Step();
        holder.Go(() => sr.Transform.Position = new Vector3(3, 0, 0));
        f.Host.Step(2);
        Assert.NotNull(holder.Shot);
        // The sprite moves from x = -3 (pixel 340) to x = 3 (pixel 940) before the wait. White at
        // 940 and black at 340 show that the capture holds the frame drawn after the move, not the
        // one before it.
        Assert.Equal(Color.White, holder.Shot!.GetPixel(940, 360));
        Assert.Equal(Color.Black, holder.Shot.GetPixel(340, 360));
    }

    private sealed class Catcher : Behaviour
    {
        public Texture2D? Shot;
        public void Go(Action move) => StartCoroutine(Run(move));
        private IEnumerator Run(Action move)
        {
            // The move has to come before the wait, so that the frame whose end is awaited is
            // drawn with it.
            move();
            yield return new WaitForEndOfFrame();
            Shot = ScreenCapture.CaptureScreenshotAsTexture();
        }
    }

    [Fact]
    public void MipLevelOneOfACaptureIsItsHalfSizeThumbnail()
    {
        using var f = new RenderFixture();
        PixelCamera(f, new Color(0.2f, 0.4f, 0.6f));
        // A spot 37 by 23 pixels has odd sides, so it cannot line up with 2 by 2 pixel blocks at
        // both edges, and some pixels of the half-size level straddle its border.
        f.Sprite("spot", RenderFixture.SolidTexture(37, 23, Color.Yellow), new Vector3(0.13f, 0.27f, 0));
        f.Host.Step();
        var full = new Texture2D(Screen.Width, Screen.Height, TextureFormat.RGB24, mipChain: true);
        full.ReadPixels(new System.Drawing.RectangleF(0, 0, Screen.Width, Screen.Height), 0, 0, true);
        full.Apply();
        var (w, h) = full.MipSize(1);
        Assert.Equal((640, 360), (w, h));
        var thumb = new Texture2D(w, h, TextureFormat.RGB24);
        thumb.SetPixels32(full.GetPixels32(1));
        Assert.Equal(full.HalfSize().Pixels, thumb.Pixels);
        // Halving 1280 down to 1 gives 1280, 640, 320, 160, 80, 40, 20, 10, 5, 2, 1: eleven
        // levels, the last (index 10) a single pixel.
        Assert.Equal(11, full.MipmapCount);
        Assert.Single(full.GetPixels32(10));
    }

    [Fact]
    public void ACameraDrawsIntoItsRenderTextureWhichReadsBackAndShowsOnASprite()
    {
        using var f = new RenderFixture();
        var main = PixelCamera(f, Color.Black);
        int hidden = LayerMask.Define("Hidden");
        // The two masks are complementary: the main camera skips the hidden layer and the other
        // camera draws nothing else. Red on the screen can then only have come through the render
        // texture.
        main.CullingMask = ~(1 << hidden);
        var rt = new RenderTexture(64, 32) { Name = "rt" };
        // A size of 1 shows 2 units over the texture's 32 rows, 16 pixels a unit, so the dot of
        // 0.5 units covers about 8 pixels around (32, 16).
        var rtCam = f.OrthoCamera(size: 1f, position: new Vector3(50, 0, -10), name: "rtCam", main: false);
        rtCam.TargetTexture = rt;
        rtCam.CullingMask = 1 << hidden;
        rtCam.BackgroundColor = Color.Green;
        var dot = f.Sprite("dot", RenderFixture.SolidTexture(50, 50, Color.Red), new Vector3(50, 0, 0), ppu: 100); // 0.5 units
        dot.GameObject.Layer = hidden;
        f.Sprite("screen", rt, new Vector3(0, 0, 0), ppu: 32); // 2 × 1 units on screen
        f.Host.Step();

        // ReadPixels takes its source from the active target, and null means the screen. The
        // finally block resets it even when an assertion fails.
        RenderTexture.Active = rt;
        try
        {
            var read = new Texture2D(64, 32);
            read.ReadPixels(new System.Drawing.RectangleF(0, 0, 64, 32), 0, 0);
            Assert.Equal(Color.Red, read.GetPixel(32, 16));   // centre: the dot (16 pixels per unit)
            Assert.Equal(Color.Green, read.GetPixel(2, 2));
        }
        finally { RenderTexture.Active = null; }

        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        // The sprite covers 200 by 100 pixels around the centre, x 540 to 740 and y 310 to 410.
        // Pixel (550, 400) is thus the texture's green background, and (530, 360) is just outside
        // the sprite.
        Assert.Equal(Color.Red, shot.GetPixel(640, 360));
        Assert.Equal(Color.Green, shot.GetPixel(640 - 90, 360 + 40));
        Assert.Equal(Color.Black, shot.GetPixel(640 - 110, 360));
    }

    [Fact]
    public void AFloorReachingBehindTheCameraStillShowsItsVisiblePart()
    {
        using var f = new RenderFixture();
        // Tilted down 20 degrees with a 60 degree field of view, the camera looks from 50 degrees
        // below the horizon at the bottom edge to 10 degrees above it at the top, so both floor
        // and sky are in the picture.
        var cam = f.PerspectiveCamera(60f, new Vector3(0, 1.5f, -4), Quat.Euler(20, 0, 0));
        cam.BackgroundColor = Color.Blue;
        var floor = Primitives.Create(PrimitiveType.Plane, "floor", new Material(Shader.Find("Unlit/Color")!) { Color = Color.Green });
        // The floor spans z from -50 to 50 with the camera at z = -4, so its triangles have
        // corners behind the camera and must be clipped, not dropped.
        floor.Transform.LocalScale = new Vector3(10, 1, 10); // 100 units across: far behind the camera too
        f.Host.Step();
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        Assert.Equal(Color.Green, shot.GetPixel(640, 5));   // the floor right under the camera's view
        Assert.Equal(Color.Green, shot.GetPixel(5, 5));
        Assert.Equal(Color.Blue, shot.GetPixel(640, 715));  // the sky above the horizon
    }

    [Fact]
    public void ATranslucentQuadShowsNoSeamAlongTheDiagonalItsTrianglesShare()
    {
        using var f = new RenderFixture();
        PixelCamera(f, Color.Black);
        // 2 × 2 units at the origin: corners on pixel edges, the diagonal through pixel centres.
        var sr = f.Sprite("glass", RenderFixture.SolidTexture(200, 200, Color.White.WithAlpha(0.5f)), Vector3.Zero);
        f.Host.Step();
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        // Half-transparent white over black gives one grey. A pixel blended by both triangles
        // would be brighter and one missed by both would stay black, and either would add a second
        // colour to the set. The loops stay two pixels inside the quad's edges.
        var seen = new HashSet<Color32>();
        for (int y = 262; y < 458; y++)
            for (int x = 542; x < 738; x++) seen.Add(shot.Pixels[y * shot.Width + x]);
        Assert.Single(seen); // every pixel blended once
    }

    [Fact]
    public void EachRuntimeReadsItsOwnActiveTarget()
    {
        using var a = new Wumblet.Engine.Hosting.HeadlessHost();
        var rtA = new RenderTexture(8, 8) { Name = "a" };
        RenderTexture.Active = rtA;
        using var b = new Wumblet.Engine.Hosting.HeadlessHost();
        b.Runtime.MakeCurrent();
        Assert.Null(RenderTexture.Active); // a new runtime starts reading the screen
        RenderTexture.Active = new RenderTexture(8, 8) { Name = "b" };
        b.Step();
        a.Runtime.MakeCurrent();
        Assert.Same(rtA, RenderTexture.Active);
        // Drawing a frame must leave the runtime's own active target as it was.
        a.Step();
        Assert.Same(rtA, RenderTexture.Active);
        b.Runtime.MakeCurrent();
        Assert.Equal("b", RenderTexture.Active?.Name);
    }

    [Fact]
    public void SpriteMasksShowRenderersOnlyInsideOrOutsideThem()
    {
        using var f = new RenderFixture();
        var cam = PixelCamera(f, Color.White);
        var disc = new Texture2D(100, 100) { Name = "disc" };
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 100; x++)
                disc.SetPixel(x, y, (x - 49.5f) * (x - 49.5f) + (y - 49.5f) * (y - 49.5f) < 45 * 45 ? Color.White : Color.Clear);
        disc.Apply();
        var mask = new GameObject("mask").AddComponent<SpriteMask>();
        mask.Sprite = Sprite.Create(disc, 100); // a disc of radius 0.45 around the origin
        // The two bands cross at the origin, one 300 pixels wide and the other 300 tall. The blue
        // one has the higher order, so it would cover the red centre if the mask did not hold it
        // back.
        var inside = f.Sprite("inside", RenderFixture.SolidTexture(300, 100, Color.Red), Vector3.Zero);
        inside.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        var outside = f.Sprite("outside", RenderFixture.SolidTexture(100, 300, Color.Blue), Vector3.Zero);
        outside.MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        outside.SortingOrder = 1;
        f.Host.Step();

        var pass = f.Frame.PassOf(cam)!;
        Assert.Equal(DrawItemTarget.Mask, pass.ItemsOf(mask).Single().Target);
        Assert.True(pass.HasMask);
        Assert.Equal(new[] { "inside", "outside" }, pass.Items.Where(i => i.Target == DrawItemTarget.Sorted).Select(i => i.Renderer!.Name));
        Assert.Equal(SpriteMaskInteraction.VisibleInsideMask, pass.DrawList.Batches[0].Mask);

        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        Assert.Equal(Color.Red, shot.GetPixel(640, 360));        // inside the disc: only the inside sprite
        Assert.Equal(Color.White, shot.GetPixel(640 + 120, 360)); // the red band outside the disc is hidden
        Assert.Equal(Color.Blue, shot.GetPixel(640, 360 + 120));  // the blue band shows outside the disc
        Assert.Equal(Color.Red, shot.GetPixel(640, 360 + 40));    // ...but not inside it
    }

    [Fact]
    public void AMaskShaderMaterialMakesAMeshWriteTheMask()
    {
        using var f = new RenderFixture();
        var cam = PixelCamera(f, Color.Black);
        var quad = Primitives.Create(PrimitiveType.Quad, "reveal", new Material(Shader.Find("Mask")!));
        // The glyph reaches 150 pixels from the centre, so at 70 pixels out only the mask can be
        // hiding it.
        var glyph = f.Sprite("glyph", RenderFixture.SolidTexture(300, 300, new Color(1, 1, 0)), Vector3.Zero);
        glyph.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        f.Host.Step();
        Assert.Equal(DrawItemTarget.Mask, f.Frame.PassOf(cam)!.ItemsOf(quad.GetComponent<MeshRenderer>()!).Single().Target);
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        Assert.Equal(new Color(1, 1, 0), shot.GetPixel(640, 360));
        Assert.Equal(Color.Black, shot.GetPixel(640 + 70, 360));
    }
}
