/*
 * Forwards the static delegate's events to instance events, wrapping each native record in an
 * AndroidFIAMNotification on the way. The constructor initializes the delegate and then subscribes
 * four private handlers, one per event. Those static subscriptions keep the instance reachable and
 * receiving until Dispose removes them, so the owner has to call it.
 */
using Wumblet.Engine;

namespace Firebase.Tallowick.Android
{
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
            // Safe to repeat for a second instance, because the set-up runs once; its result is
            // ignored since it is true even after a failed set-up.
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
            // The wrapper is built only when someone listens. All handlers of one event receive
            // the same object, so a property changed by one is seen by those called after it.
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
            // Makes a repeated Dispose do nothing.
            if (disposed) return;
            disposed = true;
            // Removal works because a delegate made from the same method and instance compares
            // equal to the one added. The native manager, its callback and the dispatcher stay in
            // place for other subscribers.
            AndroidFIAMNotificationDelegate.OnMessageClickedWithActionReceived -= ClickReceived;
            AndroidFIAMNotificationDelegate.OnImpressionDetectedForMessageReceived -= ImpressionReceived;
            AndroidFIAMNotificationDelegate.OnDisplayErrorForMessageReceived -= DisplayErrorReceived;
            AndroidFIAMNotificationDelegate.OnMessageDissmissedReceived -= DismissedReceived;
        }
    }
}
