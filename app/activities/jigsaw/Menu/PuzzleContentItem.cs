using Velk.Core.UI;
using Velk_Core.Scripts.UI;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.Jigsaw
{
    /// <summary>One tile of the jigsaw menu: its entry, thumbnail, download cover and bar, button and download button.</summary>
    public sealed class PuzzleContentItem : Behaviour
    {
        public VornJigsawContent? contentData;
        public Image? ThumbnailImage;
        public Image? DownloadProgressOverlay;
        public DownloadProgressBar? DownloadProgressBar;
        public Button? Button;
        public AddressablesDownloadButton? DownloadButton;

        protected override void Awake() => DownloadProgressBar ??= GetComponentInChildren<DownloadProgressBar>(includeInactive: true);
    }
}
