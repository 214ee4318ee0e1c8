/*
 * Tests the what's-new list in two stages: reading its XML into content items, and showing those
 * items as tiles that download content or open a scene. The service tests hand XML straight to
 * BuildXMLData, or put it on disk and step frames until the load is done. The panel tests go
 * through Panel, which writes the files, registers the services, builds the panel and waits for
 * the load; they then show the panel or click tiles. The news service is a static Instance and the
 * other services sit in ServiceContainer, so a ContentTestContext is created first in each test.
 */
using System.Xml.Linq;
using AssetBundles;
using Tallowick.Core;
using Tallowick.Localisation;
using Tallowick.UI;
using Velk.Core.News;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Wumblet.Engine;
using Wumblet.App.Shell;
using Wumblet.App.Content;

namespace Wumblet.App.Tests.Content;

public class NewsServiceTests
{
    /// <summary>
    /// A and C sit directly under the root and B two levels deeper between them, so the order A, B,
    /// C needs a search of the whole tree in document order. The values cover edge cases: a padded
    /// True, blank locale and bundle entries, a date with 31 in the month place, a category written
    /// as 3, and optional elements left out.
    /// </summary>
    private const string File3 = """
        <Root><NewContentItem><ContentName>A</ContentName><ContentCategory>Book</ContentCategory><BookCategory>LearnToRead</BookCategory>
          <ContentScene>SCN_A</ContentScene><VideoFileName></VideoFileName><DateAdded>12/31/2020</DateAdded><ContentInAddressables> True </ContentInAddressables>
          <CoverImageSources><Locale id="EN">Covers/a</Locale><Locale id="FR"></Locale></CoverImageSources>
          <RequiredAssetBundles><AssetBundleName>one</AssetBundleName><AssetBundleName></AssetBundleName><AssetBundleName>two</AssetBundleName></RequiredAssetBundles></NewContentItem>
        <Group><Deeper><NewContentItem><ContentName>B</ContentName><ContentCategory>Video</ContentCategory><BookCategory>None</BookCategory>
          <ContentScene>SCN_B</ContentScene><VideoFileName>clip</VideoFileName><DateAdded>31/12/2020</DateAdded><ContentInAddressables>false</ContentInAddressables></NewContentItem></Deeper></Group>
        <NewContentItem><ContentName>C</ContentName><ContentCategory>3</ContentCategory><BookCategory>None</BookCategory>
          <ContentScene>SCN_C</ContentScene><VideoFileName/><ContentInAddressables>false</ContentInAddressables></NewContentItem></Root>
        """;

    /// <summary>
    /// Has to run before LoadXMLData, which reads this file. The folder is created first because
    /// WriteAllText does not create one; an existing file is overwritten.
    /// </summary>
    private static void WriteNews(string xml)
    {
        var dir = Path.Combine(Application.DataPath, "WhatsNewData");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "WhatsNew.xml"), xml);
    }

    [Fact]
    public void Items_are_read_in_document_order_with_their_locales_queues_and_dates()
    {
        using var t = new ContentTestContext();
        var list = new List<NewsContentItem>();
        var svc = VelkNewsContentService.Instance;
        // Parsing is called directly, so the items are there on return and no frame has to be
        // stepped.
        svc.BuildXMLData(XDocument.Parse(File3));
        list.AddRange(svc.NewsContentList);

        Assert.Equal(new[] { "A", "B", "C" }, list.Select(i => i.ContentName));
        var a = list[0];
        Assert.Equal((NewsContentCategory.Book, BookCategory.LearnToRead, true), (a.ContentCategory, a.BookCategory, a.ContentInAddressables));
        Assert.Equal(new DateTime(2020, 12, 31), a.DateAdded);
        // The FR locale has no text, so it gets no entry instead of an empty path.
        Assert.Equal(new Dictionary<string, string> { ["EN"] = "Covers/a" }, a.CoverImageSources);
        // A missing element gives null, not an empty collection. The same holds for
        // RequiredAssetBundles of B below, so code that uses these members has to allow for null.
        Assert.Null(a.ThumbImageSources);
        // The blank name between the two is skipped, and the order of the rest is kept because the
        // list is compared in sequence.
        Assert.Equal(new[] { "one", "two" }, a.RequiredAssetBundles);
        Assert.Null(list[1].RequiredAssetBundles);
        // The category text of C is 3, so a number is accepted in place of a name.
        Assert.Equal(NewsContentCategory.Activity, list[2].ContentCategory);
        // Dates are read month first. In 31/12/2020 the month would be 31, so B gets the current
        // time instead, stays in the list and leaves the two log entries checked below. Five
        // minutes is the slack for a slow run.
        Assert.True((DateTime.Now - list[1].DateAdded).TotalMinutes < 5);
        Assert.True(t.Logs.Contains("occured trying to Parse Book Item for 'B'"));
        Assert.True(t.Logs.Contains("VelkNewsContentService::BuildXMLData - Stacktrace: "));
    }

    [Fact]
    public void The_file_loads_once_a_second_request_while_loading_replaces_the_callback_and_a_later_one_adds_nothing()
    {
        using var t = new ContentTestContext();
        WriteNews(File3);
        var svc = VelkNewsContentService.Instance;
        int first = 0, second = 0, third = 0;
        // No frame is stepped between these two calls, so the second arrives while the load is
        // still running. It takes over the callback and the first one is never run, which gives
        // (0, 1) and one log entry.
        svc.LoadXMLData(_ => first++);
        svc.LoadXMLData(_ => second++);
        Assert.True(t.StepUntil(() => svc.IsXMLDataLoaded));
        Assert.Equal((0, 1), (first, second));
        Assert.Equal(1, t.Logs.Count("Content is already being loaded"));
        // The list is loaded by now, so the callback gets the three items already held. Parsing
        // the file again into the same list would make six.
        svc.LoadXMLData(l => { third++; Assert.Equal(3, l.Count); });
        t.Host.Step(3);
        Assert.Equal(1, third);
        Assert.Equal(3, svc.NewsContentList.Count);
    }

    [Fact]
    public void The_shipped_news_file_reads_and_names_content_the_host_has()
    {
        using var t = new ContentTestContext();
        // The shipped file lies in app/resources beside the content sources folder:
        // GetDirectoryName drops the last path segment to reach the common parent.
        var shipped = Path.Combine(Path.GetDirectoryName(ContentEndToEndTests.ContentSources())!, "app", "resources", "WhatsNewData", "WhatsNew.xml");
        WriteNews(File.ReadAllText(shipped));
        var svc = VelkNewsContentService.Instance;
        List<NewsContentItem>? items = null;
        svc.LoadXMLData(l => items = l);
        Assert.True(t.StepUntil(() => items is not null));
        // Tied to the shipped file: adding or removing an item there means changing this number.
        Assert.Equal(4, items!.Count);
        Assert.DoesNotContain(t.Logs.Lines, l => l.type == LogType.Error);
        // The permitted names are the descriptions of the enum values, not the enum identifiers.
        var bundleNames = Enum.GetValues<AssetBundleKeys.BundleNameKeys>().Select(k => AssetBundleKeys.GetEnumDescription(k)).ToHashSet();
        // Items held in addressables and videos are left out, as they need no bundle list. For the
        // others a null list fails the test too, because Assert.All rejects null.
        foreach (var i in items.Where(i => !i.ContentInAddressables && i.ContentCategory != NewsContentCategory.Video))
            Assert.All(i.RequiredAssetBundles!, b => Assert.Contains(b, bundleNames));
        Assert.Contains(items, i => i.VideoFileName == "wumblet_hello");
    }
}

public class NewsPanelTests
{
    /// <summary>
    /// Runs the callback inside Hide, so whatever the panel does after the fade has already
    /// happened when Click returns. The transition and its time are recorded for the tests to
    /// compare.
    /// </summary>
    private sealed class InstantOverlay : Wumblet.App.Tests.TestSupport.OverlayDouble
    {
        public List<(UIOverlayTransitionType, float)> Hides { get; } = new();
        public override void Hide(Action? callback, UIOverlayTransitionType transitionType, float transitionTime)
        {
            Hides.Add((transitionType, transitionTime));
            callback?.Invoke();
        }

        public override void Show(IUINavigationContext context, UIOverlayTransitionType transitionType, float transitionTime) { }
    }

    /// <summary>
    /// Returns the key as the text and finds no voice-over clip. Subscribers to LocaleChanged are
    /// dropped, so the locale stays as set here.
    /// </summary>
    private sealed class Locale : ILocalisationService
    {
        public LocaleDefinition CurrentLocale { get; set; } = new("EN", SystemLanguage.English, "English", new[] { "en-US" });
        public event Action<LocaleDefinition>? LocaleChanged { add { } remove { } }
        public IReadOnlyList<LocaleDefinition> SupportedLocales => new[] { CurrentLocale };
        public string GetText(string key) => key;
        public string GetVoiceOverKey(string key) => key;
        public bool TryGetVoiceOverClip(string key, out Tallowick.Localisation.VoiceOver.VoiceOverClip? clip, bool addressables) { clip = null; return false; }
        public bool TryGetVoiceOverClipFromBundle(string key, out Tallowick.Localisation.VoiceOver.VoiceOverClip? clip, string bundleName, string bundlePath) { clip = null; return false; }
    }

    /// <summary>
    /// The object stays inactive until the overlay, bar and cover are wired, so the view never
    /// becomes active with those fields empty. The template runs this once per created tile, giving
    /// each its own parts.
    /// </summary>
    private static Template Tile(string name) => new(name, () =>
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var overlay = FillView.Create("Overlay", go.Transform);
        var barGo = new GameObject("Bar");
        barGo.Transform.SetParent(go.Transform, false);
        var bar = barGo.AddComponent<DownloadProgressBar>();
        bar.ProgressBar = barGo.AddComponent<FillView>();
        var view = go.AddComponent<ContentItemView>();
        view.overlayBackground = overlay;
        view.downloadProgressBar = bar;
        view.imageCover = go.AddComponent<PictureView>();
        go.SetActive(true);
        return go;
    });

    /// <summary>
    /// Builds a panel whose items are loaded on return. Call StartContent first, as the tests do.
    /// The files and services must be in place before SetNewsContent, which starts the load;
    /// returning before the load ends would leave the tests without tiles to look at.
    /// </summary>
    private static (NewsContentPanelCentre panel, InstantOverlay overlay) Panel(ContentTestContext t, string itemsXml)
    {
        var dir = Path.Combine(Application.DataPath, "WhatsNewData");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "WhatsNew.xml"), "<WhatsNew>" + itemsXml + "</WhatsNew>");
        var covers = Path.Combine(Application.DataPath, "WhatsNewCover");
        Directory.CreateDirectory(covers);
        // A real 2 by 2 PNG, so that it can be decoded. The items made by Item name no cover,
        // which leaves this generic one to be shown.
        File.WriteAllBytes(Path.Combine(covers, "whats_new_book_generic_cover.png"), new Texture2D(2, 2).EncodeToPNG());
        ServiceContainer.AddService<INewsContentService>(VelkNewsContentService.Instance);
        ServiceContainer.AddService<ILocalisationService>(new Locale());
        var overlay = new InstantOverlay();
        ServiceContainer.AddService<IUIOverlay>(overlay);
        var go = new GameObject("News");
        var panel = go.AddComponent<NewsContentPanelCentre>();
        panel.activityTemplate = Tile("Activity");
        panel.videoTemplate = Tile("Video");
        panel.bookTemplate = Tile("Book");
        panel.contentViewRectTransform = go.Transform;
        var cover = new GameObject("Cover").AddComponent<PictureView>();
        // Starts hidden, so finding it active later proves that the panel switched it on.
        cover.Active = false;
        panel.WhatsNewCentreCover = cover;
        panel.SetNewsContent();
        Assert.True(t.StepUntil(() => VelkNewsContentService.Instance.IsXMLDataLoaded));
        return (panel, overlay);
    }

    /// <summary>
    /// Bundles are separated by commas: "a,b" gives two AssetBundleName elements. An empty string
    /// leaves out the whole RequiredAssetBundles element, which the reader turns into null. Values
    /// go in unescaped, so they must be valid XML text.
    /// </summary>
    private static string Item(string name, string category, string scene, string bundles = "", string video = "") =>
        $"<NewContentItem><ContentName>{name}</ContentName><ContentCategory>{category}</ContentCategory><BookCategory>None</BookCategory>" +
        $"<ContentScene>{scene}</ContentScene><VideoFileName>{video}</VideoFileName><DateAdded>01/02/2026</DateAdded><ContentInAddressables>false</ContentInAddressables>" +
        (bundles.Length > 0 ? "<RequiredAssetBundles>" + string.Concat(bundles.Split(',').Select(b => $"<AssetBundleName>{b}</AssetBundleName>")) + "</RequiredAssetBundles>" : "") + "</NewContentItem>";

    [Fact]
    public void Tile_sizes_follow_the_item_count_and_the_default_cover_stands_in()
    {
        using var t = new ContentTestContext();
        t.StartContent(acquire: false);
        var (panel, _) = Panel(t, Item("One", "Activity", "SCN_A"));
        Assert.Single(panel.Tiles);
        // One item gives a scale of 2; the next test has two items and expects 1.25.
        Assert.Equal(2f, panel.Tiles[0].Key.Transform.LocalScale.X);
        Assert.True(panel.WhatsNewCentreCover!.Active);
        Assert.NotNull(panel.WhatsNewCentreCover.Picture);
    }

    [Fact]
    public void A_tap_on_a_tile_whose_bundles_are_present_fades_forward_and_opens_its_scene()
    {
        using var t = new ContentTestContext();
        var (bm, _) = t.StartContent(acquire: false);
        ContentTestContext.SetDatabase(bm, new AssetBundleTargetDataBase { lstAssetBundleInfo = { new() { assetBundleName = "velk_garden", extension = ".tpa", state = AssetBundleState.Available, size = 5 } } });
        Directory.CreateDirectory(t.BundleFolder);
        // The record says size 5 and this file holds one byte, yet the tap below still goes
        // through.
        File.WriteAllText(Path.Combine(t.BundleFolder, "velk_garden.tpa"), "x");
        bool built = false;
        t.Host.Runtime.Scenes.Register("SCN_Garden", _ => built = true);
        // Only the bundle of the first item exists. The second item's bundle is in neither the
        // database nor the folder, and that does not hold back the first tile.
        var (panel, overlay) = Panel(t, Item("Garden", "Activity", "SCN_Garden", "velk_garden") + Item("Other", "Activity", "SCN_B", "velk_missing"));
        Assert.Equal(1.25f, panel.Tiles[1].Key.Transform.LocalScale.X);
        panel.ShowView();
        panel.Tiles[0].Key.Click();
        Assert.Equal(new[] { (UIOverlayTransitionType.FORWARD, 2.5f) }, overlay.Hides);
        // Set as soon as the tap is handled, while the scene itself is built in the frames stepped
        // below. This flag is what turns the second tap away.
        Assert.True(panel.IsLoadingScene);
        Assert.False(panel.GameObject.ActiveSelf);
        t.Host.Step(3);
        Assert.True(built);
        panel.Tiles[0].Key.Click();
        Assert.Single(overlay.Hides); // a scene is loading already
    }

    [Fact]
    public void Opening_the_panel_downloads_missing_content_and_a_tap_during_it_reports_the_running_download()
    {
        using var t = new ContentTestContext();
        // The response hangs, so the download stays unfinished for the whole test.
        using var server = new LoopbackServer((m, p) => new LoopbackServer.Response { Hang = true });
        Utility.hostURL = server.BaseUrl;
        var (bm, am) = t.StartContent(acquire: false);
        // The state is left at its zero value, Available, but no bundle file is written, and the
        // panel still downloads it.
        ContentTestContext.SetDatabase(bm, new AssetBundleTargetDataBase { lstAssetBundleInfo = { new() { assetBundleName = "velk_garden", extension = ".tpa", size = 100 } } });
        var (panel, overlay) = Panel(t, Item("Garden", "Activity", "SCN_Garden", "velk_garden"));
        panel.ShowView();
        Assert.True(panel.IsDownloading);
        Assert.True(am.IsAssetBundleDownloadActiveOrPending("velk_garden"));
        // Progress is set by hand because the server sends nothing. The overlay covers the part
        // still to come: 1 - 0.4 = 0.6, after frames in which the tile can pick it up.
        bm.VersionDatabase!.lstAssetBundleInfo[0].downloadProgress = 0.4f;
        t.Host.Step(2);
        Assert.Equal(0.6f, panel.Tiles[0].Key.OverlayBackground!.FillAmount, 3);
        // The tap shows the download error and goes no further: no fade starts.
        panel.Tiles[0].Key.Click();
        Assert.Equal(new[] { DialogString.ErrorDownloading.GetLocalisedString() }, t.Dialogs.Errors);
        Assert.Empty(overlay.Hides);
        // Going back ends the panel's downloading state as well as hiding it, although the server
        // has still not answered.
        panel.BackButton();
        Assert.False(panel.IsDownloading);
        Assert.False(panel.GameObject.ActiveSelf);
    }
}
