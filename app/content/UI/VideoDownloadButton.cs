namespace Velk.Core.UI
{
    /// <summary>The download button of a video item (the shell's name for it).</summary>
    public class VideoDownloadButton : SubscriptionDownloadVideoButton { }
}
