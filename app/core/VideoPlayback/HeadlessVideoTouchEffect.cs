using System.Numerics;
using Wumblet.Engine;
using Velk.Core.VideoPlayback;

namespace Wumblet.App.Core
{
    /// <summary>
    /// The touch effect without a renderer: screen pixels are world units (depth 0), and each finger's system is an
    /// object whose emissions become <see cref="VideoParticleController"/> particles that live out their lifespan and
    /// remove themselves. It records every system and emission, so tests and headless runs can see the effect.
    /// </summary>
    public sealed class HeadlessVideoTouchEffect : IVideoTouchEffect
    {
        public const string SystemObjectName = "VideoTouchParticles";
        public const string ParticleObjectName = "VideoTouchParticle";

        /// <summary>One emission: when (game time), from where and by which system.</summary>
        public readonly record struct Emission(float Time, Vector3 Position, HeadlessParticleSystem System);

        public List<HeadlessParticleSystem> Systems { get; } = new();
        public List<Emission> Emissions { get; } = new();

        /// <summary>Lifespan (seconds) of each emitted particle.</summary>
        public float ParticleLifespan { get; set; } = 1.2f;

        public Vector3 ScreenToWorld(Vector2 screenPosition) => new(screenPosition.X, screenPosition.Y, 0f);

        public IVideoParticleSystem Instantiate(Vector3 worldPoint, Transform parent)
        {
            var go = new GameObject(SystemObjectName);
            go.Transform.SetParent(parent, false);
            go.Transform.Position = worldPoint;
            go.Transform.Rotation = Quaternion.Identity;
            var system = go.AddComponent<HeadlessParticleSystem>();
            system.Owner = this;
            Systems.Add(system);
            return system;
        }

        internal void Emitted(HeadlessParticleSystem system, int count)
        {
            for (int i = 0; i < count; i++)
            {
                Emissions.Add(new Emission(Time.GameTime, system.Position, system));
                var particle = new GameObject(ParticleObjectName);
                particle.Transform.SetParent(system.Transform, false);
                particle.Transform.Position = system.Position;
                particle.AddComponent<ParticleImageRecord>();
                var controller = particle.AddComponent<VideoParticleController>();
                controller.ParticleLifespan = ParticleLifespan;
                controller.ParticleGravity = -60f;
                controller.ParticleEndSize = 0.3f;
                controller.PercentageRandomness = 0.15f;
                controller.ParticleRotation = 90f;
            }
        }
    }
}
