/*
 * Exercises AudioSourceAsset, a component that holds a list of sound entries and plays them by id.
 * Play gives each sound its own instance object, while Toggle works on the component's own source.
 * Tests usually build the component with Bank and Entry, then move the app clock with Step or
 * StepSeconds and look at which objects still exist. Timers and Stop act on an id and not on one
 * instance, so sounds sharing an id end together; the test times are chosen around that.
 */
using System.Numerics;
using Tallowick.Audio;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using static Tallowick.Audio.AudioSourceAsset;
using Wumblet.App.Core;

namespace Wumblet.App.Tests.Audio;

public class AudioSourceAssetTests
{
    /// <summary>
    /// Callers get a bank that is ready to play. The entries are added before the frame is stepped,
    /// and an empty list is allowed, as the bank file test shows.
    /// </summary>
    private static AudioSourceAsset Bank(AppTestHost app, params AudioAsset[] assets)
    {
        var go = new GameObject("Bank");
        go.Transform.Position = new Vector3(3, 2, 1);
        var bank = go.AddComponent<AudioSourceAsset>();
        bank.Assets.AddRange(assets);
        app.Step(); // the own source is enabled from the component's first frame
        return bank;
    }

    /// <summary>
    /// The clip slots depend on the type: a toggle takes them as opening, loop and closing sound,
    /// while a random shot draws among those that are not null.
    /// </summary>
    private static AudioAsset Entry(string id, AudioAssetType type, AudioClip? c1, AudioClip? c2 = null, AudioClip? c3 = null, float volume = 1f) =>
        new() { AudioDescription = id, AudioAssetType = type, AudioClip01 = c1, AudioClip02 = c2, AudioClip03 = c3, Volume = volume };

    /// <summary>
    /// The name is compared exactly and instances carry the id in upper case, so callers pass "HUM"
    /// and not "Hum". Entries whose source has been destroyed are not counted.
    /// </summary>
    private static int Instances(AudioSourceAsset bank, string name) => bank.AudioSourceInstances.Count(i => i.name == name && i.AudioSource.Exists());

    [Fact]
    public void Ids_match_in_any_case_and_each_play_gets_an_instance_with_the_own_sources_settings()
    {
        using var app = new AppTestHost();
        var effects = AppAudioMixer.Current.Group(AppAudioMixer.EffectsGroup);
        var go = new GameObject("Bank");
        var bank = go.AddComponent<AudioSourceAsset>();
        bank.Assets.Add(Entry("Pop", AudioAssetType.Loop, AudioRig.Tone("pop"), volume: 0.7f));
        // These settings are made on the bank's own source before any play. Instances take the
        // mixer group and distance from it, but their volume, 0.7, from the entry.
        bank.AudioSource.OutputAudioMixerGroup = effects;
        bank.AudioSource.MaxDistance = 42f;

        // In the frame the component is made nothing plays.
        Assert.Null(bank.Play("pop", true));
        Assert.Empty(bank.AudioSourceInstances);
        app.Step();

        // The second argument decides the parent: true hangs the instance under the bank at local
        // position zero, false leaves it without a parent.
        var child = bank.Play("pOp", true)!;
        var root = bank.Play("POP", false)!;
        Assert.Equal("POP", child.Name);
        Assert.Same(go.Transform, child.Transform.Parent);
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);
        Assert.Null(root.Transform.Parent);
        var source = child.GetComponent<AudioSource>()!;
        Assert.Same(effects, source.OutputAudioMixerGroup);
        Assert.Equal(42f, source.MaxDistance);
        Assert.Equal(0.7f, source.Volume);
        Assert.True(source.Loop);
        Assert.True(source.IsPlaying);
        Assert.Equal(2, Instances(bank, "POP"));

        Assert.Null(bank.Play("nothing", true));
        // Stopping by id also has to find the instance without a parent, so the bank's list and
        // not the object tree determines what is removed. The frame that follows lets the removal
        // take effect.
        bank.Stop("pop");
        app.Step();
        Assert.Empty(bank.AudioSourceInstances);
        Assert.False(child.Exists());
        Assert.False(root.Exists());
    }

    [Fact]
    public void A_one_shot_timer_removes_every_instance_of_the_id_so_a_later_play_is_cut_with_the_first()
    {
        using var app = new AppTestHost();
        var bank = Bank(app, Entry("Chime", AudioAssetType.OneShot, AudioRig.Tone("chime", 2f)));
        // The clip lasts 2 s. This play starts at 0 s and the second at 1 s; at 1.9 s both exist,
        // and at 2.05 s the first timer has removed both.
        var first = bank.Play("Chime", true)!;
        app.Host.StepSeconds(1f);
        var second = bank.Play("Chime", true)!;
        app.Host.StepSeconds(0.9f);
        Assert.True(first.Exists());
        Assert.True(second.Exists());
        Assert.Equal(2, Instances(bank, "CHIME"));
        app.Host.StepSeconds(0.15f);
        Assert.False(first.Exists());
        Assert.False(second.Exists(), "the first play's timer cuts the second sound after 1 s");
        Assert.Empty(bank.AudioSourceInstances);

        // The second play's own timer still runs (it fires at 3 s); a play after every earlier timer lasts its whole clip.
        app.Host.StepSeconds(1.1f);
        // This play starts at about 3.15 s, past the second timer at 3 s. It is still there at
        // 5.05 s and gone at 5.2 s, on either side of its own end at 5.15 s.
        var third = bank.Play("Chime", true)!;
        app.Host.StepSeconds(1.9f);
        Assert.True(third.Exists());
        app.Host.StepSeconds(0.15f);
        Assert.False(third.Exists());
    }

    [Fact]
    public void A_random_shot_chooses_among_the_clips_it_has_and_ends_with_the_one_that_played()
    {
        using var app = new AppTestHost(seed: 3);
        var shortClip = AudioRig.Tone("one", 0.25f);
        var longClip = AudioRig.Tone("three", 1f);
        // The middle slot is empty, so a draw that ignored the gap could return null or fail; all
        // forty draws must give one of the two real clips.
        var bank = Bank(app, Entry("Boing", AudioAssetType.RandomShot, shortClip, null, longClip));
        var chosen = new List<AudioClip>();
        for (int i = 0; i < 40; i++) chosen.Add(bank.Play("boing", true)!.GetComponent<AudioSource>()!.Clip!);
        Assert.All(chosen, c => Assert.True(ReferenceEquals(c, shortClip) || ReferenceEquals(c, longClip)));
        Assert.Contains(shortClip, chosen);
        Assert.Contains(longClip, chosen);

        // The first short clip's timer removes every instance of the id, the long ones too.
        app.Host.StepSeconds(0.3f);
        Assert.Empty(bank.AudioSourceInstances);
        // Another second lets the timers of the long clips run out. Any still pending would remove
        // instances of the same id in the loop below.
        app.Host.StepSeconds(1f);

        // Alone, each play lasts the clip that was chosen for it.
        for (int i = 0; i < 40; i++)
        {
            var go = bank.Play("boing", true)!;
            bool isLong = ReferenceEquals(go.GetComponent<AudioSource>()!.Clip, longClip);
            // At 0.3 s the 0.25 s clip has ended and the 1 s clip has not. The further 0.8 s
            // passes the long clip's end, so no timer is left for the next round.
            app.Host.StepSeconds(0.3f);
            Assert.Equal(isLong, go.Exists());
            app.Host.StepSeconds(0.8f);
            Assert.False(go.Exists());
        }
    }

    [Fact]
    public void A_fade_lowers_the_volume_in_step_with_time_and_a_second_fade_abandons_the_first()
    {
        using var app = new AppTestHost();
        var bank = Bank(app,
            Entry("Hum", AudioAssetType.Loop, AudioRig.Tone("hum", 1f), volume: 0.8f),
            Entry("Buzz", AudioAssetType.Loop, AudioRig.Tone("buzz", 1f), volume: 0.6f));
        var hum = bank.Play("Hum", true)!.GetComponent<AudioSource>()!;
        bank.Stop("Hum", 2f);
        // After 60 frames the 2 s fade is half done, so 0.8 has fallen to about 0.4. The next 63
        // frames go just past its end, where the instance is destroyed.
        app.Step(60);
        Assert.Equal(0.4f, hum.Volume, 0.02f);
        app.Step(63);
        Assert.False(hum.Exists());
        Assert.Equal(0, Instances(bank, "HUM"));

        var hum2 = bank.Play("Hum", true)!.GetComponent<AudioSource>()!;
        var buzz = bank.Play("Buzz", true)!.GetComponent<AudioSource>()!;
        bank.Stop("Hum", 2f);
        app.Step(30);
        // Thirty frames are a quarter of the fade: 0.8 × 0.75 = 0.6, the middle of the range
        // below.
        float reached = hum2.Volume;
        Assert.InRange(reached, 0.55f, 0.65f);
        // Only one fade runs at a time, even across ids. Starting this one freezes Hum at the
        // volume it had reached, and Hum keeps existing while Buzz fades out within the 40 frames.
        bank.Stop("Buzz", 0.5f);
        app.Step(40);
        Assert.False(buzz.Exists());
        Assert.True(hum2.Exists(), "the abandoned fade destroys nothing");
        Assert.Equal(reached, hum2.Volume);
    }

    [Fact]
    public void A_toggle_opens_then_loops_on_the_own_source_and_closes_once_each_way()
    {
        using var app = new AppTestHost();
        var open = AudioRig.Tone("open", 0.5f);
        var loop = AudioRig.Tone("loop", 1f);
        var close = AudioRig.Tone("close", 0.3f);
        var bank = Bank(app, Entry("Fan", AudioAssetType.Toggle, open, loop, close, volume: 0.5f));
        var own = bank.AudioSource;

        // Switching off what is already off must not play the closing sound, so the own source
        // still has no clip.
        bank.Toggle("fan", false); // already off
        Assert.Null(own.Clip);
        bank.Toggle("fan", true);
        Assert.Same(open, own.Clip);
        Assert.False(own.Loop);
        Assert.Equal(0.5f, own.Volume);
        // The opening clip lasts 0.5 s, so by 0.6 s the source has moved on to the looping clip by
        // itself.
        app.Host.StepSeconds(0.6f);
        Assert.Same(loop, own.Clip);
        Assert.True(own.Loop);
        Assert.True(own.IsPlaying);
        // The id matches in another case and the state is already on, so the opening sound must
        // not start again over the loop.
        bank.Toggle("FAN", true); // no change
        Assert.Same(loop, own.Clip);

        bank.Toggle("fan", false);
        Assert.Same(close, own.Clip);
        Assert.False(own.Loop);
        // The whole toggle ran on the bank's own source, so it left nothing in the instance list.
        Assert.Empty(bank.AudioSourceInstances);

        // An unknown id doesn't throw; it logs a message naming the id and the bank's object.
        bank.Toggle("Nope", true);
        Assert.True(app.Logs.Contains("AudioAsset id [Nope] not found. GameObject [Bank]"));

        // Without an id, Stop reaches the own source too, which the instance list doesn't cover.
        bank.Stop();
        Assert.False(own.IsPlaying);
    }

    [Fact]
    public void A_bank_file_fills_the_entries_with_rendered_clips()
    {
        using var app = new AppTestHost();
        // The bank starts without entries, so whatever plays below came from the file.
        var bank = Bank(app);
        Assert.True(bank.LoadBank("Audio/Banks/Interface"));
        var tap = bank.Play("tap", true)!;
        Assert.Equal("SoftClick", tap.GetComponent<AudioSource>()!.Clip!.Name);
        var success = bank.Play("Success", true)!;
        Assert.Equal("SuccessChime", success.GetComponent<AudioSource>()!.Clip!.Name);
        Assert.Equal(AudioAssetType.Toggle, bank.Assets.Single(a => a.AudioDescription == "Hum").AudioAssetType);

        Assert.False(bank.LoadBank("Audio/Banks/Missing"));
        // The XML is well formed and only the type name is invalid, so the refusal comes from
        // checking the value. The log names both the wrong value and the entry.
        app.WriteData("Audio/Banks/Broken.xml", "<SoundBank><AudioAsset AudioDescription=\"x\" AudioAssetType=\"Twice\"/></SoundBank>");
        Assert.False(bank.LoadBank("Audio/Banks/Broken"));
        Assert.True(app.Logs.Contains("AudioAssetType=\"Twice\" of 'x' is not OneShot, Loop, RandomShot or Toggle"));
    }
}
