using System.Numerics;
using Velk.LetterTrain;
using Wumblet.Engine;

namespace Wumblet.App.Tests.LetterTrain;

public class LetterTrainRulesTests
{
    private static SnapPoint Slot(Vector3 at, char letter)
    {
        var go = new GameObject("TestSlot");
        go.Transform.Position = at;
        var s = go.AddComponent<SnapPoint>();
        s.SnappingLetter = letter;
        return s;
    }

    /// <summary>
    /// The snap reach is a vertical capsule from the slot's screen point down to r below it (r = 0.2 × the screen
    /// height), chosen by the horizontal distance alone; offsets are in multiples of r, y up.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, -0.5f, true)]
    [InlineData(0f, -1.9f, true)]
    [InlineData(0f, -2.1f, false)]
    [InlineData(0.9f, -1f, true)]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0.9f, 0.5f, false)]
    [InlineData(1.1f, -1f, false)]
    [InlineData(-0.3f, 1.1f, false)]
    public void A_slot_takes_a_pointer_inside_its_capsule(float dx, float dy, bool accepted)
    {
        using var rig = new TrainRig();
        var slot = Slot(new Vector3(30f, 2f, 8f), 'a');
        Camera.Main!.Transform.Position = new Vector3(30f, 6.2f, -12f);
        var s = Camera.Main.WorldToScreenPoint(slot.Transform.Position);
        float r = Screen.Height * Block.maxScreenSnapDistance;
        var pointer = new Vector2(s.X + dx * r, s.Y + dy * r);
        var found = Block.GetNearestSnapPoint(pointer, new[] { slot }, Block.maxScreenSnapDistance);
        Assert.Equal(accepted, found == slot);
    }

    [Fact]
    public void Of_two_slots_as_near_the_earlier_wins_and_a_later_one_must_be_strictly_nearer()
    {
        using var rig = new TrainRig();
        var cam = Camera.Main!;
        cam.Transform.Position = new Vector3(30f, 6.2f, -12f);
        var left = Slot(new Vector3(29f, 2f, 8f), 'a');
        var right = Slot(new Vector3(31f, 2f, 8f), 'b');
        var l = cam.WorldToScreenPoint(left.Transform.Position);
        var r = cam.WorldToScreenPoint(right.Transform.Position);
        var between = new Vector2((l.X + r.X) / 2f, l.Y - 5f);
        Assert.Same(left, Block.GetNearestSnapPoint(between, new[] { left, right }, Block.maxScreenSnapDistance));
        Assert.Same(right, Block.GetNearestSnapPoint(between, new[] { right, left }, Block.maxScreenSnapDistance));
        Assert.Same(right, Block.GetNearestSnapPoint(between + new Vector2(1f, 0f), new[] { left, right }, Block.maxScreenSnapDistance));
        Assert.Null(Block.GetNearestSnapPoint(between, Array.Empty<SnapPoint>(), Block.maxScreenSnapDistance));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 2f, 0f, 0f, 1f, 2f, 2f)]      // the second line is vertical
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f, 1f, 1f, 1f, 1f)]      // the first line is vertical
    [InlineData(0f, 0f, 1f, 1f, 0f, 2f, 1f, -1f, 1f, 1f)]     // slopes 1 and -1 meet at (1, 1)
    public void Two_lines_cross_where_their_heights_agree(float ax, float ay, float adx, float ady, float bx, float by, float bdx, float bdy, float x, float y)
    {
        var p = Block.GetCrossingPoint(new Vector2(ax, ay), new Vector2(adx, ady), new Vector2(bx, by), new Vector2(bdx, bdy));
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
    }

    [Fact]
    public void A_drag_point_slides_along_the_view_onto_the_column_and_never_below_the_slot()
    {
        using var rig = new TrainRig();
        var trunk = new Vector3(3f, 1.6f, 8f);
        var f = Camera.Main!.Transform.Forward;
        // A point on the view line through the column at 2.5 above the slot maps to that height.
        var onColumn = trunk + new Vector3(0f, 0.9f, 0f);
        var drag = onColumn - f * 7f;
        var mapped = Block.MapDragPositionToTrunk(drag with { X = -4f }, trunk);
        Assert.Equal(3f, mapped.X, 4);
        Assert.Equal(onColumn.Y, mapped.Y, 3);
        Assert.Equal(onColumn.Z, mapped.Z, 3);
        var low = Block.MapDragPositionToTrunk(trunk - new Vector3(0f, 3f, 0f) - f * 7f, trunk);
        Assert.Equal(trunk.Y, low.Y, 4);
        // The arc back to the ground is as long as the mean radius times the angle.
        Assert.Equal(MathF.PI / 2f * 1.5f, Block.ArcLength(new Vector3(1f, 0f, 0f), new Vector3(0f, 2f, 0f)), 4);
    }

    /// <summary>The letter atlas cell of a letter, either case: a and A are cell 0, z and Z cell 25 (row 4, column 1).</summary>
    [Theory]
    [InlineData('a', 0f, 0f)]
    [InlineData('F', 5f / 6f, 0f)]
    [InlineData('g', 0f, 0.2f)]
    [InlineData('Z', 1f / 6f, 0.8f)]
    public void A_letter_shows_its_atlas_cell(char letter, float u, float v)
    {
        using var rig = new TrainRig();
        var block = rig.Game.blockPrefab!();
        block.Letter = letter;
        var m = block.faceRenderer!.Material;
        Assert.Same(char.IsLower(letter) ? block.lowerCaseMaskTexture : block.upperCaseMaskTexture, m.GetTexture("_Mask"));
        Assert.Equal(new Vector2(1f / 6f, 1f / 5f), m.GetTextureScale("_Mask"));
        var offset = m.GetTextureOffset("_Mask");
        Assert.Equal(u, offset.X, 4);
        Assert.Equal(v, offset.Y, 4);
        block.SetColor(7);
        Assert.Equal(new Vector2(1f / 3f, 2f / 3f), block.frameRenderer!.Material.MainTextureOffset);
        Assert.Equal(block.frameRenderer.Material.MainTextureOffset, m.MainTextureOffset);
    }
}
