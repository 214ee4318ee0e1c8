/*
 * Carries one URL scheme as an XML attribute, null when absent.
 */
using System.Xml;
using System.Xml.Serialization;

namespace TWBookshelfXml
{
    public sealed class UrlScheme
    {
        [XmlAttribute("Scheme")] public string? scheme;
    }
}
