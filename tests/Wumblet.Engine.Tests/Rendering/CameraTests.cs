/*
 * Checks how a camera converts between world, screen and viewport points, how its pixel size and
 * aspect are set, and which camera counts as the main one. Each test builds its own fixture and
 * compares the camera with values worked out by hand or from its matrices. The Z of a screen or
 * viewport point is the depth along the camera's forward axis, so a camera at z = -10 sees the
 * plane z = 0 at depth 10. Expected pixels assume a 1280 by 720 screen with a bottom-left origin,
 * unless a test sets another size.
 */
using System.Numerics;

namespace Wumblet.Engine.Tests.Rendering;

[Collection("Rendering")]
public class CameraTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void OrthographicScreenAndWorldPointsMapByHalfHeightAndAspect()
    {
        using var f = new RenderFixture();
        var cam = f.OrthoCamera(size: 5, position: new Vector3(2, 1, -10));
        // The orthographic size is half the visible height, so half the width is 5 × 1280 / 720 ≈
        // 8.89 units. Seen from (2, 1), the screen spans y from -4 to 6, which puts y = 3.5 at
        // viewport height 7.5 / 10 = 0.75.
        float halfW = 5f * 1280f / 720f;
        Near(new Vector3(2, 1, 0), cam.ScreenToWorldPoint(new Vector3(640, 360, 10)));
        Near(new Vector3(2 - halfW, 1 - 5, 0), cam.ScreenToWorldPoint(new Vector3(0, 0, 10)));
        Near(new Vector3(2 + halfW, 1 + 5, 3), cam.ScreenToWorldPoint(new Vector3(1280, 720, 13)));
        Near(new Vector3(1280, 720, 10), cam.WorldToScreenPoint(new Vector3(2 + halfW, 6, 0)));
        Near(new Vector3(0.5f, 0.75f, 10), cam.WorldToViewportPoint(new Vector3(2, 3.5f, 0)));
        Near(new Vector3(2, 3.5f, 0), cam.ViewportToWorldPoint(new Vector3(0.5f, 0.75f, 10)));
        var ray = cam.ScreenPointToRay(new Vector2(0, 720));
        Near(Vec3.Forward, ray.Direction);
        // An orthographic ray starts on the near plane below its own pixel, not at the camera's
        // position.
        Near(new Vector3(2 - halfW, 6, -10 + cam.NearClipPlane), ray.Origin);
    }

    /// <summary>
    /// With a kept width of 16:9, a narrower view shows the same width (its edge point lands on the screen's edge and
    /// its projection matrix agrees), while a 16:9 or wider view is unchanged.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, false)]
    [InlineData(1024, 768, true)]
    [InlineData(1280, 720, false)]
    [InlineData(1680, 720, false)]
    [InlineData(1680, 720, true)]
    public void AKeptWidthOpensANarrowViewUpwards(int w, int h, bool orthographic)
    {
        using var f = new RenderFixture();
        Screen.SetSize(w, h);
        var cam = orthographic ? f.OrthoCamera(size: 5, position: new Vector3(0, 0, -10)) : f.PerspectiveCamera(fov: 40, position: new Vector3(0, 0, -10));
        cam.KeepWidthAspect = 16f / 9f;
        float aspect = (float)w / h;
        float halfH = orthographic ? 5f : MathF.Tan(20 * Mathx.Deg2Rad) * 10f;
        float halfW = halfH * MathF.Max(aspect, 16f / 9f);
        // At 1024 × 768 the aspect is 1.333, so holding the 16:9 width makes the view 1.778 /
        // 1.333 = 1.333 times taller. The floor of 1 leaves 16:9 and wider views at their own
        // height.
        float grow = MathF.Max(1f, 16f / 9f / aspect);
        var edge = new Vector3(halfH * 16f / 9f, 0, 0);
        var v = cam.WorldToViewportPoint(edge);
        // In a view wider than 16:9 the edge point falls inside the screen: at 1680 × 720 it lies
        // at 1.778 / 2.333 × 0.5 + 0.5 ≈ 0.881.
        Assert.Equal(aspect < 16f / 9f ? 1f : 16f / 9f / aspect * 0.5f + 0.5f, v.X, 3);
        Near(new Vector3(0, halfH * grow, 0), cam.ViewportToWorldPoint(new Vector3(0.5f, 1f, 10)), 1e-2f);
        var clip = Vector4.Transform(new Vector4(Vector3.Transform(new Vector3(halfW, 0, 0), cam.WorldToCameraMatrix), 1), cam.ProjectionMatrix);
        Assert.Equal(1f, clip.X / clip.W, 3);
    }

    [Fact]
    public void PerspectiveScreenPointsFollowTheFieldOfViewAndDepth()
    {
        using var f = new RenderFixture();
        var cam = f.PerspectiveCamera(fov: 60, position: new Vector3(0, 0, -10));
        float top = MathF.Tan(30 * Mathx.Deg2Rad) * 10; // half height at 10 units
        Near(new Vector3(640, 720, 10), cam.WorldToScreenPoint(new Vector3(0, top, 0)), 0.05f);
        Near(new Vector3(640, 360, 20), cam.WorldToScreenPoint(new Vector3(0, 0, 10)));
        // The same pixel at twice the depth is twice as far from the axis.
        var p10 = cam.ScreenToWorldPoint(new Vector3(1000, 500, 10));
        var p20 = cam.ScreenToWorldPoint(new Vector3(1000, 500, 20));
        Near(new Vector3(p10.X * 2, p10.Y * 2, 10), p20);
        var ray = cam.ScreenPointToRay(new Vector2(1000, 500));
        Near(Vector3.Normalize(p10 - cam.Transform.Position), ray.Direction);
        Near(p20, ray.GetPoint(Vector3.Distance(ray.Origin, p20)), 1e-2f);
    }

    [Theory]
    [InlineData(true, 0f, 0f)]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 35f, 20f)]
    [InlineData(true, -20f, 140f)]
    public void ConversionsAgreeWithTheViewAndProjectionMatrices(bool ortho, float pitch, float yaw)
    {
        using var f = new RenderFixture();
        var cam = ortho ? f.OrthoCamera(size: 4) : f.PerspectiveCamera(fov: 50);
        cam.Transform.Position = new Vector3(1, 2, -8);
        cam.Transform.Rotation = Quat.Euler(pitch, yaw, 0);
        // System.Numerics transforms row vectors, so the view matrix stands on the left and is
        // applied first.
        var vp = cam.WorldToCameraMatrix * cam.ProjectionMatrix;
        var rng = new Random(5);
        for (int i = 0; i < 20; i++)
        {
            // The depth runs from 1 to 21, which keeps each point in front of the camera, and the
            // fixed seed repeats the same points on each run.
            var world = cam.ViewportToWorldPoint(new Vector3((float)rng.NextDouble(), (float)rng.NextDouble(), 1 + (float)rng.NextDouble() * 20));
            var clip = Vector4.Transform(new Vector4(world, 1), vp);
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            var screen = cam.WorldToScreenPoint(world);
            Assert.InRange(ndc.Z, -1f, 1f);
            Assert.Equal((ndc.X + 1) * 0.5f * 1280, screen.X, 1);
            Assert.Equal((ndc.Y + 1) * 0.5f * 720, screen.Y, 1);
            Near(world, cam.ScreenToWorldPoint(screen), 1e-2f);
        }
    }

    [Fact]
    public void ViewportRectAndTargetTextureSetThePixelSize()
    {
        using var f = new RenderFixture();
        var cam = f.OrthoCamera();
        // The lower right quarter of the screen: pixels 640 to 1280 across and 0 to 360 up, so its
        // centre is (960, 180).
        cam.Rect = new System.Drawing.RectangleF(0.5f, 0, 0.5f, 0.5f);
        Assert.Equal(640, cam.PixelWidth);
        Assert.Equal(360, cam.PixelHeight);
        Assert.Equal(640f / 360f, cam.Aspect, 4);
        // The centre of the camera's rectangle sees the camera's axis.
        Near(new Vector3(0, 0, 0), cam.ScreenToWorldPoint(new Vector3(960, 180, 10)));
        cam.TargetTexture = new RenderTexture(200, 100);
        Assert.Equal(100, cam.PixelWidth);
        Assert.Equal(50, cam.PixelHeight);
        // A set aspect holds until ResetAspect, which returns to the pixel size: 100 / 50 = 2.
        cam.Aspect = 1f;
        Assert.Equal(1f, cam.Aspect);
        cam.ResetAspect();
        Assert.Equal(2f, cam.Aspect);
    }

    [Fact]
    public void MainIsTheEnabledCameraTaggedMainCamera()
    {
        using var f = new RenderFixture();
        var other = f.OrthoCamera(name: "Other", main: false);
        // An enabled camera without the tag is no substitute: Main stays null rather than falling
        // back to it.
        Assert.Null(Camera.Main);
        var main = f.OrthoCamera(name: "Main");
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Null(Camera.Main);
        main.Enabled = true;
        main.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
        main.GameObject.SetActive(true);
        EngineObject.DestroyImmediate(main.GameObject);
        Assert.Null(Camera.Main);
        Assert.Contains(other, Camera.AllCameras);
    }
}
