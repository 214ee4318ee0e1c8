using System.Numerics;
using Wumblet.Engine.Rendering;

namespace Wumblet.Engine.UI;

/// <summary>A component that clips the graphics below it to its rectangle (its screen-aligned bounds).</summary>
internal interface IRectClipper
{
    RectTransform ClipRect { get; }
    bool ClipsChildren { get; }
    /// <summary>False when the graphics on the clipper's own object are not drawn.</summary>
    bool DrawsOwnGraphic { get; }
}

/// <summary>
/// Walks a canvas's tree in sibling order and appends each graphic's geometry to a draw list in screen pixels:
/// canvas-group alpha multiplies down the tree, masks clip to their rectangles (intersected with the enclosing
/// ones), nested canvases with their own sorting are skipped (they fill their own list), geometry outside the clip
/// or the screen is culled. Pieces are then reordered for batching: a piece moves ahead of earlier pieces it does
/// not overlap, so pieces with the same texture, material and clip end up next to each other and merge into one
/// batch, while everything that overlaps keeps its drawing order.
/// </summary>
public sealed class CanvasDrawBuilder
{
    private struct Piece
    {
        public Texture2D? Texture;
        public object? Material;
        public ClipRect? Clip;
        public int FirstVertex, VertexCount, FirstIndex, IndexCount;
        public float X0, Y0, X1, Y1;
        public int State, Depth;
    }

    /// <summary>Above this many pieces the drawing order is kept as it is (the reordering is quadratic).</summary>
    public const int MaxReorderedPieces = 2048;

    private Vertex[] _stageVertices = new Vertex[4096];
    private int[] _stageIndices = new int[6144];
    private Piece[] _pieces = new Piece[256];
    private long[] _keys = new long[256];
    private int[] _order = new int[256];
    private readonly List<(Texture2D? tex, object? mat, ClipRect? clip)> _states = new();
    private readonly Stack<ClipRect> _clips = new();
    private int _vertexCount, _indexCount, _pieceCount;
    private ICanvasCamera? _camera;
    private Canvas _canvas = null!;
    private ClipRect _screen;

    /// <summary>The canvas being built.</summary>
    public Canvas Canvas => _canvas;
    /// <summary>The camera the canvas is drawn through (null: overlay).</summary>
    public ICanvasCamera? Camera => _camera;
    /// <summary>Reorder pieces that do not overlap so equal textures share batches (on by default).</summary>
    public bool ReorderForBatching { get; set; } = true;

    private ClipRect? CurrentClip => _clips.Count > 0 ? _clips.Peek() : null;

    /// <summary>True while building world-space vertices (camera and world canvases for a depth-tested pass).</summary>
    public bool WorldSpaceVertices { get; private set; }

    public void Build(Canvas canvas, DrawList list, bool worldSpace = false)
    {
        list.Clear();
        _canvas = canvas;
        _camera = canvas.EventCamera;
        WorldSpaceVertices = worldSpace && _camera is not null;
        _screen = new ClipRect(0, 0, Screen.WidthIn(canvas.Runtime), Screen.HeightIn(canvas.Runtime));
        _vertexCount = _indexCount = _pieceCount = 0;
        _clips.Clear();
        float alpha = 1;
        if (!canvas.IsRootCanvas && canvas.Transform.Parent is { } parent)
        {
            alpha = CanvasGroup.InheritedAlpha(parent);
            PushAncestorClips(parent);
        }
        Visit(canvas.Transform, alpha, true);
        _clips.Clear();
        Emit(list);
    }

    private void PushClip(ClipRect r) => _clips.Push(_clips.Count > 0 ? _clips.Peek().Intersect(r) : r);

    private void PushAncestorClips(Transform t)
    {
        if (t.Parent is { } p) PushAncestorClips(p);
        var comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IRectClipper c && comps[i] is Behaviour b && b.IsActiveAndEnabled && c.ClipsChildren)
                PushClip(ScreenClip(c.ClipRect));
    }

    private void Visit(Transform t, float alpha, bool root)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        bool drawOwn = true;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (!root && c is Canvas cv && cv.IsActiveAndEnabled && cv.OverrideSorting) return;
            if (c is CanvasGroup g && g.IsActiveAndEnabled) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            if (c is IRectClipper clip && c is Behaviour cb && cb.IsActiveAndEnabled && !clip.DrawsOwnGraphic) drawOwn = false;
        }
        if (drawOwn)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic gr && !gr.IsDestroyed && gr.IsActiveAndEnabled) gr.Draw(this, alpha);
        int pushed = 0;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IRectClipper clip && comps[i] is Behaviour b && b.IsActiveAndEnabled && clip.ClipsChildren)
            {
                PushClip(ScreenClip(clip.ClipRect));
                pushed++;
            }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], alpha, false);
        for (int i = 0; i < pushed; i++) _clips.Pop();
    }

    /// <summary>The screen-pixel clip rectangle of a rectangle (the bounds of its projected corners).</summary>
    public ClipRect ScreenClip(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        for (int i = 0; i < 4; i++)
        {
            var p = ToScreen(corners[i]);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        int ix0 = (int)MathF.Floor(x0 + 0.001f), iy0 = (int)MathF.Floor(y0 + 0.001f);
        int ix1 = (int)MathF.Ceiling(x1 - 0.001f), iy1 = (int)MathF.Ceiling(y1 - 0.001f);
        return new ClipRect(ix0, iy0, Math.Max(0, ix1 - ix0), Math.Max(0, iy1 - iy0));
    }

    /// <summary>A world point of the canvas in screen pixels (z dropped).</summary>
    public Vector3 ToScreen(Vector3 world)
    {
        if (_camera is null) return new Vector3(world.X, world.Y, 0);
        var s = _camera.WorldToScreenPoint(world);
        return new Vector3(s.X, s.Y, 0);
    }

    /// <summary>Screen pixels per local unit along the local y axis at the object's origin.</summary>
    public float PixelsPerUnit(in Matrix4x4 m)
    {
        var o = ToScreen(Vector3.Transform(Vector3.Zero, m));
        var u = ToScreen(Vector3.Transform(Vec3.Up, m));
        float d = Vector2.Distance(new Vector2(o.X, o.Y), new Vector2(u.X, u.Y));
        return d > 1e-6f ? d : 1;
    }

    /// <summary>Transforms local geometry to the screen, tints it and stages it (culled when outside the clip).</summary>
    public void AddMesh(Texture2D? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, in Matrix4x4 m, Color tint, float alpha, object? material)
    {
        int n = vertices.Length;
        if (n == 0 || indices.Length == 0) return;
        int ta = (int)(Mathx.Clamp01(tint.A * alpha) * 255f + 0.5f);
        if (ta <= 0) return;
        int tr = (int)(Mathx.Clamp01(tint.R) * 255f + 0.5f), tg = (int)(Mathx.Clamp01(tint.G) * 255f + 0.5f), tb = (int)(Mathx.Clamp01(tint.B) * 255f + 0.5f);
        if (_stageVertices.Length < _vertexCount + n) Array.Resize(ref _stageVertices, Math.Max(_vertexCount + n, _stageVertices.Length * 2));
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        bool white = tr == 255 && tg == 255 && tb == 255 && ta == 255;
        var dst = _stageVertices.AsSpan(_vertexCount, n);
        for (int i = 0; i < n; i++)
        {
            ref readonly var v = ref vertices[i];
            var world = Vector3.Transform(v.Position, m);
            var p = world;
            if (_camera is not null) { var s = _camera.WorldToScreenPoint(world); p = new Vector3(s.X, s.Y, 0); }
            else p.Z = 0;
            if (p.X < x0) x0 = p.X;
            if (p.X > x1) x1 = p.X;
            if (p.Y < y0) y0 = p.Y;
            if (p.Y > y1) y1 = p.Y;
            var c = v.Color;
            if (!white) c = new Color32((byte)((c.R * tr + 127) / 255), (byte)((c.G * tg + 127) / 255), (byte)((c.B * tb + 127) / 255), (byte)((c.A * ta + 127) / 255));
            dst[i] = new Vertex(WorldSpaceVertices ? world : p, v.UV, c);
        }
        var clip = CurrentClip;
        var bounds = clip ?? _screen;
        if (x1 < bounds.X || y1 < bounds.Y || x0 > bounds.X + bounds.Width || y0 > bounds.Y + bounds.Height) return;
        if (clip is { } cr && (cr.Width <= 0 || cr.Height <= 0)) return;
        if (_stageIndices.Length < _indexCount + indices.Length) Array.Resize(ref _stageIndices, Math.Max(_indexCount + indices.Length, _stageIndices.Length * 2));
        indices.CopyTo(_stageIndices.AsSpan(_indexCount));
        if (_pieceCount == _pieces.Length) Array.Resize(ref _pieces, _pieces.Length * 2);
        ref var piece = ref _pieces[_pieceCount++];
        piece = new Piece
        {
            Texture = texture, Material = material, Clip = clip,
            FirstVertex = _vertexCount, VertexCount = n, FirstIndex = _indexCount, IndexCount = indices.Length,
            X0 = clip is { } k ? MathF.Max(x0, k.X) : x0, Y0 = clip is { } k2 ? MathF.Max(y0, k2.Y) : y0,
            X1 = clip is { } k3 ? MathF.Min(x1, k3.X + k3.Width) : x1, Y1 = clip is { } k4 ? MathF.Min(y1, k4.Y + k4.Height) : y1,
        };
        _vertexCount += n;
        _indexCount += indices.Length;
    }

    /// <summary>Stages quads (four vertices each, in the fixed corner order).</summary>
    public void AddQuads(Texture2D? texture, ReadOnlySpan<Vertex> vertices, in Matrix4x4 m, Color tint, float alpha, object? material) =>
        AddMesh(texture, vertices, QuadIndices.For(vertices.Length / 4), m, tint, alpha, material);

    private void Emit(DrawList list)
    {
        int n = _pieceCount;
        if (n == 0) return;
        if (_keys.Length < n) { _keys = new long[Math.Max(n, _keys.Length * 2)]; _order = new int[_keys.Length]; }
        _states.Clear();
        bool reorder = ReorderForBatching && n <= MaxReorderedPieces;
        for (int i = 0; i < n; i++)
        {
            ref var p = ref _pieces[i];
            p.State = StateOf(p.Texture, p.Material, p.Clip);
            int depth = 0;
            if (reorder)
            {
                for (int j = i - 1; j >= 0; j--)
                {
                    ref var q = ref _pieces[j];
                    if (q.X1 <= p.X0 || q.X0 >= p.X1 || q.Y1 <= p.Y0 || q.Y0 >= p.Y1) continue;
                    int need = q.State == p.State ? q.Depth : q.Depth + 1;
                    if (need > depth) depth = need;
                }
            }
            else depth = i;
            p.Depth = depth;
            _keys[i] = ((long)depth << 42) | ((long)(reorder ? p.State : 0) << 24) | (uint)i;
            _order[i] = i;
        }
        Array.Sort(_keys, _order, 0, n);
        for (int k = 0; k < n; k++)
        {
            ref var p = ref _pieces[_order[k]];
            if (p.Clip is { } c) list.PushClip(c);
            list.AddTriangles(p.Texture, _stageVertices.AsSpan(p.FirstVertex, p.VertexCount), _stageIndices.AsSpan(p.FirstIndex, p.IndexCount), BlendMode.Alpha, p.Material);
            if (p.Clip is not null) list.PopClip();
        }
        // Drop references held for the frame.
        for (int i = 0; i < n; i++) { _pieces[i].Texture = null; _pieces[i].Material = null; }
        _states.Clear();
    }

    private int StateOf(Texture2D? tex, object? mat, ClipRect? clip)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (ReferenceEquals(s.tex, tex) && ReferenceEquals(s.mat, mat) && s.clip == clip) return i;
        }
        _states.Add((tex, mat, clip));
        return _states.Count - 1;
    }
}
