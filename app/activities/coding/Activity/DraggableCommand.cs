/*
 * Lets a palette picture follow the pointer and then snap home, while a plain tap sends its
 * direction and sprite to the coding manager. The _dragged flag spans the time from drag start to
 * drag end and keeps the two gestures apart.
 */
using Tallowick.Core;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.Coding.Activity
{
    /// <summary>A palette command: dragged onto a slot it fills that slot; tapped it fills the first free slot.</summary>
    public sealed class DraggableCommand : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
    {
        public DirectionEnum _direction = DirectionEnum.Right;
        public Image? _image;
        private bool _dragged;

        public DirectionEnum Direction => _direction;
        public Sprite? Sprite => _image?.Sprite;

        protected override void Awake() => _image = GetComponent<Image>();

        public void OnBeginDrag(PointerEventData eventData)
        {
            _dragged = true;
            // The picture lies under the pointer during a drag, so it must stop catching raycasts
            // for the slot beneath to be found.
            if (_image is not null) _image.RaycastTarget = false;
            Transform.LocalScale = Vector3.One * 1.12f;
        }

        public void OnDrag(PointerEventData eventData) => Transform.Position = new Vector3(eventData.Position, 0f);

        public void OnEndDrag(PointerEventData eventData)
        {
            if (_image is not null) _image.RaycastTarget = true;
            Transform.LocalPosition = Vector3.Zero;
            Transform.LocalScale = Vector3.One;
            _dragged = false;
        }

        public void OnPointerClick(PointerEventData eventData)
        {
            // A click that arrives while the drag is still open must not fill a slot too.
            if (_dragged) return;
            CodingManager.In(this.App())?.AddInstructionOnFreeSlot(_direction, Sprite);
        }
    }
}
