/*
 * Checks that mesh files load from bundles with the right data, that data assets and templates can
 * refer to them, and that broken ones are refused. The first test packs a hand-written quad, a
 * glyph written by MeshFormat, a data asset and a prefab into one bundle, then loads them and
 * compares values and instances. The second passes JSON straight to MeshFormat.Read and captures
 * the log. Both create a HeadlessHost before they touch engine objects.
 */
using System.Numerics;
using Wumblet.App.Content;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.Text;

namespace Wumblet.App.Tests.Content;

/// <summary>A data asset with mesh fields, as letter data holds them.</summary>
public sealed class MeshFieldsAsset : DataAsset
{
    /// <summary>
    /// The JSON under "fields" uses these field names as its keys, so renaming one means changing
    /// the test data too.
    /// </summary>
    public Mesh? lowerCaseMesh;
    public Mesh? inlineMesh;
    public List<Mesh> parts = new();
}

public class MeshAssetTests
{
    /// <summary>
    /// Mixes the accepted forms on purpose: vertices with two or three numbers, and colours with or
    /// without alpha. The two sub-meshes are one triangle each and share the edge from vertex 0 to
    /// vertex 2.
    /// </summary>
    private const string Quad = """
        { "name": "quad",
          "vertices": [[0, 0], [0, 1, 0], [1, 1, 0], [1, 0]],
          "uv": [[0, 0], [0, 1], [1, 1], [1, 0]],
          "uv2": [[0.5, 0.5], [0.5, 1], [1, 1], [1, 0.5]],
          "colors": ["#FF0000", "#00FF00FF", "#0000FF80", "#FFFFFF"],
          "subMeshes": [[0, 1, 2], [0, 2, 3]] }
        """;

    [Fact]
    public void MeshFilesLoadFromBundles_AndFillMeshFieldsOfDataAssetsAndTemplates()
    {
        using var host = new HeadlessHost();
        // A real glyph outline gives the write-and-read check below a larger mesh than the quad.
        var glyph = Font.Default.Regular.GetGlyphOutline('e').BuildMesh();
        var bytes = new ContentBundleWriter("letters")
            .Add("assets/letters/quad.mesh", Quad)
            .Add("assets/letters/e.mesh", MeshFormat.Write(glyph, "e"))
            .Add("assets/letters/e_settings.asset", $$"""
                { "$type": "{{typeof(MeshFieldsAsset).FullName}}",
                  "fields": {
                    "lowerCaseMesh": { "$ref": "assets/letters/e.mesh" },
                    "inlineMesh": { "vertices": [[0, 0], [1, 0], [0, 1]], "subMeshes": [[0, 2, 1]] },
                    "parts": [{ "$ref": "assets/letters/quad.mesh" }, { "$ref": "assets/letters/e.mesh" }] } }
                """)
            .Add("assets/letters/letter.prefab", """
                { "name": "Letter", "root": { "name": "Letter", "components": [
                    { "$type": "Wumblet.Engine.MeshFilter", "fields": { "SharedMesh": { "$ref": "assets/letters/e.mesh" } } },
                    { "$type": "Wumblet.Engine.MeshRenderer" } ] } }
                """)
            .Build();
        var bundle = ContentBundle.LoadFromMemory(bytes, "letters-test")!;
        try
        {
            Assert.Equal("mesh", ContentBundleWriter.KindOf("x.mesh"));
            var quad = bundle.LoadAsset<Mesh>("assets/letters/quad.mesh")!;
            Assert.Equal("quad", quad.Name);
            Assert.Equal(new Vector3(0, 1, 0), quad.Vertices[1]);
            Assert.Equal(new Vector2(1, 0.5f), quad.UV2[3]);
            // "#0000FF80" ends in the alpha value, and hexadecimal 80 is 128. The colours without
            // alpha rely on a default.
            Assert.Equal(new Color32(0, 0, 255, 128), quad.Colors32[2]);
            Assert.Equal(2, quad.SubMeshCount);
            // Index 1 is the second sub-mesh. Its numbers still refer to the vertex list shared by
            // the whole mesh.
            Assert.Equal(new[] { 0, 2, 3 }, quad.GetTriangles(1));

            // The written glyph reads back as the same mesh.
            var e = bundle.LoadAsset<Mesh>("assets/letters/e.mesh")!;
            Assert.Equal(glyph.Vertices, e.Vertices);
            Assert.Equal(glyph.UV, e.UV);
            Assert.Equal(glyph.Triangles, e.Triangles);

            var settings = bundle.LoadAsset<MeshFieldsAsset>("assets/letters/e_settings.asset")!;
            // Same, not Equal: a "$ref" must give the instance that LoadAsset returned, so that
            // one mesh is shared and not copied for each user.
            Assert.Same(e, settings.lowerCaseMesh);
            Assert.Equal(3, settings.inlineMesh!.VertexCount);
            // The order 0, 2, 1 is kept as written, since reordering would turn the triangle to
            // face the other way.
            Assert.Equal(new[] { 0, 2, 1 }, settings.inlineMesh.Triangles);
            Assert.Equal(new[] { quad, e }, settings.parts);

            var letter = bundle.LoadAsset<TemplateAsset>("assets/letters/letter.prefab")!.Instantiate(null);
            // The reference also holds through Instantiate: the new object points to the bundle's
            // mesh and gets no copy of its own.
            Assert.Same(e, letter.GetComponent<MeshFilter>()!.SharedMesh);
        }
        finally { bundle.Unload(true); }
    }

    /// <summary>
    /// Each row pairs a fault with the words its error must contain. Valid indices run from 0 to
    /// one below the vertex count, so with three vertices index 3 gives "names vertex 3 of 3" and
    /// -1 is refused as well. Vertices and colours are counted from zero in the messages.
    /// </summary>
    [Theory]
    [InlineData("""{ "subMeshes": [[0, 1, 2]] }""", "'vertices' is missing")]
    [InlineData("""{ "vertices": [[0, 0], [1, 0], [0, 1]] }""", "'subMeshes' is missing")]
    [InlineData("""{ "vertices": [[0, 0], [1, 0], [0, 1]], "subMeshes": [[0, 1, 3]] }""", "names vertex 3 of 3")]
    [InlineData("""{ "vertices": [[0, 0], [1, 0], [0, 1]], "subMeshes": [[0, 1]] }""", "not a multiple of 3")]
    [InlineData("""{ "vertices": [[0, 0], [1, 0], [0, 1]], "subMeshes": [[0, -1, 2]] }""", "names vertex -1")]
    [InlineData("""{ "vertices": [[0, 0], [1, 0], [0]], "subMeshes": [[0, 1, 2]] }""", "vertex 2 has 1 numbers")]
    [InlineData("""{ "vertices": [[0, 0], [1, 0], [0, 1]], "uv": [[0, 0]], "subMeshes": [[0, 1, 2]] }""", "'uv' has 1 entries for 3 vertices")]
    [InlineData("""{ "vertices": [[0, 0], [1, 0], [0, 1]], "colors": ["red", "#000000", "#000000"], "subMeshes": [[0, 1, 2]] }""", "colour 0")]
    [InlineData("""{ "vertices": [[0, 0], [1, 0], [0, 1]], "subMeshes": [] }""", "0 sub-meshes")]
    [InlineData("""{ "vertices": "many", "subMeshes": [[0, 1, 2]] }""", "is not a mesh")]
    [InlineData("""not json""", "is not a mesh")]
    public void ABrokenMeshFileIsOneErrorAndNoMesh(string json, string fragment)
    {
        using var host = new HeadlessHost();
        // Created before the read, so that the error is captured.
        using var log = new LogCapture();
        Assert.Null(MeshFormat.Read("assets/broken.mesh", System.Text.Encoding.UTF8.GetBytes(json)));
        // Exactly one error is allowed, so a fault must not be reported again by a later stage.
        Assert.Single(log.Lines, l => l.type == LogType.Error);
        Assert.Contains(log.Lines, l => l.message.Contains("'assets/broken.mesh' is not a mesh", StringComparison.Ordinal) && l.message.Contains(fragment, StringComparison.Ordinal));
    }
}
