/*
 * Plants files in the persistent folder and its AssetBundles subfolder before boot, then checks
 * which of them the start-up sweep has deleted.
 */
using Wumblet.App.Tests.TestSupport;

namespace Wumblet.App.Tests.Startup;

public class LeftoverSweepTests
{
    [Fact]
    public void Boot_removes_the_temporary_files_an_interrupted_run_left_and_nothing_else()
    {
        using var app = new AppTestHost();
        var bundles = Directory.CreateDirectory(Path.Combine(app.PersistentDir, "AssetBundles")).FullName;
        var leftovers = new[] { Path.Combine(app.PersistentDir, ".settings.json.1234abcd.tmp"), Path.Combine(bundles, ".velk_garden.tpa.0f0f0f0f.part") };
        // drawing.tmp shares its extension with a leftover but lacks the leading dot and the
        // eight-digit hex part, so the extension alone must not condemn a file.
        var kept = new[] { Path.Combine(bundles, "velk_garden.tpa"), Path.Combine(app.PersistentDir, "drawing.tmp") };
        foreach (var f in leftovers.Concat(kept)) File.WriteAllText(f, "x");
        app.Boot();
        app.Step();
        Assert.All(leftovers, f => Assert.False(File.Exists(f), f));
        Assert.All(kept, f => Assert.True(File.Exists(f), f));
    }
}
