using System.Numerics;

namespace Velk.ShapesColors
{
    /// <summary>The drag values of a level: depth in front of the camera, the snapping radius on screen and the drag offset.</summary>
    public sealed class DragSettings
    {
        public float draggingDistance = 10f;
        public float snapDistScrNormalized = 0.12f;
        public bool overrideDraggingOffset = true;
        public Vector3 draggingOffset = Vector3.Zero;
    }
}
