/*
 * Runs the in-app review prompt, the metrics that decide when it may appear, and the store-review
 * and support dialogs inside a booted headless app. Booted stores a session count and remote
 * values, then boots, and the boot adds the current run to that count. Request sends one prompt
 * request and steps frames until it has ended; tests check its result against the launch counter
 * of the desktop store client. The dialog tests press buttons directly and pass the parental gate
 * before they expect an opened address. Services are reached through static instances, so a host
 * must exist before a test touches them.
 */
using Tallowick.Core;
using Tallowick.InAppReview;
using Tallowick.Inputs;
using Tallowick.Platform;
using Tallowick.UI;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.App.Core;
using Wumblet.App.Startup;

namespace Wumblet.App.Tests.Support;

public class ReviewTests
{
    /// <summary>A booted app with these remote values, after <paramref name="sessionsBefore"/> earlier sessions.</summary>
    private static AppTestHost Booted(int sessionsBefore, params (string name, string value)[] remote)
    {
        // With no values given, an unrelated pair fills the document, so the review settings keep
        // their defaults. The caller owns the returned host and disposes it.
        var app = new AppTestHost(PlatformTestKit.WithLocalRemoteConfig(PlatformTestKit.ConfigXml(remote.Length > 0 ? remote : new[] { ("Other", "1") })));
        // The count must be stored before the boot, which adds this run to it: 0 becomes session
        // 1, and 3 becomes session 4.
        StoredSettings.SetInt(PlayerPrefKeys.SessionCountPrefString, sessionsBefore);
        PlatformTestKit.BootAndFetch(app);
        return app;
    }

    private static IInAppReviewService Review => ServiceContainer.GetService<IInAppReviewService>()!;

    /// <summary>Requests a prompt and waits until the request has ended; true when the store's flow was launched.</summary>
    private static bool Request(AppTestHost app)
    {
        bool ended = false;
        // The flag stays true for the rest of the run, so its earlier value is needed to tell a
        // first prompt from a later request that showed nothing.
        bool shownBefore = InAppReview.Instance.HasShownInAppReview;
        int launches = DesktopStoreReviewClient.Launches;
        Review.ShowInAppReview(() => ended = true);
        Assert.True(app.Host.StepUntil(() => ended, PlatformTestKit.Wait));
        // Only a request that turned the flag from false to true has a store flow to wait for; in
        // the other cases the wait below would be pointless.
        if (shownBefore || !InAppReview.Instance.HasShownInAppReview) return false;
        // The end of the request does not prove that the store's flow is over, so the counter is
        // compared only after the controller has quit.
        Assert.True(app.Host.StepUntil(() => InAppReviewGoogleController.HasQuit, PlatformTestKit.Wait));
        return DesktopStoreReviewClient.Launches > launches;
    }

    [Fact]
    public void The_review_service_and_the_metrics_exist_from_start_up()
    {
        using var app = Booted(0);
        Assert.Same(InAppReview.Instance, Review);
        Assert.Same(AppMetrics.Instance, ServiceContainer.GetService<IAppMetricsService>());
        // Both metrics interfaces must lead to one object, or callers of each would see different
        // counts.
        Assert.Same(AppMetrics.Instance, ServiceContainer.GetService<IVelkAppMetrics>());
        Assert.Equal(1, AppMetrics.Instance.SessionCount);
        Assert.True(InAppReview.Instance.IsSetUp);
    }

    [Theory]
    [InlineData(2, false)] // this run is session 3: below the last prompt's default 1 + 3
    [InlineData(3, true)]  // session 4
    public void The_fourth_session_can_prompt_and_only_once_per_run(int sessionsBefore, bool prompts)
    {
        using var app = Booted(sessionsBefore);
        Assert.Equal(prompts, Request(app));
        Assert.False(Request(app)); // a second request in the run never prompts
        Assert.Equal(prompts ? 1 : 0, DesktopStoreReviewClient.Launches);
        if (!prompts) return;
        Assert.True(app.Logs.Contains("InAppReview: flow completed"));
        Assert.Equal(1, StoredSettings.GetInt(PlayerPrefKeys.InAppReviewShownAtLeastOncePrefString));
        // The stored session is 3 earlier runs plus this one. A later prompt is then measured from
        // 4 and no longer from the default 1.
        Assert.Equal(4, StoredSettings.GetInt(PlayerPrefKeys.InAppReviewLastPromptSession));
        Assert.Equal("float", StoredSettings.Store.TypeOf(PlayerPrefKeys.SecondsInAppSinceLastRateRequestPrefString));
    }

    /// <summary>
    /// A value without a decimal point is not taken as a float: "30" leaves the minimum at 0 and
    /// the prompt appears. "30.0" gives 30 seconds, which a freshly booted app has not reached, so
    /// the prompt is held back.
    /// </summary>
    [Theory]
    [InlineData("30", 0f)]
    [InlineData("30.0", 30f)]
    public void The_minimum_run_time_must_be_a_float(string value, float used)
    {
        using var app = Booted(3, ("Common.Marketing.InAppReview.MinimumRunTimeS", value));
        Assert.Equal(used, InAppReview.Instance.Properties.minTimeInApp);
        Assert.Equal(used == 0f, Request(app));
    }

    [Fact]
    public void Switched_off_by_the_remote_configuration_it_never_prompts_and_reads_no_further_value()
    {
        // Ten earlier sessions would be enough for a prompt, so only the switch can explain the
        // refusal. The 5 must not show up in minLaunches, which proves that reading stops at the
        // switch.
        using var app = Booted(10, ("Common.Marketing.InAppReview.Enabled", "false"), ("Common.Marketing.InAppReview.MinimumRuns", "5"));
        Assert.False(InAppReview.Instance.Properties.isEnabled);
        Assert.Equal(0, InAppReview.Instance.Properties.minLaunches);
        Assert.False(Request(app));
    }

    [Fact]
    public void After_the_parent_went_to_review_every_request_returns_0()
    {
        using var app = Booted(10);
        // The mark is set after the boot, so this also shows that it is looked up at the request
        // and not just at start-up.
        StoredSettings.SetInt(PlayerPrefKeys.UserReviewedAppPrefString, 1);
        bool called = false;
        Assert.Equal(0u, Review.ShowInAppReview(() => called = true));
        // The frames give a wrongly queued callback time to run before its absence is checked.
        app.Step(3);
        Assert.False(called);
        Assert.Equal(0, InAppReview.Instance.PendingRequests);
    }

    [Fact]
    public void A_failed_review_request_skips_the_launch_and_the_controller_is_gone_for_the_run()
    {
        DeviceProfile.Current.Extra[NativeBridge.Keys.ReviewRequestError] = "ErrorRequestingFlow";
        using var app = Booted(3);
        // The current profile is looked up again after the boot, so the error is also present in
        // the profile that is in use by then.
        DeviceProfile.Current.Extra[NativeBridge.Keys.ReviewRequestError] = "ErrorRequestingFlow";
        Assert.False(Request(app));
        Assert.True(app.Host.StepUntil(() => app.Logs.Contains("InAppReview: ErrorRequestingFlow"), PlatformTestKit.Wait));
        app.Step(2);
        Assert.True(InAppReviewGoogleController.HasQuit);
        // Once the controller has quit, the factory yields null, and the wrapper has to cope with
        // that without launching anything.
        Assert.Null(InAppReviewFactory.Create());
        InAppReviewWrapper.ShowInAppReviewDialog(); // nothing happens
        Assert.Equal(0, DesktopStoreReviewClient.Launches);
    }

    [Fact]
    public void Seconds_are_floats_an_older_integer_is_migrated_and_early_pauses_count_nothing()
    {
        using var app = new AppTestHost();
        // The integer has to be in the store between the host's creation and the boot, since the
        // boot converts it.
        StoredSettings.SetInt(PlayerPrefKeys.SecondsInAppPrefString, 40);
        app.Boot();
        Assert.Equal("float", StoredSettings.Store.TypeOf(PlayerPrefKeys.SecondsInAppPrefString));
        Assert.Equal(40f, StoredSettings.GetFloat(PlayerPrefKeys.SecondsInAppPrefString));
        Assert.True(app.Logs.Contains("AppMetrics::MigrateSeconds - 'tallowick.metrics.seconds_in_app' is now stored as a float"));

        app.Step(60); // one second
        app.Runtime.SetPaused(true);
        app.Runtime.SetPaused(false);
        // After one second in the app, a pause saves no time and the resume starts no new session:
        // both values are as they were after the boot.
        Assert.Equal(40f, StoredSettings.GetFloat(PlayerPrefKeys.SecondsInAppPrefString));
        Assert.Equal(1, AppMetrics.Instance.SessionCount);

        app.Host.StepSeconds(6f);
        float before = AppMetrics.Instance.TimeInApp;
        app.Runtime.SetPaused(true);
        // 40 stored seconds plus 1 and 6 stepped ones make about 47; the range leaves room for the
        // frames around them.
        Assert.InRange(StoredSettings.GetFloat(PlayerPrefKeys.SecondsInAppPrefString), 46f, 48f);
        Assert.InRange(before, 46f, 48f);
        app.Runtime.SetPaused(false);
        // This pause came late enough to count, so the resume opens session 2 and its duration
        // starts again from zero.
        Assert.Equal(2, AppMetrics.Instance.SessionCount);
        Assert.True(AppMetrics.Instance.SessionDuration < 0.1f);
    }

    [Fact]
    public void The_session_and_activity_counts_hold_at_the_largest_number_instead_of_overflowing()
    {
        // The boot adds one to int.MaxValue - 1 and so reaches the limit exactly.
        using var app = Booted(int.MaxValue - 1);
        Assert.Equal(int.MaxValue, AppMetrics.Instance.SessionCount);
        // Six seconds make the following pause long enough to count, so the resume really tries to
        // go past the limit.
        app.Host.StepSeconds(6f);
        app.Runtime.SetPaused(true);
        app.Runtime.SetPaused(false);
        Assert.Equal(int.MaxValue, AppMetrics.Instance.SessionCount);
        StoredSettings.SetInt(PlayerPrefKeys.ActivitiesCompleted, int.MaxValue);
        AppMetrics.Instance.ActivityCompleted();
        Assert.Equal(int.MaxValue, AppMetrics.Instance.ActivitiesCompleted);
    }

    private static GoToStoreReviewDialog ReviewDialog(Action? onClosed)
    {
        // The dialog is found by a scene search after it is shown, so no other dialog of this type
        // may be open at the time.
        HeadlessDialogService.Instance.ShowGoToStoreReviewDialog(onClosed);
        return GameObject.FindInScenes<GoToStoreReviewDialog>()!;
    }

    [Fact]
    public void Yes_goes_to_the_store_after_the_gate_and_marks_the_review()
    {
        using var app = Booted(3);
        int closed = 0;
        var dialog = ReviewDialog(() => closed++);
        Assert.Equal(DialogString.AreYouEnjoyingThisApp.GetLocalisedString(), dialog.textTop);
        dialog.OnYesButton();
        // The dialog closes and calls back at once, while the review mark and the store address
        // wait for the gate.
        Assert.Equal(1, closed);
        Assert.Equal(0, StoredSettings.GetInt(PlayerPrefKeys.UserReviewedAppPrefString));
        Assert.Empty(PlatformTestKit.OpenedUrls());

        PlatformTestKit.PassGate(app);
        Assert.Equal(1, StoredSettings.GetInt(PlayerPrefKeys.UserReviewedAppPrefString));
        // The expected address comes from the same link table, so the test fixes which entry is
        // used and not where it points.
        Assert.Equal(new[] { Wumblet.App.Startup.LinkTable.Resolve("Pages/our-apps.html#com.tallowick.wumblet") }, PlatformTestKit.OpenedUrls());
        Assert.Equal(0u, Review.ShowInAppReview(null));
        app.Step();
        Assert.Null(GameObject.FindInScenes<GoToStoreReviewDialog>());
    }

    [Fact]
    public void Yes_without_a_store_address_only_closes()
    {
        // An empty address ends the path before the gate: the callback still runs, but no panel
        // opens and no review is marked.
        using var app = new AppTestHost(PlatformTestKit.With(("App.StoreURL", "")));
        app.Boot();
        int closed = 0;
        ReviewDialog(() => closed++).OnYesButton();
        Assert.Equal(1, closed);
        Assert.False(Tallowick.AgeGate.AgeGateHandler.Instance.IsOpen);
        Assert.Equal(0, StoredSettings.GetInt(PlayerPrefKeys.UserReviewedAppPrefString));
        Assert.True(app.Logs.Contains("GoToStoreReviewDialog::OnYesButton - Invalid or missing storeURL!"));
    }

    [Fact]
    public void No_hands_over_to_the_support_dialog_whose_address_opens_mail_after_the_gate()
    {
        using var app = Booted(0);
        var review = ReviewDialog(null);
        Assert.Same(review, HardwareButtonService.Instance.Listeners[0]);
        review.OnNoButton();
        var support = GameObject.FindInScenes<EmailSupportDialog>()!;
        Assert.Null(support.callback);
        Assert.Equal("support@tallowick.example", support.emailAddress);
        // The support dialog takes over the first listener place from the review dialog, so the
        // back key now reaches the dialog on screen.
        Assert.Same(support, HardwareButtonService.Instance.Listeners[0]);

        support.OnEmailTapped();
        Assert.Empty(PlatformTestKit.OpenedUrls());
        PlatformTestKit.PassGate(app);
        Assert.Equal(new[] { "mailto:support@tallowick.example" }, PlatformTestKit.OpenedUrls());
    }

    [Fact]
    public void The_back_key_closes_a_dialog_and_calls_back_once()
    {
        using var app = Booted(0);
        int closed = 0;
        var dialog = ReviewDialog(() => closed++);
        app.Step();
        // Press and release are posted in separate frames, so that the key goes through a complete
        // stroke.
        app.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        app.Step();
        app.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
        app.Step(2);
        Assert.Equal(1, closed);
        Assert.True(dialog.IsClosed);
        // Closing a closed dialog must do nothing; a second callback would raise the count to 2.
        dialog.CloseDialog();
        Assert.Equal(1, closed);
        Assert.Empty(HardwareButtonService.Instance.Listeners);
    }

    /// <summary>
    /// A question mark would add fields such as a subject, and a line break could start another
    /// mail header, so addresses with either are refused, as is an empty one.
    /// </summary>
    [Theory]
    [InlineData("support@tallowick.example", true)]
    [InlineData("a@b.org?subject=x&body=y", false)]
    [InlineData("a@b.org\nBcc: c@d.org", false)]
    [InlineData("", false)]
    public void Only_plain_mail_addresses_may_open(string address, bool allowed) =>
        Assert.Equal(allowed, Wumblet.App.Startup.OutboundLinks.IsAllowed("mailto:" + address, allowMailto: true));
}
