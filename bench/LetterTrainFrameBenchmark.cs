using Velk.LetterTrain;
using Wumblet.App.Activities.LetterTrain;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.Bench;

/// <summary>
/// A steady frame of the letter train mid-round: the train held by a finger as it comes in (its engine revving, the
/// puffer stroking and blowing bubbles from the pool, smoke puffing), the truck's blocks on their way: update and recording.
/// </summary>
public static class LetterTrainFrameBenchmark
{
    public static void Run()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 1, width: 1280, height: 720);
        host.Runtime.Scenes.Register("Bench", _ =>
        {
            Wumblet.Engine.UI.UIFactory.CreateEventSystem();
            LetterTrainScene.BuildRoot();
        });
        host.Runtime.Scenes.LoadScene("Bench");
        host.StepSeconds(1.5f);
        var train = GameController.Instance!.TrainController!;
        var at = Camera.Main!.WorldToScreenPoint(train.Transform.Position + new System.Numerics.Vector3(0f, 1f, 0f));
        host.Post(InputEvent.TouchDown(0, at.X, Screen.Height - at.Y));
        host.StepSeconds(3f);
        if (!train.IsHeld || train.Velocity <= 0f) Console.WriteLine("letter train: the train is not held as it drives; the figure below is not the held frame");
        Console.WriteLine($"letter train frame (held train, bubbles, smoke, update + record): {Steady.Measure(host.Step)}");
    }
}
