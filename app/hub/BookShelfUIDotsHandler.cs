/*
 * Ties the UI dots to the cross-sell shelf through the launcher's opened and closed events. Start
 * subscribes and OnDestroy unsubscribes, so bookShelfLauncher has to be assigned before Start
 * runs; without it the handler stays idle.
 */
using Tallowick.Core;
using Tallowick.DotsTransition;
using TWBookshelf;
using Velk.Core.UI.Navigation;
using Wumblet.Engine;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Velk.Main
{
    /// <summary>While the cross-sell shelf is open the dots clear away; they come back when it closes.</summary>
    public sealed class BookShelfUIDotsHandler : Behaviour
    {
        public BookShelfLauncher? bookShelfLauncher;
        public MainMenuManager? hub;
        /// <summary>
        /// The launcher subscribed to in Start, so OnDestroy detaches from that same object even if
        /// the public field has changed since.
        /// </summary>
        private BookShelfLauncher? listened;

        protected override void Start()
        {
            if (bookShelfLauncher is null) return;
            listened = bookShelfLauncher;
            listened.BookshelfOpened += OnOpened;
            listened.BookshelfClosed += OnClosed;
        }

        protected override void OnDestroy()
        {
            if (listened is null) return;
            listened.BookshelfOpened -= OnOpened;
            listened.BookshelfClosed -= OnClosed;
            listened = null;
        }

        private void OnOpened() => UIDotsController.In(this.App()).ClearScreen(false, UIOverlayTransitionType.NONE);

        private void OnClosed()
        {
            // A living hub takes over the dots' return; otherwise they are requested directly.
            if (hub.Exists()) hub!.BringBaseDotsWhenClear();
            else UIDotsController.In(this.App()).BringBaseDots();
        }
    }
}
