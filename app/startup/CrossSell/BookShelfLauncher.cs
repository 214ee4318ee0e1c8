/*
 * Ties the menu button to the shelf's data and to the shelf it opens. Awake hides the button until
 * the manager is ready and subscribes EnableLauncher to its updates; Start looks up a parent
 * canvas if none was set. OpenBookshelf makes a shelf from the template and passes that shelf's
 * closing on through BookshelfClosed. OnDestroy drops both subscriptions.
 */
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace TWBookshelf
{
    /// <summary>
    /// The main menu's cross-sell button: hidden until the shelf's data is ready, then it opens a new shelf from its
    /// template for every tap. The hub listens to <see cref="BookshelfOpened"/> and <see cref="BookshelfClosed"/>.
    /// </summary>
    public sealed class BookShelfLauncher : Behaviour
    {
        public const string CanvasObjectName = "CrossSellCanvas";

        public Template? shelfTemplate;
        public RectTransform? parentRect;
        public event Action? BookshelfOpened;
        public event Action? BookshelfClosed;
        private TWBookshelfUI? openedShelf;
        private TWBookshelfResourceManager? manager;

        public TWBookshelfUI? OpenedShelf => openedShelf.OrNull();

        protected override void Awake()
        {
            base.Awake();
            manager = TWBookshelfResourceManager.In(this.App()).OrNull();
            if (manager is null)
            {
                // With no manager there is nothing to subscribe to, so this class does not show
                // the button again.
                GameObject.SetActive(false);
                return;
            }
            if (!manager.IsReady) GameObject.SetActive(false);
            // The event reaches this object even while it is inactive, which is how a hidden
            // button gets shown.
            manager.BookshelfUpdated += EnableLauncher;
        }

        protected override void Start()
        {
            if (parentRect is null && GameObject.Find(CanvasObjectName) is { } canvas) parentRect = canvas.GetComponent<RectTransform>();
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            // The manager's event would otherwise keep a reference to this destroyed button and go
            // on calling it.
            if (manager is not null) manager.BookshelfUpdated -= EnableLauncher;
            if (openedShelf is not null) openedShelf.BookshelfClosed -= OnShelfClosed;
            manager = null;
            openedShelf = null;
        }

        public void EnableLauncher()
        {
            if (this.Exists()) GameObject.SetActive(true);
        }

        /// <summary>Opens a new shelf under the parent rectangle.</summary>
        public void OpenBookshelf()
        {
            GameObject? shelf = null;
            // An exception leaves shelf null, so it ends in the same error branch as a missing
            // template.
            try { shelf = shelfTemplate?.Instantiate(); }
            catch (Exception e) { Log.Exception(e); }
            var ui = shelf?.GetComponent<TWBookshelfUI>();
            if (shelf is null || ui is null)
            {
                Log.Error("BookShelfLauncher::OpenBookshelf - something went wrong! Check that bookshelf is properly configured in your scene!");
                // A shelf made without a TWBookshelfUI could not report its closing, so it is
                // removed.
                if (shelf is not null) Destroy(shelf);
                return;
            }
            if (parentRect.Exists()) shelf.Transform.SetParent(parentRect.Transform, false);
            // A listener that throws is only logged, so the new shelf is still hooked up below.
            try { BookshelfOpened?.Invoke(); }
            catch (Exception e) { Log.Exception(e); }
            // Only the newest shelf is followed: if B opens while A is still open, A's closing no
            // longer raises BookshelfClosed.
            if (openedShelf is not null) openedShelf.BookshelfClosed -= OnShelfClosed;
            openedShelf = ui;
            ui.BookshelfClosed += OnShelfClosed;
        }

        private void OnShelfClosed() => BookshelfClosed?.Invoke();
    }
}
