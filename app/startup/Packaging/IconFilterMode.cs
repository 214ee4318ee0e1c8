/*
 * Names the sampling choices an icon's export settings can select.
 */
namespace Wumblet.App.Startup.Packaging
{
    public enum IconFilterMode { Nearest = 0, Bilinear = 1, Trilinear = 2 }
}
