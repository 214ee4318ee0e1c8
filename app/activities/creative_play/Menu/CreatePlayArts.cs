using Tallowick.Core;
using Velk.Core.UI.Navigation;
using Wumblet.Engine;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Velk.CreativePlay
{
    /// <summary>The arts section: when it starts the overlay shows with back to the main menu and the section's video for grown-ups.</summary>
    public sealed class CreatePlayArts : Behaviour
    {
        public const string SceneName = "SCN_CreativePlay_Arts";
        public const string BackScene = "SCN_MainMenu";
        public const string SectionVideo = "section_creative_arts.mp4";
        public const float ShowTime = 2.5f;

        protected override void Start() =>
            this.App().Services.Find<IUIOverlay>()?.Show(new LoadSceneContext(BackScene, SectionVideo, true, false), UIOverlayTransitionType.FORWARD, ShowTime);
    }
}
