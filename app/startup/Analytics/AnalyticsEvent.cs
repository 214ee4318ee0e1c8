namespace Tallowick.Analytics
{
    /// <summary>One usage event: a name and string parameters in insertion order.</summary>
    public sealed class AnalyticsEvent
    {
        public AnalyticsEvent(string name) { Name = name; }

        public string Name { get; }

        public OrderedDictionary<string, string> Values { get; } = new(StringComparer.Ordinal);

        /// <summary>Sets a parameter; a second value for the same key replaces the first.</summary>
        public void Add(string key, string value) => Values[key] = value;
    }
}
