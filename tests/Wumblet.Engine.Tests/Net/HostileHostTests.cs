/*
 * Runs web requests against a loopback server whose scripts send too much, go silent, redirect to
 * other schemes or trickle their bytes, and checks how each request ends. A test registers a
 * script, sets limits on the request, then lets Send or Finish step the headless host until the
 * operation is done, because completion is handed to the main thread. Reachability is static state
 * shared with other tests, so it is saved, overwritten and restored around each test, and the
 * collection keeps those tests from overlapping.
 */
using System.Globalization;
using System.Diagnostics;
using System.IO.Compression;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.Net;
using WebRequest = Wumblet.Engine.Net.WebRequest;
using Wumblet.Engine.Tests.Audio;

namespace Wumblet.Engine.Tests.Net;

/// <summary>Answers of a host that attacks or misbehaves: endless or oversized bodies, compressed bombs, silence.</summary>
[Collection("Reachability")]
public sealed class HostileHostTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LoopbackHttpServer _server = new();
    private readonly TempDir _dir = new();
    /// <summary>
    /// Read by the field initialiser, which runs before the constructor body overwrites the static
    /// value; Dispose puts it back.
    /// </summary>
    private readonly NetworkReachability _reachability = Application.InternetReachability;

    public HostileHostTests()
    {
        Application.InternetReachability = NetworkReachability.ViaLocalNetwork;
        _host.Step();
    }

    public void Dispose()
    {
        Application.InternetReachability = _reachability;
        _server.Dispose();
        _host.Dispose();
        _dir.Dispose();
    }

    private WebRequest Send(WebRequest r, double seconds = 60) => Finish(r, r.SendWebRequest(), seconds);

    /// <summary>Steps frames until the request <paramref name="op"/> of <paramref name="r"/> has ended.</summary>
    private WebRequest Finish(WebRequest r, WebRequestAsyncOperation op, double seconds = 60)
    {
        // One stopwatch covers the whole wait, so each pause gets only the time that is left. Max
        // keeps that remainder from going negative when a frame runs past the deadline.
        var sw = Stopwatch.StartNew();
        while (!op.IsDone && sw.Elapsed.TotalSeconds < seconds)
        {
            _host.Step();
            // The transfer ends on a worker, which hands its result to the main thread: wait for that hand-over.
            if (!op.IsDone) _host.Runtime.WaitForMainThreadWork(TimeSpan.FromSeconds(Math.Max(0, seconds - sw.Elapsed.TotalSeconds)));
        }
        Assert.True(op.IsDone, $"{r} did not complete");
        return r;
    }

    /// <summary>Sends 64 KB pieces until the client hangs up (or the server stops).</summary>
    private static async Task Endless(Stream s, CancellationToken ct)
    {
        // The null length leaves out Content-Length, so the client cannot refuse the body up front
        // and has to count what arrives. When it hangs up, the write throws and the server's Serve
        // method swallows the exception.
        await LoopbackHttpServer.WriteHead(s, 200, null, Array.Empty<(string, string)>(), ct);
        var piece = new byte[64 * 1024];
        for (int i = 0; i < 1_000_000 && !ct.IsCancellationRequested; i++) await s.WriteAsync(piece, ct);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_endless_body_stops_at_the_callers_limit(bool toFile)
    {
        _server.On("/endless", (req, s, ct) => Endless(s, ct));
        var target = _dir.File("endless.bin");
        var r = WebRequest.Get(_server.Url("/endless"));
        if (toFile) r.DownloadToFile(target);
        // The limit is 1,048,576 bytes. The count may stop up to one 64 KB piece short of it, at
        // 983,040, but may not pass it.
        r.MaxBytes = 1 << 20;
        Send(r);
        Assert.Equal(WebRequestResult.DataProcessingError, r.Result);
        Assert.InRange((long)r.DownloadedBytes, (1 << 20) - 64 * 1024, 1 << 20);
        Assert.False(File.Exists(target));
        // The folder must be empty, so a partly written file under another name would fail the
        // test too.
        Assert.Empty(Directory.GetFiles(_dir.Path));
    }

    [Fact]
    public void A_compressed_body_is_limited_by_its_unpacked_size()
    {
        var packed = new MemoryStream();
        // Disposing the gzip stream writes its last block and trailer, so this has to happen
        // before the bytes are taken.
        using (var gz = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true)) gz.Write(new byte[32 << 20]);
        var bytes = packed.ToArray();
        // Guards the premise of the test: the packed body is under 1 MB and the limit is 8 MB, so
        // only the unpacked 32 MB can exceed it.
        Assert.True(bytes.Length < 1 << 20);
        _server.On("/bomb", async (req, s, ct) =>
        {
            await LoopbackHttpServer.WriteHead(s, 200, bytes.Length, new[] { ("Content-Encoding", "gzip") }, ct);
            await s.WriteAsync(bytes, ct);
        });
        var r = WebRequest.Get(_server.Url("/bomb"));
        r.MaxBytes = 8 << 20;
        Send(r);
        Assert.Equal(WebRequestResult.DataProcessingError, r.Result);
        // The count may overshoot by one 64 KB buffer, which makes 8,454,144 bytes the ceiling.
        Assert.True(r.DownloadedBytes <= (8 << 20) + 64 * 1024, r.DownloadedBytes.ToString(CultureInfo.InvariantCulture));
        Assert.Contains("larger than", r.Error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_host_that_goes_silent_fails_the_request_on_the_real_time_clock(bool afterHeaders)
    {
        // The two cases stall at different points: before any status line, or after headers that
        // promise 1000 bytes. The connection stays open in both, so the client gets no end of
        // stream to react to.
        _server.On("/silent", async (req, s, ct) =>
        {
            if (afterHeaders) await LoopbackHttpServer.WriteHead(s, 200, 1000, Array.Empty<(string, string)>(), ct);
            await UntilCancelled(ct);
        });
        // No Timeout is set: the stall limit alone ends it.
        var r = WebRequest.Get(_server.Url("/silent"));
        r.StallTimeout = TimeSpan.FromMilliseconds(300);
        Send(r);
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Equal("Request timeout", r.Error);
    }

    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("ftp://127.0.0.1/x")]
    public void A_redirect_to_another_scheme_is_an_error_not_an_empty_success(string location)
    {
        // The reply is a well-formed 302 with an empty body, so a client that merely stopped
        // following it could report success with no data. The test demands a protocol error that
        // names the redirect.
        _server.OnReply("/moved", 302, "", true, ("Location", location));
        var r = Send(WebRequest.Get(_server.Url("/moved")));
        Assert.True(r.Result == WebRequestResult.ProtocolError, r.Result + ": " + r.Error);
        Assert.True(r.Error!.Contains("redirect", StringComparison.Ordinal), r.Error);
    }

    /// <summary>Completes when <paramref name="ct"/> is cancelled (a host that never answers).</summary>
    private static Task UntilCancelled(CancellationToken ct)
    {
        // Continuations run asynchronously so that the script does not resume inside the Cancel
        // call made by the server's Dispose. The task completes normally instead of throwing, and
        // a token already cancelled completes it at once.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        ct.Register(() => done.TrySetResult());
        return done.Task;
    }

    [Fact]
    public void A_slow_body_that_keeps_arriving_is_not_taken_for_a_stall()
    {
        // The host sends each piece only once the client has received the one before: the body arrives in ten reads.
        using var next = new SemaphoreSlim(0);
        _server.On("/trickle", async (req, s, ct) =>
        {
            await LoopbackHttpServer.WriteHead(s, 200, 10 * 100, Array.Empty<(string, string)>(), ct);
            for (int i = 0; i < 10; i++)
            {
                await s.WriteAsync(new byte[100], ct);
                await s.FlushAsync(ct);
                // No wait follows the tenth piece, so the nine releases made by the test loop
                // match the nine waits here.
                if (i < 9) await next.WaitAsync(ct);
            }
        });
        var r = WebRequest.Get(_server.Url("/trickle"));
        r.StallTimeout = TimeSpan.FromSeconds(5);
        var op = r.SendWebRequest();
        for (int piece = 1; piece < 10; piece++)
        {
            // Spins without stepping a frame, so the byte count has to advance from the transfer's
            // own threads. After piece 3, for example, it must reach 300 before the fourth is let
            // go.
            Assert.True(SpinWait.SpinUntil(() => r.DownloadedBytes >= (ulong)(piece * 100), TimeSpan.FromSeconds(60)), $"piece {piece} did not arrive");
            _host.Step();
            Assert.False(op.IsDone, $"the request ended after piece {piece}: {r.Error}");
            next.Release();
        }
        Finish(r, op);
        Assert.Equal(WebRequestResult.Success, r.Result);
        Assert.Equal(1000, r.Bytes!.Length);
    }
}
