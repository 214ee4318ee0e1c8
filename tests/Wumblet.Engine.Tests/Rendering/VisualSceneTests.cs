using System.Globalization;
using System.Diagnostics;
using Wumblet.Engine.Raylib;

namespace Wumblet.Engine.Tests.Rendering;

/// <summary>
/// Shows the scenes of <see cref="VisualScenes"/> in a real window (a child process under xvfb-run) and probes the
/// screenshot; the engine's own read-back of the same frame must match it.
/// </summary>
[Collection("Rendering")]
public class VisualSceneTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wumblet-visual-").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    // xvfb-run -a searches upwards from the number it is given: runs side by side (the app tests, other programs)
    // that all start at :99 race for the same display, and the loser's window cannot open.
    private static string FreeDisplayStart() => Random.Shared.Next(100, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private (int code, string stdout, string stderr) RunChild(string scene) => RunWindowed(scene, Path.Combine(_dir, scene + ".png"));

    /// <summary>
    /// Runs the scene's program under its own X server. A server that another run took the display from leaves the
    /// window unopened ("Failed to open display"): that run says nothing about the scene, so it is made again on
    /// another display (at most three times).
    /// </summary>
    private static (int code, string stdout, string stderr) RunWindowed(string scene, string output)
    {
        for (int attempt = 1; ; attempt++)
        {
            var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            // The software driver's thread count as the window sets it, not as the machine's environment may.
            psi.Environment.Remove(SoftwareRasterThreads.Variable);
            foreach (var a in new[] { "-a", "-n", FreeDisplayStart(), "-s", "-screen 0 1280x720x24", "dotnet", typeof(VisualScenes).Assembly.Location, "visual", scene, output })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            var outp = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException($"the {scene} run did not finish"); }
            var result = (p.ExitCode, outp.Result, err.Result);
            bool noDisplay = p.ExitCode != 0 && (err.Result + outp.Result).Contains("Failed to open display", StringComparison.Ordinal);
            if (!noDisplay || attempt == 3) return result;
        }
    }

    private string _shown = "";

    private (Texture2D shot, Texture2D readback)? Show(string scene)
    {
        _shown = scene;
        if (!File.Exists("/usr/bin/xvfb-run")) return null; // no X server wrapper on this machine
        var output = Path.Combine(_dir, scene + ".png");
        var (code, stdout, stderr) = RunWindowed(scene, output);
        Assert.True(code == 0, stderr + stdout);
        Assert.DoesNotContain("[ERROR]", stderr + stdout);
        Assert.DoesNotContain("[EXCEPTION]", stderr + stdout);
        var shot = Texture2D.FromImageBytes(File.ReadAllBytes(output))!;
        var readback = Texture2D.FromImageBytes(File.ReadAllBytes(output + ".readback.png"))!;
        Assert.Equal((VisualScenes.Width, VisualScenes.Height), (shot.Width, shot.Height));
        return (shot, readback);
    }

    private static void Close(Color expected, Color actual, float tol = 0.06f, string what = "")
    {
        bool ok = MathF.Abs(expected.R - actual.R) <= tol && MathF.Abs(expected.G - actual.G) <= tol && MathF.Abs(expected.B - actual.B) <= tol;
        Assert.True(ok, $"{what}: expected about {expected}, got {actual}");
    }

    // The orthographic scenes: 36 pixels per unit, the origin at pixel (320, 180), counted from the bottom left.
    private static Color At(Texture2D t, float x, float y) => t.GetPixel(320 + (int)MathF.Round(x * 36), 180 + (int)MathF.Round(y * 36));

    /// <summary>
    /// The window's read-back matches its screenshot, and the headless rasteriser's capture of the same scene matches it
    /// too: all but a few edge pixels (at most one in 10,000) within 3 levels.
    /// </summary>
    private void SameAsScreenshot(Texture2D shot, Texture2D readback)
    {
        int differing = Differing(shot, Headless(_shown), 3, out int worstHeadless);
        Assert.True(differing <= shot.Pixels.Length / 10_000, $"the headless capture of '{_shown}' differs from the screenshot in {differing} pixels (worst {worstHeadless})");
        int worst = 0;
        for (int i = 0; i < shot.Pixels.Length; i++)
        {
            var a = shot.Pixels[i]; var b = readback.Pixels[i];
            worst = Math.Max(worst, Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))));
        }
        Assert.True(worst <= 2, $"the engine's read-back differs from the screenshot by {worst}");
    }

    /// <summary>The same scene drawn headless: the software rasteriser's capture after the frame of the screenshot.</summary>
    private static Texture2D Headless(string scene)
    {
        using var h = new Wumblet.Engine.Hosting.HeadlessHost(1f / 60f, seed: 1, width: VisualScenes.Width, height: VisualScenes.Height);
        SortingLayers.Reset();
        h.Runtime.Scenes.Register(scene, _ => VisualScenes.Scenes[scene]());
        h.Runtime.Scenes.LoadScene(scene);
        h.Step(VisualScenes.ShotFrame);
        return ScreenCapture.CaptureScreenshotAsTexture();
    }

    /// <summary>Pixels whose colour differs by more than <paramref name="tolerance"/> (of 255) in a channel.</summary>
    private static int Differing(Texture2D a, Texture2D b, int tolerance, out int worst)
    {
        int n = 0;
        worst = 0;
        for (int i = 0; i < a.Pixels.Length; i++)
        {
            var p = a.Pixels[i]; var q = b.Pixels[i];
            int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
            worst = Math.Max(worst, d);
            if (d > tolerance) n++;
        }
        return n;
    }

    [Fact]
    public void TheBuiltInShaderKindsDrawAlikeInTheWindowAndHeadless()
    {
        if (Show("shader-kinds") is not var (shot, _)) return;
        var headless = Headless("shader-kinds");
        // Every pixel agrees within a few levels: sampling, blending and the fill rule of shared edges are the GPU's.
        int differing = Differing(shot, headless, 3, out int worst);
        Assert.True(differing == 0, $"{differing} pixels differ by more than 3 levels (worst {worst})");
        var background = new Color(0.96f, 0.95f, 0.9f);
        foreach (var t in new[] { shot, headless })
        {
            Close(background, At(t, -5.5f, 2f), what: "the hole of the ring mask");
            var band = At(t, -5.5f + 20f / 64f * 3f, 2f); // on the ring, right of the centre
            Assert.True(band.R > 0.9f && band.G > 0.45f && band.B < 0.45f, $"ring band: {band}");
            Close(background, At(t, -1.5f - 1.4f, 2f + 1.4f), what: "outside the diamond (uv2 mask)");
            var diamond = At(t, -1.5f, 2f);
            Assert.True(diamond.B > diamond.G * 0.6f && diamond.R > 0.5f, $"diamond: {diamond}");
            var strokeMid = At(t, -7.5f + 15f * 0.5f, -2.4f + 0.8f * MathF.Sin(4.5f));
            Assert.True(strokeMid.R > 0.8f && strokeMid.G < 0.85f && strokeMid.B > 0.6f, $"tissue stroke: {strokeMid}");
            // Blend of 0.35 at the opaque right half: premultiplied mix of the blue disc and the yellow square.
            var mixed = At(t, 4.5f, 2f);
            Close(new Color(0.65f * 0.2f + 0.35f * 1f, 0.65f * 0.45f + 0.35f * 0.85f, 0.65f * 0.95f + 0.35f * 0.1f), mixed, what: "blend");
        }
    }

    [Fact]
    public void TheStillWorldImageDrawsTheWindowAsDrawingEveryMeshDoes()
    {
        if (!File.Exists("/usr/bin/xvfb-run")) return;
        var shots = new Dictionary<string, Texture2D>();
        foreach (var scene in new[] { "still-world", "still-world-uncached", "still-world-triangle" })
        {
            var output = Path.Combine(_dir, scene + ".png");
            var (code, stdout, stderr) = RunWindowed(scene, output);
            Assert.True(code == 0, stderr + stdout);
            Assert.DoesNotContain("[ERROR]", stderr + stdout);
            // The driver starts the threads the window set in the native environment before its context was made.
            if (scene == "still-world-triangle") Assert.Contains($"rasteriser-threads {SoftwareRasterThreads.Choose(3, Environment.ProcessorCount)}\n", stdout);
            // Kept once and restored on the frames after (the spinning cube and the sprite drawn over it each frame).
            Assert.Contains(scene == "still-world-uncached" ? "still-builds 0" : "still-builds 1", stdout);
            // Copied into the work image, and then redrawn only around the spinner on the frames after.
            Assert.Equal(scene == "still-world", !stdout.Contains("still-copies 0"));
            // Without a kept world the frame is composed and redrawn where it changed all the same.
            if (scene != "still-world-triangle") Assert.DoesNotContain("partial 0", stdout);
            shots[scene] = Texture2D.FromImageBytes(File.ReadAllBytes(output))!;
        }
        // Copied into a work image and redrawn where it changed, or written back by a triangle: the same pixels (the
        // triangle's depth goes through a float, which may move an edge pixel by a level).
        Assert.Equal(0, Differing(shots["still-world"], shots["still-world-triangle"], 1, out _));
        Assert.True(Differing(shots["still-world"], shots["still-world-triangle"], 0, out _) <= shots["still-world"].Pixels.Length / 10_000);
        int differing = Differing(shots["still-world"], shots["still-world-uncached"], 3, out int worst);
        Assert.True(differing <= shots["still-world"].Pixels.Length / 10_000, $"{differing} pixels differ by more than 3 levels (worst {worst})");
        // The spinner stands in front of the sphere and moves: it is drawn over the kept image, not hidden by it.
        var headless = Headless("still-world");
        Assert.True(Differing(shots["still-world"], headless, 3, out _) <= headless.Pixels.Length / 1_000);
    }

    [Fact]
    public void ACanvasFrameRedrawnWhereItChangedDrawsTheWindowAsAWholeRedrawDoes()
    {
        if (!File.Exists("/usr/bin/xvfb-run")) return;
        var shots = new Dictionary<string, Texture2D>();
        foreach (var scene in new[] { "canvas-partial", "canvas-composed-whole", "canvas-whole" })
        {
            var output = Path.Combine(_dir, scene + ".png");
            var (code, stdout, stderr) = RunWindowed(scene, output);
            Assert.True(code == 0, stderr + stdout);
            Assert.DoesNotContain("[ERROR]", stderr + stdout);
            // With no still world the frames after the first are redrawn only around what moved.
            Assert.Equal(scene == "canvas-partial", !stdout.Contains("partial 0"));
            Assert.Contains("still-builds 0", stdout);
            shots[scene] = Texture2D.FromImageBytes(File.ReadAllBytes(output))!;
        }
        // Redrawn where it changed or whole into the work image: the same pixels.
        Assert.Equal(0, Differing(shots["canvas-partial"], shots["canvas-composed-whole"], 0, out _));
        // Drawn into the window itself, the driver may round a blended pixel the other way (its formats differ).
        Assert.Equal(0, Differing(shots["canvas-partial"], shots["canvas-whole"], 1, out int worst));
        Assert.True(Differing(shots["canvas-partial"], shots["canvas-whole"], 0, out _) <= shots["canvas-whole"].Pixels.Length / 10_000);
        // And it is the picture: the canvas over the sprites, as the software rasteriser draws it.
        var headless = Headless("canvas-partial");
        Assert.True(Differing(shots["canvas-partial"], headless, 3, out _) <= headless.Pixels.Length / 1_000, $"worst {worst}");
    }

    [Fact]
    public void AFloorShadowJustAboveTheFloorDarkensItInTheWindowAsHeadless()
    {
        if (Show("floor-shadow") is not var (shot, _)) return;
        var headless = Headless("floor-shadow");
        int differing = Differing(shot, headless, 3, out int worst);
        Assert.True(differing <= shot.Pixels.Length / 1_000, $"{differing} pixels differ by more than 3 levels (worst {worst})");
        foreach (var (t, what) in new[] { (shot, "window"), (headless, "headless") })
        {
            // Beside the block on the floor, inside the shadow plane; and on the floor far to the side, outside it.
            var inShadow = Darkest(t, VisualScenes.Width / 2 + 30, VisualScenes.Width / 2 + 50, 110, 170);
            var bare = t.GetPixel(40, 60);
            Assert.True(bare.R > 0.6f, $"{what}: the bare floor is {bare}");
            Assert.True(inShadow.R < bare.R * 0.7f, $"{what}: the shadow beside the block is {inShadow}, the bare floor {bare}");
        }
    }

    private static Color Darkest(Texture2D t, int x0, int x1, int y0, int y1)
    {
        var best = Color.White;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = t.GetPixel(x, y);
                if (c.R + c.G + c.B < best.R + best.G + best.B) best = c;
            }
        return best;
    }

    [Fact]
    public void JigsawPiecesDrawAlikeInTheWindowAndHeadless_TheTabFillingTheBlank()
    {
        // Headless first: it runs on every machine, the window only where an X server wrapper exists.
        var headless = Headless("jigsaw-piece");
        // Cells are 2 units: the left piece's cell is x in [-3, -1], the right one's [-1, 1], y in [-1, 1] for both; the
        // left piece's tab reaches about 0.8 units into the right piece's cell, into its blank.
        var background = new Color(0.96f, 0.95f, 0.9f);
        foreach (var (x, y, what) in new[] { (-2f, 0f, "left piece"), (-0.6f, 0f, "the tab inside the right piece's blank"), (-0.2f, 0f, "the right piece around the blank"), (0.5f, 0.5f, "right piece") })
        {
            var c = At(headless, x, y);
            Assert.True(c.A > 0.99f && (Near(c, VisualScenes.StripeA) || Near(c, new Color(0.98f, 0.8f, 0.25f))), $"{what}: {c}");
        }
        Close(background, At(headless, -2f, 1.5f), what: "above the pieces");
        Close(background, At(headless, -3.3f, 0f), what: "left of the resting piece");
        // The lifted piece casts its shadow below and to the right; the resting one only a thin rim.
        var below = At(headless, 0.3f, -1.25f);
        Assert.True(below.R < background.R - 0.15f, $"lifted piece's shadow: {below}");
        if (Show("jigsaw-piece") is not var (shot, _)) return;
        int differing = Differing(shot, headless, 3, out int worst);
        Assert.True(differing <= shot.Pixels.Length / 10_000, $"{differing} pixels differ by more than 3 levels (worst {worst})");
    }

    private static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) < 0.05f && MathF.Abs(a.G - b.G) < 0.05f && MathF.Abs(a.B - b.B) < 0.05f;

    [Fact]
    public void SpritesDrawBySortingLayerWithTintsSlicesAndLines()
    {
        if (Show("sprites") is not var (shot, readback)) return;
        Close(new Color(0.62f, 0.83f, 0.95f), shot.GetPixel(5, 5), what: "sky");
        Close(new Color(0.95f, 0.4f, 0.55f), At(shot, -1, -0.5f), what: "front sprite");
        Close(new Color(0.98f, 0.78f, 0.2f), At(shot, -3.7f, 0), what: "back sprite peeking out");
        Close(new Color(0.4f, 0.75f, 0.35f), At(shot, -1.5f, 2.3f), what: "middle sprite above the front one");
        Close(new Color(0.55f, 0.3f, 0.85f), At(shot, 3, 2.5f), what: "tinted white sprite");
        Close(new Color(0.3f, 0.55f, 0.95f), At(shot, 3, -1.5f), what: "sliced panel middle");
        var line = At(shot, -4.5f, -2.75f);
        Assert.True(line.R > 0.8f && line.B < 0.35f, $"line: {line}");
        SameAsScreenshot(shot, readback);
    }

    [Fact]
    public void UiPanelsButtonsAndAccentedTextDrawInAWindow()
    {
        if (Show("ui") is not var (shot, readback)) return;
        // The screenshot has the white panel, the coloured buttons and dark text (not one flat colour).
        int white = 0, dark = 0, green = 0;
        foreach (var p in shot.Pixels)
        {
            if (p.R > 245 && p.G > 245 && p.B > 245) white++;
            if (p.R < 110 && p.G < 110 && p.B < 140) dark++;
            if (p.G > 150 && p.R < 160 && p.B < 120) green++;
        }
        int total = shot.Pixels.Length;
        Assert.True(white > total / 10, $"white panel pixels: {white}");
        Assert.True(dark > 200, $"text pixels: {dark}");
        Assert.True(green > 500, $"green button pixels: {green}");
        SameAsScreenshot(shot, readback);
    }

    [Fact]
    public void ATitleSizedLetterShowsItsColourOnItsStrokesAndTheBackgroundBetweenThem()
    {
        if (Show("big-text") is not var (shot, readback)) return;
        var sky = new Color(0.62f, 0.83f, 0.95f);
        // Pixels counted from the bottom left of the 640x360 shot; the "H" stands in the middle.
        Close(VisualScenes.BigTextColor, shot.GetPixel(266, 200), what: "left stem");
        Close(VisualScenes.BigTextColor, shot.GetPixel(374, 200), what: "right stem");
        Close(VisualScenes.BigTextColor, shot.GetPixel(320, 175), what: "crossbar");
        // Inside the glyph's quad but off its strokes: the page's coverage there is clear, not a box.
        Close(sky, shot.GetPixel(320, 225), what: "above the crossbar");
        Close(sky, shot.GetPixel(320, 129), what: "below the crossbar");
        Close(sky, shot.GetPixel(20, 20), what: "background");
        SameAsScreenshot(shot, readback);
    }

    [Fact]
    public void ALitSphereReadsRound()
    {
        if (Show("lit") is not var (shot, readback)) return;
        // Pixels of the pink sphere: red well above green and blue.
        var pts = new List<(int x, int y, float l)>();
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                var c = shot.GetPixel(x, y);
                if (c.R > 0.25f && c.G < c.R * 0.75f && c.B < c.R * 0.85f && c.B > c.G * 0.8f)
                    pts.Add((x, y, 0.3f * c.R + 0.59f * c.G + 0.11f * c.B));
            }
        Assert.True(pts.Count > 4000, $"sphere pixels: {pts.Count}");
        double cx = pts.Average(p => p.x), cy = pts.Average(p => p.y);
        var upperLeft = pts.Where(p => p.x < cx && p.y > cy).Average(p => p.l);
        var lowerRight = pts.Where(p => p.x > cx && p.y < cy).Average(p => p.l);
        Assert.True(upperLeft > lowerRight + 0.12, $"lit side {upperLeft:F2} vs shadow side {lowerRight:F2}");
        Assert.True(pts.Max(p => p.l) - pts.Min(p => p.l) > 0.35f, "shading spans a range of brightness");
        var ground = shot.GetPixel(320, 20);
        Assert.True(ground.G > ground.R && ground.G > ground.B, $"ground: {ground}");
        Close(new Color(0.7f, 0.86f, 0.97f), shot.GetPixel(320, 355), what: "sky");
        SameAsScreenshot(shot, readback);
    }

    [Fact]
    public void LitMeshesWithoutATextureDrawAsIfTheySampledWhiteAndATexturedOneShowsItsTexture()
    {
        if (Show("lit") is not var (plain, _)) return;
        if (Show("lit-textured") is not var (textured, readback)) return;
        var sky = plain.Pixels[(plain.Height - 2) * plain.Width + 2];
        int differ = 0, a = 0, b = 0;
        for (int i = 0; i < plain.Pixels.Length; i++)
        {
            var p = plain.Pixels[i]; var t = textured.Pixels[i];
            // Only the striped cube, against the sky, may differ.
            if (p != sky) { if (Math.Max(Math.Abs(p.R - t.R), Math.Max(Math.Abs(p.G - t.G), Math.Abs(p.B - t.B))) > 1) differ++; }
            else if (t.R > 2 * t.B && t.R > 2 * t.G) a++;
            else if (t.B > 2 * t.R && t.B > t.G) b++;
        }
        Assert.Equal(0, differ);
        Assert.True(a > 300 && b > 300, $"stripe pixels: {a} and {b}");
        SameAsScreenshot(textured, readback);
    }

    [Fact]
    public void AMaskShowsStripesInsideAndTheDarkSpriteOnlyOutside()
    {
        if (Show("mask") is not var (shot, readback)) return;
        foreach (var (x, y) in new[] { (0f, 0f), (0.3f, 1.6f), (-1.5f, -0.5f) })
        {
            var c = At(shot, x, y);
            bool stripe = (c.B > 0.8f && c.R < 0.4f) || (c.R > 0.9f && c.G > 0.75f && c.B < 0.35f);
            Assert.True(stripe, $"inside the mask at ({x}, {y}): {c}");
        }
        Close(new Color(0.3f, 0.3f, 0.35f), At(shot, 0, 3), what: "outside the mask");
        Close(new Color(0.3f, 0.3f, 0.35f), At(shot, 3, -1), what: "outside the mask");
        Close(new Color(0.95f, 0.95f, 0.9f), At(shot, 4.5f, 4.5f), what: "background");
        SameAsScreenshot(shot, readback);
    }

    [Fact]
    public void SpritesOfMoreSmallTexturesThanOneAtlasPageHoldsEachShowTheirOwnTexture()
    {
        if (Show("atlas-pages") is not var (shot, readback)) return;
        // The first and last cells of each page's worth of textures, and some between.
        foreach (int i in new[] { 0, 1, 37, 224, 225, 226, 300, 449, 450, 451, 598, 599 })
        {
            var c = VisualScenes.AtlasCellCentre(i);
            Close(VisualScenes.AtlasCellColor(i), At(shot, c.X, c.Y), what: $"cell {i}");
        }
        Close(new Color(0.1f, 0.1f, 0.1f), At(shot, VisualScenes.AtlasCellCentre(0).X - 0.27f, VisualScenes.AtlasCellCentre(0).Y), what: "between cells");
        SameAsScreenshot(shot, readback);
    }

    [Fact]
    public void ARenderTextureShowsWhatItsCameraSaw()
    {
        if (Show("target") is not var (shot, readback)) return;
        var ball = At(shot, 0, 0);
        Assert.True(ball.R > 0.6f && ball.G > 0.3f && ball.B < 0.35f, $"ball: {ball}");
        Close(new Color(0.2f, 0.25f, 0.4f), At(shot, -3.8f, -3.8f), what: "the render camera's background");
        Close(new Color(0.9f, 0.9f, 0.95f), At(shot, -7, 0), what: "the main camera's background");
        SameAsScreenshot(shot, readback);
    }

    [Fact]
    public void AStillWindowStopsPresentingAndATweenOrATouchMakesItPresentAgain()
    {
        if (!File.Exists("/usr/bin/xvfb-run")) return;
        var (code, stdout, stderr) = RunChild("presents");
        Assert.True(code == 0, stderr + stdout);
        // The count read in LateUpdate of a frame does not include that frame's own present yet.
        var counts = stdout.Split('\n').Where(l => l.StartsWith("presented ", StringComparison.Ordinal)).Select(l => l.Split(' '))
            .ToDictionary(f => int.Parse(f[1], CultureInfo.InvariantCulture), f => long.Parse(f[2], CultureInfo.InvariantCulture));
        Assert.True(counts.Count == VisualScenes.PresentProbeFrames.Length, stdout + stderr);
        long still = counts[60], afterTween = counts[100], beforeTouch = counts[119], afterTouch = counts[126], end = counts[160];
        Assert.InRange(still, 1, RaylibWindowHost.WarmUpFrames);
        // The tween runs 15 frames from frame 61: each of its frames is presented, then the window is still again.
        Assert.InRange(afterTween - still, 14, 17);
        Assert.Equal(afterTween, beforeTouch);
        Assert.True(afterTouch > beforeTouch, $"the touch presented nothing: {afterTouch} after {beforeTouch}");
        Assert.Equal(afterTouch, end);
    }
}
