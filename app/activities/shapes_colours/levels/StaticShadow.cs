using Wumblet.Engine;

namespace Velk.ShapesColors
{
    /// <summary>A fixed shadow: its renderer takes the shadow colour when it starts.</summary>
    public sealed class StaticShadow : Behaviour
    {
        public Color shadowColor = new(0f, 0f, 0f, 1f);
        public Renderer? shadowRenderer;

        protected override void Start()
        {
            if (shadowRenderer is not null) shadowRenderer.Material.Color = shadowColor;
        }
    }
}
