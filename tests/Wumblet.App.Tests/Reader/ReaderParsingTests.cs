/*
 * Pins down how book markup and settings text become values: times, colours, booleans, element
 * trees, merged nodes, cloned configurations and relative paths. The theories feed one input per
 * row to a parsing helper, while the facts build small XML trees and inspect the result. Trees
 * made through ReaderFixtures.Element pass through LoadLowerCase, so the tests look up lower-case
 * names even where the markup has mixed case. The tests share no fields; the one piece of ambient
 * state touched is the current culture, which the time test swaps and restores.
 */
using System.Globalization;
using System.Xml;
using Tallowick.Reader;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Wumblet.App.Tests.Reader;

public class ReaderParsingTests
{
    /// <summary>
    /// Fields count from the right as seconds, minutes and hours: 1:00:02 is 3600 + 0 + 2 = 3602. A
    /// fourth field is ignored, so 9:1:00:02 gives the same, and a field that isn't a number counts
    /// as zero, so x:5 is 5.
    /// </summary>
    [Theory]
    [InlineData("0:01.25", 1.25f)]
    [InlineData("abc", 0f)]
    [InlineData("1:30", 90f)]
    [InlineData("1:00:02", 3602f)]
    [InlineData("9:1:00:02", 3602f)]
    [InlineData("2.5", 2.5f)]
    [InlineData("x:5", 5f)]
    [InlineData("", 0f)]
    public void Time_strings_are_seconds_minutes_hours_in_the_invariant_culture(string text, float seconds)
    {
        // German writes decimals with a comma and groups digits with a dot, so a parse that
        // followed the current culture would misread 2.5. The old culture goes back in the finally
        // block, so a failed assertion can't leak German formatting into later work on this
        // thread.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try { Assert.Equal(seconds, Parsing.TimeStringToSeconds(text), 3); }
        finally { CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// The short forms double each digit: the 8 in #0f08 becomes 0x88, and 136 / 255 = 0.5333. In
    /// the long form 0x80 gives 128 / 255 = 0.502. Without alpha digits the colour is opaque.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("#f00", 1f, 0f, 0f, 1f)]
    [InlineData("#0f08", 0f, 1f, 0f, 0.5333f)]
    [InlineData("#00FF0080", 0f, 1f, 0f, 0.502f)]
    [InlineData("Blue", 0f, 0f, 1f, 1f)]
    public void Html_colours_parse_in_their_four_hex_forms_and_by_name(string text, float r, float g, float b, float a)
    {
        Assert.True(Parsing.TryParseHtmlColor(text, out var c));
        Assert.Equal(r, c.R, 3); Assert.Equal(g, c.G, 3); Assert.Equal(b, c.B, 3); Assert.Equal(a, c.A, 3);
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12")]
    [InlineData("#GGHHII")]
    [InlineData("notacolour")]
    public void Other_colour_texts_keep_the_default(string text)
    {
        // Goes through the attribute reader rather than TryParseHtmlColor, because the rule under
        // test is the fallback: an empty text, a wrong digit count, non-hex digits and an unknown
        // name all yield the default passed in.
        var node = ReaderFixtures.Element($"<x fontcolor=\"{text}\"/>");
        Assert.Equal(Color.Black, node.AttrColor("fontcolor", Color.Black));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("True", true)]
    [InlineData("yes", false)]
    [InlineData("1", false)]
    [InlineData(null, false)]
    public void Booleans_are_true_only_for_true_in_any_case(string? text, bool expected) => Assert.Equal(expected, Parsing.ParseBool(text));

    [Fact]
    public void Mixed_case_names_read_like_lower_case_and_values_keep_their_case()
    {
        var a = new XmlDocument();
        // This version also carries a comment and a processing instruction, which the loader must
        // drop for the two documents to serialise alike.
        a.LoadLowerCase("<!-- note --><Sb2StoryBook FontColor=\"#FF0000\" Title=\"Big Red Hat\"><?pi x?><Sb2LineBreak/>Hello</Sb2StoryBook>");
        var b = new XmlDocument();
        b.LoadLowerCase("<sb2storybook fontcolor=\"#FF0000\" title=\"Big Red Hat\"><sb2linebreak/>Hello</sb2storybook>");
        Assert.Equal(b.OuterXml, a.OuterXml);
        Assert.Equal("Big Red Hat", a.DocumentElement!.GetAttribute("title"));
        Assert.DoesNotContain("note", a.OuterXml);
    }

    /// <summary>
    /// CDATA comes back as escaped text. Attributes that differ only in case collapse into one,
    /// with the later value winning (Id=1, ID=2 gives 2). Prefixes are lowered together with their
    /// declarations, so they still resolve. Indentation goes, but blanks under xml:space="preserve"
    /// and double spaces inside text stay.
    /// </summary>
    [Theory]
    [InlineData("<A><![CDATA[x < y]]></A>", "<a>x &lt; y</a>")]
    [InlineData("<A Id=\"1\" ID=\"2\"/>", "<a id=\"2\" />")]
    [InlineData("<P:Book xmlns:P=\"urn:b\" P:Lang=\"en\"><P:Page/></P:Book>", "<p:book p:lang=\"en\" xmlns:p=\"urn:b\"><p:page /></p:book>")]
    [InlineData("<Book xmlns=\"urn:b\"><Page xml:space=\"preserve\"> </Page></Book>", "<book xmlns=\"urn:b\"><page xml:space=\"preserve\"> </page></book>")]
    [InlineData("<?xml version=\"1.0\"?>\n<A>\n  <B>Hi  there</B>\n</A>", "<a><b>Hi  there</b></a>")]
    public void Lower_casing_keeps_text_namespaces_and_significant_white_space(string xml, string expected)
    {
        var doc = new XmlDocument();
        doc.LoadLowerCase(xml);
        Assert.Equal(expected, doc.OuterXml);
    }

    [Fact]
    public void A_document_type_declaration_is_refused()
    {
        var doc = new XmlDocument();
        // The entity names a local file, and expanding it would pull that file's text into the
        // tree. The loader has to throw on the declaration instead of returning a document.
        Assert.Throws<XmlException>(() => doc.LoadLowerCase("<!DOCTYPE a [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><a>&e;</a>"));
    }

    [Fact]
    public void Renderable_text_trims_pieces_and_turns_line_breaks_into_new_lines()
    {
        // Each text piece is trimmed on its own, so the indentation around the break disappears
        // and only the break supplies a new line. Text inside other child elements, here the b
        // element, is left out.
        var node = ReaderFixtures.Element("<sb2textblock>\n   The cat   <sb2LineBreak/>\n  sat <b>ignored</b></sb2textblock>");
        Assert.Equal("The cat" + Environment.NewLine + "sat", node.RenderableText());
    }

    [Fact]
    public void Merging_puts_the_injected_children_in_the_placeholder_and_keeps_the_injected_attributes()
    {
        var template = ReaderFixtures.Element("<controltemplate><sb2image name=\"bg\"/><sb2canvas><contentpresenter/></sb2canvas></controltemplate>");
        var page = ReaderFixtures.Element("<sb2storypageadorner width=\"1024\"><sb2image name=\"a\"/><sb2image name=\"b\"/></sb2storypageadorner>");
        // The page supplies the outer element and its attributes, and the whole template becomes
        // its child, with the page's former children standing in order where the placeholder was.
        var merged = Parsing.MergeXmlNodes(template, page, "contentpresenter");
        Assert.Equal("sb2storypageadorner", merged.Name);
        Assert.Equal("1024", merged.Attr("width"));
        Assert.Equal("<controltemplate><sb2image name=\"bg\" /><sb2canvas><sb2image name=\"a\" /><sb2image name=\"b\" /></sb2canvas></controltemplate>", merged.InnerXml);
        // An XML node has one parent, so inserting the page's own children would have emptied it.
        // The count of 2 shows that the merge works on copies.
        Assert.Equal(2, page.ChildNodes.Count);
    }

    [Fact]
    public void A_cloned_configuration_has_its_own_lists_and_no_return_scene()
    {
        // OverrideRootScene is set here so that the null in the copy proves Clone leaves it out.
        // The edits to the copy's lists below would show up in the source if the two shared them.
        var config = new ReaderConfiguration { EntryPoint = "books/a/book.xml", ReadingMode = ReadingMode.ReadAboutTheWorld, AssetBundleName = "b", OverrideRootScene = "SCN_X" };
        config.MountFS.Add("a");
        config.Resources.Add("styles.xml");
        var copy = config.Clone();
        copy.MountFS.Add("shared");
        copy.Resources.Clear();
        Assert.Equal(new[] { "a" }, config.MountFS);
        Assert.Equal(new[] { "styles.xml" }, config.Resources);
        Assert.Equal(("books/a/book.xml", ReadingMode.ReadAboutTheWorld, "b"), (copy.EntryPoint, copy.ReadingMode, copy.AssetBundleName));
        Assert.Null(copy.OverrideRootScene);
    }

    /// <summary>
    /// The rejected rows cover a leading slash, parent steps, a drive prefix, a backslash and an
    /// empty path. A bare name without a folder is accepted.
    /// </summary>
    [Theory]
    [InlineData("books/a/page1.xml", true)]
    [InlineData("a", true)]
    [InlineData("/etc/passwd", false)]
    [InlineData("books/../../secret", false)]
    [InlineData("..", false)]
    [InlineData("C:/x", false)]
    [InlineData("books\\a", false)]
    [InlineData("", false)]
    public void Paths_from_book_data_stay_inside_the_content_root(string path, bool safe) => Assert.Equal(safe, ContentPaths.IsSafeRelative(path));
}
