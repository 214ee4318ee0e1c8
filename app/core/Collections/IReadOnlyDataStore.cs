using System.Diagnostics.CodeAnalysis;

namespace Tallowick.Collections;

/// <summary>Read access to a set of string keys and values.</summary>
public interface IReadOnlyDataStore
{
    IEnumerable<KeyValuePair<string, string>> Items { get; }
    bool TryGetValue(string key, [MaybeNullWhen(false)] out string value);
}
