/*
 * Plays the garden and the counting game of the nature menu from the hub's sign to the butterfly
 * and home. Open reaches the activity's scene, TapWorld turns world positions of game objects into
 * taps, and both tests end through Hatch and the road's tick. The managers found in the scene tell
 * the play what to touch and when the next step may start.
 */
using System.Numerics;
using Velk.Garden;
using Velk.Subitizing;
using Wumblet.App.Activities.Garden;
using Wumblet.App.Activities.Subitizing;
using Wumblet.App.Hub;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Plays;

/// <summary>The nature menu's activities, from the hub's sign through their days or rounds to the butterfly, its tick and home.</summary>
public sealed class NaturePlays
{
    private static void Open(ChildRoad road, string card, string scene)
    {
        road.TapSign(HubSigns.NatureScienceMenuScene);
        road.UntilScene(HubSigns.NatureScienceMenuScene);
        road.Seconds(3f);
        road.Stop("the nature menu");
        road.TapCard(card);
        road.UntilScene(scene);
    }

    /// <summary>
    /// Adds a third frame to the two of TapAt, so the game has one more update before the caller
    /// looks at its state.
    /// </summary>
    private static void TapWorld(ChildRoad road, Camera camera, Vector3 world)
    {
        road.TapAt(ChildRoad.ScreenOf(camera, world));
        road.Host.Step();
    }

    /// <summary>The cocoon: a tap lifts it, a tap once it hangs free opens it, and the butterfly hatches.</summary>
    private static void Hatch(ChildRoad road, SubitizingMetamorphosis metamorphosis)
    {
        road.Until(() => metamorphosis.CurrentState is MetamorphosisCocoon, 15f, "the cocoon hangs on its trunk");
        road.Seconds(1f);
        road.Stop("the cocoon");
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        road.TapAt(centre);
        // Being in the closed state is not enough: the second tap is sent only once that state is
        // also active.
        road.Until(() => metamorphosis.CurrentState is MetamorphosisClosed { active: true }, 5f, "the cocoon is lifted off its trunk");
        road.TapAt(centre);
        road.Until(() => metamorphosis.CurrentState is MetamorphosisButterfly, 8f, "the butterfly hatches");
    }

    [Fact]
    public void Garden_five_days_of_planting_watering_and_picking_end_with_the_butterfly_and_its_tick_leads_home()
    {
        using var road = new ChildRoad(seed: 5);
        Open(road, "garden", GardenScene.SceneName);
        road.Until(() => GameObject.FindInScenes<GardenManager>() is { DayNumber: 1 }, 5f, "day 1");
        var m = GameObject.FindInScenes<GardenManager>()!;
        road.Seconds(1f);
        road.Stop("the garden");
        var cam = m.camera!;

        // Waits for the can to finish before returning, so the next tap in the loop meets an idle
        // can.
        void Water(Snap snap)
        {
            TapWorld(road, cam, snap.Transform.Position);
            road.Until(() => !m.wateringCan!.AutoWatering, 6f, "the can pours where the child tapped");
        }

        foreach (var seed in m.seeds.ToArray()) TapWorld(road, cam, seed.Transform.Position);
        // A pot with no flower yet fails the pattern, so this holds only when each pot has one
        // that has stopped growing.
        road.Until(() => m.pots.All(p => p.flower is { Growing: false }), 8f, "a flower grows in every pot");
        // Four days are worked through; the wait at the end of day 4 is for day 5, which brings
        // the cocoon instead of chores.
        for (int day = 1; day <= 4; day++)
        {
            road.Until(() => m.wumblet!.interactable, 12f, "the character wakes on day " + day);
            foreach (var snap in m.pots.Select(p => p.snapPoint!).Concat(m.strawberryGrowAreas.Select(a => a.snapPoint!))) Water(snap);
            // Read after the watering and fixed as an array, so picking one fruit cannot change
            // which plants the wait and the loop go over.
            var ripe = m.strawberryGrowAreas.Where(a => a.plant!.grownFruit).ToArray();
            if (ripe.Length > 0)
            {
                road.Until(() => ripe.All(a => !a.plant!.Ripening), 6f, "the strawberries swell");
                foreach (var a in ripe) TapWorld(road, cam, a.plant!.strawberry!.Transform.Position);
            }
            road.Until(() => m.DayNumber == day + 1, 60f, "night falls and day " + (day + 1) + " comes");
        }
        road.Until(() => m.metamorphosis is not null, 20f, "the fifth day brings the cocoon");
        Hatch(road, m.metamorphosis!);
        road.TickThenHome();
        road.AssertClean();
    }

    [Fact]
    public void How_many_five_rounds_of_picking_the_card_end_with_the_butterfly_and_its_tick_leads_home()
    {
        using var road = new ChildRoad(seed: 11);
        Open(road, "subitizing", SubitizingScene.SceneName);
        road.Until(() => GameObject.FindInScenes<SubitizingManager>() is { gameplay: not null }, 5f, "the game is set up");
        var m = GameObject.FindInScenes<SubitizingManager>()!;
        var g = m.gameplay!;
        for (int round = 0; round < 5; round++)
        {
            road.Until(() => g.CurrentState is GameplayStateCardPick, 40f, "round " + (round + 1) + " asks how many");
            if (round == 0) road.Stop("the cards");
            // Single also checks the deal: no card, or two cards, with the right value would
            // throw.
            var right = g.Cards.Single(c => c.Value == g.Value);
            // Aims 1.6 units above the button object's position.
            TapWorld(road, m.Camera!, right.buttonObject!.Position + Vec3.Up * 1.6f);
            // Checked without a wait: the pick must be taken within the tap's three frames. This
            // is the gameplay's state; the manager's own state, awaited next, changes separately.
            Assert.IsType<GameplayStateResults>(g.CurrentState);
            road.Until(() => m.CurrentState is SubitizingStateGameplayResults, 8f, "the character is fed");
            // Kept so that the end of the round shows as a change away from this very state,
            // whatever comes next.
            var feeding = m.CurrentState;
            // In the first round no arrow is tapped, and the game has to move on by itself.
            if (round > 0)
            {
                road.Until(() => ChildRoad.Shows("Next"), 8f, "the next arrow");
                road.Tap("Next");
            }
            road.Until(() => m.CurrentState != feeding, 60f, "the next round comes");
        }
        road.Until(() => m.metamorphosis is not null, 20f, "the fifth round brings the cocoon");
        Hatch(road, m.metamorphosis!);
        road.TickThenHome();
        road.AssertClean();
    }
}
