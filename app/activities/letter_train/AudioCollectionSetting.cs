/*
 * Keeps localised voice-over clips by index so that each is fetched once. Both public lookups hand
 * their own service call to TryGet, which checks the index, fills the matching slot of clips and
 * reports whether a clip is there. Entry i of clips belongs to entry i of keys.
 */
using Tallowick.Localisation;
using Wumblet.Engine.Audio;

namespace Velk.RUR123
{
    /// <summary>
    /// A row of voice-over keys whose clips are looked up once through the localisation service and then kept
    /// (the letter train's holds the 26 letter names, entry 0 = a to 25 = z).
    /// </summary>
    public sealed class AudioCollectionSetting
    {
        public string[] keys = Array.Empty<string>();
        public AudioClip?[] clips = Array.Empty<AudioClip?>();

        public static AudioCollectionSetting Of(IEnumerable<string> keys)
        {
            // Enumerated once here, so both arrays get the same length even from a lazy sequence.
            var k = keys.ToArray();
            return new AudioCollectionSetting { keys = k, clips = new AudioClip?[k.Length] };
        }

        public bool TryGetLocalisedClip(ILocalisationService? localisation, int index, out AudioClip? clip) =>
            TryGet(index, out clip, key =>
            {
                if (localisation is not null && localisation.TryGetVoiceOverClip(key, out var vo, false)) return vo?.Clip;
                return null;
            });

        public bool TryGetLocalisedClipFromBundle(ILocalisationService? localisation, int index, out AudioClip? clip, string bundleName, string bundlePath) =>
            TryGet(index, out clip, key =>
            {
                if (localisation is not null && localisation.TryGetVoiceOverClipFromBundle(key, out var vo, bundleName, bundlePath)) return vo?.Clip;
                return null;
            });

        private bool TryGet(int index, out AudioClip? clip, Func<string, AudioClip?> lookUp)
        {
            clip = null;
            if (index < 0 || index >= keys.Length) return false;
            // Both arrays are public and can be set apart; resizing restores the pairing and keeps
            // clips already found.
            if (clips.Length != keys.Length) Array.Resize(ref clips, keys.Length);
            // A failed lookup leaves null in the slot, so the next call tries again; a found clip
            // is returned without asking the service.
            clips[index] ??= lookUp(keys[index]);
            clip = clips[index];
            return clip is not null;
        }
    }
}
