/*
 * Icon roles; AppClipIcons gives None to each icon it builds.
 */
namespace Wumblet.App.Startup.Packaging
{
    public enum AppClipRole { None = 0, notificationCenter = 1, companionSettings = 2, appLauncher = 3, quickLook = 4 }
}
