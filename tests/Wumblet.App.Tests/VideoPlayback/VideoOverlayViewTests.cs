/*
 * Tests the full-screen video overlay by what it draws and how it answers touches. Most tests
 * build a VideoRig around a fake clip, play it, step the engine and then compare the texture or a
 * screenshot with the expected colours; one plays a real clip, and one looks only at the drawn
 * art. Two vertical directions meet here: touches and player frames count from the top, while
 * textures and screenshots count from the bottom. Steps matter, since a change made by a test is
 * looked for on the screen only after the engine has run a frame.
 */
using System.Numerics;
using Tallowick.Core;
using Velk.Core.VideoPlayback;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Video;
using Wumblet.App.Core;

namespace Wumblet.App.Tests.VideoPlayback;

public class VideoOverlayViewTests
{
    private const string Url = "/videos/Onboarding.mp4";

    /// <summary>The screen as last drawn (pixels, origin bottom-left).</summary>
    private static Texture2D Screenshot() => ScreenCapture.CaptureScreenshotAsTexture();

    /// <summary>
    /// Compares red, green and blue separately and leaves alpha out. The default tolerance of 0.03
    /// is a little over 7 steps of 255, which leaves room for rounding in the drawing.
    /// </summary>
    private static void AssertNear(Color expected, Color actual, float tolerance = 0.03f)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance
                    && MathF.Abs(expected.B - actual.B) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>An RGBA frame, top row first: red in the top half, blue in the bottom half, green in the top-left pixel.</summary>
    private static byte[] TopRedBottomBlue(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // Integer division: with 36 rows, rows 0 to 17 are red and rows 18 to 35 are blue.
                bool top = y < h / 2;
                rgba[i] = (byte)(top ? 230 : 20);
                // The single green pixel marks one corner, so a picture mirrored left to right is
                // noticed too; the two halves alone would only reveal one that is upside down.
                rgba[i + 1] = (byte)(x == 0 && y == 0 ? 255 : 30);
                rgba[i + 2] = (byte)(top ? 20 : 230);
                rgba[i + 3] = 255;
            }
        return rgba;
    }

    [Fact]
    public void Start_up_registers_the_on_screen_overlay_hidden_above_everything_and_its_back_button_answers_taps()
    {
        using var app = new AppTestHost();
        // The fake factory has to be in place before Boot, so that a player created during
        // start-up already comes from it.
        app.Runtime.SetService<IVideoPlayerFactory>(new FakeVideoPlayerFactory());
        // With the template at this path removed first, the overlay found below must have been set
        // up by Boot.
        Templates.Unregister(VideoPlaybackView.OverlayPath);
        app.Boot();
        app.Step();
        // A service of another type gives null here, so the type check fails with a clear message
        // and no cast throws.
        var view = Assert.IsType<FullScreenVideoOverlayView>(ServiceContainer.GetService<IVideoPlaybackSevice>() is VideoPlaybackService s ? s.View : null);
        Assert.False(view.IsShown);
        Assert.Equal(FullScreenVideoOverlayView.CanvasSortingOrder, view.OverlayCanvas!.SortingOrder);
        Assert.Equal(Wumblet.Engine.UI.RenderMode.ScreenSpaceOverlay, view.OverlayCanvas.RenderMode);
        // Spawner and layer must share one effect, or touches would feed particles that the layer
        // does not draw.
        Assert.Same(view.ParticleLayer!.Effect, view.ParticleSpawner!.Effect);

        // Its back button works in the started app, event system or not.
        VideoPlaybackEndedEventArgs? ended = null;
        var service = (VideoPlaybackService)ServiceContainer.GetService<IVideoPlaybackSevice>()!;
        service.PlayFullscreen(Url, e => ended = e);
        app.Step(10);
        Assert.True(view.IsShown);
        // Taps count from the top left corner, so this lands on the button there.
        app.Host.Tap(96, 96);
        app.Step(2);
        Assert.Equal(VideoPlaybackEndedState.Stopped, ended?.State);
        Assert.False(view.IsShown);
    }

    [Fact]
    public void The_players_frames_reach_the_texture_right_side_up_and_the_texture_is_reused_from_frame_to_frame()
    {
        using var app = new AppTestHost();
        var rig = new VideoRig(app, new FakeVideoClip(3.0, 30f, 64, 36), screenView: true);
        var view = rig.ScreenView;
        rig.Play(Url);
        Assert.True(view.IsShown);
        Assert.False(view.PictureShown); // nothing to show before the first frame
        Assert.True(app.Host.StepUntil(() => view.PictureShown, 10));

        // The fake paints each frame one colour that changes with the frame index.
        var target = rig.Player.FrameTarget;
        var texture = view.VideoTexture!;
        Assert.Equal((64, 36), (texture.Width, texture.Height));
        Assert.Same(texture, view.Picture!.Texture);
        for (int i = 0; i < 5; i++)
        {
            app.Step();
            // Read from the player's target after the step, so the texture has to hold the frame
            // of this very step, not the one before.
            var expected = new Color32(target.Pixels[0], target.Pixels[1], target.Pixels[2], target.Pixels[3]);
            Assert.Equal(expected, texture.Pixels[0]);
            // Checking the last pixel as well as the first shows that the copy reached the end of
            // the buffer.
            Assert.Equal(expected, texture.Pixels[^1]);
            AssertNear(expected, Screenshot().GetPixel(640, 360));
        }
        Assert.Same(texture, view.VideoTexture);

        // Target rows run top-down, texture rows bottom-up: the picture is turned the right way up.
        target.Write(TopRedBottomBlue(64, 36), 64, 36);
        // The clip must stand still before the next step, or its own next frame could replace the
        // one just written by hand.
        rig.Player.Pause();
        app.Step();
        Assert.Same(texture, view.VideoTexture);
        // Row 0 of the texture is the bottom of the picture, so it has the blue half.
        Assert.Equal(new Color32(20, 30, 230, 255), texture.Pixels[0 * 64 + 10]);
        // Row 35 is the top one of 36. Column 10 keeps clear of the green corner pixel, which the
        // next check finds in column 0.
        Assert.Equal(new Color32(230, 30, 20, 255), texture.Pixels[35 * 64 + 10]);
        Assert.Equal(new Color32(230, 255, 20, 255), texture.Pixels[35 * 64 + 0]);
        var shot = Screenshot();
        // On the 720 high screen y = 600 lies in the upper half and y = 120 in the lower, so the
        // turn is checked on the drawn result too.
        AssertNear(new Color32(230, 30, 20, 255), shot.GetPixel(640, 600));
        AssertNear(new Color32(20, 30, 230, 255), shot.GetPixel(640, 120));
    }

    [FfmpegFact]
    public void A_real_clip_shows_its_sky_at_the_top_and_its_meadow_at_the_bottom()
    {
        using var app = new AppTestHost();
        Templates.Unregister(VideoPlaybackView.OverlayPath);
        // This test does not call Boot, so it registers the overlay and creates the event system
        // itself, before the service's view is first asked for.
        FullScreenVideoOverlayView.Register();
        Wumblet.Engine.UI.UIFactory.CreateEventSystem();
        string? path = null;
        bool made = false;
        SampleVideos.Ensure(SampleVideos.BounceClip, p => { path = p; made = true; });
        Assert.True(app.Host.StepUntil(() => made, TimeSpan.FromSeconds(60)));
        var service = VideoPlaybackService.Instance;
        var view = Assert.IsType<FullScreenVideoOverlayView>(service.View);
        Assert.IsType<VideoPlayer>(view.VideoPlayer);
        service.PlayFullscreen(path!, null);
        Assert.True(app.Host.StepUntil(() => view.PictureShown, TimeSpan.FromSeconds(60)));
        app.Step();

        Assert.Equal((320, 180), (view.VideoTexture!.Width, view.VideoTexture.Height));
        // The clip's sky runs from #8FD3FF at the top to #E6F6FF at the horizon; its ground is #7BD389.
        var shot = Screenshot();
        // The first probe is 20 pixels below the top of the screen and the second 30 above the
        // bottom, well inside sky and ground.
        var sky = shot.GetPixel(1100, 700);
        var ground = shot.GetPixel(1100, 30);
        // At the top the sky's red is 143 / 255, about 0.56, and its blue is full. The ground has
        // a blue of only 137 / 255, about 0.54, so a picture that is upside down fails.
        Assert.True(sky.B > 0.9f && sky.R < 0.7f, $"sky at the top: {sky}");
        // For the ground colour, green leads red by 88 / 255, about 0.35, and blue by 74 / 255,
        // about 0.29; both leave room above the limit of 0.2.
        Assert.True(ground.G > ground.R + 0.2f && ground.G > ground.B + 0.2f, $"meadow at the bottom: {ground}");
        service.Stop();
    }

    [Fact]
    public void A_new_video_hides_the_last_picture_until_its_own_first_frame()
    {
        using var app = new AppTestHost();
        var rig = new VideoRig(app, new FakeVideoClip(0.5, 30f), screenView: true);
        var view = rig.ScreenView;
        rig.Play(Url);
        // The half-second clip runs out by itself, which leaves its last picture in the view for
        // the second video to hide.
        Assert.True(app.Host.StepUntil(() => !rig.Service.IsPlayingVideo, 120));
        Assert.False(view.IsShown);
        // A longer preparation opens a gap: two steps later the overlay is shown but the new clip
        // has no frame yet, and just then an old picture would be visible.
        rig.Player.PrepareFrames = 5;
        rig.Play(Url);
        app.Step(2);
        Assert.True(view.IsShown);
        Assert.False(view.PictureShown);
        AssertNear(OverlayColors.Night, Screenshot().GetPixel(640, 360));
        Assert.True(app.Host.StepUntil(() => view.PictureShown, 10));
    }

    /// <summary>
    /// The last four numbers are the left, bottom, right and top edges of the picture. For 64 by 36
    /// on 1024 by 768 the height is 1024 * 36 / 64 = 576, which leaves (768 - 576) / 2 = 96 on each
    /// side. For 40 by 30 on 1280 by 720 the width is 720 * 40 / 30 = 960, which leaves 160.
    /// </summary>
    [Theory]
    // A 16:9 clip on a 4:3 screen: full width, bars above and below.
    [InlineData(1024, 768, 64, 36, 0, 96, 1024, 672)]
    // A 4:3 clip on a 16:9 screen: full height, bars at the sides.
    [InlineData(1280, 720, 40, 30, 160, 0, 1120, 720)]
    // Same shape: no bars.
    [InlineData(1280, 720, 320, 180, 0, 0, 1280, 720)]
    public void The_picture_keeps_the_clips_shape_with_bars_on_the_spare_sides(int sw, int sh, int cw, int ch, int x0, int y0, int x1, int y1)
    {
        using var app = new AppTestHost();
        // The size is set before the rig is built, so the overlay is laid out for this screen from
        // its first frame.
        Screen.SetSize(sw, sh);
        var rig = new VideoRig(app, new FakeVideoClip(5.0, 30f, cw, ch), screenView: true);
        var view = rig.ScreenView;
        rig.Play(Url);
        Assert.True(app.Host.StepUntil(() => view.PictureShown, 10));
        app.Step();

        var rect = view.PictureScreenRect();
        Assert.Equal(x0, rect.X, 0.5f);
        Assert.Equal(y0, rect.Y, 0.5f);
        Assert.Equal(x1, rect.X + rect.Width, 0.5f);
        Assert.Equal(y1, rect.Y + rect.Height, 0.5f);

        // Probed on the drawn frame: the clip's colour inside, the backdrop in the bars.
        rig.Player.Pause();
        app.Step();
        var t = rig.Player.FrameTarget.Pixels;
        var clipColour = new Color32(t[0], t[1], t[2], 255);
        var shot = Screenshot();
        AssertNear(clipColour, shot.GetPixel(sw / 2, sh / 2));
        AssertNear(clipColour, shot.GetPixel(x0 + 3, y0 + 3));
        // The right and top edges are exclusive, so subtracting 4 probes three pixels inside the
        // last one, just as adding 3 does at the opposite corner.
        AssertNear(clipColour, shot.GetPixel(x1 - 4, y1 - 4));
        // Only the first case has bars above and below; they are probed at mid-height, at y = 48
        // and y = 720. The case with matching shapes skips both blocks.
        if (y0 > 0)
        {
            AssertNear(OverlayColors.Night, shot.GetPixel(sw / 2, y0 / 2));
            AssertNear(OverlayColors.Night, shot.GetPixel(sw / 2, y1 + (sh - y1) / 2));
        }
        if (x0 > 0)
        {
            AssertNear(OverlayColors.Night, shot.GetPixel(x0 / 2, sh / 2));
            AssertNear(OverlayColors.Night, shot.GetPixel(x1 + (sw - x1) / 2, sh / 2));
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2048, 1536)]
    public void A_tap_on_the_round_back_button_stops_the_video_and_a_tap_beside_it_does_not(int sw, int sh)
    {
        using var app = new AppTestHost();
        Screen.SetSize(sw, sh);
        var rig = new VideoRig(app, new FakeVideoClip(10.0, 30f), screenView: true);
        var view = rig.ScreenView;
        int clicks = 0;
        view.BackButtonClicked += () => clicks++;
        rig.Play(Url);
        app.Host.StepSeconds(1f);

        // The canvas scales with the screen (halfway between width and height); the button sits at the top left.
        float scale = MathF.Sqrt(sw / 1280f * (sh / 720f));
        float centre = (FullScreenVideoOverlayView.BackButtonMargin + FullScreenVideoOverlayView.BackButtonSize / 2) * scale;
        float radius = FullScreenVideoOverlayView.BackButtonSize / 2 * scale;
        // The diameter must be at least 15% of the screen height, which is 108 pixels of 720 or
        // about 230 of 1536.
        Assert.True(radius * 2 >= 0.15f * sh, "the button is large enough for a child's finger");

        // At 2.2 radii from the centre this tap is clearly outside the circle. The one in the
        // middle of the picture must not stop the video either.
        app.Host.Tap(centre + radius * 2.2f, centre);
        app.Step(3);
        app.Host.Tap(sw / 2f, sh / 2f);
        app.Step(3);
        Assert.Equal(0, clicks);
        Assert.True(rig.Service.IsPlayingVideo);

        // The button is drawn where it is hit: its white arrow in the middle, its white rim at the edge.
        var shot = Screenshot();
        // The tap position counts from the top and the screenshot from the bottom, hence the
        // subtraction from the screen height.
        var arrowAt = shot.GetPixel((int)centre, sh - (int)centre);
        AssertNear(Color.White, arrowAt, 0.06f);
        var fillAt = shot.GetPixel((int)(centre + radius * 0.6f), sh - (int)centre);
        AssertNear(OverlayColors.Purple, fillAt, 0.12f);

        // Off centre by half a radius both ways, about 0.71 radii in all, so still inside the
        // circle: the whole disc has to answer, not just its middle.
        app.Host.Tap(centre + radius * 0.5f, centre - radius * 0.5f);
        app.Step(2);
        Assert.Equal(1, clicks);
        Assert.False(rig.Service.IsPlayingVideo);
        Assert.False(view.IsShown);
        Assert.Contains(rig.Journal, j => j.StartsWith("callback Stopped Onboarding.mp4", StringComparison.Ordinal));
    }

    [Fact]
    public void A_touch_spawns_sheet_particles_where_the_finger_is_and_they_die_after_their_lifetime()
    {
        using var app = new AppTestHost();
        // The clip is far longer than the test, so the overlay does not close by itself while
        // particles are being counted.
        var rig = new VideoRig(app, new FakeVideoClip(60.0, 30f), withGestures: true, screenView: true);
        var view = rig.ScreenView;
        var effect = Assert.IsType<OverlayParticleEffect>(view.ParticleSpawner!.Effect);

        // Hidden overlay: a touch emits nothing.
        app.Host.Tap(300, 200);
        app.Step(3);
        Assert.Empty(effect.Emitters);

        rig.Play(Url);
        app.Step(3);
        var before = Screenshot().GetPixel(300, 720 - 200);
        app.Host.Post(InputEvent.TouchDown(0, 300, 200));
        app.Step();
        var emitter = Assert.Single(effect.Emitters);
        Assert.Equal(1, emitter.System.ParticleCount);
        // A touch 200 pixels from the top becomes y = 720 - 200 = 520 in the emitter's
        // coordinates, which count from the bottom.
        Assert.Equal(new Vector3(300, 520, 0), emitter.Position);
        var born = emitter.System.Particles[0];
        Assert.True(Vector2.Distance(new Vector2(born.Position.X, born.Position.Y), new Vector2(300, 520)) < 20f);
        app.Step(2);
        Assert.Equal(1, view.ParticleLayer!.DrawnParticles);
        var quad = view.ParticleLayer.Mesh;
        Assert.Equal(4, quad.VertexCount);
        // The quad is centred near the finger, on the screen.
        var m = view.ParticleLayer.Transform.LocalToWorldMatrix;
        var centre = Vector3.Zero;
        // Adds a quarter of each corner after moving it into world space, which gives the middle
        // of the quad in screen pixels.
        foreach (var v in quad.Vertices) centre += Vector3.Transform(v.Position, m) / 4f;
        Assert.True(Vector2.Distance(new Vector2(centre.X, centre.Y), new Vector2(300, 520)) < 25f, $"particle at {centre}");
        Assert.NotEqual(before, Screenshot().GetPixel((int)centre.X, (int)centre.Y));

        app.Host.Post(InputEvent.TouchUp(0, 300, 200));
        // A drag of a second finger leaves a trail from its own system.
        app.Host.Post(InputEvent.TouchDown(1, 600, 400));
        app.Step();
        for (int i = 1; i <= 30; i++)
        {
            app.Host.Post(InputEvent.TouchMove(1, 600 + 12 * i, 400));
            app.Step();
        }
        app.Host.Post(InputEvent.TouchUp(1, 960, 400));
        app.Step();
        Assert.Equal(2, effect.Emitters.Count);
        // The 30 moves at 1/60 s take half a second. With a particle about every tenth of a second
        // that makes five, and the press adds one; the range allows for timing at both ends.
        Assert.InRange(effect.Emitters[1].Emitted, 5, 8);
        Assert.True(view.ParticleLayer.LiveParticles() >= 5);

        // Every particle lives at most 1.6 s.
        app.Host.StepSeconds(1.7f);
        Assert.Equal(0, view.ParticleLayer.LiveParticles());
        // The mesh is checked only after another step, so that the layer has drawn again without
        // the dead particles.
        app.Step();
        Assert.Equal(0, view.ParticleLayer.DrawnParticles);
        Assert.Equal(0, view.ParticleLayer.Mesh.VertexCount);
    }

    [Fact]
    public void The_back_button_and_particle_sheet_are_drawn_soft_and_round()
    {
        using var host = new Wumblet.Engine.Hosting.HeadlessHost(); // the drawn art belongs to a runtime
        var button = OverlayArt.BackButton.Texture;
        int n = button.Width;
        // Transparent corners, an anti-aliased edge (some half-covered pixels), opaque middle.
        Assert.Equal(0, button.GetPixel(2, n - 3).A / 255f, 0.02f);
        Assert.Equal(255, ((Color32)button.GetPixel(n / 2, n / 2)).A);
        // Alpha between 40 and 215 is found only where the edge is blended; a hard-edged circle
        // would have none.
        Assert.Contains(button.Pixels, p => p.A is > 40 and < 215);

        var sheet = OverlayArt.ParticleSheet;
        Assert.Equal((OverlayArt.SheetColumns * OverlayArt.SheetTile, OverlayArt.SheetRows * OverlayArt.SheetTile), (sheet.Width, sheet.Height));
        for (int frame = 0; frame < OverlayArt.SheetFrames.Length; frame++)
        {
            int col = frame % OverlayArt.SheetColumns, row = frame / OverlayArt.SheetColumns;
            // Frames are numbered from the top row down, but pixel rows count from the bottom, so
            // the row is turned over: row 0 starts at (SheetRows - 1) * SheetTile.
            int x0 = col * OverlayArt.SheetTile, y0 = (OverlayArt.SheetRows - 1 - row) * OverlayArt.SheetTile;
            // Each tile's corner is empty and its body carries the frame's colour family.
            Assert.Equal(0, sheet.GetPixel(x0 + 1, y0 + 1).A);
            var (_, colour) = OverlayArt.SheetFrames[frame];
            // Probes 20 pixels to the right of the tile's middle and 20 below it.
            var body = sheet.GetPixel(x0 + OverlayArt.SheetTile / 2 + 20, y0 + OverlayArt.SheetTile / 2 - 20);
            Assert.True(body.A > 0.1f, $"frame {frame} has a body");
            // The dot product of two normalised colours compares their mix and ignores brightness.
            // 1 means the same mix, and 0.93 allows an angle of roughly 21 degrees between them.
            Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(body.R, body.G, body.B)), Vector3.Normalize(new Vector3(colour.R, colour.G, colour.B))) > 0.93f,
                $"frame {frame} is {body}, meant {colour}");
        }
    }
}
