/*
 * Plays whole letters from the hub to the tick on the menu by posting taps, touches and keys at
 * screen positions, with real content bundles instead of fakes. Booted prepares the content and
 * voice files, then starts the app. The helpers form a chain in which each leaves the app in the
 * scene the next one expects: OpenSubMenu, Launch, Presentation, PresentAllWords, TraceLetter,
 * DecorateThenBack. Between actions Until steps the app to a condition, because downloads and
 * scene changes take a varying number of frames.
 */
using System.Numerics;
using AssetBundles;
using ContentPipeline;
using Velk.ABC;
using Velk.ABC.LettersFramework;
using Velk.Main;
using Wumblet.App.Hub;
using Velk.RUR123;
using Wumblet.App.Activities.LettersNumbers;
using Wumblet.App.Tests.Content;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.LettersNumbers;

/// <summary>
/// The letters road on the sample content built into a local content host: hub → letters area → a sub-menu (its
/// bundle downloaded by the first tap) → the letter presentation with its voice-overs → tracing → back to the
/// sub-menu with the letter's tick.
/// </summary>
public sealed class LettersRoadTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test case, so each gets its own folder
    /// for the built content and the voices.
    /// </summary>
    private readonly string root = AppTestHost.NewTempFolder("letters-road");

    /// <summary>
    /// Runs after the test method, whose own using has already disposed the app. A file that is
    /// still held only leaves the folder behind.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>Short tones standing in for the synthesised voice-overs of these keys, in both locales.</summary>
    private void WriteVoices(params string[] clipPaths)
    {
        var samples = new short[4800];
        // A sine of 0.05 radians a sample is about 380 Hz at 48 kHz, and its peak of 8000 stays
        // well within the range of a short.
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(8000 * MathF.Sin(i * 0.05f));
        foreach (var locale in new[] { "EN", "EN_UK" })
            foreach (var p in clipPaths)
            {
                // The locale and clip path are laid out below "voice", the folder that Booted
                // passes to the app as its voice-over folder.
                var file = Path.Combine(root, "voice", "Audio", "VoiceOver", locale, p + ".wav");
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllBytes(file, Wav.Write(samples, 48000));
            }
    }

    private AppTestHost Booted()
    {
        // The bundles and voices must be on disk before the app boots, since the configuration
        // only points it at these folders.
        var host = Path.Combine(root, "host");
        Pipeline.Run(new PipelineOptions { Source = ContentEndToEndTests.ContentSources(), Output = host, Resources = null, Video = false });
        WriteVoices("Letters/vo_letter_a", "Letters/vo_letter_i", "Letters/vo_letter_c", "Letters/Intro/vo_abc_intro_a", "Letters/Sounds/vo_abc_sound_a",
            "Letters/Words/vo_abc_wordintro_apple", "Letters/Words/vo_abc_word_apple", "Letters/Words/vo_abc_wordintro_ant", "Letters/Trace/vo_abc_trace_a");
        var options = new AppOptions();
        options.ConfigOverrides.Add(new("Content.LocalHostFolder", host));
        options.ConfigOverrides.Add(new("Localisation.VoiceOverFolder", Path.Combine(root, "voice")));
        var app = new AppTestHost(options, frameTime: 1f / 30f, seed: 5);
        app.Boot();
        // The expected number is counted from the source folders, so a new sample bundle needs no
        // change here. While the manager does not exist its count is null, which never equals the
        // number, so the wait goes on.
        int bundles = Directory.GetDirectories(Path.Combine(ContentEndToEndTests.ContentSources(), "bundles")).Length;
        Assert.True(app.Host.StepUntil(() => AssetBundleManager.Instance?.GetNumAssetBundles() == bundles, 900), "the content database arrives");
        return app;
    }

    private static void Until(AppTestHost app, Func<bool> condition, float seconds, string what)
    {
        // The limit mixes app time and real time. For 5 seconds it steps at least 150 frames, then
        // continues up to 1500 as long as less than a minute has really passed. This gives work
        // outside the frame loop, such as a download, time to finish when frames run faster than
        // real time.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < seconds * 30f || (sw.Elapsed.TotalSeconds < 60 && i < seconds * 300f); i++)
        {
            if (condition()) return;
            app.Step();
        }
        // The condition is tested once more, since the last step of the loop may have fulfilled
        // it.
        Assert.True(condition(), "timed out waiting for " + what);
    }

    private static void Tap(AppTestHost app, RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        // Corners 0 and 2 lie opposite each other, so their average is the centre. Corners count
        // upwards from the bottom and taps downwards from the top, so y is turned over: with a
        // height of 768, a centre at 100 is tapped at 668.
        app.Host.Tap((c[0].X + c[2].X) / 2, Screen.Height - (c[0].Y + c[2].Y) / 2);
        app.Step(2);
    }

    private static RectTransform FaceOf(string name)
    {
        // The named object is only the holder; its child "Face" is the part to tap. A missing
        // holder is reported by name.
        var go = GameObject.Find(name) ?? throw new InvalidOperationException("no " + name);
        return go.Transform.Find("Face")!.GetComponent<RectTransform>()!;
    }

    private static string Active(AppTestHost app) => app.Runtime.Scenes.ActiveScene.Name;

    /// <summary>From the hub into the letters sub-menu of that case.</summary>
    private static ExploreABCMenuController OpenSubMenu(AppTestHost app, bool lower)
    {
        app.Runtime.Scenes.LoadScene(HubSigns.MainMenuScene);
        // Waits for the signs too, because the manager can be found before its list is filled.
        Until(app, () => GameObject.FindInScenes<MainMenuManager>() is { items.Length: > 0 }, 5, "the hub");
        var hub = GameObject.FindInScenes<MainMenuManager>()!;
        int sign = Array.FindIndex(hub.items, i => i.SceneToLoad == LettersMenuScenes.AreaMenu);
        Assert.True(sign >= 0, "the letters sign stands in the glade");
        app.Step(30);
        // The sign is an object in the world, not a control, so the point at board height is
        // projected through the camera and its y turned over before the tap.
        var board = hub.items[sign].Transform.Position + new Vector3(0f, SignView.BoardHeight, 0f);
        var s = Camera.Main!.WorldToScreenPoint(board);
        app.Host.Tap(s.X, Screen.Height - s.Y);
        Until(app, () => Active(app) == LettersMenuScenes.AreaMenu, 15, "the letters area");
        app.Step(80);
        Tap(app, FaceOf(lower ? "Card_abc_lower" : "Card_abc_upper"));
        var menuScene = lower ? LettersMenuScenes.LowerMenu : LettersMenuScenes.UpperMenu;
        Until(app, () => Active(app) == menuScene, 10, "the sub-menu");
        app.Step(80);
        return GameObject.FindInScenes<ExploreABCMenuController>()!;
    }

    private static RectTransform EntryRect(ExploreABCMenuController menu, int i) => menu.menuEntities[i].GetComponent<RectTransform>()!;

    /// <summary>Taps an entry until the presentation opens (the first tap of a missing bundle downloads it).</summary>
    private static void Launch(AppTestHost app, ExploreABCMenuController menu, int entry)
    {
        if (!menu.isBundleAvailable)
        {
            Tap(app, EntryRect(menu, entry));
            Assert.True(menu.isDownloadingBundle, "the first tap downloads the letters");
            // Starting the download must not leave the sub-menu; the entry's activity opens only
            // once the bundle is available.
            Assert.Contains(Active(app), new[] { LettersMenuScenes.LowerMenu, LettersMenuScenes.UpperMenu });
            Until(app, () => menu.isBundleAvailable, 30, "the download");
            Assert.All(menu.menuEntities, e => Assert.False(e.DownloadOverlayImage!.Enabled));
            app.Step(5);
        }
        Tap(app, EntryRect(menu, entry));
        Until(app, () => Active(app) == LetterPresentationScene.SceneName, 10, "the presentation");
    }

    private static LetterPresentationManager Presentation(AppTestHost app)
    {
        // The component alone is not enough: callers read the settings at once, so the wait lasts
        // until these are loaded.
        Until(app, () => GameObject.FindInScenes<LetterPresentationManager>() is { letterSettings: not null }, 5, "the letter");
        return GameObject.FindInScenes<LetterPresentationManager>()!;
    }

    /// <summary>Next through every word and on to tracing; returns the words shown.</summary>
    private static List<string> PresentAllWords(AppTestHost app, LetterPresentationManager m)
    {
        var shown = new List<string>();
        app.Host.StepSeconds(1f);
        for (int w = 0; w < m.letterSettings!.words.Length; w++)
        {
            Tap(app, FaceOf("Button_Next"));
            // Both conditions are needed. Just after the tap nothing may be moving yet while the
            // index is still that of the word before, and during the flight the new index may
            // already be set.
            Until(app, () => !m.updatingView && m.wordIndex == w, 6, "word " + w);
            shown.Add(m.wordTextMesh!.ParsedText);
        }
        // With the last word on show there is nothing left to present, so this Next goes on to
        // tracing.
        Tap(app, FaceOf("Button_Next"));
        Until(app, () => Active(app) == ABCKinestheticController.SceneName, 10, "the tracing");
        return shown;
    }

    private static ABCKinestheticController TraceLetter(AppTestHost app)
    {
        var k = GameObject.FindInScenes<ABCKinestheticController>()!;
        Until(app, () => k.traceStarted, 5, "the tracing to begin");
        app.Host.StepSeconds(3f); // the overlay's fade in
        // The finger follows the strokes through posted touches, so it needs the camera to convert
        // positions and must wait until the overlay has cleared.
        var finger = new TracingFinger(app, Camera.Main!, k.tracingController!);
        Assert.True(finger.TraceAll(), "every stroke traced");
        // Tracing along the middle of a stroke must not touch its border at all.
        Assert.Equal(0, finger.BorderTouches);
        Until(app, () => k.completedTraceOnce, 3, "the trace's completion");
        return k;
    }

    /// <summary>Next after tracing opens decorating with the letter's template; the back key leaves for the sub-menu.</summary>
    private static void DecorateThenBack(AppTestHost app, string template)
    {
        Until(app, () => Active(app) == Velk.RUR123.PaintTool.DecoratorController.SceneName, 10, "decorating");
        app.Step(3);
        Assert.Equal(template, GameObject.FindInScenes<Velk.RUR123.PaintTool.DecoratorController>()!.currentPaintTemplate!.GameObject.Name);
        app.Host.StepSeconds(2.5f);
        // The key is pressed and released with a frame between, so the app sees it held for one
        // frame.
        app.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        app.Step();
        app.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
    }

    [Fact]
    public void Lower_case_a_downloads_presents_its_words_with_their_voices_traces_and_ticks_on_the_menu()
    {
        using var app = Booted();
        var menu = OpenSubMenu(app, lower: true);
        Assert.Equal(26, menu.menuEntities.Length);
        Assert.Equal("a", menu.menuEntities[0].GameObject.Name);
        // With nothing downloaded the overlay is shown on each entry; Launch later checks that all
        // of them are gone.
        Assert.All(menu.menuEntities, e => Assert.True(e.DownloadOverlayImage!.Enabled, "the letters are not on the device yet"));
        Launch(app, menu, 0);

        var m = Presentation(app);
        Assert.Equal(0, m.letterIndex);
        Assert.Equal("a", m.letterTextMesh!.Text);
        // The authored 2D values of the letter's words are read (offsets, flight curves).
        Assert.Equal(new Vector2(0f, 0.2f), m.letterSettings!.words[0].wordPositionOffset);
        Assert.Equal(3, m.letterSettings.words[0].letterTransitionX.Length);
        // The introduction 1.5 s in, then the letter's sound.
        Until(app, () => m.introAudioSource!.IsPlaying && m.introAudioSource.Clip?.Name == "vo_abc_intro_a", 4, "the letter's introduction");
        // The same source plays both clips one after the other, so the change of clip name shows
        // that the introduction has given way to the sound.
        Until(app, () => m.introAudioSource!.Clip?.Name == "vo_abc_sound_a", 6, "the letter's sound");
        var words = PresentAllWords(app, m);
        // These are the words of the sample content for a, in the order of its settings.
        Assert.Equal(new[] { "apple", "ant" }, words);

        var k = TraceLetter(app);
        Assert.Equal(0, k.letterIndex);
        Tap(app, FaceOf("Button_Next"));
        DecorateThenBack(app, "Template_LowerCaseA");
        Until(app, () => Active(app) == LettersMenuScenes.LowerMenu, 10, "back to the sub-menu");
        app.Step(3);
        // The sub-menu was loaded anew, so the menu found at the start belongs to a scene that is
        // gone and must not be asked for its ticks.
        var back = GameObject.FindInScenes<ExploreABCMenuController>()!;
        var tick = back.menuEntities[0].GetComponent<LetterCompleteCheck>()!;
        Assert.Equal(1, tick.KeyValue);
        Assert.Same(tick.completedSprite, tick.targetImage!.Sprite);
        // The entry for b keeps its unticked picture, so finishing a marks a alone.
        Assert.Same(back.menuEntities[1].GetComponent<LetterCompleteCheck>()!.notCompletedSprite, back.menuEntities[1].GetComponent<LetterCompleteCheck>()!.targetImage!.Sprite);
        Assert.Equal(1, StoredSettings.GetInt("Velk.ABC.Completed_0"));
    }

    /// <summary>
    /// The capital sits at place 2 of its menu but has index 28 (26 + 2); for a small letter place
    /// and index are the same, here 8.
    /// </summary>
    [Theory]
    [InlineData(false, 2, 28, "C")] // upper-case C
    [InlineData(true, 8, 8, "i")] // a dot letter
    public void Other_letters_take_the_same_road_and_are_marked_by_their_index(bool lower, int entry, int index, string letter)
    {
        using var app = Booted();
        var menu = OpenSubMenu(app, lower);
        Assert.Equal(index, menu.menuEntities[entry].identifier);
        Launch(app, menu, entry);
        var m = Presentation(app);
        Assert.Equal(index, m.letterIndex);
        Assert.Equal(letter, m.letterTextMesh!.Text);
        PresentAllWords(app, m);
        var k = TraceLetter(app);
        Assert.Equal(index, k.letterIndex);
        Tap(app, FaceOf("Button_Next"));
        // Template names end in a capital for both cases, so the small i is expected as
        // "Template_LowerCaseI".
        DecorateThenBack(app, (lower ? "Template_LowerCase" : "Template_UpperCase") + letter.ToUpperInvariant());
        var menuScene = lower ? LettersMenuScenes.LowerMenu : LettersMenuScenes.UpperMenu;
        Until(app, () => Active(app) == menuScene, 10, "back to the sub-menu");
        app.Step(3);
        Assert.Equal(1, GameObject.FindInScenes<ExploreABCMenuController>()!.menuEntities[entry].GetComponent<LetterCompleteCheck>()!.KeyValue);
        // The mark is stored under the index, not the place in the menu: finishing the capital C
        // sets key 28 and leaves 2, the small c, alone.
        Assert.Equal(1, StoredSettings.GetInt("Velk.ABC.Completed_" + index));
    }
}
