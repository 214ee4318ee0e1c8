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
/// canvas-group alpha multiplies down the tree, masks push clip rectangles (intersected with the enclosing ones),
/// nested canvases with their own sorting are skipped (they fill their own list), geometry outside the clip or
/// the screen is culled.
/// </summary>
public sealed class CanvasDrawBuilder
{
    private Vertex[] _scratch = new Vertex[512];
    private DrawList _list = null!;
    private ICanvasCamera? _camera;
    private Canvas _canvas = null!;
    private ClipRect _screen;

    /// <summary>The canvas being built.</summary>
    public Canvas Canvas => _canvas;
    /// <summary>The camera the canvas is drawn through (null: overlay).</summary>
    public ICanvasCamera? Camera => _camera;

    public void Build(Canvas canvas, DrawList list)
    {
        list.Clear();
        _list = list;
        _canvas = canvas;
        _camera = canvas.EventCamera;
        _screen = new ClipRect(0, 0, Screen.Width, Screen.Height);
        float alpha = 1;
        int pushed = 0;
        if (!canvas.IsRootCanvas && canvas.Transform.Parent is { } parent)
        {
            alpha = CanvasGroup.InheritedAlpha(parent);
            // Clips of masks above a nested canvas, outermost first.
            pushed = PushAncestorClips(parent);
        }
        Visit(canvas.Transform, alpha, true);
        for (int i = 0; i < pushed; i++) list.PopClip();
    }

    private int PushAncestorClips(Transform t)
    {
        int n = 0;
        if (t.Parent is { } p) n = PushAncestorClips(p);
        var comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IRectClipper c && comps[i] is Behaviour b && b.IsActiveAndEnabled && c.ClipsChildren)
            {
                _list.PushClip(ScreenClip(c.ClipRect));
                n++;
            }
        return n;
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
                _list.PushClip(ScreenClip(clip.ClipRect));
                pushed++;
            }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], alpha, false);
        for (int i = 0; i < pushed; i++) _list.PopClip();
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
        var u = ToScreen(Vector3.Transform(Vector3.UnitY, m));
        float d = Vector2.Distance(new Vector2(o.X, o.Y), new Vector2(u.X, u.Y));
        return d > 1e-6f ? d : 1;
    }

    /// <summary>Transforms local geometry to the screen, tints it and appends it (culled when outside the clip).</summary>
    public void AddMesh(Texture2D? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, in Matrix4x4 m, Color tint, float alpha, object? material)
    {
        int n = vertices.Length;
        if (n == 0 || indices.Length == 0) return;
        int ta = (int)(Mathx.Clamp01(tint.A * alpha) * 255f + 0.5f);
        if (ta <= 0) return;
        int tr = (int)(Mathx.Clamp01(tint.R) * 255f + 0.5f), tg = (int)(Mathx.Clamp01(tint.G) * 255f + 0.5f), tb = (int)(Mathx.Clamp01(tint.B) * 255f + 0.5f);
        if (_scratch.Length < n) _scratch = new Vertex[Math.Max(n, _scratch.Length * 2)];
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        bool white = tr == 255 && tg == 255 && tb == 255 && ta == 255;
        for (int i = 0; i < n; i++)
        {
            ref readonly var v = ref vertices[i];
            var p = Vector3.Transform(v.Position, m);
            if (_camera is not null) { var s = _camera.WorldToScreenPoint(p); p = new Vector3(s.X, s.Y, 0); }
            else p.Z = 0;
            if (p.X < x0) x0 = p.X;
            if (p.X > x1) x1 = p.X;
            if (p.Y < y0) y0 = p.Y;
            if (p.Y > y1) y1 = p.Y;
            var c = v.Color;
            if (!white) c = new Color32((byte)((c.R * tr + 127) / 255), (byte)((c.G * tg + 127) / 255), (byte)((c.B * tb + 127) / 255), (byte)((c.A * ta + 127) / 255));
            _scratch[i] = new Vertex(p, v.UV, c);
        }
        var clip = _list.CurrentClip ?? _screen;
        if (x1 < clip.X || y1 < clip.Y || x0 > clip.X + clip.Width || y0 > clip.Y + clip.Height) return;
        _list.AddTriangles(texture, _scratch.AsSpan(0, n), indices, BlendMode.Alpha, material);
    }

    /// <summary>Appends quads (four vertices each, in the fixed corner order).</summary>
    public void AddQuads(Texture2D? texture, ReadOnlySpan<Vertex> vertices, in Matrix4x4 m, Color tint, float alpha, object? material) =>
        AddMesh(texture, vertices, QuadIndices.For(vertices.Length / 4), m, tint, alpha, material);
}
