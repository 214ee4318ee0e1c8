using Tallowick.Messaging;
using Velk.Coding.Activity;
using Velk.Coding.Menu;
using Velk.Coding.Messaging;
using Wumblet.App;
using Wumblet.App.Activities.Coding;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.Rendering;

namespace Wumblet.Bench;

/// <summary>
/// A steady frame of a coding challenge during a run (booted app, 1280 × 720, 60 fps): the walker carries out a
/// looping program of eight steps round a square of tiles, the indicator moves from slot to slot, and when the program
/// ends away from the destination the board resets and the program runs again. Update cost, draw-recording cost and
/// bytes allocated per frame.
/// </summary>
public static class CodingFrameBenchmark
{
    public static void Run()
    {
        BenchApp.InTempFolder("coding", persistent =>
        {
            var options = new AppOptions();
            AppOptions.Current = options;
            using var host = new HeadlessHost(1f / 60f, seed: 1, width: 1280, height: 720);
            AppBootstrap.Boot(host.Runtime, options, AppBootstrap.EmptyScene);
            host.Step(3);
            var program = new[] { DirectionEnum.Right, DirectionEnum.Down, DirectionEnum.Left, DirectionEnum.Up, DirectionEnum.Right, DirectionEnum.Down, DirectionEnum.Left, DirectionEnum.Up };
            var level = new LevelDescriptor
            {
                Name = "bench",
                PrizeOdds = new[] { new PrizeOdds { Prize = PrizeKind.Ball, PercentChance = 100 } },
                Challenges = new[] { new ChallengeSetting { Board = new BoardLayout { Rows = new[] { "O##", "###", "--D" }, CommandSize = program.Length } } },
            };
            host.Runtime.RunAsCurrent(() =>
            {
                MessagingManager.Instance.QueueMessage(Velk.ActivityStringConstants.CODING_CHANNEL, new CodingSettingsEvent { Level = level, CurrentChallenge = 0 });
                host.Runtime.Scenes.LoadScene(CodingManager._codingSceneName);
            });
            int guard = 0;
            while (CodingManager.Instance is not { IsReady: true } && guard++ < 600) host.Step();
            var m = CodingManager.Instance!;
            void Frame()
            {
                if (!m.IsRunning && m._codingCanvas!._runButton!.GameObject.ActiveSelf)
                {
                    foreach (var d in program) m.AddInstructionOnFreeSlot(d, CodingArt.Command(d));
                    m._codingCanvas._runButton.Press();
                }
                host.Step();
            }
            for (int i = 0; i < 400; i++) Frame();
            Console.WriteLine($"coding frame during a run (update + record): {Steady.Measure(Frame)}");
                Console.WriteLine($"coding record only:                          {RecordTimer.Install(host.Runtime).Measure(Frame)}");
        });
    }
}
