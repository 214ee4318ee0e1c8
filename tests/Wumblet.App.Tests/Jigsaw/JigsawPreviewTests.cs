/*
 * Each test opens a 3 by 2 puzzle, waits until every piece has flown in and taps the eye button,
 * which shows the picture panel. One test closes the panel by either of two taps and checks that
 * the panel, the eye and the back button change their active states together. The other completes
 * the puzzle with the panel open and expects all three to be inactive.
 */
using System.Numerics;
using Velk.Jigsaw;
using Wumblet.App.Tests.Permissions;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.Jigsaw;

/// <summary>The eye's preview of the whole picture: it always has a way back to the pieces.</summary>
public class JigsawPreviewTests
{
    [Theory]
    [InlineData("button back")]
    [InlineData("tap on the preview")]
    public void The_preview_closes_where_it_was_opened_or_by_a_tap_on_it_and_the_eye_comes_back(string way)
    {
        using var rig = new JigsawRig();
        rig.Open(3, 2);
        rig.UntilFlownIn();
        var setup = rig.Puzzle.GetComponent<JigsawPuzzleController>()!;
        var eye = setup.EyeButton!;
        var back = setup.BackToJigsawButton!;
        var panel = setup.PuzzlePanel!;
        // Read before the tap, because the tap deactivates the eye and its place is needed
        // afterwards to compare with the back button's.
        var eyeAt = UiTaps.Centre(eye.GetComponent<RectTransform>()!);
        UiTaps.Tap(rig.Host, eye.GetComponentInChildren<Button>()!);
        Assert.True(panel.ActiveSelf);
        Assert.False(eye.ActiveSelf);
        Assert.True(back.ActiveSelf);
        // The button back stands where the eye stood, in the corner the finger has just left.
        Assert.True(Vector2.Distance(eyeAt, UiTaps.Centre(back.GetComponent<RectTransform>()!)) < 1f);

        if (way == "button back") UiTaps.Tap(rig.Host, back.GetComponentInChildren<Button>()!);
        else UiTaps.Tap(rig.Host, setup.PuzzleImage!);
        Assert.False(panel.ActiveSelf);
        Assert.True(eye.ActiveSelf);
        Assert.False(back.ActiveSelf);
    }

    [Fact]
    public void A_puzzle_finished_while_the_preview_is_open_puts_the_preview_away()
    {
        using var rig = new JigsawRig();
        rig.Open(3, 2);
        rig.UntilFlownIn();
        var setup = rig.Puzzle.GetComponent<JigsawPuzzleController>()!;
        UiTaps.Tap(rig.Host, setup.EyeButton!.GetComponentInChildren<Button>()!);
        Assert.True(setup.PuzzlePanel!.ActiveSelf);
        // Called directly while the pieces still lie apart, so the completion path runs with no
        // drags or joins before it.
        rig.Puzzle.PuzzleComplete();
        rig.Host.StepSeconds(0.5f);
        Assert.False(setup.PuzzlePanel.ActiveSelf);
        Assert.False(setup.EyeButton.ActiveSelf);
        Assert.False(setup.BackToJigsawButton!.ActiveSelf);
    }
}
