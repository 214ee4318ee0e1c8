using Wumblet.Engine.UI;

namespace Velk.ShapesColors.BuildingBlocks
{
    /// <summary>A button that also raises its pointer-down with the pointer event.</summary>
    public sealed class MultiEventButton : Button
    {
        public MyPointerEventDataEvent? onPointerDown;

        public override void OnPointerDown(PointerEventData eventData)
        {
            base.OnPointerDown(eventData);
            onPointerDown?.Invoke(eventData);
        }
    }
}
