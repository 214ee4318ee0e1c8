namespace Wumblet.Engine.UI;

/// <summary>An on/off control. Its <see cref="Graphic"/> (the check mark) fades in when on. In a
/// <see cref="ToggleGroup"/> at most one toggle is on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public enum ToggleTransition { None, Fade }

    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _graphic;
    [NonSerialized] private readonly UIEvent<bool> _onValueChanged = new();

    public UIEvent<bool> OnValueChanged => _onValueChanged;
    public ToggleTransition ToggleEffect { get; set; } = ToggleTransition.Fade;
    /// <summary>Fade time of the check mark (unscaled seconds).</summary>
    public float FadeDuration { get; set; } = 0.1f;

    /// <summary>The check mark shown while on.</summary>
    public Graphic? Graphic { get => _graphic.OrNull(); set { _graphic = value; PlayEffect(true); } }

    public ToggleGroup? Group
    {
        get => _group.OrNull();
        set
        {
            if (ReferenceEquals(_group, value)) return;
            _group?.UnregisterToggle(this);
            _group = value;
            if (value is not null && IsActiveAndEnabled) value.RegisterToggle(this);
            if (value is not null && _isOn && IsActiveAndEnabled) value.NotifyToggleOn(this);
        }
    }

    public bool IsOn { get => _isOn; set => Set(value, true); }

    /// <summary>Changes the state without raising <see cref="OnValueChanged"/> (the group still switches the others off, silently).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_group is not null) _group.RegisterToggle(this);
        PlayEffect(true);
    }

    protected override void OnDisable()
    {
        _group?.UnregisterToggle(this);
        base.OnDisable();
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        bool before = _isOn;
        _isOn = value;
        var g = Group;
        if (g is not null && g.IsActiveAndEnabled && IsActive())
        {
            if (_isOn || (!g.AnyTogglesOn() && !g.AllowSwitchOff))
            {
                _isOn = true;
                g.NotifyToggleOn(this, notify);
            }
        }
        PlayEffect(!GameObject.ActiveInHierarchy);
        if (notify && _isOn != before) _onValueChanged.Invoke(_isOn);
    }

    private void PlayEffect(bool instant)
    {
        var g = Graphic;
        if (g is null) return;
        float a = _isOn ? 1 : 0;
        if (ToggleEffect == ToggleTransition.None || instant) g.CrossFadeAlpha(a, 0, true);
        else g.CrossFadeAlpha(a, FadeDuration, true);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();

    private void InternalToggle()
    {
        if (!IsActive() || !IsInteractable()) return;
        IsOn = !IsOn;
    }
}

/// <summary>Keeps at most one of its toggles on; with <see cref="AllowSwitchOff"/> off, exactly one once any is on.</summary>
public class ToggleGroup : UIBehaviour
{
    [NonSerialized] private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }
    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void RegisterToggle(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void UnregisterToggle(Toggle t) => _toggles.Remove(t);

    protected override void Start() => EnsureValidState();
    protected override void OnEnable() => EnsureValidState();

    /// <summary>Switches every other toggle off (raising their change events unless <paramref name="notify"/> is false).</summary>
    public void NotifyToggleOn(Toggle toggle, bool notify = true)
    {
        if (!_toggles.Contains(toggle)) { Log.Warning($"ToggleGroup::NotifyToggleOn - {toggle.Name} is not in the group {Name}"); return; }
        for (int i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (ReferenceEquals(t, toggle)) continue;
            if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles) if (t.IsOn) return true;
        return false;
    }

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? GetFirstActiveToggle() => _toggles.FirstOrDefault(t => t.IsOn);

    public void SetAllTogglesOff(bool notify = true)
    {
        bool old = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
            if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        AllowSwitchOff = old;
    }

    /// <summary>With switching off not allowed, turns the first toggle on when none is; keeps only the first of several on.</summary>
    public void EnsureValidState()
    {
        if (!AllowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0) _toggles[0].IsOn = true;
        var on = GetFirstActiveToggle();
        if (on is not null)
            foreach (var t in _toggles.ToArray())
                if (!ReferenceEquals(t, on) && t.IsOn) t.IsOn = false;
    }
}
