using System.Globalization;
using Wumblet.App.Core;
namespace Tallowick.Localisation.Serialization;

/// <summary>
/// The strings and voice-over files: root <c>Items</c>; each <c>Item</c> has the attribute <c>Key</c> and holds
/// <c>Locale</c> elements with the attribute <c>Key</c> (a locale id) and the translation as text.
/// </summary>
public static class StringItemSerializer
{
    /// <summary>Items by key; a repeated item key, or a repeated locale key inside an item, keeps the last one read.</summary>
    public static Dictionary<string, StringItemDefinition> Deserialize(string xml, string source = "")
    {
        var root = LocalisationXml.ReadRoot(xml, "Items");
        var result = new Dictionary<string, StringItemDefinition>(StringComparer.Ordinal);
        foreach (var item in root.Elements("Item"))
        {
            var key = (string?)item.Attribute("Key");
            if (key is null)
            {
                Warn(source, "an Item without a Key attribute was skipped");
                continue;
            }
            var def = new StringItemDefinition(key);
            foreach (var locale in item.Elements("Locale"))
            {
                var localeKey = (string?)locale.Attribute("Key");
                if (localeKey is null)
                {
                    Warn(source, $"a Locale of '{key}' without a Key attribute was skipped");
                    continue;
                }
                def.Translations[localeKey] = locale.Value;
            }
            result[key] = def;
        }
        return result;
    }

    public static void Serialize(IEnumerable<StringItemDefinition> items, string path) =>
        LocalisationXml.WriteFile(path, w =>
        {
            w.WriteStartElement("Items");
            foreach (var item in items)
            {
                w.WriteStartElement("Item");
                w.WriteAttributeString("Key", item.Key);
                foreach (var (locale, text) in item.Translations)
                    LocalisationXml.WriteTextElement(w, "Locale", text, locale);
                w.WriteEndElement();
            }
            w.WriteEndElement();
        });

    private static void Warn(string source, string what) =>
        TaggedLog.Warning(Services.LocalisationService.LocalisationLogChannel,
            string.Format(CultureInfo.InvariantCulture, "StringItemSerializer::Deserialize - In '{0}' {1}.", source, what));
}
