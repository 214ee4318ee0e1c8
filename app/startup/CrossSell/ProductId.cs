/*
 * Holds one store's identifier of a product, null when the attribute is absent.
 */
using System.Xml;
using System.Xml.Serialization;

namespace TWBookshelfXml
{
    public sealed class ProductId
    {
        [XmlAttribute("ID")] public string? identifier;
    }
}
