using System.Numerics;
using Tallowick.Core;
using Velk.Garden;
using Velk.ShapesColors;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Character;

public class GardenRunTests
{
    private static Snap[] PotSnaps(GardenManager m) => m.pots.Select(p => p.snapPoint!).ToArray();
    private static Snap[] AreaSnaps(GardenManager m) => m.strawberryGrowAreas.Select(a => a.snapPoint!).ToArray();

    /// <summary>Taps a snap and waits until the can has finished pouring there on its own.</summary>
    private static void WaterByTap(CharacterActivityRig rig, GardenManager m, Snap snap)
    {
        rig.TapWorld(m.camera!, snap.Transform.Position);
        Assert.True(m.wateringCan!.AutoWatering, "a tap on a snap sends the can there");
        rig.Until(() => !m.wateringCan.AutoWatering, 5f, "the can to finish pouring");
    }

    [Fact]
    public void AWholeGardenPlaysThroughFiveDaysAndCountsTheVisitEvenWhenTheChildLeavesAtOnce()
    {
        using var rig = new CharacterActivityRig(GardenScene.SceneName, seed: 5, storedPlays: 0, playsKey: PlayerPrefKeys.GardenPlayTimes);
        var m = rig.Find<GardenManager>();
        rig.Until(() => m.DayNumber == 1, 2f, "day 1");
        Assert.Empty(m.butterflyManager!.butterflies);
        Assert.Equal(3, m.pots.Length);
        Assert.Equal(3, m.seeds.Length);
        // Day 1: tapped seeds plant themselves in the free pots.
        foreach (var seed in m.seeds.ToArray()) rig.TapWorld(m.camera!, seed.Transform.Position);
        rig.Until(() => m.pots.All(p => p.flower is not null), 5f, "every pot to get a flower");
        Assert.Equal(3, m.pots.Select(p => p.flower!.plantType!.type).Distinct().Count());
        // A pot whose flower is still growing takes no water.
        Assert.True(m.pots[0].flower!.Growing);
        m.pots[0].snapPoint!.WaterOn();
        rig.Seconds(0.8f);
        Assert.False(m.pots[0].Watered);
        rig.Until(() => m.pots.All(p => !p.flower!.Growing), 3f, "the first joints to grow");
        // Watering the pots alone does not end the day.
        foreach (var s in PotSnaps(m)) WaterByTap(rig, m, s);
        Assert.All(m.pots, p => Assert.True(p.Watered));
        rig.Seconds(3f);
        Assert.Equal(1, m.DayNumber);
        Assert.False(m.NightfallRunning);
        foreach (var s in AreaSnaps(m)) WaterByTap(rig, m, s);
        rig.Until(() => m.NightfallRunning, 1f, "nightfall once everything is watered");
        rig.Until(() => m.wumblet!.EyesClosed, 20f, "the character to fall asleep under the trunk");
        Assert.True(Vector3.Distance(m.wumblet!.Transform.Position, m.trunkSleepingPosition!.Position) < 0.6f);
        Assert.Equal(1f, m.sky!.Darkness);
        rig.Until(() => m.DayNumber == 2, 10f, "day 2");
        Assert.Equal(0f, m.sky.Darkness);

        for (int day = 2; day <= 4; day++)
        {
            rig.Until(() => m.wumblet!.interactable, 8f, "the character to wake up");
            foreach (var s in PotSnaps(m).Concat(AreaSnaps(m))) WaterByTap(rig, m, s);
            var ripe = m.strawberryGrowAreas.Where(a => a.plant!.grownFruit).ToArray();
            if (ripe.Length > 0)
            {
                rig.Until(() => ripe.All(a => !a.plant!.Ripening), 5f, "the strawberries to swell");
                // A ripe strawberry on its plant keeps the day from ending.
                rig.Seconds(2f);
                Assert.Equal(day, m.DayNumber);
                foreach (var a in ripe) rig.TapWorld(m.camera!, a.plant!.strawberry!.Transform.Position);
                Assert.All(ripe, a => Assert.False(a.HasAvailableFood()));
            }
            rig.Until(() => m.DayNumber == day + 1, 60f, "day " + (day + 1));
            Assert.Equal(3, m.inventoryPlacement!.FreePlaces());
        }
        Assert.True(m.strawberryGrowAreas.All(a => a.plant!.currentStage >= a.plant.dailyGrow.Length - 1), "every plant has ripened by day 4");
        Assert.True(m.pots.All(p => p.flower!.currentStep > 1), "the flowers grew");
        // Day 5: the cocoon; the visit is counted at once, and leaving straight away keeps the count.
        Assert.NotNull(m.metamorphosis);
        Assert.Equal(1, StoredSettings.GetInt(PlayerPrefKeys.GardenPlayTimes, 0));
        rig.App.Runtime.Scenes.LoadScene(Wumblet.App.AppBootstrap.FirstScene);
        rig.Host.Step(3);
        Assert.Equal(1, StoredSettings.GetInt(PlayerPrefKeys.GardenPlayTimes, 0));
        Assert.Contains("activity_start:activity_name=garden", rig.Analytics.Events);
        Assert.Contains("activity_complete:activity_name=garden", rig.Analytics.Events);
    }
}
