using System.Globalization;
using System.Text.RegularExpressions;

namespace Wumblet.App.Startup
{
    /// <summary>How value texts of the remote configuration are typed.</summary>
    public static class RemoteConfigValues
    {
        public const string DateFormat = "HH:mm;yy:MM:dd";

        /// <summary>
        /// Empty → ""; "HH:mm;yy:MM:dd" (the culture's time separator) → date-time; true/false → boolean;
        /// a whole number in 32 bits → integer; an invariant-culture number → float; anything else → the text.
        /// </summary>
        public static object ParseConfigValue(string text)
        {
            if (text.Length == 0) return "";
            if (TryParseDate(text, out var date)) return date;
            if (bool.TryParse(text, out var b)) return b;
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
            return text;
        }

        /// <summary>The kind label of a typed value: "Boolean", "Int32", "Single", "DateTime" or "String".</summary>
        public static string KindLabel(object value) => value switch
        {
            bool => "Boolean",
            int => "Int32",
            float => "Single",
            DateTime => "DateTime",
            _ => "String",
        };

        /// <summary>The text form of a typed value (numbers in the invariant culture).</summary>
        public static string TextOf(object value) => value switch
        {
            bool b => b ? "True" : "False",
            int i => i.ToString(CultureInfo.InvariantCulture),
            float f => f.ToString(CultureInfo.InvariantCulture),
            DateTime d => d.ToString("HH':'mm';'yy':'MM':'dd", CultureInfo.InvariantCulture),
            _ => value.ToString() ?? "",
        };

        private static bool TryParseDate(string text, out DateTime date)
        {
            date = default;
            var sep = Regex.Escape(CultureInfo.CurrentCulture.DateTimeFormat.TimeSeparator);
            var m = Regex.Match(text, "^([0-9]{2})" + sep + "([0-9]{2});([0-9]{2})" + sep + "([0-9]{2})" + sep + "([0-9]{2})$", RegexOptions.CultureInvariant);
            if (!m.Success) return false;
            int hour = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            int minute = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            int yy = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
            int month = int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture);
            int day = int.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture);
            int year = yy < 30 ? 2000 + yy : 1900 + yy;
            if (hour > 23 || minute > 59 || month < 1 || month > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)) return false;
            date = new DateTime(year, month, day, hour, minute, 0, DateTimeKind.Unspecified);
            return true;
        }
    }
}
