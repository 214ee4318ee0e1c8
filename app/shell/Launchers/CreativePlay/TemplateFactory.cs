using Wumblet.Engine;

namespace Velk.CreativePlay
{
    /// <summary>The template picker's download visuals, as the creative-play launcher drives them.</summary>
    public class TemplateFactory : Behaviour
    {
        public bool downloadFailed;

        /// <summary>True while the download visuals run.</summary>
        public bool DownloadVisualsRunning { get; private set; }

        public virtual void KickOffDownloadVisuals()
        {
            if (!downloadFailed) DownloadVisualsRunning = true;
            downloadFailed = false;
        }

        public virtual void StopDownloadVisuals() => DownloadVisualsRunning = false;

        public virtual void ResetDownloadVisuals() => DownloadVisualsRunning = false;
    }
}
