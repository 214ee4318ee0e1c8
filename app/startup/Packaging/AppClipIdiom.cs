/*
 * Device families for App Clip icons; 2 is Watch here but Universal in Idiom.
 */
namespace Wumblet.App.Startup.Packaging
{
    public enum AppClipIdiom { IPhone = 0, IPad = 1, Watch = 2, Marketing = 3, Mac = 4 }
}
