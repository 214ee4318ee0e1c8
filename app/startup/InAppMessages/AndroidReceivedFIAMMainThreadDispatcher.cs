using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Core;
using Wumblet.App.Startup;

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
            KeepAcrossScenes(GameObject);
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
}
