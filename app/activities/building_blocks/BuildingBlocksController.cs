/*
 * Fills in the bundle name, bundle path and template path that the base loader works from, then
 * asks it to load the sandbox, once per controller.
 */
using AssetBundles;
using Velk.Main;

namespace Velk.ShapesColors.BuildingBlocks
{
    /// <summary>Placed in "SCN_BuildingBlocks": creates the sandbox's root object from the building-blocks bundle (or the built-in one).</summary>
    public sealed class BuildingBlocksController : ActivityLoaderController
    {
        public const string RootPath = "BuildingBlocks";

        private bool loaded;

        /// <summary>
        /// The three fields must be set before LoadSceneTemplate, which takes no arguments.
        /// </summary>
        public override void SetActivityParameters()
        {
            assetBundleName = AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundleNameKeys.Velk_BUILDINGBLOCKS_CONTENT_BUNDLE);
            assetBundlePath = AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundlePathKeys.Velk_BUILDINGBLOCKS_CONTENT_BUNDLE_PATH);
            activityTemplatePath = RootPath;
            LoadSceneTemplate();
        }

        protected override void Start()
        {
            // Guards against a second Start, which would load a second sandbox root.
            if (loaded) return;
            loaded = true;
            SetActivityParameters();
        }
    }
}
