/*
 * Compares and hashes SystemLanguage keys by the same int cast, so equal values give equal hashes
 * in dictionaries sharing Instance.
 */
namespace Tallowick.Localisation.Serialization;

/// <summary>Equality of device languages by their number.</summary>
public sealed class SystemLanguageComparer : IEqualityComparer<SystemLanguage>
{
    public static SystemLanguageComparer Instance { get; } = new();

    public bool Equals(SystemLanguage x, SystemLanguage y) => (int)x == (int)y;

    public int GetHashCode(SystemLanguage obj) => (int)obj;
}
