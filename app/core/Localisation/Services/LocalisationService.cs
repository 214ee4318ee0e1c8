/*
 * Answers text and voice-over look-ups for the current locale. At start-up it reads the locale
 * list and the strings, picks a locale, then reads the voice-over table. Both tables go through
 * the same look-up, which falls back to the first locale and then to the key itself, so callers
 * get a string even without data. Changing the locale raises an event, and a handler subscribed at
 * start-up stores the choice. Clip requests first turn a key into a path for the current locale,
 * then hand that path to the clip loader.
 */
using System.Globalization;
using Tallowick.Core;
using Tallowick.Localisation.Serialization;
using Tallowick.Localisation.VoiceOver;
using Tallowick.UI;
using Wumblet.Engine;

namespace Tallowick.Localisation.Services;

/// <summary>
/// The supported locales, the current locale (chosen once at start-up and stored under "LocalePrefKey"), translated
/// texts and voice-over clips, read from three XML files of the app's data.
/// </summary>
public class LocalisationService : Singleton<LocalisationService>, ILocalisationService
{
    public const string SupportedLocalesPath = "Data/Localisation/Locales";
    public const string StringItemsPath = "Data/Localisation/Strings";
    public const string VoiceOverItemsPath = "Data/Localisation/VoiceOver";
    public const string LocalePrefKey = PlayerPrefKeys.CurrentLocale;
    public const string LocalisationLogChannel = "Localisation";

    /// <summary>Start of the addressable catalogue keys of voice-over clips.</summary>
    public const string AddressableVoiceOverPrefix = "VadodUdArez/Content/";

    /// <summary>
    /// Extensions are tried in this order, so a .wav wins over an .ogg of the same name.
    /// </summary>
    private static readonly string[] BundleClipExtensions = { ".wav", ".ogg" };

    /// <summary>
    /// Holds at least one entry at all times, before start-up too, because the fallbacks below
    /// index locales[0] without a check.
    /// </summary>
    private List<LocaleDefinition> locales = new() { LocaleDefinition.Default };
    private Dictionary<string, StringItemDefinition> textStrings = new(StringComparer.Ordinal);
    private Dictionary<string, StringItemDefinition> voiceOverStringItems = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until a locale is first set; until then the getter answers with the first supported
    /// locale.
    /// </summary>
    private LocaleDefinition? currentLocale;

    public event Action<LocaleDefinition>? LocaleChanged;

    /// <summary>
    /// Where voice-over clips are loaded from: by default the engine's audio clips of the app's data (and of the
    /// synthesised voice-over folder), the addressable catalogue and the content bundles.
    /// </summary>
    public IVoiceOverClipLoader VoiceOverClips { get; set; } = new VoiceOverClipLoader();

    public LocaleDefinition CurrentLocale
    {
        get => currentLocale ?? locales[0];
        set
        {
            if (value is null)
            {
                TaggedLog.Warning(LocalisationLogChannel, "LocalisationService::SetCurrentLocale - Ignored an empty locale.");
                return;
            }
            // Compares by reference, so setting the same object again raises no event and writes
            // nothing to the settings.
            if (ReferenceEquals(value, currentLocale)) return;
            // Assigned before the event is raised, so handlers that call GetText already get the
            // new locale's text.
            currentLocale = value;
            RaiseLocaleChanged(value);
            TaggedLog.Info(LocalisationLogChannel, string.Format(CultureInfo.InvariantCulture, "LocalisationService::SetCurrentLocale - Setting Locale to '{0}'.", value.LanguageString));
        }
    }

    public IReadOnlyList<LocaleDefinition> SupportedLocales => locales;

    /// <summary>The keys of the strings file.</summary>
    public IReadOnlyCollection<string> TextKeys => textStrings.Keys;

    /// <summary>The keys of the voice-over file.</summary>
    public IReadOnlyCollection<string> VoiceOverKeys => voiceOverStringItems.Keys;

    protected override void OnInitialize()
    {
        // Only the built-in loader type takes an app context, and one that was set beforehand is
        // kept.
        if (VoiceOverClips is VoiceOverClipLoader loader) loader.App ??= this.App();
        locales = ReadLocales();
        textStrings = ReadStringsFrom(StringItemsPath);

        // Subscribed before the locale is chosen below, so that the start-up choice is stored as
        // well.
        LocaleChanged += StoreLocale;
        var stored = StoredSettings.GetString(LocalePrefKey, "");
        LocaleDefinition? chosen;
        // A stored id takes precedence over the device culture. If it matches no supported locale,
        // the first locale is used, not the culture's, and that id then replaces the stored one.
        if (stored.Length > 0)
        {
            chosen = locales.FirstOrDefault(l => string.Equals(l.UniqueIdentifier, stored, StringComparison.Ordinal));
        }
        else
        {
            var culture = CultureProviderFactory.Construct().CurrentCulture.Name;
            // The culture name must match an entry exactly: a device reporting "en-GB" does not
            // match a locale that lists only "en".
            chosen = locales.FirstOrDefault(l => l.Locales.Contains(culture, StringComparer.Ordinal));
        }
        CurrentLocale = chosen ?? locales[0];
        // Read after the locale is set, so a LocaleChanged handler running during the assignment
        // above still meets the earlier voice-over table.
        voiceOverStringItems = ReadStringsFrom(VoiceOverItemsPath);

        ConsoleView.RegisterCommand("set_lang", SetLanguageCommand);
        ConsoleView.RegisterCommand("get_lang", GetLanguageCommand);
        ConsoleView.RegisterCommand("get_string", GetStringCommand);

        base.OnInitialize();
    }

    public string GetText(string key) => GetValueFrom(textStrings, key);

    public string GetVoiceOverKey(string key) => GetValueFrom(voiceOverStringItems, key);

    /// <summary>
    /// The return value decides whether the clip can be used. On the addressable route a clip can
    /// be handed out together with false, when the loader found it but reports no success.
    /// </summary>
    public bool TryGetVoiceOverClip(string key, out VoiceOverClip? clip, bool addressables)
    {
        clip = null;
        if (string.IsNullOrEmpty(key))
        {
            Log.Warning("VelkLocalisationService::Key is null or empty");
            return false;
        }
        var path = GetVoiceOverKey(key);
        try
        {
            if (addressables)
            {
                var wav = AddressableVoiceOverPrefix + path + ".wav";
                // The .ogg key is taken without a check of its own; if it is missing too, the load
                // below gives null and the method returns false. For path "intro/hello" the keys
                // tried are the prefix plus "intro/hello.wav", then "intro/hello.ogg".
                var catalogueKey = VoiceOverClips.AddressableExists(wav) ? wav : AddressableVoiceOverPrefix + path + ".ogg";
                var result = VoiceOverClips.LoadAddressable(path, catalogueKey, out var succeeded);
                if (result is null) return false;
                clip = result;
                return succeeded;
            }
            // The loader throws when there is no file, and the catch turns that into a logged
            // warning and false.
            clip = VoiceOverClips.LoadFromAppData(path);
        }
        catch (Exception e)
        {
            WarnClipFailure(key, path, e);
            clip = null;
        }
        return clip is not null;
    }

    public bool TryGetVoiceOverClipFromBundle(string key, out VoiceOverClip? clip, string bundleName, string bundlePath)
    {
        clip = null;
        // Resolved before the bundle arguments are checked, so an unknown key is logged even when
        // the bundle name or path is empty.
        var path = GetVoiceOverKey(key);
        if (string.IsNullOrEmpty(bundlePath) || string.IsNullOrEmpty(bundleName)) return false;
        try
        {
            // The two path parts are joined as they are: "Voices/" and "intro" give
            // "Voices/intro", while "Voices" gives "Voicesintro".
            clip = VoiceOverClips.LoadFromBundle(path, bundleName, bundlePath + path, true, BundleClipExtensions);
        }
        catch (Exception e)
        {
            WarnClipFailure(key, path, e);
            clip = null;
        }
        return clip is not null;
    }

    // ---- reading ----

    private static List<LocaleDefinition> ReadLocales()
    {
        if (!AppData.Exists(SupportedLocalesPath)) return new List<LocaleDefinition> { LocaleDefinition.Default };
        List<LocaleDefinition> list;
        try
        {
            // A null text is raised as an exception so that it takes the same logged fallback as a
            // file that cannot be parsed.
            list = LocaleSerializer.Deserialize(AppData.LoadText(SupportedLocalesPath) ?? throw new FileNotFoundException(SupportedLocalesPath));
        }
        catch (Exception e)
        {
            TaggedLog.Error(LocalisationLogChannel, string.Format(CultureInfo.InvariantCulture, "LocalisationManager::ReadLocales - An exception of type '{0}' occurred loading 'Data/Locales'", e.GetType().Name));
            TaggedLog.Exception(LocalisationLogChannel, e);
            return new List<LocaleDefinition> { LocaleDefinition.Default };
        }
        // Keeps locales[0] valid when the file parses but lists no locale.
        if (list.Count == 0) list.Add(LocaleDefinition.Default);
        return list;
    }

    private static Dictionary<string, StringItemDefinition> ReadStringsFrom(string path)
    {
        // A missing file gives an empty table without a log entry; each later look-up then warns
        // and returns its key.
        if (!AppData.Exists(path)) return new Dictionary<string, StringItemDefinition>(StringComparer.Ordinal);
        try
        {
            return StringItemSerializer.Deserialize(AppData.LoadText(path) ?? throw new FileNotFoundException(path), path);
        }
        catch (Exception e)
        {
            TaggedLog.Error(LocalisationLogChannel, string.Format(CultureInfo.InvariantCulture, "LocalisationService::ReadStringsFrom - An exception of type '{0}' occurred loading '{1}'", e.GetType().Name, path));
            TaggedLog.Exception(LocalisationLogChannel, e);
            return new Dictionary<string, StringItemDefinition>(StringComparer.Ordinal);
        }
    }

    // ---- look-up ----

    private string GetValueFrom(Dictionary<string, StringItemDefinition> map, string? key)
    {
        key ??= "";
        if (!map.TryGetValue(key, out var item))
        {
            TaggedLog.Warning(LocalisationLogChannel, string.Format(CultureInfo.InvariantCulture, "LocalisationService::GetValueFrom - The key '{0}' does not exist in the localisation data set.", key));
            return key;
        }
        var current = CurrentLocale;
        // An empty translation counts as missing. If the current locale has "" for "menu_ok" and
        // the first locale has "OK", a warning is logged and "OK" is returned; if both are empty,
        // the result is "menu_ok".
        if (item.Translations.TryGetValue(current.UniqueIdentifier, out var text) && !string.IsNullOrEmpty(text)) return text;
        TaggedLog.Warning(LocalisationLogChannel, string.Format(CultureInfo.InvariantCulture, "LocalisationService::GetValueFrom - Cannot find StringItem value for '{0}' in locale '{1}'", key, current.LanguageString));
        if (item.Translations.TryGetValue(locales[0].UniqueIdentifier, out var first) && !string.IsNullOrEmpty(first)) return first;
        return key;
    }

    private static void WarnClipFailure(string key, string path, Exception e)
    {
        TaggedLog.Warning(LocalisationLogChannel, string.Format(CultureInfo.InvariantCulture, "LocalisationService::TryGetVoiceOverClip - Could not load the LocalisedAudioClip '{0}'. It resolved as path '{1}'", key, path));
        TaggedLog.Warning(LocalisationLogChannel, $"{e.GetType().Name}: {e.Message}");
    }

    // ---- locale changes ----

    private void RaiseLocaleChanged(LocaleDefinition locale)
    {
        // Handlers are called one by one from a snapshot, so one that throws is logged without
        // stopping the rest, and subscribing or unsubscribing meanwhile does not affect this
        // round.
        var handlers = LocaleChanged;
        if (handlers is null) return;
        foreach (Action<LocaleDefinition> h in handlers.GetInvocationList())
        {
            try { h(locale); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private static void StoreLocale(LocaleDefinition locale)
    {
        // The locale chosen at every start is usually the one the settings file already holds: then nothing is written.
        if (!StoredSettings.Store.IsDirty && StoredSettings.HasKey(LocalePrefKey) && StoredSettings.GetString(LocalePrefKey, "") == locale.UniqueIdentifier) return;
        // Also reached with an unchanged id when the store has unsaved changes.
        StoredSettings.SetString(LocalePrefKey, locale.UniqueIdentifier);
        StoredSettings.Save();
    }

    // ---- console commands ----

    private void SetLanguageCommand(string[] args)
    {
        if (args.Length == 0)
        {
            Log.Error("Please specify a language");
            return;
        }
        // Expects the locale's identifier in its exact letter case, not the language name that
        // get_lang prints.
        var locale = locales.FirstOrDefault(l => string.Equals(l.UniqueIdentifier, args[0], StringComparison.Ordinal));
        if (locale is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "'{0}' is not a recognised locale.", args[0]));
            return;
        }
        // Goes through the property, so a change made in the console raises the event and is
        // stored like any other.
        CurrentLocale = locale;
    }

    private void GetLanguageCommand(string[] args) => Log.Info(string.Format(CultureInfo.InvariantCulture, "Current Locale: {0}", CurrentLocale.LanguageString));

    private void GetStringCommand(string[] args)
    {
        if (args.Length == 0)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Strings Dataset:\n {0}", string.Join("\n", textStrings.Keys)));
            return;
        }
        // Reads the strings table directly to list every locale's translation, without the
        // fallback of GetText; voice-over keys are not searched.
        if (textStrings.TryGetValue(args[0], out var item))
        {
            Log.Info(string.Join("\n", item.Translations.Select(t => string.Format(CultureInfo.InvariantCulture, "Locale: {0} Translation: {1}", t.Key, t.Value))));
            return;
        }
        Log.Error(string.Format(CultureInfo.InvariantCulture, "'{0}' is not a recognised localised string.", args[0]));
    }
}
