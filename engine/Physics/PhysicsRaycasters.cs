using System.Numerics;

namespace Wumblet.Engine.UI;

/// <summary>
/// Lets the event system hit 3D colliders: put it on an object with a <see cref="Camera"/>. Every collider along
/// the camera ray under the pointer (within the far clip, in the camera's culling mask and <see cref="EventMask"/>)
/// becomes a result, nearest first.
/// </summary>
public class PhysicsRaycaster : BaseRaycaster
{
    /// <summary>Layers that may receive pointer events (all by default).</summary>
    public int EventMask { get; set; } = Physics.AllLayers;
    /// <summary>Whether trigger colliders are hit.</summary>
    public bool HitTriggers { get; set; } = true;

    protected Camera? Cam => GameObject.GetComponent<Camera>();

    public override ICanvasCamera? EventCamera => Cam;

    public override bool IsRaycasterActive => base.IsRaycasterActive && Cam is { } c && c.IsActiveAndEnabled;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var cam = Cam;
        if (cam is null || !cam.IsActiveAndEnabled) return;
        var ray = cam.ScreenPointToRay(eventData.Position);
        int mask = EventMask & cam.CullingMask;
        var hits = PhysicsWorld3D.For(Runtime).RaycastAll(ray.Origin, ray.Direction, cam.FarClipPlane, mask,
            HitTriggers ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore);
        foreach (var h in hits)
        {
            results.Add(new RaycastResult
            {
                GameObject = h.Collider.GameObject,
                Module = this,
                Distance = h.Distance,
                Index = results.Count,
                WorldPosition = h.Point,
                WorldNormal = h.Normal,
                ScreenPosition = eventData.Position,
            });
        }
    }
}

/// <summary>
/// Lets the event system hit 2D colliders through a camera (orthographic or not): the colliders under the point
/// where the camera ray crosses each collider's depth. Results are ordered front first by the sorting layer and
/// order of a renderer on the hit object, then by distance.
/// </summary>
public sealed class Physics2DRaycaster : PhysicsRaycaster
{
    private readonly List<RaycastResult> _found = new();
    private readonly List<Collider2D> _candidates = new();

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var cam = Cam;
        if (cam is null || !cam.IsActiveAndEnabled) return;
        var ray = cam.ScreenPointToRay(eventData.Position);
        if (MathF.Abs(ray.Direction.Z) < 1e-6f) return;
        int mask = EventMask & cam.CullingMask;
        // Looking straight along z every depth shows the same x-y point; otherwise each collider is tried at its depth.
        bool straight = MathF.Abs(ray.Direction.X) < 1e-6f && MathF.Abs(ray.Direction.Y) < 1e-6f;
        _found.Clear();
        var world = PhysicsWorld2D.For(Runtime);
        if (straight) world.OverlapPointAll(new Vector2(ray.Origin.X, ray.Origin.Y), mask, _candidates);
        else world.RegisteredColliders(mask, _candidates);
        foreach (var c in _candidates)
        {
            if (!HitTriggers && c.IsTrigger) continue;
            float z = c.Transform.Position.Z;
            float t = (z - ray.Origin.Z) / ray.Direction.Z;
            if (t < 0 || t > cam.FarClipPlane) continue;
            var p = ray.Origin + ray.Direction * t;
            if (!c.OverlapPoint(new Vector2(p.X, p.Y))) continue;
            var r = c.GameObject.GetComponent<Renderer>();
            _found.Add(new RaycastResult
            {
                GameObject = c.GameObject,
                Module = this,
                Distance = t,
                WorldPosition = p,
                WorldNormal = -ray.Direction,
                ScreenPosition = eventData.Position,
                SortingLayer = r?.SortingLayerIndex ?? 0,
                SortingOrder = r?.SortingOrder ?? 0,
            });
        }
        _found.Sort(static (a, b) =>
            a.SortingLayer != b.SortingLayer ? b.SortingLayer.CompareTo(a.SortingLayer)
            : a.SortingOrder != b.SortingOrder ? b.SortingOrder.CompareTo(a.SortingOrder)
            : a.Distance.CompareTo(b.Distance));
        foreach (var f in _found) results.Add(f with { Index = results.Count });
    }
}
