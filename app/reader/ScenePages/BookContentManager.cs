/*
 * Starts page loads by index and records each handle, so that pages the caller has not given back
 * are released with the manager. ReleaseInstance gives back one handle early, and Dispose releases
 * the rest.
 */
using Wumblet.App.Content;
using Wumblet.App.Content.Addressables;

namespace Tallowick.BookReader
{
    /// <summary>Loads page templates of a book from the addressable content and keeps the handles until they are released.</summary>
    public sealed class BookContentManager : IBookContentManager
    {
        private readonly Book _bookReference;
        private List<AddressableOperation<TemplateAsset>>? _instanceHandles = new();

        public BookContentManager(Book bookReference) => _bookReference = bookReference ?? throw new ArgumentNullException(nameof(bookReference));

        /// <summary>The handles handed out and not released yet.</summary>
        public int OpenHandles => _instanceHandles?.Count ?? 0;

        public AddressableOperation<TemplateAsset> LoadPage(int pageIndex)
        {
            var op = Addressables.LoadAssetAsync<TemplateAsset>(_bookReference.bookPages[pageIndex].pageAssetAddress);
            _instanceHandles?.Add(op);
            return op;
        }

        public void ReleaseInstance(AddressableOperation<TemplateAsset> handle)
        {
            // An invalid handle is ignored, so giving back one that is already invalid does
            // nothing.
            if (!handle.IsValid()) return;
            Addressables.Release(handle);
            // The handle leaves the list only once the release has made it invalid; while it is
            // still valid, Dispose remains responsible for it.
            if (!handle.IsValid()) _instanceHandles?.Remove(handle);
        }

        public void Dispose()
        {
            if (_instanceHandles is null) return;
            foreach (var h in _instanceHandles) Addressables.Release(h);
            // Emptying the list keeps a second Dispose from releasing the same handles again.
            _instanceHandles.Clear();
        }
    }
}
