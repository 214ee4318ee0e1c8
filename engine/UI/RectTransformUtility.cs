using System.Numerics;

namespace Wumblet.Engine.UI;

/// <summary>
/// Screen-point helpers for rectangles. A null camera means a screen-space overlay canvas, whose world space is the
/// screen in pixels; with a camera the screen point becomes a ray that meets the rectangle's plane.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The ray of a screen point: through the camera, or straight into the screen for overlays.</summary>
    public static (Vector3 origin, Vector3 direction) ScreenPointToRay(ICanvasCamera? camera, Vector2 screenPoint) =>
        camera is null ? (new Vector3(screenPoint, -10000f), Vec3.Forward) : camera.ScreenPointToRay(screenPoint);

    /// <summary>Where the screen point's ray meets the plane of <paramref name="rect"/>; false when it runs parallel to it.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, ICanvasCamera? camera, out Vector3 worldPoint)
    {
        var (origin, dir) = ScreenPointToRay(camera, screenPoint);
        var t = rect.Transform;
        var normal = Vector3.Transform(Vec3.Forward, t.Rotation);
        var p0 = t.Position;
        float denom = Vector3.Dot(normal, dir);
        worldPoint = default;
        if (MathF.Abs(denom) < 1e-8f) return false;
        float dist = Vector3.Dot(p0 - origin, normal) / denom;
        worldPoint = origin + dir * dist;
        return true;
    }

    /// <summary>The screen point in the rectangle's local space (relative to its pivot).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, ICanvasCamera? camera, out Vector2 localPoint)
    {
        localPoint = default;
        rect.ForceUpdateRectTransforms();
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world)) return false;
        var local = rect.Transform.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>True when the screen point falls inside the rectangle (lower edges included, upper edges not).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, ICanvasCamera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);

    /// <summary>The screen position of a world point (overlays: the point itself).</summary>
    public static Vector2 WorldToScreenPoint(ICanvasCamera? camera, Vector3 worldPoint)
    {
        if (camera is null) return new Vector2(worldPoint.X, worldPoint.Y);
        var s = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The bounds of <paramref name="child"/>'s world corners in <paramref name="root"/>'s local space.</summary>
    public static Rect CalculateRelativeRectTransformBounds(Transform root, RectTransform child)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        var inv = root.WorldToLocalMatrix;
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], inv);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }
}
