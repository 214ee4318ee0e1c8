using Wumblet.App.Startup;

namespace Firebase.Tallowick.Android
{
    /// <summary>The proxy implementing the native callback interface; the native side calls it on a thread of its own.</summary>
    public sealed class FIAMNotificationCallback
    {
        public void onMessageClickedWithActionCallback(IFIAMNativeMessage message) =>
            AndroidReceivedFIAMMainThreadDispatcher.EnqueueReceivedFIAMNotification(message);
    }
}
