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
    }
}
