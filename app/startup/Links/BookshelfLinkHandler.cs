/*
 * Supplies the bookshelf scene's name to the shared menu handler and focuses the requested book
 * there through the shelf's IMenuItemFocus component. Without the shelf object or that component,
 * no book is focused.
 */
using Wumblet.Engine;

namespace Velk.Books
{
    /// <summary>"booksmenu": the bookshelf, centred on the book named by the second word.</summary>
    public sealed class BookshelfLinkHandler : Wumblet.App.Startup.MenuLinkHandler
    {
        public const string Scene = "SCN_Bookshelf";
        protected override string SceneName => Scene;

        protected override void ShowItem(string word)
        {
            if (FindMenuObject("Bookshelf Manager", "the book \"" + word + "\"") is not { } shelf) return;
            Log.Info("BookshelfLinkHandler::HandleLink - centring the shelf on \"" + Log.Escape(word) + "\"");
            shelf.GetComponent<Wumblet.App.Core.IMenuItemFocus>()?.FocusItem(word);
        }
    }
}
