/*
 * Runs HEAD and GET requests against http(s) hosts or local files on a worker task and reports the
 * outcome in a ContentRequest. Start hands back the request at once; its worker picks ReadFile or
 * ReadHttp, and both stream a body through Pump into memory or a temporary file. Commit then
 * checks that file and moves it into place. Problems are recorded through Fail, and the worker
 * ends by completing the request unless it was disposed. Cancellation, overall time-out and stall
 * limit all arrive through the request's Linked token, which must exist before reading begins.
 */
using Tallowick.Core;
using System.Net.Http.Headers;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Content.Net;

/// <summary>Requests over HTTP(S) with <see cref="HttpClient"/> and over file:// from the local disk.</summary>
public sealed class HttpContentTransport : IContentTransport
{
    /// <summary>Largest body held in memory.</summary>
    public const long MaxMemoryBody = 1L << 30;
    /// <summary>Largest body of unknown length (no promised size, no Content-Length) written to a file.</summary>
    public static long MaxUnknownLengthBody { get => MaxUnknownLengthBodySlot.Value; set => MaxUnknownLengthBodySlot.Value = value; }
    private static readonly AppSlot<long> MaxUnknownLengthBodySlot = new(2L << 30);
    /// <summary>A request that receives nothing (no answer, no byte) for this long fails with a time-out, on the real-time clock.</summary>
    public TimeSpan StallTimeout { get; set; } = TimeSpan.FromSeconds(60);
    private const int MaxRedirects = 5;
    private const int Chunk = 64 * 1024;

    /// <summary>
    /// One client is shared by all requests, so its own time-out, 100 seconds by default, is off
    /// and each request brings its limits through tokens. Pooled connections are replaced after
    /// five minutes, which lets a changed DNS entry take effect.
    /// </summary>
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        // Redirects are followed here, so that one to another scheme (file://, ftp://, https to http) is refused.
        AllowAutoRedirect = false,
        ConnectTimeout = TimeSpan.FromSeconds(30),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    public ContentRequest Head(string url, float timeoutSeconds = 0) => Start("HEAD", url, null, -1, null, timeoutSeconds);
    public ContentRequest Get(string url, float timeoutSeconds = 0) => Start("GET", url, null, -1, null, timeoutSeconds);
    /// <summary>
    /// The path is made absolute on the caller's thread, so a later change of current directory
    /// does not move the target. No overall time-out is set here; only a host's stall limit
    /// applies.
    /// </summary>
    public ContentRequest GetToFile(string url, string path, long expectedLength = -1, Func<string, string?>? verify = null) =>
        Start("GET", url, Path.GetFullPath(path), expectedLength, verify, 0);

    private ContentRequest Start(string method, string url, string? path, long expected, Func<string, string?>? verify, float timeout)
    {
        var req = new ContentRequest(method, url);
        // Taken here, on the caller's side, so completion returns to the runtime that was current
        // at the call.
        var rt = EngineRuntime.CurrentOrNull;
        if (timeout > 0) req.Cancellation.CancelAfter(TimeSpan.FromSeconds(timeout));
        req.StallLimit = StallTimeout;
        req.SetWaitingForThisMachine(true);
        bool remote = Uri.TryCreate(url, UriKind.Absolute, out var parsed) && !parsed.IsFile;
        // A local file has no host to fall silent: its read has no stall limit. A host's stall limit starts when the
        // worker does, so that time spent waiting for a busy machine to run it never counts as the host's silence.
        if (!remote) req.Linked = CancellationTokenSource.CreateLinkedTokenSource(req.Cancellation.Token);
        Task.Run(async () =>
        {
            string? temp = null;
            if (remote)
            {
                req.Stall = new CancellationTokenSource(StallTimeout);
                req.Linked = CancellationTokenSource.CreateLinkedTokenSource(req.Cancellation.Token, req.Stall.Token);
            }
            try
            {
                if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) Fail(req, "Invalid URL: " + url, network: true);
                else if (uri.IsFile) temp = await ReadFile(req, uri, path, expected).ConfigureAwait(false);
                else if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) temp = await ReadHttp(req, uri, path, expected).ConfigureAwait(false);
                else Fail(req, "Unsupported URL scheme: " + uri.Scheme, network: true);
                // Pump may return a temporary path along with an error, so that the finally below
                // deletes it; only an error-free file is committed.
                if (req.Error is null && path is not null && temp is not null) Commit(req, temp, path, expected, verify);
            }
            catch (OperationCanceledException)
            {
                // Dispose sets IsDisposed before it cancels, so a cancellation seen without that
                // flag came from the overall or the stall time-out.
                if (!req.IsDisposed) Fail(req, "Request timeout", network: true);
            }
            catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                Fail(req, e is HttpRequestException h && h.InnerException is { } inner ? inner.Message : e.Message, network: true);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Whatever goes wrong, the request ends: a waiting routine is never left behind.
                Fail(req, "Request failed: " + e.Message, network: true);
            }
            finally
            {
                if (temp is not null && File.Exists(temp)) { try { File.Delete(temp); } catch (IOException) { } }
            }
            req.Linked?.Dispose();
            req.Stall?.Dispose();
            if (req.IsDisposed) return; // a cancelled request never completes
            // With a runtime the flag is tested again on the main thread, since the request can be
            // disposed while the completion is queued. Without one, completion happens on this
            // worker.
            if (rt is null) req.Complete();
            else rt.RunOnMainThread(() => { if (!req.IsDisposed) req.Complete(); });
        });
        return req;
    }

    private static void Fail(ContentRequest req, string error, bool network)
    {
        // The first error text wins, while IsNetworkError can only go from false to true. Clearing
        // the results keeps a failed request from carrying a body or path.
        req.Error ??= error;
        req.IsNetworkError |= network;
        req.Data = null;
        req.FilePath = null;
    }

    private static string TempBeside(string path)
    {
        var dir = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        // Sharing the target's folder keeps the final move a rename within one volume rather than
        // a copy. The random part keeps parallel downloads of one target apart: map.bin becomes
        // something like .map.bin.1f2e3d4c.part.
        return Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".part");
    }

    private static void Commit(ContentRequest req, string temp, string path, long expected, Func<string, string?>? verify)
    {
        var len = new FileInfo(temp).Length;
        if (expected >= 0 && len != expected) { Fail(req, $"Received {len} bytes, expected {expected}", network: true); return; }
        var problem = verify?.Invoke(temp);
        if (problem is not null) { Fail(req, problem, network: false); return; }
        // Verification can take a while, so a request disposed meanwhile stops here with the old
        // target untouched.
        if (req.IsDisposed) return;
        File.Move(temp, path, overwrite: true);
        req.FilePath = path;
    }

    private static async Task<string?> ReadFile(ContentRequest req, Uri uri, string? path, long expected)
    {
        var file = uri.LocalPath;
        var info = new FileInfo(file);
        if (!info.Exists) { Fail(req, "Cannot read file: " + file, network: true); return null; }
        req.ResponseCode = 200;
        req.SetHeader("Content-Length", info.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (req.Method == "HEAD") return null;
        if (path is null && info.Length > MaxMemoryBody) { Fail(req, "Response too large", network: true); return null; }
        await using var src = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, Chunk, useAsync: true);
        return await Pump(req, src, info.Length, path, expected, fromHost: false).ConfigureAwait(false);
    }

    /// <summary>Sends the request, following up to five redirects within http(s); a redirect elsewhere fails the request.</summary>
    private static async Task<HttpResponseMessage?> SendFollowing(ContentRequest req, Uri uri)
    {
        for (int hop = 0; ; hop++)
        {
            using var msg = new HttpRequestMessage(req.Method == "HEAD" ? HttpMethod.Head : HttpMethod.Get, uri);
            HttpResponseMessage resp;
            req.SetWaitingForThisMachine(false);
            try { resp = await Client.SendAsync(msg, HttpCompletionOption.ResponseHeadersRead, req.Linked!.Token).ConfigureAwait(false); }
            finally { req.SetWaitingForThisMachine(true); }
            int code = (int)resp.StatusCode;
            // Other 3xx codes, such as 304, are handed back as answers. The caller owns a returned
            // response; those of redirects are disposed here.
            if (code is not (301 or 302 or 303 or 307 or 308)) return resp;
            var location = resp.Headers.Location;
            resp.Dispose();
            if (location is null) { Fail(req, $"Redirect {code} without a location", network: true); return null; }
            if (!location.IsAbsoluteUri) location = new Uri(uri, location);
            // Compared with the previous hop, not the first: after moving from http to https, a
            // step back to http is refused.
            bool allowed = location.Scheme == uri.Scheme || (uri.Scheme == Uri.UriSchemeHttp && location.Scheme == Uri.UriSchemeHttps);
            if (!allowed) { Fail(req, $"Refused a redirect from {uri.Scheme} to {location.Scheme}", network: true); return null; }
            // Hops 0 to 4 may be followed; a redirect answering hop 5, the sixth request, fails.
            if (hop >= MaxRedirects) { Fail(req, "Too many redirects", network: true); return null; }
            uri = location;
        }
    }

    private static async Task<string?> ReadHttp(ContentRequest req, Uri uri, string? path, long expected)
    {
        using var resp = await SendFollowing(req, uri).ConfigureAwait(false);
        if (resp is null) return null;
        req.ResponseCode = (int)resp.StatusCode;
        CopyHeaders(req, resp.Headers);
        CopyHeaders(req, resp.Content.Headers);
        var status = $"HTTP/{resp.Version.Major}.{resp.Version.Minor} {(int)resp.StatusCode} {resp.ReasonPhrase}".TrimEnd();
        req.SetHeader("STATUS", status);
        if ((int)resp.StatusCode >= 400)
        {
            req.IsHttpError = true;
            Fail(req, status, network: false);
            return null;
        }
        if (req.Method == "HEAD") return null;
        // -1 stands for an unknown length, as with a chunked answer; Pump then cannot tell a cut
        // body by its size.
        long total = req.GetResponseHeader("Content-Length") is { } lenText && long.TryParse(lenText, out var len) ? len : -1;
        if (path is null && total > MaxMemoryBody) { Fail(req, "Response too large", network: true); return null; }
        // Refuses before the body is read. A smaller announced length passes here and fails later
        // in Commit.
        if (expected >= 0 && total > expected) { Fail(req, $"The host announced {total} bytes, expected {expected}", network: true); return null; }
        await using var body = await resp.Content.ReadAsStreamAsync(req.Linked!.Token).ConfigureAwait(false);
        return await Pump(req, body, total, path, expected, fromHost: true).ConfigureAwait(false);
    }

    private static void CopyHeaders(ContentRequest req, HttpHeaders headers)
    {
        foreach (var h in headers) req.SetHeader(h.Key, string.Join(", ", h.Value));
    }

    /// <summary>Copies the body to memory or to a temporary file (returned); a short body is a network error.</summary>
    private static async Task<string?> Pump(ContentRequest req, Stream src, long total, string? path, long expected, bool fromHost)
    {
        var token = req.Linked!.Token;
        // The body stops as soon as it passes what was promised (the database's size, else Content-Length, else a cap).
        long limit = expected >= 0 ? expected : total >= 0 ? total : path is null ? MaxMemoryBody : MaxUnknownLengthBody;
        string? temp = path is null ? null : TempBeside(path);
        Stream dst = temp is null ? new MemoryStream() : new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        try
        {
            var buf = new byte[Chunk];
            long read = 0;
            while (true)
            {
                int n;
                if (fromHost) req.SetWaitingForThisMachine(false);
                try { n = await src.ReadAsync(buf.AsMemory(0, buf.Length), token).ConfigureAwait(false); }
                finally { req.SetWaitingForThisMachine(true); }
                if (n <= 0) break;
                read += n;
                // Checked before writing, so nothing past the limit is stored. With a limit of
                // 100,000 and full chunks, the second brings read to 131,072 and fails after
                // 65,536 were written.
                if (read > limit) { Fail(req, $"Response too large: more than {limit} bytes", network: true); return temp; }
                await dst.WriteAsync(buf.AsMemory(0, n), token).ConfigureAwait(false);
                req.AddDownloaded(n);
                // Each piece restarts the stall limit; until the first, connecting, redirects and
                // headers share the single period begun in Start.
                req.Stall?.CancelAfter(req.StallLimit);
                long of = total > 0 ? total : expected;
                // 50 of 200 bytes give 0.25. The cap of 0.999 holds back 1 because the length
                // check, verification and move are still to come.
                if (of > 0) req.SetProgress(Math.Min(0.999f, (float)((double)read / of)));
            }
            if (total >= 0 && read != total) { Fail(req, $"Transfer cut after {read} of {total} bytes", network: true); return temp; }
            dst.Flush();
            // Forces the data to disk before Commit can give it its final name.
            if (dst is FileStream fs) fs.Flush(true);
            if (temp is null) req.Data = ((MemoryStream)dst).ToArray();
            // The finally block closes the file first, which Commit needs because it was opened
            // with FileShare.None.
            return temp;
        }
        catch when (temp is not null)
        {
            // On an exception Start never receives the temporary path, so the file is deleted
            // here; it must be closed first, since some systems refuse to delete an open file. The
            // second disposal in the finally block does nothing.
            await dst.DisposeAsync().ConfigureAwait(false);
            try { File.Delete(temp); } catch (IOException) { }
            throw;
        }
        finally { await dst.DisposeAsync().ConfigureAwait(false); }
    }
}
