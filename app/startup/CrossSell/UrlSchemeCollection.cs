using System.Collections.Concurrent;
using System.Text;
using System.Xml;
using System.Xml.Serialization;
using TWBookshelf;
using Wumblet.Engine;

namespace TWBookshelfXml
{
    public sealed class UrlSchemeCollection
    {
        [XmlElement("iOS")] public UrlScheme? ios;
        [XmlElement("Android.Amazon")] public UrlScheme? amazon;
        [XmlElement("Android.GooglePlay")] public UrlScheme? googlePlay;
    }
}
