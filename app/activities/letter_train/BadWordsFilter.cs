using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.LetterTrain
{
    /// <summary>
    /// Keeps the letter train from showing a rude word: a plain substring search of the lower-cased blocks against
    /// the train's list (one lower-case word a line). The list is loaded when a component is created; empty lines and
    /// spaces around a word are dropped, since an empty entry would be found in every text.
    /// </summary>
    public sealed class BadWordsFilter : Behaviour
    {
        /// <summary>The data path of the train's list.</summary>
        public const string FilteredListPath = "Data/LetterTrain/TrainWords.txt";
        /// <summary>The full list the train's list is drawn from (the names' list).</summary>
        public const string OriginalListPath = "Data/MyName/NameWords.txt";
        public const int MaxWordLength = 6;

        private static readonly AppSlot<string[]> RudeWordsSlot = new(Array.Empty<string>());

        public string? filteredList;
        public string? originalList;

        /// <summary>The loaded words of this runtime (empty until a filter component is created).</summary>
        public static string[] rudeWords
        {
            get => RudeWordsSlot.Value;
            private set => RudeWordsSlot.Value = value;
        }

        protected override void Awake() => Load(filteredList ?? AppData.LoadText(FilteredListPath) ?? "");

        public static void Load(string listText) => rudeWords = ParseList(listText);

        /// <summary>The entries of a list text: split at every line break, trimmed and lower-cased, empty ones dropped.</summary>
        public static string[] ParseList(string text) =>
            text.Split(new[] { "\r\n", "\r", "\n" }, StringSplitOptions.None)
                .Select(w => w.Trim().ToLowerInvariant())
                .Where(w => w.Length > 0)
                .ToArray();

        public static bool StringContainsBadWord(string text)
        {
            var lower = (text ?? "").ToLowerInvariant();
            foreach (var word in rudeWords)
            {
                if (!lower.Contains(word, StringComparison.Ordinal)) continue;
                Log.Warning("Generated blacklisted word: " + text + ", contains: " + word);
                return true;
            }
            return false;
        }

        /// <summary>Authoring: logs the words of the original list that the train's blocks could ever spell.</summary>
        public void FilterRelevantWordsOnly()
        {
            var kept = RelevantWords(originalList ?? AppData.LoadText(OriginalListPath) ?? "");
            Log.Info("validBadWords.Count: " + kept.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Log.Info(string.Concat(kept.Select(w => w + "\n")));
        }

        /// <summary>The pieces of a list text that <see cref="ShouldWordBeConsidered"/> keeps, in order.</summary>
        public static List<string> RelevantWords(string originalText)
        {
            var kept = new List<string>();
            string? prev = null;
            foreach (var piece in originalText.Split(new[] { "\r\n", "\r", "\n" }, StringSplitOptions.None))
            {
                if (!ShouldWordBeConsidered(piece, prev)) continue;
                kept.Add(piece);
                prev = piece;
            }
            return kept;
        }

        /// <summary>
        /// A word the blocks can spell: not empty, at most six characters, not a longer form of the word kept before it,
        /// letters only, and no character twice (a round's blocks never repeat a letter).
        /// </summary>
        public static bool ShouldWordBeConsidered(string word, string? prevWord)
        {
            if (string.IsNullOrEmpty(word)) return false;
            if (word.Length > MaxWordLength) return false;
            if (prevWord is not null && word.Contains(prevWord, StringComparison.Ordinal)) return false;
            if (!word.All(char.IsLetter)) return false;
            return word.Distinct().Count() == word.Length;
        }
    }
}
