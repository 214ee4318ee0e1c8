using Wumblet.Engine;

namespace Tallowick.AppIcons.iOS
{
    /// <summary>
    /// Alternate app icons. Only iOS can change the home-screen icon; here every question answers that it cannot.
    /// </summary>
    public static class AppIconCatalog
    {
        public static bool SupportsAlternateIcons
        {
            get
            {
                Log.Info("SupportsAlternateIcons is not supported on this device.");
                return false;
            }
        }

        public static string AlternateIconName
        {
            get
            {
                Log.Info("AlternateIconName is not supported on this device.");
                return "";
            }
        }

        public static void SetAlternateIconName(string? iconName) => Log.Info("SetAlternateIconName is not supported on this device.");
    }
}
