namespace Wumblet.App.Shell
{
    /// <summary>
    /// The template picker's download visuals as the creative-play launcher drives them (the picker's factory; the
    /// launcher finds it in the scene by this type).
    /// </summary>
    public interface ITemplateDownloadVisuals
    {
        /// <summary>Set when a download failed: the next start of the visuals is skipped.</summary>
        bool downloadFailed { get; set; }

        void KickOffDownloadVisuals();
        void StopDownloadVisuals();
        void ResetDownloadVisuals();
    }
}
