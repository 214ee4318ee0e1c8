using System.Globalization;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Tallowick.Audio
{
    /// <summary>
    /// One persistent music channel: whether its source loops, its clips and the mixer group it plays into.
    /// Authored as a file under "Audio/Persistent" whose name is the channel name:
    /// <code>
    /// &lt;AudioList Loop="true" AudioMixerGroup="Music"&gt;
    ///   &lt;Clip&gt;Audio/Music/MeadowStroll&lt;/Clip&gt;
    /// &lt;/AudioList&gt;
    /// </code>
    /// Clips are data paths; they are loaded (and rendered) on the first use of <see cref="ClipList"/>, so the start-up
    /// does not render music that no scene plays.
    /// </summary>
    public sealed class AudioList
    {
        private readonly string[] clipPaths;
        private AudioClip[]? clipList;

        public AudioList(string name, bool loop, string? audioMixerGroup, IEnumerable<string> clipPaths)
        {
            Name = name;
            Loop = loop;
            AudioMixerGroupName = string.IsNullOrWhiteSpace(audioMixerGroup) ? null : audioMixerGroup;
            this.clipPaths = clipPaths.ToArray();
        }

        /// <summary>A list over clips made in code (tests, generated content).</summary>
        public AudioList(string name, bool loop, string? audioMixerGroup, IEnumerable<AudioClip> clips)
            : this(name, loop, audioMixerGroup, Array.Empty<string>())
        {
            clipList = clips.ToArray();
        }

        /// <summary>The channel name (the file's name).</summary>
        public string Name { get; }

        public bool Loop { get; }

        /// <summary>Name of the group below "Master" that the channel plays into (none: straight to the output).</summary>
        public string? AudioMixerGroupName { get; }

        public IReadOnlyList<string> ClipPaths => clipPaths;

        /// <summary>The channel's clips; paths that do not load are logged once and left out.</summary>
        public IReadOnlyList<AudioClip> ClipList
        {
            get
            {
                if (clipList is not null) return clipList;
                var clips = new List<AudioClip>();
                foreach (var path in clipPaths)
                {
                    var clip = AudioData.LoadClip(path);
                    if (clip is null)
                    {
                        Log.Warning(string.Format(CultureInfo.InvariantCulture, "AudioList::ClipList - '{0}' leaves out the clip '{1}', which could not be loaded", Name, path));
                        continue;
                    }
                    clips.Add(clip);
                }
                clipList = clips.ToArray();
                return clipList;
            }
        }

        /// <summary>Reads a list file; throws <see cref="FormatException"/> naming what is wrong.</summary>
        public static AudioList Parse(string name, string xml)
        {
            var root = AudioData.ParseRoot(xml, "AudioList");
            var loopText = (string?)root.Attribute("Loop") ?? "false";
            if (!bool.TryParse(loopText, out var loop)) throw new FormatException($"Loop=\"{loopText}\" is neither true nor false");
            var paths = new List<string>();
            foreach (var clip in root.Elements())
            {
                if (clip.Name.LocalName != "Clip") throw new FormatException($"unknown element <{clip.Name.LocalName}> (only <Clip>)");
                var path = clip.Value.Trim();
                if (path.Length == 0) throw new FormatException("a <Clip> without a data path");
                paths.Add(path);
            }
            return new AudioList(name, loop, (string?)root.Attribute("AudioMixerGroup"), paths);
        }

        public override string ToString() => $"AudioList {Name} ({clipPaths.Length} clips)";
    }
}
