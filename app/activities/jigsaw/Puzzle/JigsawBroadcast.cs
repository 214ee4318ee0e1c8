using System.Drawing;
using Tallowick.Messaging;
using Wumblet.Engine;

namespace Velk.Jigsaw
{
    /// <summary>The hand-over of a picture already in memory (a texture, its thumbnail and the grid size).</summary>
    public sealed class JigsawBroadcast : SimpleBroadcast
    {
        public Texture2D jigsawImage;
        public Point jigsawSize;
        public Sprite? jigsawThumb;

        public JigsawBroadcast(Texture2D image, Sprite? thumbnail, Point size) : base(0)
        {
            jigsawImage = image;
            jigsawThumb = thumbnail;
            jigsawSize = size;
        }
    }
}
