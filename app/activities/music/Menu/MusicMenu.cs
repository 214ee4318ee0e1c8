using Tallowick.Core;
using Tallowick.Audio;
using Tallowick.Messaging;
using Tallowick.UI;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Velk.Music.Messaging;
using Wumblet.App.Activities.Music;
using Wumblet.Engine;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Velk.Music.Menu
{
    /// <summary>
    /// The music menu ("SCN_MusicMenu"): a button per level; a tap checks the level's content (downloading what is
    /// missing), then hands the level's key to "SCN_MusicActivity" on "QuorvelMusic" and opens it behind the overlay.
    /// </summary>
    public sealed class MusicMenu : ActivityMenuController
    {
        public const string SceneName = "SCN_MusicMenu";
        public const string ActivitySceneName = "SCN_MusicActivity";
        public string level = "";
        public MusicLevelButton.Version version;

        protected override void OnFirstEnabled()
        {
            sceneToLoadName = ActivitySceneName;
            base.OnFirstEnabled();
            // Background music stays quiet in the music menu.
            if (MusicServices.Find<IAudioManagementService>(this) is { MusicEnabled: true } audio) audio.SetAudioState(AudioState.Silent, 1f);
        }

        /// <summary>Bound to each level button's press.</summary>
        public void LoadActivity(MusicLevelButton levelButton)
        {
            if (loadingScene) return;
            float now = Time.RealtimeSinceStartup;
            if (!(now - lastClickTime > intervalBetweenClicks)) return;
            lastClickTime = now;
            ClickedObjectToLoadFrom = levelButton.GameObject;
            TryLoadActivity(levelButton.LevelName, levelButton.LevelVersion, levelButton.assetLabelReference);
        }

        public void TryLoadActivity(string levelName, MusicLevelButton.Version levelVersion, string label)
        {
            level = levelName;
            version = levelVersion;
            if (contentController.IsDownloading(label))
            {
                MusicServices.Find<IDialogService>(this)?.ShowError(DialogString.ErrorDownloading.GetLocalisedString());
                return;
            }
            HandleContentRequest(label);
        }

        public override void HandleClickedElement() => LoadActivity(level, version);

        public void LoadActivity(string levelName, MusicLevelButton.Version levelVersion)
        {
            var messaging = MessagingManager.In(this.App());
            // Only the newest choice may reach the activity scene: an older launch that never arrived is dropped.
            messaging.ClearChannel(ActivityStringConstants.QUORVEL_MUSIC_CHANNEL);
            messaging.QueueMessage(ActivityStringConstants.QUORVEL_MUSIC_CHANNEL, new MusicSettingEvent { levelName = MusicLevelKeys.KeyFor(levelName, levelVersion) });
            loadingScene = true;
            var overlay = MusicServices.Find<IUIOverlay>(this);
            if (overlay is null) LoadNextScene(ActivitySceneName);
            else overlay.Hide(() => LoadNextScene(ActivitySceneName), UIOverlayTransitionType.NONE, SceneTransitions.ForwardTime);
        }

        /// <summary>The "musicmenu" link: opens the menu.</summary>
        public static void HandleLink(List<string> parameters) => new MusicMenuLinkHandler().HandleLink(parameters);
    }
}
