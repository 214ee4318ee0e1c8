using System.Globalization;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Samsung.Billing.Internal
{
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
                Log.Error(string.Format(CultureInfo.InvariantCulture, "SamsungStoreBillingUtil::IsUsingKidsHome - the Kids Home query failed ({0}: {1}); answering false",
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
                Log.Error(string.Format(CultureInfo.InvariantCulture, "SamsungStoreBillingUtil::ShowKidsHomePin - the Kids Home PIN prompt failed ({0}: {1})", e.GetType().Name, e.Message));
            }
        }
    }
}
