using System.Numerics;
using Velk.ShapesColors.BuildingBlocks;
using Wumblet.Engine;

namespace Wumblet.App.Tests.BuildingBlocks;

/// <summary>Plays of the building-blocks sandbox: pulling blocks out, stacking, throwing, clearing.</summary>
public sealed class BuildingBlocksTests
{
    [Fact]
    public void A_block_dragged_out_of_the_menu_falls_to_the_floor_and_sleeps()
    {
        using var rig = new BlocksRig();
        var block = rig.DragOut(0, rig.Window(new Vector3(0f, 0.6f, 0f)));
        Assert.Contains(block, rig.Manager.BuildingBlocks);
        rig.Host.StepSeconds(3f);
        Assert.InRange(block.Transform.Position.Y, 0.11f, 0.14f);
        Assert.True(block.Rigidbody!.IsSleeping(), "the block rests");
    }
}
