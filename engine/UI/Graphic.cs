using System.Numerics;
using Wumblet.Engine.Rendering;

namespace Wumblet.Engine.UI;

/// <summary>Geometry of a graphic in its local space: vertices and triangles (quads in the order bottom-left, top-left, top-right, bottom-right).</summary>
public sealed class UIMesh
{
    private Vertex[] _vertices = new Vertex[16];
    private int[] _indices = new int[24];
    private int _vertexCount, _indexCount;

    public int VertexCount => _vertexCount;
    public int IndexCount => _indexCount;
    public ReadOnlySpan<Vertex> Vertices => _vertices.AsSpan(0, _vertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, _indexCount);
    public int QuadCount => _indexCount / 6;

    public void Clear() { _vertexCount = 0; _indexCount = 0; }

    public int AddVertex(Vector2 position, Vector2 uv, Color32 color)
    {
        if (_vertexCount == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[_vertexCount] = new Vertex(new Vector3(position, 0), uv, color);
        return _vertexCount++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (_indexCount + 3 > _indices.Length) Array.Resize(ref _indices, _indices.Length * 2);
        _indices[_indexCount++] = a; _indices[_indexCount++] = b; _indices[_indexCount++] = c;
    }

    /// <summary>An axis-aligned quad from min to max with texture coordinates uvMin to uvMax.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        int v = AddVertex(min, uvMin, color);
        AddVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color);
        AddVertex(max, uvMax, color);
        AddVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color);
        AddTriangle(v, v + 1, v + 2);
        AddTriangle(v, v + 2, v + 3);
    }

    /// <summary>Axis-aligned rectangle of all vertices (zero when empty).</summary>
    public Rect Bounds
    {
        get
        {
            if (_vertexCount == 0) return default;
            float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
            for (int i = 0; i < _vertexCount; i++)
            {
                var p = _vertices[i].Position;
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }
}

/// <summary>Filters where a graphic can be hit (alpha tests, masks).</summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, ICanvasCamera? eventCamera);
}

/// <summary>
/// Base of everything a canvas draws. The local geometry is built only when something changed (size, colour,
/// sprite, text); each frame it is transformed into screen pixels and appended to the canvas's draw list, its
/// colour multiplied by the fade tint and the enclosing canvas groups' alpha.
/// </summary>
public abstract class Graphic : UIBehaviour, ITweenColorTarget
{
    private Color _color = Color.White;
    private bool _raycastTarget = true;
    [NonSerialized] private readonly UIMesh _mesh = new();
    [NonSerialized] private bool _meshDirty = true;
    [NonSerialized] private Color _tint = Color.White;
    [NonSerialized] private Color _fadeFrom, _fadeTo;
    [NonSerialized] private float _fadeDuration, _fadeElapsed;
    [NonSerialized] private bool _fadeUnscaled, _fading;
    [NonSerialized] private int _fadeStartFrame;

    /// <summary>The graphic's colour (multiplies the sprite or glyphs).</summary>
    public virtual Color Color
    {
        get => _color;
        set { if (_color == value) return; _color = value; SetVerticesDirty(); }
    }

    /// <summary>Whether touches can hit this graphic.</summary>
    public bool RaycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    /// <summary>Backend state (a shader) handed to the draw list's batches, or null for the default.</summary>
    public object? Material { get; set; }

    /// <summary>The texture drawn (null: untextured, the vertex colour only).</summary>
    public virtual Texture2D? MainTexture => null;

    /// <summary>The fade multiplier set by <see cref="CrossFadeColor"/> (white when not faded).</summary>
    public Color TintColor => _tint;

    /// <summary>The nearest enabled canvas above (or on) this object.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null && c.IsActiveAndEnabled) return c;
            }
            return null;
        }
    }

    /// <summary>The geometry in local space as last built.</summary>
    public UIMesh Mesh { get { EnsureMesh(); return _mesh; } }

    public void SetVerticesDirty() => _meshDirty = true;

    public void SetLayoutDirty() => UISystem.Of(Runtime).MarkLayoutDirty();

    public void SetAllDirty() { SetVerticesDirty(); SetLayoutDirty(); }

    protected override void OnEnable() { SetAllDirty(); }
    protected override void OnDisable() { SetLayoutDirty(); }
    protected override void OnRectTransformDimensionsChange() => SetVerticesDirty();

    /// <summary>Rebuilds the local geometry now when it is stale.</summary>
    public void EnsureMesh()
    {
        if (!_meshDirty) return;
        _meshDirty = false;
        _mesh.Clear();
        OnPopulateMesh(_mesh);
    }

    /// <summary>Builds the local geometry. The base draws the rectangle in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(UIMesh mesh)
    {
        var r = RectTransform.Rect;
        mesh.AddQuad(r.Min, r.Max, Vector2.Zero, Vector2.One, _color);
    }

    /// <summary>Sets the size to the content's natural size (sprite pixels, text's preferred size).</summary>
    public virtual void SetNativeSize() { }

    /// <summary>Appends this frame's geometry to the canvas's draw list.</summary>
    internal virtual void Draw(CanvasDrawBuilder builder, float alpha)
    {
        EnsureMesh();
        builder.AddMesh(MainTexture, _mesh.Vertices, _mesh.Indices, Transform.LocalToWorldMatrix, _tint, alpha, Material);
    }

    /// <summary>Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds (0: at once).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha, bool useRgb = true)
    {
        if (!useRgb && !useAlpha) return;
        var from = _tint;
        var to = new Color(useRgb ? target.R : from.R, useRgb ? target.G : from.G, useRgb ? target.B : from.B, useAlpha ? target.A : from.A);
        if (duration <= 0 || !GameObject.ActiveInHierarchy)
        {
            _fading = false;
            _tint = to;
            return;
        }
        if (to == from && !_fading) return;
        _fadeFrom = from; _fadeTo = to; _fadeDuration = duration; _fadeElapsed = 0; _fadeUnscaled = ignoreTimeScale; _fading = true;
        _fadeStartFrame = Runtime.Time.FrameCount;
        UISystem.Of(Runtime).StartFade(this);
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(new Color(1, 1, 1, alpha), duration, ignoreTimeScale, useAlpha: true, useRgb: false);

    /// <summary>Sets the tint at once (stops a running fade).</summary>
    public void SetTintColor(Color tint) { _fading = false; _tint = tint; }

    /// <summary>Advances the fade; false when it is over.</summary>
    internal bool TickFade(TimeState time)
    {
        if (!_fading) return false;
        if (time.FrameCount == _fadeStartFrame) return true;
        _fadeElapsed += _fadeUnscaled ? time.UnscaledDeltaTime : time.DeltaTime;
        float t = Mathx.Clamp01(_fadeElapsed / _fadeDuration);
        _tint = Color.Lerp(_fadeFrom, _fadeTo, t);
        if (t >= 1) { _fading = false; return false; }
        return true;
    }

    /// <summary>
    /// True when the screen point hits this graphic: inside its rectangle, accepted by the raycast filters on it and
    /// above it (masks, alpha tests), in canvas groups that block raycasts.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, ICanvasCamera? eventCamera)
    {
        if (!IsActive()) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                if (c is Behaviour b && !b.IsActiveAndEnabled) continue;
                if (c is Canvas cv && (cv.OverrideSorting || cv.IsRootCanvas)) stop = true;
                if (c is ICanvasRaycastFilter f && !f.IsRaycastLocationValid(screenPoint, eventCamera)) return false;
            }
            if (stop) break;
        }
        return CanvasGroup.AllowsRaycasts(Transform);
    }
}

/// <summary>Shared index list for runs of quads (0,1,2, 0,2,3, 4,5,6, …).</summary>
internal static class QuadIndices
{
    private static int[] _indices = Build(1024);

    private static int[] Build(int quads)
    {
        var a = new int[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            int v = q * 4, i = q * 6;
            a[i] = v; a[i + 1] = v + 1; a[i + 2] = v + 2; a[i + 3] = v; a[i + 4] = v + 2; a[i + 5] = v + 3;
        }
        return a;
    }

    public static ReadOnlySpan<int> For(int quads)
    {
        var a = _indices;
        if (a.Length < quads * 6)
        {
            a = Build(Math.Max(quads, a.Length / 6 * 2));
            _indices = a;
        }
        return a.AsSpan(0, quads * 6);
    }
}
