/*
 * Checks the sounds that touches and animations set off. AudioManager counts the requests for
 * touch music and fades a single source in for the first and out after the last. AnimationSFX
 * turns event names into play operations and passes the music ones to AudioManager.Instance. Time
 * moves through the host's Step and StepSeconds, so volumes can be checked at known points of a
 * fade.
 */
using Velk.Core;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Wumblet.App.Tests.Audio;

public class TouchSoundTests
{
    private static AudioManager Manager(AppTestHost app)
    {
        var manager = new GameObject("AudioManager").AddComponent<AudioManager>();
        app.Step();
        return manager;
    }

    [Fact]
    public void Touch_music_fades_in_with_the_first_request_and_out_with_the_last()
    {
        using var app = new AppTestHost();
        var manager = Manager(app);
        Assert.Same(manager, AudioManager.Instance);
        var clip = AudioRig.Tone("twinkle", 4f);
        var source = manager.Source;

        manager.PlayOnTouchMusic(clip);
        Assert.True(source.IsPlaying);
        Assert.Same(clip, source.Clip);
        // 0.2 at once, then 0.2 more every 0.1 s up to the volume.
        Assert.Equal(0.2f, source.Volume, 3);
        // Two more steps have run, at 0.1 s and 0.2 s: 0.2 + 0.2 + 0.2 = 0.6. The extra 0.01 s
        // carries the clock safely past the second.
        app.Host.StepSeconds(0.21f);
        Assert.Equal(0.6f, source.Volume, 3);
        app.Host.StepSeconds(0.3f);
        Assert.Equal(1f, source.Volume, 3);

        manager.PlayOnTouchMusic(clip); // a second finger: the music goes on
        // Two requests less one leave one, so no fade may begin.
        manager.StopOnTouchMusic();
        app.Host.StepSeconds(0.5f);
        Assert.True(source.IsPlaying);
        Assert.Equal(1f, source.Volume, 3);
        Assert.True(app.Logs.Contains("AudioManager::PlayOnTouchMusic - requests: 2"));

        manager.StopOnTouchMusic();
        app.Host.StepSeconds(0.15f);
        // The fade-out mirrors the fade-in: 1 drops to 0.8 at once and to 0.6 after 0.1 s.
        Assert.InRange(source.Volume, 0.55f, 0.65f);
        app.Host.StepSeconds(0.5f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, manager.Requests);
    }

    [Fact]
    public void A_stray_stop_does_not_keep_the_next_touch_silent_and_no_clip_plays_nothing()
    {
        using var app = new AppTestHost();
        var manager = Manager(app);
        manager.StopOnTouchMusic();
        manager.StopOnTouchMusic();
        // The count stops at 0. If it fell to -2, the next request would bring it to -1 and would
        // not be taken as the first.
        Assert.Equal(0, manager.Requests);
        manager.PlayOnTouchMusic(AudioRig.Tone("t", 2f));
        Assert.True(manager.Source.IsPlaying);
        manager.StopOnTouchMusic();
        app.Host.StepSeconds(1f);

        manager.PlayOnTouchMusic(null);
        // A request without a clip still counts, so that the stop belonging to it balances.
        Assert.Equal(1, manager.Requests);
        Assert.False(manager.Source.IsPlaying);

        var later = new GameObject("Later").AddComponent<AudioManager>();
        Assert.Same(later, AudioManager.Instance);
        EngineObject.Destroy(later.GameObject);
        app.Step();
        // The newest manager takes over Instance, and destroying it leaves null: the first manager
        // does not come back.
        Assert.Null(AudioManager.Instance);
    }

    [Fact]
    public void Animation_events_call_the_sound_operations_by_name()
    {
        using var app = new AppTestHost();
        var device = (VirtualAudioDevice)AudioSystem.Current!.Device!;
        var go = new GameObject("Wumblet");
        var sfx = go.AddComponent<AnimationSFX>();
        var giggle = AudioRig.Tone("giggle", 0.3f);
        var yawn = AudioRig.Tone("yawn", 0.3f);
        sfx.OnTouchSFX = new AudioClip?[] { giggle };
        sfx.OnIdleSFX = new AudioClip?[] { yawn, null };
        sfx.Volume = 0.6f;
        app.Step();

        Assert.True(sfx.HandleAnimationEvent("PlayOnTouchSFXClip"));
        app.Step();
        // The array holds one clip, so the choice is fixed, and the voice must have started
        // exactly once.
        var started = Assert.Single(device.StartedVoices, v => ReferenceEquals(v.Clip, giggle));
        Assert.Equal(0.6f, started.Volume, 3);

        // True means that the operation is known, not that anything was heard.
        Assert.True(sfx.HandleAnimationEvent("PlayOnEnterSFXClip")); // no clips: nothing
        Assert.True(sfx.HandleAnimationEvent("PlaySFXClip", yawn));
        app.Step();
        Assert.Contains(device.StartedVoices, v => ReferenceEquals(v.Clip, yawn));
        Assert.False(sfx.HandleAnimationEvent("Dance"));
        Assert.True(app.Logs.Contains("AnimationSFX::HandleAnimationEvent - [Wumblet] has no operation 'Dance'"));

        // The touch music goes through the audio manager, when there is one.
        Assert.True(sfx.HandleAnimationEvent("PlayMusicClip", giggle));
        // The event above found no manager and must leave no request behind: the single stop below
        // has to end the music started here.
        var manager = Manager(app);
        sfx.PlayMusicClip(giggle);
        Assert.True(manager.Source.IsPlaying);
        Assert.True(sfx.HandleAnimationEvent("StopMusicClip"));
        app.Host.StepSeconds(1f);
        Assert.False(manager.Source.IsPlaying);
    }
}
