namespace Wumblet.Engine.Net;

/// <summary>Receives the body of a response on the request's worker thread; the results are read on the main thread once done.</summary>
public abstract class DownloadHandler : IDisposable
{
    /// <summary>True once the whole body arrived and was kept.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The body as bytes (null when this handler does not keep it in memory, or before it is done).</summary>
    public virtual byte[]? Data => null;

    /// <summary>The body as UTF-8 text (null when there is none).</summary>
    public virtual string? Text => Data is { } d ? System.Text.Encoding.UTF8.GetString(StripBom(d)) : null;

    /// <summary>Called before the first byte; <paramref name="contentLength"/> is null when the server did not send one.</summary>
    internal abstract void Begin(long? contentLength);
    internal abstract void Write(ReadOnlySpan<byte> bytes);
    /// <summary>Keeps the body; returns an error text when that failed.</summary>
    internal abstract string? Complete();
    /// <summary>Drops whatever arrived (a failed, cut or aborted transfer).</summary>
    internal abstract void Fail();

    public virtual void Dispose() { }

    private static ReadOnlySpan<byte> StripBom(byte[] d) =>
        d.Length >= 3 && d[0] == 0xEF && d[1] == 0xBB && d[2] == 0xBF ? d.AsSpan(3) : d;
}

/// <summary>Keeps the body in memory (bounded by <see cref="WebRequest.MaxBufferedBytes"/>).</summary>
public sealed class DownloadHandlerBuffer : DownloadHandler
{
    private MemoryStream? _stream;
    private byte[]? _data;

    public override byte[]? Data => _data;

    internal override void Begin(long? contentLength)
    {
        int cap = contentLength is long n && n > 0 && n <= WebRequest.MaxBufferedBytes ? (int)n : 0;
        _stream = new MemoryStream(cap);
    }

    internal override void Write(ReadOnlySpan<byte> bytes)
    {
        if (_stream!.Length + bytes.Length > WebRequest.MaxBufferedBytes)
            throw new WebRequestDataException($"the body is larger than {WebRequest.MaxBufferedBytes} bytes");
        _stream.Write(bytes);
    }

    internal override string? Complete()
    {
        _data = _stream?.ToArray() ?? Array.Empty<byte>();
        _stream = null;
        IsDone = true;
        return null;
    }

    internal override void Fail()
    {
        // The body of an error response stays readable.
        _data = _stream?.ToArray();
        _stream = null;
    }
}

/// <summary>
/// Writes the body straight to a file, atomically: the bytes go to a temporary file beside it, which replaces the
/// target only when the whole body arrived. A failed, cut or aborted download leaves no file (and an older file untouched).
/// </summary>
public sealed class DownloadHandlerFile : DownloadHandler
{
    private FileStream? _temp;
    private string? _tempPath;

    public DownloadHandlerFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
    }

    public string FilePath { get; }

    internal override void Begin(long? contentLength)
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(dir);
        _tempPath = Path.Combine(dir, "." + Path.GetFileName(FilePath) + "." + Guid.NewGuid().ToString("N")[..8] + ".part");
        _temp = new FileStream(_tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, 64 * 1024);
    }

    internal override void Write(ReadOnlySpan<byte> bytes) => _temp!.Write(bytes);

    internal override string? Complete()
    {
        try
        {
            _temp?.Flush(true);
            _temp?.Dispose();
            _temp = null;
            if (_tempPath is null) return "no body was received";
            AtomicFile.CommitFrom(_tempPath, FilePath);
            _tempPath = null;
            IsDone = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail();
            return $"Cannot write the download to {FilePath}: {e.Message}";
        }
    }

    internal override void Fail()
    {
        try { _temp?.Dispose(); } catch (IOException) { }
        _temp = null;
        if (_tempPath is not null)
        {
            try { File.Delete(_tempPath); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            _tempPath = null;
        }
    }

    public override void Dispose() => Fail();
}

internal sealed class WebRequestDataException(string message) : Exception(message);
