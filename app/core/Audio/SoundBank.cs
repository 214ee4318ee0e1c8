using System.Globalization;
using Tallowick.Audio;

namespace Wumblet.App.Core
{
    /// <summary>
    /// The authored entries of an <see cref="AudioSourceAsset"/> as a data file (root <c>SoundBank</c>, under "Audio/Banks"):
    /// <code>
    /// &lt;SoundBank&gt;
    ///   &lt;AudioAsset AudioDescription="Tap" AudioAssetType="RandomShot" Volume="0.8"&gt;
    ///     &lt;AudioClip01&gt;Audio/Effects/SoftClick&lt;/AudioClip01&gt;
    ///     &lt;AudioClip02&gt;Audio/Effects/SoftPop&lt;/AudioClip02&gt;
    ///   &lt;/AudioAsset&gt;
    /// &lt;/SoundBank&gt;
    /// </code>
    /// Clips are data paths; an entry may leave any of its three clips out.
    /// </summary>
    public sealed class SoundBank
    {
        /// <summary>One entry with its clips as data paths (null: no clip).</summary>
        public sealed record Entry(string AudioDescription, AudioSourceAsset.AudioAssetType AudioAssetType, float Volume,
            string? AudioClip01, string? AudioClip02, string? AudioClip03);

        public SoundBank(string name, IEnumerable<Entry> entries)
        {
            Name = name;
            Entries = entries.ToArray();
        }

        public string Name { get; }
        public IReadOnlyList<Entry> Entries { get; }

        /// <summary>The entries with their clips loaded (clips that do not load stay empty, logged by the loader).</summary>
        public List<AudioSourceAsset.AudioAsset> CreateAssets()
        {
            var assets = new List<AudioSourceAsset.AudioAsset>();
            foreach (var e in Entries)
            {
                assets.Add(new AudioSourceAsset.AudioAsset
                {
                    AudioDescription = e.AudioDescription,
                    AudioAssetType = e.AudioAssetType,
                    isAudioToggle = e.AudioAssetType == AudioSourceAsset.AudioAssetType.Toggle,
                    AudioClip01 = e.AudioClip01 is null ? null : AudioData.LoadClip(e.AudioClip01),
                    AudioClip02 = e.AudioClip02 is null ? null : AudioData.LoadClip(e.AudioClip02),
                    AudioClip03 = e.AudioClip03 is null ? null : AudioData.LoadClip(e.AudioClip03),
                    Volume = e.Volume,
                });
            }
            return assets;
        }

        /// <summary>Reads a bank file; throws <see cref="FormatException"/> naming what is wrong.</summary>
        public static SoundBank Parse(string name, string xml)
        {
            var root = AudioData.ParseRoot(xml, "SoundBank");
            var entries = new List<Entry>();
            foreach (var e in root.Elements())
            {
                if (e.Name.LocalName != "AudioAsset") throw new FormatException($"unknown element <{e.Name.LocalName}> (only <AudioAsset>)");
                var id = ((string?)e.Attribute("AudioDescription"))?.Trim();
                if (string.IsNullOrEmpty(id)) throw new FormatException("an <AudioAsset> without AudioDescription");
                var typeText = (string?)e.Attribute("AudioAssetType") ?? nameof(AudioSourceAsset.AudioAssetType.OneShot);
                if (!Enum.TryParse<AudioSourceAsset.AudioAssetType>(typeText, out var type) || !Enum.IsDefined(type))
                    throw new FormatException($"AudioAssetType=\"{typeText}\" of '{id}' is not OneShot, Loop, RandomShot or Toggle");
                float volume = 1f;
                if ((string?)e.Attribute("Volume") is { } v
                    && (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out volume) || volume < 0 || volume > 1))
                    throw new FormatException($"Volume=\"{v}\" of '{id}' is not a number from 0 to 1");
                string? Clip(string element)
                {
                    var text = e.Element(element)?.Value.Trim();
                    return string.IsNullOrEmpty(text) ? null : text;
                }
                entries.Add(new Entry(id, type, volume, Clip("AudioClip01"), Clip("AudioClip02"), Clip("AudioClip03")));
            }
            return new SoundBank(name, entries);
        }
    }
}
