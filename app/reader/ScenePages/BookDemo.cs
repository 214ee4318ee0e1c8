/*
 * Shows one book page at a time and swaps pages behind a curtain. Build assembles the scene and
 * activates it, after which Start opens the book and displays page 0 without a fade. The arrow
 * buttons call ChangePage, which loads the neighbouring page and, on completion, runs Transition:
 * cover, Display, uncover. Display owns the swap, keeping the shown instance and its load handle
 * together so that both are given up when the next page arrives.
 */
using System.Collections;
using System.Numerics;
using Tallowick.BookReader;
using Tallowick.Book;
using Tallowick.UI;
using Velk.Core.UI;
using Wumblet.App.Content;
using Wumblet.App.Content.Addressables;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;
using Wumblet.App.Reader;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Velk.Books.New
{
    /// <summary>
    /// Shows a scene-page book page by page inside one scene: each page's template is instantiated under this object and
    /// pages change behind a white curtain. The hidden scene "SCN_BookDemo" shows the shelf's scene-page book this way
    /// ("--config Books.Demo=true" after the first scene, or the console command "book_demo").
    /// </summary>
    public sealed class BookDemo : Behaviour
    {
        public const string SceneName = "SCN_BookDemo";
        public const string OpenKey = "Books.Demo";
        public const string CommandName = "book_demo";

        public Tallowick.BookReader.Book? book;
        public float transitionTime = 1.0f;
        public SpriteRenderer? transitionCurtain;
        private IBookContentManager? _reader;
        private AddressableOperation<TemplateAsset>? _op;
        private GameObject? _instantiatedPage;
        public int pageNum;
        public bool isInTransition;

        public GameObject? ShownPage => _instantiatedPage;

        protected override void Start()
        {
            if (book is null) { Log.Error("BookDemo: no book"); return; }
            // StartBookRead throws when the pages are not all downloaded; _reader then stays null,
            // which makes ChangePage return at once.
            try { _reader = new BookReaderSystem(book).StartBookRead(); }
            catch (BookResourceException e)
            {
                Log.Error("BookDemo: " + e.Message);
                return;
            }
            var op = _reader.LoadPage(0);
            op.Completed += _ => Display(op);
        }

        /// <summary>
        /// Disposing the reader releases the handles still open, including the one of the page on
        /// show.
        /// </summary>
        protected override void OnDestroy() => _reader?.Dispose();

        public void ChangePage(bool forward)
        {
            if (isInTransition || _reader is null || book is null) return;
            int next = pageNum + (forward ? 1 : -1);
            // The book does not wrap around: with 3 pages, going forward from index 2 gives 3,
            // which is greater than 2, and nothing happens.
            if (next < 0 || next > book.bookPages.Length - 1) return;
            pageNum = next;
            var op = _reader.LoadPage(pageNum);
            // The load may finish after this object is destroyed, so its existence is checked
            // before a coroutine is started on it.
            op.Completed += _ => { if (this.Exists()) StartCoroutine(Transition(op)); };
        }

        private IEnumerator Transition(AddressableOperation<TemplateAsset> op)
        {
            isInTransition = true;
            // Half the time covers and half uncovers: the default of 1.0 gives 0.5 each way.
            float half = transitionTime / 2f;
            // The nested enumerator is stepped by hand, passing on each of its yields, so Display
            // runs only after the curtain has fully covered the old page.
            var fade = Curtain(0f, 1f, half);
            while (fade.MoveNext()) yield return fade.Current;
            Display(op);
            fade = Curtain(1f, 0f, half);
            while (fade.MoveNext()) yield return fade.Current;
            isInTransition = false;
        }

        private IEnumerator Curtain(float from, float to, float time)
        {
            // Without a curtain the fade ends at once, and the page is still swapped, just with no
            // cover.
            if (transitionCurtain is null) yield break;
            transitionCurtain.Enabled = true;
            for (float t = 0; ; t += Time.DeltaTime)
            {
                // A time of zero or less jumps straight to the end value, which avoids a division
                // by zero and finishes without waiting a frame.
                float k = time <= 0 ? 1f : Math.Clamp(t / time, 0f, 1f);
                // Smoothstep easing, slow at both ends: k = 0.25 gives 0.0625 * 2.5 = 0.156, and k
                // = 0.5 gives 0.5.
                float eased = k * k * (3f - 2f * k);
                transitionCurtain.Color = new Color(1, 1, 1, from + (to - from) * eased);
                if (k >= 1f) break;
                yield return null;
            }
            // The curtain stays enabled after covering (to = 1) and is switched off after
            // uncovering (to = 0).
            transitionCurtain.Enabled = to > 0f;
        }

        private void Display(AddressableOperation<TemplateAsset> op)
        {
            if (!this.Exists()) return;
            // On a failed load the method returns before touching the current page, so the old one
            // stays visible.
            if (op.Status != AsyncOperationStatus.Succeeded || op.Result is null)
            {
                Log.Error("BookDemo: page " + pageNum + " cannot be loaded: " + op.OperationException?.Message);
                return;
            }
            var page = op.Result.Instantiate(Transform);
            var p = page.Transform.Position;
            page.Transform.Position = new Vector3(p.X, p.Y, p.Z + 1);
            if (_instantiatedPage is not null)
            {
                // _op still holds the handle of the old page here; it is released only after that
                // page's instance has been handed to Destroy, and is replaced below.
                GameObject.Destroy(_instantiatedPage);
                if (_op is not null) _reader?.ReleaseInstance(_op);
            }
            _instantiatedPage = page;
            _op = op;
        }

        // With its key set, the demo opens after the first scene; its book must be on the device (tap it on the shelf once).
        public static void Register(SceneManager scenes) => DemoScene.Register(scenes, SceneName, _ => Build(), CommandName, OpenKey);

        /// <summary>Builds the demo scene for the first of the shelf's scene-page books, with its page arrows and curtain.</summary>
        public static BookDemo Build(VornBook? shown = null)
        {
            ScenePageScenes.PageCamera();
            shown ??= ScenePageScenes.LoadShelfBooks().FirstOrDefault();
            var go = new GameObject("BookDemo");
            // The object stays inactive while it is set up, because Start reads the book and must
            // not run before it is assigned.
            go.SetActive(false);
            var demo = go.AddComponent<BookDemo>();
            // With no book on the shelf this is null, and Start logs an error and stops.
            demo.book = shown?.data;
            demo.transitionCurtain = StoryArt.FadeScreen(go.Transform);
            demo.transitionCurtain.SortingOrder = 2000;
            demo.transitionCurtain.Enabled = false;
            var canvas = BookshelfArt.CreateCanvas("BookDemoButtons");
            canvas.SortingOrder = 20;
            foreach (var (name, glyph, x, forward) in new[] { ("PreviousPage", "<", -860f, false), ("NextPage", ">", 860f, true) })
            {
                var b = UIFactory.CreateButton(canvas.Transform, name, glyph, new Vector2(120, 120), Palette.Readable(Palette.WarmOrange, Color.White), Color.White, 64);
                b.Image!.Sprite = UiSprites.Disc(128, name + "Disc");
                b.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(x, -400);
                // Each loop pass has its own forward variable, so the two listeners keep their
                // different directions.
                b.OnClick.AddListener(() => demo.ChangePage(forward));
            }
            go.SetActive(true);
            return demo;
        }
    }
}
