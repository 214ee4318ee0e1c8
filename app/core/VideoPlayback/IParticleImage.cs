using Wumblet.Engine;

namespace Wumblet.App.Core
{
    /// <summary>The picture of one particle (a UI image on the real overlay).</summary>
    public interface IParticleImage
    {
        Sprite? Sprite { get; set; }
        Color Color { get; set; }
    }
}
