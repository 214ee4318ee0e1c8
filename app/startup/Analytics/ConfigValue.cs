/*
 * Keeps one remote-configuration value as text together with its source, and parses that text
 * anew, by invariant culture rules, at each typed reading.
 */
using System.Globalization;

namespace Wumblet.App.Startup
{
    /// <summary>A remote-configuration value and its readings.</summary>
    public readonly struct ConfigValue
    {
        /// <summary>
        /// BooleanValue trims and lower-cases the text before it searches these lists, so an entry
        /// with a capital or an outer space would never match.
        /// </summary>
        private static readonly string[] TrueTexts = { "1", "true", "t", "yes", "y", "on" };
        private static readonly string[] FalseTexts = { "0", "false", "f", "no", "n", "off", "" };

        public ConfigValue(string? text, ValueSource source) { StringValue = text ?? ""; Source = source; }

        public string StringValue { get; }
        public ValueSource Source { get; }

        /// <summary>True or false texts as the client knows them; any other text is not a boolean.</summary>
        public bool BooleanValue
        {
            get
            {
                var t = StringValue.Trim().ToLowerInvariant();
                if (Array.IndexOf(TrueTexts, t) >= 0) return true;
                if (Array.IndexOf(FalseTexts, t) >= 0) return false;
                throw new FormatException($"'{StringValue}' is not a boolean value.");
            }
        }

        /// <summary>
        /// Text that is not a whole number falls back to the double reading, which the cast cuts
        /// towards zero: "2.9" gives 2, and "abc" gives 0.
        /// </summary>
        public long LongValue => long.TryParse(StringValue.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)
            ? l : (long)DoubleValue;

        public double DoubleValue => double.TryParse(StringValue.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0d;

        public override string ToString() => StringValue;
    }
}
