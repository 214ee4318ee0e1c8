using System.Collections.Concurrent;
using System.Text;
using System.Xml;
using System.Xml.Serialization;
using TWBookshelf;
using Wumblet.Engine;

namespace TWBookshelfXml
{
    public sealed class ProductIdentifier
    {
        [XmlElement("iOS")] public ProductId? ios;
        [XmlElement("Android.Amazon")] public ProductId? amazon;
        [XmlElement("Android.GooglePlay")] public ProductId? googlePlay;
    }
}
