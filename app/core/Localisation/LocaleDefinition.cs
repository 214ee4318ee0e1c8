namespace Tallowick.Localisation;

/// <summary>One locale the app supports: its id, device language, display name and the culture codes it covers.</summary>
public sealed class LocaleDefinition
{
    public LocaleDefinition(string uniqueIdentifier, SystemLanguage systemLanguage, string languageString, string[] locales)
    {
        UniqueIdentifier = uniqueIdentifier ?? "";
        SystemLanguage = systemLanguage;
        LanguageString = languageString ?? "";
        Locales = locales ?? Array.Empty<string>();
    }

    /// <summary>The locale's id, compared exactly ("EN", "EN_UK").</summary>
    public string UniqueIdentifier { get; }

    public SystemLanguage SystemLanguage { get; }

    /// <summary>Display name, also the text form of the locale.</summary>
    public string LanguageString { get; }

    /// <summary>Culture codes the locale covers ("en-GB").</summary>
    public string[] Locales { get; }

    /// <summary>The locale used when the locale data is missing or unreadable.</summary>
    public static LocaleDefinition Default { get; } = new("EN", SystemLanguage.English, "English", new[] { "en-US", "en-GB", "en-IE" });

    public override string ToString() => LanguageString;
}
