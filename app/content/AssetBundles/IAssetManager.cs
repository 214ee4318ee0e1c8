/*
 * Offers bundle and video content to callers that should not know the stores behind it: permission
 * to download, downloading, loading, reading assets and releasing. AssetManagerFactory registers
 * the implementation in ServiceContainer under this type. Direct calls return their result, while
 * the Async ones return nothing and answer through optional callbacks.
 */
namespace AssetBundles
{
    /// <summary>The one service through which menus and activities reach content bundles and videos.</summary>
    public interface IAssetManager
    {
        bool CanDownloadNoPrompt();
        /// <summary>
        /// Returns nothing: the decision arrives through onYes or onNo, either of which may be
        /// null.
        /// </summary>
        void CanDownloadWithPrompt(bool largeFile, Action? onYes, Action? onNo);
        /// <summary>
        /// The result is nullable, so callers must check it before use.
        /// </summary>
        T? GetAsset<T>(string assetBundleName, string assetPath, bool cacheRequired) where T : class;
        T? GetAsset<T>(string assetBundleName, string assetPath, bool cacheRequired, string[] extensions) where T : class;
        T? GetAssetWithExtension<T>(string assetBundleName, string assetPath, bool cacheRequired) where T : class;
        /// <summary>
        /// The asset given to onComplete is nullable too, so completion alone does not prove that
        /// there is one.
        /// </summary>
        void GetAssetAsync<T>(string assetBundleName, string assetPath, bool cacheRequired, Action<T?>? onComplete, Action<string>? onFailed) where T : class;
        void GetAssetAsync<T>(string assetBundleName, string assetPath, bool cacheRequired, Action<T?>? onComplete, Action<string>? onFailed, string[] extensions) where T : class;
        void GetAssetAsyncWithExtension<T>(string assetBundleName, string assetPath, bool cacheRequired, Action<T?>? onComplete, Action<string>? onFailed) where T : class;
        void LoadAssetBundle(string assetBundleName);
        void LoadAssetBundleAsync(string assetBundleName, Action<bool, string>? onComplete);
        void ReleaseAssetBundle(string assetBundleName);
        /// <summary>
        /// As in the download queue's requests, onComplete takes one string and onFail two, there
        /// the bundle name and then the message.
        /// </summary>
        void DownloadAssetBundleAsync(string assetBundleName, Action<string>? onComplete, Action<string, string>? onFail, bool showPopupErrors);
        void DownloadAssetBundlesAsync(string[] assetBundleNames, Action<string>? onComplete, Action<string, string>? onFail, bool showPopupErrors);
        float GetDownloadProgress(string assetBundleName);
        bool IsAssetBundleAvailable(string assetBundleName);
        bool IsAssetBundleDownloadActiveOrPending(string assetBundleName);
        long GetSizeOfAssetBundleBytes(string assetBundleName);
        long GetTotalAssetBundleSizeBytes();
        void ClearCache();
        void ClearCache(bool releaseAllBundles);
        bool IsVideoAvailable(string videoTitle);
        void DownloadVideoAsync(string videoTitle, Action<string>? onComplete, Action<string, string>? onFail, bool showPopupErrors);
        float GetVideoDownloadProgress(string videoTitle);
        string GetVideoPath(string videoTitle);
        VideoDownloadState GetVideoState(string videoTitle);
        void ClearAllDownloads();
    }
}
