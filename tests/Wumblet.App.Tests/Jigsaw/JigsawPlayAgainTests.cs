/*
 * Checks how a finished puzzle can be started again. On completion the puzzle queues its own
 * picture and grid on the jigsaw channel, and the next load of the puzzle scene takes that
 * message, whether the button or a plain reload caused it. The second test runs two apps on one
 * thread to show that the message goes to the app that owns the puzzle.
 */
using Tallowick.Messaging;
using Velk.Jigsaw;
using Wumblet.App.Activities.Jigsaw;
using Wumblet.App.Tests.Permissions;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.Jigsaw;

/// <summary>The end of a puzzle: the Play Again button, and starting again with the same picture and grid size.</summary>
public class JigsawPlayAgainTests
{
    /// <summary>
    /// Both ways must end alike, because the queued message and not the button carries the picture
    /// and the grid.
    /// </summary>
    [Theory]
    [InlineData("play again button")]
    [InlineData("scene reloaded")]
    public void Starting_again_after_the_end_builds_the_same_picture_at_the_same_grid(string way)
    {
        using var rig = new JigsawRig();
        var picture = JigsawPictures.Paint("rainbow", 192, 144);
        rig.Open(3, 2, picture);
        rig.UntilFlownIn();
        var first = rig.Puzzle;
        var setup = first.GetComponent<JigsawPuzzleController>()!;
        var again = setup.PlayAgainButton!;
        Assert.False(again.ActiveSelf);
        // The last join ends the puzzle the same way.
        first.PuzzleComplete();
        rig.Host.StepSeconds(0.5f);
        // The picture is still gliding half a second after the end, and the button must not appear
        // before the glide is over.
        Assert.False(again.ActiveSelf);
        Assert.True(rig.Host.StepUntil(() => first.GlideFinished, 200), "the picture glides into place");
        Assert.True(again.ActiveSelf);
        rig.Host.StepSeconds(0.5f);
        // The button grows in after it is activated, so its full scale is checked only after
        // another half second.
        Assert.Equal(1f, again.Transform.LocalScale.X, 3);
        // Only this puzzle waits on the channel, so any reload of the scene builds it again.
        var channel = Velk.ActivityStringConstants.JIGSAW_CHANNEL;
        Assert.True(MessagingManager.Instance.HasQueueItems(channel));

        if (way == "play again button") UiTaps.Tap(rig.Host, again.GetComponentInChildren<Button>()!);
        else rig.App.Runtime.Scenes.LoadScene(JigsawScenes.PuzzleScene);
        // The old controller may still be registered while the scene changes, so the wait asks for
        // a different one that already has its pieces.
        Assert.True(rig.Host.StepUntil(() => rig.App.Context.GetInstance<PuzzleController>() is { } p && p != first && p.CompoundPuzzlePieces.Count > 0, 200),
            "the puzzle starts again");
        Assert.False(first.Exists());
        var next = rig.Puzzle;
        var setting = next.GetComponent<JigsawPuzzleController>()!.puzzleSetting!;
        // The same texture object must come back, not a picture that merely looks alike.
        Assert.Same(picture, setting.ImageTexture);
        Assert.Equal((3, 2), (setting.rows, setting.cols));
        Assert.Equal(6, next.CompoundPuzzlePieces.Count);
        Assert.False(next.IsComplete);
        Assert.False(next.GetComponent<JigsawPuzzleController>()!.PlayAgainButton!.ActiveSelf);
        // The new puzzle has taken the message and, being unfinished, has not queued another.
        Assert.False(MessagingManager.Instance.HasQueueItems(channel));
        Assert.DoesNotContain(rig.App.Logs.Lines, l => l.type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void The_replay_goes_to_the_puzzles_own_app_while_another_app_is_the_threads_current_one()
    {
        using var a = new JigsawRig();
        a.Open(2, 2);
        var manager = a.Puzzle.GetComponent<JigsawPieceManager>()!;
        var channel = Velk.ActivityStringConstants.JIGSAW_CHANNEL;
        var inA = MessagingManager.In(a.App.Context);
        // Emptied first, so that a message found later can only come from QueueReplay.
        inA.ClearChannel(channel);
        using var b = new JigsawRig(); // the thread's engine from here on
        // Guards the premise: if the first app were still the current one, the test would pass
        // even with the replay sent to whichever app is current.
        Assert.NotSame(a.App.Runtime, EngineRuntime.Current);

        manager.QueueReplay();

        Assert.True(inA.HasQueueItems(channel), "the replay waits in the puzzle's own app");
        Assert.False(MessagingManager.In(b.App.Context).HasQueueItems(channel), "the other app's channel stays empty");
    }
}
