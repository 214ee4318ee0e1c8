/*
 * Prints the cost of one engine step for an empty scene, then for three growing scenes, each on
 * its own headless host that is disposed before the next is made. Run registers a builder under a
 * scene name, loads that scene and hands the step to Steady.Measure. Objects alternate between
 * Spinner, which works in Update, and Follower, which writes its transform in LateUpdate.
 */
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.Bench;

/// <summary>Update cost per frame and bytes allocated per steady frame for scenes of 100 / 1,000 / 10,000 live components.</summary>
public static class CoreFrameBenchmark
{
    private sealed class Spinner : Behaviour
    {
        private float _angle;
        protected override void Update()
        {
            _angle += 90f * Time.DeltaTime;
            // One subtraction is enough while a frame adds less than a full turn: at 1/60 s it
            // adds 1.5, so 359 becomes 360.5 and wraps to 0.5.
            if (_angle > 360f) _angle -= 360f;
        }
    }

    private sealed class Follower : Behaviour
    {
        protected override void LateUpdate()
        {
            var t = Transform;
            t.LocalPosition = t.LocalPosition with { Y = MathF.Sin(Time.GameTime) };
        }
    }

    public static void Run()
    {
        // The floor: a frame of an engine with an empty scene.
        using (var empty = new HeadlessHost(1f / 60f, seed: 1))
        {
            empty.Runtime.Scenes.Register("Bench", _ => { });
            empty.Runtime.Scenes.LoadScene("Bench");
            Console.WriteLine($"{"floor (empty scene)",-22} {Steady.Measure(() => empty.Step())}");
        }
        foreach (int n in new[] { 100, 1_000, 10_000 })
        {
            using var host = new HeadlessHost(1f / 60f, seed: 1);
            host.Runtime.Scenes.Register("Bench", _ =>
            {
                for (int i = 0; i < n; i++)
                {
                    var go = new GameObject("o" + i);
                    if (i % 2 == 0) go.AddComponent<Spinner>(); else go.AddComponent<Follower>();
                }
            });
            host.Runtime.Scenes.LoadScene("Bench");
            Console.WriteLine($"{n + " components",-22} {Steady.Measure(() => host.Step())}");
        }
    }
}
