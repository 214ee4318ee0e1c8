/*
 * Exercises the web request API from end to end: GET, HEAD, multipart POST, downloads to files,
 * file addresses, timeouts, aborts and error texts. Tests script a loopback server, start a
 * request and step the headless host's frames until the operation reports completion, mostly
 * through Send and StepUntil; SendAndWait is the path that needs no frames. SlowBody shapes bodies
 * that arrive in parts, with a declared length that may be missing or wrong. Each test instance
 * gets its own host, server and folder, while the static reachability value is saved and restored
 * around it.
 */
using System.Collections;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.Net;
using WebRequest = Wumblet.Engine.Net.WebRequest;
using Wumblet.Engine.Tests.Audio;

namespace Wumblet.Engine.Tests.Net;

/// <summary>These tests read and set <see cref="Application.InternetReachability"/>, so they run one at a time.</summary>
[CollectionDefinition("Reachability", DisableParallelization = true)]
public sealed class ReachabilityCollection { }

[Collection("Reachability")]
public sealed class WebRequestTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LoopbackHttpServer _server = new();
    private readonly TempDir _dir = new();
    /// <summary>
    /// Captured before the constructor forces the local-network value, so that Dispose can restore
    /// what was there.
    /// </summary>
    private readonly NetworkReachability _reachability = Application.InternetReachability;

    public WebRequestTests()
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

    /// <summary>Steps frames until the condition holds, waiting up to 10 ms between frames for the transfer's threads.</summary>
    private bool StepUntil(Func<bool> condition, double seconds = 60) =>
        _host.StepUntil(condition, TimeSpan.FromSeconds(seconds), idle: TimeSpan.FromMilliseconds(10));

    private WebRequest Send(WebRequest r, double seconds = 60)
    {
        // Sending only starts the transfer. The frames run by StepUntil are what let IsDone turn
        // true on this thread.
        var op = r.SendWebRequest();
        Assert.True(StepUntil(() => op.IsDone, seconds), $"{r} did not complete");
        return r;
    }

    /// <summary>
    /// Sends the head, then equal parts with a pause after each one, the last included. The
    /// declared length is independent of what is sent: null omits it, and a value above parts *
    /// partSize makes the body end early when the connection closes.
    /// </summary>
    private static async Task SlowBody(Stream s, int parts, int partSize, int delayMs, int? declared, CancellationToken ct)
    {
        await LoopbackHttpServer.WriteHead(s, 200, declared, Array.Empty<(string, string)>(), ct);
        // The letters restart with each part, so a part size of 4 repeats "abcd".
        var part = Enumerable.Range(0, partSize).Select(i => (byte)('a' + i % 26)).ToArray();
        for (int i = 0; i < parts; i++)
        {
            await s.WriteAsync(part, ct);
            await s.FlushAsync(ct);
            await Task.Delay(delayMs, ct);
        }
    }

    [Fact]
    public void A_get_gives_body_status_and_headers_in_any_case()
    {
        _server.OnReply("/config.xml", 200, "<Config/>", true, ("ETag", "\"v7\""), ("X-Custom", "yes"));
        int mainThread = Environment.CurrentManagedThreadId;
        // Managed thread ids are positive, so -1 can only mean that the callback did not run.
        int completedOn = -1;
        var r = WebRequest.Get(_server.Url("/config.xml"));
        var op = r.SendWebRequest();
        op.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        // No frame has been stepped yet, so the request must not look finished, however quickly
        // the server answered.
        Assert.False(r.IsDone);
        Assert.True(StepUntil(() => op.IsDone));
        Assert.Equal(WebRequestResult.Success, r.Result);
        Assert.Null(r.Error);
        Assert.Equal(200, r.ResponseCode);
        Assert.Equal("<Config/>", r.Text);
        Assert.Equal("\"v7\"", r.GetResponseHeader("etag"));
        Assert.Equal("\"v7\"", r.GetResponseHeader("ETAG"));
        Assert.Equal("yes", r.GetResponseHeader("x-custom"));
        // The server sends no header named STATUS; the client offers the status line under that
        // name.
        Assert.Equal("HTTP/1.1 200 OK", r.GetResponseHeader("STATUS"));
        Assert.Equal(1f, r.DownloadProgress);
        Assert.Equal(mainThread, completedOn);
    }

    [Fact]
    public void A_head_gives_headers_and_no_body_with_or_without_an_etag()
    {
        _server.OnReply("/tagged", 200, "12345", true, ("ETag", "abc"));
        _server.OnReply("/untagged", 200, "12345");
        var tagged = Send(WebRequest.Head(_server.Url("/tagged")));
        var untagged = Send(WebRequest.Head(_server.Url("/untagged")));
        Assert.Equal("abc", tagged.GetResponseHeader("ETag"));
        // The length describes the body a GET would have received, here the 5 bytes of "12345",
        // while Bytes stays null because none was sent.
        Assert.Equal("5", tagged.GetResponseHeader("Content-Length"));
        Assert.Null(tagged.Bytes);
        Assert.Equal(WebRequestResult.Success, untagged.Result);
        // A missing header reads as null and does not turn the result into a failure.
        Assert.Null(untagged.GetResponseHeader("ETag"));
        Assert.All(_server.Requests, q => Assert.Equal("HEAD", q.Method));
    }

    [Fact]
    public void A_body_without_content_length_arrives_whole()
    {
        // With no declared length, the closing connection is the only sign that the body has
        // ended. All 5 * 300 = 1500 bytes must be kept and progress must still finish at 1.
        _server.On("/stream", (req, s, ct) => SlowBody(s, 5, 300, 10, null, ct));
        var r = Send(WebRequest.Get(_server.Url("/stream")));
        Assert.Equal(WebRequestResult.Success, r.Result);
        Assert.Equal(1500, r.Bytes!.Length);
        Assert.Null(r.GetResponseHeader("Content-Length"));
        Assert.Equal(1f, r.DownloadProgress);
    }

    [Fact]
    public void A_404_is_a_protocol_error_with_its_status_line_and_body()
    {
        _server.OnReply("/missing", 404, "nope");
        var r = Send(WebRequest.Get(_server.Url("/missing")));
        // An HTTP error status keeps the reply usable: the error text is the status line and the
        // body can still be read.
        Assert.Equal(WebRequestResult.ProtocolError, r.Result);
        Assert.Equal(404, r.ResponseCode);
        Assert.Equal("HTTP/1.1 404 Not Found", r.Error);
        Assert.Equal("HTTP/1.1 404 Not Found", r.GetResponseHeader("STATUS"));
        Assert.Equal("nope", r.Text);
    }

    [Fact]
    public void A_stalled_body_times_out_after_the_whole_seconds_given()
    {
        _server.On("/stall", async (req, s, ct) =>
        {
            // The head promises 1000 bytes and 10 follow, so the client is left waiting in the
            // middle of the body with the connection open.
            await LoopbackHttpServer.WriteHead(s, 200, 1000, Array.Empty<(string, string)>(), ct);
            await s.WriteAsync(new byte[10], ct);
            await s.FlushAsync(ct);
            await Task.Delay(TimeSpan.FromSeconds(30), ct);
        });
        var sw = Stopwatch.StartNew();
        var r = WebRequest.Get(_server.Url("/stall"));
        r.Timeout = 1;
        Send(r);
        // The lower bound allows a little timer inaccuracy below one second, the upper one leaves
        // room for a slow machine.
        Assert.InRange(sw.Elapsed.TotalSeconds, 0.9, 25); // well before the 30 s the host holds the body back
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Equal("Request timeout", r.Error);
        // The status had arrived before the stall, so it survives the timeout.
        Assert.Equal(200, r.ResponseCode);
    }

    [Fact]
    public void Progress_rises_with_the_bytes_received()
    {
        // Ten parts of 1000 bytes against a declared 10,000 move progress by a tenth each, with 60
        // ms pauses so that frames can fall between them.
        _server.On("/slow", (req, s, ct) => SlowBody(s, 10, 1000, 60, 10_000, ct));
        var r = WebRequest.Get(_server.Url("/slow"));
        var op = r.SendWebRequest();
        var seen = new List<float>();
        // The condition doubles as a sampler: it notes the progress each time it is evaluated,
        // including the last time, when the operation is done.
        Assert.True(StepUntil(() => { seen.Add(r.DownloadProgress); return op.IsDone; }));
        Assert.Equal(WebRequestResult.Success, r.Result);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First), "progress never falls");
        // Asks for three distinct values, not nine, because several parts may arrive between two
        // samples.
        Assert.True(seen.Where(p => p > 0 && p < 1).Distinct().Count() >= 3, "several steps between 0 and 1: " + string.Join(",", seen.Distinct()));
        Assert.Equal(10_000ul, r.DownloadedBytes);
        Assert.Equal(1f, r.DownloadProgress);
    }

    [Fact]
    public void A_download_to_a_file_is_written_whole_or_not_at_all()
    {
        _server.On("/slow", (req, s, ct) => SlowBody(s, 4, 1000, 5, 4000, ct));
        _server.On("/cut", (req, s, ct) => SlowBody(s, 4, 1000, 5, 10_000, ct)); // says 10,000, sends 4,000, closes
        _server.OnReply("/gone", 404, "not here");
        var good = _dir.File("videos/intro.mp4");
        var cut = _dir.File("videos/cut.mp4");
        var gone = _dir.File("videos/gone.mp4");
        // The folder has to exist before the older copy is written into it and before the
        // leftovers are listed below.
        Directory.CreateDirectory(_dir.File("videos"));
        File.WriteAllText(cut, "older complete copy"); // an older file is left as it was

        var ok = Send(WebRequest.Get(_server.Url("/slow")).DownloadToFile(good));
        var broken = Send(WebRequest.Get(_server.Url("/cut")).DownloadToFile(cut));
        var missing = Send(WebRequest.Get(_server.Url("/gone")).DownloadToFile(gone));

        Assert.Equal(WebRequestResult.Success, ok.Result);
        Assert.Equal(4000, new FileInfo(good).Length);
        Assert.True(ok.DownloadHandler!.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, broken.Result);
        Assert.StartsWith("Data transfer was cut", broken.Error);
        // The cut transfer had already received 4,000 bytes, yet the file under the target name
        // must keep its older content.
        Assert.Equal("older complete copy", File.ReadAllText(cut));
        Assert.Equal(WebRequestResult.ProtocolError, missing.Result);
        Assert.False(File.Exists(gone));
        // Partial data sits under a .part name, and none of the three outcomes may leave such a
        // file behind.
        Assert.Empty(Directory.GetFiles(_dir.File("videos"), "*.part"));
    }

    [Fact]
    public void Abort_stops_the_request_without_a_callback_and_leaves_no_file()
    {
        _server.On("/slow", (req, s, ct) => SlowBody(s, 20, 1000, 50, 20_000, ct));
        var target = _dir.File("aborted.bin");
        var r = WebRequest.Get(_server.Url("/slow")).DownloadToFile(target);
        var op = r.SendWebRequest();
        bool completed = false;
        op.Completed += _ => completed = true;
        // Waits for the first bytes so that the abort hits a transfer in progress and not one that
        // has yet to connect.
        Assert.True(StepUntil(() => r.DownloadedBytes > 0));
        r.Abort();
        Assert.True(r.IsDone);
        Assert.False(op.KeepWaiting); // a routine waiting on it goes on
        Assert.Equal("Request aborted", r.Error);
        // The condition never holds, so this simply runs frames for 1.5 seconds. The whole body
        // would take about 20 * 50 ms = 1 second, so a late callback or file would have time to
        // appear.
        StepUntil(() => false, 1.5);
        Assert.False(completed);
        Assert.False(File.Exists(target));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.part", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_multipart_post_sends_file_sections_and_text_fields()
    {
        RecordedRequest? got = null;
        _server.On("/filesys/abc&PROD", async (req, s, ct) =>
        {
            // Runs on a server task, but before the reply is written, so the value is set by the
            // time the request has completed.
            got = req;
            await LoopbackHttpServer.WriteHead(s, 200, 0, Array.Empty<(string, string)>(), ct);
        });
        // Includes 0x8B, which is outside ASCII, so treating the section as text on the way would
        // alter it and fail the comparison.
        var zip = new byte[] { 0x1F, 0x8B, 8, 0, 1, 2, 3 };
        var form = new MultipartForm()
            .AddFile("file", zip, "file-com.tallowick.wumblet.zip", "application/zip")
            .AddField("note", "from the parent centre");
        var r = WebRequest.Post(_server.Url("/filesys/abc&PROD"), form);
        r.SetRequestHeader("X-App", "wumblet");
        Send(r);
        Assert.Equal(WebRequestResult.Success, r.Result);
        Assert.NotNull(got);
        Assert.Equal("POST", got.Method);
        Assert.Equal("wumblet", got.Headers["x-app"]);
        var type = got.Headers["Content-Type"];
        Assert.StartsWith("multipart/form-data", type);
        // The 9 is the length of "boundary=". Everything after it is taken, so the boundary has to
        // be the last parameter; surrounding quotes are dropped.
        var boundary = type[(type.IndexOf("boundary=", StringComparison.Ordinal) + 9)..].Trim('"');
        var parts = Split(got.Body, "--" + boundary);
        var file = Assert.Single(parts, p => p.head.Contains("name=\"file\""));
        Assert.Contains("filename=\"file-com.tallowick.wumblet.zip\"", file.head);
        Assert.Contains("Content-Type: application/zip", file.head);
        Assert.Equal(zip, file.body);
        var note = Assert.Single(parts, p => p.head.Contains("name=\"note\""));
        Assert.Equal("from the parent centre", Encoding.UTF8.GetString(note.body));
    }

    private static List<(string head, byte[] body)> Split(byte[] body, string boundary)
    {
        // Latin-1 maps each byte to the character of the same value and back, so binary sections
        // survive the trip through a string.
        var text = Encoding.Latin1.GetString(body);
        var list = new List<(string, byte[])>();
        // Skips whatever precedes the first boundary. A chunk that starts with "--" comes from the
        // closing boundary and ends the list.
        foreach (var chunk in text.Split(boundary).Skip(1))
        {
            if (chunk.StartsWith("--", StringComparison.Ordinal)) break;
            // The blank line separates a section's headers from its content. A section without one
            // gives -1 and makes the slice below throw, which fails the test.
            int sep = chunk.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            var head = chunk[..sep];
            var content = chunk[(sep + 4)..];
            // Removes one line break, the one that belongs to the next boundary. Content that
            // itself ends in a line break keeps its own.
            if (content.EndsWith("\r\n", StringComparison.Ordinal)) content = content[..^2];
            list.Add((head, Encoding.Latin1.GetBytes(content)));
        }
        return list;
    }

    [Fact]
    public void Header_values_with_line_breaks_are_refused()
    {
        var r = WebRequest.Get(_server.Url("/x"));
        // A line break in the value could otherwise start a second header. The check happens when
        // the header is set, so nothing has to be sent to see it.
        Assert.Throws<ArgumentException>(() => r.SetRequestHeader("X-Evil", "a\r\nInjected: 1"));
        Assert.Throws<ArgumentException>(() => r.SetRequestHeader("Bad:Name", "v"));
        r.SetRequestHeader("x-app", "1");
        r.SetRequestHeader("X-App", "2");
        // Names are compared without regard to case, so the second call replaced the first value
        // instead of adding another header.
        Assert.Equal("2", r.GetRequestHeader("X-APP"));
    }

    [Fact]
    public void Requests_are_refused_while_the_network_is_not_reachable_but_local_files_are_read()
    {
        _server.OnReply("/config.xml", 200, "x");
        var file = _dir.File("built-in.txt");
        File.WriteAllText(file, "local");
        var profile = DeviceProfile.Current;
        new DeviceProfile { Reachability = "none" }.Apply();
        // Puts the current profile back, but the reachability that Apply changed is still expected
        // to hold for the requests below; Dispose resets that part.
        DeviceProfile.Current = profile;
        var r = Send(WebRequest.Get(_server.Url("/config.xml")));
        var local = Send(WebRequest.Get(new Uri(file).AbsoluteUri));
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Equal("Cannot connect to destination host: the network is not reachable", r.Error);
        // The refusal happens before any request reaches the server, although it is listening and
        // has a route for the path.
        Assert.Empty(_server.Requests);
        Assert.Equal("local", local.Text);
    }

    [Fact]
    public void File_addresses_use_the_same_api()
    {
        var file = _dir.File("data/manifest.xml");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "<Videos/>");
        var url = new Uri(file).AbsoluteUri;
        var get = Send(WebRequest.Get(url));
        var head = Send(WebRequest.Head(url));
        var copy = Send(WebRequest.Get(url).DownloadToFile(_dir.File("copy.xml")));
        var missing = Send(WebRequest.Get(new Uri(_dir.File("nothing.xml")).AbsoluteUri));
        Assert.Equal("<Videos/>", get.Text);
        // Reading a file reports 200 as a successful HTTP reply would, so callers can use the same
        // checks for both.
        Assert.Equal(200, get.ResponseCode);
        // "<Videos/>" is 9 bytes long; HEAD on a file reports that size as a length header.
        Assert.Equal("9", head.GetResponseHeader("content-length"));
        Assert.Equal("<Videos/>", File.ReadAllText(_dir.File("copy.xml")));
        // A missing file counts as a connection error, not as a 404 protocol error.
        Assert.Equal(WebRequestResult.ConnectionError, missing.Result);
        Assert.StartsWith("Cannot read file", missing.Error);
    }

    [Fact]
    public void Connection_failures_and_bad_addresses_have_clear_errors()
    {
        // Binds to a port chosen by the system, notes its number and releases it, which gives an
        // address where nothing should be listening.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int freePort = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var refused = Send(WebRequest.Get($"http://127.0.0.1:{freePort}/x"));
        // A malformed address does not throw when the request is created or sent; the failure
        // arrives through Result and Error like the others.
        var malformed = Send(WebRequest.Get("not a url"));
        var ftp = Send(WebRequest.Get("ftp://127.0.0.1/file"));
        Assert.Equal("Cannot connect to destination host", refused.Error);
        Assert.Equal(0, refused.ResponseCode);
        Assert.StartsWith("Malformed URL", malformed.Error);
        Assert.StartsWith("Unsupported protocol", ftp.Error);
        Assert.All(new[] { refused, malformed, ftp }, r => Assert.Equal(WebRequestResult.ConnectionError, r.Result));
    }

    [Fact]
    public void A_blocking_send_completes_on_the_calling_thread()
    {
        _server.OnReply("/manifest.xml", 200, "<VideoManifest/>");
        var file = _dir.File("manifest.xml");
        File.WriteAllText(file, "<Built-in/>");
        var http = WebRequest.Get(_server.Url("/manifest.xml"));
        http.Timeout = 60;
        // SendAndWait blocks this thread and returns the request itself. No frame can run
        // meanwhile, so completion must not depend on the host being stepped.
        Assert.Equal("<VideoManifest/>", http.SendAndWait().Text);
        var local = WebRequest.Get(new Uri(file).AbsoluteUri);
        local.SendAndWait();
        Assert.True(local.IsDone); // no frame had to run
        Assert.Equal("<Built-in/>", local.Text);
        var refused = WebRequest.Get("ftp://127.0.0.1/y").SendAndWait();
        Assert.StartsWith("Unsupported protocol", refused.Error);
        // A request can be sent once; a second send throws even when the first one failed.
        Assert.Throws<InvalidOperationException>(() => refused.SendWebRequest());
    }

    private sealed class Fetcher : Behaviour
    {
        public string? Url;
        public string? Result;
        public bool Done;

        public IEnumerator Fetch()
        {
            // Disposed when the routine ends, so the text or error is copied into a field before
            // that.
            using var r = WebRequest.Get(Url!);
            yield return r.SendWebRequest();
            Result = r.Result == WebRequestResult.Success ? r.Text : r.Error;
            // Set last, so a test that sees Done can read Result.
            Done = true;
        }
    }

    [Fact]
    public void A_routine_yields_the_request_until_it_completes()
    {
        // Three parts of 4 bytes match the declared 12, and the pauses keep the transfer going
        // beyond the first frame.
        _server.On("/slow", (req, s, ct) => SlowBody(s, 3, 4, 20, 12, ct));
        var f = new GameObject("fetcher").AddComponent<Fetcher>();
        f.Url = _server.Url("/slow");
        f.StartCoroutine(f.Fetch());
        _host.Step();
        // One frame starts the wait but must not resume the routine past its yield.
        Assert.False(f.Done);
        Assert.True(StepUntil(() => f.Done));
        Assert.Equal("abcdabcdabcd", f.Result);
    }
}
