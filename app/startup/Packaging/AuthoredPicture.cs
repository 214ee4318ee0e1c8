using System.Numerics;
using System.Xml.Serialization;
using Tallowick.AppIcons;
using Wumblet.Engine;

namespace Tallowick.AppClips
{
    /// <summary>An authored picture of a data file.</summary>
    public sealed class AuthoredPicture
    {
        [XmlAttribute] public string Name { get; set; } = "";
        [XmlAttribute] public string Source { get; set; } = "";
    }
}
