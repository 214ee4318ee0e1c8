/*
 * Checks the audio engine by rendering it to arrays of samples and comparing numbers. Typically a
 * test builds an AudioRig, starts sources made from Signal clips, calls Render or RenderFrames,
 * and then looks at samples, levels or the voices the virtual device recorded. Unless the rig
 * follows the frame clock, rendering is what moves the audio clock, so the order of calls matters.
 * A constant clip shows gain and start time as sample values, and a ramp clip shows the play
 * position.
 */
using Wumblet.Engine.Audio;

namespace Wumblet.Engine.Tests.Audio;

public class AudioMixingTests
{
    /// <summary>
    /// Clip rate and pitch act separately: a clip at 22,050 Hz must still sound at 440 Hz, while
    /// pitch 2 doubles that to 880 Hz. Neither may alter the level. At pitch 2 the render uses up 2
    /// s of the 3 s clip.
    /// </summary>
    [Theory]
    [InlineData(48_000, 1f, 440.0)]
    [InlineData(44_100, 1f, 440.0)]
    [InlineData(22_050, 1f, 440.0)]
    [InlineData(48_000, 2f, 880.0)]
    [InlineData(44_100, 0.5f, 220.0)]
    public void A_tone_comes_out_at_its_frequency_and_level(int clipRate, float pitch, double expectedHz)
    {
        using var rig = new AudioRig();
        var clip = AudioSynth.Tone(440f, 3f, volume: 0.5f, sampleRate: clipRate);
        var src = rig.Source(clip);
        src.Pitch = pitch;
        src.Play();
        var output = rig.Render(1.0);
        foreach (int ch in new[] { 0, 1 })
        {
            var x = Signal.Channel(output, ch, 4800, 43200);
            Assert.InRange(Signal.Frequency(x, AudioRig.Rate), expectedHz * 0.997, expectedHz * 1.003);
            // A sine of peak 0.5 has an RMS of 0.5 / √2, about 0.354. The peak check below catches
            // overshoot, which an RMS within 2% could hide.
            Assert.InRange(Signal.Rms(x), 0.5 / Math.Sqrt(2) * 0.98, 0.5 / Math.Sqrt(2) * 1.02);
            Assert.True(x.Max() <= 0.5001f);
        }
    }

    /// <summary>
    /// The level is a product of linear gains. -6.0206 dB is a factor of 0.5, so the third case
    /// gives 1 × 0.5 × 0.5 × 0.5 = 0.125. -80 dB has to be true silence: plainly converted it would
    /// be 0.0001, which differs from 0 at the four decimals compared.
    /// </summary>
    [Theory]
    // source volume, group dB, parent dB, listener volume, muted, expected level
    [InlineData(0.5f, 0f, 0f, 1f, false, 0.5)]
    [InlineData(1f, -6.0206f, 0f, 1f, false, 0.5)]
    [InlineData(1f, -6.0206f, -6.0206f, 0.5f, false, 0.125)]
    [InlineData(1f, 0f, -80f, 1f, false, 0.0)]
    [InlineData(1f, 0f, 0f, 1f, true, 0.0)]
    public void Source_group_chain_and_listener_volumes_multiply(float volume, float groupDb, float parentDb, float listener, bool mute, double expected)
    {
        using var rig = new AudioRig();
        var mixer = new AudioMixer("Main", rig.System);
        var parent = mixer.AddGroup("Sound");
        var group = mixer.AddGroup("Effects", parent);
        // No TransitionTo is called here, so the expected levels also depend on the first snapshot
        // added being in force straight away.
        mixer.AddSnapshot("On").SetVolume(group, groupDb).SetVolume(parent, parentDb);
        rig.System.ListenerVolume = listener;
        var src = rig.Source(Signal.Dc(), volume, loop: true);
        src.OutputAudioMixerGroup = group;
        src.Mute = mute;
        src.Play();
        var output = rig.Render(0.2);
        Assert.Equal(expected, output[4000 * 2], 4);
        Assert.Equal(expected, output[4000 * 2 + 1], 4);
        Assert.True(src.IsPlaying); // muted sources go on playing
    }

    [Theory]
    [InlineData(24_000)]
    [InlineData(24_123)]
    [InlineData(30_001)]
    public void A_scheduled_voice_starts_at_its_exact_sample(long startSample)
    {
        using var rig = new AudioRig();
        rig.Render(0.1); // the clock is not at zero
        var src = rig.Source(Signal.Dc(0.5f));
        src.PlayScheduled(startSample / (double)AudioRig.Rate);
        Assert.True(src.IsPlaying); // scheduled counts as playing
        var output = rig.Render(1.0);
        int first = Signal.FirstNonZero(Signal.Channel(output, 0));
        // The first render used up 4,800 samples, so index 0 of this output is clock sample 4,800:
        // a start at 24,123 shows up at index 19,323.
        Assert.Equal(startSample - 4800, first);
        var started = Assert.Single(rig.Device.StartedVoices);
        Assert.Equal(startSample, started.StartSample);
        Assert.False(started.IsOneShot);
    }

    /// <summary>
    /// Each click lasts 0.3 s. The first starts at 0.5 s and would end at 0.8 s, but the second
    /// takes over at 0.7 s. PlayScheduled must neither cut the first at the time of the call nor
    /// let both sound from 0.7 to 0.8 s, where the sum would be 1.0 instead of 0.5.
    /// </summary>
    [Fact]
    public void A_scheduled_restart_lets_the_sounding_clip_run_until_it_begins()
    {
        using var rig = new AudioRig();
        var click = rig.Source(Signal.Dc(0.3f, 0.5f));
        click.PlayScheduled(0.5);
        rig.Render(0.6);
        click.PlayScheduled(0.7); // scheduled ahead while the first click still sounds
        click.PlayOneShot(Signal.Dc(0.05f), 0.5f); // a drum on the same source
        var o = Signal.Channel(rig.Render(0.6), 0);
        Assert.Equal(1.0f, o[100], 4); // click 0.5 + drum 1 × 0.5
        Assert.All(o.Take(19_200).Skip(2400), v => Assert.Equal(0.5f, v)); // 0.65 .. 1.0 s: one click after the other, no gap
        Assert.Equal(0f, o[(int)(0.41 * AudioRig.Rate)]);
        // Voices are recorded in the order they begin to sound, not in the order of the calls: the
        // one-shot at 28,800 comes before the click that was scheduled ahead of it for 33,600.
        Assert.Equal(new long[] { 24_000, 28_800, 33_600 }, rig.Device.StartedVoices.Select(v => v.StartSample));
    }

    /// <summary>
    /// 0.001 s is sample 48, which has already passed once 1,000 frames are rendered. The voice
    /// begins at the current sample and is recorded at 1,000, not at the time asked for.
    /// </summary>
    [Fact]
    public void A_voice_scheduled_in_the_past_starts_at_once_and_the_clock_counts_samples()
    {
        using var rig = new AudioRig();
        rig.RenderFrames(1000);
        Assert.Equal(1000 / 48_000.0, rig.System.DspTime, 12);
        var src = rig.Source(Signal.Dc(0.1f));
        src.PlayScheduled(0.001);
        var output = rig.RenderFrames(100);
        Assert.Equal(0, Signal.FirstNonZero(Signal.Channel(output, 0)));
        Assert.Equal(1000, rig.Device.StartedVoices[0].StartSample);
    }

    /// <summary>
    /// The ramp is linear in decibels, not in amplitude: from 0 to -80 dB in 1 s it passes -20 dB
    /// at 0.25 s. The snapshot lowers Master while the source plays through Music, so a parent's
    /// ramp must reach its child.
    /// </summary>
    [Fact]
    public void A_snapshot_transition_ramps_each_group_over_its_time()
    {
        using var rig = new AudioRig();
        var mixer = new AudioMixer("Main", rig.System);
        var music = mixer.AddGroup("Music");
        mixer.AddSnapshot("On");
        mixer.AddSnapshot("Silent").SetVolume(mixer.Master, -80f);
        var src = rig.Source(Signal.Dc(), loop: true);
        src.OutputAudioMixerGroup = music;
        src.Play();
        rig.Render(0.1);
        mixer.FindSnapshot("Silent")!.TransitionTo(1f);
        Assert.True(mixer.IsTransitioning);
        var down = Signal.Channel(rig.Render(1.2), 0);
        foreach (var t in new[] { 0.25, 0.5, 0.75 })
            Assert.InRange(Signal.Db(down[(int)(t * AudioRig.Rate)]), -80 * t - 1, -80 * t + 1);
        Assert.Equal(0f, down[(int)(1.01 * AudioRig.Rate)]);
        Assert.False(mixer.IsTransitioning);
        Assert.Equal("Silent", mixer.CurrentSnapshot!.Name);

        // Half-way back up, the reverse transition starts from where the ramp stands: no jump.
        mixer.FindSnapshot("On")!.TransitionTo(0.5f);
        var up = Signal.Channel(rig.Render(0.25), 0);
        mixer.FindSnapshot("Silent")!.TransitionTo(1f);
        var back = Signal.Channel(rig.Render(0.05), 0);
        Assert.InRange(Signal.Db(up[^1]), -41, -39);
        Assert.InRange(Signal.Db(back[0]), Signal.Db(up[^1]) - 0.5, Signal.Db(up[^1]) + 0.5);
    }

    /// <summary>
    /// A lookup in the wrong case returns null, and the log names the near match. TryGetSnapshot
    /// misses without a log entry, so the count is still one after both failed lookups.
    /// </summary>
    [Fact]
    public void Snapshots_are_found_by_exact_name_only()
    {
        using var host = new Wumblet.Engine.Hosting.HeadlessHost();
        using var log = new LogCapture();
        var mixer = new AudioMixer("Main");
        mixer.AddSnapshot("On");
        Assert.Null(mixer.FindSnapshot("on"));
        Assert.Contains(log.Messages, m => m.Contains("no snapshot named 'on'") && m.Contains("(there is 'On')"));
        Assert.False(mixer.TryGetSnapshot("Off", out _));
        Assert.Equal(1, log.Count("AudioMixer::FindSnapshot"));
        Assert.Same(mixer.Snapshots[0], mixer.FindSnapshot("On"));
    }

    /// <summary>
    /// The expected lists fit a search for the text anywhere in a group's full path. "Master/"
    /// leaves out the root, whose path has no slash, and "Master/Effects" also finds UI, whose path
    /// is Master/Effects/UI.
    /// </summary>
    [Theory]
    [InlineData("Master/", "Music,Effects,UI")]
    [InlineData("Master", "Master,Music,Effects,UI")]
    [InlineData("Master/Effects", "Effects,UI")]
    [InlineData("Nothing", "")]
    public void Groups_are_found_by_path(string subPath, string expected)
    {
        var mixer = new AudioMixer("Main");
        mixer.AddGroup("Music");
        var fx = mixer.AddGroup("Effects");
        mixer.AddGroup("UI", fx);
        Assert.Equal(expected, string.Join(",", mixer.FindMatchingGroups(subPath).Select(g => g.Name)));
        Assert.Equal("Master/Effects/UI", fx.Children[0].Path);
    }

    /// <summary>
    /// A value set through the exposed name decides the group's volume, so the switch to Quiet
    /// leaves the level at 0.5. Clearing it lets the snapshot through at -12 dB, about 0.251.
    /// Unknown names are answered with false.
    /// </summary>
    [Fact]
    public void An_exposed_volume_overrides_snapshots_until_cleared()
    {
        using var rig = new AudioRig();
        var mixer = new AudioMixer("Main", rig.System);
        var music = mixer.AddGroup("Music");
        mixer.ExposeVolume("MusicVolume", music);
        mixer.AddSnapshot("On");
        mixer.AddSnapshot("Quiet").SetVolume(music, -12f);
        var src = rig.Source(Signal.Dc(), loop: true);
        src.OutputAudioMixerGroup = music;
        src.Play();
        Assert.True(mixer.SetFloat("MusicVolume", -6.0206f));
        mixer.FindSnapshot("Quiet")!.TransitionTo(0f);
        Assert.Equal(0.5, rig.Render(0.05)[2000], 3);
        Assert.True(mixer.GetFloat("MusicVolume", out var v));
        Assert.Equal(-6.0206f, v, 3);
        Assert.True(mixer.ClearFloat("MusicVolume"));
        Assert.Equal(AudioMixer.DbToLinear(-12f), rig.Render(0.05)[2000], 3);
        Assert.False(mixer.SetFloat("Nope", 0f));
        Assert.False(mixer.GetFloat("Nope", out _));
    }

    /// <summary>
    /// A lower Priority number is more important. When all four voices are in use, a newcomer
    /// replaces the least important one; among equals the quietest goes, then the oldest. A
    /// newcomer less important than every voice is refused and adds nothing to StolenVoices.
    /// </summary>
    [Fact]
    public void The_voice_limit_steals_the_least_important_then_quietest_then_oldest()
    {
        using var rig = new AudioRig(maxVoices: 4);
        var clip = Signal.Dc(5f);
        var a = rig.Source(clip, 1f, name: "a");
        var b = rig.Source(clip, 0.2f, name: "b");
        var c = rig.Source(clip, 1f, name: "c");
        var d = rig.Source(clip, 1f, name: "d");
        var vip = rig.Source(clip, 0.01f, name: "vip");
        vip.Priority = 0;
        // Rendering ten frames after each Play gives the voices different start samples, without
        // which the oldest could not be told apart.
        foreach (var s in new[] { a, b, c, d }) { s.Play(); rig.RenderFrames(10); }
        var e = rig.Source(clip, 1f, name: "e");
        e.Play();
        Assert.False(b.IsPlaying); // the quietest
        Assert.True(a.IsPlaying && c.IsPlaying && d.IsPlaying && e.IsPlaying);
        rig.RenderFrames(10);
        vip.Play(); // all equal now: the oldest (a) goes
        Assert.False(a.IsPlaying);
        Assert.True(vip.IsPlaying);
        rig.RenderFrames(10);
        var unimportant = rig.Source(clip, 1f, name: "low");
        unimportant.Priority = 256;
        var f = rig.Source(clip, 1f, name: "f");
        f.Play();
        Assert.True(vip.IsPlaying); // more important than any newcomer at the default priority, although quiet
        Assert.False(c.IsPlaying); // the oldest of the default priority
        unimportant.Play(); // every voice is more important: refused
        Assert.False(unimportant.IsPlaying);
        Assert.Equal(3, rig.System.StolenVoices);
        Assert.Equal(4, rig.System.ActiveVoices);
    }

    [Fact]
    public void The_play_position_can_be_set_read_paused_and_looped()
    {
        using var rig = new AudioRig();
        const int n = 48_000;
        var src = rig.Source(Signal.Ramp(n));
        src.TimeSamples = 12_000; // where the next Play starts
        src.Play();
        var o = Signal.Channel(rig.Render(0.25), 0);
        Assert.Equal(12_000f / n, o[0], 5);
        Assert.Equal(24_000, src.TimeSamples);
        Assert.Equal(0.5f, src.Time, 4);

        src.Pause();
        Assert.False(src.IsPlaying);
        Assert.All(Signal.Channel(rig.Render(0.2), 0), v => Assert.Equal(0f, v));
        Assert.Equal(24_000, src.TimeSamples);
        src.UnPause();
        Assert.Equal(24_000f / n, Signal.Channel(rig.RenderFrames(10), 0)[0], 5);

        src.Time = 0.1f; // seek while playing
        Assert.Equal(4_800f / n, Signal.Channel(rig.RenderFrames(10), 0)[0], 5);

        src.Loop = true;
        // Ten frames after the seek the position is 4,810. A render of 48,000 frames goes once
        // round the clip and comes back to 4,810, about 0.1002 s, inside the narrow range below.
        rig.Render(1.0); // passes the end and wraps
        Assert.True(src.IsPlaying);
        Assert.InRange(src.Time, 0.1f, 0.1003f);

        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, src.TimeSamples);

        src.Loop = false;
        src.Play();
        rig.Render(1.1); // plays out
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, src.Time);
    }

    /// <summary>
    /// A one-shot's level is its own scale times the source's current volume: when that drops to
    /// 0.2, the sum becomes 0.2 + 2 × 0.1 = 0.4.
    /// </summary>
    [Fact]
    public void One_shots_overlap_the_main_clip_follow_the_source_and_stop_with_it()
    {
        using var rig = new AudioRig();
        var src = rig.Source(Signal.Dc(), 0.5f, loop: true);
        src.Play();
        rig.RenderFrames(100);
        src.PlayOneShot(Signal.Dc(0.1f), 0.5f);
        src.PlayOneShot(Signal.Dc(0.1f), 0.5f);
        var both = Signal.Channel(rig.RenderFrames(100), 0);
        Assert.Equal(1.0f, both[50], 4); // 0.5 + 2 × 0.25
        src.Volume = 0.2f;
        rig.RenderFrames(100); // the change ramps over one block
        Assert.Equal(0.4f, Signal.Channel(rig.RenderFrames(100), 0)[50], 4);
        var after = Signal.Channel(rig.Render(0.2), 0);
        Assert.Equal(0.2f, after[^1], 4);
        var starts = rig.Device.StartedVoices;
        Assert.Equal(3, starts.Count);
        Assert.Equal(2, starts.Count(s => s.IsOneShot));
        // The device recorded the volume at the start of each voice, 0.5 × 0.5 = 0.25, and the
        // later change of the source does not alter that record.
        Assert.All(starts.Where(s => s.IsOneShot), s => Assert.Equal(0.25f, s.Volume, 4));
        src.PlayOneShot(Signal.Dc(5f));
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, rig.System.ActiveVoices);
    }

    [Fact]
    public void A_disabled_source_refuses_to_play_and_play_on_awake_plays_when_enabled()
    {
        using var rig = new AudioRig();
        using var log = new LogCapture();
        var src = rig.Source(Signal.Dc());
        src.Enabled = false;
        src.Play();
        src.PlayOneShot(Signal.Dc());
        Assert.False(src.IsPlaying);
        Assert.True(log.Contains("cannot play the disabled audio source 'source'"));

        var go = new GameObject("auto");
        // The object is inactive while the component is added, so the clip is in place before the
        // source is first enabled. Play is not called: activation alone has to start it.
        go.SetActive(false);
        var auto = go.AddComponent<AudioSource>();
        auto.Clip = Signal.Dc();
        Assert.False(auto.IsPlaying);
        go.SetActive(true);
        Assert.True(auto.IsPlaying);
        go.SetActive(false); // disabling stops it
        Assert.False(auto.IsPlaying);
    }

    [Fact]
    public void The_listener_pause_holds_sources_while_the_clock_runs()
    {
        using var rig = new AudioRig();
        var held = rig.Source(Signal.Ramp(48_000));
        var free = rig.Source(Signal.Dc(), 0.25f, loop: true);
        free.IgnoreListenerPause = true;
        held.Play();
        free.Play();
        rig.Render(0.1);
        AudioListener.Pause = true;
        double before = AudioSettings.DspTime;
        var o = Signal.Channel(rig.Render(0.5), 0);
        Assert.Equal(before + 0.5, AudioSettings.DspTime, 9);
        Assert.All(o, v => Assert.Equal(0.25f, v, 5)); // only the source that ignores the pause
        Assert.Equal(4_800, held.TimeSamples);
        AudioListener.Pause = false;
        AudioListener.Volume = 0.5f;
        rig.RenderFrames(AudioSettings.BlockSize); // the change ramps over one block
        var resumed = Signal.Channel(rig.RenderFrames(10), 0);
        // The held source also moved on during the ramp block, so it now stands at 4,800 +
        // BlockSize. Its ramp value and the constant 0.25 are both halved by the listener volume.
        Assert.Equal((4_800f + AudioSettings.BlockSize) / 48_000 * 0.5f + 0.25f * 0.5f, resumed[0], 4);
    }

    /// <summary>
    /// With followFrameClock on, stepping the host renders the audio. 60 steps come to 1 s, so the
    /// 0.6 s tone still sounds after 30 steps, at 0.5 s, and has ended after the next 30 even
    /// though TimeScale is 0.
    /// </summary>
    [Fact]
    public void The_virtual_device_follows_simulated_time()
    {
        using var rig = new AudioRig(followFrameClock: true, capture: true);
        var src = rig.Source(AudioSynth.Tone(440f, 0.6f));
        src.Play();
        double start = AudioSettings.DspTime;
        rig.Host.Step(30);
        Assert.True(src.IsPlaying);
        Time.TimeScale = 0f; // the audio clock is not game time
        rig.Host.Step(30);
        Assert.Equal(1.0, AudioSettings.DspTime - start, 3);
        Assert.False(src.IsPlaying);
        var voice = Assert.Single(rig.Device.StartedVoices);
        Assert.Equal(0.6f, voice.Clip!.Length, 3);
        Assert.InRange(rig.Device.CapturedFrames, 47_950, 48_050);
        Assert.InRange(Signal.Frequency(Signal.Channel(rig.Device.CapturedOutput, 0, 2000, 20000), AudioRig.Rate), 439, 441);
    }

    /// <summary>
    /// Uses a bare host because AudioRig would install an audio system itself. The service is
    /// missing at first and present once a source has played.
    /// </summary>
    [Fact]
    public void Without_an_installed_system_a_silent_one_is_made_on_first_use()
    {
        using var host = new Wumblet.Engine.Hosting.HeadlessHost();
        host.Step();
        Assert.Null(host.Runtime.GetService<AudioSystem>());
        var src = new GameObject("s").AddComponent<AudioSource>();
        src.Clip = AudioSynth.Tone(440f, 0.2f);
        src.Play();
        var system = host.Runtime.GetService<AudioSystem>();
        Assert.NotNull(system);
        Assert.IsType<VirtualAudioDevice>(system.Device);
        host.Step(20);
        Assert.False(src.IsPlaying); // the clock moved with the frames
    }
}
