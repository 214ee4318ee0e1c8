/*
 * Checks the packaging data for the app clip, widget, stickers and icons, and the pictures and
 * asset catalogue produced from it. The first test loads the repository's own data files, so
 * editing those files can break it; the others build small packs and textures in memory. The
 * scaling tests call TextureScalers directly and judge the result by single pixels, which works
 * because the sources have known colours. Tests that look for log lines build an AppTestHost first
 * and read its log.
 */
using System.Text.Json.Nodes;
using Tallowick.AppClips;
using Tallowick.AppIcons;
using Tallowick.AppWidget;
using Wumblet.App.Startup.Packaging;
using Tallowick.Stickers;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Native;

public class PackagingDataTests
{
    /// <summary>
    /// Searches from the folder of the test binaries and throws a clear message when nothing is
    /// found, instead of passing a null path on to Path.Combine.
    /// </summary>
    private static string Folder => PackagingData.FindFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("packaging data not found");

    /// <summary>
    /// Red grows with x and green with y, so a pixel's colour tells which place in the source it
    /// came from. At size 64, x 32 gives 32 * 255 / 63 = 129 and x 63 gives 255. The size must be
    /// at least 2, because size 1 divides by zero.
    /// </summary>
    private static Texture2D Gradient(int size)
    {
        var t = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.Pixels[y * size + x] = new Color32((byte)(x * 255 / (size - 1)), (byte)(y * 255 / (size - 1)), 0);
        return t;
    }

    [Fact]
    public void The_repository_data_files_load_with_their_values()
    {
        using var app = new AppTestHost();
        var clip = PackagingData.Load<AppClipPack>(Path.Combine(Folder, PackagingData.AppClipFile))!;
        var widget = PackagingData.Load<AppWidgetPack>(Path.Combine(Folder, PackagingData.AppWidgetFile))!;
        var stickers = PackagingData.Load<StickerPack>(Path.Combine(Folder, PackagingData.StickerFile))!;
        var icons = PackagingData.Load<AppIconCatalog>(Path.Combine(Folder, PackagingData.AppIconFile))!;

        Assert.Equal("Wumblet Play", clip.title);
        Assert.Equal("com.tallowick.wumblet.Clip", clip.bundleId);
        Assert.Equal(90, clip.Icons.Settings.FillPercentage);
        Assert.Equal(new[] { "small", "medium", "large" }, widget.Images.Select(i => i.ImageSizeText));
        Assert.True(widget.Signing.automaticSigning);
        Assert.Equal(4, stickers.Stickers.Count);
        Assert.True(stickers.Stickers[3].Sequence);
        Assert.Equal(2, stickers.Stickers[3].Frames(64).Count);
        Assert.Equal(new[] { "AppIcon", "AppIcon-Sunny" }, icons.icons.Select(i => i.name));
        Assert.Equal(IconFilterMode.Bilinear, icons.icons[1].Settings.FilterMode);
        // Empty provisioning profiles fall back to the pack's defaults.
        Assert.Equal("match AppStore wumblet.Clip", clip.Signing.provisioningProfile);
        Assert.Equal("match AppStore com.tallowick.wumblet.stickers", stickers.Signing.provisioningProfileSpecifier);
        Assert.True(app.Logs.Contains("AppClip Provisional profile is missing"));
        Assert.Equal(Idiom.Universal, clip.Colors.Colors.Single().idiom);
    }

    [Fact]
    public void App_clip_icons_scale_all_pictures_but_build_only_the_store_icon()
    {
        var icons = new AppClipIcons { appStore = Gradient(64) };
        icons.Settings.FillPercentage = 100;
        var pictures = icons.Textures;
        // Index 0 is the store icon and index 24 the 167-pixel one; pictures are named after their
        // pixel size.
        Assert.Equal(25, pictures.Count);
        Assert.All(pictures, Assert.NotNull);
        Assert.Equal("1024x1024", pictures[0]!.Name);
        Assert.Equal("40x40", pictures[1]!.Name);
        Assert.Equal((167, 167), (pictures[24]!.Width, pictures[24]!.Height));
        // Sizes and Entries run in the same order, so one index serves both.
        Assert.Equal(icons.Sizes.Select(s => s.width), AppClipIcons.Entries.Select(e => e.pixels));
        var built = icons.Icons;
        Assert.NotNull(built[0]);
        // Slots that are not built stay in the list as null, which keeps the indexes matched to
        // the entries.
        Assert.All(built.Skip(1), Assert.Null);
        var store = built[0]!;
        Assert.Equal(("ios-marketing", "1x", "1024x1024.png"), (store.IdiomText, store.ScaleText, store.fileName));
        Assert.Null(store.RoleText);
        Assert.Null(store.SubTypeText);

        // With Override set, pictures come from the Authored table and are not scaled from a
        // source. Slot 0 has no entry and is null; "iOSNotification2" fills slot 1, and its file
        // is named after the texture.
        var authored = new AppClipIcons { Override = true };
        authored.Authored["iOSNotification2"] = new Texture2D(40, 40) { Name = "note" };
        Assert.Null(authored.Picture(0));
        Assert.Equal("note.png", authored.Icons[1]!.fileName);
    }

    [Fact]
    public void An_icon_set_without_a_source_has_no_pictures_or_icons()
    {
        var set = new AppIconSet { name = "Empty" };
        Assert.Equal(18, set.Textures.Count);
        Assert.All(set.Textures, Assert.Null);
        Assert.All(set.Icons, Assert.Null);
        // With nothing to export the result is null and not a folder path, so callers must check
        // it.
        Assert.Null(AppIconSetExporter.Write(set, Path.GetTempPath()));
    }

    [Fact]
    public void Icon_sets_are_named_by_suffix_and_export_an_asset_catalogue()
    {
        using var app = new AppTestHost();
        var source = Gradient(1024);
        source.Name = "Wumblet";
        var set = new AppIconSet { name = "AppIcon", appStore = source };
        // A picture's name is the source's name plus a suffix for its slot, and the exporter uses
        // it as the file name, as the PNG read below shows.
        Assert.Equal("Wumblet-iPad-Notification-20", set.Picture("IPadNotifications20x20Texture")!.Name);
        Assert.Equal("Wumblet-iPhone-Notifications-40", set.Picture("IPhoneNotifications40x40Texture")!.Name);
        // Sizes are in points: 83.5 at scale 2x makes 167 pixels, so the value cannot be an
        // integer.
        Assert.Equal(83.5f, set.Sizes[3]);
        Assert.Equal(("ipad", "2x"), (set.Icons[3]!.IdiomText, set.Icons[3]!.ScaleText));

        var dir = AppTestHost.NewTempFolder("appicons");
        var written = AppIconSetExporter.Write(set, dir)!;
        var contents = JsonNode.Parse(File.ReadAllText(Path.Combine(written, "Contents.json")))!;
        var images = contents["images"]!.AsArray();
        Assert.Equal(18, images.Count);
        // The half point must survive into the catalogue text, written with a dot.
        Assert.Equal("83.5x83.5", images[3]!["size"]!.GetValue<string>());
        var png = File.ReadAllBytes(Path.Combine(written, "Wumblet-iPhone-180.png"));
        // Decoded again so that the real picture size is checked and not just the number in the
        // file name.
        var decoded = Texture2D.FromImageBytes(png)!;
        Assert.Equal((180, 180), (decoded.Width, decoded.Height));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Bilinear_resampling_steps_by_the_source_ratio_and_stays_inside_the_source()
    {
        var source = Gradient(1024);
        var result = TextureScalers.ScaleTexture(source, 20, 20, IconFilterMode.Trilinear);
        // rx = 1023 / 20 = 51.15: pixel 19 reads x 971.85, between source columns 971 and 972.
        float fx = 19 * (1023f / 20f);
        int x0 = (int)MathF.Floor(fx);
        // The read point lies 0.85 of the way from column 971 to 972. Both columns hold red 242,
        // so about 0.95 is expected; a step that reached the last column at pixel 19 would give
        // 1.0 and fail.
        float expectedRed = source.Pixels[x0].R + (source.Pixels[x0 + 1].R - source.Pixels[x0].R) * (fx - x0);
        Assert.Equal(expectedRed / 255f, ((Color)result.Pixels[19]).R, 2);
        // The requested filter also ends up on the source texture, which matters to a caller that
        // uses it again.
        Assert.Equal(FilterMode.Trilinear, source.FilterMode);
        Assert.True(result.MipChain);
    }

    [Theory]
    [InlineData(IconScaleMode.StretchToFill, 100)]
    [InlineData(IconScaleMode.ScaleAndCrop, 100)]
    [InlineData(IconScaleMode.ScaleToFit, 50)]
    public void Fit_modes_place_a_wide_picture_on_the_background(IconScaleMode mode, int fill)
    {
        var wide = new Texture2D(40, 20);
        wide.Fill(Color.Red);
        var result = TextureScalers.ScaledResized(wide, 40, 40, Color.Blue, fill / 100f, IconFilterMode.Bilinear, mode);
        // Red is the picture and blue the background, so these two probes tell whether the square
        // is covered: the corner is red when the picture fills it and blue when it is only fitted
        // in.
        Color corner = result.GetPixel(1, 1), centre = result.GetPixel(20, 20);
        Assert.True(centre.R > 0.9f);
        Assert.Equal(mode != IconScaleMode.ScaleToFit, corner.R > 0.9f); // fit leaves bands of background
        if (mode == IconScaleMode.ScaleToFit)
        {
            // Fill 50%: a 20 x 10 band in the middle.
            Assert.True(result.GetPixel(20, 13).B > 0.9f);
            // The band covers x from 10 to 30 and y from 15 to 25, so x 11 is just inside it,
            // while x 9 and the y 13 above are just outside.
            Assert.True(result.GetPixel(11, 20).R > 0.9f);
            Assert.True(result.GetPixel(9, 20).B > 0.9f);
        }
    }

    [Fact]
    public void A_missing_source_gives_an_empty_picture_and_a_warning()
    {
        using var app = new AppTestHost();
        // A null source still gives a texture of the requested size, so callers get no null back.
        var t = TextureScalers.ScaledResized(null, 20, 20, Color.White, 1f, IconFilterMode.Bilinear, IconScaleMode.ScaleToFit);
        Assert.Equal((20, 20), (t.Width, t.Height));
        Assert.True(app.Logs.Contains("Texture Source texture is null"));
    }

    [Fact]
    public void Empty_titles_fall_back_to_the_asset_name_with_a_warning_per_read()
    {
        using var app = new AppTestHost();
        var widget = new AppWidgetPack { name = "MyWidget" };
        Assert.Equal("MyWidget", widget.title);
        // The second read warns again because the fallback is worked out on each read and not
        // stored in the pack.
        Assert.Equal("MyWidget", widget.title);
        Assert.Equal(2, app.Logs.Count("AppWidget Title is missing from this pack"));
        Assert.Equal("com.tallowick.wumblet.widget", widget.bundleId);
        // Only the kind is set here, so the default profile is chosen from the kind alone.
        Assert.Equal("match AppStore com.tallowick.wumblet.widget", new SigningSettings { Kind = SigningKind.AppWidget }.provisioningProfile);
    }

    [Fact]
    public void Catalogue_texts()
    {
        Assert.Equal("large", new AppWidgetImage { imageSize = AppWidgetImageSize.Large }.ImageSizeText);
        Assert.Equal("38mm", new AppClipIcon { subType = 38 }.SubTypeText);
        // A subtype of 0 means none and gives null, not "0mm".
        Assert.Null(new AppClipIcon { subType = 0 }.SubTypeText);
        Assert.Equal("ios-marketing", CatalogTexts.Idiom(Idiom.Marketing));
        Assert.Equal("watch", new AppClipIcon { idiom = AppClipIdiom.Watch }.IdiomText);
        Assert.Equal("appLauncher", new AppClipIcon { role = AppClipRole.appLauncher }.RoleText);
        Assert.Equal("3x", CatalogTexts.Scale(Scale.Triple));

        var a = new AppWidgetImage { fileName = "w", idiom = Idiom.IPad, size = new System.Numerics.Vector2(3, 4), imageSize = AppWidgetImageSize.Large };
        var b = new AppWidgetImage();
        // The index comes from the argument, and the copy's name is "w" although only fileName was
        // set on the source. Frames is shared, not cloned: a change made through one image shows
        // in the other.
        b.CopyFrom(a, 7);
        Assert.Equal(("w", "w", Idiom.IPad, 7, AppWidgetImageSize.Large), (b.fileName, b.name, b.idiom, b.Index, b.imageSize));
        Assert.Same(a.Frames, b.Frames);
    }

    [Fact]
    public void Alternate_icons_are_not_supported_here()
    {
        using var app = new AppTestHost();
        Assert.False(Tallowick.AppIcons.iOS.AppIconCatalog.SupportsAlternateIcons);
        Assert.Equal("", Tallowick.AppIcons.iOS.AppIconCatalog.AlternateIconName);
        // Does not throw where alternate icons are unsupported; the call only leaves a log line.
        Tallowick.AppIcons.iOS.AppIconCatalog.SetAlternateIconName("AppIcon-Sunny");
        Assert.True(app.Logs.Contains("SetAlternateIconName is not supported on this device."));
    }
}
