/*
 * Listens on a loopback port and answers HTTP requests from scripts that tests register by path.
 * One background loop accepts connections and starts a task for each, which parses the request,
 * records it and runs the matching script, or answers 404. Register a route before sending the
 * request that needs it, since the route table has no lock; the request list has one and is handed
 * out as a copy. A single cancellation source ends the loop and is passed to the scripts, fired by
 * the time limit or by Dispose.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Wumblet.Engine.Tests.Net;

internal sealed record RecordedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body);

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 (a free port) with scripted answers per path, one request per connection.
/// It serves a bounded number of requests within a time limit and stops when disposed.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    public delegate Task Script(RecordedRequest request, Stream connection, CancellationToken token);

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop;
    private readonly Dictionary<string, Script> _routes = new(StringComparer.Ordinal);
    private readonly List<RecordedRequest> _requests = new();
    private readonly Task _loop;
    private readonly int _maxRequests;
    /// <summary>
    /// Counts accepted connections, including those that never send a full request.
    /// </summary>
    private int _served;

    public LoopbackHttpServer(int maxRequests = 32, double timeLimitSeconds = 60)
    {
        _maxRequests = maxRequests;
        // The time limit starts running here, not at the first request.
        _stop = new CancellationTokenSource(TimeSpan.FromSeconds(timeLimitSeconds));
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        // Port 0 asks the system for a free port, and the real number is known only after Start.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public IReadOnlyList<RecordedRequest> Requests { get { lock (_requests) return _requests.ToArray(); } }

    public LoopbackHttpServer On(string path, Script script)
    {
        // A second script for the same path replaces the first. Matching is case-sensitive and
        // uses the raw request target, so a query string would be part of the key.
        _routes[path] = script;
        return this;
    }

    /// <summary>A complete answer: status, headers and body (Content-Length added unless <paramref name="withLength"/> is false).</summary>
    public LoopbackHttpServer OnReply(string path, int status, string body, bool withLength = true, params (string name, string value)[] headers) =>
        On(path, async (req, s, ct) =>
        {
            var bytes = Encoding.UTF8.GetBytes(body);
            // The length counts UTF-8 bytes, not characters. HEAD gets the same length as GET
            // although no body follows.
            await WriteHead(s, status, withLength ? bytes.Length : null, headers, ct);
            if (req.Method != "HEAD") await s.WriteAsync(bytes, ct);
        });

    public static async Task WriteHead(Stream s, int status, long? contentLength, (string name, string value)[] headers, CancellationToken ct)
    {
        var sb = new StringBuilder();
        sb.Append("HTTP/1.1 ").Append(status).Append(' ').Append(Reason(status)).Append("\r\n");
        sb.Append("Connection: close\r\n");
        // Null leaves the header out, so the end of the body is marked by closing the connection;
        // 0 is still written and declares an empty body.
        if (contentLength is long n) sb.Append("Content-Length: ").Append(n).Append("\r\n");
        foreach (var (name, value) in headers) sb.Append(name).Append(": ").Append(value).Append("\r\n");
        sb.Append("\r\n");
        await s.WriteAsync(Encoding.ASCII.GetBytes(sb.ToString()), ct);
        await s.FlushAsync(ct);
    }

    /// <summary>
    /// This text ends up in the status line, which tests compare word for word. A 302 goes out as
    /// "302 Status".
    /// </summary>
    private static string Reason(int status) => status switch
    {
        200 => "OK",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };

    private async Task AcceptLoop()
    {
        var token = _stop.Token;
        try
        {
            // Exchanging 0 for 0 changes nothing and serves as an atomic read.
            while (!token.IsCancellationRequested && Interlocked.CompareExchange(ref _served, 0, 0) < _maxRequests)
            {
                var client = await _listener.AcceptTcpClientAsync(token);
                Interlocked.Increment(ref _served);
                // Not awaited, so a script that stalls does not keep other connections from being
                // accepted.
                _ = Task.Run(() => Serve(client, token));
            }
        }
        catch (OperationCanceledException) { }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
    }

    private async Task Serve(TcpClient client, CancellationToken token)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var req = await ReadRequest(stream, token);
                if (req is null) return;
                // Recorded before the script runs, so a request shows up in Requests even when its
                // answer is cut short.
                lock (_requests) _requests.Add(req);
                if (_routes.TryGetValue(req.Path, out var script)) await script(req, stream, token);
                else await WriteHead(stream, 404, 0, Array.Empty<(string, string)>(), token);
                await stream.FlushAsync(token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException) { }
        }
    }

    private static async Task<RecordedRequest?> ReadRequest(NetworkStream s, CancellationToken token)
    {
        var head = new List<byte>();
        // Reading one byte at a time stops exactly at the blank line and leaves the body in the
        // stream for the read below.
        var one = new byte[1];
        while (true)
        {
            int n = await s.ReadAsync(one, token);
            if (n == 0) return null;
            head.Add(one[0]);
            int c = head.Count;
            if (c >= 4 && head[c - 4] == '\r' && head[c - 3] == '\n' && head[c - 2] == '\r' && head[c - 1] == '\n') break;
            if (c > 64 * 1024) return null;
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var l in lines.Skip(1))
        {
            // Splits at the first colon only, so "X-Time: 10:30" keeps "10:30" as its value. A
            // repeated header keeps its last value.
            int colon = l.IndexOf(':');
            if (colon > 0) headers[l[..colon].Trim()] = l[(colon + 1)..].Trim();
        }
        var body = Array.Empty<byte>();
        if (headers.TryGetValue("Content-Length", out var len) && int.TryParse(len, out var length) && length > 0)
        {
            body = new byte[length];
            // Throws an IOException subclass if the client closes before the declared length has
            // arrived; Serve catches it and drops the request.
            await s.ReadExactlyAsync(body, token);
        }
        return new RecordedRequest(first[0], first[1], headers, body);
    }

    public void Dispose()
    {
        // Cancelling first lets the accept loop finish before its token source is disposed. The
        // wait is capped at two seconds and covers the loop, not scripts still running.
        _stop.Cancel();
        _listener.Stop();
        try { _loop.Wait(2000); } catch (AggregateException) { }
        _stop.Dispose();
    }
}
