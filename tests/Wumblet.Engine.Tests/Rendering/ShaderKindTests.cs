/*
 * Checks shaders with named inputs by drawing small quads and comparing single pixels with colours
 * worked out by hand. Each test creates a RenderFixture with a camera of 100 pixels per unit,
 * builds tiny textures with Texels, puts them on materials and quads, steps the host once and only
 * then captures the screen. At turns a world position into a pixel of that capture and Near
 * compares the colour. The quads stand apart, so one frame serves several cases.
 */
using System.Numerics;

namespace Wumblet.Engine.Tests.Rendering;

/// <summary>The built-in kinds with named inputs, shaded by the headless rasteriser (point-sampled textures: exact texels).</summary>
[Collection("Rendering")]
public class ShaderKindTests
{
    // An orthographic size of 3.6 on 1280×720: 100 pixels per unit, the origin at pixel (640, 360).
    private static Texture2D Texels(int w, int h, params Color[] rowsFromBottom)
    {
        var t = new Texture2D(w, h) { FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Repeat };
        // Colours run left to right, then upwards: with w = 2, index 3 lands at (1, 1), the
        // top-right texel. At least w × h colours are needed, or the index runs past the array.
        for (int i = 0; i < w * h; i++) t.SetPixel(i % w, i / w, rowsFromBottom[i]);
        t.Apply();
        return t;
    }

    private static void Near(Color expected, Color actual, string what)
    {
        // The largest difference of the three channels counts, and 1.5 levels of 255 leave room
        // for rounding to bytes. Alpha is not compared.
        float d = MathF.Max(MathF.Abs(expected.R - actual.R), MathF.Max(MathF.Abs(expected.G - actual.G), MathF.Abs(expected.B - actual.B)));
        Assert.True(d <= 1.5f / 255f, $"{what}: expected {expected}, got {actual}");
    }

    /// <summary>A 2 × 2 unit quad at <paramref name="centre"/> with uv 0..1 and uv2 the same quad mirrored in x.</summary>
    private static MeshRenderer Quad(string name, Vector3 centre, Material material)
    {
        var mesh = new Mesh { Name = name };
        mesh.SetVertices(new Vector3[] { new(-1, -1, 0), new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0) });
        mesh.SetUVs(0, new Vector2[] { new(0, 0), new(0, 1), new(1, 1), new(1, 0) });
        // The left vertices get u = 1 and the right ones u = 0, so a texture read through this set
        // appears mirrored.
        mesh.SetUVs(1, new Vector2[] { new(1, 0), new(1, 1), new(0, 1), new(0, 0) });
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        var go = new GameObject(name);
        go.Transform.Position = centre;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var mr = go.AddComponent<MeshRenderer>();
        // The quad uses the given material itself, not a copy, so quads made with the same one
        // share its values.
        mr.SharedMaterial = material;
        return mr;
    }

    /// <summary>
    /// Floor keeps negative positions on their own side of the origin, where a plain cast would
    /// round towards it. (-3.5, -0.5) gives pixel (290, 310), with y counted from the bottom.
    /// </summary>
    private static Color At(Texture2D shot, float x, float y) => shot.GetPixel(640 + (int)MathF.Floor(x * 100), 360 + (int)MathF.Floor(y * 100));

    /// <summary>
    /// The background is black, so each probe reads the main colour times the alpha of the mask
    /// texel under it. The probes at half a unit from a quad's centre fall in the middle of a mask
    /// texel, away from the borders.
    /// </summary>
    [Fact]
    public void AMaskedTextureMultipliesByItsMaskCell_OnEitherUVSet_AndABlockMaskWins()
    {
        using var f = new RenderFixture();
        f.OrthoCamera(3.6f).BackgroundColor = Color.Black;
        var main = Texels(1, 1, new Color(1f, 0.5f, 0.25f));
        // Mask 2 × 2 texels: bottom row white and clear, top row half and quarter alpha.
        var mask = Texels(2, 2, Color.White, Color.Clear, Color.White with { A = 0.5f }, Color.White with { A = 0.25f });
        var mat = new Material(Shader.Find("Unlit/MaskedTexture")!) { MainTexture = main };
        mat.SetTexture("_Mask", mask);
        Quad("uv", new Vector3(-3, 0, 0), mat);
        // Its own scale/offset picks the top-right texel for the whole quad.
        var cell = new Material(mat);
        // Scale and offset turn u and v from 0..1 into 0.5..1, which stays inside the upper right
        // quarter of the mask.
        cell.SetTextureScale("_Mask", new Vector2(0.5f, 0.5f));
        cell.SetTextureOffset("_Mask", new Vector2(0.5f, 0.5f));
        Quad("cell", new Vector3(0, 0, 0), cell);
        var uv2 = new Material(mat);
        // At x = 2.5, a quarter in from the left edge, the second set gives u = 0.75: the
        // right-hand texel.
        uv2.SetFloat("_MaskUV2", 1f);
        Quad("uv2", new Vector3(3, 0, 0), uv2);
        // A block's mask replaces the material's; a mask left unset is white.
        var blocked = Quad("block", new Vector3(-3, 2.5f, 0), mat);
        var block = new MaterialPropertyBlock();
        block.SetTexture("_Mask", Texels(1, 1, Color.White with { A = 0.75f }));
        // This quad shares its material with the first one, whose probes still expect the 2 × 2
        // mask: the block must affect its own renderer only.
        blocked.SetPropertyBlock(block);
        Quad("unmasked", new Vector3(0, 2.5f, 0), new Material(Shader.Find("Unlit/MaskedTexture")!) { MainTexture = main });
        f.Host.Step();
        var shot = ScreenCapture.CaptureScreenshotAsTexture();

        var c = new Color(1f, 0.5f, 0.25f);
        Near(c, At(shot, -3.5f, -0.5f), "uv: bottom-left texel, white");
        Near(Color.Black, At(shot, -2.5f, -0.5f), "uv: bottom-right texel, clear");
        Near(c * 0.5f, At(shot, -3.5f, 0.5f), "uv: top-left texel, half");
        Near(c * 0.25f, At(shot, -0.5f, -0.5f), "cell: the top-right texel everywhere");
        Near(c * 0.25f, At(shot, 0.5f, 0.5f), "cell: the top-right texel everywhere");
        Near(Color.Black, At(shot, 2.5f, -0.5f), "uv2: mirrored, the bottom-right texel on the left");
        Near(c, At(shot, 3.5f, -0.5f), "uv2: and the bottom-left one on the right");
        Near(c * 0.75f, At(shot, -3f, 2.5f), "block mask");
        Near(c, At(shot, 0f, 2.5f), "no mask");
    }

    /// <summary>
    /// The brush follows the quad's uv while the tissue follows world x, so the two quads at
    /// different places show whether the pattern stays put. The result is tissue times tint,
    /// weighted by brush alpha and _Alpha over black.
    /// </summary>
    [Fact]
    public void ATissueStrokeTakesItsTissueByWorldPosition_AndFadesByAlpha()
    {
        using var f = new RenderFixture();
        f.OrthoCamera(3.6f).BackgroundColor = Color.Black;
        var brush = Texels(1, 2, Color.White, Color.White with { A = 0.5f }); // lower half solid, upper half half
        var tissue = Texels(2, 1, new Color(1f, 0.2f, 0.2f), new Color(0.2f, 0.2f, 1f)); // one world unit: red, then blue
        var mat = new Material(Shader.Find("Unlit/TissueStroke")!) { MainTexture = brush, Color = new Color(1f, 1f, 0.5f) };
        mat.SetTexture("_TissueTex", tissue);
        Quad("stroke", new Vector3(-1, 0, 0), mat);
        var faded = new Material(mat);
        // The copy keeps the brush, tissue and tint, so only the fade differs from the first quad.
        faded.SetFloat("_Alpha", 0.4f);
        Quad("faded", new Vector3(2, 0, 0), faded);
        f.Host.Step();
        var shot = ScreenCapture.CaptureScreenshotAsTexture();

        // Tissue times the tint (1, 1, 0.5): only blue is halved, from 0.2 to 0.1 here and from 1
        // to 0.5 below.
        var red = new Color(1f, 0.2f, 0.1f);
        var blue = new Color(0.2f, 0.2f, 0.5f);
        // World x -1.75 → tissue u 0.25 (red), -1.25 → 0.75 (blue), 0.25 → red again: the pattern is fixed in the world.
        Near(red, At(shot, -1.75f, -0.5f), "solid brush on red tissue");
        Near(blue, At(shot, -1.25f, -0.5f), "solid brush on blue tissue");
        Near(red, At(shot, -0.75f, -0.5f), "the next unit repeats");
        Near(red * 0.5f, At(shot, -1.75f, 0.5f), "half brush");
        Near(red * 0.4f, At(shot, 2.25f, -0.5f), "faded by _Alpha");
        // World x 2.75 gives tissue u 0.75 (blue), and the upper brush half gives 0.5, times 0.4
        // for the fade: 0.2.
        Near(blue * 0.2f, At(shot, 2.75f, 0.5f), "half brush, faded");
    }

    [Fact]
    public void ATextureBlendMixesPremultipliedColoursExactly()
    {
        using var f = new RenderFixture();
        f.OrthoCamera(3.6f).BackgroundColor = Color.White;
        var a = Texels(1, 1, new Color(1f, 0f, 0f, 1f));
        // Half alpha tells the two ways of mixing apart. Mixing the plain colours first and
        // applying alpha afterwards would give (0.625, 0.25, 0.625) at blend 0.5, far outside the
        // tolerance.
        var b = Texels(1, 1, new Color(0f, 0f, 1f, 0.5f));
        foreach (var (x, blend) in new[] { (-3f, 0f), (0f, 0.5f), (3f, 1f) })
        {
            // Each quad needs its own material, as all three are drawn in the same frame with
            // different blends.
            var mat = new Material(Shader.Find("Unlit/TextureBlend")!) { MainTexture = a };
            mat.SetTexture("_Texture2", b);
            mat.SetFloat("_Blend", blend);
            Quad("blend" + blend, new Vector3(x, 0, 0), mat);
        }
        f.Host.Step();
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        Near(Color.Red, At(shot, -3, 0), "blend 0");
        // 0.5: premultiplied (0.5, 0, 0.25) with alpha 0.75 over white: (0.75, 0.25, 0.5).
        Near(new Color(0.75f, 0.25f, 0.5f), At(shot, 0, 0), "blend 0.5");
        // Only the second texture is left: premultiplied (0, 0, 0.5) plus half of the white
        // background.
        Near(new Color(0.5f, 0.5f, 1f), At(shot, 3, 0), "blend 1");
    }
}
