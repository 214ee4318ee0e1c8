using System.Drawing;
using Tallowick.Messaging;
using Wumblet.Engine;

namespace Velk.MatchingPairs
{
    /// <summary>A picture hand-over of the pairs menu's own (a texture, its thumbnail and a grid size); the menu sends none.</summary>
    public sealed class JigsawBroadcast : SimpleBroadcast
    {
        public Texture2D JigsawImage;
        public Point JigsawSize;
        public Sprite? JigsawThumb;

        public JigsawBroadcast(Texture2D image, Sprite? thumbnail, Point size) : base(0)
        {
            JigsawImage = image;
            JigsawThumb = thumbnail;
            JigsawSize = size;
        }
    }
}
