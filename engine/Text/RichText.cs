/*
 * Recognises markup tags inside a string, one tag per call, and keeps no state between calls.
 * TryReadTag does the parsing: it finds the closing bracket, splits the content into name, value
 * and attributes, and fills a Tag whose Length tells the caller how far to skip. TextLayout.Parse
 * calls it at a '<' and keeps the stacks that give opening and closing tags their effect, so
 * nesting and pairing are not checked here. Strip walks the text with the same reader, which keeps
 * its idea of a tag in step with the layout's.
 */
using System.Globalization;

namespace Wumblet.Engine.Text;

/// <summary>
/// The rich-text tags text components understand: &lt;color=#RGB|#RGBA|#RRGGBB|#RRGGBBAA|name&gt; (and the
/// shorthand &lt;#RRGGBB&gt;), &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt; or &lt;size=N%&gt;, &lt;font=name material=name&gt;,
/// &lt;material=name&gt;, &lt;alpha=#AA&gt; and &lt;br&gt;. Values may be quoted. A tag that is not understood stays as text.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Keys ignore case, so "Red" and "red" match. The table is consulted before hex parsing, and
    /// "clear" is the entry with zero alpha.
    /// </summary>
    private static readonly Dictionary<string, Color32> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new(0, 0, 0), ["white"] = new(255, 255, 255), ["red"] = new(255, 0, 0), ["green"] = new(0, 255, 0),
        ["blue"] = new(0, 0, 255), ["yellow"] = new(255, 255, 0), ["orange"] = new(255, 128, 0), ["purple"] = new(160, 32, 240),
        ["grey"] = new(128, 128, 128), ["gray"] = new(128, 128, 128), ["cyan"] = new(0, 255, 255), ["magenta"] = new(255, 0, 255),
        ["brown"] = new(165, 42, 42), ["pink"] = new(255, 192, 203), ["lightblue"] = new(173, 216, 230), ["clear"] = new(0, 0, 0, 0),
    };

    /// <summary>Parses a colour as written in tags and data: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryParseColor(string? text, out Color32 color)
    {
        // Callers should use the colour only when the result is true, since the name lookup below
        // also writes to it when it misses.
        color = Color32.White;
        if (string.IsNullOrWhiteSpace(text)) return false;
        // White space goes first so that quotes at the ends are exposed to the second trim: '
        // "red" ' becomes red.
        text = text.Trim().Trim('"', '\'');
        if (Named.TryGetValue(text, out color)) return true;
        if (!text.StartsWith('#')) return false;
        if (!Color.TryParseHex(text, out var c)) return false;
        color = c;
        return true;
    }

    /// <summary>
    /// None is the zero value, so a Tag reset to default has no kind until a branch assigns one.
    /// </summary>
    internal enum TagKind { None, Color, ColorEnd, Bold, BoldEnd, Italic, ItalicEnd, Size, SizeEnd, Font, FontEnd, Material, MaterialEnd, Alpha, AlphaEnd, LineBreak }

    /// <summary>
    /// Which fields hold data depends on Kind; the closing kinds and LineBreak carry just Kind and
    /// Length.
    /// </summary>
    internal struct Tag
    {
        public TagKind Kind;
        /// <summary>
        /// For Alpha, the A channel carries the value and the layout ignores the other three.
        /// </summary>
        public Color32 Color;
        /// <summary>
        /// A size as written, or a percentage of the size in force when SizeIsPercent is set;
        /// greater than zero when parsed from "0.5" or "24px".
        /// </summary>
        public float Size;
        public bool SizeIsPercent;
        public string? Name;
        public string? Material;
        /// <summary>
        /// Source characters covered, both brackets included: 3 for a bold tag. Callers advance by
        /// Length - 1 because their loops add the last step.
        /// </summary>
        public int Length;
    }

    /// <summary>Reads a tag starting at text[start] == '&lt;'; false when it is not a tag this parser knows.</summary>
    internal static bool TryReadTag(string text, int start, out Tag tag)
    {
        tag = default;
        // The first '>' ends the tag even inside quotes, so a value cannot contain one.
        int end = text.IndexOf('>', start + 1);
        // At most 255 characters may stand between the brackets; with more, the '<' is treated as
        // ordinary text.
        if (end < 0 || end - start > 256) return false;
        var content = text.AsSpan(start + 1, end - start - 1).Trim();
        tag.Length = end - start + 1;
        if (content.Length == 0) return false;
        if (content[0] == '/')
        {
            // The whole remainder must equal a known name, so a closing tag with a value or
            // attribute stays as text.
            var n = content[1..].Trim();
            tag.Kind = n.Equals("color", StringComparison.OrdinalIgnoreCase) ? TagKind.ColorEnd
                : n.Equals("b", StringComparison.OrdinalIgnoreCase) ? TagKind.BoldEnd
                : n.Equals("i", StringComparison.OrdinalIgnoreCase) ? TagKind.ItalicEnd
                : n.Equals("size", StringComparison.OrdinalIgnoreCase) ? TagKind.SizeEnd
                : n.Equals("font", StringComparison.OrdinalIgnoreCase) ? TagKind.FontEnd
                : n.Equals("material", StringComparison.OrdinalIgnoreCase) ? TagKind.MaterialEnd
                : n.Equals("alpha", StringComparison.OrdinalIgnoreCase) ? TagKind.AlphaEnd
                : TagKind.None;
            return tag.Kind != TagKind.None;
        }
        if (content[0] == '#')
        {
            if (!TryParseColor(content.ToString(), out tag.Color)) return false;
            tag.Kind = TagKind.Color;
            return true;
        }
        // name[=value] [attr=value]...
        int i = 0;
        while (i < content.Length && content[i] != '=' && !char.IsWhiteSpace(content[i])) i++;
        // The name stops at '=' or white space, and spaces around '=' are skipped, so "size = 50%"
        // yields name size and value 50%.
        var name = content[..i];
        string? value = null;
        var rest = content[i..].TrimStart();
        if (rest.Length > 0 && rest[0] == '=')
        {
            rest = rest[1..].TrimStart();
            value = ReadValue(ref rest);
        }
        // What follows the value; the font branch alone reads it.
        var attrs = rest;
        // Giving bold or italic a value rejects the tag. Kind is already set by then, so the
        // return value decides, not Kind.
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag.Kind = TagKind.Bold; return value is null; }
        if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) { tag.Kind = TagKind.Italic; return value is null; }
        if (name.Equals("br", StringComparison.OrdinalIgnoreCase) || name.Equals("br/", StringComparison.OrdinalIgnoreCase)) { tag.Kind = TagKind.LineBreak; return true; }
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseColor(value, out tag.Color)) return false;
            tag.Kind = TagKind.Color;
            return true;
        }
        if (name.Equals("alpha", StringComparison.OrdinalIgnoreCase))
        {
            // The hash is optional: "#80" and "80" both give alpha 128. Exactly two hex digits
            // must remain.
            var v = value?.TrimStart('#');
            if (v is null || v.Length != 2 || !byte.TryParse(v, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var a)) return false;
            tag.Kind = TagKind.Alpha;
            tag.Color = new Color32(255, 255, 255, a);
            return true;
        }
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            if (value is null) return false;
            var v = value.Trim();
            // The percent sign is removed before the unit: "150%" gives 150 with the percent flag,
            // "24px" gives 24 without it.
            bool pct = v.EndsWith('%');
            if (pct) v = v[..^1];
            if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s <= 0) return false;
            tag.Kind = TagKind.Size; tag.Size = s; tag.SizeIsPercent = pct;
            return true;
        }
        if (name.Equals("font", StringComparison.OrdinalIgnoreCase))
        {
            if (string.IsNullOrEmpty(value)) return false;
            tag.Kind = TagKind.Font; tag.Name = value;
            // Null when absent, in which case the layout keeps the current material and pushes
            // nothing for the closing font tag to restore.
            tag.Material = ReadAttribute(attrs, "material");
            return true;
        }
        if (name.Equals("material", StringComparison.OrdinalIgnoreCase))
        {
            if (string.IsNullOrEmpty(value)) return false;
            tag.Kind = TagKind.Material; tag.Material = value;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Takes one value off the front of s and leaves s at the next attribute, which is why it is
    /// passed by reference.
    /// </summary>
    private static string? ReadValue(ref ReadOnlySpan<char> s)
    {
        if (s.Length == 0) return "";
        if (s[0] is '"' or '\'')
        {
            char q = s[0];
            int close = s[1..].IndexOf(q);
            // An unclosed quote takes everything left, so no attributes follow it.
            if (close < 0) { var all = s[1..].ToString(); s = default; return all; }
            var v = s.Slice(1, close).ToString();
            // close counts from after the opening quote, so both quotes add 2: for "Ab" in quotes,
            // close is 2 and reading resumes at index 4.
            s = s[(close + 2)..].TrimStart();
            return v;
        }
        int i = 0;
        while (i < s.Length && !char.IsWhiteSpace(s[i])) i++;
        var val = s[..i].ToString();
        s = s[i..].TrimStart();
        return val;
    }

    /// <summary>
    /// Scans name[=value] pairs from the left and returns the first match's value, or null when the
    /// key is missing or has no value.
    /// </summary>
    private static string? ReadAttribute(ReadOnlySpan<char> attrs, string key)
    {
        while (attrs.Length > 0)
        {
            int i = 0;
            while (i < attrs.Length && attrs[i] != '=' && !char.IsWhiteSpace(attrs[i])) i++;
            var k = attrs[..i];
            attrs = attrs[i..].TrimStart();
            string? v = null;
            if (attrs.Length > 0 && attrs[0] == '=')
            {
                attrs = attrs[1..].TrimStart();
                // Values of other attributes are consumed too, so a key name inside a quoted value
                // is not mistaken for an attribute.
                v = ReadValue(ref attrs);
            }
            if (k.Equals(key, StringComparison.OrdinalIgnoreCase)) return v;
            if (k.Length == 0 && attrs.Length > 0) attrs = attrs[1..];
        }
        return null;
    }

    /// <summary>The text with every understood tag removed (what is drawn).</summary>
    public static string Strip(string text)
    {
        // Text without '<' is returned as the same instance, with no allocation.
        if (text.IndexOf('<') < 0) return text;
        var sb = new System.Text.StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '<' && TryReadTag(text, i, out var tag))
            {
                // A line break is drawn, so it leaves a newline where other tags leave nothing.
                if (tag.Kind == TagKind.LineBreak) sb.Append('\n');
                i += tag.Length - 1;
                continue;
            }
            // An unrecognised '<' is copied alone and scanning resumes at the next character, so a
            // known tag starting later is still found.
            sb.Append(text[i]);
        }
        return sb.ToString();
    }
}
