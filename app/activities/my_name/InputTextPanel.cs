using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.MyName
{
    /// <summary>
    /// The editable name row: a tap on the unfocused row asks for input (<see cref="onInitInput"/>); while focused a
    /// blinking caret marks the insertion point and follows the finger; the submit key's <see cref="EndInput"/> cleans
    /// the text and raises <see cref="onEndInput"/>. A placeholder shows while the row is empty and unfocused, a check
    /// mark once a name has been confirmed.
    /// </summary>
    public sealed class InputTextPanel : TextPanel, IPointerDownHandler, IPointerUpHandler, IDragHandler
    {
        public Image caretImage = null!;
        public float caretPulseInterval = 0.5f;
        public Color pointerDownColor = new(0.85f, 0.85f, 0.85f, 1f);
        public GameObject? checkGO;
        public UIText? placeholder;
        public event Action? onInitInput;
        public event Action? onEndInput;
        public int CharLimit = 15;
        public string PlaceholderText = "Your Text Here";
        public bool focusActive;
        public Image? inputFieldImage;
        public Color restColor = Color.White;
        private int caretPulseID;

        protected override void Start()
        {
            inputFieldImage ??= GetComponent<Image>();
            if (inputFieldImage is not null) restColor = inputFieldImage.Color;
            base.Start();
            SetFocusActive(false);
        }

        public void DisplayPlaceholder(string text)
        {
            if (placeholder is null) return;
            placeholder.Text = text;
            placeholder.GameObject.SetActive(Text.Length == 0 && !focusActive && text.Length > 0);
        }

        public void SetFocusActive(bool active)
        {
            focusActive = active;
            caretImage.GameObject.SetActive(active);
            if (active)
            {
                if (placeholder is not null) placeholder.GameObject.SetActive(false);
                UpdateCaretPosition();
                StartCoroutine(CaretPulse());
                HideCheckGO();
            }
            else
            {
                caretPulseID++;
                DisplayPlaceholder(PlaceholderText);
                checkGO?.SetActive(Text.Length > 0);
            }
        }

        public void HideCheckGO() => checkGO?.SetActive(false);

        /// <summary>The row shows its text cleaned of stray spaces and dashes, then the end of input is raised.</summary>
        public void EndInput()
        {
            DisplayText(FixWhiteSpaceAndDashes(Text));
            onEndInput?.Invoke();
        }

        public override void AddCharacter(char c)
        {
            base.AddCharacter(c);
            RestartCaret();
        }

        public override void RemoveCharacter()
        {
            base.RemoveCharacter();
            RestartCaret();
        }

        private void RestartCaret()
        {
            if (!focusActive || !GameObject.ActiveInHierarchy) return;
            UpdateCaretPosition();
            StartCoroutine(CaretPulse());
        }

        protected override void OnLayout() { if (focusActive) UpdateCaretPosition(); }

        /// <summary>The caret after the glyph before the cursor (before the first at cursor 0; the row's middle when empty).</summary>
        public void UpdateCaretPosition()
        {
            if (caretImage is null) return;
            Vector2 at;
            if (typedCharacterRects.Count == 0) at = Vector2.Zero;
            else if (cursorPosition >= 1)
            {
                var r = typedCharacterRects[cursorPosition - 1];
                at = r.AnchoredPosition + new Vector2(r.SizeDelta.X / 2f + spacing / 2f, 0);
            }
            else
            {
                var r = typedCharacterRects[0];
                at = r.AnchoredPosition - new Vector2(r.SizeDelta.X / 2f + spacing / 2f, 0);
            }
            caretImage.RectTransform.AnchoredPosition = horizontalLayoutGroupRect.AnchoredPosition + at;
        }

        private IEnumerator CaretPulse()
        {
            int id = ++caretPulseID;
            bool shown = false;
            while (id == caretPulseID)
            {
                caretImage.Enabled = shown;
                float t = 0;
                while (t < caretPulseInterval)
                {
                    yield return null;
                    if (id != caretPulseID) yield break;
                    t += Time.DeltaTime;
                }
                shown = !shown;
            }
        }

        public void OnPointerDown(PointerEventData eventData)
        {
            if (!focusActive)
            {
                if (inputFieldImage is not null) inputFieldImage.Color = pointerDownColor;
                return;
            }
            caretPulseID++;
            caretImage.Enabled = true;
            DragCaret(eventData.Position, eventData.PressEventCamera);
        }

        public void OnDrag(PointerEventData eventData)
        {
            if (focusActive) DragCaret(eventData.Position, eventData.PressEventCamera);
        }

        public void OnPointerUp(PointerEventData eventData)
        {
            if (focusActive) StartCoroutine(CaretPulse());
            else onInitInput?.Invoke();
            if (inputFieldImage is not null) inputFieldImage.Color = restColor;
            var kb = Keyboard.In(this.App());
            kb?.SwitchCase(IsCursorAfterEmptyOrDash() ? Keyboard.Case.Upper : Keyboard.Case.Lower);
        }

        /// <summary>The cursor moves to the glyph nearest the pointer: before it when the pointer is left of it, else after.</summary>
        private void DragCaret(Vector2 screen, ICanvasCamera? camera)
        {
            if (typedCharacterRects.Count == 0) return;
            int best = 0;
            float bestD = float.MaxValue;
            Vector2 bestP = default;
            for (int i = 0; i < typedCharacterRects.Count; i++)
            {
                var p = RectTransformUtility.WorldToScreenPoint(camera, typedCharacterRects[i].Transform.Position);
                float d = Vector2.DistanceSquared(p, screen);
                if (d < bestD) { bestD = d; best = i; bestP = p; }
            }
            cursorPosition = screen.X < bestP.X ? best : best + 1;
            UpdateCaretPosition();
        }
    }
}
