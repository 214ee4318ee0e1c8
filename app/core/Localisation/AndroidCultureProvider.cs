using System.Globalization;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Tallowick.Localisation;

/// <summary>
/// The device culture from the platform's default locale: its language alone when it has no country, else
/// "{language}-{country}". On this platform the default locale is <see cref="Application.SystemLanguage"/>
/// (which the device profile sets). "en-US" when the platform's answer cannot be used.
/// </summary>
public sealed class AndroidCultureProvider : ICultureProvider
{
    public const string FallbackCulture = "en-US";

    public CultureInfo CurrentCulture
    {
        get
        {
            var culture = FallbackCulture;
            try
            {
                var (language, country) = PlatformDefaultLocale();
                // A device without a language (the C locale of a desktop) keeps the fallback without complaint.
                if (language.Length == 0) return CultureInfo.GetCultureInfo(FallbackCulture);
                culture = country.Length == 0 ? language : string.Format(CultureInfo.InvariantCulture, "{0}-{1}", language, country);
                return CultureInfo.GetCultureInfo(culture);
            }
            catch (Exception e) when (e is CultureNotFoundException or ArgumentException)
            {
                TaggedLog.Error(Services.LocalisationService.LocalisationLogChannel,
                    string.Format(CultureInfo.InvariantCulture, "AndroidLocaleProvider::GetLocaleID - An exception occured trying to get Android locale with message '{0}'.", e.Message));
                TaggedLog.Exception(Services.LocalisationService.LocalisationLogChannel, e);
                return CultureInfo.GetCultureInfo(FallbackCulture);
            }
        }
    }

    /// <summary>Language and country of the platform's default locale ("en", "GB"); either may be empty.</summary>
    private static (string language, string country) PlatformDefaultLocale()
    {
        var name = (Application.SystemLanguage ?? "").Trim().Replace('_', '-');
        var dash = name.IndexOf('-');
        if (dash < 0) return (name, "");
        return (name[..dash], name[(dash + 1)..]);
    }
}
