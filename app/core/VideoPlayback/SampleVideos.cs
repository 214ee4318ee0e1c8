/*
 * Supplies the path of a playable clip, making the file when the cache lacks it. Ensure loads the
 * description, derives the cache path from its text and either reports the existing file or starts
 * Generate on a pool thread. Generate writes the sound as a WAV file, has Encode pipe the pictures
 * from BounceFrames into ffmpeg, and moves the result to its final name only when that succeeded.
 * The presence of that name is therefore the sign of a complete clip.
 */
using Tallowick.Core;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tallowick;
using Wumblet.Engine;
using Wumblet.Engine.Video;
using Velk.Core.VideoPlayback;

namespace Wumblet.App.Core
{
    /// <summary>
    /// The app's own short clips: a description in the built-in data ("Video/WumbletBounce", root <c>Video</c>) is drawn
    /// frame by frame in code and encoded with ffmpeg (MPEG-4 picture, AAC sound) into the persistent folder's
    /// "Cache/Video" on first use. The cached file's name carries a digest of the description, so an edited description
    /// makes a new clip. Drawing and encoding run off the main thread.
    /// </summary>
    public static class SampleVideos
    {
        public const string BounceClip = "Video/WumbletBounce";
        public const string CacheFolderName = "Cache/Video";

        /// <summary>Seconds the encoder may take before it is ended.</summary>
        public static double EncodeTimeoutSeconds { get => EncodeTimeoutSecondsSlot.Value; set => EncodeTimeoutSecondsSlot.Value = value; }
        private static readonly AppSlot<double> EncodeTimeoutSecondsSlot = new(60);

        /// <summary>The folder of generated clips below the persistent data folder.</summary>
        public static string CacheFolder => Path.Combine(Application.PersistentDataPath, CacheFolderName);

        /// <summary>
        /// The cached clip of a description (made first when missing), delivered on the main thread: the path, or null
        /// when the description is missing or the clip cannot be made (logged).
        /// </summary>
        public static void Ensure(string dataPath, Action<string?> done)
        {
            // Taken before the work moves to a pool thread, so the worker reports to the runtime
            // that was current when Ensure was called.
            var runtime = EngineRuntime.Current;
            var text = AppData.LoadText(dataPath);
            if (text is null)
            {
                runtime.RunOnMainThread(() => done(null));
                return;
            }
            string target;
            // CachedPath parses the text as well, so a malformed description is reported here and
            // no worker is started for it.
            try { target = CachedPath(dataPath, text); }
            catch (FormatException e)
            {
                TaggedLog.Error(VideoPlaybackService.LogTag, string.Format(CultureInfo.InvariantCulture, "SampleVideos::Ensure - '{0}' is not a clip description: {1}", dataPath, e.Message));
                runtime.RunOnMainThread(() => done(null));
                return;
            }
            if (File.Exists(target))
            {
                runtime.RunOnMainThread(() => done(target));
                return;
            }
            Task.Run(() =>
            {
                // Stays null unless Generate returns, so a failure caught below is logged and then
                // delivered as null.
                string? result = null;
                try
                {
                    Generate(VideoDescription.Parse(text), target);
                    result = target;
                }
                catch (Exception e) when (e is VideoException or IOException or UnauthorizedAccessException or FormatException or InvalidOperationException
                                              or System.ComponentModel.Win32Exception)
                {
                    var message = e.Message;
                    runtime.RunOnMainThread(() => TaggedLog.Error(VideoPlaybackService.LogTag,
                        string.Format(CultureInfo.InvariantCulture, "SampleVideos::Ensure - the clip '{0}' could not be made: {1}", dataPath, message)));
                }
                runtime.RunOnMainThread(() => done(result));
            });
        }

        /// <summary>Where the clip of this description is cached.</summary>
        public static string CachedPath(string dataPath, string descriptionText)
        {
            VideoDescription.Parse(descriptionText); // a broken description never names a file
            // The digest covers the raw text, so even a change of white space gives a new name.
            // "Video/WumbletBounce" becomes "WumbletBounce-", 12 hex digits and ".mp4".
            var digest = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(descriptionText)))[..12].ToLowerInvariant();
            var name = AudioDataName(dataPath);
            return Path.Combine(CacheFolder, name + "-" + digest + ".mp4");
        }

        /// <summary>Draws and encodes a clip into <paramref name="outputPath"/> (written under a temporary name, then moved).</summary>
        public static void Generate(VideoDescription d, string outputPath)
        {
            // Looked up before any folder or file is created, so a missing ffmpeg leaves nothing
            // behind.
            var ffmpeg = FfmpegTools.Locate(FfmpegTools.FfmpegPath)
                ?? throw new VideoException("ffmpeg is not installed (Debian package ffmpeg)");
            var dir = Path.GetDirectoryName(Path.GetFullPath(outputPath))!;
            Directory.CreateDirectory(dir);
            // The random tag keeps two simultaneous runs off each other's working files. These lie
            // in the target's folder, so the final move need not copy across volumes.
            var tag = Guid.NewGuid().ToString("N")[..8];
            var wav = Path.Combine(dir, ".sound-" + tag + ".wav");
            var temp = Path.Combine(dir, ".clip-" + tag + ".mp4");
            try
            {
                // Encode always passes a sound input, and -shortest ends the clip with its shorter
                // stream. A description without sound therefore gets zero samples for its whole
                // length.
                WriteWav(wav, d.Sound?.RenderSamples() ?? new float[(int)(d.Seconds * SoundScore.SampleRate)], SoundScore.SampleRate);
                Encode(ffmpeg, d, wav, temp);
                // Overwriting lets a second run that made the same clip finish as well.
                File.Move(temp, outputPath, overwrite: true);
            }
            finally
            {
                // After a success the temporary clip has already been moved and only the WAV file
                // is left to delete; after a failure both may remain.
                TryDelete(wav);
                TryDelete(temp);
            }
        }

        private static void Encode(string ffmpeg, VideoDescription d, string wav, string output)
        {
            var psi = new ProcessStartInfo(ffmpeg)
            {
                UseShellExecute = false,
                RedirectStandardInput = true,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                CreateNoWindow = true,
            };
            // Passing a list avoids quoting paths with spaces. The raw input has no header, so
            // size, pixel format and rate must match what Draw fills and how the loop below steps
            // time. The "file:" prefix keeps a colon in a path from being read as a protocol.
            foreach (var a in new[]
            {
                "-hide_banner", "-loglevel", "error", "-y",
                "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{d.Width}x{d.Height}",
                "-r", d.FrameRate.ToString(CultureInfo.InvariantCulture), "-i", "pipe:0",
                "-i", "file:" + wav,
                "-c:v", "mpeg4", "-q:v", "2", "-pix_fmt", "yuv420p",
                "-c:a", "aac", "-b:a", "64k", "-ac", "1",
                "-shortest", "-movflags", "+faststart", "-f", "mp4", "file:" + output,
            }) psi.ArgumentList.Add(a);

            using var p = Process.Start(psi) ?? throw new VideoException("ffmpeg could not be started");
            var errors = new StringBuilder();
            // The handler runs on another thread, so it shares a lock with Tail.
            p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
            // Both output pipes are drained from the start; a full one would block ffmpeg while
            // this thread is blocked writing frames to it.
            p.BeginErrorReadLine();
            p.OutputDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            try
            {
                var frame = new byte[d.Width * d.Height * 4];
                var stdin = p.StandardInput.BaseStream;
                for (int i = 0; i < d.FrameCount; i++)
                {
                    // At 25 frames per second, frame 10 shows 0.4 s. One buffer serves the whole
                    // clip because Write has taken its bytes before the next Draw.
                    BounceFrames.Draw(d, i / (double)d.FrameRate, frame);
                    stdin.Write(frame);
                }
                // Marks the end of the picture stream; without it ffmpeg would keep waiting for
                // frames.
                stdin.Close();
            }
            catch (IOException e)
            {
                // A failed write usually means that ffmpeg closed its input early, so the end of
                // its error output goes into the message.
                Kill(p);
                throw new VideoException("ffmpeg stopped reading frames: " + e.Message + " " + Tail(errors));
            }
            // The limit counts from the end of the last write.
            if (!p.WaitForExit(TimeSpan.FromSeconds(EncodeTimeoutSeconds)))
            {
                Kill(p);
                throw new VideoException($"ffmpeg did not finish within {EncodeTimeoutSeconds:0} s");
            }
            // The timed wait can return before the error handler has received its last lines; this
            // overload waits for them, so Tail sees the full text.
            p.WaitForExit();
            if (p.ExitCode != 0) throw new VideoException($"ffmpeg failed ({p.ExitCode}): {Tail(errors)}");
        }

        private static string Tail(StringBuilder errors)
        {
            lock (errors)
            {
                var text = errors.ToString().Trim();
                return text.Length > 400 ? text[^400..] : text;
            }
        }

        private static void Kill(Process p)
        {
            // The process can exit between the check and the kill; the resulting exceptions are
            // ignored because the caller throws its own.
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            catch (System.ComponentModel.Win32Exception) { }
        }

        /// <summary>Writes 16-bit mono PCM.</summary>
        internal static void WriteWav(string path, float[] samples, int rate)
        {
            using var fs = new FileStream(path, FileMode.Create, FileAccess.Write);
            using var w = new BinaryWriter(fs);
            int dataBytes = samples.Length * 2;
            w.Write("RIFF"u8);
            // The RIFF size leaves out its own first 8 bytes of the 44-byte header: 1000 samples
            // give 2000 data bytes, 2036 here and a file of 2044.
            w.Write(36 + dataBytes);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(rate);
            // Bytes per second: one channel of two bytes per sample, matching the block size and
            // bit depth that follow.
            w.Write(rate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(dataBytes);
            // Clamping first makes loud samples stop at 32767 or -32767 instead of wrapping in the
            // cast.
            foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767));
        }

        private static string AudioDataName(string path)
        {
            var p = path.Replace('\\', '/').TrimEnd('/');
            int slash = p.LastIndexOf('/');
            var name = slash >= 0 ? p[(slash + 1)..] : p;
            // Only plain names become file names.
            var clean = new string(name.Where(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-').ToArray());
            // A name with no permitted characters still needs a readable stem.
            return clean.Length == 0 ? "clip" : clean;
        }

        private static void TryDelete(string path)
        {
            // Runs in a finally block, where an escaping exception would replace the one that
            // explains the failure.
            try { if (File.Exists(path)) File.Delete(path); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Draws the frames of the bouncing-ball clip: sky gradient, drifting clouds, a meadow, a squashing ball and its shadow.</summary>
    internal static class BounceFrames
    {
        /// <summary>
        /// Paints each pixel from back to front, so the order of the blends decides what covers
        /// what. The buffer must hold width * height * 4 bytes; each one is overwritten, so nothing
        /// of the previous frame remains.
        /// </summary>
        public static void Draw(VideoDescription d, double t, byte[] rgba)
        {
            int w = d.Width, h = d.Height;
            float groundY = h * 0.78f;
            float radius = h * 0.12f;
            // Height above the ground: |sin| gives a bounce every period, at the ground at t = 0.
            double phase = Math.PI * t / d.BouncePeriod;
            float lift = (float)Math.Abs(Math.Sin(phase));
            // The ball flattens only while lift is below 1/6: 22 percent on the ground, 8.8
            // percent at lift 0.1.
            float squash = Math.Clamp(1f - lift * 6f, 0f, 1f) * 0.22f;
            float cx = w * (0.18f + 0.64f * (float)((t / d.Seconds) % 1.0));
            // Uses the squashed radius, so the ball's lower edge is exactly at groundY when lift
            // is 0.
            float cy = groundY - radius * (1f - squash) - lift * h * 0.5f;
            float rx = radius * (1f + squash), ry = radius * (1f - squash);
            float shadowAlpha = 0.28f * (1f - lift * 0.7f);
            float shadowRx = radius * (1.2f - lift * 0.5f);

            for (int y = 0; y < h; y++)
            {
                float v = y / (float)(h - 1);
                var sky = Mix(d.SkyTop, d.SkyBottom, v);
                for (int x = 0; x < w; x++)
                {
                    var c = sky;
                    // Two soft clouds drifting to the right.
                    c = Blend(c, d.Cloud, Ellipse(x, y, (float)((w * 0.25 + t * 12) % (w + 80)) - 40, h * 0.2f, 34, 12) * 0.9f);
                    // Centres wrap from w + 40 to -40. Both clouds have half-widths below 40, so
                    // the jump happens out of sight.
                    c = Blend(c, d.Cloud, Ellipse(x, y, (float)((w * 0.72 + t * 8) % (w + 80)) - 40, h * 0.12f, 26, 9) * 0.8f);
                    // A meadow with a gently rolling edge.
                    float hill = groundY - 4f * MathF.Sin(x * 0.035f) - 2f;
                    // Fades the edge over one pixel: a row exactly on the hill line is half
                    // covered.
                    float ground = Math.Clamp(y - hill + 0.5f, 0f, 1f);
                    if (ground > 0)
                    {
                        var g = Math.Abs(y - hill) < 2.5f ? d.GroundEdge : d.Ground;
                        c = Blend(c, g, ground);
                    }
                    // The shadow under the ball, softer when it is high.
                    c = Blend(c, (0, 0, 0), Ellipse(x, y, cx, groundY + 2, shadowRx, radius * 0.25f) * shadowAlpha);
                    // The ball: shaded towards its lower right, with a small highlight.
                    float cover = Ellipse(x, y, cx, cy, rx, ry);
                    if (cover > 0)
                    {
                        float dx = (x - cx) / rx, dy = (y - cy) / ry;
                        // Gives 0.2 at the ball's centre, rises to the lower right and is cut to 0
                        // at the upper left.
                        float shade = Math.Clamp((dx + dy) * 0.5f + 0.2f, 0f, 1f);
                        var ball = Mix(d.Ball, d.BallShade, shade * 0.8f);
                        float hl = Ellipse(x, y, cx - rx * 0.35f, cy - ry * 0.4f, rx * 0.22f, ry * 0.16f);
                        ball = Mix(ball, (255, 255, 255), hl * 0.7f);
                        c = Blend(c, ball, cover);
                    }
                    int i = (y * w + x) * 4;
                    rgba[i] = c.r;
                    rgba[i + 1] = c.g;
                    rgba[i + 2] = c.b;
                    rgba[i + 3] = 255;
                }
            }
        }

        /// <summary>Coverage (0..1) of an anti-aliased ellipse at a pixel centre.</summary>
        private static float Ellipse(int x, int y, float cx, float cy, float rx, float ry)
        {
            float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            // About one pixel of soft edge.
            float px = 1f / Math.Min(rx, ry);
            // Multiplies the distance from the edge by the smaller radius to get pixels. With
            // radius 20, d = 0.975 gives 1, d = 1 gives 0.5 and d = 1.025 gives 0.
            return Math.Clamp((1f - d) / px + 0.5f, 0f, 1f);
        }

        /// <summary>
        /// Fractions are cut off, and t must lie in 0..1 or a channel could leave the byte range;
        /// Blend caps its alpha for this reason.
        /// </summary>
        private static (byte r, byte g, byte b) Mix((byte r, byte g, byte b) a, (byte r, byte g, byte b) b, float t) =>
            ((byte)(a.r + (b.r - a.r) * t), (byte)(a.g + (b.g - a.g) * t), (byte)(a.b + (b.b - a.b) * t));

        private static (byte r, byte g, byte b) Blend((byte r, byte g, byte b) under, (byte r, byte g, byte b) over, float alpha) =>
            alpha <= 0 ? under : Mix(under, over, Math.Min(1f, alpha));
    }
}
