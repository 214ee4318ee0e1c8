/*
 * Checks where provider passes land in a frame and what they draw. A small Panel provider stands
 * for a canvas: the renderer asks it to build its pass, and it adds one rectangle to the draw
 * list. Some tests compare the order of cameras and providers in the frame, others read pixels
 * from a screenshot taken after a step. Sorting layers and the Graphics entry points are static,
 * so the shared "Rendering" collection matters: xUnit does not run its tests in parallel with each
 * other.
 */
using System.Numerics;
using Wumblet.Engine.Rendering;

namespace Wumblet.Engine.Tests.Rendering;

/// <summary>Passes added by providers (UI canvases): order, targets, pixel space and clipping.</summary>
[Collection("Rendering")]
public class PassProviderTests
{
    private sealed class Panel : IRenderPassProvider
    {
        public Camera? Camera { get; init; }
        public string SortingLayerName { get; init; } = "Default";
        public int SortingOrder { get; init; }
        public bool IsActive { get; set; } = true;
        public Color Color { get; init; } = Color.White;
        public ClipRect Rect { get; init; } = new(10, 10, 100, 50);
        public ClipRect? Clip { get; init; }
        /// <summary>
        /// Counts builds, so a test can tell a provider that was skipped, or built once despite
        /// being added twice.
        /// </summary>
        public int Calls;
        public void BuildPass(RenderPass pass)
        {
            Calls++;
            // The clip is pushed before the rectangle so that it applies to it, and popped under
            // the same condition so that pushes and pops stay balanced.
            if (Clip is ClipRect c) pass.DrawList.PushClip(c);
            pass.DrawList.AddRect(null, Rect.X, Rect.Y, Rect.Width, Rect.Height, Color);
            if (Clip is not null) pass.DrawList.PopClip();
        }
    }

    [Fact]
    public void AnOverlayCameraDrawsAmongTheScreenOverlaysAtItsOrder()
    {
        using var f = new RenderFixture();
        SortingLayers.Set("Default", "Popups");
        var scene = f.OrthoCamera(name: "scene"); scene.Depth = 0;
        // The depths are chosen to contradict the result: -5 and 9 would put this camera before
        // the other overlay camera. With an overlay order set, 50 against 10 decides instead.
        var over = f.OrthoCamera(name: "over", main: false); over.Depth = -5; over.OverlaySortingOrder = 50;
        var under = f.OrthoCamera(name: "under", main: false); under.Depth = 9; under.OverlaySortingOrder = 10;
        var mask = new Panel { SortingOrder = 20 };
        var dialog = new Panel { SortingOrder = 60 };
        // Layer order is compared before the order number, so -100 in Popups still comes after 60
        // in Default.
        var popup = new Panel { SortingLayerName = "Popups", SortingOrder = -100 };
        var sceneUi = new Panel { SortingOrder = 0 };
        foreach (var p in new[] { dialog, popup, mask, sceneUi }) f.Renderer.AddPassProvider(p);
        f.Host.Step();
        // Camera passes are represented by their camera and others by their provider, so one list
        // of references checks the whole order: 0, 10, 20, 50, 60, then the Popups layer.
        Assert.Equal(new object?[] { scene, sceneUi, under, mask, over, dialog, popup },
            f.Frame.Passes.Select(p => p.Kind == RenderPassKind.Camera ? p.Camera : (object?)p.Provider).ToArray());

        // With no overlay above it, an overlay camera still draws, last.
        f.Renderer.RemovePassProvider(dialog);
        f.Renderer.RemovePassProvider(popup);
        f.Host.Step();
        Assert.Equal(new object?[] { scene, sceneUi, under, mask, over },
            f.Frame.Passes.Select(p => p.Kind == RenderPassKind.Camera ? p.Camera : (object?)p.Provider).ToArray());
    }

    [Fact]
    public void OverlaysDrawAfterEveryCameraInSortOrderAndCameraBoundOnesRightAfterTheirCamera()
    {
        using var f = new RenderFixture();
        SortingLayers.Set("Default", "Popups");
        var back = f.OrthoCamera(name: "back", main: false); back.Depth = 0;
        var front = f.OrthoCamera(name: "front"); front.Depth = 1;
        var popup = new Panel { SortingLayerName = "Popups", SortingOrder = -10 };
        var hud = new Panel { SortingOrder = 5 };
        var menu = new Panel { SortingOrder = 0 };
        // Order 100 is the highest here, yet this panel draws before the front camera because it
        // is bound to the back one.
        var onBack = new Panel { Camera = back, SortingOrder = 100 };
        var hidden = new Panel { IsActive = false };
        foreach (var p in new[] { popup, hud, menu, onBack, hidden }) f.Renderer.AddPassProvider(p);
        f.Renderer.AddPassProvider(hud); // added once only
        f.Host.Step();
        var passes = f.Frame.Passes;
        Assert.Equal(new object?[] { back, onBack, front, menu, hud, popup },
            passes.Select(p => p.Kind == RenderPassKind.Camera ? p.Camera : (object?)p.Provider).ToArray());
        Assert.Equal(RenderPassKind.CameraOverlay, passes[1].Kind);
        Assert.Equal(RenderPassKind.ScreenOverlay, passes[3].Kind);
        Assert.Equal(PassSpace.Pixels, passes[3].Space);
        // A screen overlay covers the full 1280 × 720 screen, whatever the cameras show.
        Assert.Equal(new ClipRect(0, 0, 1280, 720), passes[3].Viewport);
        Assert.Equal(1, hud.Calls);
        Assert.Equal(0, hidden.Calls);

        back.Enabled = false; // its canvas goes with it
        f.Renderer.RemovePassProvider(hud);
        f.Host.Step();
        // The panel bound to the back camera is still registered, but without an enabled camera it
        // gets no pass.
        Assert.Equal(new object?[] { front, menu, popup }, f.Frame.Passes.Select(p => p.Kind == RenderPassKind.Camera ? p.Camera : (object?)p.Provider).ToArray());
    }

    [Fact]
    public void OverlayGeometryIsInScreenPixelsFromTheBottomLeftAndClipped()
    {
        using var f = new RenderFixture();
        var cam = f.OrthoCamera();
        cam.BackgroundColor = Color.Black;
        var low = new Panel { SortingOrder = 0, Color = Color.Red, Rect = new ClipRect(0, 0, 200, 100) };
        var high = new Panel { SortingOrder = 1, Color = Color.Green, Rect = new ClipRect(100, 50, 200, 100), Clip = new ClipRect(0, 0, 150, 1000) };
        // The upper panel is added first, so the result must come from the sorting order and not
        // from the order of adding.
        Graphics.AddPassProvider(high);
        Graphics.AddPassProvider(low);
        f.Host.Step();
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        Assert.Equal(Color.Red, shot.GetPixel(5, 5));
        // The green panel spans x 100 to 300 and y 50 to 150, cut to x below 150. The point (120,
        // 60) lies inside both panels, while (160, 60) is past the cut and shows red.
        Assert.Equal(Color.Green, shot.GetPixel(120, 60));    // the later overlay is on top
        Assert.Equal(Color.Red, shot.GetPixel(160, 60));      // clipped at x = 150
        // This point is past the clip and above the red panel's top at y = 100, so only the
        // background is left. Were y counted from the top, these samples would not match.
        Assert.Equal(Color.Black, shot.GetPixel(160, 120));
        Assert.Equal(Color.Black, shot.GetPixel(5, 110));
    }

    [Fact]
    public void ACameraBoundCanvasDrawsInsideItsCamerasViewportAndTarget()
    {
        using var f = new RenderFixture();
        var cam = f.OrthoCamera();
        cam.BackgroundColor = Color.Black;
        // The rectangle is in fractions of the screen: half of 1280 × 720 gives a 640 × 360
        // viewport starting at (640, 360).
        cam.Rect = new System.Drawing.RectangleF(0.5f, 0.5f, 0.5f, 0.5f);
        f.Renderer.ScreenClearColor = Color.Red;
        // The panel straddles the viewport's lower left corner. Its coordinates are screen pixels,
        // so of x 600 to 700 and y 300 to 400 only the part from (640, 360) up may show.
        var panel = new Panel { Camera = cam, Color = Color.Blue, Rect = new ClipRect(600, 300, 100, 100) };
        Graphics.AddPassProvider(panel);
        f.Host.Step();
        var pass = f.Frame.Passes[1];
        Assert.Equal(new ClipRect(640, 360, 640, 360), pass.Viewport);
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        Assert.Equal(Color.Blue, shot.GetPixel(650, 370));
        Assert.Equal(Color.Black, shot.GetPixel(900, 370)); // the camera's background
        // The point (620, 320) lies inside the panel's rectangle, so red here proves that the
        // viewport cut it off.
        Assert.Equal(Color.Red, shot.GetPixel(620, 320));   // outside the camera's viewport: the screen's own colour
    }
}
