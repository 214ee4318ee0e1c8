namespace Tallowick.Localisation;

/// <summary>A text key with its translation per locale id (in the voice-over file: the clip path per locale).</summary>
public sealed class StringItemDefinition
{
    public StringItemDefinition(string key) : this(key, new Dictionary<string, string>(StringComparer.Ordinal)) { }

    public StringItemDefinition(string key, Dictionary<string, string> translations)
    {
        Key = key ?? "";
        Translations = translations ?? new Dictionary<string, string>(StringComparer.Ordinal);
    }

    public string Key { get; }

    /// <summary>Locale id → text.</summary>
    public Dictionary<string, string> Translations { get; }

    public override string ToString() => Key;
}
