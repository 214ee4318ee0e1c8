/*
 * Runs the puzzles section from arrival to departure. Start turns the music on if it is enabled
 * and shows the overlay. The two click methods, or a caller with a scene name of its own, go
 * through HandleClickedElement, which hides the overlay and loads the scene when the hide reports
 * back. These steps share the loadingScene flag, which lets one choice through.
 */
using Tallowick.Core;
using System.Collections;
using System.Globalization;
using Tallowick.Audio;
using Velk.Core.UI.Navigation;
using Wumblet.Engine;
using Wumblet.App.Shell;

namespace Velk.CreativePlay
{
    /// <summary>
    /// The puzzles section: shows the overlay with back to the main menu; a tapped puzzle card plays the tap sound,
    /// covers the screen and loads its scene (once: a second tap while it loads is only warned about).
    /// </summary>
    public sealed class CreatePlayPuzzles : Behaviour
    {
        public const string SceneName = "SCN_CreativePlay_Puzzles";
        public const string BackScene = "SCN_MainMenu";
        public const string SectionVideo = "section_puzzles.mp4";
        public const string MenuObjectName = "Menu";
        public const float FadeTime = 2.5f;
        public const string item_clicked = "item_clicked";

        public string jigsawSceneName = "SCN_Jigsaw_Menu";
        public string matchingPairsSceneName = "SCN_MatchingPairs_Menu";
        public AudioSourceAsset? audioSourceAsset;
        public bool loadingScene;

        protected override void Awake() => audioSourceAsset ??= GetComponent<AudioSourceAsset>();

        protected override void Start()
        {
            var services = this.App().Services;
            if (services.Find<IAudioManagementService>() is { MusicEnabled: true } audio) audio.SetAudioState(AudioState.On, 1f);
            services.Find<IUIOverlay>()?.Show(new LoadSceneContext(BackScene, SectionVideo, true, false), UIOverlayTransitionType.FORWARD, FadeTime);
        }

        public void JigsawActivityClicked() => HandleClickedElement(jigsawSceneName);

        public void MatchingPairsActivityClicked() => HandleClickedElement(matchingPairsSceneName);

        public void HandleClickedElement(string sceneToLoad)
        {
            if (loadingScene)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Scene {0} is already being loaded.", sceneToLoad));
                return;
            }
            // Set before the sound and the hide, so a second tap during the fade already finds it
            // true. Nothing in this class sets it back, so an instance takes one choice.
            loadingScene = true;
            audioSourceAsset?.Play(item_clicked);
            var overlay = this.App().Services.Find<IUIOverlay>();
            // Without an overlay there is no hide to wait for, so the load starts at once.
            if (overlay is null) LoadNextScene(sceneToLoad);
            else overlay.Hide(() => LoadNextScene(sceneToLoad), UIOverlayTransitionType.FORWARD, FadeTime);
        }

        /// <summary>
        /// The coroutine runs on the overlay, not on this behaviour, so it is not tied to this
        /// section's object while the scenes change.
        /// </summary>
        public void LoadNextScene(string sceneToLoad) => UIOverlay.In(this.App()).StartCoroutine(LoadNextSceneAsync(sceneToLoad));

        public IEnumerator LoadNextSceneAsync(string sceneToLoad)
        {
            loadingScene = true;
            // A null operation ends the coroutine without waiting.
            var op = SceneTransitions.LoadAsync(sceneToLoad);
            while (op is not null && !op.IsDone) yield return null;
        }
    }
}
