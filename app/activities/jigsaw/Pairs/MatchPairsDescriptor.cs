/*
 * Reads the pairs menu's sets from JSON into Set objects, each holding one SetDifficulty per grid
 * size. Load fetches the text through AppData and passes it to Parse; a missing text or one of the
 * listed exceptions becomes a log line and an empty descriptor. Parse lets those exceptions
 * through, so a direct caller must handle bad input itself. The order of difficultyParams matters,
 * because the menu's tiles index it with the selected difficulty.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using AssetBundles;
using Wumblet.Engine;

namespace Velk.MatchingPairs
{
    /// <summary>The matching-pairs sets of the menu, from the app's data at "Descriptors/MatchPairsDescriptor".</summary>
    public sealed partial class MatchPairsDescriptor
    {
        public const string DataPath = "Descriptors/MatchPairsDescriptor";

        public Set[] sets { get; set; } = Array.Empty<Set>();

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
                // One bad set costs the whole list, since the exception leaves Parse before any
                // set is returned. Enum.Parse throws ArgumentException for an unknown bundle name,
                // and GetValue throws InvalidOperationException for a value of the wrong kind.
                return Parse(text);
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
            {
                Log.Error("MatchPairsDescriptor - the descriptor cannot be read: " + Log.Escape(e.Message));
                return new MatchPairsDescriptor();
            }
        }

        /// <summary>Reads the JSON by hand (the desktop build has no reflection-based serialisation); unknown fields are ignored.</summary>
        public static MatchPairsDescriptor Parse(string text)
        {
            var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }) as JsonObject
                ?? throw new FormatException("the descriptor is not a JSON object");
            static string Str(JsonNode? n, string name) => n?[name]?.GetValue<string>() ?? "";
            // The fallback covers a missing field or one that is an object or array; a value of
            // the wrong type, such as a text, still throws.
            static int Int(JsonNode? n, string name, int fallback) => n?[name] is JsonValue v ? v.GetValue<int>() : fallback;
            var sets = new List<Set>();
            foreach (var node in root["sets"]?.AsArray() ?? new JsonArray())
            {
                // A missing "active" counts as true, so a set must be switched off explicitly.
                // Variation counts below 1 are raised to 1, which keeps the later random draw in
                // range. The bundle name must match its enum member in case too.
                var set = new Set
                {
                    bookID = Str(node, "bookID"),
                    active = node?["active"] is JsonValue a ? a.GetValue<bool>() : true,
                    order = Int(node, "order", 0),
                    assetBundle = Enum.Parse<AssetBundleKeys.BundleNameKeys>(Str(node, "assetBundle")),
                    commonMount = Str(node, "commonMount"),
                    commonResources = (node?["commonResources"]?.AsArray() ?? new JsonArray()).Select(r => r!.GetValue<string>()).ToArray(),
                    common = Str(node, "common"),
                    thumb = Str(node, "thumb"),
                    difficultyParams = (node?["difficultyParams"]?.AsArray() ?? new JsonArray()).Select(d => new SetDifficulty
                    {
                        mount = Str(d, "mount"),
                        bundleID = Str(d, "bundleID"),
                        resource = Str(d, "resource"),
                        launch = Str(d, "launch"),
                        variationsElements = Math.Max(1, Int(d, "variationsElements", 1)),
                        variationsPosition = Math.Max(1, Int(d, "variationsPosition", 1)),
                    }).ToArray(),
                };
                sets.Add(set);
            }
            return new MatchPairsDescriptor { sets = sets.ToArray() };
        }
    }
}
