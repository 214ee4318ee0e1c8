using System.Globalization;
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Tallowick.Audio
{
    /// <summary>
    /// The persistent music channels: one audio source per <see cref="AudioList"/>, on a child object of a container
    /// that lives for the whole run, so music carries on across scene loads. One channel is current at a time.
    /// </summary>
    public sealed class PersistentAudioManager
    {
        private readonly Dictionary<string, PersistentAudioData> channels = new(StringComparer.Ordinal);
        private readonly List<AudioList> persistentList;
        private readonly GameObject container;
        private AudioSource? currentSourcePlaying;
        private AudioList? currentList;
        private bool channelsCreated;

        /// <param name="groups">Finds the mixer group a list names (null: the source plays straight to the output).</param>
        public PersistentAudioManager(IEnumerable<AudioList> lists, GameObject container, Func<string, AudioMixerGroup?> groups)
        {
            persistentList = lists.ToList();
            this.container = container;
            CreateChannels(groups);
        }

        public IReadOnlyDictionary<string, PersistentAudioData> Channels => channels;

        public AudioSource? CurrentSource => currentSourcePlaying.Exists() ? currentSourcePlaying : null;

        public AudioList? CurrentList => currentList;

        /// <summary>Makes the channels' objects and sources (once; a second call does nothing).</summary>
        public void CreateChannels(Func<string, AudioMixerGroup?> groups)
        {
            if (channelsCreated) return;
            channelsCreated = true;
            foreach (var list in persistentList)
            {
                if (channels.ContainsKey(list.Name))
                {
                    Log.Warning(string.Format(CultureInfo.InvariantCulture, "PersistentAudioManager::CreateChannels - a second list named '{0}' is left out", list.Name));
                    continue;
                }
                var go = new GameObject(list.Name);
                go.Transform.SetParent(container.Transform, false);
                go.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                var source = go.AddComponent<AudioSource>();
                source.PlayOnAwake = false;
                source.Loop = list.Loop;
                source.OutputAudioMixerGroup = Resolve(groups, list);
                channels[list.Name] = new PersistentAudioData(list.Name, source, list);
            }
        }

        /// <summary>Routes every channel to the group of its list's name in another mixer (kept when that mixer has none).</summary>
        public void RouteTo(Func<string, AudioMixerGroup?> groups)
        {
            foreach (var channel in channels.Values)
            {
                if (!channel.audioSource.Exists() || channel.audioList.AudioMixerGroupName is null) continue;
                var group = groups(channel.audioList.AudioMixerGroupName);
                if (group is not null) channel.audioSource.OutputAudioMixerGroup = group;
            }
        }

        public void PlayRandomClip(string channelName)
        {
            if (currentSourcePlaying.Exists()) currentSourcePlaying.Stop();
            if (currentList is null || currentList.Name != channelName)
            {
                if (!channels.TryGetValue(channelName, out var channel) || !channel.audioSource.Exists())
                {
                    Log.Warning("Channels does not contain a channel by the name: " + channelName);
                    return;
                }
                currentSourcePlaying = channel.audioSource;
                currentList = channel.audioList;
            }
            if (!currentSourcePlaying.Exists() || currentList is null) return;

            var clip = DrawClip(currentList.ClipList, currentSourcePlaying.Clip);
            if (clip is null)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "PersistentAudioManager::PlayRandomClip - the channel '{0}' has no clips", currentList.Name));
                return;
            }
            currentSourcePlaying.Clip = clip;
            currentSourcePlaying.Play();
        }

        /// <summary>
        /// A clip drawn uniformly among those that differ from the one played last, so a track never plays twice in a row.
        /// When none differs (one clip, or the same clip entered several times) that clip is taken.
        /// </summary>
        public static AudioClip? DrawClip(IReadOnlyList<AudioClip> clips, AudioClip? last)
        {
            if (clips.Count == 0) return null;
            if (clips.Count == 1) return clips[0];
            int differing = 0;
            foreach (var c in clips) if (!ReferenceEquals(c, last)) differing++;
            if (differing == 0) return clips[0];
            int pick = Rng.Range(0, differing);
            foreach (var c in clips)
            {
                if (ReferenceEquals(c, last)) continue;
                if (pick-- == 0) return c;
            }
            return clips[0];
        }

        public void PlayClipFromChannel(string channelName, string clipName)
        {
            if (!channels.TryGetValue(channelName, out var channel) || !channel.audioSource.Exists()) return;
            foreach (var clip in channel.audioList.ClipList)
            {
                if (clip.Name != clipName) continue;
                channel.audioSource.Clip = clip;
                channel.audioSource.Play();
            }
        }

        private static AudioMixerGroup? Resolve(Func<string, AudioMixerGroup?> groups, AudioList list)
        {
            if (list.AudioMixerGroupName is null) return null;
            var group = groups(list.AudioMixerGroupName);
            if (group is null)
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "PersistentAudioManager::CreateChannels - the mixer has no group '{0}' for the channel '{1}'",
                    list.AudioMixerGroupName, list.Name));
            return group;
        }
    }
}
