/*
 * Creates its own audio source on waking and copies the clip and mixer group into it, so both
 * fields must be set before Awake. A touch stops that source and plays it again.
 */
using Wumblet.Engine.Audio;

namespace Velk.Coding.Activity.Reaction
{
    /// <summary>A touched prop plays its sound.</summary>
    public sealed class SoundFXTouchReaction : TouchReactingComponent
    {
        public AudioClip? _sound;
        public AudioMixerGroup? _mixer;
        public AudioSource? _audioSource;

        protected override void Awake()
        {
            _audioSource = GameObject.AddComponent<AudioSource>();
            _audioSource.OutputAudioMixerGroup = _mixer;
            _audioSource.Clip = _sound;
        }

        public override void Reaction() => _audioSource?.Play();

        public override void StopReaction() => _audioSource?.Stop();
    }
}
