using Velk.Core.UI;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Activities.Jigsaw
{
    /// <summary>A tile's download display: its cover fills with what is still to fetch (1 − progress), the bar shows
    /// while a download runs, and the download badge shows while the content is not on the device.</summary>
    public sealed class JigsawTileProgress : Behaviour, IDisplayProgress
    {
        public Image? Cover;
        public DownloadProgressBar? Bar;
        public GameObject? Badge;

        public float Progress { get; private set; }

        public void UpdateVisual(float progress)
        {
            Progress = progress;
            if (Cover.Exists()) Cover!.FillAmount = 1f - progress;
            Cover?.GameObject.SetActive(progress < 1f);
            Badge?.SetActive(progress <= 0f);
            if (Bar.Exists())
            {
                Bar!.SetProgressBarAmount(progress);
                Bar.GameObject.SetActive(progress > 0f && progress < 1f);
            }
        }
    }
}
