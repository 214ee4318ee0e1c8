/*
 * Exercises the sandbox character end to end: a BlocksRig supplies the scene, touches go in at
 * window points projected from world positions, frames are stepped, and the character's public
 * state is read back. Character resolves through a static instance, so a rig has to exist before
 * it is used. Passing states such as hanging or closed eyes are gathered frame by frame into
 * flags, because they can be over when the final asserts run. Two tests write their own touch
 * script, which lets them look at the scene in the middle of a drag.
 */
using System.Globalization;
using System.Numerics;
using Velk.ShapesColors.BuildingBlocks;
using Wumblet.App.Activities.BuildingBlocks;
using Wumblet.Engine;
using SandboxWumblet = Velk.ShapesColors.BuildingBlocks.Wumblet;

namespace Wumblet.App.Tests.BuildingBlocks;

/// <summary>Plays with the sandbox's title character: picked up, dropped on a block or from high up, walking, looking and blinking.</summary>
public sealed class SandboxCharacterTests
{
    private static string F(Vector3 v) => v.ToString("0.000", CultureInfo.InvariantCulture);

    private static SandboxWumblet Character => SandboxWumblet.Instance!;

    /// <summary>Presses the character's head and drags it by a world offset in the building plane, then lets go.</summary>
    private static void Carry(BlocksRig rig, Vector3 by, int holdFrames = 10)
    {
        // The offset is added to the head's position, not the body's, so the finger starts on the
        // head and the drag is relative to where the character stands.
        var head = Character.headTransform!.Position;
        rig.Swipe(rig.Window(head), rig.Window(head + by), steps: 16, holdFrames: holdFrames);
    }

    [Fact]
    public void The_character_picked_up_and_dropped_over_a_block_lands_on_it()
    {
        using var rig = new BlocksRig();
        var block = rig.DragOut(0, rig.Window(new Vector3(0.3f, 0.3f, 0f)));
        rig.Host.StepSeconds(1.5f);
        var start = Character.Transform.Position;
        var target = block.Transform.Position + new Vector3(0f, 0.45f, 0f);
        var lifted = new List<float>();
        var head = Character.headTransform!.Position;
        var from = rig.Window(head);
        // The finger holds the head, so the head's end point is moved by the distance the body has
        // to travel, not set to the body's target.
        var to = rig.Window(head + (target - start));
        var points = new List<Vector2>();
        for (int i = 0; i <= 16; i++) points.Add(Vector2.Lerp(from, to, i / 16f));
        // Ten more moves at the end point keep the finger still there before it lifts.
        for (int i = 0; i < 10; i++) points.Add(to);
        // Script frames are absolute, so the gesture is placed from the next frame on. With 17
        // path points and 10 held ones the press is at f, the moves run to f+26 and the release is
        // at f+27.
        int f = rig.Host.Frame + 1;
        string P(Vector2 p) => p.X.ToString("0.##", CultureInfo.InvariantCulture) + " " + p.Y.ToString("0.##", CultureInfo.InvariantCulture);
        var lines = new List<string> { $"f{f} touch-down 0 {P(points[0])}" };
        for (int i = 1; i < points.Count; i++) lines.Add($"f{f + i} touch-move 0 {P(points[i])}");
        lines.Add($"f{f + points.Count} touch-up 0 {P(to)}");
        rig.Host.Script = Wumblet.Engine.Hosting.ScriptedInput.Parse(lines);
        // These 27 steps stop one frame short of the release, so the asserts on the held height
        // and the disabled agent see a character still in the hand.
        for (int i = 0; i < points.Count; i++)
        {
            rig.Host.Step(1);
            if (Character.isDragged) lifted.Add(Character.Transform.Position.Y);
        }
        Assert.NotEmpty(lifted);
        Assert.True(lifted.Max() > 0.4f, "the character is held up in the air");
        Assert.False(Character.navMeshAgent!.Enabled, "a held character does not walk");
        rig.Host.StepSeconds(2.5f);
        var at = Character.Transform.Position;
        Assert.False(Character.isDragged);
        // The height window tells the block's top from the floor at about 0 and from a character
        // still in the air.
        Assert.True(at.Y > 0.2f && at.Y < 0.32f, "the character stands on the block at " + F(at) + ", the block at " + F(block.Transform.Position));
        Assert.True(MathF.Abs(at.X - block.Transform.Position.X) < 0.3f, "on top of the block: " + F(at));
        Assert.False(Character.hanging, "a short drop opens no umbrella");
        Assert.False(Character.navMeshAgent.Enabled, "on a block the character is left to the physics");
    }

    [Fact]
    public void A_long_fall_opens_the_umbrella_and_a_landing_closes_it_and_sits_down()
    {
        using var rig = new BlocksRig();
        // Earlier sounds are dropped so that the clip positions compared below belong to this fall
        // alone.
        rig.Sfx.Played.Clear();
        var character = Character;
        var umbrella = GameObject.FindInScenes<UmbrellaView>()!;
        Carry(rig, new Vector3(0.2f, 1.1f, 0f));
        bool hung = false, opened = false;
        float lowest = float.MaxValue;
        bool tappedWhileFalling = false;
        for (int i = 0; i < 240; i++)
        {
            rig.Host.Step(1);
            if (character.hanging && !tappedWhileFalling)
            {
                // A tap on the floor while it falls sends it nowhere: its walking is off until it lands.
                tappedWhileFalling = true;
                character.SetDestination(new Vector3(1.2f, 0f, 0.5f));
            }
            // Also runs in the same pass as the SetDestination call, then on the later hanging
            // frames, so neither the request nor a delayed reaction to it may set the character
            // moving.
            if (tappedWhileFalling && character.hanging) Assert.Equal(0f, character.translateSpeed);
            // The flags latch: hanging is false again after the landing, and the umbrella folds,
            // so a single check at the end would miss both.
            hung |= character.hanging;
            opened |= umbrella.Openness > 0.9f;
            lowest = MathF.Min(lowest, character.Transform.Position.Y);
        }
        Assert.True(hung && opened, "the umbrella opens on the way down");
        Assert.False(character.hanging, "it closes on landing");
        var clips = rig.Sfx.Played.Select(p => p.clip).ToList();
        // IndexOf gives -1 for a clip that never played. Requiring open >= 0 and close > open
        // therefore also catches a missing close sound, since -1 is not above 0.
        int open = clips.IndexOf(character.umbrellaOpenClip!), close = clips.IndexOf(character.umbrellaCloseClip!);
        Assert.True(open >= 0 && close > open, "the umbrella sounds open, then close");
        // The lowest height over the whole fall is checked too, as the final position would not
        // show a dip through the floor on the way.
        Assert.True(character.Transform.Position.Y < SandboxWumblet.GroundHeight && lowest >= 0f, "it landed on the floor at " + F(character.Transform.Position));
        // On the floor the agent moves the character and the body is kinematic; on a block, as the
        // test above shows, the agent stays off.
        Assert.True(character.navMeshAgent!.Enabled && character.Rigidbody!.IsKinematic, "standing again, it can walk");
        rig.Host.StepSeconds(0.5f);
        Assert.True(umbrella.Openness < 0.01f, "the umbrella is folded away");
    }

    [Fact]
    public void A_tap_on_the_floor_sends_the_character_walking_there_and_it_blinks_now_and_then()
    {
        using var rig = new BlocksRig();
        var character = Character;
        var goal = new Vector3(0.6f, 0f, 0.4f);
        rig.Tap(rig.Window(goal));
        bool walked = false, blinked = false;
        for (int i = 0; i < 60 * 8; i++)
        {
            rig.Host.Step(1);
            walked |= character.animator!.GetFloat(SandboxWumblet.SpeedParameter) > 0.1f;
            blinked |= character.closedEyeMeshRenderer!.Enabled;
        }
        var at = character.Transform.Position;
        Assert.True(walked, "it walks");
        // Distance is measured on X and Z only, so the height of the character's own position does
        // not count against it.
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(goal.X, goal.Z)) < 0.15f, "it reached the tapped point: " + F(at));
        Assert.Equal(0f, character.animator!.GetFloat(SandboxWumblet.SpeedParameter));
        Assert.True(blinked, "it blinked within eight seconds");
    }

    /// <summary>A character let go behind the block menu walks back to two menu widths left of the menu strip.</summary>
    [Fact]
    public void A_character_that_lands_behind_the_menu_walks_back_into_view()
    {
        using var rig = new BlocksRig();
        var character = Character;
        // The strip's width is a share of the screen's height, not of its width.
        float strip = SandboxWumblet.MenuStripShare * Screen.Height;
        // Aims at the middle of the strip, half its width in from the right edge, and finds where
        // that ray meets the building plane.
        var behind = rig.Camera.ScreenPointToRay(new Vector2(Screen.Width - strip * 0.5f, Screen.Height * 0.45f));
        var point = GeometryClasses.GetPlaneAndRayIntersectionPoint(behind, rig.Manager.BuildingPlane);
        // Only the sideways distance comes from that point; the lift is a fixed 0.15.
        Carry(rig, new Vector3(point.X - character.Transform.Position.X, 0.15f, 0f));
        // Both conditions are needed: a low position alone does not mean the agent is back on, and
        // without the agent the character cannot walk.
        Assert.True(rig.Host.StepUntil(() => character.Transform.Position.Y < SandboxWumblet.GroundHeight && character.navMeshAgent!.Enabled, 300), "it lands");
        rig.Host.Step(2);
        Assert.True(character.animator!.GetFloat(SandboxWumblet.SpeedParameter) > 0f, "it starts walking back");
        rig.Host.StepSeconds(6f);
        Assert.False(character.IsOffScreen(), "it is back in view at " + F(character.Transform.Position));
        float x = rig.Camera.WorldToScreenPoint(character.Transform.Position).X;
        // The goal is two strip widths in from the right edge, give or take 40 pixels. For a strip
        // of 100 on a screen 1000 wide, 760 to 840 would pass.
        Assert.InRange(x, Screen.Width - 2f * strip - 40f, Screen.Width - 2f * strip + 40f);
    }

    /// <summary>The character follows a dragged block with its eyes; the head stays within its reach whatever it looks at.</summary>
    [Fact]
    public void The_character_watches_a_dragged_block_and_its_head_keeps_within_reach()
    {
        using var rig = new BlocksRig();
        var character = Character;
        var from = rig.IconAt(0);
        var to = rig.Window(new Vector3(0.4f, 0.5f, 0f));
        int f = rig.Host.Frame + 1;
        string P(Vector2 p) => p.X.ToString("0.##", CultureInfo.InvariantCulture) + " " + p.Y.ToString("0.##", CultureInfo.InvariantCulture);
        var lines = new List<string> { $"f{f} touch-down 0 {P(from)}" };
        for (int i = 1; i <= 12; i++) lines.Add($"f{f + i} touch-move 0 {P(Vector2.Lerp(from, to, i / 12f))}");
        // The last move is at f+12 and the release at f+40. The 30 steps below end at f+29 with
        // the block still held, and the next 12 end at f+41, just after the drop.
        lines.Add($"f{f + 40} touch-up 0 {P(to)}");
        rig.Host.Script = Wumblet.Engine.Hosting.ScriptedInput.Parse(lines);
        rig.Host.Step(30);
        var block = GameObject.FindInScenes<BuildingBlock>()!;
        Assert.Equal(block.Transform.Position, character.lookAtPosition);
        rig.Host.Step(12);
        Assert.Equal(block.Transform.Position, character.lookAtPosition);   // still watched just after the drop
        rig.Host.StepSeconds(2f);
        Assert.NotEqual(block.Transform.Position, character.lookAtPosition); // then it looks around

        var head = character.headTransform!;
        var body = character.Transform;
        // Targets in the body's own space: far below, far above, behind on either side, and ahead.
        // All but the last lie well outside what the head may turn to.
        foreach (var local in new[] { new Vector3(0f, -3f, 0.5f), new Vector3(0f, 5f, 0.5f), new Vector3(-4f, 0.3f, -1f), new Vector3(4f, 0.3f, -1f), new Vector3(0.3f, 0.4f, 3f) })
        {
            character.LookAtTarget(body.TransformPoint(local));
            rig.Host.StepSeconds(1f);
            var e = head.LocalEulerAngles;
            // Euler angles can come back as 0 to 360, so those above 180 are made negative before
            // the range check: 340 becomes -20, which is within reach.
            float x = e.X > 180f ? e.X - 360f : e.X, y = e.Y > 180f ? e.Y - 360f : e.Y;
            Assert.True(x >= -35.01f && x <= 30.01f && y >= -50.01f && y <= 50.01f, $"looking at {F(local)} the head turns ({x:0.0}, {y:0.0})");
        }
    }
}
