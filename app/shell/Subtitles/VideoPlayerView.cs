using Wumblet.Engine;
using Wumblet.Engine.Video;
using Wumblet.App.Shell;

namespace Velk.Core.UI
{
    /// <summary>A view that holds a video player and the audio source its sound plays through.</summary>
    public sealed class VideoPlayerView : Behaviour
    {
        public Wumblet.Engine.Audio.AudioSource? AudioSource;
        public IVideoPlayer? VideoPlayer;
    }
}
