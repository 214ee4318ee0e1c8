using AssetBundles;
using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.Messaging;
using Tallowick.UI;
using Velk.Core.UI.Navigation;
using Velk.CreativePlay;
using Velk.RUR123.Messaging;
using Wumblet.Engine;
using BackTarget = Velk.Core.UI.Navigation.CreativePlayInternalContext.BackTarget;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Velk.Core.UI
{
    /// <summary>
    /// Opens a painting template of creative play, or the gallery of saved pictures, from wherever its button sits.
    /// A template needs the creative-play bundle: when it is missing its download starts and the template opens once
    /// it is there;
    /// when it is there, the screen covers while the bundle loads, the template's index waits on "LoadArtTemplate",
    /// and "SCN_CreativePlay" loads once both are done. The gallery buttons open the gallery with the back targets
    /// that lead back to where the child came from.
    /// </summary>
    public class CreativePlayClickHandler : ItemButtonClickHandler
    {
        public const string TemplateChannel = "LoadArtTemplate";
        public const string CreativePlayScene = "SCN_CreativePlay";
        public const float FadeTime = 2.5f;
        public const float SilenceTime = 4f;
        /// <summary>The first page shown that means "the last page".</summary>
        public const int LastPage = 999;

        public GameObject? gallery;
        public GameObject? audioManager;
        public int galleryScreenshotIndex = -1;
        public string assetBundleName = AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundleNameKeys.Velk_CREATIVE_PLAY_CONTENT_BUNDLE);
        public bool assetBundleLoaded;
        public bool templateLoaded;
        public ITemplateDownloadVisuals? templateFactory;

        public int targetLevel { get; set; }
        public string targetName { get; set; } = "";

        private ActivitySettingsEvent? queued;
        private bool failed;
        private bool started;

        private static T? Service<T>() where T : class => ServiceContainer.HasService<T>() ? ServiceContainer.GetService<T>() : null;

        protected override void Awake()
        {
            // A gallery thumbnail's handler opens a picture, never a template: it needs no factory, and a gallery
            // of thousands of thumbnails must not search the whole scene for each.
            if (galleryScreenshotIndex >= 0) return;
            templateFactory ??= GameObject.FindAllInScenes<ITemplateDownloadVisuals>().FirstOrDefault();
            if (templateFactory is null) Log.Warning("Herp Durp");
        }

        protected override void OnEnable()
        {
            assetBundleLoaded = false;
            templateLoaded = false;
            var state = AssetBundleManager.In(this.App())?.GetAssetBundleState(assetBundleName) ?? AssetBundleState.Invalid;
            if (state is AssetBundleState.DownloadPending or AssetBundleState.Downloading)
            {
                Log.Info(assetBundleName + " is currently downloading or pending");
                templateFactory?.KickOffDownloadVisuals();
            }
        }

        /// <summary>Opens the template <see cref="targetLevel"/>.</summary>
        public override void InvokeItemAction()
        {
            if (started) return;
            var state = AssetBundleManager.In(this.App())?.GetAssetBundleState(assetBundleName) ?? AssetBundleState.Invalid;
            var assets = Service<IAssetManager>();
            if (state != AssetBundleState.Available)
            {
                Download(state, assets);
                return;
            }
            started = true;
            failed = false;
            assets?.LoadAssetBundleAsync(assetBundleName, OnBundleLoaded);
            Service<IAudioManagementService>()?.SetAudioState(AudioState.Silent, SilenceTime);
            var overlay = Service<IUIOverlay>();
            if (overlay is null) OnCovered();
            else overlay.Hide(OnCovered, UIOverlayTransitionType.FORWARD, FadeTime);
        }

        private void Download(AssetBundleState state, IAssetManager? assets)
        {
            if (state is AssetBundleState.DownloadPending or AssetBundleState.Downloading)
                Service<IDialogService>()?.ShowError(DialogString.ErrorDownloading.GetLocalisedString(), ((int)DialogString.ErrorDownloading).ToString(System.Globalization.CultureInfo.InvariantCulture), null);
            else if (state == AssetBundleState.NotDownloaded)
                assets?.DownloadAssetBundleAsync(assetBundleName, _ =>
                {
                    templateFactory?.StopDownloadVisuals();
                    // The template whose tap started the download opens once the content is there.
                    if (IsActiveAndEnabled && !started) InvokeItemAction();
                }, (bundle, error) =>
                {
                    if (!string.IsNullOrEmpty(error)) Log.Error(" &&& Error Bundle: " + bundle + "  - " + error);
                    templateFactory?.ResetDownloadVisuals();
                    if (templateFactory is not null) templateFactory.downloadFailed = true;
                }, true);
            templateFactory?.KickOffDownloadVisuals();
        }

        private void OnCovered()
        {
            if (failed) return;
            MessagingManager.In(this.App()).CreateChannel(TemplateChannel);
            queued = new ActivitySettingsEvent { selectedIndex = targetLevel };
            MessagingManager.In(this.App()).QueueMessage(TemplateChannel, new SimpleBroadcast(0, queued));
            templateLoaded = true;
            if (assetBundleLoaded) OpenTemplate();
        }

        private void OnBundleLoaded(bool success, string message)
        {
            if (!success)
            {
                Log.Error("Failed to load Creative Play Asset Bundle: " + message);
                Fail();
                return;
            }
            assetBundleLoaded = true;
            if (templateLoaded) OpenTemplate();
        }

        /// <summary>
        /// The bundle cannot be loaded once the fade has begun: the child is told, the template's index no longer
        /// waits for a scene that will not open, and the screen shows the current context again.
        /// </summary>
        private void Fail()
        {
            failed = true;
            started = false;
            if (queued is not null) LauncherChannels.Remove(TemplateChannel, queued);
            queued = null;
            templateLoaded = false;
            Service<IDialogService>()?.ShowError(DialogString.ErrorGenericDownload.GetLocalisedString(), ((int)DialogString.ErrorGenericDownload).ToString(System.Globalization.CultureInfo.InvariantCulture), null);
            var overlay = Service<IUIOverlay>();
            overlay?.Show(overlay.CurrentContext, UIOverlayTransitionType.FORWARD, FadeTime);
            if (Service<IAudioManagementService>() is { MusicEnabled: true } audio) audio.SetAudioState(AudioState.On, 1f);
        }

        private void OpenTemplate()
        {
            started = false;
            queued = null;
            SceneTransitions.LoadNow(CreativePlayScene);
        }

        // ---------------------------------------------------------------- the gallery buttons

        public void OnCPMenuGalleryButton() => OpenGalleryCovered(BackTarget.CP_ART_SUBMENU, BackTarget.CP_MENU_GALLERY, 0);
        public void OnCPActivityGalleryButton() => OpenGalleryCovered(BackTarget.CP_ACTIVITY, BackTarget.CP_ACTIVITY_GALLERY, LastPage);
        public void OnABCUpperDecorateActivityGalleryButton() => OpenGalleryCovered(BackTarget.DEC_ABC_UPPER_ACTIVITY, BackTarget.DEC_ABC_UPPER_ACTIVITY_GALLERY, LastPage);
        public void OnABCLowerDecorateActivityGalleryButton() => OpenGalleryCovered(BackTarget.DEC_ABC_LOWER_ACTIVITY, BackTarget.DEC_ABC_LOWER_ACTIVITY_GALLERY, LastPage);
        public void On123DecorateActivityGalleryButton() => OpenGalleryCovered(BackTarget.DEC_123_ACTIVITY, BackTarget.DEC_123_ACTIVITY_GALLERY, LastPage);
        public void OnVadodUdArezGalleryButton() => OpenGalleryCovered(BackTarget.DEC_VADODUDAREZ_ACTIVITY, BackTarget.DEC_VADODUDAREZ_ACTIVITY_GALLERY, LastPage);
        public void OnABCUpperSubMenuGalleryButton() => OpenGalleryCovered(BackTarget.ABC_UPPER_SUBMENU, BackTarget.ABC_UPPER_MENU_GALLERY, 0);
        public void OnABCLowerSubMenuGalleryButton() => OpenGalleryCovered(BackTarget.ABC_LOWER_SUBMENU, BackTarget.ABC_LOWER_MENU_GALLERY, 0);
        public void On123SubMenuGalleryButton() => OpenGalleryCovered(BackTarget.NUM_123_SUBMENU, BackTarget.NUM_123_MENU_GALLERY, 0);

        private void Cover(Action then)
        {
            var overlay = Service<IUIOverlay>();
            if (overlay is null) then();
            else overlay.Hide(then, UIOverlayTransitionType.FORWARD, FadeTime);
        }

        private void OpenGalleryCovered(BackTarget backTarget, BackTarget slideShowBackTarget, int firstPage) =>
            Cover(() => OpenGallery(backTarget, slideShowBackTarget, firstPage));

        private void OpenGallery(BackTarget backTarget, BackTarget slideShowBackTarget, int firstPage)
        {
            if (!gallery.Exists()) return;
            gallery!.SetActive(true);
            if (gallery.GetComponent<Gallery>() is { } g)
            {
                g.slideShowBackTarget = slideShowBackTarget;
                g.SetInitPosindex(firstPage);
                g.SetFocus(firstPage);
            }
            Service<IUIOverlay>()?.Show(new CreativePlayInternalContext(backTarget, false, false), UIOverlayTransitionType.FORWARD, FadeTime);
        }

        /// <summary>Opens picture <see cref="galleryScreenshotIndex"/> in the slide show; back returns to the gallery.</summary>
        public void OnGalleryScreenshotTapped(BackTarget backTarget) => Cover(() =>
        {
            gallery?.GetComponent<Gallery>()?.ThumbTapped(galleryScreenshotIndex);
            Service<IUIOverlay>()?.Show(new CreativePlayInternalContext(backTarget, false, false), UIOverlayTransitionType.FORWARD, FadeTime);
        });
    }
}
