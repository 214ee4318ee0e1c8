/*
 * Resamples one source picture into every icon size of a set and pairs each result with its
 * catalogue data. Entries is the shared index: Pictures makes all the textures in one pass in that
 * order, and Picture, Icons and Icon find theirs by position. The pass runs on the first read and
 * its array is kept until AppStoreSource or appStore is set, so name and Settings need their final
 * values before then. AppIconSetExporter reads Icons to write the PNG files and Contents.json.
 */
using System.Xml.Serialization;
using Wumblet.Engine;
using Wumblet.App.Startup.Packaging;

namespace Tallowick.AppIcons
{
    /// <summary>
    /// An app icon set: one 1024 × 1024 source picture from which every size the platform asks for is resampled.
    /// </summary>
    public sealed class AppIconSet
    {
        /// <summary>The entries in catalogue order: picture name, pixels, file-name suffix, points, idiom, scale.</summary>
        public static readonly (string picture, int pixels, string suffix, float points, Idiom idiom, Scale scale)[] Entries =
        {
            ("AppStoreTexture", 1024, "-Store-1024", 1024, Idiom.Marketing, Scale.Original),
            ("IPad76x76Texture", 76, "-iPad-76", 76, Idiom.IPad, Scale.Original),
            ("IPad152x152Texture", 152, "-iPad-152", 76, Idiom.IPad, Scale.Double),
            ("IPadPro167x167Texture", 167, "-iPad-167", 83.5f, Idiom.IPad, Scale.Double),
            ("IPadSpotlight40x40Texture", 40, "-iPad-Spotlight-40", 40, Idiom.IPad, Scale.Original),
            ("IPadSpotlight80x80Texture", 80, "-iPad-Spotlight-80", 40, Idiom.IPad, Scale.Double),
            ("IPadSettings29x29Texture", 29, "-iPad-Settings-29", 29, Idiom.IPad, Scale.Original),
            ("IPadSettings58x58Texture", 58, "-iPad-Settings-58", 29, Idiom.IPad, Scale.Double),
            ("IPadNotifications20x20Texture", 20, "-iPad-Notification-20", 20, Idiom.IPad, Scale.Original),
            ("IPadNotifications40x40Texture", 40, "-iPad-Notification-40", 20, Idiom.IPad, Scale.Double),
            ("IPhone120x120Texture", 120, "-iPhone-120", 60, Idiom.IPhone, Scale.Double),
            ("IPhone180x180Texture", 180, "-iPhone-180", 60, Idiom.IPhone, Scale.Triple),
            ("IPhoneSpotlight80x80Texture", 80, "-iPhone-Spotlight-80", 40, Idiom.IPhone, Scale.Double),
            ("IPhoneSpotlight120x120Texture", 120, "-iPhone-Spotlight-120", 40, Idiom.IPhone, Scale.Triple),
            ("IPhoneSettings58x58Texture", 58, "-iPhone-Settings-58", 29, Idiom.IPhone, Scale.Double),
            ("IPhoneSettings87x87Texture", 87, "-iPhone-Settings-87", 29, Idiom.IPhone, Scale.Triple),
            ("IPhoneNotifications40x40Texture", 40, "-iPhone-Notifications-40", 20, Idiom.IPhone, Scale.Double),
            ("IPhoneNotifications60x60Texture", 60, "-iPhone-Notifications-60", 20, Idiom.IPhone, Scale.Triple),
        };

        private Texture2D?[]? pictures;
        private Texture2D? appStoreTexture;
        private string? appStoreSource;

        [XmlAttribute] public string name { get; set; } = "";

        [XmlElement("Settings")] public IconExportSettings Settings { get; set; } = new();

        /// <summary>Where the source picture comes from ("generated:…").</summary>
        [XmlAttribute("AppStore")]
        public string? AppStoreSource
        {
            get => appStoreSource;
            // The source texture and the sizes made from it are both stale once the text changes;
            // nothing is drawn until the next read.
            set { appStoreSource = value; appStoreTexture = null; pictures = null; }
        }

        /// <summary>The 1024 × 1024 source picture (made from <see cref="AppStoreSource"/> on first use), or none.</summary>
        [XmlIgnore]
        public Texture2D? appStore
        {
            // name is read at creation, not when AppStoreSource is set, so the order in which the
            // XML attributes arrive does not matter.
            get => appStoreTexture ??= PackagingArt.Create(appStoreSource, 1024, string.IsNullOrEmpty(name) ? "AppIcon" : name);
            set { appStoreTexture = value; pictures = null; }
        }

        /// <summary>The 18 pictures in catalogue order (each none when there is no source picture).</summary>
        public IReadOnlyList<Texture2D?> Textures => Pictures();

        /// <summary>The icon points of the entries (not the pixels).</summary>
        public IReadOnlyList<float> Sizes => Entries.Select(e => e.points).ToArray();

        /// <summary>
        /// A missing picture leaves null at its position, so index i here still matches Entries[i].
        /// The icon objects are new on each read but share the cached textures.
        /// </summary>
        public IReadOnlyList<AppIcon?> Icons => Entries.Select((e, i) => AppIcon.From(Pictures()[i], e.points, e.idiom, e.scale)).ToArray();

        public Texture2D? Picture(string pictureName)
        {
            int i = Array.FindIndex(Entries, e => e.picture == pictureName);
            return i < 0 ? null : Pictures()[i];
        }

        /// <summary>
        /// The name must be in Entries: an unknown one gives index -1 and throws, where Picture
        /// returns null. All 18 icons are built to return one.
        /// </summary>
        public AppIcon? Icon(string pictureName) => Icons[Array.FindIndex(Entries, e => e.picture == pictureName)];

        public Texture2D? AppStoreTexture => Picture("AppStoreTexture");
        public AppIcon? AppStoreIcon => Icon("AppStoreTexture");
        public AppIcon? IPad76x76Icon => Icon("IPad76x76Texture");
        public AppIcon? IPhone180x180Icon => Icon("IPhone180x180Texture");

        private Texture2D?[] Pictures()
        {
            if (pictures is not null) return pictures;
            var source = appStore;
            var result = new Texture2D?[Entries.Length];
            if (source is not null)
            {
                for (int i = 0; i < Entries.Length; i++)
                {
                    var e = Entries[i];
                    // The target is in pixels, so the 83.5 point iPad Pro entry is made at 167 ×
                    // 167. Only FilterMode is taken from Settings here.
                    var t = TextureScalers.ScaleTexture(source, e.pixels, e.pixels, Settings.FilterMode);
                    // Suffixes must stay unique, because the texture name becomes the file name
                    // and the exporter writes the set into one folder: a source named AppIcon
                    // gives AppIcon-iPhone-180.png.
                    t.Name = source.Name + e.suffix;
                    result[i] = t;
                }
            }
            // Stored even when there was no source, so later calls return the same nulls until a
            // setter clears the field.
            return pictures = result;
        }
    }
}
