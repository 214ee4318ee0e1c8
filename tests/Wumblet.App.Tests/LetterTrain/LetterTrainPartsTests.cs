using System.Numerics;
using Velk.LetterTrain;
using Wumblet.App.Activities.LetterTrain;
using Wumblet.Engine;

namespace Wumblet.App.Tests.LetterTrain;

public class LetterTrainPartsTests
{
    private static Bubble NewBubble(Vector3 at, float size, Vector3 velocity)
    {
        var b = LetterTrainModels.Bubble();
        b.GameObject.SetActive(true);
        b.Spawn(at, size, velocity);
        return b;
    }

    [Fact]
    public void Bubbles_grow_drift_slow_by_size_and_burst_once()
    {
        using var rig = new TrainRig();
        // On the ground: gone, silently, after its first frame.
        var low = NewBubble(new Vector3(0f, 0.01f, -5f), 1f, Vector3.Zero);
        rig.Host.Step();
        Assert.False(low.GameObject.ActiveSelf);
        // A bigger bubble keeps less of its speed per physics step: 85 % at 1.5, 92 % at 0.8.
        foreach (var (size, kept) in new[] { (1.5f, 0.85f), (0.8f, 0.92f) })
        {
            var b = NewBubble(new Vector3(0f, 30f, -5f), size, new Vector3(10f, 0f, 0f));
            b.gravity = Vector3.Zero;
            b.scale = size;
            b.velocity = new Vector3(10f, 0f, 0f);
            b.SendMessage("FixedUpdate");
            Assert.Equal(10f * kept, b.velocity.X, 3);
        }
        // A tapped bubble pops after 0.27 s and its timer cannot burst it again; none lives past 10 s.
        var tapped = NewBubble(new Vector3(0f, 30f, -5f), 1f, Vector3.Zero);
        tapped.gravity = Vector3.Zero;
        int id = tapped.burstAfterTimeCoroutineID;
        tapped.OnPointerDown(null!);
        Assert.NotEqual(id, tapped.burstAfterTimeCoroutineID);
        rig.Host.StepSeconds(0.35f);
        Assert.False(tapped.GameObject.ActiveSelf);
        var drifting = NewBubble(new Vector3(0f, 40f, -5f), 1.2f, Vector3.Zero);
        drifting.gravity = Vector3.Zero;
        rig.Host.StepSeconds(10.1f);
        Assert.False(drifting.GameObject.ActiveSelf);
    }

    /// <summary>A shadow is full and dark at its offset height and gone, at the fade-off size, a fade height above.</summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, 0f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.75f)]
    [InlineData(3f, 0f, 0.5f)]
    public void A_shadow_fades_and_shrinks_with_height(float height, float alphaShare, float sizeShare)
    {
        using var rig = new TrainRig();
        var caster = new GameObject("Caster");
        caster.Transform.Position = new Vector3(2f, height, 3f);
        LetterTrainModels.Shadow(caster.Transform, new Vector2(2f, 2f), 0f, 1f);
        var shadow = caster.GetComponentInChildren<DynamicShadow>()!;
        rig.Host.Step(2);
        Assert.Null(shadow.Transform.Parent);
        Assert.Equal(new Vector3(2f, 0f, 3f), shadow.Transform.Position);
        Assert.Equal(shadow.color.A * alphaShare, shadow.rend!.Material.Color.A, 3);
        Assert.Equal(2f * sizeShare, shadow.Transform.LocalScale.X, 3);
        EngineObject.Destroy(caster);
        rig.Host.Step(2);
        Assert.False(shadow.Exists());
    }

    /// <summary>The riding wumblet jumps on a tap (not again mid-jump), then dances; its head keeps within its limits.</summary>
    [Fact]
    public void The_rider_jumps_then_dances_and_its_head_turns_within_limits()
    {
        using var rig = new TrainRig();
        var rider = TrainWumblet.Build(null!, new Vector3(0f, 0f, 0f));
        rider.lookAtPosition = rider.Transform.Position + new Vector3(-30f, -30f, 1f);
        rig.Host.StepSeconds(1f);
        var e = TrainWumbletController.EulerAnglesToHumanAngles(rider.headTransform!.LocalEulerAngles);
        Assert.InRange(e.X, -35.01f, 30.01f);
        Assert.InRange(e.Y, -50.01f, 50.01f);
        rider.OnPointerDown(null!);
        Assert.True(rider.isJumping);
        Assert.True(rider.anim!.IsPlayingClip("Jump"));
        rig.Host.StepSeconds(0.3f);
        rider.OnPointerDown(null!);
        rig.Host.StepSeconds(0.35f);
        Assert.False(rider.isJumping);
        Assert.True(rider.anim.IsPlayingClip("Dance"));
        Assert.Equal(new Vector3(-10f, 170f, 0f), TrainWumbletController.EulerAnglesToHumanAngles(new Vector3(350f, 170f, 360f)));
    }

    /// <summary>Six letters for three wagons: the error, and three slots only; the finale uses one wagon's length.</summary>
    [Fact]
    public void The_train_loads_no_more_letters_than_wagons_and_the_finale_carries_the_wumblet()
    {
        using var rig = new TrainRig();
        var train = rig.Train;
        train.Arrive("abcdef".ToList(), Enumerable.Range(0, 6).ToList(), null, 1f);
        Assert.True(rig.App.Logs.Contains("We can't have more letter slots than wagons!!!!"));
        Assert.Equal(train.Wagons.Length, train.ActiveSnapPoints.Count);
        Assert.Equal(TrainWagon.Length * 6 + train.RearExtent, train.wagonsRearExtent, 3);
        train.Arrive(null, null, null, 1f);
        Assert.True(train.wumbletWagonGO!.ActiveSelf);
        Assert.All(train.Wagons, w => Assert.False(w.GameObject.ActiveSelf));
        Assert.Equal(TrainWagon.Length + train.RearExtent, train.wagonsRearExtent, 3);
        Assert.True(rig.Host.StepUntil(() => train.Velocity == 0f, 900));
        Assert.Equal(train.arrivePositions[0], train.Transform.Position.X, 3);
    }

    /// <summary>After the delivery the hint nudges the block the last open slot wants, every 2 s, until a block is picked up.</summary>
    [Fact]
    public void The_inactivity_hint_nudges_the_wanted_block_until_a_block_is_picked_up()
    {
        using var rig = new TrainRig();
        Assert.True(rig.WaitForDelivery());
        int id = Block.dragMeIncentiveRepeatedlyCoroutineID;
        rig.Host.StepSeconds(4.5f);
        Assert.NotEqual(id, Block.dragMeIncentiveRepeatedlyCoroutineID);
        var wanted = rig.Train.ActiveSnapPoints[^1].SnappingLetter;
        var block = rig.Game.activeBlocks.First(b => char.ToLowerInvariant(b.Letter) == char.ToLowerInvariant(wanted));
        var animator = block.animator!;
        // It nudges again within the next 2 s, and keeps doing so.
        rig.Host.StepSeconds(0.8f);
        Assert.True(rig.Host.StepUntil(() => animator.GetCurrentAnimatorStateInfo(0).Name == "Nudge", 75));
        int running = Block.dragMeIncentiveRepeatedlyCoroutineID;
        block.OnPointerDown(new Wumblet.Engine.UI.PointerEventData(null) { Position = Vector2.Zero });
        Assert.True(block.isDragged);
        Assert.NotEqual(running, Block.dragMeIncentiveRepeatedlyCoroutineID);
        block.OnPointerUp(new Wumblet.Engine.UI.PointerEventData(null) { Position = Vector2.Zero });
        Assert.False(block.isDragged);
    }

    /// <summary>Starting to drag a block that sits on the train, while slots are open, nudges the ground blocks one by one.</summary>
    [Fact]
    public void Dragging_a_block_on_the_train_nudges_the_ground_blocks()
    {
        using var rig = new TrainRig();
        Assert.True(rig.WaitForDelivery());
        var onTrain = rig.Train.LoadedBlocks[0];
        int hint = rig.Game.inactivityHintCoroutineID, repeated = Block.dragMeIncentiveRepeatedlyCoroutineID;
        rig.App.Logs.Clear();
        onTrain.OnPointerDown(new Wumblet.Engine.UI.PointerEventData(null));
        Assert.False(onTrain.isDragged);
        onTrain.OnBeginDrag(new Wumblet.Engine.UI.PointerEventData(null));
        rig.Host.StepSeconds(0.5f);
        Assert.True(rig.App.Logs.Contains("DragActiveBlocksIncentive"));
        Assert.Equal(rig.Game.activeBlocks.Count, rig.App.Logs.Count("DragMeIncentive"));
        Assert.NotEqual(hint, rig.Game.inactivityHintCoroutineID);
        Assert.NotEqual(repeated, Block.dragMeIncentiveRepeatedlyCoroutineID);
    }

    /// <summary>The letters area shows the train; the back key leads there again, and leaving mid-session stores nothing.</summary>
    [Fact]
    public void The_train_is_in_the_letters_area_and_back_leads_there_without_a_count()
    {
        using var rig = new TrainRig();
        Assert.Contains(Wumblet.App.Hub.HubSigns.Available(Wumblet.App.Hub.HubSigns.Letters, rig.App.Runtime.Scenes), s => s.Scene == LetterTrainScene.SceneName);
        rig.Host.StepSeconds(3f);
        rig.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        rig.Host.Step();
        rig.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
        Assert.True(rig.Host.StepUntil(() => rig.App.Runtime.Scenes.ActiveScene.Name == LetterTrainScene.ParentScene, 600));
        Assert.Null(GameController.Instance);
        Assert.False(StoredSettings.HasKey(PlayerPrefKeys.LetterTrainSessionsCompleted));
    }

    /// <summary>The body is thickest in the middle, and a swallow swells each segment after the first and lets it rest again.</summary>
    [Fact]
    public void The_body_is_thickest_in_the_middle_and_a_swallow_ripples_down_it()
    {
        using var rig = new TrainRig();
        var rider = TrainWumblet.Build(null!, new Vector3(0f, 0f, -4f));
        rig.Host.Step(2);
        var body = rider.GetComponent<Velk.LetterTrain.WumbletBody>()!;
        int n = body.segments.Length, m = n / 2;
        Assert.Equal(1f, body.weightCurve[m], 4);
        Assert.All(Enumerable.Range(0, n), i => Assert.Equal(1f - MathF.Pow((i - m) / (float)(m + 1), 2f), body.weightCurve[i], 4));
        Assert.All(body.segmentsCounterparts, Assert.NotNull);
        var rest = body.segments.Select(s => s.LocalScale).ToArray();
        Assert.Equal(1f + body.weight * body.weightCurve[m], rest[m].X, 4);
        body.StartCoroutine(body.Swallow());
        rig.Host.Step(3);
        Assert.True(body.segments[1].LocalScale.X > rest[1].X, "the ripple swells the second segment");
        Assert.Equal(rest[0], body.segments[0].LocalScale);
        rig.Host.StepSeconds(1f);
        Assert.All(Enumerable.Range(0, n), i => Assert.Equal(rest[i].X, body.segments[i].LocalScale.X, 4));
    }
}
