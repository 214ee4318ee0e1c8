using Tallowick.Core;
using System.Runtime.CompilerServices;
using Wumblet.App.Core;

/// <summary>Random picking, shuffling and small conversions shared by the activities.</summary>
public static class CoreExtensions
{
    private static ConditionalWeakTable<object, StrongBox<int>> Indexes => IndexesSlot.Value;
    private static readonly AppSlot<ConditionalWeakTable<object, StrongBox<int>>> IndexesSlot = AppSlot<ConditionalWeakTable<object, StrongBox<int>>>.Made(() => new ConditionalWeakTable<object, StrongBox<int>>());

    /// <summary>The generator of every pick and shuffle: the app context's random source (seeded by the host; unseeded runs differ).</summary>
    public static Random Random { get => AppRuntimeContext.Current.Random; set => AppRuntimeContext.Current.Random = value; }

    /// <summary>Shuffles <paramref name="list"/> in place (Fisher-Yates from the end) and returns it.</summary>
    public static IList<T> Shuffle<T>(this IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = Random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
        return list;
    }

    /// <summary>A uniformly chosen element; default for a missing or empty array.</summary>
    public static T? Pick<T>(this T[]? array)
    {
        if (array is null || array.Length == 0) return default;
        return array[Random.Next(array.Length)];
    }

    /// <summary>The array's elements in turn, starting at element 0 and wrapping after the last.</summary>
    public static T Next<T>(this T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (array.Length == 0) throw new ArgumentException("Next needs an array with at least one element.", nameof(array));
        if (!Indexes.TryGetValue(array, out var cursor))
        {
            cursor = new StrongBox<int>(0);
            Indexes.Add(array, cursor);
            return array[0];
        }
        cursor.Value = (cursor.Value + 1) % array.Length;
        return array[cursor.Value];
    }

    /// <summary>Forgets every cursor of <see cref="Next{T}"/>.</summary>
    public static void ClearNextIndexes() => Indexes.Clear();

    /// <summary>True only for "true" in any letter case.</summary>
    public static bool ToBoolean(this string? value) => !string.IsNullOrEmpty(value) && value.ToLowerInvariant() == "true";
}
