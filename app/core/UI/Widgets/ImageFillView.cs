using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Core
{
    /// <summary>
    /// The fill view of a UI image: the amount is the image's fill amount, and showing or hiding moves the image's
    /// object. An image that is not a filled one becomes filled from the left when the view takes it.
    /// </summary>
    public sealed class ImageFillView : Behaviour, IFillView
    {
        private Image? image;

        /// <summary>The image driven (the one on this object unless set).</summary>
        public Image? Image
        {
            get
            {
                if (!image.Exists()) Take(GameObject.GetComponent<Image>());
                return image.Exists() ? image : null;
            }
            set => Take(value);
        }

        public float FillAmount
        {
            get => Image?.FillAmount ?? 0f;
            set { if (Image is { } i) i.FillAmount = value; }
        }

        public bool Active
        {
            get => GameObject.ActiveSelf;
            set => GameObject.SetActive(value);
        }

        /// <summary>The fill view of <paramref name="image"/> (added to its object when it has none).</summary>
        public static ImageFillView For(Image image)
        {
            var view = image.GameObject.GetComponent<ImageFillView>() ?? image.GameObject.AddComponent<ImageFillView>();
            view.Image = image;
            return view;
        }

        private void Take(Image? value)
        {
            image = value;
            if (value is null || value.Type == Wumblet.Engine.UI.Image.ImageType.Filled) return;
            value.Type = Wumblet.Engine.UI.Image.ImageType.Filled;
            value.FillMethod = Wumblet.Engine.UI.Image.FillMethodKind.Horizontal;
            value.FillOrigin = Wumblet.Engine.UI.Image.Origin.Left;
        }
    }
}
