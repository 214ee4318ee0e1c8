using System.Numerics;
using Velk.LetterTrain;
using Wumblet.App.Activities.LetterTrain;
using Wumblet.App.Hub;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Plays;

/// <summary>The letters menu's games, from the hub's sign to their end and home, as a child plays them.</summary>
public sealed class LetterPlays
{
    private const string Letters = "SCN_ABC_MainMenu";

    private static void Open(ChildRoad road, string card, string scene)
    {
        road.TapSign(Letters);
        road.UntilScene(Letters);
        road.Seconds(3f);
        road.Stop("the letters menu");
        road.TapCard(card);
        road.UntilScene(scene);
    }

    [Fact]
    public void Letter_train_every_round_is_loaded_by_drags_the_wumblet_rides_in_and_the_tick_leads_home()
    {
        using var road = new ChildRoad();
        Open(road, "letter_train", LetterTrainScene.SceneName);
        road.Until(() => GameController.Instance is not null, 5f, "the letter train starts");
        var game = GameController.Instance!;
        var train = game.TrainController!;
        var truck = game.TruckController!;
        int round = 0;
        for (; !game.IsActivityFinished; round++)
        {
            Assert.True(round < 40, "the session ends");
            road.Until(() => !game.IsRoundFinished && truck.IsDeployingFinished && game.activeBlocks.Count > 0
                && game.activeBlocks.All(b => b.InputActive && !b.isDroppingBack && Vector3.Distance(b.Transform.Position, b.DropPos) < 1e-3f), 90f, "round " + round + " is delivered");
            if (round == 0) road.Stop("the first delivery");
            foreach (var slot in train.ActiveSnapPoints.ToList())
            {
                var block = game.activeBlocks.First(b => b.Letter == slot.SnappingLetter);
                var to = ChildRoad.ScreenOf(Camera.Main!, slot.Transform.Position) - new Vector2(0f, 12f);
                road.Drag(ChildRoad.ScreenOf(Camera.Main!, block.Transform.Position), to, steps: 12, hold: 6);
                Assert.DoesNotContain(slot, train.ActiveSnapPoints);
            }
            road.Until(() => game.IsRoundFinished, 10f, "round " + round + " ends once its wagons are full");
            if (!game.IsActivityFinished) road.Until(() => !game.IsRoundFinished || game.IsActivityFinished, 90f, "the next train comes");
        }
        Assert.Equal(1, StoredSettings.GetInt(PlayerPrefKeys.LetterTrainSessionsCompleted, 0));
        road.Until(() => train.wumbletWagonGO!.ActiveSelf && train.Velocity == 0f, 90f, "the wumblet rides in");
        road.TickThenHome();
        road.AssertClean();
    }
}
