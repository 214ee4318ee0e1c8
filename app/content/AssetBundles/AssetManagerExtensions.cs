using AssetBundles;

namespace Wumblet.App.Content
{
    public static class AssetManagerExtensions
    {
        /// <summary>The asset at the path in the bundle, trying each extension, without caching it.</summary>
        public static T? GetAsset<T>(this IAssetManager manager, string assetBundleName, string assetPath, string[] extensions) where T : class =>
            manager.GetAsset<T>(assetBundleName, assetPath, false, extensions);
    }
}
