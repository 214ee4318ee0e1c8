/*
 * Runs a key's press and release: a press applies the pressed look, then the click sound, then
 * onDown, while a release restores the look before onUp. Both looks go through isHighlighted, so
 * repeating either call changes nothing.
 */
using System.Numerics;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.MyName
{
    /// <summary>A key that types no character (shift, space, backspace, submit): pressed look, click, and its two actions.</summary>
    public sealed class GenericKey : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public Image bgImage = null!;
        public Graphic? iconImage;
        public Color upColor, downColor;
        public bool interactable = true;
        /// <summary>
        /// Records which look is applied; writing it directly makes the matching method return
        /// early, with colour and icon unchanged.
        /// </summary>
        public bool isHighlighted;
        public Action? onDown, onUp;

        public void OnPointerDown(PointerEventData eventData)
        {
            if (!interactable) return;
            Highlight();
            Keyboard.In(this.App())?.PlayClickSound();
            onDown?.Invoke();
        }

        public void OnPointerUp(PointerEventData eventData)
        {
            if (!interactable) return;
            TurnOffHighlight();
            onUp?.Invoke();
        }

        public void Highlight()
        {
            if (isHighlighted) return;
            isHighlighted = true;
            bgImage.Color = downColor;
            // The offset is absolute, and release sets zero, so an icon resting at another
            // anchored position would not return there.
            if (iconImage is not null) iconImage.RectTransform.AnchoredPosition = new Vector2(0, -6);
        }

        public void TurnOffHighlight()
        {
            if (!isHighlighted) return;
            isHighlighted = false;
            bgImage.Color = upColor;
            if (iconImage is not null) iconImage.RectTransform.AnchoredPosition = Vector2.Zero;
        }
    }
}
