using Wumblet.App.Startup.Native;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Samsung.Billing.Internal
{
    /// <summary>
    /// The desktop's Kids Home helper: answers the device profile's "kidsMode". The extra answer
    /// "KidsHome.Available" = "false" stands for packaging without the helper class (its look-up fails).
    /// </summary>
    public sealed class DesktopKidsHomePlatform : IKidsHomePlatform
    {
        public const string AvailableKey = "KidsHome.Available";

        private static readonly object Activity = new();

        public object GetCurrentActivity() => Activity;

        public ISamsungUtils GetInstance()
        {
            if (!DesktopNativeThread.Available(AvailableKey))
                throw new TypeLoadException("class com.tallowick.samsung.SamsungUtils not found");
            return new DesktopSamsungUtils();
        }

        private sealed class DesktopSamsungUtils : ISamsungUtils
        {
            public bool isKidsHome(object activity) => DeviceProfile.Current.KidsMode;

            public void showKidsHomePIN(object activity) => Log.Info("SamsungUtils::showKidsHomePIN - no Kids Home PIN prompt on the desktop");
        }
    }
}
