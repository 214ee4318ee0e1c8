/*
 * Maps one store-link element per store for XML serialization; an absent element leaves its field
 * null.
 */
using System.Xml;
using System.Xml.Serialization;

namespace TWBookshelfXml
{
    public sealed class StoreUrlCollection
    {
        [XmlElement("iOS")] public StoreUrl? ios;
        [XmlElement("Android.Amazon")] public StoreUrl? amazon;
        [XmlElement("Android.GooglePlay")] public StoreUrl? googlePlay;
    }
}
