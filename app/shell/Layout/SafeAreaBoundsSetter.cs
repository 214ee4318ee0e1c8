/*
 * Turns the safe area from pixels into anchor fractions by dividing by the screen size, on Awake
 * and again when the area handed over by the base class changes.
 */
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.UI.Layout
{
    /// <summary>Anchors its rectangle to the safe area's fractions of the screen.</summary>
    public sealed class SafeAreaBoundsSetter : SafeArea
    {
        public RectTransform? rTransform;

        protected override void Awake()
        {
            rTransform = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            ApplySafeArea(DeviceSafeArea());
        }

        public override void ApplySafeArea(Rect r)
        {
            if (r == lastSafeArea || rTransform is null) return;
            lastSafeArea = r;
            float w = Screen.Width, h = Screen.Height;
            if (w <= 0 || h <= 0) return;
            var min = rTransform.AnchorMin;
            var max = rTransform.AnchorMax;
            // On a screen 2000 wide, an area with X 100 and width 1800 gives anchors 0.05 and
            // 0.95; an unaffected axis keeps its anchors.
            if (AffectsHorizontal) { min.X = r.X / w; max.X = (r.X + r.Width) / w; }
            if (AffectsVertical) { min.Y = r.Y / h; max.Y = (r.Y + r.Height) / h; }
            rTransform.AnchorMin = min;
            rTransform.AnchorMax = max;
        }
    }
}
