/*
 * Counts one finger's emissions and passes them to the owning HeadlessVideoTouchEffect, which
 * records them and creates the particle objects below this system, where LiveParticles finds them.
 */
using System.Numerics;
using Wumblet.Engine;
using Velk.Core.VideoPlayback;

namespace Wumblet.App.Core
{
    /// <summary>A finger's particle system of the headless effect.</summary>
    public sealed class HeadlessParticleSystem : Behaviour, IVideoParticleSystem
    {
        internal HeadlessVideoTouchEffect? Owner { get; set; }

        public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
        public float FrameOverTimeMultiplier { get; set; } = 1f;
        public int Emitted { get; private set; }

        /// <summary>Particles of this system that are still alive.</summary>
        public int LiveParticles => GameObject.GetComponentsInChildren<VideoParticleController>().Count(c => c.Exists());

        public void Emit(int count)
        {
            // A count of zero or less, or a system that no longer exists, changes no total and
            // does not reach the owner.
            if (count <= 0 || !this.Exists()) return;
            Emitted += count;
            Owner?.Emitted(this, count);
        }
    }
}
