namespace AssetBundles;

/// <summary>One record of the version database: a downloadable content bundle.</summary>
public sealed class AssetBundleInfo
{
    public string assetBundleName = "";
    public string hashAssetBundle = "";
    public string hashAssetsContent = "";
    public int version;
    public long size;
    public string extension = "";
    /// <summary>Never set; always written as nil.</summary>
    public object? bundle;
    public AssetBundleState state = AssetBundleState.NotDownloaded;
    public float downloadProgress;

    /// <summary>The bundle file's path as last worked out, for the folder and file name it was made of (not stored).</summary>
    internal (string Folder, string Name, string Extension, string? Path)? FilePath;

    public void UpdateFrom(AssetBundleInfo other)
    {
        version = other.version;
        size = other.size;
        state = other.state;
        downloadProgress = other.downloadProgress;
    }

    public override string ToString() => assetBundleName;
}
