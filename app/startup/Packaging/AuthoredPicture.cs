using System.Xml.Serialization;

namespace Wumblet.App.Startup.Packaging
{
    /// <summary>An authored picture of a data file.</summary>
    public sealed class AuthoredPicture
    {
        [XmlAttribute] public string Name { get; set; } = "";
        [XmlAttribute] public string Source { get; set; } = "";
    }
}
