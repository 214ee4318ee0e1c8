using System.Numerics;

namespace Wumblet.Engine.UI;

/// <summary>The data every UI event carries.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) { EventSystem = eventSystem; }

    public EventSystem? EventSystem { get; }
    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }
    public void Use() => Used = true;
    public void Reset() => Used = false;
    public GameObject? SelectedObject
    {
        get => EventSystem?.CurrentSelectedGameObject;
        set => EventSystem?.SetSelectedGameObject(value, this);
    }
}

public enum InputButton { Left, Right, Middle }

/// <summary>One hit of a raycast: the object, the raycaster that found it and how to order it.</summary>
public struct RaycastResult
{
    public GameObject? GameObject;
    public IEventRaycaster? Module;
    /// <summary>Distance along the ray (world units; 0 for overlays).</summary>
    public float Distance;
    /// <summary>Order of the hit within its raycaster's results.</summary>
    public float Index;
    /// <summary>Draw depth within its canvas (higher is in front).</summary>
    public int Depth;
    public int SortingLayer;
    public int SortingOrder;
    public Vector3 WorldPosition;
    public Vector3 WorldNormal;
    public Vector2 ScreenPosition;

    public readonly bool IsValid => Module is not null && GameObject is not null;
    public void Clear() => this = default;

    public override readonly string ToString() => IsValid ? $"{GameObject!.Name} (depth {Depth}, distance {Distance:0.##})" : "(none)";
}

/// <summary>
/// The state of one pointer (a finger or a mouse button) handed to every pointer event. Ids: touches use their
/// finger id (0, 1, …); the mouse uses −1 (left), −2 (right), −3 (middle). <see cref="PointerPress"/> and
/// <see cref="PointerDrag"/> may be reassigned by handlers: later events of the same press go to the new targets.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    public int PointerId { get; set; }
    public Vector2 Position { get; set; }
    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public InputButton Button { get; set; }
    private GameObject? _pointerPress;

    /// <summary>The object that receives the up and click of this press (reassignable, also from a pointer-down handler).</summary>
    public GameObject? PointerPress
    {
        get => _pointerPress;
        set { SetPress(value); PressAssignedByHandler = true; }
    }

    internal bool PressAssignedByHandler;

    internal void SetPress(GameObject? value)
    {
        if (ReferenceEquals(_pointerPress, value)) return;
        if (_pointerPress is not null) LastPress = _pointerPress;
        _pointerPress = value;
    }
    /// <summary>The object the press went down on (before handler lookup).</summary>
    public GameObject? RawPointerPress { get; set; }
    /// <summary>The object that last received a press from this pointer.</summary>
    public GameObject? LastPress { get; internal set; }
    /// <summary>The object that receives the drag events of this press (reassignable).</summary>
    public GameObject? PointerDrag { get; set; }
    /// <summary>The object the pointer is over (it received the enter event).</summary>
    public GameObject? PointerEnter { get; set; }
    /// <summary>Every object the pointer is over, from the hit up to the root.</summary>
    public List<GameObject> Hovered { get; } = new();
    public RaycastResult PointerCurrentRaycast { get; set; }
    public RaycastResult PointerPressRaycast { get; set; }
    /// <summary>Taps in a row on the same object (within 0.3 s).</summary>
    public int ClickCount { get; set; }
    /// <summary>Unscaled time of the last press.</summary>
    public float ClickTime { get; set; }
    public bool Dragging { get; set; }
    /// <summary>True from the press until the pointer moved far enough to drag.</summary>
    public bool EligibleForClick { get; set; }
    /// <summary>False makes a drag start on the first move (set in an initialize-potential-drag handler).</summary>
    public bool UseDragThreshold { get; set; } = true;
    public Vector2 ScrollDelta { get; set; }

    public ICanvasCamera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;
    public ICanvasCamera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;

    public bool IsPointerMoving() => Delta.LengthSquared() > 0;
    public bool IsScrolling() => ScrollDelta.LengthSquared() > 0;

    public override string ToString() =>
        $"pointer {PointerId} at {Position} press {PointerPress?.Name ?? "-"} drag {PointerDrag?.Name ?? "-"} enter {PointerEnter?.Name ?? "-"}";
}
