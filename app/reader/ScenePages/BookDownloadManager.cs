using Wumblet.App.Content.Addressables;
using Wumblet.Engine;

namespace Tallowick.BookReader
{
    /// <summary>The download side of a book, through the addressable content and the addresses of its pages.</summary>
    public sealed class BookDownloadManager : IBookDownloadManager
    {
        private readonly Book _bookReference;

        public BookDownloadManager(Book book) => _bookReference = book ?? throw new ArgumentNullException(nameof(book));

        private List<object> Keys => _bookReference.GetAllReferences().Cast<object>().ToList();

        /// <summary>True when nothing of the pages is left to download. A page the catalogue does not know counts as missing.</summary>
        public bool IsContentAvailable
        {
            get
            {
                if (Keys.Count == 0) return false;
                var size = Addressables.GetDownloadSizeNow(Keys, out var error);
                if (error is not null) Log.Warning("BookDownloadManager: the pages of " + _bookReference.Name + " cannot be checked: " + error.Message);
                return error is null && size == 0;
            }
        }

        public AddressableOperation<long> GetDownloadSize() => Addressables.GetDownloadSizeAsync(Keys);

        public AddressableOperation<bool> DownloadDependencies() => Addressables.DownloadDependenciesAsync(Keys);

        public void ClearDownloadedContent() => Addressables.ClearDependencyCacheAsync(Keys);
    }
}
