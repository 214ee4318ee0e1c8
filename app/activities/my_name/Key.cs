/*
 * Turns pointer events on one key into characters for the keyboard. OnPointerDown starts the Hold
 * coroutine when the key has variants, OnDrag keeps selectedKey and the highlights in step with
 * the finger, and OnPointerUp passes the selected key's character to Keyboard.CharTapped and
 * clears the state of the press. The variants in the strip are Key objects too, but during a drag
 * the pressed key drives them by testing the point against their rectangles. The keyboard is
 * looked up through Keyboard.In at each use and may be absent.
 */
using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.MyName
{
    /// <summary>
    /// A character key. A press highlights it; a hold of <see cref="Keyboard.LongTapInterval"/> opens the strip of
    /// its accented variants above it, and a drag picks the variant under the finger; the release types the key
    /// selected last (none when the finger left the key and the strip).
    /// </summary>
    public sealed class Key : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
    {
        public char mainChar;
        public char[] specialChars = Array.Empty<char>();
        public bool IsSpecial;
        public RectTransform? specialCharsPanel;
        public Key[] specialCharacterKeys = Array.Empty<Key>();
        public Image bgImage = null!;
        public UIText charImage = null!;
        public Color upColor, downColor;
        public bool isHighlighted;
        public Key? selectedKey;
        /// <summary>
        /// Number of the current hold. Hold takes a new one and OnPointerUp moves it on, so a
        /// coroutine still waiting sees a different number and stops before it opens the strip.
        /// </summary>
        private int holdID;

        public bool IsHighlighted => isHighlighted;
        public RectTransform RectTransform => GetComponent<RectTransform>()!;

        /// <summary>
        /// Changes the label only: mainChar keeps its own case, and CharTapped sets the case of the
        /// typed character.
        /// </summary>
        public void SetCase(bool upper) =>
            charImage.Text = (upper ? char.ToUpperInvariant(mainChar) : char.ToLowerInvariant(mainChar)).ToString();

        protected override void OnEnable()
        {
            var kb = Keyboard.In(this.App());
            if (kb is not null && charImage is not null) SetCase(kb.CurrentCaseMode == Keyboard.Case.Upper);
        }

        public void OnPointerDown(PointerEventData eventData)
        {
            if (specialChars.Length > 0) StartCoroutine(Hold());
            Highlight();
            selectedKey = this;
            Keyboard.In(this.App())?.PlayClickSound();
        }

        private IEnumerator Hold()
        {
            int id = ++holdID;
            float t = 0;
            while (t < Keyboard.LongTapInterval)
            {
                yield return null;
                if (id != holdID) yield break;
                t += Time.DeltaTime;
            }
            ShowSpecialCharsPanel();
        }

        public void OnDrag(PointerEventData eventData)
        {
            var cam = eventData.PressEventCamera;
            if (ContainsScreenPoint(eventData.Position, cam))
            {
                Highlight();
                selectedKey = this;
                foreach (var k in specialCharacterKeys) k.TurnOffHighlight();
                return;
            }
            TurnOffHighlight();
            selectedKey = null;
            // With the strip closed there is nothing else to pick, so a release here types
            // nothing; sliding back onto the key selects it again.
            if (specialCharsPanel is null || !specialCharsPanel.GameObject.ActiveSelf) return;
            foreach (var k in specialCharacterKeys)
            {
                if (k.ContainsScreenPoint(eventData.Position, cam)) { k.Highlight(); selectedKey = k; }
                else k.TurnOffHighlight();
            }
        }

        public void OnPointerUp(PointerEventData eventData)
        {
            holdID++;
            if (selectedKey is not null) Keyboard.In(this.App())?.CharTapped(selectedKey.mainChar);
            TurnOffHighlight();
            foreach (var k in specialCharacterKeys) k.TurnOffHighlight();
            specialCharsPanel?.GameObject.SetActive(false);
            selectedKey = null;
        }

        public void Highlight()
        {
            if (isHighlighted) return;
            isHighlighted = true;
            bgImage.Color = downColor;
            // The label drops 6 units with the pressed look; TurnOffHighlight puts it back to
            // zero.
            if (!IsSpecial) charImage.RectTransform.AnchoredPosition = new Vector2(0, -6);
        }

        public void TurnOffHighlight()
        {
            if (!isHighlighted) return;
            isHighlighted = false;
            bgImage.Color = upColor;
            charImage.RectTransform.AnchoredPosition = Vector2.Zero;
        }

        /// <summary>Shows the strip, moved right when it would stick out past the keyboard's left margin.</summary>
        public void ShowSpecialCharsPanel()
        {
            if (specialCharsPanel is null) return;
            specialCharsPanel.GameObject.SetActive(true);
            var kb = Keyboard.In(this.App());
            float margin = -ScreenHalfWidth() + 10f;
            // Left edge of the strip when centred over the key. With the key at -560, the keyboard
            // at 0 and a strip 300 wide it is -710; the margin is -640 + 10 = -630, so the strip
            // moves right by 80.
            float left = RectTransform.AnchoredPosition.X + (kb is null ? 0 : kb.GetComponent<RectTransform>()!.AnchoredPosition.X) - specialCharsPanel.SizeDelta.X / 2f;
            specialCharsPanel.AnchoredPosition = new Vector2(left < margin ? margin - left : 0f, specialCharsPanel.AnchoredPosition.Y);
        }

        private static float ScreenHalfWidth() => 640f;

        /// <summary>
        /// The active test keeps the variants of a closed strip from being hit.
        /// </summary>
        public bool ContainsScreenPoint(Vector2 point, ICanvasCamera? camera) =>
            GameObject.ActiveInHierarchy && RectTransformUtility.RectangleContainsScreenPoint(RectTransform, point, camera);
    }
}
