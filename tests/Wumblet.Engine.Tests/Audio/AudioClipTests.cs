/*
 * Checks audio clips from decoding through playback, and the synthesizer that makes clips in code.
 * WAV input is built in memory from a known sine, so decoded samples can be compared with the
 * formula that produced them; the Ogg and MP3 cases encode a tone with ffmpeg and judge pitch and
 * level instead. Playback tests put a clip on a source in an AudioRig, render a stretch of output
 * and measure the returned samples. Broken or missing input is expected to give a logged, silent
 * clip rather than an exception.
 */
using System.Buffers.Binary;
using System.Text;
using Wumblet.Engine.Audio;
using Wumblet.Engine.Hosting;

namespace Wumblet.Engine.Tests.Audio;

public class AudioClipTests
{
    /// <summary>A WAV file of a known signal: sample i of channel c is sin(2π·i/50 + c).</summary>
    private static byte[] MakeWav(int bits, bool isFloat, int channels, int rate, int frames, bool extensible = false, bool extraChunk = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int bytesPer = bits / 8;
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // Holds the place of the RIFF size, which is known only once the whole file is written and
        // is filled in at the end.
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        if (extraChunk)
        {
            w.Write(Encoding.ASCII.GetBytes("LIST"));
            w.Write(5);
            // RIFF chunks start on even offsets, so a reader that skips just the 5 declared bytes
            // would look for "fmt " one byte early.
            w.Write(new byte[6]); // odd size + pad byte
        }
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        // The extensible form adds a 2-byte size field and 22 bytes of extension to the basic 16,
        // making 40.
        w.Write(extensible ? 40 : 16);
        w.Write((short)(extensible ? 0xFFFE : isFloat ? 3 : 1));
        w.Write((short)channels);
        w.Write(rate);
        // Bytes per second, followed by bytes per frame. Both must agree with the channel count
        // and sample width: 16-bit stereo at 44,100 gives 176,400 and 4.
        w.Write(rate * channels * bytesPer);
        w.Write((short)(channels * bytesPer));
        w.Write((short)bits);
        if (extensible)
        {
            w.Write((short)22);
            w.Write((short)bits);
            w.Write(channels == 1 ? 4 : 3);
            // In the extensible form the outer tag says only 0xFFFE; the real format, 1 for
            // integer or 3 for float, is in the first two bytes of the 16-byte subformat.
            w.Write((short)(isFloat ? 3 : 1));
            w.Write(new byte[14]);
        }
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(frames * channels * bytesPer);
        for (int i = 0; i < frames; i++)
        {
            for (int c = 0; c < channels; c++)
            {
                double v = Expected(i, c);
                switch (bits, isFloat)
                {
                    case (32, true): w.Write((float)v); break;
                    case (64, true): w.Write(v); break;
                    // 8-bit WAV samples are unsigned with silence at 128, unlike the signed wider
                    // widths. A value of 0.8 becomes 229.6, stored as 230.
                    case (8, false): w.Write((byte)Math.Round(v * 127 + 128)); break;
                    case (16, false): w.Write((short)Math.Round(v * 32767)); break;
                    case (24, false):
                        // No 3-byte integer type exists, so the low three bytes are written one by
                        // one, lowest first. The sign survives in the top bit of the third byte.
                        int s24 = (int)Math.Round(v * 8388607);
                        w.Write((byte)s24); w.Write((byte)(s24 >> 8)); w.Write((byte)(s24 >> 16));
                        break;
                    default: w.Write((int)Math.Round(v * 2147483647.0)); break;
                }
            }
        }
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out the 4-byte tag and the size field itself, hence the 8.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>
    /// One cycle takes 50 frames. The phase shift by channel number makes the channels differ, so
    /// swapped or repeated channels fail, and the 0.8 peak stays clear of clipping.
    /// </summary>
    private static double Expected(int i, int c) => 0.8 * Math.Sin(2 * Math.PI * i / 50.0 + c);

    /// <summary>
    /// The tolerance follows the sample width: one 8-bit step is nearly 0.008, so 0.02 allows for
    /// rounding and scaling, while the wider formats must match far more closely.
    /// </summary>
    [Theory]
    [InlineData(8, false, 1, 22_050, false, 0.02)]
    [InlineData(16, false, 2, 44_100, false, 1e-4)]
    [InlineData(24, false, 1, 48_000, true, 1e-6)]
    [InlineData(32, false, 2, 48_000, false, 1e-6)]
    [InlineData(32, true, 2, 32_000, true, 1e-6)]
    [InlineData(64, true, 1, 16_000, false, 1e-6)]
    public void Wav_files_decode_to_their_samples(int bits, bool isFloat, int channels, int rate, bool extensible, double tolerance)
    {
        // The extensible rows also get the extra chunk, so they test a longer header and chunk
        // skipping together.
        var clip = AudioClip.Decode("beep", MakeWav(bits, isFloat, channels, rate, 1000, extensible, extraChunk: extensible));
        Assert.Equal(AudioDataLoadState.Loaded, clip.LoadState);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.Frequency);
        Assert.Equal(1000, clip.Samples);
        Assert.Equal(1000.0 / rate, clip.Length, 5);
        var data = new float[1000 * channels];
        Assert.True(clip.GetData(data, 0));
        // A stride of 37 shares no factor with the 50-frame cycle, so the 28 checked frames fall
        // on different phases.
        for (int i = 0; i < 1000; i += 37)
            for (int c = 0; c < channels; c++)
                Assert.InRange(data[i * channels + c], Expected(i, c) - tolerance, Expected(i, c) + tolerance);
    }

    [Fact]
    public void Files_with_more_than_two_channels_keep_the_first_two()
    {
        var clip = AudioClip.Decode("surround", MakeWav(16, false, 4, 48_000, 100));
        Assert.Equal(2, clip.Channels);
        var d = new float[200];
        clip.GetData(d, 0);
        // Frame 10, channel 1 sits at 10 × 2 + 1 = 21 once the data is stereo. If the four-channel
        // layout were kept, index 21 would hold frame 5 instead.
        Assert.Equal(Expected(10, 1), d[21], 3);
    }

    public static TheoryData<string, byte[]> BrokenFiles()
    {
        var wav = MakeWav(16, false, 1, 48_000, 100);
        // The 12-byte RIFF header and the 24-byte format chunk end at 36, so the cut falls just
        // before "data".
        var noData = wav.AsSpan(0, 36).ToArray();
        var badFormat = wav.ToArray();
        // Offset 20 is the format tag, the first field after the 12-byte header and the 8-byte
        // chunk header. The rest of the file stays well formed.
        BinaryPrimitives.WriteInt16LittleEndian(badFormat.AsSpan(20), 85); // compressed: not supported
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "random", Enumerable.Range(0, 500).Select(i => (byte)(i * 7919 % 251)).ToArray() },
            { "wav-without-data", noData },
            { "wav-compressed", badFormat },
            { "ogg-garbage", Encoding.ASCII.GetBytes("OggS").Concat(new byte[200]).ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_clip_that_fails_to_decode_is_logged_and_plays_as_silence(string name, byte[] bytes)
    {
        using var rig = new AudioRig();
        using var log = new LogCapture();
        var clip = AudioClip.Decode(name, bytes);
        // Decode returns a clip even on failure: the state is Failed, the length is zero and the
        // reason is kept in LoadError.
        Assert.Equal(AudioDataLoadState.Failed, clip.LoadState);
        Assert.Equal(0, clip.Samples);
        Assert.NotNull(clip.LoadError);
        Assert.True(log.Contains($"AudioClip::Decode - '{name}' could not be decoded"));
        var src = rig.Source(clip);
        src.Play();
        // Playing the failed clip must neither throw nor leave a voice running; the output is
        // exact zeros and the source is no longer playing afterwards.
        Assert.All(rig.Render(0.05), v => Assert.Equal(0f, v));
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void A_missing_file_is_logged_and_gives_a_silent_clip()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var clip = AudioClip.Load("/nonexistent/folder/chime.wav");
        // The name is the file name without folder or extension, and it is set even though nothing
        // could be read.
        Assert.Equal("chime", clip.Name);
        Assert.Equal(AudioDataLoadState.Failed, clip.LoadState);
        Assert.True(log.Contains("AudioClip::Load - cannot read '/nonexistent/folder/chime.wav'"));
    }

    [FfmpegFact("libvorbis")]
    public void An_ogg_clip_made_by_ffmpeg_decodes_and_plays_at_its_pitch() => EncodedClipPlays("ogg", "libvorbis");

    [FfmpegFact("libmp3lame")]
    public void An_mp3_clip_made_by_ffmpeg_decodes_and_plays_at_its_pitch() => EncodedClipPlays("mp3", "libmp3lame");

    /// <summary>
    /// Lossy codecs change the samples, so this checks what should survive encoding: channel count,
    /// rate, rough length, pitch and level.
    /// </summary>
    private static void EncodedClipPlays(string ext, string codec)
    {
        using var dir = new TempDir();
        var path = dir.File("tone." + ext);
        Ffmpeg.Make("-f", "lavfi", "-i", "sine=frequency=440:sample_rate=44100:duration=0.5", "-ac", "1", "-c:a", codec, path);
        using var rig = new AudioRig();
        var clip = AudioClip.Load(path);
        Assert.Equal(AudioDataLoadState.Loaded, clip.LoadState);
        Assert.Equal("tone", clip.Name);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(44_100, clip.Frequency);
        Assert.InRange(clip.Length, 0.45f, 0.6f); // encoders pad a little
        var src = rig.Source(clip);
        src.Play();
        var x = Signal.Channel(rig.Render(0.4), 0, 4800, 14400);
        // Measured at the rig's output rate, so it also covers conversion from the clip's rate: a
        // wrong ratio would shift the tone away from 440 Hz.
        Assert.InRange(Signal.Frequency(x, AudioRig.Rate), 438, 442);
        // A sine with a peak of 1/8 has an RMS of about 0.088, so the lower bound rules out
        // near-silence with some room to spare.
        Assert.InRange(Signal.Rms(x), 0.05, 1.0); // ffmpeg's sine is at 1/8 of full scale
    }

    [Fact]
    public void Clips_from_code_can_be_written_and_read_back()
    {
        var clip = AudioClip.Create("made", 100, 2, 22_050);
        // The offset counts frames, not floats: 99 is the last of 100 stereo frames and has room
        // for exactly two values.
        Assert.True(clip.SetData(new float[] { 0.5f, -0.5f }, 99));
        // Four values need two frames and only one is left, so the write is refused. The read
        // below shows the last frame still holds the earlier values.
        Assert.False(clip.SetData(new float[] { 1, 1, 1, 1 }, 99));
        var d = new float[4];
        Assert.True(clip.GetData(d, 99));
        // A read past the end still succeeds: it gives the one frame that exists and zeros for the
        // rest.
        Assert.Equal(new[] { 0.5f, -0.5f, 0f, 0f }, d);
        // Three values cannot fill whole stereo frames. Assert.Throws wants the exact exception
        // type, so a derived one would fail here.
        Assert.Throws<ArgumentException>(() => AudioClip.FromSamples("odd", new float[3], 2, 48_000));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", 10, 3, 48_000));
    }
}

/// <summary>
/// Checks generated sound against closed-form values such as pitch, RMS and envelope levels, and
/// checks that clips which make their samples on demand release them again.
/// </summary>
public class AudioSynthTests
{
    /// <summary>
    /// Each semitone is a factor of 2^(1/12) from A4 = 440. Bb5 is 13 semitones above, 440 ×
    /// 2^(13/12) = 932.328, and F#3 is 15 below, so sharps, flats and octave numbers are all
    /// covered.
    /// </summary>
    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("C4", 261.626)]
    [InlineData("F#3", 184.997)]
    [InlineData("Bb5", 932.328)]
    [InlineData("C5", 523.251)]
    public void Note_names_give_equal_tempered_frequencies(string note, double hz) =>
        Assert.Equal(hz, AudioSynth.NoteFrequency(note), 2);

    /// <summary>
    /// A wave with peak 1 has an RMS of 1/√2 for a sine, 1 for a square, and 1/√3 for both triangle
    /// and sawtooth.
    /// </summary>
    [Theory]
    [InlineData(Waveform.Sine, 0.7071)]
    [InlineData(Waveform.Square, 1.0)]
    [InlineData(Waveform.Triangle, 0.5774)]
    [InlineData(Waveform.Sawtooth, 0.5774)]
    public void Tones_have_their_frequency_and_waveform_level(Waveform wave, double rmsOfUnitWave)
    {
        // The flat envelope keeps the level at full volume throughout; any fade would lower the
        // RMS. One second at 300 Hz holds whole cycles, so no partial cycle skews it.
        var clip = AudioSynth.Tone(300f, 1f, volume: 0.5f, wave: wave, envelope: new Envelope(0, 0, 1, 0));
        var d = new float[clip.Samples];
        clip.GetData(d, 0);
        Assert.Equal(48_000, d.Length);
        Assert.InRange(Signal.Frequency(d, 48_000), 299, 301);
        Assert.Equal(0.5 * rmsOfUnitWave, Signal.Rms(d), 2);
    }

    /// <summary>
    /// The release is counted back from the end, so it starts at 0.8 s; at 0.9 it is half done and
    /// 0.5 has dropped to 0.25. At 0.15 the decay is halfway from 1 to 0.5, which gives 0.75.
    /// </summary>
    [Theory]
    // time, expected level for attack 0.1, decay 0.1 to 0.5, release 0.2 of a 1 s sound
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.15f, 0.75f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.9f, 0.25f)]
    [InlineData(1.0f, 0f)]
    public void Envelopes_shape_attack_decay_sustain_and_release(float t, float level) =>
        Assert.Equal(level, new Envelope(0.1f, 0.1f, 0.5f, 0.2f).LevelAt(t, 1f), 3);

    [Fact]
    public void Noise_is_repeatable_by_seed_and_bounded()
    {
        foreach (var color in Enum.GetValues<NoiseColor>())
        {
            var a = AudioSynth.Noise(0.2f, 0.3f, color, seed: 7);
            var b = AudioSynth.Noise(0.2f, 0.3f, color, seed: 7);
            var c = AudioSynth.Noise(0.2f, 0.3f, color, seed: 8);
            var da = new float[a.Samples]; a.GetData(da, 0);
            var db = new float[b.Samples]; b.GetData(db, 0);
            var dc = new float[c.Samples]; c.GetData(dc, 0);
            Assert.Equal(da, db);
            Assert.NotEqual(da, dc);
            Assert.All(da, v => Assert.InRange(v, -0.3f, 0.3f));
            // The range check alone would also accept almost silent noise, so a minimum level is
            // required as well.
            Assert.True(Signal.Rms(da) > 0.01);
        }
    }

    [Fact]
    public void Sequences_and_mixes_combine_clips()
    {
        var a = AudioSynth.Tone(440f, 0.1f);
        var b = AudioSynth.Silence(0.2f);
        var seq = AudioSynth.Sequence("ab", a, b, a);
        Assert.Equal(a.Samples * 2 + b.Samples, seq.Samples);
        var mix = AudioSynth.Mix("m", (a, 1f), (b, 1f));
        // A mix lasts as long as its longest part, here the 0.2 s silence, whereas a sequence adds
        // the lengths up.
        Assert.Equal(b.Samples, mix.Samples);
        var chord = AudioSynth.Chord(new[] { 261.6f, 329.6f, 392f }, 0.5f, volume: 0.6f);
        var d = new float[chord.Samples];
        chord.GetData(d, 0);
        // The volume limits the whole chord, not each note: three notes at 0.6 each could
        // otherwise add up to well above it.
        Assert.True(d.Max() <= 0.6f);
    }

    [Fact]
    public void A_deferred_clip_holds_samples_only_while_a_voice_plays_it_and_sounds_like_the_eager_one()
    {
        var eager = AudioSynth.Tone(330f, 2f, volume: 0.4f, sampleRate: AudioRig.Rate);
        int made = 0;
        // The length is given up front, so Samples can be read before the factory has run. The
        // counter uses Interlocked and Volatile so that it stays correct if the samples are made
        // on another thread.
        var deferred = AudioClip.Deferred("tone", eager.Samples, 1, AudioRig.Rate, () =>
        {
            Interlocked.Increment(ref made);
            var d = new float[eager.Samples];
            eager.GetData(d, 0);
            return d;
        });
        Assert.Equal(eager.Samples, deferred.Samples);
        Assert.False(deferred.IsDataLoaded);

        // Two voices share one making of the samples; the last one to stop drops them; a later play makes them again.
        float[] both, again;
        using (var rig = new AudioRig())
        {
            var a = rig.Source(deferred);
            var b = rig.Source(deferred);
            a.Play();
            b.Play();
            both = rig.Render(0.5);
            Assert.True(deferred.IsDataLoaded);
            Assert.Equal(1, Volatile.Read(ref made));
            a.Stop();
            // Voice b still plays the clip, so the samples must outlive a's stop; they go only
            // when b stops too.
            Assert.True(deferred.IsDataLoaded);
            b.Stop();
            Assert.False(deferred.IsDataLoaded);
            // Playing after the release has to call the factory again, which takes the count to 2,
            // and starts from the beginning of the tone.
            a.Play();
            again = rig.Render(0.5);
            Assert.Equal(2, Volatile.Read(ref made));
        }

        float[] expectedBoth, expectedOne;
        using (var reference = new AudioRig())
        {
            var e1 = reference.Source(eager);
            var e2 = reference.Source(eager);
            e1.Play();
            e2.Play();
            expectedBoth = reference.Render(0.5);
        }
        // The second render had a single voice from its start, so it is compared with one eager
        // voice in a new rig rather than with the two-voice output.
        using (var reference = new AudioRig())
        {
            reference.Source(eager).Play();
            expectedOne = reference.Render(0.5);
        }
        // Compared without a tolerance: making samples on demand must not change the rendered
        // output at all.
        Assert.Equal(expectedBoth, both);
        Assert.Equal(expectedOne, again);
    }
}
