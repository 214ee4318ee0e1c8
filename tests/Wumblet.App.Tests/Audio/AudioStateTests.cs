/*
 * Checks that audio states drive the mixer: the service matches each AudioState by name to a mixer
 * snapshot, moves the mixer to it and reports the change. Each test opens an AppTestHost before it
 * touches AudioManagementService.Instance or AppAudioMixer.Current, and hands a mixer to the
 * service before it expects a state change to take effect. Expected levels are read from the
 * snapshots through Gain, so the rendering test compares captured audio with the mixer's own
 * values. The last test starts one level higher, at the stored sound setting, and follows it
 * through AudioSettingRules to the music flag and the state.
 */
using Tallowick.Audio;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Wumblet.App.Tests.Audio;

public class AudioStateTests
{
    /// <summary>
    /// The two volumes are in dB and the stages follow each other, so their linear gains are
    /// multiplied. The snapshot is looked up by the state's ToString, so renaming an enum member
    /// alone fails here. Single sees direct children of the master and throws unless exactly one
    /// has the name.
    /// </summary>
    private static float Gain(AudioMixer mixer, AudioState state, string group)
    {
        Assert.True(mixer.TryGetSnapshot(state.ToString(), out var s));
        var g = mixer.Master.Children.Single(c => c.Name == group);
        return AudioMixer.DbToLinear(s.GetVolume(g)) * AudioMixer.DbToLinear(s.GetVolume(mixer.Master));
    }

    [Fact]
    public void The_app_mixer_has_four_groups_below_master_and_a_snapshot_named_like_each_state()
    {
        using var app = new AppTestHost();
        var mixer = AppAudioMixer.Current.Mixer;
        // Sequences are compared in order, so moving a group or snapshot fails this test even when
        // the names stay the same.
        Assert.Equal(new[] { "Music", "Effects", "Voice", "Video" }, mixer.FindMatchingGroups("Master/").Select(g => g.Name));
        Assert.Equal(new[] { "On", "Off", "Silent" }, mixer.Snapshots.Select(s => s.Name));
        // A second read has to give the same mixer, because other tests compare its groups by
        // reference.
        Assert.Same(mixer, AppAudioMixer.Current.Mixer);

        // What each state lets through: "Silent" quiets the music only, "Off" everything.
        foreach (var group in new[] { "Effects", "Voice", "Video" })
        {
            Assert.Equal(1f, Gain(mixer, AudioState.On, group), 3);
            Assert.Equal(1f, Gain(mixer, AudioState.Silent, group), 3);
            // No tolerance here: one of the two factors must convert to exactly 0, not merely to a
            // very low level.
            Assert.Equal(0f, Gain(mixer, AudioState.Off, group));
        }
        // Music may sit below full level even when everything is on; half gain is about -6 dB.
        Assert.InRange(Gain(mixer, AudioState.On, "Music"), 0.5f, 1f);
        Assert.Equal(0f, Gain(mixer, AudioState.Silent, "Music"));
        Assert.Equal(0f, Gain(mixer, AudioState.Off, "Music"));
    }

    [Theory]
    [InlineData(AudioState.Silent, "Music")]
    [InlineData(AudioState.Silent, "Effects")]
    [InlineData(AudioState.Silent, "Video")]
    [InlineData(AudioState.Off, "Music")]
    [InlineData(AudioState.Off, "Video")]
    [InlineData(AudioState.On, "Music")]
    public void A_state_change_ramps_the_rendered_level_to_the_snapshot_over_the_transition(AudioState target, string group)
    {
        using var app = new AppTestHost();
        // Audio time advances by the sample counts passed to Render, which lets the test stop at a
        // chosen point of the ramp.
        var device = AudioRig.ManualDevice(app);
        var service = AudioManagementService.Instance;
        var mixer = AppAudioMixer.Current.Mixer;
        service.SetAudioMixer(mixer);
        const float level = 0.5f;
        // A constant signal makes the rendered level simply 0.5 times the gain, with no waveform
        // to average out.
        var source = AudioRig.Source("probe", AudioRig.Dc("dc", 3f, level), service.GetMixerGroup(group));
        // Start from the other side of the change, reached at once.
        var from = target == AudioState.On ? AudioState.Silent : AudioState.On;
        service.SetAudioState(from, 0f);
        source.Play();
        double before = AudioRig.LevelOfLast(device.Render(AudioRig.Rate / 10), 0.05);
        Assert.Equal(level * Gain(mixer, from, group), before, 3);

        service.SetAudioState(target, 1f);
        Assert.True(mixer.IsTransitioning);
        double halfway = AudioRig.LevelOfLast(device.Render(AudioRig.Rate / 2), 0.01);
        // 0.5 s and 0.6 s make 1.1 s of audio, a little past the 1 s transition, so the end of
        // this block holds the settled level.
        double after = AudioRig.LevelOfLast(device.Render(AudioRig.Rate * 6 / 10), 0.05);

        double expected = level * Gain(mixer, target, group);
        Assert.Equal(expected, after, 3);
        Assert.False(mixer.IsTransitioning);
        // Silent leaves Effects at gain 1, so before and expected are both 0.5 and nothing can lie
        // strictly between them; the level must then hold. For Off with Video, before is 0.5 and
        // expected 0, so halfway must fall within 0.0001 to 0.4999.
        if (Math.Abs(expected - before) > 1e-3)
        {
            // Halfway through, the level lies strictly between the two ends (the ramp runs in dB on the audio clock).
            Assert.InRange(halfway, Math.Min(before, expected) + 1e-4, Math.Max(before, expected) - 1e-4);
        }
        else Assert.Equal(expected, halfway, 3);
        Assert.Equal(target, service.CurrentAudioState);
        Assert.Equal(from, service.LastAudioState);
    }

    [Fact]
    public void States_record_the_last_one_raise_events_and_need_a_mixer_with_exact_snapshot_names()
    {
        using var app = new AppTestHost();
        var service = AudioManagementService.Instance;
        var events = new List<AudioState>();
        service.AudioStateChanged.AddListener(events.Add);

        // No mixer yet: ignored.
        service.SetAudioState(AudioState.Silent, 1f);
        Assert.Empty(events);
        Assert.Equal(AudioState.On, service.CurrentAudioState);

        service.SetAudioMixer(AppAudioMixer.Current.Mixer);
        // No audio is rendered between these calls, so the state and the event must change with
        // the call itself and not at the end of the transition.
        service.SetAudioState(AudioState.Off, 1f);
        service.SetAudioState(AudioState.On, 1f);
        Assert.Equal(new[] { AudioState.Off, AudioState.On }, events);
        Assert.Equal(AudioState.On, service.CurrentAudioState);
        Assert.Equal(AudioState.Off, service.LastAudioState);
        // The same state again does it all again.
        service.SetAudioState(AudioState.On, 1f);
        Assert.Equal(3, events.Count);
        // The current state is copied to the last one even when both are equal, so a repeated call
        // loses the earlier Off.
        Assert.Equal(AudioState.On, service.LastAudioState);

        // A mixer whose snapshot is named in another case has no "Off".
        var other = new AudioMixer("other");
        other.AddGroup("Music");
        other.AddSnapshot("On");
        other.AddSnapshot("off");
        service.SetAudioMixer(other);
        service.SetAudioState(AudioState.Off, 1f);
        Assert.True(app.Logs.Contains("Audio Mixer Snapshot Off not found. The name must be an exact match."));
        // A failed lookup raises no event and leaves the state alone, so listeners hear only of
        // changes that found their snapshot.
        Assert.Equal(3, events.Count);
        Assert.Equal(AudioState.On, service.CurrentAudioState);
        Assert.Same(other.Master.Children[0], service.GetMixerGroup("Music"));
        Assert.Null(service.GetMixerGroup("Effects"));
        // Asking for the master by name gives null, just as a missing group does.
        Assert.Null(service.GetMixerGroup("Master"));
    }

    [Fact]
    public void A_repeated_group_name_keeps_the_first_and_channels_follow_a_new_mixer()
    {
        using var app = new AppTestHost();
        var service = AudioManagementService.Instance;
        var channel = service.PersistentAudio!.Channels["BackgroundMusic"].audioSource;
        // The channel is already routed to the app mixer although this test has not called
        // SetAudioMixer.
        Assert.Same(AppAudioMixer.Current.Group("Music"), channel.OutputAudioMixerGroup);

        var other = new AudioMixer("other");
        var music = other.AddGroup("Music");
        // The direct child is created before the nested group of the same name, and it is the one
        // the lookup must keep.
        var nested = other.AddGroup("Music", other.AddGroup("Ambience"));
        service.SetAudioMixer(other);
        Assert.Same(music, service.GetMixerGroup("Music"));
        Assert.NotSame(nested, service.GetMixerGroup("Music"));
        Assert.True(app.Logs.Contains("the group name 'Music' is used twice"));
        // The source was fetched before the mixer changed, so it has to be rerouted in place.
        Assert.Same(music, channel.OutputAudioMixerGroup);
    }

    [Theory]
    [InlineData(null, true, AudioState.On)]
    [InlineData(1, true, AudioState.On)]
    [InlineData(0, false, AudioState.Silent)]
    public void The_stored_sound_setting_sets_music_and_state_and_is_written_as_1_when_absent(int? stored, bool on, AudioState state)
    {
        using var app = new AppTestHost();
        if (stored is int v) StoredSettings.SetInt(PlayerPrefKeys.AudioEnabledPrefString, v);
        var service = AudioManagementService.Instance;
        service.SetAudioMixer(AppAudioMixer.Current.Mixer);
        // Starting from the opposite value keeps the check below from passing on a flag that was
        // never set.
        service.MusicEnabled = !on;

        Assert.Equal(on, AudioSettingRules.ApplyStoredSetting(service));
        Assert.Equal(on, service.MusicEnabled);
        Assert.Equal(state, service.CurrentAudioState);
        // The fallback of -1 tells a key that is still absent from a stored 0 or 1.
        Assert.Equal(stored ?? 1, StoredSettings.GetInt(PlayerPrefKeys.AudioEnabledPrefString, -1));

        // Storing also applies the setting at once. With 0 stored, on is false, so this writes 1,
        // enables music, moves the state to On and logs "On".
        AudioSettingRules.StoreSetting(service, !on);
        Assert.Equal(on ? 0 : 1, StoredSettings.GetInt(PlayerPrefKeys.AudioEnabledPrefString, -1));
        Assert.Equal(!on, service.MusicEnabled);
        Assert.Equal(on ? AudioState.Silent : AudioState.On, service.CurrentAudioState);
        Assert.True(app.Logs.Contains("Setting Audio to " + (on ? "Off" : "On")));
    }
}
