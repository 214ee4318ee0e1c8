using System.Numerics;

namespace Wumblet.Engine.Rendering;

/// <summary>One vertex of recorded geometry.</summary>
public struct Vertex
{
    public Vector3 Position;
    public Vector2 UV;
    public Color32 Color;
    /// <summary>Second texture coordinate set (meshes that carry one; zero otherwise).</summary>
    public Vector2 UV2;

    public Vertex(Vector3 position, Vector2 uv, Color32 color) { Position = position; UV = uv; Color = color; UV2 = default; }
    public Vertex(Vector3 position, Vector2 uv, Color32 color, Vector2 uv2) { Position = position; UV = uv; Color = color; UV2 = uv2; }
}

/// <summary>
/// How a batch combines with what is below it. Colours of textures and vertices are straight alpha, except for
/// <see cref="Premultiplied"/>, whose vertex colours are already multiplied by their alpha.
/// </summary>
public enum BlendMode { Alpha, Additive, Multiply, Premultiplied, Opaque }


/// <summary>A clip rectangle in target pixels, origin bottom-left.</summary>
public readonly record struct ClipRect(int X, int Y, int Width, int Height)
{
    public bool Contains(float x, float y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
    public ClipRect Intersect(ClipRect o)
    {
        int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y);
        int x1 = Math.Min(X + Width, o.X + o.Width), y1 = Math.Min(Y + Height, o.Y + o.Height);
        return new ClipRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}

/// <summary>A run of triangles drawn with one state (texture, blend, clip, material, mask).</summary>
public struct DrawBatch
{
    /// <summary>Main texture; null means the material's own "_MainTex" (white when it has none).</summary>
    public Texture2D? Texture;
    public BlendMode Blend;
    public ClipRect? Clip;
    public int IndexStart;
    public int IndexCount;
    /// <summary>The <see cref="Engine.Material"/> of the batch (null: the UI shader), or other backend state.</summary>
    public object? Material;
    /// <summary>Per-renderer values overriding the material's (null when none).</summary>
    public PropertySheet? Properties;
    public SpriteMaskInteraction Mask;
}

/// <summary>
/// Recorded geometry of one pass: vertices, indices and batches in draw order. Consecutive
/// triangles with the same state merge into one batch, so a frame costs few draw calls.
/// </summary>
public sealed class DrawList
{
    private Vertex[] _vertices = new Vertex[1024];
    private int[] _indices = new int[1536];
    private readonly List<DrawBatch> _batches = new();
    private readonly Stack<ClipRect> _clips = new();
    private int _vertexCount, _indexCount;
    private bool _break;

    public ReadOnlySpan<Vertex> Vertices => _vertices.AsSpan(0, _vertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, _indexCount);
    public IReadOnlyList<DrawBatch> Batches => _batches;
    public int VertexCount => _vertexCount;
    public int IndexCount => _indexCount;
    public int TriangleCount => _indexCount / 3;
    public ClipRect? CurrentClip => _clips.Count > 0 ? _clips.Peek() : null;

    /// <summary>Mask interaction of the triangles added from now on.</summary>
    public SpriteMaskInteraction MaskInteraction { get; set; }

    public void Clear()
    {
        _vertexCount = 0; _indexCount = 0;
        _batches.Clear();
        _clips.Clear();
        MaskInteraction = SpriteMaskInteraction.None;
        _break = false;
    }

    /// <summary>Starts a new batch with the next triangles even when their state matches (something else is drawn in between).</summary>
    public void BreakBatch() => _break = true;

    /// <summary>Pushes a clip rectangle, intersected with the current one.</summary>
    public void PushClip(ClipRect r) => _clips.Push(_clips.Count > 0 ? _clips.Peek().Intersect(r) : r);
    public void PopClip() { if (_clips.Count > 0) _clips.Pop(); }

    private void Reserve(int v, int i)
    {
        if (_vertexCount + v > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + v));
        if (_indexCount + i > _indices.Length) Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + i));
    }

    private void BeginBatch(Texture2D? texture, BlendMode blend, object? material, PropertySheet? properties, int indexCount)
    {
        if (indexCount == 0) return;
        var clip = CurrentClip;
        var mask = MaskInteraction;
        if (_batches.Count > 0 && !_break)
        {
            var last = _batches[^1];
            if (ReferenceEquals(last.Texture, texture) && last.Blend == blend && last.Clip == clip && ReferenceEquals(last.Material, material)
                && ReferenceEquals(last.Properties, properties) && last.Mask == mask && last.IndexStart + last.IndexCount == _indexCount)
            {
                last.IndexCount += indexCount;
                _batches[^1] = last;
                return;
            }
        }
        _break = false;
        _batches.Add(new DrawBatch { Texture = texture, Blend = blend, Clip = clip, IndexStart = _indexCount, IndexCount = indexCount, Material = material, Properties = properties, Mask = mask });
    }

    /// <summary>Adds a quad; corners in the fixed order bottom-left, top-left, top-right, bottom-right.</summary>
    public void AddQuad(Texture2D? texture, Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, Vector2 uvMin, Vector2 uvMax, Color32 color, BlendMode blend = BlendMode.Alpha, object? material = null) =>
        AddQuad(texture, bl, tl, tr, br, uvMin, new Vector2(uvMin.X, uvMax.Y), uvMax, new Vector2(uvMax.X, uvMin.Y), color, blend, material, null);

    /// <summary>Adds a quad with a texture coordinate per corner (bottom-left, top-left, top-right, bottom-right).</summary>
    public void AddQuad(Texture2D? texture, Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, Vector2 uvBl, Vector2 uvTl, Vector2 uvTr, Vector2 uvBr,
        Color32 color, BlendMode blend, object? material, PropertySheet? properties)
    {
        Reserve(4, 6);
        BeginBatch(texture, blend, material, properties, 6);
        int v = _vertexCount;
        _vertices[v] = new Vertex(bl, uvBl, color);
        _vertices[v + 1] = new Vertex(tl, uvTl, color);
        _vertices[v + 2] = new Vertex(tr, uvTr, color);
        _vertices[v + 3] = new Vertex(br, uvBr, color);
        _vertexCount += 4;
        int i = _indexCount;
        _indices[i] = v; _indices[i + 1] = v + 1; _indices[i + 2] = v + 2;
        _indices[i + 3] = v; _indices[i + 4] = v + 2; _indices[i + 5] = v + 3;
        _indexCount += 6;
    }

    /// <summary>Adds an axis-aligned rectangle (x, y = bottom-left).</summary>
    public void AddRect(Texture2D? texture, float x, float y, float w, float h, Color32 color, float z = 0, BlendMode blend = BlendMode.Alpha) =>
        AddQuad(texture, new(x, y, z), new(x, y + h, z), new(x + w, y + h, z), new(x + w, y, z), Vector2.Zero, Vector2.One, color, blend);

    /// <summary>Adds indexed triangles; indices are relative to the given vertices.</summary>
    public void AddTriangles(Texture2D? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, BlendMode blend = BlendMode.Alpha, object? material = null) =>
        AddTriangles(texture, vertices, indices, blend, material, null);

    public void AddTriangles(Texture2D? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, BlendMode blend, object? material, PropertySheet? properties)
    {
        Allocate(texture, blend, material, properties, vertices.Length, indices.Length, out var vs, out var ix, out int v);
        vertices.CopyTo(vs);
        for (int k = 0; k < indices.Length; k++) ix[k] = indices[k] + v;
    }

    /// <summary>
    /// Reserves room for triangles and returns spans to fill in place: <paramref name="indices"/> must hold absolute
    /// vertex numbers (add <paramref name="baseVertex"/> to indices relative to <paramref name="vertices"/>).
    /// </summary>
    public void Allocate(Texture2D? texture, BlendMode blend, object? material, PropertySheet? properties, int vertexCount, int indexCount,
        out Span<Vertex> vertices, out Span<int> indices, out int baseVertex)
    {
        Reserve(vertexCount, indexCount);
        BeginBatch(texture, blend, material, properties, indexCount);
        baseVertex = _vertexCount;
        vertices = _vertices.AsSpan(_vertexCount, vertexCount);
        indices = _indices.AsSpan(_indexCount, indexCount);
        _vertexCount += vertexCount;
        _indexCount += indexCount;
    }
}
