namespace Wumblet.App.Activities.MyName
{
    /// <summary>
    /// The characters a name can hold: the 26 letters in both cases, the accented variants the keyboard offers on a
    /// long press, the space and the hyphen. The keyboard, the letter data and the typed-text check share this list.
    /// </summary>
    public static class NameCharacters
    {
        /// <summary>Lower-case base letters and their variants, in the order the long-press strip shows them.</summary>
        public static readonly IReadOnlyDictionary<char, string> Variants = new Dictionary<char, string>
        {
            ['a'] = "àáâäåã",
            ['c'] = "ç",
            ['e'] = "èéêë",
            ['i'] = "ìíîï",
            ['n'] = "ñ",
            ['o'] = "òóôöõø",
            ['u'] = "ùúûü",
            ['y'] = "ýÿ",
        };

        /// <summary>Every lower-case letter a name can hold (base letters first).</summary>
        public static readonly string LowerLetters = "abcdefghijklmnopqrstuvwxyz" + string.Concat(Variants.Values);

        /// <summary>Every character of the letter data: both cases of every letter, the space and the hyphen.</summary>
        public static readonly string All = LowerLetters + LowerLetters.ToUpperInvariant() + " -";

        /// <summary>True when a name may hold <paramref name="c"/> (its letter data exists).</summary>
        public static bool IsAllowed(char c) => All.IndexOf(c) >= 0;

        /// <summary>The letter a lower-case name character stands for ('ø' → 'o'); the character itself for a base letter.</summary>
        public static char BaseLetter(char lower)
        {
            foreach (var (letter, variants) in Variants)
                if (variants.IndexOf(lower) >= 0) return letter;
            return lower;
        }

        /// <summary>
        /// Text from outside (a stored name) fit for one log line: every character a name cannot hold written as
        /// "\uXXXX" (format and control characters, emoji halves, line breaks), cut after <paramref name="max"/>
        /// characters with the full length said.
        /// </summary>
        public static string Escape(string? text, int max = 40)
        {
            if (string.IsNullOrEmpty(text)) return "";
            var sb = new System.Text.StringBuilder(Math.Min(text.Length, max) + 24);
            for (int i = 0; i < text.Length && i < max; i++)
            {
                var c = text[i];
                if (IsAllowed(c)) sb.Append(c);
                else sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            }
            if (text.Length > max) sb.Append("… (").Append(text.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(" characters)");
            return sb.ToString();
        }
    }
}
