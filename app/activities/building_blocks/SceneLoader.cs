using Tallowick.Core;
using Velk.Core.UI.Navigation;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.ShapesColors.BuildingBlocks
{
    /// <summary>A scene button of the sandbox: fades out and in with the overlay and loads its scene.</summary>
    public sealed class SceneLoader : Behaviour
    {
        public string sceneName = "";

        public void LoadScene()
        {
            var overlay = this.App().Services.Find<IUIOverlay>();
            if (overlay is null) { Runtime.Scenes.LoadScene(sceneName); return; }
            overlay.AnimatedTransition(() => Runtime.Scenes.LoadScene(sceneName), 2.5f, 2.5f);
        }
    }
}
