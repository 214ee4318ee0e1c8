using System.Text.Json;
using System.Text.Json.Serialization;
using AssetBundles;
using Wumblet.Engine;

namespace Velk.MatchingPairs
{
    /// <summary>The matching-pairs sets of the menu, from the app's data at "Descriptors/MatchPairsDescriptor".</summary>
    public sealed partial class MatchPairsDescriptor
    {
        public const string DataPath = "Descriptors/MatchPairsDescriptor";

        public Set[] sets { get; set; } = Array.Empty<Set>();

        private static readonly JsonSerializerOptions Options = new()
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            Converters = { new JsonStringEnumConverter() },
        };

        /// <summary>Reads the descriptor; an unreadable one is logged and gives no sets (the menu stays empty, not broken).</summary>
        public static MatchPairsDescriptor Load(string path = DataPath)
        {
            var text = AppData.LoadText(path);
            if (text is null)
            {
                Log.Error("MatchPairsDescriptor - no descriptor at " + path);
                return new MatchPairsDescriptor();
            }
            try
            {
                return Parse(text);
            }
            catch (Exception e) when (e is JsonException or NotSupportedException)
            {
                Log.Error("MatchPairsDescriptor - the descriptor cannot be read: " + Log.Escape(e.Message));
                return new MatchPairsDescriptor();
            }
        }

        public static MatchPairsDescriptor Parse(string text) => JsonSerializer.Deserialize<MatchPairsDescriptor>(text, Options) ?? new MatchPairsDescriptor();
    }
}
