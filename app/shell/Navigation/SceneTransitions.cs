using System.Globalization;
using Tallowick.Core;
using Tallowick.UI;
using Wumblet.Engine;
using Velk;
using Velk.Core;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;

namespace Wumblet.App.Shell
{
    /// <summary>
    /// Scene loads behind the navigation overlay. A load that cannot happen (an unknown scene, a failed bundle) must never
    /// leave the screen covered: the error dialog says so and the overlay shows the context that was current again.
    /// </summary>
    public static class SceneTransitions
    {
        public const float ForwardTime = 2.5f;
        public const string FailedLoadErrorCode = "SCENE_LOAD";

        /// <summary>Loads <paramref name="sceneName"/> now (synchronously); false, with the recovery above, when it is unknown.</summary>
        public static bool LoadNow(string sceneName)
        {
            if (!CanLoad(sceneName)) return false;
            EngineRuntime.Current.Scenes.LoadScene(sceneName);
            return true;
        }

        /// <summary>Starts loading <paramref name="sceneName"/>; false, with the recovery above, when it is unknown.</summary>
        public static SceneLoadOperation? LoadAsync(string sceneName)
        {
            if (!CanLoad(sceneName)) return null;
            return EngineRuntime.Current.Scenes.LoadSceneAsync(sceneName);
        }

        /// <summary>Covers the screen (FORWARD, 2.5 s) and then loads <paramref name="sceneName"/>.</summary>
        public static void Forward(string sceneName, UIOverlayTransitionType type = UIOverlayTransitionType.FORWARD, float time = ForwardTime)
        {
            var overlay = ServiceContainer.GetService<IUIOverlay>();
            if (overlay is null)
            {
                LoadAsync(sceneName);
                return;
            }
            overlay.Hide(() => LoadAsync(sceneName), type, time);
        }

        private static bool CanLoad(string sceneName)
        {
            if (!string.IsNullOrEmpty(sceneName) && EngineRuntime.Current.Scenes.Contains(sceneName)) return true;
            LoadFailed(string.Format(CultureInfo.InvariantCulture, "the scene '{0}' is not in this build", sceneName));
            return false;
        }

        /// <summary>The recovery of a load that failed behind the overlay: the error dialog and the current context again.</summary>
        public static void LoadFailed(string reason)
        {
            Log.Error("SceneTransitions - cannot open the next screen: " + reason);
            var dialogs = ServiceContainer.HasService<IDialogService>() ? ServiceContainer.GetService<IDialogService>() : null;
            dialogs?.ShowError(DialogString.ErrorUnspecified.GetLocalisedString(), FailedLoadErrorCode, null);
            var overlay = ServiceContainer.HasService<IUIOverlay>() ? ServiceContainer.GetService<IUIOverlay>() : null;
            overlay?.Show(overlay.CurrentContext, UIOverlayTransitionType.FORWARD, ForwardTime);
        }
    }
}
