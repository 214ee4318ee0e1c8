/*
 * Takes the book A Honey Morning along its whole route, from shelf and cover through download and
 * loader scene to both pages, and also checks the parts along that route by themselves. Tests that
 * need real content start with Booted, which points the app at a local content folder and waits
 * for the catalogue; the others build a plain host. Progress comes from stepping the host, so
 * asynchronous results are awaited with StepUntil and a frame limit. Cover and book scene are
 * linked by a message on Book.Channel that holds a page address, and two tests put messages there
 * themselves.
 */
using ContentPipeline;
using Tallowick.Book;
using Tallowick.BookReader;
using Tallowick.Messaging;
using Velk.Books;
using Velk.Books.New;
using Velk_Core.Scripts.UI;
using Wumblet.App.Content.Addressables;
using Wumblet.App.Tests.Content;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;
using Wumblet.App.Reader;

namespace Wumblet.App.Tests.Reader;

/// <summary>The scene-page book "A Honey Morning" built into a local content host: from the shelf through both pages.</summary>
public sealed class ScenePageBookTests
{
    private readonly string _host = SampleContentHost.Folder;

    /// <summary>
    /// The folder override has to be in the options before the host is constructed from them.
    /// HasInstance is tested ahead of Instance so that the catalogue is not read before it exists,
    /// and the wait of up to 600 steps fails the test here if loading stalls. The caller owns the
    /// returned host and disposes it.
    /// </summary>
    private AppTestHost Booted()
    {
        var options = new AppOptions();
        options.ConfigOverrides.Add(new("Content.LocalHostFolder", _host));
        var app = new AppTestHost(options);
        app.Boot();
        Assert.True(app.Host.StepUntil(() => BookCatalogue.HasInstance && BookCatalogue.Instance.IsLoaded, 600));
        return app;
    }

    /// <summary>
    /// Takes the first entry of ShelfBooks, so the tests rely on this book staying at index 0.
    /// </summary>
    private static VornBook HoneyMorning() => AppData.Load<VornBook>(ScenePageScenes.ShelfBooks[0])!;

    /// <summary>Taps the screen where the actor's frontmost drawn part is and waits for its action to finish.</summary>
    private static void TapActor(AppTestHost app, StoryScene scene, string id)
    {
        var actor = scene.Parts.Actors[id];
        // The part's position is measured only once no actor is updating, because a part that
        // moved between measuring and tapping would leave the tap beside it.
        Assert.True(app.Host.StepUntil(() => scene.Parts.Actors.Values.All(a => !a.isUpdating), 400));
        // Parts that are not drawing or are almost transparent (alpha below 0.05) are passed over,
        // and the highest sorting order wins, as that part is drawn on top. First throws when the
        // actor has nothing visible to tap.
        var part = actor.GetComponentsInChildren<SpriteRenderer>().Where(s => s.IsDrawing && s.Color.A >= 0.05f).OrderByDescending(s => s.SortingOrder).First();
        var screen = Camera.Main!.WorldToScreenPoint(part.Bounds.Center);
        // The projected point counts y from the bottom edge and Tap counts it from the top, hence
        // the flip: on a screen 768 high, y 700 is tapped at 68.
        app.Host.Tap(screen.X, Screen.Height - screen.Y);
        app.Step(2);
        // Confirms that the tap reached this actor and not another one overlapping it. The cast
        // gives null when the last target is no InteractionElement, which fails the check as well.
        Assert.Same(actor, (scene.Parts.Input!.LastTarget as InteractionElement)?.actorController);
        Assert.True(app.Host.StepUntil(() => !actor.isActorActive, 600), id);
    }

    /// <summary>
    /// Waits for two things: the active scene carries the page's address as its name, and its
    /// ScenePage has a Story. Callers dereference Story straight away, so the scene name alone
    /// would not be enough.
    /// </summary>
    private static ScenePage PageShown(AppTestHost app, string address)
    {
        Assert.True(app.Host.StepUntil(() => app.Runtime.Scenes.ActiveScene.Name == address && GameObject.FindInScenes<ScenePage>()?.Story is not null, 600), address);
        return GameObject.FindInScenes<ScenePage>()!;
    }

    /// <summary>Taps the actors beat by beat (each beat once it has been announced) until the story's last beat has started.</summary>
    private static void PlayToLastBeat(AppTestHost app, ScenePage page, string[][] taps)
    {
        var scene = page.Story!;
        var beats = new List<int>();
        // The subscription comes before the first wait because a beat announced earlier would be
        // missing from the list, and the counts below would be off by one.
        scene.Director.BeatStarted += beats.Add;
        Assert.True(app.Host.StepUntil(() => beats.Count == 1, 300));
        // Each row of taps completes one beat. After row number beat, beat + 2 starts must have
        // been recorded: the opening one and one for each finished row. Page one has six rows, so
        // seven starts are counted and the story stands at beat 6.
        for (int beat = 0; beat < taps.Length; beat++)
        {
            Assert.Equal(beat, scene.Beat.Value);
            // TapActor waits only for isUpdating before it taps, so actions still running from the
            // previous beat are waited out here.
            Assert.True(app.Host.StepUntil(() => scene.Parts.Actors.Values.All(a => !a.isUpdating && !a.isActorActive), 400));
            foreach (var id in taps[beat]) TapActor(app, scene, id);
            Assert.True(app.Host.StepUntil(() => beats.Count == beat + 2, 200), $"beat {beat} did not end");
        }
        Assert.True(page.ReachedLastBeat);
        // This creates a new delegate, yet it removes the earlier one, because delegates are equal
        // when target and method match.
        scene.Director.BeatStarted -= beats.Add;
    }

    /// <summary>
    /// One host carries the whole route, so each stage starts from the state the previous one left:
    /// shelf, download, page one, page two, restart and Escape. A failure in the middle therefore
    /// often has its cause in an earlier stage.
    /// </summary>
    [Fact]
    public void The_book_opens_from_the_shelf_its_actors_take_taps_and_both_pages_reach_their_last_beat()
    {
        using var app = Booted();
        app.Runtime.Scenes.LoadScene(BookshelfScenes.Shelf);
        Assert.True(app.Host.StepUntil(() => GameObject.Find("A Honey Morning") is not null, 300));
        var cover = GameObject.Find("A Honey Morning")!;
        Assert.True(cover.ActiveInHierarchy, "an added book needs no activation flag");
        Assert.Equal("Shelf1BookHolder", cover.Transform.Parent!.GameObject.Name);
        Assert.True(app.Logs.Contains("New books being injected"));
        var download = cover.GetComponent<AddressablesDownloadButton>()!;
        var card = cover.Transform.Find("Card")!.GameObject.GetComponent<Button>()!;
        // The cover is clicked twice. After the first click the test waits until the content is
        // available, and the second click is the one that must lead to page one.
        card.OnClick.Invoke();
        Assert.True(app.Host.StepUntil(() => download.IsContentAvailable, 600));
        card.OnClick.Invoke();

        var page1 = PageShown(app, "Books/honey/page1");
        Assert.True(app.Logs.Contains("Books/honey/page1"));
        // The channel must be empty once the page is open: a message left behind would still be
        // waiting the next time the book scene loads.
        Assert.False(MessagingManager.Instance.HasQueueItems(Tallowick.Reader.Book.Channel));
        var next = GameObject.FindInScenes<ScenePageChrome>()!.next!.GameObject;
        Assert.False(next.ActiveSelf);
        // The last row taps the bear twice, and only then is the closing beat expected. The arrow
        // was hidden before this call and is checked again after it.
        PlayToLastBeat(app, page1, new[] { new[] { "sun" }, new[] { "flower" }, new[] { "bee" }, new[] { "bee" }, new[] { "hive" }, new[] { "bear", "bear" } });
        Assert.True(app.Host.StepUntil(() => next.ActiveSelf, 30), "the arrow to the next page shows at the last beat");
        next.GetComponent<Button>()!.OnClick.Invoke();

        // Inside the hive: the front lifts away, the bee says hello, the honeycomb is tasted.
        var page2 = PageShown(app, "Books/honey/page2");
        PlayToLastBeat(app, page2, new[] { new[] { "front" }, new[] { "bella" } });
        Assert.Equal("Story_HiveInside_2", page2.GetComponentInChildren<StoryCaption>()!.Key);
        var chrome = GameObject.FindInScenes<ScenePageChrome>()!;
        Assert.True(chrome.done!.GameObject.ActiveSelf && !chrome.next!.GameObject.ActiveSelf, "the last page offers the way back to the shelf");
        // PlayToLastBeat returns when the last beat has started, not when it has ended, so actors
        // may still be busy. The comb is tapped apart from the rows because this tap leads back to
        // beat 0 and not on to a further beat.
        Assert.True(app.Host.StepUntil(() => page2.Story!.Parts.Actors.Values.All(a => !a.isUpdating && !a.isActorActive), 400));
        TapActor(app, page2.Story!, "comb");
        Assert.True(app.Host.StepUntil(() => app.Logs.Contains("Resetting Level") && page2.Story!.Beat.Value == 0, 200), "the story starts again after its last beat");
        Assert.DoesNotContain(app.Logs.Lines, l => l.type == LogType.Error);

        app.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        app.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
        Assert.True(app.Host.StepUntil(() => app.Runtime.Scenes.ActiveScene.Name == BookshelfScenes.Shelf, 400));
    }

    /// <summary>
    /// Loads the book scene directly, with no cover involved, so that the test decides what the
    /// loader finds.
    /// </summary>
    [Theory]
    // What waits on the channel, and the error the loader logs (no page scene opens).
    [InlineData(null, "No message found in payload")]
    [InlineData("Books/honey/nowhere", "BookLoader: the page \"Books/honey/nowhere\" cannot be opened: No location found for key 'Books/honey/nowhere'")]
    [InlineData("Books/honey/hive.story.json", "BookLoader: the page \"Books/honey/hive.story.json\" cannot be opened: 'Books/honey/hive.story.json' is not a TemplateAsset")]
    public void The_loader_logs_an_empty_channel_an_unknown_address_and_an_address_that_holds_no_page(string? address, string error)
    {
        using var app = Booted();
        var messaging = MessagingManager.Instance;
        // The channel is created in the null case too, so that row covers a channel that exists
        // but holds nothing.
        messaging.CreateChannel(Tallowick.Reader.Book.Channel);
        if (address is not null) messaging.QueueMessage(Tallowick.Reader.Book.Channel, new SimpleBroadcast(0, address));
        app.Runtime.Scenes.LoadScene(ScenePageScenes.BookScene);
        Assert.True(app.Host.StepUntil(() => app.Logs.Contains(error), 600), error);
        // A few more frames after the error give a scene that opened regardless the time to show
        // up before its absence is checked.
        app.Step(5);
        // The row with no message has no address to look up, so a dash takes its place as the
        // scene name.
        Assert.False(app.Runtime.Scenes.Contains(address ?? "-"));
        Assert.NotEqual(address, app.Runtime.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// Works directly on the reader and its download and content managers, without shelf or scenes.
    /// </summary>
    [Fact]
    public void A_book_opens_for_reading_only_once_its_pages_are_downloaded()
    {
        using var app = Booted();
        var book = HoneyMorning();
        Assert.Equal(new[] { "Books/honey/page1", "Books/honey/page2" }, book.data!.GetAllReferences());
        var reader = new BookReaderSystem(book.data);
        // The same reader object throws here and succeeds after the download, so availability is
        // judged at the time of the call and not when the reader is constructed.
        var e = Assert.Throws<BookResourceException>(() => reader.StartBookRead());
        Assert.Equal("Book content not resolved HoneyMorningBook", e.Message);
        // The pattern with var matches whatever it is given and only names the operation, so that
        // it can be awaited and read within one expression. A size above 0 shows that there is
        // still something to fetch.
        Assert.True(reader.DownloadManager.GetDownloadSize() is var size && app.Host.StepUntil(() => size.IsDone, 100) && size.Result > 0);

        var fetch = reader.DownloadManager.DownloadDependencies();
        Assert.True(app.Host.StepUntil(() => fetch.IsDone, 600));
        Assert.True(reader.DownloadManager.IsContentAvailable);
        using var pages = (BookContentManager)reader.StartBookRead();
        var first = pages.LoadPage(0);
        Assert.True(app.Host.StepUntil(() => first.IsDone, 100));
        Assert.NotNull(first.Result);
        Assert.Equal(1, pages.OpenHandles);
        // OpenHandles follows the pairing of load and release: 1 after LoadPage, and 0 once that
        // same handle is given back.
        pages.ReleaseInstance(first);
        Assert.Equal(0, pages.OpenHandles);

        Assert.Equal("book", Assert.Throws<ArgumentNullException>(() => new BookDownloadManager(null!)).ParamName);
        Assert.Equal("bookReference", Assert.Throws<ArgumentNullException>(() => new BookContentManager(null!)).ParamName);
        Assert.Equal("bookReference", Assert.Throws<ArgumentNullException>(() => new BookReaderSystem(null!)).ParamName);
    }

    /// <summary>
    /// The demo scene is loaded twice. Before the download it logs the missing content and shows no
    /// page; after the download it shows the first page.
    /// </summary>
    [Fact]
    public void The_demo_shows_the_pages_in_turn_behind_its_curtain_and_drops_a_change_asked_for_meanwhile()
    {
        using var app = Booted();
        app.Runtime.Scenes.LoadScene(BookDemo.SceneName);
        Assert.True(app.Host.StepUntil(() => app.Logs.Contains("BookDemo: Book content not resolved HoneyMorningBook"), 120));
        Assert.Null(GameObject.FindInScenes<BookDemo>()!.ShownPage);

        var fetch = new BookDownloadManager(HoneyMorning().data!).DownloadDependencies();
        Assert.True(app.Host.StepUntil(() => fetch.IsDone, 600));
        app.Runtime.Scenes.LoadScene(BookDemo.SceneName);
        BookDemo? demo = null;
        // The lambda looks the demo up again on each step, because the reload replaces the scene
        // and an object found earlier would belong to the old one.
        Assert.True(app.Host.StepUntil(() => (demo = GameObject.FindInScenes<BookDemo>())?.ShownPage is not null, 300));
        var first = demo!.ShownPage!;
        // Pages are told apart by nextPage: the first names page two, and the last has an empty
        // string.
        Assert.Equal("Books/honey/page2", first.GetComponent<ScenePage>()!.nextPage);
        // A step back from page 0 has nowhere to go, so the very same page object must still be
        // shown five frames later.
        demo.ChangePage(false);
        app.Step(5);
        Assert.Same(first, demo.ShownPage);

        demo.ChangePage(true);
        // Waits until the transition is really under way, so that the next request is certain to
        // fall inside it.
        Assert.True(app.Host.StepUntil(() => demo.isInTransition, 60));
        demo.ChangePage(false);   // asked for behind the curtain: dropped
        Assert.True(app.Host.StepUntil(() => !demo.isInTransition, 300));
        // Had the backward request been kept and carried out afterwards, the number would be 0
        // again.
        Assert.Equal(1, demo.pageNum);
        Assert.Equal("", demo.ShownPage!.GetComponent<ScenePage>()!.nextPage);
        // The variable still holds a reference, so Exists is asked instead of comparing with null:
        // the old page has to be destroyed, not just hidden.
        Assert.False(first.Exists());
        Assert.False(demo.transitionCurtain!.Enabled);
        demo.ChangePage(true);    // past the last page: nothing
        app.Step(5);
        Assert.Equal(1, demo.pageNum);
        Assert.True(app.Host.StepUntil(() => demo.ShownPage.GetComponent<ScenePage>()!.Story!.Director.startupComplete, 60));
    }

    /// <summary>
    /// Sets up by hand what this test needs instead of booting: both scene lists, an empty
    /// catalogue and the activation manager are in place before the shelf loads.
    /// </summary>
    [Theory]
    [InlineData(BookshelfScenes.Shelf)]
    [InlineData(BookshelfScenes.AboutTheWorldShelf)]
    public void Both_shelves_that_take_added_books_show_it_and_its_cover_queues_the_first_page_for_the_book_scene(string shelf)
    {
        using var app = new AppTestHost();
        BookshelfScenes.Register(app.Runtime.Scenes);
        ScenePageScenes.Register(app.Runtime.Scenes);
        BookCatalogue.Instance.Load("<BookCatalogue/>");
        Tallowick.Configuration.Remote.RemoteActivationManager.Instance.Initialize();
        app.Runtime.Scenes.LoadScene(shelf);
        app.Step(3);
        var cover = GameObject.Find("A Honey Morning");
        Assert.True(cover is not null && cover.ActiveInHierarchy, "shown without an activation flag");
        var launcher = cover!.GetComponent<Velk.Core.UI.LoadSceneClickHandler>()!;
        Assert.Equal(ScenePageScenes.BookScene, launcher.sceneName);
        var download = cover.GetComponent<AddressablesDownloadButton>()!;
        Assert.Equal(new[] { "velk_book_honey" }, download.Dependencies.Select(d => d.ToString()));

        // An older message nobody took is replaced: the book scene finds this book's first page.
        MessagingManager.Instance.QueueMessage(Tallowick.Reader.Book.Channel, new SimpleBroadcast(0, "stale"));
        // The callback is invoked directly, without a download. Page one comes out first and the
        // channel is then empty, so the stale message was removed and not merely overtaken.
        download.callback!.Invoke();
        Assert.Equal("Books/honey/page1", MessagingManager.Instance.DequeueMessage(Tallowick.Reader.Book.Channel)!.m_Data);
        Assert.False(MessagingManager.Instance.HasQueueItems(Tallowick.Reader.Book.Channel));
    }

    [Fact]
    public void The_shelf_item_of_a_book_carries_its_name_row_and_covers_and_a_default_date_reads_back()
    {
        using var app = new AppTestHost();
        var item = HoneyMorning().BookItemData;
        Assert.Equal(("A Honey Morning", "com.tallowick.velkbooks.honeymorning", BookCategory.ReadAboutTheWorld, 1, true), (item.BookName, item.BookID, item.Category, item.Difficulty, item.IsFree));
        Assert.Equal("covers/honey", item.CoverImageSources["EN_UK"]);
        Assert.Equal("", item.AssetBundleName);
        Assert.Null(item.ReaderConfiguration.EntryPoint);
        // The text is read as year, month, day, which makes 2021/3/7 the seventh of March and not
        // the third of July.
        var dated = new VornBook { dateAdded = "2021/3/7" };
        Assert.Equal(new DateTime(2021, 3, 7), dated.BookItemData.DateAdded.Date);
        // The text from GetDateTimeNow must parse under the invariant culture and give the current
        // day in UTC, not in local time.
        Assert.Equal(DateTime.UtcNow.Date, DateTime.Parse(VornBook.GetDateTimeNow(), System.Globalization.CultureInfo.InvariantCulture).Date);
    }
}
