/*
 * Holds one campaign text from XML, null when the attribute is absent.
 */
using System.Xml;
using System.Xml.Serialization;

namespace TWBookshelfXml
{
    public sealed class Campaign
    {
        [XmlAttribute("Campaign")] public string? campaign;
    }
}
