namespace Wumblet.App.Core;

/// <summary>A language of the UI-term table: its culture code ("en-GB") and name ("English (United Kingdom)").</summary>
public sealed record TermLanguage(string Code, string Name)
{
    /// <summary>The two-letter language part of the code ("en").</summary>
    public string LanguagePart => Code.Split('-')[0];
}
