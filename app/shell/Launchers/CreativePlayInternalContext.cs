/*
 * Handles the back button while creative play or a saved-picture gallery is on screen. A press
 * first closes an open tissue; otherwise GoBack turns the stored back target into one action,
 * covers the screen and runs that action behind the cover. The actions end in one of three
 * methods: ReturnToGallery and CloseGallery stay in the loaded scene and show the overlay with a
 * fresh context, while ReturnToMenu loads another scene. A chain of back presses is therefore a
 * chain of contexts, each created with the target for the next press.
 */
using Tallowick.Audio;
using Tallowick.Core;
using Velk.CreativePlay;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Velk.Core.UI.Navigation
{
    /// <summary>
    /// The navigation context inside creative play and its gallery: the back target chosen by whoever opened the
    /// gallery decides where back leads (back into the gallery from the slide show, out of the gallery to the scene it
    /// covers, or out of creative play to its menu). A pulled-down tissue is put away first.
    /// </summary>
    public class CreativePlayInternalContext : LoadSceneContext
    {
        /// <summary>
        /// Values ending in _GALLERY are used while a slide show is open and lead back to its
        /// gallery; the other named places lead out of the gallery or the scene. INVALID matches no
        /// case in GoBack, so a back press with it does nothing.
        /// </summary>
        public enum BackTarget
        {
            INVALID = -1,
            CP_MAIN_MENU = 0,
            CP_ACTIVITY = 1,
            CP_MENU_GALLERY = 2,
            CP_ART_SUBMENU = 3,
            CP_ACTIVITY_GALLERY = 4,
            ABC_UPPER_SUBMENU = 5,
            ABC_LOWER_SUBMENU = 6,
            NUM_123_SUBMENU = 7,
            ABC_UPPER_MENU_GALLERY = 8,
            ABC_LOWER_MENU_GALLERY = 9,
            NUM_123_MENU_GALLERY = 10,
            DEC_ABC_UPPER_ACTIVITY = 11,
            DEC_ABC_LOWER_ACTIVITY = 12,
            DEC_123_ACTIVITY = 13,
            DEC_VADODUDAREZ_ACTIVITY = 14,
            DEC_ABC_UPPER_ACTIVITY_GALLERY = 15,
            DEC_ABC_LOWER_ACTIVITY_GALLERY = 16,
            DEC_123_ACTIVITY_GALLERY = 17,
            DEC_VADODUDAREZ_ACTIVITY_GALLERY = 18,
        }

        public const float TransitionTime = 2.5f;
        public const string CreativePlayScene = "SCN_CreativePlay";
        public const string CreativePlayMenuScene = "SCN_CreativePlay_Menu";
        public const string ArtsScene = "SCN_CreativePlay_Arts";
        public const string MainMenuScene = "SCN_MainMenu";
        public const string AbcMenuScene = "SCN_ABC_MainMenu";
        public const string NumbersMenuScene = "SCN_123_MainMenu";
        public const string AbcUpperSubMenuScene = "SCN_ABC_SubMenu_UpperCase";
        public const string AbcLowerSubMenuScene = "SCN_ABC_SubMenu";
        public const string NumbersSubMenuScene = "SCN_123_SubMenu";
        public const string CreativePlayBundle = "velk_creativeplay_content";

        public BackTarget backTarget;

        /// <summary>
        /// The base gets an empty scene name because GoBack chooses the destination from the back
        /// target.
        /// </summary>
        public CreativePlayInternalContext(BackTarget backTarget, bool parentCenter, bool showDots)
            : base("", null, showDots, false)
        {
            this.backTarget = backTarget;
        }

        /// <summary>
        /// Gives null for an unregistered service, so callers can skip that step with a null check.
        /// </summary>
        private static T? Service<T>() where T : class => ServiceContainer.HasService<T>() ? ServiceContainer.GetService<T>() : null;

        /// <summary>
        /// The tissue test sits inside the returned delegate, so it sees the scene as it is when
        /// back is pressed, not when the property is read.
        /// </summary>
        public override Action? BackButtonAction => () =>
        {
            if (GameObject.Find("PulledDownTissue").Exists() || GameObject.Find("Tissue").Exists())
            {
                CollapseTissue();
                return;
            }
            GoBack();
        };

        /// <summary>Presses the tissue's cancel button: the tissue goes back up; nothing else changes.</summary>
        public void CollapseTissue()
        {
            var cancel = GameObject.Find("CancelTissueButton");
            cancel?.GetComponent<Button>()?.OnClick.Invoke();
        }

        /// <summary>Covers the screen (BACKWARD, 2.5 s) and then does what the back target says.</summary>
        public void GoBack()
        {
            // Example from a picture opened in the activity: CP_ACTIVITY_GALLERY returns to the
            // gallery with CP_ACTIVITY, the next back closes the gallery with CP_MAIN_MENU, and
            // the one after that, with SCN_CreativePlay active, runs ReturnToMenu. In any other
            // active scene CP_MAIN_MENU closes the gallery and hands over to a context for
            // SCN_MainMenu.
            Action? action = backTarget switch
            {
                BackTarget.CP_MAIN_MENU when EngineRuntime.Current.Scenes.ActiveScene.Name == CreativePlayScene => ReturnToMenu,
                BackTarget.CP_MAIN_MENU => () => CloseGallery(MainMenuScene, true, false, false, null),
                BackTarget.CP_ACTIVITY => () => CloseGallery("", false, true, false, null),
                BackTarget.CP_MENU_GALLERY => () => ReturnToGallery(BackTarget.CP_MAIN_MENU),
                BackTarget.CP_ART_SUBMENU => () => CloseGallery(ArtsScene, true, false, false, null),
                BackTarget.CP_ACTIVITY_GALLERY => () => ReturnToGallery(BackTarget.CP_ACTIVITY),
                BackTarget.ABC_UPPER_SUBMENU => () => CloseGallery(AbcMenuScene, true, false, false, null),
                BackTarget.ABC_LOWER_SUBMENU => () => CloseGallery(AbcMenuScene, true, false, false, null),
                BackTarget.NUM_123_SUBMENU => () => CloseGallery(NumbersMenuScene, true, false, false, null),
                BackTarget.ABC_UPPER_MENU_GALLERY => () => ReturnToGallery(BackTarget.ABC_UPPER_SUBMENU),
                BackTarget.ABC_LOWER_MENU_GALLERY => () => ReturnToGallery(BackTarget.ABC_LOWER_SUBMENU),
                BackTarget.NUM_123_MENU_GALLERY => () => ReturnToGallery(BackTarget.NUM_123_SUBMENU),
                BackTarget.DEC_ABC_UPPER_ACTIVITY => () => CloseGallery(AbcUpperSubMenuScene, false, false, true, null),
                BackTarget.DEC_ABC_LOWER_ACTIVITY => () => CloseGallery(AbcLowerSubMenuScene, false, false, true, null),
                BackTarget.DEC_123_ACTIVITY => () => CloseGallery(NumbersSubMenuScene, false, false, true, null),
                BackTarget.DEC_VADODUDAREZ_ACTIVITY => () => CloseGallery(AbcMenuScene, false, false, true, null),
                BackTarget.DEC_ABC_UPPER_ACTIVITY_GALLERY => () => ReturnToGallery(BackTarget.DEC_ABC_UPPER_ACTIVITY),
                BackTarget.DEC_ABC_LOWER_ACTIVITY_GALLERY => () => ReturnToGallery(BackTarget.DEC_ABC_LOWER_ACTIVITY),
                BackTarget.DEC_123_ACTIVITY_GALLERY => () => ReturnToGallery(BackTarget.DEC_123_ACTIVITY),
                BackTarget.DEC_VADODUDAREZ_ACTIVITY_GALLERY => () => ReturnToGallery(BackTarget.DEC_VADODUDAREZ_ACTIVITY),
                _ => null,
            };
            // Must come before the cover: with no action, nothing would show the screen again.
            if (action is null) return;
            // Same condition as the first case of the switch, so keep the two in step. Sound and
            // touch input are turned off before the cover starts, so the child cannot go on
            // playing during the 2.5 s transition.
            if (backTarget == BackTarget.CP_MAIN_MENU && EngineRuntime.Current.Scenes.ActiveScene.Name == CreativePlayScene)
            {
                Service<IAudioManagementService>()?.SetAudioState(AudioState.Silent, 4f);
                AppRuntimeContext.Current.GetInstance<ICreativePlayInput>()?.SwitchOff();
            }
            var overlay = Service<IUIOverlay>();
            // Without an overlay there is nothing to wait for, so the action runs at once.
            if (overlay is null) { action(); return; }
            overlay.Hide(action, UIOverlayTransitionType.BACKWARD, TransitionTime);
        }

        /// <summary>Out of creative play: releases its bundle and loads its menu.</summary>
        public void ReturnToMenu()
        {
            Service<AssetBundles.IAssetManager>()?.ReleaseAssetBundle(CreativePlayBundle);
            SceneTransitions.LoadNow(CreativePlayMenuScene);
        }

        /// <summary>Hides the gallery over the covered scene and shows the context for the next back.</summary>
        public void CloseGallery(string backScene, bool showDots, bool useCreativePlayContext, bool useActivityNavButton, string? parentCenterVideo)
        {
            GameObject.Find("Gallery")?.SetActive(false);
            // With useCreativePlayContext the scene name, video and nav button arguments are
            // ignored, which is why CP_ACTIVITY can pass an empty scene; only showDots reaches
            // both kinds of context.
            IUINavigationContext next = useCreativePlayContext
                ? new CreativePlayInternalContext(BackTarget.CP_MAIN_MENU, false, showDots)
                : new LoadSceneContext(backScene, parentCenterVideo, showDots, useActivityNavButton);
            Service<IUIOverlay>()?.Show(next, UIOverlayTransitionType.BACKWARD, TransitionTime);
        }

        /// <summary>From the slide show back to its gallery, whose pages are built again.</summary>
        public void ReturnToGallery(BackTarget target)
        {
            var slideShow = GameObject.Find(Gallery.SlideShowObjectName);
            if (!slideShow.Exists()) return;
            slideShow!.SetActive(false);
            if (GameObject.Find("Gallery")?.GetComponent<Gallery>() is { } gallery)
            {
                // Switching the component off and on makes its OnEnable run again, which is what
                // rebuilds the pages; setting it to true alone would change nothing on an enabled
                // gallery.
                gallery.Enabled = false;
                gallery.Enabled = true;
            }
            Service<IUIOverlay>()?.Show(new CreativePlayInternalContext(target, false, false), UIOverlayTransitionType.BACKWARD, TransitionTime);
        }
    }
}
