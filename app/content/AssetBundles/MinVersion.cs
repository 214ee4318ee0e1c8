/*
 * Holds the lowest app version allowed, as three numbers read from XML attributes, and compares an
 * app's version text with it through IsAbove.
 */
using System.Globalization;
using System.Xml.Serialization;

namespace AssetBundles
{
    /// <summary>The published minimum app version ("minversion.xml").</summary>
    [XmlRoot("MinVersion")]
    public sealed class MinVersion
    {
        [XmlAttribute("Major")] public int Major { get; set; }
        [XmlAttribute("Minor")] public int Minor { get; set; }
        [XmlAttribute("Patch")] public int Patch { get; set; }
        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}", Major, Minor, Patch);

        /// <summary>True when <paramref name="appVersion"/> is below this minimum (parts compared as numbers).</summary>
        public bool IsAbove(string appVersion)
        {
            var parts = appVersion.Split('.');
            // A missing or non-numeric part counts as 0, so "2.3" compares as 2.3.0.
            int Part(int i) => i < parts.Length && int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
            int major = Part(0), minor = Part(1), patch = Part(2);
            // A lower part decides only when the higher ones are equal. For a minimum of 2.10.0,
            // "2.9.5" is below it because 9 < 10, though text order would say otherwise.
            return major < Major || (major == Major && (minor < Minor || (minor == Minor && patch < Patch)));
        }
    }
}
