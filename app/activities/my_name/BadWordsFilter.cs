using System.Globalization;
using System.Text;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.MyName
{
    /// <summary>
    /// Refuses a child's name that holds a listed word in any form the keyboard can type: a substring search of the
    /// folded name against the folded words of the list, one word a line. Folding keeps only the letters, lower-cased,
    /// each as the plain letter it stands for: accents go (compatibility decomposition, which also makes full-width
    /// and other look-alike forms plain), the keyboard's one letter that does not decompose is mapped ("ø" → "o"), and
    /// whatever stands between letters (spaces, hyphens, marks, invisible characters) is dropped, so "s-ø m e" is
    /// searched as "some". Empty lines and the spaces around a word are dropped (a final line break must not refuse
    /// every name), and the built-in list is loaded on the first check when no filter component has loaded one yet,
    /// so the test never passes everything by default.
    /// </summary>
    public sealed class BadWordsFilter : Behaviour
    {
        /// <summary>The data path of the built-in list.</summary>
        public const string BuiltInListPath = "Data/MyName/NameWords.txt";

        private static readonly AppSlot<string[]?> RudeWordsSlot = new((string[]?)null);

        /// <summary>The list this component loads when it is created; the built-in list when none is set.</summary>
        public string? filteredList;

        /// <summary>The loaded words of this runtime, folded (none until a component or the first check loads them).</summary>
        public static string[]? rudeWords
        {
            get => RudeWordsSlot.Value;
            private set => RudeWordsSlot.Value = value;
        }

        protected override void Awake() => Load(filteredList ?? AppData.LoadText(BuiltInListPath) ?? "");

        /// <summary>Replaces the loaded words by those of <paramref name="listText"/>.</summary>
        public static void Load(string listText) => rudeWords = ParseList(listText);

        /// <summary>The words of a list text: split at every line break, trimmed, folded, empty entries dropped.</summary>
        public static string[] ParseList(string text) =>
            text.Split(new[] { "\r\n", "\r", "\n" }, StringSplitOptions.None)
                .Select(w => Fold(w.Trim()))
                .Where(w => w.Length > 0)
                .ToArray();

        /// <summary>True when <paramref name="text"/> holds a listed word (any letter case, with or without accents).</summary>
        public static bool StringContainsBadWord(string text)
        {
            var words = rudeWords;
            if (words is null)
            {
                var builtIn = AppData.LoadText(BuiltInListPath);
                if (builtIn is null)
                {
                    // Without a list nothing can be checked: refuse rather than let every name through.
                    Log.Error("BadWordsFilter - no word list: the name is refused");
                    return true;
                }
                Load(builtIn);
                words = rudeWords!;
            }
            var folded = Fold(text ?? "");
            foreach (var word in words)
            {
                if (folded.Contains(word, StringComparison.Ordinal))
                {
                    Log.Warning("Generated blacklisted word: " + Wumblet.App.Activities.MyName.NameCharacters.Escape(folded) + ", contains: " + word);
                    return true;
                }
            }
            return false;
        }

        /// <summary>Letters of the keyboard that no decomposition makes plain, and the plain letters they stand for.</summary>
        private static readonly IReadOnlyDictionary<char, string> Undecomposed = new Dictionary<char, string>
        {
            ['ø'] = "o",
        };

        /// <summary>
        /// The letters of <paramref name="text"/> as the filter compares them: lower case, compatibility-decomposed,
        /// marks dropped, undecomposed letters mapped, and everything that is not a letter dropped.
        /// </summary>
        public static string Fold(string text)
        {
            var d = text.ToLowerInvariant().Normalize(NormalizationForm.FormKD);
            var sb = new StringBuilder(d.Length);
            foreach (var c in d)
            {
                if (!char.IsLetter(c)) continue;
                var lower = char.ToLowerInvariant(c);
                if (Undecomposed.TryGetValue(lower, out var plain)) sb.Append(plain);
                else sb.Append(lower);
            }
            return sb.ToString();
        }
    }
}
