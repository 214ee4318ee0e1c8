/*
 * Names the fitting choices an icon's export settings can select.
 */
namespace Wumblet.App.Startup.Packaging
{
    public enum IconScaleMode { StretchToFill = 0, ScaleAndCrop = 1, ScaleToFit = 2 }
}
