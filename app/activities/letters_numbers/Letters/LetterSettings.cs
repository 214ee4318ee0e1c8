/*
 * Holds one letter's data and resolves its voice-overs on demand. Each voice-over is a key paired
 * with a cached clip, and the public TryGet methods only choose the pair before passing it to Get
 * or FromBundle. Those two ask the localisation service while the cache is null and afterwards
 * answer from the cache. Both routes share the same cache fields, so a clip found by one is also
 * returned by the other.
 */
using Tallowick.Localisation;
using Tallowick.Localisation.VoiceOver;
using Wumblet.App.Content;

namespace Velk.ABC.LettersFramework
{
    /// <summary>What a letter shows and says: its looks, its voice-overs and its words in presentation order.</summary>
    public sealed class LetterSettings : DataAsset
    {
        [MaxCount(8)]
        public string letter = "";
        /// <summary>Name of the font of the big letter and of the letter inside the words (empty: the app's font).</summary>
        [MaxCount(128)]
        public string letterFont = "";
        [ValueRange(1, 4096)]
        public int letterSize = 1000;
        /// <summary>Names of the text materials the letter takes at random.</summary>
        [MaxCount(16)]
        public string[] letterMaterials = Array.Empty<string>();
        /// <summary>
        /// Changing a key after its clip has been cached has no effect until the cached field is
        /// set back to null.
        /// </summary>
        public string voIntroClipKey = "";
        public VoiceOverClip? voIntroClipCached;
        public string voPhoneticsClipKey = "";
        public VoiceOverClip? voPhoneticsClipCached;
        public string voClipKey = "";
        public VoiceOverClip? voClipCached;
        public string voClipKey2 = "";
        public VoiceOverClip? voClip2Cached;
        [MaxCount(32)]
        public WordSettings[] words = Array.Empty<WordSettings>();

        public string Letter => letter;
        public int LetterSize => letterSize;
        public string LetterFont => letterFont;
        public string[] LetterMaterials => letterMaterials;
        public WordSettings[] Words => words;

        /// <summary>A look other than <paramref name="current"/> (names compared without " (Instance)"), at most 10 more draws.</summary>
        public string? LetterRandomMaterial(string? current, Func<int, int> next)
        {
            // With nothing to choose from, the current name comes back unchanged, including any "
            // (Instance)" suffix.
            if (letterMaterials.Length == 0) return current;
            // The delegate must return an index from 0 up to, but not including, the number it is
            // given.
            var pick = letterMaterials[next(letterMaterials.Length)];
            if (current is null) return pick;
            var bare = current.Replace(" (Instance)", "");
            // Redraws while the pick equals the current look. For "LetterFace_Sky (Instance)" the
            // bare name is "LetterFace_Sky", so drawing that name again triggers another draw. The
            // limit ends the loop when the array holds only the current name, in which case that
            // same name is returned.
            for (int i = 0; i < 10 && pick == bare; i++) pick = letterMaterials[next(letterMaterials.Length)];
            return pick;
        }

        public bool TryGetVOIntroClip(ILocalisationService l, out VoiceOverClip? clip) => Get(l, voIntroClipKey, ref voIntroClipCached, out clip);
        public bool TryGetVOPhoneticsClip(ILocalisationService l, out VoiceOverClip? clip) => Get(l, voPhoneticsClipKey, ref voPhoneticsClipCached, out clip);
        public bool TryGetVOClip(ILocalisationService l, out VoiceOverClip? clip) => Get(l, voClipKey, ref voClipCached, out clip);
        public bool TryGetVO2Clip(ILocalisationService l, out VoiceOverClip? clip) => Get(l, voClipKey2, ref voClip2Cached, out clip);

        public bool TryGetVOIntroClipFromBundle(ILocalisationService l, out VoiceOverClip? clip, string bundleName, string bundlePath) => FromBundle(l, voIntroClipKey, ref voIntroClipCached, out clip, bundleName, bundlePath);
        public bool TryGetVOPhoneticsClipFromBundle(ILocalisationService l, out VoiceOverClip? clip, string bundleName, string bundlePath) => FromBundle(l, voPhoneticsClipKey, ref voPhoneticsClipCached, out clip, bundleName, bundlePath);
        public bool TryGetVOClipFromBundle(ILocalisationService l, out VoiceOverClip? clip, string bundleName, string bundlePath) => FromBundle(l, voClipKey, ref voClipCached, out clip, bundleName, bundlePath);
        public bool TryGetVO2ClipFromBundle(ILocalisationService l, out VoiceOverClip? clip, string bundleName, string bundlePath) => FromBundle(l, voClipKey2, ref voClip2Cached, out clip, bundleName, bundlePath);

        /// <summary>
        /// The cache is passed by reference, so the service's result lands directly in the asset's
        /// field. Success is judged by the clip being non-null, not by the service's own return
        /// value.
        /// </summary>
        internal static bool Get(ILocalisationService l, string key, ref VoiceOverClip? cache, out VoiceOverClip? clip)
        {
            // A lookup that leaves the cache null is tried again on the next call. Once filled,
            // the cache is used whichever service or key is passed.
            if (cache is null) l.TryGetVoiceOverClip(key, out cache, false);
            clip = cache;
            return clip is not null;
        }

        /// <summary>
        /// The bundle name and path matter only while the cache is null; a clip already cached,
        /// even one found by Get, is returned without looking in the bundle.
        /// </summary>
        internal static bool FromBundle(ILocalisationService l, string key, ref VoiceOverClip? cache, out VoiceOverClip? clip, string bundleName, string bundlePath)
        {
            if (cache is null) l.TryGetVoiceOverClipFromBundle(key, out cache, bundleName, bundlePath);
            clip = cache;
            return clip is not null;
        }
    }
}
