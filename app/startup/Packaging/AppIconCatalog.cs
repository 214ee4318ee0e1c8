using System.Xml.Serialization;

namespace Tallowick.AppIcons
{
    /// <summary>The app's icon sets (the default icon and the alternate ones).</summary>
    [XmlRoot("AppIconCatalog")]
    public sealed class AppIconCatalog
    {
        [XmlElement("AppIconSet")] public AppIconSet[] icons { get; set; } = Array.Empty<AppIconSet>();
    }
}
