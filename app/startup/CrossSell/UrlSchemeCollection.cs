/*
 * Holds a URL scheme per platform, each in its own XML child element; a missing element leaves its
 * field null.
 */
using System.Xml;
using System.Xml.Serialization;

namespace TWBookshelfXml
{
    public sealed class UrlSchemeCollection
    {
        [XmlElement("iOS")] public UrlScheme? ios;
        [XmlElement("Android.Amazon")] public UrlScheme? amazon;
        [XmlElement("Android.GooglePlay")] public UrlScheme? googlePlay;
    }
}
