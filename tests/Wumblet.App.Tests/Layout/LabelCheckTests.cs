/*
 * Plants labels and a button on a canvas of their own and checks which lines the layout check's
 * label rules report for them. Every test opens a ShellFixture, builds its scene with WhiteCard
 * and PlaceLabel, then reads it through Findings, which steps the app and keeps the lines about
 * that canvas. Cases that must be reported stand beside near ones that must not, so a rule grown
 * too strict fails as surely as one grown too lax.
 */
using System.Numerics;
using Wumblet.App.Core;
using Wumblet.App.Shell;
using Wumblet.App.Tests.Shell;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.Layout;

/// <summary>The label rules of the layout check find a planted fault, and only it.</summary>
public class LabelCheckTests
{
    /// <summary>A white card filling the middle of a shell canvas, with a label on it; its centre at (x, y) of the 1280 x 720 reference.</summary>
    private static UIText PlaceLabel(Transform canvas, string name, string text, Color color, float x, float y, float fontSize = 48)
    {
        var label = UIFactory.CreateText(canvas, name, text, fontSize, color, new Vector2(400, 90));
        var rt = label.RectTransform;
        // With both anchors in the parent's bottom-left corner, the position below counts from
        // there.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        label.RaycastTarget = false;
        return label;
    }

    private static Transform WhiteCard()
    {
        var canvas = ShellUi.Canvas("TestCanvas", 10);
        var card = UIFactory.CreateImage(canvas.Transform, "Card", new Vector2(1000, 560), Palette.White);
        card.RaycastTarget = false;
        // The canvas is returned, not the card, so labels become later siblings of the card and
        // draw over it.
        return canvas.Transform;
    }

    private static List<string> Findings(ShellFixture shell)
    {
        // LabelMap measures the last recorded frame, so what was just placed must be drawn first.
        shell.App.Step(2);
        // Labels of the shell itself can be reported too; only lines naming the test canvas count.
        return LayoutCheck.LabelProblems("Test").Where(l => l.Contains("TestCanvas", StringComparison.Ordinal)).ToList();
    }

    /// <summary>
    /// The limit is 4.5:1. Ink at 40 % is above the 0.25 alpha where letters are ignored, and is
    /// blended before measuring: red 43 over white gives 0.4 * 43 + 0.6 * 255, about 170.
    /// </summary>
    [Theory]
    [InlineData("#AAAAAA", 1.0, null, true)] // grey on white: 2.3:1
    [InlineData("#4FB3F0", 1.0, null, true)] // the bright sky blue on white: 2.3:1
    [InlineData("#2B3047", 1.0, null, false)] // ink on white: 13:1
    [InlineData("#2B3047", 0.4, null, true)] // ink at 40 % over white: 2.4:1
    [InlineData("#FFFFFF", 1.0, "#2B3047", false)] // white on white, but with an ink outline it is read against
    public void A_label_that_does_not_stand_out_from_what_lies_behind_it_is_found(string hex, double alpha, string? outline, bool found)
    {
        using var shell = new ShellFixture();
        var label = PlaceLabel(WhiteCard(), "Faint", "Hello there", Color.Hex(hex) with { A = (float)alpha }, 640, 360);
        if (outline is not null)
        {
            // An outline at least 1.5 screen pixels wide replaces the card as the colour behind
            // the letters.
            label.OutlineColor = Color.Hex(outline);
            label.OutlineWidth = 0.08f;
        }
        var lines = Findings(shell);
        Assert.Equal(found, lines.Any(l => l.Contains("TestCanvas/Faint", StringComparison.Ordinal) && l.Contains("has a contrast of", StringComparison.Ordinal)));
        Assert.DoesNotContain(lines, l => l.Contains("runs into", StringComparison.Ordinal) || l.Contains("lies over", StringComparison.Ordinal));
    }

    [Fact]
    public void A_grey_label_on_white_is_reported_in_one_line_with_its_colours()
    {
        using var shell = new ShellFixture();
        PlaceLabel(WhiteCard(), "Faint", "Hello there", Color.Hex("#AAAAAA"), 640, 360);
        var line = Assert.Single(Findings(shell));
        // Grey 170 has a luminance of about 0.40, so 1.05 / 0.45 gives 2.3. The rectangle is
        // matched only as digits.
        Assert.Matches(@"^Test 1280x720: label ""Hello there"" TestCanvas/Faint at \(\d+,\d+ \d+x\d+\) has a contrast of 2\.3:1 \(#AAAAAA on #FFFFFF\), below 4\.5:1$", line);
        shell.App.Step();
        Assert.DoesNotContain(LayoutCheck.LabelProblems("Test", new[] { "TestCanvas/Faint" }), l => l.Contains("TestCanvas", StringComparison.Ordinal));
    }

    [Fact]
    public void A_label_under_a_panel_is_not_measured_as_if_it_showed()
    {
        using var shell = new ShellFixture();
        var canvas = WhiteCard();
        PlaceLabel(canvas, "Faint", "Hello there", Color.Hex("#AAAAAA"), 640, 360);
        // Created after the label, the cover draws over it: red falls from 170 to about 68, far
        // beyond the tolerated 0.12 a channel, so Measure drops the label.
        var cover = UIFactory.CreateImage(canvas, "Cover", new Vector2(600, 200), Palette.Ink.WithAlpha(0.8f));
        cover.RaycastTarget = false;
        Assert.Empty(Findings(shell));
    }

    [Theory]
    [InlineData(640f, 360f, 640f, 380f, true)] // one over the other
    [InlineData(640f, 360f, 640f, 460f, false)] // one above the other, clear
    public void A_label_drawn_over_another_label_is_found(float x1, float y1, float x2, float y2, bool found)
    {
        using var shell = new ShellFixture();
        var canvas = WhiteCard();
        PlaceLabel(canvas, "First", "Hello there", Palette.Ink, x1, y1);
        PlaceLabel(canvas, "Second", "Good day", Palette.Ink, x2, y2);
        var lines = Findings(shell);
        Assert.Equal(found, lines.Any(l => l.Contains("TestCanvas/First", StringComparison.Ordinal) && l.Contains("runs into label \"Good day\" TestCanvas/Second", StringComparison.Ordinal)));
        // A pair is compared once, so an overlap gives one line, not two.
        Assert.Equal(found ? 1 : 0, lines.Count);
    }

    [Theory]
    [InlineData(false, 640f, true)] // a free label over somebody else's button
    [InlineData(true, 640f, false)] // the button's own label
    [InlineData(false, 1000f, false)] // a free label beside the button
    public void A_label_over_a_control_it_does_not_belong_to_is_found(bool own, float x, bool found)
    {
        using var shell = new ShellFixture();
        var canvas = WhiteCard();
        var button = ShellUi.PillButton(canvas, "Go", "", new Vector2(300, 100), Palette.DeepBlue);
        // The button component sits on the inner Face; its parent is what has to be moved.
        var brt = button.Transform.Parent!.GetComponent<RectTransform>()!;
        brt.AnchorMin = brt.AnchorMax = Vector2.Zero;
        brt.AnchoredPosition = new Vector2(640, 360);
        // The button spans x 490 to 790, and a 400 wide label centred at 1000 starts at 800.
        var note = PlaceLabel(own ? button.Transform : canvas, "Note", "Hello", Palette.Ink, x, 360, 40);
        if (own)
        {
            // Under the button the position would count from the button's corner, so the label is
            // centred on it again.
            note.RectTransform.AnchorMin = note.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
            note.RectTransform.AnchoredPosition = Vector2.Zero;
        }
        var lines = Findings(shell);
        Assert.Equal(found, lines.Any(l => l.Contains("/Note", StringComparison.Ordinal) && l.Contains("lies over TestCanvas/Go/Face", StringComparison.Ordinal)));
    }
}
