using Firebase.Tallowick.Android;

namespace Wumblet.App.Startup
{
    /// <summary>The native in-app-messaging manager of the app's Android packaging.</summary>
    public interface IFIAMNativeManager
    {
        void setMessageClickWithActionCallback(FIAMNotificationCallback callback);

        /// <summary>The manager's context field.</summary>
        object? mContext { get; }
    }
}
