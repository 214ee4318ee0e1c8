/*
 * Checks how sprites become vertices, and how materials, their copies and property blocks settle
 * what is drawn. The geometry tests build a scene with RenderFixture, step it once and read the
 * vertices from the camera's pass; the sharing test also reads pixels from a screenshot. The
 * remaining tests call materials, shaders and the recorder's texture lookup directly, without a
 * host or a frame.
 */
using System.Numerics;
using Wumblet.Engine.Rendering;

namespace Wumblet.Engine.Tests.Rendering;

[Collection("Rendering")]
public class SpriteAndMaterialTests
{
    private static Vector3[] Positions(RenderFixture f, Camera cam, Renderer r)
    {
        var pass = f.Frame.PassOf(cam)!;
        var item = pass.ItemsOf(r).Single();
        return pass.VerticesOf(item).ToArray().Select(v => v.Position).ToArray();
    }

    /// <summary>
    /// At 100 pixels per unit the texture is 2 × 1 units, and the pivot is a fraction of that,
    /// counted from the bottom left. Unflipped, x runs from -2·px to 2·(1 - px); a flip negates
    /// both ends and swaps them. For px = 0.25 that is -0.5..1.5, and flipped -1.5..0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false, false, 0f, 0f, 2f, 1f)]
    [InlineData(0.5f, 0.5f, false, false, -1f, -0.5f, 1f, 0.5f)]
    [InlineData(0f, 0f, true, false, -2f, 0f, 0f, 1f)]
    [InlineData(0.25f, 1f, false, true, -0.5f, 0f, 1.5f, 1f)]
    [InlineData(0.25f, 1f, true, true, -1.5f, 0f, 0.5f, 1f)]
    public void TheQuadSitsOnThePivotAndFlipsMirrorAboutIt(float px, float py, bool flipX, bool flipY, float minX, float minY, float maxX, float maxY)
    {
        using var f = new RenderFixture();
        var cam = f.OrthoCamera();
        var tex = RenderFixture.SolidTexture(200, 100, Color.White);
        var go = new GameObject("s");
        // Away from the origin, so that vertices and bounds are shown to be in world space; the
        // expected values are relative to this point.
        go.Transform.Position = new Vector3(3, 1, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite(tex, new System.Drawing.RectangleF(0, 0, 200, 100), new Vector2(px, py), 100);
        sr.FlipX = flipX; sr.FlipY = flipY;
        f.Host.Step();
        var pass = f.Frame.PassOf(cam)!;
        var verts = pass.VerticesOf(pass.ItemsOf(sr).Single()).ToArray();
        var pos = verts.Select(v => v.Position - new Vector3(3, 1, 0)).ToArray();
        Assert.Equal(minX, pos.Min(p => p.X), 4);
        Assert.Equal(maxX, pos.Max(p => p.X), 4);
        Assert.Equal(minY, pos.Min(p => p.Y), 4);
        Assert.Equal(maxY, pos.Max(p => p.Y), 4);
        // A flip mirrors the texture: the vertex with u = 0 moves to the other side.
        var u0 = verts.Where(v => v.UV.X == 0).Select(v => v.Position.X - 3).Average();
        // The sprite covers the whole texture, so its edge vertices have a u of exactly 0. Their
        // average equals the edge only if they all lie on that same side.
        Assert.Equal(flipX ? maxX : minX, u0, 4);
        var v0 = verts.Where(v => v.UV.Y == 0).Select(v => v.Position.Y - 1).Average();
        Assert.Equal(flipY ? maxY : minY, v0, 4);
        var b = sr.Bounds;
        // Bounds must follow the flip as the vertices do, and a sprite has no depth, so both
        // corners keep z = 0.
        Assert.Equal(new Vector3(minX + 3, minY + 1, 0), b.Min);
        Assert.Equal(new Vector3(maxX + 3, maxY + 1, 0), b.Max);
    }

    [Fact]
    public void RotationScaleAndTintReachTheVertices()
    {
        using var f = new RenderFixture();
        var cam = f.OrthoCamera();
        var sr = f.Sprite("s", RenderFixture.SolidTexture(100, 100, Color.White), Vector3.Zero);
        sr.Transform.Rotation = Quat.Euler(0, 0, 90);
        sr.Transform.LocalScale = new Vector3(2, 1, 1);
        sr.Color = new Color(1, 0.5f, 0, 0.5f);
        f.Host.Step();
        var pass = f.Frame.PassOf(cam)!;
        var verts = pass.VerticesOf(pass.ItemsOf(sr).Single()).ToArray();
        // 2 wide by scale, then turned a quarter: 1 wide and 2 high.
        Assert.Equal(1f, verts.Max(v => v.Position.X) - verts.Min(v => v.Position.X), 3);
        Assert.Equal(2f, verts.Max(v => v.Position.Y) - verts.Min(v => v.Position.Y), 3);
        // 0.5 × 255 = 127.5 is rounded up to 128. Red stays at 255 although alpha is half: the
        // vertices carry the tint without alpha multiplied in.
        Assert.All(verts, v => Assert.Equal(new Color32(255, 128, 0, 128), v.Color));
    }

    [Fact]
    public void SlicedSpritesKeepTheirBordersAndStretchTheMiddle()
    {
        using var f = new RenderFixture();
        var cam = f.OrthoCamera();
        var tex = RenderFixture.SolidTexture(64, 64, Color.White);
        var sr = new GameObject("panel").AddComponent<SpriteRenderer>();
        // At 32 pixels per unit the borders of 16 and 8 pixels are 0.5 units wide at the sides and
        // 0.25 units high at the bottom and top.
        sr.Sprite = new Sprite(tex, new System.Drawing.RectangleF(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 32, new Vector4(16, 8, 16, 8));
        sr.DrawMode = SpriteDrawMode.Sliced;
        sr.Size = new Vector2(6, 3);
        f.Host.Step();
        var pass = f.Frame.PassOf(cam)!;
        var item = pass.ItemsOf(sr).Single();
        // Four columns by four rows of shared vertices make 16; the nine cells between them take
        // two triangles each, 9 × 6 = 54 indices.
        Assert.Equal(16, item.VertexCount);
        Assert.Equal(54, item.IndexCount);
        var verts = pass.VerticesOf(item).ToArray();
        var xs = verts.Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        // The width of 6 puts the outer edges at ±3, and the borders keep their 0.5 units, so the
        // inner columns lie at ±2.5. These values are exact as floats, which Distinct and the
        // comparison rely on.
        Assert.Equal(new[] { -3f, -2.5f, 2.5f, 3f }, xs);
        var ys = verts.Select(v => v.Position.Y).Distinct().OrderBy(y => y).ToArray();
        Assert.Equal(new[] { -1.5f, -1.25f, 1.25f, 1.5f }, ys);
        var us = verts.Select(v => v.UV.X).Distinct().OrderBy(u => u).ToArray();
        // The inner columns sample at 16/64 and 48/64 whatever the drawn size, so only the middle
        // of the texture is stretched.
        Assert.Equal(new[] { 0f, 0.25f, 0.75f, 1f }, us);
        Assert.Equal(new Vector3(6, 3, 0), sr.Bounds.Size);
    }

    [Fact]
    public void MaterialIsAnOwnCopySharedMaterialIsSharedAndBlocksTouchNeither()
    {
        using var f = new RenderFixture();
        // This size gives 100 pixels per unit, the factor the local At function below uses.
        var cam = f.OrthoCamera(size: 3.6f);
        cam.BackgroundColor = Color.Black;
        var shared = new Material(Shader.Find("Sprites/Default")!) { Name = "Tissue" };
        var tex = RenderFixture.SolidTexture(100, 100, Color.White);
        var a = f.Sprite("a", tex, new Vector3(-2, 0, 0)); a.SharedMaterial = shared;
        var b = f.Sprite("b", tex, new Vector3(0, 0, 0)); b.SharedMaterial = shared;
        var c = f.Sprite("c", tex, new Vector3(2, 0, 0)); c.SharedMaterial = shared;

        // The first read of Material gives the renderer a copy of its own, and later reads return
        // that same copy. Without that, the colour set here would be lost at the next read.
        a.Material.Color = Color.Red;                // a's own copy
        Assert.Same(a.Material, a.Material);
        Assert.Equal("Tissue (Instance)", a.Material.Name);
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.Blue);
        c.SetPropertyBlock(block);                   // c only, shared material untouched
        block.SetColor("_Color", Color.Green);       // the renderer keeps the values it was given
        shared.Color = new Color(1, 1, 0);           // reaches b and c, not a

        f.Host.Step();
        var pass = f.Frame.PassOf(cam)!;
        // The recorded items show where each colour comes from: a has left the shared material,
        // while c still refers to it and gets its blue from the block alone.
        Assert.NotSame(shared, pass.ItemsOf(a).Single().Material);
        Assert.Same(shared, pass.ItemsOf(b).Single().Material);
        Assert.Same(shared, pass.ItemsOf(c).Single().Material);
        Assert.Equal(new Color(1, 1, 0), shared.Color);
        Assert.Equal(Color.Red, a.Material.Color);

        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        Color At(float worldX) => shot.GetPixel(640 + (int)(worldX * 100), 360);
        // Exact comparison works here because every channel is 0 or 1, which survives the
        // conversion to bytes.
        Assert.Equal(Color.Red, At(-2));
        Assert.Equal(new Color(1, 1, 0), At(0));
        Assert.Equal(Color.Blue, At(2));

        var back = new MaterialPropertyBlock();
        // The values are written into the block passed in. Blue, not the later green, shows that
        // the renderer did not follow changes to the caller's block.
        c.GetPropertyBlock(back);
        Assert.Equal(Color.Blue, back.GetColor("_Color"));
        // Null removes the block altogether, so the renderer no longer reports having one.
        c.SetPropertyBlock(null);
        Assert.False(c.HasPropertyBlock);
    }

    [Fact]
    public void MaterialCopiesAreIndependentAndKeepEveryValue()
    {
        var shader = Shader.Find("Unlit/TextureBlend")!;
        var t1 = RenderFixture.SolidTexture(4, 4, Color.White, "one");
        var t2 = RenderFixture.SolidTexture(4, 4, Color.White, "two");
        // The values differ from one another and from plain defaults such as a scale of one, so a
        // value the copy dropped or mixed up would show.
        var m = new Material(shader) { Color = Color.Green, MainTexture = t1, MainTextureScale = new Vector2(2, 3), MainTextureOffset = new Vector2(0.5f, 0.25f), RenderQueue = 3100 };
        m.SetTexture("_Texture2", t2);
        m.SetTextureScale("_Texture2", new Vector2(4, 4));
        m.SetFloat("_Blend", 0.8f);
        m.SetVector("_Wind", new Vector4(1, 2, 3, 4));
        var copy = new Material(m);
        // Changed only after copying: the source must keep 0.8 and (2, 3), while the values not
        // touched here must still match it.
        copy.SetFloat("_Blend", 0.1f);
        copy.MainTextureScale = Vector2.One;
        Assert.Equal(0.8f, m.GetFloat("_Blend"));
        Assert.Equal(new Vector2(2, 3), m.MainTextureScale);
        // The copy refers to the same texture object; only the material's own values are
        // duplicated.
        Assert.Same(t2, copy.GetTexture("_Texture2"));
        Assert.Equal(new Vector2(4, 4), copy.GetTextureScale("_Texture2"));
        Assert.Equal(new Vector2(0.5f, 0.25f), copy.MainTextureOffset);
        Assert.Equal(new Vector4(1, 2, 3, 4), copy.GetVector("_Wind"));
        Assert.Equal(3100, copy.RenderQueue);
        Assert.Equal(Color.Green, copy.Color);
        Assert.True(copy.HasProperty("_Blend"));
        Assert.False(copy.HasProperty("_Missing"));
        // Reading a float that was never set gives 0 and does not throw, so HasProperty is the way
        // to tell the two cases apart.
        Assert.Equal(0f, copy.GetFloat("_Missing"));
        // -1 removes the material's own queue, and reading it then gives the queue of its shader,
        // here the transparent one.
        copy.RenderQueue = -1;
        Assert.Equal(Shader.TransparentQueue, copy.RenderQueue);
    }

    [Fact]
    public void BuiltInShadersAreFoundByNameAndUnknownOnesWarn()
    {
        foreach (var name in new[] { "Unlit/Texture", "Unlit/Transparent", "Sprites/Default", "UI/Default", "Standard", "Sprites/Mask", "Particles/Additive", "Unlit/TextureBlend" })
        {
            var s = Shader.Find(name);
            Assert.NotNull(s);
            Assert.StartsWith("#version 330", s!.FragmentSource);
        }
        Assert.Equal(ShaderKind.Lit, Shader.Find("Standard")!.Kind);
        Assert.False(Shader.Find("Standard")!.IsTransparent);
        Assert.True(Shader.Find("Sprites/Default")!.IsTransparent);
        // Capturing starts just before the failing lookup, so the warning found must come from it.
        // An unknown name gives null, not an exception.
        using var log = new LogCapture();
        Assert.Null(Shader.Find("Custom/Nothing"));
        Assert.True(log.Contains("no shader named \"Custom/Nothing\""));
        var custom = Shader.Create("Test/Flat", null, "#version 330\nvoid main() { finalColor = fragColor; }");
        // Create also registers the shader under its name, so Find returns that very object.
        Assert.Same(custom, Shader.Find("Test/Flat"));
    }

    [Fact]
    public void BlockTexturesOverrideTheMaterialsWithoutTakingItsScaleUnlessSet()
    {
        var t1 = RenderFixture.SolidTexture(4, 4, Color.White, "one");
        var t2 = RenderFixture.SolidTexture(4, 4, Color.White, "two");
        var m = new Material(Shader.Find("Unlit/Transparent")!) { MainTexture = t1, MainTextureScale = new Vector2(3, 3) };
        var block = new MaterialPropertyBlock();
        block.SetTexture("_MainTex", t2);
        // The block's texture wins, but the block sets no scale, so st keeps the material's. It
        // holds scale x, scale y, offset x, offset y.
        Assert.Same(t2, RenderRecorder.ResolveMainTexture(m, block.Sheet, out var st));
        Assert.Equal(new Vector4(3, 3, 0, 0), st);
        block.SetTextureScaleAndOffset("_MainTex", new Vector2(1, 2), new Vector2(0.5f, 0));
        RenderRecorder.ResolveMainTexture(m, block.Sheet, out st);
        Assert.Equal(new Vector4(1, 2, 0.5f, 0), st);
        // With no block, the lookup falls back to the material's own texture, which the block
        // above has left in place.
        Assert.Same(t1, RenderRecorder.ResolveMainTexture(m, null, out _));
    }
}
