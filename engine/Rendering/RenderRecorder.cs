/*
 * Turns the draw calls of one renderer at a time into entries of the current pass, and keeps a
 * DrawItem record of what each renderer added. The order of calls matters: BeginCamera sets the
 * pass, BeginItem picks the list and notes where it ends, the renderer then adds quads, triangles
 * or meshes, and EndItem measures the growth and stores the record. The add methods work on the
 * list and item chosen by BeginItem, so they must run between it and EndItem.
 */
using System.Numerics;

namespace Wumblet.Engine.Rendering;

/// <summary>
/// What a renderer records into for one camera: quads and triangles in world space (batched by texture and
/// material) and meshes. Renderers get one in <see cref="Renderer.Record"/>.
/// </summary>
public sealed class RenderRecorder
{
    /// <summary>Transparent meshes up to this many vertices are transformed on the CPU and batched with sprites.</summary>
    public const int CpuMeshVertexLimit = 2048;

    private Renderer? _renderer;
    private DrawItemTarget _target;
    private DrawList _list = null!;
    private DrawItem _item;
    private bool _hasTexture;

    internal RenderRecorder() { }

    public Camera Camera { get; private set; } = null!;
    public RenderPass Pass { get; private set; } = null!;
    public Vector3 CameraPosition { get; private set; }
    public Vector3 CameraRight { get; private set; }
    public Vector3 CameraUp { get; private set; }
    public Vector3 CameraForward { get; private set; }
    public bool Orthographic { get; private set; }
    public int FrameNumber { get; private set; }

    /// <summary>
    /// Takes the camera's position and axes once, so a camera moved while its pass is being
    /// recorded does not change what renderers read here.
    /// </summary>
    internal void BeginCamera(Camera camera, RenderPass pass, int frame)
    {
        Camera = camera; Pass = pass; FrameNumber = frame;
        var rot = camera.Transform.Rotation;
        CameraPosition = camera.Transform.Position;
        CameraRight = Vector3.Transform(Vec3.Right, rot);
        CameraUp = Vector3.Transform(Vec3.Up, rot);
        CameraForward = Vector3.Transform(Vec3.Forward, rot);
        Orthographic = camera.Orthographic;
    }

    internal void BeginItem(Renderer r, DrawItemTarget target, int layer, int order, int queue, float distance)
    {
        _renderer = r;
        _target = target;
        _list = target == DrawItemTarget.Mask ? Pass.MaskList : Pass.DrawList;
        // Mask items are themselves the coverage that others are tested against, so they record
        // with no interaction of their own.
        _list.MaskInteraction = target == DrawItemTarget.Mask ? SpriteMaskInteraction.None : r.MaskInteraction;
        _hasTexture = false;
        _item = new DrawItem
        {
            Renderer = r, Target = target, SortingLayer = layer, SortingOrder = order, RenderQueue = queue, Distance = distance,
            Mask = _list.MaskInteraction, FirstVertex = _list.VertexCount, FirstIndex = _list.IndexCount, FirstMesh = -1,
            Properties = r.Properties, Material = r.GetDrawMaterial(),
        };
    }

    /// <summary>
    /// Counts are differences from the starts noted in BeginItem: a list that grew from 100 to 108
    /// vertices gives VertexCount 8. The item is a struct copied into the pass, so later changes to
    /// the field do not reach it.
    /// </summary>
    internal void EndItem()
    {
        _item.VertexCount = _list.VertexCount - _item.FirstVertex;
        _item.IndexCount = _list.IndexCount - _item.FirstIndex;
        Pass.Items.Add(_item);
        _renderer = null;
    }

    /// <summary>
    /// An item that draws several times keeps its last material but its first texture; a first
    /// texture that resolves to null also counts as noted.
    /// </summary>
    private void NoteState(Texture2D? texture, Material material)
    {
        _item.Material = material;
        if (!_hasTexture)
        {
            _item.Texture = texture ?? ResolveMainTexture(material, _renderer?.Properties, out _);
            _hasTexture = true;
        }
    }

    /// <summary>The main texture and its scale/offset a material draws with, block values first.</summary>
    public static Texture2D? ResolveMainTexture(Material? material, PropertySheet? block, out Vector4 scaleOffset)
    {
        scaleOffset = new Vector4(1, 1, 0, 0);
        Texture2D? tex = null;
        if (material is not null && material.Properties.TryGet(Shader.MainTexId, MaterialPropertyKind.Texture, out var mp))
        {
            tex = mp.Texture;
            scaleOffset = mp.Value;
        }
        // The block overrides texture and scale/offset separately, so a block with only a texture
        // keeps the material's scale and offset.
        if (block is not null && block.TryGet(Shader.MainTexId, MaterialPropertyKind.Texture, out var bp))
        {
            if (bp.Texture is not null) tex = bp.Texture;
            if (bp.HasScaleOffset) scaleOffset = bp.Value;
        }
        return tex;
    }

    /// <summary>A quad in world space; corners bottom-left, top-left, top-right, bottom-right. A null texture draws the material's.</summary>
    public void AddQuad(Texture2D? texture, Material material, Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br,
        Vector2 uvBl, Vector2 uvTl, Vector2 uvTr, Vector2 uvBr, Color32 color)
    {
        NoteState(texture, material);
        _list.AddQuad(texture, bl, tl, tr, br, uvBl, uvTl, uvTr, uvBr, color, material.Shader.Blend, material, _renderer?.Properties);
    }

    /// <summary>Room for world-space triangles; indices must be absolute (add <paramref name="baseVertex"/>).</summary>
    public void Allocate(Texture2D? texture, Material material, int vertexCount, int indexCount,
        out Span<Vertex> vertices, out Span<int> indices, out int baseVertex)
    {
        NoteState(texture, material);
        _list.Allocate(texture, material.Shader.Blend, material, _renderer?.Properties, vertexCount, indexCount, out vertices, out indices, out baseVertex);
    }

    /// <summary>Draws one sub-mesh of a mesh with a world matrix.</summary>
    public void AddMesh(Mesh mesh, int subMesh, in Matrix4x4 world, Material material)
    {
        // The unsigned cast turns a negative index into a huge one, so one comparison rejects both
        // ends of the range. Returning before NoteState leaves the item's material and texture
        // untouched.
        if ((uint)subMesh >= (uint)mesh.SubMeshCount || mesh.GetIndexCount(subMesh) == 0 || mesh.VertexCount == 0) return;
        NoteState(null, material);
        var props = _renderer?.Properties;
        // An unlit sorted mesh of 2048 vertices takes the CPU path and one of 2049 becomes a
        // command; mask meshes take the CPU path at any size.
        bool gpu = _target == DrawItemTarget.Opaque ||
                   (_target == DrawItemTarget.Sorted && (material.Shader.Kind == ShaderKind.Lit || mesh.VertexCount > CpuMeshVertexLimit));
        if (gpu)
        {
            var cmd = new MeshCommand { Mesh = mesh, SubMesh = subMesh, World = world, Material = material, Properties = props, Mask = _list.MaskInteraction, Renderer = _renderer };
            var list = _target == DrawItemTarget.Opaque ? Pass.OpaqueMeshes : Pass.Meshes;
            // Read before the command is added: with 5 commands in the list, two sub-meshes give
            // FirstMesh 5 and MeshCount 2.
            if (_item.FirstMesh < 0) _item.FirstMesh = list.Count;
            _item.MeshCount++;
            // Opaque commands stay out of the pass's ordered steps, while Pass.AddMesh first
            // closes the open batch run so the mesh keeps its place among the sprites.
            if (_target == DrawItemTarget.Opaque) Pass.OpaqueMeshes.Add(cmd);
            else Pass.AddMesh(cmd);
            return;
        }
        var src = mesh.VertexSpan;
        var uv = mesh.UVSpan;
        var uv2 = mesh.UV2Span;
        var colors = mesh.ColorSpan;
        var tris = mesh.IndexSpan(subMesh);
        // Copies all the mesh's vertices for each sub-mesh, even those its triangles do not use.
        _list.Allocate(null, material.Shader.Blend, material, props, src.Length, tris.Length, out var vs, out var ix, out int baseVertex);
        for (int i = 0; i < src.Length; i++)
        {
            // Missing streams fall back to zero coordinates and white; normals are not passed on.
            vs[i] = new Vertex(Vector3.Transform(src[i], world), uv.Length > 0 ? uv[i] : default,
                colors.Length > 0 ? colors[i] : Color32.White, uv2.Length > 0 ? uv2[i] : default);
        }
        // Mesh indices count from the mesh's first vertex, so with baseVertex 100 index 3 becomes
        // 103.
        for (int i = 0; i < tris.Length; i++) ix[i] = tris[i] + baseVertex;
    }
}
