using System.Diagnostics;
using Wumblet.Engine.Audio;
using Wumblet.Engine.Hosting;

namespace Wumblet.Engine.Tests.Audio;

/// <summary>A headless engine with an audio system on a virtual device that the test renders by hand (or that follows the frame clock).</summary>
internal sealed class AudioRig : IDisposable
{
    public const int Rate = AudioSystem.DefaultSampleRate;

    public AudioRig(bool followFrameClock = false, int maxVoices = 32, bool capture = false)
    {
        Host = new HeadlessHost();
        Device = new VirtualAudioDevice(followFrameClock, record: true, captureOutput: capture);
        System = AudioSystem.Install(Host.Runtime, Device, maxVoices);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public VirtualAudioDevice Device { get; }
    public AudioSystem System { get; }

    public AudioSource Source(AudioClip? clip, float volume = 1f, bool loop = false, string name = "source")
    {
        var go = new GameObject(name);
        var s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Volume = volume;
        s.Loop = loop;
        return s;
    }

    /// <summary>Renders seconds of audio and returns the interleaved stereo frames.</summary>
    public float[] Render(double seconds) => Device.Render((int)Math.Round(seconds * Rate));

    public float[] RenderFrames(int frames) => Device.Render(frames);

    public void Dispose() => Host.Dispose();
}

internal static class Signal
{
    /// <summary>Constant level, mono: makes gains and start samples visible as sample values.</summary>
    public static AudioClip Dc(float seconds = 1f, float level = 1f, int rate = AudioRig.Rate) =>
        AudioClip.FromSamples("dc", Enumerable.Repeat(level, (int)(seconds * rate)).ToArray(), 1, rate);

    /// <summary>Value i / N at sample i, mono: makes the play position visible as a sample value.</summary>
    public static AudioClip Ramp(int samples, int rate = AudioRig.Rate) =>
        AudioClip.FromSamples("ramp", Enumerable.Range(0, samples).Select(i => i / (float)samples).ToArray(), 1, rate);

    public static float[] Channel(float[] interleaved, int channel, int from = 0, int to = -1)
    {
        int frames = interleaved.Length / 2;
        if (to < 0 || to > frames) to = frames;
        var r = new float[Math.Max(0, to - from)];
        for (int i = from; i < to; i++) r[i - from] = interleaved[i * 2 + channel];
        return r;
    }

    /// <summary>Frequency from rising zero crossings (interpolated between samples).</summary>
    public static double Frequency(float[] x, int rate)
    {
        double first = -1, last = -1;
        int crossings = 0;
        for (int i = 1; i < x.Length; i++)
        {
            if (x[i - 1] < 0 && x[i] >= 0)
            {
                double t = i - 1 + (-x[i - 1]) / (x[i] - x[i - 1]);
                if (first < 0) first = t;
                last = t;
                crossings++;
            }
        }
        if (crossings < 2) return 0;
        return (crossings - 1) / ((last - first) / rate);
    }

    public static double Rms(float[] x) => x.Length == 0 ? 0 : Math.Sqrt(x.Sum(v => (double)v * v) / x.Length);

    public static int FirstNonZero(float[] channel, float threshold = 1e-6f)
    {
        for (int i = 0; i < channel.Length; i++) if (Math.Abs(channel[i]) > threshold) return i;
        return -1;
    }

    public static double Db(double linear) => linear <= 1e-9 ? -200 : 20 * Math.Log10(linear);
}

/// <summary>The ffmpeg tools, for tests that make media files.</summary>
internal static class Ffmpeg
{
    private static readonly Lazy<string> Encoders = new(() => Run("ffmpeg", "-hide_banner", "-encoders").output);

    public static bool Available => Wumblet.Engine.Video.FfmpegTools.Locate("ffmpeg") is not null && Wumblet.Engine.Video.FfmpegTools.Locate("ffprobe") is not null;

    public static bool HasEncoder(string name) => Available && Encoders.Value.Split('\n').Any(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries).ElementAtOrDefault(1) == name);

    /// <summary>Runs ffmpeg with arguments (no shell); throws with its error text when it fails.</summary>
    public static void Make(params string[] args)
    {
        var (code, _, err) = Run("ffmpeg", new[] { "-hide_banner", "-loglevel", "error", "-y" }.Concat(args).ToArray());
        if (code != 0) throw new InvalidOperationException("ffmpeg failed: " + err);
    }

    public static (int code, string output, string error) Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException(program + " did not end"); }
        return (p.ExitCode, o.Result, e.Result);
    }
}

/// <summary>A fact that is skipped, with the reason, when ffmpeg (or one of its encoders) is missing.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute(string? encoder = null)
    {
        if (!Ffmpeg.Available) Skip = "ffmpeg/ffprobe are not installed (Debian package ffmpeg)";
        else if (encoder is not null && !Ffmpeg.HasEncoder(encoder)) Skip = $"this ffmpeg has no '{encoder}' encoder";
    }
}

internal sealed class TempDir : IDisposable
{
    public TempDir() { Path = Directory.CreateTempSubdirectory("wumblet-test-").FullName; }
    public string Path { get; }
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}
