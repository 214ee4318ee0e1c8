using System.Globalization;
using Wumblet.Engine;

namespace Velk.CreativePlay
{
    /// <summary>"puzzlessubmenu": the creative-play puzzles menu, turned to the page (counted from 1) of the second word.</summary>
    public sealed class CreativePlayPuzzlesLinkHandler : Wumblet.App.Startup.MenuLinkHandler
    {
        public const string Scene = "SCN_CreativePlay_Puzzles";
        protected override string SceneName => Scene;

        protected override void ShowItem(string word)
        {
            if (!int.TryParse(word, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var page))
            {
                Log.Warning("Invalid page number for Creative Puzzle menu, aborting link handling");
                return;
            }
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Scrolling to page {0}", page));
            // The carousel of the section's object "Menu" moves to the page (it clamps pages it does not have).
            FindMenuObject("Menu", "page " + page)?.SendMessage("BreadCrumbClicked", page - 1);
        }
    }
}
