namespace Velk.Jigsaw
{
    /// <summary>The menu's tiles of one collection bundle and the path of the collection inside the bundle.</summary>
    public sealed class JigsawCollectionData
    {
        public List<PuzzleContentItem> Items = new();
        public string AssetBundlePath = "";
    }
}
