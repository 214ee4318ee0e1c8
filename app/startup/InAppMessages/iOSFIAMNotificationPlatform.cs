/*
 * Forwards the static events of iOSFIAMNotificationDelegate as instance events that carry an
 * IFIAMDisplayMessage. The constructor subscribes four private handlers, each of which wraps the
 * native message and raises the matching public event, and Dispose removes them again. Handlers
 * should be attached before a callback comes in, because an event without listeners is not kept.
 */
using Wumblet.Engine;

namespace Firebase.Tallowick.iOS
{
    /// <summary>The in-app message bridge of iOS builds.</summary>
    public sealed class iOSFIAMNotificationPlatform : IFIAMNotificationPlatform, IDisposable
    {
        private bool disposed;

        public iOSFIAMNotificationPlatform(FirebaseService? wrapper)
        {
            Wrapper = wrapper;
            // Each subscription here needs its matching removal in Dispose, or the static event
            // would keep this instance alive.
            iOSFIAMNotificationDelegate.OnMessageClickedWithActionReceived += ClickReceived;
            iOSFIAMNotificationDelegate.OnMessageDissmissedReceived += DismissedReceived;
            iOSFIAMNotificationDelegate.OnImpressionDetectedForMessageReceived += ImpressionReceived;
            iOSFIAMNotificationDelegate.OnDisplayErrorForMessageReceived += DisplayErrorReceived;
        }

        public FirebaseService? Wrapper { get; }

        public event Action<IFIAMDisplayMessage>? OnMessageClickedWithAction;
        public event Action<IFIAMDisplayMessage, FIAMDismissType>? OnMessageDissmissed;
        public event Action<IFIAMDisplayMessage>? OnImpressionDetectedForMessage;
        public event Action<IFIAMDisplayMessage>? OnDisplayErrorForMessage;

        private void ClickReceived(iOSNativeFIAMMessage message)
        {
            Log.Info("iOSFIAMNotificationPlatform IOSFIAMNotificationDelegate_OnMessageClickedWithActionReceived");
            // One view is created per callback and shared by the handlers of this event.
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
            // Makes a second call do nothing.
            if (disposed) return;
            disposed = true;
            iOSFIAMNotificationDelegate.OnMessageClickedWithActionReceived -= ClickReceived;
            iOSFIAMNotificationDelegate.OnMessageDissmissedReceived -= DismissedReceived;
            iOSFIAMNotificationDelegate.OnImpressionDetectedForMessageReceived -= ImpressionReceived;
            iOSFIAMNotificationDelegate.OnDisplayErrorForMessageReceived -= DisplayErrorReceived;
        }
    }
}
