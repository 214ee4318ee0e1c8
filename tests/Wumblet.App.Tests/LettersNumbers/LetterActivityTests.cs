/*
 * Drives the letter presentation and tracing scenes on a booted app host whose asset manager and
 * dialog service are test doubles. A test builds a Rig, puts letter settings into the fake's
 * dictionary, queues a payload on the letters channel with Send and only then opens a scene,
 * because the scene picks up its letter while it starts. The tests then call the scene's
 * controller or post touches, step the host by frames or seconds, and read the controller's state.
 * Services and messages are reached through static holders, so each rig is disposed at the end of
 * its test.
 */
using System.Numerics;
using AssetBundles;
using Tallowick.Core;
using Tallowick.Messaging;
using Tallowick.UI;
using Velk;
using Velk.ABC;
using Velk.ABC.LettersFramework;
using Velk.Core.UI.Navigation;
using Velk.RUR123.Messaging;
using Wumblet.App.Activities.LettersNumbers;
using Wumblet.App.Tests.Content;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.LettersNumbers;

public class LetterActivityTests
{
    /// <summary>
    /// The fake asset manager compares paths ordinally, so a settings key must be this prefix plus
    /// the exact file name, capitals included. A key that differs in one character yields null,
    /// which the presentation treats as a letter without settings.
    /// </summary>
    private const string Bundle = "velk_rur123_abc_premiumcontent";
    private const string Prefix = "Assets/Velk_RUR123/Resources/Velk_ABC/PremiumContent/";

    /// <summary>
    /// The material goes in as "M (Instance)" and is expected as "M", so the suffix must be dropped
    /// before the tag is written. In the first row the b outside is wrapped while the b inside the
    /// tag stays, and "banana" gets three separate wraps, one for each a. Trimming happens even
    /// when nothing matches.
    /// </summary>
    [Theory]
    [InlineData("b<b>a</b>", "b", "<color=\"white\"><font=\"F\" material=\"M\">b</font></color><b>a</b>")] // the tag name stays
    [InlineData("banana", "a", "b<color=\"white\"><font=\"F\" material=\"M\">a</font></color>n<color=\"white\"><font=\"F\" material=\"M\">a</font></color>n<color=\"white\"><font=\"F\" material=\"M\">a</font></color>")]
    [InlineData("Ant", "a", "Ant")] // case-sensitive: nothing to highlight
    [InlineData("x  ", "y", "x")] // trailing white space trimmed
    public void The_letter_is_put_in_its_own_look_outside_tags_only(string text, string match, string expected) =>
        Assert.Equal(expected, LetterPresentationManager.InjectMaterialProperties(text, match, "F", "M (Instance)"));

    /// <summary>
    /// Gives each word the same values whatever its text, so a test for "cat" also gets the apple
    /// picture path. The content scale of 0 is deliberate input: the flight test expects it to be
    /// shown as 1.
    /// </summary>
    private static LetterSettings Settings(string letter, params string[] words) => new()
    {
        letter = letter,
        letterSize = 300,
        letterMaterials = LetterUi.LetterLooks,
        words = words.Select(w => new WordSettings { word = w, fontSize = 120, letterTransitionDuration = 0.3f, contentScale = 0f, contentPrefab = "LetterPictures/apple" }).ToArray(),
    };

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Assigned in the constructor because the host needs its options first; the two doubles
        /// below are created by initialisers and so exist before the constructor body registers
        /// them.
        /// </summary>
        public readonly AppTestHost App;
        public readonly LettersMenuTests.FakeAssets Assets = new();
        public readonly RecordingDialogService Dialogs = new();

        /// <summary>
        /// The order matters: the voice folder must be in the options before the host is made, the
        /// window size is set before booting, and the doubles are registered after booting but
        /// before a tested scene opens and looks its services up.
        /// </summary>
        public Rig(string? voices = null, int width = 0, int height = 0)
        {
            var options = new Wumblet.Engine.Hosting.AppOptions();
            if (voices is not null) options.ConfigOverrides.Add(new("Localisation.VoiceOverFolder", voices));
            App = new AppTestHost(options, frameTime: 1f / 30f, seed: 4);
            if (width > 0) Screen.SetSize(width, height);
            App.Boot();
            App.Step(2);
            ServiceContainer.AddService<IAssetManager>(Assets);
            ServiceContainer.AddService<IDialogService>(Dialogs);
        }

        /// <summary>
        /// Must run before Open when a test wants a particular letter. A true in m_Data asks the
        /// presentation to begin on its last word; null makes it begin on the letter itself.
        /// </summary>
        public void Send(int index, bool lastWord = false) =>
            MessagingManager.Instance.QueueMessage(ActivityStringConstants.LETTER_CHANNEL, new ActivitySettingsEvent(index, null, new ActivityBundleData(Bundle, Prefix, true)) { m_Data = lastWord ? true : null });

        /// <summary>
        /// Four frames let the scene load and its start-up code run before the component is
        /// searched for. The result is null if the scene holds no T, and that shows up only at the
        /// caller's first use of it.
        /// </summary>
        public T Open<T>(string scene) where T : Behaviour
        {
            App.Runtime.Scenes.LoadScene(scene);
            App.Step(4);
            return GameObject.FindInScenes<T>()!;
        }

        public string Active => App.Runtime.Scenes.ActiveScene.Name;

        /// <summary>
        /// Null both when there is no overlay and when its context is of another kind than a scene
        /// load, so comparing it with a scene name fails in either case.
        /// </summary>
        public string? BackTarget => (ServiceContainer.GetService<IUIOverlay>()?.CurrentContext as LoadSceneContext)?.SceneName;

        public void Dispose() => App.Dispose();
    }

    /// <summary>
    /// Indices 0 to 25 are lower case and 26 onwards upper case: 30 is 26 + 4, the fifth capital,
    /// E. Capitals carry "_UpperCase" in their settings name, while small letters use the bare
    /// letter.
    /// </summary>
    [Theory]
    [InlineData(30, "E_UpperCase", "E", "SCN_ABC_SubMenu_UpperCase")]
    [InlineData(4, "e", "e", "SCN_ABC_SubMenu")]
    public void The_presentation_loads_the_letters_settings_and_back_leads_to_the_menu_of_its_case(int index, string id, string letter, string menu)
    {
        using var rig = new Rig();
        rig.Assets.Assets[Prefix + "ScriptableObjects/LetterSettings/" + id + "_LetterSettings"] = Settings(letter, "egg");
        rig.Send(index);
        var m = rig.Open<LetterPresentationManager>(LetterPresentationScene.SceneName);
        Assert.Equal(index, m.letterIndex);
        Assert.Equal(letter, m.letterTextMesh!.Text);
        Assert.Equal(menu, rig.BackTarget);
        // Minus one means the letter stands alone and no word is shown yet; the words count from
        // 0.
        Assert.Equal(-1, m.wordIndex);
    }

    [Fact]
    public void Next_flies_the_letter_into_its_word_with_the_picture_at_scale_one_and_previous_returns_to_the_letter()
    {
        using var rig = new Rig();
        rig.Assets.Assets[Prefix + "ScriptableObjects/LetterSettings/a_LetterSettings"] = Settings("a", "cat", "Ant");
        rig.Send(0);
        var m = rig.Open<LetterPresentationManager>(LetterPresentationScene.SceneName);
        // Next only starts the flight, so updatingView is true at once. The 1.5 s stepped
        // afterwards outlast the 0.3 s transition given in the settings.
        m.Next();
        Assert.True(m.updatingView);
        rig.App.Host.StepSeconds(1.5f);
        Assert.False(m.updatingView);
        Assert.Equal(0, m.wordIndex);
        Assert.Contains("material=", m.wordTextMesh!.Text); // the a of "cat" in the letter's look
        Assert.Equal("cat", m.wordTextMesh.ParsedText);
        Assert.False(m.letterTextMesh!.Enabled, "only the highlighted letter inside the word remains");
        Assert.Equal(Vector3.One, m.content!.Transform.LocalScale); // a content scale of 0 shows at 1
        // The letter's place in the word: its glyph box on the word's second character.
        var expected = m.wordTextMesh.Transform.LocalPosition + m.wordTextMesh.MeshVertices[4] - m.letterTextMesh.MeshVertices[0];
        // A glyph has four vertices, so c of "cat" owns 0 to 3 and vertex 4 is the first corner of
        // a. Subtracting the letter's own first corner turns that corner into the position the
        // letter object needs to lie on it. Half a unit is allowed for rounding and layout.
        Assert.True(Vector3.Distance(expected, m.letterTextMesh.Transform.LocalPosition) < 0.5f);
        m.Next();
        rig.App.Host.StepSeconds(1.5f);
        Assert.Equal(1, m.wordIndex);
        Assert.DoesNotContain("material=", m.wordTextMesh.Text); // "Ant" has no lower-case a: nothing is highlighted
        m.Previous();
        rig.App.Host.StepSeconds(1.5f);
        // The first Previous went from word 1 to word 0; this one goes from 0 to -1, which brings
        // the letter back and removes the picture within two frames.
        m.Previous();
        rig.App.Step(2);
        Assert.Equal(-1, m.wordIndex);
        Assert.True(m.letterTextMesh.Enabled);
        Assert.False(m.content.Exists());
    }

    [Fact]
    public void A_word_whose_settings_name_no_picture_shows_its_own_drawing_above_it()
    {
        using var rig = new Rig();
        var settings = Settings("a", "ant");
        // Replaces the helper's picture path before the settings are registered, so the
        // presentation has to make a picture itself, named after the word.
        settings.words[0].contentPrefab = "";
        rig.Assets.Assets[Prefix + "ScriptableObjects/LetterSettings/a_LetterSettings"] = settings;
        rig.Send(0);
        var m = rig.Open<LetterPresentationManager>(LetterPresentationScene.SceneName);
        m.Next();
        rig.App.Host.StepSeconds(1.5f);
        Assert.Equal(0, m.wordIndex);
        Assert.True(m.content.Exists(), "the word shows a picture");
        Assert.Equal("Picture_ant", m.content!.Name);
        Assert.True(m.content.Transform.Position.Y > m.wordTextMesh!.Transform.Position.Y, "the picture stands above its word");
    }

    /// <summary>The corners of a control on an overlay canvas, in window pixels.</summary>
    private static (float minX, float minY, float maxX, float maxY) Box(GameObject control)
    {
        // Takes the smallest and largest coordinate over the four corners, so the result does not
        // depend on the order in which they are returned.
        var c = control.GetComponent<RectTransform>()!.GetWorldCorners();
        return (c.Min(p => p.X), c.Min(p => p.Y), c.Max(p => p.X), c.Max(p => p.Y));
    }

    /// <summary>
    /// The sizes cover 4:3, 16:9 and a very wide 21:9 window, with 4:3 and 16:9 each at two
    /// resolutions.
    /// </summary>
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1600, 1200)]
    [InlineData(1920, 1080)]
    [InlineData(2520, 1080)]
    public void Previous_and_next_stand_whole_inside_the_window_in_the_presentation_and_tracing_at_every_shape(int width, int height)
    {
        using var rig = new Rig(width: width, height: height);
        rig.Assets.Assets[Prefix + "ScriptableObjects/LetterSettings/a_LetterSettings"] = Settings("a", "ant");
        // Collects each misplaced button instead of failing at the first, so one run reports both
        // scenes. A button that exactly touches an edge passes, since only values below 0 or
        // beyond the size count.
        var wrong = new List<string>();
        void Check(string scene, GameObject? previous, GameObject? next)
        {
            foreach (var (name, go) in new[] { ("Previous", previous), ("Next", next) })
            {
                Assert.NotNull(go);
                var (x0, y0, x1, y1) = Box(go!);
                if (x0 < 0 || y0 < 0 || x1 > width || y1 > height) wrong.Add($"{scene} {name} at {x0:0},{y0:0}..{x1:0},{y1:0}");
            }
        }
        rig.Send(0);
        var m = rig.Open<LetterPresentationManager>(LetterPresentationScene.SceneName);
        Check("presentation", m.buttonrPrevious, m.buttonNext);
        // Tracing reads the same channel, so it gets a payload of its own before it is opened.
        rig.Send(0);
        var k = rig.Open<ABCKinestheticController>(ABCKinestheticController.SceneName);
        Check("tracing", k.buttonPrevious, k.buttonNext);
        Assert.True(wrong.Count == 0, $"at {width}x{height}: " + string.Join("; ", wrong));
    }

    [Fact]
    public void Coming_back_from_tracing_opens_the_presentation_on_its_last_word_and_next_there_goes_on_to_tracing()
    {
        using var rig = new Rig();
        rig.Assets.Assets[Prefix + "ScriptableObjects/LetterSettings/b_LetterSettings"] = Settings("b", "book", "bee");
        rig.Send(1, lastWord: true);
        var m = rig.Open<LetterPresentationManager>(LetterPresentationScene.SceneName);
        // Two words are numbered 0 and 1, so the last one is 1. The marker in m_Data must be
        // cleared once used, because the same payload object is handed on to tracing below.
        Assert.Equal(1, m.wordIndex);
        Assert.Null(m.activitySettingsEvent!.m_Data);
        rig.App.Host.StepSeconds(1.5f);
        m.Next();
        var queued = MessagingManager.Instance.DequeueMessage(ActivityStringConstants.LETTER_CHANNEL) as ActivitySettingsEvent;
        Assert.Same(m.activitySettingsEvent, queued);
        // Looking at the message took it off the channel, so it is put back; otherwise the tracing
        // scene would open without its letter.
        MessagingManager.Instance.QueueMessage(ActivityStringConstants.LETTER_CHANNEL, queued);
        rig.App.Host.StepSeconds(3f);
        Assert.Equal(ABCKinestheticController.SceneName, rig.Active);
    }

    [Fact]
    public void A_presentation_without_a_payload_shows_the_first_letter_and_one_without_settings_returns_to_the_menu_with_the_error()
    {
        using var rig = new Rig();
        rig.Assets.Assets[Prefix + "ScriptableObjects/LetterSettings/a_LetterSettings"] = Settings("a", "apple");
        // Nothing was sent, so the presentation falls back to index 0 and logs that the payload is
        // missing.
        var m = rig.Open<LetterPresentationManager>(LetterPresentationScene.SceneName);
        Assert.Equal("a", m.letterTextMesh!.Text);
        Assert.True(rig.App.Logs.Contains("no letter payload"));

        rig.Send(5); // f: the fake bundle has no settings for it
        // The returned component is ignored because this presentation is already on its way out;
        // three more frames complete the return. Index 5 is below 26, hence the lower-case menu.
        rig.Open<LetterPresentationManager>(LetterPresentationScene.SceneName);
        rig.App.Step(3);
        Assert.Single(rig.Dialogs.Errors);
        Assert.Equal("SCN_ABC_SubMenu", rig.Active);
    }

    [Theory]
    [InlineData(48, "Letter Upper/Letter_W_UpperCase", 1.0f)] // upper-case W: a fifth of the view's height
    [InlineData(26, "Letter Upper/Letter_A_UpperCase", 1.25f)]
    [InlineData(0, "Letter Lower/Letter_a_LowerCase", 1.25f)]
    public void The_tracing_object_comes_from_its_path_and_is_scaled_to_the_view(int index, string path, float scale)
    {
        using var rig = new Rig();
        rig.Send(index);
        var k = rig.Open<ABCKinestheticController>(ABCKinestheticController.SceneName);
        // The path and scale follow the index: 48 is 26 + 22, the capital W, which stays at 1.0
        // while both shapes of a are enlarged to 1.25. The last argument of the scale check is the
        // number of decimals compared.
        Assert.Equal(Prefix + "Prefabs/" + path, k.kinestheticLetterPath);
        Assert.Equal(scale, k.tracingLetter!.Transform.LocalScale.X, 4);
        Assert.Equal(index > 25 ? "SCN_ABC_SubMenu_UpperCase" : "SCN_ABC_SubMenu", rig.BackTarget);
        // Both cases share one list of 26 clip keys named with small letters: index 48 gives 48 %
        // 26 = 22, so the key ends in w and sits at place 22.
        Assert.Equal("VO_ABC_Trace_" + (char)('a' + index % 26), k.localisedVOClipKeys[index > 25 ? index - 26 : index]);
    }

    [Fact]
    public void The_lower_case_l_stands_on_the_middle_line_and_previous_reopens_the_words_on_the_last_one()
    {
        using var rig = new Rig();
        // Index 11 is l, counting from a at 0.
        rig.Send(11);
        var k = rig.Open<ABCKinestheticController>(ABCKinestheticController.SceneName);
        Assert.Equal(0f, k.tracingLetter!.Transform.Position.Y);
        rig.App.Host.StepSeconds(1.6f);
        Assert.True(k.traceStarted);
        k.Previous();
        var queued = Assert.IsType<ActivitySettingsEvent>(MessagingManager.Instance.DequeueMessage(ActivityStringConstants.LETTER_CHANNEL));
        // This is the same marker that Send sets for its lastWord argument, so the presentation
        // reopened from here starts on its last word.
        Assert.Equal(true, queued.m_Data);
        Assert.Equal(11, queued.selectedIndex);
    }

    [Fact]
    public void After_the_first_completed_trace_the_next_button_is_brought_to_mind_once_and_a_touch_silences_it()
    {
        using var rig = new Rig();
        rig.Send(8);
        var k = rig.Open<ABCKinestheticController>(ABCKinestheticController.SceneName);
        rig.App.Host.StepSeconds(1.6f);
        var pulse = k.buttonNext!.GetComponentInChildren<Velk.PulseBehavior>()!;
        // Calling the handler directly replaces tracing the strokes with a finger. The reminder
        // comes after 4 s, hence the 4.2 s step that follows.
        k.OnTraceLineComplete();
        k.OnTraceLineComplete(); // a second completion adds nothing
        rig.App.Host.StepSeconds(4.2f);
        Assert.True(pulse.Rock);
        rig.App.Host.Post(InputEvent.TouchDown(0, 900, 200));
        rig.App.Step(2);
        Assert.False(pulse.Rock);
        rig.App.Host.Post(InputEvent.TouchUp(0, 900, 200));
        // The wait starts over when the finger lifts: after 3.5 s the button must still be at
        // rest, and one more second takes the total to 4.5 s, past the 4 s delay.
        rig.App.Host.StepSeconds(3.5f);
        Assert.False(pulse.Rock);
        rig.App.Host.StepSeconds(1f);
        Assert.True(pulse.Rock, "4 s after the finger is lifted it rocks again");
    }

    [Fact]
    public void Taps_on_the_letter_alternate_its_two_voice_overs()
    {
        var voices = AppTestHost.NewTempFolder("letter-voices");
        try
        {
            var samples = new short[2400];
            // The clips are written for both locales, so the test does not depend on which one is
            // active. The samples are silent, as only the clip names are compared.
            foreach (var locale in new[] { "EN", "EN_UK" })
                foreach (var clip in new[] { "Letters/vo_letter_a", "Letters/Sounds/vo_abc_sound_a" })
                {
                    var file = Path.Combine(voices, "Audio", "VoiceOver", locale, clip + ".wav");
                    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                    File.WriteAllBytes(file, ContentPipeline.Wav.Write(samples, 48000));
                }
            // Declared inside the try block, so the app is disposed before the finally block
            // deletes the folder it reads from.
            using var rig = new Rig(voices);
            var settings = Settings("a", "apple");
            settings.voClipKey = "VO_Letter_A";
            settings.voClipKey2 = "VO_ABC_Sound_a";
            rig.Assets.Assets[Prefix + "ScriptableObjects/LetterSettings/a_LetterSettings"] = settings;
            rig.Send(0);
            var m = rig.Open<LetterPresentationManager>(LetterPresentationScene.SceneName);
            var said = new List<string?>();
            var looks = new List<string?>();
            var source = m.letterTextMesh!.GetComponent<Wumblet.Engine.Audio.AudioSource>()!;
            // Three taps are the fewest that show the second voice giving way to the first again.
            // For the looks only neighbouring taps are compared, so the third may repeat the
            // first.
            for (int i = 0; i < 3; i++)
            {
                m.OnTappedLetter();
                said.Add(source.Clip?.Name);
                looks.Add(m.letterTextMesh.TextMaterial);
            }
            Assert.Equal(new[] { "vo_letter_a", "vo_abc_sound_a", "vo_letter_a" }, said);
            Assert.NotEqual(looks[0], looks[1]); // each tap gives the letter another look
            Assert.NotEqual(looks[1], looks[2]);
        }
        finally
        {
            // A file still held open must not turn a passed test into a failed one, so an
            // IOException leaves the folder behind.
            try { Directory.Delete(voices, recursive: true); } catch (IOException) { }
        }
    }
}
