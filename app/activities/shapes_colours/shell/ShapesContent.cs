using AssetBundles;
using Tallowick.Core;

namespace Wumblet.App.Activities.ShapesColours
{
    /// <summary>Where the activity's content lives: the shapes content bundle and its asset-path prefix.</summary>
    public static class ShapesContent
    {
        public static string BundleName => AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundleNameKeys.Velk_SHAPES_AND_COLORS_CONTENT_BUNDLE);

        /// <summary>The asset-path prefix inside the bundle (content always comes from downloaded bundles here).</summary>
        public static string BundlePath => AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundlePathKeys.Velk_SHAPES_AND_COLORS_CONTENT_BUNDLE_PATH);

        public static IAssetManager? Manager => ServiceContainer.HasService<IAssetManager>() ? ServiceContainer.GetService<IAssetManager>() : null;

        /// <summary>
        /// Whether the loaded shapes bundle holds prefix + <paramref name="path"/> + <paramref name="extension"/>; null when
        /// no shapes bundle is loaded (the caller then asks the asset manager).
        /// </summary>
        public static bool? Has(string path, string extension)
        {
            var full = (BundlePath + path + extension).ToLowerInvariant();
            foreach (var bundle in Wumblet.App.Content.ContentBundle.GetAllLoadedBundles())
                if (bundle.Name.StartsWith(BundleName, StringComparison.OrdinalIgnoreCase)) return bundle.Contains(full);
            return null;
        }

        /// <summary>The asset of the bundle at prefix + <paramref name="path"/>, or null (the asset manager logs why).</summary>
        public static T? Load<T>(string path, params string[] extensions) where T : class =>
            Manager?.GetAsset<T>(BundleName, BundlePath + path, true, extensions);
    }
}
