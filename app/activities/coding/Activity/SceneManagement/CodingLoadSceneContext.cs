/*
 * Wraps the inherited back action so that the coding manager's overlay is started just before it.
 * Both calls happen in the same step, with no wait for the overlay's duration.
 */
using Velk.Core.UI.Navigation;

namespace Velk.Coding.Activity.SceneManagement
{
    /// <summary>The coding scene's navigation context: back first fades the canvas's overlay in, then leaves as usual.</summary>
    public sealed class CodingLoadSceneContext : LoadSceneContext
    {
        public const float _overlayDuration = 1.0f;

        public CodingLoadSceneContext(string sceneName, string? parentCentreVideo, bool staticDotsVisible, bool activityNavigationButton)
            : base(sceneName, parentCentreVideo, staticDotsVisible, activityNavigationButton, null) { }

        public override Action? BackButtonAction
        {
            get
            {
                var back = base.BackButtonAction;
                return () =>
                {
                    // Without a manager the overlay is skipped and the back action still runs.
                    CodingManager.Instance?.StartOverlay(_overlayDuration);
                    back?.Invoke();
                };
            }
        }
    }
}
