/*
 * Checks that settings survive a save and reload, are written on pause and quit, and recover from
 * an unreadable file, and that data lookups stay within the data folder. A second SettingsStore on
 * the same path serves as the proof of what reached the disk. Tests that replace the static store
 * or data path put the old value back in a finally block.
 */
using Wumblet.Engine;

namespace Wumblet.Engine.Tests.Core;

/// <summary>
/// StoredSettings.Store and Application.DataPath are shared by the whole process, so these tests
/// must not run beside others.
/// </summary>
[Collection(LogSensitiveCollection.Name)]
public class SettingsAndDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("wumblet-settings-").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void ValuesRoundTripWithTheirTypes()
    {
        var path = Path.Combine(_dir, "settings.json");
        var s = new SettingsStore(path);
        s.SetInt("count", 3);
        s.SetFloat("volume", 0.25f);
        s.SetString("name", "Zoë \"Z\"");
        s.Save();
        var again = new SettingsStore(path);
        Assert.Equal(3, again.GetInt("count"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal("Zoë \"Z\"", again.GetString("name"));
        // Another type gives the caller's default.
        Assert.Equal(-1f, again.GetFloat("count", -1f));
        Assert.Equal("d", again.GetString("volume", "d"));
        Assert.Equal(9, again.GetInt("missing", 9));
        again.DeleteKey("count");
        Assert.False(again.HasKey("count"));
        // Saving must leave no temporary file behind.
        Assert.DoesNotContain(Directory.GetFiles(_dir), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void ChangedSettingsAreWrittenOnPauseAndOnQuit()
    {
        var path = Path.Combine(_dir, "settings.json");
        var old = StoredSettings.Store;
        try
        {
            StoredSettings.Store = new SettingsStore(path);
            using (var h = new Hosting.HeadlessHost())
            {
                h.Step();
                StoredSettings.SetInt("paused", 1);
                h.Runtime.SetPaused(true);
                Assert.Equal(1, new SettingsStore(path).GetInt("paused"));
                // Set after the pause has already saved, so it can reach the file only through the
                // host's disposal at the end of this block.
                StoredSettings.SetString("quit", "yes");
            }
            Assert.Equal("yes", new SettingsStore(path).GetString("quit"));
        }
        finally { StoredSettings.Store = old; }
    }

    /// <summary>
    /// The first content does not parse at all; the second is valid JSON, but an array where named
    /// values are needed.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    public void ACorruptFileIsKeptAsideAndTheStoreStartsEmpty(string content)
    {
        var path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, content);
        using var log = new LogCapture();
        var s = new SettingsStore(path);
        Assert.Empty(s.Keys);
        Assert.Contains(log.Lines, l => l.type == LogType.Error && l.message.Contains("unreadable"));
        // Exactly one backup must exist, with the bad content unchanged, so that nothing is lost
        // when the store saves over the file.
        var backup = Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(backup));
        s.SetInt("fresh", 1);
        s.Save();
        Assert.Equal(1, new SettingsStore(path).GetInt("fresh"));
    }

    [Fact]
    public void DataPathsResolveWithoutExtensionAndNeverLeaveTheDataFolder()
    {
        var old = Application.DataPath;
        try
        {
            // The data folder sits inside this test's folder, so the file beside it stays in the test's folder too.
            var data = Path.Combine(_dir, "data");
            Application.DataPath = data;
            Directory.CreateDirectory(Path.Combine(data, "Data", "Config"));
            File.WriteAllText(Path.Combine(data, "Data", "Config", "AppConfig.xml"), "<Configuration/>");
            // This file really exists, so a null for "../outside" comes from the folder limit and
            // not from a missing file.
            File.WriteAllText(Path.Combine(_dir, "outside.txt"), "secret");
            using var log = new LogCapture();
            Assert.Equal("<Configuration/>", AppData.LoadText("Data/Config/AppConfig"));
            Assert.Null(AppData.LoadText("../outside"));
            Assert.Null(AppData.LoadText("Data/Missing"));
            Assert.True(log.Count("no data file") >= 2);
        }
        finally { Application.DataPath = old; }
    }
}
