namespace AssetBundles;

/// <summary>The version database: every downloadable bundle with its version, size, suffix and state.</summary>
public sealed class AssetBundleTargetDataBase
{
    public string? buildTarget;
    public List<AssetBundleInfo> lstAssetBundleInfo = new();

    /// <summary>Names of records refused while reading (not part of the file): a merge keeps what is stored under them.</summary>
    internal HashSet<string> RefusedNames { get; } = new(StringComparer.OrdinalIgnoreCase);
}
