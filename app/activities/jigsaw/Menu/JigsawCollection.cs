using Wumblet.App.Content;
using Wumblet.Engine;

namespace Velk.Jigsaw
{
    /// <summary>A downloaded collection's pictures, each texture named "Velk_" + n + "_image" (its file name).</summary>
    public sealed class JigsawCollection : DataAsset
    {
        [MaxCount(64)]
        public List<Texture2D> puzzles = new();
    }
}
