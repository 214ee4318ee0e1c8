/*
 * Bundle states with fixed numbers; Invalid can also answer unknown names.
 */
namespace AssetBundles;

public enum AssetBundleState
{
    Available = 0,
    DownloadPending = 1,
    Downloading = 2,
    NotDownloaded = 3,
    Invalid = 4,
}
