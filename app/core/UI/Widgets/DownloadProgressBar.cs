using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.Core.UI
{
    /// <summary>Progress bar of downloads: fill = progress; with disableOnComplete shown only while 0 &lt; progress &lt; 1.</summary>
    public class DownloadProgressBar : Behaviour, IDisplayProgress
    {
        /// <summary>The image whose fill shows the progress (an <see cref="ImageFillView"/> on screen).</summary>
        public IFillView? ProgressBar;
        public bool disableOnComplete;

        public void UpdateVisual(float progress) => SetProgressBarAmount(progress);

        public void SetProgressBarAmount(float value)
        {
            if (ProgressBar is not null) ProgressBar.FillAmount = value;
            if (disableOnComplete) GameObject.SetActive(value > 0f && value < 1f);
        }

        /// <summary>
        /// A rounded bar under <paramref name="parent"/>: a pale track with a soft shadow and a pill-shaped fill image
        /// (filled from the left) that the bar drives. The fill starts empty.
        /// </summary>
        public static DownloadProgressBar Create(Transform parent, string name, Vector2 size, Color? fill = null, bool disableOnComplete = false)
        {
            int w = Math.Max(8, (int)MathF.Round(size.X)), h = Math.Max(8, (int)MathF.Round(size.Y));
            var root = UIFactory.CreateRect(name, parent, size);

            var shadow = UIFactory.CreateImage(root.Transform, "Shadow", Vector2.Zero, Palette.Shadow, WidgetSprites.SoftShadow(w, h, h / 2, 6), Image.ImageType.Sliced);
            shadow.RectTransform.Stretch(-6, -9, -6, -3);
            shadow.RaycastTarget = false;

            var track = UIFactory.CreateImage(root.Transform, "Track", Vector2.Zero, Palette.Track, WidgetSprites.Pill(w, h, shaded: false, sliced: true), Image.ImageType.Sliced);
            track.RectTransform.Stretch();
            track.RaycastTarget = false;

            // The fill is inset so a rim of track shows round it; its sprite has the fill's own proportions so the
            // rounded ends stay round when the filled image is cut.
            int inset = Math.Max(2, h / 8);
            var fillImage = UIFactory.CreateImage(track.Transform, "Fill", Vector2.Zero, fill ?? Palette.LeafGreen,
                WidgetSprites.Pill(w - inset * 2, h - inset * 2), Image.ImageType.Filled);
            fillImage.RectTransform.Stretch(inset, inset, inset, inset);
            fillImage.FillMethod = Image.FillMethodKind.Horizontal;
            fillImage.FillOrigin = Image.Origin.Left;
            fillImage.RaycastTarget = false;

            var bar = root.GameObject.AddComponent<DownloadProgressBar>();
            bar.ProgressBar = ImageFillView.For(fillImage);
            bar.disableOnComplete = disableOnComplete;
            bar.ProgressBar.FillAmount = 0f;
            return bar;
        }
    }
}
