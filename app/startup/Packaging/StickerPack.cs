/*
 * Maps a sticker pack's XML to settable properties that tie its signing, icons and stickers
 * together, with initializers supplying the values the XML leaves out.
 */
using System.Xml.Serialization;
using Wumblet.App.Startup.Packaging;

namespace Tallowick.Stickers
{
    using Tallowick.AppClips;

    /// <summary>The iMessage sticker pack.</summary>
    [XmlRoot("StickerPack")]
    public sealed class StickerPack
    {
        [XmlAttribute("Title")] public string? _title { get; set; }
        [XmlAttribute("BundleId")] public string? _bundleId { get; set; }
        /// <summary>
        /// Kind cannot come from the XML; set here, it makes this default instance's missing
        /// profile resolve to the ".stickers" name.
        /// </summary>
        [XmlElement("Signing")] public SigningSettings Signing { get; set; } = new() { Kind = SigningKind.Stickers };
        [XmlElement("Icons")] public StickerPackIcon Icons { get; set; } = new();
        [XmlAttribute("Size")] public StickerSize _size { get; set; } = StickerSize.Medium;
        [XmlElement("Sticker")] public List<Sticker> Stickers { get; set; } = new();
        [XmlIgnore] public string name { get; set; } = "StickerPack";
    }
}
