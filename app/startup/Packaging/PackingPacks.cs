/*
 * Models the App Clip, widget and sticker pack data as classes that XmlSerializer fills, and
 * supplies fallbacks where a file leaves a value out. PackagingData.Load deserializes a pack, then
 * sets its name and its Signing.Kind, which the fallbacks depend on. Underscored properties hold
 * the text as authored; their counterparts without the underscore, where a class has them, return
 * it or log a warning and build a default from PackagingIdentity. AppClipIcons turns one large
 * picture into the icon sizes, drawing and scaling lazily and caching the results.
 */
using System.Numerics;
using System.Xml.Serialization;
using Tallowick.AppIcons;
using Wumblet.Engine;

namespace Tallowick.AppIcons
{
    /// <summary>The maker's identifiers that the packs' defaults are built from.</summary>
    public static class PackagingIdentity
    {
        /// <summary>The maker's reverse-domain prefix, ending in ".".</summary>
        public const string MakerPrefix = "com.tallowick.";

        /// <summary>The app's package identifier without the maker's prefix ("wumblet").</summary>
        public static string PackageIdentifier
        {
            get
            {
                // "com.tallowick.wumblet" gives "wumblet". An identifier without the prefix is
                // returned whole, so defaults that put MakerPrefix in front then prefix the entire
                // identifier.
                var id = Application.Identifier;
                return id.StartsWith(MakerPrefix, StringComparison.Ordinal) ? id[MakerPrefix.Length..] : id;
            }
        }
    }
}

namespace Tallowick.AppClips
{
    /// <summary>
    /// The member names reach the output: IdiomText passes ToString() to CatalogTexts.Idiom, so
    /// renaming a member changes the text looked up there.
    /// </summary>
    public enum AppClipIdiom { IPhone = 0, IPad = 1, Watch = 2, Marketing = 3, Mac = 4 }

    /// <summary>
    /// RoleText returns the member names unchanged, so their spelling and lower-case first letters
    /// are part of the output.
    /// </summary>
    public enum AppClipRole { None = 0, notificationCenter = 1, companionSettings = 2, appLauncher = 3, quickLook = 4 }

    /// <summary>
    /// XmlSerializer reads enum attributes by member name, so renaming a member makes data files
    /// that use the old name fail to load.
    /// </summary>
    public enum AppClipImageSize { Small = 0, Medium = 1, Large = 2 }

    /// <summary>Which extension a signing block belongs to (it chooses the default provisioning profile).</summary>
    public enum SigningKind { AppClip, AppWidget, Stickers }

    /// <summary>Signing of an extension target: automatic signing or a named provisioning profile.</summary>
    public sealed class SigningSettings
    {
        /// <summary>
        /// The three underscored properties are what the XML holds. They stay false or null when
        /// the attribute is absent, which lets the getters below tell authored values from missing
        /// ones.
        /// </summary>
        [XmlAttribute("AutomaticSigning")] public bool _automaticSigning { get; set; }
        [XmlAttribute("ProvisioningProfile")] public string? _provisioningProfile { get; set; }
        [XmlAttribute("ProvisioningProfileSpecifier")] public string? _provisioningProfileSpecifier { get; set; }
        /// <summary>
        /// Not in the data. XmlSerializer creates a new SigningSettings for a Signing element,
        /// leaving Kind at AppClip (value 0), so PackagingData.Load must set it before a default is
        /// asked for.
        /// </summary>
        [XmlIgnore] public SigningKind Kind { get; set; }

        public bool automaticSigning => _automaticSigning;
        /// <summary>
        /// Reading this without an authored value logs a warning on each read, since the default is
        /// not stored.
        /// </summary>
        public string provisioningProfile => OrDefault(_provisioningProfile);
        public string provisioningProfileSpecifier => OrDefault(_provisioningProfileSpecifier);

        /// <summary>
        /// Returns the authored text if there is any; null and empty both count as missing.
        /// Otherwise Kind picks the warning and the profile name, so a wrong Kind gives another
        /// extension's profile. For a widget of "com.tallowick.wumblet" the result is "match
        /// AppStore com.tallowick.wumblet.widget".
        /// </summary>
        private string OrDefault(string? authored)
        {
            if (!string.IsNullOrEmpty(authored)) return authored;
            var package = PackagingIdentity.PackageIdentifier;
            switch (Kind)
            {
                case SigningKind.AppClip:
                    Log.Warning("AppClip Provisional profile is missing");
                    return "match AppStore " + package + ".Clip";
                case SigningKind.AppWidget:
                    Log.Warning("AppWidget Pack Provisional profile is missing");
                    return "match AppStore " + PackagingIdentity.MakerPrefix + package + ".widget";
                // Covers Stickers, and would also take a kind added to the enum without a case of
                // its own.
                default:
                    Log.Warning("Sticker Pack Provisional profile is missing");
                    return "match AppStore " + PackagingIdentity.MakerPrefix + package + ".stickers";
            }
        }
    }

    public sealed class AccentColor
    {
        [XmlAttribute] public Idiom idiom { get; set; }
        [XmlAttribute] public string? platform { get; set; }
    }

    /// <summary>A pack's accent colours: one universal entry.</summary>
    public sealed class AccentColors
    {
        /// <summary>
        /// Builds a new list on each read, so changes made to a returned list are not kept.
        /// </summary>
        public List<AccentColor> Colors => new() { new AccentColor { idiom = Idiom.Universal, platform = null } };
    }

    /// <summary>An image set of the App Clip (or, derived, of the widget).</summary>
    public class AppClipImage
    {
        [XmlAttribute] public string fileName { get; set; } = "";
        [XmlAttribute] public Idiom idiom { get; set; }
        [XmlAttribute] public string? platform { get; set; }
        [XmlAttribute] public int Index { get; set; }
        /// <summary>
        /// Kept out of the XML as a vector; Width and Height carry its two parts as separate
        /// attributes.
        /// </summary>
        [XmlIgnore] public Vector2 size { get; set; }
        /// <summary>
        /// Vector2 is a value type, so a single part cannot be assigned through the property. The
        /// setter replaces the whole vector and keeps the other part, which lets the attributes
        /// arrive in either order.
        /// </summary>
        [XmlAttribute("Width")] public float Width { get => size.X; set => size = new Vector2(value, size.Y); }
        [XmlAttribute("Height")] public float Height { get => size.Y; set => size = new Vector2(size.X, value); }
        [XmlAttribute] public Scale scale { get; set; } = Scale.Original;
        /// <summary>Where the frames come from ("generated:…"), one per frame.</summary>
        [XmlElement("Frame")] public List<string> FrameSources { get; set; } = new();
        /// <summary>
        /// Deserialization leaves this empty, as the XML fills only FrameSources. After CopyFrom
        /// two images share one list, and a frame added through one shows up in the other.
        /// </summary>
        [XmlIgnore] public List<Texture2D> Frames { get; set; } = new();
        /// <summary>The data asset's own name.</summary>
        [XmlIgnore] public string name { get; set; } = "";

        public string IdiomText => CatalogTexts.Idiom(idiom);
        public string ScaleText => CatalogTexts.Scale(scale);

        /// <summary>Takes file name (also as its own name), idiom, size, scale and frames (the same list) from <paramref name="image"/>; Index := i.</summary>
        public virtual void CopyFrom(AppClipImage image, int i)
        {
            // The platform and FrameSources of this image are left as they were.
            fileName = image.fileName;
            name = image.fileName;
            idiom = image.idiom;
            size = image.size;
            scale = image.scale;
            Frames = image.Frames;
            Index = i;
        }
    }

    /// <summary>
    /// One finished icon entry: the picture with its catalogue attributes. AppClipIcons.Icon
    /// creates these, with role None and subType -1.
    /// </summary>
    public sealed class AppClipIcon
    {
        public string fileName = "";
        public AppClipIdiom idiom;
        public string? platform;
        public AppClipRole role;
        public Scale scale;
        public float size;
        public int subType;
        public Texture2D? texture;

        public string IdiomText => CatalogTexts.Idiom(idiom.ToString());
        public string ScaleText => CatalogTexts.Scale(scale);
        /// <summary>The role's name as written; none for <see cref="AppClipRole.None"/>.</summary>
        public string? RoleText => role == AppClipRole.None ? null : role.ToString();
        public string? SubTypeText => CatalogTexts.SubType(subType);
    }

    /// <summary>
    /// The App Clip's icons: 25 pictures scaled from the 1024 × 1024 App Store picture (or, with
    /// <see cref="Override"/>, the authored pictures), and the icons made from them.
    /// </summary>
    public sealed class AppClipIcons
    {
        /// <summary>
        /// Pixels equal points times scale: 20 points at Double make 40, and 83.5 at Double make
        /// 167. Order matters, because the named properties below use fixed indexes (0, 1 and 24)
        /// and index 0 must stay the App Store picture. Picture names are the keys for authored
        /// pictures, so renaming one breaks the match with data files.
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

        /// <summary>
        /// Three linked fields: the source text, the large picture drawn from it, and the scaled
        /// pictures by entry index. A change to one must clear whatever was derived from it.
        /// </summary>
        private Texture2D? appStoreTexture;
        private string? appStoreSource;
        private Texture2D?[]? scaled;

        [XmlAttribute("AppStore")]
        public string? AppStoreSource
        {
            get => appStoreSource;
            // Both caches go, since the large picture and the scaled ones came from the old
            // source.
            set { appStoreSource = value; appStoreTexture = null; scaled = null; }
        }

        [XmlIgnore]
        public Texture2D? appStore
        {
            // Drawn on first read and then kept. A null result is not kept, so an unknown source
            // is tried, and logged, again on the next read.
            get => appStoreTexture ??= PackagingArt.Create(appStoreSource, 1024, "AppClipIcon");
            // A picture set here replaces the drawn one and leaves appStoreSource unchanged.
            // Setting null makes the next read draw from the source again.
            set { appStoreTexture = value; scaled = null; }
        }

        /// <summary>
        /// Read when an entry is first scaled. Later changes do not touch pictures already cached,
        /// so settle these before asking for pictures.
        /// </summary>
        [XmlElement("Settings")] public IconExportSettings Settings { get; set; } = new();

        /// <summary>
        /// When true, Picture returns authored pictures only and does not fall back to scaling for
        /// entries that have none.
        /// </summary>
        [XmlAttribute] public bool Override { get; set; }

        /// <summary>The authored pictures by entry name (used with <see cref="Override"/>, and for every icon but the App Store one).</summary>
        [XmlIgnore] public Dictionary<string, Texture2D> Authored { get; } = new(StringComparer.Ordinal);

        /// <summary>Authored pictures in data files: a name and a generated source, drawn at the entry's pixel size.</summary>
        [XmlElement("Picture")]
        public List<AuthoredPicture> AuthoredSources { get; set; } = new();

        /// <summary>
        /// One element per entry, in the order of Entries, with null where no picture could be
        /// made. Reading it draws or scales whatever is not cached yet.
        /// </summary>
        public IReadOnlyList<Texture2D?> Textures => Enumerable.Range(0, Entries.Length).Select(Picture).ToArray();

        /// <summary>
        /// Icons are square, so the one pixel figure serves as both width and height.
        /// </summary>
        public IReadOnlyList<(int width, int height)> Sizes => Entries.Select(e => (e.pixels, e.pixels)).ToArray();

        /// <summary>
        /// Has the length of Entries. Without authored pictures only the first element can be
        /// non-null, as Icon does not use scaled pictures for the others.
        /// </summary>
        public IReadOnlyList<AppClipIcon?> Icons => Enumerable.Range(0, Entries.Length).Select(Icon).ToArray();

        public Texture2D? AppStore => Picture(0);
        public Texture2D? iOSNotification2 => Picture(1);
        public Texture2D? iPadAppPro2 => Picture(24);
        public AppClipIcon? AppStoreIcon => Icon(0);

        /// <summary>
        /// The match is case-sensitive. For an unknown name FindIndex gives -1, which the overload
        /// below turns into null.
        /// </summary>
        public Texture2D? Picture(string entryName) => Picture(Array.FindIndex(Entries, e => e.picture == entryName));

        public Texture2D? Picture(int i)
        {
            // The range check also serves the lookup by name, which passes -1 for no match.
            if (i < 0 || i >= Entries.Length) return null;
            if (Override) return AuthoredPicture(i);
            var source = appStore;
            if (source is null) return null;
            // Allocated only once there is a source picture; both setters above discard it.
            scaled ??= new Texture2D?[Entries.Length];
            // Each size is scaled from the full-size source rather than from another scaled
            // picture, so no loss builds up between sizes. Entry 0 goes through the scaler as
            // well, so fill and background apply to the App Store picture too.
            return scaled[i] ??= TextureScalers.ScaledResized(source, Entries[i].pixels, Entries[i].pixels,
                Settings.BackgroundColor, Settings.FillPercentage / 100f, Settings.FilterMode, Settings.ScaleMode);
        }

        /// <summary>The icon of an entry: the App Store one from its picture (authored or scaled), every other only from an authored picture.</summary>
        public AppClipIcon? Icon(int i)
        {
            // The index must lie within Entries; there is no null result for others as in
            // Picture(int).
            var e = Entries[i];
            var picture = i == 0 ? Picture(0) : AuthoredPicture(i);
            if (picture is null) return null;
            return new AppClipIcon
            {
                fileName = CatalogTexts.FileName(picture), idiom = e.idiom, scale = e.scale, size = e.points,
                role = AppClipRole.None, subType = -1, texture = picture,
            };
        }

        /// <summary>
        /// Looks in Authored first, so a picture put there in code wins over one named in the data.
        /// Otherwise it draws the first AuthoredSources item of that name, ignoring later
        /// duplicates, and returns null if there is none.
        /// </summary>
        private Texture2D? AuthoredPicture(int i)
        {
            var e = Entries[i];
            if (Authored.TryGetValue(e.picture, out var t)) return t;
            var source = AuthoredSources.FirstOrDefault(a => a.Name == e.picture);
            if (source is null) return null;
            // Drawn directly at the entry's size, with no scaling, and named after it: a 40-pixel
            // entry gives "40x40".
            var made = PackagingArt.Create(source.Source, e.pixels, e.pixels + "x" + e.pixels);
            // Only a success is stored, so a source that cannot be drawn is tried again on the
            // next call.
            if (made is not null) Authored[e.picture] = made;
            return made;
        }
    }

    /// <summary>An authored picture of a data file.</summary>
    public sealed class AuthoredPicture
    {
        /// <summary>
        /// Must equal a picture name in AppClipIcons.Entries exactly for the App Clip to use it;
        /// other names are ignored there without a message.
        /// </summary>
        [XmlAttribute] public string Name { get; set; } = "";
        [XmlAttribute] public string Source { get; set; } = "";
    }

    /// <summary>The App Clip: a small instant version of the app.</summary>
    [XmlRoot("AppClipPack")]
    public sealed class AppClipPack
    {
        [XmlAttribute("Title")] public string? _title { get; set; }
        [XmlAttribute("BundleId")] public string? _bundleId { get; set; }
        /// <summary>
        /// This Kind counts for a pack made in code or a file without a Signing element; a Signing
        /// element replaces the whole object.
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
                // An empty title counts as missing. The fallback is name, which for a loaded pack
                // is the file name without its extension.
                if (!string.IsNullOrEmpty(_title)) return _title;
                Log.Warning("AppClip Title is missing from this pack");
                return name;
            }
        }

        public string bundleId
        {
            get
            {
                if (!string.IsNullOrEmpty(_bundleId)) return _bundleId;
                Log.Warning("AppClip Bundle Identifier is missing from this pack");
                // For "com.tallowick.wumblet" this gives "com.tallowick.wumblet.Clip".
                return PackagingIdentity.MakerPrefix + PackagingIdentity.PackageIdentifier + ".Clip";
            }
        }
    }
}

namespace Tallowick.AppWidget
{
    using Tallowick.AppClips;

    /// <summary>
    /// Written by member name in data files, like the App Clip's sizes.
    /// </summary>
    public enum AppWidgetImageSize { Small = 0, Medium = 1, Large = 2 }

    /// <summary>
    /// Adds the widget size to an App Clip image, so the file name, frame and scale handling is
    /// shared.
    /// </summary>
    public sealed class AppWidgetImage : AppClipImage
    {
        [XmlAttribute] public AppWidgetImageSize imageSize { get; set; }

        public string ImageSizeText => CatalogTexts.ImageSize(imageSize);

        public override void CopyFrom(AppClipImage image, int i)
        {
            base.CopyFrom(image, i);
            // A plain AppClipImage has no widget size, so copying from one leaves the present
            // imageSize alone.
            if (image is AppWidgetImage w) imageSize = w.imageSize;
        }
    }

    /// <summary>The home-screen widget.</summary>
    [XmlRoot("AppWidgetPack")]
    public sealed class AppWidgetPack
    {
        [XmlAttribute("Title")] public string? _title { get; set; }
        [XmlAttribute("BundleId")] public string? _bundleId { get; set; }
        /// <summary>
        /// As in AppClipPack, a Signing element in the file replaces this object, and the loader
        /// then sets Kind again.
        /// </summary>
        [XmlElement("Signing")] public SigningSettings Signing { get; set; } = new() { Kind = SigningKind.AppWidget };
        [XmlIgnore] public AccentColors Colors { get; } = new();
        [XmlElement("Image")] public List<AppWidgetImage> Images { get; set; } = new();
        [XmlIgnore] public string name { get; set; } = "AppWidgetPack";

        public string title
        {
            get
            {
                // The warning is logged on each read that falls back, because the default is not
                // written to _title.
                if (!string.IsNullOrEmpty(_title)) return _title;
                Log.Warning("AppWidget Title is missing from this pack");
                return name;
            }
        }

        public string bundleId
        {
            get
            {
                if (!string.IsNullOrEmpty(_bundleId)) return _bundleId;
                Log.Warning("AppWidget Bundle Identifier is missing from this pack");
                // For "com.tallowick.wumblet" this gives "com.tallowick.wumblet.widget".
                return PackagingIdentity.MakerPrefix + PackagingIdentity.PackageIdentifier + ".widget";
            }
        }
    }
}

namespace Tallowick.Stickers
{
    using Tallowick.AppClips;

    public enum StickerSize { Small = 0, Medium = 1, Large = 2 }

    /// <summary>One sticker: a picture or an animated sequence.</summary>
    public sealed class Sticker
    {
        [XmlAttribute] public string Name { get; set; } = "";
        [XmlAttribute] public int Fps { get; set; } = 15;
        [XmlAttribute] public int Repetitions { get; set; }
        [XmlAttribute] public int Index { get; set; }
        [XmlAttribute] public bool Sequence { get; set; }
        /// <summary>
        /// Frames(int) draws these afresh on each call and drops those that cannot be drawn, so its
        /// list may be shorter. Names use the position in this list: if the second of three fails,
        /// "_0" and "_2" remain.
        /// </summary>
        [XmlElement("Frame")] public List<string> FrameSources { get; set; } = new();

        /// <summary>The frames, drawn at <paramref name="pixels"/> on first use.</summary>
        public List<Texture2D> Frames(int pixels) =>
            FrameSources.Select((s, i) => PackagingArt.Create(s, pixels, Name + "_" + i)).Where(t => t is not null).Select(t => t!).ToList();
    }

    /// <summary>
    /// Plain record of one sticker icon entry, using the general Idiom where AppClipIcon uses
    /// AppClipIdiom.
    /// </summary>
    public sealed class StickerIcon
    {
        public float size;
        public string fileName = "";
        public string? platform;
        public Idiom idiom;
        public Scale scale;
    }

    /// <summary>
    /// Holds only authored values: sources as text, export settings and named pictures. Unlike
    /// AppClipIcons it does no drawing, scaling or caching itself.
    /// </summary>
    public sealed class StickerPackIcon
    {
        [XmlAttribute("MessageAppStore")] public string? messageAppStore { get; set; }
        [XmlAttribute("AppStore")] public string? appStore { get; set; }
        [XmlElement("Settings")] public IconExportSettings Settings { get; set; } = new();
        [XmlAttribute] public bool Override { get; set; }
        [XmlElement("Picture")] public List<AuthoredPicture> Pictures { get; set; } = new();

        /// <summary>The picture names of the sticker pack's icon set.</summary>
        public static readonly string[] PictureNames =
        {
            "messagesiPadPro2", "messagesiPad2", "messagesiPhone2", "messagesiPhone3", "messagesSmall2", "messagesSmall3",
            "messages2", "messages3", "iPhoneSettings2", "iPhoneSettings3", "iPadSettings2",
        };
    }

    /// <summary>The iMessage sticker pack.</summary>
    [XmlRoot("StickerPack")]
    public sealed class StickerPack
    {
        /// <summary>
        /// Null when the attribute is absent; this class has no fallback getter for the title or
        /// the bundle identifier.
        /// </summary>
        [XmlAttribute("Title")] public string? _title { get; set; }
        [XmlAttribute("BundleId")] public string? _bundleId { get; set; }
        [XmlElement("Signing")] public SigningSettings Signing { get; set; } = new() { Kind = SigningKind.Stickers };
        [XmlElement("Icons")] public StickerPackIcon Icons { get; set; } = new();
        [XmlAttribute("Size")] public StickerSize _size { get; set; } = StickerSize.Medium;
        [XmlElement("Sticker")] public List<Sticker> Stickers { get; set; } = new();
        /// <summary>
        /// Replaced by PackagingData.Load with the file name without its extension.
        /// </summary>
        [XmlIgnore] public string name { get; set; } = "StickerPack";
    }
}
