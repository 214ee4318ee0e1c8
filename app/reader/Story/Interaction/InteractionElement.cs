using Tallowick.Core;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Book;

/// <summary>
/// A touchable part of a story actor: it registers with the page's <see cref="InteractionList"/>, is hit where one of
/// its drawn sprites lies (after a quick test against a box measured from all its sprites when it was created), and
/// passes each touch to its actor.
/// </summary>
public sealed class InteractionElement : Behaviour, IInteractable
{
    public IActor? actorController;
    public SpriteRenderer[] actorSprites = Array.Empty<SpriteRenderer>();
    public Bounds coarseBoundingBox;
    public Vector3 boundsOffset;
    public int _priority;
    private InteractionList? list;

    public int priority => _priority;
    public bool isActive => GameObject.ActiveInHierarchy;

    protected override void Awake()
    {
        list = InteractionList.In(this.App());
        if (list is null) Log.Warning("InteractionElement: no interaction list for " + Name + "; it cannot be touched");
        list?.AddInteractable(this);
        actorController ??= GetComponentInParent<IActor>(true);
        actorSprites = GetComponentsInChildren<SpriteRenderer>(true);
        MeasureBounds();
    }

    protected override void OnDestroy()
    {
        if (list.Exists()) list!.RemoveInteractable(this);
    }

    /// <summary>The box around every vertex of every sprite's outline (scale and position applied, rotation not).</summary>
    private void MeasureBounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var sr in actorSprites)
        {
            if (sr.Sprite is not { } sprite) continue;
            var scale = sr.Transform.LossyScale;
            var pos = sr.Transform.Position;
            var size = sprite.Size;
            foreach (var corner in new[] { Vector2.Zero, Vec2.Right, new Vector2(0f, 1f), Vector2.One })
            {
                var v = (corner - sprite.Pivot) * size;
                var p = new Vector2(v.X * scale.X + pos.X, v.Y * scale.Y + pos.Y);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        if (min.X > max.X) min = max = new Vector2(Transform.Position.X, Transform.Position.Y);
        coarseBoundingBox = new Bounds(new Vector3((min + max) / 2, 0), new Vector3(max - min, 0));
        var at = Transform.Position;
        boundsOffset = coarseBoundingBox.Center - at;
    }

    /// <summary>Moves the box to the element's place (its size stays as measured).</summary>
    public void UpdateBounds() => coarseBoundingBox.Center = Transform.Position + boundsOffset;

    /// <summary>The quick test: inside the box (x and y; the page is flat).</summary>
    public bool CheckInMaxBounds(Vector3 point)
    {
        if (coarseBoundingBox.Center != Transform.Position + boundsOffset) UpdateBounds();
        var c = coarseBoundingBox.Center;
        var e = coarseBoundingBox.Extents;
        return point.X >= c.X - e.X && point.X <= c.X + e.X && point.Y >= c.Y - e.Y && point.Y <= c.Y + e.Y;
    }

    /// <summary>Hit when the point passes the box and lies within the bounds of one sprite that is drawn now.</summary>
    public bool ContainsScreenPoint(Vector3 point)
    {
        if (!CheckInMaxBounds(point)) return false;
        foreach (var sr in actorSprites)
        {
            if (!sr.Exists() || !sr.IsDrawing || sr.Sprite is null) continue;
            if (sr.Bounds.Contains(new Vector3(point.X, point.Y, sr.Transform.Position.Z))) return true;
        }
        return false;
    }

    private bool Forward(Action<IActor> touch)
    {
        if (actorController is null)
        {
            Log.Error("No valid Actor found for " + Name + ". Make sure a valid Actor component has been assigned");
            return false;
        }
        touch(actorController);
        return true;
    }

    public void OnTouch(Vector3 scrPos) => Forward(a => a.OnTouch(scrPos));
    public void OnTouchDown(Vector3 scrPos) => Forward(a => a.OnTouchDown(scrPos));
    public void OnTouchUp(Vector3 scrPos) => Forward(a => a.OnTouchUp(scrPos));
    public void OnTouchDrag(Vector3 scrPos) => Forward(a => a.OnTouchDrag(scrPos));
}
