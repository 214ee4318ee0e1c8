/*
 * Drives a row of pages from touch, arrow, breadcrumb and timer input. Setup has to run before
 * anything moves, because it computes the spacing on which positions and focus depend. Pointer
 * events feed FingerDown, FingerDrag and FingerUp; the release chooses a tap, a settle or a flick,
 * and like the arrows and breadcrumbs it moves the row through MoveBy, whose routine MoveBoxes
 * animates page 0. Update then derives floatPointingAt from page 0 and reports a changed focus.
 * Raising moveBoxesID or trackFlickSpeedID makes a routine that holds an older number stop.
 */
using System.Collections;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.CreativePlay
{
    /// <summary>
    /// The paged carousel: a row of pages dragged with a finger; a release flicks one page on, settles on the nearest
    /// page, or is a tap on the page in focus (or brings a neighbour into focus). Arrows, breadcrumbs and an optional
    /// automatic page change move it too. Only page 0 moves; the others are placed from it at <see cref="spacing"/>.
    /// Positions are canvas units; screen points are turned into them with <see cref="canvasScale"/>.
    /// </summary>
    public sealed class FlickNavigation : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public const float SpeedSampleTime = 0.05f;
        public const float SettleTime = 0.5f;
        public const float TapMoveSpeed = 2000f;
        public const float ArrowMoveSpeed = 1500f;
        public const float FlickSpeed = 200f;
        public const float MinFlickMoveSpeed = 1000f;

        public event Action? OnMoveScreens;
        public ICanvasCamera? uiCamera;
        public RectTransform? wraperRect;
        public readonly List<RectTransform> panels = new();
        /// <summary>
        /// Share of frame width plus page width between two page centres, before the peek is taken
        /// off: with frame and pages equally wide, 0.5 sets pages edge to edge and 1 leaves a
        /// page's width between them.
        /// </summary>
        public float panelRate = 0.5f;
        /// <summary>
        /// Share of a page's width taken off the spacing; the minimum applies up to an aspect ratio
        /// of 1.33, the maximum from 2.0.
        /// </summary>
        public float peekAmountMin = 0.2f, peekAmountMax = 0.6f;
        public float minFlickDistance = 20f;
        public float floatPointingAt;
        public GameObject? uiBackGround;
        public RectTransform? breadCrumbsPanel;
        /// <summary>One breadcrumb (a toggle), copied for each page under <see cref="breadCrumbsPanel"/>.</summary>
        public GameObject? breadCrumbPrefab;
        public Button? leftArrow, rightArrow;
        /// <summary>
        /// The current target is set when a move starts, not when it arrives; the arrows count from
        /// it.
        /// </summary>
        public int initTargetPos, currentTargetPos;
        /// <summary>
        /// Greatest distance from the touch's start, not the length of the path, so returning to
        /// the start does not turn a drag back into a tap.
        /// </summary>
        public float fingerTravelled;
        public readonly List<Toggle> breadCrumbs = new();
        public float spacing;
        public MyIntEvent onFocusChange = new();
        public MyIntEvent onPanelsSettle = new();
        public bool autoChange;
        public float autoChangeTime = 1f;
        public float autoChangeCount;
        public Canvas? canvas;
        public float canvasScale = 1f;

        private int lastIndex = -1, moveBoxesID, trackFlickSpeedID, draggingID = -1;
        private float initInputTime, initFirstBoxCanvasPos, flickVelocity;
        private Vector2 initInputPos, currFingerCanvasPosition;
        private bool dragging, tapCancelled;
        private GameObject? draggedBox;
        private Action? leftListener, rightListener;
        private Coroutine? autoChangeRoutine;

        public int PageCount => panels.Count;
        public bool Dragging => dragging;
        public float FlickVelocity => flickVelocity;

        /// <summary>The page nearest the centre (halves go to the even page), clamped to the pages there are.</summary>
        public int Focus => panels.Count == 0 ? 0 : Math.Clamp(Nearest(floatPointingAt), 0, panels.Count - 1);

        public static int Nearest(float x) => (int)MathF.Round(x, MidpointRounding.ToEven);

        protected override void Start() => Setup();

        protected override void OnEnable()
        {
            // A carousel hidden in mid-drag may miss the pointer's release, and OnPointerDown
            // refuses new touches while this is set.
            dragging = false;
            draggingID = -1;
            // Routines end when the carousel is hidden: the automatic change starts again when it is shown.
            if (autoChange && autoChangeRoutine is null && panels.Count > 0 && spacing != 0) autoChangeRoutine = StartCoroutine(AutoChange());
        }

        /// <summary>Lays the pages out, builds the breadcrumbs and opens at <see cref="initTargetPos"/>; owners run it again after changing the pages.</summary>
        public void Setup()
        {
            canvas ??= GameObject.GetComponentInParent<Canvas>();
            if (canvas is not null)
            {
                uiCamera ??= canvas.RootCanvas.EventCamera;
                // The ratio goes by height: a reference height of 1080 on a 2160-pixel screen
                // gives 0.5, so 40 pixels of finger travel are 20 canvas units.
                if (canvas.RootCanvas.GameObject.GetComponent<CanvasScaler>() is { } scaler && Screen.Height > 0)
                    canvasScale = scaler.ReferenceResolution.Y / Screen.Height;
            }
            // Forgets the reported focus, so the next Update marks the rebuilt breadcrumb and
            // raises onFocusChange even for the same page.
            lastIndex = -1;
            var aspect = Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 4f / 3f;
            var t = Math.Clamp((aspect - 1.33f) / 0.67f, 0f, 1f);
            var peek = peekAmountMin + (peekAmountMax - peekAmountMin) * t;
            if (panels.Count > 0)
            {
                var frame = wraperRect?.Width ?? panels[0].Width;
                // A frame of 1000, pages of 800, a panelRate of 0.5 and a peek of 0.2 give 0.5 *
                // 1800 - 160 = 740.
                spacing = panelRate * (frame + panels[0].Width) - peek * panels[0].Width;
                // A large peek can bring the spacing to zero or below, which would stack the pages
                // or reverse their order.
                if (spacing <= 0) spacing = panels[0].Width;
            }
            BuildBreadCrumbs();
            currentTargetPos = initTargetPos;
            SetFocus(initTargetPos);
            if (leftArrow is not null)
            {
                if (leftListener is not null) leftArrow.OnClick.RemoveListener(leftListener);
                leftArrow.OnClick.AddListener(leftListener = () => SideNavClicked(-1));
            }
            if (rightArrow is not null)
            {
                if (rightListener is not null) rightArrow.OnClick.RemoveListener(rightListener);
                rightArrow.OnClick.AddListener(rightListener = () => SideNavClicked(1));
            }
            if (autoChange && autoChangeRoutine is null && GameObject.ActiveInHierarchy) autoChangeRoutine = StartCoroutine(AutoChange());
        }

        /// <summary>
        /// Does nothing without a template and a panel. Old copies are destroyed first, so a
        /// repeated Setup leaves one breadcrumb per page, in page order, as Update needs when it
        /// indexes them by focus.
        /// </summary>
        private void BuildBreadCrumbs()
        {
            if (breadCrumbPrefab is null || breadCrumbsPanel is null) return;
            foreach (var crumb in breadCrumbs)
                if (crumb.Exists()) Destroy(crumb.GameObject);
            breadCrumbs.Clear();
            var group = breadCrumbsPanel.GameObject.GetComponent<ToggleGroup>();
            for (var i = 0; i < panels.Count; i++)
            {
                var go = GameObject.Instantiate(breadCrumbPrefab, breadCrumbsPanel.Transform);
                go.Name = "BreadCrumb_" + i;
                go.SetActive(true);
                var toggle = go.GetComponent<Toggle>()!;
                if (group is not null) toggle.Group = group;
                breadCrumbs.Add(toggle);
                var page = i;
                var trigger = go.GetComponent<EventTrigger>() ?? go.AddComponent<EventTrigger>();
                // Moves start from the click and not from the toggle's value, so Update can switch
                // a toggle on without starting a move.
                trigger.AddListener(EventTriggerType.PointerClick, _ => BreadCrumbClicked(page));
            }
        }

        private void UpdatePositionsOfBoxes()
        {
            for (var i = 1; i < panels.Count; i++)
                panels[i].AnchoredPosition = panels[0].AnchoredPosition + new Vector2(i * spacing, 0);
        }

        private void SetFirstX(float x)
        {
            panels[0].AnchoredPosition = new Vector2(x, panels[0].AnchoredPosition.Y);
            UpdatePositionsOfBoxes();
        }

        /// <summary>
        /// Hides an arrow that has no page to lead to; with a single page both go. Update only
        /// brings arrows back, so hiding one waits for a jump or the end of a move.
        /// </summary>
        private void ShowArrows(int page)
        {
            leftArrow?.GameObject.SetActive(page > 0);
            rightArrow?.GameObject.SetActive(page < panels.Count - 1);
        }

        /// <summary>Jumps without animation to page <paramref name="i"/> (clamped to the pages there are).</summary>
        public void SetFocus(int i)
        {
            if (panels.Count == 0) return;
            i = Math.Clamp(i, 0, panels.Count - 1);
            SetFirstX(-spacing * i);
            floatPointingAt = i;
            ShowArrows(i);
            onPanelsSettle.Invoke(i);
        }

        /// <summary>An animated move to page <paramref name="i"/> (the deep links and the breadcrumbs).</summary>
        public void BreadCrumbClicked(int i)
        {
            Log.Info("BreadCrumbClicked: " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The shift counts from the nearest page: at page 1, breadcrumb 3 gives 2, and
            // breadcrumb 1 gives 0, which just settles the row.
            MoveBy(i - Nearest(floatPointingAt), TapMoveSpeed);
        }

        /// <summary>An arrow: from the page the last move aimed at, <paramref name="dir"/> pages on.</summary>
        public void SideNavClicked(int dir)
        {
            if (panels.Count == 0) return;
            // Completes an unfinished move at once, so quick clicks add up: a second right click
            // while the row travels from page 0 to 1 jumps to 1 and heads for 2. The pointing
            // value is set too, because TargetPage reads it before Update refreshes it.
            SetFirstX(-spacing * currentTargetPos);
            floatPointingAt = currentTargetPos;
            MoveBy(dir, ArrowMoveSpeed);
        }

        protected override void Update()
        {
            if (panels.Count == 0 || spacing == 0) return;
            // The row moves left as pages advance, hence the sign: with a spacing of 800, an x of
            // -1200 gives 1.5, and Focus becomes 2.
            floatPointingAt = -panels[0].AnchoredPosition.X / spacing;
            var f = Focus;
            // Focus changes are reported while the row is still moving; onPanelsSettle waits for a
            // jump or a completed move.
            if (f == lastIndex) return;
            lastIndex = f;
            if (f < breadCrumbs.Count && breadCrumbs[f].Exists()) breadCrumbs[f].IsOn = true;
            if (leftArrow is not null)
            {
                if (f > 0 && !leftArrow.GameObject.ActiveSelf) leftArrow.GameObject.SetActive(true);
                leftArrow.Interactable = f > 0;
            }
            if (rightArrow is not null)
            {
                if (f < panels.Count - 1 && !rightArrow.GameObject.ActiveSelf) rightArrow.GameObject.SetActive(true);
                rightArrow.Interactable = f < panels.Count - 1;
            }
            onFocusChange.Invoke(f);
        }

        /// <summary>
        /// The topmost UI object at a screen point, unless it is the background, the carousel itself or part of a page
        /// (those let the carousel have the touch).
        /// </summary>
        public GameObject? PointerOverUIObject(float x, float y)
        {
            var system = EventSystem.Current;
            if (system is null) return null;
            var results = new List<RaycastResult>();
            system.RaycastAll(new PointerEventData(system) { Position = new Vector2(x, y) }, results);
            if (results.Count == 0 || results[0].GameObject is not { } hit) return null;
            if (ReferenceEquals(hit, uiBackGround) || ReferenceEquals(hit, GameObject)) return null;
            foreach (var page in panels)
                if (hit.Transform.IsChildOf(page.Transform)) return null;
            Log.Info("PointerOverUIObject: " + hit.Name);
            return hit;
        }

        public void OnPointerDown(PointerEventData e)
        {
            // One finger at a time: a second is ignored until the first lifts, and a touch on
            // other UI above the carousel is left to that UI.
            if (dragging || PointerOverUIObject(e.Position.X, e.Position.Y) is not null) return;
            dragging = true;
            draggingID = e.PointerId;
            FingerDown(e.Position);
        }

        public void OnDrag(PointerEventData e)
        {
            if (dragging && e.PointerId == draggingID) FingerDrag(e.Position);
        }

        public void OnPointerUp(PointerEventData e)
        {
            if (!dragging || e.PointerId != draggingID) return;
            FingerUp(e.Position);
        }

        /// <summary>A finger comes down at a screen point (a tracked touch begins).</summary>
        public void FingerDown(Vector2 p)
        {
            dragging = true;
            if (panels.Count == 0) return;
            // Stops a running move, so the row stays where the finger caught it and the drag
            // starts from there.
            moveBoxesID++;
            initInputTime = Time.GameTime;
            initInputPos = p;
            initFirstBoxCanvasPos = panels[0].AnchoredPosition.X;
            fingerTravelled = 0;
            tapCancelled = false;
            currFingerCanvasPosition = p * canvasScale;
            flickVelocity = 0;
            StartCoroutine(TrackFlickSpeed(++trackFlickSpeedID));
            var a = Focus;
            draggedBox = Contains(panels[a], p) ? panels[a].GameObject : null;
            draggedBox?.GetComponent<FlickMenuPanel>()?.BoxFingerDown(p);
        }

        /// <summary>
        /// Compares the finger's x at both ends of each sample interval. The check after the wait
        /// keeps a sampler that wakes after the release, or during a newer touch, from overwriting
        /// flickVelocity.
        /// </summary>
        private IEnumerator TrackFlickSpeed(int id)
        {
            while (id == trackFlickSpeedID)
            {
                var before = currFingerCanvasPosition.X;
                yield return new WaitForSeconds(SpeedSampleTime);
                if (id != trackFlickSpeedID) yield break;
                flickVelocity = currFingerCanvasPosition.X - before;
            }
        }

        /// <summary>The finger moves: the row follows it, with a rubber band beyond the first and the last page.</summary>
        public void FingerDrag(Vector2 p)
        {
            if (!dragging || panels.Count == 0) return;
            var d = (p - initInputPos) * canvasScale;
            currFingerCanvasPosition = p * canvasScale;
            fingerTravelled = MathF.Max(fingerTravelled, d.Length());
            // Travel along either axis cancels the press, once per touch, though only the
            // horizontal part moves the row.
            if (!tapCancelled && fingerTravelled > minFlickDistance && draggedBox is not null)
            {
                draggedBox.GetComponent<FlickMenuPanel>()?.BoxFingerUp(p);
                tapCancelled = true;
            }
            SetFirstX(RubberBand(initFirstBoxCanvasPos + d.X, spacing, panels.Count));
        }

        /// <summary>Page 0's x for a dragged x: half of the way beyond the first or the last page shows.</summary>
        public static float RubberBand(float x, float spacing, int count)
        {
            // With a spacing of 800 and 3 pages the last page sits at -1600: a dragged x of -1800
            // shows as -1700, and 100 shows as 50.
            var last = spacing * (1 - count);
            if (x < last) return last + (x - last) * 0.5f;
            if (x > 0) return x * 0.5f;
            return x;
        }

        /// <summary>The finger lifts: a tap, a settle or a flick one page on.</summary>
        public void FingerUp(Vector2 p)
        {
            if (!dragging) return;
            if (panels.Count > 0) Release(p);
            dragging = false;
            draggingID = -1;
        }

        private void Release(Vector2 p)
        {
            var dt = Time.GameTime - initInputTime;
            trackFlickSpeedID++;
            // The sampled velocity is per 0.05 s, so 20 turns it into units a second: 12 becomes
            // 240, enough for a flick. A touch no longer than one sample uses its mean speed
            // instead, and one of zero duration counts as 0 to avoid dividing by it.
            var speed = dt > SpeedSampleTime ? flickVelocity * 20f : dt > 0 ? (p.X - initInputPos.X) * canvasScale / dt : 0f;
            // Distance is tested before speed, so a short quick touch is still a tap. A rightward
            // flick brings in the previous page, hence the shift of -1.
            if (fingerTravelled < minFlickDistance) Tap(p);
            else if (MathF.Abs(speed) < FlickSpeed) Settle();
            else if (speed > FlickSpeed) { if (GameObject.ActiveInHierarchy) MoveBy(-1, MathF.Max(speed, MinFlickMoveSpeed)); }
            else if (GameObject.ActiveInHierarchy) MoveBy(1, MathF.Min(speed, -MinFlickMoveSpeed));
            draggedBox?.GetComponent<FlickMenuPanel>()?.BoxFingerUp(p);
        }

        private bool Contains(RectTransform rect, Vector2 screen) =>
            RectTransformUtility.RectangleContainsScreenPoint(rect, screen, uiCamera ?? rect.GameObject.GetComponentInParent<Canvas>()?.RootCanvas.EventCamera);

        private void Tap(Vector2 p)
        {
            var index = panels.FindIndex(r => Contains(r, p));
            if (index < 0) { Settle(); return; }
            var focus = Nearest(floatPointingAt);
            if (index == focus)
            {
                // The settle follows because a tap may have shifted the row by a little less than
                // minFlickDistance.
                panels[index].GameObject.GetComponent<FlickMenuPanel>()?.BoxTapped(p);
                Settle();
            }
            else MoveBy(index > focus ? 1 : -1, TapMoveSpeed);
        }

        private void Settle()
        {
            if (GameObject.ActiveInHierarchy) MoveBy(0, 0);
        }

        /// <summary>The page a move by <paramref name="shift"/> from <paramref name="pointingAt"/> aims at, clamped to the pages.</summary>
        public static int TargetPage(float pointingAt, int shift, int count)
        {
            // A single step rounds against its direction, so a partly dragged row does not skip a
            // page: at 1.6, shift 1 gives floor(2.6) = 2, where the nearest page would be 3. At
            // 1.3, shift -1 gives ceiling(0.3) = 1, back to the page being left.
            int target = Math.Abs(shift) > 1 ? Nearest(pointingAt + shift)
                : shift == 1 ? (int)MathF.Floor(pointingAt + 1)
                : shift == -1 ? (int)MathF.Ceiling(pointingAt - 1)
                : Nearest(pointingAt);
            return Math.Clamp(target, 0, Math.Max(0, count - 1));
        }

        /// <summary>An animated move by <paramref name="shift"/> pages (0 settles on the nearest) at a speed in canvas units a second.</summary>
        public void MoveBy(int shift, float speed)
        {
            if (panels.Count == 0 || !GameObject.ActiveInHierarchy) return;
            StartCoroutine(MoveBoxes(shift, speed));
        }

        private IEnumerator MoveBoxes(int shift, float speed)
        {
            Log.Warning("MoveBoxes(" + shift.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
            var id = ++moveBoxesID;
            var target = TargetPage(floatPointingAt, shift, panels.Count);
            currentTargetPos = target;
            var targetX = -spacing * target;
            var startX = panels[0].AnchoredPosition.X;
            if (speed == 0) speed = 100;
            // A distance of 800 at 2000 units a second takes 0.4 s. At either end of the row the
            // clamped target can be the current page; the duration is then 0, the loop is skipped
            // and the move settles at once.
            var duration = shift != 0 ? MathF.Abs((targetX - startX) / speed) : SettleTime;
            var elapsed = Time.DeltaTime;
            while (elapsed < duration && id == moveBoxesID)
            {
                var u = elapsed / duration;
                // Eases out: the factor is 0.75 at half time, so the row slows as it arrives.
                SetFirstX(startX + (targetX - startX) * Math.Clamp(-(u * (u - 2)), 0f, 1f));
                yield return null;
                elapsed += Time.DeltaTime;
            }
            // An interrupted move neither snaps nor settles, since a newer move or the finger now
            // controls the row.
            if (id == moveBoxesID && panels.Count > 0)
            {
                SetFirstX(targetX);
                ShowArrows(target);
                onPanelsSettle.Invoke(target);
            }
            // Reached by interrupted moves too, so OnMoveScreens does not prove that a page was
            // reached. The reset makes the automatic change wait its full time again.
            autoChangeCount = 0;
            OnMoveScreens?.Invoke();
        }

        /// <summary>
        /// Keeps its own counter and does not look at the focus: with three breadcrumbs it asks for
        /// pages 1, 2, 0 and round again, wherever the user has moved meanwhile.
        /// </summary>
        private IEnumerator AutoChange()
        {
            var counter = 0;
            while (true)
            {
                autoChangeCount += Time.DeltaTime;
                if (autoChangeCount >= autoChangeTime)
                {
                    autoChangeCount = 0;
                    counter = breadCrumbs.Count > 0 ? (counter + 1) % breadCrumbs.Count : counter + 1;
                    BreadCrumbClicked(counter);
                }
                yield return null;
            }
        }

        /// <summary>
        /// Setup and OnEnable start the routine only when this is null, so a stale handle would
        /// keep the automatic change off once the carousel is shown again.
        /// </summary>
        protected override void OnDisable() => autoChangeRoutine = null;
    }
}
