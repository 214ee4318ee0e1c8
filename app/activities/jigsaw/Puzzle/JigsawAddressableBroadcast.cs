using System.Drawing;
using Tallowick.Messaging;
using Wumblet.App.Content.Addressables;

namespace Velk.Jigsaw
{
    /// <summary>The menu's hand-over: the picture's addressable reference and the grid size (pieces across, pieces down).</summary>
    public sealed class JigsawAddressableBroadcast : SimpleBroadcast
    {
        public AssetReference jigsawImage;
        public Point jigsawSize;

        public JigsawAddressableBroadcast(AssetReference image, Point size) : base(0)
        {
            jigsawImage = image;
            jigsawSize = size;
        }
    }
}
