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
            // Everything the number scenes show is drawn by the app, so the numbers come from the app's data and
            // never wait for a download (the bundle keys still name where bundled numbers would be).
            activityBundleData.isRemoteBuild = false;
            bundleName = activityBundleData.bundleName = AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundleNameKeys.Velk_123_CONTENT_BUNDLE);
            bundlePath = activityBundleData.bundlePath = AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundlePathKeys.Velk_123_CONTENT_BUNDLE_PATH);
            isBundleAvailable = true;
            RemoveOverlay();
            SetupEntities();
        }

        public override void HandleQuededMessage() => DropStaleMessages();

        public override void HandleContentCheck()
        {
            activityBundleData.bundleName = bundleName;
            activityBundleData.bundlePath = bundlePath;
            if (!activityBundleData.isRemoteBuild || isBundleAvailable) HandleClickedElement();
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
