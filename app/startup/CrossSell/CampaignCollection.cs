using System.Collections.Concurrent;
using System.Text;
using System.Xml;
using System.Xml.Serialization;
using TWBookshelf;
using Wumblet.Engine;

namespace TWBookshelfXml
{
    public sealed class CampaignCollection
    {
        [XmlElement("iOS")] public Campaign? ios;
        [XmlElement("Android.Amazon")] public Campaign? amazon;
        [XmlElement("Android.GooglePlay")] public Campaign? googlePlay;
    }
}
