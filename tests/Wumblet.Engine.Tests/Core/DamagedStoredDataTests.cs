/*
 * Covers data that arrives damaged or out of range: settings files, leftovers of interrupted
 * writes, log text, image headers, scripted input and device profiles. The settings tests write
 * raw text to a file, let the SettingsStore constructor load it, and then check what was kept in
 * memory, on disk and in the log. A load that loses something must leave a backup beside the file,
 * with a corrupt suffix in its name. Tests that need files work in a temporary directory of their
 * own.
 */
using System.Text;
using Wumblet.Engine.Hosting;

namespace Wumblet.Engine.Tests.Core;

/// <summary>Stored files as a damaged disk or an interrupted run leaves them, and values that cannot be stored.</summary>
[Collection(LogSensitiveCollection.Name)]
public class DamagedStoredDataTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each starts with an empty
    /// directory. The checks that count backups rely on that.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("wumblet-damaged-").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Two braces open and one closes, so the entry is whole but the document is not.
    /// </summary>
    private const string Good = "{\"volume\":{\"type\":\"float\",\"value\":0.5}";

    public static TheoryData<string, string> BadSettingsFiles => new()
    {
        { "duplicate key", "{\"a\":{\"type\":\"int\",\"value\":1},\"a\":{\"type\":\"int\",\"value\":2}}" },
        { "array root", "[1,2]" },
        { "cut short", Good },
    };

    [Theory]
    [MemberData(nameof(BadSettingsFiles))]
    public void Every_unreadable_settings_file_is_moved_aside_logged_and_the_store_starts_empty(string what, string text)
    {
        var path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, text);
        using var log = new LogCapture();
        var s = new SettingsStore(path);
        Assert.True(s.Keys.Count == 0, what);
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains(log.Lines, l => l.type == LogType.Error && l.message.Contains("kept it as", StringComparison.Ordinal));
        // The store works on: the next save writes a good file.
        s.SetInt("b", 2);
        s.Save();
        Assert.Equal(2, new SettingsStore(path).GetInt("b"));
    }

    /// <summary>
    /// In the range cases the number is valid JSON but does not fit the type: 99,999,999,999 is
    /// beyond the int maximum of 2,147,483,647, and 1e39 is beyond the float maximum of about
    /// 3.4e38.
    /// </summary>
    public static TheoryData<string, string> BadEntries => new()
    {
        { "int out of range", "{\"type\":\"int\",\"value\":99999999999}" },
        { "float beyond its type", "{\"type\":\"float\",\"value\":1e39}" },
        { "fraction as an int", "{\"type\":\"int\",\"value\":1.5}" },
        { "string as an int", "{\"type\":\"int\",\"value\":\"7\"}" },
        { "unknown type", "{\"type\":\"bool\",\"value\":true}" },
        { "no value", "{\"type\":\"int\"}" },
        { "not an entry", "[1]" },
        { "type not a text", "{\"type\":3,\"value\":3}" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_wrong_entry_costs_only_itself_and_the_file_as_it_was_is_kept_aside(string what, string entry)
    {
        var path = Path.Combine(_dir, "settings.json");
        // The wrong entry stands between two good ones, so reading has to go on after it and still
        // find Stars.
        var text = "{\"Basket\":{\"type\":\"string\",\"value\":\"1,2,3\"},\"bad\":" + entry + ",\"Stars\":{\"type\":\"int\",\"value\":12}}";
        File.WriteAllText(path, text);
        using var log = new LogCapture();
        var s = new SettingsStore(path);
        Assert.True(s.Keys.OrderBy(k => k).SequenceEqual(new[] { "Basket", "Stars" }), what);
        Assert.Equal(("1,2,3", 12), (s.GetString("Basket"), s.GetInt("Stars")));
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*"))));
        Assert.Contains(log.Lines, l => l.type == LogType.Error && l.message.Contains("left out (bad)", StringComparison.Ordinal));
        // The next save writes the readable entries alone; reading it again needs no backup.
        Assert.True(s.IsDirty);
        s.Save();
        var again = new SettingsStore(path);
        Assert.Equal(("1,2,3", 12, false), (again.GetString("Basket"), again.GetInt("Stars"), again.HasKey("bad")));
        Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
    }

    /// <summary>
    /// The loads can follow each other too fast for a time in whole seconds to tell the backups
    /// apart. The third file is valid JSON with one bad entry, and its backup must not replace the
    /// others either.
    /// </summary>
    [Fact]
    public void Two_damaged_files_within_one_second_keep_both_backups()
    {
        var path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, "{ first");
        _ = new SettingsStore(path);
        File.WriteAllText(path, "{ second");
        _ = new SettingsStore(path);
        File.WriteAllText(path, "{\"a\":{\"type\":\"int\",\"value\":\"third\"}}");
        _ = new SettingsStore(path);
        var kept = Directory.GetFiles(_dir, "settings.json.corrupt-*").Select(File.ReadAllText).OrderBy(t => t, StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "{ first", "{ second", "{\"a\":{\"type\":\"int\",\"value\":\"third\"}}" }.OrderBy(t => t, StringComparer.Ordinal), kept);
    }

    [Fact]
    public void A_settings_file_far_beyond_what_the_app_writes_is_moved_aside_unread()
    {
        var path = Path.Combine(_dir, "settings.json");
        using (var f = new FileStream(path, FileMode.Create))
        {
            f.Write(Encoding.UTF8.GetBytes("{\"a\":{\"type\":\"string\",\"value\":\""));
            // SetLength makes the file 10 bytes larger than the limit without writing that much
            // content. The using block closes the stream before the store is made, so that the
            // file can be opened and moved.
            f.SetLength(SettingsStore.MaxFileBytes + 10);
        }
        using var log = new LogCapture();
        var s = new SettingsStore(path);
        Assert.Empty(s.Keys);
        Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
        Assert.True(log.Contains("more than"));
    }

    /// <summary>
    /// JSON has no number for NaN or infinity, so SetFloat must drop such a value before it is
    /// stored: volume keeps its earlier 0.25, and other never comes into being.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_that_is_not_finite_never_reaches_a_save(float bad)
    {
        var path = Path.Combine(_dir, "settings.json");
        var s = new SettingsStore(path);
        s.SetFloat("volume", 0.25f);
        s.SetFloat("volume", bad);
        s.SetFloat("other", bad);
        s.Save();
        var again = new SettingsStore(path);
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.False(again.HasKey("other"));
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
    }

    /// <summary>
    /// The leftovers have a leading dot, eight hexadecimal digits before the ending, and .tmp or
    /// .part at the end. The kept files break that pattern: notes.tmp has no dot in front,
    /// .hidden.part has no digits, and GHIJKLMN is not hexadecimal. The sweep also goes into
    /// subdirectories.
    /// </summary>
    [Fact]
    public void The_sweep_removes_only_temporary_files_of_interrupted_writes()
    {
        var sub = Directory.CreateDirectory(Path.Combine(_dir, "AssetBundles")).FullName;
        string[] leftovers = { Path.Combine(_dir, ".settings.json.0a1b2c3d.tmp"), Path.Combine(sub, ".velk_garden.tpa.deadbeef.part") };
        string[] kept =
        {
            Path.Combine(_dir, "notes.tmp"), Path.Combine(_dir, ".hidden.part"), Path.Combine(sub, "velk_garden.tpa"),
            Path.Combine(_dir, ".x.GHIJKLMN.tmp"), Path.Combine(_dir, "settings.json"),
        };
        foreach (var f in leftovers.Concat(kept)) File.WriteAllText(f, "x");
        Assert.Equal(2, AtomicFile.SweepLeftovers(_dir));
        Assert.All(leftovers, f => Assert.False(File.Exists(f), f));
        Assert.All(kept, f => Assert.True(File.Exists(f), f));
        // A write made afterwards leaves nothing the sweep would find.
        AtomicFile.WriteAllText(Path.Combine(_dir, "settings.json"), "{}");
        Assert.Equal(0, AtomicFile.SweepLeftovers(_dir));
    }

    /// <summary>
    /// Escaping keeps a text with line breaks from starting a line that looks like a log entry of
    /// its own. With keepLineFeeds the line feed stays, but a carriage return is still escaped.
    /// </summary>
    [Theory]
    [InlineData("plain", false, "plain")]
    [InlineData("a\nb", false, "a\\nb")]
    [InlineData("a\r\n12:00:00 [ERROR] - fake", false, "a\\r\\n12:00:00 [ERROR] - fake")]
    [InlineData("bell\u0007 esc\u001b", false, "bell\\u0007 esc\\u001b")]
    [InlineData("line\nnext\rover", true, "line\nnext\\rover")]
    public void Escaped_text_keeps_no_control_character(string text, bool keepLineFeeds, string expected) =>
        Assert.Equal(expected, Log.Escape(text, keepLineFeeds));

    [Fact]
    public void An_image_claiming_more_pixels_than_the_limit_is_refused_from_its_header()
    {
        // A small real PNG whose header then claims 16000x16000 pixels.
        var png = new Texture2D(3, 2).EncodeToPNG();
        // In a PNG the width is at byte 16 and the height at byte 20, after the signature and the
        // first chunk's length and type. Both are big-endian, so the bytes BitConverter gives on a
        // little-endian machine are reversed.
        BitConverter.GetBytes(16000).Reverse().ToArray().CopyTo(png, 16);
        BitConverter.GetBytes(16000).Reverse().ToArray().CopyTo(png, 20);
        using var log = new LogCapture();
        var t = new Texture2D(2, 2);
        Assert.False(t.LoadImage(png));
        Assert.Equal((2, 2), (t.Width, t.Height));
        Assert.True(log.Contains("16000x16000"));
        // A real small image still loads.
        var small = new Texture2D(3, 2).EncodeToPNG();
        Assert.True(t.LoadImage(small));
        Assert.Equal((3, 2), (t.Width, t.Height));
    }

    [Theory]
    [InlineData("f1 key-down 99999")]
    [InlineData("f1 key-down -3")]
    [InlineData("f1 key-up 0")]
    public void A_key_given_as_a_number_is_refused(string line)
    {
        Assert.Throws<ScriptedInputException>(() => ScriptedInput.Parse(new[] { line }));
        // The same line with a key name parses, so the exception above is due to the number and
        // not to the layout.
        ScriptedInput.Parse(new[] { "f1 key-down Escape" });
    }

    [Theory]
    [InlineData("{\"permissions\": null}")]
    [InlineData("{\"extra\": null}")]
    [InlineData("{\"reachability\": null}")]
    [InlineData("{\"permissions\": {\"camera\": null}}")]
    [InlineData("{\"memoryMb\": -5}")]
    public void A_device_profile_with_null_or_negative_answers_is_refused(string json)
    {
        var path = Path.Combine(_dir, "profile.json");
        File.WriteAllText(path, json);
        // Assert.Throws wants this exact type, so a null must be caught while loading and not
        // surface as a NullReferenceException.
        Assert.Throws<System.Text.Json.JsonException>(() => DeviceProfile.Load(path));
    }
}
