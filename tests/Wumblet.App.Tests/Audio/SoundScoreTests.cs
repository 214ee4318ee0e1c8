/*
 * Checks the sound format from its XML text to the samples. SoundScore.Parse builds a score or
 * throws a FormatException, and RenderSamples turns the score into floats at
 * SoundScore.SampleRate. Results are judged by measured pitch, loudness and peak instead of stored
 * waveforms, with Frequency and Rms as the measuring tools. The later tests go through AudioData,
 * which finds a clip by its data path, and end with a pass over the authored effects, music and
 * interface bank.
 */
using Tallowick.Audio;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Wumblet.App.Tests.Audio;

public class SoundScoreTests
{
    /// <summary>
    /// Estimates pitch from the times at which the signal crosses zero upwards. It suits signals
    /// that do so once per period; strong overtones would add crossings and raise the result. With
    /// fewer than two crossings there is no period to measure and it returns 0.
    /// </summary>
    private static double Frequency(float[] x, int from, int to)
    {
        double first = -1, last = -1;
        int crossings = 0;
        for (int i = from + 1; i < to; i++)
        {
            // A sample of exactly 0 counts once: the step into it matches and the step out of it
            // does not. The strict test also keeps the division below from having a zero divisor.
            if (x[i - 1] < 0 && x[i] >= 0)
            {
                // Places the crossing between the two samples on a straight line: -0.25 followed
                // by 0.75 crosses a quarter of a sample after i - 1.
                double t = i - 1 + -x[i - 1] / (x[i] - x[i - 1]);
                if (first < 0) first = t;
                last = t;
                crossings++;
            }
        }
        // N crossings enclose N - 1 periods. Eleven crossings spread over 1200 samples at 48,000
        // per second give 10 / 0.025 = 400 Hz.
        return crossings < 2 ? 0 : (crossings - 1) / ((last - first) / SoundScore.SampleRate);
    }

    /// <summary>
    /// Root mean square over from (included) to to (excluded), which must lie within the array. An
    /// empty range gives 0, because the divisor is at least 1.
    /// </summary>
    private static double Rms(float[] x, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += x[i] * (double)x[i];
        return Math.Sqrt(sum / Math.Max(1, to - from));
    }

    [Theory]
    [InlineData("<Sound><Tone Note=\"A4\" Beats=\"0.5\" Envelope=\"Flat\"/></Sound>", 440.0)]
    [InlineData("<Sound><Tone Hz=\"261.63\" Beats=\"0.5\" Envelope=\"Flat\"/></Sound>", 261.63)]
    [InlineData("<Sound><Part Instrument=\"Sine\" Transpose=\"12\">A3:0.5</Part></Sound>", 440.0)]
    [InlineData("<Sound Tempo=\"120\"><Part Instrument=\"Bass\">E2</Part></Sound>", 82.41)]
    public void Notes_and_tones_sound_at_their_pitch(string xml, double hz)
    {
        var x = SoundScore.Parse(xml).RenderSamples();
        // Skips the first 0.05 s, where the note is still setting in, and stops at 0.4 s or at the
        // end of a shorter sound.
        int from = SoundScore.SampleRate / 20, to = Math.Min(x.Length, SoundScore.SampleRate * 4 / 10);
        // The tolerance is half a percent, 2.2 Hz at 440 Hz, while a semitone is about 6 percent,
        // so a note one step off fails. In the third case A3 is 220 Hz and twelve semitones up
        // double it.
        Assert.Equal(hz, Frequency(x, from, to), hz * 0.005);
    }

    [Fact]
    public void Times_are_beats_of_the_tempo_and_a_loop_is_exactly_its_length_with_its_tails_folded_to_the_start()
    {
        // Four quarter notes at 120 bpm: one every half second.
        var notes = SoundScore.Parse("<Sound Tempo=\"120\"><Part Instrument=\"WoodBlock\">C6 R C6 C6</Part></Sound>").RenderSamples();
        int half = SoundScore.SampleRate / 2;
        Assert.True(Rms(notes, 0, half / 5) > 0.01);
        // This also shows that the first stroke has died away within half a second.
        Assert.True(Rms(notes, half, half + half / 5) < 1e-4, "the rest is silent");
        Assert.True(Rms(notes, 2 * half, 2 * half + half / 5) > 0.01);

        // A loop of 4 beats at 120 bpm is 2 s long; a bell struck on its last beat rings on into the loop's start.
        var score = SoundScore.Parse("<Sound Tempo=\"120\" Beats=\"4\" Loop=\"true\"><Part Instrument=\"Bell\" At=\"3\">C6</Part></Sound>");
        // Beat 3 falls at 1.5 s, which leaves only 0.5 s before the end; without the folding the
        // first tenth of a second would be silent.
        var loop = score.RenderSamples();
        Assert.Equal(2 * SoundScore.SampleRate, loop.Length);
        Assert.True(Rms(loop, 0, SoundScore.SampleRate / 10) > 0.01, "the tail folded back");
        // The strike is 0.5 s old where the loop starts again and 1.5 s old at this later window,
        // so the ring must be weaker here.
        Assert.True(Rms(loop, SoundScore.SampleRate, SoundScore.SampleRate + 4800) < Rms(loop, 0, 4800), "quiet before the strike");
        // Seamless: the last sample runs straight on into the first.
        Assert.True(Math.Abs(loop[^1] - loop[0]) < 0.02);
    }

    [Fact]
    public void The_whole_sound_keeps_its_peak_under_0_9_and_rendering_is_deterministic()
    {
        const string loud = "<Sound><Part Instrument=\"Pad\" Volume=\"1\">C4+E4+G4+C5+E5+G5:2</Part><Tone Hz=\"220\" Beats=\"2\" Volume=\"1\" Envelope=\"Flat\"/>" +
                            "<Noise Color=\"White\" Beats=\"2\" Volume=\"1\" Envelope=\"Flat\" Seed=\"3\"/></Sound>";
        var a = SoundScore.Parse(loud).RenderSamples();
        var b = SoundScore.Parse(loud).RenderSamples();
        // Samples must match exactly, noise included; its Seed is fixed in the text.
        Assert.Equal(a, b);
        // The lower bound keeps a silent result from passing, and the extra 0.0001 allows for
        // rounding.
        Assert.InRange(a.Max(Math.Abs), 0.5f, 0.9001f);
        // A non-loop fades in and out over a few milliseconds: no click at either end.
        Assert.Equal(0f, a[0]);
        Assert.True(Math.Abs(a[^1]) < 1e-3);
    }

    [Theory]
    [InlineData("<Music/>", "not <Sound>")]
    [InlineData("<Sound><Drum/></Sound>", "unknown element <Drum>")]
    [InlineData("<Sound><Part>C4 H9</Part></Sound>", "'H9' is not a note")]
    [InlineData("<Sound><Part>C4:0</Part></Sound>", "no length in beats")]
    [InlineData("<Sound><Part Instrument=\"Kazoo\">C4</Part></Sound>", "Instrument=\"Kazoo\"")]
    [InlineData("<Sound Loop=\"true\"><Part>C4</Part></Sound>", "a loop needs its length in Beats")]
    [InlineData("<Sound Tempo=\"0\"/>", "Tempo of <Sound> must be above 0")]
    [InlineData("<Sound><Tone Beats=\"1\"/></Sound>", "<Tone> needs Hz or Note")]
    [InlineData("<Sound><Tone Hz=\"440\" Envelope=\"sharp\"/></Sound>", "Envelope 'sharp'")]
    [InlineData("<Sound><Sweep From=\"x\" To=\"400\"/></Sound>", "From=\"x\" is neither a frequency nor a note")]
    [InlineData("<Sound", "not valid XML")]
    public void A_broken_sound_file_names_what_is_wrong(string xml, string message)
    {
        // Parse itself must reject the text, before any rendering. Assert.Throws wants exactly
        // FormatException, so an XML error has to be converted and not passed on.
        var e = Assert.Throws<FormatException>(() => SoundScore.Parse(xml));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Clip_paths_render_sound_files_and_decode_recorded_ones()
    {
        using var app = new AppTestHost();
        var pop = AudioData.LoadClip("Audio/Effects/SoftPop")!;
        Assert.Equal("SoftPop", pop.Name);
        Assert.Equal(1, pop.Channels);
        Assert.Equal(48_000, pop.Frequency);
        // Loading the same path twice gives the same clip object, not a second rendering.
        Assert.Same(pop, AudioData.LoadClip("Audio/Effects/SoftPop"));

        // A recorded WAV under a data path is decoded.
        app.WriteData("Audio/Test/placeholder.txt", "");
        // WriteWav takes a full path, so the file does not go through WriteData; the placeholder
        // above is written to the same folder first.
        var wav = Path.Combine(app.DataDir, "Audio/Test/Beep.wav");
        Wumblet.App.Core.SampleVideos.WriteWav(wav, Enumerable.Range(0, 4800).Select(i => MathF.Sin(i * 0.1f) * 0.5f).ToArray(), 48_000);
        var beep = AudioData.LoadClip("Audio/Test/Beep")!;
        Assert.Equal(AudioDataLoadState.Loaded, beep.LoadState);
        // The count is unchanged by decoding: 4800 samples at 48,000 per second, or 0.1 s.
        Assert.Equal(4800, beep.Samples);

        Assert.Null(AudioData.LoadClip("Audio/Test/Nothing"));
        Assert.True(app.Logs.Contains("no data file at 'Audio/Test/Nothing'"));
    }

    [Fact]
    public void Every_authored_sound_renders_soft_and_short_effects_stay_short()
    {
        using var app = new AppTestHost();
        var effects = AppData.List("Audio/Effects");
        Assert.Contains("SuccessChime", effects);
        Assert.Contains("TryAgainWobble", effects);
        Assert.Contains(effects, e => e.StartsWith("Marimba_", StringComparison.Ordinal));
        foreach (var name in effects)
        {
            var clip = AudioData.LoadClip("Audio/Effects/" + name)!;
            var x = new float[clip.Samples];
            clip.GetData(x, 0);
            Assert.True(clip.Length is > 0.02f and < 2.5f, $"{name}: {clip.Length} s");
            float peak = x.Max(Math.Abs);
            // The lower bound catches an effect that renders to near silence, the upper one is the
            // peak limit of the renderer.
            Assert.InRange(peak, 0.05f, 0.9001f);
        }
        foreach (var name in AppData.List("Audio/Music"))
        {
            // Music is parsed but not rendered, since the score alone knows its length.
            var score = SoundScore.Parse(AppData.LoadText("Audio/Music/" + name)!);
            Assert.InRange(score.LengthSeconds, 3f, 30f);
        }
        var bank = AudioData.LoadBank("Audio/Banks/Interface")!;
        foreach (var asset in bank.CreateAssets())
            Assert.NotNull(asset.AudioClip01);
        // Loading faults are logged and not thrown, so a clean log is part of the result.
        Assert.DoesNotContain(app.Logs.Lines, l => l.type is LogType.Error or LogType.Warning);
    }
}
