using Velk.Core.UI;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.Engine.Text;

namespace Velk.CreativePlay
{
    /// <summary>One template button of the picker: its thumbnail, its frame, its button, its launcher and its template.</summary>
    public sealed class TemplateButtonView : Behaviour
    {
        public RawImage? thumbImage;
        public Image? frameImage;
        public TemplateButton? templateButton;
        public CreativePlayClickHandler? clickHandler;
        public VornPaintingContent? contentData;
        /// <summary>The template's name on the card.</summary>
        public UIText? label;
    }
}
