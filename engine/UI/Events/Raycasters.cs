using System.Numerics;

namespace Wumblet.Engine.UI;

/// <summary>
/// Finds what lies under a pointer. Graphic raycasters find UI graphics; the 2D and 3D physics raycasters (on
/// camera objects) find colliders, so the same pointer events reach scene objects. Results of all raycasters are
/// merged front-most first (see <see cref="RaycastComparer"/>).
/// </summary>
public interface IEventRaycaster
{
    /// <summary>Appends the hits under <paramref name="eventData"/>'s position, front-most first.</summary>
    void Raycast(PointerEventData eventData, List<RaycastResult> results);
    /// <summary>The camera the raycaster looks through (null: screen space overlay).</summary>
    ICanvasCamera? EventCamera { get; }
    /// <summary>Higher goes first when results of different raycasters meet (overlay canvases: their sorting order; others int.MinValue).</summary>
    int SortOrderPriority { get; }
    /// <summary>Second key between raycasters (overlay canvases: their drawing place; others int.MinValue).</summary>
    int RenderOrderPriority { get; }
    bool IsRaycasterActive { get; }
}

/// <summary>Base of raycaster components: registers with the UI while enabled.</summary>
public abstract class BaseRaycaster : Behaviour, IEventRaycaster
{
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> results);
    public abstract ICanvasCamera? EventCamera { get; }
    public virtual int SortOrderPriority => int.MinValue;
    public virtual int RenderOrderPriority => int.MinValue;
    public virtual bool IsRaycasterActive => IsActiveAndEnabled;

    protected override void OnEnable()
    {
        var ui = UISystem.Of(Runtime);
        if (!ui.Raycasters.Contains(this)) ui.Raycasters.Add(this);
    }

    protected override void OnDisable() => UISystem.Of(Runtime).Raycasters.Remove(this);
}

/// <summary>Orders raycast hits: camera depth, raycaster priorities, sorting layer and order, draw depth, distance.</summary>
public sealed class RaycastComparer : IComparer<RaycastResult>
{
    public static readonly RaycastComparer Instance = new();
    /// <summary>The comparison as a delegate made once: a list sorted by an <see cref="IComparer{T}"/> makes one per sort.</summary>
    public static readonly Comparison<RaycastResult> Comparison = Instance.Compare;

    public int Compare(RaycastResult a, RaycastResult b)
    {
        if (!ReferenceEquals(a.Module, b.Module) && a.Module is not null && b.Module is not null)
        {
            var ca = a.Module.EventCamera; var cb = b.Module.EventCamera;
            if (ca is not null && cb is not null && ca.Depth != cb.Depth) return cb.Depth.CompareTo(ca.Depth);
            if (a.Module.SortOrderPriority != b.Module.SortOrderPriority) return b.Module.SortOrderPriority.CompareTo(a.Module.SortOrderPriority);
            if (a.Module.RenderOrderPriority != b.Module.RenderOrderPriority) return b.Module.RenderOrderPriority.CompareTo(a.Module.RenderOrderPriority);
        }
        if (a.SortingLayer != b.SortingLayer) return b.SortingLayer.CompareTo(a.SortingLayer);
        if (a.SortingOrder != b.SortingOrder) return b.SortingOrder.CompareTo(a.SortingOrder);
        if (a.Depth != b.Depth && ReferenceEquals(a.Module, b.Module)) return b.Depth.CompareTo(a.Depth);
        if (a.Distance != b.Distance) return a.Distance.CompareTo(b.Distance);
        return a.Index.CompareTo(b.Index);
    }
}

/// <summary>
/// Hits the graphics of its canvas (and of nested canvases without a raycaster of their own): only graphics with
/// <see cref="Graphic.RaycastTarget"/> on, inside their rectangle and every enclosing mask, whose canvas groups block
/// raycasts. Front-most (last drawn) first.
/// </summary>
public sealed class GraphicRaycaster : BaseRaycaster
{
    [NonSerialized] private readonly List<(Graphic graphic, int depth, int order)> _hits = new();
    [NonSerialized] private int _depth;

    /// <summary>Graphics facing away from the camera are not hit.</summary>
    public bool IgnoreReversedGraphics { get; set; } = true;

    public Canvas? Canvas => GameObject.GetComponent<Canvas>();

    public override ICanvasCamera? EventCamera => Canvas?.EventCamera;

    public override int SortOrderPriority
    {
        get
        {
            var c = Canvas;
            return c is not null && c.EffectiveRenderMode == RenderMode.ScreenSpaceOverlay ? c.SortingOrder : int.MinValue;
        }
    }

    public override int RenderOrderPriority
    {
        get
        {
            var c = Canvas;
            return c is not null && c.EffectiveRenderMode == RenderMode.ScreenSpaceOverlay ? c.RootCanvas.RenderOrder : int.MinValue;
        }
    }

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var canvas = Canvas;
        if (canvas is null || !canvas.IsActiveAndEnabled) return;
        var cam = canvas.EventCamera;
        if (cam is not null && !cam.IsActive) return;
        var pos = eventData.Position;
        var (origin, dir) = RectTransformUtility.ScreenPointToRay(cam, pos);
        _hits.Clear();
        _depth = 0;
        Visit(canvas.Transform, canvas, canvas.SortingOrder, pos, cam, dir, true);
        // Front-most first: later drawn (higher depth) wins.
        for (int i = 1; i < _hits.Count; i++)
        {
            var x = _hits[i]; int j = i - 1;
            while (j >= 0 && (_hits[j].order < x.order || (_hits[j].order == x.order && _hits[j].depth < x.depth))) { _hits[j + 1] = _hits[j]; j--; }
            _hits[j + 1] = x;
        }
        foreach (var (g, depth, order) in _hits)
        {
            var t = g.Transform;
            var fwd = Vector3.Transform(Vec3.Forward, t.Rotation);
            if (IgnoreReversedGraphics && Vector3.Dot(fwd, dir) <= 0) continue;
            float distance = 0;
            var world = new Vector3(pos, 0);
            if (cam is not null)
            {
                float denom = Vector3.Dot(fwd, dir);
                distance = MathF.Abs(denom) > 1e-8f ? Vector3.Dot(fwd, t.Position - origin) / denom : 0;
                if (distance < 0) continue;
                world = origin + dir * distance;
            }
            results.Add(new RaycastResult
            {
                GameObject = g.GameObject, Module = this, Distance = distance, Index = results.Count, Depth = depth,
                SortingLayer = canvas.SortingLayerId, SortingOrder = order, WorldPosition = world, WorldNormal = -fwd, ScreenPosition = pos,
            });
        }
    }

    private void Visit(Transform t, Canvas root, int order, Vector2 pos, ICanvasCamera? cam, Vector3 dir, bool isRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (isRoot || c.IsDestroyed) continue;
            if (c is Canvas nested && nested.IsActiveAndEnabled)
            {
                // A nested canvas with its own raycaster answers for itself.
                var own = go.GetComponent<GraphicRaycaster>();
                if (own is not null && own.IsActiveAndEnabled) return;
                if (nested.OverrideSorting) order = nested.SortingOrder;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            int depth = _depth++;
            if (!g.RaycastTarget) continue;
            if (!RectTransformUtility.RectangleContainsScreenPoint(g.RectTransform, pos, cam)) continue;
            if (!g.Raycast(pos, cam)) continue;
            _hits.Add((g, depth, order));
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], root, order, pos, cam, dir, false);
    }
}
