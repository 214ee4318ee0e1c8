/*
 * Groups a product's identifiers by store, one child element each; a store the XML omits stays
 * null.
 */
using System.Xml;
using System.Xml.Serialization;

namespace TWBookshelfXml
{
    public sealed class ProductIdentifier
    {
        [XmlElement("iOS")] public ProductId? ios;
        [XmlElement("Android.Amazon")] public ProductId? amazon;
        [XmlElement("Android.GooglePlay")] public ProductId? googlePlay;
    }
}
