using AssetBundles;
using Velk;
using Wumblet.Engine;

namespace Velk.RUR123
{
    /// <summary>The numbers sub-menu: the numbers' bundle, the "Explore123" channel.</summary>
    public sealed class Explore123MenuController : ActivitySubMenuController
    {
        public GameObject? galleryButton;

        protected override string Channel => ActivityStringConstants.NUMBER_CHANNEL;

        protected override void Start()
        {
            base.Start();
            galleryButton?.SetActive(true);
            SetupContentBundle(AssetBundleKeys.BundleNameKeys.Velk_123_CONTENT_BUNDLE, AssetBundleKeys.BundlePathKeys.Velk_123_CONTENT_BUNDLE_PATH);
            SetupEntities();
        }

        public override void HandleQuededMessage() => DropStaleMessages();

        public override void HandleContentCheck()
        {
            activityBundleData.bundleName = bundleName;
            activityBundleData.bundlePath = bundlePath;
            if (!PlayerPrefKeys.RemoteBuild || isBundleAvailable) HandleClickedElement();
            else PrepareBundle(bundleName);
        }

        public override void HandleClickedElement()
        {
            var entry = ClickedGameObjectToLoadFrom?.GetComponent<MenuEntity>();
            if (entry is null) return;
            Launch(entry.identifier);
        }
    }
}
