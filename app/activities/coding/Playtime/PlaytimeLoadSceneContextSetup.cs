using Tallowick.Core;
using Velk.Core.UI.Navigation;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.Coding.Activity.SceneManagement
{
    /// <summary>Builds the free-play scene's context from its fields and shows it on the overlay (FORWARD, 2 s) when created.</summary>
    public sealed class PlaytimeLoadSceneContextSetup : Behaviour
    {
        public string sceneName = "SCN_Coding_MainMenu";
        public string? parentCenterVideo;
        public bool staticDotsVisible;
        public bool activityNavigationButton = true;

        public PlaytimeLoadSceneContext? SceneContext { get; private set; }

        protected override void Awake()
        {
            SceneContext = new PlaytimeLoadSceneContext(sceneName, parentCenterVideo, staticDotsVisible, activityNavigationButton);
            UIOverlay.In(this.App()).Show(SceneContext, UIOverlayTransitionType.FORWARD, LoadSceneContextSetup.ShowTime);
        }
    }
}
