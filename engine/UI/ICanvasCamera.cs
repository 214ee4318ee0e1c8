using System.Numerics;

namespace Wumblet.Engine.UI;

/// <summary>
/// What the UI needs of a camera: mapping between world points and screen pixels (origin bottom-left). Cameras of
/// the renderer implement it; canvases bound to a camera and UI raycasts through a camera use it.
/// </summary>
public interface ICanvasCamera
{
    /// <summary>Screen x and y in pixels; z is the distance in front of the camera in world units.</summary>
    Vector3 WorldToScreenPoint(Vector3 world);

    /// <summary>The world point at screen (x, y) and distance z in front of the camera.</summary>
    Vector3 ScreenToWorldPoint(Vector3 screen);

    /// <summary>Drawing order of cameras (higher draws later, and its UI is hit first).</summary>
    float Depth => 0;

    /// <summary>False while the camera is switched off (its canvases are then not drawn nor hit).</summary>
    bool IsActive => true;
}

public static class CanvasCameraExtensions
{
    /// <summary>The ray through a screen point: origin on the near side, unit direction into the scene.</summary>
    public static (Vector3 origin, Vector3 direction) ScreenPointToRay(this ICanvasCamera camera, Vector2 screen)
    {
        var a = camera.ScreenToWorldPoint(new Vector3(screen, 0.01f));
        var b = camera.ScreenToWorldPoint(new Vector3(screen, 1.01f));
        var d = b - a;
        float len = d.Length();
        return (a, len > 1e-9f ? d / len : Vec3.Forward);
    }
}
