/*
 * Compares the repository's documentation with the source tree around it. Both tests locate the
 * repository by walking up from the test binaries, then work through a fixed list of folders plus
 * the activity and engine directories found on disk, so a new activity is covered without editing
 * the list. One test demands a README per folder; the other pulls names out of the texts with
 * regular expressions and looks them up in a booted app, the file system and the configuration
 * file.
 */
using System.Text.RegularExpressions;
using Tallowick.Configuration.Local;
using Wumblet.App.Tests.TestSupport;

namespace Wumblet.App.Tests.Docs;

/// <summary>
/// Every feature folder says what lives in it, and what its README names stays there: the scenes it names are
/// registered, the paths exist, the demo switches are keys of the configuration.
/// </summary>
public class FolderReadmeTests
{
    private static string Root()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Wumblet.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("no Wumblet.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>The feature folders: the app's layers, each activity, each engine subsystem, the raylib backend.</summary>
    private static IEnumerable<string> FeatureFolders(string root) =>
        new[] { "core", "content", "startup", "shell", "character", "rewards", "hub", "reader", "resources" }.Select(f => Path.Combine(root, "app", f))
            .Concat(Directory.GetDirectories(Path.Combine(root, "app", "activities")))
            .Concat(Directory.GetDirectories(Path.Combine(root, "engine")).Where(d => Directory.EnumerateFiles(d, "*.cs").Any()))
            .Append(Path.Combine(root, "engine-raylib")).Append(Path.Combine(root, "desktop"));

    /// <summary>
    /// A feature folder without a README is skipped, since the other test reports it. The two
    /// appended files are not filtered, so a missing one makes the read throw.
    /// </summary>
    private static IEnumerable<string> Readmes(string root) =>
        FeatureFolders(root).Select(f => Path.Combine(f, "README.md")).Where(File.Exists)
            .Append(Path.Combine(root, "docs", "ARCHITECTURE.md")).Append(Path.Combine(root, "tests", "README.md"));

    [Fact]
    public void Every_feature_folder_has_a_readme()
    {
        var root = Root();
        var missing = FeatureFolders(root).Where(f => !File.Exists(Path.Combine(f, "README.md"))).Select(f => Path.GetRelativePath(root, f));
        Assert.Empty(missing);
    }

    [Fact]
    public void The_scenes_paths_and_demo_switches_the_readmes_name_exist()
    {
        var root = Root();
        using var app = new AppTestHost();
        app.Boot();
        var keys = ConfigurationSerializer.Deserialize(File.OpenRead(Path.Combine(root, "app", "resources", "Data", "Config", "AppConfig.xml")))
            .Items.Select(p => p.Key).ToHashSet(StringComparer.Ordinal);
        // Mismatches are collected so that one run reports them all.
        var wrong = new List<string>();
        foreach (var readme in Readmes(root))
        {
            var text = File.ReadAllText(readme);
            var where = Path.GetRelativePath(root, readme);
            foreach (Match m in Regex.Matches(text, "\"(SCN_[A-Za-z0-9_]+)\""))
                if (!app.Runtime.Scenes.Contains(m.Groups[1].Value)) wrong.Add($"{where}: scene {m.Groups[1].Value} is not registered");
            foreach (Match m in Regex.Matches(text, @"`((?:app|engine|engine-raylib|tests|tools|scripts|desktop|docs|content-src)/[^`*\s]*)"))
            {
                var path = m.Groups[1].Value.TrimEnd('/', '.', ',');
                // Build outputs (bin/, obj/) exist only once something was built.
                if (Regex.IsMatch(path, @"(^|/)(bin|obj)(/|$)")) continue;
                // Paths resolve from the repository root, not from the README's own folder.
                if (!File.Exists(Path.Combine(root, path)) && !Directory.Exists(Path.Combine(root, path))) wrong.Add($"{where}: no {path}");
            }
            // Only a name directly followed by "=" counts as a switch: Shell.Demo=1 looks up
            // Shell.Demo, case-sensitively.
            foreach (Match m in Regex.Matches(text, @"\b((?:Debug|Shell|Story|Books)\.[A-Z][A-Za-z]+)="))
                if (!keys.Contains(m.Groups[1].Value)) wrong.Add($"{where}: {m.Groups[1].Value} is not a key of the configuration");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
