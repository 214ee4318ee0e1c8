using System.Collections;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.CreativePlay
{
    /// <summary>
    /// The paged carousel: a row of pages dragged with a finger; a release flicks one page on, settles on the nearest
    /// page, or is a tap on the page in focus (or brings a neighbour into focus). Arrows move it too.
    /// </summary>
    public sealed class FlickNavigation : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public event Action? OnMoveScreens;
        public RectTransform? wraperRect;
        public readonly List<RectTransform> panels = new();
        public float panelRate = 0.5f;
        public float peekAmountMin = 0.2f, peekAmountMax = 0.6f;
        public float minFlickDistance = 20f;
        public float floatPointingAt;
        public Button? leftArrow, rightArrow;
        public int initTargetPos, currentTargetPos;
        public float spacing;
        public float canvasScale = 1f;
        public event Action<int>? onFocusChange;
        public event Action<int>? onPanelsSettle;
        private int lastIndex = -1, moveBoxesID;
        private float initInputTime, initFirstBoxCanvasPos, fingerTravelled;
        private Vector2 initInputPos;
        private bool dragging, tapCancelled;
        private GameObject? draggedBox;
        private Vector2 lastDragPos;
        private float lastDragTime;
        private float flickVelocity;

        /// <summary>Lays the pages out and opens the carousel at <see cref="initTargetPos"/>; owners run it again after changing the pages.</summary>
        public void Setup()
        {
            lastIndex = -1;
            var aspect = Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 4f / 3f;
            var t = Math.Clamp((aspect - 1.33f) / 0.67f, 0f, 1f);
            var peek = peekAmountMin + (peekAmountMax - peekAmountMin) * t;
            if (panels.Count == 0) return;
            var frame = wraperRect?.Width ?? panels[0].Width;
            spacing = panelRate * (frame + panels[0].Width) - peek * panels[0].Width;
            if (spacing <= 0) spacing = panels[0].Width;
            currentTargetPos = initTargetPos;
            SetFocus(initTargetPos);
            if (leftArrow is not null) { leftArrow.OnClick.RemoveAllListeners(); leftArrow.OnClick.AddListener(() => SideNavClicked(-1)); }
            if (rightArrow is not null) { rightArrow.OnClick.RemoveAllListeners(); rightArrow.OnClick.AddListener(() => SideNavClicked(1)); }
        }

        public int PageCount => panels.Count;

        /// <summary>The page nearest the centre.</summary>
        public int Focus => panels.Count == 0 ? 0 : Math.Clamp((int)MathF.Round(floatPointingAt, MidpointRounding.ToEven), 0, panels.Count - 1);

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

        /// <summary>Jumps without animation to page <paramref name="i"/> (clamped to the pages there are).</summary>
        public void SetFocus(int i)
        {
            if (panels.Count == 0) return;
            i = Math.Clamp(i, 0, panels.Count - 1);
            SetFirstX(-spacing * i);
            floatPointingAt = i;
            if (leftArrow is not null) leftArrow.GameObject.SetActive(i > 0);
            if (rightArrow is not null) rightArrow.GameObject.SetActive(i < panels.Count - 1);
            onPanelsSettle?.Invoke(i);
        }

        public void BreadCrumbClicked(int i)
        {
            Log.Info("BreadCrumbClicked: " + i);
            MoveBy(i - Focus, 2000);
        }

        public void SideNavClicked(int dir) => MoveBy(dir, 2000);

        protected override void Update()
        {
            if (panels.Count == 0 || spacing == 0) return;
            floatPointingAt = -panels[0].AnchoredPosition.X / spacing;
            var f = Focus;
            if (f == lastIndex) return;
            lastIndex = f;
            if (leftArrow is not null) { if (f > 0 && !leftArrow.GameObject.ActiveSelf) leftArrow.GameObject.SetActive(true); leftArrow.Interactable = f > 0; }
            if (rightArrow is not null) { if (f < panels.Count - 1 && !rightArrow.GameObject.ActiveSelf) rightArrow.GameObject.SetActive(true); rightArrow.Interactable = f < panels.Count - 1; }
            onFocusChange?.Invoke(f);
        }

        public void OnPointerDown(PointerEventData e) => FingerDown(e.Position);
        public void OnDrag(PointerEventData e) => FingerDrag(e.Position);
        public void OnPointerUp(PointerEventData e) => FingerUp(e.Position);

        public void FingerDown(Vector2 p)
        {
            if (dragging || panels.Count == 0) return;
            dragging = true;
            moveBoxesID++;
            initInputTime = Time.GameTime;
            initInputPos = p;
            lastDragPos = p;
            lastDragTime = initInputTime;
            flickVelocity = 0;
            initFirstBoxCanvasPos = panels[0].AnchoredPosition.X;
            fingerTravelled = 0;
            tapCancelled = false;
            var a = Focus;
            draggedBox = Contains(panels[a], p) ? panels[a].GameObject : null;
            draggedBox?.GetComponent<FlickMenuPanel>()?.BoxFingerDown(p);
        }

        public void FingerDrag(Vector2 p)
        {
            if (!dragging) return;
            var d = (p - initInputPos) * canvasScale;
            fingerTravelled = MathF.Max(fingerTravelled, d.Length());
            var now = Time.GameTime;
            if (now - lastDragTime > 0) flickVelocity = (p.X - lastDragPos.X) * canvasScale / (now - lastDragTime) / 20f;
            lastDragPos = p;
            lastDragTime = now;
            if (!tapCancelled && fingerTravelled > minFlickDistance && draggedBox is not null)
            {
                draggedBox.GetComponent<FlickMenuPanel>()?.BoxFingerUp(p);
                tapCancelled = true;
            }
            var x = initFirstBoxCanvasPos + d.X;
            if (x < spacing * (1 - panels.Count)) x = spacing * (1 - panels.Count) + (x - spacing * (1 - panels.Count)) * 0.5f;
            else if (x > 0) x *= 0.5f;
            SetFirstX(x);
        }

        public void FingerUp(Vector2 p)
        {
            if (!dragging) return;
            dragging = false;
            var dt = Time.GameTime - initInputTime;
            var speed = dt > 0.05f ? flickVelocity * 20 : dt > 0 ? (p.X - initInputPos.X) * canvasScale / dt : 0f;
            if (fingerTravelled < minFlickDistance) Tap(p);
            else if (MathF.Abs(speed) < 200) MoveBy(0, 0);
            else if (speed > 200) MoveBy(-1, MathF.Max(speed, 1000));
            else MoveBy(1, MathF.Min(speed, -1000));
            draggedBox?.GetComponent<FlickMenuPanel>()?.BoxFingerUp(p);
        }

        private static bool Contains(RectTransform rect, Vector2 screen) =>
            RectTransformUtility.RectangleContainsScreenPoint(rect, screen, rect.GameObject.GetComponentInParent<Canvas>()?.RootCanvas.EventCamera);

        private void Tap(Vector2 p)
        {
            var index = panels.FindIndex(r => Contains(r, p));
            if (index < 0) { MoveBy(0, 0); return; }
            var focus = Focus;
            if (index == focus)
            {
                panels[index].GameObject.GetComponent<FlickMenuPanel>()?.BoxTapped(p);
                MoveBy(0, 0);
            }
            else MoveBy(index > focus ? 1 : -1, 2000);
        }

        /// <summary>An animated move by <paramref name="pages"/> from the page in focus (0 settles on it).</summary>
        public void MoveBy(int pages, float speed)
        {
            if (panels.Count == 0 || !GameObject.ActiveInHierarchy) return;
            currentTargetPos = Math.Clamp(Focus + pages, 0, panels.Count - 1);
            StartCoroutine(MoveRoutine(++moveBoxesID, -spacing * currentTargetPos));
        }

        private IEnumerator MoveRoutine(int id, float targetX)
        {
            while (id == moveBoxesID)
            {
                var x = panels[0].AnchoredPosition.X;
                var next = x + (targetX - x) * MathF.Min(1f, Time.DeltaTime * 12f);
                if (MathF.Abs(targetX - next) < 0.5f) next = targetX;
                SetFirstX(next);
                if (next == targetX) break;
                yield return null;
            }
            if (id != moveBoxesID) yield break;
            onPanelsSettle?.Invoke(currentTargetPos);
            OnMoveScreens?.Invoke();
        }
    }
}
