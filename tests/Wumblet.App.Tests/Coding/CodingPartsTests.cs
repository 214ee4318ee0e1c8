/*
 * Checks rules of the coding game piece by piece, from plain calculations to live board objects.
 * Prize choice, prize facing and board validation are called directly, with no app running. The
 * trapdoor and button tests first boot an app host and step it two frames, then work on prefabs,
 * tiles and a walker. The button test is one long sequence over a shared button, tile and event
 * count, so its steps depend on their order.
 */
using System.Numerics;
using Tallowick.Messaging;
using Velk.Coding.Activity;
using Velk.Coding.Activity.Character;
using Velk.Coding.Messaging;
using Velk.Coding.Playtime;
using Wumblet.App.Activities.Coding;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using static Velk.Coding.Activity.DirectionEnum;

namespace Wumblet.App.Tests.Coding;

/// <summary>The coding game's rules one at a time: prize odds, prize facing, boards that cannot be finished, buttons and trapdoors.</summary>
public class CodingPartsTests
{
    /// <summary>
    /// The position of a chance also picks its prize: entry i gets the PrizeKind whose number is i.
    /// </summary>
    private static PrizeOdds[] Odds(params int[] chances) => chances.Select((c, i) => new PrizeOdds { PercentChance = c, Prize = (PrizeKind)i }).ToArray();

    [Fact]
    public void Stated_odds_hold_over_every_draw_and_odds_below_the_draw_give_the_first_entry()
    {
        // Each entry of p percent takes exactly p of the 100 draws.
        foreach (var chances in new[] { new[] { 50, 50 }, new[] { 34, 33, 33 }, new[] { 10, 90 }, new[] { 40, 30, 30 } })
        {
            var odds = Odds(chances);
            var counts = new int[chances.Length];
            // Choose answers with an index into the odds, so running through the whole draw range
            // once gives exact counts without randomness: 34, 33, 33 must be hit 34, 33 and 33
            // times.
            for (int draw = 0; draw < DefaultPrizeStrategy.DrawRange; draw++) counts[DefaultPrizeStrategy.Choose(odds, draw)]++;
            Assert.Equal(chances, counts);
        }
        // 10 and 20 cover only 30 draws, so draw 95 lies past both and falls back to index 0. An
        // empty table has no entry to fall back on and gives -1.
        Assert.Equal(0, DefaultPrizeStrategy.Choose(Odds(10, 20), 95));
        Assert.Equal(-1, DefaultPrizeStrategy.Choose(Array.Empty<PrizeOdds>(), 3));
    }

    [Theory]
    [InlineData(0f, -3f, 180f)]   // the start straight towards the camera: face it
    [InlineData(0f, 3f, 0f)]
    [InlineData(3f, 0f, 90f)]     // the start to the right
    [InlineData(3f, 3f, 0f)]      // exactly between two quarter turns: the even multiple (0, not 90)
    [InlineData(-3f, -3f, 180f)]  // between 180 and 270: 180, the even one
    public void A_prize_faces_the_start_tile_to_the_nearest_quarter_turn_halves_to_even(float originX, float originZ, float expected)
    {
        var yaw = Prize.FacingYaw(Vector3.Zero, new Vector3(originX, 0f, originZ));
        // The yaw is wrapped before comparing, so -180 and 180 count as the same facing. For (-3,
        // -3) the angle is 225 or -135 degrees, and both round to an even number of quarter turns
        // that wraps to 180.
        Assert.Equal(expected, Mathx.WrapAngle360(yaw), 3);
    }

    /// <summary>
    /// A null problem marks a board that loads. "OT#tD" passes because its T has a matching t,
    /// while the lone T in "O#T#D" is refused; the B row is refused because the layout built below
    /// lists no blocks for its button.
    /// </summary>
    [Theory]
    [InlineData(new[] { "O#D" }, null)]
    [InlineData(new[] { "##D" }, "start")]
    [InlineData(new[] { "O##" }, "destination")]
    [InlineData(new[] { "O#T#D" }, "pair")]
    [InlineData(new[] { "OT#tD" }, null)]
    [InlineData(new[] { "O#B#D" }, "unlocks nothing")]
    public void A_board_that_cannot_be_finished_is_refused_when_its_level_loads(string[] rows, string? problem)
    {
        var layout = new BoardLayout { Rows = rows, CommandSize = 3 };
        var found = layout.Problem();
        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
        // The same layout inside a level must make the level report a problem too; only whether
        // there is one is compared, not its text.
        var level = new LevelDescriptor { Challenges = new[] { new Velk.Coding.Menu.ChallengeSetting { Board = layout } } };
        Assert.Equal(problem is null, level.Problem() is null);
    }

    [Fact]
    public void The_trapdoor_strategy_gives_the_trapdoor_before_its_last_challenge_and_never_after_unless_it_is_alone()
    {
        using var app = new AppTestHost(seed: 5);
        app.Boot();
        app.Step(2);
        var level = new LevelDescriptor { prizeStrategy = LevelDescriptor.PrizeStrategy.TrapdoorPrizeStrategy, useTrapdoorUntilLevel = 2,
            PrizeOdds = new[] { new PrizeOdds { Prize = PrizeKind.Ball, PercentChance = 50 }, new PrizeOdds { Prize = PrizeKind.Trapdoor, PercentChance = 50 }, new PrizeOdds { Prize = PrizeKind.Cone, PercentChance = 0 } } };
        // With useTrapdoorUntilLevel at 2, challenge indexes 0 and 1 must give the trapdoor
        // whatever the odds say, and ask for hiding.
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal("Coding/Prizes/Trapdoor", level.GetPrizePrefab(i, out bool hide)!.Name);
            Assert.True(hide);
        }
        // From index 2 the prize is drawn, so one call proves little: if the trapdoor kept its 50
        // percent, thirty draws would miss it only about once in a billion.
        for (int k = 0; k < 30; k++)
        {
            Assert.NotEqual("Coding/Prizes/Trapdoor", level.GetPrizePrefab(2, out bool hide)!.Name);
            Assert.False(hide);
        }
        var none = new LevelDescriptor { prizeStrategy = LevelDescriptor.PrizeStrategy.TrapdoorPrizeStrategy, PrizeOdds = Odds(50, 50) };
        none.GetPrizePrefab(0, out _);
        Assert.True(app.Logs.Contains("no trapdoor prefab found in PrizeOdds"));
    }

    [Fact]
    public void A_button_with_nothing_to_unlock_lets_the_walker_go_on_and_a_pressed_button_sinks_its_obstacles_once()
    {
        using var app = new AppTestHost();
        app.Boot();
        app.Step(2);
        // One row of four tiles: start, button, plain tile, destination. The pairs are row then
        // column, so the button at {0, 1} is Tiles[1] and the blocked tile at {0, 2} is Tiles[2].
        var layout = new BoardLayout { Rows = new[] { "OB#D" }, CommandSize = 3, Blocks = new[] { new BlockLayout { Tiles = new[] { new[] { 0, 2 } }, Button = new[] { 0, 1 }, ShouldSpawnAllTiles = true } } };
        var board = CodingModels.BuildBoard(layout).GetComponent<Board>()!;
        var button = board.Tiles[1].GetComponent<UnlockButtonAction>()!;
        var walker = CodingModels.BuildWalker();
        app.Step(2);
        int continued = 0;
        walker.Continued += () => continued++;
        button.BlockedTile = new List<Tile>();
        // No frame is stepped before the count is read, so with an empty list the walker must be
        // sent on within the call itself.
        button.Execute(walker);
        Assert.Equal(1, continued);

        var obstacle = CodingModels.BuildObstacle("Rock");
        var locked = board.Tiles[2];
        // The tile is locked by hand with an obstacle the test holds, so that its hiding can be
        // checked later.
        locked.Lock(obstacle, board.BlockedTileMaterial);
        button.Reset();
        button.BlockedTile = new List<Tile> { locked };
        Assert.True(locked.IsBlocked);
        button.Execute(walker);
        Assert.False(locked.IsBlocked);
        // The tile opens at once but the walker still waits; its second Continued comes only once
        // time has passed for the obstacle to sink.
        Assert.Equal(1, continued);
        app.Host.StepSeconds(1.2f);
        Assert.Equal(2, continued);
        Assert.True(obstacle.IsHidden);
        // Again: the walker only goes on.
        button.Execute(walker);
        Assert.Equal(3, continued);
        // A reset stands the obstacle up again and locks the tile; its blocked look stays.
        board.BroadcastMessage("Stop");
        locked.Reset();
        Assert.True(locked.IsBlocked);
        Assert.False(obstacle.IsHidden);
    }
}
