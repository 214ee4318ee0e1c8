using Tallowick.Core;
using Velk.Core.UI.Navigation;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.Coding.Activity.SceneManagement
{
    /// <summary>Builds the coding scene's context from its fields and shows it on the overlay (FORWARD, 2 s) when created.</summary>
    public sealed class CodingLoadSceneContextSetup : Behaviour
    {
        public string sceneName = "SCN_Coding_MainMenu";
        public string? parentCenterVideo;
        public bool staticDotsVisible;
        public bool activityNavigationButton;

        public CodingLoadSceneContext? SceneContext { get; private set; }

        protected override void Awake()
        {
            SceneContext = new CodingLoadSceneContext(sceneName, parentCenterVideo, staticDotsVisible, activityNavigationButton);
            UIOverlay.In(this.App()).Show(SceneContext, UIOverlayTransitionType.FORWARD, LoadSceneContextSetup.ShowTime);
        }
    }
}
