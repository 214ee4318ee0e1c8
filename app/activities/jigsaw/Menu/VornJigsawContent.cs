using Velk_Core;
using Wumblet.App.Content.Addressables;

namespace Velk.Jigsaw
{
    /// <summary>A jigsaw entry of the menu: its thumbnail and its picture (addressable); <c>activityName</c> names it.</summary>
    public sealed class VornJigsawContent : VornMenuContent
    {
        /// <summary>The thumbnail's key; the app paints the thumbnails itself (see <c>JigsawPictures</c>).</summary>
        public AssetReference? thumbnail;
        public AssetReference? jigsawImage;
    }
}
