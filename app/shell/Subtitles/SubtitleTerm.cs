using Wumblet.App.Shell;

namespace Velk.Core.UI
{
    /// <summary>One cue of a subtitle text: its number, start and end in seconds of the video, and its text.</summary>
    public sealed record SubtitleTerm(int id, float inTime, float outTime, string text);
}
