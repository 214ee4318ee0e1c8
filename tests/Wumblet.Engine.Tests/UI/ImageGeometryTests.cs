using System.Numerics;
using Wumblet.Engine.Rendering;
using Wumblet.Engine.UI;

namespace Wumblet.Engine.Tests.UI;

public class ImageGeometryTests
{
    /// <summary>A 64 × 32 texture sprite with a 16-pixel border (left, bottom, right, top), 100 pixels per unit.</summary>
    private static Sprite Bordered() =>
        new(new Texture2D(64, 32) { Name = "Frame" }, new System.Drawing.RectangleF(0, 0, 64, 32), new Vector2(0.5f, 0.5f), 100, new Vector4(16, 8, 16, 8));

    private static Image Make(UiTestKit k, Vector2 size, Sprite? sprite, Image.ImageType type)
    {
        var img = UiTestKit.With<Image>(k.Rect("Image", size));
        img.Sprite = sprite;
        img.Type = type;
        return img;
    }

    private static float Area(UIMesh m)
    {
        float a = 0;
        var v = m.Vertices; var idx = m.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var p0 = v[idx[i]].Position; var p1 = v[idx[i + 1]].Position; var p2 = v[idx[i + 2]].Position;
            a += MathF.Abs((p1.X - p0.X) * (p2.Y - p0.Y) - (p1.Y - p0.Y) * (p2.X - p0.X)) * 0.5f;
        }
        return a;
    }

    [Fact]
    public void SlicedImageKeepsItsBordersAndStretchesTheMiddle()
    {
        using var k = new UiTestKit(eventSystem: false);
        var img = Make(k, new Vector2(200, 100), Bordered(), Image.ImageType.Sliced);
        var m = img.Mesh;
        Assert.Equal(9, m.QuadCount);
        // Quad columns at x -100, -84, 84, 100 and rows at y -50, -42, 42, 50 (local, pivot in the middle).
        var xs = m.Vertices.ToArray().Select(v => v.Position.X).Distinct().Order().ToArray();
        var ys = m.Vertices.ToArray().Select(v => v.Position.Y).Distinct().Order().ToArray();
        Assert.Equal(new[] { -100f, -84f, 84f, 100f }, xs);
        Assert.Equal(new[] { -50f, -42f, 42f, 50f }, ys);
        var us = m.Vertices.ToArray().Select(v => v.UV.X).Distinct().Order().ToArray();
        Assert.Equal(new[] { 0f, 0.25f, 0.75f, 1f }, us);
        // The corner quad (first) keeps the fixed vertex order: bottom-left, top-left, top-right, bottom-right.
        var q = m.Vertices[..4].ToArray();
        Assert.Equal(new Vector3(-100, -50, 0), q[0].Position);
        Assert.Equal(new Vector3(-100, -42, 0), q[1].Position);
        Assert.Equal(new Vector3(-84, -42, 0), q[2].Position);
        Assert.Equal(new Vector3(-84, -50, 0), q[3].Position);

        img.FillCenter = false;
        Assert.Equal(8, img.Mesh.QuadCount);

        // Smaller than its borders: the borders shrink in proportion and the middle vanishes.
        img.FillCenter = true;
        img.RectTransform.SizeDelta = new Vector2(16, 100);
        var b = img.AdjustedBorder(img.RectTransform.Rect);
        Assert.Equal(8, b.X, 3);
        Assert.Equal(8, b.Z, 3);
        Assert.Equal(6, img.Mesh.QuadCount);
    }

    [Theory]
    [InlineData(Image.FillMethodKind.Horizontal, Image.Origin.Left, 0.25f)]
    [InlineData(Image.FillMethodKind.Horizontal, Image.Origin.Right, 0.6f)]
    [InlineData(Image.FillMethodKind.Vertical, Image.Origin.Top, 0.3f)]
    [InlineData(Image.FillMethodKind.Radial90, Image.Origin.TopRight, 0.5f)]
    [InlineData(Image.FillMethodKind.Radial180, Image.Origin.Radial180Bottom, 0.5f)]
    [InlineData(Image.FillMethodKind.Radial360, Image.Origin.Radial360Top, 0.125f)]
    [InlineData(Image.FillMethodKind.Radial360, Image.Origin.Radial360Bottom, 0.75f)]
    public void FilledImageCoversTheFilledShareOfASquare(Image.FillMethodKind method, int origin, float amount)
    {
        using var k = new UiTestKit(eventSystem: false);
        var img = Make(k, new Vector2(100, 100), null, Image.ImageType.Filled);
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        // On a square, an angular share of the sweep is the same share of the area only for sweeps
        // centred on corners or edges with symmetric cuts; the cases above are chosen so that it is.
        Assert.Equal(100 * 100 * amount, Area(img.Mesh), 1);
    }

    [Fact]
    public void RadialFillStartsAtItsOriginAndTurnsClockwise()
    {
        using var k = new UiTestKit(eventSystem: false);
        var img = Make(k, new Vector2(100, 100), null, Image.ImageType.Filled);
        img.FillMethod = Image.FillMethodKind.Radial360;
        img.FillOrigin = Image.Origin.Radial360Top;
        img.FillAmount = 0.25f;
        var pts = img.Mesh.Vertices.ToArray().Select(v => new Vector2(v.Position.X, v.Position.Y)).ToArray();
        // Top-right quarter: from straight up round to the right.
        Assert.All(pts, p => Assert.True(p.X >= -1e-3f && p.Y >= -1e-3f, $"{p}"));
        img.FillClockwise = false;
        pts = img.Mesh.Vertices.ToArray().Select(v => new Vector2(v.Position.X, v.Position.Y)).ToArray();
        Assert.All(pts, p => Assert.True(p.X <= 1e-3f && p.Y >= -1e-3f, $"{p}"));
    }

    [Fact]
    public void TiledNativeSizeAndPreserveAspect()
    {
        using var k = new UiTestKit(eventSystem: false);
        var sprite = new Sprite(new Texture2D(40, 20), new System.Drawing.RectangleF(0, 0, 40, 20), new Vector2(0.5f, 0.5f), 100);
        var img = Make(k, new Vector2(100, 50), sprite, Image.ImageType.Tiled);
        Assert.Equal(3 * 3, img.Mesh.QuadCount); // 2.5 × 2.5 tiles: the last row and column are cut
        var last = img.Mesh.Vertices.ToArray()[^2]; // top-right corner of the last quad
        Assert.Equal(new Vector2(0.5f, 0.5f), last.UV);

        img.Type = Image.ImageType.Simple;
        img.SetNativeSize();
        Assert.Equal(new Vector2(40, 20), img.RectTransform.Rect.Size);

        img.RectTransform.SizeDelta = new Vector2(100, 100);
        img.PreserveAspect = true;
        var r = img.Mesh.Bounds;
        Assert.Equal(new Rect(-50, -25, 100, 50), r);

        // Drawn: the canvas places the local mesh on the screen.
        var dl = k.Frame();
        Assert.Equal(new Rect(590, 335, 100, 50), UiTestKit.Bounds(dl));
        Assert.Same(sprite.Texture, dl.Batches[0].Texture);
    }

    [Fact]
    public void MasksClipAndCanvasGroupsFadeTheDrawList()
    {
        using var k = new UiTestKit(eventSystem: false);
        var view = k.Rect("View", new Vector2(200, 100));
        view.GameObject.AddComponent<RectMask2D>();
        var group = view.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var inner = UiTestKit.With<Image>(UiTestKit.Rect("Inner", view.Transform, new Vector2(300, 50)));
        var far = UiTestKit.With<Image>(UiTestKit.Rect("Far", view.Transform, new Vector2(50, 50), new Vector2(0, 400)));
        var after = UiTestKit.With<Image>(k.Rect("After", new Vector2(10, 10)));
        var dl = k.Frame();
        Assert.Equal(2, dl.Batches.Count); // "Far" is culled; "After" is outside the clip
        Assert.Equal(new ClipRect(540, 310, 200, 100), dl.Batches[0].Clip);
        Assert.Null(dl.Batches[1].Clip);
        Assert.Equal(128, dl.Vertices[0].Color.A);
        Assert.Equal(255, dl.Vertices[4].Color.A);
        _ = inner; _ = far; _ = after;
    }
}

public class BatchingTests
{
    [Fact]
    public void PiecesThatDoNotOverlapShareBatchesAndOverlapsKeepTheirOrder()
    {
        using var k = new UiTestKit(eventSystem: false);
        var a = new Texture2D(4, 4) { Name = "A" };
        var b = new Texture2D(4, 4) { Name = "B" };
        Sprite S(Texture2D t) => Sprite.Create(t);
        // A row of A, B, A, B tiles side by side (no overlaps) …
        for (int i = 0; i < 4; i++)
            UiTestKit.With<Image>(k.Rect("Tile" + i, new Vector2(50, 50), new Vector2(-300 + 60 * i, 0))).Sprite = S(i % 2 == 0 ? a : b);
        // … and a stack where B lies on A, then A on B.
        UiTestKit.With<Image>(k.Rect("Under", new Vector2(50, 50), new Vector2(200, 0))).Sprite = S(a);
        UiTestKit.With<Image>(k.Rect("Middle", new Vector2(50, 50), new Vector2(210, 0))).Sprite = S(b);
        UiTestKit.With<Image>(k.Rect("Over", new Vector2(50, 50), new Vector2(220, 0))).Sprite = S(a);
        var dl = k.Frame();
        var order = dl.Batches.Select(x => x.Texture!.Name).ToArray();
        Assert.Equal(new[] { "A", "B", "A" }, order); // tiles merge into the first A and B batches; the stack needs the last A on top
        Assert.Equal(3 * 6, dl.Batches[0].IndexCount); // tiles 0, 2 and "Under"
        // The top of the stack is drawn last.
        var last = dl.Vertices[^1].Position;
        Assert.Equal(640 + 220 + 25, last.X, 3);
    }
}
