using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace TWBookshelf
{
    /// <summary>One product card of the shelf.</summary>
    public sealed class TWBookshelfUIItem : Behaviour
    {
        public Button? button;
        public Image? productImage;
        public RawImage? strapImage;
        public UIText? bookshelfTitle;
        public UIText? bookShelfDescription;
        public CanvasGroup? canvasGroup;

        /// <summary>The entry the card shows.</summary>
        public BookshelfItemDesc Item { get; internal set; }
    }
}
