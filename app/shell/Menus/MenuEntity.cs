using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.RUR123
{
    /// <summary>A tappable entry of an activity menu: its content's addressable label and the image that covers it while missing.</summary>
    public class MenuEntity : Behaviour
    {
        public string assetLabelReference = "";
        public Image? DownloadOverlayImage;
    }
}
