using System.Diagnostics;
using Wumblet.App.Tests.TestSupport;

namespace Wumblet.App.Tests.Desktop;

/// <summary>
/// scripts/user-install.sh (run by run.sh) in a temporary $XDG_DATA_HOME, on small stand-in builds: a program that
/// answers --export-icon and otherwise records that it started and whether its data, content and voice-overs are
/// beside it. The script is the real one, copied into each stand-in clone.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class UserInstallTests : IDisposable
{
    private readonly string _dir = AppTestHost.NewTempFolder("user-install");
    private string Xdg => Path.Combine(_dir, "xdg");
    private string Entry => Path.Combine(Xdg, "applications", "wumblet.desktop");
    private string Icon => Path.Combine(Xdg, "icons", "hicolor", "256x256", "apps", "wumblet.png");
    private string Program => Path.Combine(Xdg, "wumblet-program");

    private const string FakeProgram = """
        #!/bin/sh
        if [ "$1" = --export-icon ]; then printf 'PNG' >"$2"; exit 0; fi
        d="$(dirname "$0")"
        [ -f "$d/resources/build.txt" ] && [ -f "$d/out/content-host/.built" ] && [ -f "$d/out/voice/.voice-manifest.json" ] || exit 5
        echo "started $(cat "$d/resources/build.txt")" >"$WUMBLET_FAKE_LOG"
        """;

    private static string Root()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Wumblet.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("no Wumblet.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>A clone with the real install script and a stand-in build named <paramref name="build"/>, its files dated <paramref name="time"/>.</summary>
    private string Clone(string name, string build, DateTime time)
    {
        var clone = Path.Combine(_dir, name);
        Directory.CreateDirectory(Path.Combine(clone, "scripts"));
        File.Copy(Path.Combine(Root(), "scripts", "user-install.sh"), Path.Combine(clone, "scripts", "user-install.sh"));
        var files = new Dictionary<string, string>
        {
            ["desktop/bin/publish/wumblet"] = FakeProgram.Replace("\r", "") + "\n",
            ["desktop/bin/publish/resources/build.txt"] = build,
            ["out/content-host/.built"] = build,
            ["out/voice/.voice-manifest.json"] = "{}",
        };
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(clone, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
            File.SetLastWriteTimeUtc(full, time);
        }
        File.SetUnixFileMode(Path.Combine(clone, "scripts", "user-install.sh"), (UnixFileMode)0b111_101_101);
        File.SetUnixFileMode(Path.Combine(clone, "desktop/bin/publish/wumblet"), (UnixFileMode)0b111_101_101);
        return clone;
    }

    private (int code, string output) Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = Xdg;
        psi.Environment["HOME"] = Path.Combine(_dir, "home");
        psi.Environment["WUMBLET_FAKE_LOG"] = Path.Combine(_dir, "started.txt");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var outp = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException(file + " did not finish"); }
        return (p.ExitCode, err.Result + outp.Result);
    }

    private (int code, string output) Install(string clone, params string[] args) => Run(Path.Combine(clone, "scripts", "user-install.sh"), args);

    /// <summary>Starts what the menu entry's Exec names; returns what the program recorded.</summary>
    private string StartFromMenu()
    {
        var exec = File.ReadAllLines(Entry).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        Assert.StartsWith("\"", exec, StringComparison.Ordinal);
        var program = exec.Trim('"');
        Assert.StartsWith(Program + "/", program, StringComparison.Ordinal);
        File.Delete(Path.Combine(_dir, "started.txt"));
        var (code, output) = Run(program);
        Assert.True(code == 0, output);
        return File.ReadAllText(Path.Combine(_dir, "started.txt")).Trim();
    }

    private int Versions() => Directory.GetDirectories(Path.Combine(Program, "versions")).Length;

    [Fact]
    public void The_menu_starts_the_installed_copy_after_the_clone_is_gone_a_newer_build_replaces_it_and_uninstall_removes_it()
    {
        var day = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        var first = Clone("clone", "one", day);
        var (code, output) = Install(first);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(Icon));
        var (valid, problems) = Run("desktop-file-validate", Entry);
        Assert.True(valid == 0 && problems.Trim().Length == 0, problems);
        Assert.DoesNotContain(_dir + "/clone", File.ReadAllText(Entry), StringComparison.Ordinal);

        // The same build again copies nothing; the clone's deletion does not touch the menu's program.
        Assert.Equal((0, ""), Install(first));
        Assert.Equal(1, Versions());
        Directory.Delete(first, true);
        Assert.Equal("started one", StartFromMenu());

        // A newer build replaces the installed one; a clone with an older build leaves it.
        var newer = Clone("newer", "two", day.AddDays(1));
        Assert.Equal(0, Install(newer).code);
        Assert.Equal("started two", StartFromMenu());
        var older = Clone("older", "zero", day.AddDays(-1));
        Assert.Equal(0, Install(older).code);
        Assert.Equal("started two", StartFromMenu());
        // The version just replaced stays (a run started from it may still go on); older ones go.
        Assert.Equal(2, Versions());
        Assert.Equal(0, Install(Clone("newest", "three", day.AddDays(2))).code);
        Assert.Equal(2, Versions());
        Assert.Equal("started three", StartFromMenu());

        // Uninstalling removes the program, the entry and the icon; the child's own folder stays.
        var childsFolder = Path.Combine(Xdg, "wumblet");
        Directory.CreateDirectory(childsFolder);
        File.WriteAllText(Path.Combine(childsFolder, "settings.json"), "{}");
        Assert.Equal(0, Install(older, "--uninstall").code);
        Assert.False(File.Exists(Entry));
        Assert.False(File.Exists(Icon));
        Assert.False(Directory.Exists(Program));
        Assert.True(File.Exists(Path.Combine(childsFolder, "settings.json")));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
