/*
 * Puts analytics, push messaging, remote configuration, dynamic links and in-app messages behind
 * one component whose flags decide which calls reach the client. OnAwake makes the client, Start
 * checks it, and InitializeFirebase then sets it up, so the flags read there must be written
 * earlier. Results of client tasks come back through ContinueOnMainThread and client events
 * through OnMainThreadOrQueue, which bring both to the main thread before wrapper state is changed
 * or listeners are called. OnDestroy takes the subscriptions away again.
 */
using Tallowick.Core;
using System.Globalization;
using System.Text.RegularExpressions;
using Wumblet.Engine;
using Wumblet.App.Core;
using Wumblet.App.Startup;

namespace Firebase.Tallowick
{
    /// <summary>
    /// The one wrapper of the back-end client: owns its start-up, holds the feature flags, keeps the stable analytics
    /// user id and turns the client's notifications into three events of its own.
    /// The start-up check of the client completes on a worker thread; the initialisation that follows (stored user id,
    /// subscriptions) is handed to the main thread. On the desktop the client is <see cref="LocalBackendClient"/>:
    /// recorded events never leave the machine.
    /// </summary>
    public sealed class FirebaseService : FirebaseSingleton<FirebaseService>, IFirebaseCoreService
    {
        /// <summary>Makes the client when the wrapper is created (the desktop's local client unless replaced).</summary>
        public static Func<IBackendClient> ClientFactory { get => ClientFactorySlot.Value; set => ClientFactorySlot.Value = value; }
        /// <summary>
        /// This class calls the factory in OnAwake, so a replacement counts only for wrappers that
        /// awake after it is set.
        /// </summary>
        private static readonly AppSlot<Func<IBackendClient>> ClientFactorySlot = new(DefaultClient);

        /// <summary>Makes the in-app message bridge of this platform; none exists on the desktop.</summary>
        public static Func<FirebaseService, IFIAMNotificationPlatform?>? InAppMessagePlatformFactory { get => InAppMessagePlatformFactorySlot.Value; set => InAppMessagePlatformFactorySlot.Value = value; }
        /// <summary>
        /// Used by InitializeFirebase when in-app messages are on. A null factory and a factory
        /// that returns null have the same result there: a warning and no bridge.
        /// </summary>
        private static readonly AppSlot<Func<FirebaseService, IFIAMNotificationPlatform?>?> InAppMessagePlatformFactorySlot = new(default(Func<FirebaseService, IFIAMNotificationPlatform?>?)!);

        /// <summary>
        /// Stored in OnAwake so that callbacks on worker threads can reach the main thread. While
        /// it is null, OnMainThreadOrQueue lets its caller carry on in place.
        /// </summary>
        private EngineRuntime? _runtime;
        /// <summary>
        /// Optional pattern for reading a link's query; null or empty selects the ParseQueryString
        /// overload that takes no pattern.
        /// </summary>
        private string? dynamicLinkRegex;
        /// <summary>
        /// The topic last given to SubscribeMessagingTopic; unsubscribing does not change it.
        /// </summary>
        private string defaultTopic = "default";

        /// <summary>
        /// Start clears this and the last step of InitializeFirebase sets it, so it stays false
        /// when the dependency check fails. The feature methods test their own flags, not this one.
        /// </summary>
        public bool IsInitialized { get; set; }
        public bool IsRemoteConfigEnabled { get; set; }
        /// <summary>
        /// Gates the messaging calls below. OnTokenReceived also turns it on, so it can change
        /// without a caller's doing.
        /// </summary>
        public bool IsMessagingEnabled { get; set; }
        /// <summary>
        /// Counts only together with IsMessagingEnabled: both must be true when InitializeFirebase
        /// runs for permission to be asked at start-up.
        /// </summary>
        public bool IsMessagingEnabledOnAppStart { get; set; }
        public bool IsMessagingPermissionAuthorized { get; set; }
        public bool IsAnalyticsEnabled { get; set; }
        /// <summary>
        /// Read when InitializeFirebase runs; turning it on later subscribes nothing until that
        /// method runs again.
        /// </summary>
        public bool IsDynamicLinksEnabled { get; set; }
        public string? DynamicLinkRegex { set => dynamicLinkRegex = value; }
        public bool IsInAppMessagingEnabled { get; set; }
        public bool IsSandbox { get; set; }
        /// <summary>
        /// Null until SetUserId has run, which normally happens during InitializeFirebase.
        /// </summary>
        public string? UserId { get; private set; }

        /// <summary>
        /// Receives true and a null message once fetched values are active, or false and a readable
        /// reason on failure.
        /// </summary>
        public event Action<bool, string?>? OnRemoteConfigData;
        /// <summary>
        /// Receives the pairs read from the link's query, not the link itself.
        /// </summary>
        public event Action<IReadOnlyDictionary<string, string>>? OnDynamicLinkRecieved;
        /// <summary>
        /// Receives the action address of the clicked message and its age-gate flag; a message
        /// without an address raises nothing.
        /// </summary>
        public event Action<string, bool>? OnFIAMActionUrlMessageClicked;

        /// <summary>
        /// Null unless InitializeFirebase ran with in-app messages on and the factory supplied a
        /// bridge. This wrapper owns the bridge and disposes it in OnDestroy when it is disposable.
        /// </summary>
        public IFIAMNotificationPlatform? FIAMNotificationService { get; private set; }

        /// <summary>The client in use.</summary>
        public IBackendClient Client { get; private set; } = null!;

        public string DefaultTopic => defaultTopic;

        /// <summary>
        /// The feature flags this app runs with, written in this order: analytics, dynamic links and remote configuration
        /// on; push messaging and in-app messages off.
        /// </summary>
        public void ApplyAppFeatureFlags()
        {
            // These are plain overwrites: a later call discards values set in the meantime, and
            // FirebaseAnalyticsService makes such a call from its constructor.
            IsMessagingEnabledOnAppStart = false;
            IsAnalyticsEnabled = true;
            IsDynamicLinksEnabled = true;
            IsRemoteConfigEnabled = true;
            IsMessagingEnabled = false;
            IsInAppMessagingEnabled = false;
        }

        private static IBackendClient DefaultClient() => new LocalBackendClient(Application.PersistentDataPath);

        protected override void OnAwake()
        {
            base.OnAwake();
            // The runtime and the client must both be in place before Start, which uses them
            // without a null test.
            _runtime = this.Runtime;
            Client = ClientFactory();
        }

        /// <summary>
        /// The check does not block the caller. Its continuation creates the default app first and
        /// only then queues InitializeFirebase, so the app instance exists before the set-up calls
        /// need it.
        /// </summary>
        protected override void Start()
        {
            base.Start();
            IsInitialized = false;
            // Both are copied to locals so that the worker thread does not read the component's
            // own members.
            var runtime = _runtime!;
            var client = Client;
            client.CheckAndFixDependenciesAsync().ContinueWith(task =>
            {
                // Runs on the thread that completed the check; only the client is touched here.
                var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
                // A faulted or cancelled check has been mapped to UnavailableOther, which avoids
                // the exception that task.Result would throw. Any status but Available ends the
                // start-up here, with IsInitialized still false.
                if (status != DependencyStatus.Available)
                {
                    Wumblet.Engine.Log.Error(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status));
                    return;
                }
                client.CreateDefaultApp();
                runtime.RunOnMainThread(() =>
                {
                    // The component may be destroyed while this action waits in the queue;
                    // initialising it then would add subscriptions after OnDestroy had removed
                    // them.
                    if (this.Exists()) InitializeFirebase();
                });
            }, TaskScheduler.Default);
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            // The client is still null when OnAwake did not run or its factory threw.
            if (Client is not null)
            {
                // The handlers are removed without a look at the flags, because removing one that
                // was never added to an ordinary event does nothing.
                Client.TokenReceived -= OnTokenReceived;
                Client.MessageReceived -= OnMessageReceived;
                Client.DynamicLinkReceived -= DynamicLinkReceived;
            }
            if (FIAMNotificationService is not null)
            {
                FIAMNotificationService.OnMessageClickedWithAction -= FIAMNotificationService_OnMessageClickedWithAction;
                (FIAMNotificationService as IDisposable)?.Dispose();
            }
        }

        /// <summary>
        /// Expects the feature flags to be set already. IsInitialized is written last, so an
        /// exception during the first run leaves it false. Start queues this method for the main
        /// thread after the dependency check has passed.
        /// </summary>
        public void InitializeFirebase()
        {
            Log("Enabling data collection.");
            Client.SetAnalyticsCollectionEnabled(true);
            Client.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));
            SetUserId();
            if (IsDynamicLinksEnabled)
            {
                // Removing the handler first keeps a single subscription when this method runs
                // again; with two, each link would be reported twice.
                Client.DynamicLinkReceived -= DynamicLinkReceived;
                Client.DynamicLinkReceived += DynamicLinkReceived;
            }
            // Cleared before the optional request, whose continuation writes it later.
            IsMessagingPermissionAuthorized = false;
            if (IsMessagingEnabled && IsMessagingEnabledOnAppStart) RequestMessagingPermission();
            if (IsInAppMessagingEnabled)
            {
                FIAMNotificationService = InAppMessagePlatformFactory?.Invoke(this);
                // A missing bridge does not stop the initialisation: it is logged and the
                // remaining steps still run.
                if (FIAMNotificationService is null)
                    Wumblet.Engine.Log.Warning("FirebaseService::InitializeFirebase - no in-app message bridge exists on this platform");
                else
                    FIAMNotificationService.OnMessageClickedWithAction += FIAMNotificationService_OnMessageClickedWithAction;
            }
            Log("Firebase SDK Initialized");
            IsInitialized = true;
        }

        /// <summary>Loads the stored user id, or creates and stores a new one.</summary>
        public void SetUserId()
        {
            // A missing key and a stored empty text both count as no id. The new id is saved
            // before the client gets it, so the next start finds the same one.
            if (!FirebaseIdentifier.GetUserId(out var id))
            {
                id = Guid.NewGuid().ToString();
                Log("Firebase User ID not found. Creating one.");
                FirebaseIdentifier.SetUserId(id);
            }
            UserId = id;
            // The log gets the id through LogMask, while the client gets it whole.
            Log("Firebase Set User ID " + global::Wumblet.App.Core.LogMask.Identifier(id));
            Client.SetUserId(id);
        }

        // ---- messaging ----

        public void RequestMessagingPermission()
        {
            // With messaging off the method asks for nothing and attaches no handlers, so the
            // token and message handlers depend on this flag being on at the time of the call.
            if (!IsMessagingEnabled) return;
            ContinueOnMainThread(Client.RequestPermissionAsync(), t =>
            {
                IsMessagingPermissionAuthorized = true;
                LogTaskCompletion(t, "RequestPermissionAsync");
            });
            // Subscribed once, however often permission is asked.
            Client.TokenReceived -= OnTokenReceived;
            Client.TokenReceived += OnTokenReceived;
            Client.MessageReceived -= OnMessageReceived;
            Client.MessageReceived += OnMessageReceived;
        }

        public void ToggleTokenOnInit()
        {
            if (!IsMessagingEnabled) return;
            // The new value is the opposite of the client's present setting, so a second call
            // restores the first state.
            bool value = !Client.TokenRegistrationOnInitEnabled;
            Client.TokenRegistrationOnInitEnabled = value;
            Log("Set TokenRegistrationOnInitEnabled to " + value);
        }

        public void SubscribeMessagingTopic(string topic)
        {
            if (!IsMessagingEnabled) return;
            // The topic is remembered at once, before the client has answered. The outcome is
            // logged later by LogTaskCompletion; the line written at the end of this method comes
            // when the request has been started.
            defaultTopic = topic;
            ContinueOnMainThread(Client.SubscribeAsync(topic), t => LogTaskCompletion(t, "SubscribeAsync"));
            Log("Subscribed to " + topic);
        }

        public void UnsubscribeMessagingTopic(string topic)
        {
            if (!IsMessagingEnabled) return;
            ContinueOnMainThread(Client.UnsubscribeAsync(topic), t => LogTaskCompletion(t, "UnsubscribeAsync"));
            Log("Unsubscribed from " + topic);
        }

        /// <summary>Starts a token request (its outcome is logged, never the token itself) and returns "" at once.</summary>
        public string GetMessagingToken()
        {
            if (IsMessagingEnabled)
                ContinueOnMainThread(Client.GetTokenAsync(), t => LogTaskCompletion(t, "GetTokenAsync"));
            return "";
        }

        public void DeleteMessagingToken()
        {
            if (!IsMessagingEnabled) return;
            ContinueOnMainThread(Client.DeleteTokenAsync(), t => LogTaskCompletion(t, "DeleteTokenAsync"));
        }

        // ---- remote configuration ----

        public void InitializeRemoteConfigDefaultWithValues(IDictionary<string, object> values)
        {
            if (!IsRemoteConfigEnabled) return;
            ContinueOnMainThread(Client.SetDefaultsAsync(values), _ =>
            {
                IsRemoteConfigEnabled = true;
                Log("RemoteConfig configured and ready!");
            });
        }

        /// <summary>
        /// Drops the returned task; callers learn of the result through OnRemoteConfigData.
        /// </summary>
        public void FetchRemoteData()
        {
            if (!IsRemoteConfigEnabled) return;
            FetchRemoteDataAsync();
        }

        /// <summary>
        /// Leaves the test of IsRemoteConfigEnabled to FetchRemoteData. The returned task ends with
        /// the fetch, which can be before FetchComplete has run and the values are active, so code
        /// that needs the new values should wait for OnRemoteConfigData.
        /// </summary>
        public Task FetchRemoteDataAsync()
        {
            Log("Fetching data...");
            // A cache lifetime of zero asks for fresh values even when a recent fetch is still
            // held.
            var fetch = Client.FetchAsync(TimeSpan.Zero);
            ContinueOnMainThread(fetch, FetchComplete);
            return fetch;
        }

        /// <summary>
        /// Decides by the client's Info, not by the outcome of the task, which serves only for the
        /// log line.
        /// </summary>
        public void FetchComplete(Task task)
        {
            LogTaskCompletion(task, "FetchRemoteDataAsync");
            var info = Client.Info;
            switch (info.LastFetchStatus)
            {
                case FetchStatus.Success:
                    // Fetched values take effect only once activated, so success is reported from
                    // this continuation and not straight after the fetch.
                    ContinueOnMainThread(Client.ActivateAsync(), t =>
                    {
                        if (!t.IsCompletedSuccessfully)
                        {
                            LogTaskCompletion(t, "ActivateAsync");
                            // A cancelled or faulted activation reaches listeners as a failure,
                            // with the same text as an unexplained fetch error.
                            RaiseRemoteConfigData(false, "Fetch failed for Unknown Reasons");
                            return;
                        }
                        Log(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}", info.FetchTime));
                        RaiseRemoteConfigData(true, null);
                    });
                    break;
                case FetchStatus.Failure:
                    switch (info.LastFetchFailureReason)
                    {
                        case FetchFailureReason.Error:
                            Log("Fetch failed for Unknown Reasons");
                            RaiseRemoteConfigData(false, "Fetch failed for Unknown Reasons");
                            break;
                        case FetchFailureReason.Throttled:
                            // The time is written in the current culture and so looks different
                            // from device to device; listeners should show this text, not parse
                            // it.
                            var text = "Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.CurrentCulture);
                            Log(text);
                            RaiseRemoteConfigData(false, text);
                            break;
                    }
                    break;
                case FetchStatus.Pending:
                    // This case only writes to the log; OnRemoteConfigData is not raised.
                    Log("Last Fetch call still pending");
                    break;
            }
        }

        private void RaiseRemoteConfigData(bool success, string? message) => OnRemoteConfigData?.Invoke(success, message);

        // ---- analytics ----

        public void LogEvent(string name)
        {
            // With analytics off the event is dropped: it is not logged or kept for later.
            if (!IsAnalyticsEnabled) return;
            Log("LogEvent " + name);
            Client.LogEvent(name);
        }

        public void LogEvent(string name, string parameterName, string value) => LogOneParameter(name, new Parameter(parameterName, value), value);
        public void LogEvent(string name, string parameterName, long value) => LogOneParameter(name, new Parameter(parameterName, value), value);
        /// <summary>
        /// Sent as a 64-bit integer, so 5 reaches the client in the same form from the int and the
        /// long overload.
        /// </summary>
        public void LogEvent(string name, string parameterName, int value) => LogOneParameter(name, new Parameter(parameterName, (long)value), value);
        public void LogEvent(string name, string parameterName, double value) => LogOneParameter(name, new Parameter(parameterName, value), value);

        /// <summary>
        /// Common end of the four typed overloads. The value comes along only for the log, where
        /// the invariant culture writes 1.5 with a point on every device; the client receives the
        /// typed parameter.
        /// </summary>
        private void LogOneParameter(string name, Parameter parameter, object value)
        {
            if (!IsAnalyticsEnabled) return;
            Log("LogEvent " + name + " Attribute Name " + parameter.Name + " Value " + Convert.ToString(value, CultureInfo.InvariantCulture));
            Client.LogEvent(name, parameter);
        }

        /// <summary>
        /// Takes any number of parameters and logs only the event's name. FirebaseAnalyticsService
        /// sends its events through this overload.
        /// </summary>
        public void LogEvent(string name, params Parameter[] parameters)
        {
            if (!IsAnalyticsEnabled) return;
            Log("LogEvent " + name);
            Client.LogEvent(name, parameters);
        }

        /// <summary>
        /// Sends the standard screen_view event. A null class leaves its parameter out, because
        /// Parameter would turn the null into an empty text: "Home" with null sends screen_name
        /// alone, while "Home" with "Menu" sends both.
        /// </summary>
        public void TrackScreenviews(string parameterScreenName, string? parameterScreenClass)
        {
            if (!IsAnalyticsEnabled) return;
            Log("TrackScreenviews " + GameObject.Name + " Screen Name " + parameterScreenName + " Class " + parameterScreenClass);
            var parameters = parameterScreenClass is null
                ? new[] { new Parameter(StandardEvents.ParameterScreenName, parameterScreenName) }
                : new[] { new Parameter(StandardEvents.ParameterScreenName, parameterScreenName), new Parameter(StandardEvents.ParameterScreenClass, parameterScreenClass) };
            Client.LogEvent(StandardEvents.ScreenView, parameters);
        }

        public void SetUserProperties(string name, string property)
        {
            if (!IsAnalyticsEnabled) return;
            // The property is masked for the log only; the client receives it unchanged.
            Log("Setting User Name " + name + " Property " + global::Wumblet.App.Core.LogMask.Data(property));
            Client.SetUserProperty(name, property);
        }

        public void ResetAnalyticsData()
        {
            if (!IsAnalyticsEnabled) return;
            Log("Reset analytics data.");
            // Resets the client's data only; UserId and the id in stored settings stay as they
            // are.
            Client.ResetAnalyticsData();
        }

        public Task<string> DisplayAnalyticsInstanceId()
        {
            // The caller gets the client's own task, with the full id or the failure, while the
            // continuation here does nothing but log.
            var task = Client.GetAnalyticsInstanceIdAsync();
            ContinueOnMainThread(task, t =>
            {
                // Cancellation and failure must be tested before Result is read, since Result
                // throws in both cases.
                if (t.IsCanceled) Log("App instance ID fetch was canceled.");
                else if (t.IsFaulted) Log(string.Format(CultureInfo.InvariantCulture, "Encounted an error fetching app instance ID {0}", t.Exception?.GetBaseException().Message));
                else Log(string.Format(CultureInfo.InvariantCulture, "App instance ID: {0}", global::Wumblet.App.Core.LogMask.Identifier(((Task<string>)t).Result)));
            });
            return task;
        }

        // ---- diagnostics ----

        internal void InitializeRemoteConfigDefault()
        {
            if (!IsRemoteConfigEnabled) return;
            // DisplayDefaultData reads these four keys back, each by the matching type, so names
            // and types must change in both places together.
            var defaults = new Dictionary<string, object>
            {
                ["config_test_string"] = "default local string",
                ["config_test_int"] = 1,
                ["config_test_float"] = 1.0,
                ["config_test_bool"] = false,
            };
            ContinueOnMainThread(Client.SetDefaultsAsync(defaults), _ =>
            {
                IsRemoteConfigEnabled = true;
                Log("RemoteConfig configured and ready!");
            });
        }

        public void DisplayDefaultData()
        {
            Log("Current Data:");
            Log("config_test_string: " + Client.GetValue("config_test_string").StringValue);
            Log("config_test_int: " + Client.GetValue("config_test_int").LongValue.ToString(CultureInfo.InvariantCulture));
            Log("config_test_float: " + Client.GetValue("config_test_float").DoubleValue.ToString(CultureInfo.InvariantCulture));
            string boolText;
            // BooleanValue throws on a text it does not know, whereas the number readings above
            // fall back to 0. The text "maybe" is therefore logged as the exception's message, and
            // the display goes on.
            try { boolText = Client.GetValue("config_test_bool").BooleanValue.ToString(); }
            catch (FormatException e) { boolText = e.Message; }
            Log("config_test_bool: " + boolText);
        }

        public void DisplayAllKeys()
        {
            Log("Current Keys:");
            var keys = Client.Keys;
            foreach (var k in keys) Log("    " + k);
            Log("GetKeysByPrefix(\"config_test_s\"):");
            // The comparison is ordinal and case-sensitive; of the four test keys only
            // config_test_string passes.
            foreach (var k in keys)
                if (k.StartsWith("config_test_s", StringComparison.Ordinal)) Log("    " + k);
        }

        public void Log(string s) => Wumblet.Engine.Log.Info(s);

        /// <summary>Logs how a client operation ended; true when it completed without failure.</summary>
        public bool LogTaskCompletion(Task task, string operation)
        {
            // Cancelled and faulted come first because IsCompleted is true for such tasks as well.
            if (task.IsCanceled)
            {
                Wumblet.Engine.Log.Warning(operation + " cancelled");
                return false;
            }
            if (task.IsFaulted)
            {
                Wumblet.Engine.Log.Warning(operation + " encountered an Error");
                // Flatten unpacks nested aggregates so that each cause gets its own line. A
                // BackendException with the code "Busy" starts with "Error.Busy: ", and other
                // exceptions have no prefix.
                foreach (var e in task.Exception!.Flatten().InnerExceptions)
                {
                    var prefix = e is BackendException be ? string.Format(CultureInfo.InvariantCulture, "Error.{0}: ", be.ErrorCode) : "";
                    Wumblet.Engine.Log.Warning(prefix + e);
                }
                return false;
            }
            if (task.IsCompleted)
            {
                Log(operation + " completed");
                return true;
            }
            // A task that is still running gives false and logs nothing.
            return false;
        }

        // ---- client notifications (handed to the main thread when they arrive elsewhere) ----

        private bool OnMainThreadOrQueue(Action again)
        {
            // True tells the handler to carry on. False means that the same call has been queued
            // and the handler must return at once. A token that arrives on a worker thread gets
            // false first; the queued OnTokenReceived then gets true and does the work once.
            var rt = _runtime;
            if (rt is null || rt.IsMainThread) return true;
            rt.RunOnMainThread(() =>
            {
                // A notification that outlives the component is dropped here.
                if (this.Exists()) again();
            });
            return false;
        }

        public void DynamicLinkReceived(object? sender, DynamicLinkEventArgs args)
        {
            if (!OnMainThreadOrQueue(() => DynamicLinkReceived(sender, args))) return;
            var uri = args.Url;
            Log(string.Format(CultureInfo.InvariantCulture, "Received dynamic link {0}", uri.OriginalString));
            IReadOnlyDictionary<string, string> query;
            try
            {
                query = string.IsNullOrEmpty(dynamicLinkRegex) ? UriExtensions.ParseQueryString(uri) : UriExtensions.ParseQueryString(uri, dynamicLinkRegex);
            }
            catch (Exception e) when (e is ArgumentException or RegexMatchTimeoutException)
            {
                // An argument error or a regex timeout costs only this link: it is logged and
                // listeners hear nothing. Other exceptions are not caught.
                Wumblet.Engine.Log.Error("FirebaseService::DynamicLinkReceived - the query of the link could not be read: " + e.Message);
                return;
            }
            OnDynamicLinkRecieved?.Invoke(query);
        }

        public void OnTokenReceived(object? sender, TokenReceivedEventArgs args)
        {
            if (!OnMainThreadOrQueue(() => OnTokenReceived(sender, args))) return;
            Log("Received Registration Token");
            IsMessagingEnabled = true;
        }

        public void OnMessageReceived(object? sender, MessageReceivedEventArgs args)
        {
            if (!OnMainThreadOrQueue(() => OnMessageReceived(sender, args))) return;
            // The message is only written to the log; it is not stored, and no event of this
            // wrapper passes it on.
            var m = args.Message;
            Log("Received a new message from: " + m.From);
            Log("Message ID: " + global::Wumblet.App.Core.LogMask.Identifier(m.MessageId));
            // The notification part is optional, so a message may bring data alone.
            if (m.Notification is { } n)
            {
                Log("Title: " + n.Title);
                Log("Body: " + n.Body);
                Log("Icon: " + n.Icon);
                Log("Sound: " + n.Sound);
                if (n.AndroidChannelId is not null) Log("Android Channel ID: " + n.AndroidChannelId);
            }
            if (!string.IsNullOrEmpty(m.From)) Log("From: " + m.From);
            if (m.Link is not null) Log("Link: " + m.Link);
            if (m.Data.Count > 0)
            {
                Log("Data: ");
                // Keys are logged as they are, values through LogMask.
                foreach (var (k, v) in m.Data) Log(" " + k + ": " + global::Wumblet.App.Core.LogMask.Data(v));
            }
        }

        public void FIAMNotificationService_OnMessageClickedWithAction(IFIAMDisplayMessage message)
        {
            Log("FIAM OnMessageClickedWithAction - message " + message.ActionText + " Gated " + (message.AgeGateEnabled ? "True" : "False"));
            // The age-gate flag is not acted on here but handed over with the address, so the
            // listener has to take it into account.
            if (!string.IsNullOrEmpty(message.ActionURL)) OnFIAMActionUrlMessageClicked?.Invoke(message.ActionURL, message.AgeGateEnabled);
        }

        /// <summary>
        /// The continuation gets the finished task whatever its outcome, so it must test for
        /// cancellation and failure itself.
        /// </summary>
        private void ContinueOnMainThread(Task task, Action<Task> continuation)
        {
            var rt = _runtime ?? this.Runtime;
            // The default scheduler lets the first step run on a pool thread, and RunOnMainThread
            // then queues the real work.
            task.ContinueWith(t => rt.RunOnMainThread(() => continuation(t)), TaskScheduler.Default);
        }
    }
}
