using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;

namespace Wumblet.Engine.Net;

public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No connection, a cut transfer, a time-out, an abort, or the network is not reachable.</summary>
    ConnectionError,
    /// <summary>The server answered with a status of 400 or more.</summary>
    ProtocolError,
    /// <summary>The body could not be kept (too large, disk full).</summary>
    DataProcessingError,
}

/// <summary>
/// One HTTP(S) request (GET, HEAD or multipart POST) over a shared client, or a read of a local file:// address
/// with the same API. <see cref="SendWebRequest"/> returns an operation that routines can yield; the request
/// completes on the main thread (the <c>Completed</c> event of the operation is raised there).
/// <para>Requests to http(s) addresses are refused with a connection error while
/// <see cref="Application.InternetReachability"/> says the network is not reachable; file:// reads are always allowed.</para>
/// Addresses come from configuration: nothing here names a host.
/// </summary>
public sealed class WebRequest : IDisposable
{
    public const string MethodGet = "GET";
    public const string MethodHead = "HEAD";
    public const string MethodPost = "POST";

    /// <summary>Bodies kept in memory above this size fail with a data-processing error.</summary>
    public static long MaxBufferedBytes { get; set; } = 256L * 1024 * 1024;

    /// <summary>Bodies of unknown length written to a file stop with a data-processing error above this size.</summary>
    public static long MaxUnknownLengthBytes { get; set; } = 2L * 1024 * 1024 * 1024;

    /// <summary>
    /// By default a request that receives nothing (no answer, no byte of the body) for this long fails with "Request timeout",
    /// on the real-time clock, whatever its <see cref="Timeout"/>.
    /// </summary>
    public static TimeSpan DefaultStallTimeout { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>This request's stall limit (see <see cref="DefaultStallTimeout"/>); set before sending.</summary>
    public TimeSpan StallTimeout { get; set; } = DefaultStallTimeout;

    private static readonly Lazy<HttpClient> Client = new(CreateClient);

    private readonly object _lock = new();
    private readonly List<KeyValuePair<string, string>> _requestHeaders = new();
    private readonly MultipartForm? _form;
    private readonly byte[]? _rawBody;
    private readonly string? _rawContentType;
    private CancellationTokenSource? _cts;
    private CancellationTokenSource? _stall;
    private CancellationTokenSource? _linked;
    private WebRequestAsyncOperation? _operation;
    private Dictionary<string, string>? _responseHeaders;
    private long _downloaded;
    private long _contentLength = -1;
    private volatile bool _aborted;
    private bool _finished;
    private volatile bool _done;

    private WebRequest(string url, string method, MultipartForm? form = null, byte[]? body = null, string? contentType = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url;
        Method = method;
        _form = form;
        _rawBody = body;
        _rawContentType = contentType;
        DownloadHandler = method == MethodHead ? null : new DownloadHandlerBuffer();
    }

    public static WebRequest Get(string url) => new(url, MethodGet);
    public static WebRequest Head(string url) => new(url, MethodHead);
    public static WebRequest Post(string url, MultipartForm form) => new(url, MethodPost, form ?? throw new ArgumentNullException(nameof(form)));
    public static WebRequest Post(string url, byte[] body, string contentType) => new(url, MethodPost, null, body, contentType);

    public string Url { get; }
    public string Method { get; }

    /// <summary>Whole seconds the request may take from send to the last byte; 0 means no limit.</summary>
    public int Timeout { get; set; }

    /// <summary>
    /// The most body bytes kept (after unpacking a compressed answer); 0: the handler's own bound. The transfer stops as
    /// soon as the body passes it, or passes its Content-Length.
    /// </summary>
    public long MaxBytes { get; set; }

    /// <summary>Where the body goes (default: memory; none for HEAD). Set before sending.</summary>
    public DownloadHandler? DownloadHandler { get; set; }

    /// <summary>Download straight to a file, atomically (see <see cref="DownloadHandlerFile"/>).</summary>
    public WebRequest DownloadToFile(string path)
    {
        DownloadHandler = new DownloadHandlerFile(path);
        return this;
    }

    public bool IsDone => _done;
    public bool IsAborted => _aborted;
    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>Why the request failed (null on success), e.g. "HTTP/1.1 404 Not Found" or "Request timeout".</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status (0 when no answer came; 200 for a file that was read).</summary>
    public long ResponseCode { get; private set; }

    /// <summary>Received bytes ÷ Content-Length (0 while the length is unknown), 1 when done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (_done && Result == WebRequestResult.Success) return 1f;
            long len = Interlocked.Read(ref _contentLength);
            return len > 0 ? (float)Math.Min(1.0, Interlocked.Read(ref _downloaded) / (double)len) : 0f;
        }
    }

    public ulong DownloadedBytes => (ulong)Math.Max(0, Interlocked.Read(ref _downloaded));

    /// <summary>0 until the request body was sent, then 1.</summary>
    public float UploadProgress { get; private set; }

    /// <summary>The body in memory (buffer handler), or null.</summary>
    public byte[]? Bytes => DownloadHandler?.Data;

    /// <summary>The body as UTF-8 text (buffer handler), or null.</summary>
    public string? Text => DownloadHandler?.Text;

    /// <summary>Sets a header of the request. Names and values holding line breaks are refused.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (name.AsSpan().IndexOfAny("\r\n:") >= 0 || value.AsSpan().IndexOfAny('\r', '\n') >= 0)
            throw new ArgumentException($"header '{name}' holds a line break or colon");
        if (_operation is not null) throw new InvalidOperationException("Headers are set before the request is sent.");
        _requestHeaders.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _requestHeaders.Add(new(name, value));
    }

    public string? GetRequestHeader(string name)
    {
        foreach (var h in _requestHeaders)
            if (string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)) return h.Value;
        return null;
    }

    /// <summary>A response header by name (any case); "STATUS" holds the status line, e.g. "HTTP/1.1 200 OK".</summary>
    public string? GetResponseHeader(string name) =>
        _responseHeaders is { } h && h.TryGetValue(name, out var v) ? v : null;

    /// <summary>All response headers (names compared without case), or null before an answer.</summary>
    public IReadOnlyDictionary<string, string>? GetResponseHeaders() => _responseHeaders;

    /// <summary>Starts the request; yield the result from a routine, or handle its <c>Completed</c> event.</summary>
    public WebRequestAsyncOperation SendWebRequest()
    {
        var op = Begin(out var early, out var work);
        var runtime = EngineRuntime.CurrentOrNull;
        if (early is { } refused) FinishLater(runtime, refused);
        else
        {
            _ = Task.Run(async () =>
            {
                var outcome = await work!().ConfigureAwait(false);
                FinishLater(runtime, outcome);
            });
        }
        return op;
    }

    /// <summary>
    /// Sends the request and blocks the calling thread until it ends (for reads of built-in files that must be there
    /// before going on). The request completes, and its <c>Completed</c> event is raised, on the calling thread.
    /// Use <see cref="Timeout"/> to bound the wait of a network request.
    /// </summary>
    public WebRequest SendAndWait()
    {
        Begin(out var early, out var work);
        var outcome = early ?? Task.Run(() => work!()).GetAwaiter().GetResult();
        Finish(outcome);
        return this;
    }

    private WebRequestAsyncOperation Begin(out Outcome? early, out Func<Task<Outcome>>? work)
    {
        if (_operation is not null) throw new InvalidOperationException("A request is sent once.");
        var op = new WebRequestAsyncOperation(this);
        _operation = op;
        work = null;
        early = null;
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri))
        {
            early = Outcome.Fail(WebRequestResult.ConnectionError, $"Malformed URL: '{Url}'");
            return op;
        }
        bool isFile = uri.IsFile;
        if (!isFile && uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            early = Outcome.Fail(WebRequestResult.ConnectionError, $"Unsupported protocol '{uri.Scheme}'");
            return op;
        }
        if (!isFile && Application.InternetReachability == NetworkReachability.Offline)
        {
            early = Outcome.Fail(WebRequestResult.ConnectionError, "Cannot connect to destination host: the network is not reachable");
            return op;
        }
        _cts = new CancellationTokenSource();
        if (Timeout > 0) _cts.CancelAfter(TimeSpan.FromSeconds(Timeout));
        _stall = new CancellationTokenSource(StallTimeout);
        _linked = CancellationTokenSource.CreateLinkedTokenSource(_cts.Token, _stall.Token);
        var token = _linked.Token;
        work = async () =>
        {
            try
            {
                return isFile ? await ReadFileAsync(uri, token).ConfigureAwait(false) : await SendHttpAsync(uri, token).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                DownloadHandler?.Fail();
                return Outcome.Fail(WebRequestResult.ConnectionError, "Unexpected failure: " + e.Message);
            }
        };
        return op;
    }

    /// <summary>Stops the request: nothing further is raised, the operation's Completed event never fires, a file download leaves no file.</summary>
    public void Abort()
    {
        lock (_lock)
        {
            if (_finished || _aborted) return;
            _aborted = true;
        }
        try { _cts?.Cancel(); } catch (ObjectDisposedException) { }
        Result = WebRequestResult.ConnectionError;
        Error = "Request aborted";
        _done = true;
    }

    public void Dispose()
    {
        Abort();
        DownloadHandler?.Dispose();
    }

    // ---- Worker side ----

    private readonly record struct Outcome(WebRequestResult Result, string? Error, long Code, Dictionary<string, string>? Headers)
    {
        public static Outcome Fail(WebRequestResult r, string error, long code = 0, Dictionary<string, string>? headers = null) => new(r, error, code, headers);
    }

    private HttpRequestMessage CreateMessage(Uri uri)
    {
        var request = new HttpRequestMessage(new HttpMethod(Method), uri);
        HttpContent? content = null;
        if (_form is not null) content = _form.Build();
        else if (_rawBody is not null)
        {
            content = new ByteArrayContent(_rawBody);
            content.Headers.ContentType = MediaTypeHeaderValue.Parse(_rawContentType ?? "application/octet-stream");
        }
        bool agentSet = false;
        foreach (var (name, value) in _requestHeaders)
        {
            if (string.Equals(name, "User-Agent", StringComparison.OrdinalIgnoreCase)) agentSet = true;
            if (!request.Headers.TryAddWithoutValidation(name, value))
            {
                content ??= new ByteArrayContent(Array.Empty<byte>());
                content.Headers.Remove(name);
                content.Headers.TryAddWithoutValidation(name, value);
            }
        }
        if (!agentSet) request.Headers.TryAddWithoutValidation("User-Agent", $"{Application.ProductName}/{Application.Version}");
        request.Content = content;
        return request;
    }

    /// <summary>
    /// Sends the request, following up to <see cref="MaxRedirects"/> redirects of a GET or HEAD within http(s) (http to
    /// https allowed); a redirect to another scheme is left standing and fails the request.
    /// </summary>
    private async Task<HttpResponseMessage> SendFollowingAsync(Uri uri, CancellationToken token)
    {
        for (int hop = 0; ; hop++)
        {
            using var request = CreateMessage(uri);
            var response = await Client.Value.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            if (code is not (301 or 302 or 303 or 307 or 308) || Method == MethodPost || hop >= MaxRedirects || response.Headers.Location is not { } location)
                return response;
            var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
            bool sameKind = next.Scheme == uri.Scheme || (uri.Scheme == Uri.UriSchemeHttp && next.Scheme == Uri.UriSchemeHttps);
            if (!sameKind) return response;
            response.Dispose();
            uri = next;
        }
    }

    private const int MaxRedirects = 10;

    private async Task<Outcome> SendHttpAsync(Uri uri, CancellationToken token)
    {
        var handler = DownloadHandler;

        HttpResponseMessage response;
        try
        {
            response = await SendFollowingAsync(uri, token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            return Outcome.Fail(WebRequestResult.ConnectionError, DescribeFailure(e, token));
        }
        using (response)
        {
            UploadProgress = 1f;
            var headers = ReadHeaders(response);
            long code = (long)response.StatusCode;
            // A redirect still standing here is one the request would not follow (to another scheme, too many, or of a POST).
            if (code is >= 300 and < 400 and not 304 && response.Headers.Location is { } refused)
            {
                headers["STATUS"] += " (redirect not followed: " + Log.Escape(refused.IsAbsoluteUri ? refused.Scheme + "://" : "relative") + ")";
                return Outcome.Fail(WebRequestResult.ProtocolError, "Refused a redirect to " + (refused.IsAbsoluteUri ? refused.Scheme : "an unusable address"), code, headers);
            }
            bool protocolError = code >= 400;
            long? length = response.Content.Headers.ContentLength;
            Interlocked.Exchange(ref _contentLength, length ?? -1);
            if (handler is null || Method == MethodHead)
            {
                return protocolError
                    ? Outcome.Fail(WebRequestResult.ProtocolError, headers["STATUS"], code, headers)
                    : new Outcome(WebRequestResult.Success, null, code, headers);
            }
            // An error response's body is kept in memory handlers only; a file is never written from one.
            bool keepBody = !protocolError || handler is DownloadHandlerBuffer;
            try
            {
                if (keepBody) handler.Begin(length);
                await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
                var buffer = new byte[64 * 1024];
                // The stream is the unpacked body: bounds apply to what is kept, not to what came over the wire.
                long limit = MaxBytes > 0 ? MaxBytes : handler is DownloadHandlerBuffer ? MaxBufferedBytes : length ?? MaxUnknownLengthBytes;
                if (length is long announced && announced > limit)
                    throw new WebRequestDataException($"the host announced {announced} bytes, more than the {limit} allowed");
                while (true)
                {
                    int n = await body.ReadAsync(buffer, token).ConfigureAwait(false);
                    if (n <= 0) break;
                    try { _stall?.CancelAfter(StallTimeout); } catch (ObjectDisposedException) { }
                    long sofar = Interlocked.Read(ref _downloaded) + n;
                    if (sofar > limit) throw new WebRequestDataException($"the body is larger than {limit} bytes");
                    if (length is long promised && sofar > promised) throw new WebRequestDataException($"the body is longer than the {promised} bytes announced");
                    if (keepBody) handler.Write(buffer.AsSpan(0, n));
                    long got = Interlocked.Add(ref _downloaded, n);
                    if (_operation is { } op && length > 0) op.SetProgress((float)Math.Min(1.0, got / (double)length.Value));
                }
                if (length is long expected && Interlocked.Read(ref _downloaded) < expected)
                    throw new IOException("the connection closed before the whole body arrived");
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
            {
                handler.Fail();
                return Outcome.Fail(WebRequestResult.ConnectionError, DescribeFailure(e, token), code, headers);
            }
            catch (WebRequestDataException e)
            {
                handler.Fail();
                return Outcome.Fail(WebRequestResult.DataProcessingError, "The download could not be kept: " + e.Message, code, headers);
            }
            catch (UnauthorizedAccessException e)
            {
                handler.Fail();
                return Outcome.Fail(WebRequestResult.DataProcessingError, "The download could not be kept: " + e.Message, code, headers);
            }
            if (protocolError)
            {
                handler.Fail();
                return Outcome.Fail(WebRequestResult.ProtocolError, headers["STATUS"], code, headers);
            }
            return CompleteHandler(handler, code, headers);
        }
    }

    private Outcome CompleteHandler(DownloadHandler handler, long code, Dictionary<string, string>? headers)
    {
        lock (_lock)
        {
            if (_aborted)
            {
                handler.Fail();
                return Outcome.Fail(WebRequestResult.ConnectionError, "Request aborted", code, headers);
            }
            var err = handler.Complete();
            return err is null
                ? new Outcome(WebRequestResult.Success, null, code, headers)
                : Outcome.Fail(WebRequestResult.DataProcessingError, err, code, headers);
        }
    }

    private async Task<Outcome> ReadFileAsync(Uri uri, CancellationToken token)
    {
        var path = uri.LocalPath;
        var handler = DownloadHandler;
        FileStream fs;
        try
        {
            if (Method == MethodPost) return Outcome.Fail(WebRequestResult.ConnectionError, "Cannot post to a local file");
            fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 64 * 1024, useAsync: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Outcome.Fail(WebRequestResult.ConnectionError, $"Cannot read file: {e.Message}");
        }
        await using (fs)
        {
            long length = fs.Length;
            Interlocked.Exchange(ref _contentLength, length);
            // A file answers like a static file server: its length, last change and an entity tag made of both.
            var modified = File.GetLastWriteTimeUtc(path);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
            {
                ["Content-Length"] = length.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["Last-Modified"] = modified.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
                ["ETag"] = "\"" + length.ToString("x", System.Globalization.CultureInfo.InvariantCulture) + "-" + modified.Ticks.ToString("x", System.Globalization.CultureInfo.InvariantCulture) + "\"",
            };
            if (handler is null || Method == MethodHead) return new Outcome(WebRequestResult.Success, null, 200, headers);
            try
            {
                handler.Begin(length);
                var buffer = new byte[64 * 1024];
                while (true)
                {
                    int n = await fs.ReadAsync(buffer, token).ConfigureAwait(false);
                    if (n <= 0) break;
                    handler.Write(buffer.AsSpan(0, n));
                    Interlocked.Add(ref _downloaded, n);
                }
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or UnauthorizedAccessException or WebRequestDataException)
            {
                handler.Fail();
                return e is WebRequestDataException or UnauthorizedAccessException
                    ? Outcome.Fail(WebRequestResult.DataProcessingError, "The download could not be kept: " + e.Message)
                    : Outcome.Fail(WebRequestResult.ConnectionError, DescribeFailure(e, token));
            }
            return CompleteHandler(handler, 200, headers);
        }
    }

    private string DescribeFailure(Exception e, CancellationToken token)
    {
        if (_aborted) return "Request aborted";
        if (e is OperationCanceledException || token.IsCancellationRequested) return "Request timeout";
        for (Exception? x = e; x is not null; x = x.InnerException)
        {
            if (x is SocketException se)
            {
                return se.SocketErrorCode switch
                {
                    SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain => "Cannot resolve destination host",
                    SocketError.ConnectionRefused or SocketError.HostUnreachable or SocketError.NetworkUnreachable or SocketError.TimedOut => "Cannot connect to destination host",
                    _ => "Data transfer was cut: " + se.Message,
                };
            }
        }
        if (e is HttpRequestException { HttpRequestError: HttpRequestError.NameResolutionError }) return "Cannot resolve destination host";
        if (e is HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError }) return "Cannot connect to destination host";
        return "Data transfer was cut: " + e.Message;
    }

    private static Dictionary<string, string> ReadHeaders(HttpResponseMessage response)
    {
        var h = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var kv in response.Headers) h[kv.Key] = string.Join(", ", kv.Value);
        foreach (var kv in response.Content.Headers) h[kv.Key] = string.Join(", ", kv.Value);
        var v = response.Version;
        string reason = string.IsNullOrEmpty(response.ReasonPhrase) ? response.StatusCode.ToString() : response.ReasonPhrase;
        h["STATUS"] = $"HTTP/{v.Major}.{v.Minor} {(int)response.StatusCode} {reason}";
        return h;
    }

    private void FinishLater(EngineRuntime? runtime, Outcome outcome)
    {
        if (runtime is null) Finish(outcome);
        else runtime.RunOnMainThread(() => Finish(outcome));
    }

    private void Finish(Outcome outcome)
    {
        lock (_lock)
        {
            if (_aborted || _finished) return;
            _finished = true;
        }
        _responseHeaders = outcome.Headers;
        ResponseCode = outcome.Code;
        Error = outcome.Error;
        Result = outcome.Result;
        _done = true;
        try { _linked?.Dispose(); _cts?.Dispose(); _stall?.Dispose(); } catch (ObjectDisposedException) { }
        _operation?.Complete();
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(30),
            // Redirects are followed by the request itself, so that one to another scheme is refused.
            AllowAutoRedirect = false,
            UseCookies = false,
        };
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    public override string ToString() => $"{Method} {Url}";
}

/// <summary>The running send of a <see cref="WebRequest"/>: yield it from a routine. An aborted request stops the wait without raising Completed.</summary>
public sealed class WebRequestAsyncOperation : AsyncOperation
{
    internal WebRequestAsyncOperation(WebRequest request) { WebRequest = request; }

    public WebRequest WebRequest { get; }

    public override bool KeepWaiting => !IsDone && !WebRequest.IsAborted;
}
