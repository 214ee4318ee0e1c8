using Wumblet.App.Content;
using Wumblet.Engine;

namespace Velk.Jigsaw
{
    /// <summary>The thumbnails of the collection pictures, each sprite named by its picture's identifier.</summary>
    public sealed class JigsawThumbnailTemplate : DataAsset
    {
        public List<Sprite> Templates = new();
    }
}
