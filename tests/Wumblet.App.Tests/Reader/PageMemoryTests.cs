/*
 * Turns all the pages of a forty-page book and checks after each turn how many pictures and page
 * trees are still held. DecodingCatalog serves the book from memory and counts text reads and
 * picture decodes, so both keeping too much and loading too often show up. The test writes the
 * book's files into the catalogue, loads the book through Book, walks to the last page and then
 * goes back one. Catalogue addresses carry a "Books/" prefix that the manifest keys and the markup
 * leave out.
 */
using System.Text;
using Tallowick.Reader;
using Wumblet.App.Content;
using Wumblet.App.Reader;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Reader;

/// <summary>Turning the pages of a long book keeps its decoded pictures and page trees flat.</summary>
public class PageMemoryTests
{
    /// <summary>
    /// A content file as the app's open bundles behave: a picture is decoded on its first load and handed out again
    /// while held; a released picture is destroyed and decoded anew when asked for again.
    /// </summary>
    private sealed class DecodingCatalog : IReaderAssetCatalog
    {
        public readonly Dictionary<string, string> Texts = new(StringComparer.Ordinal);
        public readonly HashSet<string> PictureAddresses = new(StringComparer.Ordinal);
        /// <summary>
        /// Holds the current texture per address; Release removes the entry, so the next Load has
        /// to decode again.
        /// </summary>
        private readonly Dictionary<string, Texture2D> decoded = new(StringComparer.Ordinal);
        public readonly Dictionary<string, int> Decodes = new(StringComparer.Ordinal);
        public readonly Dictionary<string, int> TextReads = new(StringComparer.Ordinal);

        /// <summary>
        /// Counts textures that still exist, so one destroyed by other means than Release is not
        /// counted as held.
        /// </summary>
        public int Held => decoded.Values.Count(t => t.Exists());

        public bool Locates(string address) => Texts.ContainsKey(address) || PictureAddresses.Contains(address);

        public T? Load<T>(string address, out string? error) where T : class
        {
            error = null;
            if (Texts.TryGetValue(address, out var text))
            {
                // Texts are not cached: each load makes a new asset and raises the count, which
                // shows when a page file is read again.
                TextReads[address] = TextReads.GetValueOrDefault(address) + 1;
                return new TextAsset(Encoding.UTF8.GetBytes(text), address) as T;
            }
            if (!PictureAddresses.Contains(address)) { error = "missing"; return null; }
            // A destroyed texture can still have an entry here, so existence is checked as well as
            // presence.
            if (!decoded.TryGetValue(address, out var t) || !t.Exists())
            {
                decoded[address] = t = new Texture2D(128, 128) { Name = address };
                Decodes[address] = Decodes.GetValueOrDefault(address) + 1;
            }
            return t as T;
        }

        public void Release(string address)
        {
            // Removing an address that is not held does nothing, so releasing twice is harmless.
            if (decoded.Remove(address, out var t)) EngineObject.Destroy(t);
        }
    }

    private const int Pages = 40;

    /// <summary>
    /// Each page has one picture of its own and one frame shared by all pages, so two pages
    /// together need three pictures.
    /// </summary>
    private static string Page(int i) =>
        "<Sb2StoryPageAdorner><Sb2StoryPage><Sb2StoryPage.Sb2StoryScreens><Sb2StoryScreen Name=\"S\"><Sb2Canvas>"
        + "<Sb2Image Name=\"Own\" Source=\"long/p" + i + ".png\" Width=\"512\" Height=\"512\"/>"
        + "<Sb2Image Name=\"Frame\" Source=\"long/frame.png\" Width=\"1024\" Height=\"768\"/>"
        + "</Sb2Canvas></Sb2StoryScreen></Sb2StoryPage.Sb2StoryScreens></Sb2StoryPage></Sb2StoryPageAdorner>";

    [Fact]
    public void Forty_pages_turned_hold_the_pictures_of_at_most_two_pages_and_one_page_tree()
    {
        using var app = new AppTestHost();
        BookshelfScenes.Register(app.Runtime.Scenes);
        var catalog = new DecodingCatalog();
        var keys = new List<string> { "long/book.xml", "long/styles.xml", "long/frame.png" };
        // A template with nothing but a content presenter, so the page adorner adds no pictures
        // that would disturb the counts.
        catalog.Texts["Books/long/styles.xml"] = "<Resources><Style TargetType=\"sb2StoryPageAdorner\"><Setter><Setter.Value>"
            + "<ControlTemplate><ContentPresenter/></ControlTemplate></Setter.Value></Setter></Style></Resources>";
        var book = new StringBuilder("<Sb2StoryBook><ResourceDictionary Source=\"long/styles.xml\"/><Sb2StoryBook.Content>");
        for (int i = 0; i < Pages; i++)
        {
            catalog.Texts["Books/long/p" + i + ".xml"] = Page(i);
            catalog.PictureAddresses.Add("Books/long/p" + i + ".png");
            keys.Add("long/p" + i + ".xml");
            keys.Add("long/p" + i + ".png");
            book.Append("<Sb2StoryBookContentItem Title=\"P").Append(i).Append("\" Source=\"long/p").Append(i).Append(".xml\"/>");
        }
        catalog.Texts["Books/long/book.xml"] = book.Append("</Sb2StoryBook.Content></Sb2StoryBook>").ToString();
        catalog.PictureAddresses.Add("Books/long/frame.png");

        var reader = new GameObject("BookReader").AddComponent<Book>();
        reader.Manifest = ReaderFixtures.Manifest("long", keys.ToArray());
        reader.Catalog = catalog;
        // Manifest and catalogue are set before this call, which also creates the ResourceSet that
        // gets its limit below.
        Assert.True(reader.LoadAssets(new ReaderConfiguration { MountFS = { "long" }, EntryPoint = "long/book.xml" }));
        // The budget holds three pages' pictures: a book that kept every picture it ever showed would refuse page 4's.
        reader.ResourceSet!.MaxPictureBytes = 5L * 128 * 128 * 4;
        reader.LoadBook();
        Assert.Equal(Pages, reader.StoryPageCount);

        reader.LoadStoryPage(reader.contentItems[0]);
        for (int turned = 0; turned < Pages; turned++)
        {
            app.Step(3);
            Assert.Equal(turned, reader.CurrentStoryPageIndex);
            var own = StoryPageBuilder.Instance!.GetUIElement("Own") as Tallowick.Reader.Image;
            Assert.True(own?.Texture.Exists(), "page " + turned + " shows its own picture: " + string.Join("\n", app.Logs.Messages.Where(m => m.Contains("Reader") || m.Contains("rror")).Take(12)));
            // Three is the shared frame plus the own pictures of two neighbouring pages.
            Assert.True(catalog.Held <= 3, "after page " + turned + ": " + catalog.Held + " pictures decoded");
            // The reader's own count must agree with the catalogue's, or pictures would be held
            // that its budget does not know of.
            Assert.Equal(catalog.Held, reader.ResourceSet.PicturesHeld);
            Assert.True(reader.contentItems.Count(p => p.IsLoaded) <= 1, "page trees held after page " + turned);
            // No turn after the last page, so the loop ends on page 39 and the step back below
            // starts from there.
            if (turned + 1 < Pages) reader.LoadNextStoryPage();
        }
        // The frame every page shares was decoded once; each page's own picture once.
        Assert.Equal(1, catalog.Decodes["Books/long/frame.png"]);
        Assert.All(Enumerable.Range(0, Pages), i => Assert.Equal(1, catalog.Decodes["Books/long/p" + i + ".png"]));
        Assert.False(app.Logs.Contains("is not shown"));

        // Going back reads the released page again, from its file.
        reader.LoadPrevStoryPageLastScreen();
        app.Step(3);
        Assert.Equal(Pages - 2, reader.CurrentStoryPageIndex);
        // Read once on the way forward and once now, which shows that page 38 had been let go
        // after the reader left it.
        Assert.Equal(2, catalog.TextReads["Books/long/p" + (Pages - 2) + ".xml"]);
        Assert.Equal(2, catalog.Decodes["Books/long/p" + (Pages - 2) + ".png"]);
    }
}
