/*
 * Parses dotted version numbers and orders them by number, not as text, so "12.10" is higher than
 * "12.9". TryParse is the only way to a value with parts; a default value has none, and CompareTo
 * ranks it below each parsed version.
 */
using System.Globalization;
using Velk;
using Velk.Main;

namespace Wumblet.App.Shell
{
    /// <summary>
    /// A dotted version of two to four parts of digits ("12.3", "12.3.0"), compared part by part; a missing part is lower
    /// than any present one, so "1.2" is lower than "1.2.0".
    /// </summary>
    public readonly struct DottedVersion : IComparable<DottedVersion>
    {
        private readonly int[] parts;

        private DottedVersion(int[] parts) { this.parts = parts; }

        public static bool TryParse(string? text, out DottedVersion version)
        {
            version = default;
            if (string.IsNullOrWhiteSpace(text)) return false;
            var pieces = text.Trim().Split('.');
            if (pieces.Length < 2 || pieces.Length > 4) return false;
            var values = new int[pieces.Length];
            for (int i = 0; i < pieces.Length; i++)
            {
                // Signs, inner spaces and empty pieces ("1..2") fail here, and so does a number
                // above int.MaxValue; leading zeros pass, so "1.02" equals "1.2".
                if (pieces[i].Length == 0 || !pieces[i].All(char.IsAsciiDigit)
                    || !int.TryParse(pieces[i], NumberStyles.None, CultureInfo.InvariantCulture, out values[i])) return false;
            }
            version = new DottedVersion(values);
            return true;
        }

        public int CompareTo(DottedVersion other)
        {
            // parts is null in a default value, which then compares as a version of no parts.
            var a = parts ?? Array.Empty<int>();
            var b = other.parts ?? Array.Empty<int>();
            for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
            {
                if (i >= a.Length) return -1;
                if (i >= b.Length) return 1;
                int c = a[i].CompareTo(b[i]);
                if (c != 0) return c;
            }
            return 0;
        }

        public override string ToString() => parts is null ? "" : string.Join(".", parts);
    }
}
