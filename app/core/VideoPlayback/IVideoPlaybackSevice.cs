namespace Velk.Core.VideoPlayback
{
    /// <summary>How a video ended.</summary>
    public enum VideoPlaybackEndedState
    {
        /// <summary>Stopped by the user (back button or back key).</summary>
        Stopped = 0,
        /// <summary>Played to its end.</summary>
        Completed = 1,
    }

    public sealed class VideoPlaybackStartedEventArgs : EventArgs
    {
        public VideoPlaybackStartedEventArgs(string fileName) { FileName = fileName; }

        /// <summary>The url passed to <see cref="IVideoPlaybackSevice.PlayFullscreen"/>, unchanged.</summary>
        public string FileName { get; }
    }

    public sealed class VideoPlaybackEndedEventArgs : EventArgs
    {
        public VideoPlaybackEndedEventArgs(VideoPlaybackEndedState state, string fileName, float normalizedPlayBack)
        {
            State = state;
            FileName = fileName;
            NormalizedPlayBack = normalizedPlayBack;
        }

        public VideoPlaybackEndedState State { get; }

        /// <summary>The file-name part of the url (after its last directory separator).</summary>
        public string FileName { get; }

        /// <summary>The fraction played: frame / frame count when stopped, 1 when completed.</summary>
        public float NormalizedPlayBack { get; }

        public override string ToString() => $"{State} {FileName} at {NormalizedPlayBack:0.###}";
    }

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
