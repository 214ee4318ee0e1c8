/*
 * Lets the picture of a filled slot be dragged out of it. The drag start copies the slot's
 * direction and moves the picture under the canvas's drag anchor; the drag end brings the picture
 * home and empties the slot. Dragging is refused while a program runs, and _dragging makes later
 * events count only after an accepted start.
 */
using Tallowick.Core;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.Coding.Activity
{
    /// <summary>The command picture inside a slot: dragged to another slot it moves there; dropped elsewhere it is removed.</summary>
    public sealed class ReorderableCommand : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public const int _siblingIndex = 1;

        public Image? _image;
        public CommandSlot? _slot;
        public DirectionEnum _direction = DirectionEnum.None;
        private bool _dragging;

        public Sprite? Sprite => _image?.Sprite;
        public DirectionEnum Direction => _direction;

        protected override void Awake()
        {
            _image = GetComponent<Image>();
            // Looked up once and kept, because during a drag the parent is the anchor and no
            // longer the slot.
            _slot = Transform.Parent?.GameObject.GetComponent<CommandSlot>();
            if (_slot is null) Log.Error("Missing command slot at ReorderableCommand parent transform.");
        }

        public void SetDirection(DirectionEnum direction) => _direction = direction;

        private bool Running => CodingManager.In(this.App()) is { IsRunning: true };

        public void OnBeginDrag(PointerEventData eventData)
        {
            if (Running || _slot is null) return;
            // Copied at the start, so the direction being carried can be read from this component
            // during the drag.
            _direction = _slot.Direction;
            var anchor = _slot.CodingCanvas?.DraggableAnchor;
            if (anchor is not null) Transform.SetParent(anchor.Transform, true);
            Transform.Position = new Vector3(eventData.Position, 0f);
            // Keeps the carried picture from hiding the slot under the pointer.
            if (_image is not null) _image.RaycastTarget = false;
            _dragging = true;
        }

        public void OnDrag(PointerEventData eventData)
        {
            if (Running || !_dragging) return;
            Transform.Position = new Vector3(eventData.Position, 0f);
        }

        public void OnEndDrag(PointerEventData eventData)
        {
            if (Running || !_dragging || _slot is null) return;
            _dragging = false;
            if (_image is not null) _image.RaycastTarget = true;
            Transform.SetParent(_slot.Transform, false);
            // Reparenting does not restore the old place among the slot's children, so the index
            // is set explicitly.
            Transform.SetSiblingIndex(_siblingIndex);
            Transform.LocalPosition = Vector3.Zero;
            // Clears the slot the picture came from, wherever it was dropped.
            _slot.RemoveDirection();
        }
    }
}
