/*
 * Carries one news entry from the XML reader to its tile. Copying the struct shares its
 * dictionaries and queue, so a change to them shows in the other copies.
 */
namespace Velk.Core.News
{
    /// <summary>One item of what is new.</summary>
    public struct NewsContentItem
    {
        public string ContentName;
        public Dictionary<string, string>? CoverImageSources;
        public Dictionary<string, string>? ThumbImageSources;
        public Queue<string>? RequiredAssetBundles;
        public bool ContentInAddressables;
        public NewsContentCategory ContentCategory;
        public BookCategory BookCategory;
        public string ContentScene;
        public string VideoFileName;
        public DateTime DateAdded;

        public override readonly string ToString() => ContentName;
    }
}
