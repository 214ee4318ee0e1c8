/*
 * Holds the settings of one word as public fields, with read-only properties over most of them,
 * and finds the word's voice-over clips. The TryGet methods pass a clip key and the matching cache
 * field by reference to LetterSettings, either for a plain lookup or for one in a named bundle.
 * Evaluate is independent of the instance and turns a list of curve keys and a time into a
 * progress value, as the two letter transition curves need.
 */
using System.Numerics;
using Tallowick.Localisation;
using Tallowick.Localisation.VoiceOver;

namespace Velk.ABC.LettersFramework
{
    /// <summary>One word of a letter: its text and looks, where it sits, the letter's flight into it, its picture and voice-overs.</summary>
    public sealed class WordSettings
    {
        public enum ScreenPosition { Top = 0, Centre = 1, Bottom = 2 }

        public string word = "";
        public string font = "";
        public float fontSize = 144f;
        public string wordMaterial = "";
        public ScreenPosition wordPosition = ScreenPosition.Bottom;
        public Vector2 wordPositionOffset;
        public float letterTransitionDuration = 1f;
        /// <summary>The flight's progress curves in x and y: (time, value) keys, linear between them.</summary>
        public Vector2[] letterTransitionX = Array.Empty<Vector2>();
        public Vector2[] letterTransitionY = Array.Empty<Vector2>();
        /// <summary>Name of the template of the word's picture (empty: none).</summary>
        public string contentPrefab = "";
        public Vector2 contentOffset;
        public float contentScale = 1f;
        public string voIntroClipKey = "";
        public VoiceOverClip? voIntroClipCached;
        public string voClipKey = "";
        public VoiceOverClip? voClipCached;
        public string voCountLetterClipKey = "";
        public VoiceOverClip? voCountLetterClipCached;

        public string Word => word;
        public string Font => font;
        public float FontSize => fontSize;
        public string WordMaterial => wordMaterial;
        public ScreenPosition WordPosition => wordPosition;
        public Vector2 WordPositionOffset => wordPositionOffset;
        public float LetterTransitionDuration => letterTransitionDuration;
        public Vector2[] LetterTransitionX => letterTransitionX;
        public Vector2[] LetterTransitionY => letterTransitionY;
        public string ContentPrefab => contentPrefab;
        public Vector2 ContentOffset => contentOffset;
        public float ContentScale => contentScale;

        /// <summary>
        /// The cache is passed as a field because a property cannot be passed by reference.
        /// </summary>
        public bool TryGetVOIntroClip(ILocalisationService l, out VoiceOverClip? clip) => LetterSettings.Get(l, voIntroClipKey, ref voIntroClipCached, out clip);
        public bool TryGetVOClip(ILocalisationService l, out VoiceOverClip? clip) => LetterSettings.Get(l, voClipKey, ref voClipCached, out clip);

        public bool TryGetVOCountLetterClip(ILocalisationService l, out VoiceOverClip? clip)
        {
            // Set first because the out value must be assigned even when the empty key stops the
            // lookup; a word without this key gives false and null.
            clip = null;
            return voCountLetterClipKey.Length > 0 && LetterSettings.Get(l, voCountLetterClipKey, ref voCountLetterClipCached, out clip);
        }

        public bool TryGetVOIntroClipFromBundle(ILocalisationService l, out VoiceOverClip? clip, string bundleName, string bundlePath) => LetterSettings.FromBundle(l, voIntroClipKey, ref voIntroClipCached, out clip, bundleName, bundlePath);
        public bool TryGetVOClipFromBundle(ILocalisationService l, out VoiceOverClip? clip, string bundleName, string bundlePath) => LetterSettings.FromBundle(l, voClipKey, ref voClipCached, out clip, bundleName, bundlePath);

        public bool TryGetVOCountLetterClipFromBundle(ILocalisationService l, out VoiceOverClip? clip, string bundleName, string bundlePath)
        {
            // The same guard as in the lookup without a bundle: an empty key never reaches
            // LetterSettings.
            clip = null;
            return voCountLetterClipKey.Length > 0 && LetterSettings.FromBundle(l, voCountLetterClipKey, ref voCountLetterClipCached, out clip, bundleName, bundlePath);
        }

        /// <summary>A progress curve at <paramref name="t"/> (0..1): linear between its keys; the identity without keys.</summary>
        public static float Evaluate(Vector2[] keys, float t)
        {
            if (keys.Length == 0) return t;
            // The keys must be in rising order of x. Before the first one the curve holds that
            // key's value.
            if (t <= keys[0].X) return keys[0].Y;
            // Stops at the first key not before t. With keys (0, 0), (0.5, 0.8), (1, 1) and t =
            // 0.75 that is the third: u is 0.5 and the result 0.9. Of two keys with the same x,
            // the earlier one counts at that x and the later one beyond it.
            for (int i = 1; i < keys.Length; i++)
                if (t <= keys[i].X)
                {
                    float span = keys[i].X - keys[i - 1].X;
                    float u = span > 0f ? (t - keys[i - 1].X) / span : 1f;
                    return keys[i - 1].Y + (keys[i].Y - keys[i - 1].Y) * u;
                }
            // Past the last key the curve stays at its value.
            return keys[^1].Y;
        }
    }
}
