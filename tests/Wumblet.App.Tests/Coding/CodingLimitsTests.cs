/*
 * Checks the size limits of coding levels at three entrances: the data reader alone, the menu
 * loading levels from a content host, and the challenge scene handed a level object directly.
 * Level and Rows write the JSON for the first two, and HostWith builds a temporary host in which
 * chosen sample levels are replaced by such JSON. A refusal shows as a logged error together with
 * a null result or a stay in, or return to, the menu, so the tests search the logs for the field
 * and its limit and also require that no exception was logged.
 */
using System.Text;
using ContentPipeline;
using Velk.Coding.Activity;
using Velk.Coding.Menu;
using Wumblet.App.Content;
using Wumblet.App.Tests.Content;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Coding;

/// <summary>
/// Coding levels from a careless or hostile host: a tiny file that declares more than any real level needs is refused
/// with one error naming the field and its limit, never built, and the menu answers the next tap.
/// </summary>
public class CodingLimitsTests
{
    /// <summary>
    /// Answers every asset reference with null, which is enough here because the JSON under test is
    /// judged by its sizes and values, not by the assets it points to.
    /// </summary>
    private sealed class NoAssets : IAssetResolver
    {
        public EngineObject? Resolve(string path, Type type) => null;
    }

    /// <summary>A level of one challenge whose board and command row are given as JSON.</summary>
    internal static string Level(string name, string board, string? challenges = null) =>
        "{ \"$type\": \"Velk.Coding.Activity.LevelDescriptor\", \"name\": \"" + name + "\", \"fields\": { \"Challenges\": "
        + (challenges ?? "[ { \"Board\": " + board + " } ]") + " } }";

    /// <summary>
    /// Writes a grid as a JSON array of strings, with 'O' in the first cell and 'D' in the last:
    /// Rows(2, 3) gives ["O##","##D"]. Both counts must be at least 1, and a single cell would end
    /// up as 'D' because that is written last.
    /// </summary>
    internal static string Rows(int rows, int columns)
    {
        // Each row becomes its own character array, so marking a corner changes that row alone.
        var grid = Enumerable.Range(0, rows).Select(r => new string('#', columns).ToCharArray()).ToArray();
        grid[0][0] = 'O';
        grid[rows - 1][columns - 1] = 'D';
        return "[" + string.Join(",", grid.Select(g => "\"" + new string(g) + "\"")) + "]";
    }

    /// <summary>
    /// Each entry holds a label, the JSON and the part of the error expected for it. Several cases
    /// stand just one past their limit, such as 11 tips against 10 or 17 challenges against 16. The
    /// 12 by 12 grid keeps to the limit of 12 on both sides, so only its 144 cells against 100 can
    /// refuse it. Where Level gets a challenges argument, its board text is ignored.
    /// </summary>
    public static TheoryData<string, string, string> Hostile => new()
    {
        { "a grid of many rows", Level("l", "{ \"Rows\": " + Rows(300, 2) + ", \"CommandSize\": 3 }"), "field 'Challenges[0].Board.Rows' holds 300 entries, the limit is 12" },
        { "one very long row", Level("l", "{ \"Rows\": " + Rows(1, 300) + ", \"CommandSize\": 3 }"), "field 'Challenges[0].Board.Rows[0]' has 300 characters, the limit is 12" },
        { "a wide and deep grid", Level("l", "{ \"Rows\": " + Rows(12, 12) + ", \"CommandSize\": 3 }"), "field 'Challenges[0].Board.Rows' spans 144 cells, the limit is 100" },
        { "a huge command row", Level("l", "{ \"Rows\": [\"O#D\"], \"CommandSize\": 100000 }"), "field 'Challenges[0].Board.CommandSize' is 100000, allowed 1 to 10" },
        { "a null challenge", Level("l", "", "[ null ]"), "field 'Challenges[0]' is empty" },
        { "a null row", Level("l", "{ \"Rows\": [\"O#D\", null], \"CommandSize\": 3 }"), "field 'Challenges[0].Board.Rows[1]' is empty" },
        { "many tips", Level("l", "{ \"Rows\": [\"O#D\"], \"CommandSize\": 3, \"Tips\": [" + string.Join(",", Enumerable.Repeat("\"Up\"", 11)) + "] }"), "field 'Challenges[0].Board.Tips' holds 11 entries, the limit is 10" },
        { "many challenges", Level("l", "", "[" + string.Join(",", Enumerable.Repeat("{ \"Board\": { \"Rows\": [\"O#D\"] } }", 17)) + "]"), "field 'Challenges' holds 17 entries, the limit is 16" },
        { "a block of many cells", Level("l", "{ \"Rows\": [\"O#D\"], \"Blocks\": [ { \"Tiles\": [" + string.Join(",", Enumerable.Repeat("[0, 1]", 101)) + "] } ] }"), "field 'Challenges[0].Board.Blocks[0].Tiles' holds 101 entries, the limit is 100" },
        { "a cell of three numbers", Level("l", "{ \"Rows\": [\"O#D\"], \"Blocks\": [ { \"Tiles\": [[0, 1, 2]] } ] }"), "field 'Challenges[0].Board.Blocks[0].Tiles[0]' holds 3 entries, the limit is 2" },
        { "odds over a hundred", "{ \"$type\": \"Velk.Coding.Activity.LevelDescriptor\", \"fields\": { \"PrizeOdds\": [ { \"PercentChance\": 1000, \"Prize\": \"Ball\" } ] } }", "field 'PrizeOdds[0].PercentChance' is 1000, allowed 0 to 100" },
        { "a theme of many tiles", "{ \"$type\": \"Velk.Coding.Activity.Theme.SnapfenTheme\", \"fields\": { \"spriteTile\": [" + string.Join(",", Enumerable.Repeat("null", 9)) + "] } }", "field 'spriteTile' holds 9 entries, the limit is 8" },
    };

    /// <summary>
    /// The reader must return null and log one line of type Error that holds both the refusal and
    /// the expected field text. The label, with its spaces turned into underscores, serves as the
    /// asset's file name.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_level_past_the_bounds_is_refused_with_the_field_and_its_limit(string what, string json, string error)
    {
        using var t = new ContentTestContext();
        var asset = DataAssetFormat.Read("assets/test/" + what.Replace(' ', '_') + ".asset", json, new NoAssets());
        Assert.Null(asset);
        Assert.Contains(t.Logs.Lines, l => l.type == LogType.Error && l.message.Contains("is refused: ", StringComparison.Ordinal) && l.message.Contains(error, StringComparison.Ordinal));
        // Without this check, a null challenge that failed somewhere inside the reader could pass
        // for a proper refusal.
        Assert.DoesNotContain(t.Logs.Lines, l => l.type == LogType.Exception);
    }

    /// <summary>
    /// The accepting side of the limits: 10 by 10 is exactly 100 cells, and the command size and
    /// the number of tips are both 10. A check that refused the limit itself, and not just what
    /// lies past it, would fail here.
    /// </summary>
    [Fact]
    public void A_level_at_the_bounds_reads_and_builds_its_board()
    {
        using var t = new ContentTestContext();
        var json = Level("edge", "{ \"Rows\": " + Rows(10, 10) + ", \"CommandSize\": 10, \"Tips\": [" + string.Join(",", Enumerable.Repeat("\"Right\"", 10)) + "] }");
        var level = Assert.IsType<LevelDescriptor>(DataAssetFormat.Read("assets/test/edge.asset", json, new NoAssets()));
        Assert.Null(level.Problem());
        // Instantiating the board shows that the level can be built as well as read, with one tile
        // for each of the 100 cells.
        var board = level.Challenges[0].BoardPrefab!.Instantiate().GetComponent<Board>()!;
        Assert.Equal(100, board.Tiles.Length);
        Assert.Equal(10, board.CommandSize);
    }

    /// <summary>The sample content with some coding levels replaced, built into a content host of its own.</summary>
    internal static string HostWith(params (string level, string json)[] levels)
    {
        // The random suffix gives each call a folder of its own, so the copies below never meet
        // files left by another run.
        var root = Path.Combine(Path.GetTempPath(), "wumblet-coding-limits-" + Guid.NewGuid().ToString("N")[..10]);
        var src = Path.Combine(root, "content-src");
        foreach (var file in Directory.EnumerateFiles(ContentEndToEndTests.ContentSources(), "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(src, Path.GetRelativePath(ContentEndToEndTests.ContentSources(), file));
            // File.Copy does not create missing folders, so the target's folder is made first.
            // Creating one that exists already does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        // Runs after the copy, because it overwrites the sample's level files and File.Copy would
        // throw on a file already there. The text is written without a byte order mark.
        foreach (var (level, json) in levels)
            File.WriteAllText(Path.Combine(src, "addressables", "velk_coding_tiles", "files", "ScriptableObjects", level + ".asset"), json, new UTF8Encoding(false));
        // The host lies beside the copied sources under one root, so a caller removes both by
        // deleting the parent of the returned path.
        var host = Path.Combine(root, "host");
        Pipeline.Run(new PipelineOptions { Source = src, Output = host, Resources = null, Video = false });
        return host;
    }

    /// <summary>
    /// Joins the exception and assert entries of the captured log with the log file's lines that
    /// mention an exception. The same failure may appear twice, which does no harm because callers
    /// only ask whether the result is empty.
    /// </summary>
    private static string[] Exceptions(AppTestHost app) =>
        app.Logs.Lines.Where(l => l.type is LogType.Exception or LogType.Assert).Select(l => l.message)
            .Concat(app.LogFileLines().Where(l => l.Contains("Exception", StringComparison.Ordinal))).ToArray();

    [Fact]
    public void Levels_past_the_bounds_tapped_in_the_menu_are_refused_and_the_menu_still_opens_a_good_level()
    {
        var host = HostWith(
            ("coding_level_2", Level("coding_level_2", "{ \"Rows\": " + Rows(40, 40) + ", \"CommandSize\": 3 }")),
            ("coding_level_3", Level("coding_level_3", "", "[ null ]")),
            ("coding_level_4", Level("coding_level_4", "{ \"Rows\": [\"O#D\"], \"CommandSize\": 100000 }")));
        // The rig is disposed on leaving the try block, before the finally block deletes the host
        // it reads from, and the folder is removed even when an assertion fails.
        try
        {
            using var rig = new CodingRig(host);
            // Each of the three bad levels has its predecessor marked complete, so that its card
            // can be opened by a tap.
            foreach (var done in new[] { "coding_level_1", "coding_level_2", "coding_level_3" }) ChallengeUnlockController.SetLevelComplete(done);
            rig.App.Runtime.Scenes.LoadScene(CodingMenuController.SceneName);
            rig.Host.Step(3);
            rig.Seconds(2.2f);
            var menu = GameObject.FindAllInScenes<CodingMenuController>().Single();
            // Each entry names a level, the zero-based carousel page its card is on, and the error
            // expected. The page is turned before the tap because a card has to be in view to be
            // hit.
            foreach (var (level, page, error) in new[]
            {
                ("coding_level_2", 0, "field 'Challenges[0].Board.Rows' holds 40 entries, the limit is 12"),
                ("coding_level_3", 0, "field 'Challenges[0]' is empty"),
                ("coding_level_4", 1, "field 'Challenges[0].Board.CommandSize' is 100000, allowed 1 to 10"),
            })
            {
                menu.carousel!.GoToScreen(page);
                rig.Seconds(1.5f);
                var card = GameObject.Find(level)!.Transform.Find("Face")!;
                // The first tap downloads the coding content, a later one loads the level.
                for (int attempt = 0; attempt < 10 && !rig.App.Logs.Contains(error); attempt++)
                {
                    rig.Tap(card);
                    // Once the content has arrived this wait ends at once, so it is the extra
                    // second below that gives a tapped level time to load and be refused. The loop
                    // stops as soon as the error is logged, after at most ten taps.
                    rig.UntilLoaded(() => rig.App.Logs.Contains(error) || CodingRig.CodingContentArrived(), "the coding content");
                    rig.Seconds(1f);
                }
                Assert.True(rig.App.Logs.Lines.Any(l => l.type == LogType.Error && l.message.Contains(error, StringComparison.Ordinal)),
                    level + " was not refused as \"" + error + "\"; the errors and warnings: " + string.Join(" | ",
                        rig.App.Logs.Lines.Where(l => l.type is LogType.Error or LogType.Warning or LogType.Exception).Select(l => l.message).TakeLast(12)));
                // The menu must still be the active scene and its loading flag must be down before
                // the next card is tapped, or one refused level would spoil the cases after it.
                Assert.Equal(CodingMenuController.SceneName, rig.Scene);
                Assert.False(menu.loadingScene, level + " leaves the menu answering");
            }
            Assert.Empty(Exceptions(rig.App));
            Assert.False(rig.ShowedErrorDialog, "a tap landed in the running download");

            // The last refused level left the carousel on its second page, while the good level's
            // card is on the first.
            menu.carousel!.GoToScreen(0);
            rig.Seconds(1.5f);
            rig.Tap(GameObject.Find("coding_level_1")!.Transform.Find("Face")!);
            rig.WaitForChallenge(0, "coding_level_1");
        }
        finally { CodingRig.TryDelete(Path.GetDirectoryName(host)!); }
    }

    /// <summary>
    /// These levels are built in code and so never pass through the data reader, which leaves the
    /// challenge scene's own check to refuse them.
    /// </summary>
    [Fact]
    public void A_level_handed_to_the_challenge_scene_past_its_bounds_is_refused_there_and_the_child_returns_to_the_menu()
    {
        using var rig = new CodingRig();
        foreach (var level in new[]
        {
            new LevelDescriptor { Name = "no_challenge", Challenges = new ChallengeSetting[] { null! } },
            new LevelDescriptor { Name = "huge_row", Challenges = new[] { new ChallengeSetting { Board = new Wumblet.App.Activities.Coding.BoardLayout { Rows = new[] { "O#D" }, CommandSize = 100_000 } } } },
        })
        {
            // Queued before the scene is loaded, because the scene takes its level from this
            // channel when it opens.
            Tallowick.Messaging.MessagingManager.Instance.QueueMessage(Velk.ActivityStringConstants.CODING_CHANNEL, new Velk.Coding.Messaging.CodingSettingsEvent { Level = level, CurrentChallenge = 0 });
            rig.App.Runtime.Scenes.LoadScene(CodingManager._codingSceneName);
            // The text stops right after the index, without the closing quote, so it matches both
            // the empty challenge itself and a field further inside it, such as the command size.
            var refused = "CodingManager - the level \"" + level.Name + "\" cannot be played: field 'Challenges[0]";
            rig.Until(() => rig.App.Logs.Contains(refused), 5f, "the refusal of " + level.Name);
            // Waiting for the menu also makes sure that the second level starts only after the
            // first has been turned away completely.
            rig.Until(() => rig.Scene == CodingMenuController.SceneName, 10f, "the menu after " + level.Name);
        }
        Assert.Empty(Exceptions(rig.App));
    }
}
