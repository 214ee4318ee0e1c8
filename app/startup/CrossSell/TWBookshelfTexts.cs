/*
 * Looks up shelf texts in two stages: Get goes to UITermLocalisation first and only on a miss asks
 * Table, which parses the built-in XML on first use and keeps the result in a slot for later
 * calls.
 */
using Tallowick.Core;
using System.Xml.Linq;
using Wumblet.Engine;
using TWBookshelf;
using Wumblet.App.Core;

namespace Wumblet.App.Startup
{
    /// <summary>
    /// The shelf's titles and descriptions ("CrossPromo/" + URL scheme, and the same + ".description"): the UI-term
    /// table's translation when it has the term, else the built-in shelf's English text, else the term itself.
    /// </summary>
    public static class TWBookshelfTexts
    {
        public const string TextsPath = "Texts";
        private static Dictionary<string, string>? texts { get => _textsSlot.Value; set => _textsSlot.Value = value; }
        private static readonly AppSlot<Dictionary<string, string>?> _textsSlot = new(default(Dictionary<string, string>?)!);

        public static string Get(string term)
        {
            if (UITermLocalisation.TermNames.Contains(term)) return UITermLocalisation.GetTranslation(term, fixForRightToLeft: true, ignoreNumbersInRightToLeft: true);
            return Table().TryGetValue(term, out var text) ? text : term;
        }

        private static Dictionary<string, string> Table()
        {
            if (texts is not null) return texts;
            // Stored before the file is looked for, so a missing file or malformed XML leaves an
            // empty table that later calls reuse without reading or logging again.
            texts = new Dictionary<string, string>(StringComparer.Ordinal);
            var path = TWBookshelfResourceManager.BuiltInPath(TextsPath);
            if (!AppData.Exists(path)) return texts;
            try
            {
                // Entries with a missing or empty Term are skipped, and the last entry wins for a
                // repeated term. Parse reads the whole document before the loop starts, so
                // malformed XML adds no entries.
                foreach (var e in XDocument.Parse(AppData.LoadText(path) ?? "").Root?.Elements("Text") ?? Enumerable.Empty<XElement>())
                    if ((string?)e.Attribute("Term") is { Length: > 0 } term) texts[term] = e.Value.Trim();
            }
            catch (System.Xml.XmlException e)
            {
                Log.Error("TWBookshelfTexts - the built-in shelf's texts could not be read: " + e.Message);
            }
            return texts;
        }
    }
}
