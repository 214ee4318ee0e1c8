/*
 * Checks that a press can be seen: the note gets a halo and gives way, and the bear makes a move
 * large enough to notice. The bear is judged by the pose it draws, not by its state alone:
 * LargestSwing steps the rig and keeps the greatest value Swing finds in BearRig.Shown. An idle
 * bear must stay under 10 and a move must reach 15, so the gap keeps the two apart.
 */
using Velk.Music.Notes;
using Velk.Music.Quorvel;
using Wumblet.App.Activities.Music;
using Wumblet.Engine;
using AnimationState = Velk.Music.Quorvel.AnimationState;

namespace Wumblet.App.Tests.Music;

/// <summary>A press in the music levels is seen, not only heard.</summary>
public class MusicPressHaloTests
{
    [Fact]
    public void A_press_on_a_note_lights_it_with_a_halo_that_swells_and_goes()
    {
        using var rig = new MusicRig(NotesLevel.Build);
        var cluster = rig.Level!.GetComponentInChildren<NoteClusterController>()!;
        rig.Seconds(1f);
        var big = cluster.middleNote!;
        Assert.Null(big.Transform.Find("PressHalo"));
        rig.Tap(big);
        var halo = big.Transform.Find("PressHalo");
        Assert.NotNull(halo);
        var image = halo!.GetComponent<Wumblet.Engine.UI.Image>()!;
        // The halo lies on the note, so it must not catch touches meant for the note.
        Assert.False(image.RaycastTarget);
        // Kept as plain numbers, because the halo itself changes with the frames that follow.
        float firstScale = halo.LocalScale.X, firstAlpha = image.Color.A;
        rig.Seconds(0.15f);
        Assert.True(halo.LocalScale.X > firstScale && image.Color.A < firstAlpha, "the halo swells and fades");
        rig.Seconds(PressHalo.Life + 0.1f);
        Assert.False(halo.Exists());
    }

    /// <summary>How far the bear's drawn pose is from standing still: the largest swing of a part (degrees or pixels).</summary>
    private static float Swing(BearRig.Pose p) => new[]
    {
        MathF.Abs(p.ArmL - 6f), MathF.Abs(p.ArmR - 6f), MathF.Abs(p.BodyTilt), MathF.Abs(p.HeadY), MathF.Abs(p.LegL), MathF.Abs(p.LegR), MathF.Abs(p.BodyY),
    }.Max();

    /// <summary>
    /// Advances the rig as it measures, so the time counts towards whatever the test checks next.
    /// The largest value is kept because a swinging part passes through its rest position, where a
    /// single look would find no movement.
    /// </summary>
    private static float LargestSwing(MusicRig rig, BearRig bear, float seconds)
    {
        float most = 0f;
        for (float t = 0f; t < seconds; t += MusicRig.FrameTime)
        {
            rig.Step();
            most = MathF.Max(most, Swing(bear.Shown));
        }
        return most;
    }

    public static TheoryData<string> Levels => new() { "notes", "chords" };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_big_note_gives_under_the_finger_and_the_bear_dances_a_move_that_lasts(string level)
    {
        // Any name other than "notes" builds the chords level, so a new entry in Levels needs its
        // own case here.
        using var rig = new MusicRig(level == "notes" ? NotesLevel.Build : ChordsLevel.Build);
        var cluster = rig.Level!.GetComponentInChildren<NoteClusterController>()!;
        rig.Seconds(1f);
        var bearRig = rig.Level!.GetComponentInChildren<BearRig>()!;
        var bear = QuorvelAnimationController.Instance!;
        Assert.True(LargestSwing(rig, bearRig, 1f) < 10f, "the idle bear stands nearly still");

        var big = cluster.middleNote!;
        rig.Tap(big);
        rig.Seconds(0.2f);
        Assert.True(big.Transform.LocalScale.X < 0.99f && big.Color.A < 0.9f, "the big note shrinks and fades under the finger");
        var move = bear.currentState;
        Assert.NotEqual(AnimationState.Idle, move);
        Assert.True(LargestSwing(rig, bearRig, 1.1f) >= 15f, "the bear's " + move + " is hard to see");
        // About 1.3 s after the tap the bear must still be in the move it began with.
        Assert.Equal(move, bear.currentState);
    }

    [Theory]
    [InlineData(AnimationState.HeadBob)]
    [InlineData(AnimationState.BootyShake)]
    [InlineData(AnimationState.BootyStomp)]
    [InlineData(AnimationState.Dancing)]
    public void Every_move_a_note_can_bring_is_plain_to_see(AnimationState move)
    {
        using var rig = new MusicRig(NotesLevel.Build);
        rig.Seconds(1f);
        var bearRig = rig.Level!.GetComponentInChildren<BearRig>()!;
        // The state is set directly and not by a note, whose move is random, so each case is sure
        // to measure its own move.
        QuorvelAnimationController.Instance!.ChangeAnimationState(move);
        Assert.True(LargestSwing(rig, bearRig, 1.2f) >= 15f, move + " barely moves the bear");
    }
}
