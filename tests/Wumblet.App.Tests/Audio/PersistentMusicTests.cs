/*
 * Checks the persistent music channels, from their list files to the playing source. Each list
 * under Audio/Persistent becomes a channel named after its file, its Clip paths become the clips,
 * and AudioManagementService plays one of them on that channel's own source. Tests that write data
 * do so before they first read AudioManagementService.Instance, an order to keep in new tests.
 * Drawing a clip is also tested directly through PersistentAudioManager.DrawClip, without files or
 * channels. The last test writes nothing and so runs on the authored music.
 */
using Tallowick.Audio;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Wumblet.App.Tests.Audio;

public class PersistentMusicTests
{
    /// <summary>A temp data folder with channels of short tone clips written in the app's formats.</summary>
    private static void WriteChannels(AppTestHost app, params (string channel, string[] clips)[] channels)
    {
        foreach (var (channel, clips) in channels)
        {
            // Repeated names stay repeated in the list, while the loop below writes one sound file
            // for each distinct name.
            var list = string.Concat(clips.Select(c => $"<Clip>Audio/Test/{c}</Clip>"));
            app.WriteData($"Audio/Persistent/{channel}.xml", $"<AudioList Loop=\"true\" AudioMixerGroup=\"Music\">{list}</AudioList>");
            foreach (var (clip, i) in clips.Distinct().Select((c, i) => (c, i)))
                app.WriteData($"Audio/Test/{clip}.xml", $"<Sound><Tone Hz=\"{300 + 40 * i}\" Beats=\"2\" Envelope=\"Flat\"/></Sound>");
        }
    }

    /// <summary>
    /// Reads the clip from the current channel, so a PlayRandomClip that found a clip must come
    /// first; otherwise the null-forgiving accesses throw.
    /// </summary>
    private static string Playing(AudioManagementService s) => s.GetCurrentPersistentSource()!.Clip!.Name;

    [Theory]
    [InlineData(3)]
    [InlineData(2)]
    [InlineData(5)]
    public void Random_draws_never_repeat_the_clip_played_last_and_reach_every_clip(int clips)
    {
        // A fixed seed makes the draws the same in each run, so the demand that 300 of them reach
        // every clip cannot fail by bad luck.
        using var app = new AppTestHost(seed: 7);
        var names = Enumerable.Range(1, clips).Select(i => "Track" + i).ToArray();
        WriteChannels(app, ("BackgroundMusic", names));
        var service = AudioManagementService.Instance;

        var played = new List<string>();
        for (int i = 0; i < 300; i++)
        {
            service.PlayRandomClip("BackgroundMusic");
            played.Add(Playing(service));
        }
        // Only neighbours are compared: A B A is allowed, A A is not.
        for (int i = 1; i < played.Count; i++) Assert.NotEqual(played[i - 1], played[i]);
        Assert.Equal(names.OrderBy(n => n), played.Distinct().OrderBy(n => n));
        // With two clips the only draw that differs is the other one.
        if (clips == 2) Assert.All(played.Where((_, i) => i % 2 == 0), n => Assert.Equal(played[0], n));
    }

    [Fact]
    public void A_list_whose_clips_cannot_differ_takes_that_clip_instead_of_drawing_forever()
    {
        using var app = new AppTestHost();
        var clip = AudioRig.Tone("Only");
        // Redrawing until the clip differs from the last one would not end here, since all three
        // entries are the same clip.
        Assert.Same(clip, PersistentAudioManager.DrawClip(new[] { clip, clip, clip }, clip));
        Assert.Same(clip, PersistentAudioManager.DrawClip(new[] { clip }, clip));
        // An empty list gives null instead of throwing, which leaves it to the caller to play
        // nothing.
        Assert.Null(PersistentAudioManager.DrawClip(Array.Empty<AudioClip>(), null));

        var other = AudioRig.Tone("Other");
        // Two of the three entries are the clip played last, so a single blind draw would often
        // pick it; repeating 50 times makes a missing redraw show up.
        for (int i = 0; i < 50; i++) Assert.Same(other, PersistentAudioManager.DrawClip(new[] { clip, other, clip }, clip));
    }

    [Fact]
    public void One_clip_starts_again_from_the_beginning_and_switching_channels_stops_the_old_one()
    {
        using var app = new AppTestHost();
        // The first channel has one clip, the case where a repeat is the only choice; the second
        // has two.
        WriteChannels(app, ("BackgroundMusic", new[] { "Meadow" }), ("CreativePlayMusic", new[] { "Crafty", "Paper" }));
        var service = AudioManagementService.Instance;
        service.PlayRandomClip("BackgroundMusic");
        var background = service.GetCurrentPersistentSource()!;
        // Playback must get well into the clip first, or a restart could not be told from playing
        // on.
        app.Step(30);
        Assert.True(background.Time > 0.3f);

        service.PlayRandomClip("BackgroundMusic");
        Assert.Same(background, service.GetCurrentPersistentSource());
        Assert.Equal("Meadow", background.Clip!.Name);
        // Source and clip are unchanged after the second call, so the position near zero is what
        // proves the restart.
        Assert.True(background.Time < 0.05f);
        Assert.True(background.IsPlaying);

        service.PlayRandomClip("CreativePlayMusic");
        var creative = service.GetCurrentPersistentSource()!;
        Assert.NotSame(background, creative);
        Assert.False(background.IsPlaying);
        Assert.True(creative.IsPlaying);
        Assert.Equal("CreativePlayMusic", creative.Name);
        // The group and the loop flag both come from the attributes of the list file that
        // WriteChannels wrote.
        Assert.Same(AppAudioMixer.Current.Group("Music"), creative.OutputAudioMixerGroup);
        Assert.True(creative.Loop);

        // An unknown channel: the current one stops and stays current.
        service.PlayRandomClip("NoSuchMusic");
        Assert.True(app.Logs.Contains("Channels does not contain a channel by the name: NoSuchMusic"));
        Assert.Same(creative, service.GetCurrentPersistentSource());
        // The old channel is stopped even though the new name is not found. A current source
        // therefore need not be playing, and callers have to look at IsPlaying.
        Assert.False(creative.IsPlaying);

        // A named clip of another channel plays there without changing the current channel.
        service.PlayClipFromChannel("BackgroundMusic", "Meadow");
        Assert.True(background.IsPlaying);
        Assert.Same(creative, service.GetCurrentPersistentSource());
        // An unknown channel and an unknown clip must both pass without an exception and without
        // starting the current source.
        service.PlayClipFromChannel("Nowhere", "Meadow");
        service.PlayClipFromChannel("CreativePlayMusic", "NoSuchClip");
        Assert.False(creative.IsPlaying);
    }

    [Fact]
    public void Music_plays_on_across_scene_loads_on_the_persistent_channel_objects()
    {
        using var app = new AppTestHost();
        WriteChannels(app, ("BackgroundMusic", new[] { "Meadow", "Puddle" }));
        app.Runtime.Scenes.Register("SCN_First", _ => { });
        app.Runtime.Scenes.Register("SCN_Second", _ => new GameObject("Scenery"));
        app.Runtime.Scenes.LoadScene("SCN_First");
        // The first scene is in place before the service is used, so the later load really
        // replaces one scene with another.
        app.Step();

        var service = AudioManagementService.Instance;
        service.PlayRandomClip("BackgroundMusic");
        var source = service.GetCurrentPersistentSource()!;
        var clip = source.Clip;
        app.Step(20);
        // Keeping the clip and the position lets the checks below tell music that goes on from
        // music that was started anew.
        float before = source.Time;

        app.Runtime.Scenes.LoadScene("SCN_Second");
        app.Step(20);
        Assert.True(source.Exists());
        Assert.True(source.IsPlaying);
        Assert.Same(clip, source.Clip);
        Assert.True(source.Time > before, $"the music went on ({before} -> {source.Time})");
        Assert.Equal("Persistent Audio Manager", source.Transform.Parent!.Name);
        Assert.Same(service.Transform, source.Transform.Parent.Parent);
        // The source hangs below the service in the persistent scene, not in the loaded one, and
        // that is what carries it over the change.
        Assert.Same(app.Runtime.Scenes.Persistent, source.GameObject.Scene);
        Assert.Same(source, service.GetCurrentPersistentSource());
    }

    [Fact]
    public void Bad_list_and_clip_files_are_logged_and_left_out()
    {
        using var app = new AppTestHost();
        // One clip is good, one has no file, and one has a file that names an unknown instrument.
        app.WriteData("Audio/Persistent/BackgroundMusic.xml",
            "<AudioList Loop=\"true\" AudioMixerGroup=\"Music\"><Clip>Audio/Test/Good</Clip><Clip>Audio/Test/Missing</Clip><Clip>Audio/Test/Broken</Clip></AudioList>");
        // A Loop value that is not a boolean spoils the whole list, so no channel comes of it. The
        // next list is valid but has no clips, and it does become a channel.
        app.WriteData("Audio/Persistent/Broken.xml", "<AudioList Loop=\"maybe\"/>");
        app.WriteData("Audio/Persistent/Empty.xml", "<AudioList Loop=\"false\"/>");
        app.WriteData("Audio/Test/Good.xml", "<Sound><Tone Hz=\"440\" Beats=\"0.5\"/></Sound>");
        app.WriteData("Audio/Test/Broken.xml", "<Sound><Part Instrument=\"Kazoo\">C4</Part></Sound>");
        var service = AudioManagementService.Instance;

        // The authored channels do not appear: with data written by the test, only its own lists
        // count.
        Assert.Equal(new[] { "BackgroundMusic", "Empty" }, service.PersistentAudio!.Channels.Keys.OrderBy(k => k));
        Assert.True(app.Logs.Contains("'Audio/Persistent/Broken' could not be read as AudioList"));
        service.PlayRandomClip("BackgroundMusic");
        // Two of the three clips drop out, so the random draw has a single outcome and needs no
        // fixed seed.
        Assert.Equal("Good", Playing(service));
        Assert.True(app.Logs.Contains("leaves out the clip 'Audio/Test/Missing'"));
        // The reason given by SoundScore.Parse has to reach the log, so that an author can find
        // the bad attribute.
        Assert.True(app.Logs.Contains("Instrument=\"Kazoo\""));

        service.PlayRandomClip("Empty");
        Assert.True(app.Logs.Contains("the channel 'Empty' has no clips"));
        // Asking for a channel without clips also ends the music that was playing, so the current
        // source is silent.
        Assert.False(service.GetCurrentPersistentSource()!.IsPlaying);
    }

    [Fact]
    public void The_authored_channels_name_real_clips_and_their_loops_last_whole_bars()
    {
        using var app = new AppTestHost();
        var service = AudioManagementService.Instance;
        var channels = service.PersistentAudio!.Channels;
        // The full set of names is pinned, so adding or removing an authored channel means
        // changing this list. Ordinal sorting keeps the order independent of the culture.
        Assert.Equal(new[] { "BackgroundMusic", "CreativePlayMusic", "DecorateMusic", "ShapesColorsMusic", "SnapfenCodingMusic", "SnapfenPlaytimeMusic" },
            channels.Keys.OrderBy(k => k, StringComparer.Ordinal));
        // With fewer than two clips a random draw could not avoid repeating the last one.
        Assert.True(channels["BackgroundMusic"].audioList.ClipPaths.Count >= 2);
        foreach (var channel in channels.Values)
        {
            Assert.True(channel.audioSource.Loop);
            Assert.Equal("Music", channel.audioSource.OutputAudioMixerGroup?.Name);
            foreach (var path in channel.audioList.ClipPaths)
            {
                var score = Wumblet.App.Core.SoundScore.Parse(AppData.LoadText(path)!);
                // The bar check below accepts any multiple of 4 or 3: 32 beats pass as eight 4/4
                // bars and 18 as six 3/4 bars, while 10 beats fail both.
                Assert.True(score.Loop, path);
                // A loop of whole 4/4 or 3/4 bars.
                Assert.True(score.Beats % 4 == 0 || score.Beats % 3 == 0, path);
            }
            // Unusable clips are left out of ClipList but not of ClipPaths, so equal counts mean
            // that each path gave a clip.
            Assert.Equal(channel.audioList.ClipPaths.Count, channel.audioList.ClipList.Count);
        }
        Assert.DoesNotContain(app.Logs.Lines, l => l.type is LogType.Error or LogType.Warning);
    }
}
