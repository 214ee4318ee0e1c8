/*
 * Watches the drag events of the menu's scroll rect and decides when a drag that began on an icon
 * becomes a block in the scene. OnBeginDrag records the icon and the start point, and OnDrag then
 * compares each new position with them. A clear leftward pull, or a finger that leaves the menu,
 * leads to DragOut, which asks the icon for the block and stops the scrolling. OnEndDrag releases
 * the icon.
 */
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.ShapesColors.BuildingBlocks
{
    /// <summary>Tells a drag that scrolls the block menu from one that pulls a block out of it.</summary>
    public sealed class DragOutController : Behaviour
    {
        public MultiEventMultiTouchScrollRect? scrollRect;
        public RectTransform? menuWrapperRect;
        public ICanvasCamera? uiCamera;
        public CanvasScaler? canvasScaler;
        public Vector2 initInputPos;
        public BuildingBlockMenuElement? tappedDragOutElement;
        public bool verticalDragInited;
        public float canvasToScrennRatio;

        /// <summary>The block pulled out by the last drag, for the scene's tests.</summary>
        public GameObject? LastDraggedOut { get; private set; }

        protected override void Start()
        {
            if (scrollRect is not null)
            {
                scrollRect.onBeginDrag ??= new MyPointerEventDataEvent();
                scrollRect.onDrag ??= new MyPointerEventDataEvent();
                scrollRect.onEndDrag ??= new MyPointerEventDataEvent();
                scrollRect.onBeginDrag.AddListener(OnBeginDrag);
                scrollRect.onDrag.AddListener(OnDrag);
                scrollRect.onEndDrag.AddListener(OnEndDrag);
            }
            // Turns screen pixels into canvas units by height: a reference height of 768 on a 1536
            // pixel screen gives 0.5. Without a scaler the ratio is 1.
            canvasToScrennRatio = (canvasScaler?.ReferenceResolution.Y ?? Screen.Height) / MathF.Max(1f, Screen.Height);
        }

        public void OnBeginDrag(PointerEventData e)
        {
            // The icon the finger pressed, else the first icon under the finger now.
            tappedDragOutElement = e.PointerPress?.GetComponent<BuildingBlockMenuElement>();
            if (tappedDragOutElement is null) foreach (var go in e.Hovered)
            {
                if (go.GetComponent<BuildingBlockMenuElement>() is { } el) { tappedDragOutElement = el; break; }
            }
            verticalDragInited = false;
            initInputPos = e.Position;
        }

        public void OnDrag(PointerEventData e)
        {
            if (tappedDragOutElement is null) return;
            float width = menuWrapperRect?.Rect.Width ?? 0f;
            if (!verticalDragInited)
            {
                var d = e.Position - initInputPos;
                // The direction is judged only after a quarter of the menu's width: a width of 200
                // needs more than 50 canvas units, or 100 pixels at a ratio of 0.5.
                if (d.Length() * canvasToScrennRatio > 0.25f * width)
                {
                    // Leftward travel must exceed twice the vertical: (-100, 40) pulls the block
                    // out, while (-100, 60) stays undecided.
                    if (d.X < 0f && MathF.Abs(2f * d.Y) < -d.X) { DragOut(e); return; }
                    // Once the drag is steeper than 45 degrees it counts as scrolling, and the
                    // leftward test is skipped until the next OnBeginDrag.
                    if (MathF.Abs(d.X / d.Y) < 1f) verticalDragInited = true;
                }
            }
            // Clamping keeps a finger at or past the screen's edge one pixel inside, so a menu
            // that reaches the edge still contains it.
            var p = new Vector2(Math.Clamp(e.Position.X, 1f, Screen.Width - 1f), Math.Clamp(e.Position.Y, 1f, Screen.Height - 1f));
            if (menuWrapperRect is not null && RectTransformUtility.RectangleContainsScreenPoint(menuWrapperRect, p, uiCamera)) return;
            DragOut(e);
        }

        private void DragOut(PointerEventData e)
        {
            var element = tappedDragOutElement;
            if (element is null) return;
            LastDraggedOut = element.InitDragOut(e);
            if (scrollRect is not null)
            {
                // The list's speed is cleared and its drag ended, so that it does not scroll on
                // while the finger carries the block.
                scrollRect.Velocity = Vector2.Zero;
                scrollRect.OnEndDrag(e);
            }
        }

        public void OnEndDrag(PointerEventData e)
        {
            // The icon gets the release before it is forgotten.
            tappedDragOutElement?.OnPointerUp(e);
            tappedDragOutElement = null;
        }
    }
}
