using Tallowick.Localisation.VoiceOver;

namespace Tallowick.Localisation;

/// <summary>Locales, the current locale, translated texts and voice-over clips.</summary>
public interface ILocalisationService
{
    /// <summary>The current locale; setting another object stores it and raises <see cref="LocaleChanged"/>.</summary>
    LocaleDefinition CurrentLocale { get; set; }

    event Action<LocaleDefinition>? LocaleChanged;

    /// <summary>The supported locales in file order.</summary>
    IReadOnlyList<LocaleDefinition> SupportedLocales { get; }

    /// <summary>The text of <paramref name="key"/> in the current locale; the key itself when there is none.</summary>
    string GetText(string key);

    /// <summary>The voice-over clip path of <paramref name="key"/> in the current locale; the key itself when there is none.</summary>
    string GetVoiceOverKey(string key);

    /// <summary>The voice-over clip of <paramref name="key"/> from the app's data or the addressable catalogue; false when it cannot be had.</summary>
    bool TryGetVoiceOverClip(string key, out VoiceOverClip? clip, bool addressables);

    /// <summary>The voice-over clip of <paramref name="key"/> from a content bundle; false when it cannot be had.</summary>
    bool TryGetVoiceOverClipFromBundle(string key, out VoiceOverClip? clip, string bundleName, string bundlePath);
}
