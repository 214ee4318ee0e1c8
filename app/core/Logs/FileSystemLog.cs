using System.Globalization;
using System.Text;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Tallowick.Logs;

/// <summary>
/// Copies every log message of the run into "Log.txt" in the persistent data folder, one flushed line per message
/// ("{time} [LEVEL] - message"; an exception adds its stack trace on the next line). A file left by a run that did
/// not quit is appended to; the file is deleted when the app quits.
/// </summary>
public sealed class FileSystemLog : Singleton<FileSystemLog>
{
    public const string FileName = "Log.txt";
    public const string TimeFallback = "--:--:-- tt";

    /// <summary>Log.txt never grows past this: when it does, its oldest part is dropped (runs that end without a quit keep appending).</summary>
    public static long MaxFileBytes { get => MaxFileBytesSlot.Value; set => MaxFileBytesSlot.Value = value; }
    private static readonly AppSlot<long> MaxFileBytesSlot = new(2L * 1024 * 1024);

    private static readonly UTF8Encoding Utf8NoBom = new(false);
    private StreamWriter? streamWriter;
    private bool subscribed;
    private bool reportedOpenFailure;
    private long fileBytes;

    /// <summary>The clock of the time stamps: the app context's calendar time (tests fix it there).</summary>
    internal static Func<DateTime> Now { get => AppRuntimeContext.Current.Now; set => AppRuntimeContext.Current.Now = value; }

    /// <summary>The persistent data folder followed by "/Log.txt".</summary>
    public static string Path => AppRuntimeContext.Current.Storage.PersistentPath(FileName);

    /// <summary>True while the file is open for writing.</summary>
    public bool IsOpen => streamWriter is not null;

    protected override void OnInitialize()
    {
        if (!subscribed)
        {
            Log.MessageReceived += HandleLog;
            subscribed = true;
        }
        CreateFileStream();
        base.OnInitialize();
    }

    /// <summary>Opens the file for appending (creating it when missing); nothing when it is open already.</summary>
    public void CreateFileStream()
    {
        if (streamWriter is not null) return;
        try
        {
            TrimOldest();
            var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            fileBytes = stream.Length;
            streamWriter = new StreamWriter(stream, Utf8NoBom) { NewLine = "\n", AutoFlush = false };
            reportedOpenFailure = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Storage full or unavailable: the run goes on without a file; standard error still has every line.
            streamWriter = null;
            if (!reportedOpenFailure)
            {
                reportedOpenFailure = true;
                Console.Error.WriteLine($"[ERROR] FileSystemLog::CreateFileStream - cannot open {Path}: {e.Message}");
            }
        }
    }

    /// <summary>Drops the oldest part of an oversized file, keeping its newest half from a line start on.</summary>
    private static void TrimOldest()
    {
        var info = new FileInfo(Path);
        if (!info.Exists || info.Length <= MaxFileBytes) return;
        long keep = MaxFileBytes / 2;
        byte[] tail;
        using (var fs = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            fs.Seek(-keep, SeekOrigin.End);
            tail = new byte[keep];
            fs.ReadExactly(tail);
        }
        int start = Array.IndexOf(tail, (byte)'\n') + 1;
        AtomicFile.WriteAllBytes(Path, tail.AsSpan(start));
    }

    /// <summary>Closes the file (flushing it) so that it can be read; the next message opens it again.</summary>
    public void DisposeFileStream()
    {
        var w = streamWriter;
        streamWriter = null;
        if (w is null) return;
        try { w.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The entry line "{time} [{level}] - {message}".</summary>
    public static string FormattedLogString(string level, string message) => string.Format(CultureInfo.InvariantCulture, "{0} [{1}] - {2}", TimeText(), level, message);

    /// <summary>The level word of an engine log level.</summary>
    public static string LevelWord(LogType type) => type switch
    {
        LogType.Error => "ERROR",
        LogType.Assert => "ASSERT",
        LogType.Warning => "WARNING",
        LogType.Exception => "EXCEPTION",
        _ => "INFO",
    };

    private static string TimeText()
    {
        try { return Now().ToString("T", CultureInfo.CurrentCulture); }
        catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException or InvalidOperationException) { return TimeFallback; }
    }

    private void HandleLog(string message, string stackTrace, LogType type)
    {
        if (streamWriter is null) CreateFileStream();
        var w = streamWriter;
        if (w is null) return;
        try
        {
            var level = LevelWord(type);
            // A carriage return or other control character in a message cannot rewrite what the file shows; text from
            // outside (links, server answers) is escaped where it is logged, line feeds included.
            var line = FormattedLogString(level, Log.Escape(message, keepLineFeeds: true));
            w.WriteLine(line);
            fileBytes += Utf8NoBom.GetByteCount(line) + 1;
            if (type == LogType.Exception)
            {
                w.WriteLine(stackTrace);
                fileBytes += Utf8NoBom.GetByteCount(stackTrace) + 1;
            }
            w.Flush();
            if (fileBytes > MaxFileBytes)
            {
                DisposeFileStream();
                CreateFileStream();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            DisposeFileStream();
            Console.Error.WriteLine($"[ERROR] FileSystemLog - cannot write {Path}: {e.Message}");
        }
    }

    protected override void OnApplicationQuit()
    {
        DisposeFileStream();
        // Only a quit of the app itself clears the log; a run that was stopped from outside (a frame limit,
        // a killed process) leaves its file for the next run to append to.
        var rt = EngineRuntime.CurrentOrNull;
        if (rt is null || !rt.QuitRequested) return;
        try
        {
            if (File.Exists(Path)) File.Delete(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[ERROR] FileSystemLog - cannot delete {Path}: {e.Message}");
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            Log.MessageReceived -= HandleLog;
            subscribed = false;
        }
        DisposeFileStream();
        base.OnDestroy();
    }
}
