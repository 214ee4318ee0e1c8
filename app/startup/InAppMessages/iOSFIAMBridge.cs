/*
 * Carries in-app message events from the iOS side to the subscribers of
 * iOSFIAMNotificationPlatform. A caller hands an iOSFIAMMessageData record to one of the static
 * OnReceived methods, which copies it into an iOSNativeFIAMMessage and raises the matching static
 * event. The platform subscribes to those four events in its constructor, wraps the message in an
 * iOSFIAMDisplayMessage and raises its own event, synchronously on the calling thread. Nothing is
 * queued, so a platform must exist before a callback arrives, and it forwards until Dispose is
 * called. iOSFIAMNotificationWrapper takes no part in this path.
 */
using Tallowick.Core;
using Wumblet.Engine;

namespace Firebase.Tallowick.iOS
{
    /// <summary>An in-app message as the iOS component hands it over.</summary>
    public struct iOSFIAMMessageData
    {
        /// <summary>
        /// In a default record the four string fields are null; the parameterless constructor of
        /// iOSNativeFIAMMessage fills them, while the one that takes a record leaves them as they
        /// come.
        /// </summary>
        public string messageID;
        public string campaignName;
        public bool renderAsTestMessage;
        /// <summary>
        /// Held as a raw number, like triggerType; iOSFIAMDisplayMessage casts the two to their
        /// enum types when they are read.
        /// </summary>
        public int type;
        public int triggerType;
        public bool ageGate;
        public string actionText;
        public string actionURL;
    }

    /// <summary>A native message of the iOS bridge, holding one record.</summary>
    public sealed class iOSNativeFIAMMessage
    {
        /// <summary>
        /// Must not become readonly, because the property setters assign to the struct's fields in
        /// place.
        /// </summary>
        private iOSFIAMMessageData data;

        public iOSNativeFIAMMessage()
        {
            // The strings are set because they would otherwise be null; the flags stay false and
            // the two type numbers stay 0.
            data = new iOSFIAMMessageData { messageID = "", campaignName = "", actionText = "", actionURL = "" };
        }

        /// <summary>
        /// Assigning a struct copies it, so later changes through the properties do not reach the
        /// caller's record.
        /// </summary>
        public iOSNativeFIAMMessage(iOSFIAMMessageData data) => this.data = data;

        public string MessageID { get => data.messageID; set => data.messageID = value; }
        public string CampaignName { get => data.campaignName; set => data.campaignName = value; }
        public bool RenderAsTestMessage { get => data.renderAsTestMessage; set => data.renderAsTestMessage = value; }
        public int DisplayType { get => data.type; set => data.type = value; }
        public int TriggerType { get => data.triggerType; set => data.triggerType = value; }
        public bool AgeGate { get => data.ageGate; set => data.ageGate = value; }
        public string ActionText { get => data.actionText; set => data.actionText = value; }
        public string ActionURL { get => data.actionURL; set => data.actionURL = value; }
    }

    /// <summary>The message view of the iOS bridge: reads and writes through the native message it wraps.</summary>
    public sealed class iOSFIAMDisplayMessage : IFIAMDisplayMessage
    {
        public iOSFIAMDisplayMessage() : this(new iOSNativeFIAMMessage()) { }

        /// <summary>
        /// Keeps the reference and copies nothing, so a change made through this view also shows in
        /// other views of the same message.
        /// </summary>
        public iOSFIAMDisplayMessage(iOSNativeFIAMMessage message) => InternalFIAMMessage = message;

        public iOSNativeFIAMMessage InternalFIAMMessage { get; }

        public string MessageID { get => InternalFIAMMessage.MessageID; set => InternalFIAMMessage.MessageID = value; }
        public string CampaignName { get => InternalFIAMMessage.CampaignName; set => InternalFIAMMessage.CampaignName = value; }
        public bool IsRenderAsTestMessage { get => InternalFIAMMessage.RenderAsTestMessage; set => InternalFIAMMessage.RenderAsTestMessage = value; }
        /// <summary>
        /// The cast does not check that the number has a named enum member, so code that switches
        /// on this value must cope with unknown ones; the same holds for TriggerType.
        /// </summary>
        public FIAMDisplayMessageType Type { get => (FIAMDisplayMessageType)InternalFIAMMessage.DisplayType; set => InternalFIAMMessage.DisplayType = (int)value; }
        public FIAMDisplayTriggerType TriggerType { get => (FIAMDisplayTriggerType)InternalFIAMMessage.TriggerType; set => InternalFIAMMessage.TriggerType = (int)value; }
        public bool AgeGateEnabled { get => InternalFIAMMessage.AgeGate; set => InternalFIAMMessage.AgeGate = value; }
        public string ActionText { get => InternalFIAMMessage.ActionText; set => InternalFIAMMessage.ActionText = value; }
        public string ActionURL { get => InternalFIAMMessage.ActionURL; set => InternalFIAMMessage.ActionURL = value; }
    }

    /// <summary>The iOS side of the bridge: the native component's four callbacks, forwarded as static callbacks.</summary>
    public static class iOSFIAMNotificationDelegate
    {
        /// <summary>
        /// Explicit accessors keep the subscribers in the AppSlot, so the event cannot be invoked
        /// by its own name; the OnReceived methods invoke the slot's Value instead. The other three
        /// events follow the same pattern.
        /// </summary>
        public static event Action<iOSNativeFIAMMessage>? OnMessageClickedWithActionReceived { add => OnMessageClickedWithActionReceivedSlot.Value += value; remove => OnMessageClickedWithActionReceivedSlot.Value -= value; }
        private static readonly AppSlot<Action<iOSNativeFIAMMessage>?> OnMessageClickedWithActionReceivedSlot = new((Action<iOSNativeFIAMMessage>?)null);
        public static event Action<iOSNativeFIAMMessage, FIAMDismissType>? OnMessageDissmissedReceived { add => OnMessageDissmissedReceivedSlot.Value += value; remove => OnMessageDissmissedReceivedSlot.Value -= value; }
        private static readonly AppSlot<Action<iOSNativeFIAMMessage, FIAMDismissType>?> OnMessageDissmissedReceivedSlot = new((Action<iOSNativeFIAMMessage, FIAMDismissType>?)null);
        public static event Action<iOSNativeFIAMMessage>? OnImpressionDetectedForMessageReceived { add => OnImpressionDetectedForMessageReceivedSlot.Value += value; remove => OnImpressionDetectedForMessageReceivedSlot.Value -= value; }
        private static readonly AppSlot<Action<iOSNativeFIAMMessage>?> OnImpressionDetectedForMessageReceivedSlot = new((Action<iOSNativeFIAMMessage>?)null);
        public static event Action<iOSNativeFIAMMessage>? OnDisplayErrorForMessageReceived { add => OnDisplayErrorForMessageReceivedSlot.Value += value; remove => OnDisplayErrorForMessageReceivedSlot.Value -= value; }
        private static readonly AppSlot<Action<iOSNativeFIAMMessage>?> OnDisplayErrorForMessageReceivedSlot = new((Action<iOSNativeFIAMMessage>?)null);

        private static bool s_Initialized { get => _s_InitializedSlot.Value; set => _s_InitializedSlot.Value = value; }
        private static readonly AppSlot<bool> _s_InitializedSlot = new(default(bool)!);

        public static bool Initialize()
        {
            // Sets the flag and nothing more: no handler is subscribed here, and the OnReceived
            // methods do not check the flag before they raise an event.
            s_Initialized = true;
            return s_Initialized;
        }

        /// <summary>
        /// Without a subscriber the null-conditional call skips its argument too, so no message is
        /// created and the record is dropped. Otherwise the subscribers share one new message, and
        /// a change made by one is seen by those called after it.
        /// </summary>
        public static void OnReceivedMessageClickedWithAction(iOSFIAMMessageData data) => OnMessageClickedWithActionReceivedSlot.Value?.Invoke(new iOSNativeFIAMMessage(data));
        public static void OnReceivedMessageDissmissed(iOSFIAMMessageData data, FIAMDismissType type) => OnMessageDissmissedReceivedSlot.Value?.Invoke(new iOSNativeFIAMMessage(data), type);
        public static void OnReceivedImpressionDetectedForMessage(iOSFIAMMessageData data) => OnImpressionDetectedForMessageReceivedSlot.Value?.Invoke(new iOSNativeFIAMMessage(data));
        public static void OnReceivedDisplayErrorForMessage(iOSFIAMMessageData data) => OnDisplayErrorForMessageReceivedSlot.Value?.Invoke(new iOSNativeFIAMMessage(data));
    }

    /// <summary>The in-app message bridge of iOS builds.</summary>
    public sealed class iOSFIAMNotificationPlatform : IFIAMNotificationPlatform, IDisposable
    {
        private bool disposed;

        /// <summary>
        /// The static events hold a reference to this instance from here on, so it stays reachable
        /// and keeps forwarding until Dispose. Two undisposed instances would each forward the same
        /// callback.
        /// </summary>
        public iOSFIAMNotificationPlatform(FirebaseService? wrapper)
        {
            Wrapper = wrapper;
            iOSFIAMNotificationDelegate.OnMessageClickedWithActionReceived += ClickReceived;
            iOSFIAMNotificationDelegate.OnMessageDissmissedReceived += DismissedReceived;
            iOSFIAMNotificationDelegate.OnImpressionDetectedForMessageReceived += ImpressionReceived;
            iOSFIAMNotificationDelegate.OnDisplayErrorForMessageReceived += DisplayErrorReceived;
        }

        /// <summary>
        /// Stored for callers only; null is accepted because the forwarding never uses it.
        /// </summary>
        public FirebaseService? Wrapper { get; }

        public event Action<IFIAMDisplayMessage>? OnMessageClickedWithAction;
        public event Action<IFIAMDisplayMessage, FIAMDismissType>? OnMessageDissmissed;
        public event Action<IFIAMDisplayMessage>? OnImpressionDetectedForMessage;
        public event Action<IFIAMDisplayMessage>? OnDisplayErrorForMessage;

        private void ClickReceived(iOSNativeFIAMMessage message)
        {
            Log.Info("iOSFIAMNotificationPlatform IOSFIAMNotificationDelegate_OnMessageClickedWithActionReceived");
            // The pattern copies the delegate into a local, so a handler removed between the test
            // and the call cannot turn it into null. The view is built only when someone listens.
            if (OnMessageClickedWithAction is { } handler) handler(new iOSFIAMDisplayMessage(message));
        }

        private void DismissedReceived(iOSNativeFIAMMessage message, FIAMDismissType type)
        {
            if (OnMessageDissmissed is { } handler) handler(new iOSFIAMDisplayMessage(message), type);
        }

        private void ImpressionReceived(iOSNativeFIAMMessage message)
        {
            if (OnImpressionDetectedForMessage is { } handler) handler(new iOSFIAMDisplayMessage(message));
        }

        private void DisplayErrorReceived(iOSNativeFIAMMessage message)
        {
            if (OnDisplayErrorForMessage is { } handler) handler(new iOSFIAMDisplayMessage(message));
        }

        public void Dispose()
        {
            if (disposed) return;
            // Set before unsubscribing, so a repeated call returns at the check above.
            disposed = true;
            // Each removal matches this instance and method, so other platforms stay subscribed.
            // Handlers attached to this platform's own events are not cleared; they just no longer
            // receive static callbacks.
            iOSFIAMNotificationDelegate.OnMessageClickedWithActionReceived -= ClickReceived;
            iOSFIAMNotificationDelegate.OnMessageDissmissedReceived -= DismissedReceived;
            iOSFIAMNotificationDelegate.OnImpressionDetectedForMessageReceived -= ImpressionReceived;
            iOSFIAMNotificationDelegate.OnDisplayErrorForMessageReceived -= DisplayErrorReceived;
        }
    }

    /// <summary>
    /// The scene component that receives the iOS component's callbacks (native message pointers). Builds for other
    /// platforms have no such component: all five operations do nothing.
    /// </summary>
    public sealed class iOSFIAMNotificationWrapper : Behaviour
    {
        public static void RegisterFIAMCallback() { }

        /// <summary>
        /// The pointer is neither read nor released, and nothing reaches
        /// iOSFIAMNotificationDelegate, whose methods take iOSFIAMMessageData records instead.
        /// </summary>
        public static void OnMessageClickedWithActionCallbackReceived(IntPtr message) { }
        public static void OnMessageDissmissedCallbackReceived(IntPtr message, int dismissType) { }
        public static void OnImpressionDetectedForMessageCallbackReceived(IntPtr message) { }
        public static void OnDisplayErrorForMessageCallbackReceived(IntPtr message) { }
    }
}
