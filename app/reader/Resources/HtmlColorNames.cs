/*
 * Turns a colour name into an engine colour for Parsing.TryParseHtmlColor, which comes here when
 * its trimmed text does not start with "#".
 */
using Wumblet.Engine;
using Tallowick;
using Tallowick.Reader;

namespace Wumblet.App.Reader
{
    /// <summary>The common HTML colour names that book data may use in place of "#" values.</summary>
    public static class HtmlColorNames
    {
        /// <summary>
        /// Values are packed as 0xRRGGBB, and names match in any letter case.
        /// </summary>
        private static readonly Dictionary<string, uint> Names = new(StringComparer.OrdinalIgnoreCase)
        {
            ["black"] = 0x000000, ["white"] = 0xFFFFFF, ["red"] = 0xFF0000, ["lime"] = 0x00FF00, ["green"] = 0x008000,
            ["blue"] = 0x0000FF, ["yellow"] = 0xFFFF00, ["cyan"] = 0x00FFFF, ["aqua"] = 0x00FFFF, ["magenta"] = 0xFF00FF,
            ["fuchsia"] = 0xFF00FF, ["gray"] = 0x808080, ["grey"] = 0x808080, ["silver"] = 0xC0C0C0, ["maroon"] = 0x800000,
            ["olive"] = 0x808000, ["purple"] = 0x800080, ["teal"] = 0x008080, ["navy"] = 0x000080, ["orange"] = 0xFFA500,
            ["pink"] = 0xFFC0CB, ["brown"] = 0xA52A2A, ["gold"] = 0xFFD700, ["skyblue"] = 0x87CEEB, ["darkgreen"] = 0x006400,
        };

        public static bool TryGet(string name, out Color color)
        {
            // Handled apart from the table, whose values have no room for alpha.
            if (string.Equals(name, "transparent", StringComparison.OrdinalIgnoreCase)) { color = Color.Clear; return true; }
            if (!Names.TryGetValue(name, out var rgb)) { color = default; return false; }
            // Each byte is shifted down, masked and scaled to 0..1: orange, 0xFFA500, gives 255,
            // 165 and 0, so about 1, 0.647 and 0.
            color = new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
            return true;
        }
    }
}
