namespace Velk.Core
{
    /// <summary>What menus use for addressable content: cached or not, download with progress, delete.</summary>
    public interface IContentController
    {
        void GetIsContentCached(object contentPointer, Action<bool>? onComplete);
        bool GetIsContentCached(object contentPointer);
        void Download(object contentPointer, Action<bool>? onComplete, Action<float>? onProgress);
        bool IsDownloading(object contentPointer);
        void Delete(object contentPointer);
    }
}
