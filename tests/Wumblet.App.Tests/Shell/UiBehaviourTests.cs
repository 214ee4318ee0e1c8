/*
 * Exercises small UI components one at a time: safe-area fitting, padding, button and pulse
 * animation, slides and fades, hiders and the slideshow. Each test makes its own AppTestHost,
 * builds the few objects it needs, adds the component, then steps frames or seconds and reads the
 * transform, colour or layout that results. Only the deployment test boots the whole app. Tests
 * that change the shared Screen go through WithScreen, which puts it back. Several tests build
 * their object inactive and activate it once it is configured, because the components start
 * working on activation.
 */
using System.Numerics;
using Tallowick.Configuration.Local;
using Tallowick.Core;
using Velk;
using Velk.Core.UI;
using Velk.Core.UI.Util;
using Velk.UI.Layout;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;

namespace Wumblet.App.Tests.Shell;

public class UiBehaviourTests
{
    /// <summary>A phone in landscape with a notch on the left: 2400 x 1080, safe area 88 .. 2312 wide, 40 off the bottom.</summary>
    private static readonly System.Drawing.RectangleF Notch = new(88, 40, 2224, 1040);

    /// <summary>
    /// Screen is static and outlives a test, so body runs inside try and the size is restored even
    /// when an assertion throws. A null safe area means the full screen.
    /// </summary>
    private static void WithScreen(int w, int h, System.Drawing.RectangleF? safe, Action body)
    {
        int ow = Screen.Width, oh = Screen.Height;
        try
        {
            Screen.SetSize(w, h);
            if (safe is { } s) Screen.SafeArea = s; else Screen.ResetSafeArea();
            body();
        }
        finally
        {
            Screen.SetSize(ow, oh);
            // The safe area goes back to the full screen and not to a remembered value, so calls
            // should not be nested around another safe area.
            Screen.ResetSafeArea();
        }
    }

    [Fact]
    public void Bounds_follow_the_notch_and_a_full_screen_safe_area_gives_the_full_range()
    {
        using var app = new AppTestHost();
        WithScreen(2400, 1080, Notch, () =>
        {
            var canvas = UIFactory.CreateCanvas("C");
            var rt = UIFactory.CreateRect("Safe", canvas.Transform, Vector2.Zero);
            var setter = rt.GameObject.AddComponent<SafeAreaBoundsSetter>();
            // No frame has been stepped yet, so the setter must apply the area as soon as it is
            // added. The anchors are fractions of the screen: the right edge is 88 + 2224 = 2312
            // of 2400, and the top is 40 + 1040 = 1080, which gives 1.
            Assert.Equal(new Vector2(88 / 2400f, 40 / 1080f), rt.AnchorMin);
            Assert.Equal(new Vector2(2312 / 2400f, 1f), rt.AnchorMax);

            setter.dimension = SafeArea.AffectedDimension.Horizontal;
            // Once the area is full again, x returns to 0 .. 1. The lower y anchor keeps its old
            // 40 / 1080, as a horizontal setter leaves that axis as it finds it.
            Screen.ResetSafeArea();
            app.Step();
            Assert.Equal(new Vector2(0, 40 / 1080f), rt.AnchorMin); // only x follows now
            Assert.Equal(Vector2.One, rt.AnchorMax);
        });
    }

    [Fact]
    public void Scroll_padding_grows_by_the_notch_and_a_full_screen_leaves_it_alone()
    {
        using var app = new AppTestHost();
        WithScreen(2400, 1080, null, () =>
        {
            var layout = UIFactory.CreateRect("List", null, new Vector2(2400, 1080)).GameObject.AddComponent<VerticalLayoutGroup>();
            layout.Padding = new RectOffset(10, 10, 20, 20);
            var padding = layout.GameObject.AddComponent<SafeAreaScrollPadding>();
            app.Step(2);
            // A full-screen safe area has no gaps, so nothing is added to the padding.
            Assert.Equal((10, 10, 20, 20), (layout.Padding.Left, layout.Padding.Right, layout.Padding.Top, layout.Padding.Bottom));

            // The gaps are 88 on the left, 2400 - 2312 = 88 on the right and 40 at the bottom. So
            // left and right go from 10 to 98 and the top from 20 to 60, while the bottom padding
            // stays at 20.
            Screen.SafeArea = Notch;
            app.Step();
            // Left by the notch, right by the gap on the right, top by the distance from the bottom edge.
            Assert.Equal((98, 98, 60, 20), (layout.Padding.Left, layout.Padding.Right, layout.Padding.Top, layout.Padding.Bottom));
            app.Step(3); // the same safe area again changes nothing
            Assert.Equal(98, layout.Padding.Left);
            // The new left gap of 100 is added to the present 98 and gives 198; counted from the
            // first padding of 10 it would be 110.
            Screen.SafeArea = new System.Drawing.RectangleF(100, 0, 2300, 1080);
            app.Step();
            Assert.Equal(198, layout.Padding.Left); // each change adds to what the last one left
            // The layout keeps the same RectOffset object and its fields are changed in place, so
            // originalPadding shows the grown values too.
            Assert.Same(padding.originalPadding, layout.Padding);
        });
    }

    [Fact]
    public void A_screen_fits_whole_inside_a_smaller_safe_area_and_never_grows()
    {
        using var app = new AppTestHost();
        var safe = UIFactory.CreateRect("Safe", null, new Vector2(1100, 690));
        var screen = UIFactory.CreateRect("Screen", safe.Transform, Vector2.Zero);
        var fit = screen.GameObject.AddComponent<FitInside>();
        // The smaller ratio wins: 1100 / 1280 is about 0.859 and 690 / 720 about 0.958, so the
        // width decides.
        Assert.Equal(1100f / 1280f, screen.Transform.LocalScale.X, 4);
        // Only the scale shrinks; the rect keeps its 1280 x 720 size, so the layout inside it is
        // not disturbed.
        Assert.Equal(new Vector2(1280, 720), screen.SizeDelta);
        // Both ratios are now above 1 (about 1.56 and 1.39), which shows that the scale stops at
        // 1.
        safe.SizeDelta = new Vector2(2000, 1000);
        fit.Apply();
        Assert.Equal(1f, screen.Transform.LocalScale.X);
    }

    [Fact]
    public void Horizontal_padding_centres_the_target_width()
    {
        using var app = new AppTestHost();
        var rt = UIFactory.CreateRect("Row", null, new Vector2(1024, 100));
        var layout = rt.GameObject.AddComponent<HorizontalLayoutGroup>();
        var pad = rt.GameObject.AddComponent<AutoHorizontalPadding>();
        pad.Apply();
        // Each side gets half of what the row has beyond the target width, with the fraction
        // dropped. A target of 565 fits both checks: (1024 - 565) / 2 = 229.5 gives 229, and (500
        // - 565) / 2 = -32.5 gives -32.
        Assert.Equal((229, 229, 0, 0), (layout.Padding.Left, layout.Padding.Right, layout.Padding.Top, layout.Padding.Bottom));
        // Apply is not called again, so the component has to react to the change of size by
        // itself. For a row that is too narrow it logs a message and still sets the negative
        // padding.
        rt.SizeDelta = new Vector2(500, 100);
        Assert.Equal(-32, layout.Padding.Left);
        Assert.True(app.Logs.Contains("Value should be above zero"));
    }

    [Fact]
    public void A_pressed_button_shrinks_to_0_8_and_springs_back()
    {
        using var app = new AppTestHost();
        var button = UIFactory.CreateButton(UIFactory.CreateCanvas("C").Transform, "B", "Go", new Vector2(100, 50), Color.White, Color.Black);
        var binder = button.GameObject.AddComponent<ButtonAnimationBinder>();
        // The handlers are called directly with no event data, which works only as long as they
        // don't read it.
        binder.OnPointerDown(null!);
        app.Host.StepSeconds(0.1f);
        Assert.Equal(0.8f, button.Transform.LocalScale.X, 3);
        binder.OnPointerUp(null!);
        app.Host.StepSeconds(0.1f);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Pulse_pops_in_with_an_overshoot_then_breathes_and_never_rocks_while_pulsing()
    {
        using var app = new AppTestHost();
        var go = new GameObject("Star");
        // Kept inactive while DoSine and Rock are set, so the pulse finds both when it starts.
        go.SetActive(false);
        var pulse = go.AddComponent<PulseBehavior>();
        pulse.DoSine = true;
        pulse.Rock = true;
        go.SetActive(true);
        // Checked before any frame has run: the star must be at zero at once, or it would flash at
        // full size before popping in.
        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);
        float peak = 0;
        // The overshoot lasts only some frames, so the highest multiplier is kept instead of
        // reading a single moment.
        for (int i = 0; i < 30; i++) { app.Step(); peak = Math.Max(peak, pulse.scaleMultiplier); }
        Assert.True(peak > 1.05f, $"no overshoot: {peak}");
        app.Host.StepSeconds(0.2f);
        Assert.True(pulse.DoSine);
        // The pop-in has ended exactly at 1, so the scale read below comes from the breathing
        // alone.
        Assert.Equal(1f, pulse.scaleMultiplier);
        var scales = new List<float>();
        for (int i = 0; i < 60; i++) { app.Step(); scales.Add(go.Transform.LocalScale.X); }
        // The scale swings about 0.08 either side of 1. The inner bounds make sure that it really
        // nears both ends during the 60 frames.
        Assert.InRange(scales.Min(), 0.919f, 0.95f);
        Assert.InRange(scales.Max(), 1.05f, 1.081f);
        // Rock was set from the start, yet the rotation is untouched because the pulse takes
        // precedence.
        Assert.Equal(Quaternion.Identity, go.Transform.LocalRotation);

        // Pulsing has to be off before rocking can show.
        pulse.DoSine = false;
        pulse.StartRocking();
        app.Host.StepSeconds(1.5f);
        Assert.InRange(go.Transform.LocalEulerAngles.Z, 4f, 5.01f); // 5 x sin(1.5)
    }

    [Fact]
    public void Wiggle_turns_about_and_settles_back_then_calls_back()
    {
        using var app = new AppTestHost();
        var go = new GameObject("Letter");
        // A start angle other than zero tells a return to the starting angle apart from a reset to
        // zero.
        go.Transform.LocalEulerAngles = new Vector3(0, 0, 10);
        var wiggle = go.AddComponent<WiggleBehavior>();
        int called = 0;
        wiggle.Wiggle(() => called++);
        var angles = new List<float>();
        for (int i = 0; i < 20; i++) { app.Step(); angles.Add(go.Transform.LocalEulerAngles.Z); }
        Assert.Contains(angles, a => Math.Abs(a - 10) > 0.2f);
        // The letter stays within about 3 degrees either side of its own 10.
        Assert.All(angles, a => Assert.InRange(a, 6.9f, 13.1f));
        app.Host.StepSeconds(1f);
        Assert.Equal(1, called);
        Assert.Equal(10f, go.Transform.LocalEulerAngles.Z, 3);

        wiggle.Wiggle(() => called++);
        app.Step(3);
        // Stopped after three frames, in mid-wiggle. The count stays at 1 a second later, so a
        // stopped wiggle does not call back.
        wiggle.StopWiggle();
        app.Host.StepSeconds(1f);
        Assert.Equal(1, called);
    }

    [Fact]
    public void Slide_and_fade_reach_their_end_exactly()
    {
        using var app = new AppTestHost();
        // The expected 75 comes from 1 - (1 - 0.5)² = 0.75 of the way.
        Assert.Equal(new Vector2(75, 0), AnimateRectPos.PositionAt(Vector2.Zero, new Vector2(100, 0), 0.5f, 1f)); // ease-out: 3/4 at half time
        var rt = UIFactory.CreateRect("Card", UIFactory.CreateCanvas("C").Transform, new Vector2(10, 10));
        rt.GameObject.SetActive(false);
        var slide = rt.GameObject.AddComponent<AnimateRectPos>();
        slide.fromPos = new Vector2(-400, 0);
        slide.toPos = new Vector2(20, 5);
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        rt.GameObject.AddComponent<CanvasGroupFadeIn>();
        rt.GameObject.SetActive(true);
        app.Step(5);
        // Both are strictly between start and end after five frames, which rules out a jump
        // straight to the end.
        Assert.InRange(rt.AnchoredPosition.X, -399f, 19f);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        app.Host.StepSeconds(0.6f);
        // Compared without a tolerance, so the last frame must set the end values themselves and
        // not stop just short of them.
        Assert.Equal(new Vector2(20, 5), rt.AnchoredPosition);
        Assert.Equal(1f, group.Alpha);
    }

    [Theory]
    [InlineData(PlatformHider.Platform.Google, true)]
    [InlineData(PlatformHider.Platform.iOS, false)]
    [InlineData(PlatformHider.Platform.Amazon, false)]
    public void Platform_hiders_keep_the_android_store_only(PlatformHider.Platform platform, bool kept)
    {
        using var app = new AppTestHost();
        var go = new GameObject("Badge");
        // The platform is set after the component is added, so the hider has to decide later, in
        // the frames that follow, and not while it is being added.
        go.AddComponent<PlatformHider>().platformEnabled = platform;
        app.Step(2);
        Assert.Equal(kept, go.ActiveSelf);
    }

    [Theory]
    [InlineData("staging", true)]
    [InlineData("production", false)]
    public void Staging_only_objects_hide_on_other_builds(string deployment, bool kept)
    {
        using var app = new AppTestHost(Support.PlatformTestKit.With(("App.Deployment", deployment)));
        // The hider depends on the deployment that start-up reads from the configuration, so the
        // override is given to the host and the app booted before the object exists.
        app.Boot();
        app.Step();
        var go = new GameObject("ClearId");
        go.AddComponent<ProdEnvHider>();
        app.Step(2);
        Assert.Equal(kept, go.ActiveSelf);
    }

    [Fact]
    public void The_slideshow_cross_fades_to_the_next_picture()
    {
        using var app = new AppTestHost();
        var a = UiSprites.Disc(8, "A");
        var b = UiSprites.Disc(8, "B");
        var img = UIFactory.CreateImage(UIFactory.CreateCanvas("C").Transform, "Show", new Vector2(100, 100), Color.White, a);
        // The overlay is a child of the picture, since the slideshow looks for its transition
        // image among its children.
        var fade = UIFactory.CreateImage(img.Transform, "Fade", new Vector2(100, 100), Color.White);
        var show = img.GameObject.AddComponent<CarouselView>();
        show.carouselSprites = new[] { a, b };
        show.timeToCycle = 1;
        Assert.Equal(0f, fade.Color.A);
        // This is about 0.1 seconds into the first change: the picture already holds the new
        // sprite, while the overlay still shows the old one above it and is fading out.
        app.Host.StepSeconds(1.1f);
        Assert.Same(b, img.Sprite);
        Assert.Same(a, fade.Sprite);
        Assert.True(fade.Color.A > 0.5f);
        app.Host.StepSeconds(0.6f);
        Assert.Equal(0f, fade.Color.A);
        Assert.False(show.isTransitioning);

        // Without a child image the slideshow logs its complaint and does not throw. The message
        // is matched with its spelling as logged.
        var lonely = UIFactory.CreateImage(UIFactory.CreateCanvas("D").Transform, "Lonely", new Vector2(10, 10), Color.White);
        lonely.GameObject.AddComponent<CarouselView>();
        Assert.True(app.Logs.Contains("Transition iamge not found, make sure this object has a child with an Image component"));
    }
}
