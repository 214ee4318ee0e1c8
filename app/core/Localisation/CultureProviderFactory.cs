/*
 * Supplies callers with a new AndroidCultureProvider on each call, typed as ICultureProvider.
 */
namespace Tallowick.Localisation;

public static class CultureProviderFactory
{
    public static ICultureProvider Construct() => new AndroidCultureProvider();
}
