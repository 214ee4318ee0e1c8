/*
 * Holds an extension's signing values as read from XML attributes and offers them through
 * read-only getters. The underscored properties keep the authored text, and the two profile
 * getters pass it through OrDefault, which builds a name from Kind and the package identifier when
 * the text is null or empty. Nothing is cached, so every read that falls back logs its warning
 * again.
 */
using System.Xml.Serialization;
using Tallowick.AppIcons;
using Wumblet.Engine;
using Wumblet.App.Startup.Packaging;

namespace Tallowick.AppClips
{
    /// <summary>Signing of an extension target: automatic signing or a named provisioning profile.</summary>
    public sealed class SigningSettings
    {
        [XmlAttribute("AutomaticSigning")] public bool _automaticSigning { get; set; }
        [XmlAttribute("ProvisioningProfile")] public string? _provisioningProfile { get; set; }
        [XmlAttribute("ProvisioningProfileSpecifier")] public string? _provisioningProfileSpecifier { get; set; }
        /// <summary>
        /// Not part of the XML: unless the owner sets it, it stays AppClip, the enum's zero value.
        /// </summary>
        [XmlIgnore] public SigningKind Kind { get; set; }

        public bool automaticSigning => _automaticSigning;
        public string provisioningProfile => OrDefault(_provisioningProfile);
        public string provisioningProfileSpecifier => OrDefault(_provisioningProfileSpecifier);

        private string OrDefault(string? authored)
        {
            // Only null or empty text falls back; a blank made of spaces is returned as authored.
            if (!string.IsNullOrEmpty(authored)) return authored;
            var package = PackagingIdentity.PackageIdentifier;
            switch (Kind)
            {
                // This name leaves out MakerPrefix, unlike the other two kinds.
                case SigningKind.AppClip:
                    Log.Warning("AppClip Provisional profile is missing");
                    return "match AppStore " + package + ".Clip";
                case SigningKind.AppWidget:
                    Log.Warning("AppWidget Pack Provisional profile is missing");
                    return "match AppStore " + PackagingIdentity.MakerPrefix + package + ".widget";
                default:
                    Log.Warning("Sticker Pack Provisional profile is missing");
                    return "match AppStore " + PackagingIdentity.MakerPrefix + package + ".stickers";
            }
        }
    }
}
