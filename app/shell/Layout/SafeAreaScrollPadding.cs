using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.UI.Layout
{
    /// <summary>
    /// Pads a layout group (a scroll list's content) so its items stay clear of the parts of the screen outside the
    /// safe area. Each application grows the padding the previous one left; a full-screen safe area changes nothing.
    /// </summary>
    public sealed class SafeAreaScrollPadding : SafeArea
    {
        public LayoutGroup? layout;
        public Rect screenRect;
        public RectOffset? originalPadding;

        protected override void Awake()
        {
            layout ??= GetComponent<LayoutGroup>();
            screenRect = new Rect(0, 0, Screen.Width, Screen.Height);
            originalPadding = layout?.Padding;
            ApplySafeArea(DeviceSafeArea());
        }

        public override void ApplySafeArea(Rect r)
        {
            if (r == lastSafeArea || r == screenRect || layout is null || originalPadding is null) return;
            lastSafeArea = r;
            float w = Screen.Width, h = Screen.Height;
            var p = originalPadding;
            if (AffectsHorizontal)
            {
                p.Left = (int)Math.Max(p.Left, p.Left + r.X);
                p.Right = (int)Math.Max(p.Right, p.Right + (w - (r.Width + r.X)));
            }
            if (AffectsVertical)
            {
                p.Top = (int)Math.Max(p.Top, p.Top + r.Y);
                p.Bottom = (int)Math.Max(p.Bottom, p.Bottom + (h - (r.Height + r.Y)));
            }
            layout.Padding = p;
        }
    }
}
