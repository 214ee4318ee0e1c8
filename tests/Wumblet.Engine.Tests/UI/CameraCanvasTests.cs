/*
 * Checks where a canvas ends up in the world and on screen when a camera shows it, and which
 * canvas a tap reaches when several overlap. The tests build a scene through UiTestKit, run frames
 * or taps, and then read the draw lists, render passes, pointer data and the Recorder log. Screen
 * positions are pixels with y pointing up on a 1280 by 720 view, so the middle is (640, 360).
 */
using System.Numerics;
using Wumblet.Engine.UI;

namespace Wumblet.Engine.Tests.UI;

public class CameraCanvasTests
{
    [Fact]
    public void CameraCanvasFillsTheScreenThroughItsCamera()
    {
        using var k = new UiTestKit();
        var cam = new TestOrthoCamera(unitsHigh: 10, position: new Vector3(3, 4, -20));
        k.Canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        k.Canvas.WorldCamera = cam;
        k.Canvas.PlaneDistance = 15;
        // The offset (100, 50) from the middle puts the box's centre at (740, 410), so its edges
        // run from 640 to 840 and from 360 to 460, which are the bounds expected below.
        var img = UiTestKit.With<Image>(k.Rect("Box", new Vector2(200, 100), new Vector2(100, 50)));
        var dl = k.Frame();
        // The canvas lies on the plane 15 units in front of the camera and spans the view.
        Assert.Equal(-5, k.Canvas.Transform.Position.Z, 3);
        Assert.Equal(new Vector2(1280, 720), k.Canvas.RectTransform.Rect.Size);
        Assert.Equal(Rect.MinMax(640, 360, 840, 460), Round(UiTestKit.Bounds(dl)));
        Assert.Same(cam, k.UI.Passes.Single().Camera);
        // For a depth-tested pass the same geometry can keep its world positions.
        var world = new Wumblet.Engine.Rendering.DrawList();
        k.Canvas.BuildDrawList(world, worldSpaceVertices: true);
        Assert.All(world.Vertices.ToArray(), v => Assert.Equal(-5, v.Position.Z, 3));
        // The box's left edge is at pixel x 640, so the first vertex must have the world X the
        // camera gives for that pixel at depth 15.
        Assert.Equal(cam.ScreenToWorldPoint(new Vector3(640, 360, 15)).X, world.Vertices[0].Position.X, 3);

        int clicks = 0;
        img.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        k.Tap(new Vector2(700, 450));
        var hit = k.UI.EventSystem!.GetPointerEventData(0)!.PointerPressRaycast;
        Assert.Equal(img.GameObject, hit.GameObject);
        Assert.Equal(15, hit.Distance, 0.05f);
        // x = 600 is 40 pixels left of the box, so the count stays at 1.
        k.Tap(new Vector2(600, 450));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void OverlayUiIsHitBeforeWorldCanvasesAndNearerWorldCanvasesFirst()
    {
        using var k = new UiTestKit();
        // 720 pixels over 7.2 units make 100 pixels per unit, so a 2 by 2 image covers 200 by 200
        // pixels.
        var cam = new TestOrthoCamera(unitsHigh: 7.2f);
        var log = new List<string>();
        Canvas World(string name, float z)
        {
            var go = new GameObject(name);
            var c = go.AddComponent<Canvas>();
            c.RenderMode = RenderMode.WorldSpace;
            c.WorldCamera = cam;
            go.AddComponent<GraphicRaycaster>();
            var rt = c.RectTransform;
            rt.SizeDelta = new Vector2(4, 4);
            go.Transform.Position = new Vector3(0, 0, z);
            var child = UiTestKit.Rect(name + " Img", go.Transform, new Vector2(2, 2));
            child.GameObject.AddComponent<Image>();
            child.GameObject.AddComponent<Recorder>().Log = log;
            return c;
        }
        World("Far", 10);
        World("Near", 5);
        k.Tap(new Vector2(640, 360));
        Assert.Contains("Near Img:click", log);
        Assert.DoesNotContain("Far Img:click", log);

        log.Clear();
        var overlay = UiTestKit.Rect("Overlay", k.Root.Transform, new Vector2(50, 50));
        overlay.GameObject.AddComponent<Image>();
        overlay.GameObject.AddComponent<Recorder>().Log = log;
        k.Tap(new Vector2(640, 360));
        Assert.Equal(new[] { "Overlay:click" }, log.Where(l => l.EndsWith("click", StringComparison.Ordinal)));
        // Drawing: camera canvases first, overlays last.
        k.Host.Step();
        Assert.Equal(new[] { "Far", "Near", "Canvas" }, k.UI.Passes.Select(p => p.Canvas.Name));
    }

    /// <summary>
    /// Rounds the edges to whole pixels so that small float errors from the camera projection don't
    /// break the exact comparison.
    /// </summary>
    private static Rect Round(Rect r) => Rect.MinMax(MathF.Round(r.XMin), MathF.Round(r.YMin), MathF.Round(r.XMax), MathF.Round(r.YMax));
}
