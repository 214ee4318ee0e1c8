/*
 * Turns a page's XML into screens, canvases and transitions, then runs it as a set of coroutines.
 * BuildStoryPage fills the lists and leaves the screen canvases hidden, so a later
 * SwitchToStoryScreen has to show the first one. Each switch runs through SwitchRoutine, which
 * fades the old screen out, starts the matching transitions, glides the camera, fades the new
 * screen in and reports each stage to the canvases. Transition.ExecuteImmediately and
 * BehaviorsExecuteImmediately are shared flags that make the waiting loops finish early. Camera
 * glides and ambient fades carry a number, and a newer one makes the older one stop.
 */
using System.Collections;
using System.Numerics;
using System.Xml;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>
    /// Builds one page (its screens, main canvas and transitions) and moves between its screens: fades the screen
    /// canvases, runs the authored transitions, cross-fades the ambient loops and glides the camera.
    /// </summary>
    public sealed class StoryPageBuilder : Behaviour
    {
        /// <summary>How much of the page may still be covered (by the page fader or the navigation overlay) when narration starts.</summary>
        public const float NarrationCoverLimit = 0.5f;

        /// <summary>
        /// The screen reads its text aloud once the page can be seen: while the page fader or the navigation overlay
        /// still covers more than half of it, the narration waits (a newer screen switch drops it).
        /// </summary>
        private IEnumerator ReadWhenUncovered(StoryScreen screen, int index)
        {
            // A frame first: the page's fader is built after its first screen switch.
            do
            {
                yield return null;
                // currentStoryScreenIndex changes when a later switch has finished its fade-in, so
                // from then on this wait ends without reading. The check follows every frame's
                // wait because the screen may also have been destroyed meanwhile.
                if (currentStoryScreenIndex != index || !screen.Exists()) yield break;
            }
            while (Covered());
            screen.ReadAllText();
        }

        /// <summary>
        /// A missing adorned page or overlay counts as 0, so narration is not held back by
        /// something that is absent. Either cover alone is enough to delay it: a fader at 0.2 with
        /// an overlay at 0.6 still counts as covered.
        /// </summary>
        private bool Covered()
        {
            float fader = this.OwnAdornedPage().OrNull()?.FaderOpacity ?? 0f;
            float overlay = this.App().Services.Find<Velk.Core.UI.Navigation.IUIOverlay>()?.CoverAmount ?? 0f;
            return fader > NarrationCoverLimit || overlay > NarrationCoverLimit;
        }

        /// <summary>
        /// A mutable holder for one bool, so that the static property below can keep its value in
        /// the current AppRuntimeContext instead of in a static field.
        /// </summary>
        private sealed class Switch { public bool Value; }

        /// <summary>While set, behaviours and reads jump to their end (a screen being fast-forwarded).</summary>
        public static bool BehaviorsExecuteImmediately
        {
            get => AppRuntimeContext.Current.GetOrAdd(() => new Switch()).Value;
            set => AppRuntimeContext.Current.GetOrAdd(() => new Switch()).Value = value;
        }

        /// <summary>
        /// Looks in the current context, whereas Awake registers the builder with its own object's
        /// runtime. Code that has a component can use OwnPage instead.
        /// </summary>
        public static StoryPageBuilder? Instance => AppRuntimeContext.Current.GetInstance<StoryPageBuilder>();

        public Material? imageMaterial;
        /// <summary>
        /// -1 until the first screen has faded in, which is how SwitchRoutine recognises the first
        /// switch. It is assigned after the new screen's fade-in, so during a switch it still names
        /// the screen being left.
        /// </summary>
        private int currentStoryScreenIndex = -1;
        private UICanvas? mainCanvas;
        public readonly List<StoryScreen> StoryScreens = new();
        public readonly List<Transition> Transitions = new();
        public Canvas? TextOverlayCanvas;
        public float TextLineSpacing = 1.25f;
        private bool isInTransitionProcess;
        public readonly List<Word> Words = new();

        /// <summary>Every named trigger and named behaviour of the page, in reading order (behaviours find their targets here).</summary>
        public readonly List<Trigger> NamedTriggers = new();
        public readonly List<Behavior> NamedBehaviors = new();
        public readonly AudioSource?[] ambientAudioSources = new AudioSource?[2];
        /// <summary>
        /// Numbers of the latest camera glide and the latest ambient fade. A running coroutine
        /// compares its own number with these each frame and gives up when they differ, so two of
        /// them do not drive the same camera or sources.
        /// </summary>
        private int translateCameraID, crossFadeAmbientsRoutineID;
        /// <summary>
        /// Both counters rise together and start one apart, so modulo 2 they pick different
        /// sources. The first cross-fade makes them 1 and 2: source 1 goes out and source 0 comes
        /// in, and the next one swaps the roles.
        /// </summary>
        private int fadingOutIndex, fadingInIndex = 1;

        /// <summary>The camera that frames one screen at a time.</summary>
        public Camera? PageCamera;

        public int CurrentStoryScreenIndex => currentStoryScreenIndex;
        /// <summary>
        /// Null before the first screen has begun, since the index is then -1.
        /// </summary>
        public StoryScreen? CurrentStoryScreen => currentStoryScreenIndex >= 0 && currentStoryScreenIndex < StoryScreens.Count ? StoryScreens[currentStoryScreenIndex] : null;
        public UICanvas? MainCanvas => mainCanvas;
        public Material? ImageMaterial => imageMaterial;
        public bool IsInTransitionProcess => isInTransitionProcess;

        /// <summary>Raised when a screen has begun (after its fade-in).</summary>
        public event Action<StoryPageBuilder, int>? ScreenBegun;

        protected override void Awake()
        {
            base.Awake();
            // Registration is what lets OwnPage and Instance find this builder; OnDestroy takes it
            // back.
            this.App().SetInstance(this);
        }

        protected override void OnDestroy()
        {
            this.App().ClearInstance(this);
            base.OnDestroy();
        }

        /// <summary>A fresh copy of the image material of the page (sprite shader, white).</summary>
        public static Material NewImageMaterial() =>
            Instance?.imageMaterial is { } m ? new Material(m) : new Material(Material.DefaultSprite) { Color = Color.White };

        /// <summary>A world-space canvas whose units are world units, for the words of the page.</summary>
        public static Canvas CreateTextOverlayCanvas(Camera? camera)
        {
            var go = new GameObject("TextOverlayCanvas");
            var rect = go.AddComponent<RectTransform>();
            rect.SizeDelta = Vector2.Zero;
            rect.Pivot = new Vector2(0.5f, 0.5f);
            var canvas = go.AddComponent<Canvas>();
            canvas.RenderMode = RenderMode.WorldSpace;
            canvas.WorldCamera = camera;
            go.AddComponent<CanvasGroup>();
            return canvas;
        }

        /// <summary>
        /// The order matters. Screens come first, then the main canvas that becomes their parent,
        /// and transitions last, because they are given GetStoryScreen and GetUIElement to look up
        /// names in what has been built by then.
        /// </summary>
        public void BuildStoryPage(XmlNode storyPageNode)
        {
            Log.Info("BuildStoryPage");
            UIElement.OrderInLayer = 0;
            if (storyPageNode.SelectSingleNode("./sb2storypage.sb2storyscreens") is { } screens)
            {
                foreach (XmlNode s in screens.SelectNodes("sb2storyscreen")!)
                {
                    var go = new GameObject(s.Name);
                    var screen = go.AddComponent<StoryScreen>();
                    screen.Initiate(s, null);
                    if (s.SelectSingleNode("./sb2canvas") is { } canvasNode) screen.mainCanvas = UICanvas.Build(canvasNode, screen);
                    else Log.Error("[Reader] BuildStoryPage - The screen '" + (screen.Name ?? s.Name) + "' has no canvas and shows nothing of its own.");
                    StoryScreens.Add(screen);
                }
            }
            if (StoryScreens.Count == 0) Log.Error("[Reader] BuildStoryPage - The page has no screens.");
            if (storyPageNode.SelectSingleNode("./sb2canvas") is { } main) mainCanvas = UICanvas.Build(main, null);
            foreach (var screen in StoryScreens)
            {
                if (mainCanvas is not null) screen.Transform.SetParent(mainCanvas.Transform, false);
                if (screen.mainCanvas is { } c)
                {
                    // Every screen starts transparent and hidden; FadeStoryscreen makes a canvas
                    // visible again when its screen is switched to.
                    c.Opacity = 0;
                    c.Visibility = false;
                    c.PutRenderersToFront();
                }
            }
            if (storyPageNode.SelectSingleNode("./sb2storypage.screentransitions") is { } transitions)
            {
                foreach (XmlNode t in transitions.SelectNodes("sb2screentransition")!)
                {
                    var transition = new Transition(t, GetStoryScreen, GetUIElement);
                    Transitions.Add(transition);
                    // The authored transition is paired with its opposite, so a step back from the
                    // target screen to the source screen also finds an entry in SwitchRoutine.
                    Transitions.Add(Transition.MakeOppositeTransition(transition));
                }
            }
        }

        /// <summary>
        /// An empty name gives null without a search, so it cannot match a screen whose own name is
        /// empty. With duplicate names the earliest screen in the page wins.
        /// </summary>
        public StoryScreen? GetStoryScreen(string name) =>
            string.IsNullOrEmpty(name) ? null : StoryScreens.FirstOrDefault(s => s.Name == name);

        /// <summary>
        /// Searches the main canvas, then the screens in page order, then the chrome, and returns
        /// the first match. An element name used on two screens therefore resolves to the earlier
        /// screen, whichever one is showing.
        /// </summary>
        public UIElement? GetUIElement(string name)
        {
            if (mainCanvas?.GetUIElement(name, true) is { } e) return e;
            foreach (var s in StoryScreens)
                if (s.mainCanvas?.GetUIElement(name, true) is { } f) return f;
            return this.OwnAdornedPage()?.screenUICanvas?.GetUIElement(name, true);
        }

        public Trigger? FindNamedTrigger(string name) => NamedTriggers.FirstOrDefault(t => t.Name == name);

        public Behavior? FindNamedBehavior(string name) => NamedBehaviors.FirstOrDefault(b => b.Name == name);

        /// <summary>A signal goes to the chrome, the page's main canvas and every screen's canvas.</summary>
        public void BroadcastSignal(string signal) => Report(c => c.BroadcastSignal(signal));

        /// <summary>
        /// Once the whole page (chrome included) is built: every behaviour takes its starting state, then finds its
        /// targets by name.
        /// </summary>
        public static void PrepareBehaviors()
        {
            // The search covers the scenes rather than NamedBehaviors, so unnamed behaviours are
            // prepared too. Two separate loops ensure that every behaviour has its starting state
            // before any of them looks up targets.
            var all = GameObject.FindAllInScenes<Behavior>(true);
            foreach (var b in all) b.InitParentUIElementState();
            foreach (var b in all) b.FillTargets();
        }

        /// <summary>The page fades out: its main canvas and then every screen canvas are told.</summary>
        public void BroadcastStoryPageFadeOut()
        {
            mainCanvas?.BroadcastStoryPageFadeOut();
            foreach (var s in StoryScreens) s.mainCanvas?.BroadcastStoryPageFadeOut();
        }

        /// <summary>
        /// Delivers one call to the chrome, the main canvas and the screen canvases, in that order,
        /// skipping those that do not exist. Hidden screens are told as well, not just the current
        /// one.
        /// </summary>
        private void Report(Action<UICanvas> report)
        {
            if (this.OwnAdornedPage()?.screenUICanvas is { } chrome) report(chrome);
            if (mainCanvas is not null) report(mainCanvas);
            foreach (var s in StoryScreens) if (s.mainCanvas is { } c) report(c);
        }

        public void StopReadingTextOnCurrentStoryScreen() => CurrentStoryScreen?.StopReadingText();

        /// <summary>
        /// Reading is stopped before the switch, while the index still points to the screen being
        /// left. On the last screen the next index is out of range, so reading stops but the screen
        /// stays.
        /// </summary>
        public void NextStoryScreen() { StopReadingTextOnCurrentStoryScreen(); SwitchToStoryScreen(currentStoryScreenIndex + 1); }
        public void PrevStoryScreen() { StopReadingTextOnCurrentStoryScreen(); SwitchToStoryScreen(currentStoryScreenIndex - 1); }

        /// <summary>
        /// Replays the switches from screen 0 so that the page reaches the state it would have
        /// after reading up to the given screen. For 2 it switches to 0, 1 and 2 in turn; a
        /// negative value switches to none.
        /// </summary>
        public void ExecuteAllScreenTransitionsImmediately(int upToScreenIndex)
        {
            if (this.OwnBook() is { } book) book.NavDirection = DirectionType.Forward;
            for (var i = 0; i <= upToScreenIndex; i++)
            {
                // Set again for each screen, because SwitchRoutine clears both flags when it
                // finishes.
                Transition.ExecuteImmediately = true;
                BehaviorsExecuteImmediately = true;
                SwitchToStoryScreen(i);
            }
        }

        public void SwitchToStoryScreen(int index)
        {
            if (InputManager.In(this.App()) is { } input && index >= 0 && index < StoryScreens.Count)
            {
                // Input gets the new screen's elements as soon as the switch starts, before any
                // fade. An index out of range leaves the list as it is.
                input.StoryScreenUIElements.Clear();
                StoryScreens[index].mainCanvas?.FillListOfUIElements(input.StoryScreenUIElements);
            }
            var routine = SwitchRoutine(index);
            // The switch runs up to its first wait now; a fast-forwarded switch runs to its end.
            if (routine.MoveNext()) StartCoroutine(Continue(routine));
        }

        private static IEnumerator Continue(IEnumerator routine)
        {
            // The first MoveNext has already been made by the caller, so its pending wait must be
            // passed on before advancing, or it would be lost.
            yield return routine.Current;
            while (routine.MoveNext()) yield return routine.Current;
        }

        /// <summary>Half the visible height that fits a screen rectangle on a display of the given aspect.</summary>
        public static float OrthographicSizeFor(float width, float height, float aspect) =>
            (aspect > width / height ? height : width / aspect) / 2f;

        /// <summary>
        /// Read afresh at every check, so setting the flag while a fade or glide is running ends
        /// that loop at its next step.
        /// </summary>
        private bool Immediate => Transition.ExecuteImmediately;

        private IEnumerator SwitchRoutine(int n)
        {
            Log.Info("SwitchToStoryScreen " + n);
            // Stepping before the first screen or past the last one ends here, before any state
            // has changed.
            if (n < 0 || n >= StoryScreens.Count) yield break;
            isInTransitionProcess = true;
            var target = StoryScreens[n];
            // Without a page camera the window's own shape is used, and 4:3 if the window has no
            // height, which avoids a division by zero.
            var aspect = PageCamera?.Aspect ?? (Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 4f / 3f);
            var size = OrthographicSizeFor(target.Width, target.Height, aspect);
            var r = target.GetWorldRect();
            // The camera is centred on the screen's rectangle, at a depth of -10.
            var position = new Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, -10f);
            var first = currentStoryScreenIndex < 0;
            if (first) CrossFadeAmbients(-1, n);
            else
            {
                var current = StoryScreens[currentStoryScreenIndex];
                Report(c => c.BroadcastStoryScreenFadeOutBegin(current));
                var fade = FadeStoryscreen(current, 0);
                while (!Immediate && fade.MoveNext()) yield return fade.Current;
                // A fast-forward can leave the fade unfinished or not even started. Draining it
                // applies the final opacity and hides the old canvas.
                if (Immediate) while (fade.MoveNext()) { }
                var direction = this.OwnBook()?.NavDirection ?? DirectionType.Forward;
                if (!Immediate && (direction == DirectionType.Reverse || n > 0))
                {
                    Log.Warning("Finishing Pending transitions and behaviors");
                    // Both flags are raised for one frame so that transitions and behaviours still
                    // running from the old screen jump to their end. They are lowered again before
                    // this switch starts its own transitions, which should play at normal speed.
                    Transition.ExecuteImmediately = true;
                    BehaviorsExecuteImmediately = true;
                    yield return null;
                    Transition.ExecuteImmediately = false;
                    BehaviorsExecuteImmediately = false;
                }
                CrossFadeAmbients(currentStoryScreenIndex, n);
                foreach (var t in Transitions)
                {
                    // Both ends must match, so a jump from screen 0 to 2 does not run the
                    // transitions of 0 to 1 and 1 to 2.
                    if (t.FromStoryScreen != current || t.ToStoryScreen != target) continue;
                    Log.Info("Transition " + currentStoryScreenIndex + " -> " + n);
                    StartCoroutine(RunTransition(t));
                }
                Report(c => c.BroadcastStoryScreenTransition(current, target));
                // The glide's length comes from the screen being left, and the new screen's
                // fade-in waits until the glide is over.
                var glide = TranslateCamera(position, size, current.NextTransitionDuration);
                while (glide.MoveNext()) yield return glide.Current;
            }
            // Fast-forwarding ends at the last screen before its fade-in, so that screen still
            // appears over its own fade time.
            if (n == StoryScreens.Count - 1) { Transition.ExecuteImmediately = false; BehaviorsExecuteImmediately = false; }
            Report(c => c.BroadcastStoryScreenFadeInBegin(target));
            // The first screen has nothing to glide from, so the camera is placed at once.
            if (first && PageCamera is { } cam) { cam.OrthographicSize = size; cam.Transform.Position = position; }
            InputManager.In(this.App())?.AdjustInputColliderCatcher();
            var fadeIn = FadeStoryscreen(target, 1);
            while (fadeIn.MoveNext()) yield return fadeIn.Current;
            // Set before the begin report and before ReadWhenUncovered starts, since that routine
            // compares its index with this one.
            currentStoryScreenIndex = n;
            Report(c => c.BroadcastStoryScreenBegin(target));
            if (this.OwnBook()?.ReadingMode == ReadingMode.ReadAboutTheWorld) StartCoroutine(ReadWhenUncovered(target, n));
            // Cleared after the begin report, so that behaviours started by it during a
            // fast-forward still see the flags set.
            Transition.ExecuteImmediately = false;
            BehaviorsExecuteImmediately = false;
            // Lowered before ScreenBegun is raised, so its handlers already see the transition as
            // finished.
            isInTransitionProcess = false;
            ScreenBegun?.Invoke(this, n);
            this.OwnBook()?.NotifyScreenBegun(n == StoryScreens.Count - 1);
        }

        private IEnumerator FadeStoryscreen(StoryScreen screen, float target)
        {
            var canvas = screen.mainCanvas;
            if (target > 0 && canvas is not null) canvas.Visibility = true;
            var duration = target > 0 ? screen.FadeUpDuration : screen.FadeDownDuration;
            // Starts from the opacity the screen has now, not from 0 or 1, so a partly faded
            // screen does not jump. A duration of 0 skips the loop and goes straight to the end
            // state.
            var start = screen.TweenedOpacity;
            float elapsed = 0;
            while (elapsed < duration && !Immediate)
            {
                screen.TweenedOpacity = start + (target - start) * (elapsed / duration);
                if (canvas is not null) canvas.Opacity = screen.TweenedOpacity;
                elapsed += Time.DeltaTime;
                yield return null;
            }
            screen.TweenedOpacity = target;
            if (canvas is not null)
            {
                canvas.Opacity = target;
                // Hidden only at the end of a fade-out, so the canvas stays visible while it
                // fades.
                if (target <= 0) canvas.Visibility = false;
            }
        }

        /// <summary>Quadratic ease-in-out of t in 0..1.</summary>
        public static float QuadInOut(float elapsed, float duration)
        {
            // t counts half durations, so the two branches meet at t = 1 with the value 0.5. A
            // quarter of the way gives t = 0.5 and 0.125; three quarters gives t = 1.5 and 0.875.
            // The duration must not be 0, which the loop in TranslateCamera rules out.
            var t = elapsed / (duration / 2);
            return t < 1 ? t * t / 2 : -((t - 1) * (t - 3) - 1) / 2;
        }

        private IEnumerator TranslateCamera(Vector3 position, float size, float duration)
        {
            var id = ++translateCameraID;
            var cam = PageCamera;
            if (cam is null) yield break;
            var startSize = cam.OrthographicSize;
            var startPos = cam.Transform.Position;
            float elapsed = 0;
            while (elapsed < duration && id == translateCameraID && !Immediate)
            {
                var e = QuadInOut(elapsed, duration);
                cam.OrthographicSize = startSize + (size - startSize) * e;
                cam.Transform.Position = Vector3.Lerp(startPos, position, Math.Clamp(e, 0f, 1f));
                elapsed += Time.DeltaTime;
                yield return null;
            }
            // A newer glide now owns the camera, so the old target must not be applied. When the
            // loop ended by time or by fast-forward, the exact target is set below.
            if (id != translateCameraID) yield break;
            cam.OrthographicSize = size;
            cam.Transform.Position = position;
        }

        private void CrossFadeAmbients(int from, int to)
        {
            var id = ++crossFadeAmbientsRoutineID;
            var outClip = from >= 0 && from < StoryScreens.Count ? StoryScreens[from].AmbientClip : null;
            var inClip = StoryScreens[to].AmbientClip;
            var volume = StoryScreens[to].AmbientVolume;
            // The same clip on both screens keeps playing without a restart, and two screens
            // without a clip need no fade.
            if (outClip == inClip) return;
            fadingOutIndex++;
            fadingInIndex++;
            var outgoing = ambientAudioSources[fadingOutIndex % 2];
            var incoming = ambientAudioSources[fadingInIndex % 2];
            if (outgoing is null || incoming is null) return;
            var startVolume = outgoing.Volume;
            // With no new clip nothing is started, and the fade just brings the old loop down to
            // silence.
            if (inClip is not null) { incoming.Clip = inClip; incoming.Play(); }
            StartCoroutine(CrossFade(id, outgoing, incoming, startVolume, volume));
        }

        private IEnumerator CrossFade(int id, AudioSource outgoing, AudioSource incoming, float startVolume, float targetVolume)
        {
            float t = 0;
            // The fade lasts half a second, with both volumes moving linearly: after 0.25 seconds
            // the outgoing source is at half its starting volume and the incoming one at half its
            // target.
            while (t < 0.5f && id == crossFadeAmbientsRoutineID)
            {
                outgoing.Volume = startVolume * (1 - t / 0.5f);
                incoming.Volume = targetVolume * (t / 0.5f);
                t += Time.DeltaTime;
                yield return null;
            }
            if (id != crossFadeAmbientsRoutineID) yield break;
            outgoing.Volume = 0;
            incoming.Volume = targetVolume;
            outgoing.Stop();
        }

        private IEnumerator RunTransition(Transition t)
        {
            float waited = 0;
            while (waited < t.Delay && !Immediate) { waited += Time.DeltaTime; yield return null; }
            // Taken before the elements are made visible below. A hidden element counts as 0
            // whatever its stored opacity, so it fades in from nothing, while a visible one
            // continues from its present opacity.
            var ups = t.FadeUpElements.Select(e => e.Visibility ? e.Opacity : 0f).ToArray();
            var downs = t.FadeDownElements.Select(e => e.Opacity).ToArray();
            var elapsed = Time.DeltaTime;
            foreach (var e in t.FadeUpElements) e.Visibility = true;
            while (elapsed < t.Duration && !Immediate)
            {
                var k = elapsed / t.Duration;
                for (var i = 0; i < downs.Length; i++) t.FadeDownElements[i].Opacity = downs[i] * (1 - k);
                // Covers the remaining distance to 1: an element starting at 0.4 is at 0.7 halfway
                // through.
                for (var i = 0; i < ups.Length; i++) t.FadeUpElements[i].Opacity = ups[i] + (1 - ups[i]) * k;
                elapsed += Time.DeltaTime;
                yield return null;
            }
            // The end state is set outside the loop, so a zero duration or a fast-forward also
            // hides the outgoing elements and shows the incoming ones fully.
            foreach (var e in t.FadeDownElements) e.Visibility = false;
            foreach (var e in t.FadeUpElements) e.Opacity = 1;
        }
    }
}
