/*
 * Reads a list of sound effects from an XML node into pairs of clip and volume, together with the
 * mode they are to be played in. The constructor fills the list in document order, and only
 * Shuffle changes that order afterwards; the mode is stored here but does not trigger a shuffle.
 */
using System.Xml;
using Wumblet.Engine.Audio;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>A sound-effect collection resource: clips with volumes, played in order or shuffled.</summary>
    public sealed class SoundCollection : Resource
    {
        public enum Mode { Normal = 0, Shuffle = 1 }

        public sealed class ClipAndVolumePair
        {
            public AudioClip? aClip;
            public float volume = 1f;
        }

        public Mode playbackMode;
        public readonly List<ClipAndVolumePair> ClipVolumePairs = new();

        public SoundCollection(XmlNode node) : base(node)
        {
            playbackMode = string.Equals(node.Attr("playbackmode"), "shuffle", StringComparison.OrdinalIgnoreCase) ? Mode.Shuffle : Mode.Normal;
            foreach (XmlNode effect in node.SelectNodes("twc1soundeffect")!)
            {
                // An effect without a source, or whose clip does not load, is skipped, so the list
                // can be shorter than the XML and even empty.
                if (effect.Attr("source") is not { } source) continue;
                if (string.Equals(effect.Attr("localized"), "true", StringComparison.OrdinalIgnoreCase)) source = Localization.Localize(source);
                var clip = ResourceLoader.LoadAudioClip(source);
                if (clip is null) continue;
                ClipVolumePairs.Add(new ClipAndVolumePair { aClip = clip, volume = effect.AttrFloat("volume", 1f) });
            }
        }

        /// <summary>Reorders the pairs in place: each position is exchanged with one drawn from the whole list.</summary>
        public void Shuffle(Random? random = null)
        {
            // Passing a seeded Random makes the resulting order repeatable.
            random ??= Random.Shared;
            for (var i = 0; i < ClipVolumePairs.Count; i++)
            {
                // The upper bound is exclusive, so j is a valid index; with j equal to i the pair
                // stays put.
                var j = random.Next(ClipVolumePairs.Count);
                (ClipVolumePairs[i], ClipVolumePairs[j]) = (ClipVolumePairs[j], ClipVolumePairs[i]);
            }
        }
    }
}
