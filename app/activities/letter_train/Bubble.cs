/*
 * Moves one pooled bubble from Spawn to Burst. Spawn sets its start and launches two coroutines,
 * one growing it and one bursting it after a random delay, while FixedUpdate changes the velocity
 * and Update applies it. Each way of bursting ends with the object deactivated; Spawn does not
 * activate it again, so the caller has to.
 */
using System.Collections;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;

namespace Velk.LetterTrain
{
    /// <summary>
    /// A pooled soap bubble: spawned with a position, a size and a velocity, it grows, drifts down and to the left with
    /// drag (bigger bubbles slow faster), wobbles, and bursts when tapped, after 3 to 10 s, or silently when it sinks
    /// too low. It never destroys itself; its owner keeps it in a pool.
    /// </summary>
    public sealed class Bubble : Behaviour, IPointerDownHandler
    {
        public const float bubbleMinScale = 0.8f;
        public const float bubbleMaxScale = 1.5f;
        public const float _burstDuration = 0.27f;

        public float friction = 0.9f;
        public Animator? animator;
        public AudioSource? aSource;
        public Vector3 velocity;
        public float scale;
        public Vector3 gravity = new(-2.8f, -9.8f, 0f);
        /// <summary>
        /// Number of the current burst timer; a timer that wakes with an older number does nothing.
        /// </summary>
        public int burstAfterTimeCoroutineID;
        /// <summary>World size of a bubble of size 1.</summary>
        public float unitSize = 0.55f;

        public void Spawn(Vector3 spawnPos, float targetScale, Vector3 spawnVelocity)
        {
            animator?.SetTrigger("Spawn");
            velocity = spawnVelocity;
            Transform.Position = spawnPos;
            // Bigger bubbles wobble more slowly: size 0.8 gives 1, 1.15 gives 0.5 and 1.5 gives 0.
            animator?.SetFloat("WobbleSpeed", 1f - (targetScale - bubbleMinScale) / (bubbleMaxScale - bubbleMinScale));
            StartCoroutine(GrowCoroutine(targetScale));
            StartCoroutine(BurstAfterTimeCoroutine(Rng.Range(3f, 10f)));
        }

        public IEnumerator GrowCoroutine(float targetScale)
        {
            float target = Math.Clamp(targetScale, 0.8f, 1.5f);
            float duration = target * 0.2f;
            // Starts one frame in, so the first size shown is above zero; size 1.5 takes 0.3 s to
            // grow.
            for (float t = Time.DeltaTime; t < duration; t += Time.DeltaTime)
            {
                scale = Tween.QuadOut(t, 0f, target, duration);
                Transform.LocalScale = Vector3.One * (scale * unitSize);
                yield return null;
            }
            scale = target;
            Transform.LocalScale = Vector3.One * (scale * unitSize);
        }

        public IEnumerator BurstAfterTimeCoroutine(float delay)
        {
            int id = ++burstAfterTimeCoroutineID;
            yield return new WaitForSeconds(delay);
            if (id == burstAfterTimeCoroutineID) Burst(false);
        }

        protected override void Update()
        {
            Transform.Position += velocity * Time.DeltaTime;
            // The limit rises with size: a bubble of size 1 goes at height 0.25.
            if (Transform.Position.Y < scale * 0.25f) Burst(false);
        }

        protected override void FixedUpdate()
        {
            float dt = Time.FixedDeltaTime;
            // The factor per physics step is 0.92 at size 0.8 and 0.85 at size 1.5 with friction
            // 0.9.
            velocity = (velocity + gravity * dt) * (1f - (1f - friction) * scale);
        }

        public void Burst(bool animateBurst)
        {
            // Outdates the pending timer, so it cannot burst the bubble after a reuse from the
            // pool.
            burstAfterTimeCoroutineID++;
            if (!animateBurst)
            {
                GameObject.SetActive(false);
                return;
            }
            animator?.SetTrigger("Burst");
            if (aSource is not null)
            {
                aSource.Pitch = Rng.Range(0.8f, 1.2f);
                aSource.Play();
            }
            // The object stays active for the burst animation and goes afterwards.
            StartCoroutine(DisableAfterTime(_burstDuration));
        }

        public IEnumerator DisableAfterTime(float time)
        {
            yield return new WaitForSeconds(time);
            GameObject.SetActive(false);
        }

        public void OnPointerDown(PointerEventData pointer) => Burst(true);
    }
}
