using System.Diagnostics;
using Wumblet.Engine;

namespace Wumblet.Bench;

/// <summary>
/// Times the draw recording inside real frames: two markers run right before and right after the scene renderer in
/// the render phase, so the recording sees the frame state it sees in the app (the current engine, this frame's
/// objects). Bytes are counted on all threads.
/// </summary>
public sealed class RecordTimer
{
    private sealed class Marker(RecordTimer timer, bool start) : IFrameSystem
    {
        public void Tick(FramePhase phase)
        {
            if (!timer.On) return;
            if (start)
            {
                timer._bytes0 = GC.GetTotalAllocatedBytes(true);
                timer._t0 = Stopwatch.GetTimestamp();
                return;
            }
            long t = Stopwatch.GetTimestamp();
            timer._ticks += t - timer._t0;
            timer._bytes += GC.GetTotalAllocatedBytes(true) - timer._bytes0;
            timer._frames++;
        }
    }

    private long _t0, _bytes0, _ticks, _bytes, _frames;

    /// <summary>Counting (off between measurements).</summary>
    public bool On { get; set; }

    /// <summary>Adds the markers around the scene renderer of <paramref name="runtime"/> (render order 0).</summary>
    public static RecordTimer Install(EngineRuntime runtime)
    {
        var timer = new RecordTimer();
        runtime.AddSystem(new Marker(timer, true), FramePhase.Render, -1);
        runtime.AddSystem(new Marker(timer, false), FramePhase.Render, 1);
        return timer;
    }

    /// <summary>
    /// Steps frames with <paramref name="step"/> the way <see cref="Steady.Measure"/> does (a warm-up, then five windows)
    /// and returns the recording's median window time per frame and bytes per frame.
    /// </summary>
    public Steady.Result Measure(Action step)
    {
        double PerFrame(out double bytes)
        {
            _ticks = _bytes = _frames = 0;
            On = true;
            var sw = Stopwatch.StartNew();
            do step(); while (sw.Elapsed.TotalSeconds < 0.2);
            On = false;
            bytes = _frames > 0 ? _bytes / (double)_frames : 0;
            return _frames > 0 ? _ticks * 1e6 / Stopwatch.Frequency / _frames : 0;
        }
        var total = Stopwatch.StartNew();
        double previous = double.NaN;
        while (true)
        {
            double us = PerFrame(out _);
            bool settled = !double.IsNaN(previous) && Math.Abs(us - previous) <= 0.03 * Math.Max(us, previous);
            previous = us;
            if (total.Elapsed.TotalSeconds >= 1 && settled || total.Elapsed.TotalSeconds >= 6) break;
        }
        double warm = total.Elapsed.TotalSeconds;
        var windows = new (double us, double bytes)[5];
        for (int w = 0; w < windows.Length; w++) windows[w].us = PerFrame(out windows[w].bytes);
        double allBytes = windows.Average(x => x.bytes);
        Array.Sort(windows);
        return new Steady.Result(windows[2].us, allBytes, warm);
    }
}
