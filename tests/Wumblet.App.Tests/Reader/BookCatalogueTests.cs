/*
 * Checks how the book catalogue's XML becomes BookItem objects and how the shelves filter and sort
 * them. Parsing tests build XML with Item, wrap and load it through Load, and read the result and
 * the app's log, so an AppTestHost has to be open first. Shelf tests need neither: they make items
 * directly with B and compare the order of names. A bad date leaves the book in the list, while
 * other malformed fields drop that one item and keep its neighbours.
 */
using System.Xml;
using Tallowick.Reader;
using Velk.Books;
using Wumblet.App.Tests.TestSupport;
using Wumblet.App.Reader;

namespace Wumblet.App.Tests.Reader;

public class BookCatalogueTests
{
    /// <summary>
    /// The defaults make a valid item, so a test changes just the field it is about. The name also
    /// forms the ID, without spaces and in lower case: "Also Good" gives velk.books.alsogood. An
    /// empty date leaves the DateAdded element out altogether instead of writing it empty.
    /// </summary>
    private static string Item(string name, string category = "LearnToRead", string difficulty = "1", string date = "03/04/2025", string isFree = "true", string extra = "") => $"""
        <BookItem>
          <BookName>{name}</BookName><BookID>velk.books.{name.Replace(" ", "").ToLowerInvariant()}</BookID>
          <Category>{category}</Category><Difficulty>{difficulty}</Difficulty><IsFree>{isFree}</IsFree>
          {(date.Length > 0 ? $"<DateAdded>{date}</DateAdded>" : "")}
          <AssetBundleName>label_{name}</AssetBundleName><CommonBookBundleName>velk_book_common</CommonBookBundleName>
          {extra}
        </BookItem>
        """;

    private static List<BookItem> Load(string items)
    {
        var doc = new XmlDocument();
        doc.LoadXml("<BookCatalogue>" + items + "</BookCatalogue>");
        return BookCatalogue.LoadCatalogue(doc);
    }

    [Fact]
    public void Items_are_read_at_any_depth_with_their_covers_and_reader_configuration()
    {
        using var app = new AppTestHost();
        var books = Load(Item("Hop", extra: """
            <CoverImageSources><Locale id="EN_US">covers/hop_us</Locale><Locale lang="EN_UK">covers/hop_uk</Locale><Locale id="FR"></Locale></CoverImageSources>
            <ReaderConfiguration><Launch>books/hop/book.xml</Launch><AssetBundleName>hop</AssetBundleName><Mount>hop</Mount><Mount>shared</Mount><Mount></Mount><Resource>books/shared/styles.xml</Resource></ReaderConfiguration>
            """) + "<Shelf>" + Item("World", "ReadAboutTheWorld", extra: "<ReaderConfiguration/>") + Item("Plain", "0") + "</Shelf>");
        Assert.Equal(new[] { "Hop", "World", "Plain" }, books.Select(b => b.BookName));
        var hop = books[0];
        Assert.Equal("hop", hop.ActivationSegment);
        // The locale key comes from either id or lang. FR has no cover text and is left out, as is
        // the empty Mount below.
        Assert.Equal(new Dictionary<string, string> { ["EN_US"] = "covers/hop_us", ["EN_UK"] = "covers/hop_uk" }, hop.CoverImageSources);
        var rc = hop.ReaderConfiguration;
        Assert.Equal(("books/hop/book.xml", "hop", ReadingMode.LearnToRead), (rc.EntryPoint, rc.AssetBundleName, rc.ReadingMode));
        Assert.Equal(new[] { "hop", "shared" }, rc.MountFS);
        Assert.Equal(new[] { "books/shared/styles.xml" }, rc.Resources);
        // World's ReaderConfiguration element is empty, so its reading mode can only follow from
        // the item's category.
        Assert.Equal(ReadingMode.ReadAboutTheWorld, books[1].ReaderConfiguration.ReadingMode);
        // The category may also be given as a number: "0" is read as ReadAboutTheWorld.
        Assert.Equal(BookCategory.ReadAboutTheWorld, books[2].Category);
        // Dates are month first: 03/04/2025 is 4 March.
        Assert.Equal(new DateTime(2025, 3, 4), hop.DateAdded);
    }

    /// <summary>
    /// Only the word true counts, in any case. Other text, "1" and an empty element included, means
    /// not free, and the item is still kept.
    /// </summary>
    [Theory]
    [InlineData("TRUE", true)]
    [InlineData("True", true)]
    [InlineData("1", false)]
    [InlineData("yes", false)]
    [InlineData("", false)]
    public void Free_is_true_for_true_in_any_case(string text, bool free)
    {
        using var app = new AppTestHost();
        Assert.Equal(free, Load(Item("A", isFree: text))[0].IsFree);
    }

    /// <summary>
    /// The month and day need two digits each and slashes between the parts, so 3/4/2025 fails as
    /// well. The last row has no date element at all.
    /// </summary>
    [Theory]
    [InlineData("3/4/2025")]
    [InlineData("2025-03-04")]
    [InlineData("")]
    public void A_missing_or_malformed_date_is_logged_and_becomes_now(string date)
    {
        using var app = new AppTestHost();
        // Taken before loading, so the replaced date must fall between this moment and the assert.
        // The index [0] also shows that the book was kept.
        var before = DateTime.Now;
        var book = Load(Item("A", date: date))[0];
        Assert.InRange(book.DateAdded, before, DateTime.Now);
        Assert.True(app.Logs.Contains("occured trying to Parse Book Item for 'A'"));
        Assert.True(app.Logs.Contains("BookCatalogue::LoadCatalogue - Stacktrace: "));
    }

    [Theory]
    [InlineData("<BookItem><BookName>No Id</BookName></BookItem>", "No Id")]
    [InlineData("CATEGORY", "Bad Category")]
    [InlineData("DIFFICULTY", "Bad Level")]
    [InlineData("ESCAPE", "Escape")]
    [InlineData("TWICE", "Twice")]
    public void A_malformed_item_is_logged_by_name_and_skipped(string kind, string name)
    {
        using var app = new AppTestHost();
        // The first row is itself the XML and passes through the default arm; the others are keys
        // for an item with one broken part. ESCAPE has a launch path that climbs out with "..",
        // and TWICE names one locale two times.
        var bad = kind switch
        {
            "CATEGORY" => Item(name, "Poetry"),
            "DIFFICULTY" => Item(name, difficulty: "two"),
            "ESCAPE" => Item(name, extra: "<ReaderConfiguration><Launch>../../etc/passwd</Launch></ReaderConfiguration>"),
            "TWICE" => Item(name, extra: "<CoverImageSources><Locale id=\"EN_US\">a</Locale><Locale id=\"EN_US\">b</Locale></CoverImageSources>"),
            _ => kind,
        };
        // The bad item stands between two good ones, so the check shows that reading goes on after
        // it.
        var books = Load(Item("Good") + bad + Item("Also Good"));
        Assert.Equal(new[] { "Good", "Also Good" }, books.Select(b => b.BookName));
        Assert.True(app.Logs.Contains($"The book item '{name}' is not valid and is skipped"));
    }

    /// <summary>
    /// The day falls in January 2025, so a higher number means a newer book.
    /// </summary>
    private static BookItem B(string name, BookCategory c, int difficulty, int day) =>
        new() { BookName = name, Category = c, Difficulty = difficulty, DateAdded = new DateTime(2025, 1, day) };

    [Fact]
    public void The_two_row_shelf_puts_the_newest_world_books_first_and_learn_to_read_books_by_level()
    {
        var (row1, row2) = BookshelfManager.Rows(new[]
        {
            B("old", BookCategory.ReadAboutTheWorld, 1, 1), B("hard", BookCategory.LearnToRead, 3, 1),
            B("new", BookCategory.ReadAboutTheWorld, 1, 9), B("easy", BookCategory.LearnToRead, 1, 1), B("mid", BookCategory.ReadAboutTheWorld, 1, 5),
        });
        // The world books have days 9, 5 and 1, newest first, and their level plays no part. The
        // second row goes by level, 1 before 3.
        Assert.Equal(new[] { "new", "mid", "old" }, row1.Select(b => b.BookName));
        Assert.Equal(new[] { "easy", "hard" }, row2.Select(b => b.BookName));
        Assert.Equal(2040, BookshelfManager.NeededWidth(3, 5));
    }

    [Fact]
    public void The_paged_shelves_order_their_category_by_level_then_name()
    {
        var books = new[] { B("Zebra", BookCategory.LearnToRead, 1, 1), B("Apple", BookCategory.LearnToRead, 2, 1), B("Moon", BookCategory.LearnToRead, 1, 1), B("Sea", BookCategory.ReadAboutTheWorld, 1, 1) };
        // Moon and Zebra share level 1, so the name decides between them. Apple comes last because
        // level 2 outweighs its name, and Sea is dropped as it belongs to the other category.
        Assert.Equal(new[] { "Moon", "Zebra", "Apple" }, BookshelfBase.ByDifficultyThenName(books, BookCategory.LearnToRead).Select(b => b.BookName));
    }
}
