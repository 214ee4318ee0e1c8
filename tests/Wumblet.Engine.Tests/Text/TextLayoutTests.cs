/*
 * Tests text from the layout up to what is drawn. The first tests run TextLayout directly, SetText
 * and then Arrange, and read back its lines, characters and bounds. The later ones put a UIText in
 * a UiTestKit or a TextMesh in a headless host and inspect hit tests, quads, draw lists and the
 * atlas tier chosen for the size on screen. Missing-glyph reports are shared between layouts, so
 * the test that counts them resets them first.
 */
using System.Numerics;
using Wumblet.Engine.Rendering;
using Wumblet.Engine.Tests.UI;
using Wumblet.Engine.Text;
using Wumblet.Engine.UI;

namespace Wumblet.Engine.Tests.Text;

public class TextLayoutTests
{
    /// <summary>
    /// The rectangle runs from y = -height to y = 0, so its top edge is at zero and the text
    /// extends downwards into negative y. The same style must go to SetText and Arrange.
    /// </summary>
    private static TextLayout Lay(string text, float width, TextStyle? style = null, float height = 1000)
    {
        var s = style ?? TextStyle.Default(size: 40);
        var l = new TextLayout();
        l.SetText(text, s);
        l.Arrange(new Rect(0, -height, width, height), s);
        return l;
    }

    /// <summary>
    /// Slices the parsed text, in which recognised tags are already gone, by each line's character
    /// range. The space or newline at which a line broke still belongs to that line, so it is
    /// trimmed here.
    /// </summary>
    private static string[] LineTexts(TextLayout l) =>
        Enumerable.Range(0, l.LineCount).Select(i =>
        {
            var line = l.Lines[i];
            return l.ParsedText.Substring(line.FirstCharacter, line.CharacterCount).TrimEnd(' ', '\n');
        }).ToArray();

    [Theory]
    [InlineData("eins zwei drei vier", 10000f, new[] { "eins zwei drei vier" })]
    [InlineData("eins zwei drei vier", 230f, new[] { "eins zwei", "drei vier" })]
    [InlineData("eins zwei\n\ndrei", 10000f, new[] { "eins zwei", "", "drei" })]
    [InlineData("Gänseblümchen", 120f, new[] { "Gän", "seb", "lüm", "che", "n" })] // a word wider than the box breaks by characters
    public void WrapsAtSpacesAndBreaksOverlongWords(string text, float width, string[] expected)
    {
        var l = Lay(text, width);
        var lines = LineTexts(l);
        if (text.StartsWith("Gänse", StringComparison.Ordinal))
        {
            // Character breaks depend on glyph widths: check the rule rather than the exact split.
            Assert.Equal(text, string.Concat(lines));
            // At 120 units the word cannot fit on one line, so a single line would mean that
            // breaking by characters did not happen.
            Assert.True(lines.Length > 1);
        }
        else Assert.Equal(expected, lines);
        // Holds for words broken by characters too; the 0.01 only absorbs float error.
        for (int i = 0; i < l.LineCount; i++) Assert.True(l.Lines[i].Width <= width + 0.01f);
    }

    [Fact]
    public void PreferredSizesFollowTheFontMetrics()
    {
        var style = TextStyle.Default(size: 50) with { LineSpacing = 1.5f };
        var l = Lay("Aa\nBb", 1000, style);
        var face = Font.Default.Regular;
        // The first line counts from ascent to descent (Descent is negative, so subtracting it
        // adds), and each further line adds one line step. The spacing of 1.5 scales only that
        // step: here one step of LineHeight * 75.
        float expectedHeight = face.Ascent * 50 - face.Descent * 50 + face.LineHeight * 50 * 1.5f;
        Assert.Equal(expectedHeight, l.PreferredHeight, 2);
        // Kerning applies between the two letters only, so a pair has two advances and one kerning
        // value, in em until multiplied by the size of 50.
        var a = face.GetMetrics('A').Advance + face.GetMetrics('a').Advance + face.GetKerning('A', 'a');
        var b = face.GetMetrics('B').Advance + face.GetMetrics('b').Advance + face.GetKerning('B', 'b');
        Assert.Equal(MathF.Max(a, b) * 50, l.PreferredWidth, 2);
        Assert.Equal(2, l.LineCount);
        // Y points up, so the second baseline is lower by one full line step.
        Assert.Equal(l.Lines[0].Baseline - face.LineHeight * 50 * 1.5f, l.Lines[1].Baseline, 2);
    }

    [Theory]
    [InlineData(HorizontalAlignment.Left, VerticalAlignment.Top)]
    [InlineData(HorizontalAlignment.Center, VerticalAlignment.Middle)]
    [InlineData(HorizontalAlignment.Right, VerticalAlignment.Bottom)]
    [InlineData(HorizontalAlignment.Center, VerticalAlignment.Geometry)]
    public void AlignsLinesInTheRectangle(HorizontalAlignment h, VerticalAlignment v)
    {
        // The rectangle is centred on the origin, so the centred cases expect 0 and the edges lie
        // at ±200 and ±100.
        var rect = new Rect(-200, -100, 400, 200);
        var style = TextStyle.Default(size: 40) with { Horizontal = h, Vertical = v };
        var l = new TextLayout();
        l.SetText("Hallo Welt\nBär", style);
        l.Arrange(rect, style);
        for (int i = 0; i < l.LineCount; i++)
        {
            var line = l.Lines[i];
            float expectedX = h switch { HorizontalAlignment.Left => -200, HorizontalAlignment.Right => 200 - line.Width, _ => -line.Width / 2 };
            Assert.Equal(expectedX, line.X, 2);
        }
        var tb = l.TextBounds;
        switch (v)
        {
            case VerticalAlignment.Top: Assert.Equal(100, tb.YMax, 2); break;
            case VerticalAlignment.Bottom: Assert.Equal(-100, tb.YMin, 2); break;
            case VerticalAlignment.Middle: Assert.Equal(0, tb.Center.Y, 2); break;
            // Geometry centres the box of the drawn glyphs, where Middle centres the box of the
            // text lines; the two differ when the letters do not fill the line from ascent to
            // descent.
            case VerticalAlignment.Geometry: Assert.Equal(0, l.GlyphBounds.Center.Y, 2); break;
        }
    }

    [Fact]
    public void RichTextColoursBoldSizesFontsAndLiterals()
    {
        var style = TextStyle.Default(size: 40);
        var l = Lay("<color=#F00>r</color><color=\"white\">w</color><#00FF0080>g</color><b>b</b><size=50%>s</size><font=DejaVuSans>d</font><color=#0000>t</color><bogus>x", 10000, style);
        // Recognised tags vanish and an unknown one stays as text, so the indices below count r=0,
        // w=1, g=2, b=3, s=4, d=5, t=6 and the literal '<'=7.
        Assert.Equal("rwgbsdt<bogus>x", l.ParsedText);
        var text = new Color32(10, 20, 30, 200);
        // Resolves the colour against a text alpha of 200, so a tag's alpha is multiplied: 0x80 is
        // 128, and 128 * 200 / 255 is about 100.
        Color32 C(int i) => TextLayout.ResolveColor(l.Characters[i], text);
        Assert.Equal(new Color32(255, 0, 0, 200), C(0));      // tag colour, the text's alpha
        Assert.Equal(new Color32(255, 255, 255, 200), C(1));
        Assert.Equal(new Color32(0, 255, 0, 100), C(2));      // tag alpha times the text's alpha
        Assert.Equal(text, C(3));                             // untagged: the text colour
        Assert.Equal(0, C(6).A);                              // "#0000" is fully transparent (the console's completion preview)
        Assert.True(l.Characters[3].Face.IsBold && !l.Characters[3].FauxBold); // Quicksand has a bold face
        // 50% is taken of the style's size of 40.
        Assert.Equal(20, l.Characters[4].Size);
        Assert.Equal("DejaVuSans", l.Characters[5].Face.Name);
        Assert.Equal('<', l.Characters[7].Codepoint);
        Assert.Equal("ac", RichText.Strip("a<b>c</b>"));

        // A family without a bold face draws bold as faux bold: wider, two passes.
        var plain = Lay("<b>m</b>", 10000, TextStyle.Default(FontLibrary.Get("Quicksand-Medium") ?? Font.Default, 40));
        // If the medium family is not in the library, the layout uses the default font, and this
        // check does not apply.
        if (plain.Characters[0].Face.Name.Contains("Medium")) Assert.True(plain.Characters[0].FauxBold);
    }

    [Fact]
    public void HitTestsFindTheCharacterUnderAPoint()
    {
        using var k = new UiTestKit(eventSystem: false);
        var t = UiTestKit.With<UIText>(k.Rect("Word", new Vector2(600, 100)));
        t.FontSize = 60;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Text = "Affe Bär";
        k.Host.Step();
        var info = t.TextInfo;
        // "Affe " takes the indices 0 to 4, so 5 is the 'B' and 4 the space.
        var b = info.Characters[5];
        Assert.Equal('B', b.Codepoint);
        // Cells are in the text's local space while FindCharacterAt takes a world point, hence the
        // transform.
        var world = t.Transform.TransformPoint(new Vector3(b.Cell.Center, 0));
        Assert.Equal(5, t.FindCharacterAt(new Vector2(world.X, world.Y)));
        // The space is found only when invisible characters count.
        var space = info.Characters[4].Cell.Center;
        var sw = t.Transform.TransformPoint(new Vector3(space, 0));
        Assert.Equal(-1, t.FindCharacterAt(new Vector2(sw.X, sw.Y)));
        Assert.Equal(4, t.FindCharacterAt(new Vector2(sw.X, sw.Y), visibleOnly: false));
        // Hidden characters are not hit (the reader's reveal, the letter presentation's visible-character test).
        t.MaxVisibleCharacters = 5;
        // A limit of 5 shows the indices 0 to 4, which makes the 'B' the first hidden character.
        Assert.Equal(-1, t.FindCharacterAt(new Vector2(world.X, world.Y)));
        // Lifting the limit first means that only the per-character flag can hide the 'B' in the
        // next check.
        t.MaxVisibleCharacters = int.MaxValue;
        t.SetCharacterVisible(5, false);
        Assert.Equal(-1, t.FindCharacterAt(new Vector2(world.X, world.Y)));
        Assert.Equal(-1, t.FindCharacterAt(new Vector2(100, 100)));
    }

    [Fact]
    public void QuadsComeFourPerCharacterInTheFixedOrderWithPerCharacterColour()
    {
        using var k = new UiTestKit(eventSystem: false);
        var t = UiTestKit.With<UIText>(k.Rect("Word", new Vector2(600, 200)));
        t.FontSize = 80;
        t.Text = "ba b";
        var v = t.MeshVertices;
        // The space gets its four vertices too, so character i always starts at vertex 4 * i here.
        Assert.Equal(4 * 4, v.Length);
        for (int i = 0; i < 4; i++)
        {
            // Vertices 8 and 10 are opposite corners of the space's quad; being equal, they leave
            // it without any area.
            if (i == 2) { Assert.Equal(v[8], v[10]); continue; } // the space has an empty box at its pen position
            Assert.True(v[i * 4].X == v[i * 4 + 1].X && v[i * 4].Y < v[i * 4 + 1].Y);       // bottom-left under top-left
            Assert.True(v[i * 4 + 2].X > v[i * 4 + 1].X && v[i * 4 + 2].Y == v[i * 4 + 1].Y); // top-right right of top-left
            Assert.True(v[i * 4 + 3].X == v[i * 4 + 2].X && v[i * 4 + 3].Y == v[i * 4].Y);   // bottom-right
        }
        // Two "b" glyphs have the same height; "a" is lower.
        Assert.Equal(v[1].Y - v[0].Y, v[13].Y - v[12].Y, 3);
        // Vertices 0 to 3 are the first "b", 4 to 7 the "a" and 12 to 15 the last "b".
        Assert.True(v[5].Y - v[4].Y < v[1].Y - v[0].Y);

        t.Color = Color.Black;
        t.SetCharacterColor(3, new Color32(255, 0, 0));
        var dl = k.Frame();
        Assert.Equal(3, dl.VertexCount / 4); // three visible glyphs
        Assert.Equal(new Color32(0, 0, 0), dl.Vertices[0].Color);
        // The draw list leaves out the space, so character 3 is the third quad and starts at
        // vertex 8, not at 12 as in MeshVertices.
        Assert.Equal(new Color32(255, 0, 0), dl.Vertices[8].Color);
        Assert.Equal(FontFace.TierFor(80), t.DrawnQuads.Tier);
    }

    [Fact]
    public void UnderlaysDrawBeforeTheFacesAndLargeTextUsesALargeAtlas()
    {
        using var k = new UiTestKit(eventSystem: false);
        var t = UiTestKit.With<UIText>(k.Rect("Title", new Vector2(1200, 400)));
        t.FontSize = 300;
        t.Text = "Ä";
        t.OutlineWidth = 0.05f;
        t.ShadowOffset = new Vector2(0.05f, -0.05f);
        var dl = k.Frame();
        var q = t.DrawnQuads;
        // The outline is 0.05 em, and 0.05 * 300 px = 15 px.
        Assert.Equal(1 + 24 + 1, q.Count);        // shadow, 24 outline copies (15 px wide on screen), the face
        Assert.Equal(384, q.Tier);                // 300 px on screen: the 384 px raster
        // The last quad is the face, so this is the texture the letter itself is drawn from.
        var tex = q.TextureOf(q.Count - 1)!;
        Assert.Contains("384px", tex.Name);
        Assert.Contains(tex.AlphaPixels, a => a == 255);
        Assert.Equal(26 * 4, dl.VertexCount);
        // Shadow colour first, the face last (in the text colour).
        Assert.Equal(Color32.White, dl.Vertices[^1].Color);
        // The first quad is the shadow, which is translucent.
        Assert.True(dl.Vertices[0].Color.A < 255);

        // The same text at a small size on screen draws from a small raster.
        t.FontSize = 20;
        // The tier is chosen while drawing, so a new frame is needed before it can be read.
        k.Frame();
        Assert.Equal(24, t.DrawnQuads.Tier);
    }

    [Fact]
    public void MissingGlyphsAreLoggedOncePerCodepoint()
    {
        // Reports are remembered across layouts, so without the reset an earlier layout with the
        // same character would leave nothing to count.
        FontLibrary.ResetMissingReports();
        using var log = new LogCapture();
        var l = Lay("中中 文", 10000);
        Assert.True(l.Characters[0].IsMissing);
        Assert.Equal(1, log.Count("U+4E2D"));
        Assert.Equal(1, log.Count("U+6587"));
        Lay("中", 10000);
        // The second layout meets the same character again, and the count must stay at 1.
        Assert.Equal(1, log.Count("U+4E2D"));
        // Latin-1 and Latin Extended-A, the ellipsis and œ are all there.
        foreach (var c in "ÄÖÜßéèñçœ…Łő") Assert.True(Font.Default.Regular.HasGlyph(c), c.ToString());
    }

    [Fact]
    public void WorldTextMeshesEmitQuadsInWorldUnits()
    {
        using var host = new Hosting.HeadlessHost();
        var go = new GameObject("Sign");
        go.Transform.Position = new Vector3(10, 2, 5);
        var tm = go.AddComponent<TextMesh>();
        tm.FontSize = 0.5f;
        // With this anchor the text starts at the object's position, so its left edge is expected
        // near x = 10.
        tm.Anchor = TextAnchor.LowerLeft;
        tm.Text = "Hi";
        // Adding the component is enough to register it with the runtime's UI system.
        Assert.Contains(tm, UISystem.Of(host.Runtime).ActiveTextMeshes);
        var dl = new DrawList();
        tm.EmitWorld(dl);
        // Two letters with four vertices each.
        Assert.Equal(8, dl.VertexCount);
        var b = UiTestKit.Bounds(dl);
        Assert.InRange(b.XMin, 9.9f, 10.2f);
        Assert.InRange(b.Width, 0.3f, 0.8f);
        Assert.All(dl.Vertices.ToArray(), v => Assert.Equal(5, v.Position.Z));

        // The camera shares x = 10 with the object, so the text's left edge lands at the centre of
        // the screen.
        var cam = new TestOrthoCamera(unitsHigh: 7.2f, position: new Vector3(10, 2, 0));
        var screen = new DrawList();
        tm.BuildDrawList(screen, cam);
        var sb = UiTestKit.Bounds(screen);
        Assert.InRange(sb.XMin, 630, 660); // 100 pixels per unit, origin at the screen centre
        // 0.5 units at 100 pixels per unit are 50 px on screen, so a raster below 48 would be too
        // coarse.
        Assert.True(tm.Quads.Tier >= 48);
    }
}
