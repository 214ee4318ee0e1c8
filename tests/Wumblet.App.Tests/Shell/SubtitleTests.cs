/*
 * Follows subtitles from SubRip text to the line on screen: parsing into cues, the manifest that
 * lists the onboarding video, the translated term that holds the text, and the component that
 * shows the cue for the player's time. Rig builds a small scene around a fake player whose time
 * the tests set by hand, one frame at a time. The last test runs the whole path, with the video
 * service playing and the subtitle host attaching the line.
 */
using Velk.Core.UI;
using Velk.Core.VideoPlayback;
using Wumblet.App.Tests.TestSupport;
using Wumblet.App.Tests.VideoPlayback;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.Engine.Video;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Wumblet.App.Tests.Shell;

public class SubtitleTests
{
    [Fact]
    public void Cues_read_their_number_times_and_one_line_and_skip_what_does_not_fit()
    {
        // Mixes both line endings and five blocks, of which two survive. The block without a
        // number and the one whose number exceeds the int range are dropped, and parsing goes on
        // after them. The last cue needs no line break at its end.
        const string text = "junk before\r\n" +
                            "1\r\n01:02:03,500 --> 01:02:04,250\r\nfirst<br>line\r\nsecond line is no cue\r\n\r\n" +
                            "\n00:00:05,000 --> 00:00:06,000\nno number\n\n" +
                            "99999999999\n00:00:07,000 --> 00:00:08,000\nnumber too large\n\n" +
                            "7\n00:00:09,000 --> 00:00:10,000\nlast without a break";
        var cues = SubRipParser.Parse(text);
        Assert.Equal(2, cues.Count);
        // 01:02:03,500 is 3600 + 120 + 3.5 = 3723.5 seconds. The br tag becomes a line break,
        // while a real second line of text is left out.
        Assert.Equal(new SubtitleTerm(1, 3723.5f, 3724.25f, "first\nline"), cues[0]);
        Assert.Equal(new SubtitleTerm(7, 9f, 10f, "last without a break"), cues[1]);
        Assert.Empty(SubRipParser.Parse(""));
        Assert.Empty(SubRipParser.Parse(null));
        // The hour needs two digits; with "0:00:01,000" the block gives no cue at all.
        Assert.Empty(SubRipParser.Parse("1\n0:00:01,000 --> 00:00:02,000\nshort hour\n"));
    }

    /// <summary>
    /// One unreadable entry must not cost the rest of the manifest: it is logged with its key and
    /// version and left out, and the reading goes on.
    /// </summary>
    [Fact]
    public void A_manifest_entry_with_a_bad_version_is_skipped_and_the_onboarding_video_stays()
    {
        using var app = new AppTestHost();
        var xml = "<VideoManifest><Videos><Video Key=\"broken\" Type=\"remote\" Extension=\"mp4\" Version=\"1.5beta\" />" +
                  "<Video Key=\"Onboarding\" Type=\"remote\" Extension=\"mp4\" Version=\"3\" /></Videos></VideoManifest>";
        var manifest = Wumblet.App.Content.VideoManifestFormat.Read(System.Text.Encoding.UTF8.GetBytes(xml));
        var entry = Assert.Single(manifest.entries);
        Assert.Equal(("Onboarding", 3), (entry.Key, entry.Version));
        Assert.True(app.Logs.Contains("refused entry 'broken': its version '1.5beta' is not a whole number"));
    }

    [Fact]
    public void The_built_in_manifest_lists_the_onboarding_video()
    {
        // Reads the manifest that lies beside the test binaries, so this fails if the file is not
        // copied to the output or loses the onboarding key.
        var path = Path.Combine(AppContext.BaseDirectory, "resources", "StreamingAssets", "VideoManifest.xml");
        var manifest = Wumblet.App.Content.VideoManifestFormat.Read(File.ReadAllBytes(path));
        Assert.Contains(manifest.entries, e => e.Key == VideoSubtitleHost.OnboardingVideoTitle && !e.IsEmbedded);
    }

    /// <summary>
    /// Guards the subtitle text itself in both languages: cue numbers 1 to 4 in order, and each cue
    /// ending strictly before the next begins, which leaves a moment without a line between them.
    /// </summary>
    [Theory]
    [InlineData("en-US", "colors")]
    [InlineData("en-GB", "colours")]
    public void The_onboarding_subtitles_read_in_both_spellings(string language, string word)
    {
        using var app = new AppTestHost();
        UITermLocalisation.SetCurrentLanguage(language);
        var cues = SubRipParser.Parse(UITermLocalisation.GetTranslation(VideoSubtitleHost.OnboardingSubtitles));
        Assert.Equal(new[] { 1, 2, 3, 4 }, cues.Select(c => c.id));
        Assert.Contains(word, cues[1].text);
        Assert.Contains("\n", cues[2].text);
        Assert.All(cues, c => Assert.True(c.inTime < c.outTime));
        Assert.True(cues.Zip(cues.Skip(1)).All(p => p.First.outTime < p.Second.inTime));
    }

    private sealed class Rig : IDisposable
    {
        public readonly AppTestHost App;
        public readonly FakeVideoPlayer Player;
        public readonly VideoPlayerSubtitle Subtitle;
        public readonly UIText Text;

        public Rig(string srt)
        {
            App = new AppTestHost();
            // The subtitle text is escaped because its arrows and br tags would otherwise break
            // the XML or be read as elements. The term is written before a test calls Init, which
            // looks it up by name.
            App.WriteData("Data/Localisation/Terms.xml",
                "<Terms><Languages><Language Code=\"en-US\" Name=\"English\"/></Languages><Term Name=\"Subtitles/test\"><Translation Language=\"en-US\">"
                + System.Security.SecurityElement.Escape(srt) + "</Translation></Term></Terms>");
            Player = new GameObject("Video").AddComponent<FakeVideoPlayer>();
            var panel = UIFactory.CreateCanvas("Canvas").GameObject;
            var background = UIFactory.CreateImage(panel.Transform, "Background", new(400, 80), Color.Black);
            // The line is a child of its background and the subtitle component sits on the text
            // object, so hiding the line has to reach the parent image too.
            Text = UIFactory.CreateText(background.Transform, "Line", "", 30, Color.White, new(400, 80));
            Subtitle = Text.GameObject.AddComponent<VideoPlayerSubtitle>();
            Subtitle.VideoPlayer = Player;
            Background = background;
        }

        public Image Background { get; }

        /// <summary>Sets the player's time and runs one frame; returns the text shown (null when hidden).</summary>
        public string? At(double seconds)
        {
            // The time is set before the frame runs, so that frame already works with it.
            Player.Time = seconds;
            App.Step();
            // Null stands for a disabled text, which keeps a hidden line apart from one that is
            // enabled but empty.
            return Text.Enabled ? Text.Text : null;
        }

        public void Dispose() => App.Dispose();
    }

    /// <summary>
    /// Both ends of a cue are inclusive: the first shows at exactly 1.0 and still at exactly 2.0.
    /// Init hides the background at once, before any frame has run.
    /// </summary>
    [Fact]
    public void The_line_follows_the_players_time_and_is_empty_between_cues()
    {
        using var rig = new Rig("1\n00:00:01,000 --> 00:00:02,000\nHello<br>there\n\n2\n00:00:03,000 --> 00:00:04,000\nBye\n");
        rig.Subtitle.Init("Subtitles/test");
        Assert.False(rig.Background.Enabled);
        Assert.Null(rig.At(0.5));          // before the first cue
        Assert.Equal("Hello\nthere", rig.At(1.0));
        Assert.Equal("Hello\nthere", rig.At(2.0));
        Assert.Null(rig.At(2.5));          // between cues: the next one waits for its start
        Assert.Equal("Bye", rig.At(3.2));
        Assert.True(rig.Subtitle.IsRunning);
        Assert.Null(rig.At(4.5));          // after the last cue the routine ends
        Assert.False(rig.Subtitle.IsRunning);
        Assert.False(rig.Background.Enabled);
    }

    /// <summary>
    /// At 1.5 the cues ending at 1.1 and 1.2 are both over, but each frame moves on by only one:
    /// the first frame reaches cue 2, the second cue 3. Cue 3 then waits for its start at 5.
    /// </summary>
    [Fact]
    public void Cues_ending_in_the_same_frame_are_passed_one_frame_apart()
    {
        using var rig = new Rig("1\n00:00:01,000 --> 00:00:01,100\nA\n\n2\n00:00:01,100 --> 00:00:01,200\nB\n\n3\n00:00:05,000 --> 00:00:06,000\nC\n");
        rig.Subtitle.Init("Subtitles/test");
        Assert.Equal("A", rig.At(1.05));
        rig.At(1.5);
        Assert.Equal(2, rig.Subtitle.CurrentTerm!.id);
        rig.At(1.5);
        Assert.Equal(3, rig.Subtitle.CurrentTerm!.id);
        Assert.Equal("C", rig.At(5.5));
    }

    [Fact]
    public void A_new_init_starts_over_and_stop_ends_the_routine()
    {
        using var rig = new Rig("1\n00:00:00,000 --> 00:00:09,000\nOne\n");
        rig.Subtitle.Init("Subtitles/test");
        Assert.Equal("One", rig.At(8));
        // Init during a running cue drops the old one: the time is still 8, inside "One", yet the
        // text is emptied and the routine ends because the unknown term has no cues.
        rig.Subtitle.Init("Subtitles/missing"); // no cues: nothing shows
        rig.App.Step();
        Assert.Empty(rig.Subtitle.SubtitleTerms);
        Assert.Equal("", rig.Text.Text);
        Assert.False(rig.Subtitle.IsRunning);
        rig.Subtitle.Init("Subtitles/test");
        // Stop follows Init with no frame between, so it must also end a routine that has only
        // just started.
        rig.Subtitle.Stop();
        Assert.False(rig.Subtitle.IsRunning);
    }

    [Fact]
    public void The_onboarding_video_plays_with_its_subtitles_and_others_without()
    {
        using var app = new AppTestHost();
        var rig = new VideoRig(app, new FakeVideoClip(14), screenView: true);
        var host = VideoSubtitleHost.Install()!;
        rig.Service.PlayFullscreen("/videos/wumblet_hello.mp4", null);
        app.Step(3);
        Assert.Null(host.Current);
        rig.Service.Stop();

        rig.Service.PlayFullscreen("/videos/Onboarding.mp4", null);
        // Waits until the video is past 1.0 s, and one more frame lets the line catch up with that
        // time.
        Assert.True(app.Host.StepUntil(() => rig.Player.Time > 1.0, TimeSpan.FromSeconds(60)));
        app.Step();
        var line = host.Current!;
        Assert.Equal(1, line.CurrentTerm!.id);
        Assert.True(line.Text!.Enabled);
        Assert.StartsWith("Hello!", line.Text.Text);
        // The line must follow the very player that the overlay shows, or its cues would run on
        // another clock.
        Assert.Same(rig.Overlay.VideoPlayer, line.VideoPlayer);

        rig.Service.Stop();
        // No frame runs after Stop, so the host has to let go of the line during the call itself.
        Assert.Null(host.Current);
    }
}
