/*
 * Holds one accent-colour entry as XML attributes; XmlSerializer leaves out platform when it is
 * null.
 */
using System.Xml.Serialization;
using Tallowick.AppIcons;
using Wumblet.App.Startup.Packaging;

namespace Tallowick.AppClips
{
    public sealed class AccentColor
    {
        [XmlAttribute] public Idiom idiom { get; set; }
        [XmlAttribute] public string? platform { get; set; }
    }
}
