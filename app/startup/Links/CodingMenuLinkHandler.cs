using Wumblet.Engine;

namespace Velk.Coding.Menu
{
    /// <summary>"codingmenu": the coding menu, turned to the page of the level named by the second word.</summary>
    public sealed class CodingMenuLinkHandler : Wumblet.App.Startup.MenuLinkHandler
    {
        public const string Scene = "SCN_Coding_MainMenu";
        protected override string SceneName => Scene;

        /// <summary>The menu's controller (on "Manager") turns its carousel to the level's page; it is told by name.</summary>
        protected override void ShowItem(string word)
        {
            if (FindMenuObject("MainMenu", "the level \"" + word + "\"") is null) return;
            if (FindMenuObject("Manager", "the level \"" + word + "\"") is not { } manager) return;
            Log.Info("CodingMenuLinkHandler::HandleLink - turning to the page of the level \"" + Log.Escape(word) + "\"");
            manager.SendMessage("ShowLevelPage", word);
        }
    }
}
