using System.Xml;
using System.Xml.Linq;
using Wumblet.App.Core;

namespace Tallowick.Localisation.Serialization;

/// <summary>
/// The locales file: root <c>Items</c>; each <c>Item</c> holds the text elements <c>UniqueIdentifier</c>,
/// <c>SystemLanguage</c> (a member name of <see cref="SystemLanguage"/>), <c>LanguageString</c> and <c>Locales</c>
/// (culture codes separated by ",").
/// </summary>
public static class LocaleSerializer
{
    /// <summary>The locales in file order. Any unreadable item (an unknown language name) fails the whole file.</summary>
    public static List<LocaleDefinition> Deserialize(string xml)
    {
        var root = LocalisationXml.ReadRoot(xml, "Items");
        var result = new List<LocaleDefinition>();
        foreach (var item in root.Elements("Item"))
        {
            var id = Text(item, "UniqueIdentifier");
            var languageName = Text(item, "SystemLanguage");
            var display = Text(item, "LanguageString");
            var codes = Text(item, "Locales")
                .Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            result.Add(new LocaleDefinition(id, ParseLanguage(languageName), display, codes));
        }
        return result;
    }

    /// <summary>A device language by member name only (numbers and unknown names are refused).</summary>
    public static SystemLanguage ParseLanguage(string name)
    {
        if (!Enum.GetNames<SystemLanguage>().Contains(name, StringComparer.Ordinal))
            throw new XmlException($"'{name}' is not a device language.");
        return Enum.Parse<SystemLanguage>(name);
    }

    public static void Serialize(IEnumerable<LocaleDefinition> items, string path) =>
        LocalisationXml.WriteFile(path, w =>
        {
            w.WriteStartElement("Items");
            foreach (var l in items)
            {
                w.WriteStartElement("Item");
                LocalisationXml.WriteTextElement(w, "UniqueIdentifier", l.UniqueIdentifier);
                LocalisationXml.WriteTextElement(w, "SystemLanguage", l.SystemLanguage.ToString());
                LocalisationXml.WriteTextElement(w, "LanguageString", l.LanguageString);
                LocalisationXml.WriteTextElement(w, "Locales", string.Join(",", l.Locales));
                w.WriteEndElement();
            }
            w.WriteEndElement();
        });

    private static string Text(XElement item, string name) => item.Element(name)?.Value ?? "";
}
