namespace Wumblet.Engine.UI;

/// <summary>Base of UI components: gives them a <see cref="UI.RectTransform"/> (added when missing) and the UI callbacks.</summary>
public abstract class UIBehaviour : Behaviour
{
    private RectTransform? _rectTransform;

    /// <summary>The object's rectangle (created with the component when the object had none).</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rectTransform is null || _rectTransform.IsDestroyed)
                _rectTransform = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return _rectTransform;
        }
    }

    internal override void InternalCreated()
    {
        base.InternalCreated();
        _ = RectTransform;
    }

    /// <summary>The per-engine UI state (canvases, event system, draw lists).</summary>
    protected UISystem UI => UISystem.Of(Runtime);

    /// <summary>True while the component is enabled on an active object.</summary>
    public virtual bool IsActive() => IsActiveAndEnabled && GameObject.ActiveInHierarchy;

    /// <summary>The rectangle's size or its position relative to the pivot changed.</summary>
    protected virtual void OnRectTransformDimensionsChange() { }
    /// <summary>A child was added, removed or reordered.</summary>
    protected virtual void OnTransformChildrenChanged() { }
    /// <summary>An enclosing canvas group changed its interactable or raycast switches.</summary>
    protected virtual void OnCanvasGroupChanged() { }

    internal void CallRectTransformDimensionsChange() => OnRectTransformDimensionsChange();
    internal void CallTransformChildrenChanged() => OnTransformChildrenChanged();
    internal void CallCanvasGroupChanged() => OnCanvasGroupChanged();
}
