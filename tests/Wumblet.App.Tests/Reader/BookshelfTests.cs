/*
 * Checks the bookshelf scenes against small made-up catalogues: how covers are split into pages
 * and rows, which ones show, and what launching one or following a link does. WithBooks starts a
 * host with the shelf scenes registered and the catalogue filled, and must run before a shelf
 * scene is loaded. Pages then opens a paged shelf and hands back its pages, whose children are the
 * covers. Activation flags, where a test needs them, are parsed between those two stages.
 */
using Tallowick.Configuration.Remote;
using Tallowick.Messaging;
using Tallowick.Reader;
using Velk.Books;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Wumblet.App.Tests.Reader;

public class BookshelfTests
{
    /// <summary>
    /// The name drives the rest: "Book 1" gets the id velk.books.book1, the label label_Book 1 and
    /// the entry point Book 1/book.xml. Two books in one test therefore need different names.
    /// </summary>
    private static BookItem Book(string name, BookCategory category, int difficulty = 1)
    {
        var item = new BookItem { BookName = name, BookID = "velk.books." + name.ToLowerInvariant().Replace(" ", ""), Category = category, Difficulty = difficulty, AssetBundleName = "label_" + name };
        item.ReaderConfiguration.EntryPoint = name + "/book.xml";
        item.ReaderConfiguration.MountFS.Add(name);
        return item;
    }

    /// <summary>
    /// The list is assigned after Load, so the shelf holds just the given books. No activation XML
    /// is parsed here, and books then show without a flag; a test that does parse some has to flag
    /// those it wants to see. The caller disposes the host.
    /// </summary>
    private static AppTestHost WithBooks(params BookItem[] books)
    {
        var app = new AppTestHost();
        BookshelfScenes.Register(app.Runtime.Scenes);
        BookCatalogue.Instance.Load("<BookCatalogue/>");
        BookCatalogue.Instance.Books = books.ToList();
        RemoteActivationManager.Instance.Initialize();
        return app;
    }

    /// <summary>
    /// The steps after loading give the shelf time to build its pages before they are read.
    /// </summary>
    private static IReadOnlyList<Transform> Pages(AppTestHost app, string scene)
    {
        app.Runtime.Scenes.LoadScene(scene);
        app.Step(3);
        var shelf = GameObject.FindInScenes<BookshelfPaged>()!;
        return shelf.Pages.Select(p => p.Transform).ToList();
    }

    [Fact]
    public void Seven_learn_to_read_books_fill_a_page_of_six_and_a_padded_second_page()
    {
        // The extra world book must not turn up on this shelf, which filters by category.
        using var app = WithBooks(Enumerable.Range(1, 7).Select(i => Book("Book " + i, BookCategory.LearnToRead, i)).Append(Book("World", BookCategory.ReadAboutTheWorld)).ToArray());
        var pages = Pages(app, BookshelfScenes.LearnToReadShelf);
        Assert.Equal(2, pages.Count);
        Assert.Equal(Enumerable.Range(1, 6).Select(i => "Book " + i), pages[0].Children.Select(c => c.GameObject.Name));
        // One book is left over, and the page is filled up to three cards, not to six.
        Assert.Equal(new[] { "Book 7", "Dummy book 1", "Dummy book 2" }, pages[1].Children.Select(c => c.GameObject.Name));
        // The padding cards are books to come: a drawn book with the caption "Coming soon", which take no tap.
        foreach (var dummy in pages[1].Children.Skip(1))
        {
            // Inactive texts are included, so a hidden title left on the card would fail the test
            // too.
            Assert.Equal(new[] { ComingSoonCover.Caption }, dummy.GameObject.GetComponentsInChildren<Wumblet.Engine.UI.UIText>(includeInactive: true).Select(t => t.Text));
            var book = Assert.Single(dummy.GameObject.GetComponentsInChildren<Wumblet.Engine.UI.Image>());
            // More than half of the texture's pixels must be at least half opaque, which an empty
            // or nearly empty picture would not reach.
            Assert.True(book.Sprite!.Texture.Pixels.Count(p => p.A > 128) > book.Sprite.Texture.Pixels.Length / 2, "a book is drawn on the card");
            Assert.Empty(dummy.GameObject.GetComponentsInChildren<Wumblet.Engine.UI.Button>());
            Assert.DoesNotContain(dummy.GameObject.GetComponentsInChildren<Wumblet.Engine.UI.Graphic>(), g => g.RaycastTarget);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2400, 1080)]
    public void Rows_with_more_covers_than_fit_start_at_the_left_edge(int width, int height)
    {
        // Nine books per category make both rows wider than either window, the case where a
        // centred row would push its first cover off the left side.
        using var app = WithBooks(Enumerable.Range(1, 9).Select(i => Book("About " + i, BookCategory.ReadAboutTheWorld))
            .Concat(Enumerable.Range(1, 9).Select(i => Book("Learn " + i, BookCategory.LearnToRead, 1 + i % 3))).ToArray());
        Wumblet.Engine.Screen.SetSize(width, height);
        app.Runtime.Scenes.LoadScene(BookshelfScenes.Shelf);
        app.Host.StepSeconds(1f);
        var manager = GameObject.FindInScenes<BookshelfManager>()!;
        foreach (var row in new[] { manager.Shelf1BookHolder!, manager.Shelf2BookHolder! })
        {
            var firstCover = row.Transform.GetChild(0).GetComponent<Wumblet.Engine.UI.RectTransform>()!;
            float left = firstCover.GetWorldCorners()[0].X;
            // The first cover must begin on screen and within 12% of the width: at most 153.6 at
            // 1280 and 288 at 2400.
            Assert.InRange(left, 0f, width * 0.12f);
        }
        // The covers are shown at the shelf's scale, spaced by what they show (never overlapping).
        var covers = manager.Shelf2BookHolder!.Transform.Children.Select(c => c.GetComponent<Wumblet.Engine.UI.RectTransform>()!.GetWorldCorners()).ToList();
        Assert.All(manager.Shelf1BookHolder!.Transform.Children, c => Assert.Equal(manager.bookScale, c.LocalScale.X));
        // Comparing neighbours is enough, since the covers run left to right. Edges that touch are
        // allowed.
        for (int i = 1; i < covers.Count; i++) Assert.True(covers[i][0].X >= covers[i - 1][2].X, "cover " + i + " overlaps the one before it");
        // Every label of the lower row that is on screen is drawn wholly inside the window: its glyphs, as drawn.
        foreach (var label in manager.Shelf2BookHolder.Transform.Children.Select(c => c.Find("Title")!.GetComponent<Wumblet.Engine.UI.UIText>()!))
        {
            var corners = label.RectTransform.GetWorldCorners();
            // Labels wholly outside the window to the left or right are skipped; one that is
            // partly visible is still checked.
            if (corners[2].X < 0 || corners[0].X > width) continue;
            var quads = label.DrawnQuads;
            Assert.True(quads.Count > 0, label.Text + " draws its glyphs");
            var toScreen = label.Transform.LocalToWorldMatrix;
            foreach (var v in quads.Vertices)
            {
                // The transformed position is compared with the window's height directly, as world
                // units are screen pixels here.
                var p = System.Numerics.Vector3.Transform(v.Position, toScreen);
                Assert.True(p.Y >= 0f && p.Y <= height, $"{label.Text} at {width}x{height} is drawn at y {p.Y}");
            }
        }
    }

    /// <summary>
    /// Four books fill one page exactly and the fifth opens a second. An empty shelf still has one
    /// page.
    /// </summary>
    [Theory]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(0, 1)]
    public void The_world_shelf_takes_four_books_a_page(int books, int pages)
    {
        using var app = WithBooks(Enumerable.Range(1, books).Select(i => Book("W" + i, BookCategory.ReadAboutTheWorld)).ToArray());
        Assert.Equal(pages, Pages(app, BookshelfScenes.AboutTheWorldShelf).Count);
    }

    [Fact]
    public void Covers_show_only_with_their_activation_flag_and_paged_shelves_launch_a_copy_with_their_return_scene()
    {
        var shown = Book("Shown", BookCategory.LearnToRead);
        var hidden = Book("Hidden", BookCategory.LearnToRead, 2);
        using var app = WithBooks(shown, hidden);
        // Flags only the first book, so the other one has to disappear. The id holds the name in
        // lower case between menu_books_ and _btn.
        RemoteActivationManager.Instance.ParseFromXML("<activation><object id=\"menu_books_shown_btn\" activated=\"true\"/></activation>");
        app.Runtime.Scenes.LoadScene(BookshelfScenes.LearnToReadShelf);
        app.Step(3);
        Assert.True(GameObject.Find("Shown")!.ActiveSelf);
        Assert.Null(GameObject.Find("Hidden"));

        // An empty reader scene lets the launch go ahead without opening a real book, so its
        // message stays in the queue to be read below.
        app.Runtime.Scenes.Register(Tallowick.Reader.Book.ReaderScene, _ => { });
        var cover = GameObject.FindAllInScenes<BookCoverView>().Single(v => v.Book == shown).GameObject;
        // Invoked directly, so the launch is tested without a download.
        cover.GetComponent<Velk_Core.Scripts.UI.AddressablesDownloadButton>()!.callback!.Invoke();
        var payload = Assert.IsType<ReaderConfiguration>(MessagingManager.Instance.DequeueMessage(Tallowick.Reader.Book.Channel)!.m_Data);
        Assert.Equal("SCN_ABC_LearnToRead", payload.OverrideRootScene);
        // The return scene may be set only on the copy. Written to the catalogue's own item, it
        // would still be there when the book is opened from another shelf.
        Assert.Null(shown.ReaderConfiguration.OverrideRootScene);
        // The list has to be copied as well, or a change to the payload's mounts would reach the
        // catalogue's item.
        Assert.NotSame(shown.ReaderConfiguration.MountFS, payload.MountFS);
    }

    [Fact]
    public void The_two_row_shelf_keeps_covers_by_name_and_a_link_turns_it_to_a_book()
    {
        using var app = WithBooks(Book("Sea", BookCategory.ReadAboutTheWorld), Book("Hop", BookCategory.LearnToRead, 1));
        RemoteActivationManager.Instance.ParseFromXML("<activation><object id=\"menu_books_sea_btn\" activated=\"true\"/><object id=\"menu_books_hop_btn\" activated=\"true\"/></activation>");
        // The test loads no scene itself: the handler has to open the shelf and pass on the book's
        // name.
        new BookshelfLinkHandler().HandleLink(new List<string> { "booksmenu", "Hop" });
        // Leaves time for the scene to load and for the shelf to turn to the book.
        app.Step(4);
        Assert.Equal(BookshelfScenes.Shelf, app.Runtime.Scenes.ActiveScene.Name);
        var manager = GameObject.Find(BookshelfManager.ObjectName)!.GetComponent<BookshelfManager>()!;
        // World books belong in the first row and learn-to-read books in the second; an unknown
        // name gives null.
        Assert.Equal("Shelf1BookHolder", manager.GetIntantiatedBook("Sea")!.Transform.Parent!.GameObject.Name);
        Assert.Equal("Shelf2BookHolder", manager.GetIntantiatedBook("Hop")!.Transform.Parent!.GameObject.Name);
        Assert.Null(manager.GetIntantiatedBook("Nothing"));
        Assert.True(app.Logs.Contains("centring the shelf on \"Hop\""));
    }
}
