using Wumblet.Engine;

namespace Velk.ShapesColors
{
    /// <summary>A hole drawn as a circle on the ground, with a shadow it can hand to what is placed in it.</summary>
    public class GroundCircle : Hole
    {
        public Renderer? circleRenderer;
        public Renderer? shadowRenderer;
    }
}
