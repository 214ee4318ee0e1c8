namespace Wumblet.App.Core;

/// <summary>
/// Named text commands in registration order. Names are exact and case-sensitive; completion ignores case.
/// </summary>
public sealed class ConsoleCommandRegistry
{
    private readonly List<string> order = new();
    private readonly Dictionary<string, Action<string[]>> actions = new(StringComparer.Ordinal);

    /// <summary>Names in registration order.</summary>
    public IReadOnlyList<string> Names => order;

    public int Count => order.Count;

    /// <summary>Adds a command, or replaces the action of an existing name (which keeps its place).</summary>
    public void Register(string name, Action<string[]> action)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(action);
        if (!actions.ContainsKey(name)) order.Add(name);
        actions[name] = action;
    }

    public bool Contains(string name) => actions.ContainsKey(name);

    public bool TryGet(string name, out Action<string[]> action) => actions.TryGetValue(name, out action!);

    public void Clear()
    {
        order.Clear();
        actions.Clear();
    }

    /// <summary>
    /// Names at least as long as <paramref name="partial"/> that begin with it ignoring case, in registration order;
    /// none for an empty text.
    /// </summary>
    public List<string> Candidates(string partial)
    {
        var result = new List<string>();
        if (string.IsNullOrEmpty(partial)) return result;
        foreach (var name in order)
        {
            if (name.Length >= partial.Length && name.StartsWith(partial, StringComparison.OrdinalIgnoreCase))
                result.Add(name);
        }
        return result;
    }

    /// <summary>
    /// The longest start shared by all candidates ignoring case, in the letters of the first; "" for none.
    /// </summary>
    public static string CommonPrefix(IReadOnlyList<string> candidates)
    {
        if (candidates.Count == 0) return "";
        var prefix = candidates[0];
        for (int c = 1; c < candidates.Count; c++)
        {
            var other = candidates[c];
            int i = 0;
            while (i < prefix.Length && i < other.Length && char.ToLowerInvariant(prefix[i]) == char.ToLowerInvariant(other[i])) i++;
            prefix = prefix[..i];
        }
        return prefix;
    }
}
