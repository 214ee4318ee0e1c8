using System.Drawing;
using System.Numerics;
using Tallowick.Core;
using Tallowick.Messaging;
using Velk.Core.Analytics;
using Velk.Jigsaw;
using Wumblet.App.Activities.Jigsaw;
using Wumblet.App.Tests.TestSupport;
using Wumblet.App.Tests.VideoPlayback;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.App.Tests.Jigsaw;

/// <summary>
/// A booted app in the jigsaw's puzzle scene, with recorded analytics, and a scripted finger that drags a group of
/// pieces by the middle of one of its cells.
/// </summary>
internal sealed class JigsawRig : IDisposable
{
    public const float FrameTime = 1f / 30f;

    public JigsawRig(int seed = 3, int width = 0, int height = 0)
    {
        App = new AppTestHost(frameTime: FrameTime, seed: seed);
        if (width > 0 && height > 0) Wumblet.Engine.Screen.SetSize(width, height);
        App.Boot();
        App.Step(2);
        Analytics = new RecordingAnalytics(new List<string>());
        ServiceContainer.AddService<AnalyticsService>(Analytics);
    }

    public AppTestHost App { get; }
    public HeadlessHost Host => App.Host;
    public RecordingAnalytics Analytics { get; }
    public PuzzleController Puzzle => App.Context.GetInstance<PuzzleController>() ?? throw new InvalidOperationException("no puzzle");

    /// <summary>Queues a picture of the given grid and opens the puzzle scene; steps until every piece has flown in.</summary>
    public void Open(int across, int down, Texture2D? picture = null)
    {
        MessagingManager.Instance.QueueMessage(Velk.ActivityStringConstants.JIGSAW_CHANNEL,
            new JigsawBroadcast(picture ?? JigsawPictures.Paint("garden", 192, 144), null, new Point(across, down)));
        App.Runtime.Scenes.LoadScene(JigsawScenes.PuzzleScene);
        Assert.True(Host.StepUntil(() => App.Context.GetInstance<PuzzleController>() is { CompoundPuzzlePieces.Count: > 0 }, 200), "the puzzle is built: " + string.Join("\n", App.LogFileLines().SkipWhile(l => !l.Contains("NullReference")).Take(12)));
    }

    public void UntilFlownIn() => Assert.True(Host.StepUntil(() => Puzzle.animatedInCount == Puzzle.PuzzleCount, 200), "every piece flew in");

    public Vector2 Screen(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, Wumblet.Engine.Screen.Height - s.Y);
    }

    /// <summary>
    /// Presses a point of <paramref name="piece"/>'s cell that no group nearer the camera covers, moves in a few steps
    /// so that the piece comes to <paramref name="to"/>, releases; returns the group the press lifted (null when every
    /// point of the cell is covered).
    /// </summary>
    public CompoundPuzzlePiece? Drag(PuzzlePiece piece, Vector3 to)
    {
        var owner = Puzzle.CompoundPuzzlePieces.First(c => c.puzzlePieces.Contains(piece));
        var p = piece.Transform.Position;
        Vector3? grip = null;
        foreach (var (ox, oy) in new[] { (0f, 0f), (0.3f, 0f), (-0.3f, 0f), (0f, 0.3f), (0f, -0.3f), (0.3f, 0.3f), (-0.3f, 0.3f), (0.3f, -0.3f), (-0.3f, -0.3f) })
        {
            var w = new Vector3(p.X + ox, p.Y + oy, 0f);
            bool covered = Puzzle.CompoundPuzzlePieces.Any(c => c != owner && c.Transform.Position.Z < owner.Transform.Position.Z
                && c.puzzlePieces.Any(q => MathF.Abs(q.Transform.Position.X - w.X) < 0.56f * q.Transform.LossyScale.X && MathF.Abs(q.Transform.Position.Y - w.Y) < 0.56f * q.Transform.LossyScale.Y));
            if (!covered) { grip = new Vector3(ox, oy, 0f); break; }
        }
        if (grip is not { } g) return null;
        var from = Screen(p + g);
        var end = Screen(to + g);
        Host.Post(InputEvent.TouchDown(0, from.X, from.Y));
        Host.Step();
        var held = Puzzle.CompoundPuzzlePieces.MaxBy(c => c.ZOrder);
        for (int i = 1; i <= 6; i++)
        {
            var m = Vector2.Lerp(from, end, i / 6f);
            Host.Post(InputEvent.TouchMove(0, m.X, m.Y));
            Host.Step();
        }
        Host.Post(InputEvent.TouchUp(0, end.X, end.Y));
        Host.Step();
        return held;
    }

    public void Dispose() => App.Dispose();
}
