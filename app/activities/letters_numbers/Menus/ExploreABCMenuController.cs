/*
 * Runs the letters sub-menu: Start sets up the letters' content bundle and then the entries. When
 * an entry's content is asked for, HandleContentCheck goes straight to HandleClickedElement or has
 * the bundle prepared first.
 */
using AssetBundles;
using Velk;
using Wumblet.Engine;

namespace Velk.RUR123
{
    /// <summary>The letters sub-menu (lower or upper case): the letters' bundle, the "ABC_Letter" channel.</summary>
    public sealed class ExploreABCMenuController : ActivitySubMenuController
    {
        public GameObject? galleryButton;

        protected override string Channel => ActivityStringConstants.LETTER_CHANNEL;

        protected override void Start()
        {
            base.Start();
            galleryButton?.SetActive(true);
            SetupContentBundle(AssetBundleKeys.BundleNameKeys.Velk_ABC_CONTENT_BUNDLE, AssetBundleKeys.BundlePathKeys.Velk_ABC_CONTENT_BUNDLE_PATH);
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
            // Identifiers above 25 fold back by 26, so both ranges launch the same letter index:
            // 27 launches 1, while 25 stays 25.
            Launch(entry.identifier > 25 ? entry.identifier - 26 : entry.identifier);
        }
    }
}
