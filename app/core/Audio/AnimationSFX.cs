/*
 * Plays a character's sound effects through one audio source on its own object and passes its
 * touch music to the AudioManager. Animation events enter through HandleAnimationEvent, which maps
 * a name to one of the public Play or Stop methods; these can also be called directly. The effect
 * methods all end in PlaySFXClip, so a new effect cuts off the one before it. Music takes a
 * separate path and uses neither Volume nor this source.
 */
using Tallowick.Core;
using System.Globalization;
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Velk.Core
{
    /// <summary>
    /// Sound effects fired by an animated character's animation events, and its touch music through the
    /// <see cref="AudioManager"/>. Events call the operations by name (<see cref="HandleAnimationEvent"/>).
    /// </summary>
    public sealed class AnimationSFX : Behaviour
    {
        /// <summary>Authored; not read.</summary>
        public GameObject? audioManagerGO;
        /// <summary>
        /// Read at each play, so a change applies from the next effect on.
        /// </summary>
        public float Volume = 1f;
        public AudioClip?[] OnEnterSFX = Array.Empty<AudioClip?>();
        public AudioClip?[] OnIdleSFX = Array.Empty<AudioClip?>();
        public AudioClip?[] OnTouchSFX = Array.Empty<AudioClip?>();
        public AudioClip?[] OnTouchVariationSFX = Array.Empty<AudioClip?>();
        public AudioClip?[] OnTouchEasterEggSFX = Array.Empty<AudioClip?>();
        public AudioClip?[] RandomOnTouchSFX = Array.Empty<AudioClip?>();

        private AudioSource? sfxAudioSource;

        /// <summary>
        /// Looks the source up again whenever the cached one fails Exists(), taking the object's
        /// own AudioSource first and adding one only if there is none.
        /// </summary>
        public AudioSource Source => sfxAudioSource.Exists() ? sfxAudioSource : sfxAudioSource = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();

        /// <summary>
        /// Reading the property fetches or adds the source now, ahead of the first event.
        /// </summary>
        protected override void Awake() => _ = Source;

        public void PlaySFXClip(AudioClip? clip)
        {
            // Stop comes before the null check, so a null clip silences the current effect and
            // starts nothing.
            var source = Source;
            source.Stop();
            if (clip is not null) source.PlayOneShot(clip, Volume);
        }

        public void PlayOnEnterSFXClip() => PlayRandomOf(OnEnterSFX);
        public void PlayOnIdleSFXClip() => PlayRandomOf(OnIdleSFX);
        public void PlayOnTouchSFXClip() => PlayRandomOf(OnTouchSFX);
        public void PlayOnTouchVariationSFXClip() => PlayRandomOf(OnTouchVariationSFX);
        public void PlayOnTouchEasterEggSFXClip() => PlayRandomOf(OnTouchEasterEggSFX);
        public void PlayRandomSFXClip() => PlayRandomOf(RandomOnTouchSFX);

        public void PlayMusicClip(AudioClip? clip)
        {
            // The manager is looked up on each call; with none present the request is dropped
            // silently.
            if (AudioManager.In(this.App()) is { } audio && audio.Exists()) audio.PlayOnTouchMusic(clip);
        }

        public void StopMusicClip()
        {
            if (AudioManager.In(this.App()) is { } audio && audio.Exists()) audio.StopOnTouchMusic();
        }

        /// <summary>
        /// Runs the operation an animation event names (with the event's clip where the operation takes one);
        /// false, with a warning, for a name that is none of them.
        /// </summary>
        public bool HandleAnimationEvent(string functionName, AudioClip? clip = null)
        {
            // Names match exactly, including case, and come from nameof, so renaming a method
            // changes the event name that authored animations must use. True means the name was
            // known, even if nothing played.
            switch (functionName)
            {
                case nameof(PlaySFXClip): PlaySFXClip(clip); return true;
                case nameof(PlayOnEnterSFXClip): PlayOnEnterSFXClip(); return true;
                case nameof(PlayOnIdleSFXClip): PlayOnIdleSFXClip(); return true;
                case nameof(PlayOnTouchSFXClip): PlayOnTouchSFXClip(); return true;
                case nameof(PlayOnTouchVariationSFXClip): PlayOnTouchVariationSFXClip(); return true;
                case nameof(PlayOnTouchEasterEggSFXClip): PlayOnTouchEasterEggSFXClip(); return true;
                case nameof(PlayRandomSFXClip): PlayRandomSFXClip(); return true;
                case nameof(PlayMusicClip): PlayMusicClip(clip); return true;
                case nameof(StopMusicClip): StopMusicClip(); return true;
                default:
                    Log.Warning(string.Format(CultureInfo.InvariantCulture, "AnimationSFX::HandleAnimationEvent - [{0}] has no operation '{1}'", Name, functionName));
                    return false;
            }
        }

        private void PlayRandomOf(AudioClip?[] clips)
        {
            // An empty array returns before PlaySFXClip, so the current effect plays on, whereas
            // drawing a null entry stops it.
            if (clips.Length == 0) return;
            PlaySFXClip(clips[Rng.Range(0, clips.Length)]);
        }
    }
}
