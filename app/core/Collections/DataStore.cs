using System.Diagnostics.CodeAnalysis;

namespace Tallowick.Collections;

/// <summary>Ordinal string map; a missing key reads as the empty text.</summary>
public class DataStore : IDataStore
{
    private readonly Dictionary<string, string> meta = new(StringComparer.Ordinal);

    /// <summary>The value of <paramref name="key"/>, or "" when absent. Setting adds or overwrites.</summary>
    public string this[string key]
    {
        get => meta.TryGetValue(key, out var v) ? v : "";
        set => meta[key] = value;
    }

    public IEnumerable<KeyValuePair<string, string>> Items => meta;

    public int Count => meta.Count;

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out string value) => meta.TryGetValue(key, out value);

    public void Clear() => meta.Clear();
}
