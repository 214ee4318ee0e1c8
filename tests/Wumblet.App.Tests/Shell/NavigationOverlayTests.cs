/*
 * Covers the navigation overlay: its late-built view, the timed cover (Hide) and uncover (Show),
 * the contexts that decide what Back does, and the arrow bar. Hide raises a mask, blocks
 * interaction and runs its callback once covered; Show lowers the mask and makes its context
 * current. Tests start from a bare AppTestHost or from a ShellFixture, which offers the overlay
 * and a parent and a child scene. Time moves only when the tests step it, so the durations stepped
 * are chosen to land just before or just after a threshold.
 */
using Tallowick.Core;
using Tallowick.Inputs;
using Tallowick.UI;
using Velk.Core.UI.Dialogs;
using Velk.Core.UI.Navigation;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.App.Shell;

namespace Wumblet.App.Tests.Shell;

public class NavigationOverlayTests
{
    /// <summary>
    /// Collects events from this call onward, in the order raised, with the transition type in each
    /// entry; earlier transitions leave no trace in the list.
    /// </summary>
    private static List<string> RecordEvents(UIOverlay overlay)
    {
        var events = new List<string>();
        overlay.HideContentTransitionStarted.AddListener((c, t) => events.Add("hide-started " + t));
        overlay.HideContentTransitionEnded.AddListener((c, t) => events.Add("hide-ended " + t));
        overlay.ShowContentTransitionStarted.AddListener((c, t) => events.Add("show-started " + t));
        overlay.ShowContentTransitionEnded.AddListener((c, t) => events.Add("show-ended " + t));
        return events;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_view_is_built_after_the_first_frames_or_by_a_cover_that_comes_sooner(bool coverFirst)
    {
        using var app = new AppTestHost();
        app.Boot();
        var overlay = (UIOverlay)ServiceContainer.GetService<IUIOverlay>()!;
        Assert.False(overlay.ViewBuilt);
        if (coverFirst)
        {
            bool called = false;
            // A cover asked for before the delayed build cannot wait for it, so Hide builds the
            // view itself and the mask is on when it returns.
            overlay.Hide(() => called = true, UIOverlayTransitionType.FORWARD, 0.5f);
            Assert.True(overlay.ViewBuilt);
            Assert.True(overlay.MaskOn);
            app.Host.StepSeconds(0.6f);
            Assert.True(called);
            Assert.Equal(1f, overlay.MaskAlpha);
        }
        else
        {
            // One frame more than the delay, so the build has run by the time it is checked.
            app.Step(UIOverlay.ViewBuildDelayFrames + 1);
            Assert.True(overlay.ViewBuilt);
            // Built in the uncovered start state: no mask, no back button, the screen's touches go through.
            Assert.False(overlay.MaskOn);
            Assert.True(overlay.InteractionEnabled);
            Assert.False(UIOverlayView.IsButtonVisible(overlay.View!.BackButton));
            Assert.False(UIOverlayView.IsButtonVisible(overlay.View.CompleteActivityButton));
        }
    }

    [Fact]
    public void A_cover_runs_on_the_real_time_clock_while_the_game_clock_is_paused()
    {
        using var shell = new ShellFixture();
        var overlay = shell.Overlay;
        Assert.False(overlay.MaskOn);
        // With a scale of zero the game clock stands still, so a fade measured on it would never
        // advance.
        Time.TimeScale = 0f;
        float gameTime = Time.GameTime;
        bool called = false;
        overlay.Hide(() => called = true, UIOverlayTransitionType.FORWARD, 2.5f);
        Assert.True(overlay.MaskOn);
        Assert.False(overlay.InteractionEnabled);

        shell.Seconds(1.25f);
        // 1.25 s is half of 2.5 s, so the mask should be about half opaque; the margin allows for
        // whole frames. The next 1.3 s bring the total to 2.55 s, just past the end.
        Assert.InRange(overlay.MaskAlpha, 0.45f, 0.55f);
        Assert.False(called);
        shell.Seconds(1.3f);
        Assert.True(called);
        Assert.Equal(1f, overlay.MaskAlpha);
        Assert.Equal(gameTime, Time.GameTime);
        // The time scale is static, so it is put back for whatever runs next.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void An_uncover_returns_interaction_past_forty_percent_and_raises_the_events_in_order()
    {
        using var shell = new ShellFixture();
        var overlay = shell.Overlay;
        var events = RecordEvents(overlay);
        var context = new EmptyContext(false);
        // Show is called from inside Hide's callback, which runs before the hide-ended event. That
        // is why show-started comes ahead of hide-ended in the list below.
        overlay.Hide(() => overlay.Show(context, UIOverlayTransitionType.FORWARD, 2.0f), UIOverlayTransitionType.FORWARD, 0.5f);
        shell.Seconds(0.55f);
        Assert.Equal(new[] { "hide-started FORWARD", "show-started FORWARD", "hide-ended FORWARD" }, events);
        Assert.False(overlay.InteractionEnabled);

        // 0.8 s is 40 % of 2 s: interaction and the end event come on the first frame past it, the fade goes on.
        shell.Seconds(0.7f);
        Assert.False(overlay.InteractionEnabled);
        Assert.Equal(3, events.Count);
        // About 0.75 s of the uncover had passed before this step and about 0.85 s after it,
        // either side of the 0.8 s mark.
        shell.Seconds(0.1f);
        Assert.True(overlay.InteractionEnabled);
        Assert.Equal("show-ended FORWARD", events[^1]);
        Assert.True(overlay.MaskOn);
        Assert.InRange(overlay.MaskAlpha, 0.4f, 0.7f);
        shell.Seconds(1.3f);
        Assert.False(overlay.MaskOn);
        // The end event was already raised at forty percent, so finishing the fade adds no fifth
        // entry.
        Assert.Equal(4, events.Count);
    }

    [Fact]
    public void A_show_during_a_cover_drops_the_pending_load_and_a_zero_time_show_raises_no_end()
    {
        using var shell = new ShellFixture();
        var overlay = shell.Overlay;
        var events = RecordEvents(overlay);
        bool loaded = false;
        overlay.Hide(() => loaded = true, UIOverlayTransitionType.FORWARD, 2.5f);
        shell.Seconds(0.5f);
        // Replaces the running cover: its callback is dropped, and so is its hide-ended event. The
        // 3 s that follow outlast the 2.5 s cover, so a callback still pending would have shown
        // up.
        overlay.Show(new EmptyContext(), UIOverlayTransitionType.NONE, 0f);
        shell.Seconds(3f);
        Assert.False(loaded);
        Assert.Equal(new[] { "hide-started FORWARD", "show-started NONE" }, events);
        Assert.True(overlay.InteractionEnabled);
        Assert.False(overlay.MaskOn);
    }

    [Fact]
    public void An_animated_transition_raises_all_four_events_as_forward_and_blocks_back_throughout()
    {
        using var shell = new ShellFixture();
        var overlay = shell.Overlay;
        var events = RecordEvents(overlay);
        int calls = 0;
        // Unlike a Show nested in a Hide callback, this runs the halves one after the other, so
        // hide-ended precedes show-started. At 0.8 s, past the 0.5 s cover, interaction is still
        // off; by 1.2 s both halves are done and it is back.
        overlay.AnimatedTransition(() => calls++, 0.5f, 0.5f);
        shell.Seconds(0.8f);
        Assert.False(overlay.InteractionEnabled);
        shell.Seconds(0.4f);
        Assert.Equal(1, calls);
        Assert.Equal(new[] { "hide-started FORWARD", "hide-ended FORWARD", "show-started FORWARD", "show-ended FORWARD" }, events);
        Assert.True(overlay.InteractionEnabled);
    }

    [Fact]
    public void Back_from_a_scene_context_plays_the_home_sound_covers_backward_and_loads_the_parent()
    {
        using var shell = new ShellFixture();
        var overlay = shell.Overlay;
        shell.App.Runtime.Scenes.LoadScene(ShellFixture.Child);
        shell.Seconds(2.1f);
        Assert.Equal(ShellFixture.Child, shell.ActiveScene);
        var context = Assert.IsType<LoadSceneContext>(overlay.CurrentContext);
        Assert.True(UIOverlayView.IsButtonVisible(overlay.View!.BackButton));
        var buttons = HardwareButtonService.Instance;
        // First in the listener list means the overlay is the one to get the back key.
        Assert.Same(overlay, buttons.Listeners[0]);
        var events = RecordEvents(overlay);

        shell.App.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        shell.App.Step();
        shell.App.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
        Assert.Contains(overlay.View.audioSourceAsset!.AudioSourceInstances, i => i.name == "HOME_BUTTON");
        Assert.Equal("hide-started BACKWARD", events[0]);
        // The overlay leaves the listeners as soon as the cover starts, so a second back key
        // cannot start another load.
        Assert.DoesNotContain(overlay, buttons.Listeners);
        // Long enough for the backward cover to finish and the parent scene to load behind it.
        shell.Seconds(1.1f);
        Assert.Equal(ShellFixture.Parent, shell.ActiveScene);
        Assert.NotNull(GameObject.Find("ParentMarker"));
        Assert.Same(context, overlay.CurrentContext); // the parent scene shows no context of its own here
    }

    [Fact]
    public void Back_is_ignored_while_covering_and_a_changed_scene_name_takes_effect_on_the_next_back()
    {
        using var shell = new ShellFixture();
        var overlay = shell.Overlay;
        shell.App.Runtime.Scenes.Register("SCN_Elsewhere", _ => new GameObject("ElsewhereMarker"));
        shell.App.Runtime.Scenes.LoadScene(ShellFixture.Child);
        shell.Seconds(2.1f);
        ((LoadSceneContext)overlay.CurrentContext).SceneName = "SCN_Elsewhere";
        overlay.Hide(() => { }, UIOverlayTransitionType.NONE, 0.5f);
        overlay.BackButton();
        // No sound instance exists, which shows that the press during the cover was dropped before
        // any of its effects began.
        Assert.Empty(overlay.View!.audioSourceAsset!.AudioSourceInstances);
        // A zero-time show uncovers at once and keeps the same context, so the next press is
        // accepted. It goes to SCN_Elsewhere because the name is read when Back is pressed, not
        // when the context was made.
        overlay.Show(overlay.CurrentContext, UIOverlayTransitionType.FORWARD, 0f);
        overlay.BackButton();
        shell.Seconds(1.1f);
        Assert.Equal("SCN_Elsewhere", shell.ActiveScene);
    }

    [Fact]
    public void A_back_to_a_scene_that_cannot_load_shows_the_error_and_uncovers_again()
    {
        using var shell = new ShellFixture();
        var overlay = shell.Overlay;
        // The scene name is not registered, so the load that follows the cover fails.
        overlay.Show(new LoadSceneContext("SCN_NotInThisBuild", null, false, false), UIOverlayTransitionType.FORWARD, 0f);
        overlay.BackButton();
        shell.Seconds(1.1f);
        var error = Assert.Single(DialogService.Instance.OpenDialogs);
        Assert.Equal("ErrorDialogView", error.Name);
        Assert.Equal(SceneTransitions.FailedLoadErrorCode, error.GetComponent<DialogView>()!.errorCodeComponent!.Text);
        // After a failed load no new scene arrives to lift the mask, so the overlay has to uncover
        // by itself; otherwise the error dialog would stay behind a blocked screen.
        shell.Seconds(2.6f);
        Assert.False(overlay.MaskOn);
        Assert.True(overlay.InteractionEnabled);
    }

    [Fact]
    public void An_empty_context_hides_the_back_button_and_stays_off_the_back_stack()
    {
        using var shell = new ShellFixture();
        var overlay = shell.Overlay;
        overlay.Show(new EmptyContext(true), UIOverlayTransitionType.FORWARD, 0f);
        Assert.False(UIOverlayView.IsButtonVisible(overlay.View!.BackButton));
        Assert.DoesNotContain(overlay, HardwareButtonService.Instance.Listeners);
        // The complete-activity button is switched separately, so it can show while the context
        // keeps the back button hidden.
        overlay.DisplayCompleteActivityButton(true);
        Assert.True(UIOverlayView.IsButtonVisible(overlay.View.CompleteActivityButton));
    }

    [Fact]
    public void The_arrow_bar_fires_each_action_once_and_a_retargeted_back_button_calls_the_override()
    {
        using var shell = new ShellFixture();
        var overlay = shell.Overlay;
        var bar = overlay.Navigation!;
        Assert.False(bar.GameObject.ActiveSelf);
        int previous = 0, next = 0;
        bar.Show(() => previous++, () => next++);
        // The second Show replaces both actions, and the null leaves PreviousPressed with nothing
        // to call. Of the two next presses only the first counts, giving (0, 1). The previous
        // button stays visible even without an action.
        bar.Show(null, () => next++);
        bar.PreviousPressed();
        bar.NextPressed();
        bar.NextPressed();
        Assert.Equal((0, 1), (previous, next));
        Assert.True(UIOverlayView.IsButtonVisible(bar.previous));

        int overridden = 0;
        overlay.TemporaryBackButtonRetarget(() => overridden++);
        // A new override replaces the earlier one: the click gives 10, where running both would
        // give 11. Passing null ends the retargeting.
        overlay.TemporaryBackButtonRetarget(() => overridden += 10);
        overlay.View!.BackButton!.OnClick.Invoke();
        Assert.Equal(10, overridden);
        overlay.TemporaryBackButtonRetarget(null);
        Assert.False(overlay.IsBackButtonRetargeted);
    }

    [Fact]
    public void A_context_reduces_its_video_to_a_file_name_and_starts_with_an_empty_payload()
    {
        var context = new LoadSceneContext("SCN_MainMenu", "section_creative_arts.mp4", true, false, null);
        // Only the extension goes: "section_creative_arts.mp4" becomes "section_creative_arts".
        Assert.Equal("section_creative_arts", context.ParentCentreVideo);
        Assert.Equal(Velk.Core.ActivityIDs.ActivityID.BASIC_SHAPES, context.AnalyticsPayload.activityID);
        Assert.False(context.AnalyticsPayload.activityCompleted);
        // Each read of BackButtonAction yields a new instance, so callers must not compare or
        // unsubscribe by reference.
        Assert.NotSame(context.BackButtonAction, context.BackButtonAction);
    }
}
