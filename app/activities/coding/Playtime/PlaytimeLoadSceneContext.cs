/*
 * Wraps the inherited back action so that the hub's music starts before the scene is left. The
 * base action is fetched when the property is read, while the audio service is looked up only when
 * the returned action runs.
 */
using Tallowick.Audio;
using Tallowick.Core;
using Velk.Core.UI.Navigation;

namespace Velk.Coding.Activity.SceneManagement
{
    /// <summary>The free-play scene's context: back brings the hub's music back, then leaves as usual.</summary>
    public sealed class PlaytimeLoadSceneContext : LoadSceneContext
    {
        public const float _overlayDuration = 1.0f;

        public PlaytimeLoadSceneContext(string sceneName, string? parentCentreVideo, bool staticDotsVisible, bool activityNavigationButton)
            : base(sceneName, parentCentreVideo, staticDotsVisible, activityNavigationButton, null) { }

        public override Action? BackButtonAction
        {
            get
            {
                var back = base.BackButtonAction;
                return () =>
                {
                    // Without an audio service the music is skipped and going back still works.
                    if (ServiceContainer.HasService<IAudioManagementService>()) ServiceContainer.GetService<IAudioManagementService>()?.PlayRandomClip("BackgroundMusic");
                    back?.Invoke();
                };
            }
        }
    }
}
