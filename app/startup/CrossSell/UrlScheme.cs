using System.Collections.Concurrent;
using System.Text;
using System.Xml;
using System.Xml.Serialization;
using TWBookshelf;
using Wumblet.Engine;

namespace TWBookshelfXml
{
    public sealed class UrlScheme
    {
        [XmlAttribute("Scheme")] public string? scheme;
    }
}
