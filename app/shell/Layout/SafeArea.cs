using Wumblet.Engine;

namespace Velk.UI.Layout
{
    /// <summary>
    /// Base of the components that keep UI clear of notches and rounded corners: when enabled and on every frame the
    /// device's safe area (screen pixels, origin bottom-left) is handed to <see cref="ApplySafeArea"/>.
    /// </summary>
    public class SafeArea : Behaviour
    {
        public enum AffectedDimension { Horizontal = 0, Vertical = 1, All = 2 }

        public AffectedDimension dimension = AffectedDimension.All;
        public Rect lastSafeArea;

        protected static Rect DeviceSafeArea()
        {
            var r = Screen.SafeArea;
            return new Rect(r.X, r.Y, r.Width, r.Height);
        }

        protected override void OnEnable() => ApplySafeArea(DeviceSafeArea());

        protected override void Update() => ApplySafeArea(DeviceSafeArea());

        public virtual void ApplySafeArea(Rect safeArea) { }

        protected bool AffectsHorizontal => dimension is AffectedDimension.Horizontal or AffectedDimension.All;
        protected bool AffectsVertical => dimension is AffectedDimension.Vertical or AffectedDimension.All;
    }
}
