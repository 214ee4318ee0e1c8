/*
 * Follows Log.txt through its life: the line format, appending to an earlier file, closing and
 * reopening, and deletion on quit. Reading FileSystemLog.Instance is enough to set the log up, and
 * a message logged after the stream was closed opens the file again. Whether the file survives
 * depends on how the run ends: a requested quit deletes it, while a bare shutdown keeps it.
 */
using System.Globalization;
using Tallowick.Logs;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Core;

public class FileSystemLogTests
{
    private sealed class Farewell : Behaviour
    {
        /// <summary>
        /// Lets the test look at the disk during the quit, just before this component logs.
        /// </summary>
        public static Action? BeforeLogging;

        protected override void OnApplicationQuit()
        {
            BeforeLogging?.Invoke();
            Log.Info("after the quit");
        }
    }

    private static string LogPath(AppTestHost app) => Path.Combine(app.PersistentDir, "Log.txt");

    [Fact]
    public void Lines_carry_the_long_time_of_the_current_culture_the_level_word_and_the_message()
    {
        using var app = new AppTestHost();
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-GB");
        // A fixed clock and culture make the time exact, so whole lines can be compared.
        FileSystemLog.Now = () => new DateTime(2026, 3, 4, 15, 5, 0);
        FileSystemLog.Instance.Initialize();

        Log.Warning("Low disk");
        Log.Info("hello");
        Log.Error("bad");
        Log.AssertFailed("not so");
        // 42 is not a defined level; such a message is written as INFO and not dropped.
        Log.Write("odd level", "", (LogType)42);

        Assert.Equal(new[]
        {
            "15:05:00 [WARNING] - Low disk",
            "15:05:00 [INFO] - hello",
            "15:05:00 [ERROR] - bad",
            "15:05:00 [ASSERT] - not so",
            "15:05:00 [INFO] - odd level",
            "",
        }, app.LogFileLines());

        // A US culture gives hours with AM or PM.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        var line = FileSystemLog.FormattedLogString("INFO", "x");
        // The pattern allows for one white-space character or none before PM, as culture data
        // differ in what they put there.
        Assert.Matches(@"^3:05:00\s?PM \[INFO\] - x$", line);
    }

    [Fact]
    public void An_exception_writes_its_stack_trace_on_the_next_line()
    {
        using var app = new AppTestHost();
        FileSystemLog.Instance.Initialize();
        // The exception has to be thrown, not just created, because only throwing fills in its
        // stack trace, where this method's name is then looked for.
        try { throw new InvalidOperationException("boom"); }
        catch (InvalidOperationException e) { Log.Exception(e); }

        var lines = app.LogFileLines();
        Assert.EndsWith(" [EXCEPTION] - InvalidOperationException: boom", lines[0], StringComparison.Ordinal);
        Assert.Contains(nameof(An_exception_writes_its_stack_trace_on_the_next_line), lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_left_by_an_earlier_run_is_appended_to_and_the_file_reopens_after_being_closed()
    {
        using var app = new AppTestHost();
        File.WriteAllText(LogPath(app), "earlier run\n");
        var log = FileSystemLog.Instance;
        Log.Info("first");
        log.DisposeFileStream();
        Assert.False(log.IsOpen);
        // Written by someone else while the log is closed. It must end up between the two entries,
        // which shows that reopening appends and neither truncates nor writes at an old position.
        File.AppendAllText(LogPath(app), "read by the bug report\n");
        Log.Info("second");
        Assert.True(log.IsOpen);

        var lines = app.LogFileLines();
        Assert.Equal("earlier run", lines[0]);
        Assert.EndsWith("] - first", lines[1], StringComparison.Ordinal);
        Assert.Equal("read by the bug report", lines[2]);
        Assert.EndsWith("] - second", lines[3], StringComparison.Ordinal);
        var bytes = File.ReadAllBytes(LogPath(app));
        // 0xEF is the first byte of a UTF-8 byte order mark; the file must begin with plain text.
        Assert.NotEqual(0xEF, bytes[0]);
    }

    [Fact]
    public void Quitting_the_app_deletes_the_file_and_a_later_message_starts_a_new_one()
    {
        using var app = new AppTestHost();
        FileSystemLog.Instance.Initialize();
        Log.Info("during the run");
        Assert.True(File.Exists(LogPath(app)));

        // A component that logs while shutting down, after the log's own clean-up: the file comes back and
        // survives to the next start.
        new GameObject("farewell").AddComponent<Farewell>();
        // Starts as true so that the check below also fails if the callback never runs.
        bool existedAtQuit = true;
        Farewell.BeforeLogging = () => existedAtQuit = File.Exists(LogPath(app));

        // The request is what makes this a real quit. Shutdown alone, as in the next test, leaves
        // the file in place.
        app.Runtime.RequestQuit();
        app.Runtime.Shutdown();
        Assert.False(existedAtQuit);
        var lines = app.LogFileLines();
        // Only the farewell message is left; "during the run" went with the deleted file.
        Assert.Single(lines, l => l.Length > 0);
        Assert.EndsWith("] - after the quit", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_run_stopped_from_outside_keeps_its_file_for_the_next_start()
    {
        using var app = new AppTestHost();
        FileSystemLog.Instance.Initialize();
        Log.Info("cut off");
        app.Runtime.Shutdown();
        Assert.EndsWith("] - cut off", app.LogFileLines()[0], StringComparison.Ordinal);
    }

    [Fact]
    public void An_unwritable_folder_costs_the_file_but_not_the_run()
    {
        using var app = new AppTestHost();
        // A directory of the same name makes opening the file fail. The log must still count as
        // initialized, with IsOpen false, and messages must still reach the other outputs.
        Directory.CreateDirectory(LogPath(app)); // a folder where the file should be
        var log = FileSystemLog.Instance;
        Assert.True(log.IsInitialized);
        Assert.False(log.IsOpen);
        Log.Info("still logged to the other outputs");
        Assert.True(app.Logs.Contains("still logged to the other outputs"));
    }
}
