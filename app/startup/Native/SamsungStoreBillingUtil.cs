using Tallowick.Core;
using Tallowick.Native;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Samsung.Billing.Internal
{
    /// <summary>The Samsung Kids Home helper class of the app's Android packaging.</summary>
    public interface ISamsungUtils
    {
        bool isKidsHome(object activity);
        void showKidsHomePIN(object activity);
    }

    /// <summary>
    /// The way to the helper through the engine's bridge: the player class's current activity and the helper's
    /// singleton (<c>getInstance()</c>). Either may fail when the class is missing from the packaging.
    /// </summary>
    public interface IKidsHomePlatform
    {
        object GetCurrentActivity();
        ISamsungUtils GetInstance();
    }

    /// <summary>
    /// Whether the app runs inside the Samsung Kids Home environment (the main menu then hides its privacy-policy
    /// button). The query never fails: a missing native class or method, or any other failure of the bridge, is
    /// logged and answered with false (an ordinary device).
    /// </summary>
    public static class SamsungStoreBillingUtil
    {
        /// <summary>The platform's bridge; on the desktop the device profile's "kidsMode" answers.</summary>
        public static IKidsHomePlatform Platform { get => PlatformSlot.Value; set => PlatformSlot.Value = value; }
        private static readonly AppSlot<IKidsHomePlatform> PlatformSlot = AppSlot<IKidsHomePlatform>.Made(() => new DesktopKidsHomePlatform());

        public static bool IsUsingKidsHome()
        {
            try
            {
                var activity = Platform.GetCurrentActivity();
                return Platform.GetInstance().isKidsHome(activity);
            }
            catch (Exception e)
            {
                Log.Error(string.Format("SamsungStoreBillingUtil::IsUsingKidsHome - the Kids Home query failed ({0}: {1}); answering false",
                    e.GetType().Name, e.Message));
                return false;
            }
        }

        /// <summary>Shows the environment's own parent PIN prompt; a failure of the bridge is logged.</summary>
        public static void ShowKidsHomePin()
        {
            try
            {
                var activity = Platform.GetCurrentActivity();
                Platform.GetInstance().showKidsHomePIN(activity);
            }
            catch (Exception e)
            {
                Log.Error(string.Format("SamsungStoreBillingUtil::ShowKidsHomePin - the Kids Home PIN prompt failed ({0}: {1})", e.GetType().Name, e.Message));
            }
        }
    }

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
