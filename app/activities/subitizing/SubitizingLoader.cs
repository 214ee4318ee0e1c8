using AssetBundles;
using Velk.Main;

namespace Velk.Subitizing
{
    /// <summary>Placed in the subitizing scene: creates the activity root from the subitizing bundle (or the built-in stage).</summary>
    public sealed class SubitizingLoader : ActivityLoaderController
    {
        public const string RootPath = "Subitizing";

        private bool loaded;

        public override void SetActivityParameters()
        {
            assetBundleName = AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundleNameKeys.Velk_SUBITIZING_CONTENT_BUNDLE);
            assetBundlePath = AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundlePathKeys.Velk_SUBITIZING_CONTENT_BUNDLE_PATH);
            activityTemplatePath = RootPath;
            LoadSceneTemplate();
        }

        protected override void Start()
        {
            if (loaded) return;
            loaded = true;
            SetActivityParameters();
        }
    }
}
