using Wumblet.App.Content;

namespace Tallowick.BookReader
{
    /// <summary>One page of a scene-page book: the addressable key of its content (a page template).</summary>
    public sealed class BookPage : DataAsset
    {
        public string pageAssetAddress = "";
    }
}
