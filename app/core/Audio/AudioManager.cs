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

        /// <summary>The latest audio manager of <paramref name="context"/>'s app, or null.</summary>
        public static AudioManager? In(AppRuntimeContext context) => InstanceSlot.In(context);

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
            var owner = In(this.App()) is { } own && own.Exists() ? own : this;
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
            var owner = In(this.App()) is { } own && own.Exists() ? own : this;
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
}
