/*
 * Checks Mesh data rules and how meshes reach a rendered frame. The first tests work on meshes
 * alone: normals, winding, and the refusal of data that does not fit. The later ones attach a mesh
 * to objects through MeshFilter and MeshRenderer, step the host and inspect the camera's pass,
 * where opaque meshes are listed as separate draws while small transparent ones are merged into
 * the draw list as world-space vertices.
 */
using System.Numerics;
using Wumblet.Engine.Rendering;

namespace Wumblet.Engine.Tests.Rendering;

[Collection("Rendering")]
public class MeshTests
{
    /// <summary>
    /// Vertices run bottom left, top left, top right, bottom right, which is clockwise for a viewer
    /// on the negative z side. Vertices are assigned first because UVs and triangles are checked
    /// against their count.
    /// </summary>
    private static Mesh Quad()
    {
        var m = new Mesh();
        m.Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0) };
        m.UV = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) };
        m.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        return m;
    }

    [Fact]
    public void NormalsOfClockwiseFacesPointAtTheViewerAndBoundsFollowVertices()
    {
        var m = Quad();
        m.RecalculateNormals();
        // For the first triangle, the cross product of edges (0, 1, 0) and (1, 1, 0) is (0, 0,
        // -1), towards that viewer.
        Assert.All(m.Normals, n => Assert.Equal(new Vector3(0, 0, -1), n));
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), m.Bounds.Center);
        Assert.Equal(new Vector3(1, 1, 0), m.Bounds.Size);
    }

    [Theory]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Cylinder)]
    public void PrimitivesWindTheirFrontsOutwards(PrimitiveType type)
    {
        var m = Primitives.Shared(type);
        var v = m.Vertices; var n = m.Normals; var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // A triangle with almost no area has no usable direction, so its cross product cannot
            // be tested.
            if (face.LengthSquared() < 1e-12f) continue;
            // These shapes are convex and centred on the origin, so the vector from the origin to
            // a triangle's centre points outwards and can be compared with the face direction.
            var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3;
            Assert.True(Vector3.Dot(face, centre) > 0, $"triangle {i / 3} of {type} faces inwards");
            Assert.True(Vector3.Dot(face, n[t[i]]) > 0, $"triangle {i / 3} of {type} disagrees with its normals");
        }
    }

    [Fact]
    public void BadDataIsRefusedWithAnErrorAndLeavesTheMeshUsable()
    {
        using var log = new LogCapture();
        var m = Quad();
        // Index 9 does not exist among four vertices. The whole array is refused, so the six
        // earlier indices stay, not just the valid part of the new ones.
        m.SetTriangles(new[] { 0, 1, 9 }, 0);
        Assert.True(log.Contains("index 9 is out of range"));
        Assert.Equal(6, m.Triangles.Length);
        m.SetTriangles(new[] { 0, 1 }, 0);
        Assert.True(log.Contains("not a multiple of 3"));
        m.UV = new[] { Vector2.Zero };
        Assert.True(log.Contains("must be empty or match the vertex count"));
        Assert.Equal(4, m.UV.Length);
        m.Vertices = new[] { Vector3.Zero, Vector3.One };  // fewer vertices: channels and triangles that no longer fit go
        Assert.Empty(m.UV);
        Assert.Empty(m.Triangles);
        m.Clear();
        Assert.Equal(0, m.VertexCount);
        // Even a cleared mesh keeps one submesh, with no vertices behind it.
        Assert.Equal(1, m.SubMeshCount);
    }

    [Fact]
    public void SubMeshesDrawWithOneMaterialEach()
    {
        using var f = new RenderFixture();
        var cam = f.OrthoCamera();
        var m = Quad();
        // The count is raised first so that submesh 1 exists when its triangles are set. Submesh 0
        // held all six indices until the next call replaced them with three.
        m.SubMeshCount = 2;
        m.SetTriangles(new[] { 0, 1, 2 }, 0);
        m.SetTriangles(new[] { 0, 2, 3 }, 1);
        var go = new GameObject("two");
        go.AddComponent<MeshFilter>().SharedMesh = m;
        var mr = go.AddComponent<MeshRenderer>();
        var red = new Material(Shader.Find("Standard")!) { Color = Color.Red };
        var blue = new Material(Shader.Find("Standard")!) { Color = Color.Blue };
        mr.SharedMaterials = new Material?[] { red, blue };
        f.Host.Step();
        var pass = f.Frame.PassOf(cam)!;
        Assert.Equal(2, pass.OpaqueMeshes.Count);
        Assert.Equal((0, red), (pass.OpaqueMeshes[0].SubMesh, pass.OpaqueMeshes[0].Material));
        Assert.Equal((1, blue), (pass.OpaqueMeshes[1].SubMesh, pass.OpaqueMeshes[1].Material));
        // Triangles joins the submeshes, 3 + 3 indices.
        Assert.Equal(6, m.Triangles.Length);
    }

    [Fact]
    public void SharedMeshesAreDrawnByEveryFilterAndMeshCopiesOnFirstEdit()
    {
        using var f = new RenderFixture();
        var cam = f.OrthoCamera();
        var shared = Quad();
        var a = new GameObject("a"); a.AddComponent<MeshFilter>().SharedMesh = shared; a.AddComponent<MeshRenderer>();
        var b = new GameObject("b"); b.AddComponent<MeshFilter>().SharedMesh = shared; b.AddComponent<MeshRenderer>();
        b.Transform.Position = new Vector3(2, 0, 0);
        f.Host.Step();
        var pass = f.Frame.PassOf(cam)!;
        Assert.All(pass.OpaqueMeshes, c => Assert.Same(shared, c.Mesh));
        // An opaque draw keeps the shared mesh untouched and carries the object's position in its
        // World matrix, so two objects can draw the same mesh in different places.
        Assert.Equal(new Vector3(2, 0, 0), pass.OpaqueMeshes.Single(c => c.Renderer!.Name == "b").World.Translation);

        var own = b.GetComponent<MeshFilter>()!.Mesh; // b takes its own copy
        Assert.NotSame(shared, own);
        // Cutting the copy to three vertices would show up in the shared mesh if they still used
        // the same data.
        own.Vertices = new[] { Vector3.Zero, Vec3.Up, Vector3.One };
        Assert.Equal(4, shared.VertexCount);
        var fresh = new GameObject("c").AddComponent<MeshFilter>();
        // Two reads on a filter with no mesh assigned must give the same reference, so reading the
        // property may not create another mesh each time.
        Assert.Same(fresh.Mesh, fresh.Mesh);
    }

    [Fact]
    public void SmallTransparentMeshesAreBatchedInWorldSpaceWithTheirColoursAndSecondUVs()
    {
        using var f = new RenderFixture();
        var cam = f.OrthoCamera();
        var m = Quad();
        m.Colors32 = new[] { new Color32(255, 0, 0), new Color32(0, 255, 0), new Color32(0, 0, 255), new Color32(9, 9, 9) };
        m.UV2 = new[] { new Vector2(5, 5), new Vector2(6, 6), new Vector2(7, 7), new Vector2(8, 8) };
        var mat = new Material(Shader.Find("Unlit/Transparent")!);
        Renderer Make(string name, Vector3 at)
        {
            var go = new GameObject(name);
            go.Transform.Position = at;
            go.Transform.LocalScale = new Vector3(2, 2, 1);
            go.AddComponent<MeshFilter>().SharedMesh = m;
            var r = go.AddComponent<MeshRenderer>();
            r.SharedMaterial = mat;
            return r;
        }
        var first = Make("first", new Vector3(1, 1, 0));
        Make("second", new Vector3(-3, 0, 0));
        f.Host.Step();
        var pass = f.Frame.PassOf(cam)!;
        // Nothing is left as a separate mesh draw, because both quads went into the draw list.
        Assert.Empty(pass.Meshes);
        Assert.Single(pass.DrawList.Batches); // both quads in one batch
        var v = pass.VerticesOf(pass.ItemsOf(first).Single()).ToArray();
        // Vertex 2 is (1, 1, 0) in the mesh. Scaled by 2 and moved by (1, 1, 0) it lands at (3, 3,
        // 0), so the batch holds transformed vertices while colour and second UV pass through
        // unchanged.
        Assert.Equal(new Vector3(3, 3, 0), v[2].Position);
        Assert.Equal(new Color32(0, 0, 255), v[2].Color);
        Assert.Equal(new Vector2(7, 7), v[2].UV2);
    }
}
