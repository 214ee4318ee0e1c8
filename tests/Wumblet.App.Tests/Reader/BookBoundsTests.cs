/*
 * Feeds the book reader oversized or misleading input and checks its limits on element depth,
 * attributes, pages, page elements and decoded picture bytes. The input is built in memory by
 * small helpers, so a limit can be met exactly and then passed. Book tests go through Open, which
 * joins a Book to a fake catalogue, and then call LoadBook. Picture tests drive a
 * ResourceManifestSet directly; the catalogues behind it note what was released or decoded, which
 * shows whether a refusal came before or after the decoding.
 */
using System.Text;
using System.Xml;
using Tallowick.Reader;
using Wumblet.App.Content;
using Wumblet.App.Reader;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Reader;

/// <summary>Small book files that claim huge trees, lists or pictures are refused with a clear error.</summary>
public class BookBoundsTests
{
    /// <summary>
    /// A depth of 2 gives &lt;G&gt;&lt;G&gt;&lt;/G&gt;&lt;/G&gt;. The tags are upper case so that
    /// finding them as "g" also shows the lower-casing at work.
    /// </summary>
    private static string Nested(int depth)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < depth; i++) sb.Append("<G>");
        for (int i = 0; i < depth; i++) sb.Append("</G>");
        return sb.ToString();
    }

    /// <summary>
    /// A count of 2 with the twin gives A0="0", A1="1" and a0="last". XML names are case-sensitive,
    /// so this is well formed, and A0 and a0 only collide once the names are lower-cased.
    /// </summary>
    private static string WithAttributes(int count, bool sameNameInOtherCase = false)
    {
        var sb = new StringBuilder("<Image");
        for (int i = 0; i < count; i++) sb.Append(" A").Append(i).Append("=\"").Append(i).Append('"');
        if (sameNameInOtherCase) sb.Append(" a0=\"last\"");
        return sb.Append("/>").ToString();
    }

    /// <summary>
    /// The limit itself is read and one more is refused. The far deeper rows could exhaust the
    /// stack of a reader that recurses, which .NET cannot catch, so they have to end in an ordinary
    /// XmlException.
    /// </summary>
    [Theory]
    [InlineData(XmlNodeExtensions.MaxElementDepth, true)]
    [InlineData(XmlNodeExtensions.MaxElementDepth + 1, false)]
    [InlineData(20_000, false)]
    [InlineData(100_000, false)]
    public void Elements_nest_at_most_to_the_depth_limit(int depth, bool read)
    {
        var doc = new XmlDocument();
        if (read)
        {
            doc.LoadLowerCase(Nested(depth));
            // Each nested element matches //g, so the count equals the depth and shows that no
            // level was dropped.
            Assert.Equal(depth, doc.SelectNodes("//g")!.Count);
        }
        else
        {
            var e = Assert.Throws<XmlException>(() => doc.LoadLowerCase(Nested(depth)));
            Assert.Contains("nested deeper than " + XmlNodeExtensions.MaxElementDepth, e.Message);
        }
    }

    [Fact]
    public void Attributes_are_read_up_to_their_bound_with_case_twins_merged_and_refused_past_it()
    {
        var doc = new XmlDocument();
        // MaxAttributesPerElement - 1 names plus the twin make exactly the permitted number as
        // written. After merging, one fewer remains, and the value written last wins for a0.
        doc.LoadLowerCase(WithAttributes(XmlNodeExtensions.MaxAttributesPerElement - 1, sameNameInOtherCase: true));
        var image = doc.DocumentElement!;
        Assert.Equal(XmlNodeExtensions.MaxAttributesPerElement - 1, image.Attributes.Count);
        Assert.Equal("last", image.GetAttribute("a0"));
        Assert.Equal("7", image.GetAttribute("a7"));
        // 100,000 attributes: refused at once from the count, never compared pair by pair.
        var e = Assert.Throws<XmlException>(() => new XmlDocument().LoadLowerCase(WithAttributes(100_000)));
        Assert.Contains("100000 attributes", e.Message);
    }

    private static (AppTestHost app, Book book) Open(string bookXml, string page) => Open(bookXml, page, out _);

    /// <summary>
    /// Catalogue addresses carry a leading "Books/" that the manifest's paths lack. Only the assets
    /// are loaded here; the caller calls LoadBook, and also owns the returned app and has to
    /// dispose it.
    /// </summary>
    private static (AppTestHost app, Book book) Open(string bookXml, string page, out FakeReaderCatalog catalog)
    {
        var app = new AppTestHost();
        catalog = new FakeReaderCatalog().Text("Books/books/big/book.xml", bookXml).Text("Books/books/big/p.xml", page);
        var book = new GameObject("BookReader").AddComponent<Book>();
        book.Manifest = ReaderFixtures.Manifest("big", "books/big/book.xml", "books/big/p.xml");
        book.Catalog = catalog;
        Assert.True(book.LoadAssets(new ReaderConfiguration { MountFS = { "big" }, EntryPoint = "books/big/book.xml" }));
        return (app, book);
    }

    /// <summary>
    /// The items differ in title but share one source, so a book of any length needs just one page
    /// document in the catalogue.
    /// </summary>
    private static string BookOf(int pages)
    {
        var sb = new StringBuilder("<Sb2StoryBook>");
        for (int i = 0; i < pages; i++) sb.Append("<Sb2StoryBookContentItem Title=\"P").Append(i).Append("\" Source=\"books/big/p.xml\"/>");
        return sb.Append("</Sb2StoryBook>").ToString();
    }

    /// <summary>
    /// A book at the limit keeps all its pages. One past it keeps none, rather than its first
    /// MaxPages.
    /// </summary>
    [Theory]
    [InlineData(Book.MaxPages, Book.MaxPages)]
    [InlineData(100_000, 0)]
    public void A_book_listing_more_pages_than_a_book_has_is_refused_whole(int listed, int read)
    {
        var (app, book) = Open(BookOf(listed), "<Sb2StoryPageAdorner/>");
        using var _ = app;
        book.LoadBook();
        Assert.Equal(read, book.StoryPageCount);
        // Comparing with read == 0 checks both ways: the refusal is logged for the long book and
        // must be absent for the permitted one.
        Assert.Equal(read == 0, app.Logs.Contains("lists " + listed + " pages; a book has at most " + Book.MaxPages));
    }

    [Fact]
    public void Opening_a_long_book_reads_no_page_until_it_is_needed()
    {
        var (app, book) = Open(BookOf(400), "<Sb2StoryPageAdorner/>", out var catalog);
        using var _ = app;
        book.LoadBook();
        Assert.Equal(400, book.StoryPageCount);
        Assert.DoesNotContain("Books/books/big/p.xml", catalog.Loaded);
        // Asking for HasDocument is what loads the page. The second ask must find it held, so the
        // catalogue still counts one load.
        Assert.True(book.contentItems[3].HasDocument);
        Assert.Single(catalog.Loaded, a => a == "Books/books/big/p.xml");
        Assert.True(book.contentItems[3].HasDocument);
        Assert.Single(catalog.Loaded, a => a == "Books/books/big/p.xml");
        // All 400 items point at the same address, yet only the one asked is loaded: each item
        // keeps its own state.
        Assert.Equal(1, book.contentItems.Count(p => p.IsLoaded));
    }

    [Fact]
    public void A_page_with_more_elements_than_a_page_has_is_left_empty()
    {
        var sb = new StringBuilder("<Sb2StoryPageAdorner>");
        // With the adorner around them, these images bring the page to MaxElementsPerPage + 1
        // elements.
        for (int i = 0; i < BookContentItem.MaxElementsPerPage; i++) sb.Append("<Sb2Image/>");
        var (app, book) = Open(BookOf(2), sb.Append("</Sb2StoryPageAdorner>").ToString());
        using var _ = app;
        book.LoadBook();
        // Pages are read on demand, so this check is also what triggers the refusals. The log can
        // only be looked at after it.
        Assert.All(book.contentItems, p => Assert.False(p.HasDocument));
        Assert.True(app.Logs.Contains("elements; a page has at most " + BookContentItem.MaxElementsPerPage));
    }

    /// <summary>
    /// Hands out ready textures and notes what is given back. It offers no size up front, so the
    /// set learns a picture's size only after loading it, unlike with BundleCatalog below.
    /// </summary>
    private sealed class PictureCatalog : IReaderAssetCatalog
    {
        public readonly Dictionary<string, Texture2D> Pictures = new();
        public readonly List<string> Released = new();
        public void Release(string address) => Released.Add(address);
        public bool Locates(string address) => Pictures.ContainsKey(address);
        public T? Load<T>(string address, out string? error) where T : class
        {
            error = null;
            return Pictures.TryGetValue(address, out var t) ? t as T : null;
        }
    }

    [Fact]
    public void A_book_holds_decoded_pictures_up_to_its_budget_and_a_picture_counts_once()
    {
        using var app = new AppTestHost();
        var catalog = new PictureCatalog();
        var index = new ResourceFileSystemIndex { Root = "pics" };
        // Room for exactly three pictures: 64 x 64 pixels at 4 bytes are 16,384 bytes each, 49,152
        // together.
        var set = new ResourceManifestSet { Catalog = catalog, MaxPictureBytes = 3 * 64 * 64 * 4 };
        set.FileSystems.Add(index);
        for (int i = 0; i < 4; i++)
        {
            index.Paths["p" + i + ".png"] = "p" + i + ".png";
            catalog.Pictures["Books/p" + i + ".png"] = new Texture2D(64, 64);
        }
        Assert.NotNull(set.LoadTextureResource("p0.png"));
        // The repeated p0 adds nothing to the sum; counted twice, it would leave no room for p2.
        Assert.NotNull(set.LoadTextureResource("p0.png"));
        Assert.NotNull(set.LoadTextureResource("p1.png"));
        Assert.NotNull(set.LoadTextureResource("p2.png"));
        Assert.Null(set.LoadTextureResource("p3.png"));
        Assert.Equal(3 * 64 * 64 * 4, set.PictureBytes);
        Assert.True(app.Logs.Contains("The picture 'p3.png' is not shown: the book's pictures would take more than"));
        // Being over budget for p3 does not affect pictures already held: p1 is still served.
        Assert.NotNull(set.LoadTextureResource("p1.png"));
    }

    [Fact]
    public void A_picture_past_the_budget_is_let_go_at_once_and_its_smaller_copy_serves()
    {
        using var app = new AppTestHost();
        var catalog = new PictureCatalog();
        var index = new ResourceFileSystemIndex { Root = "pics" };
        // The budget is 32,768 bytes. After a.png 16,384 are left, too few for b@4x (262,144) or
        // b@2x (65,536) but enough for b.png (4,096).
        var set = new ResourceManifestSet { Catalog = catalog, MaxPictureBytes = 2 * 64 * 64 * 4 };
        set.FileSystems.Add(index);
        index.Paths["a.png"] = "a.png";
        catalog.Pictures["Books/a.png"] = new Texture2D(64, 64);
        foreach (var (name, size) in new[] { ("b@4x.png", 256), ("b@2x.png", 128), ("b.png", 32) })
        {
            index.Paths[name] = name;
            catalog.Pictures["Books/" + name] = new Texture2D(size, size);
        }
        Assert.NotNull(set.LoadTextureResource("a.png"));
        var b = set.LoadTextureResource("b.png");
        Assert.Equal(32, b!.Width);
        // The order shows the search: a request for b.png tries the largest copy first, and each
        // one that does not fit is released before the next is tried.
        Assert.Equal(new[] { "Books/b@4x.png", "Books/b@2x.png" }, catalog.Released);
        Assert.Equal(64 * 64 * 4 + 32 * 32 * 4, set.PictureBytes);
        // Nothing is logged as missing, because a smaller copy was shown in its place.
        Assert.False(app.Logs.Contains("is not shown"));
    }

    /// <summary>The reader's view of one open content bundle, as the app's addressable catalogue gives it; it lists the pictures it decoded.</summary>
    private sealed class BundleCatalog(ContentBundle bundle) : IReaderAssetCatalog
    {
        /// <summary>
        /// Filled on each Load that returns a texture, so an address asked for twice appears twice.
        /// </summary>
        public readonly List<string> Decoded = new();
        /// <summary>
        /// Bundle entries are stored in lower case under assets/, so "Books/a.png" becomes
        /// "assets/books/a.png".
        /// </summary>
        private static string PathOf(string address) => "assets/" + address.ToLowerInvariant();
        public bool Locates(string address) => bundle.Contains(PathOf(address));
        public T? Load<T>(string address, out string? error) where T : class
        {
            var asset = bundle.LoadAsset(PathOf(address), typeof(T)) as T;
            if (asset is Texture2D) Decoded.Add(address);
            error = asset is null ? "missing" : null;
            return asset;
        }
        /// <summary>
        /// Reads only the header, which lets the set refuse a picture before Load decodes it.
        /// </summary>
        public (int width, int height)? PictureSize(string address) => bundle.ReadImageSize(PathOf(address));
        public void Release(string address) => bundle.ReleaseAsset(PathOf(address));
    }

    /// <summary>
    /// The encoded bytes stand on their own, so the texture is destroyed at once.
    /// </summary>
    private static byte[] Png(int width, int height)
    {
        var t = new Texture2D(width, height);
        var png = t.EncodeToPNG();
        EngineObject.DestroyImmediate(t);
        return png;
    }

    [Fact]
    public void A_picture_whose_header_is_past_the_budget_is_never_decoded()
    {
        using var app = new AppTestHost();
        var writer = new ContentBundleWriter("velk_book_big");
        foreach (var (name, size) in new[] { ("a.png", 64), ("b@4x.png", 256), ("b@2x.png", 128), ("b.png", 32), ("c.png", 128) })
            writer.Add("assets/books/" + name, Png(size, size));
        // A small file whose header claims the largest picture an image may be: refused without a pixel decoded.
        var huge = Png(1, 1);
        // In a PNG the width and height are big-endian 32-bit numbers at offsets 16 and 20, after
        // the 8-byte signature and the IHDR chunk's length and type. The file stays tiny but now
        // claims 4096 x 4096 pixels, or 67,108,864 bytes decoded.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 4096);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(20), 4096);
        writer.Add("assets/books/huge.png", huge).Add("assets/books/words.xml", "<Words/>");
        var bundle = ContentBundle.LoadFromMemory(writer.Build(), "velk_book_big.tpa")!;
        Assert.Equal((128, 128), bundle.ReadImageSize("assets/books/c.png"));
        Assert.Equal((4096, 4096), bundle.ReadImageSize("assets/books/huge.png"));
        // Null stands both for an entry that is not an image and for one that is not in the
        // bundle.
        Assert.Null(bundle.ReadImageSize("assets/books/words.xml"));
        Assert.Null(bundle.ReadImageSize("assets/books/none.png"));

        var catalog = new BundleCatalog(bundle);
        var index = new ResourceFileSystemIndex { Root = "pics" };
        foreach (var name in new[] { "a.png", "b@4x.png", "b@2x.png", "b.png", "c.png", "huge.png" }) index.Paths[name] = name;
        var set = new ResourceManifestSet { Catalog = catalog, MaxPictureBytes = 2 * 64 * 64 * 4 };
        set.FileSystems.Add(index);

        Assert.Equal(64, set.LoadTextureResource("a.png")!.Width);
        Assert.Equal(32, set.LoadTextureResource("b.png")!.Width);
        // c.png would need 65,536 bytes, more than the whole budget of 32,768, and it has no
        // smaller copy to fall back on.
        Assert.Null(set.LoadTextureResource("c.png"));
        Assert.Null(set.LoadTextureResource("huge.png"));
        // A picture the book holds already counts once, whatever its header says of the budget left.
        Assert.Equal(64, set.LoadTextureResource("a.png")!.Width);

        // The second a.png comes from the repeated request: it passes the budget check because the
        // book holds it, and goes through Load again without being added to the sum. None of the
        // refused pictures appears.
        Assert.Equal(new[] { "Books/a.png", "Books/b.png", "Books/a.png" }, catalog.Decoded);
        Assert.Equal(2, bundle.LoadedObjectCount);
        // The four are b@4x, b@2x, c and huge, each turned away by its header alone.
        Assert.Equal(4, set.RefusedUnread);
        Assert.Equal(64 * 64 * 4 + 32 * 32 * 4, set.PictureBytes);
        Assert.True(app.Logs.Contains("The picture 'c.png' is not shown: the book's pictures would take more than"));
        Assert.True(app.Logs.Contains("The picture 'huge.png' is not shown"));
        Assert.False(app.Logs.Contains("refused an image"), "the huge picture reached the decoder");
    }
}
