using System.Collections;
using Wumblet.Engine;

namespace Velk.Core.Effects
{
    /// <summary>
    /// Removes a finished particle effect: <see cref="DestroyWhenFinished"/> waits half a second (so a burst started
    /// in the same frame is under way), then until the particle system on this object has no live particles, then
    /// destroys the object.
    /// </summary>
    public class ParticleSystemDestroy : Behaviour
    {
        public const float StartDelay = 0.5f;

        /// <summary>The particle system on this object (found when the component starts, or at the first call).</summary>
        public ParticleSystem? particles;

        private Coroutine? removal;

        protected override void Start() => particles ??= GetComponent<ParticleSystem>();

        // Routines end with the object's activity; a later call starts the removal again.
        protected override void OnDisable() => removal = null;

        /// <summary>Starts the removal (a second call while one runs changes nothing).</summary>
        public void DestroyWhenFinished()
        {
            if (removal is not null) return;
            particles ??= GetComponent<ParticleSystem>();
            removal = StartCoroutine(RemoveWhenFinished());
        }

        private IEnumerator RemoveWhenFinished()
        {
            yield return new WaitForSeconds(StartDelay);
            while (particles.Exists() && particles!.IsAlive()) yield return null;
            Destroy(GameObject);
        }
    }
}
