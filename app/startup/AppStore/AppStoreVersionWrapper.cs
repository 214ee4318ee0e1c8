using Wumblet.Engine;

namespace Tallowick.AppStoreVersion
{
    /// <summary>The other platform's native version check; on this platform it only logs.</summary>
    public static class AppStoreVersionWrapper
    {
        public static void init(string key, string callbackObject) { }

        public static bool NeedsUpdate(string version)
        {
            Log.Info("AppStoreVersionWrapper Info: Application Needs to update to Version : " + version);
            return true;
        }
    }
}
