using System.Globalization;
using Tallowick.Core;
using System.Xml.Linq;
using Tallowick.Localisation.Serialization;
using Wumblet.Engine;

namespace Wumblet.App.Core;

/// <summary>
/// The UI-term table: dialog and UI texts keyed by term name ("Messages/ms_yes"), one translation per language,
/// read from "Data/Localisation/Terms" on first use. The current language starts as the first of the table and is
/// set by start-up to the device's language.
/// </summary>
/// <remarks>
/// File format: root <c>Terms</c>, a <c>Languages</c> element of <c>Language</c> entries (attributes <c>Code</c>
/// and <c>Name</c>), then <c>Term</c> entries (attribute <c>Name</c>) of <c>Translation</c> elements (attribute
/// <c>Language</c>, a code) with the text as content.
/// </remarks>
public static class UITermLocalisation
{
    public const string TermsPath = "Data/Localisation/Terms";
    public const string LogTag = "Localisation";

    private static readonly string[] RightToLeftLanguages = { "ar", "he", "fa", "ur" };

    private static List<TermLanguage>? languages { get => _languagesSlot.Value; set => _languagesSlot.Value = value; }
    private static readonly AppSlot<List<TermLanguage>?> _languagesSlot = new(default(List<TermLanguage>?)!);
    private static Dictionary<string, Dictionary<string, string>> terms { get => _termsSlot.Value; set => _termsSlot.Value = value; }
    private static readonly AppSlot<Dictionary<string, Dictionary<string, string>>> _termsSlot = AppSlot<Dictionary<string, Dictionary<string, string>>>.Made(() => new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal));
    private static TermLanguage? current { get => _currentSlot.Value; set => _currentSlot.Value = value; }
    private static readonly AppSlot<TermLanguage?> _currentSlot = new(default(TermLanguage?)!);

    public static IReadOnlyList<TermLanguage> Languages { get { EnsureLoaded(); return languages!; } }

    /// <summary>The term names of the table.</summary>
    public static IReadOnlyCollection<string> TermNames { get { EnsureLoaded(); return terms.Keys; } }

    /// <summary>The current language's name ("" when the table has no language).</summary>
    public static string CurrentLanguage { get { EnsureLoaded(); return current?.Name ?? ""; } }

    /// <summary>The current language's code ("" when the table has no language).</summary>
    public static string CurrentLanguageCode { get { EnsureLoaded(); return current?.Code ?? ""; } }

    /// <summary>
    /// The table's language for the device culture (<see cref="Application.SystemLanguage"/>): the same code, else
    /// the first with the same language part, else the first language. Its name, "" when the table has none.
    /// </summary>
    public static string DeviceLanguage => LanguageForCulture(Application.SystemLanguage)?.Name ?? "";

    /// <summary>Sets the current language by name or code; false (and no change) when the table does not have it.</summary>
    public static bool SetCurrentLanguage(string nameOrCode)
    {
        EnsureLoaded();
        var lang = languages!.FirstOrDefault(l => string.Equals(l.Code, nameOrCode, StringComparison.OrdinalIgnoreCase))
                   ?? languages!.FirstOrDefault(l => string.Equals(l.Name, nameOrCode, StringComparison.Ordinal));
        if (lang is null)
        {
            TaggedLog.Warning(LogTag, string.Format(CultureInfo.InvariantCulture, "UITermLocalisation::SetCurrentLanguage - '{0}' is not a language of the term table.", nameOrCode));
            return false;
        }
        current = lang;
        return true;
    }

    /// <summary>True when the table has a language with this code (letter case ignored).</summary>
    public static bool HasLanguageCode(string code)
    {
        EnsureLoaded();
        return languages!.Any(l => string.Equals(l.Code, code, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The first of <paramref name="codes"/> that the table knows, else <paramref name="fallback"/>.</summary>
    public static string FirstKnownLanguageCode(IEnumerable<string> codes, string fallback = "en-GB") =>
        codes.FirstOrDefault(HasLanguageCode) ?? fallback;

    /// <summary>
    /// The translation of <paramref name="term"/> in the current language, else in the first language, else the term
    /// name itself. With <paramref name="fixForRightToLeft"/> a right-to-left language's text is put in display order
    /// (numbers kept in reading order when <paramref name="ignoreNumbersInRightToLeft"/>).
    /// </summary>
    public static string GetTranslation(string term, bool fixForRightToLeft = true, bool ignoreNumbersInRightToLeft = true)
    {
        EnsureLoaded();
        term ??= "";
        if (!terms.TryGetValue(term, out var translations))
        {
            TaggedLog.Warning(LogTag, string.Format(CultureInfo.InvariantCulture, "UITermLocalisation::GetTranslation - The term '{0}' is not in the term table.", term));
            return term;
        }
        if (current is not null && translations.TryGetValue(current.Code, out var text) && text.Length > 0)
            return fixForRightToLeft && IsRightToLeft(current.Code) ? RightToLeftText.Fix(text, ignoreNumbersInRightToLeft) : text;
        if (languages!.Count > 0 && translations.TryGetValue(languages[0].Code, out var first) && first.Length > 0)
            return first;
        return term;
    }

    public static bool IsRightToLeft(string code) =>
        RightToLeftLanguages.Contains(code.Split('-')[0], StringComparer.OrdinalIgnoreCase);

    /// <summary>Reads the table again from the app's data (the current language goes back to the first).</summary>
    public static void Reload()
    {
        languages = new List<TermLanguage>();
        terms = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        current = null;
        if (!AppData.Exists(TermsPath))
        {
            TaggedLog.Error(LogTag, string.Format(CultureInfo.InvariantCulture, "UITermLocalisation::Load - There is no term table at '{0}'; terms show their names.", TermsPath));
            return;
        }
        try
        {
            var root = LocalisationXml.ReadRoot(AppData.LoadText(TermsPath) ?? "", "Terms");
            var langs = new List<TermLanguage>();
            foreach (var l in root.Element("Languages")?.Elements("Language") ?? Enumerable.Empty<XElement>())
            {
                var code = (string?)l.Attribute("Code");
                if (string.IsNullOrEmpty(code)) continue;
                langs.Add(new TermLanguage(code, (string?)l.Attribute("Name") ?? code));
            }
            var table = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
            foreach (var t in root.Elements("Term"))
            {
                var name = (string?)t.Attribute("Name");
                if (string.IsNullOrEmpty(name)) continue;
                var translations = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var tr in t.Elements("Translation"))
                {
                    var lang = (string?)tr.Attribute("Language");
                    if (!string.IsNullOrEmpty(lang)) translations[lang] = tr.Value;
                }
                table[name] = translations;
            }
            languages = langs;
            terms = table;
            current = langs.FirstOrDefault();
        }
        catch (Exception e)
        {
            TaggedLog.Error(LogTag, string.Format(CultureInfo.InvariantCulture, "UITermLocalisation::Load - An exception of type '{0}' occurred loading '{1}'; terms show their names.", e.GetType().Name, TermsPath));
            TaggedLog.Exception(LogTag, e);
        }
    }

    /// <summary>Forgets the table; the next use reads it again.</summary>
    public static void Reset()
    {
        languages = null;
        terms = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        current = null;
    }

    private static void EnsureLoaded()
    {
        if (languages is null) Reload();
    }

    private static TermLanguage? LanguageForCulture(string? culture)
    {
        EnsureLoaded();
        if (languages!.Count == 0) return null;
        culture = (culture ?? "").Replace('_', '-');
        var exact = languages.FirstOrDefault(l => string.Equals(l.Code, culture, StringComparison.OrdinalIgnoreCase));
        if (exact is not null) return exact;
        var part = culture.Split('-')[0];
        if (part.Length > 0)
        {
            var same = languages.FirstOrDefault(l => string.Equals(l.LanguagePart, part, StringComparison.OrdinalIgnoreCase));
            if (same is not null) return same;
        }
        return languages[0];
    }
}
