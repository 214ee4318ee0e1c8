using Velk.Core.UI;
using Velk_Core.Scripts.UI;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.Jigsaw
{
    /// <summary>One tile of the jigsaw menu: its entry (or collection picture), thumbnail, download cover and bar, button and download button.</summary>
    public sealed class PuzzleContentItem : Behaviour
    {
        public VornJigsawContent? contentData;
        public Image? ThumbnailImage;
        public Image? DownloadProgressOverlay;
        public DownloadProgressBar? DownloadProgressBar;
        public Button? Button;
        public AddressablesDownloadButton? DownloadButton;
        /// <summary>The collection picture the tile stands for (collection tiles only).</summary>
        public JigsawData? JigsawData;

        protected override void Awake() => DownloadProgressBar ??= GetComponentInChildren<DownloadProgressBar>(includeInactive: true);
    }
}
