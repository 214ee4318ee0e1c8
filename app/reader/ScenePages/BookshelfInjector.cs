/*
 * Puts extra book covers on a shelf component found on the same object. Awake subscribes to the
 * shelf's completion event, whose handler InjectNewBooks builds one cover for each usable entry of
 * booksToInject through CreateNewBook and remembers it. On each cover, a tap on the card goes to
 * the download button, which holds the launcher's action as its callback.
 */
using Velk.Core.UI;
using Velk_Core.Scripts.UI;
using Wumblet.App.Content.Addressables;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Reader;
using Wumblet.App.Shell;

namespace Velk.Books.New
{
    /// <summary>
    /// Adds covers of scene-page books to the shelf on its own object once the shelf has made its own covers. Each
    /// cover queues the address of its book's first page and opens <see cref="sceneToLoadName"/>; its download button
    /// fetches the book's content first.
    /// </summary>
    public sealed class BookshelfInjector : Behaviour
    {
        public List<VornBook>? booksToInject;
        public string sceneToLoadName = ScenePageScenes.BookScene;
        private IBookshelf? _bookshelf;
        private readonly List<GameObject> _instantiatedBooks = new();

        public IReadOnlyList<GameObject> InstantiatedBooks => _instantiatedBooks;

        protected override void Awake()
        {
            _bookshelf = GetComponent<IBookshelf>();
            // Without a shelf nothing is subscribed, and CreateNewBook returns null if it is
            // called directly.
            if (_bookshelf is null) Log.Warning("BookshelfInjector: no shelf on " + Name);
            else _bookshelf.OnBookshelfAssembleComplete += InjectNewBooks;
        }

        protected override void OnDestroy()
        {
            // Unsubscribing keeps the shelf from calling into this object after it is destroyed.
            if (_bookshelf is not null) _bookshelf.OnBookshelfAssembleComplete -= InjectNewBooks;
        }

        protected override void Start()
        {
            foreach (var cover in _instantiatedBooks) cover.SetActive(true);
        }

        public void InjectNewBooks()
        {
            if (booksToInject is null)
            {
                Log.Warning("Book List to inject cannot be null");
                return;
            }
            Log.Info("New books being injected");
            foreach (var book in booksToInject)
            {
                // Null entries and books that yield no cover are passed over, so one bad entry
                // does not stop the rest.
                if (book is null) continue;
                var cover = CreateNewBook(book);
                if (cover is null) continue;
                _instantiatedBooks.Add(cover);
                cover.SetActive(true);
            }
        }

        public GameObject? CreateNewBook(VornBook book)
        {
            if (_bookshelf is null) return null;
            // The pattern rejects both a null and an empty address, before any cover is created.
            if (book.FirstPageAddress is not { Length: > 0 } address)
            {
                Log.Error("BookshelfInjector: the book " + book.bookName + " has no pages");
                return null;
            }
            var cover = _bookshelf.CreateMenuBook(book.BookItemData, true);
            var launcher = cover.AddComponent<LoadSceneClickHandler>();
            launcher.Payload = new LoadSceneClickHandler.MessagePayload(Tallowick.Reader.Book.Channel, address);
            var download = cover.AddComponent<AddressablesDownloadButton>();
            // A book without a label adds no dependency to the download button.
            if (!string.IsNullOrEmpty(book.assetLabel?.labelString)) download.Dependencies.Add(new AssetLabelReference(book.assetLabel.labelString));
            download.progressObjects.AddRange(BookshelfArt.DownloadDisplaysOf(cover));
            download.callback = launcher.InvokeItemAction;
            // The card is wired to the download button and not to the launcher; a cover lacking a
            // "Card" child or its Button gets no listener.
            cover.Transform.Find("Card")?.GameObject.GetComponent<Button>()?.OnClick.AddListener(download.OnButtonClick);
            // The callback is bound to the launcher object itself, so a scene name set after it
            // still takes effect.
            launcher.sceneName = sceneToLoadName;
            return cover;
        }
    }
}
