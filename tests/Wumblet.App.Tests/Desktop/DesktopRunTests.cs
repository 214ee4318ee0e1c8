/*
 * Runs the built program from start to exit and judges it by its exit code, its output and the
 * screenshots it writes. Headless runs and bad arguments start it directly through dotnet; window
 * tests wrap it in xvfb-run, which supplies a virtual screen. Both ways meet in RunAppOnDisplay,
 * which builds the command line, keeps the app's data in the test's own folder and collects both
 * output streams. Exit code 0 stands for a finished run, 2 for a bad argument or script and 3 for
 * a missing display.
 */
using System.Diagnostics;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Desktop;

/// <summary>Runs the real program as a child process, headless and in a window under xvfb-run.</summary>
public class DesktopRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wumblet-run-").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>Size of the virtual screen of xvfb-run ("WxH"; null: its default).</summary>
    private string? ScreenSize { get; set; }

    private static string AppDll => Path.Combine(AppContext.BaseDirectory, "wumblet.dll");

    /// <summary>
    /// Leaves the DISPLAY setting as inherited; under xvfb-run the wrapper sets its own.
    /// </summary>
    private (int code, string stderr) RunApp(string? wrapper, params string[] args) => RunAppOnDisplay(wrapper, null, args);

    private (int code, string stderr) RunAppOnDisplay(string? wrapper, string? display, params string[] args)
    {
        // With a wrapper, the wrapper is the program started and dotnet becomes one of its
        // arguments, so the wrapper's options must all come before it.
        var psi = new ProcessStartInfo(wrapper ?? "dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (wrapper is not null)
        {
            psi.ArgumentList.Add("-a");
            // Start the search for a free display at a number of its own: runs side by side (other tests, other
            // programs on the machine) that all start at :99 race for the same display.
            psi.ArgumentList.Add("-n");
            psi.ArgumentList.Add(Random.Shared.Next(100, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The screen description is a single argument although it holds spaces: "1600x900"
            // becomes "-screen 0 1600x900x24".
            if (ScreenSize is { } size) { psi.ArgumentList.Add("-s"); psi.ArgumentList.Add($"-screen 0 {size}x24"); }
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--verbose"); // the checks read the info lines too
        psi.ArgumentList.Add("--persistent-dir");
        psi.ArgumentList.Add(Path.Combine(_dir, "persistent"));
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(_dir, "xdg");
        // The Wayland variable is removed so that the app cannot open its window there and bypass
        // the display under test.
        if (display is not null) { psi.Environment["DISPLAY"] = display; psi.Environment.Remove("WAYLAND_DISPLAY"); }
        using var p = Process.Start(psi)!;
        // Reading starts before the wait, since a child that fills an unread pipe would never
        // exit. Verbose runs write more, which makes this likelier.
        var err = p.StandardError.ReadToEndAsync();
        var outp = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the app did not finish"); }
        return (p.ExitCode, err.Result + outp.Result);
    }

    [Fact]
    public void HeadlessRunOf120FramesExitsZero()
    {
        var (code, err) = RunApp(null, "--headless", "--frames", "120");
        Assert.True(code == 0, err);
    }

    [Theory]
    [InlineData("f1 touch-down 0 1 1\nf2 wiggle 3\n", "line 2")]
    [InlineData("later key-down Escape\n", "line 1")]
    public void AnUnknownScriptLineStopsTheRunWithExitCodeTwo(string script, string where)
    {
        var file = Path.Combine(_dir, "input.txt");
        File.WriteAllText(file, script);
        var (code, err) = RunApp(null, "--headless", "--frames", "10", "--input", file);
        Assert.Equal(2, code);
        Assert.Contains(where, err);
    }

    [Theory]
    [InlineData("unknown option '--frame' (did you mean --frames?)", "--headless", "--frame", "600")]
    [InlineData("--frames 'abc' is not N", "--headless", "--frames", "abc")]
    [InlineData("'notalink' is not an option or a launch link", "--headless", "notalink")]
    public void ABadArgumentIsOneLineAndExitCodeTwo(string message, params string[] args)
    {
        var (code, err) = RunApp(null, args);
        Assert.Equal(2, code);
        // Single demands exactly one line. Its start is compared over the length of the expected
        // message, so the app may add more text after it.
        Assert.Equal("wumblet: " + message, err.Trim().Split('\n').Single()[..("wumblet: " + message).Length]);
    }

    [Fact]
    public void AScreenshotFolderThatCannotBeWrittenIsABadArgumentAtStart()
    {
        // A plain file stands where the folder should be, so creating the folder fails whatever
        // rights the user has. The answer must be 2 whether or not display :0 responds.
        var blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "");
        var (code, err) = RunAppOnDisplay(null, ":0", "--frames", "5", "--screenshot", Path.Combine(blocker, "shot.png") + "@2");
        Assert.Equal(2, code);
        Assert.Contains("its folder cannot be written", err);
    }

    [Fact]
    public void ADisplayThatDoesNotAnswerExitsThreeWithTheNoDisplayMessage()
    {
        // Gives a display from :900 to :949, where no server is expected; process 1234 gets 1234 %
        // 50 = 34, so :934.
        var (code, err) = RunAppOnDisplay(null, ":" + (900 + Environment.ProcessId % 50), "--frames", "5");
        Assert.Equal(3, code);
        Assert.Contains("no display to open a window on", err);
    }

    [Fact]
    public void AFullScreenScreenshotHoldsTheWholeScreen()
    {
        // Must be set before RunApp, which reads it while building the xvfb-run arguments.
        ScreenSize = "1600x900";
        var shot = Path.Combine(_dir, "full.png");
        var (code, err) = RunApp("xvfb-run", "--frames", "20", "--fullscreen", "--screenshot", shot + "@15");
        Assert.True(code == 0, err);
        var tex = Texture2D.FromImageBytes(File.ReadAllBytes(shot));
        Assert.NotNull(tex);
        // No window size is passed, so these numbers can come only from the virtual screen set
        // above.
        Assert.Equal((1600, 900), (tex!.Width, tex.Height));
    }

    [Fact]
    public void WindowedRunUnderXvfbWritesANonBlankScreenshot()
    {
        var shot = Path.Combine(_dir, "shot.png");
        var late = Path.Combine(_dir, "late.png");
        // The run has 30 frames: the picture for frame 20 is written, the one for frame 90 never
        // comes due. That still counts as a finished run with exit code 0.
        var (code, err) = RunApp("xvfb-run", "--frames", "30", "--window", "640x360", "--screenshot", shot + "@20", "--screenshot", late + "@90");
        Assert.True(code == 0, err);
        Assert.True(File.Exists(shot), err);
        // A frame the run never reaches is reported, not silently skipped.
        Assert.False(File.Exists(late));
        Assert.Contains($"--screenshot {late}@90 was not written: the run ended after frame 30", err);
        var tex = Texture2D.FromImageBytes(File.ReadAllBytes(shot));
        Assert.NotNull(tex);
        Assert.Equal(640, tex!.Width);
        // Not blank: the picture has colour (not all black, not all one value of grey).
        var px = tex.Pixels;
        // The sum must exceed 60 so that nearly black pixels do not count: (20, 20, 20) fails,
        // (21, 20, 20) passes. The next check needs a pixel whose channels differ, which plain
        // grey never has.
        Assert.Contains(px, p => p.R + p.G + p.B > 60);
        Assert.Contains(px, p => p.R != p.G || p.G != p.B);
    }
}
