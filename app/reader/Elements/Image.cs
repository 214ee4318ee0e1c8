using System.Xml;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>A picture element: the quad drawn with its texture, its alpha following the element's.</summary>
    public class Image : UIElement
    {
        public Texture2D? Texture;
        protected Material? material;

        /// <summary>Colour of the quad's material (white: the picture as drawn).</summary>
        public Color Tint = Color.White;

        public static Image Build(XmlNode node, UIRect? parentRect) => Create<Image>(node, parentRect);

        public override void Initiate(XmlNode node, UIRect? parentRect)
        {
            base.Initiate(node, parentRect);
            if (node.Attr("source") is { Length: > 0 } source) Texture = ResourceLoader.LoadTexture(source);
            material = StoryPageBuilder.NewImageMaterial();
            material.MainTexture = Texture;
            material.Color = Tint.WithAlpha(Opacity);
            Renderer!.SharedMaterial = material;
            UpdateRenderersStateInHierarchy();
        }

        /// <summary>The material's colour, for elements that draw a flat colour (the page fader).</summary>
        public void SetTint(Color tint)
        {
            Tint = tint;
            if (material is not null) material.Color = tint.WithAlpha(Alpha);
            // A flat colour is a picture too: the quad draws from now on (the fader covers a new page from its first frame).
            UpdateRenderersStateInHierarchy();
        }

        public override void UpdateRenderersStateInHierarchy()
        {
            base.UpdateRenderersStateInHierarchy();
            if (Renderer is not null) Renderer.Enabled = VisibleInHierarchy && HasPicture;
        }

        protected virtual bool HasPicture => Texture is not null || Tint != Color.White;

        protected override void LateUpdate()
        {
            base.LateUpdate();
            if (material is not null) material.Color = Tint.WithAlpha(Tint.A * Alpha);
        }

        public Material? Material => material;
    }
}
