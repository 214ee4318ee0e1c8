/*
 * Sets up the template picker and ties the content bundle's download to the picker's progress
 * visuals. Start resolves the bundle's name and path and, with callInitAtStart, also runs Init,
 * which loads the menu settings, applies the camera depths and shows the overlay.
 * UpdateAssetBundleDownload is a separate entry that depends on the name set in Start; the two
 * download callbacks end the visuals it began.
 */
using AssetBundles;
using Tallowick.Audio;
using Tallowick.Core;
using Velk.Core.UI.Navigation;
using Wumblet.App.Content;
using Wumblet.Engine;

namespace Velk.CreativePlay
{
    /// <summary>
    /// The template picker's scene controller: music on, the creative-play cameras' depths from the menu settings, the
    /// overlay with back to the arts section; it can start the content download itself and then drives the picker's
    /// download visuals.
    /// </summary>
    public sealed class CreativePlayMenuController : SingletonBehaviour<CreativePlayMenuController>
    {
        public const string BackScene = "SCN_CreativePlay_Arts";
        public const string SectionVideo = "section_creative_arts.mp4";
        public const float ShowTime = 2.5f;

        public bool callInitAtStart;
        public bool forceTutorial;
        public TissuePallette? tissuePallette;
        public PaintPallette? paintPallette;
        public MenuSetting? menuSetting;
        public TemplateFactory? templateFactory;
        public string assetBundleName = "";
        public string assetBundlePath = "";

        protected override void Start()
        {
            var services = this.App().Services;
            if (services.Find<IAudioManagementService>() is { MusicEnabled: true } audio) audio.SetAudioState(AudioState.On, 1f);
            assetBundleName = AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundleNameKeys.Velk_CREATIVE_PLAY_CONTENT_BUNDLE);
            assetBundlePath = AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundlePathKeys.Velk_CREATIVE_PLAY_CONTENT_BUNDLE_PATH);
            if (callInitAtStart) Init();
        }

        public void Init()
        {
            menuSetting = AppData.Load<MenuSetting>(MenuSetting.DataPath);
            CreateScene();
            this.App().Services.Find<IUIOverlay>()?.Show(new LoadSceneContext(BackScene, SectionVideo, true, false), UIOverlayTransitionType.FORWARD, ShowTime);
        }

        public void CreateScene()
        {
            // With no settings loaded the cameras keep the depths they have; Init still goes on to
            // show the overlay.
            if (menuSetting is null) return;
            MainCamera.depth = menuSetting.mainCameraDepth;
            UICamera.depth = menuSetting.UICameraDepth;
        }

        /// <summary>Starts the content download when it is missing and shows the download visuals while it runs.</summary>
        public void UpdateAssetBundleDownload()
        {
            // With no bundle manager the state counts as Available, which matches no case below,
            // so neither a download nor the visuals start.
            var state = AssetBundleManager.In(this.App())?.GetAssetBundleState(assetBundleName) ?? AssetBundleState.Available;
            templateFactory ??= GameObject.FindInScenes<TemplateFactory>();
            switch (state)
            {
                case AssetBundleState.NotDownloaded:
                    this.App().Services.Find<IAssetManager>()?.DownloadAssetBundleAsync(assetBundleName, OnAssetBundleDownloadSucceeded, OnAssetBundleDownloadFailed, false);
                    templateFactory?.KickOffDownloadVisuals();
                    break;
                // A download is already under way, so only the visuals start; asking again here
                // would request the same bundle twice.
                case AssetBundleState.DownloadPending or AssetBundleState.Downloading:
                    templateFactory?.KickOffDownloadVisuals();
                    break;
            }
        }

        public void OnAssetBundleDownloadSucceeded(string bundle)
        {
            // Searched for anew instead of using the field, because the picker may have been
            // replaced while the download ran; with none in the scene the stop is skipped.
            templateFactory = GameObject.FindInScenes<TemplateFactory>();
            templateFactory?.StopDownloadVisuals();
        }

        public void OnAssetBundleDownloadFailed(string bundle, string error)
        {
            // A null or empty error is not logged, but the visuals stop all the same, so a failed
            // download does not leave the picker showing progress.
            if (!string.IsNullOrEmpty(error)) Log.Error(" &&& Error Bundle: " + bundle + "  - " + error);
            templateFactory = GameObject.FindInScenes<TemplateFactory>();
            templateFactory?.StopDownloadVisuals();
        }

        public override void Free() => base.Free();
    }
}
