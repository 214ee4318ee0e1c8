using System.Numerics;
using Velk.LetterTrain;
using Wumblet.App.Activities.LetterTrain;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.App.Tests.LetterTrain;

/// <summary>A booted app on the letter train, with finger drags between world points.</summary>
internal sealed class TrainRig : IDisposable
{
    public TrainRig(Action<AppTestHost>? beforeBoot = null, float timeScale = 1f)
    {
        var options = new AppOptions();
        options.ConfigOverrides.Add(new("Debug.StartScene", LetterTrainScene.SceneName));
        App = new AppTestHost(options, frameTime: 1f / 30f, seed: 3);
        beforeBoot?.Invoke(App);
        App.Boot();
        Assert.True(Host.StepUntil(() => GameController.Instance is not null, 600), "the letter train starts");
        Time.TimeScale = timeScale;
        Host.Step();
    }

    public AppTestHost App { get; }
    public HeadlessHost Host => App.Host;
    public GameController Game => GameController.Instance!;
    public Train Train => Game.TrainController!;
    public Truck Truck => Game.TruckController!;

    /// <summary>Top-left pixel position of a world point.</summary>
    public static Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, Screen.Height - s.Y);
    }

    /// <summary>Steps until the truck has dropped every block of the round and they are ready to drag.</summary>
    public bool WaitForDelivery() =>
        Host.StepUntil(() => !Game.IsRoundFinished && Truck.IsDeployingFinished && Game.activeBlocks.Count > 0
                             && Game.activeBlocks.All(b => b.InputActive && !b.isDroppingBack && Vector3.Distance(b.Transform.Position, b.DropPos) < 1e-3f), 3000);

    /// <summary>Presses on a block, drags it to a point just under a slot in small steps and lifts the finger there.</summary>
    public void Drag(Block block, Vector3 to, int steps = 20)
    {
        var a = ScreenOf(block.Transform.Position);
        var b = ScreenOf(to) + new Vector2(0f, 12f);
        Host.Post(InputEvent.TouchDown(0, a.X, a.Y));
        Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(a, b, i / (float)steps);
            Host.Post(InputEvent.TouchMove(0, p.X, p.Y));
            Host.Step();
        }
        Host.Step(8);
        Host.Post(InputEvent.TouchUp(0, b.X, b.Y));
        Host.Step();
    }

    public void Dispose()
    {
        Time.TimeScale = 1f;
        App.Dispose();
    }
}
