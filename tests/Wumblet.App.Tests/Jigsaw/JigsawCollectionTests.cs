/*
 * Runs the menu's downloadable collection inside a headless app, from the picture list to the
 * opened puzzle. Open registers a test scene, loads it and waits until the menu takes taps, so a
 * test must boot its app before calling it. The first test follows one picture through download,
 * hand-over and return to the menu. The other two write their own picture list into a temporary
 * folder and point the menu's loader at it, to check an undownloadable bundle and lists that are
 * absent, malformed or partly filtered. Results are read from the tiles, the stored settings, the
 * messaging channel and the app's log.
 */
using System.Drawing;
using Tallowick.Core;
using Tallowick.Messaging;
using Velk.Jigsaw;
using Wumblet.App.Activities.Jigsaw;
using Wumblet.App.Tests.Permissions;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Jigsaw;

/// <summary>
/// The jigsaw menu's downloadable collection: its tiles come from the picture list, a tap downloads the collection
/// bundle from the local content host, the next tap hands the picture over; a missing or broken list leaves the menu
/// with its built-in pictures.
/// </summary>
public class JigsawCollectionTests
{
    /// <summary>
    /// Doubles as the index of the first collection tile: Take(BuiltIn) gives the built-in pictures
    /// and Skip(BuiltIn) the collection's.
    /// </summary>
    private const int BuiltIn = 6;

    /// <summary>
    /// Builds the menu under a scene name of its own, so that a test can swap the list folder or
    /// the menu data. Leaving both null keeps the default menu data and sets no folder. A test may
    /// call it again in the same app: the scene is then registered and built anew.
    /// </summary>
    private static JigsawMenuController Open(AppTestHost app, string? listFolder = null, Velk_Core.VornMenu? data = null)
    {
        app.Runtime.Scenes.Register("SCN_TestJigsawCollectionMenu", _ =>
        {
            var menu = data is null ? JigsawMenuBuilder.Build() : JigsawMenuBuilder.Build(data);
            // Set while the scene is being built, before the frames below run, so the menu finds
            // the folder in place when it reads its list.
            menu.dataLoader.DataFolder = listFolder;
        });
        app.Runtime.Scenes.LoadScene("SCN_TestJigsawCollectionMenu");
        app.Step(3);
        var menu = GameObject.FindInScenes<JigsawMenuController>()!;
        // Outlasts the overlay's 2.5 s show fade, which takes the touches; a tap sent earlier
        // would not reach a tile.
        app.Host.StepSeconds(2.7f);
        return menu;
    }

    [Fact]
    public void A_collection_picture_downloads_its_bundle_on_the_first_tap_and_opens_with_the_chosen_grid_on_the_second()
    {
        using var app = new AppTestHost(frameTime: 0.05f);
        app.Boot();
        app.Step(3);
        var menu = Open(app);
        // The built-in six, then the collection's three pictures in the list's order (the last on a third page).
        Assert.Equal(BuiltIn + 3, menu.tiles.Count);
        // Nine tiles at four to a page fill pages of 4, 4 and 1.
        Assert.Equal(3, menu.horizontalScrollSnap!.PageCount);
        var collection = menu.tiles.Skip(BuiltIn).ToList();
        Assert.Equal(new[] { "Velk_1_thumbnail", "Velk_2_thumbnail", "Velk_3_thumbnail" }, collection.Select(t => t.JigsawData!.Value.JigsawId));
        Assert.All(collection, t => Assert.Equal(JigsawCollectionPictures.Bundle, t.JigsawData!.Value.BundleId));
        Assert.Equal(JigsawSeasonalCategory.Christmas, collection[2].JigsawData!.Value.SeasonalCategory);
        Assert.True(collection[2].JigsawData!.Value.IsSeasonal);
        Assert.All(collection, t => Assert.NotNull(t.ThumbnailImage!.Sprite));
        // Not on the device yet: every tile of the collection is covered.
        Assert.All(collection, t => Assert.Equal(1f, t.DownloadProgressOverlay!.FillAmount));

        // The first grid button stands for 3 x 2. It is chosen before the picture is tapped, and
        // the six pieces counted further down prove that the choice reached the puzzle.
        UiTaps.Tap(app.Host, menu.difficultyButtons[0].GetComponentInChildren<Wumblet.Engine.UI.Button>()!);
        // The tile tapped next has index 7 in the whole menu, and 7 / 4 = 1 in whole numbers, the
        // second page. Without the animation the page is in place after the two frames below.
        menu.horizontalScrollSnap.GoToScreen((BuiltIn + 1) / JigsawMenuController.TilesPerPage, animate: false);
        app.Step(2);
        UiTaps.Tap(app.Host, collection[1].Button!);
        // The first tap only downloads: the progress shows on the collection's tiles, nothing is handed over.
        Assert.True(menu.downloadProgressRunning, string.Join("\n", app.Logs.Messages.TakeLast(30)));
        Assert.False(MessagingManager.Instance.HasQueueItems(Velk.ActivityStringConstants.JIGSAW_CHANNEL));
        // Both conditions are needed: the progress also stops when a download fails, so only the
        // bundle's availability tells success from failure.
        Assert.True(app.Host.StepUntil(() => !menu.downloadProgressRunning && menu.assetManagerService!.IsAssetBundleAvailable(JigsawCollectionPictures.Bundle),
            TimeSpan.FromSeconds(60)), "the collection downloads");
        Assert.Contains("OnDownloadSuccess " + JigsawCollectionPictures.Bundle, app.Logs.Messages);
        // The download uncovers every tile of the collection, not only the one tapped.
        Assert.All(collection, t => Assert.False(t.DownloadProgressOverlay!.GameObject.ActiveSelf));
        Assert.Equal("SCN_TestJigsawCollectionMenu", app.Runtime.Scenes.ActiveScene.Name);

        UiTaps.Tap(app.Host, collection[1].Button!);
        // The pattern does not match while the controller is null or has another number of pieces,
        // so stepping goes on through the scene change until all 3 x 2 = 6 pieces exist.
        Assert.True(app.Host.StepUntil(() => app.Context.GetInstance<PuzzleController>() is { CompoundPuzzlePieces.Count: 6 }, TimeSpan.FromSeconds(60)),
            "the puzzle opens at 3 x 2");
        Assert.Equal("Velk_2_thumbnail", StoredSettings.GetString(PlayerPrefKeys.JigsawSavedPuzzle));
        var setting = app.Context.GetInstance<PuzzleController>()!.GetComponent<JigsawPuzzleController>()!.puzzleSetting!;
        // The tile's id names the thumbnail, while the puzzle must get the full picture, which is
        // a different asset. The name is lowered first, so its letter case does not matter.
        Assert.Equal("velk_2_image", setting.ImageTexture!.Name.ToLowerInvariant());
        Assert.Equal((3, 2), (setting.rows, setting.cols));
        Assert.Equal(JigsawPictures.Width, setting.ImageTexture.Width);
        // The very sprite or texture object the tile held must arrive, although the menu's scene
        // has been left by now.
        Assert.Same(collection[1].JigsawData!.Value.JigsawThumbnail, setting.ImageThumbnail);

        // Back in the menu, it opens on the page of the picture last played.
        var again = Open(app);
        // The new menu works out its page from the stored picture id: Velk_2_thumbnail is again
        // tile 7, so page 1 counted from zero.
        Assert.Equal((BuiltIn + 1) / JigsawMenuController.TilesPerPage, again.horizontalScrollSnap!.CurrentPage);
        Assert.Contains("Last Played Jigsaw Velk_2_thumbnail found and available.", app.Logs.Messages);
        Assert.All(again.tiles.Skip(BuiltIn), t => Assert.False(t.DownloadProgressOverlay!.GameObject.ActiveSelf));
        Assert.DoesNotContain(app.Logs.Lines, l => l.type is LogType.Error or LogType.Exception);
    }

    /// <summary>
    /// Puts two collections side by side, one that can be downloaded and one whose bundle the
    /// content database lacks, to show that a failure touches only the tiles of its own bundle and
    /// does not block the next download.
    /// </summary>
    [Fact]
    public void A_collection_the_content_database_does_not_list_resets_only_its_own_tiles_and_another_still_downloads()
    {
        var folder = AppTestHost.NewTempFolder("jigsaw-list");
        try
        {
            var file = Path.Combine(folder, JigsawDataLoader.DefaultConfigPath + ".xml");
            // The config path contains folders of its own, which the new temporary folder does not
            // have yet.
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, "<Jigsaws>"
                + "<Jigsaw id=\"Velk_1_thumbnail\" enabled=\"True\" bundle_id=\"velk_jigsaws_v3_1\" season=\"None\"/>"
                + "<Jigsaw id=\"Velk_7_thumbnail\" enabled=\"True\" bundle_id=\"velk_jigsaws_v3_9\" season=\"None\"/>"
                + "</Jigsaws>");
            var data = JigsawMenuBuilder.MenuData();
            // Gives the menu data a collection with the same bundle name as the list's second
            // entry, so that a tile for it appears even though its bundle cannot be fetched.
            data.ConversionToolAddItems(50, true, new VornJigsawCollectionContent { activityName = "lost", bundleName = "velk_jigsaws_v3_9", assetBundlePath = "Assets/Lost" });
            // Declared inside the try, so the app is disposed before the finally block deletes the
            // folder it reads from.
            using var app = new AppTestHost(frameTime: 0.05f);
            app.Boot();
            app.Step(3);
            var menu = Open(app, folder, data);
            // The list's two entries follow the built-in six as tiles 6 and 7, both on the second
            // page, so one page change serves both taps.
            var (found, lost) = (menu.tiles[BuiltIn], menu.tiles[BuiltIn + 1]);
            Assert.Equal("velk_jigsaws_v3_9", lost.JigsawData!.Value.BundleId);
            menu.horizontalScrollSnap!.GoToScreen(1, animate: false);
            app.Step(2);

            UiTaps.Tap(app.Host, lost.Button!);
            // There is no waiting here: the failure must be known by the time the tap returns,
            // with the progress stopped and the tile fully covered again.
            Assert.Contains("OnDownloadFailed velk_jigsaws_v3_9, the content database does not list it", app.Logs.Messages);
            Assert.False(menu.downloadProgressRunning);
            Assert.Equal(1f, lost.DownloadProgressOverlay!.FillAmount);
            Assert.False(lost.DownloadProgressBar!.GameObject.ActiveSelf);

            UiTaps.Tap(app.Host, found.Button!);
            Assert.True(menu.downloadProgressRunning);
            Assert.True(app.Host.StepUntil(() => !menu.downloadProgressRunning, TimeSpan.FromSeconds(60)), "the listed collection downloads");
            Assert.False(found.DownloadProgressOverlay!.GameObject.ActiveSelf);
            // The finished download uncovers its own bundle's tile only; the failed one must stay
            // covered.
            Assert.True(lost.DownloadProgressOverlay.GameObject.ActiveSelf);
            Assert.Equal("SCN_TestJigsawCollectionMenu", app.Runtime.Scenes.ActiveScene.Name);
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// In the "filtered" row one of five entries survives: the first is disabled, the second has an
    /// empty bundle, the third has no id and logs the error, and the last names a bundle for which
    /// no tile is expected. Velk_3_thumbnail is shown although it sits inside a Group element, so
    /// entries are found below the root's direct children too.
    /// </summary>
    public static TheoryData<string, string?, string?, string[]> Lists => new()
    {
        // name, the list's text (null: no file), the error logged, the collection pictures shown
        { "missing", null, "JigsawMenuController::BuildXMLData Error - Unable to find template: Data/Config/default/jigsawConfig", Array.Empty<string>() },
        { "corrupt", "<Jigsaws><Jigsaw id=\"Velk_1_thumbnail\" enabled=", "JigsawMenuController::BuildXMLData Error - the picture list Data/Config/default/jigsawConfig is not readable", Array.Empty<string>() },
        { "empty", "", "is not readable", Array.Empty<string>() },
        { "other root", "<Pictures><Jigsaw id=\"Velk_1_thumbnail\" enabled=\"True\" bundle_id=\"velk_jigsaws_v3_1\" season=\"None\"/></Pictures>",
            "JigsawMenuController::BuildXMLData - \"Jigsaws\" element missing!", Array.Empty<string>() },
        { "filtered", "<Jigsaws>"
            + "<Jigsaw id=\"Velk_1_thumbnail\" enabled=\"False\" bundle_id=\"velk_jigsaws_v3_1\" season=\"None\"/>"
            + "<Jigsaw id=\"Velk_2_thumbnail\" enabled=\"True\" bundle_id=\"\" season=\"None\"/>"
            + "<Jigsaw enabled=\"True\" bundle_id=\"velk_jigsaws_v3_1\" season=\"None\"/>"
            + "<Group><Jigsaw id=\"Velk_3_thumbnail\" enabled=\"True\" bundle_id=\"velk_jigsaws_v3_1\" season=\"Halloween\"/></Group>"
            + "<Jigsaw id=\"Velk_9_thumbnail\" enabled=\"True\" bundle_id=\"velk_jigsaws_v9\" season=\"None\"/>"
            + "</Jigsaws>", "JigsawMenuController::BuildXMLData - \"Jigsaws\" element missing id attribute", new[] { "Velk_3_thumbnail" } },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void A_missing_or_broken_picture_list_is_a_logged_error_and_the_menu_keeps_its_built_in_pictures(string name, string? list, string? error, string[] shown)
    {
        // The name only labels the row in the test results; the discard marks the parameter as
        // used.
        _ = name;
        var folder = AppTestHost.NewTempFolder("jigsaw-list");
        try
        {
            // A null list leaves the folder without a file, which is the "missing" row. An empty
            // string still writes a file of zero length, and that must be reported as unreadable
            // instead.
            if (list is not null)
            {
                var file = Path.Combine(folder, JigsawDataLoader.DefaultConfigPath + ".xml");
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllText(file, list);
            }
            using var app = new AppTestHost(frameTime: 0.05f);
            app.Boot();
            app.Step(3);
            var menu = Open(app, folder);
            Assert.Equal(JigsawPictures.Names, menu.tiles.Take(BuiltIn).Select(t => t.contentData!.activityName));
            Assert.Equal(shown, menu.tiles.Skip(BuiltIn).Select(t => t.JigsawData!.Value.JigsawId));
            // The expected text may be any fragment of a line, but the line must be logged as an
            // error; a warning with the same words would not do.
            if (error is not null) Assert.Contains(app.Logs.Lines, l => l.type == LogType.Error && l.message.Contains(error, StringComparison.Ordinal));
            // The menu keeps one rect per shown tile, so a rejected entry must leave none behind:
            // 6 + 1 = 7 for the "filtered" row and 6 for the others.
            Assert.Equal(BuiltIn + shown.Length, menu.contentItemRectTransform.Count);
        }
        finally { Directory.Delete(folder, true); }
    }
}
