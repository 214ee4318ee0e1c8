using Tallowick.Events;
using Wumblet.Engine.Audio;

namespace Tallowick.Audio
{
    /// <summary>The global sound state (mixer snapshots) and the persistent music channels.</summary>
    public interface IAudioManagementService
    {
        /// <summary>Raised with the new state by every successful <see cref="SetAudioState"/>.</summary>
        IEventRegister<AudioState> AudioStateChanged { get; }

        /// <summary>Takes the mixer whose snapshots the states reach, and indexes its groups below "Master" by name.</summary>
        void SetAudioMixer(AudioMixer audioMixer);

        /// <summary>Moves the mixer to the snapshot named like the state over <paramref name="transitionTime"/> seconds.</summary>
        void SetAudioState(AudioState audioState, float transitionTime);

        /// <summary>Plays a clip of the channel drawn at random, never the one its source played last (when there is another).</summary>
        void PlayRandomClip(string channelName);

        /// <summary>Plays the channel's clip of that name on the channel's source, without changing the current channel.</summary>
        void PlayClipFromChannel(string channelName, string clipName);

        AudioState CurrentAudioState { get; }
        AudioState LastAudioState { get; }

        /// <summary>The app's in-memory music switch (true at start); activities read it before turning sound back on.</summary>
        bool MusicEnabled { get; set; }

        /// <summary>The current channel's source (none before the first <see cref="PlayRandomClip"/>).</summary>
        AudioSource? GetCurrentPersistentSource();

        /// <summary>The indexed mixer group of that name, or none.</summary>
        AudioMixerGroup? GetMixerGroup(string mixerGroupName);
    }
}
