/*
 * Pet records the time of a stroke and raises OnBeingPetted, which the animation controller
 * answers with the Petted state; while that state lasts, PetBehaviour calls PlayPetSound on every
 * update, and StopPetSound on leaving it.
 */
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Velk.Music.Quorvel
{
    /// <summary>Receives the stroking gesture on the bear and plays its contented petting sounds.</summary>
    public sealed class QuorvelInteractionController : Behaviour
    {
        public event Action? OnBeingPetted;
        public float stayInAnimationTime = 0.3f;
        public List<AudioClip> pettingSounds = new();
        public AudioSource? source;
        /// <summary>
        /// Starts far enough back that BeingPetted is false at load: -10 + 0.3 is below 0.
        /// </summary>
        public float lastPetTime = -10f;

        protected override void Awake() => source = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();

        private static float Now => Time.TimeSinceLevelLoad;

        public bool BeingPetted => Now < lastPetTime + stayInAnimationTime;

        public void Pet()
        {
            // Stamped before the event, so its handlers already see BeingPetted as true.
            lastPetTime = Now;
            OnBeingPetted?.Invoke();
        }

        /// <summary>A random petting clip, only when none is sounding.</summary>
        public void PlayPetSound()
        {
            if (source is null || pettingSounds.Count == 0 || source.IsPlaying) return;
            source.Clip = pettingSounds[Rng.Range(0, pettingSounds.Count)];
            source.Play();
        }

        public void StopPetSound() => source?.Stop();
    }
}
