/*
 * Turns a catalogue book into a cover that can be tapped, for the shelf classes built on it. Awake
 * looks up the audio and localisation services and creates the message channel, so a subclass runs
 * it before it makes covers. MakeCover builds the card through BookshelfArt, starts loading its
 * picture, chains the tap to the download and then the launch, and records the card in Covers. The
 * subclass then passes the card to Place, which parents and scales it. OnDestroy silences the
 * audio that AudioOn turned on.
 */
using System.Numerics;
using Tallowick.Core;
using Tallowick.Reader;
using Tallowick.Configuration.Remote;
using Wumblet.App.Content.Addressables;
using Velk_Core.Scripts.UI;
using Wumblet.Engine;
using Tallowick.Audio;
using Velk;
using Velk.Books;

namespace Wumblet.App.Reader
{
    /// <summary>What the three shelves share: the catalogue's books, making a cover and wiring its launch.</summary>
    public abstract class BookshelfBase : Behaviour
    {
        public IAudioManagementService? audioManagementService;
        public Tallowick.Localisation.ILocalisationService? localisationService;

        /// <summary>Scene the covers open (the XML reader).</summary>
        public string readerScene = Book.ReaderScene;

        /// <summary>The covers made, by book name.</summary>
        public readonly Dictionary<string, GameObject> Covers = new(StringComparer.Ordinal);

        protected abstract string LogName { get; }

        /// <summary>
        /// Falls back to "EN" when the service, the current locale or its identifier is null, so
        /// the picture lookup in MakeCover has a key to try.
        /// </summary>
        protected string LocaleId => localisationService?.CurrentLocale?.UniqueIdentifier ?? "EN";

        protected override void Awake()
        {
            base.Awake();
            audioManagementService = ServiceContainer.GetService<IAudioManagementService>();
            // Created before any cover exists, because the payload of each launcher names this
            // channel.
            Tallowick.Messaging.MessagingManager.In(this.App()).CreateChannel(Book.Channel);
            localisationService = ServiceContainer.GetService<Tallowick.Localisation.ILocalisationService>();
        }

        protected override void OnDestroy()
        {
            audioManagementService?.SetAudioState(AudioState.Silent, 1.0f);
            base.OnDestroy();
        }

        protected void AudioOn()
        {
            // A missing service counts as music off, since null == true is false, and the audio
            // state is then left as it was.
            if (audioManagementService?.MusicEnabled == true) audioManagementService.SetAudioState(AudioState.On, 1.0f);
        }

        /// <summary>Makes one cover: activation flag, picture, launcher and download button; returns it unparented.</summary>
        protected GameObject MakeCover(BookItem book, int index, ReaderConfiguration payload, bool skipHandlerActivation, bool warnOnFailedCover, float scale = 1f)
        {
            // The cover is made at 1 / scale of its size on screen, the scale the shelf shows it at.
            var (cover, view, button) = BookshelfArt.Cover(book.BookName, index, 1f / scale);
            view.Book = book;
            if (!skipHandlerActivation)
            {
                var activation = cover.AddComponent<RemoteActivation>();
                activation.objectId = "menu_books_" + book.ActivationSegment + "_btn";
                activation.component = cover.Transform;
                activation.activationType = RemoteActivation.ActivationType.SceneObject;
            }
            // When the locale has no picture listed, or its path fails the check, the card keeps
            // the pale colour BookshelfArt gave it and no warning is logged.
            if (book.CoverImageSources.TryGetValue(LocaleId, out var coverName) && ContentPaths.IsSafeRelative(coverName))
            {
                var op = Addressables.LoadAssetAsync<Texture2D>("Books/" + coverName + ".png");
                op.Completed += _ =>
                {
                    // The load may finish after the shelf has closed, so the picture is checked to
                    // exist before it is touched.
                    if (op.Result is { } tex && view.BookCover.Exists())
                    {
                        view.BookCover!.Sprite = Sprite.Create(tex);
                        // White replaces the pale placeholder colour, which would otherwise tint
                        // the loaded picture.
                        view.BookCover.Color = Color.White;
                    }
                    else if (warnOnFailedCover) Log.Warning("BookshelfManager:: could not load cover image for " + cover.Name);
                };
            }
            if (!skipHandlerActivation)
            {
                // The launcher queues the payload and opens the reader; the download button fetches the book first.
                var launcher = cover.AddComponent<Velk.Core.UI.LoadSceneClickHandler>();
                launcher.sceneName = readerScene;
                launcher.Payload = new Velk.Core.UI.LoadSceneClickHandler.MessagePayload(Book.Channel, payload);
                var download = cover.AddComponent<AddressablesDownloadButton>();
                if (!string.IsNullOrEmpty(book.AssetBundleName)) download.Dependencies.Add(new AssetLabelReference(book.AssetBundleName));
                // The displays are found by name among the cover's children, so this works only
                // after BookshelfArt.Cover has created them.
                download.progressObjects.AddRange(BookshelfArt.DownloadDisplaysOf(cover));
                download.callback = launcher.InvokeItemAction;
                button.OnClick.AddListener(download.OnButtonClick);
            }
            // The key is the name alone, so a later cover with the same name takes over the entry.
            Covers[book.BookName] = cover;
            Log.Info("Book created " + book.BookName + " with a path of " + book.BookID);
            return cover;
        }

        /// <summary>
        /// The two-row shelf gives MakeCover 1.9 / 0.85 and passes 1.9 here: a cover 220 wide is
        /// made about 98 wide and shows at 187, which is 0.85 of full size.
        /// </summary>
        protected static void Place(GameObject cover, Transform parent, float scale)
        {
            cover.Transform.SetParent(parent, false);
            cover.Transform.LocalScale = new Vector3(scale, scale, 1);
        }

        /// <summary>The catalogue's books (empty until the catalogue has been read).</summary>
        protected List<BookItem> CatalogueBooks() => this.App().GetInstance<BookCatalogue>() is { } catalogue ? catalogue.Books : new List<BookItem>();

        /// <summary>The paged shelves' order: by difficulty, then by name.</summary>
        public static List<BookItem> ByDifficultyThenName(IEnumerable<BookItem> books, BookCategory category) =>
            books.Where(b => b.Category == category).OrderBy(b => b.Difficulty).ThenBy(b => b.BookName, StringComparer.CurrentCulture).ToList();
    }
}
