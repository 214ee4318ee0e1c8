using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Shell;

namespace Velk.Core.UI.Navigation
{
    /// <summary>
    /// Placed in a scene: builds the scene's <see cref="LoadSceneContext"/> from its fields and shows it on the overlay
    /// (FORWARD, 2 s) as soon as the component is created, before the scene's other components first run.
    /// </summary>
    public sealed class LoadSceneContextSetup : Behaviour
    {
        public const float ShowTime = 2.0f;

        public string sceneName = "";
        public string? parentCenterVideo;
        public bool staticDotsVisible;
        public bool activityNavigationButton;

        public LoadSceneContext? SceneContext { get; private set; }

        /// <summary>Adds a set-up to <paramref name="go"/> with these values; it shows its context when the object is active.</summary>
        public static LoadSceneContextSetup Add(GameObject go, string sceneName, string? parentCenterVideo = null, bool staticDotsVisible = false, bool activityNavigationButton = false)
        {
            // The fields are scene data: set them while the object is inactive, so that Awake sees them.
            bool wasActive = go.ActiveSelf;
            go.SetActive(false);
            var setup = go.AddComponent<LoadSceneContextSetup>();
            setup.sceneName = sceneName;
            setup.parentCenterVideo = parentCenterVideo;
            setup.staticDotsVisible = staticDotsVisible;
            setup.activityNavigationButton = activityNavigationButton;
            go.SetActive(wasActive);
            return setup;
        }

        protected override void Awake()
        {
            SceneContext = new LoadSceneContext(sceneName, parentCenterVideo, staticDotsVisible, activityNavigationButton, null);
            UIOverlay.In(this.App()).Show(SceneContext, UIOverlayTransitionType.FORWARD, ShowTime);
        }
    }
}
