namespace Velk.Core.VideoPlayback
{
    public sealed class VideoPlaybackStartedEventArgs : EventArgs
    {
        public VideoPlaybackStartedEventArgs(string fileName) { FileName = fileName; }

        /// <summary>The url passed to <see cref="IVideoPlaybackSevice.PlayFullscreen"/>, unchanged.</summary>
        public string FileName { get; }
    }
}
