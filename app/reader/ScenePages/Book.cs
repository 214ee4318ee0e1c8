using Wumblet.App.Content;
using Wumblet.Engine;

namespace Tallowick.BookReader
{
    /// <summary>A scene-page book: its cover picture and its pages in reading order (a data asset).</summary>
    public sealed class Book : DataAsset
    {
        public Texture2D? coverArt;
        public BookPage[] bookPages = Array.Empty<BookPage>();
        private List<string>? _cachedReferences;

        /// <summary>The address of every page, in page order; built once, then the same list.</summary>
        public IReadOnlyList<string> GetAllReferences() =>
            _cachedReferences ??= bookPages.Select(p => p?.pageAssetAddress ?? "").ToList();
    }
}
