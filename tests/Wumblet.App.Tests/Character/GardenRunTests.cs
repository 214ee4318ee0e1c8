/*
 * Plays the garden activity through a CharacterActivityRig: world positions are projected to the
 * screen and sent as taps or touches, frames are stepped until a condition on the GardenManager
 * holds, and the garden's state is then asserted. Two classes play a visit from day 1 to day 5,
 * one by taps and one by drags at several frame times. GardenToolTests arranges single situations
 * by setting state directly, and the last class steps one strawberry plant with no garden around
 * it. Each rig test first waits for DayNumber 1 and only then reads pots, seeds and the can from
 * the manager.
 */
using System.Numerics;
using Tallowick.Core;
using Velk.Garden;
using Velk.ShapesColors;
using Wumblet.Engine;
using Wumblet.App.Activities.Garden;

namespace Wumblet.App.Tests.Character;

public class GardenRunTests
{
    /// <summary>
    /// Reads the pots afresh at each call and copies their snaps into an array. A pot without a
    /// snapPoint would put a null in it, since the ! only silences the compiler.
    /// </summary>
    private static Snap[] PotSnaps(GardenManager m) => m.pots.Select(p => p.snapPoint!).ToArray();
    private static Snap[] AreaSnaps(GardenManager m) => m.strawberryGrowAreas.Select(a => a.snapPoint!).ToArray();

    /// <summary>Taps a snap and waits until the can has finished pouring there on its own.</summary>
    private static void WaterByTap(CharacterActivityRig rig, GardenManager m, Snap snap)
    {
        // The next line expects the can to be on its way already, so TapWorld must itself run the
        // frames that deliver the tap.
        rig.TapWorld(m.camera!, snap.Transform.Position);
        Assert.True(m.wateringCan!.AutoWatering, "a tap on a snap sends the can there");
        // Callers tap one snap after another, so the can has to be done with this one before the
        // method returns.
        rig.Until(() => !m.wateringCan.AutoWatering, 5f, "the can to finish pouring");
    }

    [Fact]
    public void AWholeGardenPlaysThroughFiveDaysAndCountsTheVisitEvenWhenTheChildLeavesAtOnce()
    {
        // The stored count starts at 0, so the 1 read on day 5 can only come from this visit.
        using var rig = new CharacterActivityRig(GardenScene.SceneName, seed: 5, storedPlays: 0, playsKey: PlayerPrefKeys.GardenPlayTimes);
        var m = rig.Find<GardenManager>();
        rig.Until(() => m.DayNumber == 1, 2f, "day 1");
        // No completed visit is stored yet, hence no butterfly; with one stored play there is
        // exactly one.
        Assert.Empty(m.butterflyManager!.butterflies);
        Assert.Equal(3, m.pots.Length);
        Assert.Equal(3, m.seeds.Length);
        // Day 1: tapped seeds plant themselves in the free pots.
        foreach (var seed in m.seeds.ToArray()) rig.TapWorld(m.camera!, seed.Transform.Position);
        rig.Until(() => m.pots.All(p => p.flower is not null), 5f, "every pot to get a flower");
        // Three distinct types in three pots means that no two seeds gave the same plant.
        Assert.Equal(3, m.pots.Select(p => p.flower!.plantType!.type).Distinct().Count());
        // A pot whose flower is still growing takes no water.
        Assert.True(m.pots[0].flower!.Growing);
        // WaterOn is called on the snap itself, so the refusal is seen to come from the pot and
        // its flower rather than from the can.
        m.pots[0].snapPoint!.WaterOn();
        rig.Seconds(0.8f);
        Assert.False(m.pots[0].Watered);
        // The watering that follows would be refused by any flower still growing, so all of them
        // must have finished.
        rig.Until(() => m.pots.All(p => !p.flower!.Growing), 3f, "the first joints to grow");
        // Watering the pots alone does not end the day.
        foreach (var s in PotSnaps(m)) WaterByTap(rig, m, s);
        Assert.All(m.pots, p => Assert.True(p.Watered));
        // Three seconds is well over the one second in which nightfall must start further down, so
        // a night begun too early would show here.
        rig.Seconds(3f);
        Assert.Equal(1, m.DayNumber);
        Assert.False(m.NightfallRunning);
        foreach (var s in AreaSnaps(m)) WaterByTap(rig, m, s);
        rig.Until(() => m.NightfallRunning, 1f, "nightfall once everything is watered");
        // Falling asleep is awaited before the position is compared, because until then the
        // character may still be walking to the trunk.
        rig.Until(() => m.wumblet!.EyesClosed, 20f, "the character to fall asleep under the trunk");
        Assert.True(Vector3.Distance(m.wumblet!.Transform.Position, m.trunkSleepingPosition!.Position) < 0.6f);
        // Darkness is compared exactly: it must have reached its full 1 by the time the character
        // sleeps, and be back at 0 when day 2 begins.
        Assert.Equal(1f, m.sky!.Darkness);
        rig.Until(() => m.DayNumber == 2, 10f, "day 2");
        Assert.Equal(0f, m.sky.Darkness);

        // The pass for day 4 ends by waiting for DayNumber 5, so the loop leaves the garden on the
        // last day without playing it.
        for (int day = 2; day <= 4; day++)
        {
            rig.Until(() => m.wumblet!.interactable, 8f, "the character to wake up");
            foreach (var s in PotSnaps(m).Concat(AreaSnaps(m))) WaterByTap(rig, m, s);
            // Asked only after the watering, since watering is what brings a plant to fruit. On a
            // day with no ripe plant the list is empty and the day must end without any picking.
            var ripe = m.strawberryGrowAreas.Where(a => a.plant!.grownFruit).ToArray();
            if (ripe.Length > 0)
            {
                rig.Until(() => ripe.All(a => !a.plant!.Ripening), 5f, "the strawberries to swell");
                // A ripe strawberry on its plant keeps the day from ending.
                rig.Seconds(2f);
                // Everything is watered by now, which ended day 1 within a second; only the
                // unpicked fruit can be holding the day back.
                Assert.Equal(day, m.DayNumber);
                foreach (var a in ripe) rig.TapWorld(m.camera!, a.plant!.strawberry!.Transform.Position);
                Assert.All(ripe, a => Assert.False(a.HasAvailableFood()));
            }
            rig.Until(() => m.DayNumber == day + 1, 60f, "day " + (day + 1));
            // All three places are free again once the new day has come, so yesterday's
            // strawberries do not block today's picking.
            Assert.Equal(3, m.inventoryPlacement!.FreePlaces());
        }
        // The last index of dailyGrow is the ripe stage: a plant with three entries must have
        // reached stage 2 or more.
        Assert.True(m.strawberryGrowAreas.All(a => a.plant!.currentStage >= a.plant.dailyGrow.Length - 1), "every plant has ripened by day 4");
        Assert.True(m.pots.All(p => p.flower!.currentStep > 1), "the flowers grew");
        // Day 5: the cocoon; the visit is counted at once, and leaving straight away keeps the count.
        Assert.NotNull(m.metamorphosis);
        // Read before the scene is left, which shows that the count is stored on reaching day 5
        // and not on the way out.
        Assert.Equal(1, StoredSettings.GetInt(PlayerPrefKeys.GardenPlayTimes, 0));
        rig.App.Runtime.Scenes.LoadScene(Wumblet.App.AppBootstrap.FirstScene);
        rig.Host.Step(3);
        // Still 1 after the scene change: leaving neither loses the visit nor counts it a second
        // time.
        Assert.Equal(1, StoredSettings.GetInt(PlayerPrefKeys.GardenPlayTimes, 0));
        Assert.Contains("activity_start:activity_name=garden", rig.Analytics.Events);
        Assert.Contains("activity_complete:activity_name=garden", rig.Analytics.Events);
    }
}

public class GardenToolTests
{
    /// <summary>Drags the can from its place onto a snap with real touches, holds it there, and lifts it.</summary>
    private static void DragCanOnto(CharacterActivityRig rig, GardenManager m, Snap snap, float holdSeconds)
    {
        var cam = m.camera!;
        // The finger goes down half a unit above the can's origin. The position is read at each
        // call, so a second drag starts from wherever the can is by then.
        var from = cam.WorldToScreenPoint(m.wateringCan!.Transform.Position + Vec3.Up * 0.5f);
        var to = cam.WorldToScreenPoint(snap.Transform.Position);
        // WorldToScreenPoint counts y up from the bottom edge while touches count it down from the
        // top, so each y is turned over: with a height of 720, 500 becomes 220.
        float H = Screen.Height;
        rig.Host.Post(InputEvent.TouchDown(0, from.X, H - from.Y));
        rig.Host.Step();
        // Starts at 1 because the touch down already covered the starting point; step 10 gives a
        // fraction of 1 and lands exactly on the snap. Each move gets its own frame.
        for (int i = 1; i <= 10; i++)
        {
            var p = Vector3.Lerp(from, to, i / 10f);
            rig.Host.Post(InputEvent.TouchMove(0, p.X, H - p.Y));
            rig.Host.Step();
        }
        rig.Seconds(holdSeconds);
        rig.Host.Post(InputEvent.TouchUp(0, to.X, H - to.Y));
        rig.Host.Step(2);
    }

    [Fact]
    public void WaterHeldOverAPotForTooShortDoesNotCountAndALongerPourDoes()
    {
        using var rig = new CharacterActivityRig(GardenScene.SceneName, seed: 3);
        var m = rig.Find<GardenManager>();
        rig.Until(() => m.DayNumber == 1, 2f, "day 1");
        // The sort is ascending, so Last is the pot with the largest X.
        var pot = m.pots.OrderBy(p => p.Transform.Position.X).Last();
        pot.snapPoint!.Seed(m.seeds[0]);
        // The pattern also fails while flower is null, so this waits for the planting and then for
        // the end of the first growth.
        rig.Until(() => pot.flower is { Growing: false }, 3f, "the flower's first joint");
        // A hold of 0.3 seconds must leave the pot dry, and the pouring must have stopped after
        // the lift; a full second below is enough.
        DragCanOnto(rig, m, pot.snapPoint, 0.3f);
        Assert.False(m.wateringCan!.Pouring);
        Assert.False(pot.Watered);
        DragCanOnto(rig, m, pot.snapPoint, 1.0f);
        Assert.True(pot.Watered);
        Assert.True(pot.flower!.Growing, "a completed watering grows the flower");
    }

    [Fact]
    public void ASeedTappedWhenNoPotIsFreeIsTossedBackHome()
    {
        using var rig = new CharacterActivityRig(GardenScene.SceneName, seed: 3);
        var m = rig.Find<GardenManager>();
        rig.Until(() => m.DayNumber == 1, 2f, "day 1");
        // Closes every snap to seeds, which leaves no free pot without having to plant anything.
        foreach (var s in m.snaps) s.seedable = false;
        var seed = m.seeds[0];
        // Kept from before the tap, so the return is measured against the place the seed started
        // from.
        var home = seed.HomePosition;
        rig.TapWorld(m.camera!, seed.Transform.Position);
        rig.Seconds(2f);
        Assert.True(seed.Exists());
        Assert.False(seed.locked);
        Assert.True(Vector3.Distance(seed.Transform.Position, home) < 0.3f);
        Assert.All(m.pots, p => Assert.Null(p.flower));
    }

    [Fact]
    public void AStrawberryPickedWhenEveryPlaceIsTakenStaysOnItsPlant()
    {
        using var rig = new CharacterActivityRig(GardenScene.SceneName, seed: 3);
        var m = rig.Find<GardenManager>();
        rig.Until(() => m.DayNumber == 1, 2f, "day 1");
        var area = m.strawberryGrowAreas[0];
        var plant = area.plant!;
        // With the stage set to the last index of dailyGrow, a single Refill brings the fruit and
        // the earlier days need not be played.
        plant.currentStage = plant.dailyGrow.Length - 1;
        plant.Refill();
        rig.Until(() => plant.HasAvailableFood() && !plant.Ripening, 5f, "a ripe strawberry");
        var fruit = plant.strawberry!;
        // A child under a place marks it as taken, so an empty object under each one fills the
        // inventory without real food.
        foreach (var place in m.inventoryPlacement!.positions) new GameObject("Taken").Transform.SetParent(place, false);
        Assert.False(fruit.GetComponent<StrawberryFruit>()!.Pick());
        rig.Seconds(1f);
        Assert.True(plant.HasAvailableFood());
        // Comparing the object itself rules out that the fruit was picked and a new one put in its
        // place.
        Assert.Same(fruit, plant.strawberry);
        Assert.Equal(plant.fruitHolder, fruit.Transform.Parent);
    }

    [Fact]
    public void AfterFourIdleSecondsTheGardenHintsAtAnUnplantedSeedFirstAndNothingOnDayFive()
    {
        using var rig = new CharacterActivityRig(GardenScene.SceneName, seed: 3);
        var m = rig.Find<GardenManager>();
        rig.Until(() => m.DayNumber == 1, 2f, "day 1");
        var hints = new List<Transform>();
        m.Hinted += hints.Add;
        // Nothing may come at 3.5 seconds. One more second makes 4.5, past the first hint at four
        // but well short of another four, so exactly one is expected.
        rig.Seconds(3.5f);
        Assert.Empty(hints);
        rig.Seconds(1f);
        Assert.Single(hints);
        Assert.NotNull(hints[0].GetComponent<Seed>());
        // With every seed planted, the next hint points at a dry strawberry plant.
        for (int i = 0; i < m.pots.Length; i++) m.pots[i].snapPoint!.Seed(m.seeds[i]);
        // The seeds were planted by direct calls, so their objects are removed here to leave none
        // that a hint could still point at.
        foreach (var s in m.seeds) EngineObject.Destroy(s.GameObject);
        rig.Seconds(4.2f);
        // The list keeps growing between checks, so only the newest hint is looked at.
        Assert.NotNull(hints[^1].GetComponent<StrawberryGrowArea>());
        // Jumps straight to the last day. Nine seconds is more than two idle spans of four, so a
        // hint still active there would be caught.
        m.SetState(new Day5(m));
        hints.Clear();
        rig.Seconds(9f);
        Assert.Empty(hints);
    }

    [Fact]
    public void AVisitAfterACompletedGardenBringsAButterfly()
    {
        // One stored play stands for an earlier completed visit and brings one butterfly.
        using var rig = new CharacterActivityRig(GardenScene.SceneName, seed: 3, storedPlays: 1, playsKey: PlayerPrefKeys.GardenPlayTimes);
        var m = rig.Find<GardenManager>();
        rig.Until(() => m.DayNumber == 1, 2f, "day 1");
        Assert.Single(m.butterflyManager!.butterflies);
        Assert.Equal(3, m.butterflyManager.butterflies[0].sitPoints.Length);
    }
}

public class GardenChildPlayTests
{
    /// <summary>
    /// Drags the can from where it stands onto a snap with one finger, in small steps like a child's drag, holds it
    /// there until the pour has counted and lets go; the can flies home by itself.
    /// </summary>
    private static void DragCanOnto(CharacterActivityRig rig, GardenManager m, Snap snap, Vector3 canHome)
    {
        var cam = m.camera!;
        // The previous drag may still be ending, so the can must be usable, not pouring by itself
        // and not held before it is touched again.
        rig.Until(() => m.wateringCan!.Usable && !m.wateringCan.AutoWatering && !m.wateringCan.dragging, 6f, "the can to be free");
        // A child grabs the can once it is back at its place.
        rig.Until(() => Vector3.Distance(m.wateringCan!.Transform.Position, canHome) < 0.05f, 8f, "the can to be home");
        var from = cam.WorldToScreenPoint(m.wateringCan!.Transform.Position + Vec3.Up * 0.5f);
        var to = cam.WorldToScreenPoint(snap.Transform.Position);
        float H = Screen.Height;
        rig.Host.Post(InputEvent.TouchDown(0, from.X, H - from.Y));
        rig.Host.Step();
        for (int i = 1; i <= 16; i++)
        {
            var p = Vector3.Lerp(from, to, i / 16f);
            rig.Host.Post(InputEvent.TouchMove(0, p.X, H - p.Y));
            rig.Host.Step();
        }
        // Longer than the one second that is known to count, which leaves room for slow frames: at
        // 0.1 seconds a frame it is 16 frames.
        rig.Seconds(1.6f);
        rig.Host.Post(InputEvent.TouchUp(0, to.X, H - to.Y));
        rig.Host.Step(2);
    }

    /// <summary>How far the plant has grown, as drawn: the scale of its leaf rosette.</summary>
    private static float Size(StrawberryPlant plant) => plant.Transform.Find("Leaves")!.LocalScale.X;

    /// <summary>
    /// The frame times are 30, about 14 and 10 frames a second, each with its own seed, so that
    /// long steps in growth and pouring are played too.
    /// </summary>
    [Theory]
    [InlineData(2, 1f / 30f)]
    [InlineData(7, 0.07f)]
    [InlineData(9, 0.1f)]
    public void Played_by_drags_in_a_window_every_plant_only_grows_and_every_day_ends(int seed, float frameTime)
    {
        using var rig = new CharacterActivityRig(GardenScene.SceneName, seed: seed, screen: (1920, 1080), frameTime: frameTime);
        var m = rig.Find<GardenManager>();
        rig.Until(() => m.DayNumber == 1, 2f, "day 1");
        // Taken before the first drag, while the can stands at its place; every later drag waits
        // for it to return here.
        var canHome = m.wateringCan!.Transform.Position;
        foreach (var seedObject in m.seeds.ToArray()) rig.TapWorld(m.camera!, seedObject.Transform.Position);
        rig.Until(() => m.pots.All(p => p.flower is { Growing: false }), 8f, "the flowers' first joints");
        // Stages and sizes from before the first watering are the baseline for day 1; after each
        // day they are replaced by that day's values.
        var lastStage = m.strawberryGrowAreas.Select(a => a.plant!.currentStage).ToArray();
        var lastSize = m.strawberryGrowAreas.Select(a => Size(a.plant!)).ToArray();
        for (int day = 1; day <= 4; day++)
        {
            // Day 1 follows no night, so there is no waking up to wait for.
            if (day > 1) rig.Until(() => m.wumblet!.interactable, 10f, "the character to wake up on day " + day);
            // A child waters the strawberries first, then the pots from right to left.
            foreach (var a in m.strawberryGrowAreas) DragCanOnto(rig, m, a.snapPoint!, canHome);
            foreach (var p in m.pots.OrderByDescending(p => p.Transform.Position.X)) DragCanOnto(rig, m, p.snapPoint!, canHome);
            Assert.True(m.EverythingWatered(), $"day {day}: everything is watered (pots {string.Join(",", m.pots.Select(p => p.Watered))}, areas {string.Join(",", m.strawberryGrowAreas.Select(a => a.Watered))})");
            // Sizes are compared only once refilling and ripening have both ended, so a plant
            // caught halfway cannot give a misleading size.
            rig.Until(() => m.strawberryGrowAreas.All(a => !a.plant!.Refilling && !a.plant.Ripening), 6f, "day " + day + ": the plants to grow");
            var sizes = m.strawberryGrowAreas.Select(a => Size(a.plant!)).ToArray();
            // Zip pairs each plant with its own size of the day before. The 0.0001 allows for
            // float rounding, so a plant that stays the same size passes.
            Assert.All(sizes.Zip(lastSize), s => Assert.True(s.First >= s.Second - 1e-4f, $"day {day}: a plant shrank from {s.Second} to {s.First}"));
            lastSize = sizes;
            var stages = m.strawberryGrowAreas.Select(a => a.plant!.currentStage).ToArray();
            Assert.All(stages.Zip(lastStage), s => Assert.True(s.First >= s.Second, "day " + day + ": a plant's stage only grows"));
            lastStage = stages;
            var ripe = m.strawberryGrowAreas.Where(a => a.plant!.grownFruit).ToArray();
            if (ripe.Length > 0)
            {
                rig.Until(() => ripe.All(a => a.HasAvailableFood() && !a.plant!.Ripening), 6f, "day " + day + ": the strawberries");
                foreach (var a in ripe) rig.TapWorld(m.camera!, a.plant!.strawberry!.Transform.Position);
            }
            rig.Until(() => m.DayNumber == day + 1, 60f, "day " + (day + 1));
        }
        Assert.NotNull(m.metamorphosis);
    }
}

public class StrawberryPlantGrowthTests
{
    /// <summary>
    /// Reads the X scale of the child named Leaves; a model without that child fails here with a
    /// null reference.
    /// </summary>
    private static float Size(StrawberryPlant plant) => plant.Transform.Find("Leaves")!.LocalScale.X;

    /// <summary>
    /// Three days' waterings of a plant that ripens on the third, at frame rates a window sees: during each watering the
    /// plant only grows, it never springs back to the seedling, and the ripening watering leaves it fully grown.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.07f)]
    [InlineData(0.1f)]
    [InlineData(0.13f)]
    public void Each_watering_only_grows_the_plant_at_any_frame_rate(float frameTime)
    {
        using var env = new Wumblet.App.Tests.Localisation.AppTestEnvironment(frameTime: frameTime);
        var plant = GardenModels.StrawberryPlant(new GameObject("Area").Transform);
        plant.Init();
        // Set after Init, so these three targets hold whatever Init puts there. The last one, 1,
        // is the full size that day 3 must reach.
        plant.dailyGrow = new[] { 0.55f, 0.8f, 1f };
        float seedling = Size(plant);
        for (int day = 1; day <= 3; day++)
        {
            var waterer = new GameObject("Waterer").AddComponent<WaterOnNextUpdate>();
            // Assigned before the next Step, because the component waters in its first Update and
            // does nothing after that.
            waterer.plant = plant;
            // Read again each day, after the Reset of the day before, so only changes during one
            // watering are compared.
            float last = Size(plant);
            // Four seconds in whole frames, rounded down: at 0.07 seconds a frame, 57 frames; at
            // 0.13, 30.
            for (int i = 0; i < (int)(4f / frameTime); i++)
            {
                env.Host.Step();
                float now = Size(plant);
                // Checked against the frame before, not just at the end, so a plant that shrinks
                // and then recovers within one watering still fails.
                Assert.True(now >= last - 1e-4f, $"day {day}, frame {i}: the plant shrank from {last} to {now}");
                last = now;
            }
            Assert.True(last > seedling + 0.1f, $"day {day}: the plant is back to a seedling");
            if (day == 3)
            {
                Assert.Equal(1f, last, 3);
                Assert.True(plant.HasAvailableFood(), "the ripening watering brings a strawberry");
            }
            EngineObject.Destroy(waterer.GameObject);
            plant.Reset();
            // One frame passes after the waterer is destroyed and the plant reset, before the next
            // day's starting size is read.
            env.Host.Step();
        }
    }

    /// <summary>Waters the plant from its first frame's update, as the snap does.</summary>
    private sealed class WaterOnNextUpdate : Behaviour
    {
        public StrawberryPlant? plant;
        private bool done;

        protected override void Update()
        {
            if (done) return;
            // Set before the call, so there is one watering at most. If plant is still null, that
            // one chance is used up without watering.
            done = true;
            plant?.Refill();
        }
    }
}
