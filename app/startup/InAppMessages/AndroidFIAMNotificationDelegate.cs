using Tallowick.Core;
using Tallowick.Native;
using Wumblet.Engine;

namespace Firebase.Tallowick.Android
{
    /// <summary>
    /// Hands the native manager's callbacks, which arrive on a thread of their own, to the main thread: the callback
    /// only queues the native message under the queue's lock; every frame the queued messages are delivered in order.
    /// </summary>
    public sealed class AndroidReceivedFIAMMainThreadDispatcher : Behaviour
    {
        public const string ObjectName = "AndroidReceivedFIAMMainThreadDispatcher";

        internal static AndroidReceivedFIAMMainThreadDispatcher? instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
        private static readonly AppSlot<AndroidReceivedFIAMMainThreadDispatcher?> _instanceSlot = new(default(AndroidReceivedFIAMMainThreadDispatcher?)!);
        private static Queue<IFIAMNativeMessage> s_ReceivedNotificationQueue => _s_ReceivedNotificationQueueSlot.Value;
        private static readonly AppSlot<Queue<IFIAMNativeMessage>> _s_ReceivedNotificationQueueSlot = AppSlot<Queue<IFIAMNativeMessage>>.Made(() => new Queue<IFIAMNativeMessage>());
        private static List<IFIAMNativeMessage> s_ReceivedNotificationList => _s_ReceivedNotificationListSlot.Value;
        private static readonly AppSlot<List<IFIAMNativeMessage>> _s_ReceivedNotificationListSlot = AppSlot<List<IFIAMNativeMessage>>.Made(() => new List<IFIAMNativeMessage>());

        public static AndroidReceivedFIAMMainThreadDispatcher? GetInstance() => instance.OrNull();

        /// <summary>Called on the native side's thread.</summary>
        public static void EnqueueReceivedFIAMNotification(IFIAMNativeMessage message)
        {
            ArgumentNullException.ThrowIfNull(message);
            lock (s_ReceivedNotificationQueue) s_ReceivedNotificationQueue.Enqueue(message);
        }

        /// <summary>Messages waiting for the next frame.</summary>
        public static int PendingCount { get { lock (s_ReceivedNotificationQueue) return s_ReceivedNotificationQueue.Count; } }

        protected override void Awake()
        {
            base.Awake();
            if (instance.Exists()) return; // a second dispatcher does not register itself
            instance = this;
            DontDestroyOnLoad(GameObject);
        }

        protected override void Update()
        {
            lock (s_ReceivedNotificationQueue)
            {
                if (s_ReceivedNotificationQueue.Count == 0) return;
                s_ReceivedNotificationList.AddRange(s_ReceivedNotificationQueue);
                s_ReceivedNotificationQueue.Clear();
            }
            try
            {
                foreach (var message in s_ReceivedNotificationList)
                {
                    try { AndroidFIAMNotificationDelegate.ReceivedFIAMNotificationCallback(message); }
                    catch (Exception e) { Log.Exception(e); }
                }
            }
            finally { s_ReceivedNotificationList.Clear(); }
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            if (ReferenceEquals(instance, this)) instance = null;
        }
    }

    /// <summary>
    /// The Android side of the in-app message bridge: sets the native manager up once and turns its callbacks into
    /// four static callbacks on the main thread. Only the click with an action is wired to the native side.
    /// </summary>
    public static class AndroidFIAMNotificationDelegate
    {
        /// <summary>The engine's bridge to the Android classes; on the desktop a local manager driven by the device profile.</summary>
        public static IFIAMNativePlatform Platform { get => PlatformSlot.Value; set => PlatformSlot.Value = value; }
        private static readonly AppSlot<IFIAMNativePlatform> PlatformSlot = AppSlot<IFIAMNativePlatform>.Made(() => new DesktopFIAMNativePlatform());

        // Field-like events add and remove with a lock-free compare-and-swap of the combined delegate.
        public static event Action<AndroidNativeFIAMMessage>? OnMessageClickedWithActionReceived { add => OnMessageClickedWithActionReceivedSlot.Value += value; remove => OnMessageClickedWithActionReceivedSlot.Value -= value; }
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
        private static bool s_Initialized { get => _s_InitializedSlot.Value; set => _s_InitializedSlot.Value = value; }
        private static readonly AppSlot<bool> _s_InitializedSlot = new(default(bool)!);

        public static bool IsInitialized => s_Initialized;

        /// <summary>The native manager, when its set-up succeeded.</summary>
        public static IFIAMNativeManager? Manager => fiamManager;

        /// <summary>Sets the native side up once per process (a failure is logged and never retried); true.</summary>
        public static bool Initialize()
        {
            if (s_Initialized) return true;
            if (!AndroidReceivedFIAMMainThreadDispatcher.instance.Exists())
                new GameObject(AndroidReceivedFIAMMainThreadDispatcher.ObjectName).AddComponent<AndroidReceivedFIAMMainThreadDispatcher>();
            try
            {
                currentActivity = Platform.GetCurrentActivity();
                applicationContext = Platform.GetApplicationContext(currentActivity);
                fiamManager = Platform.GetFIAMManagerImpl(applicationContext, currentActivity);
                fiamManager.setMessageClickWithActionCallback(new FIAMNotificationCallback());
                managerContext = fiamManager.mContext;
            }
            catch (Exception e)
            {
                Log.Error(string.Format("AndroidFIAMNotificationDelegate::Validate - An unhandled exception of type '{0}' occured trying to create FIAM Delegate. Message: '{1}'.", e.GetType().Name, e.Message));
                Log.Error(string.Format("AndroidFIAMNotificationDelegate::Validate - Stacktrace: {0}", e.StackTrace));
            }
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
            var record = ParseNotificationIntent(message);
            Log.Info(string.Format("AndroidFIAMNotificationDelegate - message {0} of campaign {1} clicked, action {2}",
                FIAMLogMask.Identifier(record.MessageID), FIAMLogMask.Text(record.CampaignName), WebLinks.Mask(record.ActionURL)));
            OnMessageClickedWithActionReceivedSlot.Value?.Invoke(record);
        }

        internal static void RaiseDismissed(AndroidNativeFIAMMessage m, FIAMDismissType t) => OnMessageDissmissedReceivedSlot.Value?.Invoke(m, t);
        internal static void RaiseImpression(AndroidNativeFIAMMessage m) => OnImpressionDetectedForMessageReceivedSlot.Value?.Invoke(m);
        internal static void RaiseDisplayError(AndroidNativeFIAMMessage m) => OnDisplayErrorForMessageReceivedSlot.Value?.Invoke(m);
    }

    /// <summary>
    /// The in-app message bridge of Android builds, created by the analytics and messaging wrapper when in-app
    /// messaging is enabled. Its events are raised on the main thread.
    /// </summary>
    public sealed class AndroidFIAMNotificationPlatform : IFIAMNotificationPlatform, IDisposable
    {
        private readonly FirebaseService? wrapper;
        private bool disposed;

        public AndroidFIAMNotificationPlatform(FirebaseService? wrapper)
        {
            this.wrapper = wrapper;
            Log.Info("AndroidFIAMNotificationPlatform initializing the Notification Delegate");
            AndroidFIAMNotificationDelegate.Initialize();
            AndroidFIAMNotificationDelegate.OnMessageClickedWithActionReceived += ClickReceived;
            AndroidFIAMNotificationDelegate.OnImpressionDetectedForMessageReceived += ImpressionReceived;
            AndroidFIAMNotificationDelegate.OnDisplayErrorForMessageReceived += DisplayErrorReceived;
            AndroidFIAMNotificationDelegate.OnMessageDissmissedReceived += DismissedReceived;
        }

        public FirebaseService? Wrapper => wrapper;

        public event Action<IFIAMDisplayMessage>? OnMessageClickedWithAction;
        public event Action<IFIAMDisplayMessage, FIAMDismissType>? OnMessageDissmissed;
        public event Action<IFIAMDisplayMessage>? OnImpressionDetectedForMessage;
        public event Action<IFIAMDisplayMessage>? OnDisplayErrorForMessage;

        private void ClickReceived(AndroidNativeFIAMMessage record)
        {
            if (OnMessageClickedWithAction is { } handler) handler(new AndroidFIAMNotification(record));
        }

        private void ImpressionReceived(AndroidNativeFIAMMessage record)
        {
            if (OnImpressionDetectedForMessage is { } handler) handler(new AndroidFIAMNotification(record));
        }

        private void DisplayErrorReceived(AndroidNativeFIAMMessage record)
        {
            if (OnDisplayErrorForMessage is { } handler) handler(new AndroidFIAMNotification(record));
        }

        private void DismissedReceived(AndroidNativeFIAMMessage record, FIAMDismissType type)
        {
            if (OnMessageDissmissed is { } handler) handler(new AndroidFIAMNotification(record), type);
        }

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            AndroidFIAMNotificationDelegate.OnMessageClickedWithActionReceived -= ClickReceived;
            AndroidFIAMNotificationDelegate.OnImpressionDetectedForMessageReceived -= ImpressionReceived;
            AndroidFIAMNotificationDelegate.OnDisplayErrorForMessageReceived -= DisplayErrorReceived;
            AndroidFIAMNotificationDelegate.OnMessageDissmissedReceived -= DismissedReceived;
        }
    }
}
