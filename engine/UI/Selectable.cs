namespace Wumblet.Engine.UI;

/// <summary>Colours of a control's states, the multiplier applied to them and the fade time between them.</summary>
public record struct ColorBlock(Color NormalColor, Color HighlightedColor, Color PressedColor, Color SelectedColor, Color DisabledColor, float ColorMultiplier, float FadeDuration)
{
    public static readonly ColorBlock DefaultColorBlock = new(
        Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.784f, 0.784f, 0.784f), new Color(0.96f, 0.96f, 0.96f),
        new Color(0.784f, 0.784f, 0.784f, 0.5f), 1f, 0.1f);
}

/// <summary>Sprites of a control's states for the sprite-swap transition.</summary>
public record struct SpriteState(Sprite? HighlightedSprite, Sprite? PressedSprite, Sprite? SelectedSprite, Sprite? DisabledSprite);

/// <summary>
/// Base of the controls a child presses: interactable switch (also from enclosing canvas groups), the states
/// normal, highlighted, pressed, selected and disabled, and the visual transition between them: a colour tint
/// faded on unscaled time, or a sprite swap. Subclasses may draw the states differently by overriding
/// <see cref="DoStateTransition"/>.
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint, SpriteSwap }
    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    private bool _interactable = true;
    private Transition _transition = Transition.ColorTint;
    private ColorBlock _colors = ColorBlock.DefaultColorBlock;
    private SpriteState _spriteState;
    private Graphic? _targetGraphic;
    [NonSerialized] private bool _pointerInside, _pointerDown, _hasSelection, _groupsAllow = true;
    [NonSerialized] private SelectionState _shown = (SelectionState)(-1);

    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable == value) return; _interactable = value; if (!value && EventSystem.Current is { } es && ReferenceEquals(es.CurrentSelectedGameObject, GameObject)) es.SetSelectedGameObject(null); OnSetProperty(); }
    }

    public Transition TransitionMode { get => _transition; set { if (_transition == value) return; _transition = value; OnLookChanged(); } }
    /// <summary>The state tints; new ones show at once, in the state shown now too.</summary>
    public ColorBlock Colors { get => _colors; set { if (_colors == value) return; _colors = value; OnLookChanged(); } }
    public SpriteState SpriteState { get => _spriteState; set { if (_spriteState == value) return; _spriteState = value; OnLookChanged(); } }
    /// <summary>The graphic tinted or swapped (defaults to a graphic on the same object when first needed).</summary>
    public Graphic? TargetGraphic { get => _targetGraphic.OrNull(); set { _targetGraphic = value; OnLookChanged(); } }
    public Image? Image { get => TargetGraphic as Image; set => TargetGraphic = value; }

    /// <summary>The state shown now.</summary>
    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown) return SelectionState.Pressed;
            if (_hasSelection) return SelectionState.Selected;
            if (_pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    public bool IsPointerInside => _pointerInside;
    public bool IsPointerDown => _pointerDown;

    /// <summary>Interactable here and in every enclosing canvas group.</summary>
    public virtual bool IsInteractable() => _interactable && _groupsAllow;

    protected override void Awake()
    {
        if (_targetGraphic is null) _targetGraphic = GameObject.GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        var ui = UI;
        if (!ui.Selectables.Contains(this)) ui.Selectables.Add(this);
        _groupsAllow = CanvasGroup.AllowsInteraction(Transform);
        _shown = (SelectionState)(-1);
        EvaluateAndTransition(instant: true);
    }

    protected override void OnDisable()
    {
        UI.Selectables.Remove(this);
        _pointerDown = _pointerInside = _hasSelection = false;
        InstantClearState();
    }

    protected override void OnCanvasGroupChanged()
    {
        bool allow = CanvasGroup.AllowsInteraction(Transform);
        if (allow == _groupsAllow) return;
        _groupsAllow = allow;
        EvaluateAndTransition(instant: false);
    }

    /// <summary>Picks up canvas-group changes made by moving the control to another parent.</summary>
    internal void RefreshInteractable()
    {
        if (!IsActiveAndEnabled) return;
        bool allow = CanvasGroup.AllowsInteraction(Transform);
        if (allow != _groupsAllow) { _groupsAllow = allow; EvaluateAndTransition(false); }
    }

    private void OnSetProperty() => EvaluateAndTransition(instant: !GameObject.ActiveInHierarchy);

    /// <summary>
    /// How the states look changed: a new state fades in as usual; the state already shown is shown again at once in
    /// its new look (no state change would otherwise redraw it).
    /// </summary>
    private void OnLookChanged()
    {
        if (!IsActiveAndEnabled) return;
        var s = CurrentSelectionState;
        if (s != _shown) { EvaluateAndTransition(instant: !GameObject.ActiveInHierarchy); return; }
        DoStateTransition(s, instant: true);
    }

    protected void EvaluateAndTransition(bool instant)
    {
        if (!IsActiveAndEnabled) return;
        var s = CurrentSelectionState;
        if (s == _shown && !instant) return;
        _shown = s;
        DoStateTransition(s, instant);
    }

    private void InstantClearState()
    {
        switch (_transition)
        {
            case Transition.ColorTint: TargetGraphic?.CrossFadeColor(Color.White, 0, true, true); break;
            case Transition.SpriteSwap: if (Image is { } img) img.OverrideSprite = null; break;
        }
        _shown = (SelectionState)(-1);
    }

    /// <summary>Shows a state: the colour tint (faded over the colour block's duration on unscaled time) or the state's sprite.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (!GameObject.ActiveInHierarchy) return;
        switch (_transition)
        {
            case Transition.ColorTint:
            {
                var c = state switch
                {
                    SelectionState.Highlighted => _colors.HighlightedColor,
                    SelectionState.Pressed => _colors.PressedColor,
                    SelectionState.Selected => _colors.SelectedColor,
                    SelectionState.Disabled => _colors.DisabledColor,
                    _ => _colors.NormalColor,
                };
                TargetGraphic?.CrossFadeColor(c * _colors.ColorMultiplier, instant ? 0 : _colors.FadeDuration, true, true);
                break;
            }
            case Transition.SpriteSwap:
                if (Image is { } img)
                    img.OverrideSprite = state switch
                    {
                        SelectionState.Highlighted => _spriteState.HighlightedSprite,
                        SelectionState.Pressed => _spriteState.PressedSprite,
                        SelectionState.Selected => _spriteState.SelectedSprite,
                        SelectionState.Disabled => _spriteState.DisabledSprite,
                        _ => null,
                    };
                break;
        }
    }

    /// <summary>Selects this control in the event system.</summary>
    public virtual void Select()
    {
        var es = EventSystem.Current;
        if (es is null || es.AlreadySelecting) return;
        es.SetSelectedGameObject(GameObject);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        if (IsInteractable() && EventSystem.Current is { } es && !es.AlreadySelecting) es.SetSelectedGameObject(GameObject, eventData);
        _pointerDown = true;
        EvaluateAndTransition(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        _pointerDown = false;
        EvaluateAndTransition(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { _pointerInside = true; EvaluateAndTransition(false); }
    public virtual void OnPointerExit(PointerEventData eventData) { _pointerInside = false; EvaluateAndTransition(false); }
    public virtual void OnSelect(BaseEventData eventData) { _hasSelection = true; EvaluateAndTransition(false); }
    public virtual void OnDeselect(BaseEventData eventData) { _hasSelection = false; EvaluateAndTransition(false); }
}

/// <summary>A control that raises <see cref="OnClick"/> when tapped (or pressed from code with <see cref="Press"/>).</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    [NonSerialized] private readonly UIEvent _onClick = new();

    public UIEvent OnClick => _onClick;

    /// <summary>Raises the click as a tap would (nothing while not interactable or inactive).</summary>
    public void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        _onClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();
}
