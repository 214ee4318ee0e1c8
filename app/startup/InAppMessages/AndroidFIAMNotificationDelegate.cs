/*
 * Connects the app to the native in-app message manager and republishes what it reports as static
 * events. Initialize makes sure a dispatcher object exists, obtains the manager through Platform
 * and registers a callback with it. A click then travels from the native thread into the
 * dispatcher's queue, and the dispatcher's next Update passes it to
 * ReceivedFIAMNotificationCallback, which converts it to a record and raises the click event. The
 * other three events bypass that queue and are raised directly through the internal Raise methods.
 * All state is static and held in AppSlot fields, so subscribers share one set-up.
 */
using System.Globalization;
using Tallowick.Core;
using Wumblet.App.Startup.Native;
using Wumblet.Engine;
using Wumblet.App.Core;
using Wumblet.App.Startup;

namespace Firebase.Tallowick.Android
{
    /// <summary>
    /// The Android side of the in-app message bridge: sets the native manager up once and turns its callbacks into
    /// four static callbacks on the main thread. Only the click with an action is wired to the native side.
    /// </summary>
    public static class AndroidFIAMNotificationDelegate
    {
        /// <summary>The engine's bridge to the Android classes; on the desktop a local manager driven by the device profile.</summary>
        public static IFIAMNativePlatform Platform { get => PlatformSlot.Value; set => PlatformSlot.Value = value; }
        /// <summary>
        /// Initialize is the only reader of Platform here, so a replacement has to be assigned
        /// before the first Initialize call; a later one has no effect on the manager already
        /// obtained.
        /// </summary>
        private static readonly AppSlot<IFIAMNativePlatform> PlatformSlot = AppSlot<IFIAMNativePlatform>.Made(() => new DesktopFIAMNativePlatform());

        // Field-like events add and remove with a lock-free compare-and-swap of the combined delegate.
        public static event Action<AndroidNativeFIAMMessage>? OnMessageClickedWithActionReceived { add => OnMessageClickedWithActionReceivedSlot.Value += value; remove => OnMessageClickedWithActionReceivedSlot.Value -= value; }
        /// <summary>
        /// Holds null until someone subscribes and again after the last handler is removed, which
        /// is why the raising code uses a null-conditional call.
        /// </summary>
        private static readonly AppSlot<Action<AndroidNativeFIAMMessage>?> OnMessageClickedWithActionReceivedSlot = new((Action<AndroidNativeFIAMMessage>?)null);
        public static event Action<AndroidNativeFIAMMessage, FIAMDismissType>? OnMessageDissmissedReceived { add => OnMessageDissmissedReceivedSlot.Value += value; remove => OnMessageDissmissedReceivedSlot.Value -= value; }
        private static readonly AppSlot<Action<AndroidNativeFIAMMessage, FIAMDismissType>?> OnMessageDissmissedReceivedSlot = new((Action<AndroidNativeFIAMMessage, FIAMDismissType>?)null);
        public static event Action<AndroidNativeFIAMMessage>? OnImpressionDetectedForMessageReceived { add => OnImpressionDetectedForMessageReceivedSlot.Value += value; remove => OnImpressionDetectedForMessageReceivedSlot.Value -= value; }
        private static readonly AppSlot<Action<AndroidNativeFIAMMessage>?> OnImpressionDetectedForMessageReceivedSlot = new((Action<AndroidNativeFIAMMessage>?)null);
        public static event Action<AndroidNativeFIAMMessage>? OnDisplayErrorForMessageReceived { add => OnDisplayErrorForMessageReceivedSlot.Value += value; remove => OnDisplayErrorForMessageReceivedSlot.Value -= value; }
        private static readonly AppSlot<Action<AndroidNativeFIAMMessage>?> OnDisplayErrorForMessageReceivedSlot = new((Action<AndroidNativeFIAMMessage>?)null);

        private static object? currentActivity { get => _currentActivitySlot.Value; set => _currentActivitySlot.Value = value; }
        private static readonly AppSlot<object?> _currentActivitySlot = new(default(object?)!);
        private static object? applicationContext { get => _applicationContextSlot.Value; set => _applicationContextSlot.Value = value; }
        private static readonly AppSlot<object?> _applicationContextSlot = new(default(object?)!);
        private static IFIAMNativeManager? fiamManager { get => _fiamManagerSlot.Value; set => _fiamManagerSlot.Value = value; }
        private static readonly AppSlot<IFIAMNativeManager?> _fiamManagerSlot = new(default(IFIAMNativeManager?)!);
        private static object? managerContext { get => _managerContextSlot.Value; set => _managerContextSlot.Value = value; }
        private static readonly AppSlot<object?> _managerContextSlot = new(default(object?)!);
        /// <summary>
        /// Means that set-up was attempted, not that it worked: it also becomes true after a caught
        /// exception. Check Manager for null to learn whether a manager was obtained.
        /// </summary>
        private static bool s_Initialized { get => _s_InitializedSlot.Value; set => _s_InitializedSlot.Value = value; }
        private static readonly AppSlot<bool> _s_InitializedSlot = new(default(bool)!);

        public static bool IsInitialized => s_Initialized;

        /// <summary>The native manager, when its set-up succeeded.</summary>
        public static IFIAMNativeManager? Manager => fiamManager;

        /// <summary>Sets the native side up once per process (a failure is logged and never retried); true.</summary>
        public static bool Initialize()
        {
            if (s_Initialized) return true;
            // The dispatcher's Update is the only place that drains the queue, so without a live
            // dispatcher clicks would pile up undelivered. An existing one is reused.
            if (!AndroidReceivedFIAMMainThreadDispatcher.instance.Exists())
                new GameObject(AndroidReceivedFIAMMainThreadDispatcher.ObjectName).AddComponent<AndroidReceivedFIAMMainThreadDispatcher>();
            // Each step needs the result of the one before, and an exception keeps what was
            // already assigned. For example, when the desktop platform reports the manager as
            // unavailable, GetFIAMManagerImpl throws, leaving currentActivity and
            // applicationContext set but fiamManager null.
            try
            {
                currentActivity = Platform.GetCurrentActivity();
                applicationContext = Platform.GetApplicationContext(currentActivity);
                fiamManager = Platform.GetFIAMManagerImpl(applicationContext, currentActivity);
                // Registration can itself trigger a click: the desktop manager plays the profile's
                // click at this point, on a worker thread. The message only enters the queue, so a
                // caller on the main thread can still subscribe after Initialize returns and
                // receive it on the next Update.
                fiamManager.setMessageClickWithActionCallback(new FIAMNotificationCallback());
                managerContext = fiamManager.mContext;
            }
            catch (Exception e)
            {
                // The exception ends here, so a missing native manager costs the app its in-app
                // messages but does not stop the caller's start-up.
                Log.Error(string.Format(CultureInfo.InvariantCulture, "AndroidFIAMNotificationDelegate::Validate - An unhandled exception of type '{0}' occured trying to create FIAM Delegate. Message: '{1}'.", e.GetType().Name, e.Message));
                Log.Error(string.Format(CultureInfo.InvariantCulture, "AndroidFIAMNotificationDelegate::Validate - Stacktrace: {0}", e.StackTrace));
            }
            // Set after the catch, on success and failure alike, so later calls return at the
            // first line and create neither a second manager nor a second callback.
            s_Initialized = true;
            return true;
        }

        /// <summary>The record of a native message: id, campaign, display type, gate flag and action address.</summary>
        public static AndroidNativeFIAMMessage ParseNotificationIntent(IFIAMNativeMessage message) => new()
        {
            MessageID = message.getMessageId(),
            CampaignName = message.getCampaignName(),
            Type = message.getDisplayType(),
            AgeGate = message.getAgeGateEnabled(),
            ActionURL = message.getActionUrl(),
            RenderAsTestMessage = false,
            TriggerType = 0,
            ActionText = "",
        };

        /// <summary>Delivers one clicked message (main thread).</summary>
        public static void ReceivedFIAMNotificationCallback(IFIAMNativeMessage message)
        {
            // The native getters run here, on the dispatcher's thread, and not when the message is
            // queued.
            var record = ParseNotificationIntent(message);
            // Masking applies to the log text only; subscribers get the record with its values
            // unmasked.
            Log.Info(string.Format(CultureInfo.InvariantCulture, "AndroidFIAMNotificationDelegate - message {0} of campaign {1} clicked, action {2}",
                FIAMLogMask.Identifier(record.MessageID), FIAMLogMask.Text(record.CampaignName), WebLinks.Mask(record.ActionURL)));
            // With no subscriber the click is logged and then dropped. If a handler throws, the
            // handlers after it miss this message, but the dispatcher catches the exception and
            // goes on to the next one.
            OnMessageClickedWithActionReceivedSlot.Value?.Invoke(record);
        }

        /// <summary>
        /// Runs the handlers synchronously on the calling thread, as do the two methods below, so
        /// the caller must already be on the main thread.
        /// </summary>
        internal static void RaiseDismissed(AndroidNativeFIAMMessage m, FIAMDismissType t) => OnMessageDissmissedReceivedSlot.Value?.Invoke(m, t);
        internal static void RaiseImpression(AndroidNativeFIAMMessage m) => OnImpressionDetectedForMessageReceivedSlot.Value?.Invoke(m);
        internal static void RaiseDisplayError(AndroidNativeFIAMMessage m) => OnDisplayErrorForMessageReceivedSlot.Value?.Invoke(m);
    }
}
