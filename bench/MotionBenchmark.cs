/*
 * Runs four independent benchmarks in turn: 2D physics, 3D physics, tweens and path queries. The
 * physics runs share PhysicsScenario, which builds a scene on a fresh host and times it with
 * Measure, because bodies settle and a single step has no steady cost; Steady.Scenario therefore
 * repeats whole runs. Tweens and path queries keep a constant load, so Steady.Measure times them
 * call by call on one host.
 */
using System.Diagnostics;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.Bench;

/// <summary>
/// Cost and allocations of the motion systems: 500 2D bodies and 200 3D bodies for 600 fixed steps (after a warm-up
/// of whole runs measured in time), 1,000 running
/// tweens for 600 frames, and 1,000 path queries on a mesh of about 200 triangles.
/// </summary>
public static class MotionBenchmark
{
    public static void Run()
    {
        Physics2DRun();
        Physics3DRun();
        TweenRun();
        PathRun();
    }

    /// <summary>
    /// Returns averages per call. The allocation counter is read before the stopwatch starts and
    /// after it stops, so those reads add nothing to the time. For example, 100 ms over 500 calls
    /// gives 200 µs per call.
    /// </summary>
    private static (double usPer, double bytesPer) Measure(int count, Action one)
    {
        long before = GC.GetTotalAllocatedBytes(true);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < count; i++) one();
        sw.Stop();
        long bytes = GC.GetTotalAllocatedBytes(true) - before;
        return (sw.Elapsed.TotalMilliseconds * 1000 / count, bytes / (double)count);
    }

    private static void Physics2DRun()
    {
        // The selector names the figure that Steady.Scenario follows from run to run: the average
        // over the whole run, not the busy opening steps.
        var ((busy, us, bytes), warm) = Steady.Scenario(() => PhysicsScenario(Scene2D), r => r.UsPerStep);
        Console.WriteLine($"2D physics, 500 bodies:  {us,8:F1} µs/step, {bytes,8:F1} bytes/step over 600 steps (first 100 steps, all falling: {busy:F1} µs/step; warm-up {warm:F1} s)");
    }

    /// <summary>
    /// One run of a physics scene on a fresh host: 600 fixed steps, timed as a whole and over the first 100 (when
    /// every body is still falling). The engine of a run is disposed before the next one starts.
    /// </summary>
    private static (double BusyUs, double UsPerStep, double BytesPerStep) PhysicsScenario(Action build)
    {
        using var host = new HeadlessHost(0.02f, seed: 1);
        // The host must exist first, since build makes its objects without naming an engine.
        build();
        // These must be the first 100 steps after build, because the busy figure stands for bodies
        // still falling; the next call carries on with the same scene.
        var (busy, busyBytes) = Measure(100, host.Step);
        var (us, bytes) = Measure(500, host.Step);
        // Weights each part by its number of steps: 900 µs over 100 steps and 300 µs over 500 give
        // (90,000 + 150,000) / 600 = 400 µs, where a plain mean would give 600.
        return (busy, (busy * 100 + us * 500) / 600, (busyBytes * 100 + bytes * 500) / 600);
    }

    private static void Scene2D()
    {
        var box = new GameObject("box");
        var edge = box.AddComponent<EdgeCollider2D>();
        // One open chain of points makes a left wall, a floor and a right wall with no lid, which
        // keeps the falling bodies together.
        edge.Points = new[] { new Vector2(-12, 40), new Vector2(-12, 0), new Vector2(12, 0), new Vector2(12, 40) };
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject("b" + i);
            // Fills 20 rows of 25, with odd rows shifted by 0.3 so that bodies do not fall in
            // straight columns. Body 30 is column 5 of row 1, at x = -10 + 4 + 0.3 = -5.7 and y =
            // 1.9.
            go.Transform.Position = new Vector3(-10 + (i % 25) * 0.8f + (i / 25 % 2) * 0.3f, 1 + (i / 25) * 0.9f, 0);
            if (i % 3 == 0) go.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 0.6f);
            else go.AddComponent<CircleCollider2D>().Radius = 0.35f;
            go.AddComponent<Rigidbody2D>();
        }
    }

    private static void Physics3DRun()
    {
        var ((busy, us, bytes), warm) = Steady.Scenario(() => PhysicsScenario(Scene3D), r => r.UsPerStep);
        Console.WriteLine($"3D physics, 200 bodies:  {us,8:F1} µs/step, {bytes,8:F1} bytes/step over 600 steps (first 100 steps, all falling: {busy:F1} µs/step; warm-up {warm:F1} s)");
    }

    private static void Scene3D()
    {
        var ground = new GameObject("ground");
        // The box is 1 high and centred at -0.5, so its top face lies at y = 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("c" + i);
            // Stacks four slabs along z, each 10 wide and 5 high. Body 73 has column 3, layer 2
            // and slab 1, which puts it at (-2.4, 2.6, -1.5).
            go.Transform.Position = new Vector3((i % 10) * 1.2f - 6, 0.5f + (i / 10 % 5) * 1.05f, (i / 50) * 1.5f - 3);
            if (i % 4 == 0) go.AddComponent<SphereCollider>().Radius = 0.5f;
            else go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>();
        }
    }

    private static void TweenRun()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 1);
        for (int i = 0; i < 1000; i++)
        {
            var t = new GameObject("t" + i).Transform;
            switch (i % 4)
            {
                // Durations of 1, 2 or 3 s keep these moves from all turning round on the same
                // frame.
                case 0: t.TweenMove(new Vector3(i % 10, 2, 0), 1f + i % 3).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.TweenScale(2f, 0.7f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo); break;
                case 2: t.TweenRotate(new Vector3(0, 360, 0), 2f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1); break;
                default:
                    // The joined scale runs alongside the 0.5 s move, and the interval follows, so
                    // one pass lasts 0.7 s.
                    Tweens.Sequence().Append(t.TweenMoveX(3, 0.5f)).Join(t.TweenScaleY(1.5f, 0.25f)).AppendInterval(0.2f).SetLoops(-1, LoopType.Yoyo);
                    break;
            }
        }
        // The tweens loop forever, so the frame stays the same however long the warm-up runs.
        var r = Steady.Measure(host.Step);
        Console.WriteLine($"Tweens, 1,000 running:   {r} (active {Tweens.ActiveCount})");
    }

    private static void PathRun()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 1);
        var floor = new GameObject("floor").AddComponent<NavMeshSurface>();
        floor.AddRectangle(Vector2.Zero, new Vector2(40, 30));
        var rng = new Random(5);
        for (int i = 0; i < 9; i++)
        {
            var o = new GameObject("o" + i);
            // Places five obstacles in the row near z = -8 and four near z = 6. The random offsets
            // come from a fixed seed, so each run gets the same layout.
            o.Transform.Position = new Vector3(-15 + (i % 5) * 7.1f + (float)rng.NextDouble(), 0.5f, -8 + (i / 5) * 14f + (float)rng.NextDouble() * 2);
            o.Transform.Rotation = Quat.Euler(0, (float)rng.NextDouble() * 90f, 0);
            var ob = o.AddComponent<NavMeshObstacle>();
            ob.Size = new Vector3(2, 1, 4);
            ob.Carving = true;
            if (i % 3 == 0) { ob.Shape = NavMeshObstacleShape.Capsule; ob.Radius = 1.2f; }
        }
        host.Step();
        var tri = NavMesh.CalculateTriangulation();
        var points = new Vector3[2000];
        for (int i = 0; i < points.Length; i++)
        {
            var p = new Vector3((float)rng.NextDouble() * 38 - 19, 0, (float)rng.NextDouble() * 28 - 14);
            NavMesh.SamplePosition(p, out var hit, 5f);
            // A point with no mesh within reach becomes the origin, so every entry holds a usable
            // value.
            points[i] = hit.Hit ? hit.Position : Vector3.Zero;
        }
        var path = new NavMeshPath();
        for (int i = 0; i < 200; i++) NavMesh.CalculatePath(points[i], points[i + 1], NavMesh.AllAreas, path);
        int k = 0;
        long corners = 0, queries = 0;
        var paths = Steady.Measure(() =>
        {
            // Takes the points in separate pairs: k = 3 uses points 6 and 7, and k = 1,000 wraps
            // round to the first pair. The one path object is reused, so no new one is allocated
            // per query.
            NavMesh.CalculatePath(points[2 * k % points.Length], points[(2 * k + 1) % points.Length], NavMesh.AllAreas, path);
            corners += path.CornerCount;
            // Counted here because Steady.Measure decides how often the callback runs; the average
            // corner count divides by this total, warm-up calls included.
            queries++;
            k++;
        });
        // Carries on from the k left by the path queries; the modulo keeps it in range. The offset
        // moves each query off the stored point, so a search is needed.
        var nearest = Steady.Measure(() => { NavMesh.SamplePosition(points[k++ % points.Length] + new Vector3(0.3f, 0.5f, 0.3f), out _, 2f); });
        Console.WriteLine($"Paths, {tri.Indices.Length / 3} triangles:     {paths} ({corners / (double)queries:F1} corners average)");
        Console.WriteLine($"Nearest point:           {nearest}");
    }
}
