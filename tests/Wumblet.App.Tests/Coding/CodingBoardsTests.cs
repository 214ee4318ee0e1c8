using Tallowick.Messaging;
using Velk.Coding.Activity;
using Velk.Coding.Messaging;
using Velk.Coding.Playtime;
using Wumblet.App.Content.Addressables;
using Wumblet.Engine;
using static Velk.Coding.Activity.DirectionEnum;

namespace Wumblet.App.Tests.Coding;

/// <summary>The authored levels' special tiles in play: a trapdoor pair carries the walker, the trapdoor prize swallows it.</summary>
public class CodingBoardsTests
{
    private static void Play(CodingRig rig, string level, int challenge)
    {
        LevelDescriptor? loaded = null;
        var op = Addressables.LoadAssetAsync<LevelDescriptor>("ScriptableObjects/" + level + ".asset");
        rig.Until(() => op.IsDone, 10f, "the level");
        loaded = op.Result;
        Assert.NotNull(loaded);
        MessagingManager.Instance.QueueMessage(Velk.ActivityStringConstants.CODING_CHANNEL, new CodingSettingsEvent { Level = loaded, CurrentChallenge = challenge });
        rig.App.Runtime.Scenes.LoadScene(CodingManager._codingSceneName);
        rig.Host.Step(2);
    }

    [Fact]
    public void A_trapdoor_pair_carries_the_walker_the_theme_dresses_the_tiles_and_the_trapdoor_prize_ends_in_free_play()
    {
        using var rig = new CodingRig();
        // The first tap of a card downloads the coding content; its first challenge then opens.
        rig.OpenLevelFromMenu("coding_level_1");
        rig.WaitForChallenge(0, "coding_level_1");

        Play(rig, "coding_level_3", 1);
        var m = rig.WaitForChallenge(1, "coding_level_3");
        // The level's theme gives every grass face a picture of its own.
        Assert.All(m.Board!.Tiles, t => Assert.True(t.Transform.Find("Shape_Grass_Square_Big")!.GameObject.GetComponent<Renderer>()!.HasPropertyBlock));

        rig.Program(Up, Up, Up, Up);
        rig.PressRun();
        rig.Until(() => m.Walker!.CurrentTile?.Name == "Tile_2_2", 12f, "the walker to rise at the paired trapdoor");
        rig.Until(() => m.PrizeCollected, 12f, "the prize");

        // The trapdoor prize: the walker sinks into it and, with no level after this one, free play follows.
        Play(rig, "coding_level_4", 0);
        m = rig.WaitForChallenge(0, "coding_level_4");
        Assert.IsType<TrapdoorPrize>(m.Prize);
        Assert.All(m.Board!.DestinyTile!.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));
        rig.Program(Right, Right, Right);
        rig.PressRun();
        rig.Until(() => m.PrizeCollected, 12f, "the trapdoor prize");
        rig.Until(() => rig.Scene == CodingManager._codingSceneName && CodingManager.Instance?.CurrentChallengeIndex == 1, 15f, "the next challenge");
        rig.Seconds(2.2f);
        m = CodingRig.Manager;
        // A block of two candidates locks one of them.
        Assert.Single(m.BlockedTiles);
        Assert.Contains(m.BlockedTiles[0].Name, new[] { "Tile_1_1", "Tile_1_2" });
        var path = m.BlockedTiles[0].Name == "Tile_1_1" ? new[] { Right, Right, Right, Down, Down } : new[] { Down, Right, Down, Right, Right };
        rig.Program(path);
        rig.PressRun();
        rig.Until(() => rig.Scene == CodingManager._playingSceneName, 30f, "free play");
        rig.Seconds(1f);
        Assert.Equal(PlaytimePrize.DuckBall, PlaytimeManager.Instance!.Prize);
        Assert.True(PlaytimeManager.Instance._duckGameObject!.ActiveSelf && PlaytimeManager.Instance._ballGameObject!.ActiveSelf);
    }
}
