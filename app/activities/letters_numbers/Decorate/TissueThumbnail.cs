using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.RUR123.PaintTool.UI
{
    /// <summary>
    /// One tissue of the decorate strip: its picture, the ring shown while it is chosen, an optional brush shape of its
    /// own and the tissue texture it paints with. A tap on its button ends as its release event.
    /// </summary>
    public sealed class TissueThumbnail : ActivityRaycastTarget
    {
        public Image? Image;
        public Image? SelectedImage;
        public Texture2D? BrushTexture;
        public Texture2D? textureReference;
        public int index;

        protected override void Awake()
        {
            base.Awake();
            if (GetComponent<Button>() is { } button) button.OnClick.AddListener(OnReleased);
        }
    }
}
