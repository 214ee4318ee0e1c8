namespace Tallowick.Linking
{
    /// <summary>The query parameters of a deep link (in the link's order), with the whole link, its command and argument.</summary>
    public class DeepLinksParameters : OrderedDictionary<string, string>
    {
        public DeepLinksParameters() : base(StringComparer.Ordinal) { }

        public string URL = "";
        public string Command = "";
        public string? Base;
    }
}
