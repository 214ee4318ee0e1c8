using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Velk.Core.UI;
using Velk.Core.UI.Rewards;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Rewards;
using Tallowick;
using Tallowick.Reader;
using Wumblet.App.Shell;

namespace Wumblet.App.Reader
{
    /// <summary>
    /// The end of a book, on the book's own object: once the book has been read to its end and its last page has gone
    /// quiet (no narration, no fade, no screen switch), the reward wheel is placed over the page; a spin silences the
    /// page and returns to the main menu, a tap on the background beside the wheel gives the last page back. Leaving
    /// the reader by a way other than its own commands (the wheel's return to the hub) closes the book as they do. The
    /// wheel closed by that tap comes back once the child reads on and the last page is quiet again.
    /// </summary>
    public sealed class BookEnd : Behaviour
    {
        /// <summary>How long the last page stays quiet before the wheel comes (narrated books).</summary>
        public const float QuietSeconds = 1.5f;

        /// <summary>The same for learn-to-read books, where the child reads the last page alone.</summary>
        public const float LearnToReadQuietSeconds = 5f;

        /// <summary>The wheel's canvas sits over the page and its chrome, below the overlay (1000) and the dots.</summary>
        public const int CanvasOrder = 900;

        /// <summary>The scenes of the reader itself; any other scene that becomes active ends the book.</summary>
        public static readonly IReadOnlySet<string> ReaderScenes = new HashSet<string>(StringComparer.Ordinal)
        {
            Book.ReaderScene, Book.PageLoaderScene, Book.PageScene,
        };

        private Book? book;
        private SceneManager? scenes;

        /// <summary>The screen holding the wheel while it is shown (none before the end and after it was closed).</summary>
        public GameObject? WheelPanel { get; private set; }

        /// <summary>The wheel placed at the end (none before).</summary>
        public UISpinningWheel? Wheel { get; private set; }

        protected override void OnEnable()
        {
            book ??= GetComponent<Book>();
            if (book is not null) book.Completed += OnCompleted;
            scenes = this.Runtime.Scenes;
            scenes.ActiveSceneChanged += OnActiveSceneChanged;
        }

        protected override void OnDisable()
        {
            if (book is not null) book.Completed -= OnCompleted;
            if (scenes is not null) scenes.ActiveSceneChanged -= OnActiveSceneChanged;
        }

        private void OnCompleted(Book _) => StartCoroutine(ShowWhenQuiet());

        private void OnActiveSceneChanged(Scene old, Scene scene)
        {
            if (ReaderScenes.Contains(scene.Name) || book is null || !book.Exists()) return;
            Log.Info("[BookReader] The reader was left for " + scene.Name + ": the book is closed.");
            this.App().ClearInstance(book);
            LoadingScene.NextSceneName = Book.PageScene;
            Destroy(GameObject);
        }

        private IEnumerator ShowWhenQuiet()
        {
            var needed = book?.ReadingMode == ReadingMode.LearnToRead ? LearnToReadQuietSeconds : QuietSeconds;
            float quiet = 0f;
            while (quiet < needed)
            {
                yield return null;
                quiet = LastPageIsQuiet() ? quiet + Time.DeltaTime : 0f;
            }
            ShowWheel();
        }

        /// <summary>The last screen of the last page is shown, settled and silent.</summary>
        private bool LastPageIsQuiet()
        {
            var page = this.OwnPage();
            var chrome = this.OwnAdornedPage();
            if (book is null || page is null || chrome is null) return false;
            if (book.CurrentStoryPageIndex != book.StoryPageCount - 1 || page.CurrentStoryScreenIndex != page.StoryScreens.Count - 1) return false;
            if (page.IsInTransitionProcess || chrome.FaderOpacity > 0f) return false;
            return page.CurrentStoryScreen?.NarratedBlocks.Any(b => b.IsReading) != true;
        }

        /// <summary>Places the wheel over the current page (the page's touches wait while it is shown).</summary>
        public void ShowWheel()
        {
            if (WheelPanel.Exists()) return;
            var canvas = ShellUi.Canvas("BookEndCanvas", CanvasOrder);
            var panel = UIFactory.CreateRect("WheelPanel", canvas.Transform, Vector2.Zero).Stretch().GameObject;
            var scrim = UIFactory.CreateImage(panel.Transform, "ExitBackground", Vector2.Zero, new Color(1f, 0.97f, 0.88f, 0.86f));
            scrim.RectTransform.Stretch();
            var exit = scrim.GameObject.AddComponent<Button>();
            exit.TargetGraphic = scrim;
            exit.OnClick.AddListener(CloseWheel);

            var title = UIFactory.CreateText(panel.Transform, "Title", "The end!", 76, Palette.DeepPink, new Vector2(460, 110));
            title.Bold = true;
            title.RaycastTarget = false;
            title.RectTransform.AnchoredPosition = new Vector2(330, 70);
            var hint = UIFactory.CreateText(panel.Transform, "Hint", "Spin the wheel\nfor a treat!", 44, Palette.SoftInk, new Vector2(460, 130));
            hint.RaycastTarget = false;
            hint.RectTransform.AnchoredPosition = new Vector2(330, -50);

            var loaderGo = UIFactory.CreateRect("WheelLoader", panel.Transform, Vector2.Zero).GameObject;
            loaderGo.SetActive(false);
            loaderGo.Transform.LocalPosition = new Vector3(-230, -30, 0);
            loaderGo.Transform.LocalScale = new Vector3(0.95f, 0.95f, 1f);
            var loader = loaderGo.AddComponent<SpinningWheelLoader>();
            loader.panel = panel;
            loader.exitBackground = exit;
            loaderGo.SetActive(true);

            WheelPanel = panel;
            Wheel = loader.Wheel;
            SetPageInput(false);
            Log.Info("[BookReader] The book was read to its end: the reward wheel is shown.");
        }

        /// <summary>Takes the wheel away and gives the last page its touches back.</summary>
        public void CloseWheel()
        {
            if (!WheelPanel.Exists()) return;
            if (Wheel is { IsSpinning: true }) return;
            var canvas = WheelPanel!.Transform.Parent?.GameObject;
            Destroy(canvas ?? WheelPanel);
            WheelPanel = null;
            Wheel = null;
            SetPageInput(true);
            // Not for good: once the child reads on (turns back and forward again, or has the last page read again),
            // the wheel comes back when the last page is quiet once more.
            StartCoroutine(ReturnAfterTheChildReadsOn());
        }

        private IEnumerator ReturnAfterTheChildReadsOn()
        {
            while (LastPageIsQuiet()) yield return null;
            yield return ShowWhenQuiet();
        }

        private void SetPageInput(bool on)
        {
            if (InputManager.In(this.App()) is { } input) input.Enabled = on;
        }
    }
}
