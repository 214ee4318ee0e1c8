using Wumblet.Engine;

namespace Wumblet.App.Core
{
    /// <summary>The picture of a headless particle: it only keeps its sprite and colour.</summary>
    public sealed class ParticleImageRecord : Behaviour, IParticleImage
    {
        public Sprite? Sprite { get; set; }
        public Color Color { get; set; } = Color.White;
    }
}
