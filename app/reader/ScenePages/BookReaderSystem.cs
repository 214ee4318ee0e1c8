namespace Tallowick.BookReader
{
    /// <summary>Opens a book for reading once its content is on the device.</summary>
    public sealed class BookReaderSystem
    {
        private readonly Book _bookReference;
        private readonly IBookDownloadManager _downloadManager;

        public BookReaderSystem(Book bookReference)
        {
            _bookReference = bookReference ?? throw new ArgumentNullException(nameof(bookReference));
            _downloadManager = new BookDownloadManager(bookReference);
        }

        public IBookDownloadManager DownloadManager => _downloadManager;

        /// <summary>A content manager for the book; <see cref="BookResourceException"/> when its pages are not all downloaded.</summary>
        public IBookContentManager StartBookRead() =>
            _downloadManager.IsContentAvailable ? new BookContentManager(_bookReference) : throw new BookResourceException(_bookReference);
    }
}
