using System.Globalization;
namespace Velk.Core.VideoPlayback
{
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

        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{State} {FileName} at {NormalizedPlayBack:0.###}");
    }
}
