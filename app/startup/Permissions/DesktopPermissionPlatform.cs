using Wumblet.App.Startup.Native;

namespace Wumblet.App.Startup
{
    /// <summary>
    /// The desktop's permission bridge: one fragment per run whose answers come from the device profile's
    /// "permissions" entries. The extra answer "Permissions.Available" = "false" stands for a device where the
    /// fragment cannot be obtained.
    /// </summary>
    public sealed class DesktopPermissionPlatform : IPermissionPlatform
    {
        public const string AvailableKey = "Permissions.Available";

        private readonly DeviceProfilePermissionFragment fragment = new();

        public IPermissionFragment? GetFragment() => DesktopNativeThread.Available(AvailableKey) ? fragment : null;
    }
}
