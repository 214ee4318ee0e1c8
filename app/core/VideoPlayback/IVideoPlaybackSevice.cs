namespace Velk.Core.VideoPlayback
{
    /// <summary>Plays one video at a time over the whole screen.</summary>
    public interface IVideoPlaybackSevice
    {
        /// <summary>
        /// Plays the video at <paramref name="url"/> (a path or file:// address the engine's player accepts);
        /// <paramref name="callback"/> receives the ended arguments once, when this video stops or completes.
        /// A call while a video plays is ignored (its callback is never called).
        /// </summary>
        void PlayFullscreen(string url, Action<VideoPlaybackEndedEventArgs>? callback);

        event Action<VideoPlaybackStartedEventArgs>? VideoStarted;
        event Action<VideoPlaybackEndedEventArgs>? VideoEnded;
    }
}
