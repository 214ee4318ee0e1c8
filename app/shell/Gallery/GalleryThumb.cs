using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.CreativePlay
{
    /// <summary>One thumbnail of the gallery: its picture, its frame and its button.</summary>
    public sealed class GalleryThumb : Behaviour
    {
        public RectTransform? rect;
        public RawImage? thumbImage;
        public Image? frameImage;
        public Button? button;

        protected override void Awake() => rect ??= GetComponent<RectTransform>();
    }
}
