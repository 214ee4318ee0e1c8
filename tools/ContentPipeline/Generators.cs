/*
 * Turns a recipe into the bytes of a texture, sound or other generated asset, and renders short
 * video clips. Generate hands the recipe to the first maker that claims its kind; what is left
 * goes to Texture, which rejects unknown names. Texture evaluates a formula at each pixel centre,
 * and Sound does so at each sample. BouncingBallClip stands apart: it draws frames into one buffer
 * and pipes them to an ffmpeg process.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Wumblet.Engine;

namespace ContentPipeline;

/// <summary>Procedural textures and synthesised sounds described by the sources ("generate" entries).</summary>
public static class Generators
{
    public static byte[] Generate(JsonObject recipe)
    {
        var kind = recipe["kind"]?.GetValue<string>() ?? throw new InvalidDataException("a generated file needs a kind");
        if (BookGenerators.Handles(kind)) return BookGenerators.Generate(kind, recipe);
        if (CreativePlayContent.Handles(kind)) return CreativePlayContent.Generate(kind, recipe);
        // A jigsaw picture, painted by the app's own painter so that the pictures and the app's thumbnails agree.
        if (kind == "jigsaw-picture")
            return Wumblet.App.Activities.Jigsaw.JigsawPictures.Paint(recipe["picture"]!.GetValue<string>()).EncodeToPNG();
        return kind switch
        {
            "chime" or "pop" or "tone" => Sound(kind, recipe),
            _ => Texture(kind, recipe).EncodeToPNG(),
        };
    }

    /// <summary>
    /// Falls back when colors is missing, is not an array or is empty. With a non-empty fallback
    /// the result has at least one entry, which c[0] and c[^1] in Texture depend on.
    /// </summary>
    private static Color[] Colors(JsonObject recipe, params string[] fallback)
    {
        var list = recipe["colors"] is JsonArray a ? a.Select(n => n!.GetValue<string>()).ToArray() : fallback;
        if (list.Length == 0) list = fallback;
        return list.Select(Color.Hex).ToArray();
    }

    public static Texture2D Texture(string kind, JsonObject recipe)
    {
        int size = recipe["size"]?.GetValue<int>() ?? 64;
        if (size < 4 || size > 1024) throw new InvalidDataException("texture size out of range");
        var c = Colors(recipe, "#ffffff", "#cccccc");
        var tex = new Texture2D(size, size);
        var clear = new Color(0, 0, 0, 0);
        float h = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                float dx = x + 0.5f - h, dy = y + 0.5f - h;
                // Reaches 1 at the middle of each side and about 1.41 in the corners, which is why
                // the radial blend clamps it.
                float r = MathF.Sqrt(dx * dx + dy * dy) / h;
                float ang = MathF.Atan2(dy, dx);
                Color px = kind switch
                {
                    "stripes" => ((int)(u * 8 + v * 8) % 2 == 0) ? c[0] : c[^1],
                    "checker" => (((int)(u * 8) + (int)(v * 8)) % 2 == 0) ? c[0] : c[^1],
                    "dots" => Dots(u, v, c),
                    "radial" => Color.Lerp(c[0], c[^1], Math.Clamp(r, 0f, 1f)),
                    "flower" => Flower(r, ang, c, clear),
                    "seed" => Ellipse(dx / h, dy / h, 0.45f, 0.7f) ? Shade(c[0], 1f - 0.4f * Math.Max(0f, dx / h)) : clear,
                    "circle" => r < 0.9f ? Shade(c[0], 1f - 0.3f * r * r) : clear,
                    "square" => Math.Max(MathF.Abs(dx), MathF.Abs(dy)) / h < 0.85f ? c[0] : clear,
                    "triangle" => Triangle(dx / h, dy / h) ? c[0] : clear,
                    "star" => Star(r, ang) ? c[0] : clear,
                    "dice" => Dice(u, v, recipe["count"]?.GetValue<int>() ?? 3, c),
                    _ => throw new InvalidDataException($"unknown texture kind '{kind}'"),
                };
                tex.SetPixel(x, y, px);
            }
        tex.Apply();
        return tex;
    }

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static Color Dots(float u, float v, Color[] c)
    {
        // Six cells each way, measured from the cell's centre; 0.09 is 0.3 squared, so a dot's
        // radius is 0.3 of a cell.
        float fu = u * 6 % 1 - 0.5f, fv = v * 6 % 1 - 0.5f;
        return fu * fu + fv * fv < 0.09f ? c[^1] : c[0];
    }

    private static Color Flower(float r, float ang, Color[] c, Color clear)
    {
        if (r < 0.28f) return c.Length > 1 ? c[1] : c[0];
        // The edge swings five times a turn between 0.32 and 0.92. As 0.32 exceeds the centre's
        // 0.28, no gap opens around it.
        float petal = 0.62f + 0.3f * MathF.Cos(ang * 5);
        return r < petal ? Shade(c[0], 1f - 0.35f * r) : clear;
    }

    private static bool Ellipse(float x, float y, float a, float b) => x * x / (a * a) + y * y / (b * b) < 1f;

    /// <summary>
    /// The sides meet at y = 0.85 and would reach the base at |x| = 0.914; the limit of 0.9 trims
    /// those tips.
    /// </summary>
    private static bool Triangle(float x, float y) => y > -0.75f && y < 0.85f - 1.75f * MathF.Abs(x) + 0.0f && MathF.Abs(x) < 0.9f;

    private static bool Star(float r, float ang)
    {
        // k is 1 at five angles and 0 halfway between, so the radius moves smoothly between 0.9
        // and 0.45.
        float k = (MathF.Cos(ang * 5) + 1) / 2;
        return r < 0.45f + 0.45f * k;
    }

    /// <summary>A subitizing card: n dots laid out like a die face.</summary>
    private static Color Dice(float u, float v, int n, Color[] c)
    {
        var spots = n switch
        {
            1 => new[] { (0.5f, 0.5f) },
            2 => new[] { (0.3f, 0.3f), (0.7f, 0.7f) },
            3 => new[] { (0.25f, 0.25f), (0.5f, 0.5f), (0.75f, 0.75f) },
            4 => new[] { (0.3f, 0.3f), (0.7f, 0.3f), (0.3f, 0.7f), (0.7f, 0.7f) },
            _ => new[] { (0.3f, 0.3f), (0.7f, 0.3f), (0.5f, 0.5f), (0.3f, 0.7f), (0.7f, 0.7f) },
        };
        // The dot radius is the root of 0.012, about 0.11, and the spots within a layout are at
        // least 0.28 apart, so dots do not merge.
        foreach (var (x, y) in spots)
            if ((u - x) * (u - x) + (v - y) * (v - y) < 0.012f) return c[^1];
        return c[0];
    }

    /// <summary>16-bit mono PCM WAV at 22 050 Hz.</summary>
    public static byte[] Sound(string kind, JsonObject recipe)
    {
        const int rate = 22050;
        float duration = recipe["duration"]?.GetValue<float>() ?? 0.4f;
        if (duration <= 0 || duration > 10) throw new InvalidDataException("sound duration out of range");
        var notes = recipe["notes"] is JsonArray a ? a.Select(n => n!.GetValue<float>()).ToArray() : new[] { 440f };
        int count = (int)(duration * rate);
        var samples = new short[count];
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / rate;
            float s;
            switch (kind)
            {
                case "pop":
                    {
                        // The factor falls from 1.8 to 0.6 over the clip, while the decay leaves
                        // about 17% of the volume after 0.1 s.
                        float f = notes[0] * (1.8f - 1.2f * t / duration);
                        s = MathF.Sin(2 * MathF.PI * f * t) * MathF.Exp(-t * 18f);
                        break;
                    }
                case "chime":
                    {
                        float step = duration / notes.Length;
                        // With three notes in 0.6 s, step is 0.2 and t = 0.45 gives note 2 with lt
                        // = 0.05, so the decay restarts at each note. Min guards the index against
                        // rounding at the end.
                        int idx = Math.Min(notes.Length - 1, (int)(t / step));
                        float lt = t - idx * step;
                        float f = notes[idx];
                        s = (MathF.Sin(2 * MathF.PI * f * t) * 0.7f + MathF.Sin(4 * MathF.PI * f * t) * 0.2f) * MathF.Exp(-lt * 6f);
                        break;
                    }
                default:
                    // Fades in over 5 ms and out over the last 50 ms, so the tone does not click
                    // at its ends.
                    s = MathF.Sin(2 * MathF.PI * notes[0] * t) * MathF.Min(1f, (duration - t) * 20f) * MathF.Min(1f, t * 200f);
                    break;
            }
            samples[i] = (short)Math.Clamp(s * 0.6f * short.MaxValue, short.MinValue, short.MaxValue);
        }
        return Wav.Write(samples, rate);
    }

    /// <summary>
    /// A clip of a bouncing ball rendered frame by frame and encoded by ffmpeg; null (with a warning) when ffmpeg is
    /// missing or fails.
    /// </summary>
    public static byte[]? BouncingBallClip(int width, int height, int fps, float seconds, string tempDir, string scene = "bounce")
    {
        // Chosen before ffmpeg starts, so an unknown scene throws at once instead of ending in
        // null.
        Action<byte[], int, int, float, float> render = scene switch
        {
            "bounce" => RenderBall,
            "onboarding" => OnboardingFrames.Render,
            _ => throw new InvalidDataException($"unknown video scene '{scene}'"),
        };
        var outFile = Path.Combine(tempDir, "clip-" + Guid.NewGuid().ToString("N")[..8] + ".mp4");
        // mpeg4 is tried only after libx264 has failed; the frames are then rendered again, and -y
        // lets ffmpeg overwrite a leftover file.
        foreach (var codec in new[] { "libx264", "mpeg4" })
        {
            var psi = new System.Diagnostics.ProcessStartInfo("ffmpeg")
            {
                RedirectStandardInput = true, RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
            };
            // Raw frames carry no header, so the pixel format, size and rate given before -i must
            // match what render writes.
            foreach (var arg in new[] { "-hide_banner", "-loglevel", "error", "-y", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{width}x{height}",
                         "-r", fps.ToString(CultureInfo.InvariantCulture), "-i", "-", "-c:v", codec, "-pix_fmt", "yuv420p", "-movflags", "+faststart", outFile })
                psi.ArgumentList.Add(arg);
            System.Diagnostics.Process? p;
            try { p = System.Diagnostics.Process.Start(psi); }
            catch (System.ComponentModel.Win32Exception)
            {
                Console.Error.WriteLine("content-pipeline: warning: ffmpeg is not installed; the video clip is skipped");
                return null;
            }
            if (p is null) return null;
            // Both outputs are drained while frames are written. If a pipe filled up, ffmpeg would
            // stop reading and the two processes would wait for each other.
            var errTask = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            try
            {
                // Leaving the block closes the pipe, and that end of input makes ffmpeg finish the
                // file; it has to happen before WaitForExit.
                using var stdin = p.StandardInput.BaseStream;
                var frame = new byte[width * height * 4];
                int frames = (int)(fps * seconds);
                for (int i = 0; i < frames; i++)
                {
                    render(frame, width, height, (float)i / fps, seconds);
                    stdin.Write(frame);
                }
            }
            catch (IOException) { }
            // A broken pipe from an early ffmpeg exit is swallowed above, so the exit code and the
            // file decide success.
            p.WaitForExit();
            var err = errTask.Result;
            if (p.ExitCode == 0 && File.Exists(outFile))
            {
                var bytes = File.ReadAllBytes(outFile);
                File.Delete(outFile);
                return bytes;
            }
            Console.Error.WriteLine($"content-pipeline: warning: ffmpeg with {codec} failed: {err.Trim()}");
        }
        return null;
    }

    /// <summary>A sky gradient, a green hill and an orange ball bouncing with squash on landing.</summary>
    private static void RenderBall(byte[] frame, int w, int h, float t, float total)
    {
        // Gives two bounces per clip. The parabola below is 0 at landing, 0.75 at phase 0.25 and 1
        // at the top.
        float phase = t / total * 2f % 1f;
        float height01 = 4f * phase * (1f - phase);
        float bx = w * (0.15f + 0.7f * t / total);
        float radius = h * 0.11f;
        float ground = h * 0.78f;
        // Sets in below 0.08 without a jump and reaches 0.76 on the ground.
        float squash = height01 < 0.08f ? 1f - (0.08f - height01) * 3f : 1f;
        float by = ground - radius * squash - height01 * h * 0.55f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                float sky = (float)y / h;
                byte r = (byte)(140 + 60 * sky), g = (byte)(200 + 30 * sky), b = 250;
                float hill = ground + MathF.Sin(x * 0.02f) * h * 0.03f;
                if (y > hill) { r = 120; g = 200; b = 110; }
                // The ball widens by the factor that flattens it and so keeps its area: at 0.76 it
                // is 1.32 times as wide.
                float dx = (x - bx) / (radius / squash), dy = (y - by) / (radius * squash);
                float d = dx * dx + dy * dy;
                if (d < 1f)
                {
                    float light = 1f - 0.35f * MathF.Max(0f, (dx + dy) * 0.5f + 0.2f);
                    r = (byte)(255 * light); g = (byte)(150 * light); b = (byte)(60 * light);
                }
                else if (y > ground - 2 && y < ground + radius * 0.3f && MathF.Abs(x - bx) < radius * (1.2f - height01))
                {
                    // Darkens the ground shadow, whose half-width shrinks from 1.2 radii at
                    // landing to 0.2 at the top.
                    r = (byte)(r * 0.75f); g = (byte)(g * 0.75f); b = (byte)(b * 0.75f);
                }
                // Sets all four bytes of the pixel, because the caller reuses the buffer between
                // frames.
                frame[o] = r; frame[o + 1] = g; frame[o + 2] = b; frame[o + 3] = 255;
            }
    }
}
