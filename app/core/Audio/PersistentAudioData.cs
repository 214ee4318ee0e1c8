/*
 * Built once per distinct list name by PersistentAudioManager, which then reaches a channel's
 * source and clips through one lookup.
 */
using Wumblet.Engine.Audio;

namespace Tallowick.Audio
{
    /// <summary>One persistent channel: its name, its source and its list.</summary>
    public readonly struct PersistentAudioData
    {
        public PersistentAudioData(string name, AudioSource audioSource, AudioList audioList)
        {
            this.name = name;
            this.audioSource = audioSource;
            this.audioList = audioList;
        }

        public readonly string name;
        /// <summary>
        /// May be destroyed while this entry stays in the dictionary, so PersistentAudioManager
        /// checks Exists() before each use.
        /// </summary>
        public readonly AudioSource audioSource;
        public readonly AudioList audioList;
    }
}
