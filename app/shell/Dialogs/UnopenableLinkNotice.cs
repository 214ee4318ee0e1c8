using Tallowick.UI;
using Wumblet.Engine;

namespace Wumblet.App.Shell
{
    /// <summary>
    /// Tells the parent when a link could not be opened on this machine (no browser or mail program) and shows its
    /// address, so it can be copied by hand, instead of the tap doing nothing.
    /// </summary>
    public static class UnopenableLinkNotice
    {
        public const string Term = "Messages/ms_link_not_opened";
        private const string Fallback = "This link cannot be opened on this computer. You can type its address into a browser:";

        /// <summary>Shows the notice through <paramref name="dialogs"/> whenever the running engine's opener fails.</summary>
        public static void Install(IDialogService dialogs) => Application.UrlOpenFailed += url => dialogs.ShowInfo(Text(url), null);

        public static string Text(string url)
        {
            var intro = Wumblet.App.Core.UITermLocalisation.GetTranslation(Term);
            if (string.IsNullOrEmpty(intro) || intro == Term) intro = Fallback;
            return intro + "\n" + Display(url);
        }

        // Mail links show their address alone; web links as they are.
        private static string Display(string url) =>
            url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase) ? url["mailto:".Length..].Split('?')[0] : url;
    }
}
