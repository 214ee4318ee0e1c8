using System.Numerics;

namespace Wumblet.App.Core
{
    /// <summary>One finger's particle system on the video overlay (the on-screen part lives with the view).</summary>
    public interface IVideoParticleSystem
    {
        /// <summary>World position particles are emitted from.</summary>
        Vector3 Position { get; set; }

        /// <summary>Speed multiplier of the texture-sheet animation (n / 15 for a random n of 0..15 per use).</summary>
        float FrameOverTimeMultiplier { get; set; }

        void Emit(int count);
    }
}
