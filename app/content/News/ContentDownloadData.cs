using Wumblet.App.Content.Addressables;

namespace Velk.Core.News
{
    /// <summary>Per tile: the bundles (or labels) it needs with their sizes, and the latest addressable download.</summary>
    public sealed class ContentDownloadData
    {
        public string[] bundlesToDownload = Array.Empty<string>();
        public long[] bundleSize = Array.Empty<long>();
        public long totalBundleSize;
        public bool isAddressables;
        public AddressableOperation<bool>? operationHandle;
    }
}
