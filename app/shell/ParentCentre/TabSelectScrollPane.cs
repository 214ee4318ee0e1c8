using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;

namespace Velk.Core.UI.ParentCenter
{
    /// <summary>A tab's panel inside a shared scroll view: when shown it becomes the view's content, scrolled to the top.</summary>
    public sealed class TabSelectScrollPane : Behaviour
    {
        public ScrollRect? scrollRect;

        protected override void OnEnable()
        {
            if (scrollRect is null || GetComponent<RectTransform>() is not { } rt) return;
            scrollRect.Content = rt;
            scrollRect.VerticalNormalizedPosition = 1;
        }
    }
}
