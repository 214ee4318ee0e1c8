using System.Xml.Serialization;
using Tallowick.AppIcons;

namespace Tallowick.AppClips
{
    public sealed class AccentColor
    {
        [XmlAttribute] public Idiom idiom { get; set; }
        [XmlAttribute] public string? platform { get; set; }
    }
}
