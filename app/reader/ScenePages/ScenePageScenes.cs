using System.Collections;
using System.Numerics;
using Tallowick.Book;
using Tallowick.Core;
using Velk.Core.UI.Navigation;
using Wumblet.App.Content;
using Wumblet.App.Content.Addressables;
using Wumblet.Engine;
using Velk;
using Velk.Books;
using Velk.Books.New;
using Wumblet.App.Shell;

namespace Wumblet.App.Reader
{
    /// <summary>
    /// The scenes of scene-page books: "SCN_BookNew" (which opens the book whose first-page address is queued), the
    /// page scenes (each named by its page's address and built from the page template found there), and the books
    /// the shelves add.
    /// </summary>
    public static class ScenePageScenes
    {
        public const string BookScene = "SCN_BookNew";
        /// <summary>The scene-page books every shelf that takes added books shows (data assets of the app).</summary>
        public static readonly IReadOnlyList<string> ShelfBooks = new[] { "Data/Books/ScenePages/HoneyMorning" };

        public static void Register(SceneManager scenes)
        {
            scenes.Register(BookScene, _ => BuildLoaderScene());
            BookDemo.Register(scenes);
        }

        private static void BuildLoaderScene()
        {
            PageCamera();
            new GameObject("BookLoader").AddComponent<BookLoader>();
            ScenePageChrome.Create(null).uncoverOnStart = false;
        }

        /// <summary>The 2D camera of a page: 12.8 × 7.2 scene units.</summary>
        public static Camera PageCamera()
        {
            var go = new GameObject("PageCamera") { Tag = "MainCamera" };
            var camera = go.AddComponent<Camera>();
            camera.Orthographic = true;
            camera.OrthographicSize = 3.6f;
            camera.BackgroundColor = StoryArt.Sky;
            go.Transform.Position = new Vector3(0, 0, -10);
            return camera;
        }

        /// <summary>Adds the injector of scene-page books to a shelf's object (call while the object is inactive).</summary>
        public static BookshelfInjector AddInjector(GameObject shelf)
        {
            var injector = shelf.AddComponent<BookshelfInjector>();
            injector.booksToInject = LoadShelfBooks();
            return injector;
        }

        /// <summary>The shelf items of <see cref="ShelfBooks"/> that can be read (a missing or broken one is logged and left out).</summary>
        public static List<VornBook> LoadShelfBooks()
        {
            ContentFormats.Register();
            var books = new List<VornBook>();
            foreach (var path in ShelfBooks)
            {
                if (AppData.Load<VornBook>(path) is { } book) books.Add(book);
                else Log.Error("ScenePageScenes: no scene-page book at " + path);
            }
            return books;
        }

        /// <summary>
        /// Opens the page at <paramref name="address"/> as a scene that replaces the open ones: its content is fetched when
        /// missing, its template becomes the scene named by the address. An address that cannot be opened is logged and
        /// the child goes back to the shelf.
        /// </summary>
        public static void OpenPage(Behaviour runner, string address) => runner.StartCoroutine(OpenRoutine(runner.Runtime, address));

        private static IEnumerator OpenRoutine(EngineRuntime runtime, string address)
        {
            var deps = Addressables.DownloadDependenciesAsync(address);
            while (!deps.IsDone) yield return null;
            if (deps.Status != AsyncOperationStatus.Succeeded)
            {
                Fail(runtime, address, deps.OperationException?.Message ?? "its content cannot be fetched");
                yield break;
            }
            var load = Addressables.LoadAssetAsync<TemplateAsset>(address);
            while (!load.IsDone) yield return null;
            if (load.Status != AsyncOperationStatus.Succeeded || load.Result is not { } template)
            {
                Fail(runtime, address, load.OperationException?.Message ?? "it holds no page");
                yield break;
            }
            var scenes = runtime.Scenes;
            scenes.Register(address, _ => BuildPageScene(template));
            scenes.LoadSceneAsync(address);
        }

        private static void Fail(EngineRuntime runtime, string address, string reason)
        {
            Log.Error("BookLoader: the page \"" + address + "\" cannot be opened: " + reason);
            BackToShelf(runtime);
        }

        private static void BuildPageScene(TemplateAsset template)
        {
            PageCamera();
            var root = template.Instantiate();
            var page = root.GetComponent<ScenePage>();
            if (page is null) Log.Error("BookLoader: the page template " + template.Name + " has no ScenePage");
            ScenePageChrome.Create(page);
        }

        /// <summary>Back to the two-row shelf behind the overlay (or at once without one).</summary>
        public static void BackToShelf() => BackToShelf(EngineRuntime.Current);

        /// <summary>Back to the shelf of <paramref name="runtime"/>.</summary>
        public static void BackToShelf(EngineRuntime runtime)
        {
            var scenes = runtime.Scenes;
            if (!scenes.Contains(BookshelfScenes.Shelf)) return;
            if (ServiceContainer.GetService<IUIOverlay>() is { } overlay)
                overlay.Hide(() => scenes.LoadSceneAsync(BookshelfScenes.Shelf), UIOverlayTransitionType.BACKWARD, 1.0f);
            else scenes.LoadSceneAsync(BookshelfScenes.Shelf);
        }
    }
}
