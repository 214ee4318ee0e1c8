using System.Net;
using System.Net.Sockets;
using System.Text;
using AssetBundles;
using Tallowick.Configuration.Local;
using Tallowick.Core;
using Tallowick.UI;
using Wumblet.App.Content;
using Wumblet.App.Content.Addressables;
using Wumblet.App.Content.Net;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.App.Tests.Content;

/// <summary>Configuration with fixed values (the app's configuration service answers these keys).</summary>
public sealed class FakeConfiguration : IConfigurationService
{
    public Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);
    public string BundleId => Values.GetValueOrDefault("App.BundleId", "");
    public string AppStore => "";
    public string Version => Values.GetValueOrDefault("App.Version", "");
    public string BuildNumber => "";
    public string DeploymentTarget => Values.GetValueOrDefault("App.Deployment", "") is { Length: > 0 } d ? d : "staging";
    public IEnumerable<KeyValuePair<string, string>> Items => Values;
    public bool TryGetValue(string key, out string value) => Values.TryGetValue(key, out value!);
}

/// <summary>Dialog service that records what it shows; errors repeated within 1 s of game time are suppressed.</summary>
public sealed class RecordingDialogService : IDialogService
{
    private string? _lastError;
    private double _lastErrorTime = double.NegativeInfinity;

    public List<string> Errors { get; } = new();
    public List<Action?> ErrorCallbacks { get; } = new();
    public List<string> Questions { get; } = new();
    private readonly List<Action<DialogResult>?> _pending = new();

    public bool ShowError(string content, string? errorCode = null, Action? onClosed = null)
    {
        var now = Time.GameTimeAsDouble;
        if (content == _lastError && now - _lastErrorTime < 1.0) return false;
        _lastError = content;
        _lastErrorTime = now;
        Errors.Add(content);
        ErrorCallbacks.Add(onClosed);
        return true;
    }

    public void ShowUserDialog(string content, DialogButtonOptions buttons, Action<DialogResult>? onClosed)
    {
        Questions.Add(content);
        _pending.Add(onClosed);
    }

    public int OpenQuestions => _pending.Count;

    public void ShowInfo(string content, Action? onClosed) => Questions.Add(content);
    public void ShowSuccessDialog(Action? onClosed) => ShowInfo("success", onClosed);
    public void ShowAdvertisementOverlay(Action? onClosed) => onClosed?.Invoke();
    public void ShowLoadingOverlay(string? content) { }
    public void HideLoadingOverlay() { }
    public void ShowGoToStoreReviewDialog(Action? onClosed) { }
    public void ShowEmailSupportDialog(Action? onClosed) { }

    public void Answer(DialogResult result)
    {
        var cb = _pending[0];
        _pending.RemoveAt(0);
        cb?.Invoke(result);
    }

    public void CloseErrors()
    {
        var cbs = ErrorCallbacks.ToList();
        ErrorCallbacks.Clear();
        foreach (var c in cbs) c?.Invoke();
    }
}

/// <summary>
/// A fresh app for one test: temporary data and persistent folders, stored settings, service container, singletons,
/// a headless host, a recording dialog service and a local content host folder.
/// </summary>
public sealed class ContentTestContext : IDisposable
{
    public const string AppVersion = "1.0.0";
    public ContentTestContext()
    {
        Root = Path.Combine(Path.GetTempPath(), "wumblet-content-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(Root);
        Start();
    }

    /// <summary>A new run of the app on the same folders: the old engine is dropped, a new one starts.</summary>
    public void Restart()
    {
        StoredSettings.SaveIfChanged();
        Logs.Dispose();
        ContentBundle.UnloadAllAssetBundles(false);
        Host.Dispose();
        Start();
    }

    private void Start()
    {
        // The engine first: the folders, facts and services below are this runtime's own.
        Host = new HeadlessHost();
        Application.DataPath = Path.Combine(Root, "resources");
        Directory.CreateDirectory(Path.Combine(Application.DataPath, "StreamingAssets"));
        Application.PersistentDataPath = Path.Combine(Root, "persistent");
        Application.Version = AppVersion;
        Application.Identifier = "com.tallowick.wumblet";
        StoredSettings.Store = new SettingsStore(Path.Combine(Root, "settings.json"));
        new DeviceProfile().Apply();
        Application.IsDevelopmentBuild = false;
        Dialogs = new RecordingDialogService();
        ServiceContainer.AddService<IDialogService>(Dialogs);
        Config = new FakeConfiguration();
        ServiceContainer.AddService<IConfigurationService>(Config);
        Directory.CreateDirectory(HostFolder);
        Utility.hostURL = new Uri(HostFolder).AbsoluteUri + "/";
        Utility.DeploymentTarget = "staging";
        Host.Step(); // delivers log lines queued before this engine existed, so they are not captured here
        Logs = new LogCapture();
    }

    public string Root { get; }
    public string HostFolder => Path.Combine(Root, "host");
    public HeadlessHost Host { get; private set; } = null!;
    public RecordingDialogService Dialogs { get; private set; } = null!;
    public FakeConfiguration Config { get; private set; } = null!;
    public LogCapture Logs { get; private set; } = null!;

    public string AppFolder => Path.Combine(HostFolder, "com.tallowick.wumblet.staging");
    public string BundleHostFolder => Path.Combine(AppFolder, AppVersion, "AssetBundles", "Linux");
    public string VideoHostFolder => Path.Combine(AppFolder, AppVersion, "Videos");
    public string BundleFolder => Utility.GetLocalFolderPathSaveAssetBundle;

    /// <summary>The bundle store and the asset manager as start-up makes them (database acquisition started).</summary>
    public (AssetBundleManager bundles, AssetManager assets) StartContent(bool acquire = true)
    {
        var am = (AssetManager)AssetManagerFactory.ConstructService("AssetManager", true);
        var bm = AssetBundleManager.Instance!;
        if (acquire) bm.StartCoroutine(bm.AcquireAssetBundleVersionDB());
        return (bm, am);
    }

    /// <summary>Writes bundles and their database into the host folder; answers the records.</summary>
    public List<AssetBundleInfo> PublishBundles(params (string name, int version, byte[] bytes)[] bundles)
    {
        Directory.CreateDirectory(BundleHostFolder);
        var db = new AssetBundleTargetDataBase { buildTarget = "Linux" };
        foreach (var (name, version, bytes) in bundles)
        {
            File.WriteAllBytes(Path.Combine(BundleHostFolder, name + ".tpa"), bytes);
            db.lstAssetBundleInfo.Add(new AssetBundleInfo { assetBundleName = name, version = version, size = bytes.Length, extension = ".tpa" });
        }
        File.WriteAllBytes(Path.Combine(BundleHostFolder, Utility.AssetBundlesVersionFileName), VersionDatabaseFormat.Pack(db));
        return db.lstAssetBundleInfo;
    }

    public static byte[] SmallBundle(string name, int files = 2, int payload = 64)
    {
        var w = new ContentBundleWriter(name);
        for (int i = 0; i < files; i++) w.Add($"assets/{name}/file{i}.txt", new string((char)('a' + i), payload));
        return w.Build();
    }

    /// <summary>Places a database in memory directly (tests of states and the queue that need no acquisition).</summary>
    public static void SetDatabase(AssetBundleManager bm, AssetBundleTargetDataBase db) => bm.ValidateDownloadedDB(db);

    /// <summary>
    /// Steps frames until the condition holds. The work runs on real threads (downloads, workers, the test server), so
    /// it gives up only after both <paramref name="maxFrames"/> frames and a generous real time (a busy machine).
    /// </summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 3000) => Host.StepUntil(condition, RealTimeLimit, maxFrames);

    private static readonly TimeSpan RealTimeLimit = TimeSpan.FromSeconds(60);

    public void Dispose()
    {
        Logs.Dispose();
        ContentBundle.UnloadAllAssetBundles(false);
        Host.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 for tests: each request is answered by a handler; it serves a bounded number
/// of requests and stops by itself after its lifetime.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    public sealed class Response
    {
        public int Status = 200;
        public byte[] Body = Array.Empty<byte>();
        public bool SendContentLength = true;
        /// <summary>Bytes of the body sent before the connection is closed (-1: all).</summary>
        public int CutAfter = -1;
        /// <summary>Bytes of the body sent before the server stops sending (and holds the connection) (-1: never).</summary>
        public int StallAfter = -1;
        /// <summary>Never answer at all (the request hangs until the server stops).</summary>
        public bool Hang;
        /// <summary>Send the body over and over, without a length, until the client hangs up.</summary>
        public bool Endless;
        public Dictionary<string, string> Headers = new();
    }

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop;
    private readonly Func<string, string, Response> _handler;
    private int _requests;
    private readonly List<string> _log = new();

    public LoopbackServer(Func<string, string, Response> handler, int maxRequests = 200, int lifetimeSeconds = 120)
    {
        _handler = handler;
        MaxRequests = maxRequests;
        _stop = new CancellationTokenSource(TimeSpan.FromSeconds(lifetimeSeconds));
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int Port { get; }
    public int MaxRequests { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}/";
    public IReadOnlyList<string> Requests { get { lock (_log) return _log.ToArray(); } }
    public int Count(string method, string pathEnd) { lock (_log) return _log.Count(l => l.StartsWith(method + " ", StringComparison.Ordinal) && l.EndsWith(pathEnd, StringComparison.Ordinal)); }

    /// <summary>Serves the files of a folder (GET and HEAD), 404 for anything else.</summary>
    public static Func<string, string, Response> Folder(string root) => (method, path) =>
    {
        var full = Path.GetFullPath(Path.Combine(root, Uri.UnescapeDataString(path.TrimStart('/'))));
        if (!full.StartsWith(Path.GetFullPath(root), StringComparison.Ordinal) || !File.Exists(full)) return new Response { Status = 404, Body = "not found"u8.ToArray() };
        return new Response { Body = File.ReadAllBytes(full) };
    };

    private async Task AcceptLoop()
    {
        try
        {
            while (!_stop.IsCancellationRequested && Interlocked.CompareExchange(ref _requests, 0, 0) < MaxRequests)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
                _ = Serve(client);
            }
        }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
        catch (SocketException) { }
        finally { try { _listener.Stop(); } catch (SocketException) { } }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var reader = new StreamReader(stream, Encoding.ASCII, false, 1024, leaveOpen: true);
            while (!_stop.IsCancellationRequested)
            {
                var line = await reader.ReadLineAsync(_stop.Token).ConfigureAwait(false);
                if (string.IsNullOrEmpty(line)) return;
                string? h;
                while (!string.IsNullOrEmpty(h = await reader.ReadLineAsync(_stop.Token).ConfigureAwait(false))) { }
                if (Interlocked.Increment(ref _requests) > MaxRequests) return;
                var parts = line.Split(' ');
                var method = parts[0];
                var path = parts.Length > 1 ? parts[1] : "/";
                lock (_log) _log.Add(method + " " + path);
                var r = _handler(method, path);
                if (r.Hang) { await Task.Delay(Timeout.Infinite, _stop.Token).ConfigureAwait(false); return; }
                var sb = new StringBuilder();
                sb.Append("HTTP/1.1 ").Append(r.Status).Append(r.Status == 200 ? " OK" : r.Status == 404 ? " Not Found" : " Error").Append("\r\n");
                if (r.SendContentLength) sb.Append("Content-Length: ").Append(r.Body.Length).Append("\r\n");
                else if (method != "HEAD") sb.Append("Connection: close\r\n");
                foreach (var (k, v) in r.Headers) sb.Append(k).Append(": ").Append(v).Append("\r\n");
                sb.Append("\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(sb.ToString()), _stop.Token).ConfigureAwait(false);
                if (method == "HEAD") { await stream.FlushAsync(_stop.Token).ConfigureAwait(false); continue; }
                if (r.Endless)
                {
                    var piece = r.Body.Length > 0 ? r.Body : new byte[64 * 1024];
                    while (!_stop.IsCancellationRequested) await stream.WriteAsync(piece, _stop.Token).ConfigureAwait(false);
                    return;
                }
                int limit = r.CutAfter >= 0 ? r.CutAfter : r.StallAfter >= 0 ? r.StallAfter : r.Body.Length;
                await stream.WriteAsync(r.Body.AsMemory(0, Math.Min(limit, r.Body.Length)), _stop.Token).ConfigureAwait(false);
                await stream.FlushAsync(_stop.Token).ConfigureAwait(false);
                if (r.StallAfter >= 0) { await Task.Delay(Timeout.Infinite, _stop.Token).ConfigureAwait(false); return; }
                if (r.CutAfter >= 0 || !r.SendContentLength) return;
            }
        }
        catch (OperationCanceledException) { }
        catch (IOException) { }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); } catch (SocketException) { }
        _stop.Dispose();
    }
}
