using Wumblet.Engine.Rendering;

namespace Wumblet.Engine;

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;
    // A copy made by Instantiate shares the mesh but does not own it: its first Mesh access copies.
    [NonSerialized] private bool _owned;

    /// <summary>
    /// This filter's own mesh: made empty on first use when there is none, copied once when the current one was
    /// set as shared (so edits do not reach other filters). A mesh set here counts as this filter's own.
    /// </summary>
    public Mesh Mesh
    {
        get
        {
            if (_mesh is null || !_mesh.Exists()) { _mesh = new Mesh(); _owned = true; }
            else if (!_owned) { _mesh = _mesh.Copy(_mesh.Name + " Instance"); _owned = true; }
            return _mesh;
        }
        set { _mesh = value; _owned = true; }
    }

    /// <summary>The mesh as set, possibly shared with other filters.</summary>
    public Mesh? SharedMesh
    {
        get => _mesh;
        set { _mesh = value; _owned = false; }
    }
}

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/> with one material per sub-mesh (the last one repeats).
/// Opaque materials draw in the depth-tested opaque part of a pass; transparent ones are sorted with sprites.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized] private MeshFilter? _filter;

    protected override Material? DefaultMaterial => Engine.Material.DefaultLit;

    private Mesh? CurrentMesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed) _filter = GameObject.GetComponent<MeshFilter>();
            var m = _filter?.SharedMesh;
            return m is not null && m.Exists() ? m : null;
        }
    }

    protected internal override bool HasGeometry => CurrentMesh is { VertexCount: > 0 };

    public override Bounds LocalBounds => CurrentMesh?.Bounds ?? default;

    internal override bool IsOpaque
    {
        get
        {
            var m = GetDrawMaterial();
            return m is not null && !m.IsTransparent && m.Shader.Kind != ShaderKind.Mask;
        }
    }

    protected internal override void Record(RenderRecorder r)
    {
        var mesh = CurrentMesh!;
        var world = Transform.LocalToWorldMatrix;
        for (int i = 0; i < mesh.SubMeshCount; i++)
        {
            var mat = GetDrawMaterial(i);
            if (mat is null) continue;
            r.AddMesh(mesh, i, world, mat);
        }
    }
}
