using System.Numerics;
using Tallowick.Core;
using Velk.Books.New;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Reader;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Velk.Books
{
    /// <summary>
    /// The two-row bookshelf: read-about-the-world books on the top row, newest first; learn-to-read books below,
    /// easiest first, each with its level badge.
    /// </summary>
    public sealed class BookshelfManager : BookshelfBase, IBookshelf, IMenuItemFocus
    {
        public const string ObjectName = "Bookshelf Manager";
        public const string BackScene = "SCN_MediaLibrary_MainMenu";

        public Canvas? Canvas;
        public RectTransform? Shelf1BookHolder, Shelf2BookHolder;
        public bool DifficultySpritesAreVisible = true;
        public event Action? OnBookshelfAssembleComplete;
        public readonly List<BookItem> menuShelf1BookItems = new(), menuShelf2BookItems = new();
        public readonly Dictionary<string, GameObject>[] instantiatedBooksShelf = { new(StringComparer.Ordinal), new(StringComparer.Ordinal) };
        public float bookScale = 1.9f;

        /// <summary>How large the covers show, against the paged shelves' covers (two rows and the dots share the screen).</summary>
        public const float CoverSize = 0.85f;
        public int shelf1NumberOfBooks, shelf2NumberOfBooks, bookNumber;
        public float screenWidth;
        private bool built;

        protected override string LogName => nameof(BookshelfManager);

        /// <summary>Row 1: read-about-the-world books, newest first; row 2: learn-to-read books by difficulty.</summary>
        public static (List<BookItem> row1, List<BookItem> row2) Rows(IEnumerable<BookItem> books)
        {
            var list = books.ToList();
            var row1 = list.Where(b => b.Category == BookCategory.ReadAboutTheWorld).OrderBy(b => b.DateAdded).Reverse().ToList();
            var row2 = list.Where(b => b.Category == BookCategory.LearnToRead).OrderBy(b => b.Difficulty).ToList();
            return (row1, row2);
        }

        /// <summary>The width both rows need, in canvas units.</summary>
        public static int NeededWidth(int row1Books, int row2Books) => Math.Max(440 * row1Books + 240, 240 * row2Books + 200 * row1Books + 240);

        protected override void Awake()
        {
            base.Awake();
            BookCatalogue.WhenLoaded(Build);
        }

        protected override void OnDestroy()
        {
            BookCatalogue.ForgetWhenLoaded(Build);
            base.OnDestroy();
        }

        private void Build()
        {
            if (built || Shelf1BookHolder is null || Shelf2BookHolder is null) return;
            built = true;
            var (row1, row2) = Rows(CatalogueBooks());
            menuShelf1BookItems.AddRange(row1);
            menuShelf2BookItems.AddRange(row2);
            foreach (var b in row1) { CreateMenuBook(b, false); shelf1NumberOfBooks++; bookNumber++; }
            foreach (var b in row2) { CreateMenuBook(b, false); shelf2NumberOfBooks++; bookNumber++; }
        }

        public GameObject CreateMenuBook(BookItem book, bool skipHandlerActivation)
        {
            var cover = MakeCover(book, bookNumber, book.ReaderConfiguration, skipHandlerActivation, true, bookScale / CoverSize);
            var view = cover.GetComponent<BookCoverView>()!;
            var learn = book.Category == BookCategory.LearnToRead;
            if (learn && DifficultySpritesAreVisible) BookshelfArt.ShowDifficulty(view, book.Difficulty);
            Place(cover, learn ? Shelf2BookHolder!.Transform : Shelf1BookHolder!.Transform, bookScale);
            instantiatedBooksShelf[learn ? 1 : 0][book.BookName] = cover;
            return cover;
        }

        protected override void Start()
        {
            ServiceContainer.GetService<IUIOverlay>()?.Show(new LoadSceneContext(BackScene, null, true, false), UIOverlayTransitionType.FORWARD, 2.5f);
            AudioOn();
            CheckOverflow();
            OnBookshelfAssembleComplete?.Invoke();
        }

        private void CheckOverflow()
        {
            if (Shelf1BookHolder?.ParentRect is not { } parent) return;
            screenWidth = parent.Width;
            if (screenWidth >= NeededWidth(shelf1NumberOfBooks, shelf2NumberOfBooks)) return;
            StartAtLeftEdge(Shelf1BookHolder);
            StartAtLeftEdge(Shelf2BookHolder!);
        }

        /// <summary>Left margin of a row that starts at the left edge, in canvas units.</summary>
        public const float RowLeftMargin = 60f;

        /// <summary>
        /// The row's pivot becomes its top-left corner, held at the left edge of the rows' parent (the row keeps its
        /// height on screen) and its covers line up from the left, running on to the right.
        /// </summary>
        private static void StartAtLeftEdge(RectTransform row)
        {
            float top = row.AnchoredPosition.Y + row.Height * (1f - row.Pivot.Y);
            float anchorY = (row.AnchorMin.Y + row.AnchorMax.Y) / 2f;
            row.AnchorMin = new Vector2(0f, anchorY);
            row.AnchorMax = new Vector2(0f, anchorY);
            row.Pivot = new Vector2(0, 1);
            row.AnchoredPosition = new Vector2(RowLeftMargin, top);
            if (row.GetComponent<HorizontalLayoutGroup>() is { } group) group.ChildAlignment = Wumblet.Engine.Text.TextAnchor.MiddleLeft;
        }

        public GameObject? GetIntantiatedBook(string bookName) =>
            instantiatedBooksShelf[0].TryGetValue(bookName, out var a) ? a : instantiatedBooksShelf[1].TryGetValue(bookName, out var b) ? b : null;

        /// <summary>Scrolls the row holding <paramref name="book"/> so the cover comes towards the middle.</summary>
        public void ScrollBookShelfToCenter(GameObject book)
        {
            if (book.Transform.Parent?.GameObject.GetComponent<RectTransform>() is not { } row || book.GetComponent<RectTransform>() is not { } rt) return;
            var x = Screen.Width / 2 - 540 - rt.AnchoredPosition.X;
            x = Math.Clamp(x, -(rt.Width * row.Transform.ChildCount), 0);
            row.AnchoredPosition = new Vector2(x, row.AnchoredPosition.Y);
        }

        public void FocusItem(string name)
        {
            if (GetIntantiatedBook(name) is { } cover) ScrollBookShelfToCenter(cover);
        }
    }
}
