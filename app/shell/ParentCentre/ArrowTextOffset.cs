using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;

namespace Velk.Core.UI.ParentCenter
{
    /// <summary>Keeps an arrow just right of its label: x = half the label's preferred width + 20.</summary>
    public sealed class ArrowTextOffset : Behaviour
    {
        public UIText? button;
        public float offset;
        public RectTransform? transform;

        protected override void OnEnable()
        {
            transform ??= GetComponent<RectTransform>();
            if (button is null || transform is null) return;
            offset = button.PreferredWidth;
            transform.AnchoredPosition = new Vector2(offset * 0.5f + 20, transform.AnchoredPosition.Y);
        }
    }
}
