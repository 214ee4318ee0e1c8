using Wumblet.Engine;

namespace Wumblet.App.Content.Net;

/// <summary>
/// One request of content delivery (HEAD, GET to memory or GET to a file). Completes on the main thread;
/// <see cref="AsyncOperation.Progress"/> follows the body from 0 to 1. Disposing cancels it: a cancelled request
/// never completes and leaves no file behind.
/// </summary>
public sealed class ContentRequest : AsyncOperation, IDisposable
{
    private readonly Dictionary<string, string> _headers = new(StringComparer.OrdinalIgnoreCase);
    internal readonly CancellationTokenSource Cancellation = new();
    /// <summary>Restarted by every piece of the answer; fires when nothing arrives for the transport's stall time-out.</summary>
    internal CancellationTokenSource? Stall;
    internal CancellationTokenSource? Linked;
    internal TimeSpan StallLimit;
    private long _downloaded;
    private int _waitingForThisMachine;

    internal ContentRequest(string method, string url) { Method = method; Url = url; }

    public string Method { get; }
    public string Url { get; }
    /// <summary>Error text, null after a success (an HTTP error status counts as an error).</summary>
    public string? Error { get; internal set; }
    /// <summary>True when no response arrived at all (connection refused, unreadable file, cut transfer).</summary>
    public bool IsNetworkError { get; internal set; }
    /// <summary>True when the server answered with a status of 400 or more.</summary>
    public bool IsHttpError { get; internal set; }
    public long ResponseCode { get; internal set; }
    /// <summary>The body of a GET to memory.</summary>
    public byte[]? Data { get; internal set; }
    /// <summary>The committed file of a GET to a file.</summary>
    public string? FilePath { get; internal set; }
    public ulong DownloadedBytes => (ulong)Interlocked.Read(ref _downloaded);
    public bool IsDisposed { get; private set; }

    /// <summary>
    /// True while the request waits for this machine rather than for the host: its worker not running yet, a local file
    /// being read, what arrived being written or checked. Time-outs meant for a silent host leave such time out, so a
    /// busy machine downloads slowly instead of failing.
    /// </summary>
    public bool IsWaitingForThisMachine => Volatile.Read(ref _waitingForThisMachine) != 0;

    internal void SetWaitingForThisMachine(bool waiting) => Volatile.Write(ref _waitingForThisMachine, waiting ? 1 : 0);
    public IReadOnlyDictionary<string, string> ResponseHeaders => _headers;

    public string? GetResponseHeader(string name) => _headers.TryGetValue(name, out var v) ? v : null;

    internal void SetHeader(string name, string value) => _headers[name] = value;
    internal void AddDownloaded(long n) => Interlocked.Add(ref _downloaded, n);

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        try { Cancellation.Cancel(); } catch (ObjectDisposedException) { }
    }
}
