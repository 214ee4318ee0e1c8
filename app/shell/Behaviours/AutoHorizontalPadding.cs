using System.Globalization;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;

namespace Velk.Core.UI
{
    /// <summary>
    /// Centres a layout's content of a fixed width: whenever the rectangle changes size, the layout group's left and
    /// right padding become half of what the rectangle is wider than <see cref="targetWidth"/>.
    /// </summary>
    public sealed class AutoHorizontalPadding : Behaviour
    {
        public float targetWidth = 565;
        public LayoutGroup? layoutGroup;
        public RectTransform? rectTransform;

        protected override void Awake()
        {
            rectTransform = GetComponent<RectTransform>();
            layoutGroup ??= GetComponent<LayoutGroup>();
        }

        protected override void OnEnable()
        {
            if (rectTransform is not null) rectTransform.SizeChanged += OnSizeChanged;
        }

        protected override void OnDisable()
        {
            if (rectTransform is not null) rectTransform.SizeChanged -= OnSizeChanged;
        }

        private void OnSizeChanged(RectTransform _) => Apply();

        /// <summary>Pads the layout for the rectangle's current width.</summary>
        public void Apply()
        {
            if (layoutGroup is null || rectTransform is null) return;
            float w = rectTransform.Rect.Width;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "PaddingInfo: {0} - {1}", w, targetWidth));
            float diff = w - targetWidth;
            if (diff < 0) Log.Warning("Value should be above zero");
            int p = (int)(diff * 0.5f);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "AdjustingPadding: {0} - {1}", diff, p));
            layoutGroup.Padding = new RectOffset(p, p, 0, 0);
        }
    }
}
