/*
 * Drives the Book component from an in-memory catalog: LoadAssets fetches the files a
 * configuration names, LoadBook parses them into styles, resources and content items, and Launch
 * does the whole start from a queued configuration. Open builds a host, a book and a catalog from
 * the XML constants, and Config names the files to load; a test may alter either before loading.
 * The sample XML holds deliberate faults, so the tests also pin down the defaults and log lines
 * that bad input leads to.
 */
using Tallowick.Messaging;
using Tallowick.Reader;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Wumblet.App.Tests.Reader;

public class BookLoadingTests
{
    /// <summary>
    /// Mixes good entries with bad ones. The size "oops" must end up as 15, the volume "x" must not
    /// stop the load, the upper-case TRUE must still count as localised, and the Unknown element
    /// must leave no entry in the dictionary.
    /// </summary>
    private const string Styles1 = """
        <Resources>
          <Style TargetType="sb2StoryPageAdorner"><Setter><Setter.Value><ControlTemplate><ContentPresenter/></ControlTemplate></Setter.Value></Setter></Style>
          <Style TargetType="Button" Key="Big"><Setter><Setter.Value><ControlTemplate name="first"/></Setter.Value></Setter></Style>
          <Style TargetType="Button"/>
          <FontFamily Key="Round" Size="oops"><Normal>fonts/round.ttf</Normal></FontFamily>
          <Twc1SoundEffectCollection Key="pops" PlaybackMode="Shuffle"><Twc1SoundEffect Source="vo/page1.ogg" Localized="TRUE" Volume="x"/></Twc1SoundEffectCollection>
          <Unknown Key="nothing"/>
        </Resources>
        """;
    /// <summary>
    /// Written in lower case to show that element and attribute names are read without regard to
    /// case. It defines Button with key Big again, and loses because styles1 comes first in Config.
    /// </summary>
    private const string Styles2 = """
        <resources><style targettype="Button" key="Big"><setter><setter.value><controltemplate name="second"/></setter.value></setter></style></resources>
        """;
    /// <summary>
    /// The second page sits inside a Group, so pages must be found below the root's direct
    /// children, and its source is in neither the manifest nor the catalog. The first page carries
    /// a volume that is not a number.
    /// </summary>
    private const string BookXml = """
        <Sb2StoryBook FontColor="#FF0000" FontFamily="Round">
          <ResourceDictionary Source="books/demo/more.xml"/>
          <Sb2StoryBookContentItem Title="Cover" Source="books/demo/p1.xml" TransitionInDuration="0:01.25" BackgroundMusicVolume="loud"/>
          <Group><Sb2StoryBookContentItem Title="Page Two" Source="books/demo/missing.xml" AmbientLoopVolume="0.5"/></Group>
        </Sb2StoryBook>
        """;

    /// <summary>
    /// Nothing is loaded yet when this returns, so a caller can still change the catalog, the
    /// manifest or the configuration. The caller also owns the host and has to dispose it.
    /// </summary>
    private static (AppTestHost app, Book book, FakeReaderCatalog catalog) Open(string bookXml = BookXml)
    {
        var app = new AppTestHost();
        var catalog = new FakeReaderCatalog()
            .Text("Books/books/demo/book.xml", bookXml)
            .Text("Books/books/demo/styles1.xml", Styles1)
            .Text("Books/books/demo/styles2.xml", Styles2)
            .Text("Books/books/demo/more.xml", "<resources><style targettype=\"Button\" key=\"Big\"/><style targettype=\"Other\"/></resources>")
            .Text("Books/books/demo/p1.xml", "<Sb2StoryPageAdorner/>");
        var go = new GameObject("BookReader");
        var book = go.AddComponent<Book>();
        // The manifest paths lack the "Books/" prefix that the catalog keys carry. A file has to
        // be in both to load: the manifest resolves the path, the catalog supplies the content.
        book.Manifest = ReaderFixtures.Manifest("demo", "books/demo/book.xml", "books/demo/styles1.xml", "books/demo/styles2.xml", "books/demo/more.xml", "books/demo/p1.xml", "vo/page1_en.ogg");
        book.Catalog = catalog;
        return (app, book, catalog);
    }

    /// <summary>
    /// Leaves out more.xml on purpose: that file is reached only through the ResourceDictionary
    /// element of the book itself.
    /// </summary>
    private static ReaderConfiguration Config() => new()
    {
        MountFS = { "demo" },
        Resources = { "books/demo/styles1.xml", "books/demo/styles2.xml" },
        EntryPoint = "books/demo/book.xml",
        ReadingMode = ReadingMode.ReadAboutTheWorld,
    };

    [Fact]
    public void A_styled_button_reads_no_triggers_of_its_own_and_its_templates_elements_keep_theirs()
    {
        var (app, book, catalog) = Open();
        using var _ = app;
        // Has to replace styles2 before LoadAssets reads it. The template has a trigger on its
        // image, while the button below has one of its own, so the two can be told apart.
        catalog.Text("Books/books/demo/styles2.xml", """
            <resources><style targettype="Button" key="Tap"><setter><setter.value><controltemplate>
              <sb2image name="Face" width="100" height="100"><sb2image.triggers><sb2trigger type="ontouch"><sb2behavior type="toggleelement"/></sb2trigger></sb2image.triggers></sb2image>
              <contentpresenter/>
            </controltemplate></setter.value></setter></style></resources>
            """);
        Assert.True(book.LoadAssets(Config()));
        book.LoadBook();
        // A style with a key is looked up as target type, dot, key; one without a key by its
        // target type alone.
        Assert.NotNull(book.GetStyle("Button.Tap"));
        var node = ReaderFixtures.Element("""
            <button name="Go" style="Tap" width="100" height="100">
              <button.triggers><sb2trigger type="ontouch"><sb2behavior type="toggletrigger"/></sb2trigger></button.triggers>
            </button>
            """);
        var button = UIButton.Build(node, null);
        Assert.Empty(button.OnTouchTriggers);
        // Built objects are named after the element and its name attribute, here sb2image and
        // Face.
        var face = button.GetComponentsInChildren<UIElement>().Single(e => e.GameObject.Name == "sb2image_Face");
        Assert.Single(face.OnTouchTriggers);
    }

    [Fact]
    public void A_book_loads_its_styles_pages_and_settings_with_the_first_definition_of_a_key_winning()
    {
        var (app, book, catalog) = Open();
        using var _ = app;
        Assert.True(book.LoadAssets(Config()));
        book.LoadBook();

        Assert.Equal(new Wumblet.Engine.Color(1, 0, 0, 1), book.FontColor);
        // The book XML sets no highlight colour, so this green is the default.
        Assert.Equal(new Wumblet.Engine.Color(0, 1, 0, 1), book.FontHighlightColor);
        Assert.Equal("first", book.GetStyle("Button.Big")!.controlTemplateNode!.Attr("name"));
        Assert.NotNull(book.GetStyle("Button"));
        // Defined only in more.xml, so finding it proves that the book's ResourceDictionary source
        // was followed.
        Assert.NotNull(book.GetStyle("Other"));
        Assert.NotNull(book.GetStyle(AdornedPageBuilder.ChromeStyleKey));
        Assert.False(book.ResourcesDictionary.ContainsKey("nothing"));
        var family = Assert.IsType<FontFamily>(book.ResourcesDictionary["Round"]);
        Assert.Equal(15f, family.Size);
        Assert.Same(family, book.FontFamily);
        var sounds = Assert.IsType<SoundCollection>(book.ResourcesDictionary["pops"]);
        Assert.Equal(SoundCollection.Mode.Shuffle, sounds.playbackMode);
        // The sheet says vo/page1.ogg; being localised, it is requested with the language suffix
        // before the extension.
        Assert.Contains("Books/vo/page1_en.ogg", catalog.Loaded);

        Assert.Equal(2, book.StoryPageCount);
        var cover = book.contentItems[0];
        // Only the first number comes from the XML: "0:01.25" is 1.25 seconds. The fade-out and
        // ambient values are absent and "loud" cannot be parsed, so the other three are defaults.
        Assert.Equal((1.25f, 0.5f, 0.3f, 1f), (cover.TransitionDurationIn, cover.TransitionDurationOut, cover.BGMusicVolume, cover.AmbientVolume));
        Assert.True(cover.HasDocument);
        Assert.Equal("sb2storypageadorner", cover.XmlDoc.DocumentElement!.Name);
        // A page whose source is missing is logged but keeps its place, its title and its
        // settings, so the page count stays 2.
        Assert.False(book.contentItems[1].HasDocument);
        Assert.Equal(0.5f, book.contentItems[1].AmbientVolume);
        Assert.True(app.Logs.Contains("BookReaderContentItem::Ctor - Could not load XML source at 'books/demo/missing.xml'."));
        Assert.Same(book.contentItems[1], book.contentItemsDictionary["page two"]);
        Assert.Equal(-1, book.CurrentStoryPageIndex);
    }

    [Fact]
    public void Loading_errors_are_all_logged_and_stop_the_launch()
    {
        var (app, book, _) = Open();
        using var _a = app;
        // Three faults at once: no mount point, a missing entry point and a missing resource. All
        // three log lines are expected, so LoadAssets must not return at the first fault.
        var config = new ReaderConfiguration { EntryPoint = "books/demo/none.xml", Resources = { "books/demo/gone.xml", "books/demo/styles2.xml" } };
        Assert.False(book.LoadAssets(config));
        Assert.True(app.Logs.Contains("BookReader::LoadAssets - The book config has no file system mount point(s) specified."));
        Assert.True(app.Logs.Contains("BookReader::LoadAssets - The book entry point 'books/demo/none.xml' could not be loaded from the resource manifest."));
        Assert.True(app.Logs.Contains("BookReader::LoadAssets - The book resource 'books/demo/gone.xml' could not be loaded from the resource manifest."));
    }

    [Fact]
    public void The_launch_takes_the_queued_configuration_names_the_book_and_reports_its_start()
    {
        var (app, book, _) = Open();
        using var _a = app;
        // An empty scene under this name gives the launch something to load.
        app.Runtime.Scenes.Register(Book.PageLoaderScene, _ => { });
        var config = Config();
        config.OverrideRootScene = "SCN_ABC_LearnToRead";
        MessagingManager.Instance.CreateChannel(Book.Channel).QueueMessage(new SimpleBroadcast(0, config));
        Assert.True(book.Launch());
        // The name is the entry point's path without its file name: books/demo/book.xml gives
        // books/demo.
        Assert.Equal("books/demo", book.BookName);
        Assert.Equal("SCN_ABC_LearnToRead", Book.RootScene);
        Assert.Equal(ReadingMode.ReadAboutTheWorld, book.ReadingMode);
        Assert.True(app.Logs.Contains("analytics book_start book_name=books/demo"));
        Assert.Same(book.contentItems[0], book.NextContentItem);
        Assert.Equal(Book.PageScene, LoadingScene.NextSceneName);
    }

    [Fact]
    public void Without_a_payload_the_reader_logs_and_opens_nothing()
    {
        var (app, book, _) = Open();
        using var _a = app;
        // Two ways to fail: first the channel holds no message at all, then it holds one whose
        // data is of the wrong type.
        Assert.False(book.Launch());
        Assert.True(app.Logs.Contains("No book item payload was found in the message queue."));
        MessagingManager.Instance.CreateChannel(Book.Channel).QueueMessage(new SimpleBroadcast(0, "not a configuration"));
        Assert.False(book.Launch());
        Assert.True(app.Logs.Contains("The book payload is not a reader configuration"));
    }

    [Fact]
    public void A_title_no_page_has_is_logged_and_the_reader_stays_put()
    {
        var (app, book, _) = Open();
        using var _a = app;
        book.LoadAssets(Config());
        book.LoadBook();
        Assert.False(book.LoadStoryPage("No Such Page"));
        Assert.True(app.Logs.Contains("The book has no page titled 'No Such Page'."));
        Assert.Null(book.NextContentItem);
    }

    /// <summary>
    /// Progress is the current index over the last index: page 1 of 3 gives 1 / 2 = 0.5. A single
    /// page would make that 0 / 0, which is why it has to be reported as 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1f)]
    [InlineData(3, 1, 0.5f)]
    [InlineData(3, 2, 1f)]
    public void Reading_progress_is_a_number_for_any_book_length(int pages, int current, float expected)
    {
        var (app, book, _) = Open();
        using var _a = app;
        var text = string.Concat(Enumerable.Range(0, pages).Select(i => $"<sb2storybookcontentitem title=\"p{i}\" source=\"books/demo/p1.xml\"/>"));
        book.LoadAssets(Config());
        // Swapped in between LoadAssets and LoadBook, so the files load as usual but the parsed
        // book has exactly the wanted number of pages.
        book.bookXml = new Wumblet.App.Content.TextAsset(System.Text.Encoding.UTF8.GetBytes("<sb2storybook>" + text + "</sb2storybook>"));
        book.StylesResourcesXmls.Clear();
        book.LoadBook();
        book.CurrentContentItem = book.contentItems[current];
        Assert.Equal(expected, book.Progress);
        Assert.False(float.IsNaN(book.Progress));
    }

    [Fact]
    public void A_font_file_in_the_books_content_becomes_the_books_font_and_a_broken_one_is_logged()
    {
        var (app, book, catalog) = Open();
        using var _ = app;
        // Borrows the file behind the engine's default font, since the glyph check below needs a
        // real font.
        var ttf = System.IO.File.ReadAllBytes(Wumblet.Engine.Text.Font.Default.Regular.Origin);
        catalog.Assets["Books/fonts/round.ttf"] = new Wumblet.App.Content.BinaryAsset(ttf, "round");
        catalog.Assets["Books/fonts/broken.ttf"] = new Wumblet.App.Content.BinaryAsset(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 }, "broken");
        // Open does not list any font in the manifest, so both paths are added before loading.
        book.Manifest!.MountedFileSystems["demo"].Paths["fonts/round.ttf"] = "fonts/round.ttf";
        book.Manifest!.MountedFileSystems["demo"].Paths["fonts/broken.ttf"] = "fonts/broken.ttf";
        Assert.True(book.LoadAssets(Config()));
        book.LoadBook();
        var font = book.FontFamily!.NormalFont;
        Assert.NotNull(font);
        Assert.Equal("round", font!.Name);
        Assert.True(font.Regular.HasGlyph('A'));
        // Made once per path, and never put in the app's own font library.
        Assert.Same(font, ResourceLoader.LoadFont("fonts/round.ttf"));
        Assert.Null(Wumblet.Engine.Text.FontLibrary.Get("round"));
        Assert.Null(ResourceLoader.LoadFont("fonts/broken.ttf"));
        Assert.True(app.Logs.Contains("The font 'fonts/broken.ttf' of the book could not be loaded."));
    }
}
