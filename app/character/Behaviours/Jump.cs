using Velk.ShapesColors;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.Core
{
    /// <summary>A press through the event system makes the character jump on the spot.</summary>
    public sealed class Jump : Behaviour, IPointerDownHandler
    {
        public WumbletController? wumbletController;

        public void OnPointerDown(PointerEventData eventData) => wumbletController?.OnPointerDown();
    }
}
