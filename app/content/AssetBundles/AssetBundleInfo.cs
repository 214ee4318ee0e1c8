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

    public void UpdateFrom(AssetBundleInfo other)
    {
        version = other.version;
        size = other.size;
        state = other.state;
        downloadProgress = other.downloadProgress;
    }

    public override string ToString() => assetBundleName;
}
