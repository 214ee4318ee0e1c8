/*
 * Covers narrated text from timing file to highlighted word: reading clip times, handing them to
 * words by name, lighting words for a play position and running a whole narration. Block builds
 * the shared example of four words on two lines and applies the timings in Smil to it. The
 * remaining tests cover plain text blocks, namely how words are numbered, wrapped and aligned.
 * Reading tests need an audio source and a clip set on the block before Read is called.
 */
using System.Xml;
using Tallowick.Reader;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Reader;

namespace Wumblet.App.Tests.Reader;

public class NarratedTextTests
{
    /// <summary>
    /// Mixes the cases on purpose: attribute names in both spellings, a clock-style time, a word
    /// without audio and a timing for a word that does not exist.
    /// </summary>
    private const string Smil = """
        <smil><body>
          <par><text src="sun"/><audio clipBegin="0.5s" clipEnd="1.0s"/></par>
          <par><text src="hat"/><audio clipbegin="1.0" clipend="1.6"/></par>
          <par><text src="cat"/><audio clipbegin="00:00:01.5" clipend="2"/></par>
          <par><text src="dog"/></par>
          <par><text src="nobody"/><audio clipbegin="3" clipend="4"/></par>
        </body></smil>
        """;

    private static VOTextBlock Block(AppTestHost app, string inner = "<sb2word name=\"sun\">Sun</sb2word><sb2word name=\"hat\">hat</sb2word><sb2linebreak/><sb2word name=\"cat\">cat</sb2word><sb2word name=\"dog\">dog</sb2word>")
    {
        var smil = new XmlDocument();
        // Lower-cases the names on loading, so clipBegin and clipbegin are read alike.
        smil.LoadLowerCase(Smil);
        var block = VOTextBlock.Build(ReaderFixtures.Element($"<sb2VOTextBlock width=\"400\" height=\"100\">{inner}</sb2VOTextBlock>"), null);
        block.ApplyTimings(SmilTimings.Read(smil));
        return block;
    }

    [Theory]
    [InlineData("1.5s", 1.5f)]
    [InlineData("1.5", 1.5f)]
    [InlineData("00:00:01.5", 0f)]
    [InlineData("soon", 0f)]
    public void Clip_times_are_plain_seconds_with_an_optional_s(string text, float seconds) => Assert.Equal(seconds, SmilTimings.ParseClipTime(text));

    [Fact]
    public void Timings_go_to_the_words_they_name()
    {
        using var app = new AppTestHost();
        var block = Block(app);
        Assert.Equal((0.5f, 1.0f), (block.GetWordByID("sun")!.VOStartPos, block.GetWordByID("sun")!.VOEndPos));
        // The unreadable begin time became 0, so "cat" spans from 0 to 2 and overlaps both other
        // timed words.
        Assert.Equal((0f, 2f), (block.GetWordByID("cat")!.VOStartPos, block.GetWordByID("cat")!.VOEndPos));
        // No audio entry leaves the span at 0 to 0, which can contain no time, so "dog" is not
        // highlighted.
        Assert.Equal((0f, 0f), (block.GetWordByID("dog")!.VOStartPos, block.GetWordByID("dog")!.VOEndPos));
        // The line break starts a new row in the matrix.
        Assert.Equal(new[] { new[] { "sun", "hat" }, new[] { "cat", "dog" } }, block.WordMatrix.Select(r => r.ToArray()));
    }

    /// <summary>
    /// Both ends are excluded: at 1.0 "sun" has just ended and "hat" has not yet begun, so "cat"
    /// alone is lit. At 0 even "cat" is dark, since its span starts there.
    /// </summary>
    [Theory]
    [InlineData(0f, "")]
    [InlineData(0.5f, "cat")]
    [InlineData(0.75f, "sun cat")]
    [InlineData(1.0f, "cat")]
    [InlineData(1.3f, "hat cat")]
    [InlineData(1.6f, "cat")]
    [InlineData(2.5f, "")]
    public void A_word_is_highlighted_only_strictly_inside_its_span(float time, string lit)
    {
        using var app = new AppTestHost();
        var block = Block(app);
        block.WordHighlighting(time);
        var green = new Color(0, 1, 0, 1);
        var shown = block.WordsList.Where(w => w.ShownColor == green).Select(w => w.ID);
        Assert.Equal(lit, string.Join(" ", shown));
        // Infinity lies past every span, so this call puts all words back to their own colour.
        block.WordHighlighting(float.PositiveInfinity);
        Assert.All(block.WordsList, w => Assert.Equal(w.FontColor, w.ShownColor));
    }

    [Fact]
    public void Plain_text_words_are_numbered_by_line_and_duplicates_are_dropped_with_an_error()
    {
        using var app = new AppTestHost();
        var block = VOTextBlock.Build(ReaderFixtures.Element("<sb2textblock width=\"300\" height=\"50\" smilsource=\"none.xml\">The  sun<sb2linebreak/>is up<sb2word name=\"x\">A</sb2word><sb2word name=\"x\">B</sb2word><sb2word>skip</sb2word></sb2textblock>"), null);
        // The number pair is line, then word within the line. The double space in "The  sun"
        // yields an empty word that takes number 0_1, so "sun" becomes 0_2. The second "x" and the
        // word without a name are left out.
        Assert.Equal(new[] { "nodeInnerText_0_0", "nodeInnerText_0_1", "nodeInnerText_0_2", "nodeInnerText_1_0", "nodeInnerText_1_1", "x" }, block.WordsList.Select(w => w.ID));
        Assert.Equal("", block.WordsList[1].Text);
        Assert.True(app.Logs.Contains("There already is word named \"x\" in sb2textblock"));
        // A missing timing file is logged and the block is still built with its words.
        Assert.True(app.Logs.Contains("none.xml: No such file"));
    }

    [Fact]
    public void Long_lines_wrap_at_the_block_width_but_a_first_word_never_moves()
    {
        using var app = new AppTestHost();
        var block = TextBlock.Build(ReaderFixtures.Element("<sb2textblock width=\"40\" height=\"50\">Caterpillar is here</sb2textblock>"), null);
        var ys = block.WordsList.Select(w => w.UIText!.RectTransform.AnchoredPosition.Y).ToArray();
        // Three different heights mean one word per line. "Caterpillar" is wider than the block
        // but stays on the first line, since moving it down would gain no room, and so the content
        // grows past 40.
        Assert.Equal(3, ys.Distinct().Count());
        Assert.True(block.ContentSize.X > 40f);
    }

    /// <summary>
    /// An unknown word in either place, such as "middle", sends the whole pair to the upper left,
    /// even though "right" is valid. The texts are lower-cased before the call, so AlignmentOf
    /// itself is tested with lower case.
    /// </summary>
    [Theory]
    [InlineData("Right", "Bottom", ElementAnchor.LowerRight)]
    [InlineData("center", "center", ElementAnchor.MiddleCenter)]
    [InlineData("right", "middle", ElementAnchor.UpperLeft)]
    [InlineData("left", "top", ElementAnchor.UpperLeft)]
    public void Alignment_pairs_give_the_nine_anchors(string h, string v, ElementAnchor expected) =>
        Assert.Equal(expected, TextBlock.AlignmentOf(h.ToLowerInvariant(), v.ToLowerInvariant()));

    [Fact]
    public void Reading_follows_the_play_position_and_runs_the_callback_at_the_end()
    {
        using var app = new AppTestHost();
        var block = Block(app);
        var source = new GameObject("vo").AddComponent<AudioSource>();
        block.aSource = source;
        // Three seconds of mono sound, longer than the last used timing at 2 seconds, so the
        // reading runs past all the words.
        block.VoiceOverClip = AudioClip.Create("narration", 48000 * 3, 1, 48000);
        var done = 0;
        block.Read(0, true, () => done++);
        Assert.True(block.IsReading);
        // The step limit keeps a reading that does not end from hanging the test; the callback
        // count then fails.
        app.Host.StepUntil(() => !block.IsReading, 1000);
        Assert.Equal(1, done);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_newer_read_ends_the_older_without_its_callback_and_a_missing_clip_reads_nothing()
    {
        using var app = new AppTestHost();
        var first = Block(app);
        var second = Block(app);
        var source = new GameObject("vo").AddComponent<AudioSource>();
        // Sharing one source is what makes the two readings compete.
        first.aSource = second.aSource = source;
        first.VoiceOverClip = second.VoiceOverClip = AudioClip.Create("narration", 48000 * 3, 1, 48000);
        int a = 0, b = 0;
        first.Read(0, true, () => a++);
        second.Read(0, true, () => b++);
        app.Host.StepUntil(() => !first.IsReading && !second.IsReading, 1000);
        // The first callback must stay silent, or an interrupted reading would look like a
        // finished one to its caller.
        Assert.Equal((0, 1), (a, b));

        // Block sets no clip, so neither call below can start a reading or report one as finished.
        var silent = Block(app);
        silent.aSource = source;
        var called = false;
        silent.Read(0, true, () => called = true);
        silent.Read(99, true, () => called = true);
        app.Step(3);
        Assert.False(called);
        Assert.False(silent.IsReading);
    }
}
