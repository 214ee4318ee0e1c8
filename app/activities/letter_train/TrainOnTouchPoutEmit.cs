using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.LetterTrain
{
    /// <summary>The chimney's tap receiver: a tap blows a burst from the standing train's chimney.</summary>
    public class TrainOnTouchPoutEmit : Behaviour, IPointerDownHandler
    {
        public Train? train;

        public virtual void OnPointerDown(PointerEventData pointer) => train?.EmitFromPoutOnTap();
    }
}
