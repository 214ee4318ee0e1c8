/*
 * Tests the build step that turns localisation tables into spoken clips. VoiceOverFixture writes
 * four small XML tables and holds the options; VoiceOvers.Plan works out the jobs from them, and
 * VoiceOvers.Run also speaks, writes and removes files. Most cases use a synthesiser that makes
 * tones of known length, so that timings and calls can be counted exactly, while EspeakFact cases
 * need the real program. Several tests call Run repeatedly over one folder, changing the tables or
 * the synthesiser in between, because each run depends on what the last one left there.
 */
using System.Collections.Concurrent;
using ContentPipeline;
using Tallowick.Localisation.VoiceOver;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Wumblet.App.Tests.Localisation;

/// <summary>Runs only where espeak-ng is installed (set-up installs it).</summary>
public sealed class EspeakFactAttribute : FactAttribute
{
    public EspeakFactAttribute()
    {
        // Unavailable gives null when the program can be used, and otherwise a reason. A Skip text
        // that is not null makes xUnit skip the test and show that reason.
        if (new EspeakSynthesiser().Unavailable() is { } why) Skip = why;
    }
}

/// <summary>A small localisation data set and the voice-over step's options over it.</summary>
internal sealed class VoiceOverFixture
{
    /// <summary>
    /// The order matters: EN comes first, so its text serves a locale whose own text is empty, and
    /// EN_UK sits at index 1. The plan is expected to speak EN as "en-us" and EN_UK as "en-gb".
    /// </summary>
    public const string Locales = """
        <Items>
          <Item><UniqueIdentifier>EN</UniqueIdentifier><SystemLanguage>English</SystemLanguage><LanguageString>English</LanguageString><Locales>en-US</Locales></Item>
          <Item><UniqueIdentifier>EN_UK</UniqueIdentifier><SystemLanguage>English</SystemLanguage><LanguageString>English (UK)</LanguageString><Locales>en-GB,en-IE</Locales></Item>
        </Items>
        """;

    /// <summary>
    /// Two keys in two locales make four clips, the number that the run results below are counted
    /// against.
    /// </summary>
    public const string VoiceOver = """
        <Items>
          <Item Key="VO_Hello">
            <Locale Key="EN">Audio/VoiceOver/EN/hello</Locale>
            <Locale Key="EN_UK">Audio/VoiceOver/EN_UK/hello</Locale>
          </Item>
          <Item Key="VO_MainMenu_Garden">
            <Locale Key="EN">Audio/VoiceOver/EN/garden</Locale>
            <Locale Key="EN_UK">Audio/VoiceOver/EN_UK/garden</Locale>
          </Item>
        </Items>
        """;

    /// <summary>
    /// The key has no "VO_" in front. VO_MainMenu_Garden has no entry among the voice-over texts,
    /// so its words come from here.
    /// </summary>
    public const string Strings = """
        <Items>
          <Item Key="MainMenu_Garden"><Locale Key="EN">Garden</Locale><Locale Key="EN_UK">The garden</Locale></Item>
        </Items>
        """;

    /// <summary>
    /// The EN_UK text is left empty on purpose, so that locale speaks the EN text. A new value for
    /// hello therefore changes two clips, not one.
    /// </summary>
    public static string Texts(string hello = "Hello there, friend!") => $"""
        <Items>
          <Item Key="VO_Hello"><Locale Key="EN">{hello}</Locale><Locale Key="EN_UK"></Locale></Item>
        </Items>
        """;

    public VoiceOverFixture(string root, ISpeechSynthesiser synthesiser)
    {
        Localisation = Path.Combine(root, "Data", "Localisation");
        // The folder must exist before the first Write, which does not create it. The output
        // folder is only named and not created, since some tests check that a run which makes
        // nothing leaves none behind.
        Directory.CreateDirectory(Localisation);
        Write("Locales.xml", Locales);
        Write("VoiceOver.xml", VoiceOver);
        Write("Strings.xml", Strings);
        Write("VoiceOverTexts.xml", Texts());
        Output = Path.Combine(root, "voice");
        // Warnings is filled by its initialiser before this body runs, so its Add method can be
        // bound here. What the step warns about can then be read from the fixture.
        Options = new VoiceOverOptions { Localisation = Localisation, Output = Output, Synthesiser = synthesiser, Warn = Warnings.Add };
    }

    public string Localisation { get; }
    public string Output { get; }
    public VoiceOverOptions Options { get; }
    public List<string> Warnings { get; } = new();

    /// <summary>
    /// Replaces the whole file, so a test passes the full table and not just the item it changes.
    /// </summary>
    public void Write(string file, string xml) => File.WriteAllText(Path.Combine(Localisation, file), xml);

    /// <summary>
    /// Takes a path as the tables write it, without an extension; the word timings lie beside the
    /// sound under the same name.
    /// </summary>
    public string Wav(string path) => Path.Combine(Output, path + ".wav");

    public string WordsFile(string path) => Path.Combine(Output, path + VoiceOverWordTimings.FileSuffix);
}

public class VoiceOverPipelineTests
{
    /// <summary>Speaks each word as 0.1 s of silence, a tone of 0.05 s per letter, and 0.1 s of silence.</summary>
    private sealed class ToneSynthesiser : ISpeechSynthesiser
    {
        public const int Rate = 16_000;
        /// <summary>
        /// A concurrent queue, because the step speaks clips on parallel workers. For the same
        /// reason the order of the calls says nothing, and tests count or sort them.
        /// </summary>
        public ConcurrentQueue<(string voice, string text)> Calls { get; } = new();
        /// <summary>
        /// Null means that the synthesiser can be used; a text makes Unavailable report it as
        /// missing, with that reason.
        /// </summary>
        public string? Missing { get; set; }
        /// <summary>
        /// Makes Speak throw while Unavailable still reports nothing wrong, which gives failures of
        /// single clips instead of a missing program.
        /// </summary>
        public bool Broken { get; set; }
        public string Settings => "tone";

        public string? Unavailable() => Missing;

        public (short[] samples, int rate) Speak(string voice, string text)
        {
            // Throws before the call is noted, so Calls holds only the words that were really
            // spoken.
            if (Broken) throw new IOException("the synthesiser broke");
            Calls.Enqueue((voice, text));
            // "Hello" gives 1600 quiet samples, 5 * 16000 / 20 = 4000 of tone and 1600 quiet ones
            // again, 0.45 s in all. Punctuation counts as a letter, so "there," sounds for 0.3 s.
            int quiet = Rate / 10, loud = text.Length * Rate / 20;
            var s = new short[quiet + loud + quiet];
            for (int i = 0; i < loud; i++) s[quiet + i] = (short)(MathF.Sin(i * 0.2f) * 12_000);
            return (s, Rate);
        }
    }

    private static string TempRoot() => Directory.CreateTempSubdirectory("wumblet-voice-").FullName;

    [Fact]
    public void EachKeyAndLocaleGetsItsTextAndVoiceFromTheLocalisationData()
    {
        var root = TempRoot();
        var f = new VoiceOverFixture(root, new ToneSynthesiser());
        // The closing tag occurs once in the table, so the replacement adds both items at its end.
        // The first has no text in either text table and the second has a path that climbs out of
        // the output folder.
        f.Write("VoiceOver.xml", VoiceOverFixture.VoiceOver.Replace("</Items>", """
              <Item Key="VO_Silent"><Locale Key="EN">Audio/VoiceOver/EN/silent</Locale></Item>
              <Item Key="VO_Escape"><Locale Key="EN">../../escape</Locale></Item>
            </Items>
            """));

        // Plan only lists the work and speaks nothing. The comparison below also fixes the order:
        // keys as the table has them and, within a key, EN before EN_UK. The two added items must
        // give warnings and no jobs.
        var jobs = VoiceOvers.Plan(f.Options).Select(j => (j.Key, j.Locale, j.Path, j.Voice, j.Text)).ToList();

        Assert.Equal(new[]
        {
            ("VO_Hello", "EN", "Audio/VoiceOver/EN/hello", "en-us", "Hello there, friend!"),
            ("VO_Hello", "EN_UK", "Audio/VoiceOver/EN_UK/hello", "en-gb", "Hello there, friend!"), // empty text: the first locale's
            ("VO_MainMenu_Garden", "EN", "Audio/VoiceOver/EN/garden", "en-us", "Garden"),          // the string without "VO_"
            ("VO_MainMenu_Garden", "EN_UK", "Audio/VoiceOver/EN_UK/garden", "en-gb", "The garden"),
        }, jobs);
        Assert.Contains(f.Warnings, w => w.Contains("no text to speak for the voice-over 'VO_Silent' in 'EN'", StringComparison.Ordinal));
        Assert.Contains(f.Warnings, w => w.Contains("'../../escape' of 'VO_Escape' is not a plain relative path", StringComparison.Ordinal));
        Directory.Delete(root, true);
    }

    [Theory]
    [InlineData("VoiceOver.xml", "<Items><Item Key=\"VO_Hello\">")]
    [InlineData("Locales.xml", "<Items><Item><UniqueIdentifier>EN</UniqueIdentifier><SystemLanguage>Klingon</SystemLanguage></Item></Items>")]
    public void ABrokenLocalisationFileFailsTheStepWithItsName(string file, string xml)
    {
        var root = TempRoot();
        var f = new VoiceOverFixture(root, new ToneSynthesiser());
        f.Write(file, xml);

        var e = Assert.Throws<InvalidDataException>(() => VoiceOvers.Run(f.Options));

        Assert.StartsWith(Path.Combine(f.Localisation, file) + ": ", e.Message, StringComparison.Ordinal);
        // The tables are read before anything is written, so a bad one leaves no output folder.
        Assert.False(Directory.Exists(f.Output));
        Directory.Delete(root, true);
    }

    [Fact]
    public void EveryVoiceOverOfTheAppHasATextToSpeak()
    {
        var warnings = new List<string>();
        // These are the app's own tables, copied beside the test program. Neither an output folder
        // nor a synthesiser is given, since only Plan is called.
        var options = new VoiceOverOptions { Localisation = Path.Combine(AppContext.BaseDirectory, "resources", "Data", "Localisation"), Warn = warnings.Add };

        var jobs = VoiceOvers.Plan(options);

        // A key without text or with a bad path would be dropped from the plan with a warning, so
        // an empty list means that no entry was lost that way.
        Assert.Empty(warnings);
        Assert.True(jobs.Count >= 100, $"{jobs.Count} clips");
        Assert.Contains(jobs, j => j is { Key: "VO_Letter_A", Locale: "EN_UK", Voice: "en-gb", Text: "A" });
        Assert.Contains(jobs, j => j is { Key: "VO_MainMenu_ShapesColours", Locale: "EN", Voice: "en-us", Text: "Shapes and Colors" });
    }

    [Fact]
    public void EveryVoiceTheNumberScenesAskForIsSpokenInEveryLocale()
    {
        var options = new VoiceOverOptions { Localisation = Path.Combine(AppContext.BaseDirectory, "resources", "Data", "Localisation"), Warn = _ => { } };
        // The plan has one job for each key and locale, so the size of a group is the number of
        // locales that speak the key. The checks below want 2.
        var keys = VoiceOvers.Plan(options).GroupBy(j => j.Key).ToDictionary(g => g.Key, g => g.Count());
        var collection = Wumblet.App.Activities.LettersNumbers.NumbersMenuScenes.Collection();
        for (int n = 1; n <= 10; n++)
        {
            // The invariant culture keeps the digits the same on any machine, as the text becomes
            // part of a key.
            string s = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Entities are counted from 0 and numbers from 1, so number 1 is entities[0]. On
            // failure the assertion shows the key that is missing or lacks a locale.
            foreach (var key in new[] { collection.entities[n - 1].singleVOKey, collection.entities[n - 1].phaseVOKey, Velk.RUR123.NumberQuantity.NumberQuantityController.TraceKey(n),
                         Wumblet.App.Activities.LettersNumbers.NumbersMenuScenes.CountPromptKey(s), Wumblet.App.Activities.LettersNumbers.NumbersMenuScenes.ExcitedKey(s) })
                Assert.True(keys.TryGetValue(key, out int locales) && locales == 2, key);
        }
        foreach (var key in new[] { Wumblet.App.Activities.LettersNumbers.DecorateSounds.LetterVoice, Wumblet.App.Activities.LettersNumbers.DecorateSounds.NumberVoice, Wumblet.App.Activities.LettersNumbers.DecorateSounds.NameVoice })
            Assert.True(keys.TryGetValue(key, out int locales) && locales == 2, key);
    }

    [Fact]
    public void ClipsAreWrittenWithWordTimesAndOnlyChangedTextsAreSpokenAgain()
    {
        var root = TempRoot();
        var synth = new ToneSynthesiser();
        var f = new VoiceOverFixture(root, synth);

        var first = VoiceOvers.Run(f.Options);
        Assert.Equal((4, 4, 0, 0, 0, false), (first.Clips, first.Synthesised, first.Unchanged, first.Removed, first.Failed, first.SynthesiserMissing));
        Assert.Equal(9, synth.Calls.Count); // "Hello" "there," "friend!" in both voices, "Garden", "The" "garden"

        // The clip: lead, each word trimmed to its sound, gaps, tail; the timings name the words where they sound.
        var clip = AudioClip.Decode("hello", File.ReadAllBytes(f.Wav("Audio/VoiceOver/EN/hello")));
        Assert.Equal((AudioDataLoadState.Loaded, ToneSynthesiser.Rate), (clip.LoadState, clip.Frequency));
        var words = VoiceOverWordTimings.Parse(File.ReadAllBytes(f.WordsFile("Audio/VoiceOver/EN/hello")));
        Assert.Equal(new[] { "Hello", "there,", "friend!" }, words.Select(w => w.Text));
        // With these rules the whole clip can be worked out: 0.05 lead, 0.28 "Hello", 0.06 gap,
        // 0.33 "there,", 0.25 gap, 0.38 "friend!" and 0.15 tail make 1.5 s. The synthesiser's own
        // 0.1 s silences are trimmed away, or the words would be longer.
        Assert.Equal(0.05f, words[0].Start, 3);                                 // after the lead
        Assert.Equal(0.25f + 0.03f, words[0].End - words[0].Start, 2);          // 5 letters of tone plus both margins
        Assert.Equal(0.06f, words[1].Start - words[0].End, 2);                  // a gap between words
        Assert.Equal(0.25f, words[2].Start - words[1].End, 2);                  // a longer one after a comma
        Assert.Equal(words[2].End + 0.15f, clip.Length, 2);                     // the tail

        // The write time is kept because equal content alone would not show whether a later run
        // had written the file again.
        var written = File.GetLastWriteTimeUtc(f.Wav("Audio/VoiceOver/EN/garden"));
        synth.Calls.Clear();
        var again = VoiceOvers.Run(f.Options);
        Assert.Equal((0, 4), (again.Synthesised, again.Unchanged));
        Assert.Empty(synth.Calls);
        Assert.Equal(written, File.GetLastWriteTimeUtc(f.Wav("Audio/VoiceOver/EN/garden")));

        // A changed text speaks the clips that say it (EN_UK falls back to the EN text), nothing else.
        f.Write("VoiceOverTexts.xml", VoiceOverFixture.Texts("Hi!"));
        var changed = VoiceOvers.Run(f.Options);
        Assert.Equal((2, 2), (changed.Synthesised, changed.Unchanged));
        // Sorted by voice, since the two workers may call in either order. "Hi!" is one word, so
        // each voice is asked once.
        Assert.Equal(new[] { ("en-gb", "Hi!"), ("en-us", "Hi!") }, synth.Calls.OrderBy(c => c.voice));
        Assert.Equal(written, File.GetLastWriteTimeUtc(f.Wav("Audio/VoiceOver/EN/garden")));

        // A deleted clip is made again; a key that is gone takes its clip with it.
        File.Delete(f.WordsFile("Audio/VoiceOver/EN_UK/garden"));
        f.Write("VoiceOver.xml", VoiceOverFixture.VoiceOver.Replace("<Locale Key=\"EN\">Audio/VoiceOver/EN/hello</Locale>", ""));
        var edited = VoiceOvers.Run(f.Options);
        // Three clips remain: EN_UK garden is made again, while EN garden and EN_UK hello are
        // unchanged. The latter still finds its words, because the EN text stays in the text table
        // even though the EN clip is gone.
        Assert.Equal((3, 1, 2, 1), (edited.Clips, edited.Synthesised, edited.Unchanged, edited.Removed));
        Assert.False(File.Exists(f.Wav("Audio/VoiceOver/EN/hello")));
        Assert.False(File.Exists(f.WordsFile("Audio/VoiceOver/EN/hello")));
        Assert.True(File.Exists(f.WordsFile("Audio/VoiceOver/EN_UK/garden")));
        Assert.Empty(f.Warnings);
        Directory.Delete(root, true);
    }

    [Fact]
    public void WithoutTheSynthesiserTheStepWarnsAndLeavesTheClipsAsTheyAre()
    {
        var root = TempRoot();
        // Points at a program that does not exist, so the case behaves the same whether or not
        // espeak-ng is installed.
        var f = new VoiceOverFixture(root, new EspeakSynthesiser { Program = Path.Combine(root, "no-espeak-ng") });

        var r = VoiceOvers.Run(f.Options);

        Assert.True(r.SynthesiserMissing);
        // Clips counts what the plan asks for, not what was made, so it is 4 even though nothing
        // was spoken.
        Assert.Equal((4, 0), (r.Clips, r.Synthesised));
        // One warning covers the whole step and gives the number of clips; it is not repeated for
        // each of them.
        var warning = Assert.Single(f.Warnings);
        Assert.Contains("is not installed", warning, StringComparison.Ordinal);
        Assert.Contains("4 voice-over clip(s) are not synthesised", warning, StringComparison.Ordinal);
        Assert.False(Directory.Exists(f.Output));

        // Clips made earlier count as unchanged: nothing needs the synthesiser then.
        var tone = new ToneSynthesiser();
        var options = new VoiceOverOptions { Localisation = f.Localisation, Output = f.Output, Synthesiser = tone, Warn = f.Warnings.Add };
        // This run makes the four clips while the tone synthesiser is still available; only
        // afterwards is it marked as missing.
        VoiceOvers.Run(options);
        tone.Missing = "the tone is gone";
        f.Warnings.Clear();
        var later = VoiceOvers.Run(options);
        Assert.Equal((false, 4), (later.SynthesiserMissing, later.Unchanged));
        Assert.Empty(f.Warnings);
        Directory.Delete(root, true);
    }

    [Fact]
    public void AFailedClipIsReportedKeepsItsOldFileAndIsTriedAgainNextTime()
    {
        var root = TempRoot();
        var synth = new ToneSynthesiser();
        var f = new VoiceOverFixture(root, synth);
        VoiceOvers.Run(f.Options);
        var before = File.ReadAllBytes(f.Wav("Audio/VoiceOver/EN/hello"));
        f.Write("VoiceOverTexts.xml", VoiceOverFixture.Texts("Hello again"));
        // Set after the first run, so there are good clips on disk that the failing run could
        // spoil.
        synth.Broken = true;

        var failed = VoiceOvers.Run(f.Options);

        // Both hello clips fail, as EN_UK speaks the EN text, and the two garden clips are
        // untouched. A failure is counted and reported, and does not stop the run.
        Assert.Equal((2, 0, 2), (failed.Failed, failed.Synthesised, failed.Unchanged));
        var reported = f.Warnings.Where(w => w.Contains("was not synthesised: the synthesiser broke", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, reported.Count);
        // Reported after the parallel work, in the plan's key and locale order, whichever worker failed first.
        Assert.Equal(reported.OrderBy(w => w, StringComparer.Ordinal), reported);
        Assert.Equal(before, File.ReadAllBytes(f.Wav("Audio/VoiceOver/EN/hello"))); // the old clip stays until a new one is made

        synth.Broken = false;
        var retried = VoiceOvers.Run(f.Options);
        // The text has not changed since the failed run, yet both clips are spoken now. A failure
        // must therefore not be recorded as done, or the old words would stay for good.
        Assert.Equal((2, 2, 0), (retried.Synthesised, retried.Unchanged, retried.Removed));
        Assert.Equal(new[] { "Hello", "again" }, VoiceOverWordTimings.Parse(File.ReadAllBytes(f.WordsFile("Audio/VoiceOver/EN/hello"))).Select(w => w.Text));
        Directory.Delete(root, true);
    }

    [EspeakFact]
    public void EspeakSpeaksEachLocaleInItsOwnVoice()
    {
        var root = TempRoot();
        var f = new VoiceOverFixture(root, new EspeakSynthesiser());

        var r = VoiceOvers.Run(f.Options);

        Assert.Equal((4, 0, 0), (r.Synthesised, r.Failed, r.Unchanged));
        var us = File.ReadAllBytes(f.Wav("Audio/VoiceOver/EN/hello"));
        var gb = File.ReadAllBytes(f.Wav("Audio/VoiceOver/EN_UK/hello"));
        Assert.NotEqual(us, gb); // the same words in two voices
        // Real speech has no exact length to check, so each clip only has to decode and last
        // between 0.8 and 5 s.
        foreach (var bytes in new[] { us, gb })
        {
            var clip = AudioClip.Decode("hello", bytes);
            Assert.Equal(AudioDataLoadState.Loaded, clip.LoadState);
            Assert.InRange(clip.Length, 0.8f, 5f);
        }
        Assert.Empty(f.Warnings);
        Directory.Delete(root, true);
    }
}
