using System.Xml;
using System.Xml.Serialization;
using TWBookshelf;

namespace TWBookshelfXml
{
    /// <summary>The built-in configuration: this app's bundle identifier and the store it was built for.</summary>
    [XmlRoot("TWBookshelf", Namespace = "")]
    public sealed class ConfigXml
    {
        [XmlAttribute("BundleID")] public string? bundleID;
        [XmlAttribute("ActiveStore")] public ActiveStore activeStore;
    }
}
