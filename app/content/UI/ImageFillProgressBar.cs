/*
 * Turns a progress value into an image fill, mirrored when isReverse is set (0.25 fills 0.75), and
 * with autoEnableDisable keeps its object active only below 1.
 */
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.Core.UI
{
    /// <summary>A plain image-fill bar behind the progress interface.</summary>
    public sealed class ImageFillProgressBar : Behaviour, IDisplayProgress
    {
        public IFillView? image;
        public bool isReverse;
        public bool autoEnableDisable;

        public void UpdateVisual(float progress)
        {
            if (image is not null) image.FillAmount = isReverse ? 1f - progress : progress;
            if (autoEnableDisable) GameObject.SetActive(progress < 1f);
        }
    }
}
