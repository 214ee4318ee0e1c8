using System.Numerics;

namespace Wumblet.Engine.UI;

/// <summary>
/// The rectangle of a UI object, laid out inside its parent's rectangle. It sits beside the object's
/// <see cref="Transform"/> and drives the transform's local x and y (the pivot's place in the parent's space);
/// rotation, scale and z stay the transform's own. A local position set on the transform directly is taken over
/// as the new anchored position, so code may move UI objects either way.
/// <para>Layout: the parent's rectangle P; the anchors pick the points P.min + anchorMin·P.size and
/// P.min + anchorMax·P.size; <see cref="OffsetMin"/> and <see cref="OffsetMax"/> are the distances of the corners from
/// them; <see cref="AnchoredPosition"/> is the pivot's distance from the anchor reference point and
/// <see cref="SizeDelta"/> = size − anchor span·P.size.</para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100, 100);
    private Rect _rect = new(-50, -50, 100, 100);
    private Rect _parentRect;
    private Vector2 _written = new(float.NaN, float.NaN);
    [NonSerialized] private Transform? _parentTransform;
    [NonSerialized] private RectTransform? _parentRect_;
    [NonSerialized] private bool _attached;
    [NonSerialized] private Action? _childrenChanged;
    [NonSerialized] internal UISystem? System;
    internal bool DrivenByCanvas;

    /// <summary>Raised after the rectangle's size or its position relative to the pivot changed.</summary>
    public event Action<RectTransform>? SizeChanged;

    internal override void InternalCreated()
    {
        base.InternalCreated();
        System = UISystem.Of(Runtime);
        _childrenChanged = OnChildrenChanged;
        Transform.ChildrenChanged += _childrenChanged;
        _attached = true;
        Sync();
    }

    internal override void InternalDestroyed()
    {
        if (_childrenChanged is not null) Transform.ChildrenChanged -= _childrenChanged;
        System?.MarkLayoutDirty();
        base.InternalDestroyed();
    }

    internal override void InternalActiveChanged(bool active)
    {
        System?.MarkLayoutDirty();
    }

    private void OnChildrenChanged()
    {
        System?.MarkLayoutDirty();
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIBehaviour ub && ub.IsActiveAndEnabled) ub.CallTransformChildrenChanged();
    }

    public Vector2 AnchorMin { get { Sync(); return _anchorMin; } set { Sync(); if (_anchorMin == value) return; _anchorMin = value; Changed(true); } }
    public Vector2 AnchorMax { get { Sync(); return _anchorMax; } set { Sync(); if (_anchorMax == value) return; _anchorMax = value; Changed(true); } }
    /// <summary>The point the object turns and scales about, normalised in its rectangle.</summary>
    public Vector2 Pivot { get { Sync(); return _pivot; } set { Sync(); if (_pivot == value) return; _pivot = value; Changed(true); } }
    public Vector2 AnchoredPosition { get { Sync(); return _anchoredPosition; } set { Sync(); if (_anchoredPosition == value) return; _anchoredPosition = value; Changed(false); } }
    public Vector2 SizeDelta { get { Sync(); return _sizeDelta; } set { Sync(); if (_sizeDelta == value) return; _sizeDelta = value; Changed(true); } }

    public Vector3 AnchoredPosition3D
    {
        get { Sync(); return new Vector3(_anchoredPosition, Transform.LocalPosition.Z); }
        set
        {
            var lp = Transform.LocalPosition;
            if (lp.Z != value.Z) Transform.LocalPosition = lp with { Z = value.Z };
            AnchoredPosition = new Vector2(value.X, value.Y);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { Sync(); return _anchoredPosition - _sizeDelta * _pivot; }
        set
        {
            Sync();
            var offset = value - (_anchoredPosition - _sizeDelta * _pivot);
            if (offset == Vector2.Zero) return;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Changed(true);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { Sync(); return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            Sync();
            var offset = value - (_anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            if (offset == Vector2.Zero) return;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Changed(true);
        }
    }

    /// <summary>The rectangle in local space (relative to the pivot).</summary>
    public Rect Rect { get { Sync(); return _rect; } }

    public float Width => Rect.Width;
    public float Height => Rect.Height;

    /// <summary>The parent's rectangle component, or null at the top of a UI tree.</summary>
    public RectTransform? ParentRect { get { Sync(); return _parentRect_; } }

    public enum Axis { Horizontal, Vertical }
    public enum Edge { Left, Right, Top, Bottom }

    /// <summary>Sets the size along an axis keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Sync();
        int a = (int)axis;
        var sd = _sizeDelta;
        float parent = a == 0 ? _parentRect.Width : _parentRect.Height;
        float span = a == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y;
        float v = size - parent * span;
        if (a == 0) sd.X = v; else sd.Y = v;
        SizeDelta = sd;
    }

    /// <summary>Anchors to one edge of the parent and places the rectangle <paramref name="inset"/> from it.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        Sync();
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1 : 0;
        var aMin = _anchorMin; var aMax = _anchorMax; var sd = _sizeDelta; var ap = _anchoredPosition;
        if (axis == 0) { aMin.X = anchor; aMax.X = anchor; sd.X = size; ap.X = end ? -inset - size * (1 - _pivot.X) : inset + size * _pivot.X; }
        else { aMin.Y = anchor; aMax.Y = anchor; sd.Y = size; ap.Y = end ? -inset - size * (1 - _pivot.Y) : inset + size * _pivot.Y; }
        _anchorMin = aMin; _anchorMax = aMax; _sizeDelta = sd; _anchoredPosition = ap;
        Changed(true);
    }

    /// <summary>Sets anchors, size delta and anchored position in one step (layout controllers).</summary>
    public void SetLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        Sync();
        if (_anchorMin == anchorMin && _anchorMax == anchorMax && _sizeDelta == sizeDelta && _anchoredPosition == anchoredPosition) return;
        bool layout = _anchorMin != anchorMin || _anchorMax != anchorMax || _sizeDelta != sizeDelta;
        _anchorMin = anchorMin; _anchorMax = anchorMax; _sizeDelta = sizeDelta; _anchoredPosition = anchoredPosition;
        Changed(layout);
    }

    /// <summary>Fills <paramref name="corners"/> with the local corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>Fills <paramref name="corners"/> with the world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = Transform.LocalToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>Brings this rectangle up to date with its parent and with moves made on the transform.</summary>
    public void ForceUpdateRectTransforms() => Sync();

    /// <summary>
    /// Checks the parent and the transform for outside changes: a new parent re-lays the rectangle out inside it;
    /// a local position written on the transform becomes the anchored position.
    /// </summary>
    internal void Sync()
    {
        if (!_attached) return;
        var t = Transform;
        var p = t.Parent;
        bool parentChanged = false;
        if (!ReferenceEquals(p, _parentTransform))
        {
            _parentTransform = p;
            _parentRect_ = p?.GameObject.GetComponent<RectTransform>();
            parentChanged = true;
        }
        if (_parentRect_ is { } prt && prt.IsDestroyed) { _parentRect_ = null; parentChanged = true; }
        _parentRect_?.Sync();
        var parentRect = _parentRect_?._rect ?? default;
        var lp = t.LocalPosition;
        bool moved = !DrivenByCanvas && (lp.X != _written.X || lp.Y != _written.Y);
        if (moved)
        {
            // Take over the position the transform has now (set by code, or kept in the world on a re-parent),
            // measured in the parent rectangle it was set in: the new parent's, or the one laid out last.
            var within = parentChanged || float.IsNaN(_written.X) ? parentRect : _parentRect;
            var anchorRef = new Vector2(
                within.XMin + within.Width * (_anchorMin.X + (_anchorMax.X - _anchorMin.X) * _pivot.X),
                within.YMin + within.Height * (_anchorMin.Y + (_anchorMax.Y - _anchorMin.Y) * _pivot.Y));
            _anchoredPosition = new Vector2(lp.X, lp.Y) - anchorRef;
            _parentRect = parentRect;
            Recompute(layoutChanged: parentChanged);
        }
        else if (parentChanged || parentRect != _parentRect)
        {
            _parentRect = parentRect;
            Recompute(layoutChanged: parentChanged);
        }
    }

    private void Changed(bool layout)
    {
        Recompute(layout);
    }

    /// <summary>Recomputes the rectangle and the transform's position, then the children below.</summary>
    private void Recompute(bool layoutChanged)
    {
        var pr = _parentRect;
        var min = new Vector2(pr.XMin + pr.Width * _anchorMin.X, pr.YMin + pr.Height * _anchorMin.Y) + (_anchoredPosition - _sizeDelta * _pivot);
        var max = new Vector2(pr.XMin + pr.Width * _anchorMax.X, pr.YMin + pr.Height * _anchorMax.Y) + (_anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
        var size = max - min;
        var pivotPos = min + size * _pivot;
        var rect = new Rect(-size.X * _pivot.X, -size.Y * _pivot.Y, size.X, size.Y);
        bool sizeChanged = rect != _rect;
        _rect = rect;
        if (!DrivenByCanvas)
        {
            var t = Transform;
            var lp = t.LocalPosition;
            if (lp.X != pivotPos.X || lp.Y != pivotPos.Y) t.LocalPosition = new Vector3(pivotPos.X, pivotPos.Y, lp.Z);
            _written = pivotPos;
        }
        if (layoutChanged || sizeChanged) System?.MarkLayoutDirty();
        if (sizeChanged) OnDimensionsChanged();
        // Children follow the new rectangle (taking over any move made on their transforms first).
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.GetComponent<RectTransform>()?.Sync();
    }

    /// <summary>Set by the canvas that owns this rectangle: its size, with the pivot in the middle.</summary>
    internal void SetCanvasSize(Vector2 size)
    {
        DrivenByCanvas = true;
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.Zero; _pivot = new Vector2(0.5f, 0.5f);
        _anchoredPosition = Vector2.Zero;
        if (_sizeDelta == size && _rect.Size == size) return;
        _sizeDelta = size;
        _parentRect = default;
        Recompute(true);
    }

    internal void ReleaseFromCanvas()
    {
        if (!DrivenByCanvas) return;
        DrivenByCanvas = false;
        _written = new Vector2(float.NaN, float.NaN);
        var lp = Transform.LocalPosition;
        _anchoredPosition = new Vector2(lp.X, lp.Y);
        Recompute(true);
    }

    private void OnDimensionsChanged()
    {
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIBehaviour ub && !ub.IsDestroyed) ub.CallRectTransformDimensionsChange();
        SizeChanged?.Invoke(this);
    }

    public override string ToString() => $"{Name} (RectTransform {Rect})";
}
