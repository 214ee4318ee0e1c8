/*
 * Draws single submeshes and keeps the GPU copies of meshes up to date. DrawMesh checks the
 * command, gets buffers from MeshFor, then sets shader, depth, blend and culling state before the
 * indexed draw. MeshFor uploads only when the mesh's version has changed, converting its data
 * through the shared arrays _meshScratch and _indexScratch, with SmoothNormals filling in missing
 * normals. TrimMeshScratch frees those arrays after a spell without uploads. DrawMesh relies on
 * the pass state set by DrawPass, such as _pass and _maskTexture.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Wumblet.Engine.Rendering;
using EBlend = Wumblet.Engine.Rendering.BlendMode;
using ETexture = Wumblet.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Wumblet.Engine.Raylib;

/// <summary>The frame drawer: meshes.</summary>
public sealed unsafe partial class RaylibFrameDrawer
{
    // ---- Meshes ----------------------------------------------------------------------------------------------

    private void DrawMesh(in MeshCommand cmd, bool opaque)
    {
        var mesh = cmd.Mesh;
        // The unsigned cast lets one comparison reject negative indices too, since -1 becomes a
        // huge number.
        if (!mesh.Exists() || (uint)cmd.SubMesh >= (uint)mesh.SubMeshCount) return;
        if (_maskTexture == 0 && cmd.Mask == SpriteMaskInteraction.VisibleInsideMask) return; // no mask: nothing is inside one
        var gm = MeshFor(mesh);
        if (gm is null || cmd.SubMesh >= gm.SubCount.Length || gm.SubCount[cmd.SubMesh] == 0) return;
        var mat = cmd.Material;
        var shader = mat.Shader;
        var main = RenderRecorder.ResolveMainTexture(mat, cmd.Properties, out var st);
        // With no main texture the texel is white: the plain build skips the texture fetch for every pixel.
        int variant = (cmd.Mask != SpriteMaskInteraction.None && _maskTexture != 0 ? VariantMasked : 0) | (main is null || !main.Exists() ? VariantPlainMain : 0);
        // The variant bits combine: a masked mesh with no main texture asks for both.
        var gs = ShaderFor(shader, variant);
        UseDepthTest(opaque || shader.ZWrite);
        SetBlend(opaque ? EBlend.Opaque : shader.Blend);
        Rlgl.EnableShader(gs.Id);
        // Vectors are rows here, so the world matrix comes first in the product.
        SetMatrices(gs, cmd.World * _pass.ViewProjection, cmd.World);
        SetMaterial(gs, shader, mat, cmd.Properties, main, st, false, cmd.Mask);
        if (opaque || shader.ZWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        switch (mat.Cull)
        {
            case CullMode.Off: Rlgl.DisableBackfaceCulling(); break;
            // The engine's fronts wind clockwise, which OpenGL calls back faces.
            case CullMode.Back: Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(0); break;
            case CullMode.Front: Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(1); break;
        }
        Rlgl.EnableVertexArray(gm.Vao);
        // The last argument is a byte offset into the bound index buffer: a submesh starting at
        // index 6 starts at byte 24.
        GL.glDrawElements(GL.TRIANGLES, gm.SubCount[cmd.SubMesh], GL.UNSIGNED_INT, (IntPtr)(gm.SubStart[cmd.SubMesh] * 4));
        DrawCalls++;
        // Culling is left off after each mesh, so draws that set no cull state of their own do not
        // inherit this material's.
        Rlgl.DisableBackfaceCulling();
        if (!opaque) Rlgl.DisableDepthMask();
    }

    /// <summary>
    /// The GPU copy hangs on the mesh's NativeHandle and is also listed in _meshes. Its link back
    /// to the mesh is weak, so the list does not keep an otherwise unused mesh alive.
    /// </summary>
    private GpuMesh? MeshFor(Mesh mesh)
    {
        var gm = mesh.NativeHandle as GpuMesh;
        if (gm is null)
        {
            gm = new GpuMesh { Owner = new WeakReference<Mesh>(mesh) };
            mesh.NativeHandle = gm;
            _meshes.Add(gm);
        }
        if (gm.Version == mesh.Version) return gm;
        gm.Version = mesh.Version;
        int n = mesh.VertexCount;
        _meshScratchUsed = _frames;
        // Growth at least doubles the array, so slowly growing meshes do not reallocate on each
        // upload: from 1000, a need of 1200 gives 2000 and a need of 5000 gives 5000.
        if (_meshScratch.Length < n) _meshScratch = new MeshVertex[Math.Max(n, _meshScratch.Length * 2)];
        var pos = mesh.VertexSpan; var nrm = mesh.NormalSpan; var uv = mesh.UVSpan; var uv2 = mesh.UV2Span; var col = mesh.ColorSpan;
        for (int i = 0; i < n; i++)
            _meshScratch[i] = new MeshVertex
            {
                Position = pos[i],
                Normal = nrm.Length > 0 ? nrm[i] : new Vector3(0, 0, -1),
                UV = uv.Length > 0 ? uv[i] : default,
                UV2 = uv2.Length > 0 ? uv2[i] : default,
                Color = col.Length > 0 ? col[i] : Color32.White,
            };
        if (nrm.Length == 0 && n > 0) SmoothNormals(mesh, _meshScratch);
        int total = mesh.TotalIndexCount;
        if (_indexScratch.Length < total) _indexScratch = new uint[Math.Max(total, _indexScratch.Length * 2)];
        gm.SubStart = new int[mesh.SubMeshCount];
        gm.SubCount = new int[mesh.SubMeshCount];
        // Submeshes are packed one after another in a single index buffer: counts of 6 and 9 give
        // starts of 0 and 6. The indices are copied without an offset, as all submeshes share the
        // vertices.
        int at = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.IndexSpan(s);
            gm.SubStart[s] = at;
            gm.SubCount[s] = tris.Length;
            for (int i = 0; i < tris.Length; i++) _indexScratch[at + i] = (uint)tris[i];
            at += tris.Length;
        }
        // Sizes count at least one element, so an empty mesh does not ask for a buffer of zero
        // bytes.
        int vBytes = Math.Max(1, n) * sizeof(MeshVertex), iBytes = Math.Max(1, total) * sizeof(uint);
        // Buffers are rebuilt only when the data outgrows them. A smaller mesh reuses them, and
        // VertexBytes and IndexBytes go on holding the allocated size, not the size in use.
        if (gm.Vao == 0 || vBytes > gm.VertexBytes || iBytes > gm.IndexBytes)
        {
            gm.Unload();
            gm.VertexBytes = vBytes; gm.IndexBytes = iBytes;
            gm.Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(gm.Vao);
            fixed (MeshVertex* v = _meshScratch) gm.Vbo = Rlgl.LoadVertexBuffer(v, vBytes, mesh.IsDynamic);
            // The offsets must match the layout of MeshVertex: position at 0, normal at 12, UV at
            // 24, UV2 at 32 and colour at 40, with the colour bytes normalised to 0..1. The
            // locations are raylib's usual ones.
            int stride = sizeof(MeshVertex);
            Attribute(0, 3, Rlgl.FLOAT, false, stride, 0);
            Attribute(2, 3, Rlgl.FLOAT, false, stride, 12);
            Attribute(1, 2, Rlgl.FLOAT, false, stride, 24);
            Attribute(5, 2, Rlgl.FLOAT, false, stride, 32);
            Attribute(3, 4, Rlgl.UNSIGNED_BYTE, true, stride, 40);
            fixed (uint* i = _indexScratch) gm.Ebo = Rlgl.LoadVertexBufferElement(i, iBytes, mesh.IsDynamic);
        }
        else
        {
            // The index buffer binding belongs to the vertex array, so this mesh's array is bound
            // before the update; otherwise the update could change another array's binding.
            Rlgl.EnableVertexArray(gm.Vao);
            fixed (MeshVertex* v = _meshScratch) Rlgl.UpdateVertexBuffer(gm.Vbo, v, n * sizeof(MeshVertex), 0);
            fixed (uint* i = _indexScratch) Rlgl.UpdateVertexBufferElements(gm.Ebo, i, total * sizeof(uint), 0);
        }
        Rlgl.DisableVertexArray();
        return gm;
    }

    /// <summary>Draws since a mesh upload last used the conversion buffers.</summary>
    private int _meshScratchUsed;
    /// <summary>
    /// The limit applies to each array by itself: 65536 indices are kept, one more is let go.
    /// </summary>
    private const int KeptScratchBytes = 256 * 1024;

    /// <summary>
    /// Lets go of the conversion buffers of mesh uploads once no upload used them for a while: they are as large as the
    /// largest mesh uploaded (a scene's ground), and a scene's meshes upload in its first frames.
    /// </summary>
    private void TrimMeshScratch()
    {
        // _meshScratchUsed holds the value of _frames at the last upload, not a count: after an
        // upload at 500, the arrays stay until 619 and may go from 620.
        if (_frames - _meshScratchUsed < 120) return;
        if (_meshScratch.Length * sizeof(MeshVertex) > KeptScratchBytes) _meshScratch = Array.Empty<MeshVertex>();
        if (_indexScratch.Length * sizeof(uint) > KeptScratchBytes) _indexScratch = Array.Empty<uint>();
    }

    /// <summary>Normals for meshes that carry none, so lit materials still shade them (the mesh is not changed).</summary>
    private static void SmoothNormals(Mesh mesh, MeshVertex[] verts)
    {
        int n = mesh.VertexCount;
        // MeshFor has already put the default normal in each vertex; it is zeroed so that it does
        // not tilt the sums.
        for (int i = 0; i < n; i++) verts[i].Normal = Vector3.Zero;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.IndexSpan(s);
            // One or two indices left over at the end form no triangle and are skipped.
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                // The cross product's length is twice the triangle's area, so larger triangles
                // weigh more in a shared vertex. For (0,0,0), (0,1,0), (1,0,0) it is (0,0,-1), on
                // the side from which the winding is clockwise, the engine's front.
                var f = Vector3.Cross(verts[b].Position - verts[a].Position, verts[c].Position - verts[a].Position);
                verts[a].Normal += f; verts[b].Normal += f; verts[c].Normal += f;
            }
        }
        // A vertex in no triangle, or whose sum cancels out, has length zero and would normalise
        // to NaN, so it gets the default normal.
        for (int i = 0; i < n; i++) verts[i].Normal = verts[i].Normal.LengthSquared() > 0 ? Vector3.Normalize(verts[i].Normal) : new Vector3(0, 0, -1);
    }
}
