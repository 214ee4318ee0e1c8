using System.Diagnostics;
using System.Globalization;
using Wumblet.Engine.Raylib;
using Wumblet.Engine.Raylib.Input;

namespace Wumblet.Engine.Tests.Rendering;

/// <summary>The window's size on the screen, pointer positions in full screen and clicks shorter than a frame.</summary>
[Collection("Rendering")]
public class WindowInputTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wumblet-window-").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    // xvfb-run -a searches upwards from the number it is given: runs side by side (the app tests, other programs)
    // that all start at :99 race for the same display, and the loser's window cannot open.
    private static string FreeDisplayStart() => Random.Shared.Next(100, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(1280, 720, 1920, 1050, 1280, 720)]   // fits: kept
    [InlineData(1280, 720, 1024, 738, 942, 529)]     // a 1024×768 screen less a panel: shrunk, still 16:9
    [InlineData(1600, 900, 1280, 1024, 1177, 662)]   // a stored size larger than a new screen
    [InlineData(1000, 800, 0, 0, 1000, 800)]         // no work area known: kept
    [InlineData(0, 0, 1920, 1080, 1280, 720)]        // nothing asked: the default
    [InlineData(1280, 720, 200, 100, 320, 180)]      // a tiny area: never below 320×180
    public void The_window_keeps_its_shape_and_fits_the_work_area(int w, int h, int areaW, int areaH, int fitW, int fitH)
    {
        Assert.Equal((fitW, fitH), WindowFit.Fit(w, h, areaW, areaH));
    }

    [Theory]
    [InlineData(1280, 720, 1280, 720, 1920, 1080, false, 1f, 1f)]   // windowed
    [InlineData(1920, 1080, 1280, 720, 1920, 1080, true, 1f, 1f)]   // full screen: pointer in monitor units = pixels
    [InlineData(2560, 1440, 1280, 720, 1920, 1080, false, 2f, 2f)]  // a high-density window
    [InlineData(3840, 2160, 1280, 720, 1920, 1080, true, 2f, 2f)]   // a high-density screen in full screen
    public void The_pointer_maps_onto_the_drawn_pixels(int rw, int rh, int ww, int wh, int mw, int mh, bool full, float sx, float sy)
    {
        Assert.Equal((sx, sy), WindowFit.PointerScale(rw, rh, ww, wh, mw, mh, full));
    }

    [Fact]
    public void The_stored_size_is_read_back_and_a_damaged_one_ignored()
    {
        var file = Path.Combine(_dir, "window-size.txt");
        Assert.Null(WindowFit.ReadStored(file));
        WindowFit.Store(file, 1100, 620);
        Assert.Equal((1100, 620), WindowFit.ReadStored(file));
        foreach (var bad in new[] { "", "1100", "-5x20", "1,5x7", "99999x99999", "800x600x2" })
        {
            File.WriteAllText(file, bad);
            Assert.Null(WindowFit.ReadStored(file));
        }
    }

    [Fact]
    public void A_click_between_two_frames_is_posted_once_and_a_seen_or_foreign_one_never()
    {
        var clicks = new QuickClicks();
        // A click the frame state showed (down, then up): nothing more.
        clicks.Delivered(0, 0);
        Assert.False(clicks.TakeMissed(0, held: true, overWindow: true));
        clicks.SeenRelease(0);
        clicks.Delivered(0, 1);
        Assert.False(clicks.TakeMissed(0, held: false, overWindow: true));
        Assert.False(clicks.TakeMissed(0, held: false, overWindow: true));

        // Press and release between two frames: owed on two frames in a row, then posted once.
        clicks.Delivered(0, 1);
        Assert.False(clicks.TakeMissed(0, held: false, overWindow: true));
        Assert.True(clicks.TakeMissed(0, held: false, overWindow: true));
        Assert.False(clicks.TakeMissed(0, held: false, overWindow: true));

        // The state caught up a frame late (the other connection read it later): nothing is posted.
        clicks.Delivered(0, 1);
        Assert.False(clicks.TakeMissed(0, held: false, overWindow: true));
        Assert.False(clicks.TakeMissed(0, held: true, overWindow: true));
        clicks.SeenRelease(0);
        Assert.False(clicks.TakeMissed(0, held: false, overWindow: true));
        Assert.False(clicks.TakeMissed(0, held: false, overWindow: true));

        // A click on another window is forgiven; other buttons keep their own count.
        clicks.Delivered(1, 1);
        Assert.False(clicks.TakeMissed(1, held: false, overWindow: false));
        Assert.False(clicks.TakeMissed(1, held: false, overWindow: true));
        Assert.False(clicks.TakeMissed(0, held: false, overWindow: true));
    }

    [Fact]
    public async Task In_full_screen_a_quick_click_and_a_held_one_land_where_they_are_drawn()
    {
        if (!File.Exists("/usr/bin/xvfb-run") || !File.Exists("/usr/bin/xdotool")) return; // set-up installs both
        var log = Path.Combine(_dir, "pointer.log");
        var script = Path.Combine(_dir, "pointer.sh");
        // xdotool's plain click delivers press and release between two frames; the second click is held.
        File.WriteAllText(script, string.Join('\n',
            "set -u",
            $"dotnet '{typeof(VisualScenes).Assembly.Location}' visual pointer '{_dir}/unused.png' full > '{log}' 2>&1 &",
            "app=$!",
            $"for i in $(seq 1 600); do grep -q ready '{log}' && break; kill -0 $app 2>/dev/null || break; sleep 0.05; done",
            // The pointer reaches its place a moment before each click, as a hand's does (a move and a click sent in
            // the same instant can reach a loaded program's frame in either order).
            "xdotool mousemove --sync 1500 900; sleep 0.3; xdotool click 1",
            "xdotool mousemove --sync 300 200; sleep 0.3; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1",
            "wait $app", ""));
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-n", FreeDisplayStart(), "-s", "-screen 0 1920x1080x24", "bash", script }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var outp = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the pointer run did not finish"); }
        string errText = await err, outText = await outp;
        var text = File.ReadAllText(log);
        var presses = text.Split('\n').Where(l => l.StartsWith("press ", StringComparison.Ordinal))
            .Select(l => l.Split(' ').Skip(1).Where(t => t != "of").Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ToArray()).ToList();
        Assert.True(presses.Count == 2, text + errText + outText);
        // Screen pixels with the origin at the bottom left, on the 1920×1080 picture full screen draws.
        Assert.Equal(new[] { 1500, 1080 - 900, 1920, 1080 }, presses[0]);
        Assert.Equal(new[] { 300, 1080 - 200, 1920, 1080 }, presses[1]);
    }
}
