using Wumblet.Engine;

namespace Velk.ShapesColors
{
    /// <summary>A drop target of a level: the shape type, colour and size it accepts, its room and what it holds.</summary>
    public class Hole : Behaviour
    {
        public int capacity = 1;
        public int matchingShapeIndex = -1;
        public int matchingColorIndex = -1;
        public int matchingSizeIndex = -1;
        public Renderer? colorBandRenderer;
        public Transform? diskPlatform;
        public Transform? snappingTarget;
        public List<Shape> content = new();

        /// <summary>The point and orientation a placed shape snaps to (the hole itself when the template names none).</summary>
        public Transform SnapTarget => snappingTarget ?? Transform;

        protected override void Awake() => snappingTarget ??= Transform;
    }
}
