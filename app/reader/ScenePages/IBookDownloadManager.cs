using Wumblet.App.Content.Addressables;

namespace Tallowick.BookReader
{
    /// <summary>Whether a book's pages are on the device, how much is left to fetch, fetching and forgetting them.</summary>
    public interface IBookDownloadManager
    {
        bool IsContentAvailable { get; }
        AddressableOperation<long> GetDownloadSize();
        AddressableOperation<bool> DownloadDependencies();
        void ClearDownloadedContent();
    }
}
