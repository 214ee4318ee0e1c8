/*
 * Measures the bookshelf and an opened book as they appear in windows of several sizes. The shelf
 * test lays out four made-up books and checks names, tags and the level badge from colours,
 * rectangles and glyph vertices. The page test goes through the sample content instead: it
 * downloads and opens a book, turns its pages, and reads screenshot pixels beside the page. Both
 * collect their findings in a list and assert once at the end, so a failure reports all of them
 * together.
 */
using System.Drawing;
using Tallowick.Configuration.Remote;
using Tallowick.Reader;
using Velk.Books;
using Wumblet.App.Reader;
using Wumblet.App.Tests.Layout;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;
using Image = Wumblet.Engine.UI.Image;

namespace Wumblet.App.Tests.Reader;

/// <summary>
/// What a child sees of the books: names under the covers that read, the level digit inside its disc, and a page
/// whose pictures stop at the page's edge however wide the window.
/// </summary>
public class BookLookTests
{
    /// <summary>
    /// Relative luminance from 0 for black to 1 for white: the sRGB curve is undone per channel,
    /// then the channels are weighted. Alpha is ignored, so a see-through colour needs a check of
    /// its own.
    /// </summary>
    private static double Luminance(Wumblet.Engine.Color c)
    {
        static double Channel(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    /// <summary>
    /// WCAG contrast ratio, the same whichever colour comes first. Equal colours give 1; black on
    /// white gives 1.05 / 0.05 = 21.
    /// </summary>
    private static double Contrast(Wumblet.Engine.Color a, Wumblet.Engine.Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static BookItem Book(string name, BookCategory category, int difficulty = 1)
    {
        var item = new BookItem { BookName = name, BookID = "velk.books." + name.ToLowerInvariant().Replace(" ", ""), Category = category, Difficulty = difficulty, AssetBundleName = "label_" + name };
        item.ReaderConfiguration.EntryPoint = name + "/book.xml";
        item.ReaderConfiguration.MountFS.Add(name);
        return item;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2400, 1080)]
    public void Shelf_names_are_large_ink_on_their_own_tag_and_the_level_digit_fits_its_disc(int width, int height)
    {
        using var app = new AppTestHost();
        // Set before the scene loads, so that the shelf is laid out for this window.
        Screen.SetSize(width, height);
        BookshelfScenes.Register(app.Runtime.Scenes);
        BookCatalogue.Instance.Load("<BookCatalogue/>");
        BookCatalogue.Instance.Books = new List<BookItem>
        {
            Book("Big Blue Sky", BookCategory.ReadAboutTheWorld), Book("A Honey Morning", BookCategory.ReadAboutTheWorld),
            Book("Pip the Pup", BookCategory.LearnToRead, 1), Book("Tom and the Big Red Balloon", BookCategory.LearnToRead, 2),
        };
        RemoteActivationManager.Instance.Initialize();
        app.Runtime.Scenes.LoadScene(BookshelfScenes.Shelf);
        app.Host.StepSeconds(1f);
        // The tighter direction decides: 1024 x 768 gives min(0.8, 1.07) = 0.8, and 2400 x 1080
        // gives min(1.875, 1.5) = 1.5. The pixel limits below are multiplied by it.
        float k = MathF.Min(width / 1280f, height / 720f); // the shelf fits its layout into the window
        var problems = new List<string>();
        var manager = GameObject.FindInScenes<BookshelfManager>()!;
        var covers = manager.Shelf1BookHolder!.Transform.Children.Concat(manager.Shelf2BookHolder!.Transform.Children).ToList();
        Assert.NotEmpty(covers);
        foreach (var cover in covers)
        {
            var name = cover.GameObject.Name;
            var title = cover.Find("Title")!.GetComponent<UIText>()!;
            var cam = title.GetComponentInParent<Canvas>()?.EventCamera;
            var tag = cover.Find("TitleTag")?.GetComponent<Image>();
            if (tag is null) { problems.Add(name + ": no tag behind the name"); continue; }
            var tagRect = ControlMap.ScreenRect(tag.RectTransform, cam);
            var textRect = ControlMap.ScreenRect(title.RectTransform, cam);
            double contrast = Contrast(title.Color, tag.Color);
            // 4.5 is the WCAG minimum for text of normal size.
            if (contrast < 4.5) problems.Add($"{name}: {contrast:F2}:1 against its tag");
            if (tag.Color.A < 0.99f) problems.Add(name + ": the tag lets the backdrop show through");
            // The name's letters large on the screen: at 1280 x 720 at least 22 px for a name of up to a dozen letters,
            // and never below 17 px for a long one.
            float pixels = title.FontSize * textRect.Height / title.RectTransform.Rect.Height;
            // The pixel size is the font size times the on-screen height over the layout height:
            // size 20 in a box 40 high shown 60 high gives 30. "Big Blue Sky" has exactly 12
            // characters, so it still has to meet the stricter limit, 17.6 px at a factor of 0.8.
            if (pixels < (name.Length <= 12 ? 22f : 17f) * k) problems.Add($"{name}: letters {pixels:F1} px high (size {title.FontSize:F1}, {title.Text})");
            // Only the middle of the text box has to lie on the tag, so a box wider than the tag
            // is accepted.
            if (!tagRect.Contains(new PointF(textRect.X + textRect.Width / 2, textRect.Y + textRect.Height / 2)))
                problems.Add(name + ": the tag is not behind the name");
        }
        // The level badge: its digit is a share of the disc, drawn in the disc's middle.
        var badge = covers.Select(c => c.Find("Card/Difficulty")!.GetComponent<Image>()!).First(b => b.GameObject.ActiveSelf);
        var digit = badge.Transform.Find("Level")!.GetComponent<UIText>()!;
        Assert.Matches("^[0-9]$", digit.Text);
        // Corners 0 and 2 are opposite each other, which is enough for the disc's middle and
        // height.
        var corners = badge.RectTransform.GetWorldCorners();
        float discX = (corners[0].X + corners[2].X) / 2, discY = (corners[0].Y + corners[2].Y) / 2, discH = corners[2].Y - corners[0].Y;
        var quads = digit.DrawnQuads;
        Assert.True(quads.Count > 0, "the digit draws its glyph");
        // Glyph vertices are in the label's own space, so they are moved to world space before
        // being compared with the disc's corners.
        var toWorld = digit.Transform.LocalToWorldMatrix;
        var points = new List<System.Numerics.Vector3>();
        foreach (var v in quads.Vertices) points.Add(System.Numerics.Vector3.Transform(v.Position, toWorld));
        float gx0 = points.Min(p => p.X), gx1 = points.Max(p => p.X), gy0 = points.Min(p => p.Y), gy1 = points.Max(p => p.Y);
        // Limits are shares of the disc: for one 40 high, the glyph may be 28 high and its middle
        // 4.8 off in either direction.
        if (gy1 - gy0 > discH * 0.7f) problems.Add($"badge: a glyph {gy1 - gy0:F1} high in a disc {discH:F1} high");
        if (MathF.Abs((gx0 + gx1) / 2 - discX) > discH * 0.12f || MathF.Abs((gy0 + gy1) / 2 - discY) > discH * 0.12f)
            problems.Add($"badge: the digit's middle ({(gx0 + gx1) / 2:F1}, {(gy0 + gy1) / 2:F1}) is off the disc's ({discX:F1}, {discY:F1}), disc {discH:F1} high");
        Assert.True(problems.Count == 0, $"{width}x{height}:\n" + string.Join("\n", problems));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2400, 1080)]
    public void A_page_whose_pictures_reach_past_its_edges_shows_them_inside_the_page_only(int width, int height)
    {
        var options = new AppOptions();
        // Points the content host at the sample folder, so the catalogue and the book come through
        // the app's normal download path.
        options.ConfigOverrides.Add(new("Content.LocalHostFolder", SampleContentHost.Folder));
        using var app = new AppTestHost(options);
        Screen.SetSize(width, height);
        app.Boot();
        Assert.True(app.Host.StepUntil(() => BookCatalogue.HasInstance && BookCatalogue.Instance.IsLoaded, 600));
        app.Runtime.Scenes.LoadScene(BookshelfScenes.Shelf);
        Assert.True(app.Host.StepUntil(() => GameObject.Find("Big Blue Sky") is not null, 300));
        var cover = GameObject.Find("Big Blue Sky")!;
        var download = cover.GetComponent<Velk_Core.Scripts.UI.AddressablesDownloadButton>()!;
        var card = cover.Transform.Find("Card")!.GameObject.GetComponent<Button>()!;
        // The first tap only fetches the book. The second, once the content is available, opens
        // it.
        card.OnClick.Invoke();
        Assert.True(app.Host.StepUntil(() => download.IsContentAvailable, 600));
        card.OnClick.Invoke();
        // Ready means the first screen of a page is showing, no transition is running and the
        // fader is fully clear. The patterns are also false while either builder does not exist
        // yet. The screen index counts within a page, so the page number has to be checked
        // separately.
        static bool Settled() => StoryPageBuilder.Instance is { CurrentStoryScreenIndex: 0, IsInTransitionProcess: false } && AdornedPageBuilder.Instance is { FaderOpacity: 0 };
        Assert.True(app.Host.StepUntil(Settled, 900));
        // Every page of the book (one has a sky wider than the page and a sun half off its left edge).
        var book = Tallowick.Reader.Book.Instance!;
        var cream = (Wumblet.Engine.Color32)Wumblet.App.Core.Palette.Cream;
        var problems = new List<string>();
        for (int page = book.CurrentStoryPageIndex; page < book.StoryPageCount; page++)
        {
            // The first pass looks at the page that is already open; later passes turn to the next
            // one first.
            if (page > book.CurrentStoryPageIndex)
            {
                book.LoadNextStoryPage();
                Assert.True(app.Host.StepUntil(() => book.CurrentStoryPageIndex == page && Settled(), 900), "page " + page);
            }
            // The shell's veil over a newly opened book has lifted.
            app.Host.StepSeconds(3f);
            var builder = StoryPageBuilder.Instance!;
            var r = builder.CurrentStoryScreen!.GetWorldRect();
            var cam = builder.PageCamera!;
            float left = cam.WorldToScreenPoint(new System.Numerics.Vector3(r.X, r.Y, 0)).X, right = cam.WorldToScreenPoint(new System.Numerics.Vector3(r.X + r.Width, r.Y, 0)).X;
            // The bars must be wider than 20 pixels, which leaves room for the columns sampled 6
            // pixels outside the page.
            Assert.True(left > 20 && right < width - 20, $"the page ({left:F0}..{right:F0}) leaves bars in a {width}x{height} window");
            var shot = ScreenCapture.CaptureScreenshotAsTexture();
            // A column in each bar, between the page's edge and the chrome's buttons, is the bar's plain colour all the way.
            foreach (int x in new[] { (int)left - 6, (int)right + 6 })
            {
                // Counts the rows where the bar is not plain cream, so one stray pixel anywhere in
                // the column fails the page.
                int wrong = 0;
                for (int y = 0; y < shot.Height; y++)
                {
                    // Pixels are stored row by row, so row y begins at y times the width.
                    var p = shot.Pixels[y * shot.Width + x];
                    // A difference of up to 4 out of 255 per channel still counts as the same
                    // colour.
                    if (Math.Abs(p.R - cream.R) > 4 || Math.Abs(p.G - cream.G) > 4 || Math.Abs(p.B - cream.B) > 4) wrong++;
                }
                if (wrong > 0) problems.Add($"page {page} ({left:F0}..{right:F0}), column {x}: {wrong} of {shot.Height} pixels show the page's art");
            }
        }
        Assert.True(problems.Count == 0, $"{width}x{height}:\n" + string.Join("\n", problems));
    }
}
