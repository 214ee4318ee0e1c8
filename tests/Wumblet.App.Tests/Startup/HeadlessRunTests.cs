/*
 * Runs the desktop program's Main inside the test process and checks its exit code, its Log.txt
 * and its standard error. Run and RunWith give each start a temporary folder of its own, point
 * Console.Error at a string writer, and return all three results for the tests to compare. The
 * console, the shared folder override and the log switch are static state, so the class sits in
 * the process-wide collection, whose tests xUnit runs one after another. The test of a second run
 * calls Main itself, because it must hold the folder's lock beforehand.
 */
using Wumblet.App.Tests.TestSupport;
using Wumblet.Desktop;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Startup;

[Collection(ProcessWideCollection.Name)]
public class HeadlessRunTests
{
    /// <summary>
    /// Puts --verbose ahead of the extra arguments, so [INFO] lines reach standard error too; a
    /// test of the quiet terminal has to call RunWith directly.
    /// </summary>
    private static (int code, string[] file, string stderr) Run(params string[] extra) => RunWith(new[] { "--verbose" }.Concat(extra).ToArray());

    private static (int code, string[] file, string stderr) RunWith(params string[] extra)
    {
        var dir = AppTestHost.NewTempFolder("run");
        Wumblet.App.Core.DesktopSharedFiles.FolderOverride = Path.Combine(dir, "shared-tallowick");
        // Taken before the swap, so that finally can put the real console back even when Main
        // throws.
        var previous = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        Log.WriteToStandardError = true;
        try
        {
            int code = Program.Main(new[] { "--headless", "--frames", "120", "--persistent-dir", dir }.Concat(extra).ToArray());
            var path = Path.Combine(dir, "Log.txt");
            // A missing log becomes an empty array, on which file[0] throws. The split is at '\n'
            // alone, so a test that looks for a whole element, such as the App.BundleId line, also
            // proves that no '\r' trails it.
            var file = File.Exists(path) ? File.ReadAllText(path).Split('\n') : Array.Empty<string>();
            return (code, file, err.ToString());
        }
        finally
        {
            Console.SetError(previous);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Fragments rather than whole lines, matched by substring against the joined log. The
    /// production test also requires each of them to be absent, so a fragment must hold text that
    /// differs between the two deployments.
    /// </summary>
    private static readonly string[] StagingLines =
    {
        "[WARNING] - VelkGameLoader::This build is pointing to staging",
        "remote configuration (environment \"Sandbox\")",
        "FileSystemService (IFileSystemService, sandbox true)",
    };

    private static readonly string[] ProductionLines =
    {
        "[WARNING] - VelkGameLoader::This build is pointing to production",
        "remote configuration (environment \"production\")",
        "FileSystemService (IFileSystemService, sandbox false)",
    };

    [Fact]
    public void A_headless_run_writes_the_start_up_log_to_the_file_and_to_standard_error()
    {
        var (code, file, stderr) = Run();
        Assert.Equal(0, code);
        Assert.Contains(" [INFO] -  *** Wumblet - ", file[0], StringComparison.Ordinal);
        var text = string.Join("\n", file);
        int about = text.IndexOf(" --- App Configuration --- ", StringComparison.Ordinal);
        int services = text.IndexOf("] - Creating Velk Services", StringComparison.Ordinal);
        int channels = text.IndexOf("] - Creating Messaging Channels", StringComparison.Ordinal);
        int scene = text.IndexOf("] - GAME LOADER - Active Scene Changed from Untitled to SCN_SplashDefault ", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing text, so this chain proves presence as well as order: if
        // the services line were absent, -1 > about would fail, and about > 0 rules out a missing
        // first heading.
        Assert.True(about > 0 && services > about && channels > services && scene > channels);
        Assert.Contains("App.BundleId: com.tallowick.wumblet", file);
        foreach (var line in StagingLines) Assert.Contains(line, text, StringComparison.Ordinal);

        // Standard error carries the same start-up, and the lines that came before the file existed.
        Assert.Contains("[INFO] GameLoader::InitializeGameLoader", stderr, StringComparison.Ordinal);
        // The two outputs format a line differently: the file has "] - " before the message,
        // standard error has the level in brackets and then the message.
        Assert.Contains("[INFO] Creating Velk Services", stderr, StringComparison.Ordinal);
        Assert.Contains("[WARNING] VelkGameLoader::This build is pointing to staging", stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("is not in the term table", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_verbose_the_terminal_shows_warnings_and_errors_only_and_the_file_keeps_every_line()
    {
        var (code, file, stderr) = RunWith();
        Assert.Equal(0, code);
        Assert.Contains("[WARNING] VelkGameLoader::This build is pointing to staging", stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("[INFO]", stderr, StringComparison.Ordinal);
        Assert.Contains(file, l => l.Contains("] - Creating Velk Services", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_run_on_the_same_folder_says_so_and_writes_nothing_there()
    {
        var dir = AppTestHost.NewTempFolder("twice");
        var previous = Console.Error;
        var err = new StringWriter();
        try
        {
            // The test itself plays the first run by holding the lock while Main starts on the
            // same folder. The block must end before the second TryTake below, which checks that
            // disposing the lock releases it.
            using (var first = Wumblet.Engine.Hosting.InstanceLock.TryTake(dir))
            {
                Assert.NotNull(first);
                Console.SetError(err);
                int code = Program.Main(new[] { "--headless", "--frames", "10", "--persistent-dir", dir });
                Assert.Equal(Program.AlreadyRunningExitCode, code);
                Assert.Contains("already running with the folder", err.ToString(), StringComparison.Ordinal);
                // An exact match on the folder's files: the lock file is the only one, so the
                // refused run has not even created Log.txt.
                Assert.Equal(new[] { Wumblet.Engine.Hosting.InstanceLock.FileName }, Directory.GetFiles(dir).Select(Path.GetFileName));
            }
            // Once the first has gone, the folder is free again.
            using var again = Wumblet.Engine.Hosting.InstanceLock.TryTake(dir);
            Assert.NotNull(again);
        }
        finally
        {
            Console.SetError(previous);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_production_override_switches_every_deployment_dependent_line()
    {
        var (code, file, stderr) = Run("--config", "App.Deployment=production");
        Assert.Equal(0, code);
        var text = string.Join("\n", file);
        Assert.Contains("App.Deployment: production", file);
        foreach (var line in ProductionLines) Assert.Contains(line, text, StringComparison.Ordinal);
        // Checking absence as well catches a start that mixes both deployments, for example a
        // production warning beside a sandbox file service.
        foreach (var line in StagingLines) Assert.DoesNotContain(line, text, StringComparison.Ordinal);
        Assert.Contains("[WARNING] VelkGameLoader::This build is pointing to production", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_config_key_the_configuration_does_not_have_is_warned_about_at_start()
    {
        // One misspelt and one valid key go into the same run, so the warning is shown to name
        // only the unknown key, and the exit code shows that such a key does not stop the start.
        var (code, _, stderr) = Run("--config", "App.Deploymnet=production", "--config", "App.Deployment=staging");
        Assert.Equal(0, code);
        Assert.Contains("'App.Deploymnet' from the command line is not a key of the configuration", stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("'App.Deployment' from the command line is not a key", stderr, StringComparison.Ordinal);
    }
}
