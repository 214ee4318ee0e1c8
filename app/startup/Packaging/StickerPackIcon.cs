/*
 * Carries the icon section of a sticker pack's XML, next to a static list of picture names that is
 * not serialized.
 */
using System.Xml.Serialization;
using Tallowick.AppIcons;
using Wumblet.App.Startup.Packaging;

namespace Tallowick.Stickers
{
    using Tallowick.AppClips;

    public sealed class StickerPackIcon
    {
        /// <summary>
        /// Stays null when the attribute is absent, so readers must allow for that; the same holds
        /// for appStore.
        /// </summary>
        [XmlAttribute("MessageAppStore")] public string? messageAppStore { get; set; }
        [XmlAttribute("AppStore")] public string? appStore { get; set; }
        [XmlElement("Settings")] public IconExportSettings Settings { get; set; } = new();
        [XmlAttribute] public bool Override { get; set; }
        /// <summary>
        /// Picture elements repeat directly under this element without a wrapping list; with none,
        /// the list is empty, not null.
        /// </summary>
        [XmlElement("Picture")] public List<AuthoredPicture> Pictures { get; set; } = new();

        /// <summary>The picture names of the sticker pack's icon set.</summary>
        public static readonly string[] PictureNames =
        {
            "messagesiPadPro2", "messagesiPad2", "messagesiPhone2", "messagesiPhone3", "messagesSmall2", "messagesSmall3",
            "messages2", "messages3", "iPhoneSettings2", "iPhoneSettings3", "iPadSettings2",
        };
    }
}
