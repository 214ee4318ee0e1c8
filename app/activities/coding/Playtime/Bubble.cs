using System.Collections;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;

namespace Wumblet.App.Activities.Coding
{
    /// <summary>
    /// A soap bubble of the free-play scene: spawned with a velocity and a size, it grows, drifts down and to the left
    /// with drag (bigger bubbles slow faster) and bursts when tapped, after 3 to 10 s, or silently when it sinks too low.
    /// It never destroys itself; its owner keeps it in a pool.
    /// </summary>
    public sealed class Bubble : Behaviour, IPointerDownHandler
    {
        public const float bubbleMinScale = 0.8f;
        public const float bubbleMaxScale = 1.5f;
        public const float _burstDuration = 0.27f;

        public float friction = 0.9f;
        public AudioSource? aSource;
        public Vector3 velocity;
        public float scale;
        public Vector3 gravity = new(-2.8f, -9.8f, 0f);
        public int burstAfterTimeCoroutineID;
        /// <summary>World size of a bubble of scale 1.</summary>
        public float unitSize = 0.45f;
        /// <summary>The free-play scene's world is smaller than the speeds bubbles are given in: velocities and gravity are scaled by this.</summary>
        public float speedScale = 0.08f;
        public bool Bursting { get; private set; }

        public void Spawn(Vector3 spawnPos, float targetScale, Vector3 spawnVelocity)
        {
            Bursting = false;
            Enabled = true;
            velocity = spawnVelocity * speedScale;
            Transform.Position = spawnPos;
            StopAllCoroutines();
            StartCoroutine(GrowCoroutine(targetScale));
            StartCoroutine(BurstAfterTimeCoroutine(Rng.Range(3f, 10f)));
        }

        private IEnumerator GrowCoroutine(float targetScale)
        {
            float target = Math.Clamp(targetScale, bubbleMinScale, bubbleMaxScale);
            float duration = target * 0.2f;
            for (float t = Time.DeltaTime; t < duration; t += Time.DeltaTime)
            {
                float u = t / duration;
                scale = -target * u * (u - 2f);
                Transform.LocalScale = Vector3.One * scale * unitSize;
                yield return null;
            }
            scale = target;
            Transform.LocalScale = Vector3.One * scale * unitSize;
        }

        private IEnumerator BurstAfterTimeCoroutine(float delay)
        {
            int id = ++burstAfterTimeCoroutineID;
            yield return new WaitForSeconds(delay);
            if (id == burstAfterTimeCoroutineID) Burst(false);
        }

        protected override void Update()
        {
            Transform.Position += velocity * Time.DeltaTime;
            if (Transform.Position.Y < scale * unitSize * 0.25f) Burst(false);
        }

        protected override void FixedUpdate()
        {
            velocity = (velocity + gravity * speedScale * Time.FixedDeltaTime) * (1f - (1f - friction) * scale);
        }

        public void Burst(bool animateBurst)
        {
            burstAfterTimeCoroutineID++;
            if (!animateBurst)
            {
                GameObject.SetActive(false);
                return;
            }
            if (Bursting) return;
            Bursting = true;
            if (aSource is not null)
            {
                aSource.Pitch = Rng.Range(0.8f, 1.2f);
                aSource.Play();
            }
            StartCoroutine(Pop());
        }

        private IEnumerator Pop()
        {
            var start = Transform.LocalScale;
            for (float t = 0f; t < _burstDuration; t += Time.DeltaTime)
            {
                Transform.LocalScale = start * (1f + t / _burstDuration * 0.6f);
                yield return null;
            }
            Enabled = false;
            GameObject.SetActive(false);
        }

        public void OnPointerDown(PointerEventData eventData) => Burst(true);
    }
}
