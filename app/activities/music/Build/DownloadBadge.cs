using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Activities.Music
{
    /// <summary>The download badge of a menu card: shown only while the card's cover shows (content still missing).</summary>
    public sealed class DownloadBadge : Behaviour
    {
        public Image? Cover;
        public Image? Badge;

        protected override void LateUpdate()
        {
            if (Cover is null || Badge is null) return;
            bool show = Cover.Enabled && Cover.FillAmount > 0f;
            if (Badge.Enabled != show) Badge.Enabled = show;
            foreach (var child in Badge.GetComponentsInChildren<Image>(true))
                if (child.Enabled != show) child.Enabled = show;
        }
    }
}
