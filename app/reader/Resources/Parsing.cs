using System.Globalization;
using System.Xml;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>Value parsing of book data (always the invariant culture) and the control-template merge.</summary>
    public static class Parsing
    {
        private const NumberStyles AnyNumber = NumberStyles.Any;

        /// <summary>Seconds of a time string "[[hours:]minutes:]seconds"; parts that do not parse count 0.</summary>
        public static float TimeStringToSeconds(string? text)
        {
            if (string.IsNullOrEmpty(text)) return 0f;
            var parts = text.Split(':');
            float Part(int fromEnd) => parts.Length - fromEnd - 1 >= 0 ? ParseFloat(parts[parts.Length - fromEnd - 1], 0f) : 0f;
            return Part(0) + 60f * Part(1) + 3600f * Part(2);
        }

        /// <summary>A float in any number style and the invariant culture, or <paramref name="fallback"/>.</summary>
        public static float ParseFloat(string? text, float fallback) =>
            text is not null && float.TryParse(text.Trim(), AnyNumber, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : fallback;

        /// <summary>An integer in the invariant culture, or <paramref name="fallback"/>.</summary>
        public static int ParseInt(string? text, int fallback) =>
            text is not null && int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

        /// <summary>True only when the lower-cased value is "true".</summary>
        public static bool ParseBool(string? text) => string.Equals(text?.ToLowerInvariant(), "true", StringComparison.Ordinal);

        /// <summary>The attribute's value, or none when the node has no such attribute.</summary>
        public static string? Attr(this XmlNode node, string name) => node.Attributes?[name]?.Value;

        /// <summary>A float attribute: its value when present and parsable, else the default.</summary>
        public static float AttrFloat(this XmlNode node, string name, float fallback) => ParseFloat(node.Attr(name), fallback);

        /// <summary>A duration attribute: the time string when present and non-empty, else the default.</summary>
        public static float AttrTime(this XmlNode node, string name, float fallback) =>
            node.Attr(name) is { Length: > 0 } text ? TimeStringToSeconds(text) : fallback;

        /// <summary>
        /// An HTML colour: "#" with 3, 4, 6 or 8 hex digits (RGB, RGBA, RRGGBB, RRGGBBAA) or a colour name.
        /// </summary>
        public static bool TryParseHtmlColor(string? text, out Color color)
        {
            color = default;
            if (string.IsNullOrWhiteSpace(text)) return false;
            var s = text.Trim();
            if (s[0] != '#') return HtmlColorNames.TryGet(s, out color);
            var hex = s[1..];
            if (!hex.All(Uri.IsHexDigit)) return false;
            static float Nibble(char c) => Convert.ToInt32(c.ToString(), 16) * 17 / 255f;
            static float Byte(string h, int i) => Convert.ToInt32(h.Substring(i, 2), 16) / 255f;
            switch (hex.Length)
            {
                case 3: color = new Color(Nibble(hex[0]), Nibble(hex[1]), Nibble(hex[2])); return true;
                case 4: color = new Color(Nibble(hex[0]), Nibble(hex[1]), Nibble(hex[2]), Nibble(hex[3])); return true;
                case 6: color = new Color(Byte(hex, 0), Byte(hex, 2), Byte(hex, 4)); return true;
                case 8: color = new Color(Byte(hex, 0), Byte(hex, 2), Byte(hex, 4), Byte(hex, 6)); return true;
                default: return false;
            }
        }

        /// <summary>A colour attribute, or the default when it is missing, empty or unparsable.</summary>
        public static Color AttrColor(this XmlNode node, string name, Color fallback) =>
            TryParseHtmlColor(node.Attr(name), out var c) ? c : fallback;

        /// <summary>
        /// Fills a control template: the children of <paramref name="nodeToInject"/> take the place of the template's
        /// first <paramref name="refNodeName"/> element; returns a copy of the injected element (its attributes kept)
        /// whose only child is the filled template.
        /// </summary>
        public static XmlNode MergeXmlNodes(XmlNode mainNode, XmlNode nodeToInject, string refNodeName)
        {
            var templateDoc = new XmlDocument { XmlResolver = null };
            var template = templateDoc.ImportNode(mainNode, true);
            templateDoc.AppendChild(template);
            var placeholder = template.SelectSingleNode(".//" + refNodeName);
            if (placeholder?.ParentNode is { } parent)
            {
                foreach (XmlNode child in nodeToInject.ChildNodes)
                    parent.InsertBefore(templateDoc.ImportNode(child, true), placeholder);
                parent.RemoveChild(placeholder);
            }
            var resultDoc = new XmlDocument { XmlResolver = null };
            var root = resultDoc.ImportNode(nodeToInject, true);
            resultDoc.AppendChild(root);
            while (root.FirstChild is { } c) root.RemoveChild(c);
            root.AppendChild(resultDoc.ImportNode(template, true));
            return root;
        }
    }
}
