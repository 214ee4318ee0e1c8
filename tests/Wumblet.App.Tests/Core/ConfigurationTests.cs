/*
 * Covers the app's XML configuration from parsing to use: the format itself, the fallback for
 * missing or broken files, command-line overrides, the about block and the way back to disk. Tests
 * of the format call ConfigurationSerializer directly. The others make an AppTestHost, write the
 * data file and only then touch ConfigurationService.Instance, because that first access loads the
 * file, applies the overrides and logs the result. The second class compares the keys named in the
 * source code with the shipped configuration files, so that the warning about unknown keys stays
 * meaningful.
 */
using System.Text;
using System.Xml;
using Tallowick.Collections;
using Tallowick.Configuration.Local;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.App.Tests.Core;

public class ConfigurationTests
{
    /// <summary>
    /// Works from memory without a host, so parse errors reach the test as exceptions instead of
    /// being caught and logged by the service.
    /// </summary>
    private static IDataStore Parse(string xml) =>
        ConfigurationSerializer.Deserialize(new MemoryStream(Encoding.UTF8.GetBytes(xml)));

    /// <summary>
    /// Keeps the store's own order, so comparing these strings checks the order of entries as well
    /// as their values.
    /// </summary>
    private static string Entries(IReadOnlyDataStore store) => string.Join(";", store.Items.Select(p => p.Key + "=" + p.Value));

    /// <summary>
    /// With a=1, b=2, a=3 the result is "a=3;b=2": the later value wins but the key keeps its first
    /// position. A different root element gives an empty store, not an error, and comments and
    /// white space between entries are skipped.
    /// </summary>
    [Theory]
    [InlineData("<Configuration></Configuration>", "")]
    [InlineData("<Configuration/>", "")]
    [InlineData("<?xml version=\"1.0\"?>\n<Configuration>\n  <Meta Key=\"a\" Value=\"1\" />\n</Configuration>", "a=1")]
    [InlineData("<Configuration><Meta Key=\"a\" Value=\"1\"/><!-- note --><Meta Key=\"b\" Value=\"2\"/></Configuration>", "a=1;b=2")]
    [InlineData("<Configuration><Meta Key=\"a\" Value=\"1\"/><Meta Key=\"b\" Value=\"2\"/><Meta Key=\"a\" Value=\"3\"/></Configuration>", "a=3;b=2")]
    [InlineData("<Configuration><Meta Key=\"a\" Value=\"1\"></Meta></Configuration>", "a=1")]
    [InlineData("<Settings><Meta Key=\"a\" Value=\"1\"/></Settings>", "")]
    public void Parses_the_configuration_format(string xml, string expected) => Assert.Equal(expected, Entries(Parse(xml)));

    /// <summary>
    /// Text inside an entry, an unknown element next to the entries, a missing end tag and plain
    /// text must each raise XmlException itself, since Assert.Throws does not accept a derived
    /// type.
    /// </summary>
    [Theory]
    [InlineData("<Configuration><Meta Key=\"a\" Value=\"1\">text</Meta></Configuration>")]
    [InlineData("<Configuration><Meta Key=\"a\" Value=\"1\"/><Other/></Configuration>")]
    [InlineData("<Configuration><Meta Key=\"a\" Value=\"1\"/>")]
    [InlineData("not xml at all")]
    public void Malformed_files_fail_to_parse(string xml) => Assert.Throws<XmlException>(() => Parse(xml));

    /// <summary>
    /// The first two rows hold a readable production entry before the break. An empty store and
    /// "staging" therefore show that entries read before the failure are dropped, not half applied.
    /// </summary>
    [Theory]
    [InlineData("<Configuration><Meta Key=\"App.Deployment\" Value=\"production\">oops</Meta></Configuration>")]
    [InlineData("<Configuration><Meta Key=\"App.Deployment\" Value=\"production\"/>")]
    [InlineData("\u0000\u0001binary")]
    public void A_broken_built_in_file_is_logged_and_gives_an_empty_staging_configuration(string content)
    {
        using var app = new AppTestHost();
        app.WriteData("Data/Config/AppConfig.xml", content);
        var config = ConfigurationService.Instance;
        Assert.Empty(config.Items);
        Assert.Equal("staging", config.DeploymentTarget);
        Assert.Contains(app.Logs.Lines, l => l.type == LogType.Error && l.message.StartsWith("ConfigurationSerializer::LoadFromResources - 'Data/Config/AppConfig' is not a valid configuration file", StringComparison.Ordinal));
    }

    [Fact]
    public void No_file_gives_an_empty_store_and_staging()
    {
        using var app = new AppTestHost();
        // An unrelated data file is enough to take the place of the built-in data, which a host
        // with nothing written would read. The configuration file is then truly missing.
        app.WriteData("Data/Other.txt", "");
        var config = ConfigurationService.Instance;
        Assert.Empty(config.Items);
        Assert.Equal("staging", config.DeploymentTarget);
        Assert.Equal("", config.BundleId);
        Assert.Equal("", config.AppStore);
        Assert.Equal("", config.BuildNumber);
    }

    /// <summary>
    /// Only an empty value is replaced by "staging". "Staging" is passed on unchanged and, because
    /// the comparison is case-sensitive, does not count as staging.
    /// </summary>
    [Theory]
    [InlineData("", "staging")]
    [InlineData("staging", "staging")]
    [InlineData("Staging", "Staging")]
    [InlineData("production", "production")]
    public void Deployment_target_empty_means_staging_and_only_exact_staging_is_staging(string value, string expected)
    {
        using var app = new AppTestHost();
        app.WriteData("Data/Config/AppConfig.xml", $"<Configuration><Meta Key=\"App.Deployment\" Value=\"{value}\"/></Configuration>");
        var target = ConfigurationService.Instance.DeploymentTarget;
        Assert.Equal(expected, target);
        Assert.Equal(expected == "staging", ConfigurationService.IsStaging(target));
    }

    [Fact]
    public void Command_line_overrides_win_over_the_file_and_the_about_block_comes_first()
    {
        var options = new AppOptions();
        // The same key is given twice to show that the last override wins: production replaces
        // staging.
        options.ConfigOverrides.Add(new("App.Deployment", "staging"));
        options.ConfigOverrides.Add(new("App.Deployment", "production"));
        options.ConfigOverrides.Add(new("Extra.Key", "x"));
        using var app = new AppTestHost(options);
        app.WriteData("Data/Config/AppConfig.xml",
            "<Configuration><Meta Key=\"App.BundleId\" Value=\"com.example.cfg\"/><Meta Key=\"App.Deployment\" Value=\"\"/></Configuration>");

        var config = ConfigurationService.Instance;
        Assert.Equal("production", config.DeploymentTarget);
        Assert.True(config.TryGetValue("Extra.Key", out var extra) && extra == "x");
        // An override of a key in the file changes the value in place, so App.Deployment stays
        // second; a new key such as Extra.Key goes to the end.
        Assert.Equal("App.BundleId=com.example.cfg;App.Deployment=production;Extra.Key=x", Entries(config));

        // The positions matter. The about block is logged first yet already shows the overridden
        // target, so the overrides are applied before it is built. One line per overridden key
        // follows, with App.Deployment reported once although it was given twice.
        var messages = app.Logs.Messages.ToList();
        Assert.StartsWith(" *** Wumblet - ", messages[0], StringComparison.Ordinal);
        Assert.Contains("\nApp.Deployment: production", messages[0].Replace("\r", ""), StringComparison.Ordinal);
        Assert.Equal("ConfigurationService::OnInitialize - 'App.Deployment' set from the command line", messages[1]);
        Assert.Equal("ConfigurationService::OnInitialize - 'Extra.Key' set from the command line", messages[2]);
        // A key that the file does not have is probably a typo: warned about once, after the overrides.
        Assert.Equal("ConfigurationService::OnInitialize - 'Extra.Key' from the command line is not a key of the configuration (a typo?)", messages[3]);
        // The file names App.Deployment with an empty value, and that is enough for it to count as
        // a known key.
        Assert.DoesNotContain(messages, m => m.Contains("'App.Deployment' from the command line is not a key", StringComparison.Ordinal));
    }

    [Fact]
    public void The_about_block_shows_the_platform_identity_and_every_entry_in_file_order()
    {
        using var app = new AppTestHost();
        app.WriteData("Data/Config/AppConfig.xml",
            "<Configuration><Meta Key=\"Z.Last\" Value=\"z\"/><Meta Key=\"A.First\" Value=\"a\"/></Configuration>");
        // Set before the configuration is first read. The file has no bundle id, so
        // config.BundleId stays empty and the about block shows this platform value instead.
        Application.Identifier = "com.example.platform";
        var config = ConfigurationService.Instance;
        Assert.Equal("", config.BundleId);

        // Carriage returns are removed so that the split is the same on every platform. The text
        // ends with a line break, which gives the empty tenth element: two headings, four platform
        // lines, a third heading and two entries make nine.
        var lines = config.AboutText().Replace("\r", "").Split('\n');
        Assert.Matches(@"^ \*\*\* Wumblet - .+ \*\*\* $", lines[0]);
        Assert.Equal(" --- Wumblet Engine Configuration --- ", lines[1]);
        Assert.Equal(" - BundleId: com.example.platform", lines[2]);
        Assert.Equal(" - Version: 1.0.0", lines[3]);
        Assert.Equal(" - PersistentDataPath: " + Application.PersistentDataPath, lines[4]);
        Assert.Equal(" - StreamingAssetsPath: " + Application.StreamingAssetsPath, lines[5]);
        Assert.Equal(" --- App Configuration --- ", lines[6]);
        // Z.Last comes before A.First because entries are listed as the file has them, not sorted.
        Assert.Equal("Z.Last: z", lines[7]);
        Assert.Equal("A.First: a", lines[8]);
        Assert.Equal("", lines[9]);
        Assert.Equal(10, lines.Length);
    }

    [Fact]
    public void The_configured_identity_becomes_the_platform_identity()
    {
        using var app = new AppTestHost();
        // Nothing was written to the data folder, so the built-in file is loaded. This read must
        // come before the Application checks, as loading is what passes the bundle id and version
        // on to the platform.
        var config = ConfigurationService.Instance; // the built-in configuration
        Assert.Equal("com.tallowick.wumblet", config.BundleId);
        Assert.Equal(config.BundleId, Application.Identifier);
        Assert.Equal(config.Version, Application.Version);
        Assert.Equal("staging", config.DeploymentTarget);
        Assert.True(config.TryGetValue("App.DebugConsole", out _));
        Assert.True(config.TryGetValue("App.StoreURL", out var store) && store.Length > 0);
    }

    [Fact]
    public void Serialize_writes_a_file_that_reads_back_the_same()
    {
        using var app = new AppTestHost();
        // The quotes, angle brackets and ampersand would all break an XML attribute or be misread
        // if they were written unescaped.
        var data = new DataStore { ["App.Deployment"] = "production", ["Quote"] = "a \"b\" <c> & d" };
        // Nothing here creates the "out" folder, so Serialize has to do it.
        var path = Path.Combine(app.PersistentDir, "out", "AppConfig.xml");
        ConfigurationSerializer.Serialize(data, path);
        var text = File.ReadAllText(path);
        Assert.DoesNotContain("\r", text);
        Assert.Equal(Entries(data), Entries(ConfigurationSerializer.Deserialize(File.OpenRead(path))));
    }

    [Fact]
    public void ReadElement_and_WriteElement_round_trip_text_elements()
    {
        var sb = new StringBuilder();
        // The writer is disposed before sb is read, because XmlWriter buffers and the end of the
        // text could otherwise be missing. Without the declaration the text begins directly with
        // the root element.
        using (var w = XmlWriter.Create(sb, new XmlWriterSettings { OmitXmlDeclaration = true }))
        {
            XmlExtensions.WriteElement(w, "Root", inner =>
            {
                XmlExtensions.WriteElement(inner, "Name", "Wumblet & co");
                XmlExtensions.WriteElement(inner, "Empty", "");
            }, new XmlExtensions.Attribute("id", "7"));
        }
        Assert.StartsWith("<Root id=\"7\">", sb.ToString(), StringComparison.Ordinal);
        using var r = XmlReader.Create(new StringReader(sb.ToString()), XmlExtensions.ReaderSettings);
        r.MoveToContent();
        r.ReadStartElement("Root");
        // The reader only moves forward, so elements must be read in the order they were written.
        // An empty element comes back as "" and not as null.
        Assert.Equal("Wumblet & co", XmlExtensions.ReadElement(r, "Name"));
        Assert.Equal("", XmlExtensions.ReadElement(r, "Empty"));
    }
}

/// <summary>The typo warning of --config is only for typos: every key the app's code names is a key of the configuration.</summary>
public class ConfigurationKeyTableTests
{
    /// <summary>
    /// Walks up from the folder of the test binaries to the first one holding the solution file.
    /// These tests read source files, so they work only inside a source tree and stop with a clear
    /// message elsewhere.
    /// </summary>
    private static string Root()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Wumblet.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("no Wumblet.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Reads the file from the source tree, not through a host, so overrides and fallbacks cannot
    /// hide a missing key.
    /// </summary>
    private static IDataStore Load(string root, string name) =>
        ConfigurationSerializer.Deserialize(File.OpenRead(Path.Combine(root, "app", "resources", "Data", "Config", name)));

    [Fact]
    public void Every_key_of_a_configuration_section_that_the_code_names_is_in_the_configuration()
    {
        var root = Root();
        var keys = Load(root, "AppConfig.xml").Items.Select(p => p.Key).ToHashSet(StringComparer.Ordinal);
        // The content password has a file of its own.
        keys.UnionWith(Load(root, "ContentCipher.xml").Items.Select(p => p.Key));
        // The section is the part before the first dot: "App.Deployment" gives "App". A key
        // without a dot would make IndexOf return -1 and the range throw, so each key needs a
        // section.
        var sections = keys.Select(k => k[..k.IndexOf('.')]).ToHashSet(StringComparer.Ordinal);
        // The sections of the demo switches, also when the file has lost every key of one.
        sections.UnionWith(new[] { "Debug", "Shell", "Story", "Books" });

        // Matches a whole quoted literal of two or more dotted parts, each starting with a
        // capital. "Debug.StartScene" gives the groups Debug and StartScene, while "Log.txt" is
        // passed over because of its small t. Keys put together at run time are seen only as far
        // as their literal pieces go.
        var literal = new System.Text.RegularExpressions.Regex("\"([A-Z][A-Za-z]*)\\.([A-Z][A-Za-z0-9]*(?:\\.[A-Z][A-Za-z0-9]*)*)\"");
        var unknown = new List<string>();
        // Build output is left out, since generated sources there are not code anyone maintains.
        var files = new[] { "app", "desktop" }
            .SelectMany(f => Directory.EnumerateFiles(Path.Combine(root, f), "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                        && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal));
        foreach (var file in files)
            foreach (System.Text.RegularExpressions.Match m in literal.Matches(File.ReadAllText(file)))
            {
                var key = m.Groups[1].Value + "." + m.Groups[2].Value;
                // Many dotted literals have nothing to do with configuration, so only those whose
                // first part is a known section are held against the key list.
                if (!sections.Contains(m.Groups[1].Value) || keys.Contains(key)) continue;
                // A key read with a deployment's suffix ("Content.Host" + ".Staging").
                if (keys.Any(k => k.StartsWith(key + ".", StringComparison.Ordinal))) continue;
                unknown.Add($"{key} ({Path.GetRelativePath(root, file)})");
            }
        // Distinct merges repeats of a key within one file; the same key in two files is still
        // listed twice, as each entry carries its path.
        Assert.True(unknown.Count == 0, "keys the code names that the configuration lacks: " + string.Join(", ", unknown.Distinct()));
    }

    [Fact]
    public void The_documented_demo_switches_are_not_warned_about()
    {
        // Five real switches and one misspelt one. Comparing the complete list of warnings shows
        // both that the real ones stay silent and that the typo is still caught.
        using var app = new AppTestHost(Options("Debug.StartScene=SCN_WumbletGlade", "Debug.ShapesDemo=autoplay", "Debug.Decorate=a",
            "Debug.MusicLevel=Drums", "Shell.Demo=fade", "Debug.Sahpesdemo=1"));
        _ = ConfigurationService.Instance;
        var warned = app.Logs.Messages.Where(m => m.Contains("is not a key of the configuration", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "ConfigurationService::OnInitialize - 'Debug.Sahpesdemo' from the command line is not a key of the configuration (a typo?)" }, warned);
    }

    private static AppOptions Options(params string[] pairs)
    {
        var o = new AppOptions();
        // Splits at the first equals sign, so "A.B=c=d" gives the key "A.B" and the value "c=d". A
        // pair without one would throw.
        foreach (var p in pairs) o.ConfigOverrides.Add(new(p[..p.IndexOf('=')], p[(p.IndexOf('=') + 1)..]));
        return o;
    }
}
