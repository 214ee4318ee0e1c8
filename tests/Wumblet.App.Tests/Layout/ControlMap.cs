using System.Drawing;
using System.Numerics;
using Tallowick.DotsTransition;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.Layout;

/// <summary>
/// The controls a tap can reach on the screen as it is now, found the way the event system finds them: every raycast
/// target of an active canvas with a graphic raycaster, and every collider seen by a physics raycaster, whose object
/// or a parent handles a press, a click or a drag. Rectangles are in screen pixels, origin bottom-left.
/// </summary>
internal static class ControlMap
{
    /// <summary>One control: the object that handles the tap and the screen rectangle of the part that takes it.</summary>
    public sealed record Control(GameObject Handler, GameObject Target, RectangleF Rect, RectangleF Visible, bool Scrolls)
    {
        public string Name => Path(Handler);

        /// <summary>A control as large as a good share of the screen: a background, a veil, a drawing surface.</summary>
        public bool IsSurface => Rect.Width * Rect.Height > 0.3f * Screen.Width * Screen.Height
            || Rect.Width >= Screen.Width * 0.9f || Rect.Height >= Screen.Height * 0.9f;

        public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Name} at ({Rect.X:0},{Rect.Y:0} {Rect.Width:0}x{Rect.Height:0})");
    }

    public static string Path(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.Transform; t is not null && parts.Count < 4; t = t.Parent) parts.Add(t.GameObject.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    /// <summary>The object that takes a tap landing on <paramref name="hit"/>, as the event system chooses it; none when nothing would answer.</summary>
    public static GameObject? HandlerOf(GameObject hit)
    {
        var h = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit)
            ?? ExecuteEvents.GetEventHandler<IPointerDownHandler>(hit)
            ?? ExecuteEvents.GetEventHandler<IBeginDragHandler>(hit)
            ?? ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (h is null) return null;
        if (h.GetComponent<Selectable>() is { } s && !s.IsInteractable()) return null;
        return h;
    }

    private static bool IsDot(GameObject go) => go.Layer == Wumblet.App.Shell.DotsTemplate.LayerIndex;

    public static List<Control> Collect()
    {
        var found = new List<Control>();
        var seen = new HashSet<GameObject>();
        foreach (var raycaster in GameObject.FindAllInScenes<GraphicRaycaster>())
        {
            if (!raycaster.IsRaycasterActive || raycaster.Canvas is not { IsActiveAndEnabled: true } canvas) continue;
            var cam = canvas.EventCamera;
            if (cam is not null && !cam.IsActive) continue;
            foreach (var g in canvas.GetComponentsInChildren<Graphic>())
            {
                if (!g.IsActiveAndEnabled || !g.RaycastTarget || !BlocksRaycasts(g.GameObject)) continue;
                if (OwnRaycasterBetween(g.Transform, canvas.Transform)) continue;
                var handler = HandlerOf(g.GameObject);
                if (handler is null || !seen.Add(handler)) continue;
                var rectOwner = handler.GetComponent<RectTransform>() ?? g.RectTransform;
                var rect = ScreenRect(rectOwner, cam);
                var visible = Clip(rect, g.Transform, cam, out bool scrolls);
                if (visible.Width <= 0.5f || visible.Height <= 0.5f) continue; // scrolled out of its view or masked away
                found.Add(new Control(handler, g.GameObject, rect, visible, scrolls));
            }
        }
        foreach (var raycaster in GameObject.FindAllInScenes<PhysicsRaycaster>())
        {
            if (!raycaster.IsRaycasterActive || raycaster.GetComponent<Camera>() is not { } cam) continue;
            int mask = raycaster.EventMask & cam.CullingMask;
            if (raycaster is Physics2DRaycaster)
            {
                foreach (var c in GameObject.FindAllInScenes<Collider2D>())
                    Add(c.GameObject, c.IsActiveAndEnabled && (!c.IsTrigger || raycaster.HitTriggers), c.Bounds);
            }
            else
            {
                foreach (var c in GameObject.FindAllInScenes<Collider>())
                    Add(c.GameObject, c.IsActiveAndEnabled && (!c.IsTrigger || raycaster.HitTriggers), c.Bounds);
            }

            void Add(GameObject go, bool active, Bounds b)
            {
                if (!active || IsDot(go) || ((1 << go.Layer) & mask) == 0) return;
                var handler = HandlerOf(go);
                if (handler is null || !seen.Add(handler)) return;
                var rect = Project(cam, b);
                if (rect.Width <= 0 || rect.Height <= 0) return;
                found.Add(new Control(handler, go, rect, rect, false));
            }
        }
        return found;
    }

    /// <summary>Whether every canvas group above lets raycasts through.</summary>
    private static bool BlocksRaycasts(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { } group && group.IsActiveAndEnabled)
            {
                if (!group.BlocksRaycasts) return false;
                if (group.IgnoreParentGroups) return true;
            }
        return true;
    }

    private static bool OwnRaycasterBetween(Transform t, Transform root)
    {
        for (var p = t; p is not null && p != root; p = p.Parent)
            if (p.GameObject.GetComponent<GraphicRaycaster>() is { IsActiveAndEnabled: true }) return true;
        return false;
    }

    public static RectangleF ScreenRect(RectTransform rt, ICanvasCamera? cam)
    {
        var c = rt.GetWorldCorners();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var w in c)
        {
            var p = cam is null ? new Vector2(w.X, w.Y) : RectTransformUtility.WorldToScreenPoint(cam, w);
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y); maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        return RectangleF.FromLTRB(minX, minY, maxX, maxY);
    }

    /// <summary>The rectangle cut to every mask above it; <paramref name="scrolls"/> tells whether one of them is a scroll view.</summary>
    private static RectangleF Clip(RectangleF rect, Transform t, ICanvasCamera? cam, out bool scrolls)
    {
        scrolls = false;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            var go = p.GameObject;
            if (go.GetComponent<ScrollRect>() is not null || go.GetComponent<PagedScrollView>() is not null) scrolls = true;
            bool clips = go.GetComponent<Mask>() is { IsActiveAndEnabled: true } || go.GetComponent<RectMask2D>() is { IsActiveAndEnabled: true };
            if (!clips || go.GetComponent<RectTransform>() is not { } mrt) continue;
            rect = RectangleF.Intersect(rect, ScreenRect(mrt, cam));
            if (rect.IsEmpty) return RectangleF.Empty;
        }
        return rect;
    }

    private static RectangleF Project(Camera cam, Bounds b)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var s = cam.WorldToScreenPoint(corner);
            if (s.Z < 0) return RectangleF.Empty;
            minX = MathF.Min(minX, s.X); minY = MathF.Min(minY, s.Y); maxX = MathF.Max(maxX, s.X); maxY = MathF.Max(maxY, s.Y);
        }
        return RectangleF.FromLTRB(minX, minY, maxX, maxY);
    }

    /// <summary>The active base dots as screen circles (centre, radius in pixels).</summary>
    public static List<(Vector2 centre, float radius)> Heap()
    {
        var list = new List<(Vector2, float)>();
        if (UIDotsController.Instance.DotsEffectView is not { cam: { } cam } dots || !dots.GameObject.ActiveInHierarchy) return list;
        foreach (var d in dots.baseDots)
        {
            if (!d.GameObject.ActiveInHierarchy) continue;
            var c = cam.WorldToScreenPoint(d.Transform.Position);
            var top = cam.WorldToScreenPoint(d.Transform.Position + new Vector3(0, Wumblet.App.Shell.DotsTemplate.DotRadius * d.Transform.LossyScale.Y, 0));
            float r = top.Y - c.Y;
            if (c.Y + r < 0 || c.Y - r > Screen.Height) continue;
            list.Add((new Vector2(c.X, c.Y), r));
        }
        return list;
    }

    /// <summary>Whether the rectangle reaches into the dot's disc deeper than the rim the heap may overlap.</summary>
    public static bool Touches(RectangleF rect, Vector2 centre, float radius)
    {
        float dx = MathF.Max(rect.Left - centre.X, MathF.Max(0, centre.X - rect.Right));
        float dy = MathF.Max(rect.Top - centre.Y, MathF.Max(0, centre.Y - rect.Bottom));
        float depth = radius * Tallowick.DotsTransition.DotsEffect.CoverDepth * 0.9f;
        return dx * dx + dy * dy < depth * depth;
    }

    /// <summary>What a tap at the point would reach first: the handler of the front-most hit (none when nothing answers).</summary>
    public static (GameObject? hit, GameObject? handler) TapAt(Vector2 point)
    {
        if (UISystem.Of(EngineRuntime.Current).EventSystem is not { } es) return (null, null);
        var data = new PointerEventData(es) { Position = point, PointerId = 0 };
        var results = new List<RaycastResult>();
        es.RaycastAll(data, results);
        foreach (var r in results)
        {
            if (r.GameObject is null || IsDot(r.GameObject)) continue;
            return (r.GameObject, HandlerOf(r.GameObject));
        }
        return (null, null);
    }
}
