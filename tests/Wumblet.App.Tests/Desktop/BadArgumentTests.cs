/*
 * Starts the built program as a child process with one unusable value per case and checks that it
 * refuses it cleanly. Each case is a template of arguments; the test writes the small files a case
 * may name, replaces the placeholders with real paths, and runs the app headless for one frame. A
 * pass means exit code 2 and a single line of output starting with the program's name.
 */
using System.Diagnostics;

namespace Wumblet.App.Tests.Desktop;

/// <summary>Values on the command line or in the files it names that the app cannot use: exit 2 with one line.</summary>
public class BadArgumentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each has its own folder and deletes it
    /// afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("wumblet-args-").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    private (int code, string stderr) RunApp(IEnumerable<string> args, bool withPersistentDir)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "wumblet.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Left out when the case passes its own --persistent-dir, so that the bad value is the one
        // the app sees.
        if (withPersistentDir) { psi.ArgumentList.Add("--persistent-dir"); psi.ArgumentList.Add(Path.Combine(_dir, "persistent")); }
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(_dir, "xdg");
        using var p = Process.Start(psi)!;
        // Both streams are drained while the app runs; a full pipe that nobody reads would block
        // the child until the timeout.
        var err = p.StandardError.ReadToEndAsync();
        var outp = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the app did not finish"); }
        // The text holds standard output as well as standard error, so the one-line rule covers
        // both.
        return (p.ExitCode, err.Result + outp.Result);
    }

    /// <summary>Names the case, then the arguments; "{dir}" stands for the test's folder, "{file}" for a plain file in it.</summary>
    public static TheoryData<string, string[]> BadRuns => new()
    {
        { "safe area of NaN", new[] { "--safe-area", "NaN,NaN,NaN,NaN" } },
        { "safe area of infinity", new[] { "--safe-area", "0,0,Infinity,10" } },
        { "negative safe area", new[] { "--safe-area", "0,0,-5,10" } },
        { "frame time NaN", new[] { "--dt", "NaN" } },
        { "dpi NaN", new[] { "--dpi", "NaN" } },
        { "input naming a folder", new[] { "--input", "{dir}" } },
        { "profile naming a folder", new[] { "--device-profile", "{dir}" } },
        { "profile with null permissions", new[] { "--device-profile", "{profile-null}" } },
        { "profile with a null answer", new[] { "--device-profile", "{profile-null-answer}" } },
        { "key as a number", new[] { "--input", "{script-key}" } },
        { "empty persistent folder", new[] { "--persistent-dir", "", "!" } },
        { "persistent folder that is a file", new[] { "--persistent-dir", "{file}", "!" } },
        { "audio out naming a folder", new[] { "--audio-out", "{dir}" } },
        { "audio out under a file", new[] { "--audio-out", "{under-file}" } },
    };

    [Theory]
    [MemberData(nameof(BadRuns))]
    public void A_bad_value_exits_with_code_two_and_one_line(string what, string[] template)
    {
        var file = Path.Combine(_dir, "plain.txt");
        File.WriteAllText(file, "x");
        File.WriteAllText(Path.Combine(_dir, "null.json"), "{ \"permissions\": null }");
        File.WriteAllText(Path.Combine(_dir, "null-answer.json"), "{ \"permissions\": { \"camera\": null } }");
        File.WriteAllText(Path.Combine(_dir, "script.txt"), "f1 key-down 99999\n");
        // "!" is a marker for the test, filtered out below. It says that the case brings its own
        // persistent folder.
        bool ownPersistent = template.Contains("!");
        // A placeholder must be the whole argument to be replaced. Each Prepend goes in front of
        // the last, so the command line starts --headless --frames 1. The path for {under-file}
        // lies beneath plain.txt, a file, so no folder can be made there.
        var args = template.Where(a => a != "!").Select(a => a switch
        {
            "{dir}" => _dir,
            "{file}" => file,
            "{under-file}" => Path.Combine(file, "out.wav"),
            "{profile-null}" => Path.Combine(_dir, "null.json"),
            "{profile-null-answer}" => Path.Combine(_dir, "null-answer.json"),
            "{script-key}" => Path.Combine(_dir, "script.txt"),
            _ => a,
        }).Prepend("1").Prepend("--frames").Prepend("--headless");
        var (code, err) = RunApp(args, withPersistentDir: !ownPersistent);
        Assert.True(code == 2, $"{what}: exit {code}\n{err}");
        // Empty entries are dropped, so the newline that ends the message does not count as a
        // second line.
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1, $"{what}: {err}");
        Assert.StartsWith("wumblet: ", lines[0]);
    }
}
