using System.Numerics;
using Velk.ShapesColors.BuildingBlocks;
using Wumblet.Engine;

namespace Wumblet.App.Tests.BuildingBlocks;

/// <summary>Plays of the building-blocks sandbox: pulling blocks out, stacking, throwing, clearing.</summary>
public sealed class BuildingBlocksTests
{
    /// <summary>Stacks ten tiles (0.25 wide, 0.125 high) one on another, each let go just above the one below.</summary>
    private static List<BuildingBlock> Tower(BlocksRig rig, float x = 0.2f)
    {
        var blocks = new List<BuildingBlock>();
        for (int i = 0; i < 10; i++)
        {
            var b = rig.DragOut(4, rig.Window(new Vector3(x, 0.0625f + 0.125f * i + 0.01f, 0f)), holdFrames: 25);
            blocks.Add(b);
            rig.Host.StepSeconds(1.2f);
        }
        return blocks;
    }

    private static Vector3[] Positions(IEnumerable<BuildingBlock> blocks) => blocks.Select(b => b.Transform.Position).ToArray();

    [Fact]
    public void A_tower_of_ten_blocks_stands_and_sleeps_and_a_thrown_brick_knocks_it_down_with_gated_impact_sounds()
    {
        using var rig = new BlocksRig();
        var tower = Tower(rig);
        rig.Host.StepSeconds(3f);
        var report = string.Join(" ", Positions(tower).Select(p => p.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)));
        for (int i = 0; i < tower.Count; i++)
        {
            var p = tower[i].Transform.Position;
            float slack = 0.02f + 0.012f * i; // contacts settle a few millimetres into each other
            Assert.True(p.Y > 0.0625f + 0.125f * i - slack && p.Y < 0.0625f + 0.125f * i + 0.02f && p.X > 0.1f && p.X < 0.3f, "block " + i + " stands in the tower: " + report);
        }
        Assert.All(tower, b => Assert.True(b.Rigidbody!.IsSleeping(), b.Name + " sleeps"));
        Assert.Equal(10, rig.Manager.BuildingBlocks.Count);

        // A brick flung at the tower from the left, a flick to the right.
        rig.Sfx.Played.Clear();
        var brick = rig.DragOut(1, rig.Window(new Vector3(-1.1f, 0.9f, 0f)), holdFrames: 5, flick: new Vector2(60f, 0f));
        Assert.InRange(brick.Rigidbody!.Velocity.X, 3.49f, 3.51f);   // the sideways flick is capped
        rig.Host.StepSeconds(3f);
        Assert.True(tower.Count(b => b.Transform.Position.Y < 1.2f) > 0 && tower.Max(b => b.Transform.Position.Y) < 1.0f, "the tower is knocked down");
        Assert.NotEmpty(rig.Sfx.Played);
        var times = rig.Sfx.Played.Where(p => rig.Sfx.buildingBlockDropClips.Contains(p.clip)).Select(p => p.time).ToList();
        for (int i = 1; i < times.Count; i++) Assert.True(times[i] - times[i - 1] > 0.05f, "impact sounds keep their gate");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_resting_block_shows_the_shadow_of_the_face_it_lies_on_and_loses_it_when_lifted(int icon)
    {
        using var rig = new BlocksRig();
        var block = rig.DragOut(icon, rig.Window(new Vector3(0f, 0.6f, 0f)));
        rig.Host.StepSeconds(1.5f);
        var shown = block.GetComponentsInChildren<Shadow>().Where(s => s.Visible).ToList();
        var heights = string.Join(", ", block.GetComponentsInChildren<Shadow>().Select(s => s.Transform.Position.Y.ToString("0.0000", System.Globalization.CultureInfo.InvariantCulture)));
        Assert.True(shown.Count == 1, $"one shadow shows; the shadows lie at {heights}");
        Assert.True(shown[0].Transform.Position.Y < Shadow.ShadowCutOffYPos + Shadow.RestSlack);
        block.Transform.Position += new Vector3(0f, 0.5f, 0f);
        block.Rigidbody!.Position = block.Transform.Position;
        rig.Host.Step(1);
        Assert.DoesNotContain(block.GetComponentsInChildren<Shadow>(), s => s.Visible);
    }

    /// <summary>
    /// A face that comes to rest a little above the floor (as a body does at the longer steps of a slow window) still
    /// shows its shadow; a lifted one does not.
    /// </summary>
    [Fact]
    public void A_shadow_shows_for_a_face_resting_just_above_the_floor_and_hides_when_it_is_lifted()
    {
        using var rig = new BlocksRig();
        var go = new GameObject("ShadowProbe");
        go.AddComponent<MeshFilter>().SharedMesh = Primitives.Plane(0.2f, 0.2f);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Unlit/Transparent")!);
        go.Transform.Position = new Vector3(0f, 1f, 0f);
        var shadow = go.AddComponent<Shadow>();
        rig.Host.Step(2);
        foreach (var (y, visible) in new[] { (0.002f, true), (0.5f, false), (0.012f, true), (0.2f, false), (-0.001f, true) })
        {
            go.Transform.Position = new Vector3(0f, y, 0f);
            rig.Host.StepSeconds(0.4f);
            Assert.True(shadow.Visible == visible, $"at {y} the shadow shows: {shadow.Visible}");
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_pile()
    {
        Vector3[] Run()
        {
            using var rig = new BlocksRig(seed: 7);
            var blocks = new List<BuildingBlock>();
            for (int i = 0; i < 4; i++)
            {
                blocks.Add(rig.DragOut(i % 3, rig.Window(new Vector3(-0.3f + 0.12f * i, 0.9f, 0f)), holdFrames: 4, flick: new Vector2(8f, -6f)));
                rig.Host.StepSeconds(0.3f);
            }
            rig.Host.StepSeconds(2f);
            // The character is carried over the pile and let go; it falls, looks about and blinks at random.
            var character = Velk.ShapesColors.BuildingBlocks.Wumblet.Instance!;
            var head = character.headTransform!.Position;
            rig.Swipe(rig.Window(head), rig.Window(new Vector3(-0.1f, 1.1f, 0f)), steps: 12, holdFrames: 5);
            rig.Host.StepSeconds(3f);
            Assert.True(Vector3.Distance(character.Transform.Position, Wumblet.App.Activities.BuildingBlocks.BuildingBlocksScene.CharacterStart) > 0.2f, "the character was carried");
            return Positions(blocks).Append(character.Transform.Position).Append(character.lookAtPosition).Append(head).ToArray();
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_block_let_go_off_screen_is_cleared_when_the_next_block_comes_out_of_the_menu()
    {
        using var rig = new BlocksRig();
        var kept = rig.DragOut(0, rig.Window(new Vector3(0f, 0.4f, 0f)));
        // Dragged high above the top edge: the finger stays on the screen, the block's top leaves it.
        var lost = rig.DragOut(2, new Vector2(500f, 2f), holdFrames: 5);
        lost.Rigidbody!.IsKinematic = true;  // hold it up there, as if it landed on something out of view
        lost.Transform.Position = new Vector3(0f, 3.5f, 0f);
        rig.Host.Step(2);
        Assert.True(lost.IsOffScreen());
        Assert.False(kept.IsOffScreen());
        rig.DragOut(0, rig.Window(new Vector3(0.5f, 0.4f, 0f)));
        rig.Host.Step(2);
        Assert.True(lost.IsDestroyed || lost.IsDestroyPending, "the off-screen block is discarded");
        Assert.DoesNotContain(lost, rig.Manager.BuildingBlocks);
        Assert.Contains(kept, rig.Manager.BuildingBlocks);
    }

    [Fact]
    public void A_block_pushed_over_the_floor_edge_falls_into_the_pit_and_is_discarded()
    {
        using var rig = new BlocksRig();
        var block = rig.DragOut(0, rig.Window(new Vector3(0f, 0.4f, 0f)));
        block.Transform.Position = new Vector3(0f, 0.5f, -2f); // in front of the floor
        block.Rigidbody!.Position = block.Transform.Position;
        Assert.True(rig.Host.StepUntil(() => block.IsDestroyed, 300), "the pit discards the block");
        Assert.DoesNotContain(block, rig.Manager.BuildingBlocks);
    }
}
