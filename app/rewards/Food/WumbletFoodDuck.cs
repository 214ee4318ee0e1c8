/*
 * Plays the duck's sounds and runs its ending. FlyTo quacks before handing the flight to the base
 * class. WabbleAndExplode starts a coroutine that pokes, wobbles, hides the view, emits the
 * bubbles and destroys the duck. Every sound made on the duck itself goes through the audio source
 * fetched in OnCreated, and is skipped while that source or the clip is null.
 */
using System.Collections;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Velk.Core.Behaviours
{
    /// <summary>The special first reward: quacks when thrown; poked by the character, it wobbles and bursts into bubbles.</summary>
    public sealed class WumbletFoodDuck : WumbletFood
    {
        public int _bubblesCount = 30;
        public float timeToExplode = 1f;
        public ParticleSystem? explodeParticles;
        public AudioClip? duckAppear;
        public AudioClip? duckPoke;
        public AudioClip? explode;
        private AudioSource? audioSource;

        protected override void OnCreated()
        {
            base.OnCreated();
            audioSource = GetComponent<AudioSource>();
        }

        public override void FlyTo(Transform place, Action? callback)
        {
            PlaySFX(duckAppear);
            base.FlyTo(place, callback);
        }

        public void PlaySFX(AudioClip? clip)
        {
            if (audioSource is null || clip is null) return;
            audioSource.Clip = clip;
            audioSource.Play();
        }

        /// <summary>The wobble angle k = 1 − elapsed / T: sin(20 k) × 13 k² degrees.</summary>
        public static float WobbleAngle(float elapsed, float duration)
        {
            // k falls from 1 to 0, so the swing fades to nothing: at the start sin(20) × 13 is
            // about 11.9 degrees, halfway sin(10) × 13 × 0.25 is about -1.8.
            float k = 1f - elapsed / duration;
            return MathF.Sin(20f * k) * 13f * k * k;
        }

        public void WabbleAndExplode(Vector3 direction)
        {
            DisableObstacle();
            StartCoroutine(WobbleRoutine(direction, timeToExplode));
        }

        private IEnumerator WobbleRoutine(Vector3 d, float duration)
        {
            PlaySFX(duckPoke);
            yield return new WaitForSeconds(0.125f);
            float start = Time.GameTime;
            var r0 = Transform.Rotation;
            var axis = Vector3.Cross(Vec3.Up, d);
            // A direction parallel to up gives a zero cross product, which Normalize would turn
            // into NaN.
            if (axis.LengthSquared() < 1e-8f) axis = Vec3.Right;
            axis = Vector3.Normalize(axis);
            while (Time.GameTime - start < duration)
            {
                float angle = WobbleAngle(Time.GameTime - start, duration);
                Transform.Rotation = r0 * Quat.AngleAxis(angle, axis);
                yield return null;
            }
            Transform.Rotation = r0;
            wholeView?.SetActive(false);
            if (explodeParticles is not null)
            {
                explodeParticles.Emit(_bubblesCount);
                // Detached so that bubbles and burst sound can outlast the duck, which is
                // destroyed below; they get 3 seconds.
                explodeParticles.Transform.SetParent(null, true);
                var src = explodeParticles.GameObject.AddComponent<AudioSource>();
                if (explode is not null) src.PlayOneShot(explode);
                Destroy(explodeParticles.GameObject, 3f);
            }
            DestroyShadow();
            Destroy(GameObject);
        }
    }
}
