using System.Collections.Concurrent;
using System.Text;
using System.Xml;
using System.Xml.Serialization;
using TWBookshelf;
using Wumblet.Engine;

namespace TWBookshelfXml
{
    public sealed class StoreUrlCollection
    {
        [XmlElement("iOS")] public StoreUrl? ios;
        [XmlElement("Android.Amazon")] public StoreUrl? amazon;
        [XmlElement("Android.GooglePlay")] public StoreUrl? googlePlay;
    }
}
