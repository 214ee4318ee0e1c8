using System.Numerics;
using Velk.LetterTrain;
using Wumblet.App.Activities.LetterTrain;
using Wumblet.Engine;

namespace Wumblet.App.Tests.LetterTrain;

public class LetterTrainVehicleTests
{
    private static Vehicle NewVehicle(Vector3 at)
    {
        var go = new GameObject("TestVehicle");
        go.Transform.Position = at;
        var v = go.AddComponent<Vehicle>();
        v.TopSpeed = 4f;
        v.Acceleration = 2f;
        v.BreakingForce = 2f;
        return v;
    }

    /// <summary>
    /// The drive calls back once when its share of the way is covered (at the end for 1), snaps onto the target, and
    /// a target where the vehicle stands ends the drive at once.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.5f, 5f)]
    [InlineData(10f, 1f, 10f)]
    [InlineData(0f, 0.5f, 0f)]
    public void A_drive_reports_its_share_once_and_ends_on_the_target(float targetX, float share, float calledAtLeast)
    {
        using var rig = new TrainRig();
        var v = NewVehicle(new Vector3(0f, 0f, -20f));
        v.Velocity = targetX == 0f ? 0f : 1f;
        var at = new List<float>();
        v.StartCoroutine(v.DriveToCoroutine(new Vector3(targetX, 0f, -20f), () => at.Add(v.Transform.Position.X), share));
        rig.Host.StepSeconds(targetX == 0f ? 0.1f : 12f);
        var callback = Assert.Single(at);
        Assert.True(targetX == 0f ? callback == 0f : callback >= calledAtLeast - 0.5f, "called at " + callback);
        Assert.Equal(targetX, v.Transform.Position.X, 3);
        Assert.Equal(0f, v.Velocity);
    }

    [Fact]
    public void A_newer_drive_takes_over_and_the_older_neither_snaps_nor_calls_back()
    {
        using var rig = new TrainRig();
        var v = NewVehicle(new Vector3(0f, 0f, -20f));
        int older = 0, newer = 0;
        v.StartCoroutine(v.DriveToCoroutine(new Vector3(20f, 0f, -20f), () => older++, 1f));
        rig.Host.StepSeconds(1f);
        v.StartCoroutine(v.DriveToCoroutine(new Vector3(6f, 0f, -20f), () => newer++, 1f));
        rig.Host.StepSeconds(10f);
        Assert.Equal(0, older);
        Assert.Equal(1, newer);
        Assert.Equal(6f, v.Transform.Position.X, 3);
    }

    /// <summary>
    /// A held truck stops where it is with half its top speed, its driven wheels keep turning and the others do not,
    /// smoke starts once; sliding the finger away releases it and it drives on.
    /// </summary>
    [Fact]
    public void Holding_a_driving_truck_stops_it_until_the_finger_slides_away()
    {
        using var rig = new TrainRig();
        var truck = rig.Truck;
        Assert.True(rig.Host.StepUntil(() => !truck.IsDeployingFinished && truck.Velocity > 1f && TrainRig.ScreenOf(truck.Transform.Position).X < Screen.Width * 0.8f, 900));
        rig.App.Logs.Clear();
        var driven = truck.GetComponentsInChildren<Wheel>().First(w => w.isWheelDrive);
        var free = truck.GetComponentsInChildren<Wheel>().First(w => !w.isWheelDrive);
        var at = TrainRig.ScreenOf(truck.Transform.Position + new Vector3(0f, 1.2f, 0f));
        rig.Host.Post(InputEvent.TouchDown(0, at.X, at.Y));
        rig.Host.Step(3);
        Assert.True(truck.IsHeld);
        var x = truck.Transform.Position.X;
        var drivenTurn = driven.Transform.LocalRotation;
        var freeTurn = free.Transform.LocalRotation;
        rig.Host.StepSeconds(2f);
        Assert.Equal(x, truck.Transform.Position.X, 4);
        Assert.Equal(truck.TopSpeed / 2f, truck.Velocity, 3);
        Assert.NotEqual(drivenTurn, driven.Transform.LocalRotation);
        Assert.Equal(freeTurn, free.Transform.LocalRotation);
        Assert.Equal(1, rig.App.Logs.Count("StartEmitting()"));
        // Sliding more than a tenth of the screen height lets go without lifting the finger.
        rig.Host.Post(InputEvent.TouchMove(0, at.X, at.Y - Screen.Height * 0.15f));
        rig.Host.Step(3);
        Assert.False(truck.IsHeld);
        Assert.True(rig.App.Logs.Contains("StopEmitting()"));
        rig.Host.StepSeconds(0.5f);
        Assert.NotEqual(x, truck.Transform.Position.X);
        rig.Host.Post(InputEvent.TouchUp(0, at.X, at.Y - Screen.Height * 0.15f));
        rig.Host.Step();
    }

    /// <summary>Holding a standing vehicle starts no smoke; its loop changes to the held sound and back, without playing.</summary>
    [Fact]
    public void Holding_a_standing_vehicle_only_swaps_its_loop()
    {
        using var rig = new TrainRig();
        var dozer = rig.Game.BulldozerController!;
        var sound = dozer.GetComponent<EngineSound>()!;
        Assert.Equal(0f, dozer.Velocity);
        rig.App.Logs.Clear();
        dozer.OnPointerDown(new Wumblet.Engine.UI.PointerEventData(null));
        rig.Host.Step(3);
        Assert.Same(sound.vehicleHeldClip, sound.engineLoopSource!.Clip);
        Assert.False(sound.engineLoopSource.IsPlaying);
        Assert.False(rig.App.Logs.Contains("StartEmitting()"));
        dozer.OnPointerUp(new Wumblet.Engine.UI.PointerEventData(null));
        rig.Host.Step(2);
        Assert.Same(sound.engineLoopClip, sound.engineLoopSource.Clip);
    }

    /// <summary>Sounds fade out over 0.9 × the camera size outside the screen.</summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(1f, 0.5f, 0.5f)]
    [InlineData(-1f, 0.5f, 0.5f)]
    [InlineData(-1f, 0.25f, 0.75f)]
    [InlineData(1f, 2f, 0f)]
    public void Engine_sounds_fade_with_the_distance_outside_the_screen(float side, float shareOfFade, float expected)
    {
        using var rig = new TrainRig();
        var sound = rig.Truck.GetComponent<EngineSound>()!;
        float o = Camera.Main!.OrthographicSize, hw = Screen.Width / (float)Screen.Height * o, c = Camera.Main.Transform.Position.X;
        sound.Transform.Position = new Vector3(c + side * (hw + shareOfFade * sound.fadeDist * o), 0f, 0f);
        Assert.Equal(expected, sound.GetDistanceVolumeMultiplier(), 3);
    }

    /// <summary>Three blocks fall at half a half-width right of the centre, the centre and half a half-width left of it.</summary>
    [Fact]
    public void Drop_points_divide_the_screen_into_equal_gaps_right_first()
    {
        using var rig = new TrainRig();
        float hw = Screen.Width / (float)Screen.Height * Camera.Main!.OrthographicSize, c = Camera.Main.Transform.Position.X;
        var points = rig.Truck.GetDropPoints(3);
        Assert.Equal(new[] { c + hw / 2f, c, c - hw / 2f }, points.Select(p => p.X).ToArray(), new Approx());
    }

    /// <summary>A tipping animation that never reports its drop still delivers every block, after the time limit.</summary>
    [Fact]
    public void A_tip_that_is_never_reported_still_delivers()
    {
        using var rig = new TrainRig();
        rig.Truck.GetComponent<TruckTipper>()!.Enabled = false;
        Assert.True(rig.WaitForDelivery(), "every block lands");
        Assert.True(rig.App.Logs.Contains("the drop was not reported in time"));
        Assert.All(rig.Game.blocks, b => Assert.Null(b.Transform.Parent?.GetComponentInParent<Truck>()));
    }

    /// <summary>Two sweeps go opposite ways; every block given is gone at the end, and the callback comes at 80 %.</summary>
    [Fact]
    public void The_bulldozer_sweeps_every_block_away_and_turns_round_for_the_next_sweep()
    {
        using var rig = new TrainRig();
        Assert.True(rig.WaitForDelivery());
        var dozer = rig.Game.BulldozerController!;
        var blocks = rig.Game.activeBlocks.ToList();
        var given = new List<Block>(blocks);
        float? calledAt = null;
        float start = float.NaN, target = float.NaN;
        dozer.ClearExcessBlocks(given, 0.8f, () => calledAt = dozer.Transform.Position.X);
        rig.Host.Step();
        start = dozer.Transform.Position.X;
        float dir = MathF.Sign(-start);
        target = -start;
        Assert.True(rig.Host.StepUntil(() => dozer.Velocity == 0f, 2000));
        Assert.NotNull(calledAt);
        Assert.True(Math.Abs((calledAt!.Value - start) / (target - start)) >= 0.79f);
        Assert.Empty(given);
        Assert.All(blocks, b => Assert.False(b.Exists()));
        Assert.Equal(dir, MathF.Sign(dozer.Transform.Position.X));
        // The next sweep starts from this side and goes back.
        var more = new List<Block> { rig.Game.blockPrefab!() };
        more[0].GameObject.SetActive(true);
        more[0].Transform.Position = new Vector3(0f, Block.Height / 2f, -1.5f);
        bool done = false;
        dozer.ClearExcessBlocks(more, 0.8f, () => done = true);
        rig.Host.Step(2);
        Assert.True(rig.Host.StepUntil(() => done && dozer.Velocity == 0f, 2000));
        Assert.Equal(-dir, MathF.Sign(dozer.Transform.Position.X));
        var empty = new List<Block>();
        bool now = false;
        dozer.ClearExcessBlocks(empty, 0.8f, () => now = true);
        Assert.True(now, "an empty sweep calls back at once");
    }

    private sealed class Approx : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;
        public int GetHashCode(float f) => 0;
    }
}
