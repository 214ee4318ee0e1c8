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
}
