/*
 * Keeps a scroll view on one finger: an accepted drag start stores its pointer id in pid, and drag
 * steps with another id reach neither the base view nor onDrag.
 */
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.ShapesColors.BuildingBlocks
{
    /// <summary>A scroll view that only one finger scrolls, and that raises its drag steps as events.</summary>
    public sealed class MultiEventMultiTouchScrollRect : ScrollRect
    {
        public int pid = -100;
        public bool isDragged;
        public MyPointerEventDataEvent? onBeginDrag;
        public MyPointerEventDataEvent? onDrag;
        public MyPointerEventDataEvent? onEndDrag;

        public override void OnBeginDrag(PointerEventData eventData)
        {
            // With two or more touches down, a running drag keeps its pid; with fewer, a new start
            // takes the drag over.
            if (isDragged && Input.TouchCount >= 2) return;
            isDragged = true;
            pid = eventData.PointerId;
            base.OnBeginDrag(eventData);
            onBeginDrag?.Invoke(eventData);
        }

        public override void OnEndDrag(PointerEventData eventData)
        {
            // Another pointer's end closes the drag only when exactly one touch is counted.
            if (!isDragged || (eventData.PointerId != pid && Input.TouchCount != 1)) return;
            isDragged = false;
            pid = -100;
            base.OnEndDrag(eventData);
            onEndDrag?.Invoke(eventData);
        }

        public override void OnDrag(PointerEventData eventData)
        {
            if (eventData.PointerId != pid) return;
            base.OnDrag(eventData);
            onDrag?.Invoke(eventData);
        }
    }
}
