namespace Velk.Core.UI
{
    /// <summary>The download button of a menu item that needs content bundles (the shell's name for it).</summary>
    public class ContentDownloadButton : SubscriptionDownloadButton { }
}
