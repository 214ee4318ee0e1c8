using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.ShapesColors.BuildingBlocks
{
    /// <summary>The floor of the sandbox: a press on it sends the title character walking to that point.</summary>
    public sealed class Floor : Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData pointerEvent)
        {
            var hit = pointerEvent.PointerPressRaycast.IsValid ? pointerEvent.PointerPressRaycast : pointerEvent.PointerCurrentRaycast;
            if (hit.IsValid) Wumblet.In(this.App())?.SetDestination(hit.WorldPosition);
        }
    }
}
