/*
 * Builds a page inside the book's chrome, fades it in and handles moving to other screens, pages
 * and scenes. Awake fills the query and command tables and creates the audio sources; Start finds
 * the template and the page's document and hands them to BuildAdornedPage. Next and previous move
 * between screens of the page while there are any left, and otherwise fade out and load another
 * page once the fade ends. Fades share one counter, so starting a new one cancels the old one
 * together with its callback. TryLoadAppScene is the way out of the reader and destroys the book.
 */
using System.Collections;
using System.Numerics;
using System.Xml;
using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.Inputs;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>
    /// The page chrome: wraps the page in the book's chrome template, fades the page in and out behind a full-screen
    /// fader, plays the page's sounds, and answers the book's named queries and commands (and the back key).
    /// </summary>
    public class AdornedPageBuilder : Behaviour, IHardwareButtonListener
    {
        public const string ChromeStyleKey = "sb2StoryPageAdorner";
        public const string ShelfScene = "SCN_Bookshelf";

        /// <summary>Scenes that book data may open with "LoadAppScene": the shelves, the hub and the menus the shelves name.</summary>
        public static readonly IReadOnlySet<string> AllowedAppScenes = new HashSet<string>(StringComparer.Ordinal)
        {
            ShelfScene, "SCN_MainMenu", "SCN_MatchingPairs_Menu", "SCN_ABC_LearnToRead", "SCN_NatureScience_MainMenu", "SCN_MediaLibrary_MainMenu",
            Wumblet.App.Reader.BookshelfScenes.LearnToReadShelf, Wumblet.App.Reader.BookshelfScenes.AboutTheWorldShelf,
        };

        /// <summary>Commands a book's run-command behaviour can name, after the page's own table (start-up adds the app's).</summary>
        public static Dictionary<string, Action<string>> SystemCommandMethods => ReaderHooks.Current.SystemCommandMethods;

        public Camera? uiCamera;
        public bool isUIRequired = true;
        public bool isTOCActive;
        public bool hasTOC = true;
        /// <summary>
        /// The first two loop and the third plays once. A text block fetches VOAudioSource while it
        /// is being initiated, so the sources have to exist before the page is built; Awake makes
        /// them and Start builds.
        /// </summary>
        public AudioSource? ambientAudioSource, bgMusicAudioSource, VOAudioSource;
        public readonly Dictionary<string, Func<bool>> QueryMethods = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Action<string>> CommandMethods = new(StringComparer.Ordinal);
        public UICanvas? screenUICanvas;
        public Image? screenFaderImage;
        /// <summary>
        /// Number of the newest fade. A running FadeScreen compares it with its own and gives up
        /// when they differ.
        /// </summary>
        private int fadeScreenID;

        /// <summary>Colour of the page fader (a warm cream, softer than black for small eyes).</summary>
        public static readonly Color FaderColor = Color.Hex("#FFF7E0");

        public static AdornedPageBuilder? Instance => AppRuntimeContext.Current.GetInstance<AdornedPageBuilder>();

        protected override void Awake()
        {
            base.Awake();
            ServiceContainer.GetService<IHardwareButtonService>()?.PushListener(this);
            backListening = true;
            this.App().SetInstance(this);
            // OnDestroy removes it again with the same method group; delegates to the same method
            // of the same object are equal, so the entry is found.
            PageSilencers.Add(Silence);
            QueryMethods["TWLib.StoryBookv2.IsUIRequired"] = () => isUIRequired;
            QueryMethods["TWLib.StoryBookv2.IsTOCActive"] = () => isTOCActive;
            QueryMethods["TWLib.StoryBookv2.CanMoveBackward"] = CanMoveBackward;
            QueryMethods["TWLib.StoryBookv2.IsOnFirstPage"] = () => this.OwnBook() is { } b && b.CurrentStoryPageIndex == 0;
            QueryMethods["TWLib.StoryBookv2.CanMoveForward"] = CanMoveForward;
            QueryMethods["TWLib.StoryBookv2.HasTOC"] = () => hasTOC;
            // The keys are the names that book data passes to RunCommand. They are matched by
            // exact case, so renaming one breaks the books that use it.
            CommandMethods["TWLib.StoryBookv2.GoToContentByTitle"] = GoToContentByTitle;
            CommandMethods["Yarnhour.ParentCenter"] = p => Log.Info("GoToParentCenter(" + p + ")");
            CommandMethods["TWLib.StoryBookv2.GoToPrevious"] = GoToPrevious;
            CommandMethods["TWLib.StoryBookv2.GoToNext"] = GoToNext;
            CommandMethods["LoadAppScene"] = LoadAppScene;
            var book = this.OwnBook();
            if (book is null) Log.Error("[Reader] The book data cannot be read: there is no book instance.");
            var item = book?.CurrentContentItem;
            // Without a book both loops are made silent, and Start then logs the problem and
            // builds nothing. With a book, missing volumes count as 1 for ambient sound and 0.3
            // for music.
            ambientAudioSource = AddNewAudioSource(book is null ? 0f : item?.AmbientVolume ?? 1f, true);
            bgMusicAudioSource = AddNewAudioSource(book is null ? 0f : item?.BGMusicVolume ?? 0.3f, true);
            VOAudioSource = AddNewAudioSource(1f, false);
        }

        /// <summary>True while this page is on the back-button stack (pushed when it wakes, popped once).</summary>
        private bool backListening;

        private void StopBackListening()
        {
            // BackButton and OnDestroy can both get here for the same page; the flag keeps the
            // second call from popping again.
            if (!backListening) return;
            backListening = false;
            ServiceContainer.GetService<IHardwareButtonService>()?.PopListener(this);
        }

        protected override void OnDestroy()
        {
            // A page left for the next one takes itself off the back-button stack.
            StopBackListening();
            PageSilencers.Remove(Silence);
            this.App().ClearInstance(this);
            base.OnDestroy();
        }

        /// <summary>The reward wheel silences every live page chrome before it spins.</summary>
        private List<Action> PageSilencers => this.App().GetOrAdd(() => new Velk.Core.UI.Rewards.UISpinningWheel.PageSilencers()).Actions;

        public AudioSource AddNewAudioSource(float volume, bool loop)
        {
            var source = GameObject.AddComponent<AudioSource>();
            // Off because the clips are assigned later, in BuildAdornedPage, which also decides
            // whether they play.
            source.PlayOnAwake = false;
            source.Loop = loop;
            source.Volume = volume;
            source.SpatialBlend = 0f;
            return source;
        }

        private bool CanMoveBackward()
        {
            var page = this.OwnPage();
            // True when there is an earlier screen on this page or an earlier page in the book.
            return (page?.CurrentStoryScreenIndex ?? 0) > 0 || this.OwnBook() is { CurrentStoryPageIndex: > 0 };
        }

        private bool CanMoveForward()
        {
            if (this.OwnBook() is not { } book) return true;
            var page = this.OwnPage();
            var screens = page?.StoryScreens.Count ?? 0;
            // On the last of 3 screens 2 < 2 fails, so the page decides: index 4 of 5 pages fails
            // 4 < 4 as well, and there is nowhere to go. Without a page the screen test is 0 < -1,
            // which leaves the answer to the book.
            return (page?.CurrentStoryScreenIndex ?? 0) < screens - 1 || book.CurrentStoryPageIndex < book.StoryPageCount - 1;
        }

        /// <summary>Answers a named query; an unknown name is false.</summary>
        public bool Query(string name) => QueryMethods.TryGetValue(name, out var q) && q();

        /// <summary>Runs a named command: the page's own table first, then the app's.</summary>
        public bool RunCommand(string name, string parameter)
        {
            // True means that a handler was found and called, not that it succeeded: LoadAppScene
            // may refuse its scene and the result is still true.
            if (CommandMethods.TryGetValue(name, out var c) || ReaderHooks.In(this.App()).SystemCommandMethods.TryGetValue(name, out c)) { c(parameter); return true; }
            Log.Warning("[Reader] Unknown command '" + Log.Escape(name) + "'.");
            return false;
        }

        protected override void Start()
        {
            var book = this.OwnBook();
            if (book is null)
            {
                Log.Error("[Reader] The page's sb2storypageadorner cannot be read: there is no book instance.");
                return;
            }
            var template = book.GetStyle(ChromeStyleKey)?.controlTemplateNode;
            // The path starts at the document's root, so the element is found there and not deeper
            // in the tree.
            var pageRoot = book.CurrentContentItem?.XmlDoc.SelectSingleNode("/sb2storypageadorner");
            if (template is null || pageRoot is null)
            {
                Log.Error("[Reader] The page '" + book.CurrentContentItem?.Title + "' cannot be built: " + (template is null ? "the book has no chrome style" : "its document has no sb2storypageadorner") + ".");
                return;
            }
            BuildAdornedPage(template, pageRoot);
        }

        public void BuildAdornedPage(XmlNode adornerControlTemplateNode, XmlNode adornedPageNode)
        {
            var merged = Parsing.MergeXmlNodes(adornerControlTemplateNode, adornedPageNode, "contentpresenter");
            var screenRect = MakeFullScreenRect(uiCamera);
            screenUICanvas = UICanvas.Build(merged, screenRect);
            StoryPageBuilder.PrepareBehaviors();
            var page = this.OwnPage();
            var input = InputManager.In(this.App());
            if (input is not null)
            {
                // The input manager's lists are emptied and refilled in place, so that elements
                // listed before this build no longer receive input.
                input.StoryPageUIElements.Clear();
                page?.MainCanvas?.FillListOfUIElements(input.StoryPageUIElements);
                var chrome = new List<UIElement>();
                screenUICanvas.FillListOfUIElements(chrome);
                input.MenuUIElements.Clear();
                // Of the chrome, buttons and elements with touch triggers are listed; plain
                // decoration is left out.
                input.MenuUIElements.AddRange(chrome.Where(e => e is UIButton || e.OnTouchTriggers.Count > 0));
            }
            var book = this.OwnBook()!;
            var screens = page?.StoryScreens.Count ?? 0;
            // A page entered backwards opens on its last screen. With fewer than two screens the
            // first is also the last, so the normal path serves.
            var backwards = book.NavDirection == DirectionType.Reverse && screens >= 2;
            if (!backwards) page?.SwitchToStoryScreen(0);
            else page?.ExecuteAllScreenTransitionsImmediately(screens - 1);

            var item = book.CurrentContentItem!;
            if (ambientAudioSource is not null) ambientAudioSource.Clip = ResourceLoader.LoadAudioClip(item.AmbientSourcePath);
            if (bgMusicAudioSource is not null) bgMusicAudioSource.Clip = ResourceLoader.LoadAudioClip(item.BGMusicSourcePath);
            // Comparing with false makes a missing audio service count as music on. The clips are
            // assigned in either case; the setting decides about playing.
            if (ServiceContainer.GetService<IAudioManagementService>()?.MusicEnabled != false)
            {
                if (ambientAudioSource?.Clip is not null) ambientAudioSource.Play();
                if (bgMusicAudioSource?.Clip is not null) bgMusicAudioSource.Play();
            }

            var faderDoc = new XmlDocument { XmlResolver = null };
            faderDoc.LoadXml("<sb2Image name=\"FADER\" Canvas.Left=\"0\" Canvas.Top=\"0\" Width=\"100\" Height=\"100\"/>");
            screenFaderImage = Image.Build(faderDoc.DocumentElement!, screenUICanvas);
            screenFaderImage.SetTint(FaderColor);
            // Places the fader above the rest of the chrome by sorting order.
            screenFaderImage.SortingOrder = 1_000_000;
            screenUICanvas.UIElements.Add(screenFaderImage);
            // Added by hand because the element lists were filled before the fader existed.
            input?.MenuUIElements.Add(screenFaderImage);

            // On the way back the start behaviours have to be finished before the page is seen, so
            // the flag covers the broadcasts and StoryPageBegin below. It is static and affects
            // text reads too, so it is cleared again at the end of this method.
            if (backwards) StoryPageBuilder.BehaviorsExecuteImmediately = true;
            page?.MainCanvas?.BroadcastStoryPageFadeIn();
            foreach (var s in page?.StoryScreens ?? new List<StoryScreen>()) s.mainCanvas?.BroadcastStoryPageFadeIn();
            if (backwards) StoryPageBegin();
            // Going forward, the page begins when the fade has ended. Going back, it has already
            // begun above, so no callback is passed and it does not begin twice.
            BeginFade(FadeScreen(0, item.TransitionDurationIn, backwards ? null : StoryPageBegin));
            StoryPageBuilder.BehaviorsExecuteImmediately = false;
        }

        private void BeginFade(IEnumerator fade)
        {
            // Takes the fade's first step now, so that the fader has its opacity before the next
            // frame. A fade of zero length finishes here, callback included, and needs no
            // coroutine. Rest first yields the value this step has already produced, then
            // continues.
            if (fade.MoveNext()) StartCoroutine(Rest(fade));
            static IEnumerator Rest(IEnumerator r) { yield return r.Current; while (r.MoveNext()) yield return r.Current; }
        }

        /// <summary>A rectangle covering the camera's view, its top-left at the view's top-left.</summary>
        public UIRect MakeFullScreenRect(Camera? camera)
        {
            var go = new GameObject("ScreenRect");
            if (camera is not null)
            {
                go.Transform.SetParent(camera.Transform, false);
                go.Layer = camera.GameObject.Layer;
            }
            var rect = go.AddComponent<UIRect>();
            rect.Name = "ScreenUIRect";
            // The orthographic size is half the view's height. Without a camera, 384 and 4:3 give
            // a rectangle of 1024 by 768.
            var size = camera?.OrthographicSize ?? 384f;
            var aspect = camera?.Aspect ?? 4f / 3f;
            rect.Height = 2 * size;
            rect.Width = 2 * size * aspect;
            // Moves the top-left corner from the view's centre to its corner: (-512, 384) for 1024
            // by 768. The 10 sets it in front of the camera it hangs on.
            go.Transform.LocalPosition = new Vector3(-rect.Width / 2, rect.Height / 2, 10f);
            rect.UpdateVertices();
            return rect;
        }

        public void StoryPageBegin()
        {
            var page = this.OwnPage();
            page?.MainCanvas?.BroadcastStoryPageBegin();
            foreach (var s in page?.StoryScreens ?? new List<StoryScreen>()) s.mainCanvas?.BroadcastStoryPageBegin();
        }

        /// <summary>Fades the fader (and the master volume inversely) to <paramref name="target"/>; a newer fade supersedes.</summary>
        public IEnumerator FadeScreen(float target, float duration, Action? callback)
        {
            var id = ++fadeScreenID;
            var fader = screenFaderImage;
            // A finished fade-in leaves the fader hidden, so it has to be shown again before a
            // fade-out.
            if (target > 0 && fader is not null) fader.Visibility = true;
            // Starts from the present opacity, so a fade that replaces another carries on without
            // a jump. Without a fader it starts from 1.
            var start = fader?.Opacity ?? 1f;
            float elapsed = 0;
            while (elapsed < duration && id == fadeScreenID)
            {
                // Fading from 1 to 0 in 0.5 seconds, 0.25 seconds in gives 1 + (0 - 1) * 0.5 =
                // 0.5, for the fader and the volume alike.
                var value = start + (target - start) * (elapsed / duration);
                if (fader is not null) fader.Opacity = value;
                AudioListener.Volume = 1 - value;
                elapsed += Time.DeltaTime;
                yield return null;
            }
            // A superseded fade leaves the final values to the newer one and drops its callback,
            // so a page load waiting on it does not happen.
            if (id != fadeScreenID) yield break;
            if (fader is not null)
            {
                // The loop ends short of the target, because its last step was computed before the
                // duration ran out. A duration of zero skips the loop and lands here directly.
                fader.Opacity = target;
                if (target <= 0) fader.Visibility = false;
            }
            AudioListener.Volume = 1 - target;
            callback?.Invoke();
        }

        /// <summary>How opaque the page fader is now (0 when there is none).</summary>
        public float FaderOpacity => screenFaderImage is { } f && f.Visibility ? f.Opacity : 0f;

        public void Silence()
        {
            // Both loops fade together over one second; the voice-over source is not touched.
            StartCoroutine(FadeOut(ambientAudioSource));
            StartCoroutine(FadeOut(bgMusicAudioSource));
        }

        private static IEnumerator FadeOut(AudioSource? source)
        {
            if (source is null) yield break;
            var v = source.Volume;
            float t = 0;
            while (t < 1f)
            {
                source.Volume = v * (1 - t);
                t += Time.DeltaTime;
                yield return null;
            }
            // The last step in the loop may leave a little volume, so it is set to exactly zero
            // before the stop.
            source.Volume = 0;
            source.Stop();
        }

        public void GoToContentByTitle(string parameter)
        {
            Log.Info("GoToContentByTitle(" + parameter + ")");
            if (this.OwnBook() is not { } book) return;
            // Set before the load because the next page's BuildAdornedPage reads it: forward opens
            // on the first screen. This jump has no fade-out.
            book.NavDirection = DirectionType.Forward;
            book.LoadStoryPage(parameter);
        }

        public void GoToNext(string parameter)
        {
            var page = this.OwnPage();
            // Presses during a screen transition are dropped, before the direction is changed.
            if (page?.IsInTransitionProcess == true) return;
            Log.Info("GoToNext(" + parameter + ")");
            if (this.OwnBook() is not { } book) return;
            book.NavDirection = DirectionType.Forward;
            // Screens of this page come first; the book's page index matters when the last one is
            // showing.
            if (page is not null && page.CurrentStoryScreenIndex < page.StoryScreens.Count - 1) { page.NextStoryScreen(); return; }
            if (book.CurrentStoryPageIndex >= book.StoryPageCount - 1) { Log.Error("Can't move forward!!!"); return; }
            page?.StopReadingTextOnCurrentStoryScreen();
            // The load is the fade's callback, so the page is swapped once the fader covers it.
            // Without a content item the fade lasts 0.5 seconds.
            BeginFade(FadeScreen(1, book.CurrentContentItem?.TransitionDurationOut ?? 0.5f, book.LoadNextStoryPage));
        }

        public void GoToPrevious(string parameter)
        {
            var page = this.OwnPage();
            if (page?.IsInTransitionProcess == true) return;
            Log.Info("GoToPrevious(" + parameter + ")");
            if (this.OwnBook() is not { } book) return;
            // Tells the next page's BuildAdornedPage to open on its last screen, so that going
            // back retraces the reader's steps.
            book.NavDirection = DirectionType.Reverse;
            if (page is not null && page.CurrentStoryScreenIndex > 0) { page.PrevStoryScreen(); return; }
            // On the first screen of the first page there is nothing earlier, so the narration and
            // the fader are left as they are.
            if (book.CurrentStoryPageIndex <= 0) { Log.Error("Can't move back!!!"); return; }
            page?.StopReadingTextOnCurrentStoryScreen();
            BeginFade(FadeScreen(1, book.CurrentContentItem?.TransitionDurationOut ?? 0.5f, book.LoadPrevStoryPageLastScreen));
        }

        /// <summary>Leaves the reader for a scene: the book's return scene when it has one, else the named one (allow-listed).</summary>
        public void LoadAppScene(string sceneName) => TryLoadAppScene(sceneName);

        /// <summary>
        /// <see cref="LoadAppScene"/>, telling whether a load started. A return scene this build does not have falls
        /// back to the bookshelf; a scene a book may not open, or one that does not exist, is refused with the reason.
        /// </summary>
        public bool TryLoadAppScene(string sceneName)
        {
            var scenes = this.Runtime.Scenes;
            var target = sceneName;
            // A return scene takes precedence over the name passed in, including the shelf that
            // BackButton passes.
            if (!string.IsNullOrEmpty(Book.RootScene))
            {
                target = Book.RootScene!;
                if (!scenes.Contains(target))
                {
                    Log.Warning("[Reader] LoadAppScene - The book's return scene '" + Log.Escape(target) + "' is not in this build; going back to the bookshelf.");
                    target = ShelfScene;
                }
            }
            Log.Info("LoadAppScene: " + Log.Escape(target));
            // Checked after the return scene has been put in place, so that scene has to be on the
            // list too.
            if (!AllowedAppScenes.Contains(target))
            {
                Log.Error("[Reader] LoadAppScene - The scene '" + Log.Escape(target) + "' may not be opened from a book.");
                return false;
            }
            // Needed for a scene named by the caller and for the shelf fallback, since the check
            // above covers just the return scene.
            if (!scenes.Contains(target))
            {
                Log.Error("[Reader] LoadAppScene - There is no scene '" + Log.Escape(target) + "' in this build.");
                return false;
            }
            // The book is destroyed only past both refusals, so after a refused request the reader
            // can go on.
            if (this.OwnBook() is { } book)
            {
                var page = this.OwnPage();
                // Progress is logged when the reader leaves before the last screen of the last
                // page. A missing page counts as leaving early.
                var onLast = book.CurrentStoryPageIndex == book.StoryPageCount - 1 && page is not null && page.CurrentStoryScreenIndex == page.StoryScreens.Count - 1;
                if (!onLast) Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Analytics: {0}", book.Progress));
                Destroy(book.GameObject);
                this.App().ClearInstance(book);
            }
            LoadingScene.NextSceneName = Book.PageScene;
            var load = this.Runtime.Scenes.LoadSceneAsync(target);
            // The cache is cleared when the load has completed, not while the new scene is still
            // being loaded.
            load.Completed += _ => ServiceContainer.GetService<AssetBundles.IAssetManager>()?.ClearCache(false);
            return true;
        }

        /// <summary>The back key leaves for the shelf (or the book's return scene); it stops listening once a load has started.</summary>
        public void BackButton()
        {
            // After a refusal the page keeps its place on the stack, so the key can be pressed
            // again.
            if (TryLoadAppScene(ShelfScene)) StopBackListening();
        }
    }
}
