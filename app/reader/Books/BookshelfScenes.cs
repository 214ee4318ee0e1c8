/*
 * Registers a builder for each reader and bookshelf scene under its scene name, and holds the code
 * that assembles them. The page scene is split between two cameras, one for the story and one for
 * the controls drawn over it. Both kinds of shelf follow one pattern: canvas and backdrop first,
 * then a manager added to an inactive object, its fields filled in, and the object activated. That
 * order matters because the manager's Awake asks for Build, which gives up when its holders are
 * missing.
 */
using System.Numerics;
using Tallowick.Reader;
using Velk.Core.UI;
using Velk.CreativePlay;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;
using Wumblet.Engine.Text;
using Velk;
using Velk.Books;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Wumblet.App.Reader
{
    /// <summary>The reader's scenes built in code: the reader, the page loader, the page and the three shelves.</summary>
    public static class BookshelfScenes
    {
        public const string Shelf = "SCN_Bookshelf";
        public const string LearnToReadShelf = "SCN_BookshelfLearnToRead";
        public const string AboutTheWorldShelf = "SCN_BookshelfLearnAboutTheWorld";
        /// <summary>The learn-to-read shelf as the letters area opens it (its books return here).</summary>
        public const string LettersLearnToRead = "SCN_ABC_LearnToRead";
        /// <summary>
        /// A layer index, not a mask: the cameras shift 1 by it, giving bit 32.
        /// </summary>
        public const int ChromeLayer = 5;

        public static void Register(SceneManager scenes)
        {
            scenes.Register(Book.ReaderScene, BuildReader);
            scenes.Register(Book.PageLoaderScene, _ => new GameObject("LoadingScene").AddComponent<LoadingScene>());
            scenes.Register(Book.PageScene, BuildPage);
            scenes.Register(Shelf, BuildShelf);
            // Three columns suit this shelf's page size of 6, and two columns suit the 4 of the
            // world shelf below, so a full page has two rows in either case.
            scenes.Register(LearnToReadShelf, _ => BuildPagedShelf<BookshelfLearnToReadManager>("Learn to Read", Palette.BerryPink, 3));
            // The letters area's own door to the learn-to-read shelf: the same shelf, whose back leads to the letters menu.
            scenes.Register(LettersLearnToRead, _ =>
            {
                BuildPagedShelf<BookshelfLearnToReadManager>("Learn to Read", Palette.BerryPink, 3);
                Velk.Core.UI.Navigation.LoadSceneContextSetup.Add(new GameObject("SceneContext"), "SCN_ABC_MainMenu");
            });
            scenes.Register(AboutTheWorldShelf, _ => BuildPagedShelf<BookshelfLearnAboutTheWorld>("Our World", Palette.LeafGreen, 2));
        }

        private static void BuildReader(Scene scene)
        {
            var go = new GameObject("BookReader");
            go.AddComponent<Tallowick.Reader.Localization>();
            go.AddComponent<Book>();
            go.AddComponent<BookEnd>();
        }

        private static void BuildPage(Scene scene)
        {
            var pageCam = new GameObject("PageCamera") { Tag = "MainCamera" };
            var cam = pageCam.AddComponent<Camera>();
            cam.Orthographic = true;
            cam.OrthographicSize = 384;
            cam.NearClipPlane = 0.1f;
            cam.FarClipPlane = 100f;
            cam.BackgroundColor = Palette.Cream;
            // Leaves out just the chrome layer, which the second camera alone draws; otherwise the
            // controls would be drawn twice.
            cam.CullingMask = ~(1 << ChromeLayer);
            pageCam.Transform.Position = new Vector3(0, 0, -10);
            pageCam.AddComponent<AudioListener>();

            var chromeCam = new GameObject("ChromeCamera") { Layer = ChromeLayer };
            var ui = chromeCam.AddComponent<Camera>();
            ui.Orthographic = true;
            // Same size, clip planes and position as the page camera, so a point in the world
            // falls on the same spot of the screen in both.
            ui.OrthographicSize = 384;
            ui.NearClipPlane = 0.1f;
            ui.FarClipPlane = 100f;
            ui.Depth = 1;
            // Clears depth but not colour, so the page already drawn stays visible beneath the
            // controls.
            ui.ClearFlags = CameraClearFlags.Depth;
            ui.CullingMask = 1 << ChromeLayer;
            chromeCam.Transform.Position = new Vector3(0, 0, -10);

            var builderObject = new GameObject("StoryPageBuilder");
            var builder = builderObject.AddComponent<StoryPageBuilder>();
            builder.PageCamera = cam;
            // The page's art shows inside the page only: bars on the chrome camera cover the window round it.
            var bars = chromeCam.AddComponent<PageBars>();
            bars.builder = builder;
            bars.chromeCamera = ui;
            builder.TextOverlayCanvas = StoryPageBuilder.CreateTextOverlayCanvas(cam);
            // Two looping sources that stay silent until something plays them; the builder's array
            // needs a slot for each.
            for (var i = 0; i < 2; i++)
            {
                var s = builderObject.AddComponent<AudioSource>();
                s.Loop = true;
                s.PlayOnAwake = false;
                builder.ambientAudioSources[i] = s;
            }
            var input = new GameObject("InputManager").AddComponent<Tallowick.Reader.InputManager>();
            // Input is given the chrome camera, the same one the page's controls use below.
            input.UICamera = ui;
            var chrome = new GameObject("AdornedPageBuilder").AddComponent<AdornedPageBuilder>();
            chrome.uiCamera = ui;
            chrome.GameObject.AddComponent<PageTextFader>();
        }

        private static void BuildShelf(Scene scene)
        {
            var canvas = BookshelfArt.CreateCanvas("BookshelfCanvas");
            BookshelfArt.Backdrop(canvas.Transform);
            BookshelfArt.Title(canvas.Transform, "Story Time!", Palette.WarmOrange);
            // The rows' parent spans the canvas's width: an overflowing row starts at its left edge.
            var rows = UIFactory.CreateRect("Rows", canvas.Transform, new Vector2(0, 900), new Vector2(0, -60));
            rows.AnchorMin = new Vector2(0, 0.5f);
            rows.AnchorMax = new Vector2(1, 0.5f);
            // With the anchors at 0 and 1 across, a width of 0 means exactly as wide as the
            // parent. It is set again here because the anchors changed after the rectangle was
            // created.
            rows.SizeDelta = new Vector2(0, 900);
            float coverHeight = BookshelfArt.CoverHeight * BookshelfManager.CoverSize;
            RectTransform Row(string name, float y)
            {
                // The plank is created before its row, so the covers draw in front of it. For y =
                // 260 and a cover height of 229.5, its centre is at 131.25 and its top at 149.25,
                // 4 units above the covers' feet, so they appear to stand on it.
                BookshelfArt.Plank(rows.Transform, y - coverHeight / 2 - 14, 1700);
                var row = UIFactory.CreateRect(name, rows.Transform, new Vector2(1600, coverHeight), new Vector2(0, y));
                var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
                group.Spacing = 70;
                group.ChildAlignment = TextAnchor.MiddleCenter;
                group.ChildForceExpandWidth = false;
                group.ChildForceExpandHeight = false;
                // The covers are shown scaled up: the row spaces them by the size they show.
                group.ChildScaleWidth = group.ChildScaleHeight = true;
                return row;
            }
            // The lower row stands clear of the heap of resting dots along the screen's foot.
            var row1 = Row("Shelf1BookHolder", 260);
            // The lower covers reach up to 34.75 and the upper plank's underside is at 113.25,
            // which leaves about 78 units for the name tags of the upper row. Moving either row
            // changes that gap.
            var row2 = Row("Shelf2BookHolder", -80);
            var go = new GameObject(BookshelfManager.ObjectName);
            // Kept inactive while the component is added, so that Awake waits until the holders
            // below are set. If Awake ran at once with the catalogue already loaded, Build would
            // return early and the shelf would stay empty.
            go.SetActive(false);
            var manager = go.AddComponent<BookshelfManager>();
            manager.Canvas = canvas;
            manager.Shelf1BookHolder = row1;
            manager.Shelf2BookHolder = row2;
            Wumblet.App.Reader.ScenePageScenes.AddInjector(go);
            go.SetActive(true);
        }

        /// <summary>
        /// The column count only shapes the grid; how many books go on a page comes from the
        /// PageSize of T, so the two have to be chosen together.
        /// </summary>
        private static void BuildPagedShelf<T>(string title, Color color, int columns) where T : BookshelfPaged, new()
        {
            var canvas = BookshelfArt.CreateCanvas("BookshelfCanvas");
            BookshelfArt.Backdrop(canvas.Transform);
            BookshelfArt.Title(canvas.Transform, title, color);
            var frame = UIFactory.CreateRect("Carousel", canvas.Transform, new Vector2(1500, 760), new Vector2(0, -70));
            var content = UIFactory.CreateRect("Pages", frame.Transform, new Vector2(1500, 760));
            var nav = frame.GameObject.AddComponent<FlickNavigation>();
            nav.wraperRect = frame;
            nav.panelRate = 1f;
            nav.peekAmountMin = nav.peekAmountMax = 0f;
            Button Arrow(string name, float x, string glyph)
            {
                // The shelf's colour goes through Readable against white, so the white glyph
                // stands out on the disc.
                var b = UIFactory.CreateButton(canvas.Transform, name, glyph, new Vector2(120, 120), Palette.Readable(color, Color.White), Color.White, 64);
                b.Image!.Sprite = UiSprites.Disc(128, name + "Disc");
                b.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(x, -70);
                return b;
            }
            // At 860 from the middle, an arrow 120 wide spans 800 to 920: clear of the carousel's
            // edge at 750 and inside the canvas's half width of 960.
            nav.leftArrow = Arrow("LeftArrow", -860, "<");
            nav.rightArrow = Arrow("RightArrow", 860, ">");
            var go = new GameObject("Bookshelf");
            go.SetActive(false);
            var shelf = go.AddComponent<T>();
            shelf.navigation = nav;
            shelf.shelf = content;
            // Called by NewPage once for each page, so every page gets a grid and panel of its
            // own.
            shelf.makePage = parent =>
            {
                var page = UIFactory.CreateRect("Page", parent, new Vector2(1400, 700));
                var grid = page.GameObject.AddComponent<GridLayoutGroup>();
                // The cell is the size of an unscaled cover, which fits the paged shelves' Scale
                // of 1. Three columns take 3 × 220 + 2 × 90 = 840 of the page's 1400, and two rows
                // take 2 × 270 + 130 = 670 of its 700.
                grid.CellSize = new Vector2(BookshelfArt.CoverWidth, BookshelfArt.CoverHeight);
                grid.Spacing = new Vector2(90, 130); // room under each cover for its name tag
                grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
                grid.ConstraintCount = columns;
                grid.ChildAlignment = TextAnchor.MiddleCenter;
                // MakeBook looks for this panel on the page and adds each card's button to it;
                // without the panel that step is skipped.
                page.GameObject.AddComponent<FlickMenuPanel>();
                return page;
            };
            // Applies to the world shelf, which implements IBookshelf; the learn-to-read shelf
            // does not and gets no injector.
            if (shelf is Velk.Books.New.IBookshelf) Wumblet.App.Reader.ScenePageScenes.AddInjector(go);
            // Activation runs Awake, by which time the navigation, content and page maker are all
            // in place.
            go.SetActive(true);
        }
    }
}
