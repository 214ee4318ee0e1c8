using System.Buffers;
using MessagePack;

namespace AssetBundles;

/// <summary>The version database: every downloadable bundle with its version, size, suffix and state.</summary>
public sealed class AssetBundleTargetDataBase
{
    public string? buildTarget;
    public List<AssetBundleInfo> lstAssetBundleInfo = new();
}
