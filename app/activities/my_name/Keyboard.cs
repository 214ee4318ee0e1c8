/*
 * Takes characters from the keys and from the desktop keyboard, gives them their case and passes
 * them to inputTextPanel, which holds the text. Both routes meet in CharTapped, RemoveCharacter
 * and Submit, so the length limit and the automatic capitals work alike for them. The case lives
 * in currentCase and shiftHeldDown; SwitchCase stores the first and repaints the keys and shift
 * keys. Slides and the repeating backspace are coroutines, each stopped by a counter that moves on
 * when a newer one starts.
 */
using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Wumblet.App.Activities.MyName;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.MyName
{
    /// <summary>
    /// The on-screen keyboard of the name screens: capital at the start of each word by itself, shift held or
    /// toggled, backspace that repeats while held, a long press for accented variants. On the desktop the typed
    /// characters, Backspace and Enter reach it too while the name row has focus (characters a name cannot hold are
    /// ignored). Keys and rows reach it through <see cref="Instance"/>.
    /// </summary>
    public sealed class Keyboard : Behaviour
    {
        public enum Case { Lower = 0, Upper = 1 }

        public const float LongTapInterval = 0.5f;
        private static readonly AppSlot<Keyboard?> InstanceSlot = new((Keyboard?)null);
        public static Keyboard? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

        /// <summary>The live instance kept by <paramref name="context"/> (an object's own app).</summary>
        public static Keyboard? In(AppRuntimeContext context) => InstanceSlot.In(context);

        public GenericKey[] shiftKeys = Array.Empty<GenericKey>();
        public Case currentCase = Case.Lower;
        public InputTextPanel inputTextPanel = null!;
        public Tallowick.Audio.AudioSourceAsset? sourceAsset;
        public bool showingKeyboard;
        public bool shiftHeldDown;
        public Case prevCase;
        public string typedTextBeforeShift = "";
        public Key[] keys = Array.Empty<Key>();
        public float shownY, hiddenY;
        private int autoBackspaceID, slideID;

        public Case CurrentCaseMode => shiftHeldDown || currentCase == Case.Upper ? Case.Upper : Case.Lower;

        protected override void Awake() => Instance = this;

        protected override void OnDestroy()
        {
            // Clears the slot only if it still holds this keyboard, so a newer one that has
            // registered itself stays reachable.
            if (Instance == this) Instance = null;
        }

        protected override void Start()
        {
            // Inactive keys are included, so the variants in closed strips get their labels as
            // well. Until this runs, SwitchCase has no keys to repaint.
            keys = GetComponentsInChildren<Key>(true).ToArray();
            SwitchCase(currentCase);
            FitWidth();
        }

        /// <summary>The width the keyboard is laid out for; a narrower window (4:3) shows it smaller so every key stays inside.</summary>
        public float layoutWidth;

        /// <summary>Shrinks the keyboard to the width of what holds it when that is narrower than its layout.</summary>
        private void FitWidth()
        {
            if (layoutWidth <= 0 || Transform.Parent?.GetComponent<RectTransform>() is not { } parent) return;
            float available = parent.Rect.Width;
            if (available <= 0) return;
            // A layout 1280 wide in a parent 960 wide gives 0.75; a wider parent gives 1, so the
            // keyboard is never enlarged. LateUpdate repeats this to follow a resized window, and
            // the small tolerance avoids writing an unchanged scale.
            float k = MathF.Min(1f, available / layoutWidth);
            if (MathF.Abs(Transform.LocalScale.X - k) > 1e-4f) Transform.LocalScale = new Vector3(k, k, 1f);
        }

        protected override void LateUpdate() => FitWidth();

        protected override void Update()
        {
            if (inputTextPanel is null || !inputTextPanel.focusActive || !showingKeyboard) return;
            foreach (var c in Input.InputString)
            {
                if (c == '\b') RemoveCharacter();
                else if (c == '\n' || c == '\r') Submit();
                else if (NameCharacters.IsAllowed(c)) CharTapped(c, typedUpper: char.IsUpper(c));
            }
            if (Input.GetKeyDown(KeyCode.Backspace)) RemoveCharacter();
            if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) Submit();
        }

        public void Show() { showingKeyboard = true; StartCoroutine(Slide(shownY, 0.6f)); }
        public void Hide() { showingKeyboard = false; StartCoroutine(Slide(hiddenY, 0.5f)); }

        private IEnumerator Slide(float targetY, float duration)
        {
            // A newer Show or Hide takes over: the older slide sees the changed number and ends.
            // The new one starts from wherever the keyboard stands, so there is no jump.
            int id = ++slideID;
            var rt = GetComponent<RectTransform>()!;
            var from = rt.AnchoredPosition;
            var to = new Vector2(from.X, targetY);
            float t = 0;
            while (t < duration)
            {
                yield return null;
                if (id != slideID) yield break;
                t += Time.DeltaTime;
                float p = Math.Clamp(t / duration, 0f, 1f);
                // Eases out: halfway through the time, p = 0.5 gives 0.75 of the distance.
                rt.AnchoredPosition = Vector2.Lerp(from, to, p * (2 - p));
            }
            rt.AnchoredPosition = to;
        }

        /// <summary>Types <paramref name="c"/> in the keyboard's case (a character typed as a capital on the desktop stays one).</summary>
        public void CharTapped(char c, bool typedUpper = false)
        {
            // Measured on the tidied text: with a limit of 12, a text of 11 characters takes one
            // more and a text of 12 takes none.
            if (TextPanel.FixWhiteSpaceAndDashes(inputTextPanel.Text).Length > inputTextPanel.CharLimit - 1) return;
            bool upper = typedUpper || CurrentCaseMode == Case.Upper;
            char ch = upper ? char.ToUpperInvariant(c) : char.ToLowerInvariant(c);
            inputTextPanel.AddCharacter(ch);
            // A capital lasts for one character unless shift is held. The test for a dash or space
            // must come after this, since it raises the case again for the next word.
            if (!shiftHeldDown && currentCase == Case.Upper) SwitchCase(Case.Lower);
            if (c == '-' || c == ' ') SwitchCase(Case.Upper);
        }

        public void Space() => CharTapped(' ');

        public void BackspacePointerDown() => StartCoroutine(AutoBackspace());

        public void BackspacePointerUp()
        {
            // The press itself removes nothing, so a short tap removes one character, here. Moving
            // the counter on then ends AutoBackspace, whether it is still waiting or already
            // repeating about every 0.1 seconds.
            RemoveCharacter();
            autoBackspaceID++;
        }

        private IEnumerator AutoBackspace()
        {
            int id = ++autoBackspaceID;
            float t = 0;
            while (t < LongTapInterval)
            {
                yield return null;
                if (id != autoBackspaceID) yield break;
                t += Time.DeltaTime;
            }
            while (id == autoBackspaceID)
            {
                RemoveCharacter();
                float w = 0;
                while (w < 0.1f)
                {
                    yield return null;
                    if (id != autoBackspaceID) yield break;
                    w += Time.DeltaTime;
                }
            }
        }

        public void RemoveCharacter()
        {
            inputTextPanel.RemoveCharacter();
            SwitchCase(inputTextPanel.IsCursorAfterEmptyOrDash() ? Case.Upper : Case.Lower);
        }

        public void ShiftPointerDown()
        {
            // A second press while shift is down is ignored; it would overwrite prevCase with the
            // Upper set by the first.
            if (shiftHeldDown) return;
            shiftHeldDown = true;
            prevCase = currentCase;
            typedTextBeforeShift = inputTextPanel.Text;
            SwitchCase(Case.Upper);
        }

        public void ShiftPointerUp()
        {
            // Cleared first because SwitchCase reads it when it paints the labels.
            shiftHeldDown = false;
            // A changed text means shift was held for typing, so the case drops to Lower. An
            // unchanged one means a tap, which toggles: Lower before the press becomes Upper, and
            // Upper becomes Lower.
            if (inputTextPanel.Text != typedTextBeforeShift) SwitchCase(Case.Lower);
            else SwitchCase(prevCase == Case.Lower ? Case.Upper : Case.Lower);
        }

        public void SwitchCase(Case target)
        {
            currentCase = target;
            // Labels stay capital while shift is held, even if the stored case has gone to Lower
            // after a backspace.
            foreach (var k in keys) k.SetCase(target == Case.Upper || shiftHeldDown);
            foreach (var s in shiftKeys)
            {
                if (target == Case.Upper) s.Highlight(); else s.TurnOffHighlight();
            }
        }

        public void Submit()
        {
            Log.Info("Submit");
            inputTextPanel.EndInput();
        }

        public void PlayClickSound() => sourceAsset?.Play(MyNameSounds.Click);
    }
}
