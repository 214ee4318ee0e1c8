/*
 * Boots the app on an empty scene, queues the puzzle's settings as a message, loads the puzzle
 * scene and measures frames while a scripted finger drags one piece group. The order matters: the
 * pieces must have come in before they are made dynamic, and the touch must go down before Frame
 * posts its moves.
 */
using System.Drawing;
using System.Numerics;
using Tallowick.Core;
using Tallowick.Messaging;
using Velk.Jigsaw;
using Wumblet.App;
using Wumblet.App.Activities.Jigsaw;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.App.Core;

namespace Wumblet.Bench;

/// <summary>
/// A jigsaw frame with 16 pieces moving: a 4 × 4 puzzle whose groups are all awake and pushed about by the repelling
/// pieces, while a finger drags one group round in a circle (2D physics with the effectors, the masked pieces and their
/// shadows, update and recording).
/// </summary>
public static class JigsawFrameBenchmark
{
    public static void Run()
    {
        BenchApp.InTempFolder("jigsaw", persistent =>
        {
            var options = new AppOptions();
            AppOptions.Current = options;
            using var host = new HeadlessHost(1f / 60f, seed: 1, width: 1280, height: 720);
            AppBootstrap.Boot(host.Runtime, options, AppBootstrap.EmptyScene);
            host.Step(3);
            host.Runtime.RunAsCurrent(() =>
            {
                MessagingManager.Instance.QueueMessage(Velk.ActivityStringConstants.JIGSAW_CHANNEL,
                    new JigsawBroadcast(JigsawPictures.Paint("balloons"), null, new Point(4, 4)));
                host.Runtime.Scenes.LoadScene(JigsawScenes.PuzzleScene);
            });
            PuzzleController? puzzle = null;
            int guard = 0;
            // The controller stays null until the loaded scene provides one, and then its count
            // must reach PuzzleCount. The guard ends the wait after 600 steps, which is 10 s of
            // engine time.
            while ((puzzle is null || puzzle.animatedInCount < puzzle.PuzzleCount) && guard++ < 600)
            {
                host.Step();
                puzzle = AppRuntimeContext.For(host.Runtime).GetInstance<PuzzleController>();
            }
            host.Runtime.RunAsCurrent(() =>
            {
                foreach (var c in puzzle!.CompoundPuzzlePieces)
                {
                    c.RgdBody2D!.BodyType = RigidbodyType2D.Dynamic;
                    c.SetRepellingActive(true);
                }
            });
            var held = puzzle!.CompoundPuzzlePieces[0];
            var cam = Camera.Main!;
            var start = cam.WorldToScreenPoint(held.Transform.Position);
            // World-to-screen heights and touch heights run in opposite directions, so y is
            // flipped: on this 720-high screen, 200 is posted as 520.
            host.Post(InputEvent.TouchDown(0, start.X, Screen.Height - start.Y));
            host.Step();
            int f = 0;
            void Frame()
            {
                float a = f++ * 0.04f;
                // The finger follows an ellipse about the middle of the screen, x from 380 to 900
                // and y from 200 to 520. At 0.04 radians a frame, one turn takes about 157 frames.
                host.Post(InputEvent.TouchMove(0, 640 + 260 * MathF.Cos(a), 360 + 160 * MathF.Sin(a)));
                host.Step();
            }
            for (int i = 0; i < 300; i++) Frame();
            Console.WriteLine($"jigsaw frame, 16 pieces moving (2D physics, effectors, masked pieces, update + record): {Steady.Measure(Frame)}");
        });
    }
}
