using System.Numerics;

namespace Wumblet.Engine.UI;

/// <summary>
/// Keeps a rectangle inside the screen's safe area (clear of notches and rounded corners) by setting its anchors to
/// the safe area's fractions of the screen; meant for a full-screen child of a canvas. Re-applies when the safe area
/// or the screen size changes.
/// </summary>
public sealed class SafeAreaFitter : UIBehaviour
{
    public enum AffectedDimension { Horizontal, Vertical, All }

    [NonSerialized] private System.Drawing.RectangleF _last;
    [NonSerialized] private Vector2 _lastScreen;

    private AffectedDimension _dimension = AffectedDimension.All;

    public AffectedDimension Dimension { get => _dimension; set { _dimension = value; _lastScreen = default; } }

    protected override void OnEnable() { _lastScreen = default; Apply(); }

    protected override void Update() => Apply();

    /// <summary>The anchors (min, max) of a safe area on a screen.</summary>
    public static (Vector2 min, Vector2 max) Anchors(System.Drawing.RectangleF safe, float screenWidth, float screenHeight) =>
        (new Vector2(safe.X / screenWidth, safe.Y / screenHeight), new Vector2((safe.X + safe.Width) / screenWidth, (safe.Y + safe.Height) / screenHeight));

    /// <summary>Applies the current safe area now (when it changed).</summary>
    public void Apply()
    {
        var safe = Screen.SafeAreaIn(Runtime);
        var screen = new Vector2(Screen.WidthIn(Runtime), Screen.HeightIn(Runtime));
        if (safe == _last && screen == _lastScreen) return;
        _last = safe;
        _lastScreen = screen;
        if (screen.X <= 0 || screen.Y <= 0) return;
        var (min, max) = Anchors(safe, screen.X, screen.Y);
        var rt = RectTransform;
        var aMin = rt.AnchorMin; var aMax = rt.AnchorMax;
        if (_dimension is AffectedDimension.Horizontal or AffectedDimension.All) { aMin.X = min.X; aMax.X = max.X; }
        if (_dimension is AffectedDimension.Vertical or AffectedDimension.All) { aMin.Y = min.Y; aMax.Y = max.Y; }
        rt.SetLayout(aMin, aMax, rt.SizeDelta, rt.AnchoredPosition);
    }
}
