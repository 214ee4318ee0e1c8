using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.CreativePlay
{
    /// <summary>
    /// One thumbnail of the gallery: its picture, its frame (on the picture, so it follows the picture's place and
    /// size), the backing (shadow and paper) drawn under the picture, and its button.
    /// </summary>
    public sealed class GalleryThumb : Behaviour
    {
        public RectTransform? rect;
        public RawImage? thumbImage;
        public Image? frameImage;
        public Button? button;
        /// <summary>The shadow and paper under the picture; <see cref="FollowImage"/> puts it where the picture is.</summary>
        public RectTransform? backing;

        protected override void Awake() => rect ??= GetComponent<RectTransform>();

        /// <summary>Puts the backing on the picture's place and size (after the gallery placed or sized the picture).</summary>
        public void FollowImage()
        {
            if (backing is null || thumbImage is null) return;
            var image = thumbImage.RectTransform;
            backing.AnchorMin = image.AnchorMin;
            backing.AnchorMax = image.AnchorMax;
            backing.Pivot = image.Pivot;
            backing.AnchoredPosition = image.AnchoredPosition;
            backing.SizeDelta = image.SizeDelta;
        }
    }
}
