/*
 * Describes one App Clip as XML data: its title, bundle id, signing, icons, size and images. The
 * underscore properties are what gets stored, while title and bundleId are read-only views that
 * log a warning and return a fallback when the stored value is null or empty.
 */
using System.Xml.Serialization;
using Tallowick.AppIcons;
using Wumblet.Engine;
using Wumblet.App.Startup.Packaging;

namespace Tallowick.AppClips
{
    /// <summary>The App Clip: a small instant version of the app.</summary>
    [XmlRoot("AppClipPack")]
    public sealed class AppClipPack
    {
        [XmlAttribute("Title")] public string? _title { get; set; }
        [XmlAttribute("BundleId")] public string? _bundleId { get; set; }
        /// <summary>
        /// A Signing element in the data replaces this whole object, preset Kind included.
        /// </summary>
        [XmlElement("Signing")] public SigningSettings Signing { get; set; } = new() { Kind = SigningKind.AppClip };
        [XmlElement("Icons")] public AppClipIcons Icons { get; set; } = new();
        [XmlAttribute("Size")] public AppClipImageSize _size { get; set; } = AppClipImageSize.Medium;
        [XmlIgnore] public AccentColors Colors { get; } = new();
        [XmlElement("Image")] public List<AppClipImage> Images { get; set; } = new();
        /// <summary>The data asset's own name (its file name).</summary>
        [XmlIgnore] public string name { get; set; } = "AppClipPack";

        public string title
        {
            get
            {
                if (!string.IsNullOrEmpty(_title)) return _title;
                Log.Warning("AppClip Title is missing from this pack");
                // The fallback is not written back to _title, so the warning repeats on each read
                // and saved data keeps the gap.
                return name;
            }
        }

        public string bundleId
        {
            get
            {
                if (!string.IsNullOrEmpty(_bundleId)) return _bundleId;
                Log.Warning("AppClip Bundle Identifier is missing from this pack");
                return PackagingIdentity.MakerPrefix + PackagingIdentity.PackageIdentifier + ".Clip";
            }
        }
    }
}
