using System.Globalization;
using System.Xml.Serialization;
using Wumblet.Engine;

namespace Tallowick.AppIcons
{
    /// <summary>Device family of an image, icon or accent colour in Apple's asset catalogues.</summary>
    public enum Idiom { IPhone = 0, IPad = 1, Universal = 2, Marketing = 3 }

    public enum Scale { Original = 1, Double = 2, Triple = 3 }

    public enum IconFilterMode { Nearest = 0, Bilinear = 1, Trilinear = 2 }

    public enum IconScaleMode { StretchToFill = 0, ScaleAndCrop = 1, ScaleToFit = 2 }

    /// <summary>The texts Apple's asset catalogues use for idioms, scales, roles and sizes.</summary>
    public static class CatalogTexts
    {
        /// <summary>"ios-marketing" for the marketing idiom, otherwise the idiom's name in lower case.</summary>
        public static string Idiom(string idiomName) =>
            idiomName == "Marketing" ? "ios-marketing" : idiomName.ToLowerInvariant();

        public static string Idiom(Idiom idiom) => Idiom(idiom.ToString());

        public static string Scale(Scale scale) => ((int)scale).ToString(CultureInfo.InvariantCulture) + "x";

        /// <summary>The sub-type text ("38mm") when it is above 0, else none.</summary>
        public static string? SubType(int subType) => subType > 0 ? subType.ToString(CultureInfo.InvariantCulture) + "mm" : null;

        /// <summary>"small", "medium" or "large".</summary>
        public static string ImageSize(Enum size) => size.ToString().ToLowerInvariant();

        /// <summary>A picture's file name: its texture's name and ".png".</summary>
        public static string FileName(Texture2D texture) => texture.Name + ".png";
    }

    /// <summary>How an icon collection's pictures are made from their large source picture.</summary>
    public sealed class IconExportSettings
    {
        [XmlIgnore] public Color BackgroundColor { get; set; } = Color.White;

        /// <summary>The background colour as "#RRGGBB" or "#RRGGBBAA" in data files.</summary>
        [XmlAttribute("BackgroundColor")]
        public string BackgroundColorText
        {
            get => "#" + ((Color32)BackgroundColor).R.ToString("x2", CultureInfo.InvariantCulture) + ((Color32)BackgroundColor).G.ToString("x2", CultureInfo.InvariantCulture)
                   + ((Color32)BackgroundColor).B.ToString("x2", CultureInfo.InvariantCulture) + ((Color32)BackgroundColor).A.ToString("x2", CultureInfo.InvariantCulture);
            set => BackgroundColor = Color.TryParseHex(value, out var c) ? c : Color.White;
        }

        [XmlAttribute] public int FillPercentage { get; set; } = 100;
        [XmlAttribute] public IconFilterMode FilterMode { get; set; } = IconFilterMode.Trilinear;
        [XmlAttribute] public IconScaleMode ScaleMode { get; set; } = IconScaleMode.ScaleToFit;
    }

    /// <summary>One icon of an asset catalogue.</summary>
    public sealed class AppIcon
    {
        public float size;
        public string fileName = "";
        public string? platform;
        public Idiom idiom;
        public Scale scale;
        public Texture2D? texture;

        public static AppIcon? From(Texture2D? picture, float points, Idiom idiom, Scale scale) =>
            picture is null ? null : new AppIcon { size = points, fileName = CatalogTexts.FileName(picture), idiom = idiom, scale = scale, texture = picture };

        public string IdiomText => CatalogTexts.Idiom(idiom);
        public string ScaleText => CatalogTexts.Scale(scale);
        public string SizeText => size.ToString("0.#", CultureInfo.InvariantCulture) + "x" + size.ToString("0.#", CultureInfo.InvariantCulture);
    }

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
            set { appStoreSource = value; appStoreTexture = null; pictures = null; }
        }

        /// <summary>The 1024 × 1024 source picture (made from <see cref="AppStoreSource"/> on first use), or none.</summary>
        [XmlIgnore]
        public Texture2D? appStore
        {
            get => appStoreTexture ??= PackagingArt.Create(appStoreSource, 1024, string.IsNullOrEmpty(name) ? "AppIcon" : name);
            set { appStoreTexture = value; pictures = null; }
        }

        /// <summary>The 18 pictures in catalogue order (each none when there is no source picture).</summary>
        public IReadOnlyList<Texture2D?> Textures => Pictures();

        /// <summary>The icon points of the entries (not the pixels).</summary>
        public IReadOnlyList<float> Sizes => Entries.Select(e => e.points).ToArray();

        public IReadOnlyList<AppIcon?> Icons => Entries.Select((e, i) => AppIcon.From(Pictures()[i], e.points, e.idiom, e.scale)).ToArray();

        public Texture2D? Picture(string pictureName)
        {
            int i = Array.FindIndex(Entries, e => e.picture == pictureName);
            return i < 0 ? null : Pictures()[i];
        }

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
                    var t = TextureScalers.ScaleTexture(source, e.pixels, e.pixels, Settings.FilterMode);
                    t.Name = source.Name + e.suffix;
                    result[i] = t;
                }
            }
            return pictures = result;
        }
    }

    /// <summary>The app's icon sets (the default icon and the alternate ones).</summary>
    [XmlRoot("AppIconCatalog")]
    public sealed class AppIconCatalog
    {
        [XmlElement("AppIconSet")] public AppIconSet[] icons { get; set; } = Array.Empty<AppIconSet>();
    }
}

namespace Tallowick.AppIcons.iOS
{
    /// <summary>
    /// Alternate app icons. Only iOS can change the home-screen icon; here every question answers that it cannot.
    /// </summary>
    public static class AppIconCatalog
    {
        public static bool SupportsAlternateIcons
        {
            get
            {
                Log.Info("SupportsAlternateIcons is not supported on this device.");
                return false;
            }
        }

        public static string AlternateIconName
        {
            get
            {
                Log.Info("AlternateIconName is not supported on this device.");
                return "";
            }
        }

        public static void SetAlternateIconName(string? iconName) => Log.Info("SetAlternateIconName is not supported on this device.");
    }
}
