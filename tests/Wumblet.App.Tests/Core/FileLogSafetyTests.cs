/*
 * Tests Log.txt at its two weak points: text from outside that contains line breaks, and growth
 * without end. Each test closes the log's stream before it examines the file. The size test goes
 * through both places where trimming happens, on opening an oversized file and during a long run.
 */
using System.Text;
using System.Text.RegularExpressions;
using Tallowick.Logs;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.App.Tests.Core;

/// <summary>Log.txt against text from outside and against runs that never quit.</summary>
public class FileLogSafetyTests
{
    /// <summary>
    /// Recognises the start of an entry: a time without spaces, a level word in brackets and a
    /// dash.
    /// </summary>
    private static readonly Regex EntryStart = new(@"^\S+ \[(INFO|WARNING|ERROR|ASSERT|EXCEPTION)\] - ", RegexOptions.Compiled);

    [Fact]
    public void A_line_break_in_a_launch_link_writes_no_entry_of_its_own()
    {
        var options = new AppOptions();
        options.Links.Add("wumblet://showproduct/x\n12:00:00 [ERROR] - forged\r\n12:00:01 [INFO] - also forged");
        using var app = new AppTestHost(options);
        app.Boot();
        app.Step();
        FileSystemLog.Instance.DisposeFileStream();
        var lines = app.LogFileLines();
        // The forged text may appear only inside the genuine entry, which also contains
        // "showproduct".
        Assert.DoesNotContain(lines, l => EntryStart.IsMatch(l) && l.Contains("forged", StringComparison.Ordinal) && !l.Contains("showproduct", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("showproduct/x\\n12:00:00 [ERROR] - forged\\r\\n", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains('\r'));
    }

    [Fact]
    public void Log_txt_keeps_its_newest_part_under_the_cap_when_opened_and_while_written()
    {
        using var app = new AppTestHost();
        var path = Path.Combine(app.PersistentDir, FileSystemLog.FileName);
        var old = new StringBuilder();
        // Builds a file about 100,000 characters over the cap, written before Initialize so that
        // opening it has to trim.
        for (int i = 0; old.Length < FileSystemLog.MaxFileBytes + 100_000; i++) old.Append("10:00:00 [INFO] - old entry ").Append(i).Append(' ', 200).Append('\n');
        File.WriteAllText(path, old.ToString());

        FileSystemLog.Instance.Initialize();
        Log.Info("first of this run");
        FileSystemLog.Instance.DisposeFileStream();
        var lines = app.LogFileLines();
        Assert.InRange(new FileInfo(path).Length, 1, FileSystemLog.MaxFileBytes);
        Assert.Matches(EntryStart, lines[0]); // cut at a line start
        // The file ends with a line break, so the last element is empty and the newest entry is
        // the one before it.
        Assert.EndsWith("first of this run", lines[^2]);
        Assert.Contains(lines, l => l.Contains("old entry", StringComparison.Ordinal));

        // A run that keeps writing stays under the cap too, and its latest line is kept.
        var chunk = new string('z', 10_000);
        for (int i = 0; i * chunk.Length < FileSystemLog.MaxFileBytes + 50_000; i++) Log.Info("chunk " + i + " " + chunk);
        Log.Info("last line");
        FileSystemLog.Instance.DisposeFileStream();
        // The margin of 20,000 bytes leaves room for about two chunks written past the cap before
        // the next trim.
        Assert.InRange(new FileInfo(path).Length, 1, FileSystemLog.MaxFileBytes + 20_000);
        Assert.EndsWith("last line", app.LogFileLines()[^2]);
    }
}
