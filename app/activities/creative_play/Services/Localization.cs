/*
 * Loads one language's texts from an XML asset into a dictionary and serves them by id. Awake
 * registers the instance with the app; Start then runs StartUp, which picks a language, fills the
 * dictionary and raises isReadyToUse. The language passes through two mappings: Language to
 * SystemLanguage when overridden, then SystemLanguage to the element name looked up in the XML.
 * Callers that may run before loading ends go through SafeGetLocalizedString, which polls the
 * flag; GetLocalizedString reads whatever is there at that moment.
 */
using System.Collections;
using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Tallowick.Core;
using Tallowick.Localisation;
using Wumblet.App.Content;
using Wumblet.Engine;

namespace Velk.CreativePlay;

/// <summary>
/// Creative play's own string table: an XML document whose "string" elements (at any depth) carry an "id" and one
/// child per language suffix. A missing translation falls back to the English text and is reported per entry.
/// </summary>
public sealed class Localization : Behaviour
{
    /// <summary>The language suffixes of the table.</summary>
    public enum Language { en = 0, fr = 1, it = 2, de = 3, es = 4, da = 5, ja = 6, ko = 7, zh_Hans = 8, pt_BR = 9, pl = 10, ru = 11, ga = 12, tu = 13, ar = 14 }

    public TextAsset? localizationDoc;
    public bool overrideLanguage;
    public Language language = Language.en;
    public SystemLanguage systemLanguage;
    /// <summary>
    /// Ordinal comparison makes ids case-sensitive: "Save" and "save" are two entries.
    /// </summary>
    public readonly Dictionary<string, string> localizedDictionary = new(StringComparer.Ordinal);
    public bool isReadyToUse;

    public static Localization? Instance
    {
        get => AppRuntimeContext.CurrentOrNull?.GetInstance<Localization>();
    }

    /// <summary>The live instance kept by <paramref name="context"/> (an object's own app).</summary>
    public static Localization? In(AppRuntimeContext context) => context.GetInstance<Localization>();

    /// <summary>
    /// Registering here rather than in Start lets other components find the table while it is still
    /// loading; LocalizedText starts no lookup if it finds no instance when enabled.
    /// </summary>
    protected override void Awake() => this.App().SetInstance(this);

    protected override void OnDestroy() => this.App().ClearInstance(this);

    protected override void Start() => StartCoroutine(StartUp());

    private IEnumerator StartUp()
    {
        isReadyToUse = false;
        var lang = overrideLanguage ? ConvertLanguageToSystemLanguage(language) : DeviceLanguage();
        yield return StartCoroutine(LoadLocalizedDictionary(lang, localizationDoc));
        systemLanguage = overrideLanguage ? ConvertLanguageToSystemLanguage(language) : lang;
        // Reached even if the asset was null or not XML, so waiting coroutines are released and
        // get an empty string instead of polling forever.
        isReadyToUse = true;
    }

    /// <summary>The device's language, from the culture the platform reports (English when it names none we know).</summary>
    public static SystemLanguage DeviceLanguage()
    {
        try
        {
            // Platform names may use underscores, which .NET culture names do not. The loop below
            // then climbs to the neutral language: "pt_BR" becomes "pt-BR", then "pt", whose
            // English name is "Portuguese".
            var culture = CultureInfo.GetCultureInfo((Application.SystemLanguage ?? "").Trim().Replace('_', '-'));
            while (!culture.Parent.Equals(CultureInfo.InvariantCulture) && culture.Parent.Name.Length > 0) culture = culture.Parent;
            // Keeps only the first word, since the enum is matched by a single-word name; a name
            // it lacks ends as English.
            var english = culture.EnglishName.Split(' ', '(')[0];
            return Enum.TryParse<SystemLanguage>(english, out var l) ? l : SystemLanguage.English;
        }
        catch (CultureNotFoundException)
        {
            return SystemLanguage.English;
        }
    }

    /// <summary>Reads the table for <paramref name="lang"/>; finishes on the next frame.</summary>
    public IEnumerator LoadLocalizedDictionary(SystemLanguage lang, TextAsset? doc)
    {
        Load(lang, doc);
        Log.Warning("LoadLocalizedDictionary");
        yield return null;
    }

    /// <summary>The loading itself, without the wait (the first entry of an id wins).</summary>
    public void Load(SystemLanguage lang, TextAsset? doc)
    {
        if (doc is null) return;
        XDocument xml;
        try { xml = XDocument.Parse(doc.Text); }
        catch (XmlException e)
        {
            Log.Error("Localization - the string table is not XML: " + Log.Escape(e.Message));
            return;
        }
        var suffix = ConvertSystemLanguageToLangSufix(lang);
        foreach (var element in xml.Descendants("string"))
        {
            // The cast yields null for an absent attribute instead of throwing, so an element
            // without an id is skipped.
            var key = (string?)element.Attribute("id");
            if (key is null) continue;
            string text = "", fallback = "";
            foreach (var child in element.Elements())
            {
                // The suffix must equal the element name exactly, including case. Finding it ends
                // the scan; until then an "en" child is remembered as the fallback.
                if (child.Name.LocalName == suffix) { text = child.Value; break; }
                if (child.Name.LocalName == "en") fallback = child.Value;
            }
            // A translation that is present but empty counts as missing too.
            if (string.IsNullOrEmpty(text))
            {
                Log.Error("Missing translation for: " + lang);
                text = fallback;
            }
            // TryAdd leaves an existing id untouched. Load does not clear the dictionary, so this
            // also holds across calls: a second Load in another language only adds ids not yet
            // held.
            localizedDictionary.TryAdd(key, text);
        }
    }

    public string GetLocalizedString(string key)
    {
        if (localizedDictionary.TryGetValue(key, out var text)) return text;
        Log.Error(key + " - No such key in document!");
        return "";
    }

    /// <summary>Waits until the table is ready, then calls back with the text.</summary>
    public IEnumerator SafeGetLocalizedString(string key, Action<string>? callback)
    {
        while (!isReadyToUse) yield return null;
        // Without a yield if the table is already ready. An unknown key still calls back, with an
        // empty string.
        callback?.Invoke(GetLocalizedString(key));
    }

    /// <summary>
    /// These strings must match the XML's element names. Regional variants share one column: a
    /// "pt-PT" device resolves to Portuguese and reads "pt_BR".
    /// </summary>
    public static string ConvertSystemLanguageToLangSufix(SystemLanguage lang) => lang switch
    {
        SystemLanguage.Arabic => "ar",
        SystemLanguage.Chinese => "zh_Hans",
        SystemLanguage.Danish => "da",
        SystemLanguage.French => "fr",
        SystemLanguage.German => "de",
        SystemLanguage.Italian => "it",
        SystemLanguage.Japanese => "ja",
        SystemLanguage.Korean => "ko",
        SystemLanguage.Polish => "pl",
        SystemLanguage.Portuguese => "pt_BR",
        SystemLanguage.Russian => "ru",
        SystemLanguage.Spanish => "es",
        SystemLanguage.Turkish => "tu",
        _ => "en",
    };

    /// <summary>
    /// Values without an arm, en and ga, become English and so read the "en" column.
    /// </summary>
    public static SystemLanguage ConvertLanguageToSystemLanguage(Language language) => language switch
    {
        Language.fr => SystemLanguage.French,
        Language.it => SystemLanguage.Italian,
        Language.de => SystemLanguage.German,
        Language.es => SystemLanguage.Spanish,
        Language.da => SystemLanguage.Danish,
        Language.ja => SystemLanguage.Japanese,
        Language.ko => SystemLanguage.Korean,
        Language.zh_Hans => SystemLanguage.Chinese,
        Language.pt_BR => SystemLanguage.Portuguese,
        Language.pl => SystemLanguage.Polish,
        Language.ru => SystemLanguage.Russian,
        Language.tu => SystemLanguage.Turkish,
        Language.ar => SystemLanguage.Arabic,
        _ => SystemLanguage.English,
    };
}
