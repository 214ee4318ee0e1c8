/*
 * Checks when the spoken introductions start and stop, using generated tones of known length so
 * that gaps can be counted in frames at 30 a second. Each voice test writes its tones into a
 * temporary folder, then boots a rig whose configuration points voice-over lookup there, and steps
 * until the audio source plays the wanted clip. Frame numbers taken at those moments give the
 * pauses between clips. The underline checks compare each line's width with the row of letters it
 * belongs to.
 */
using ContentPipeline;
using Velk.MyName;
using Wumblet.App.Activities.MyName;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.MyName;

/// <summary>
/// The spoken introductions of the name entry and of tap-to-reveal (stand-in tones under the clips' paths), and the
/// entry screen's underlines that follow the name's length.
/// </summary>
public sealed class MyNameIntroTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this runs once per case and
    /// Dispose removes the folder afterwards.
    /// </summary>
    private readonly string voices = AppTestHost.NewTempFolder("myname-voices");

    public void Dispose()
    {
        // A folder that cannot be deleted, for example because a file is still in use, must not
        // fail a test that has passed.
        try { Directory.Delete(voices, recursive: true); } catch (IOException) { }
    }

    /// <summary>A tone of the given length under each clip path, in both locales.</summary>
    private void Voice(string clipPath, float seconds)
    {
        // At 22050 samples a second, 0.5 s gives 11025 samples. The peak of 6000 stays well inside
        // the range of a short, and 0.07 radians a sample makes a tone of about 246 Hz.
        var samples = new short[(int)(22050 * seconds)];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(6000 * MathF.Sin(i * 0.07f));
        foreach (var locale in new[] { "EN", "EN_UK" })
        {
            var file = Path.Combine(voices, "Audio", "VoiceOver", locale, clipPath + ".wav");
            // The clip path carries a subfolder such as "MyName/", so the directory has to exist
            // before the file is written.
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, Wav.Write(samples, 22050));
        }
    }

    /// <summary>
    /// The folder override goes in before boot, followed by any settings the test adds through its
    /// own callback.
    /// </summary>
    private NameRig Rig(string scene, Action<AppTestHost>? more = null) => new(scene, app =>
    {
        app.Options.ConfigOverrides.Add(new("Localisation.VoiceOverFolder", voices));
        more?.Invoke(app);
    });

    /// <summary>Steps until <paramref name="source"/> plays a clip of that name; the frame it started on.</summary>
    private static int UntilPlaying(NameRig rig, AudioSource source, string clip, int limit)
    {
        // The name is checked along with IsPlaying because one source plays several clips in turn.
        // The message is built after the stepping ends, so a failure names the clip the source
        // held at that point.
        Assert.True(rig.Host.StepUntil(() => source.IsPlaying && source.Clip?.Name == clip, limit), "plays " + clip + ", not " + source.Clip?.Name);
        return rig.Host.Runtime.Time.FrameCount;
    }

    [Fact]
    public void The_entry_greets_with_two_clips_a_pause_apart_stops_when_the_name_page_opens_and_its_underline_follows_the_typed_name()
    {
        Voice("MyName/vo_myname_entername_intro_1", 0.5f);
        Voice("MyName/vo_myname_entername_intro_2", 3f);
        using var rig = Rig(MyNameScenes.EnterName);
        Assert.True(rig.Reaches(MyNameScenes.EnterName));
        Assert.True(rig.Host.StepUntil(() => EnterNameScreen.Instance is not null, 100));
        var screen = EnterNameScreen.Instance!;
        var source = screen.aSource!;
        UntilPlaying(rig, source, "vo_myname_entername_intro_1", 60);
        Assert.True(rig.Host.StepUntil(() => !source.IsPlaying, 60), "the first clip ends");
        int ended = rig.Host.Runtime.Time.FrameCount;
        int second = UntilPlaying(rig, source, "vo_myname_entername_intro_2", 60);
        // 0.2 s at 30 frames a second, give or take the frame the wait ends on.
        Assert.InRange(second - ended, 6, 8);

        // Next raises the parental gate, and only the "success" answer lets the page slide in. The
        // second clip lasts 3 s and has barely begun, so silence 0.7 s later means it was stopped
        // rather than finished.
        rig.Tap(screen.nextButton);
        rig.Gate.Answer("success");
        rig.Seconds(0.7f);
        Assert.Equal(1, screen.screenPanelPointer);
        Assert.False(source.IsPlaying);

        rig.Tap(screen.inputTextPanel);
        rig.Seconds(0.8f);
        rig.TapKey("a");
        rig.TapKey("l");
        rig.TapKey("Submit");
        rig.Seconds(0.8f);
        rig.Tap(screen.nextButton);
        rig.Seconds(0.7f);
        Assert.Equal(2, screen.screenPanelPointer);
        // Two letters fit easily, so each line must equal its row's full width, compared to two
        // decimals. The cap for long names is tested separately below.
        foreach (var (row, line) in new[] { (screen.upperCaseTextPanel, screen.upperCaseUnderscore!), (screen.lowerCaseTextPanel, screen.lowerCaseUnderscore!) })
        {
            Assert.Equal(2, row.typedCharacterRects.Count);
            Assert.Equal(row.RowWidth(), line.GetComponent<RectTransform>()!.SizeDelta.X, 2);
        }
        Assert.True(screen.upperCaseNameUnderscoreImage.Enabled);
        Assert.False(screen.lowerCaseNameUnderscoreImage.Enabled);
        Assert.Contains(rig.App.Logs.Messages, m => m.StartsWith("lengthSum: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The names run from three letters to long and very wide ones, and the stored case alternates
    /// so that both underline images are seen on and off.
    /// </summary>
    [Theory]
    [InlineData("Mia", "Upper")]
    [InlineData("Zoé-Ann", "Lower")]
    [InlineData("Wilhelmina Rowe", "Upper")]
    [InlineData("WWWWWWWWWWWWWWW", "Lower")]
    public void The_case_rows_underlines_follow_the_stored_name_and_never_grow_wider_than_their_row(string name, string nameCase)
    {
        using var rig = Rig(MyNameScenes.EnterName, app =>
        {
            // The page is chosen by configuration, so this test reaches the case rows without
            // answering the gate or typing.
            app.Options.ConfigOverrides.Add(new(NameEntryBuilder.DemoPageKey, "2"));
            StoredSettings.SetString(EnterNameScreen.SavedNameKey, name);
            StoredSettings.SetString(EnterNameScreen.NameCaseKey, nameCase);
        });
        Assert.True(rig.Reaches(MyNameScenes.EnterName));
        rig.Seconds(0.5f);
        var screen = EnterNameScreen.Instance!;
        foreach (var (row, line) in new[] { (screen.upperCaseTextPanel, screen.upperCaseUnderscore!), (screen.lowerCaseTextPanel, screen.lowerCaseUnderscore!) })
        {
            float frame = line.frameRect.Rect.Width, width = line.GetComponent<RectTransform>()!.SizeDelta.X;
            Assert.Equal(name.Length, row.typedCharacterRects.Count);
            // The narrower of row and frame wins: a row of 300 in a frame of 250 gives 250, while
            // a row of 120 gives 120. The range check after it also rules out a line that has
            // collapsed to nothing.
            Assert.Equal(MathF.Min(row.RowWidth(), frame), width, 2);
            Assert.InRange(width, 1f, frame);
        }
        Assert.Equal(nameCase == "Upper", screen.upperCaseNameUnderscoreImage.Enabled);
        Assert.Equal(nameCase != "Upper", screen.lowerCaseNameUnderscoreImage.Enabled);
    }

    [Fact]
    public void Tap_to_reveal_speaks_its_introduction_then_after_the_panel_leaves_the_prompt_then_each_letter_in_turn()
    {
        Voice("MyName/vo_myname_tapletters_intro", 0.6f);
        Voice("MyName/vo_myname_tapletters_spell", 0.4f);
        Voice("Letters/vo_letter_b", 0.3f);
        Voice("Letters/vo_letter_o", 0.3f);
        using var rig = Rig(MyNameScenes.TapLetters, _ => StoredSettings.SetString(EnterNameScreen.SavedNameKey, "Bo"));
        Assert.True(rig.Reaches(MyNameScenes.TapLetters));
        Assert.True(rig.Host.StepUntil(() => TapingLettersActivity.Instance is not null, 100));
        var activity = TapingLettersActivity.Instance!;
        var source = activity.voSource;
        Assert.Equal("vo_myname_tapletters_intro", activity.initVOClip?.Name);
        Assert.Equal("vo_myname_tapletters_spell", activity.secondVOClip?.Name);

        // After the 0.1 s wait and the 0.67 s fade.
        int start = rig.Host.Runtime.Time.FrameCount;
        int intro = UntilPlaying(rig, source, "vo_myname_tapletters_intro", 60);
        // 0.77 s is about 23 frames; the window leaves a few on either side.
        Assert.InRange(intro - start, 20, 28);
        // The clip (0.6 s), 2 s, the panel's 1 s exit, then the prompt; no letter is out before it.
        int spell = UntilPlaying(rig, source, "vo_myname_tapletters_spell", 200);
        // 0.6 + 2 + 1 = 3.6 s, which is 108 frames, so a skipped pause or panel exit would fall
        // well below the window.
        Assert.InRange(spell - intro, 105, 112);
        Assert.All(activity.tapLetters, l => Assert.False(l.Revealed));
        // The waits run one after the other, so "o" has to be heard after "b". The capital B of
        // the stored name uses the lower-case clip.
        UntilPlaying(rig, source, "vo_letter_b", 100);
        UntilPlaying(rig, source, "vo_letter_o", 100);
        Assert.True(rig.Host.StepUntil(() => activity.AllLettersIntroduced, 100));
    }

    [Fact]
    public void A_press_of_next_cuts_the_introduction_voice_short_and_goes_on()
    {
        // Six seconds is 180 frames, far longer than the waits after a press, so a clip that falls
        // silent here cannot have ended by itself.
        Voice("MyName/vo_myname_tapletters_intro", 6f);
        Voice("MyName/vo_myname_tapletters_spell", 6f);
        using var rig = Rig(MyNameScenes.TapLetters, _ => StoredSettings.SetString(EnterNameScreen.SavedNameKey, "Bo"));
        Assert.True(rig.Reaches(MyNameScenes.TapLetters));
        Assert.True(rig.Host.StepUntil(() => TapingLettersActivity.Instance is not null, 100));
        var activity = TapingLettersActivity.Instance!;
        var next = activity.nextButton.GetComponent<Wumblet.Engine.UI.Button>()!;
        UntilPlaying(rig, activity.voSource, "vo_myname_tapletters_intro", 60);
        rig.Tap(next);
        rig.Seconds(0.1f);
        Assert.False(activity.voSource.IsPlaying);
        // One press per step (the voice with its pause after it, then the panel's exit): the prompt starts, and the
        // next press stops it too.
        rig.Tap(next);
        // The limit is one second. Left to run, the pause and the panel's exit would take about
        // three, so the prompt arrives in time only if the presses skip them.
        UntilPlaying(rig, activity.voSource, "vo_myname_tapletters_spell", 30);
        rig.Tap(next);
        rig.Seconds(0.1f);
        // Silence or any other clip passes, since the activity may already have moved on; only the
        // prompt must be gone.
        Assert.NotEqual("vo_myname_tapletters_spell", activity.voSource.IsPlaying ? activity.voSource.Clip?.Name : null);
    }
}
