/*
 * Checks the localisation data the app ships with, the term lookup used for dialogs and labels,
 * and the XML format of the locale and string files. Each test that needs engine state opens an
 * AppTestEnvironment first, because that sets the data folder, device language and settings the
 * static services then read. Tests on shipped data use the built-in folder; the others write small
 * fixtures into a temp folder or pass XML text straight to the serializers. A LogCapture is opened
 * before the calls whose messages matter, since several fallbacks can be told apart only by what
 * they log.
 */
using Tallowick.Localisation;
using Tallowick.Localisation.Serialization;
using Tallowick.Localisation.Services;
using Tallowick.UI;
using Velk.Core;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Tests.Localisation;

/// <summary>
/// These tests read the shipped data, so a string, voice-over or term added without one of its
/// translations fails here rather than showing its key on screen.
/// </summary>
public class BuiltInLocaleDataTests
{
    [Fact]
    public void EveryStringAndVoiceOverHasATextInBothLocales()
    {
        // The log is captured before Instance is first used, so warnings from loading the tables
        // count as well as those from lookups.
        using var env = new AppTestEnvironment(systemLanguage: "en-GB");
        using var log = new LogCapture();
        var service = LocalisationService.Instance;
        Assert.Equal(new[] { "EN", "EN_UK" }, service.SupportedLocales.Select(l => l.UniqueIdentifier));
        Assert.NotEmpty(service.TextKeys);
        Assert.NotEmpty(service.VoiceOverKeys);

        foreach (var locale in service.SupportedLocales)
        {
            service.CurrentLocale = locale;
            // A lookup that finds nothing returns the key itself, so a text equal to its key means
            // a missing entry. A text borrowed from the first locale would pass here, which is why
            // the log is checked after the loop.
            foreach (var key in service.TextKeys) Assert.NotEqual(key, service.GetText(key));
            // The locale id is part of the path, so an EN_UK key that resolved to the EN recording
            // fails: "Audio/VoiceOver/EN/" does not start with "Audio/VoiceOver/EN_UK/".
            foreach (var key in service.VoiceOverKeys)
                Assert.StartsWith($"Audio/VoiceOver/{locale.UniqueIdentifier}/", service.GetVoiceOverKey(key));
        }
        // A complete table never needs the first locale's fallback.
        Assert.DoesNotContain(log.Lines, l => l.type is LogType.Warning or LogType.Error);
        service.CurrentLocale = service.SupportedLocales[1];
        Assert.Equal("Shapes and Colours", service.GetText("MainMenu_ShapesColours"));
    }

    [Fact]
    public void EveryDialogStringHasATermInEveryLanguage()
    {
        using var env = new AppTestEnvironment();
        using var log = new LogCapture();
        foreach (var lang in UITermLocalisation.Languages)
        {
            // The language is chosen by code here; other tests pass its name, and both are
            // accepted.
            Assert.True(UITermLocalisation.SetCurrentLanguage(lang.Code));
            foreach (var value in Enum.GetValues<DialogString>())
                Assert.NotEqual(value.GetLocalisedKey(), value.GetLocalisedString());
            // The parental gate's texts.
            foreach (var term in new[] { "ParentGate/pg_title", "ParentGate/pg_description", "ParentGate/pg_safe_information" })
                Assert.NotEqual(term, UITermLocalisation.GetTranslation(term));
        }
        Assert.Empty(log.Lines);
    }
}

/// <summary>
/// Terms have a current language of their own in UITermLocalisation, chosen by SetCurrentLanguage
/// and separate from the string tables of LocalisationService.
/// </summary>
public class UITermTests
{
    /// <summary>
    /// A cast from int to an enum is not range checked, so the mapping has to answer for any
    /// number. Here 1 and 12 lie among the mapped values and 21 and 400 above them, and these four
    /// give the unspecified error term.
    /// </summary>
    [Theory]
    [InlineData(0, "Messages/ms_info_processing")]
    [InlineData(16, "Messages/ms_yes")]
    [InlineData(20, "Messages/ms_support_email_address")]
    [InlineData(1, "Messages/ms_error_unspecified")]
    [InlineData(12, "Messages/ms_error_unspecified")]
    [InlineData(21, "Messages/ms_error_unspecified")]
    [InlineData(400, "Messages/ms_error_unspecified")]
    public void DialogStringsMapToTheirTerms(int value, string term) =>
        Assert.Equal(term, ((DialogString)value).GetLocalisedKey());

    [Theory]
    // device culture, detected language
    [InlineData("en-US", "English")]
    [InlineData("en-GB", "English (United Kingdom)")]
    [InlineData("en_GB", "English (United Kingdom)")]
    [InlineData("en-AU", "English")]   // same language, other country: the first of that language
    [InlineData("fr-FR", "English")]   // unknown: the first language
    [InlineData("", "English")]
    public void TheDeviceLanguageIsTheTablesLanguageForTheCulture(string culture, string language)
    {
        using var env = new AppTestEnvironment(systemLanguage: culture);
        Assert.Equal(language, UITermLocalisation.DeviceLanguage);
    }

    [Fact]
    public void TermsAreTranslatedInTheCurrentLanguage()
    {
        // A British device does not change the current language by itself: it stays on the first
        // one until DeviceLanguage is passed to SetCurrentLanguage.
        using var env = new AppTestEnvironment(systemLanguage: "en-GB");
        Assert.Equal("English", UITermLocalisation.CurrentLanguage);
        Assert.Contains("Parent Center", DialogString.ErrorNoWifi.GetLocalisedString());

        Assert.True(UITermLocalisation.SetCurrentLanguage(UITermLocalisation.DeviceLanguage));
        Assert.Equal("en-GB", UITermLocalisation.CurrentLanguageCode);
        Assert.Contains("Parent Centre", DialogString.ErrorNoWifi.GetLocalisedString());
        Assert.Equal("Yes", DialogString.Yes.GetLocalisedString());

        // A refused language returns false and leaves the previous choice in place.
        Assert.False(UITermLocalisation.SetCurrentLanguage("fr-FR"));
        Assert.Equal("en-GB", UITermLocalisation.CurrentLanguageCode);
    }

    [Fact]
    public void TheFirstKnownCultureCodeOfALocaleFallsBackToBritishEnglish()
    {
        using var env = new AppTestEnvironment();
        // The codes are tried in order and unknown ones are skipped. The first call finds en-US,
        // so the British result of the last call, where neither code is known, can only come from
        // the fallback.
        Assert.Equal("en-US", UITermLocalisation.FirstKnownLanguageCode(LocaleDefinition.Default.Locales));
        Assert.Equal("en-GB", UITermLocalisation.FirstKnownLanguageCode(new[] { "fr-FR", "en-GB" }));
        Assert.Equal("en-GB", UITermLocalisation.FirstKnownLanguageCode(new[] { "fr-FR", "de-DE" }));
    }

    [Fact]
    public void WithoutATermTableTermsShowTheirNames()
    {
        // Nothing is written to the temp data folder, so there is no term table to load. The
        // current language is then an empty string, not null.
        using var env = new AppTestEnvironment(builtInData: false);
        using var log = new LogCapture();

        Assert.Equal("Messages/ms_yes", DialogString.Yes.GetLocalisedString());
        Assert.Equal("", UITermLocalisation.CurrentLanguage);
        Assert.True(log.Contains("There is no term table at 'Data/Localisation/Terms'"));
    }

    [Fact]
    public void AMissingTranslationFallsBackToTheFirstLanguageThenTheTerm()
    {
        using var env = new AppTestEnvironment(builtInData: false);
        // A has only the first language, B only Arabic, and C an empty text. With Arabic current,
        // A borrows "Apple", while C shows its name because an empty translation counts as
        // missing.
        env.WriteData("Data/Localisation/Terms.xml", """
            <Terms>
              <Languages><Language Code="en-US" Name="English" /><Language Code="ar-SA" Name="Arabic" /></Languages>
              <Term Name="A"><Translation Language="en-US">Apple</Translation></Term>
              <Term Name="B"><Translation Language="ar-SA">abc 123</Translation></Term>
              <Term Name="C"><Translation Language="en-US"></Translation></Term>
            </Terms>
            """);
        UITermLocalisation.SetCurrentLanguage("Arabic");

        Assert.Equal("Apple", UITermLocalisation.GetTranslation("A"));
        Assert.Equal("C", UITermLocalisation.GetTranslation("C"));
        Assert.Equal("Nope", UITermLocalisation.GetTranslation("Nope"));
        // Right-to-left text comes in display order; numbers keep their reading order unless asked otherwise.
        Assert.Equal("123 cba", UITermLocalisation.GetTranslation("B"));
        // The second argument asks for display order and the third keeps digits readable.
        // Reversing "abc 123" letter by letter gives "321 cba"; keeping the number whole gives
        // "123 cba"; passing false as the second argument returns the text as stored.
        Assert.Equal("321 cba", UITermLocalisation.GetTranslation("B", true, false));
        Assert.Equal("abc 123", UITermLocalisation.GetTranslation("B", false));
    }

    /// <summary>
    /// The smallest component that can receive a localised text, so the result can be read without
    /// a real label.
    /// </summary>
    private sealed class FakeText : Behaviour, ILocalisedTextTarget
    {
        public string Text { get; set; } = "";
    }

    [Fact]
    public void ATermComponentShowsItsTermWhenEnabled()
    {
        using var env = new AppTestEnvironment();
        var go = new GameObject("label");
        // The object stays inactive while it is put together, so that enabling comes after
        // termPopup is set and the text target has been added.
        go.SetActive(false);
        var text = go.AddComponent<FakeText>();
        var popup = go.AddComponent<LocalizeByTermPopup>();
        popup.termPopup = "Messages/ms_no";

        go.SetActive(true);

        Assert.Equal("No", text.Text);
    }
}

public class LocaleFileFormatTests
{
    [Fact]
    public void LocalesAndStringsRoundTripThroughTheirFiles()
    {
        using var env = new AppTestEnvironment();
        var localesPath = Path.Combine(env.Root, "Locales.xml");
        var stringsPath = Path.Combine(env.Root, "Strings.xml");
        // The samples hold the values most easily lost in a file: an empty language string, two
        // cultures in one locale, an ampersand, an empty translation and an item with no
        // translations.
        var locales = new[]
        {
            LocaleDefinition.Default,
            new LocaleDefinition("DE", SystemLanguage.German, "", new[] { "de-DE", "de-AT" }),
        };
        var items = new[]
        {
            new StringItemDefinition("Hello", new Dictionary<string, string> { ["EN"] = "Hello & welcome", ["DE"] = "" }),
            new StringItemDefinition("Empty"),
        };

        LocaleSerializer.Serialize(locales, localesPath);
        StringItemSerializer.Serialize(items, stringsPath);

        var readLocales = LocaleSerializer.Deserialize(File.ReadAllText(localesPath));
        // The cultures are joined into one string so that they compare by content and order, not
        // as collection objects.
        Assert.Equal(locales.Select(l => (l.UniqueIdentifier, l.SystemLanguage, l.LanguageString, string.Join(",", l.Locales))),
            readLocales.Select(l => (l.UniqueIdentifier, l.SystemLanguage, l.LanguageString, string.Join(",", l.Locales))));
        var readItems = StringItemSerializer.Deserialize(File.ReadAllText(stringsPath));
        Assert.Equal("Hello & welcome", readItems["Hello"].Translations["EN"]);
        // An empty translation comes back as an entry with empty text, which differs from having
        // no entry, as the next line shows.
        Assert.Equal("", readItems["Hello"].Translations["DE"]);
        Assert.Empty(readItems["Empty"].Translations);

        // The exact text matters too: line feeds only, four spaces before a Locale, and empty
        // elements written as an opening and closing pair.
        var text = File.ReadAllText(stringsPath);
        Assert.DoesNotContain("\r", text);
        Assert.Contains("<Locale Key=\"DE\"></Locale>", text);
        Assert.Contains("\n    <Locale Key=\"EN\">Hello &amp; welcome</Locale>", text);
        Assert.Contains("<LanguageString></LanguageString>", File.ReadAllText(localesPath));
    }

    [Fact]
    public void AnItemWithoutAKeyIsSkippedAndTheRestIsRead()
    {
        using var env = new AppTestEnvironment();
        using var log = new LogCapture();
        // Two parts lack a key: the first Item, which is dropped whole, and one Locale inside
        // "Kept", which is dropped alone. That makes the two messages counted below, each naming
        // the source passed as the second argument.
        var items = StringItemSerializer.Deserialize("""
            <Items>
              <Item><Locale Key="EN">lost</Locale></Item>
              <Item Key="Kept"><Locale>lost too</Locale><Locale Key="EN">kept</Locale></Item>
            </Items>
            """, "fixture");
        Assert.Equal("kept", Assert.Single(items).Value.Translations["EN"]);
        Assert.Equal(2, log.Count("StringItemSerializer::Deserialize - In 'fixture'"));
    }

    /// <summary>
    /// Unlike a missing key, this stops the whole read and the exception reaches the caller. The
    /// raw string drops its common indentation, so the XML declaration stands at the very start and
    /// is not itself the cause of the exception.
    /// </summary>
    [Fact]
    public void DocumentTypeDeclarationsAreRefused()
    {
        Assert.ThrowsAny<System.Xml.XmlException>(() => StringItemSerializer.Deserialize("""
            <?xml version="1.0"?>
            <!DOCTYPE Items [<!ENTITY big "big">]>
            <Items><Item Key="a"><Locale Key="EN">&big;</Locale></Item></Items>
            """));
    }
}
