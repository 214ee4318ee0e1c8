/*
 * Runs the analytics start-up inside an AppServiceScope and checks what ends up in the log, in the
 * scope folder's analytics.jsonl and in the wrapper's events. The usual path is to open a scope,
 * call StartServices, step the host until IsInitialized turns true, and then act on
 * FirebaseService or on the AnalyticsService taken from ServiceContainer. Anything the start-up
 * reads, such as ClientFactory, a stored setting or an existing file, has to be in place after the
 * scope opens and before StartServices. The wrapper, the container and the settings are reached
 * through static members, so the scope has to stay open for as long as a test uses them.
 */
using System.Text.Json;
using Firebase.Tallowick;
using Tallowick.Core;
using Velk.Core.Analytics;
using Wumblet.Engine;
using Wumblet.App.Startup;

namespace Wumblet.App.Tests.Analytics;

public class AnalyticsTests
{
    /// <summary>The start-up's two analytics steps: the wrapper's flags, then the registered analytics service.</summary>
    private static FirebaseService StartServices()
    {
        // Callers open their AppServiceScope before this, and the null-forgiving operator relies
        // on an instance being there by then.
        var fb = FirebaseService.Instance!;
        fb.ApplyAppFeatureFlags();
        // These flags are preconditions of the tests below: links, remote values and events are
        // exercised as enabled, while the messaging calls are expected to do nothing because the
        // messaging flags are off.
        Assert.True(fb.IsAnalyticsEnabled && fb.IsDynamicLinksEnabled && fb.IsRemoteConfigEnabled);
        Assert.False(fb.IsMessagingEnabled || fb.IsMessagingEnabledOnAppStart || fb.IsInAppMessagingEnabled);
        ServiceContainer.AddService<AnalyticsService>(AnalyticsFactory.GetNewService());
        return fb;
    }

    /// <summary>
    /// Clone detaches each element from its JsonDocument, so the list doesn't depend on the
    /// documents it was parsed from. Empty lines are skipped, but a line that is not complete JSON
    /// throws, so this reader suits only files whose lines are all whole.
    /// </summary>
    private static List<JsonElement> ReadLines(string path) =>
        File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    /// <summary>
    /// Lines without a "kind" property, or with another kind, are dropped rather than failing the
    /// test, so a count of the result covers events alone.
    /// </summary>
    private static List<JsonElement> ReadEvents(string path) =>
        ReadLines(path).Where(e => e.TryGetProperty("kind", out var k) && k.GetString() == "event").ToList();

    [Fact]
    public void A_push_message_is_logged_with_its_identifier_and_data_values_masked_and_its_texts_in_clear()
    {
        using var scope = new AppServiceScope();
        var fb = StartServices();
        Assert.True(scope.StepUntil(() => fb.IsInitialized));
        // The handler is called directly, so the message arrives although StartServices leaves
        // messaging disabled. No sender is needed.
        fb.OnMessageReceived(null, new MessageReceivedEventArgs(new PushMessage
        {
            From = "sender-7",
            MessageId = "0:1711111111111111%abcdef",
            Notification = new PushNotification { Title = "New book!", Body = "Come and read" },
            Data = new Dictionary<string, string> { ["coupon"] = "SECRET-1234" },
        }));
        // The identifier has 25 characters: its first four, "0:17", stay readable and the number
        // in brackets is the full length.
        Assert.True(scope.Logs.Contains("Message ID: 0:17…(25)"));
        // A data value keeps only its length: "SECRET-1234" has 11 characters, hence ***(11). Its
        // key stays in clear.
        Assert.True(scope.Logs.Contains(" coupon: ***(11)"));
        Assert.True(scope.Logs.Contains("Title: New book!"));
        // The masked forms above could be logged beside the full values, so the whole log is also
        // searched for the raw ones.
        Assert.False(scope.Logs.Contains("SECRET-1234"));
        Assert.False(scope.Logs.Contains("1711111111111111"));
    }

    [Fact]
    public void Events_and_screen_views_are_appended_as_json_lines_after_earlier_ones()
    {
        using var scope = new AppServiceScope();
        var file = Path.Combine(scope.Folder, "analytics.jsonl");
        // The second line has no closing newline. An append that simply continued there would glue
        // the first new event to the fragment and make both unreadable.
        File.WriteAllText(file, "{\"kind\":\"event\",\"name\":\"earlier\",\"params\":{}}\n{\"kind\":\"event\",\"na"); // cut by a crash

        var fb = StartServices();
        Assert.True(scope.StepUntil(() => fb.IsInitialized));
        var analytics = ServiceContainer.GetService<AnalyticsService>()!;
        analytics.Send(AnalyticsNames.activityStart, AnalyticsNames.activityName, AnalyticsNames.activitySubtizing);
        analytics.Send("main_menu_complete");
        // The key video_name comes twice. The later value replaces the earlier one but keeps the
        // first position, so the recorded order is video_name=Videos/onboarding, then quality=hd.
        analytics.Send("video_start", new[]
        {
            new KeyValuePair<string, string>("video_name", "first"),
            new KeyValuePair<string, string>("quality", "hd"),
            new KeyValuePair<string, string>("video_name", "Videos/onboarding"),
        });
        // The screen name is set after AddComponent but before the host steps, and the screen view
        // is recorded in time for the check after those two frames. The value 42 has to come out
        // as submenu_puzzle.
        new GameObject("Submenu").AddComponent<ScreenTrackingTrigger>().screenName = (ScreenTrackingTrigger.ScreenName)42;
        scope.Host.Step(2);

        var raw = File.ReadAllLines(file);
        Assert.Equal("{\"kind\":\"event\",\"name\":\"earlier\",\"params\":{}}", raw[0]);
        // The fragment has to survive unchanged on a line of its own, which proves that a line
        // break was written before the first new event.
        Assert.Equal("{\"kind\":\"event\",\"na", raw[1]);
        // The first two lines are skipped before parsing because the fragment would make
        // JsonDocument.Parse throw. ReadEvents can't be used on this file for the same reason.
        var events = raw.Skip(2).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(new[] { "activity_start", "main_menu_complete", "video_start", "screen_view" }, events.Select(e => e.GetProperty("name").GetString()));
        Assert.Equal("subtizing", events[0].GetProperty("params").GetProperty("activity_name").GetString());
        // An event sent without parameters still has a params object, only an empty one, so
        // readers needn't handle a missing property.
        Assert.Empty(events[1].GetProperty("params").EnumerateObject());
        Assert.Equal(new[] { "video_name=Videos/onboarding", "quality=hd" },
            events[2].GetProperty("params").EnumerateObject().Select(p => p.Name + "=" + p.Value.GetString()));
        Assert.Equal("submenu_puzzle", events[3].GetProperty("params").GetProperty("screen_name").GetString());
        Assert.Equal("ScreenTrackingTrigger", events[3].GetProperty("params").GetProperty("screen_class").GetString());
        Assert.All(events, e => Assert.Equal(fb.UserId, e.GetProperty("user_id").GetString()));
        Assert.Contains("FirebaseAnalyticsService::Send::CustomEvent::video_start", scope.Logs.Messages);
        Assert.Contains("TrackScreenviews (FirebaseSingleton)Firebase.Tallowick.FirebaseService Screen Name submenu_puzzle Class ScreenTrackingTrigger", scope.Logs.Messages);
    }

    [Fact]
    public void The_user_id_is_made_once_per_installation_and_an_empty_one_is_replaced()
    {
        // The test names the folder itself because it has to outlive the first scope: the second
        // scope finds the stored id there.
        var folder = Path.Combine(Path.GetTempPath(), "wumblet-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            string first;
            using (var scope = new AppServiceScope(folder: folder))
            {
                // The empty value is stored before the services start, so the start-up finds the
                // key present but without a usable id and has to treat it like a missing one.
                StoredSettings.SetString("com.tallowick.firebase.firebase_user_id", "");
                var fb = StartServices();
                Assert.True(scope.StepUntil(() => fb.IsInitialized));
                first = fb.UserId!;
                Assert.Equal(36, first.Length);
                Assert.Contains("Firebase User ID not found. Creating one.", scope.Logs.Messages);
            }
            // A second scope on the same folder acts as a later launch: the id is read back, and
            // the message about creating one must not appear in this scope's log.
            using (var scope = new AppServiceScope(folder: folder))
            {
                var fb = StartServices();
                Assert.True(scope.StepUntil(() => fb.IsInitialized));
                Assert.Equal(first, fb.UserId);
                Assert.DoesNotContain("Firebase User ID not found. Creating one.", scope.Logs.Messages);
            }
        }
        finally
        {
            // Deletion sits in a finally block, after both scopes have been disposed, so a failed
            // assertion leaves no folder behind either.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Records on which thread the client is called.</summary>
    private sealed class ThreadProbeClient(IBackendClient inner, EngineRuntime runtime) : IBackendClient
    {
        /// <summary>
        /// Null means the call was never made. Assert.True and Assert.False both reject null, so
        /// the threading test also fails if either call is left out.
        /// </summary>
        public bool? AppCreatedOnMainThread;
        public bool? UserIdSetOnMainThread;

        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => inner.CheckAndFixDependenciesAsync();
        /// <summary>
        /// The thread is noted before the call is passed on, so the answer is kept even if the
        /// inner client throws.
        /// </summary>
        public void CreateDefaultApp() { AppCreatedOnMainThread = runtime.IsMainThread; inner.CreateDefaultApp(); }
        public void SetUserId(string userId) { UserIdSetOnMainThread = runtime.IsMainThread; inner.SetUserId(userId); }
        public void SetAnalyticsCollectionEnabled(bool enabled) => inner.SetAnalyticsCollectionEnabled(enabled);
        public void SetSessionTimeoutDuration(TimeSpan timeout) => inner.SetSessionTimeoutDuration(timeout);
        public void LogEvent(string name, params Parameter[] parameters) => inner.LogEvent(name, parameters);
        public void SetUserProperty(string name, string property) => inner.SetUserProperty(name, property);
        public void ResetAnalyticsData() => inner.ResetAnalyticsData();
        public Task<string> GetAnalyticsInstanceIdAsync() => inner.GetAnalyticsInstanceIdAsync();
        public bool TokenRegistrationOnInitEnabled { get => inner.TokenRegistrationOnInitEnabled; set => inner.TokenRegistrationOnInitEnabled = value; }
        public Task RequestPermissionAsync() => inner.RequestPermissionAsync();
        public Task SubscribeAsync(string topic) => inner.SubscribeAsync(topic);
        public Task UnsubscribeAsync(string topic) => inner.UnsubscribeAsync(topic);
        public Task<string> GetTokenAsync() => inner.GetTokenAsync();
        public Task DeleteTokenAsync() => inner.DeleteTokenAsync();
        /// <summary>
        /// Handlers are attached to the inner client itself, so its events reach the wrapper
        /// without passing through the probe, and removal finds the same handler.
        /// </summary>
        public event EventHandler<TokenReceivedEventArgs>? TokenReceived { add => inner.TokenReceived += value; remove => inner.TokenReceived -= value; }
        public event EventHandler<MessageReceivedEventArgs>? MessageReceived { add => inner.MessageReceived += value; remove => inner.MessageReceived -= value; }
        public Task SetDefaultsAsync(IDictionary<string, object> defaults) => inner.SetDefaultsAsync(defaults);
        public Task FetchAsync(TimeSpan cacheExpiration) => inner.FetchAsync(cacheExpiration);
        public Task<bool> ActivateAsync() => inner.ActivateAsync();
        public ConfigInfo Info => inner.Info;
        public IReadOnlyCollection<string> Keys => inner.Keys;
        public ConfigValue GetValue(string key) => inner.GetValue(key);
        public event EventHandler<DynamicLinkEventArgs>? DynamicLinkReceived { add => inner.DynamicLinkReceived += value; remove => inner.DynamicLinkReceived -= value; }
    }

    [Fact]
    public void The_dependency_check_completes_off_the_main_thread_and_initialisation_runs_on_it()
    {
        using var scope = new AppServiceScope();
        ThreadProbeClient? probe = null;
        // The factory stores the probe as it creates it, so the variable stays null until the
        // wrapper asks for a client. Setting the factory after StartServices would be too late for
        // this start-up.
        FirebaseService.ClientFactory = () => probe = new ThreadProbeClient(new LocalBackendClient(scope.Folder), scope.Host.Runtime);

        var fb = StartServices();
        // Starting the services doesn't finish initialisation; the host has to be stepped before
        // the flag turns true.
        Assert.False(fb.IsInitialized);
        Assert.True(scope.StepUntil(() => fb.IsInitialized));

        // The two calls fall on either side of the thread switch: the default app is created off
        // the main thread, while the user id is set on it.
        Assert.False(probe!.AppCreatedOnMainThread);
        Assert.True(probe.UserIdSetOnMainThread);
        var lines = scope.Logs.Messages.ToList();
        Assert.True(lines.IndexOf("Enabling data collection.") < lines.IndexOf("Firebase SDK Initialized"));
        Assert.Equal(fb.UserId, StoredSettings.GetString("com.tallowick.firebase.firebase_user_id"));
    }

    [Fact]
    public void Unavailable_dependencies_leave_the_wrapper_uninitialised_but_events_still_reach_the_client()
    {
        using var scope = new AppServiceScope();
        // The client reports a failed dependency status, which takes the wrapper down its error
        // path instead of into initialisation.
        FirebaseService.ClientFactory = () => new LocalBackendClient(scope.Folder, DependencyStatus.UnavailableMissing);
        var fb = StartServices();

        Assert.True(scope.StepUntil(() => scope.Logs.Contains("Could not resolve all Firebase dependencies: UnavailableMissing")));
        // Five more frames after the error give a late initialisation time to show itself before
        // the flag is checked.
        scope.Host.Step(5);
        Assert.False(fb.IsInitialized);
        ServiceContainer.GetService<AnalyticsService>()!.Send("reward_unlocked");
        // Single fails on zero events as well as on two, so the send must be recorded exactly once
        // although IsInitialized is false.
        Assert.Equal("reward_unlocked", ReadEvents(Path.Combine(scope.Folder, "analytics.jsonl")).Single().GetProperty("name").GetString());
    }

    [Fact]
    public void With_analytics_off_a_send_is_logged_but_not_recorded_and_messaging_stays_silent()
    {
        using var scope = new AppServiceScope();
        var fb = StartServices();
        Assert.True(scope.StepUntil(() => fb.IsInitialized));
        // With the messaging flags off, subscribing and asking for permission must return without
        // effect, and the token is an empty string rather than null.
        fb.SubscribeMessagingTopic("news");
        fb.RequestMessagingPermission();
        Assert.Equal("", fb.GetMessagingToken());
        // Analytics is switched off only after initialisation, so the flag has to be read at each
        // send and not just at start-up.
        fb.IsAnalyticsEnabled = false;

        ServiceContainer.GetService<AnalyticsService>()!.Send("book_start", "book_name", "wumblet_day");
        scope.Host.Step(2);

        Assert.Contains("FirebaseAnalyticsService::Send::CustomEvent::book_start", scope.Logs.Messages);
        // The missing file shows more than a skipped event: nothing else in this run, start-up
        // included, has created it.
        Assert.False(File.Exists(Path.Combine(scope.Folder, "analytics.jsonl")));
        Assert.DoesNotContain(scope.Logs.Messages, m => m.StartsWith("Subscribed to", StringComparison.Ordinal) || m.Contains("GetTokenAsync"));
        Assert.Equal("default", fb.DefaultTopic);
        Assert.False(fb.IsMessagingPermissionAuthorized);
    }

    /// <summary>
    /// Each row gives the file's text, the expected success flag, the promo value after the fetch
    /// and the error message. An absent file counts as a successful fetch, while malformed JSON is
    /// a failure; in both cases the default false remains.
    /// </summary>
    [Theory]
    [InlineData("{\"promo_visibility_override\": true, \"extra\": 5}", true, "true", null)]
    [InlineData(null, true, "false", null)]                                    // no file: the defaults stay
    [InlineData("{ not json", false, "false", "Fetch failed for Unknown Reasons")]
    public void Remote_key_values_come_from_the_local_file(string? file, bool success, string promo, string? error)
    {
        using var scope = new AppServiceScope();
        if (file is not null) File.WriteAllText(Path.Combine(scope.Folder, "analytics-remote-config.json"), file);
        var fb = StartServices();
        Assert.True(scope.StepUntil(() => fb.IsInitialized));
        fb.InitializeRemoteConfigDefaultWithValues(new Dictionary<string, object> { ["promo_visibility_override"] = false });
        scope.Host.Step(2);
        // Checked before the fetch: in the first row the file already says true, yet the default
        // holds until FetchRemoteData has run.
        Assert.False(fb.Client.GetValue("promo_visibility_override").BooleanValue);

        (bool ok, string? message)? result = null;
        // The handler is attached before the fetch so that the result can't be missed. The
        // nullable tuple tells "not raised yet" apart from a failure.
        fb.OnRemoteConfigData += (ok, message) => result = (ok, message);
        fb.FetchRemoteData();
        Assert.True(scope.StepUntil(() => result is not null));

        Assert.Equal((success, error), result!.Value);
        // Boolean values read as lower-case text, whether they come from the file or from the bool
        // default, whose own ToString would give "False".
        Assert.Equal(promo, fb.Client.GetValue("promo_visibility_override").StringValue);
        if (error is not null) Assert.Contains(error, scope.Logs.Messages);
    }

    [Fact]
    public void Dynamic_links_are_parsed_on_the_main_thread_and_a_repeated_key_raises_nothing()
    {
        using var scope = new AppServiceScope();
        var fb = StartServices();
        Assert.True(scope.StepUntil(() => fb.IsInitialized));
        var received = new List<string>();
        fb.OnDynamicLinkRecieved += q =>
        {
            Assert.True(scope.Host.Runtime.IsMainThread);
            received.Add(string.Join("&", q.Select(p => p.Key + "=" + p.Value)));
        };
        var client = (LocalBackendClient)fb.Client;

        // With the initial pattern a link yields keys and values, and the values stay
        // percent-encoded: two%20words is not turned into "two words".
        client.ReceiveDynamicLink(new Uri("https://links.example/open?a=1&b=two%20words"));
        // This pattern has a single group, for the key, so links read from here on arrive with
        // empty values, such as "booksmenu=".
        fb.DynamicLinkRegex = @"[?&;](\w[\w.+]*)";
        client.ReceiveDynamicLink(new Uri("https://links.example/open?booksmenu&x"));
        // The repeated x raises no event and leaves an error in the log instead, so the count
        // stays at two.
        client.ReceiveDynamicLink(new Uri("https://links.example/open?x&x"));
        var worker = new Thread(() => client.ReceiveDynamicLink(new Uri("https://links.example/open?musicmenu")));
        worker.Start();
        // Join makes sure the worker's call has returned before the count is read, so the missing
        // third entry is a matter of frames and not of a slow thread.
        worker.Join();
        Assert.Equal(2, received.Count); // the worker thread's link waits for the next frame
        scope.Host.Step();

        Assert.Equal(new[] { "a=1&b=two%20words", "booksmenu=&x=", "musicmenu=" }, received);
        Assert.Contains(scope.Logs.Lines, l => l.type == LogType.Error && l.message.StartsWith("FirebaseService::DynamicLinkReceived", StringComparison.Ordinal));
    }

    /// <summary>
    /// The empty default ActionURL makes a plain new Message() the case without a link; the other
    /// defaults only supply text for the log.
    /// </summary>
    private sealed class Message : IFIAMDisplayMessage
    {
        public string MessageID { get; set; } = "m1";
        public string CampaignName { get; set; } = "spring";
        public bool IsRenderAsTestMessage { get; set; }
        public FIAMDisplayMessageType Type { get; set; }
        public FIAMDisplayTriggerType TriggerType { get; set; }
        public bool AgeGateEnabled { get; set; }
        public string ActionText { get; set; } = "Open";
        public string ActionURL { get; set; } = "";
    }

    [Fact]
    public void An_in_app_message_click_is_forwarded_only_with_an_action_url()
    {
        using var scope = new AppServiceScope();
        var fb = StartServices();
        var clicks = new List<(string url, bool gate)>();
        fb.OnFIAMActionUrlMessageClicked += (url, gate) => clicks.Add((url, gate));

        // Called without waiting for initialisation, since the handler is invoked directly. The
        // first message has no URL and must not reach the event; the second must pass on both its
        // URL and its age gate.
        fb.FIAMNotificationService_OnMessageClickedWithAction(new Message());
        fb.FIAMNotificationService_OnMessageClickedWithAction(new Message { ActionURL = "https://example.org/spring", AgeGateEnabled = true });

        Assert.Equal(new[] { ("https://example.org/spring", true) }, clicks);
        Assert.Contains("FIAM OnMessageClickedWithAction - message Open Gated True", scope.Logs.Messages);
    }
}
