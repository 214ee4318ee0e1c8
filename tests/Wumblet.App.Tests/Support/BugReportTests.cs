/*
 * Drives the bug report upload of a booted app against an HTTP server on the loopback address. The
 * service compresses the log into the data folder, posts that copy as a form and deletes it, or
 * keeps a report file when no support host is set. Boot writes the identifier file and points the
 * configuration at the server, Upload subscribes and collects the result in an Outcome, and the
 * tests step the host until that has ended. The rest covers refusals, the remote switch, the
 * address and size helpers, and the archiver that does the compressing.
 */
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;
using Tallowick.Core;
using Tallowick.Logs;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Tests.Net;
using ArchiverOf = Tallowick.Archiver.Archiver;

namespace Wumblet.App.Tests.Support;

public class BugReportTests
{
    /// <summary>
    /// Twelve characters long; the log may show it only in the short form "A1b2…(12)", its first
    /// four characters and its length.
    /// </summary>
    private const string Id = "A1b2C3d4E5f6";

    /// <summary>The support back end on the loopback address.</summary>
    private sealed class SupportBackend : IDisposable
    {
        public readonly LoopbackHttpServer Server = new(8, 60);
        public SupportBackend(int status = 200)
        {
            // The route is the full path with this identifier and the sandbox suffix, so an upload
            // that succeeds also proves its address.
            Server.On("/filesys/" + Id + "&Sandbox", async (req, s, ct) =>
                await LoopbackHttpServer.WriteHead(s, status, 0, Array.Empty<(string, string)>(), ct));
        }
        public void Dispose() => Server.Dispose();
    }

    /// <summary>A booted app whose support back end is <paramref name="backend"/>, with the identifier known.</summary>
    private static AppTestHost Boot(SupportBackend? backend, string remoteXml = "")
    {
        // A null backend leaves the support host unset. Without a remote configuration of its own,
        // a test gets one unrelated entry, so that there is still a configuration to fetch.
        var app = new AppTestHost(PlatformTestKit.WithLocalRemoteConfig(
            remoteXml.Length > 0 ? remoteXml : PlatformTestKit.ConfigXml(("Other", "1")),
            ("Support.Host", backend?.Server.Url("/") ?? "")));
        Directory.CreateDirectory(app.SharedFolder);
        // The identifier must be on disk before the app boots, because the wait below is for the
        // app to have picked it up from there.
        File.WriteAllText(Path.Combine(app.SharedFolder, "uuid.txt"), Id);
        PlatformTestKit.BootAndFetch(app);
        Assert.True(app.Host.StepUntil(() => SupportIdentifierController.HasUUID, PlatformTestKit.Wait));
        app.Step(2);
        return app;
    }

    /// <summary>
    /// Value stays null until the upload reports one, so a run that gave no value differs from one
    /// that gave false. Ended covers both ways to finish, so a wait on it cannot hang on an error.
    /// </summary>
    private sealed class Outcome
    {
        public bool? Value;
        public Exception? Error;
        public bool Completed;
        public bool Ended => Error is not null || Completed;
    }

    /// <summary>
    /// Subscribing starts the upload. A refusal can arrive within this call, which lets tests read
    /// Error without stepping a frame.
    /// </summary>
    private static Outcome Upload(IFileSystemService service)
    {
        var o = new Outcome();
        service.UploadBugReport().Subscribe(v => o.Value = v, e => o.Error = e, () => o.Completed = true);
        return o;
    }

    /// <summary>
    /// The name ends in .zip, but for a single log file the content is gzip.
    /// </summary>
    private static string ZipPath(AppTestHost app) => Path.Combine(app.PersistentDir, "file-com.tallowick.wumblet.zip");

    /// <summary>Replaces the log with exactly <paramref name="bytes"/> bytes.</summary>
    private static void LogOfSize(long bytes)
    {
        // The log keeps its file open, so the stream has to be released before the file is created
        // anew.
        FileSystemLog.Instance.DisposeFileStream();
        using var fs = new FileStream(FileSystemLog.Path, FileMode.Create);
        fs.SetLength(bytes);
    }

    [Fact]
    public void The_log_is_posted_as_one_gzip_file_field_and_the_compressed_copy_is_removed()
    {
        using var backend = new SupportBackend();
        using var app = Boot(backend);
        var service = ServiceContainer.GetService<IFileSystemService>()!;
        Assert.True(service.IsEnabled && service.IsSandbox);
        // Read before the upload, which logs lines of its own; the log that is sent therefore has
        // to start with this text but may be longer.
        var before = File.ReadAllText(FileSystemLog.Path);

        var o = Upload(service);
        Assert.True(app.Host.StepUntil(() => o.Ended, PlatformTestKit.Wait));
        Assert.Null(o.Error);
        Assert.True(o.Value);

        var req = Assert.Single(backend.Server.Requests);
        Assert.Equal("POST", req.Method);
        Assert.Equal("/filesys/" + Id + "&Sandbox", req.Path);
        // The boundary may stand in the header with or without quotes, and the pattern accepts
        // both.
        var boundary = Regex.Match(req.Headers["Content-Type"], "boundary=\"?([^\";]+)\"?").Groups[1].Value;
        Assert.StartsWith("multipart/form-data", req.Headers["Content-Type"], StringComparison.Ordinal);
        var body = req.Body;
        // Latin-1 maps each byte to one character and back, so the gzip bytes survive being
        // searched and cut as text.
        var text = Encoding.Latin1.GetString(body);
        // The split leaves an empty piece before the first boundary and one starting with "--"
        // after the closing one; the filter drops both, and the file field remains.
        var parts = text.Split("--" + boundary).Where(p => p.Length > 4 && !p.StartsWith("--", StringComparison.Ordinal)).ToArray();
        var part = Assert.Single(parts);
        int split = part.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        var head = part[..split];
        Assert.Contains("Content-Type: application/zip", head, StringComparison.Ordinal);
        Assert.Contains("name=\"file\"", head, StringComparison.Ordinal);
        Assert.Contains("filename=\"file-com.tallowick.wumblet.zip\"", head, StringComparison.Ordinal);
        // The content begins after the four characters of the blank line and ends before the line
        // break that belongs to the next boundary.
        var content = Encoding.Latin1.GetBytes(part[(split + 4)..^2]);
        using var gz = new GZipStream(new MemoryStream(content), CompressionMode.Decompress);
        var log = new StreamReader(gz).ReadToEnd();
        Assert.StartsWith(before, log, StringComparison.Ordinal);
        // The service's own line is in the posted copy, so it is written before the log is
        // compressed.
        Assert.Contains("FileSystemService::PrepareFile - GetFile from location " + FileSystemLog.Path + " and Size ", log, StringComparison.Ordinal);

        Assert.False(File.Exists(ZipPath(app)));
        Assert.True(app.Logs.Contains("FileSystemService::PrepareFile - Uploaded log file Successfully"));
        // The identifier stays out of the log, also in the address line.
        Assert.True(app.Logs.Contains("sending verify data to " + backend.Server.Url("/filesys/") + "A1b2…(12)&Sandbox"));
        Assert.DoesNotContain(app.Logs.Messages, m => m.Contains(Id, StringComparison.Ordinal));
        // The log goes on after the upload.
        Log.Info("after the upload");
        app.Step();
        Assert.EndsWith("after the upload\n", File.ReadAllText(FileSystemLog.Path), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(2 * 1024 * 1024, true)]
    [InlineData(2 * 1024 * 1024 + 1, false)]
    public void A_log_of_up_to_2_MiB_is_sent(long size, bool sent)
    {
        using var backend = new SupportBackend();
        using var app = Boot(backend);
        // The size is set after booting, so lines logged during the boot do not count towards it.
        LogOfSize(size);
        var o = Upload(ServiceContainer.GetService<IFileSystemService>()!);
        Assert.True(app.Host.StepUntil(() => o.Ended, PlatformTestKit.Wait));
        if (sent)
        {
            Assert.True(o.Completed);
            Assert.Single(backend.Server.Requests);
        }
        else
        {
            Assert.Equal("File Size too big", o.Error!.Message);
            Assert.Empty(backend.Server.Requests);
        }
        // The text is "2MB" on both sides of the limit because SizeText cuts the fraction. The
        // limit itself is judged in bytes: 2097152 pass and 2097153 do not.
        Assert.True(app.Logs.Contains(" and Size 2MB"));
        Assert.False(File.Exists(ZipPath(app)));
    }

    [Fact]
    public void A_second_upload_while_one_runs_is_refused()
    {
        using var backend = new SupportBackend();
        using var app = Boot(backend);
        var service = ServiceContainer.GetService<IFileSystemService>()!;
        var first = Upload(service);
        // No frame is stepped between the two calls, so the first upload is still running. The
        // second fails at once and must not disturb the first, which still sends its one request.
        var second = Upload(service);
        Assert.Equal(FileSystemService.ErrorBusy, second.Error?.Message);
        Assert.True(app.Host.StepUntil(() => first.Ended, PlatformTestKit.Wait));
        Assert.True(first.Completed);
        Assert.Single(backend.Server.Requests);

        var third = Upload(service); // the next one after the first has ended runs again
        Assert.True(app.Host.StepUntil(() => third.Ended, PlatformTestKit.Wait));
        Assert.True(third.Completed);
    }

    [Fact]
    public void A_compressed_file_that_went_missing_ends_the_upload_with_an_error()
    {
        using var backend = new SupportBackend();
        using var app = Boot(backend);
        var o = Upload(ServiceContainer.GetService<IFileSystemService>()!);
        Assert.True(File.Exists(ZipPath(app))); // compressed; the post waits one frame
        File.Delete(ZipPath(app));
        Assert.True(app.Host.StepUntil(() => o.Ended, PlatformTestKit.Wait));
        Assert.Equal(FileSystemService.ErrorNoCompressedFile, o.Error?.Message);
        Assert.Empty(backend.Server.Requests);
        // The busy state has to end on the error path too, or each later upload would be refused
        // as busy.
        Assert.False(((FileSystemService)ServiceContainer.GetService<IFileSystemService>()!).IsUploading);
    }

    [Fact]
    public void A_failed_post_is_an_internet_error_and_leaves_no_compressed_file()
    {
        using var backend = new SupportBackend(status: 500);
        using var app = Boot(backend);
        var o = Upload(ServiceContainer.GetService<IFileSystemService>()!);
        Assert.True(app.Host.StepUntil(() => o.Ended, PlatformTestKit.Wait));
        // The caller gets the general text, while the HTTP status goes to the log.
        Assert.Equal("Internet Error", o.Error?.Message);
        Assert.True(app.Logs.Contains("FileSystemService::PrepareFile Network Error - HTTP/1.1 500"));
        Assert.False(File.Exists(ZipPath(app)));
    }

    [Fact]
    public void Checks_before_anything_is_compressed()
    {
        using var app = Boot(null);
        var service = ServiceContainer.GetService<IFileSystemService>()!;
        // With an address set, the service takes the posting path. Nothing has to listen there,
        // since both checks below refuse before a request is made.
        service.baseUri = "http://127.0.0.1:1/";
        Application.InternetReachability = NetworkReachability.Offline;
        Assert.Equal("Internet Error", Upload(service).Error?.Message);
        // Back online, because the offline refusal would otherwise come first and hide the package
        // check.
        Application.InternetReachability = NetworkReachability.ViaLocalNetwork;

        // A package identifier that would climb out of the data folder is refused.
        Application.Identifier = "../../evil";
        Assert.Equal(FileSystemService.ErrorInvalidPackage, Upload(service).Error?.Message);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(app.PersistentDir)!, "*.zip"));
    }

    [Fact]
    public void Without_a_support_host_the_report_is_kept_as_a_file_in_the_report_folder_never_over_an_earlier_one()
    {
        using var app = Boot(null);
        var service = (FileSystemService)ServiceContainer.GetService<IFileSystemService>()!;
        Assert.Equal("", service.baseUri);
        // Keeps the saved reports under the test's own data folder.
        service.ReportFolder = Path.Combine(app.PersistentDir, "Documents");
        Log.Info("a line the report carries");
        // Offline makes no difference to a file.
        Application.InternetReachability = NetworkReachability.Offline;
        var saved = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            var o = Upload(service);
            Assert.True(app.Host.StepUntil(() => o.Ended, PlatformTestKit.Wait));
            Assert.True(o.Completed && o.Value == true, o.Error?.Message);
            saved.Add(service.SavedReportPath!);
        }
        Application.InternetReachability = NetworkReachability.ViaLocalNetwork;
        // Two different paths mean that the second report got a name of its own and did not
        // replace the first.
        Assert.Equal(2, saved.Distinct().Count());
        foreach (var path in saved)
        {
            Assert.Equal(service.ReportFolder, Path.GetDirectoryName(path));
            Assert.StartsWith(FileSystemService.ReportFilePrefix, Path.GetFileName(path));
            Assert.EndsWith(".txt.gz", path);
            using var gz = new GZipStream(File.OpenRead(path), CompressionMode.Decompress);
            var text = new StreamReader(gz).ReadToEnd();
            Assert.Contains("a line the report carries", text);
        }
        // The working copy is removed on this path as well; what stays is the report in its
        // folder.
        Assert.False(File.Exists(ZipPath(app)));
    }

    [Fact]
    public void Without_an_identifier_the_upload_is_refused()
    {
        // Boot is not used here because it writes the identifier file that this test needs to be
        // absent.
        using var app = new AppTestHost(PlatformTestKit.WithLocalRemoteConfig(PlatformTestKit.ConfigXml(("Other", "1")), ("Support.Host", "http://127.0.0.1:1/")));
        Wumblet.App.Core.DesktopSharedFiles.FolderOverride = null;
        // With no shared storage to ask, the app cannot find an identifier. This has to be in
        // place before the boot below.
        Tallowick.Platform.SharedFiles.Factory = () => null;
        PlatformTestKit.BootAndFetch(app);
        var o = Upload(ServiceContainer.GetService<IFileSystemService>()!);
        Assert.Equal("Invalid UUID", o.Error?.Message);
    }

    /// <summary>
    /// With no entry the feature is on, "false" turns it off, and "0" does not count as false and
    /// leaves it on.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("<ConfigVar Name=\"Common.Support.FileSystemLog.Enabled\" Value=\"false\"/>", false)]
    [InlineData("<ConfigVar Name=\"Common.Support.FileSystemLog.Enabled\" Value=\"0\"/>", true)]
    public void The_remote_configuration_switches_the_feature(string entry, bool enabled)
    {
        // The entry X is there in each case, so the configuration has content even when the
        // feature's own entry is missing.
        using var app = Boot(null, "<AppRemoteConfig>" + entry + "<ConfigVar Name=\"X\" Value=\"1\"/></AppRemoteConfig>");
        Assert.Equal(enabled, ServiceContainer.GetService<IFileSystemService>()!.IsEnabled);
    }

    [Fact]
    public void Before_any_remote_configuration_the_feature_is_off()
    {
        // The app is not booted, so no configuration has been fetched; the service must then
        // report itself off and log the reason.
        using var app = new AppTestHost();
        var service = FileSystemService.Instance;
        app.Step();
        Assert.False(service.IsEnabled);
        Assert.True(app.Logs.Contains("Unable to read FileSystemService config. Invalid Remote service."));
    }

    /// <summary>
    /// A bare host gets https, a slash at its end is not doubled, and an address that already has a
    /// scheme keeps it. The flag chooses the suffix.
    /// </summary>
    [Theory]
    [InlineData("support.example", true, "https://support.example/filesys/abc&Sandbox")]
    [InlineData("support.example/", false, "https://support.example/filesys/abc&PROD")]
    [InlineData("http://127.0.0.1:8481/", false, "http://127.0.0.1:8481/filesys/abc&PROD")]
    public void Upload_addresses(string host, bool sandbox, string address) =>
        Assert.Equal(address, FileSystemService.BuildAddress(host, "abc", sandbox));

    /// <summary>
    /// Units are steps of 1024 and fractions are cut, not rounded: 1536 / 1024 = 1.5 gives "1KB",
    /// and 3,000,000 / 1,048,576 = 2.86 gives "2MB".
    /// </summary>
    [Theory]
    [InlineData(1023, "1023B")]
    [InlineData(1536, "1KB")]
    [InlineData(3_000_000, "2MB")]
    public void Size_texts(long length, string text) => Assert.Equal(text, FileSystemService.SizeText(length));

    [Fact]
    public void The_archiver_writes_gzip_for_a_file_zip_for_a_folder_and_checks_names_exactly()
    {
        var dir = AppTestHost.NewTempFolder("archive");
        try
        {
            var src = Path.Combine(dir, "Log.txt");
            File.WriteAllText(src, "hello log");
            // The extension is compared with case, so ".ZIP" is refused. Assert.Throws wants the
            // exact exception type, so the ArgumentNullException expected for the empty path below
            // would not pass here.
            Assert.Throws<ArgumentException>(() => ArchiverOf.Compress(src, Path.Combine(dir, "out.ZIP"), true));
            Assert.Throws<ArgumentNullException>(() => ArchiverOf.Compress("", Path.Combine(dir, "out.zip"), true));

            var gz = Path.Combine(dir, "out.zip");
            ArchiverOf.Compress(src, gz, true);
            using (var s = new GZipStream(File.OpenRead(gz), CompressionMode.Decompress))
                Assert.Equal("hello log", new StreamReader(s).ReadToEnd());

            var already = Path.Combine(dir, "already.zip");
            File.WriteAllText(already, "x");
            var none = Path.Combine(dir, "none.zip");
            // A source that is already a .zip is passed over without an error, and no target file
            // appears.
            ArchiverOf.Compress(already, none, true);
            Assert.False(File.Exists(none));

            var folder = Path.Combine(dir, "logs");
            Directory.CreateDirectory(Path.Combine(folder, "sub"));
            // The file lies one level down, so finding it at the same place after unpacking shows
            // that folders inside the archive are kept.
            File.WriteAllText(Path.Combine(folder, "sub", "a.txt"), "a");
            var zip = Path.Combine(dir, "folder.zip");
            ArchiverOf.Compress(new DirectoryInfo(folder), new FileInfo(zip), true);
            var target = Path.Combine(dir, "unpacked");
            Directory.CreateDirectory(target);
            ArchiverOf.Decompress(zip, target);
            Assert.Equal("a", File.ReadAllText(Path.Combine(target, "sub", "a.txt")));
            // Decompress wants a file as its source and a folder as its target; this line and the
            // next break one rule each.
            Assert.Throws<ArgumentException>(() => ArchiverOf.Decompress(folder, target));
            Assert.Throws<ArgumentException>(() => ArchiverOf.Decompress(zip, src));
        }
        finally { Directory.Delete(dir, true); }
    }
}
