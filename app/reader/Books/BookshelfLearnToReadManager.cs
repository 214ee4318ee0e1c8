/*
 * Fixes the category, page size and return scene for two paged shelves, while BookshelfPaged does
 * the building. The learn-to-read shelf fills a short last page through the AfterCovers hook; the
 * other adds the IBookshelf members, a way to make a single cover and an event raised from Start.
 */
using System.Numerics;
using Velk.Books.New;
using Velk.CreativePlay;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Reader;

namespace Velk.Books
{
    /// <summary>Learn-to-read books, six to a page; the last page is padded to three with dummy covers.</summary>
    public sealed class BookshelfLearnToReadManager : BookshelfPaged
    {
        public const float BookScale = 1.0f;
        public Func<GameObject>? dummieObject;
        protected override string LogName => nameof(BookshelfLearnToReadManager);
        protected override BookCategory Category => BookCategory.LearnToRead;
        protected override int PageSize => 6;
        protected override string ReturnScene => "SCN_ABC_LearnToRead";

        protected override void AfterCovers()
        {
            // Counts the last page only: 7 books leave 1 there, so 2 cards are added, while 3 or
            // more need none. An empty category still has one page, which gets 3.
            var missing = Math.Max(0, 3 - currentShelf!.Transform.ChildCount);
            for (var i = 1; i <= missing; i++)
            {
                // A padding card: a book to come, with its caption, that takes no tap.
                var dummy = dummieObject?.Invoke() ?? ComingSoonCover.Create(i);
                dummy.Name = "Dummy book " + i;
                Place(dummy, currentShelf.Transform, BookScale);
            }
        }
    }

    /// <summary>Read-about-the-world books, four to a page.</summary>
    public sealed class BookshelfLearnAboutTheWorld : BookshelfPaged, IBookshelf
    {
        public event Action? OnBookshelfAssembleComplete;
        protected override string LogName => nameof(BookshelfLearnAboutTheWorld);
        protected override BookCategory Category => BookCategory.ReadAboutTheWorld;
        protected override int PageSize => 4;
        protected override string ReturnScene => "SCN_NatureScience_MainMenu";

        /// <summary>
        /// Goes onto the current page without a check of PageSize, which only Build applies; a page
        /// must already exist.
        /// </summary>
        public GameObject CreateMenuBook(BookItem bookItemData, bool skipHandlerActivation) => MakeBook(bookItemData, skipHandlerActivation);

        protected override void Start()
        {
            base.Start();
            OnBookshelfAssembleComplete?.Invoke();
        }
    }
}
