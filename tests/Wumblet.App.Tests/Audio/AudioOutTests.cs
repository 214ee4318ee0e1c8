using System.Buffers.Binary;
using System.Globalization;
using System.Text.RegularExpressions;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Desktop;
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Wumblet.App.Tests.Audio;

/// <summary>
/// What the mixer plays, seen from outside a headless run: --audio-out writes it on the app clock and --verbose logs
/// each clip that starts.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public class AudioOutTests
{
    private const int Rate = AudioSystem.DefaultSampleRate;

    /// <summary>Runs the program headless at 30 frames a second; the left channel of its --audio-out file and its terminal.</summary>
    private static (float[] left, string stderr) Run(int frames, string? input, params string[] extra)
    {
        var dir = AppTestHost.NewTempFolder("audio-out");
        Wumblet.App.Core.DesktopSharedFiles.FolderOverride = Path.Combine(dir, "shared-tallowick");
        var previous = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        Log.WriteToStandardError = true;
        try
        {
            var wav = Path.Combine(dir, "sound", "out.wav");
            var args = new List<string> { "--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--dt", "0.0333333",
                "--verbose", "--persistent-dir", Path.Combine(dir, "p"), "--audio-out", wav };
            if (input is not null)
            {
                File.WriteAllText(Path.Combine(dir, "input.txt"), input);
                args.AddRange(new[] { "--input", Path.Combine(dir, "input.txt") });
            }
            Assert.Equal(0, Program.Main(args.Concat(extra).ToArray()));
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(wav)!, ".*.tmp"));
            return (ReadLeft(File.ReadAllBytes(wav)), err.ToString());
        }
        finally
        {
            Console.SetError(previous);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The left channel of a 16-bit stereo PCM WAV file at the mixer's rate.</summary>
    private static float[] ReadLeft(byte[] file)
    {
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(file, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(file, 8, 4));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(20)));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(22)));
        Assert.Equal(Rate, (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(34)));
        int bytes = (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(40));
        Assert.Equal(file.Length - 44, bytes);
        var left = new float[bytes / 4];
        for (int i = 0; i < left.Length; i++) left[i] = BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(44 + i * 4)) / 32768f;
        return left;
    }

    /// <summary>Samples where the sound rises above a level after a tenth of a second below it.</summary>
    private static List<int> Onsets(float[] s, float level = 0.05f)
    {
        var found = new List<int>();
        int quiet = int.MaxValue / 2;
        for (int i = 0; i < s.Length; i++)
        {
            if (MathF.Abs(s[i]) > level)
            {
                if (quiet >= Rate / 10) found.Add(i);
                quiet = 0;
            }
            else quiet++;
        }
        return found;
    }

    [Fact]
    public void The_drums_metronome_clicks_every_three_quarters_then_six_tenths_then_half_a_second_in_the_written_sound()
    {
        // The three tempo toggles of the drums level, tapped four seconds apart (window pixels, origin top-left).
        var input = "1.0 touch-down 0 600 110\n1.05 touch-up 0 600 110\n" +
                    "5.0 touch-down 0 790 110\n5.05 touch-up 0 790 110\n" +
                    "9.0 touch-down 0 980 110\n9.05 touch-up 0 980 110\n";
        var (left, stderr) = Run(390, input, "--config", "Debug.StartScene=SCN_MusicActivity", "--config", "Debug.MusicLevel=Drums");
        Assert.InRange(left.Length, 12 * Rate, 14 * Rate);
        Assert.Contains("[INFO] AudioSystem - clip 'MetronomeClick' from 'Drums' at volume 1 starts at ", stderr, StringComparison.Ordinal);

        // The tempo is off until the first toggle: no click before it (the level once played one as it opened).
        var clicks = Regex.Matches(stderr, @"clip 'MetronomeClick' from 'Drums' at volume 1 starts at ([0-9.]+) s")
            .Select(c => double.Parse(c.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
        Assert.NotEmpty(clicks);
        Assert.True(clicks[0] > 1.0, "a click before the tempo was on: " + clicks[0]);

        var onsets = Onsets(left);
        var gaps = onsets.Zip(onsets.Skip(1), (a, b) => (at: a, gap: b - a)).ToList();
        // Sample-exact clicks: each tempo's clicks lie exactly 60 / bpm apart while it lasts.
        foreach (var (from, to, beat) in new[] { (2.0, 4.4, 0.75), (5.5, 8.6, 0.6), (9.6, 12.6, 0.5) })
        {
            var span = gaps.Where(g => g.at >= from * Rate && g.at < to * Rate).Select(g => g.gap).ToList();
            Assert.True(span.Count >= 3, $"too few clicks between {from} s and {to} s: {string.Join(", ", onsets.Select(o => o / (double)Rate))}");
            Assert.All(span, g => Assert.InRange(g, (int)(beat * Rate) - 2, (int)(beat * Rate) + 2));
        }
    }

    [Fact]
    public void A_voice_over_is_logged_with_its_source_and_volume_and_its_samples_are_in_the_written_sound()
    {
        var (left, stderr) = Run(120, null, "--config", "Debug.StartScene=SCN_VadodUdArez_EnterName");
        var m = Regex.Match(stderr, @"\[INFO\] AudioSystem - clip '(vo_myname_entername_intro_1)' from 'EnterNameCanvas' at volume ([0-9.]+) starts at ([0-9.]+) s");
        Assert.True(m.Success, stderr);
        double start = double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);

        // The spoken file, at the mixer's rate as a voice reads it; its shape is in the output from its start on
        // (the first second is left out: the transition's sound plays over it there).
        var voice = Directory.GetFiles(Wumblet.App.Core.AppFolders.Find("out/voice"), m.Groups[1].Value + ".wav", SearchOption.AllDirectories)
            .Select(f => AudioClip.Load(f)).ToList();
        Assert.NotEmpty(voice);
        double best = voice.Max(clip => Correlation(left, Resampled(clip), (int)Math.Round(start * Rate), from: Rate, to: 3 * Rate));
        Assert.True(best > 0.8, $"the voice-over's samples are not in the output (correlation {best:0.00})");
    }

    private static float[] Resampled(AudioClip clip)
    {
        var data = new float[clip.Samples * clip.Channels];
        clip.GetData(data, 0);
        double step = clip.Frequency / (double)Rate;
        var res = new float[(int)((clip.Samples - 1) / step)];
        for (int i = 0; i < res.Length; i++)
        {
            double pos = i * step;
            int k = (int)pos;
            float a = data[k * clip.Channels], b = data[(k + 1) * clip.Channels];
            res[i] = a + (b - a) * (float)(pos - k);
        }
        return res;
    }

    /// <summary>The best normalised correlation of the clip against the output from its start, within a few milliseconds.</summary>
    private static double Correlation(float[] output, float[] clip, int start, int from, int to)
    {
        double best = -1;
        for (int lag = -240; lag <= 240; lag += 2)
        {
            double xy = 0, xx = 0, yy = 0;
            for (int i = from; i < Math.Min(to, clip.Length); i++)
            {
                int o = start + lag + i;
                if (o < 0 || o >= output.Length) continue;
                xy += output[o] * clip[i];
                xx += output[o] * output[o];
                yy += clip[i] * clip[i];
            }
            if (xx > 0 && yy > 0) best = Math.Max(best, xy / Math.Sqrt(xx * yy));
        }
        return best;
    }
}
