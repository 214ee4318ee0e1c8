using Wumblet.Engine.UI;

namespace Velk.ShapesColors.BuildingBlocks
{
    /// <summary>A multicast event carrying one pointer event.</summary>
    public sealed class MyPointerEventDataEvent : UIEvent<PointerEventData>
    {
    }
}
