using System.Text.Json.Nodes;
using Velk.Coding.Activity;
using Wumblet.App.Activities.Coding;
using Wumblet.App.Content;
using Wumblet.App.Tests.Content;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Fuzz;

/// <summary>
/// The data assets each activity reads from the content host, from the shipped files, against seeded damage and
/// against every list of the file blown up past any bound: a file is read whole or refused with an error naming it;
/// what is read always keeps the bounds; a list past its bound is refused naming that list; the shipped file reads whole.
/// </summary>
public class ContentFormatFuzzTests
{
    private const int Rounds = 1500;

    private sealed class NoAssets : IAssetResolver
    {
        public EngineObject? Resolve(string path, Type type) => null;
    }

    private const string ShapesLevel = """
        { "$type": "Velk.ShapesColors.BasicShapesLevelParameters", "name": "basic_1", "fields": {
          "shapesPrefabsPool": ["Circle", "Square", "Triangle"], "holePrefabsPool": ["CircleHole", "SquareHole"],
          "noOfHoles": 3, "noOfHoleTypes": 2, "noOfShapeDistractors": 1, "noOfDifferentColors": 2, "noOfColorDistractors": 0 } }
        """;

    public static TheoryData<string> Formats => new()
    {
        "addressables/velk_coding_tiles/files/ScriptableObjects/coding_level_2.asset",
        "addressables/velk_coding_tiles/files/ScriptableObjects/coding_level_3.asset",
        "addressables/velk_coding_tiles/files/ScriptableObjects/theme_sunset.asset",
        "bundles/velk_jigsaws_v3_1/files/PuzzleCollection.asset",
        "bundles/velk_creativeplay_content/files/TissuePallette.asset",
        "bundles/velk_creativeplay_content/files/PaintPallette.asset",
        "bundles/velk_rur123_abc_premiumcontent/files/ScriptableObjects/LetterSettings/t_LetterSettings.asset",
        "shapes level",
    };

    private static string Seed(string format) => format == "shapes level" ? ShapesLevel : File.ReadAllText(Path.Combine(ContentEndToEndTests.ContentSources(), format));

    [Theory]
    [MemberData(nameof(Formats))]
    public void Downloaded_data_assets_are_read_whole_or_refused_and_always_keep_their_bounds(string format)
    {
        using var t = new ContentTestContext();
        var seed = Seed(format);
        var path = "assets/fuzz/" + Path.GetFileName(format.Replace(' ', '_'));
        if (!path.EndsWith(".asset", StringComparison.Ordinal)) path += ".asset";
        var resolver = new NoAssets();

        // The shipped file is kept whole.
        var good = DataAssetFormat.Read(path, seed, resolver);
        Assert.NotNull(good);
        Assert.Null(ContentLimits.Problem(good!));
        Assert.Equal(0, t.Logs.Count("DataAssetFormat::Read - '" + path + "'"));

        var m = new Mutator(2100 + format.Length);
        foreach (var text in m.Variants(seed, Rounds))
        {
            int errors = t.Logs.Count("DataAssetFormat::Read - '" + path + "'");
            var asset = DataAssetFormat.Read(path, text, resolver);
            Assert.Equal(asset is null, t.Logs.Count("DataAssetFormat::Read - '" + path + "'") > errors);
            if (asset is null) continue;
            // What was read keeps every bound, and a coding level that is playable builds within its board's bounds.
            Assert.Null(ContentLimits.Problem(asset));
            if (asset is LevelDescriptor level) CheckLevel(level);
        }

        // Every list of the file, blown up past any bound, is refused with an error naming that list.
        var root = JsonNode.Parse(seed, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        foreach (var (field, blown) in BlownUp(root))
        {
            Assert.Null(DataAssetFormat.Read(path, blown, resolver));
            Assert.Contains(t.Logs.Lines, l => l.type == LogType.Error && l.message.Contains("'" + path + "' is refused: field '" + field, StringComparison.Ordinal));
        }
        Assert.DoesNotContain(t.Logs.Lines, l => l.type == LogType.Exception);
    }

    private static void CheckLevel(LevelDescriptor level)
    {
        Assert.InRange(level.Challenges.Length, 0, LevelDescriptor.MaxChallenges);
        foreach (var c in level.Challenges)
        {
            Assert.NotNull(c);
            if (c.Board is not { } b) continue;
            Assert.InRange((long)b.RowCount * b.ColumnCount, 0, BoardLayout.MaxCells);
            Assert.InRange(b.CommandSize, 1, BoardLayout.MaxCommandSize);
        }
        if (level.Problem() is not null) return;
        foreach (var c in level.Challenges)
        {
            var board = c.BoardPrefab!.Instantiate();
            try { Assert.InRange(board.GetComponent<Board>()!.Tiles.Length, 1, BoardLayout.MaxCells); }
            finally { EngineObject.DestroyImmediate(board); }
        }
    }

    /// <summary>The file once per list of its top fields (records inside lists too), that list repeated past the largest bound.</summary>
    private static IEnumerable<(string field, string json)> BlownUp(JsonObject root)
    {
        var fields = root["fields"]!.AsObject();
        foreach (var (name, node) in fields.ToList())
        {
            if (node is not JsonArray list || list.Count == 0) continue;
            var copy = root.DeepClone().AsObject();
            var arr = copy["fields"]![name]!.AsArray();
            var items = arr.Select(n => n?.DeepClone()).ToList();
            while (arr.Count <= ContentLimits.DefaultMaxCount) foreach (var i in items) arr.Add(i?.DeepClone());
            yield return (name, copy.ToJsonString());
        }
    }
}
