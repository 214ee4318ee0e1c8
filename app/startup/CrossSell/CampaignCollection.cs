/*
 * Groups a product's campaigns by store, one child element each; a store without an element stays
 * null.
 */
using System.Xml;
using System.Xml.Serialization;

namespace TWBookshelfXml
{
    public sealed class CampaignCollection
    {
        [XmlElement("iOS")] public Campaign? ios;
        [XmlElement("Android.Amazon")] public Campaign? amazon;
        [XmlElement("Android.GooglePlay")] public Campaign? googlePlay;
    }
}
