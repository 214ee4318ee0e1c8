using System.Buffers.Binary;

namespace Wumblet.Engine.Audio;

/// <summary>Receives the mixer's output: every mixed buffer (interleaved stereo, clipped to ±1) on the mixing thread.</summary>
public interface IAudioOutputTap
{
    void Write(ReadOnlySpan<float> interleavedStereo);
}

/// <summary>
/// Writes what the mixer plays into a WAV file (16-bit PCM, stereo, at the mixer's rate): the program's
/// <c>--audio-out FILE</c>. The frames go to a temporary file beside the target, which takes the target's name when the
/// writer is disposed, so the target is never half written. A file stops growing at the format's 4 GiB limit (about six
/// hours at 48 kHz; logged once). Safe to dispose from another thread than the one that writes.
/// </summary>
public sealed class WavFileWriter : IAudioOutputTap, IDisposable
{
    private const int HeaderBytes = 44;
    private const long MaxDataBytes = uint.MaxValue - HeaderBytes - 8;

    private readonly object _lock = new();
    private readonly string _tmp;
    private readonly byte[] _scratch = new byte[4096 * 2];
    private FileStream? _file;
    private long _dataBytes;
    private bool _full;

    /// <summary>Opens the temporary file at once; a folder that cannot be written throws here (IOException, UnauthorizedAccessException).</summary>
    public WavFileWriter(string path, int sampleRate = AudioSystem.DefaultSampleRate)
    {
        FilePath = System.IO.Path.GetFullPath(path);
        SampleRate = sampleRate;
        var dir = System.IO.Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(dir);
        _tmp = System.IO.Path.Combine(dir, "." + System.IO.Path.GetFileName(FilePath) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        _file = new FileStream(_tmp, FileMode.CreateNew, FileAccess.Write, FileShare.Read, 1 << 16);
        _file.Write(new byte[HeaderBytes]);
    }

    /// <summary>The file the output goes to (full path).</summary>
    public string FilePath { get; }
    public int SampleRate { get; }

    /// <summary>Stereo frames written so far.</summary>
    public long Frames
    {
        get { lock (_lock) return _dataBytes / 4; }
    }

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        lock (_lock)
        {
            if (_file is null || _full) return;
            while (interleavedStereo.Length > 0)
            {
                int n = Math.Min(interleavedStereo.Length & ~1, _scratch.Length / 2);
                if (n == 0) return;
                if (_dataBytes + n * 2L > MaxDataBytes)
                {
                    _full = true;
                    Log.Warning($"WavFileWriter - '{Log.Escape(FilePath)}' reached the size limit of a WAV file; the rest of the output is not written");
                    return;
                }
                for (int i = 0; i < n; i++)
                {
                    float s = Math.Clamp(interleavedStereo[i], -1f, 1f);
                    BinaryPrimitives.WriteInt16LittleEndian(_scratch.AsSpan(i * 2), (short)MathF.Round(s * 32767f));
                }
                try { _file.Write(_scratch, 0, n * 2); }
                catch (IOException e)
                {
                    _full = true;
                    Log.Error($"WavFileWriter - writing '{Log.Escape(FilePath)}' failed ({Log.Escape(e.Message)}); the rest of the output is not written");
                    return;
                }
                _dataBytes += n * 2L;
                interleavedStereo = interleavedStereo[n..];
            }
        }
    }

    /// <summary>Writes the header and gives the file its name.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            if (_file is not { } file) return;
            _file = null;
            try
            {
                var header = new byte[HeaderBytes];
                WriteHeader(header, SampleRate, _dataBytes);
                file.Seek(0, SeekOrigin.Begin);
                file.Write(header);
                file.Flush(true);
                file.Dispose();
                File.Move(_tmp, FilePath, overwrite: true);
                Log.Info($"WavFileWriter - wrote {_dataBytes / 4} frames ({_dataBytes / 4 / (double)SampleRate:0.00} s) to '{Log.Escape(FilePath)}'");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file.Dispose();
                try { File.Delete(_tmp); } catch (IOException) { }
                Log.Error($"WavFileWriter - could not finish '{Log.Escape(FilePath)}': {Log.Escape(e.Message)}");
            }
        }
    }

    private static void WriteHeader(Span<byte> h, int rate, long dataBytes)
    {
        const int channels = 2, bits = 16;
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(rate * channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], bits);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)dataBytes);
    }
}
