using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Wumblet.Engine.Video;

/// <summary>What ffprobe says of a clip.</summary>
public sealed record VideoProbe(int Width, int Height, double Duration, double FrameRate, long FrameCount, bool HasAudio);

/// <summary>
/// The ffmpeg command-line tools as child processes: where they are, probing a clip, and making sure every child
/// ends (killed on stop, dispose and process exit). Arguments are passed as a list, never through a shell.
/// </summary>
public static class FfmpegTools
{
    private static readonly HashSet<Process> Live = new();
    private static int _exitHooked;

    /// <summary>The ffmpeg program (a name looked up on PATH, or a full path).</summary>
    public static string FfmpegPath { get; set; } = "ffmpeg";
    public static string FfprobePath { get; set; } = "ffprobe";

    /// <summary>Seconds a probe may take before it is killed.</summary>
    public static double ProbeTimeoutSeconds { get; set; } = 10;

    /// <summary>The full path of a program, or null when it is not there.</summary>
    public static string? Locate(string program)
    {
        if (program.Contains('/')) return File.Exists(program) ? Path.GetFullPath(program) : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, program);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Number of child processes that are still running.</summary>
    public static int LiveProcessCount
    {
        get
        {
            lock (Live)
            {
                Live.RemoveWhere(HasExitedSafe);
                return Live.Count;
            }
        }
    }

    /// <summary>Input argument for a local file: the "file:" protocol keeps names that look like options or addresses literal.</summary>
    internal static string InputArgument(string fullPath) => "file:" + fullPath;

    /// <summary>Starts a child with its standard output piped; standard error is collected (last lines) into <paramref name="errors"/>.</summary>
    internal static Process Start(string program, IEnumerable<string> args, ErrorTail errors)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            CreateNoWindow = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = new Process { StartInfo = psi, EnableRaisingEvents = true };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) errors.Add(e.Data); };
        HookExit();
        p.Start();
        lock (Live) Live.Add(p);
        p.BeginErrorReadLine();
        try { p.StandardInput.Close(); } catch (IOException) { }
        return p;
    }

    /// <summary>Ends a child and its own children; waits briefly; never throws.</summary>
    internal static void Kill(Process? p)
    {
        if (p is null) return;
        try
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        catch (System.ComponentModel.Win32Exception) { }
        try { p.WaitForExit(2000); } catch (InvalidOperationException) { } catch (System.ComponentModel.Win32Exception) { }
        lock (Live) Live.Remove(p);
        try { p.Dispose(); } catch (InvalidOperationException) { }
    }

    private static bool HasExitedSafe(Process p)
    {
        try { return p.HasExited; }
        catch (InvalidOperationException) { return true; }
    }

    private static void HookExit()
    {
        if (Interlocked.Exchange(ref _exitHooked, 1) != 0) return;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            Process[] all;
            lock (Live) all = Live.ToArray();
            foreach (var p in all)
            {
                try { if (!p.HasExited) p.Kill(entireProcessTree: true); }
                catch (InvalidOperationException) { }
                catch (System.ComponentModel.Win32Exception) { }
            }
        };
    }

    /// <summary>Runs ffprobe on a local file (worker thread). Throws <see cref="VideoException"/> with a clear text on failure.</summary>
    internal static VideoProbe Probe(string fullPath, CancellationToken token)
    {
        var tool = Locate(FfprobePath) ?? throw new VideoException($"the video tool '{FfprobePath}' is not installed");
        var errors = new ErrorTail();
        Process p;
        try
        {
            p = Start(tool, new[] { "-v", "error", "-print_format", "json", "-show_format", "-show_streams", InputArgument(fullPath) }, errors);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new VideoException($"the video tool '{tool}' could not be started: {e.Message}");
        }
        try
        {
            var read = p.StandardOutput.ReadToEndAsync(token);
            if (!read.Wait(TimeSpan.FromSeconds(ProbeTimeoutSeconds), token))
                throw new VideoException($"probing the clip took longer than {ProbeTimeoutSeconds} s");
            if (!p.WaitForExit(TimeSpan.FromSeconds(ProbeTimeoutSeconds))) throw new VideoException("the probe did not end");
            p.WaitForExit(); // flush the error lines
            if (p.ExitCode != 0) throw new VideoException($"the clip could not be read: {errors.Text("no details")}");
            return ParseProbe(read.Result);
        }
        catch (AggregateException e) when (e.InnerException is OperationCanceledException)
        {
            throw new OperationCanceledException(token);
        }
        finally
        {
            Kill(p);
        }
    }

    internal static VideoProbe ParseProbe(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException) { throw new VideoException("the probe gave no readable answer"); }
        using (doc)
        {
            var root = doc.RootElement;
            JsonElement? video = null;
            bool audio = false;
            if (root.TryGetProperty("streams", out var streams) && streams.ValueKind == JsonValueKind.Array)
            {
                foreach (var s in streams.EnumerateArray())
                {
                    var type = s.TryGetProperty("codec_type", out var t) ? t.GetString() : null;
                    if (type == "video" && video is null) video = s;
                    else if (type == "audio") audio = true;
                }
            }
            if (video is not { } v) throw new VideoException("the clip has no video stream");
            int w = v.TryGetProperty("width", out var we) && we.TryGetInt32(out var wi) ? wi : 0;
            int h = v.TryGetProperty("height", out var he) && he.TryGetInt32(out var hi) ? hi : 0;
            if (w <= 0 || h <= 0) throw new VideoException("the clip's picture has no size");
            double fps = Rate(v, "avg_frame_rate");
            if (fps <= 0) fps = Rate(v, "r_frame_rate");
            if (fps <= 0 || fps > 240) fps = 30;
            double duration = Number(v, "duration");
            if (duration <= 0 && root.TryGetProperty("format", out var fmt)) duration = Number(fmt, "duration");
            long frames = v.TryGetProperty("nb_frames", out var nf) && long.TryParse(nf.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
            if (frames <= 0 && duration > 0) frames = (long)Math.Round(duration * fps);
            if (duration <= 0 && frames > 0) duration = frames / fps;
            return new VideoProbe(w, h, Math.Max(0, duration), fps, Math.Max(0, frames), audio);
        }
    }

    private static double Rate(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var r) || r.GetString() is not { } s) return 0;
        var parts = s.Split('/');
        if (parts.Length == 2 && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var a)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var b) && b > 0) return a / b;
        return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) ? x : 0;
    }

    private static double Number(JsonElement e, string name) =>
        e.TryGetProperty(name, out var d) && double.TryParse(d.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;
}

/// <summary>A failure of the video tools, with a text for the log and the error event.</summary>
public sealed class VideoException(string message) : Exception(message);

/// <summary>The last lines a child wrote to standard error.</summary>
internal sealed class ErrorTail
{
    private readonly Queue<string> _lines = new();

    public void Add(string line)
    {
        lock (_lines)
        {
            _lines.Enqueue(line);
            while (_lines.Count > 12) _lines.Dequeue();
        }
    }

    public string Text(string fallback)
    {
        lock (_lines) return _lines.Count == 0 ? fallback : string.Join(" | ", _lines);
    }
}
