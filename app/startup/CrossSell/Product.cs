/*
 * Describes one entry of the products file: names are attributes, while identifiers, store
 * addresses, campaigns and URL schemes are child elements. Whatever the XML omits leaves its field
 * null.
 */
using System.Xml;
using System.Xml.Serialization;

namespace TWBookshelfXml
{
    public sealed class Product
    {
        [XmlAttribute("Name")] public string? name;
        [XmlElement("ID")] public ProductIdentifier? identifiers;
        [XmlAttribute("QualifiedID")] public string? qualifiedID;
        [XmlElement("StoreURL")] public StoreUrlCollection? storeUrls;
        [XmlElement("Campaign")] public CampaignCollection? campaigns;
        [XmlElement("URLScheme")] public UrlSchemeCollection? schemes;
    }
}
