namespace Velk.ShapesColors
{
    public static class DebugExtension
    {
        /// <summary>"[a, b, c]"; an absent item gives an empty text.</summary>
        public static string ToDebugString<T>(this IEnumerable<T?> list) => "[" + string.Join(", ", list.Select(x => x?.ToString() ?? "")) + "]";
    }
}
