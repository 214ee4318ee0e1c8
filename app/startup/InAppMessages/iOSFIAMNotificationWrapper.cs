using Wumblet.Engine;

namespace Firebase.Tallowick.iOS
{
    /// <summary>
    /// The scene component that receives the iOS component's callbacks (native message pointers). Builds for other
    /// platforms have no such component: all five operations do nothing.
    /// </summary>
    public sealed class iOSFIAMNotificationWrapper : Behaviour
    {
        public static void RegisterFIAMCallback() { }

        public static void OnMessageClickedWithActionCallbackReceived(IntPtr message) { }
        public static void OnMessageDissmissedCallbackReceived(IntPtr message, int dismissType) { }
        public static void OnImpressionDetectedForMessageCallbackReceived(IntPtr message) { }
        public static void OnDisplayErrorForMessageCallbackReceived(IntPtr message) { }
    }
}
