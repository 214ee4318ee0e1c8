/*
 * Describes the home-screen widget as XML data, in the same way as AppClipPack but with widget
 * images and no icons or size. title and bundleId wrap the stored _title and _bundleId, so readers
 * get a fallback text and a logged warning when those are empty.
 */
using System.Xml.Serialization;
using Tallowick.AppIcons;
using Wumblet.Engine;
using Wumblet.App.Startup.Packaging;

namespace Tallowick.AppWidget
{
    using Tallowick.AppClips;

    /// <summary>The home-screen widget.</summary>
    [XmlRoot("AppWidgetPack")]
    public sealed class AppWidgetPack
    {
        [XmlAttribute("Title")] public string? _title { get; set; }
        [XmlAttribute("BundleId")] public string? _bundleId { get; set; }
        [XmlElement("Signing")] public SigningSettings Signing { get; set; } = new() { Kind = SigningKind.AppWidget };
        [XmlIgnore] public AccentColors Colors { get; } = new();
        [XmlElement("Image")] public List<AppWidgetImage> Images { get; set; } = new();
        [XmlIgnore] public string name { get; set; } = "AppWidgetPack";

        public string title
        {
            get
            {
                if (!string.IsNullOrEmpty(_title)) return _title;
                Log.Warning("AppWidget Title is missing from this pack");
                // name is not stored in the XML, so this is AppWidgetPack unless code has set it.
                return name;
            }
        }

        public string bundleId
        {
            get
            {
                if (!string.IsNullOrEmpty(_bundleId)) return _bundleId;
                Log.Warning("AppWidget Bundle Identifier is missing from this pack");
                // Built anew on each read and not stored, so _bundleId stays empty in saved data.
                return PackagingIdentity.MakerPrefix + PackagingIdentity.PackageIdentifier + ".widget";
            }
        }
    }
}
