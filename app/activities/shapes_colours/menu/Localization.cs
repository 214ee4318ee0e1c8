/*
 * Turns an XML document of strings into a dictionary for one language and answers lookups from it.
 * Awake registers the instance with its app, where Instance and In find it. Start runs Load, which
 * picks the language, fills the dictionary and then raises isReadyToUse; SafeGetLocalizedString
 * checks that flag frame by frame before it calls GetLocalizedString. The document and the
 * language override must be set before Start, because Load reads them there and a later change
 * does not rebuild the table.
 */
using System.Collections;
using System.Xml.Linq;
using Tallowick.Core;
using Tallowick.Localisation;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.ShapesColors
{
    /// <summary>
    /// The shapes menu's XML string table: each element "string" gives the text of its "id" in the chosen language
    /// (the device's, or <see cref="language"/> when <see cref="overrideLanguage"/> is set), English as fallback.
    /// </summary>
    public sealed class Localization : Behaviour
    {
        public enum Language
        {
            en = 0, fr = 1, it = 2, de = 3, es = 4, da = 5, ja = 6, ko = 7, zh_Hans = 8, pt_BR = 9, pl = 10, ru = 11, ga = 12, tu = 13, ar = 14,
        }

        public string localizationDoc = "";
        public bool overrideLanguage;
        public Language language = Language.en;
        /// <summary>
        /// Written by Load once the table is filled, so it reports the language in use; setting it
        /// does not choose one.
        /// </summary>
        public SystemLanguage systemLanguage = SystemLanguage.English;
        public Dictionary<string, string> localizedDictionary = new();
        /// <summary>
        /// Raised as Load's last step, after the dictionary is filled. Waiting coroutines depend on
        /// that order: raised sooner, they would look up keys in a table still empty.
        /// </summary>
        public bool isReadyToUse;

        public static Localization? Instance => AppRuntimeContext.CurrentOrNull?.GetInstance<Localization>();
        /// <summary>The instance kept by <paramref name="context"/> (an object's own app).</summary>
        public static Localization? In(Wumblet.App.Core.AppRuntimeContext context) => context.GetInstance<Localization>();

        protected override void Awake() => this.App().SetInstance(this);

        protected override void OnDestroy() => AppRuntimeContext.CurrentOrNull?.ClearInstance(this);

        protected override void Start() => StartCoroutine(Load());

        private IEnumerator Load()
        {
            isReadyToUse = false;
            var lang = overrideLanguage ? ToSystemLanguage(language) : DeviceLanguage();
            yield return LoadLocalizedDictionary(lang);
            systemLanguage = lang;
            isReadyToUse = true;
        }

        /// <summary>The device's language from its culture name ("fr-FR" is French); English for any other.</summary>
        public static SystemLanguage DeviceLanguage()
        {
            // Underscores become hyphens so both culture styles split alike: "pt_BR" becomes
            // "pt-BR", is cut at the hyphen to "pt" and gives Portuguese. A name with no hyphen is
            // used whole, and null ends in the English default.
            var name = (Application.SystemLanguage ?? "").Trim().Replace('_', '-');
            int dash = name.IndexOf('-');
            string code = (dash >= 0 ? name[..dash] : name).ToLowerInvariant();
            return code switch
            {
                "fr" => SystemLanguage.French, "it" => SystemLanguage.Italian, "de" => SystemLanguage.German, "es" => SystemLanguage.Spanish,
                "da" => SystemLanguage.Danish, "ja" => SystemLanguage.Japanese, "ko" => SystemLanguage.Korean, "zh" => SystemLanguage.Chinese,
                "pt" => SystemLanguage.Portuguese, "pl" => SystemLanguage.Polish, "ru" => SystemLanguage.Russian, "tr" => SystemLanguage.Turkish,
                "ar" => SystemLanguage.Arabic, _ => SystemLanguage.English,
            };
        }

        public static SystemLanguage ToSystemLanguage(Language l) => l switch
        {
            Language.fr => SystemLanguage.French, Language.it => SystemLanguage.Italian, Language.de => SystemLanguage.German,
            Language.es => SystemLanguage.Spanish, Language.da => SystemLanguage.Danish, Language.ja => SystemLanguage.Japanese,
            Language.ko => SystemLanguage.Korean, Language.zh_Hans => SystemLanguage.Chinese, Language.pt_BR => SystemLanguage.Portuguese,
            Language.pl => SystemLanguage.Polish, Language.ru => SystemLanguage.Russian, Language.tu => SystemLanguage.Turkish,
            Language.ar => SystemLanguage.Arabic, _ => SystemLanguage.English,
        };

        /// <summary>
        /// The results must equal the XML child element names, because LoadLocalizedDictionary
        /// compares them exactly. They are not all culture codes: Turkish gives "tu", while
        /// DeviceLanguage recognises it by "tr".
        /// </summary>
        public static string ConvertSystemLanguageToLangSufix(SystemLanguage systemLanguage) => systemLanguage switch
        {
            SystemLanguage.Arabic => "ar", SystemLanguage.Chinese => "zh_Hans", SystemLanguage.Danish => "da", SystemLanguage.French => "fr",
            SystemLanguage.German => "de", SystemLanguage.Italian => "it", SystemLanguage.Japanese => "ja", SystemLanguage.Korean => "ko",
            SystemLanguage.Polish => "pl", SystemLanguage.Portuguese => "pt_BR", SystemLanguage.Russian => "ru", SystemLanguage.Spanish => "es",
            SystemLanguage.Turkish => "tu", _ => "en",
        };

        private IEnumerator LoadLocalizedDictionary(SystemLanguage lang)
        {
            string suffix = ConvertSystemLanguageToLangSufix(lang);
            XDocument? doc = null;
            // A document that does not parse is logged and leaves doc null. The loop then has
            // nothing to read, and Load still raises isReadyToUse, so waiting callers are released
            // and get the missing-key result.
            try { doc = XDocument.Parse(localizationDoc); }
            catch (System.Xml.XmlException e) { Log.Error("Localization::LoadLocalizedDictionary - the string table is not XML: " + Log.Escape(e.Message)); }
            foreach (var element in doc?.Descendants("string") ?? Enumerable.Empty<XElement>())
            {
                var key = (string?)element.Attribute("id");
                if (key is null) continue;
                string? text = null, fallback = null;
                // The search stops at the chosen language's element, and an "en" element passed on
                // the way is kept as fallback. With suffix "fr" and only an "en" child, text stays
                // null and the English is used below.
                foreach (var child in element.Elements())
                {
                    if (child.Name.LocalName == suffix) { text = child.Value; break; }
                    if (child.Name.LocalName == "en") fallback = child.Value;
                }
                if (string.IsNullOrEmpty(text))
                {
                    // An English table with no "en" child passes without a log entry, as text is
                    // null there; an "en" child that is present but empty is logged.
                    if (suffix != "en" || text is not null) Log.Error("Missing translation for: " + lang);
                    text = fallback ?? "";
                }
                // The first element with a given id wins; TryAdd ignores later duplicates instead
                // of throwing.
                localizedDictionary.TryAdd(key, text);
            }
            Log.Warning("LoadLocalizedDictionary");
            yield return null;
        }

        public string GetLocalizedString(string key)
        {
            // An unknown key is logged and gives an empty text, so callers need no null check.
            if (localizedDictionary.TryGetValue(key, out var text)) return text;
            Log.Error(key + " - No such key in document!");
            return "";
        }

        /// <summary>Waits until the table exists and is ready, then calls back with the key's text.</summary>
        public static IEnumerator SafeGetLocalizedString(string key, Action<string>? callback)
        {
            while (Instance is not { isReadyToUse: true }) yield return null;
            callback?.Invoke(Instance.GetLocalizedString(key));
        }
    }
}
