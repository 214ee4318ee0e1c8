namespace AssetBundles;

public static class AssetBundleInfoListHelper
{
    /// <summary>The first record whose name equals <paramref name="name"/> ignoring case (ordinal); null when none.</summary>
    public static AssetBundleInfo? GetAssetBundleInfo(string? name, List<AssetBundleInfo>? list)
    {
        if (list is null || name is null) return null;
        foreach (var info in list)
            if (string.Equals(info.assetBundleName, name, StringComparison.OrdinalIgnoreCase)) return info;
        return null;
    }
}
