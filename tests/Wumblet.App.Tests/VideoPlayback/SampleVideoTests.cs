/*
 * Follows the sample clip from its XML description to finished playback. One test makes the clip
 * with the real ffmpeg tools and plays it through the video service, one feeds in descriptions
 * that cannot work, and one draws single frames into a byte array with no engine at all.
 */
using Tallowick.Audio;
using Tallowick.Core;
using Velk.Core.VideoPlayback;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.Video;
using Wumblet.App.Core;

namespace Wumblet.App.Tests.VideoPlayback;

/// <summary>
/// Looks the tools up in its constructor and sets Skip when either is absent; xUnit then reports
/// the test as skipped and does not run it.
/// </summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        if (FfmpegTools.Locate("ffmpeg") is null || FfmpegTools.Locate("ffprobe") is null)
            Skip = "ffmpeg/ffprobe are not installed (Debian package ffmpeg)";
    }
}

public class SampleVideoTests
{
    /// <summary>
    /// Turns the callback of Ensure into a return value by stepping the engine until it has been
    /// called. The separate flag is needed because null is a valid answer, meaning that no clip was
    /// made.
    /// </summary>
    private static string? Make(AppTestHost app, string dataPath)
    {
        string? result = null;
        bool done = false;
        SampleVideos.Ensure(dataPath, p => { result = p; done = true; });
        Assert.True(app.Host.StepUntil(() => done, TimeSpan.FromSeconds(60)), "the clip was made in time");
        return result;
    }

    [FfmpegFact]
    public void The_sample_clip_is_made_once_into_the_cache_and_plays_to_its_end_through_the_service_with_its_sound()
    {
        using var app = new AppTestHost();
        var path = Make(app, SampleVideos.BounceClip)!;
        Assert.StartsWith(Path.Combine(app.PersistentDir, "Cache", "Video", "WumbletBounce-"), path, StringComparison.Ordinal);
        Assert.InRange(new FileInfo(path).Length, 5_000, 200_000);
        var written = File.GetLastWriteTimeUtc(path);
        Assert.Equal(path, Make(app, SampleVideos.BounceClip));
        // An unchanged write time shows that the second request was answered from the cache and
        // did not write the clip again.
        Assert.Equal(written, File.GetLastWriteTimeUtc(path));
        Assert.Single(Directory.GetFiles(SampleVideos.CacheFolder)); // no temporary files left

        // The real player behind the plain overlay, its sound through the mixer's video group.
        var device = (VirtualAudioDevice)AudioSystem.Current!.Device!;
        var service = VideoPlaybackService.Instance;
        ServiceContainer.AddService<IVideoPlaybackSevice>(service);
        var player = Assert.IsType<VideoPlayer>(service.View!.VideoPlayer);
        Assert.Same(AppAudioMixer.Current.Group(AppAudioMixer.VideoGroup), player.OutputAudioMixerGroup);
        VideoPlaybackEndedEventArgs? ended = null;
        service.PlayFullscreen(path, e => ended = e);
        // Also stops waiting when playback ends early, so a clip that fails to open shows up in
        // the checks below and not as a timeout.
        Assert.True(app.Host.StepUntil(() => player.IsPrepared || ended is not null, TimeSpan.FromSeconds(60)));
        Assert.Equal(320, player.Width);
        Assert.Equal(180, player.Height);
        Assert.Equal(2.4, player.Length, 0.15);
        Assert.True(app.Host.StepUntil(() => ended is not null, TimeSpan.FromSeconds(60)));

        Assert.Equal(VideoPlaybackEndedState.Completed, ended!.State);
        Assert.Equal(Path.GetFileName(path), ended.FileName);
        // Four bytes for each pixel: 320 * 180 * 4 = 230,400.
        Assert.Equal(320 * 180 * 4, player.FrameTarget.Pixels.Length);
        Assert.Contains(device.StartedVoices, v => ReferenceEquals(v.Owner, player));
    }

    [Fact]
    public void A_missing_or_broken_description_gives_no_clip_and_says_why()
    {
        using var app = new AppTestHost();
        Assert.Null(Make(app, "Video/NoSuchClip"));
        Assert.True(app.Logs.Contains("no data file at 'Video/NoSuchClip'"));

        app.WriteData("Video/Broken.xml", "<Video Width=\"wide\"/>");
        Assert.Null(Make(app, "Video/Broken"));
        Assert.True(app.Logs.Contains("'Video/Broken' is not a clip description: Width=\"wide\" is not a whole number from 16 to 1920"));
        // Holds when the cache folder was never made as well as when it is there but empty.
        Assert.False(Directory.Exists(SampleVideos.CacheFolder) && Directory.EnumerateFiles(SampleVideos.CacheFolder).Any());
    }

    [Fact]
    public void The_frames_are_drawn_in_the_descriptions_colours_with_the_ball_on_the_ground_at_each_bounce()
    {
        var d = VideoDescription.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "resources", "Video", "WumbletBounce.xml")));
        Assert.Equal((320, 180, 60), (d.Width, d.Height, d.FrameCount));
        // Four bytes a pixel, top row first: pixel (5, 177) of a 320 wide frame starts at (177 *
        // 320 + 5) * 4 = 226,580.
        var frame = new byte[d.Width * d.Height * 4];
        (byte, byte, byte) At(int x, int y) { int i = (y * d.Width + x) * 4; return (frame[i], frame[i + 1], frame[i + 2]); }

        BounceFrames.Draw(d, 0.0, frame);
        Assert.Equal(d.SkyTop, At(2, 0));
        Assert.Equal(d.Ground, At(5, d.Height - 3));
        // At a bounce the ball sits on the meadow, a third of the way across; half a period later it is high up.
        int ballX = (int)(d.Width * 0.18f);
        // For 320 by 180 the casts cut 57.6 to 57 and 140.4 to 140, so the probe at (57, 128) lies
        // 12 pixels above the ground line.
        int groundY = (int)(d.Height * 0.78f);
        Assert.InRange(At(ballX, groundY - 12).Item1, d.Ball.Item1 - 40, d.Ball.Item1 + 40);
        BounceFrames.Draw(d, d.BouncePeriod / 2, frame);
        // The probe moves along with the ball, which starts at 18% of the width and crosses 64% of
        // it during the clip; a different colour here therefore means that the ball has changed
        // height.
        Assert.NotEqual(d.Ball, At((int)(d.Width * (0.18f + 0.64f * (float)(d.BouncePeriod / 2 / d.Seconds))), groundY - 12));
        Assert.All(Enumerable.Range(0, d.Width * d.Height), i => Assert.Equal(255, frame[i * 4 + 3]));
    }
}
