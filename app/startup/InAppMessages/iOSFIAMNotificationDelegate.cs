/*
 * Turns message records from the iOS side into static events. Each OnReceived method copies its
 * record into a new iOSNativeFIAMMessage and invokes the delegate held in the matching AppSlot.
 * iOSFIAMNotificationPlatform subscribes to the four events when constructed and leaves them when
 * disposed; a record that arrives while an event has no subscriber is dropped.
 */
using Tallowick.Core;
using Wumblet.App.Core;

namespace Firebase.Tallowick.iOS
{
    /// <summary>The iOS side of the bridge: the native component's four callbacks, forwarded as static callbacks.</summary>
    public static class iOSFIAMNotificationDelegate
    {
        /// <summary>
        /// Adding or removing a handler reads the slot's delegate and stores the combined one back,
        /// so the slot's Value is the whole subscriber list and becomes null again when the last
        /// handler leaves.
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
            // Repeated calls are harmless, since they set the same flag and return true; raising
            // events does not depend on it.
            s_Initialized = true;
            return s_Initialized;
        }

        /// <summary>
        /// The subscribers run before this method returns, and an exception in one reaches the
        /// caller and keeps the later ones from running. The other three methods behave the same
        /// way.
        /// </summary>
        public static void OnReceivedMessageClickedWithAction(iOSFIAMMessageData data) => OnMessageClickedWithActionReceivedSlot.Value?.Invoke(new iOSNativeFIAMMessage(data));
        public static void OnReceivedMessageDissmissed(iOSFIAMMessageData data, FIAMDismissType type) => OnMessageDissmissedReceivedSlot.Value?.Invoke(new iOSNativeFIAMMessage(data), type);
        public static void OnReceivedImpressionDetectedForMessage(iOSFIAMMessageData data) => OnImpressionDetectedForMessageReceivedSlot.Value?.Invoke(new iOSNativeFIAMMessage(data));
        public static void OnReceivedDisplayErrorForMessage(iOSFIAMMessageData data) => OnDisplayErrorForMessageReceivedSlot.Value?.Invoke(new iOSNativeFIAMMessage(data));
    }
}
