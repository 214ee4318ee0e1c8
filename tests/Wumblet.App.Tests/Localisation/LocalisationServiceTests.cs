/*
 * Covers LocalisationService from start to lookup: how it picks and stores a locale, finds texts
 * and voice-over clips, and answers the console commands. The service makes its choice and loads
 * its tables when Instance is first used, so each test prepares the environment, fixture files and
 * stored settings before that. Opening the LogCapture before or after Instance decides whether
 * loading messages are part of the check. Clip tests swap the loader through VoiceOverClips to see
 * what the service asks for, and settings are read back from disk to prove they were saved.
 */
using Tallowick.Localisation;
using Tallowick.Localisation.Services;
using Tallowick.Localisation.VoiceOver;
using Tallowick.UI;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Tests.Localisation;

/// <summary>
/// The order of choice is stored key, device culture, first locale, but a stored key that matches
/// nothing goes straight to the first locale without trying the culture.
/// </summary>
public class LocaleChoiceTests
{
    [Theory]
    // stored key, device culture, chosen locale
    [InlineData("", "en-US", "EN")]
    [InlineData("", "en-GB", "EN_UK")]
    [InlineData("", "en-IE", "EN_UK")]
    [InlineData("", "en_GB", "EN_UK")]
    [InlineData("", "pt-BR", "EN")]          // no locale covers it: the first
    [InlineData("", "en", "EN")]             // language without country matches no code: the first
    [InlineData("", "", "EN")]               // a device without a language counts as en-US
    [InlineData("EN_UK", "en-US", "EN_UK")]  // the stored choice wins over the culture
    [InlineData("EN", "en-GB", "EN")]
    [InlineData("FR", "en-GB", "EN")]        // a stored locale the data no longer has: the first, not the culture
    [InlineData("en_uk", "en-GB", "EN")]     // ids compare exactly
    public void TheLocaleComesFromTheStoredKeyElseTheDeviceCultureElseTheFirst(string stored, string culture, string expected)
    {
        using var env = new AppTestEnvironment(systemLanguage: culture);
        // This has to come before Instance is used, as the choice is made there. For an empty case
        // the key is left unset, not stored as an empty string.
        if (stored.Length > 0) StoredSettings.SetString("LocalePrefKey", stored);

        var service = LocalisationService.Instance;

        Assert.Equal(expected, service.CurrentLocale.UniqueIdentifier);
        // The choice is stored under the key and saved at once.
        Assert.Equal(expected, env.ReadSettingsFromDisk().GetString("LocalePrefKey"));
    }

    [Theory]
    [InlineData("EN_UK", "EN_UK", false)] // the saved choice again: the file is left as it is
    [InlineData("FR", "EN", true)]        // a locale the data no longer has: the new choice is written
    public void AStartThatChoosesTheSavedLocaleDoesNotRewriteTheSettingsFile(string saved, string expected, bool rewritten)
    {
        using var env = new AppTestEnvironment(systemLanguage: "en-US");
        StoredSettings.SetString("LocalePrefKey", saved);
        StoredSettings.Save();
        // A new store over the saved file puts the test in the state of a real restart, with the
        // value loaded from disk and no unsaved change pending.
        StoredSettings.Store = new SettingsStore(env.SettingsFile);
        // A time far in the past makes any write visible, however coarse the file system's time
        // stamps are.
        var old = new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(env.SettingsFile, old);

        Assert.Equal(expected, LocalisationService.Instance.CurrentLocale.UniqueIdentifier);
        Assert.Equal(rewritten, File.GetLastWriteTimeUtc(env.SettingsFile) != old);
        Assert.Equal(expected, env.ReadSettingsFromDisk().GetString("LocalePrefKey"));
    }

    /// <summary>
    /// The provider catches the failure and returns en-US, so the service still starts and picks
    /// EN, the locale that covers that culture.
    /// </summary>
    [Fact]
    public void AnUnusableDeviceCultureIsLoggedAndCountsAsUsEnglish()
    {
        using var env = new AppTestEnvironment(systemLanguage: "not a culture!");
        using var log = new LogCapture();

        Assert.Equal("en-US", new AndroidCultureProvider().CurrentCulture.Name);
        Assert.True(log.Contains("AndroidLocaleProvider::GetLocaleID - An exception occured trying to get Android locale with message"));
        Assert.Equal("EN", LocalisationService.Instance.CurrentLocale.UniqueIdentifier);
    }

    [Fact]
    public void ChangingTheLocaleStoresItAtOnceAndLogsIt()
    {
        using var env = new AppTestEnvironment(systemLanguage: "en-US");
        // The service is created before the handler and the log are attached, so the choice made
        // at start is not among the recorded events.
        var service = LocalisationService.Instance;
        var raised = new List<string>();
        service.LocaleChanged += l => raised.Add(l.UniqueIdentifier);
        using var log = new LogCapture();

        service.CurrentLocale = service.SupportedLocales[1];

        Assert.Equal(new[] { "EN_UK" }, raised);
        Assert.Equal("EN_UK", env.ReadSettingsFromDisk().GetString("LocalePrefKey"));
        Assert.True(log.Contains("LocalisationService::SetCurrentLocale - Setting Locale to 'English (UK)'."));
    }

    /// <summary>
    /// The setter compares by reference. Assigning the current object returns early, while a new
    /// object with the same content counts as a change, raises the event and stores the key.
    /// </summary>
    [Fact]
    public void SettingTheSameObjectDoesNothingButAnEqualObjectRaisesAgain()
    {
        using var env = new AppTestEnvironment();
        var service = LocalisationService.Instance;
        int raised = 0;
        service.LocaleChanged += _ => raised++;
        // With the key removed, a write by the setter would put it back and so be noticed.
        StoredSettings.DeleteKey("LocalePrefKey");

        service.CurrentLocale = service.CurrentLocale;
        Assert.Equal(0, raised);
        Assert.False(StoredSettings.HasKey("LocalePrefKey"));

        var current = service.CurrentLocale;
        service.CurrentLocale = new LocaleDefinition(current.UniqueIdentifier, current.SystemLanguage, current.LanguageString, current.Locales);
        Assert.Equal(1, raised);
        Assert.Equal(current.UniqueIdentifier, StoredSettings.GetString("LocalePrefKey"));
    }

    [Fact]
    public void WithoutLocaleDataTheDefaultEnglishLocaleIsCurrentAndTextsAreTheirKeys()
    {
        // The data folder is empty. The culture is en-GB, yet EN is chosen because the default
        // locale is the only one there is.
        using var env = new AppTestEnvironment(builtInData: false, systemLanguage: "en-GB");
        using var log = new LogCapture();

        var service = LocalisationService.Instance;

        var only = Assert.Single(service.SupportedLocales);
        Assert.Same(LocaleDefinition.Default, only);
        Assert.Equal("EN", service.CurrentLocale.UniqueIdentifier);
        Assert.Equal("Menu_Back", service.GetText("Menu_Back"));
        Assert.Equal("VO_Letter_A", service.GetVoiceOverKey("VO_Letter_A"));
        // Missing data is an expected state and may not be logged as an error; warnings are not
        // ruled out by this check.
        Assert.DoesNotContain(log.Lines, l => l.type == LogType.Error);
    }

    /// <summary>
    /// The first four are unreadable: a language name that does not exist, a number in place of a
    /// name, a file cut short and a wrong root element. The last two are valid lists with no items,
    /// which give the same default locale but no error.
    /// </summary>
    [Theory]
    [InlineData("<Items><Item><UniqueIdentifier>FR</UniqueIdentifier><SystemLanguage>Klingon</SystemLanguage><LanguageString>French</LanguageString><Locales>fr-FR</Locales></Item></Items>", true)]
    [InlineData("<Items><Item><UniqueIdentifier>FR</UniqueIdentifier><SystemLanguage>14</SystemLanguage><LanguageString>French</LanguageString><Locales>fr-FR</Locales></Item></Items>", true)]
    [InlineData("<Items><Item><UniqueIdentifier>FR</UniqueIdentifier><SystemLanguage>French</SystemLanguage>", true)]
    [InlineData("<Locales />", true)]
    [InlineData("<Items></Items>", false)]
    [InlineData("<Items><!-- nothing yet --></Items>", false)]
    public void UnreadableOrEmptyLocaleDataFallsBackToTheDefaultLocale(string xml, bool logsError)
    {
        using var env = new AppTestEnvironment(builtInData: false);
        env.WriteData("Data/Localisation/Locales.xml", xml);
        using var log = new LogCapture();

        var service = LocalisationService.Instance;

        // The FR item is not kept in part: one bad value discards what the file held and leaves
        // only the default.
        Assert.Equal(new[] { "EN" }, service.SupportedLocales.Select(l => l.UniqueIdentifier));
        Assert.Equal(logsError, log.Contains("LocalisationManager::ReadLocales - An exception of type 'XmlException' occurred loading 'Data/Locales'"));
    }

    [Fact]
    public void ALocaleFileWithAnEmptyElementStillReads()
    {
        // The culture is the second in a list padded with spaces, so DE is found only if each code
        // is trimmed. Otherwise the first locale, EN, would be chosen.
        using var env = new AppTestEnvironment(builtInData: false, systemLanguage: "de-AT");
        env.WriteData("Data/Localisation/Locales.xml", """
            <Items>
              <Item><UniqueIdentifier>EN</UniqueIdentifier><SystemLanguage>English</SystemLanguage><LanguageString /><Locales></Locales></Item>
              <Item><UniqueIdentifier>DE</UniqueIdentifier><SystemLanguage>German</SystemLanguage><LanguageString>Deutsch</LanguageString><Locales> de-DE , de-AT </Locales></Item>
            </Items>
            """);

        var service = LocalisationService.Instance;

        Assert.Equal("", service.SupportedLocales[0].LanguageString);
        // An empty element gives no cultures at all, not a single blank one.
        Assert.Empty(service.SupportedLocales[0].Locales);
        Assert.Equal("DE", service.CurrentLocale.UniqueIdentifier);
        Assert.Equal(SystemLanguage.German, service.CurrentLocale.SystemLanguage);
    }
}

/// <summary>
/// These tests use a small table of their own, so each fallback can be reached on purpose; the
/// shipped data is meant to be complete.
/// </summary>
public class TextLookupTests
{
    /// <summary>
    /// Order matters here: EN comes first and is therefore the locale that lookups fall back to.
    /// </summary>
    private const string Locales = """
        <Items>
          <Item><UniqueIdentifier>EN</UniqueIdentifier><SystemLanguage>English</SystemLanguage><LanguageString>English</LanguageString><Locales>en-US</Locales></Item>
          <Item><UniqueIdentifier>EN_UK</UniqueIdentifier><SystemLanguage>English</SystemLanguage><LanguageString>English (UK)</LanguageString><Locales>en-GB</Locales></Item>
        </Items>
        """;

    /// <summary>
    /// Each key stands for one case: present in both locales, in one only, empty in both, or
    /// defined twice, with EN_UK also given twice inside the second item.
    /// </summary>
    private const string Strings = """
        <Items>
          <Item Key="Both"><Locale Key="EN">Color</Locale><Locale Key="EN_UK">Colour</Locale></Item>
          <Item Key="FirstOnly"><Locale Key="EN">Only in English</Locale></Item>
          <Item Key="UkOnly"><Locale Key="EN_UK">Only in British English</Locale></Item>
          <Item Key="EmptyEverywhere"><Locale Key="EN"></Locale><Locale Key="EN_UK"></Locale></Item>
          <Item Key="Repeated"><Locale Key="EN">old</Locale></Item>
          <Item Key="Repeated"><Locale Key="EN">new</Locale><Locale Key="EN_UK">first</Locale><Locale Key="EN_UK">second</Locale></Item>
        </Items>
        """;

    /// <summary>
    /// Writes the tables before the service exists and hands the environment to the caller, who has
    /// to dispose it. The culture selects the current locale, en-US for EN and en-GB for EN_UK.
    /// </summary>
    private static AppTestEnvironment WithFixture(string culture)
    {
        var env = new AppTestEnvironment(builtInData: false, systemLanguage: culture);
        env.WriteData("Data/Localisation/Locales.xml", Locales);
        env.WriteData("Data/Localisation/Strings.xml", Strings);
        env.WriteData("Data/Localisation/VoiceOver.xml", """
            <Items><Item Key="VO_Hello"><Locale Key="EN">Audio/en/hello</Locale><Locale Key="EN_UK">Audio/uk/hello</Locale></Item></Items>
            """);
        return env;
    }

    /// <summary>
    /// UkOnly on a US device gives its key because the current locale is already the first one and
    /// the fallback never looks in EN_UK. Empty texts count as missing. For a repeated key or
    /// locale the last one read wins, hence "new" and "second".
    /// </summary>
    [Theory]
    // key, culture, text, warning expected
    [InlineData("Both", "en-US", "Color", null)]
    [InlineData("Both", "en-GB", "Colour", null)]
    [InlineData("FirstOnly", "en-GB", "Only in English", "Cannot find StringItem value for 'FirstOnly' in locale 'English (UK)'")]
    [InlineData("UkOnly", "en-US", "UkOnly", "Cannot find StringItem value for 'UkOnly' in locale 'English'")]
    [InlineData("EmptyEverywhere", "en-GB", "EmptyEverywhere", "Cannot find StringItem value")]
    [InlineData("Missing", "en-GB", "Missing", "The key 'Missing' does not exist in the localisation data set.")]
    [InlineData("Repeated", "en-US", "new", null)]
    [InlineData("Repeated", "en-GB", "second", null)]
    public void LookupsFallBackToTheFirstLocaleThenToTheKey(string key, string culture, string expected, string? warning)
    {
        using var env = WithFixture(culture);
        var service = LocalisationService.Instance;
        // Opened after the service has loaded, so that only messages from the lookup itself are
        // counted.
        using var log = new LogCapture();

        Assert.Equal(expected, service.GetText(key));

        // A null warning means that no warning at all may appear; otherwise one has to hold the
        // expected text and carry the lookup's prefix.
        var warnings = log.Lines.Where(l => l.type == LogType.Warning).Select(l => l.message).ToList();
        if (warning is null) Assert.Empty(warnings);
        else Assert.Contains(warnings, w => w.Contains(warning) && w.StartsWith("Localisation: LocalisationService::GetValueFrom", StringComparison.Ordinal));
    }

    [Fact]
    public void VoiceOverKeysResolveInTheCurrentLocale()
    {
        using var env = WithFixture("en-GB");
        var service = LocalisationService.Instance;

        Assert.Equal("Audio/uk/hello", service.GetVoiceOverKey("VO_Hello"));
        // Changing the locale takes effect on the next lookup, with the same service object.
        service.CurrentLocale = service.SupportedLocales[0];
        Assert.Equal("Audio/en/hello", service.GetVoiceOverKey("VO_Hello"));
        // The strings and voice-over tables are separate.
        Assert.Equal("VO_Hello", service.GetText("VO_Hello"));
    }

    [Fact]
    public void AnUnreadableStringsFileIsLoggedAndGivesKeys()
    {
        using var env = new AppTestEnvironment(builtInData: false);
        env.WriteData("Data/Localisation/Locales.xml", Locales);
        // The text breaks off after a complete Locale element. The entry read up to there is not
        // kept, so "Both" gives its key, while the two locales from their own file are unaffected.
        env.WriteData("Data/Localisation/Strings.xml", "<Items><Item Key=\"Both\"><Locale Key=\"EN\">Color</Locale>");
        using var log = new LogCapture();

        var service = LocalisationService.Instance;

        Assert.True(log.Contains("LocalisationService::ReadStringsFrom - An exception of type 'XmlException' occurred loading 'Data/Localisation/Strings'"));
        Assert.Equal("Both", service.GetText("Both"));
        Assert.Equal(2, service.SupportedLocales.Count);
    }
}

/// <summary>
/// Clips are found in two steps: the key is resolved to a path in the current locale, then the
/// loader is asked for that path in the app data, the addressables or a bundle.
/// </summary>
public class VoiceOverClipTests
{
    /// <summary>
    /// Writes down each call in order and answers with what the test has set, so the tests can
    /// check the exact requests and also that none were made.
    /// </summary>
    private sealed class RecordingLoader : IVoiceOverClipLoader
    {
        public List<string> Calls { get; } = new();
        /// <summary>
        /// The answer to any existence question, whichever key is asked about.
        /// </summary>
        public bool HasWav { get; set; }
        /// <summary>
        /// Null means that the bundle has no such clip.
        /// </summary>
        public VoiceOverClip? BundleResult { get; set; }

        /// <summary>
        /// Throws after recording, so a lookup that wrongly turned to the app data could not
        /// succeed unnoticed.
        /// </summary>
        public VoiceOverClip LoadFromAppData(string path) { Calls.Add("data " + path); throw new FileNotFoundException("nope"); }
        public bool AddressableExists(string catalogueKey) { Calls.Add("exists " + catalogueKey); return HasWav; }
        public VoiceOverClip? LoadAddressable(string path, string catalogueKey, out bool succeeded)
        {
            // Always succeeds and uses the catalogue key as the clip's location, which lets a test
            // read off the extension that was asked for.
            Calls.Add("load " + catalogueKey);
            succeeded = true;
            return new VoiceOverClip(path, VoiceOverSource.Addressables, catalogueKey);
        }
        public VoiceOverClip? LoadFromBundle(string path, string bundleName, string assetPath, bool cacheRequired, string[] extensions)
        {
            Calls.Add($"bundle {bundleName} {assetPath} {cacheRequired} {string.Join("|", extensions)}");
            return BundleResult;
        }
    }

    /// <summary>
    /// There is no locale file, so the default EN locale is current. Both keys resolve to a path
    /// but only "present" has a sound file, which separates a missing file from a missing key. The
    /// caller disposes the environment.
    /// </summary>
    private static AppTestEnvironment WithClipFixture()
    {
        var env = new AppTestEnvironment(builtInData: false, systemLanguage: "en-US");
        env.WriteData("Data/Localisation/VoiceOver.xml", """
            <Items>
              <Item Key="VO_Present"><Locale Key="EN">Audio/VoiceOver/EN/present</Locale></Item>
              <Item Key="VO_Absent"><Locale Key="EN">Audio/VoiceOver/EN/absent</Locale></Item>
            </Items>
            """);
        // WriteAllBytes does not create folders, so the path has to exist first.
        Directory.CreateDirectory(Path.Combine(env.DataDir, "Audio/VoiceOver/EN"));
        File.WriteAllBytes(Path.Combine(env.DataDir, "Audio/VoiceOver/EN/present.wav"), VoiceOverClipLoaderTests.ToneWav(0.1f));
        return env;
    }

    [Fact]
    public void AClipInTheAppDataIsFoundByItsPath()
    {
        using var env = WithClipFixture();
        var service = LocalisationService.Instance;

        // The last argument chooses the source: false looks in the app data, true in the
        // addressables.
        Assert.True(service.TryGetVoiceOverClip("VO_Present", out var clip, false));
        Assert.Equal("Audio/VoiceOver/EN/present", clip!.Path);
        Assert.Equal(VoiceOverSource.AppData, clip.Source);
        Assert.EndsWith("present.wav", clip.Location);
        // Compared to two decimals, since a length worked out from samples need not be exactly
        // 0.1.
        Assert.Equal(0.1f, clip.Clip!.Length, 2);
    }

    [Fact]
    public void AMissingClipOrEmptyKeyGivesFalseWithAWarning()
    {
        using var env = WithClipFixture();
        var service = LocalisationService.Instance;
        using var log = new LogCapture();

        Assert.False(service.TryGetVoiceOverClip("VO_Absent", out var clip, false));
        Assert.Null(clip);
        Assert.True(log.Contains("LocalisationService::TryGetVoiceOverClip - Could not load the LocalisedAudioClip 'VO_Absent'. It resolved as path 'Audio/VoiceOver/EN/absent'"));

        // Clearing the log lets the check below ask for exactly one message, the one about the
        // empty key.
        log.Clear();
        Assert.False(service.TryGetVoiceOverClip("", out clip, false));
        Assert.Null(clip);
        Assert.Equal(new[] { "VelkLocalisationService::Key is null or empty" }, log.Messages);
    }

    [Fact]
    public void AddressableClipsAreLookedUpAsWavThenOgg()
    {
        using var env = WithClipFixture();
        var service = LocalisationService.Instance;
        var loader = new RecordingLoader();
        service.VoiceOverClips = loader;

        // HasWav is still false, so the service goes on to the .ogg key and loads it. With HasWav
        // true it takes the .wav key instead.
        Assert.True(service.TryGetVoiceOverClip("VO_Present", out var clip, true));
        Assert.Equal("VadodUdArez/Content/Audio/VoiceOver/EN/present.ogg", clip!.Location);

        loader.HasWav = true;
        Assert.True(service.TryGetVoiceOverClip("VO_Present", out clip, true));
        Assert.Equal("VadodUdArez/Content/Audio/VoiceOver/EN/present.wav", clip!.Location);
        Assert.DoesNotContain(loader.Calls, c => c.StartsWith("data", StringComparison.Ordinal));

        // Without a loaded catalogue the engine loader has no result.
        using var fresh = new Wumblet.Engine.Hosting.HeadlessHost(); // a runtime of its own: no catalogue loaded
        // The real loader now replaces the recording one, which would have reported success.
        service.VoiceOverClips = new VoiceOverClipLoader(env.Root);
        Assert.False(service.TryGetVoiceOverClip("VO_Present", out clip, true));
        Assert.Null(clip);
    }

    /// <summary>
    /// Each case leaves out one of the two arguments.
    /// </summary>
    [Theory]
    [InlineData("", "Audio/")]
    [InlineData("letters", "")]
    public void ABundleLookupWithoutNameOrPathIsFalseWithoutLogging(string bundleName, string bundlePath)
    {
        using var env = WithClipFixture();
        var service = LocalisationService.Instance;
        // The loader is ready to return a clip, so a false result shows that the service gave up
        // before asking it. The empty call list confirms this.
        var loader = new RecordingLoader { BundleResult = new VoiceOverClip("x", VoiceOverSource.Bundle, "x") };
        service.VoiceOverClips = loader;
        using var log = new LogCapture();

        Assert.False(service.TryGetVoiceOverClipFromBundle("VO_Present", out var clip, bundleName, bundlePath));
        Assert.Null(clip);
        Assert.Empty(log.Lines);
        Assert.Empty(loader.Calls);
    }

    [Fact]
    public void ABundleLookupAsksForTheBundlePathPlusTheResolvedPath()
    {
        using var env = WithClipFixture();
        var service = LocalisationService.Instance;
        var loader = new RecordingLoader();
        service.VoiceOverClips = loader;

        Assert.False(service.TryGetVoiceOverClipFromBundle("VO_Present", out var clip, "letters", "Assets/Bundles/"));
        Assert.Null(clip);
        // The two paths are joined as they are, so the bundle path has to bring its own closing
        // slash. The call also asks for caching and lists .wav before .ogg.
        Assert.Equal(new[] { "bundle letters Assets/Bundles/Audio/VoiceOver/EN/present True .wav|.ogg" }, loader.Calls);

        loader.BundleResult = new VoiceOverClip("Audio/VoiceOver/EN/present", VoiceOverSource.Bundle, "Assets/Bundles/Audio/VoiceOver/EN/present.wav");
        Assert.True(service.TryGetVoiceOverClipFromBundle("VO_Present", out clip, "letters", "Assets/Bundles/"));
        // The loader's clip is passed on as the same object, not wrapped or rebuilt.
        Assert.Same(loader.BundleResult, clip);
    }
}

/// <summary>
/// Runs the commands by name through ConsoleView and reads their answers from the log, which is
/// where they report both results and errors.
/// </summary>
public class LocalisationConsoleCommandTests
{
    [Fact]
    public void TheLanguageCommandsSetAndReportTheLocale()
    {
        using var env = new AppTestEnvironment(systemLanguage: "en-US");
        var service = LocalisationService.Instance;
        using var log = new LogCapture();

        ConsoleView.ExecuteCommand("set_lang", new[] { "EN_UK" });
        Assert.Equal("EN_UK", service.CurrentLocale.UniqueIdentifier);
        // The command has the same effect as setting CurrentLocale in code, including the save to
        // disk.
        Assert.Equal("EN_UK", env.ReadSettingsFromDisk().GetString("LocalePrefKey"));

        ConsoleView.ExecuteCommand("get_lang", Array.Empty<string>());
        Assert.Contains("Current Locale: English (UK)", log.Messages);

        // No argument and an id in the wrong case are both refused with an error, and the locale
        // chosen before stays current.
        ConsoleView.ExecuteCommand("set_lang", Array.Empty<string>());
        ConsoleView.ExecuteCommand("set_lang", new[] { "en_uk" });
        Assert.Contains(("Please specify a language", LogType.Error), log.Lines);
        Assert.Contains(("'en_uk' is not a recognised locale.", LogType.Error), log.Lines);
        Assert.Equal("EN_UK", service.CurrentLocale.UniqueIdentifier);
    }

    [Fact]
    public void TheStringCommandListsKeysAndTranslations()
    {
        using var env = new AppTestEnvironment(systemLanguage: "en-US");
        var service = LocalisationService.Instance;
        using var log = new LogCapture();

        ConsoleView.ExecuteCommand("get_string", Array.Empty<string>());
        var dataset = Assert.Single(log.Messages, m => m.StartsWith("Strings Dataset:\n ", StringComparison.Ordinal));
        // With the heading cut off, splitting at line feeds has to give one piece for each key. A
        // closing line feed would add an empty piece and break the count.
        Assert.Equal(service.TextKeys.Count, dataset["Strings Dataset:\n ".Length..].Split('\n').Length);
        // The line feeds on both sides make this match a whole line, not part of a longer key.
        Assert.Contains("\nMainMenu_ShapesColours\n", dataset);

        ConsoleView.ExecuteCommand("get_string", new[] { "MainMenu_ShapesColours" });
        // Both translations come in one message, whichever locale is current.
        Assert.Contains("Locale: EN Translation: Shapes and Colors\nLocale: EN_UK Translation: Shapes and Colours", log.Messages);

        ConsoleView.ExecuteCommand("get_string", new[] { "NoSuchKey" });
        Assert.Contains(("'NoSuchKey' is not a recognised localised string.", LogType.Error), log.Lines);
    }
}
