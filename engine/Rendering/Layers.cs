namespace Wumblet.Engine;

/// <summary>
/// The 32 object layers (<see cref="GameObject.Layer"/>) by name, and masks of them. Cameras draw only the layers
/// in their culling mask. Layers 0 "Default", 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water" and 5 "UI" are built in;
/// others are named with <see cref="Define"/> (a project setting).
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    private static readonly string[] Names = new string[32];
    private static readonly object Gate = new();

    static LayerMask() => Reset();

    public LayerMask(int value) { Value = value; }

    public int Value;

    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>Back to the built-in layers only (tests).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Array.Fill(Names, "");
            Names[0] = "Default"; Names[1] = "TransparentFX"; Names[2] = "Ignore Raycast"; Names[4] = "Water"; Names[5] = "UI";
        }
    }

    /// <summary>Names a layer: the given index, or (index -1) the first free user layer from 8. Returns the index.</summary>
    public static int Define(string name, int index = -1)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A layer needs a name.", nameof(name));
        lock (Gate)
        {
            int existing = Array.IndexOf(Names, name);
            if (existing >= 0 && (index < 0 || index == existing)) return existing;
            if (index < 0)
            {
                for (int i = 8; i < 32 && index < 0; i++) if (Names[i].Length == 0) index = i;
                if (index < 0) throw new InvalidOperationException("All 32 layers are named.");
            }
            if (index is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(index));
            if (existing >= 0) Names[existing] = "";
            Names[index] = name;
            return index;
        }
    }

    /// <summary>Index of a named layer, -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        lock (Gate) return string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(Names, name);
    }

    public static string LayerToName(int layer)
    {
        lock (Gate) return layer is >= 0 and < 32 ? Names[layer] : "";
    }

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int m = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }

    public readonly bool Equals(LayerMask o) => Value == o.Value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => Value;
    public override readonly string ToString() => $"LayerMask(0x{Value:X8})";
}

/// <summary>
/// The drawing order of sorting layers (a project setting): renderers on an earlier layer draw behind those on a
/// later one, whatever their order inside the layer. "Default" always exists; it is first unless placed elsewhere.
/// </summary>
public static class SortingLayers
{
    // One immutable snapshot, swapped whole by Set: readers on other threads (engines side by side) never see a half-made table.
    private sealed record Table(string[] Names, Dictionary<string, int> Index);

    private static volatile Table _table = Make(new[] { "Default" });
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> Warned = new(StringComparer.Ordinal);
    private static int _version;

    private static Table Make(string[] names)
    {
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < names.Length; i++) index[names[i]] = i;
        return new Table(names, index);
    }

    /// <summary>The layers from back to front.</summary>
    public static IReadOnlyList<string> Names => _table.Names;

    /// <summary>Bumped by every change (renderers cache their layer index by it).</summary>
    public static int Version => Volatile.Read(ref _version);

    /// <summary>Sets the layers from back to front; "Default" is put first when not listed.</summary>
    public static void Set(params string[] names)
    {
        var list = new List<string>();
        if (Array.IndexOf(names, "Default") < 0) list.Add("Default");
        foreach (var n in names)
            if (!string.IsNullOrEmpty(n) && !list.Contains(n)) list.Add(n);
        _table = Make(list.ToArray());
        Warned.Clear();
        Interlocked.Increment(ref _version);
    }

    public static void Reset() => Set("Default");

    /// <summary>Position of the layer from the back (0 = first drawn); an unknown name counts as "Default".</summary>
    public static int IndexOf(string? name)
    {
        var t = _table;
        if (name is not null && t.Index.TryGetValue(name, out var i)) return i;
        if (!string.IsNullOrEmpty(name) && Warned.TryAdd(name, 0)) Log.Warning($"SortingLayers::IndexOf - no sorting layer named \"{name}\"; drawing it on \"Default\"");
        return t.Index["Default"];
    }

    public static bool Exists(string name) => _table.Index.ContainsKey(name);
}

