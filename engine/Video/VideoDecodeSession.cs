/*
 * Decodes one clip from one start time and hands the result over through two bounded buffers: a
 * queue of finished pictures and a ring of sound samples. Start launches the children and one
 * reader thread for each; the player then takes pictures with TryTakeFrame and gives each buffer
 * back with Return, while the mixer drains the ring through Read. A full buffer makes its reader
 * thread wait, which fills the pipe and stalls that child. A session covers a single run, so a
 * seek or a loop needs a new one. Dispose releases the waits, kills the children and joins the
 * threads.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Wumblet.Engine.Audio;

namespace Wumblet.Engine.Video;

/// <summary>
/// One run of the decoders from a start time: an ffmpeg child that writes RGBA frames to a pipe and, when the clip
/// has sound, one that writes 48 kHz stereo f32le samples. Reader threads fill a small frame pool and an audio ring;
/// the pipes' back-pressure keeps the children just ahead of playback. Dispose kills both children.
/// </summary>
internal sealed class VideoDecodeSession : IDisposable
{
    /// <summary>
    /// Bounds picture memory: a 1920x1080 picture takes 8,294,400 bytes, so four take about 33 MB.
    /// </summary>
    private const int PoolFrames = 4;

    private readonly object _lock = new();
    /// <summary>
    /// Indices rise from front to back because only the video thread enqueues, so Peek gives the
    /// oldest picture.
    /// </summary>
    private readonly Queue<(byte[] pixels, long index)> _ready = new();
    /// <summary>
    /// A buffer is in one place at a time: here, in _ready, being filled by the video thread, or
    /// with the caller of TryTakeFrame.
    /// </summary>
    private readonly Stack<byte[]> _free = new();
    private readonly ErrorTail _videoErrors = new();
    private readonly ErrorTail _audioErrors = new();
    private readonly int _frameBytes;
    /// <summary>
    /// Clip-wide index of this run's first picture: a start at 2.5 s and 30 fps gives 75, so
    /// indices compare directly with time multiplied by frame rate.
    /// </summary>
    private readonly long _firstIndex;
    private Process? _video;
    private Process? _audioProcess;
    private Thread? _videoThread;
    private Thread? _audioThread;
    private volatile bool _cancelled;
    private volatile bool _videoEof;
    private volatile string? _error;
    private long _framesRead;

    public VideoDecodeSession(string fullPath, VideoProbe probe, int width, int height, double startTime, bool withAudio)
    {
        Path = fullPath;
        Probe = probe;
        Width = width;
        Height = height;
        StartTime = startTime;
        // Four bytes per RGBA pixel; checked turns an oversized product into an exception instead
        // of a wrapped, too small buffer.
        _frameBytes = checked(width * height * 4);
        _firstIndex = (long)Math.Round(startTime * probe.FrameRate);
        for (int i = 0; i < PoolFrames; i++) _free.Push(new byte[_frameBytes]);
        // The ring holds two seconds of sound. Audio stays null when the probe found no sound
        // track, and callers must test for that.
        if (withAudio && probe.HasAudio) Audio = new AudioRing(AudioSystem.DefaultSampleRate * 2);
    }

    public string Path { get; }
    public VideoProbe Probe { get; }
    public int Width { get; }
    public int Height { get; }
    public double StartTime { get; }
    public AudioRing? Audio { get; }

    /// <summary>A decoder failure (set by a reader thread).</summary>
    public string? Error => _error;

    /// <summary>The video pipe ended and every frame was taken.</summary>
    public bool VideoEnded
    {
        // The pipe can end while pictures still wait in the queue, so both conditions are needed.
        get { lock (_lock) return _videoEof && _ready.Count == 0; }
    }

    public long FramesRead => Interlocked.Read(ref _framesRead);

    /// <summary>Ids of the decoder children (tests check that they ended).</summary>
    public IReadOnlyList<int> ProcessIds { get; private set; } = Array.Empty<int>();

    /// <summary>
    /// Call once, before taking pictures. Throws VideoException when the tool is missing or cannot
    /// be started, and leaves no child running in either case.
    /// </summary>
    public void Start()
    {
        var tool = FfmpegTools.Locate(FfmpegTools.FfmpegPath) ?? throw new VideoException($"the video tool '{FfmpegTools.FfmpegPath}' is not installed");
        // Placed before -i, so ffmpeg seeks in the input instead of decoding and discarding up to
        // that point. The invariant culture keeps the decimal point: 12.3456 becomes "12.346".
        var ss = StartTime > 0 ? new[] { "-ss", StartTime.ToString("0.###", CultureInfo.InvariantCulture) } : Array.Empty<string>();
        var common = new[] { "-nostdin", "-hide_banner", "-loglevel", "error", "-protocol_whitelist", "file" };
        string fps = Probe.FrameRate.ToString("0.######", CultureInfo.InvariantCulture);
        // Raw video carries no header or timestamps. The scale and rgba options fix the byte size
        // of a picture, and -r fixes the rate, so pictures can be cut and numbered by counting
        // alone.
        var videoArgs = common.Concat(ss).Concat(new[]
        {
            "-i", FfmpegTools.InputArgument(Path), "-map", "0:v:0", "-an", "-sn", "-r", fps,
            "-vf", $"scale={Width}:{Height}", "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1",
        });
        try
        {
            _video = FfmpegTools.Start(tool, videoArgs, _videoErrors);
            if (Audio is not null)
            {
                var audioArgs = common.Concat(ss).Concat(new[]
                {
                    "-i", FfmpegTools.InputArgument(Path), "-map", "0:a:0", "-vn", "-sn", "-ac", "2", "-ar",
                    AudioSystem.DefaultSampleRate.ToString(CultureInfo.InvariantCulture), "-f", "f32le", "pipe:1",
                });
                _audioProcess = FfmpegTools.Start(tool, audioArgs, _audioErrors);
            }
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // The video child may already run when the sound child fails to start, so it is ended
            // before the error goes out.
            Dispose();
            throw new VideoException($"the video tool '{tool}' could not be started: {e.Message}");
        }
        ProcessIds = new[] { _video, _audioProcess }.Where(p => p is not null).Select(p => p!.Id).ToArray();
        _videoThread = new Thread(ReadVideo) { IsBackground = true, Name = "video frames" };
        _videoThread.Start();
        if (_audioProcess is not null)
        {
            _audioThread = new Thread(ReadAudio) { IsBackground = true, Name = "video sound" };
            _audioThread.Start();
        }
    }

    /// <summary>Takes the newest decoded frame whose index is at most <paramref name="upTo"/> (older ones are dropped); false when none is due.</summary>
    public bool TryTakeFrame(long upTo, out long index, out byte[] pixels)
    {
        lock (_lock)
        {
            index = -1;
            pixels = null!;
            // With 10, 11, 12 and 13 ready and upTo at 12, buffers 10 and 11 go back to the pool,
            // 12 is handed out and 13 stays queued.
            while (_ready.Count > 0 && _ready.Peek().index <= upTo)
            {
                var f = _ready.Dequeue();
                if (pixels is not null) _free.Push(pixels);
                pixels = f.pixels;
                index = f.index;
            }
            if (pixels is not null) Monitor.PulseAll(_lock);
            return pixels is not null;
        }
    }

    /// <summary>Index of the next decoded frame, or −1.</summary>
    public long PeekIndex()
    {
        lock (_lock) return _ready.Count > 0 ? _ready.Peek().index : -1;
    }

    /// <summary>
    /// Call once for each buffer taken, after copying it: the video thread may overwrite it at
    /// once. A buffer that is not returned shrinks the pool until decoding stalls.
    /// </summary>
    public void Return(byte[] pixels)
    {
        lock (_lock)
        {
            _free.Push(pixels);
            Monitor.PulseAll(_lock);
        }
    }

    private void ReadVideo()
    {
        try
        {
            var stream = _video!.StandardOutput.BaseStream;
            long index = _firstIndex;
            while (!_cancelled)
            {
                byte[] buf;
                lock (_lock)
                {
                    while (_free.Count == 0 && !_cancelled) Monitor.Wait(_lock, 200);
                    if (_cancelled) return;
                    buf = _free.Pop();
                }
                // Reads outside the lock, so a slow decoder does not hold up TryTakeFrame on the
                // main thread.
                int got = stream.ReadAtLeast(buf, _frameBytes, throwOnEndOfStream: false);
                // A short read means the pipe ended; an incomplete picture is dropped and its
                // buffer returned.
                if (got < _frameBytes)
                {
                    lock (_lock) _free.Push(buf);
                    break;
                }
                lock (_lock) _ready.Enqueue((buf, index++));
                Interlocked.Increment(ref _framesRead);
            }
            if (_cancelled) return;
            // The pipe can close shortly before the process ends, and ExitCode may be read only
            // after it has.
            _video.WaitForExit(2000);
            if (_video.HasExited && _video.ExitCode != 0 && FramesRead == 0)
                _error = "the clip could not be decoded: " + _videoErrors.Text($"exit code {_video.ExitCode}");
            else if (FramesRead == 0)
                _error = "the clip gave no frames";
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException)
        {
            // Dispose kills the child under a pending read, so an exception after cancelling is
            // expected and not reported.
            if (!_cancelled) _error = "the video pipe failed: " + e.Message;
        }
        finally
        {
            // Set on every way out, failures included, so VideoEnded can become true.
            _videoEof = true;
        }
    }

    private void ReadAudio()
    {
        var ring = Audio!;
        try
        {
            var stream = _audioProcess!.StandardOutput.BaseStream;
            var bytes = new byte[16 * 1024];
            int carry = 0;
            while (!_cancelled)
            {
                int n = stream.Read(bytes, carry, bytes.Length - carry);
                if (n <= 0) break;
                int total = carry + n;
                // A read may stop in the middle of a stereo frame of two 4-byte floats. With 1003
                // bytes, 1000 are written and the last 3 move to the front for the next read to
                // complete.
                int whole = total / 8 * 8; // stereo float frames
                if (whole > 0)
                {
                    var floats = MemoryMarshal.Cast<byte, float>(bytes.AsSpan(0, whole));
                    if (!ring.Write(floats, () => _cancelled)) return;
                }
                carry = total - whole;
                if (carry > 0) Buffer.BlockCopy(bytes, whole, bytes, 0, carry);
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException)
        {
            // A broken sound track ends the sound; the picture goes on on the frame clock.
        }
        finally
        {
            // Also runs after a failure; once the ring is drained, Ended lets the player change to
            // its frame clock.
            ring.EndOfInput();
        }
    }

    /// <summary>
    /// The order matters: the flag goes first so woken threads see it, the pulse and EndOfInput
    /// free threads waiting on a full buffer, and killing the children ends blocked pipe reads.
    /// Only then can the joins finish quickly. Also works after a partial Start, since the fields
    /// may be null.
    /// </summary>
    public void Dispose()
    {
        _cancelled = true;
        lock (_lock) Monitor.PulseAll(_lock);
        Audio?.EndOfInput();
        FfmpegTools.Kill(_video);
        FfmpegTools.Kill(_audioProcess);
        _videoThread?.Join(2000);
        _audioThread?.Join(2000);
        _video = null;
        _audioProcess = null;
    }
}

/// <summary>Interleaved stereo samples from the decoder thread to the mixer; the mixer side never blocks.</summary>
internal sealed class AudioRing : IAudioStreamReader
{
    private readonly float[] _buf;
    private readonly object _lock = new();
    /// <summary>
    /// Both count floats, not frames. Stored samples begin at _read and run for _count, wrapping at
    /// the end of _buf.
    /// </summary>
    private int _read, _count;
    private bool _inputEnded;
    private long _framesConsumed;

    public AudioRing(int capacityFrames) { _buf = new float[capacityFrames * 2]; }

    /// <summary>Frames the mixer has played.</summary>
    public long FramesConsumed => Interlocked.Read(ref _framesConsumed);

    public bool Ended
    {
        get { lock (_lock) return _inputEnded && _count == 0; }
    }

    public bool InputEnded
    {
        get { lock (_lock) return _inputEnded; }
    }

    public int BufferedFrames
    {
        get { lock (_lock) return _count / 2; }
    }

    /// <summary>Blocks while full; false when cancelled.</summary>
    public bool Write(ReadOnlySpan<float> samples, Func<bool> cancelled)
    {
        int at = 0;
        while (at < samples.Length)
        {
            lock (_lock)
            {
                while (_count == _buf.Length)
                {
                    // Ended input also releases the writer, so Dispose need not wait for the mixer
                    // to make room.
                    if (cancelled() || _inputEnded) return false;
                    Monitor.Wait(_lock, 100);
                }
                int space = _buf.Length - _count;
                int n = Math.Min(space, samples.Length - at);
                // With length 10, _read 6 and _count 2, writing starts at 8; four samples then
                // fill 8 and 9, and wrap to 0 and 1.
                int write = (_read + _count) % _buf.Length;
                int first = Math.Min(n, _buf.Length - write);
                samples.Slice(at, first).CopyTo(_buf.AsSpan(write));
                if (n > first) samples.Slice(at + first, n - first).CopyTo(_buf);
                _count += n;
                at += n;
            }
        }
        return true;
    }

    /// <summary>
    /// Samples already stored stay readable. Both the sound thread and Dispose call this, and
    /// repeating it does no harm.
    /// </summary>
    public void EndOfInput()
    {
        lock (_lock)
        {
            _inputEnded = true;
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>
    /// Returns frames, not floats, and does not wait for data: it gives what is stored, down to 0,
    /// and leaves the rest of the span untouched.
    /// </summary>
    public int Read(Span<float> stereo)
    {
        lock (_lock)
        {
            // Clearing the lowest bit keeps left and right paired: room for 7 floats takes 6.
            int n = Math.Min(stereo.Length, _count) & ~1;
            int first = Math.Min(n, _buf.Length - _read);
            _buf.AsSpan(_read, first).CopyTo(stereo);
            if (n > first) _buf.AsSpan(0, n - first).CopyTo(stereo[first..]);
            _read = (_read + n) % _buf.Length;
            _count -= n;
            if (n > 0) Monitor.PulseAll(_lock);
            // This count is the player's sound clock, so it grows only by frames really handed
            // out.
            Interlocked.Add(ref _framesConsumed, n / 2);
            return n / 2;
        }
    }
}
