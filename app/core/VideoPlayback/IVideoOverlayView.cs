using Wumblet.Engine.Video;
using Velk.Core.VideoPlayback;

namespace Wumblet.App.Core
{
    /// <summary>
    /// The full-screen video overlay as the playback service sees it: the player, the back button's clicks, the touch
    /// particles, and showing and hiding. The real view (canvas, picture, button) is the template registered under
    /// <see cref="VideoPlaybackView.OverlayPath"/>: its root object carries a component implementing this interface.
    /// </summary>
    public interface IVideoOverlayView
    {
        IVideoPlayer VideoPlayer { get; }

        /// <summary>The touch particles of the overlay (none when the view has no particles).</summary>
        VideoParticleSpawnOnTouch? ParticleSpawner { get; }

        /// <summary>Raised when the overlay's back button is clicked.</summary>
        event Action? BackButtonClicked;

        bool IsShown { get; }
        void Show();
        void Hide();
    }
}
