using System.Numerics;

namespace Wumblet.Engine;

/// <summary>
/// Triangles built at run time: vertices with optional texture coordinates (two sets), colours and normals, and
/// one or more sub-meshes of triangle indices. Arrays handed in and out are copies. Winding: clockwise seen from
/// the front. Backends re-upload when <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Vector2[] _uv2 = Array.Empty<Vector2>();
    private Color32[] _colors = Array.Empty<Color32>();
    private int[][] _subMeshes = { Array.Empty<int>() };
    private Bounds _bounds;

    public Mesh() { Name = "Mesh"; }

    /// <summary>Bumped by every change; backends re-upload by it.</summary>
    public int Version { get; private set; } = 1;
    /// <summary>Hint that the mesh changes often (backends keep a dynamic buffer).</summary>
    public bool IsDynamic { get; private set; }
    /// <summary>Backend data (GPU buffers).</summary>
    public object? NativeHandle { get; set; }

    public int VertexCount => _vertices.Length;

    public int SubMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            if (value < 1) value = 1;
            if (value == _subMeshes.Length) return;
            var old = _subMeshes;
            _subMeshes = new int[value][];
            for (int i = 0; i < value; i++) _subMeshes[i] = i < old.Length ? old[i] : Array.Empty<int>();
            Touch();
        }
    }

    public void MarkDynamic() => IsDynamic = true;

    private void Touch() => Version++;

    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set => SetVertices(value);
    }

    public void SetVertices(ReadOnlySpan<Vector3> v)
    {
        bool resized = v.Length != _vertices.Length;
        Keep(ref _vertices, v);
        if (resized)
        {
            // Channels of another length no longer fit; triangles that reach past the end are dropped.
            if (_normals.Length != v.Length) _normals = Array.Empty<Vector3>();
            if (_uv.Length != v.Length) _uv = Array.Empty<Vector2>();
            if (_uv2.Length != v.Length) _uv2 = Array.Empty<Vector2>();
            if (_colors.Length != v.Length) _colors = Array.Empty<Color32>();
            for (int s = 0; s < _subMeshes.Length; s++)
                foreach (var t in _subMeshes[s])
                    if (t >= v.Length)
                    {
                        Log.Error($"Mesh::SetVertices - {Name}: sub-mesh {s} uses vertex {t} of {v.Length}; its triangles are cleared");
                        _subMeshes[s] = Array.Empty<int>();
                        break;
                    }
        }
        Touch();
        RecalculateBounds();
    }

    public void SetVertices(List<Vector3> v) => SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(v));

    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set => SetNormals(value);
    }

    public void SetNormals(ReadOnlySpan<Vector3> n)
    {
        if (!CheckChannel(n.Length, "normals")) return;
        Keep(ref _normals, n);
        Touch();
    }

    public Vector2[] UV
    {
        get => (Vector2[])_uv.Clone();
        set => SetUVs(0, value);
    }

    public Vector2[] UV2
    {
        get => (Vector2[])_uv2.Clone();
        set => SetUVs(1, value);
    }

    /// <summary>Texture coordinates of set 0 ("UV") or 1 ("UV2").</summary>
    public void SetUVs(int channel, ReadOnlySpan<Vector2> uv)
    {
        if (channel is not (0 or 1)) throw new ArgumentOutOfRangeException(nameof(channel), "Meshes carry two texture coordinate sets (0 and 1).");
        if (!CheckChannel(uv.Length, "texture coordinates")) return;
        if (channel == 0) Keep(ref _uv, uv); else Keep(ref _uv2, uv);
        Touch();
    }

    public void SetUVs(int channel, List<Vector2> uv) => SetUVs(channel, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(uv));

    public Color32[] Colors32
    {
        get => (Color32[])_colors.Clone();
        set => SetColors(value);
    }

    public Color[] Colors
    {
        get => Array.ConvertAll(_colors, c => (Color)c);
        set => SetColors(Array.ConvertAll(value ?? Array.Empty<Color>(), c => c.ToColor32()));
    }

    public void SetColors(ReadOnlySpan<Color32> c)
    {
        if (!CheckChannel(c.Length, "colours")) return;
        Keep(ref _colors, c);
        Touch();
    }

    /// <summary>
    /// Copies a channel in: into the array the mesh holds when the length stays (a mesh moved every frame then
    /// allocates nothing; the arrays are the mesh's own, read only where it is drawn), else into a new one.
    /// </summary>
    private static void Keep<T>(ref T[] field, ReadOnlySpan<T> values)
    {
        if (field.Length != values.Length || field.Length == 0) field = values.ToArray();
        else values.CopyTo(field);
    }

    private bool CheckChannel(int length, string what)
    {
        if (length == 0 || length == _vertices.Length) return true;
        Log.Error($"Mesh::Set - {Name}: {length} {what} for {_vertices.Length} vertices; the array must be empty or match the vertex count");
        return false;
    }

    /// <summary>All triangle indices of every sub-mesh, in order.</summary>
    public int[] Triangles
    {
        get
        {
            if (_subMeshes.Length == 1) return (int[])_subMeshes[0].Clone();
            return _subMeshes.SelectMany(x => x).ToArray();
        }
        set
        {
            SubMeshCount = 1;
            SetTriangles(value, 0);
        }
    }

    public int[] GetTriangles(int subMesh) => (int[])_subMeshes[subMesh].Clone();

    /// <summary>Sets the triangles of a sub-mesh; refused (with an error) when an index is out of range or the count is not a multiple of 3.</summary>
    public void SetTriangles(ReadOnlySpan<int> triangles, int subMesh)
    {
        if ((uint)subMesh >= (uint)_subMeshes.Length) throw new ArgumentOutOfRangeException(nameof(subMesh));
        if (triangles.Length % 3 != 0)
        {
            Log.Error($"Mesh::SetTriangles - {Name}: {triangles.Length} indices is not a multiple of 3");
            return;
        }
        foreach (var t in triangles)
            if ((uint)t >= (uint)_vertices.Length)
            {
                Log.Error($"Mesh::SetTriangles - {Name}: index {t} is out of range of {_vertices.Length} vertices");
                return;
            }
        Keep(ref _subMeshes[subMesh], triangles);
        Touch();
    }

    public void SetTriangles(List<int> triangles, int subMesh) => SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(triangles), subMesh);

    public int GetIndexCount(int subMesh) => _subMeshes[subMesh].Length;

    /// <summary>Removes all data (the mesh stays usable).</summary>
    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _uv2 = Array.Empty<Vector2>();
        _colors = Array.Empty<Color32>();
        _subMeshes = new[] { Array.Empty<int>() };
        _bounds = default;
        Touch();
    }

    public Bounds Bounds
    {
        get => _bounds;
        set => _bounds = value;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { _bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        _bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                // Clockwise front faces in a left-handed space: (b - a) x (c - a) points out of the front.
                var f = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                n[a] += f; n[b] += f; n[c] += f;
            }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].Normalized();
        _normals = n;
        Touch();
    }

    /// <summary>A new mesh with the same data.</summary>
    public Mesh Copy(string? name = null)
    {
        var m = new Mesh
        {
            Name = name ?? Name,
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _uv2 = (Vector2[])_uv2.Clone(),
            _colors = (Color32[])_colors.Clone(),
            _subMeshes = _subMeshes.Select(s => (int[])s.Clone()).ToArray(),
            _bounds = _bounds,
            IsDynamic = IsDynamic,
        };
        return m;
    }

    // Direct views for renderers (no copies).
    internal ReadOnlySpan<Vector3> VertexSpan => _vertices;
    internal ReadOnlySpan<Vector3> NormalSpan => _normals;
    internal ReadOnlySpan<Vector2> UVSpan => _uv;
    internal ReadOnlySpan<Vector2> UV2Span => _uv2;
    internal ReadOnlySpan<Color32> ColorSpan => _colors;
    internal ReadOnlySpan<int> IndexSpan(int subMesh) => _subMeshes[subMesh];
    internal int TotalIndexCount
    {
        get
        {
            int n = 0;
            foreach (var s in _subMeshes) n += s.Length;
            return n;
        }
    }
}
