/*
 * Each frame Process notifies the selected object, then handles touches, then the mouse. For each
 * pointer the flow is the same: RaycastAll finds the front-most hit, ProcessPress handles presses
 * and releases, ProcessMove updates hover, and ProcessDrag starts or continues a drag. What must
 * last between frames (press target, drag target, hovered objects, last position) lives in one
 * PointerEventData per pointer id in _pointers. Events leave through ExecuteEvents, so handlers
 * run in the middle of these methods and may change the selection, the pointer data or the scene.
 * Disabling the component first ends every press and hover, then unregisters it.
 */
using System.Numerics;

namespace Wumblet.Engine.UI;

/// <summary>
/// Turns touches and mouse buttons into pointer events on scene objects: enter, exit, down, up, click, initialize
/// potential drag, begin drag, drag, end drag, drop and scroll, delivered to the handler interfaces of the objects
/// the raycasters find (front-most first). Keeps the selected object (select, deselect, update-selected). Runs in
/// the EarlyUpdate phase, after input was read. One per app (the first enabled one is used).
/// Pointer ids: touches use their finger id; the mouse uses −1 (left), −2 (right), −3 (middle). With touch simulated
/// by the mouse (the desktop), the left button is finger 0.
/// </summary>
public sealed class EventSystem : Behaviour
{
    public const float DoubleClickTime = 0.3f;

    /// <summary>
    /// Entries stay after a finger lifts, so finding an id here does not mean the finger is down;
    /// see IsTouchActive.
    /// </summary>
    [NonSerialized] private readonly Dictionary<int, PointerEventData> _pointers = new();
    /// <summary>
    /// Scratch list shared by every cast. Callers copy out the front hit and clear the list before
    /// any handler runs, so a handler that calls IsPointerOverElement cannot disturb them.
    /// </summary>
    [NonSerialized] private readonly List<RaycastResult> _results = new();
    [NonSerialized] private readonly List<int> _stale = new();
    [NonSerialized] private readonly HashSet<int> _seen = new();
    [NonSerialized] private BaseEventData? _baseData;
    /// <summary>
    /// NaN is unequal to everything, so the first ProcessMouse call counts as a move and sets up
    /// hover even if the mouse rests.
    /// </summary>
    [NonSerialized] private Vector2 _lastMouse = new(float.NaN);
    /// <summary>
    /// May refer to an object destroyed since; read it through OrNull.
    /// </summary>
    [NonSerialized] private GameObject? _selected;
    [NonSerialized] private PointerEventData? _probe;

    /// <summary>The event system of the running engine, or null.</summary>
    public static EventSystem? Current => EngineRuntime.CurrentOrNull is { } rt ? UISystem.Of(rt).EventSystem : null;

    /// <summary>Movement in pixels from the press point before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>Several fingers at once (off: only the first finger down is seen, by the whole input).</summary>
    public bool MultiTouchEnabled
    {
        get => Runtime.Input.MultiTouchEnabled;
        set => Runtime.Input.MultiTouchEnabled = value;
    }

    public GameObject? CurrentSelectedGameObject => _selected.OrNull();
    /// <summary>Selected when the event system starts.</summary>
    public GameObject? FirstSelectedGameObject { get; set; }
    public bool AlreadySelecting { get; private set; }

    protected override void OnEnable()
    {
        var ui = UISystem.Of(Runtime);
        if (!ui.EventSystems.Contains(this)) ui.EventSystems.Add(this);
        // Only a newcomer that was appended behind another system warns; entry 0 is the one
        // reported as in use.
        if (ui.EventSystems.Count > 1 && ReferenceEquals(ui.EventSystems[^1], this))
            Log.Warning($"EventSystem::OnEnable - {Name} is not used: {ui.EventSystems[0].Name} is already the event system");
    }

    protected override void OnDisable()
    {
        // Must run before the removal and while the pointer data still exists, so pressed, dragged
        // and hovered objects get their closing events.
        ReleaseAllPointers();
        UISystem.Of(Runtime).EventSystems.Remove(this);
    }

    protected override void Start()
    {
        if (FirstSelectedGameObject.Exists()) SetSelectedGameObject(FirstSelectedGameObject);
    }

    /// <summary>
    /// One shared instance, reset on each read, so a handler that keeps it will see it reused by a
    /// later event.
    /// </summary>
    private BaseEventData BaseData
    {
        get
        {
            _baseData ??= new BaseEventData(this);
            _baseData.Reset();
            return _baseData;
        }
    }

    /// <summary>Selects <paramref name="selected"/> (deselecting the old one); null clears the selection.</summary>
    public void SetSelectedGameObject(GameObject? selected, BaseEventData? eventData = null)
    {
        if (AlreadySelecting)
        {
            Log.Error($"EventSystem::SetSelectedGameObject - attempted to select {selected?.Name ?? "nothing"} while already selecting");
            return;
        }
        eventData ??= BaseData;
        AlreadySelecting = true;
        try
        {
            // A destroyed old selection becomes null here, and Execute ignores null, so it gets no
            // deselect event. The early return below still passes through finally, which clears
            // the guard.
            var old = _selected.OrNull();
            if (ReferenceEquals(old, selected)) return;
            ExecuteEvents.Execute(old, eventData, ExecuteEvents.DeselectHandler);
            // Assigned between the two events: deselect handlers still read the old object as the
            // current selection, select handlers already read the new one.
            _selected = selected;
            ExecuteEvents.Execute(selected, eventData, ExecuteEvents.SelectHandler);
        }
        finally { AlreadySelecting = false; }
    }

    /// <summary>The pointer's state (null when that pointer was never seen).</summary>
    public PointerEventData? GetPointerEventData(int pointerId) => _pointers.TryGetValue(pointerId, out var d) ? d : null;

    /// <summary>
    /// True when the pointer is over an object some raycaster finds. −1 (the mouse) on the desktop asks about finger 0
    /// while it is down, else about what lies under the mouse now.
    /// </summary>
    public bool IsPointerOverElement(int pointerId = -1)
    {
        var input = Runtime.Input;
        if (pointerId == -1 && input.SimulateTouchWithMouse && _pointers.TryGetValue(0, out var f0) && input.GetMouseButton(0))
            return f0.PointerEnter.Exists();
        // A finger counts only while it is among the current touches, because its entry outlives
        // it. Negative ids that fail this test go on to a fresh raycast; fingers do not.
        if (_pointers.TryGetValue(pointerId, out var d) && (pointerId >= 0 ? IsTouchActive(pointerId) : true) && d.PointerEnter.Exists()) return true;
        if (pointerId >= 0) return false;
        // A separate probe keeps this query from altering the position or hits stored for the real
        // pointer.
        _probe ??= new PointerEventData(this);
        _probe.PointerId = pointerId;
        _probe.Position = input.MousePosition;
        RaycastAll(_probe, _results);
        bool over = _results.Count > 0;
        _results.Clear();
        return over;
    }

    private bool IsTouchActive(int finger)
    {
        var touches = Runtime.Input.Touches;
        for (int i = 0; i < touches.Count; i++) if (touches[i].FingerId == finger) return true;
        return false;
    }

    /// <summary>Every raycaster's hits at the pointer's position, front-most first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        var raycasters = UISystem.Of(Runtime).Raycasters;
        for (int i = 0; i < raycasters.Count; i++)
        {
            var r = raycasters[i];
            if (!r.IsRaycasterActive) continue;
            // A raycaster that throws is logged and the rest still run; hits it added before
            // throwing stay in the list.
            try { r.Raycast(eventData, results); }
            catch (Exception e) { Log.Exception(e); }
        }
        if (results.Count > 1) results.Sort(RaycastComparer.Comparison);
    }

    /// <summary>
    /// Gets the stored state or adds a new one. For touches, created makes the caller report a zero
    /// Delta, since a new entry has no earlier finger position to subtract.
    /// </summary>
    private PointerEventData Pointer(int id, out bool created)
    {
        created = !_pointers.TryGetValue(id, out var d);
        if (created) { d = new PointerEventData(this) { PointerId = id }; _pointers[id] = d; }
        return d!;
    }

    /// <summary>One frame of event processing (called by the UI in EarlyUpdate).</summary>
    internal void Process()
    {
        if (!IsActiveAndEnabled || !GameObject.ActiveInHierarchy) return;
        var sel = _selected.OrNull();
        // Drops the reference to a destroyed selection, without sending a deselect event.
        if (_selected is not null && sel is null) _selected = null;
        if (sel is not null) ExecuteEvents.Execute(sel, BaseData, ExecuteEvents.UpdateSelectedHandler);
        ProcessTouches();
        ProcessMouse();
    }

    private void ProcessTouches()
    {
        var input = Runtime.Input;
        var touches = input.Touches;
        _seen.Clear();
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            _seen.Add(t.FingerId);
            var d = Pointer(t.FingerId, out bool created);
            bool pressed = t.Phase == TouchPhase.Began;
            bool released = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            // Must come before Position is overwritten, as it needs the previous one: from (100,
            // 50) to (104, 50) gives (4, 0). A finger id that is pressed again starts at zero
            // instead of jumping from where it last lifted.
            d.Delta = pressed || created ? Vector2.Zero : t.Position - d.Position;
            d.Position = t.Position;
            d.Button = InputButton.Left;
            d.ScrollDelta = Vector2.Zero;
            d.Reset();
            RaycastAll(d, _results);
            d.PointerCurrentRaycast = _results.Count > 0 ? _results[0] : default;
            _results.Clear();
            ProcessPress(d, pressed, released, t.Phase == TouchPhase.Canceled, isTouch: true);
            // ProcessPress has already sent the exits for a lifted finger; running ProcessMove
            // after it would enter the object again.
            if (!released)
            {
                ProcessMove(d);
                ProcessDrag(d);
            }
        }
        // Fingers that vanished without an end (focus lost, input reset): cancel their presses.
        _stale.Clear();
        // Ids are gathered first so that handlers run only after the dictionary enumeration has
        // ended. The three null tests skip fingers already released, which would otherwise be
        // cancelled again each frame; mouse ids are negative and left out.
        foreach (var (id, d) in _pointers)
            if (id >= 0 && !_seen.Contains(id) && (d.PointerPress is not null || d.PointerDrag is not null || d.PointerEnter is not null)) _stale.Add(id);
        foreach (var id in _stale) ProcessPress(_pointers[id], false, true, true, isTouch: true);
    }

    private void ProcessMouse()
    {
        var input = Runtime.Input;
        if (!input.MousePresent) return;
        var pos = input.MousePosition;
        bool moved = pos != _lastMouse;
        _lastMouse = pos;
        // When the mouse simulates touch, its left button arrives as finger 0 through
        // ProcessTouches, so it is skipped here to avoid sending each event twice.
        bool hover = !input.SimulateTouchWithMouse;
        bool anyButton = false;
        for (int b = 0; b < 3; b++)
            if ((b > 0 || hover) && (input.GetMouseButton(b) || input.GetMouseButtonDown(b) || input.GetMouseButtonUp(b))) anyButton = true;
        var scroll = input.MouseScrollDelta;
        // With no movement, button or wheel activity nothing is cast, and hover stays as it was.
        if (!moved && !anyButton && scroll == Vector2.Zero) return;

        RaycastResult hit = default;
        bool casted = false;
        // All buttons and the wheel share one raycast per frame, made when first needed. Ids
        // follow from the button: b = 0, 1, 2 gives −1, −2, −3.
        for (int b = 0; b < 3; b++)
        {
            if (b == 0 && !hover) continue;
            bool down = input.GetMouseButtonDown(b), up = input.GetMouseButtonUp(b), held = input.GetMouseButton(b);
            int id = -1 - b;
            // Idle right and middle buttons are skipped, while the left one always goes on because
            // it also carries hover.
            if (b > 0 && !down && !up && !held) continue;
            if (!casted) { hit = CastAt(pos, -1); casted = true; }
            var d = Pointer(id, out bool created);
            d.Delta = created || down ? Vector2.Zero : pos - d.Position;
            d.Position = pos;
            d.Button = (InputButton)b;
            d.ScrollDelta = Vector2.Zero;
            d.Reset();
            d.PointerCurrentRaycast = hit;
            ProcessPress(d, down, up, false, isTouch: false);
            // Hover follows the left pointer; the other buttons update their entered object only
            // on press and release.
            if (b == 0) ProcessMove(d);
            if (held || down) ProcessDrag(d);
        }
        if (scroll != Vector2.Zero)
        {
            if (!casted) { hit = CastAt(pos, -1); casted = true; }
            var d = Pointer(-1, out _);
            d.Position = pos;
            d.ScrollDelta = scroll;
            d.PointerCurrentRaycast = hit;
            var target = ExecuteEvents.GetEventHandler<IScrollHandler>(hit.GameObject);
            ExecuteEvents.ExecuteHierarchy(target, d, ExecuteEvents.ScrollHandler);
            // The data object is reused by later events of this pointer, so the wheel movement
            // must not linger in it.
            d.ScrollDelta = Vector2.Zero;
        }
    }

    /// <summary>
    /// Casts with the stored data of the given pointer at another position, then puts the old
    /// position back, because ProcessMouse still subtracts it to get Delta.
    /// </summary>
    private RaycastResult CastAt(Vector2 pos, int id)
    {
        var probe = Pointer(id, out _);
        var saved = probe.Position;
        probe.Position = pos;
        RaycastAll(probe, _results);
        probe.Position = saved;
        var r = _results.Count > 0 ? _results[0] : default;
        _results.Clear();
        return r;
    }

    /// <summary>
    /// Handles press before release, so a mouse button that goes down and up within one frame still
    /// gives a full press. A canceled release sends up, end drag and the exits, but neither click
    /// nor drop.
    /// </summary>
    private void ProcessPress(PointerEventData d, bool pressed, bool released, bool canceled, bool isTouch)
    {
        var over = d.PointerCurrentRaycast.GameObject;
        if (over is not null && over.IsDestroyed) over = null;
        if (pressed)
        {
            d.EligibleForClick = true;
            d.Delta = Vector2.Zero;
            d.Dragging = false;
            d.UseDragThreshold = true;
            d.PressPosition = d.Position;
            d.PointerPressRaycast = d.PointerCurrentRaycast;
            // Runs before the down event, so a selection made by a down handler is not undone by
            // this press.
            DeselectIfSelectionChanged(over, d);
            if (!ReferenceEquals(d.PointerEnter, over)) HandlePointerExitAndEnter(d, over);

            d.PressAssignedByHandler = false;
            // The press target is the nearest object upwards that handles down, else the nearest
            // that handles click. An object with only a click handler can therefore still be
            // matched on release.
            var newPressed = ExecuteEvents.ExecuteHierarchy(over, d, ExecuteEvents.PointerDownHandler)
                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            // If the flag was set while the down handlers ran, the PointerPress they left replaces
            // the target found above.
            if (d.PressAssignedByHandler) newPressed = d.PointerPress;
            float time = Runtime.Time.UnscaledTime;
            // Presses on the same object at 1.00 and 1.20 count 1, then 2; a third at 1.60 comes
            // 0.40 after the second, not under 0.3, so the count restarts at 1. A press that finds
            // no target also gives 1.
            if (newPressed is not null && ReferenceEquals(newPressed, d.LastPress) && time - d.ClickTime < DoubleClickTime) d.ClickCount++;
            else d.ClickCount = 1;
            d.ClickTime = time;
            d.SetPress(newPressed);
            d.RawPointerPress = over;

            // Looked up separately from the press target, so a button inside a scroll view can
            // take the press while the scroll view takes the drag. UseDragThreshold was set above,
            // so a handler called here can still turn it off.
            d.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
            if (d.PointerDrag is not null) ExecuteEvents.Execute(d.PointerDrag, d, ExecuteEvents.InitializePotentialDragHandler);
        }
        if (released)
        {
            ExecuteEvents.Execute(d.PointerPress, d, ExecuteEvents.PointerUpHandler);
            // A click needs the handler found under the release point to be the pressed object
            // itself. Pressing one child of a button and releasing on another still clicks, since
            // both lead up to the button.
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            if (!canceled && d.PointerPress is not null && ReferenceEquals(d.PointerPress, clickHandler) && d.EligibleForClick)
                ExecuteEvents.Execute(d.PointerPress, d, ExecuteEvents.PointerClickHandler);
            else if (!canceled && d.PointerDrag is not null && d.Dragging)
                ExecuteEvents.ExecuteHierarchy(over, d, ExecuteEvents.DropHandler);
            d.EligibleForClick = false;
            d.SetPress(null);
            d.RawPointerPress = null;
            // Sent after the drop and while Dragging is still true; a canceled drag gets it too.
            if (d.PointerDrag is not null && d.Dragging) ExecuteEvents.Execute(d.PointerDrag, d, ExecuteEvents.EndDragHandler);
            d.Dragging = false;
            d.PointerDrag = null;
            // A lifted finger is over nothing, so everything is exited. The mouse stays on screen,
            // so if it is now over another object, hover is ended and built anew there.
            if (isTouch) HandlePointerExitAndEnter(d, null);
            else if (!ReferenceEquals(over, d.PointerEnter)) { HandlePointerExitAndEnter(d, null); HandlePointerExitAndEnter(d, over); }
        }
    }

    private void ProcessMove(PointerEventData d)
    {
        var target = d.PointerCurrentRaycast.GameObject;
        HandlePointerExitAndEnter(d, target is not null && target.IsDestroyed ? null : target);
    }

    private void ProcessDrag(PointerEventData d)
    {
        if (!d.IsPointerMoving() || d.PointerDrag is null) return;
        if (d.PointerDrag.IsDestroyed) { d.PointerDrag = null; return; }
        if (!d.Dragging && ShouldStartDrag(d.PressPosition, d.Position, PixelDragThreshold, d.UseDragThreshold))
        {
            // Begin drag handlers still see Dragging as false. They may also clear PointerDrag,
            // which is why it is tested again below.
            ExecuteEvents.Execute(d.PointerDrag, d, ExecuteEvents.BeginDragHandler);
            d.Dragging = true;
            d.EligibleForClick = false; // a drag is never a tap, even when it ends where it began
        }
        if (d.Dragging && d.PointerDrag is not null)
        {
            // When the drag belongs to another object than the press, the pressed one gets its up
            // event now and loses the press, so scrolling from a button does not click it.
            if (!ReferenceEquals(d.PointerPress, d.PointerDrag))
            {
                ExecuteEvents.Execute(d.PointerPress, d, ExecuteEvents.PointerUpHandler);
                d.EligibleForClick = false;
                d.SetPress(null);
                d.RawPointerPress = null;
            }
            ExecuteEvents.Execute(d.PointerDrag, d, ExecuteEvents.DragHandler);
        }
    }

    /// <summary>
    /// Compares squares to avoid a root. With threshold 10, a move of (6, 8) gives 100 and starts
    /// the drag; (6, 7) gives 85 and does not.
    /// </summary>
    private static bool ShouldStartDrag(Vector2 press, Vector2 pos, float threshold, bool useThreshold) =>
        !useThreshold || (press - pos).LengthSquared() >= threshold * threshold;

    /// <summary>
    /// Only clears, never selects. Pressing a child of the selected object keeps the selection,
    /// because the lookup climbs to the selected parent; pressing empty space clears it.
    /// </summary>
    private void DeselectIfSelectionChanged(GameObject? over, BaseEventData d)
    {
        var handler = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (!ReferenceEquals(handler, CurrentSelectedGameObject)) SetSelectedGameObject(null, d);
    }

    /// <summary>
    /// Nearest shared ancestor, counting the objects themselves: for a parent and its child it
    /// returns the parent. Null when either is null or they share no root.
    /// </summary>
    private static GameObject? FindCommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var t1 = a.Transform; t1 is not null; t1 = t1.Parent)
            for (var t2 = b.Transform; t2 is not null; t2 = t2.Parent)
                if (ReferenceEquals(t1, t2)) return t1.GameObject;
        return null;
    }

    /// <summary>
    /// Hovered lists the objects that were sent enter and not yet exit: the target and its
    /// ancestors. Moving from A to B, both under P, exits A and enters B while P hears nothing.
    /// Moving from a child to its parent only exits the child.
    /// </summary>
    private static void HandlePointerExitAndEnter(PointerEventData d, GameObject? target)
    {
        if (d.PointerEnter is not null && d.PointerEnter.IsDestroyed) d.PointerEnter = null;
        // With no new target, or with the old one gone or destroyed, there is no path to walk, so
        // every object still in Hovered is exited instead.
        if (target is null || d.PointerEnter is null)
        {
            for (int i = 0; i < d.Hovered.Count; i++) ExecuteEvents.Execute(d.Hovered[i], d, ExecuteEvents.PointerExitHandler);
            d.Hovered.Clear();
            if (target is null) { d.PointerEnter = null; return; }
        }
        if (ReferenceEquals(d.PointerEnter, target)) return;
        var common = FindCommonRoot(d.PointerEnter, target);
        if (d.PointerEnter is not null)
        {
            for (var t = d.PointerEnter.Transform; t is not null; t = t.Parent)
            {
                if (common is not null && ReferenceEquals(common.Transform, t)) break;
                ExecuteEvents.Execute(t.GameObject, d, ExecuteEvents.PointerExitHandler);
                d.Hovered.Remove(t.GameObject);
            }
        }
        d.PointerEnter = target;
        for (var t = target.Transform; t is not null && !ReferenceEquals(t.GameObject, common); t = t.Parent)
        {
            ExecuteEvents.Execute(t.GameObject, d, ExecuteEvents.PointerEnterHandler);
            d.Hovered.Add(t.GameObject);
        }
    }

    /// <summary>Ends every press and hover (the event system was switched off).</summary>
    private void ReleaseAllPointers()
    {
        foreach (var d in _pointers.Values)
        {
            if (d.PointerPress is not null || d.PointerDrag is not null)
            {
                // Without a hit, no object counts as under the pointer. Passing isTouch as true,
                // even for mouse buttons, makes ProcessPress exit everything rather than enter
                // something again.
                d.PointerCurrentRaycast = default;
                ProcessPress(d, false, true, true, isTouch: true);
            }
            else HandlePointerExitAndEnter(d, null);
        }
        _pointers.Clear();
    }
}
