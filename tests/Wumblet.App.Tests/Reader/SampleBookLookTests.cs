/*
 * Measures colour contrast from the content sources alone, without starting the app. The box
 * colours come from the catalogue's bundle.json and the highlight colours from each book.xml;
 * Contrast turns a pair into a ratio through Luminance, and the test compares each highlight with
 * each box colour.
 */
using System.Globalization;
using System.Text.Json;
using System.Xml.Linq;

namespace Wumblet.App.Tests.Reader;

/// <summary>The sample books' narrated words stay readable: the highlighted word stands out from its text box.</summary>
public class SampleBookLookTests
{
    /// <summary>
    /// Relative luminance as WCAG defines it: each channel is scaled to 0–1, made linear and
    /// weighted. The weights add up to 1, so black gives 0 and white 1. Only the first six hex
    /// digits are read, so alpha has no effect.
    /// </summary>
    private static double Luminance(string hex)
    {
        static double Channel(int v)
        {
            double c = v / 255.0;
            return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        }
        int rgb = int.Parse(hex.TrimStart('#')[..6], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return 0.2126 * Channel((rgb >> 16) & 0xFF) + 0.7152 * Channel((rgb >> 8) & 0xFF) + 0.0722 * Channel(rgb & 0xFF);
    }

    private static double Contrast(string a, string b)
    {
        // The lighter colour goes on top, so argument order doesn't matter. Black against white
        // gives 1.05 / 0.05 = 21.
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void Every_sample_books_highlight_colour_has_a_contrast_of_at_least_4_5_to_1_against_the_text_box()
    {
        var root = Wumblet.App.Tests.Content.ContentEndToEndTests.ContentSources();
        using var bundle = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "addressables", "velk_book_catalogue", "bundle.json")));
        // Searches the arrays directly under the root. Entries without a kind are passed over
        // before path is read, since GetProperty throws on a missing name, and Single fails unless
        // exactly one entry matches.
        var cloud = bundle.RootElement.EnumerateObject().SelectMany(p => p.Value.ValueKind == JsonValueKind.Array ? p.Value.EnumerateArray() : Enumerable.Empty<JsonElement>())
            .Single(e => e.TryGetProperty("kind", out _) && e.GetProperty("path").GetString() == "shared/textcloud.png");
        var boxColours = cloud.GetProperty("layers").EnumerateArray()
            .SelectMany(l => new[] { "top", "bottom", "color" }.Where(k => l.TryGetProperty(k, out _)).Select(k => l.GetProperty(k).GetString()!)).ToArray();
        // With no colours the loop below would compare nothing and pass.
        Assert.NotEmpty(boxColours);
        var books = Directory.GetFiles(Path.Combine(root, "addressables"), "book.xml", SearchOption.AllDirectories);
        Assert.NotEmpty(books);
        foreach (var file in books)
        {
            var book = XDocument.Load(file).Root!;
            var highlight = book.Attribute("WordHighlightFontColor")?.Value;
            if (highlight is null) continue;
            foreach (var box in boxColours)
                Assert.True(Contrast(highlight, box) >= 4.5, $"{file}: {highlight} on {box} is {Contrast(highlight, box):F2}:1");
            Assert.NotEqual(book.Attribute("FontColor")?.Value, highlight);
        }
    }
}
