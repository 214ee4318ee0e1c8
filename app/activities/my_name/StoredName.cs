using System.Globalization;
using Wumblet.App.Activities.MyName;
using Wumblet.Engine;

namespace Velk.MyName
{
    /// <summary>
    /// The child's stored name ("Velk.MyName.SavedName") as every scene reads it: checked like a name typed on the
    /// keyboard, every time it is read, because older settings or a hand edit may hold anything. A stored name is used
    /// only when it is a string of at most <see cref="MaxStoredLength"/> characters, every one a character the
    /// keyboard can type (<see cref="NameCharacters"/>), whose cleaned form (<see cref="TextPanel.FixWhiteSpaceAndDashes"/>)
    /// is not empty, has at most <see cref="MaxLength"/> characters and holds no listed word
    /// (<see cref="BadWordsFilter"/>). The name used is the cleaned form. A refused name is logged, its unknown
    /// characters escaped, and the caller falls back (the entry screen asks again).
    /// </summary>
    public static class StoredName
    {
        public const string Key = EnterNameScreen.SavedNameKey;

        /// <summary>The longest name the keyboard lets a grown-up type (the input row's limit).</summary>
        public const int MaxLength = 15;

        /// <summary>The most characters a stored name may hold before it is cleaned (spaces and dashes included); longer ones are refused unread.</summary>
        public const int MaxStoredLength = 64;

        public enum State
        {
            /// <summary>No name is stored.</summary>
            Missing,
            /// <summary>A name is stored but fails the checks; it is not used.</summary>
            Refused,
            /// <summary>A good name, cleaned.</summary>
            Good,
        }

        /// <summary>Reads and checks the stored name; <paramref name="name"/> is the cleaned name when good, else empty.</summary>
        public static State Read(out string name)
        {
            name = "";
            var type = StoredSettings.Store.TypeOf(Key);
            if (type is null) return State.Missing;
            if (type != "string")
            {
                Log.Warning("StoredName - \"" + Key + "\" is stored as " + type + ", not as a name; it is not used");
                return State.Refused;
            }
            var stored = StoredSettings.GetString(Key, "");
            var dropped = new List<char>();
            if (!Check(stored, out var cleaned, out var reason, dropped))
            {
                Log.Warning("StoredName - the stored name \"" + NameCharacters.Escape(stored) + "\" is not used: " + reason);
                return State.Refused;
            }
            foreach (var c in dropped)
                Log.Error("MySpecialCharacters does not contain definition for: " + (c is > ' ' and < (char)0x7F ? c.ToString() : NameCharacters.Escape(c.ToString())));
            name = cleaned;
            return State.Good;
        }

        /// <summary>The stored name when it is good, else <paramref name="fallback"/>.</summary>
        public static string ReadOr(string fallback) => Read(out var name) == State.Good ? name : fallback;

        /// <summary>Whether <paramref name="text"/> is a name the keyboard could have stored; <paramref name="cleaned"/> is its cleaned form.</summary>
        public static bool Check(string text, out string cleaned, out string reason) => Check(text, out cleaned, out reason, null);

        /// <summary>
        /// A digit, a punctuation mark or a symbol that the letters lack (a name stored as "Ann2" by an older version)
        /// is left out, so that the games spell what they can; any other character the keyboard cannot type (another
        /// script's look-alike, a full-width letter, a control or format character, an emoji) refuses the name.
        /// </summary>
        public static bool IsLeftOut(char c) => char.GetUnicodeCategory(c) switch
        {
            UnicodeCategory.DecimalDigitNumber or UnicodeCategory.OtherNumber or UnicodeCategory.LetterNumber => c < 0x2000,
            UnicodeCategory.ConnectorPunctuation or UnicodeCategory.DashPunctuation or UnicodeCategory.OpenPunctuation
                or UnicodeCategory.ClosePunctuation or UnicodeCategory.InitialQuotePunctuation
                or UnicodeCategory.FinalQuotePunctuation or UnicodeCategory.OtherPunctuation
                or UnicodeCategory.MathSymbol or UnicodeCategory.CurrencySymbol or UnicodeCategory.ModifierSymbol => c < 0x2000,
            _ => false,
        };

        private static bool Check(string text, out string cleaned, out string reason, List<char>? dropped)
        {
            cleaned = "";
            if (text.Length > MaxStoredLength)
            {
                reason = "it holds " + text.Length.ToString(CultureInfo.InvariantCulture) + " characters, more than " + MaxStoredLength.ToString(CultureInfo.InvariantCulture);
                return false;
            }
            var kept = new System.Text.StringBuilder(text.Length);
            foreach (var c in text)
            {
                if (NameCharacters.IsAllowed(c)) { kept.Append(c); continue; }
                if (!IsLeftOut(c))
                {
                    reason = "it holds characters the keyboard cannot type";
                    return false;
                }
                if (dropped is not null && !dropped.Contains(c)) dropped.Add(c);
            }
            var fixedText = TextPanel.FixWhiteSpaceAndDashes(kept.ToString());
            if (fixedText.Length == 0)
            {
                reason = "it has no letters";
                return false;
            }
            if (fixedText.Length > MaxLength)
            {
                reason = "it is longer than " + MaxLength.ToString(CultureInfo.InvariantCulture) + " characters";
                return false;
            }
            if (BadWordsFilter.StringContainsBadWord(fixedText))
            {
                reason = "it holds a listed word";
                return false;
            }
            cleaned = fixedText;
            reason = "";
            return true;
        }
    }
}
