using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.RUR123
{
    /// <summary>A tappable entry of an activity menu: its content's addressable label and the image that covers it while missing.</summary>
    public class MenuEntity : Behaviour
    {
        /// <summary>The entry's element of its menu's collection (a copy), when the menu has one.</summary>
        public EntitySetting? entitySettingData;
        /// <summary>The entry's index as the menu sends it (letters: 0..51).</summary>
        public int identifier;
        public string assetLabelReference = "";
        public Image? DownloadOverlayImage;
    }
}
