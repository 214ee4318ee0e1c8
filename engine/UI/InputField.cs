/*
 * Implements an editable text field that keeps its own string and caret index and pushes both to a
 * UIText for display. Selection, a left click or a submit event leads to ActivateInputField, which
 * sets the focus flag; Update then reads typed characters and keys until DeactivateInputField
 * clears the flag and raises the end-edit event. Text set from code goes through SetText, while
 * keystrokes go through Insert and Key, which change the string directly and leave the label
 * refresh and the change event to Update. Code that alters the text must keep the caret index
 * between 0 and the text length.
 */
using System.Numerics;

namespace Wumblet.Engine.UI;

/// <summary>
/// A one-line (or multi-line) text entry with a blinking caret. A tap focuses it (and places the caret); while
/// focused it takes typed text from <see cref="Input.InputString"/> and the keys Backspace, Delete, Left, Right,
/// Home, End and Return (Return submits: <see cref="OnSubmit"/> then, unless <see cref="KeepFocusOnSubmit"/>,
/// the end of editing). Held Backspace and arrows repeat. Control characters in typed text are ignored.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler, ISubmitHandler
{
    public enum LineType { SingleLine, MultiLineNewline }

    public const float CaretBlinkRate = 0.85f;
    public const float RepeatDelay = 0.45f;
    public const float RepeatInterval = 0.05f;

    private string _text = "";
    private int _caret;
    private UIText? _textComponent;
    private Graphic? _placeholder;
    [NonSerialized] private readonly UIEvent<string> _onValueChanged = new(), _onSubmit = new(), _onEndEdit = new();
    [NonSerialized] private bool _focused;
    [NonSerialized] private float _blinkStart;
    [NonSerialized] private KeyCode _repeatKey;
    [NonSerialized] private float _repeatAt;
    /// <summary>
    /// Frame in which editing began; Update takes no input during it.
    /// </summary>
    [NonSerialized] private int _focusFrame = -1;

    public UIEvent<string> OnValueChanged => _onValueChanged;
    public UIEvent<string> OnSubmit => _onSubmit;
    public UIEvent<string> OnEndEdit => _onEndEdit;

    /// <summary>The text component that shows the text (rich text is switched off on it).</summary>
    public UIText? TextComponent
    {
        get => _textComponent.OrNull();
        set { _textComponent = value; if (value is not null) value.RichText = false; UpdateLabel(); }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get => _placeholder.OrNull(); set { _placeholder = value; UpdateLabel(); } }

    /// <summary>Maximum number of characters (0: no limit).</summary>
    public int CharacterLimit { get; set; }
    /// <summary>
    /// Blocks focusing and keyboard edits; code can still change the text through Text.
    /// </summary>
    public bool ReadOnly { get; set; }
    public LineType Lines { get; set; } = LineType.SingleLine;
    /// <summary>Keep typing after Return (a console line), instead of ending the edit.</summary>
    public bool KeepFocusOnSubmit { get; set; }
    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.25f);
    public bool IsFocused => _focused;

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>
    /// Null becomes an empty string. Line breaks go before the cut to the limit, so they don't use
    /// it up: in a single-line field with a limit of 3, "ab\ncd" becomes "abcd" and then "abc".
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (Lines == LineType.SingleLine) value = value.Replace("\r", "").Replace("\n", "");
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        // Compared after cleaning, so a value that cleans up to the present text raises no event.
        if (_text == value) return;
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        UpdateLabel();
        if (notify) _onValueChanged.Invoke(_text);
    }

    /// <summary>Caret index in the text (0 … length).</summary>
    public int CaretPosition
    {
        get => _caret;
        set { _caret = Math.Clamp(value, 0, _text.Length); RestartBlink(); UpdateLabel(); }
    }

    protected override void Awake()
    {
        base.Awake();
        _textComponent ??= GameObject.GetComponentInChildren<UIText>(true);
        if (_textComponent is not null) _textComponent.RichText = false;
    }

    protected override void OnDisable()
    {
        // Lets OnEndEdit still be raised when the field is disabled in mid-edit.
        if (_focused) DeactivateInputField();
        base.OnDisable();
    }

    /// <summary>Focuses the field (selecting it in the event system) with the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (ReadOnly || !IsActive() || !IsInteractable()) return;
        // Selecting can come back here through OnSelect, so the focus flag is tested after this
        // step: the nested call may already have done the rest.
        if (EventSystem.Current is { } es && !ReferenceEquals(es.CurrentSelectedGameObject, GameObject) && !es.AlreadySelecting)
            es.SetSelectedGameObject(GameObject);
        if (_focused) return;
        _focused = true;
        _focusFrame = Runtime.Time.FrameCount;
        _caret = _text.Length;
        RestartBlink();
        UpdateLabel();
    }

    /// <summary>Ends editing: raises <see cref="OnEndEdit"/> with the text and hides the caret.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        // Cleared before the label and the event, so that UpdateLabel hides the caret and a
        // repeated call from a handler returns at once.
        _focused = false;
        _repeatKey = KeyCode.None;
        UpdateLabel();
        _onEndEdit.Invoke(_text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        // Focusing moves the caret to the end, so it has to happen before the tapped position is
        // applied.
        ActivateInputField();
        var tc = TextComponent;
        if (tc is not null && RectTransformUtility.ScreenPointToLocalPointInRectangle(tc.RectTransform, eventData.Position, eventData.PressEventCamera, out var local))
            CaretPosition = Math.Min(tc.CaretIndexAtLocalPoint(local), _text.Length);
    }

    public virtual void OnUpdateSelected(BaseEventData eventData) { }

    /// <summary>
    /// Explicit because OnSubmit already names the event property. A submit sent to the field
    /// starts editing.
    /// </summary>
    void ISubmitHandler.OnSubmit(BaseEventData eventData) => ActivateInputField();

    protected override void Update()
    {
        if (!_focused) { SetCaretShown(false); return; }
        // Input from the focusing frame is skipped; otherwise a Return press that started the edit
        // would also submit it.
        if (Runtime.Time.FrameCount == _focusFrame) { UpdateCaretBlink(); return; }
        var input = Runtime.Input;
        float now = Runtime.Time.UnscaledTime;
        bool changed = false;

        string typed = input.InputString;
        for (int i = 0; i < typed.Length; i++)
        {
            char ch = typed[i];
            if (char.IsControl(ch)) continue;
            changed |= Insert(ch.ToString());
        }

        foreach (var k in RepeatKeys)
        {
            // A new press acts at once and takes the repeat over from a key held before. Pressed
            // at 2.00 s, a key acts again at about 2.45 s and then every 0.05 s, at most once per
            // frame.
            if (input.GetKeyDown(k)) { _repeatKey = k; _repeatAt = now + RepeatDelay; changed |= Key(k); }
            else if (k == _repeatKey && input.GetKey(k) && now >= _repeatAt) { _repeatAt = now + RepeatInterval; changed |= Key(k); }
            else if (k == _repeatKey && !input.GetKey(k)) _repeatKey = KeyCode.None;
        }
        if (input.GetKeyDown(KeyCode.Home)) { _caret = 0; RestartBlink(); }
        if (input.GetKeyDown(KeyCode.End)) { _caret = _text.Length; RestartBlink(); }
        // One change event covers the typed characters and repeat keys of the frame, raised once
        // the label is up to date. The refresh without a change is needed because arrows, Home and
        // End move only the caret.
        if (changed) { UpdateLabel(); _onValueChanged.Invoke(_text); }
        else UpdateLabel();

        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter))
        {
            if (Lines == LineType.MultiLineNewline && !input.GetKey(KeyCode.LeftShift) && !input.GetKey(KeyCode.RightShift))
            {
                if (Insert("\n")) { UpdateLabel(); _onValueChanged.Invoke(_text); }
            }
            else
            {
                _onSubmit.Invoke(_text);
                if (!KeepFocusOnSubmit)
                {
                    // Dropping the selection leaves it to OnDeselect to end the edit; the direct
                    // call serves a field that is focused but not selected.
                    if (EventSystem.Current is { } es && ReferenceEquals(es.CurrentSelectedGameObject, GameObject)) es.SetSelectedGameObject(null);
                    else DeactivateInputField();
                }
            }
        }
        else if (input.GetKeyDown(KeyCode.Escape))
        {
            // Escape ends the edit but keeps what was typed, and OnSubmit is not raised.
            if (EventSystem.Current is { } es && ReferenceEquals(es.CurrentSelectedGameObject, GameObject)) es.SetSelectedGameObject(null);
            else DeactivateInputField();
        }
        UpdateCaretBlink();
    }

    private static readonly KeyCode[] RepeatKeys = { KeyCode.Backspace, KeyCode.Delete, KeyCode.LeftArrow, KeyCode.RightArrow };

    /// <summary>
    /// Returns whether the text changed, not whether the key did something: an arrow moves the
    /// caret and still returns false.
    /// </summary>
    private bool Key(KeyCode k)
    {
        RestartBlink();
        switch (k)
        {
            case KeyCode.Backspace:
                if (ReadOnly || _caret == 0) return false;
                _text = _text.Remove(_caret - 1, 1);
                _caret--;
                return true;
            case KeyCode.Delete:
                if (ReadOnly || _caret >= _text.Length) return false;
                _text = _text.Remove(_caret, 1);
                return true;
            case KeyCode.LeftArrow:
                if (_caret > 0) _caret--;
                return false;
            case KeyCode.RightArrow:
                if (_caret < _text.Length) _caret++;
                return false;
        }
        return false;
    }

    /// <summary>
    /// Refuses the whole string if it would pass the limit. Update hands typed text over one
    /// character at a time, so a long burst is taken up to the limit and the rest dropped.
    /// </summary>
    private bool Insert(string s)
    {
        if (ReadOnly) return false;
        if (CharacterLimit > 0 && _text.Length + s.Length > CharacterLimit) return false;
        _text = _text.Insert(_caret, s);
        _caret += s.Length;
        RestartBlink();
        return true;
    }

    private void RestartBlink() => _blinkStart = OwnRuntime?.Time.UnscaledTime ?? 0;

    private void UpdateCaretBlink()
    {
        // The caret shows in the first half of the 0.85 s cycle: 0.3 s after a restart it is on,
        // at 0.5 s off, and at 1.0 s, which is 0.15 s into the next cycle, on again.
        float t = Runtime.Time.UnscaledTime - _blinkStart;
        SetCaretShown(_focused && (t % CaretBlinkRate) < CaretBlinkRate * 0.5f);
    }

    private void SetCaretShown(bool shown)
    {
        var tc = TextComponent;
        if (tc is null) return;
        tc.CaretVisible = shown;
    }

    private void UpdateLabel()
    {
        var tc = TextComponent;
        if (tc is not null)
        {
            tc.Text = _text;
            tc.CaretIndex = _focused ? Math.Min(_caret, _text.Length) : -1;
            tc.CaretColor = CaretColor;
        }
        var ph = Placeholder;
        if (ph is not null && ph.GameObject.ActiveSelf != (_text.Length == 0)) ph.GameObject.SetActive(_text.Length == 0);
    }
}
