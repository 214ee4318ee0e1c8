using System.Diagnostics;

namespace Wumblet.Bench;

/// <summary>
/// Steady-state timing: an action is repeated for a warm-up measured in time (at least a second, until the tiered
/// JIT has settled: two consecutive quarter-second windows within 3 % of each other, at most 6 s), then timed over
/// five windows of at least 0.2 s each. The figure is the median window's time per call; bytes are those allocated
/// per call over all windows, on every thread (work a call hands to another thread counts too).
/// </summary>
public static class Steady
{
    public readonly record struct Result(double MicrosecondsPerCall, double BytesPerCall, double WarmUpSeconds)
    {
        public override string ToString() =>
            $"{MicrosecondsPerCall,9:F1} µs/call, {BytesPerCall,8:F1} bytes/call (warm-up {WarmUpSeconds:F1} s){FloorNote(this)}";
    }

    /// <summary>
    /// The floor every steady figure is printed beside: a frame of an engine with an empty scene, 1280 × 720 headless
    /// (measured once per run, the first time a figure is printed; a steady frame allocates 0 bytes).
    /// </summary>
    public static Result? Floor { get; private set; }
    private static bool _measuringFloor;

    private static string FloorNote(Result r)
    {
        if (_measuringFloor) return "";
        if (Floor is null)
        {
            _measuringFloor = true;
            try
            {
                using var empty = new Wumblet.Engine.Hosting.HeadlessHost(1f / 60f, seed: 1, width: 1280, height: 720);
                Floor = Measure(() => empty.Step());
            }
            finally { _measuringFloor = false; }
        }
        var f = Floor.Value;
        return $" | floor: empty frame {f.MicrosecondsPerCall:F1} µs, {f.BytesPerCall:F1} bytes";
    }

    public static Result Measure(Action action, double windowSeconds = 0.2)
    {
        var total = Stopwatch.StartNew();
        double previous = double.NaN;
        while (true)
        {
            double us = Window(action, 0.25, out _, out _);
            bool settled = !double.IsNaN(previous) && Math.Abs(us - previous) <= 0.03 * Math.Max(us, previous);
            previous = us;
            if (total.Elapsed.TotalSeconds >= 1 && settled || total.Elapsed.TotalSeconds >= 6) break;
        }
        double warm = total.Elapsed.TotalSeconds;
        var windows = new double[5];
        long bytes = 0, calls = 0;
        using var sampler = Environment.GetEnvironmentVariable("WUMBLET_BENCH_SAMPLE") == "1" ? new AllocationSampler() : null;
        if (sampler is not null) sampler.On = true;
        for (int w = 0; w < windows.Length; w++)
        {
            windows[w] = Window(action, windowSeconds, out long b, out long n);
            bytes += b;
            calls += n;
        }
        if (sampler is not null)
        {
            sampler.On = false;
            sampler.Print(12);
        }
        Array.Sort(windows);
        return new Result(windows[windows.Length / 2], bytes / (double)calls, warm);
    }

    /// <summary>
    /// Steady-state figures of a fixed scenario whose cost depends on its own state (a physics scene settling): the
    /// whole scenario is run again and again for a warm-up measured in time (at least a second, until two consecutive
    /// runs agree within 5 % on <paramref name="figure"/>, at most 10 s), then <paramref name="runs"/> more times; the
    /// result is the run with the median figure.
    /// </summary>
    public static (T Result, double WarmUpSeconds) Scenario<T>(Func<T> run, Func<T, double> figure, int runs = 3)
    {
        var total = Stopwatch.StartNew();
        double previous = double.NaN;
        while (true)
        {
            double f = figure(run());
            bool settled = !double.IsNaN(previous) && Math.Abs(f - previous) <= 0.05 * Math.Max(f, previous);
            previous = f;
            if (total.Elapsed.TotalSeconds >= 1 && settled || total.Elapsed.TotalSeconds >= 10) break;
        }
        double warm = total.Elapsed.TotalSeconds;
        var results = new T[runs];
        for (int i = 0; i < runs; i++) results[i] = run();
        Array.Sort(results, (x, y) => figure(x).CompareTo(figure(y)));
        return (results[runs / 2], warm);
    }

    private static double Window(Action action, double seconds, out long bytes, out long calls)
    {
        long limit = (long)(seconds * Stopwatch.Frequency);
        long b0 = GC.GetTotalAllocatedBytes(true);
        long t0 = Stopwatch.GetTimestamp();
        long n = 0, t;
        do
        {
            action();
            n++;
            t = Stopwatch.GetTimestamp() - t0;
        } while (t < limit);
        bytes = GC.GetTotalAllocatedBytes(true) - b0;
        calls = n;
        return t * 1e6 / Stopwatch.Frequency / n;
    }
}
