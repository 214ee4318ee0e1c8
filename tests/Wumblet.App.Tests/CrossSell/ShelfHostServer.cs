using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Wumblet.App.Tests.CrossSell;

/// <summary>
/// A shelf host on 127.0.0.1 for tests: files by path with ETags, HEAD and GET, scripted failures per path. It answers
/// at most <c>maxRequests</c> requests within a time limit, then refuses, so a faulty retry loop cannot run away.
/// </summary>
public sealed class ShelfHostServer : IDisposable
{
    public sealed record Hit(string Method, string Path);

    private sealed class Entry
    {
        public byte[] Body = Array.Empty<byte>();
        public string? ETag;
    }

    private readonly HttpListener listener;
    private readonly CancellationTokenSource stop;
    private readonly Dictionary<string, Entry> files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Queue<int>> failures = new(StringComparer.Ordinal);
    private readonly List<Hit> hits = new();
    private readonly int maxRequests;
    private readonly Task loop;

    public ShelfHostServer(int maxRequests = 200, double timeLimitSeconds = 60)
    {
        this.maxRequests = maxRequests;
        stop = new CancellationTokenSource(TimeSpan.FromSeconds(timeLimitSeconds));
        // A probed free port can be taken by a test running side by side before the listener binds it: probe again.
        for (int attempt = 1; ; attempt++)
        {
            Port = FreePort();
            listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try { listener.Start(); break; }
            catch (HttpListenerException) when (attempt < 10) { listener.Close(); }
        }
        loop = Task.Run(Loop);
    }

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    /// <summary>When false, answers carry no ETag header.</summary>
    public bool SendETags { get; set; } = true;

    public IReadOnlyList<Hit> Hits { get { lock (hits) return hits.ToArray(); } }
    public int Count(string method) => Hits.Count(h => h.Method == method);
    public int Count(string method, string pathPart) => Hits.Count(h => h.Method == method && h.Path.Contains(pathPart, StringComparison.Ordinal));
    public void ClearHits() { lock (hits) hits.Clear(); }

    /// <summary>Publishes a file; its ETag changes with its content unless given.</summary>
    public void Put(string path, byte[] body, string? etag = null)
    {
        lock (files) files[path] = new Entry { Body = body, ETag = etag ?? "\"" + Convert.ToHexString(System.Security.Cryptography.SHA1.HashData(body))[..12] + "\"" };
    }

    public void Put(string path, string text, string? etag = null) => Put(path, Encoding.UTF8.GetBytes(text), etag);

    public void Remove(string path) { lock (files) files.Remove(path); }

    /// <summary>In <see cref="FailNext"/>: this request is answered normally.</summary>
    public const int Pass = -1;

    /// <summary>The next requests to <paramref name="path"/> (HEAD or GET) answer these statuses, one each.</summary>
    public void FailNext(string path, params int[] statuses)
    {
        lock (failures)
        {
            if (!failures.TryGetValue(path, out var q)) failures[path] = q = new Queue<int>();
            foreach (var s in statuses) q.Enqueue(s);
        }
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Loop()
    {
        int served = 0;
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync().WaitAsync(stop.Token); }
            catch (Exception) { return; }
            served++;
            try { Answer(ctx, served > maxRequests); }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException) { }
        }
    }

    private void Answer(HttpListenerContext ctx, bool overLimit)
    {
        var path = ctx.Request.Url!.AbsolutePath;
        var method = ctx.Request.HttpMethod;
        lock (hits) hits.Add(new Hit(method, path));
        var response = ctx.Response;
        response.KeepAlive = false;
        int? failure = null;
        lock (failures)
            if (failures.TryGetValue(path, out var q) && q.Count > 0 && q.Dequeue() is var f && f != Pass) failure = f;
        Entry? entry;
        lock (files) files.TryGetValue(path, out entry);
        if (overLimit || failure is not null || entry is null)
        {
            response.StatusCode = overLimit ? 503 : failure ?? 404;
            response.ContentLength64 = 0;
            response.Close();
            return;
        }
        response.StatusCode = 200;
        if (SendETags && entry.ETag is not null) response.AddHeader("ETag", entry.ETag);
        response.ContentLength64 = entry.Body.Length;
        if (method != "HEAD") response.OutputStream.Write(entry.Body);
        response.Close();
    }

    public void Dispose()
    {
        stop.Cancel();
        // Closing can try to bind the port again (to drop its prefix) after a test side by side took it: nothing to undo.
        try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { } catch (HttpListenerException) { }
        try { loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        stop.Dispose();
    }
}
