using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Shell;

namespace Velk.Core.UI.Navigation
{
    /// <summary>
    /// The common context: its back action covers the screen (BACKWARD, 1 s) and then loads a fixed parent scene.
    /// <see cref="SceneName"/> may be changed while the context is shown; the next back goes there.
    /// </summary>
    public class LoadSceneContext : IUINavigationContext
    {
        public const string ShapesScene = "SCN_Shapes";
        public const string ShapesBundle = "velk_shapesandcolors_content";
        public const float BackTransitionTime = 1.0f;

        private string sceneName;
        private readonly AnalyticsPayload payload;

        public LoadSceneContext(string sceneName, string? parentCentreVideo, bool staticDotsVisible, bool activityNavigationButton, AnalyticsPayload? payload = null)
        {
            this.sceneName = sceneName;
            ParentCentreVideo = parentCentreVideo is null ? null : Path.GetFileNameWithoutExtension(parentCentreVideo);
            StaticDotsVisible = staticDotsVisible;
            ActivityNavigationButton = activityNavigationButton;
            this.payload = payload ?? new AnalyticsPayload();
        }

        public string SceneName { get => sceneName; set => sceneName = value; }
        public AnalyticsPayload AnalyticsPayload => payload;
        public bool StaticDotsVisible { get; set; }
        public string? ParentCentreVideo { get; set; }
        public bool ActivityNavigationButton { get; set; }
        public bool ActivityNavigationAutoShow => false;

        /// <summary>A new action on every read: covers the screen and then runs <see cref="OnHide"/>.</summary>
        public virtual Action? BackButtonAction => () =>
            ServiceContainer.GetService<IUIOverlay>()?.Hide(OnHide, UIOverlayTransitionType.BACKWARD, BackTransitionTime);

        /// <summary>Leaving: releases the shapes bundle when leaving the shapes scene, then loads the parent scene.</summary>
        public virtual void OnHide()
        {
            var scenes = EngineRuntime.Current.Scenes;
            if (scenes.ActiveScene.Name == ShapesScene)
                ServiceContainer.GetService<AssetBundles.IAssetManager>()?.ReleaseAssetBundle(ShapesBundle);
            SceneTransitions.LoadNow(sceneName);
        }
    }
}
