/*
 * Keeps a slot's picture and direction in step with the manager's program. A drop updates the slot
 * first and then reports its Index to the manager, while a tap has the manager empty the entry
 * before the picture is hidden. Both are ignored during a run.
 */
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.Coding.Activity
{
    /// <summary>One slot of the program row: a command dropped on it fills it, a tap empties it.</summary>
    public sealed class CommandSlot : Behaviour, IDropHandler, IPointerClickHandler
    {
        public int Index;
        public Image? _currentCommandImage;
        public Image? _hintImage;
        public DirectionEnum _direction = DirectionEnum.None;
        public CodingCanvas? CodingCanvas;

        public DirectionEnum Direction => _direction;
        /// <summary>
        /// Judged by the picture, not by _direction, which keeps its last value after the slot is
        /// cleared; check this before relying on Direction.
        /// </summary>
        public bool HoldsCommand => _currentCommandImage is not null && _currentCommandImage.GameObject.ActiveSelf;

        protected override void Awake()
        {
            _currentCommandImage?.GameObject.SetActive(false);
            if (_hintImage is not null) _hintImage.Enabled = false;
        }

        private CodingManager? Manager => CodingManager.In(this.App());

        public void OnDrop(PointerEventData eventData)
        {
            Log.Info("OnDrop " + GameObject.Name);
            var dragged = eventData.PointerDrag;
            // A drop needs a manager to store the command, so without one it is ignored.
            if (dragged is null || Manager is not { } manager || manager.IsRunning) return;
            bool windUp;
            if (dragged.GetComponent<DraggableCommand>() is { } palette)
            {
                SetDirection(palette.Sprite, palette.Direction);
                // A command from the palette is new to the program, so it winds up the walker and
                // enables the run button; a reordered one only changes the stored direction.
                windUp = true;
            }
            else if (dragged.GetComponent<ReorderableCommand>() is { } moved)
            {
                SetDirection(moved.Sprite, moved.Direction);
                windUp = false;
            }
            else return;
            manager.SetDirection(Index, _direction, windUp);
        }

        public void SetDirection(Sprite? picture, DirectionEnum direction)
        {
            _direction = direction;
            if (_currentCommandImage is null) return;
            _currentCommandImage.Sprite = picture;
            _currentCommandImage.GameObject.SetActive(true);
            _currentCommandImage.GetComponent<ReorderableCommand>()?.SetDirection(direction);
        }

        public void OnPointerClick(PointerEventData eventData)
        {
            if (Manager is { IsRunning: true }) return;
            RemoveDirection();
        }

        public void RemoveDirection()
        {
            // An empty slot stops here, so tapping it neither plays the removal sound nor reaches
            // the program.
            if (_currentCommandImage is null || !_currentCommandImage.GameObject.ActiveSelf) return;
            Manager?.RemoveInstruction(Index);
            ClearSprite();
        }

        /// <summary>
        /// Hides the picture only and leaves the manager's array alone.
        /// </summary>
        public void ClearSprite() => _currentCommandImage?.GameObject.SetActive(false);

        public void SetHint(Sprite? sprite)
        {
            if (_hintImage is null) return;
            _hintImage.Sprite = sprite;
            // A null sprite switches the hint off.
            _hintImage.Enabled = sprite is not null;
        }
    }
}
