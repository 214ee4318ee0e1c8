using System.Collections;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.Core.VideoPlayback
{
    /// <summary>
    /// Animates one image particle over its lifespan: a random sprite that drifts (rising with the default negative
    /// gravity), grows or shrinks from its start to its end size, spins and fades, then removes its object.
    /// <see cref="PercentageRandomness"/> (0..1) varies lifespan, gravity, start size, rotation and the start offset.
    /// </summary>
    public sealed class VideoParticleController : Behaviour
    {
        /// <summary>Half the width (in overlay pixels) over which the start position is scattered at full randomness.</summary>
        public const float ScatterDistance = 200f;

        public Sprite[] ParticleSprites = Array.Empty<Sprite>();
        public float ParticleGravity = -1f;
        public float ParticleLifespan = 10f;
        public float ParticleStartSize = 1f;
        public float ParticleEndSize = 0.5f;
        /// <summary>Authored with the overlay; not read.</summary>
        public int SubParticleAmount;
        public float PercentageRandomness;
        public float ParticleStartOpacity = 1f;
        public float ParticleEndOpacity;
        public float ParticleRotation;

        private float imageAlpha;
        private IParticleImage? particleImage;

        /// <summary>Seconds lived so far.</summary>
        public float Elapsed { get; private set; }

        public float ImageAlpha => imageAlpha;

        protected override void Awake() => particleImage = GetComponent<IParticleImage>();

        protected override void Start()
        {
            particleImage ??= GetComponent<IParticleImage>();
            if (particleImage is not null)
            {
                if (ParticleSprites.Length > 0) particleImage.Sprite = ParticleSprites[Rng.Range(0, ParticleSprites.Length)];
                imageAlpha = particleImage.Color.A;
            }
            float p = PercentageRandomness;
            ParticleLifespan += ParticleLifespan * Rng.Range(0f, p);
            ParticleGravity += ParticleGravity * Rng.Range(0f, p);
            ParticleStartSize += ParticleStartSize * Rng.Range(-p, p);
            ParticleRotation *= Rng.Range(-p, p);
            Transform.LocalScale = new Vector3(ParticleStartSize);
            StartCoroutine(LifeCycle());
        }

        protected override void OnDisable() => Destroy(GameObject);

        private IEnumerator LifeCycle()
        {
            float p = PercentageRandomness;
            Elapsed = 0f;
            var startScale = Transform.LocalScale;
            var start = Transform.Position + new Vector3(ScatterDistance * Rng.Range(-p, p), ScatterDistance * Rng.Range(-p, p), 0f);
            var endScale = new Vector3(ParticleEndSize);
            while (Elapsed < ParticleLifespan)
            {
                float t = Elapsed / ParticleLifespan;
                float c = Math.Clamp(t, 0f, 1f);
                Transform.LocalScale = startScale + (endScale - startScale) * c;
                var drifted = Transform.Position + new Vector3(0f, -ParticleGravity, 0f);
                Transform.Position = start + (drifted - start) * c;
                Transform.Rotate(Vec3.Forward, ParticleRotation * t, relativeToSelf: false);
                imageAlpha = ParticleStartOpacity + (ParticleEndOpacity - ParticleStartOpacity) * c;
                if (particleImage is not null) particleImage.Color = particleImage.Color.WithAlpha(imageAlpha);
                Elapsed += Time.DeltaTime;
                yield return WaitForEndOfFrame.Instance;
            }
            Destroy(GameObject);
        }
    }
}
