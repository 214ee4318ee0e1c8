using Wumblet.Engine;

namespace Velk.Core.UI
{
    /// <summary>Progress bar of downloads: fill = progress; with disableOnComplete shown only while 0 &lt; progress &lt; 1.</summary>
    public class DownloadProgressBar : Behaviour, IDisplayProgress
    {
        public IFillView? ProgressBar;
        public bool disableOnComplete;

        public void UpdateVisual(float progress) => SetProgressBarAmount(progress);

        public void SetProgressBarAmount(float value)
        {
            if (ProgressBar is not null) ProgressBar.FillAmount = value;
            if (disableOnComplete) GameObject.SetActive(value > 0f && value < 1f);
        }
    }
}
