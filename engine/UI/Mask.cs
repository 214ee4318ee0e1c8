using System.Numerics;

namespace Wumblet.Engine.UI;

/// <summary>
/// Clips everything below its object to its rectangle and stops touches outside it. The graphic on the mask's own
/// object is drawn unless <see cref="ShowMaskGraphic"/> is off.
/// </summary>
public sealed class Mask : UIBehaviour, IRectClipper, ICanvasRaycastFilter
{
    private bool _showMaskGraphic = true;

    public bool ShowMaskGraphic { get => _showMaskGraphic; set => _showMaskGraphic = value; }

    RectTransform IRectClipper.ClipRect => RectTransform;
    bool IRectClipper.ClipsChildren => true;
    bool IRectClipper.DrawsOwnGraphic => _showMaskGraphic;

    public bool IsRaycastLocationValid(Vector2 screenPoint, ICanvasCamera? eventCamera) =>
        !IsActiveAndEnabled || RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);
}

/// <summary>A rectangular clip without a graphic of its own (the usual viewport of a scroll view).</summary>
public sealed class RectMask2D : UIBehaviour, IRectClipper, ICanvasRaycastFilter
{
    RectTransform IRectClipper.ClipRect => RectTransform;
    bool IRectClipper.ClipsChildren => true;
    bool IRectClipper.DrawsOwnGraphic => true;

    public bool IsRaycastLocationValid(Vector2 screenPoint, ICanvasCamera? eventCamera) =>
        !IsActiveAndEnabled || RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);
}
