/*
 * Spreads the books of one category over carousel pages. Once the catalogue is loaded, Build sorts
 * the books, opens pages as they fill, lets the subclass add to the last one through AfterCovers,
 * and then sets up the navigation. The shelf and navigation fields must be set before that, or
 * Build does nothing.
 */
using System.Numerics;
using Velk.CreativePlay;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Velk.Books;

namespace Wumblet.App.Reader;

/// <summary>A shelf of one category in pages of a paged carousel.</summary>
public abstract class BookshelfPaged : BookshelfBase
{
    public FlickNavigation? navigation;
    /// <summary>The carousel's content, which holds the pages.</summary>
    public RectTransform? shelf;

    /// <summary>Makes one empty page under the content (the page template).</summary>
    public Func<Transform, RectTransform>? makePage;
    public RectTransform? currentShelf;
    public readonly List<BookItem> books = new();
    public int shelf2NumberOfBooks;
    private bool built;

    protected abstract BookCategory Category { get; }
    protected abstract int PageSize { get; }
    protected abstract string ReturnScene { get; }
    protected virtual float Scale => 1f;

    protected override void Awake()
    {
        base.Awake();
        BookCatalogue.WhenLoaded(Build);
    }

    protected override void OnDestroy()
    {
        // Withdraws the callback, so a shelf closed before the catalogue loads is not built
        // afterwards.
        BookCatalogue.ForgetWhenLoaded(Build);
        base.OnDestroy();
    }

    /// <summary>The pages made (each a rectangle of the carousel).</summary>
    public IReadOnlyList<RectTransform> Pages => navigation?.panels ?? new List<RectTransform>();

    private void Build()
    {
        if (built || shelf is null || navigation is null) return;
        built = true;
        books.AddRange(ByDifficultyThenName(CatalogueBooks(), Category));
        // Made before the loop, so currentShelf is set even when the category has no books.
        NewPage();
        foreach (var b in books)
        {
            // With a page size of 6, the seventh book finds 6 children, more than 5, and opens a
            // new page.
            if (currentShelf!.Transform.ChildCount > PageSize - 1) NewPage();
            MakeBook(b, false);
        }
        AfterCovers();
        // Comes last, when panels holds all the pages made above.
        navigation.Setup();
    }

    protected virtual void AfterCovers() { }

    private void NewPage()
    {
        var rt = makePage?.Invoke(shelf!.Transform) ?? UIFactory.CreateRect("Page", shelf!.Transform, new Vector2(1200, 700));
        rt.AnchoredPosition = Vector2.Zero;
        rt.Transform.LocalScale = Vector3.One;
        rt.GameObject.Name = "Page " + (navigation!.panels.Count + 1);
        currentShelf = rt;
        navigation.panels.Add(rt);
    }

    protected GameObject MakeBook(BookItem book, bool skipHandlerActivation)
    {
        // The return scene is written to a clone, so the catalogue's own configuration keeps its
        // value.
        var payload = book.ReaderConfiguration.Clone();
        payload.OverrideRootScene = ReturnScene;
        var cover = MakeCover(book, shelf2NumberOfBooks, payload, skipHandlerActivation, false);
        Place(cover, currentShelf!.Transform, Scale);
        // Child 1 is the card's button, because BookshelfArt.Cover creates the shadow first and
        // the button second; changing that order would register the wrong object.
        currentShelf.GameObject.GetComponent<FlickMenuPanel>()?.interactiveElements.Add(cover.Transform.GetChild(1).GameObject);
        shelf2NumberOfBooks++;
        return cover;
    }

    protected override void Start() => AudioOn();
}
