/*
 * Tests video playback twice over: VideoPlayer with real ffmpeg decoders, and FakeVideoPlayer,
 * which needs none. VideoClips makes the clips once for the class; each test then builds an
 * AudioRig, creates a player with its Watch through Make, and steps frames until a condition
 * holds. Decoders run in real time as child processes while the game clock moves only by steps, so
 * waits on them are conditions with a time limit, not fixed frame counts. Process ids are kept to
 * check that no decoder outlives its player's work.
 */
using System.Diagnostics;
using Wumblet.Engine.Audio;
using Wumblet.Engine.Tests.Audio;
using Wumblet.Engine.Video;

namespace Wumblet.Engine.Tests.Video;

/// <summary>Clips made once with ffmpeg: 1 s of a 64×48 test picture at 10 fps, with and without a 440 Hz sound track.</summary>
public sealed class VideoClips : IDisposable
{
    private readonly TempDir _dir = new();

    /// <summary>
    /// Without ffmpeg only the broken file is written and the other paths name files that do not
    /// exist, so tests that use them carry the Ffmpeg attributes and are skipped.
    /// </summary>
    public VideoClips()
    {
        WithSound = _dir.File("with sound.mp4");
        Silent = _dir.File("silent.mp4");
        Broken = _dir.File("broken.mp4");
        Long = _dir.File("long.mp4");
        // The bytes come from a fixed formula, so the file is the same on each run; it has the
        // .mp4 name but no clip inside.
        File.WriteAllBytes(Broken, Enumerable.Range(0, 4000).Select(i => (byte)(i * 7919 % 253)).ToArray());
        if (!Ffmpeg.Available) return;
        Ffmpeg.Make("-f", "lavfi", "-i", "testsrc=size=64x48:rate=10", "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=48000",
            "-t", "1", "-c:v", "mpeg4", "-c:a", "aac", WithSound);
        Ffmpeg.Make("-f", "lavfi", "-i", "testsrc=size=64x48:rate=10", "-t", "1", "-an", "-c:v", "mpeg4", Silent);
        // 10 s at 25 fps are 250 frames, long enough for a test to stop playback well before the
        // end.
        Ffmpeg.Make("-f", "lavfi", "-i", "testsrc=size=320x240:rate=25", "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=48000",
            "-t", "10", "-c:v", "mpeg4", "-c:a", "aac", Long);
    }

    public string WithSound { get; }
    public string Silent { get; }
    public string Broken { get; }
    /// <summary>10 s at 320×240: its decoders are still running (held by the full pipes) early in playback.</summary>
    public string Long { get; }

    public void Dispose() => _dir.Dispose();
}

/// <summary>
/// A theory that reports itself as skipped, with the reason, when the ffmpeg tools are missing,
/// instead of failing.
/// </summary>
public sealed class FfmpegTheoryAttribute : TheoryAttribute
{
    public FfmpegTheoryAttribute()
    {
        if (!Ffmpeg.Available) Skip = "ffmpeg/ffprobe are not installed (Debian package ffmpeg)";
    }
}

public sealed class VideoPlayerTests : IClassFixture<VideoClips>
{
    private readonly VideoClips _clips;

    public VideoPlayerTests(VideoClips clips) { _clips = clips; }

    /// <summary>
    /// Records a player's events in the order they arrive, so a test can compare the whole sequence
    /// and notice an event that is extra, missing or early.
    /// </summary>
    private sealed class Watch
    {
        public readonly List<string> Events = new();
        public string? Error;
        public int Loops;

        public Watch(IVideoPlayer p)
        {
            p.PrepareCompleted += _ => Events.Add("prepared");
            p.Started += _ => Events.Add("started");
            p.LoopPointReached += _ => { Events.Add("loop"); Loops++; };
            p.ErrorReceived += (_, m) => { Events.Add("error"); Error = m; };
        }
    }

    /// <summary>Steps frames until the condition holds (the decoders are child processes).</summary>
    private static bool StepUntil(AudioRig rig, Func<bool> condition, double seconds = 60) =>
        rig.Host.StepUntil(condition, TimeSpan.FromSeconds(seconds));

    /// <summary>
    /// GetProcessById throws ArgumentException when no process has the id, which here means the
    /// decoder is gone; a process that can still be opened counts as ended only once it has exited.
    /// </summary>
    private static bool Ended(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return p.HasExited;
        }
        catch (ArgumentException) { return true; }
        catch (InvalidOperationException) { return true; }
    }

    /// <summary>
    /// The watch subscribes before the URL is set, so an event raised from then on is not missed.
    /// Call it only while a rig exists, since the new object needs a running host.
    /// </summary>
    private static (VideoPlayer player, Watch watch) Make(string url)
    {
        var p = new GameObject("video").AddComponent<VideoPlayer>();
        var w = new Watch(p);
        p.Url = url;
        return (p, w);
    }

    [FfmpegFact]
    public void A_clip_prepares_plays_with_its_sound_to_the_end_and_ends_its_decoders()
    {
        using var rig = new AudioRig(followFrameClock: true, capture: true);
        var (p, w) = Make(_clips.WithSound);
        p.Prepare();
        // The wait also ends on an error, so a failed prepare shows at once with its message in
        // the next check rather than after the 60 s limit.
        Assert.True(StepUntil(rig, () => p.IsPrepared || w.Error is not null), "prepared");
        Assert.Null(w.Error);
        Assert.Equal((64, 48), (p.Width, p.Height));
        Assert.Equal(10ul, p.FrameCount);
        Assert.Equal(1.0, p.Length, 2);
        Assert.Equal(10f, p.FrameRate);
        // Preparing already shows the first picture: the frame is 0 and the target below holds
        // pixels before Play is called.
        Assert.Equal(0, p.Frame);
        var target = p.FrameTarget;
        Assert.Equal(64 * 48 * 4, target.Pixels.Length);
        // Pixels holds four values per pixel with alpha last, so index % 4 == 3 picks the alpha,
        // which must be opaque throughout.
        Assert.True(target.Pixels.Where((_, i) => i % 4 == 3).All(a => a == 255));
        Assert.True(target.Pixels.Where((_, i) => i % 4 != 3).Distinct().Count() > 4, "the test picture has colours");

        var frames = new HashSet<long>();
        p.Play();
        // The condition runs while stepping, so it also collects the frame numbers that were shown
        // on the way.
        Assert.True(StepUntil(rig, () => { frames.Add(p.Frame); return w.Loops > 0 || w.Error is not null; }), "reached the end");
        Assert.Equal(new[] { "prepared", "started", "loop" }, w.Events);
        // Frames count from 0, so a finished 10-frame clip rests on frame 9 rather than rewinding.
        Assert.Equal(9, p.Frame);
        // Six of the ten frames are enough, because a player that follows a clock may pass over
        // some when decoding lags.
        Assert.True(frames.Count >= 6, "frames shown: " + string.Join(",", frames));
        Assert.False(p.IsPlaying);
        Assert.Equal(1.0, p.Time, 1);
        Assert.NotEmpty(p.StartedProcessIds);
        Assert.All(p.StartedProcessIds, pid => Assert.True(Ended(pid), $"decoder {pid} still runs"));

        var sound = Signal.Channel(rig.Device.CapturedOutput, 0);
        // The capture begins before playback does, so the first sample above 0.01 marks where the
        // sound track starts.
        int start = Signal.FirstNonZero(sound, 0.01f);
        Assert.True(start >= 0, "the sound track reached the mixer");
        // A stretch from inside the tone keeps its onset and its end out of the frequency
        // measurement.
        var middle = sound.Skip(start + 4800).Take(24_000).ToArray();
        Assert.InRange(Signal.Frequency(middle, AudioRig.Rate), 437, 443);
    }

    [FfmpegFact]
    public void The_picture_follows_the_sound_clock_and_a_silent_clip_the_frame_clock()
    {
        using var rig = new AudioRig(followFrameClock: true);
        var (withSound, w1) = Make(_clips.WithSound);
        withSound.Play();
        Assert.True(StepUntil(rig, () => withSound.Time > 0.2 || w1.Error is not null));
        Assert.Null(w1.Error);
        AudioListener.Pause = true; // the sound holds still, so must the picture
        rig.Host.Step(); // the picture reads the clock of the sound mixed up to the previous frame
        double held = withSound.Time;
        // 20 steps are a third of a second of frame time, so a picture driven by the frame clock
        // would move on by about 0.33 and fail the comparison. The short sleeps give the decoders
        // real time to deliver more frames, which must not move it either.
        for (int i = 0; i < 20; i++) { rig.Host.Step(); Thread.Sleep(1); }
        Assert.Equal(held, withSound.Time, 2);
        AudioListener.Pause = false;
        Assert.True(StepUntil(rig, () => withSound.Time > held + 0.2));
        withSound.Stop();

        var (silent, w2) = Make(_clips.Silent);
        silent.Play();
        Assert.True(StepUntil(rig, () => silent.IsPlaying || w2.Error is not null));
        double t0 = silent.Time;
        rig.Host.Step(15);
        // A clip without sound has only the frame clock: 15 frames at 60 a second are 0.25 s.
        Assert.InRange(silent.Time - t0, 0.24, 0.26);
        Assert.True(StepUntil(rig, () => w2.Loops > 0));
    }

    [FfmpegFact]
    public void Stop_kills_the_decoders_and_rewinds_and_play_starts_again()
    {
        using var rig = new AudioRig(followFrameClock: true);
        var (p, w) = Make(_clips.Long);
        p.Play();
        Assert.True(StepUntil(rig, () => p.Frame >= 3 || w.Error is not null));
        // The ids are copied so that the checks after Stop look at this run's decoders, whatever
        // happens to the player's own list.
        var pids = p.StartedProcessIds.ToArray();
        Assert.Equal(2, pids.Length);
        // At least one decoder must still be running here, otherwise the check after Stop would
        // pass without Stop having ended anything.
        Assert.Contains(pids, pid => !Ended(pid));
        // Read this before Stop, which sets the frame to -1. Frame 3 of 250 is 0.012, just above
        // the lower bound below; the upper bound of 0.2 is frame 50 and shows that playback was
        // still early.
        double fraction = p.Frame / (double)p.FrameCount;
        p.Stop();
        Assert.All(pids, pid => Assert.True(Ended(pid)));
        Assert.InRange(fraction, 0.01, 0.2);
        Assert.False(p.IsPrepared);
        Assert.False(p.IsPlaying);
        // A stopped player has no frame at all, so this is -1, unlike the 0 of a prepared one.
        Assert.Equal(-1, p.Frame);
        Assert.Equal(0, p.Time);
        Assert.Equal(0, rig.System.ActiveVoices);

        p.Play();
        Assert.True(StepUntil(rig, () => p.Frame >= 3 || w.Error is not null));
        Assert.Null(w.Error);
        // The second Started event shows that Play after Stop begins a new run, with its own
        // prepare.
        Assert.Equal(2, w.Events.Count(e => e == "started"));
        p.Stop();
    }

    [FfmpegFact]
    public void A_looping_clip_goes_round_again_at_its_end()
    {
        using var rig = new AudioRig(followFrameClock: true);
        var (p, w) = Make(_clips.Silent);
        p.IsLooping = true;
        p.Play();
        // Waiting for the second loop shows that the clip really started over, since one event
        // alone also comes from a clip that just ends.
        Assert.True(StepUntil(rig, () => w.Loops >= 2 || w.Error is not null, 30));
        Assert.Null(w.Error);
        Assert.True(p.IsPlaying);
        p.Stop();
        Assert.All(p.StartedProcessIds, pid => Assert.True(Ended(pid)));
    }

    [FfmpegFact]
    public void Destroying_the_player_ends_its_decoders()
    {
        using var rig = new AudioRig(followFrameClock: true);
        var (p, w) = Make(_clips.WithSound);
        p.Prepare();
        Assert.True(StepUntil(rig, () => p.IsPrepared || w.Error is not null));
        // The player is only prepared, never played, so this covers decoders that wait with their
        // first output. The step gives the destruction a frame to take effect before the ids are
        // checked.
        EngineObject.Destroy(p.GameObject);
        rig.Host.Step();
        Assert.All(p.StartedProcessIds, pid => Assert.True(Ended(pid)));
    }

    /// <summary>
    /// Pairs a kind of fault with a part of the message it must produce. A new kind also needs its
    /// own case in the test's switch, or it falls through to the silent clip.
    /// </summary>
    public static TheoryData<string, string> BadSources() => new()
    {
        { "missing", "the file does not exist" },
        { "broken", "the clip could not be read" },
        { "http", "only local files can be played" },
        { "empty", "no video file was given" },
        { "no-probe-tool", "is not installed" },
        { "no-decoder-tool", "is not installed" },
    };

    [FfmpegTheory]
    [MemberData(nameof(BadSources))]
    public void Bad_sources_raise_the_error_event_and_log_without_hanging(string kind, string expected)
    {
        using var rig = new AudioRig(followFrameClock: true);
        using var log = new LogCapture();
        // Both missing-tool kinds take the default, a good clip, so that the tool path changed
        // below is the only thing that can fail.
        string url = kind switch
        {
            "missing" => Path.Combine(Path.GetTempPath(), "no such video.mp4"),
            "broken" => _clips.Broken,
            "http" => "http://127.0.0.1:9/video.mp4",
            "empty" => "",
            _ => _clips.Silent,
        };
        // The tool paths are static and shared with other tests, so the old values are kept here
        // and put back in the finally block.
        string probe = FfmpegTools.FfprobePath, decoder = FfmpegTools.FfmpegPath;
        if (kind == "no-probe-tool") FfmpegTools.FfprobePath = "/nonexistent/ffprobe";
        if (kind == "no-decoder-tool") FfmpegTools.FfmpegPath = "/nonexistent/ffmpeg";
        try
        {
            var (p, w) = Make(url);
            p.Play();
            // The 15 s limit turns a hang into a failure.
            Assert.True(StepUntil(rig, () => w.Error is not null, 15), "an error was raised");
            Assert.Contains(expected, w.Error);
            // The error must be the sole event: neither prepared nor started may come before it,
            // although Play was called.
            Assert.Equal(new[] { "error" }, w.Events);
            Assert.True(log.Contains($"VideoPlayer::Prepare - '{url}': "));
            Assert.False(p.IsPrepared);
            Assert.False(p.IsPlaying);
            Assert.All(p.StartedProcessIds, pid => Assert.True(Ended(pid)));
        }
        finally
        {
            FfmpegTools.FfprobePath = probe;
            FfmpegTools.FfmpegPath = decoder;
        }
    }

    [Fact]
    public void Probe_answers_are_read_from_ffprobe_json()
    {
        // The average rate "0/0" is unusable, so the expected rate comes from "30000/1001", about
        // 29.97 fps. The final true in the expected value goes with the audio stream.
        var json = """
        { "streams": [ { "codec_type": "video", "width": 320, "height": 180, "r_frame_rate": "30000/1001", "avg_frame_rate": "0/0", "nb_frames": "300" },
                       { "codec_type": "audio" } ],
          "format": { "duration": "10.010000" } }
        """;
        var p = FfmpegTools.ParseProbe(json);
        Assert.Equal(new VideoProbe(320, 180, 10.01, 30000 / 1001.0, 300, true), p);
        // An answer without a video stream and one that is not JSON must both surface as
        // VideoException, so callers need not handle parser exceptions.
        Assert.Throws<VideoException>(() => FfmpegTools.ParseProbe("""{ "streams": [ { "codec_type": "audio" } ] }"""));
        Assert.Throws<VideoException>(() => FfmpegTools.ParseProbe("not json"));
    }
}

/// <summary>
/// Holds the fake player to the event order, end and stop behaviour that the tests above expect of
/// the real one, but with exact frame counts, since no child process is involved.
/// </summary>
public sealed class FakeVideoPlayerTests
{
    [Fact]
    public void The_fake_plays_a_known_length_on_the_frame_clock()
    {
        using var rig = new AudioRig();
        var factory = new FakeVideoPlayerFactory { Clip = new FakeVideoClip(2.0, 10f) };
        // The factory must be registered before AddTo is called, because that is how the fake is
        // chosen over the real player.
        rig.Host.Runtime.SetService<IVideoPlayerFactory>(factory);
        var p = VideoPlayers.AddTo(new GameObject("video"));
        Assert.IsType<FakeVideoPlayer>(p);
        var events = new List<string>();
        p.PrepareCompleted += _ => events.Add("prepared");
        p.Started += _ => events.Add("started");
        p.LoopPointReached += _ => events.Add("loop");
        p.Url = "videos/onboarding.mp4";
        p.Play();
        Assert.False(p.IsPrepared);
        // Play on an unprepared player prepares first; one step completes this and starts
        // playback, with the time still at 0.
        rig.Host.Step();
        Assert.True(p.IsPlaying);
        Assert.Equal(new[] { "prepared", "started" }, events);
        rig.Host.Step(60);
        Assert.Equal(1.0, p.Time, 3);
        // 60 steps are 1 s, and at 10 fps that is frame 10.
        Assert.Equal(10, p.Frame);
        // The version stands for the picture's content: if it is unchanged after 30 paused frames,
        // nothing was drawn in the meantime.
        int version = p.FrameTarget.Version;
        p.Pause();
        rig.Host.Step(30);
        Assert.Equal(1.0, p.Time, 3);
        Assert.Equal(version, p.FrameTarget.Version);
        p.Play();
        // 60 frames of the 2 s clip remain, so 70 steps pass its end, and it rests on the last of
        // 20 frames, number 19.
        rig.Host.Step(70);
        Assert.Equal(new[] { "prepared", "started", "loop" }, events);
        Assert.Equal(19, p.Frame);
        Assert.Equal(20ul, p.FrameCount);
        Assert.False(p.IsPlaying);
        // Play was called twice but the URL is listed once, so resuming after a pause does not
        // count as playing anew.
        Assert.Equal(new[] { "videos/onboarding.mp4" }, factory.Made[0].PlayedUrls);
    }

    [Fact]
    public void The_fake_stops_loops_and_fails_as_told()
    {
        using var rig = new AudioRig();
        using var log = new LogCapture();
        var p = new GameObject("video").AddComponent<FakeVideoPlayer>();
        p.Clips["bad.mp4"] = new FakeVideoClip(1.0, Error: "the clip could not be read");
        p.Clips["loop.mp4"] = new FakeVideoClip(0.5, 10f);
        string? error = null;
        int loops = 0;
        p.ErrorReceived += (_, m) => error = m;
        p.LoopPointReached += _ => loops++;

        p.Url = "bad.mp4";
        p.Play();
        rig.Host.Step();
        Assert.Equal("the clip could not be read", error);
        Assert.True(log.Contains("VideoPlayer::Prepare - 'bad.mp4': the clip could not be read"));
        Assert.False(p.IsPrepared);

        // The same player is used again after its error, so a failed clip must not block the next
        // one.
        p.Url = "loop.mp4";
        p.IsLooping = true;
        p.Play();
        rig.Host.Step(70);
        // The 0.5 s clip lasts 30 frames, so 70 steps pass its end at about 30 and 60 and stop
        // short of a third time at 90.
        Assert.Equal(2, loops);
        Assert.True(p.IsPlaying);
        p.Stop();
        Assert.Equal(-1, p.Frame);
        Assert.False(p.IsPrepared);
    }
}
