using Tallowick.Core;
using System.Collections;
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Velk.Core
{
    /// <summary>
    /// Touch music: a clip that plays while something is being touched, faded in and out, shared by everything that is
    /// touched at once through a request count (the music starts with the first request and fades with the last).
    /// The latest created instance is reachable through <see cref="Instance"/>.
    /// </summary>
    public sealed class AudioManager : Behaviour
    {
        public const float FadeStep = 0.2f;
        public const float FadeInterval = 0.1f;

        public float Volume = 1f;
        private AudioSource? sfxMusicSource;
        private int numberOfRequests;
        private Coroutine? fade;

        /// <summary>The latest created audio manager (none once it is destroyed).</summary>
        public static AudioManager? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }
        private static readonly AppSlot<AudioManager?> InstanceSlot = new(default(AudioManager?)!);

        public int Requests => numberOfRequests;

        public AudioSource Source => sfxMusicSource.Exists() ? sfxMusicSource : sfxMusicSource = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();

        protected override void Awake() => Instance = this;

        protected override void Start() => _ = Source;

        protected override void OnDestroy()
        {
            if (ReferenceEquals(Instance, this)) Instance = null;
        }

        public void PlayOnTouchMusic(AudioClip? clip)
        {
            numberOfRequests++;
            Log.Info("AudioManager::PlayOnTouchMusic - requests: " + numberOfRequests);
            if (clip is null || numberOfRequests != 1) return;
            var owner = Instance.Exists() ? Instance : this;
            var source = owner.Source;
            source.Volume = 0f;
            source.Clip = clip;
            source.Loop = false;
            source.Play();
            owner.StartFade(owner.FadeIn(source));
        }

        public void StopOnTouchMusic()
        {
            // A stray stop must not leave the count below zero, or the next touch would never start the music.
            numberOfRequests = Math.Max(0, numberOfRequests - 1);
            if (numberOfRequests > 0) return;
            var owner = Instance.Exists() ? Instance : this;
            var source = owner.Source;
            if (source.IsPlaying) owner.StartFade(owner.FadeOut(source));
        }

        private void StartFade(IEnumerator routine)
        {
            if (fade is not null) StopCoroutine(fade);
            fade = IsActiveAndEnabled ? StartCoroutine(routine) : null;
        }

        private IEnumerator FadeIn(AudioSource source)
        {
            while (source.Exists() && source.Volume < Volume)
            {
                source.Volume += FadeStep;
                yield return new WaitForSeconds(FadeInterval);
            }
            fade = null;
        }

        private IEnumerator FadeOut(AudioSource source)
        {
            while (source.Exists() && source.Volume > 0f)
            {
                source.Volume -= FadeStep;
                yield return new WaitForSeconds(FadeInterval);
            }
            if (source.Exists()) source.Stop();
            fade = null;
        }
    }

    /// <summary>
    /// Sound effects fired by an animated character's animation events, and its touch music through the
    /// <see cref="AudioManager"/>. Events call the operations by name (<see cref="HandleAnimationEvent"/>).
    /// </summary>
    public sealed class AnimationSFX : Behaviour
    {
        /// <summary>Authored; not read.</summary>
        public GameObject? audioManagerGO;
        public float Volume = 1f;
        public AudioClip?[] OnEnterSFX = Array.Empty<AudioClip?>();
        public AudioClip?[] OnIdleSFX = Array.Empty<AudioClip?>();
        public AudioClip?[] OnTouchSFX = Array.Empty<AudioClip?>();
        public AudioClip?[] OnTouchVariationSFX = Array.Empty<AudioClip?>();
        public AudioClip?[] OnTouchEasterEggSFX = Array.Empty<AudioClip?>();
        public AudioClip?[] RandomOnTouchSFX = Array.Empty<AudioClip?>();

        private AudioSource? sfxAudioSource;

        public AudioSource Source => sfxAudioSource.Exists() ? sfxAudioSource : sfxAudioSource = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();

        protected override void Awake() => _ = Source;

        public void PlaySFXClip(AudioClip? clip)
        {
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
            if (AudioManager.Instance.Exists()) AudioManager.Instance.PlayOnTouchMusic(clip);
        }

        public void StopMusicClip()
        {
            if (AudioManager.Instance.Exists()) AudioManager.Instance.StopOnTouchMusic();
        }

        /// <summary>
        /// Runs the operation an animation event names (with the event's clip where the operation takes one);
        /// false, with a warning, for a name that is none of them.
        /// </summary>
        public bool HandleAnimationEvent(string functionName, AudioClip? clip = null)
        {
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
                    Log.Warning(string.Format("AnimationSFX::HandleAnimationEvent - [{0}] has no operation '{1}'", Name, functionName));
                    return false;
            }
        }

        private void PlayRandomOf(AudioClip?[] clips)
        {
            if (clips.Length == 0) return;
            PlaySFXClip(clips[Rng.Range(0, clips.Length)]);
        }
    }
}
