/*
 * Serves the App Clip's pictures and icons by position in the Entries table, making each picture
 * on first request. Picture takes one of two paths: with Override on it looks up an authored
 * picture, otherwise it resizes the App Store picture and caches the result. Icon wraps a picture
 * with the idiom, scale and points of its entry. Setting AppStoreSource or appStore drops the
 * scaled pictures but changing Settings does not, so Settings must be final before the first
 * scaled picture is read.
 */
using System.Xml.Serialization;
using Tallowick.AppIcons;
using Wumblet.Engine;
using Wumblet.App.Startup.Packaging;

namespace Tallowick.AppClips
{
    /// <summary>
    /// The App Clip's icons: 25 pictures scaled from the 1024 × 1024 App Store picture (or, with
    /// <see cref="Override"/>, the authored pictures), and the icons made from them.
    /// </summary>
    public sealed class AppClipIcons
    {
        /// <summary>
        /// Order matters, since AppStore, iOSNotification2 and iPadAppPro2 read the fixed positions
        /// 0, 1 and 24. In each row pixels equals points times scale: 83.5 × 2 = 167 for
        /// iPadAppPro2.
        /// </summary>
        public static readonly (string picture, int pixels, float points, AppClipIdiom idiom, Scale scale)[] Entries =
        {
            ("AppStore", 1024, 1024, AppClipIdiom.Marketing, Scale.Original),
            ("iOSNotification2", 40, 20, AppClipIdiom.IPhone, Scale.Double),
            ("iOSNotification3", 60, 20, AppClipIdiom.IPhone, Scale.Triple),
            ("iOSSettings", 29, 29, AppClipIdiom.IPhone, Scale.Original),
            ("iOSSettings2", 58, 29, AppClipIdiom.IPhone, Scale.Double),
            ("iOSSettings3", 87, 29, AppClipIdiom.IPhone, Scale.Triple),
            ("iOSSpotlight2", 80, 40, AppClipIdiom.IPhone, Scale.Double),
            ("iOSSpotlight3", 120, 40, AppClipIdiom.IPhone, Scale.Triple),
            ("iOSAppSmall", 57, 57, AppClipIdiom.IPhone, Scale.Original),
            ("iOSAppSmall2", 114, 57, AppClipIdiom.IPhone, Scale.Double),
            ("iOSAppLarge2", 120, 60, AppClipIdiom.IPhone, Scale.Double),
            ("iOSAppLarge3", 180, 60, AppClipIdiom.IPhone, Scale.Triple),
            ("iPadNotifications", 20, 20, AppClipIdiom.IPad, Scale.Original),
            ("iPadNotifications2", 40, 20, AppClipIdiom.IPad, Scale.Double),
            ("iPadSettings", 29, 29, AppClipIdiom.IPad, Scale.Original),
            ("iPadSettings2", 58, 29, AppClipIdiom.IPad, Scale.Double),
            ("iPadSpotlightSmall", 40, 40, AppClipIdiom.IPad, Scale.Original),
            ("iPadSpotlightSmall2", 80, 40, AppClipIdiom.IPad, Scale.Double),
            ("iPadSpotlightLarge", 50, 50, AppClipIdiom.IPad, Scale.Original),
            ("iPadSpotlightLarge2", 100, 50, AppClipIdiom.IPad, Scale.Double),
            ("iPadAppSmall", 72, 72, AppClipIdiom.IPad, Scale.Original),
            ("iPadAppSmall2", 144, 72, AppClipIdiom.IPad, Scale.Double),
            ("iPadAppLarge", 76, 76, AppClipIdiom.IPad, Scale.Original),
            ("iPadAppLarge2", 152, 76, AppClipIdiom.IPad, Scale.Double),
            ("iPadAppPro2", 167, 83.5f, AppClipIdiom.IPad, Scale.Double),
        };

        private Texture2D? appStoreTexture;
        private string? appStoreSource;
        /// <summary>
        /// Runs parallel to Entries, with null for a size not yet made; the array itself is null
        /// until a picture is first scaled.
        /// </summary>
        private Texture2D?[]? scaled;

        [XmlAttribute("AppStore")]
        public string? AppStoreSource
        {
            get => appStoreSource;
            // Both caches derive from the source text, so they are cleared here and rebuilt only
            // when next read.
            set { appStoreSource = value; appStoreTexture = null; scaled = null; }
        }

        [XmlIgnore]
        public Texture2D? appStore
        {
            // A null result is not kept, so each read tries Create again until it yields a
            // texture.
            get => appStoreTexture ??= PackagingArt.Create(appStoreSource, 1024, "AppClipIcon");
            // The source text stays as it was, so after assigning null the next read makes the
            // picture from it again.
            set { appStoreTexture = value; scaled = null; }
        }

        [XmlElement("Settings")] public IconExportSettings Settings { get; set; } = new();

        [XmlAttribute] public bool Override { get; set; }

        /// <summary>The authored pictures by entry name (used with <see cref="Override"/>, and for every icon but the App Store one).</summary>
        [XmlIgnore] public Dictionary<string, Texture2D> Authored { get; } = new(StringComparer.Ordinal);

        /// <summary>Authored pictures in data files: a name and a generated source, drawn at the entry's pixel size.</summary>
        [XmlElement("Picture")]
        public List<AuthoredPicture> AuthoredSources { get; set; } = new();

        public IReadOnlyList<Texture2D?> Textures => Enumerable.Range(0, Entries.Length).Select(Picture).ToArray();

        public IReadOnlyList<(int width, int height)> Sizes => Entries.Select(e => (e.pixels, e.pixels)).ToArray();

        public IReadOnlyList<AppClipIcon?> Icons => Enumerable.Range(0, Entries.Length).Select(Icon).ToArray();

        public Texture2D? AppStore => Picture(0);
        public Texture2D? iOSNotification2 => Picture(1);
        public Texture2D? iPadAppPro2 => Picture(24);
        public AppClipIcon? AppStoreIcon => Icon(0);

        /// <summary>
        /// An unknown name gives -1 from FindIndex, which the other overload turns into null.
        /// </summary>
        public Texture2D? Picture(string entryName) => Picture(Array.FindIndex(Entries, e => e.picture == entryName));

        public Texture2D? Picture(int i)
        {
            if (i < 0 || i >= Entries.Length) return null;
            if (Override) return AuthoredPicture(i);
            var source = appStore;
            if (source is null) return null;
            scaled ??= new Texture2D?[Entries.Length];
            // The percentage becomes a fraction, so 80 is passed as 0.8. Slots fill one by one, so
            // a size nobody asks for is not resized.
            return scaled[i] ??= TextureScalers.ScaledResized(source, Entries[i].pixels, Entries[i].pixels,
                Settings.BackgroundColor, Settings.FillPercentage / 100f, Settings.FilterMode, Settings.ScaleMode);
        }

        /// <summary>The icon of an entry: the App Store one from its picture (authored or scaled), every other only from an authored picture.</summary>
        public AppClipIcon? Icon(int i)
        {
            // Unlike in Picture, i is not range-checked here: a value outside Entries throws.
            var e = Entries[i];
            var picture = i == 0 ? Picture(0) : AuthoredPicture(i);
            if (picture is null) return null;
            // size carries points, not pixels: iOSAppLarge3 gets 60 with a triple scale, although
            // its entry is 180 pixels. A subType of -1 yields no text, as CatalogTexts.SubType
            // gives one only above 0.
            return new AppClipIcon
            {
                fileName = CatalogTexts.FileName(picture), idiom = e.idiom, scale = e.scale, size = e.points,
                role = AppClipRole.None, subType = -1, texture = picture,
            };
        }

        private Texture2D? AuthoredPicture(int i)
        {
            var e = Entries[i];
            // Textures already in Authored win over AuthoredSources. One made below is stored
            // there too, so later edits to its source go unseen while it remains.
            if (Authored.TryGetValue(e.picture, out var t)) return t;
            var source = AuthoredSources.FirstOrDefault(a => a.Name == e.picture);
            if (source is null) return null;
            var made = PackagingArt.Create(source.Source, e.pixels, e.pixels + "x" + e.pixels);
            if (made is not null) Authored[e.picture] = made;
            return made;
        }
    }
}
