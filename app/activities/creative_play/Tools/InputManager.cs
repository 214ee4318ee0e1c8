/*
 * Each Update first compares the touch count with the last frame's and, if it changed, rebuilds
 * the finger-to-slot map and empties slots whose touch has gone. It then copies device touches
 * into their slots, or runs the mouse buttons as touches when no finger is down. A press that
 * misses the UI is raycast into the scene, and the object hit stays the slot's target for drag and
 * release calls. The map, click records and cached UI raycaster are shared across the app, while
 * the slot array belongs to the instance.
 */
using System.Numerics;
using Tallowick.Core;
using Wumblet.App.Shell;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.CreativePlay;

/// <summary>
/// Turns the device's touches (and, with no touch down, the mouse buttons) into a fixed number of touch slots that the
/// tools read every frame; raycasts new touches into the scene for <see cref="IInteractable"/> objects and answers
/// whether a screen position lies over the UI. Disabled, it freezes the slots.
/// </summary>
public sealed class InputManager : Behaviour, ICreativePlayInput
{
    /// <summary>Mouse presses closer in time and place than this count as one multi-click.</summary>
    public const float ClickInterval = 0.33f;
    /// <summary>
    /// Squared so that no root is needed: 4 means the presses must be less than 2 screen units
    /// apart.
    /// </summary>
    public const float ClickDistanceSquared = 4f;

    public Camera? inputCamera;
    /// <summary>
    /// Empty slots hold the shared nullTouch, not null. Setting SupportedTouches replaces the whole
    /// array, so a reference kept from before then no longer shows the live slots.
    /// </summary>
    public MyTouch[] touches = Array.Empty<MyTouch>();
    public int touchCount;
    public readonly List<GameObject> ignoreGraphicsGOs = new();
    public int prevTouchCount;
    public bool mousePresent;

    /// <summary>
    /// Refreshed even while fingers are down, so the mouse's movement is measured from the previous
    /// frame once they lift.
    /// </summary>
    private Vector2 lastMousePosition;
    private readonly List<RaycastResult> uiHits = new();

    /// <summary>The slots' shared state of this app (it lives as long as the app, across scenes).</summary>
    private sealed class Shared
    {
        public int supportedTouches = 1;
        public int[] map = { -1 };
        public readonly MyTouch nullTouch = new(MyTouch.EmptyId);
        public int[] clickCounts = { 1 };
        public float[] clickTimes = { float.NegativeInfinity };
        public Vector2[] clickPositions = { new(-1, -1) };
        public GraphicRaycaster? uiRaycaster;
    }

    /// <summary>
    /// Created on first use and then reused by later instances in the same app.
    /// </summary>
    private static Shared S => AppRuntimeContext.Current.GetOrAdd(() => new Shared());

    public static InputManager? Instance
    {
        get => AppRuntimeContext.CurrentOrNull?.GetInstance<InputManager>();
    }

    /// <summary>The live instance kept by <paramref name="context"/> (an object's own app).</summary>
    public static InputManager? In(AppRuntimeContext context) => context.GetInstance<InputManager>();

    /// <summary>The empty slot marker.</summary>
    public static MyTouch nullTouch => S.nullTouch;

    /// <summary>For each device touch index, the slot that holds it, or -1.</summary>
    public static int[] inputTouchesToMyTouchesMap => S.map;

    public static int[] mouseClickCounts => S.clickCounts;

    /// <summary>The number of slots; setting it drops every touch in progress (without a release).</summary>
    public int SupportedTouches
    {
        get => S.supportedTouches;
        set
        {
            int n = Math.Max(1, value);
            var s = S;
            s.supportedTouches = n;
            // The arrays are replaced together because they are indexed by the same range; a
            // longer slot array beside a shorter click array would overrun it. Every slot gets the
            // same nullTouch object, so writing to an empty slot would alter them all.
            touches = new MyTouch[n];
            Array.Fill(touches, s.nullTouch);
            s.map = new int[n];
            Array.Fill(s.map, -1);
            s.clickCounts = new int[n];
            Array.Fill(s.clickCounts, 1);
            s.clickTimes = new float[n];
            Array.Fill(s.clickTimes, float.NegativeInfinity);
            s.clickPositions = new Vector2[n];
            Array.Fill(s.clickPositions, new Vector2(-1, -1));
        }
    }

    /// <summary>
    /// Registers under both the class and the interface, and OnDestroy has to clear both. Setting
    /// SupportedTouches here also resets the shared map and click counts left by an earlier scene.
    /// </summary>
    protected override void Awake()
    {
        this.App().SetInstance(this);
        this.App().SetInstance<ICreativePlayInput>(this);
        SupportedTouches = 2;
    }

    protected override void OnDestroy()
    {
        this.App().ClearInstance(this);
        this.App().ClearInstance<ICreativePlayInput>(this);
        // The shared state outlives this scene, so the cached raycaster is dropped and the next UI
        // test looks it up again.
        S.uiRaycaster = null;
    }

    protected override void Start()
    {
        mousePresent = Input.MousePresent;
        lastMousePosition = Input.MousePosition;
    }

    /// <summary>Stops reading touches (the navigation does this before leaving the scene).</summary>
    public void SwitchOff() => Enabled = false;

    private static bool IsEmpty(MyTouch t) => ReferenceEquals(t, S.nullTouch);

    /// <summary>
    /// The release frame counts as active too, so the slot survives long enough for Update to end
    /// it.
    /// </summary>
    private bool MouseActive(int b) => Input.GetMouseButtonDown(b) || Input.GetMouseButton(b) || Input.GetMouseButtonUp(b);

    protected override void Update()
    {
        float now = Time.GameTime;
        int supported = S.supportedTouches;
        // The slot count is shared but the array is not, so this brings an instance's array into
        // line before anything indexes it.
        if (touches.Length != supported) SupportedTouches = supported;
        int deviceCount = Input.TouchCount;
        touchCount = deviceCount;
        // Buttons count only when no finger is down. With two slots and buttons 0 and 1 held,
        // touchCount becomes 2; button 2 is ignored because it has no slot.
        if (deviceCount == 0 && mousePresent)
            for (int b = 0; b < supported && b < 3; b++)
                if (MouseActive(b)) touchCount++;
        // The map must be rebuilt first, since freeing relies on it to tell which fingers remain.
        // Both come before the loop below so that a finger landing now can take a slot just
        // vacated.
        if (touchCount != prevTouchCount)
        {
            RebuildMap();
            FreeUnmappedSlots();
        }
        prevTouchCount = touchCount;

        int n = Math.Min(deviceCount, supported);
        for (int i = 0; i < n; i++)
        {
            var device = Input.GetTouch(i);
            if (device.Phase == TouchPhase.Began)
            {
                int free = Array.FindIndex(touches, IsEmpty);
                if (free >= 0)
                {
                    // The same MyTouch object stays in the slot for the whole touch. MoveToolState
                    // keeps these references and finds them again by identity, so later frames
                    // must change the object, not replace it.
                    touches[free] = new MyTouch(device.FingerId)
                    {
                        tapCount = device.TapCount,
                        type = device.Type,
                        pressure = device.Pressure,
                        initTime = now,
                        initPos = device.Position,
                        position = device.Position,
                        phase = TouchPhase.Began,
                    };
                    RebuildMap();
                }
            }
            // The map gives -1 for a finger that found no free slot; it is skipped.
            int slotIndex = S.map[i];
            if (slotIndex < 0) continue;
            var slot = touches[slotIndex];
            slot.position = device.Position;
            slot.phase = device.Phase;
            slot.pressure = device.Pressure;
            slot.tapDuration = now - slot.initTime;
            // Keeps the farthest distance from the start, not the path length: a finger that goes
            // 30 units out and returns still reads 30.
            slot.travelled = MathF.Max(slot.travelled, Vector2.Distance(slot.position, slot.initPos));
            if (slot.phase == TouchPhase.Began)
            {
                // Over the UI the slot is still filled for the tools to read, but it gets no scene
                // target, so its later drags and release call nobody.
                if (GetGraphicGOContainingScreenPos(slot.position) is null) PressInScene(slot, endEarlierFirst: true);
            }
            else if (slot.phase is TouchPhase.Moved or TouchPhase.Stationary) slot.interactableInterface?.OnPointerDrag(slot);
            else if (slot.phase == TouchPhase.Ended) Release(slot);
        }

        var mouse = Input.MousePosition;
        bool moved = mouse != lastMousePosition;
        lastMousePosition = mouse;
        if (mousePresent && deviceCount == 0)
            for (int b = 0; b < supported && b < 3; b++)
            {
                int id = MyTouch.MouseId(b);
                // Button b always uses slot b, unlike fingers, which take the first empty one.
                var slot = touches[b];
                // The press frame is left out so that the slot still reads Began for that frame,
                // and the id test skips a slot this button does not hold.
                if (Input.GetMouseButton(b) && slot.fingerId == id && !Input.GetMouseButtonDown(b))
                {
                    if (moved)
                    {
                        slot.phase = TouchPhase.Moved;
                        slot.position = mouse;
                        slot.travelled = MathF.Max(slot.travelled, Vector2.Distance(mouse, slot.initPos));
                    }
                    else slot.phase = TouchPhase.Stationary;
                    slot.tapDuration = now - slot.initTime;
                    slot.interactableInterface?.OnPointerDrag(slot);
                }
                if (Input.GetMouseButtonDown(b))
                {
                    var s = S;
                    var press = new MyTouch(id) { phase = TouchPhase.Began, position = mouse, initPos = mouse, initTime = now };
                    // Each press is compared with the one before it, not the first. Presses at
                    // 1.00 s and 1.20 s on one spot give tapCount 2; another at 1.60 s is 0.40 s
                    // later and starts again at 1.
                    if (now - s.clickTimes[b] < ClickInterval && Vector2.DistanceSquared(mouse, s.clickPositions[b]) < ClickDistanceSquared) s.clickCounts[b]++;
                    else s.clickCounts[b] = 1;
                    press.tapCount = s.clickCounts[b];
                    s.clickPositions[b] = mouse;
                    s.clickTimes[b] = now;
                    touches[b] = press;
                    if (GetGraphicGOContainingScreenPos(mouse) is null) PressInScene(press, endEarlierFirst: false);
                }
                // Reads the slot again because the press above may have just replaced it, as when
                // a button goes down and up within one frame.
                if (Input.GetMouseButtonUp(b) && touches[b].fingerId == id) EndTouch(b);
            }
    }

    /// <summary>
    /// Matches by finger id because a finger's device index can shift when another lifts: if the
    /// finger at index 0 leaves, the one in slot 1 may move to index 0, and map[0] then becomes 1.
    /// </summary>
    private void RebuildMap()
    {
        var map = S.map;
        Array.Fill(map, -1);
        int n = Math.Min(Input.TouchCount, S.supportedTouches);
        for (int i = 0; i < n; i++)
        {
            int finger = Input.GetTouch(i).FingerId;
            for (int s = 0; s < touches.Length; s++)
                if (!IsEmpty(touches[s]) && touches[s].fingerId == finger) map[i] = s;
        }
    }

    private void FreeUnmappedSlots()
    {
        var map = S.map;
        for (int s = 0; s < touches.Length; s++)
        {
            var slot = touches[s];
            if (IsEmpty(slot)) continue;
            // The map holds device fingers only, so a mouse slot is judged by its button instead;
            // otherwise it would be emptied while still held.
            int button = MouseButtonOf(slot.fingerId);
            if (button >= 0)
            {
                if (!MouseActive(button)) touches[s] = S.nullTouch;
            }
            else if (Array.IndexOf(map, s) < 0) touches[s] = S.nullTouch;
        }
    }

    private int MouseButtonOf(int fingerId)
    {
        for (int b = 0; b < touches.Length; b++)
            if (fingerId == MyTouch.MouseId(b)) return b;
        return -1;
    }

    private Camera? RayCamera => inputCamera ?? Camera.Main;

    /// <summary>
    /// Finds the scene object under the touch and makes its first IInteractable the slot's target.
    /// The target and its fields are set before OnPointerDown, so the handler can read them. With
    /// no camera or no hit, the slot is left as it was.
    /// </summary>
    private void PressInScene(MyTouch slot, bool endEarlierFirst)
    {
        var cam = RayCamera;
        if (cam is null || !Physics.Raycast(cam.ScreenPointToRay(slot.position), out var hit)) return;
        if (endEarlierFirst) slot.interactableInterface?.OnPointerUp(slot);
        var go = hit.Collider.GameObject;
        slot.interactableInterface = go.GetComponents<Component>().OfType<IInteractable>().FirstOrDefault();
        if (slot.interactableInterface is null) return;
        slot.draggedGameObject = go;
        slot.initWorldPos = hit.Point;
        slot.interactableInterface.OnPointerDown(slot);
    }

    /// <summary>
    /// OnPointerUp comes first, then OnPointerUpAsButton only if the ray still meets the pressed
    /// object's own collider, so sliding off cancels the click. Clearing the target afterwards
    /// keeps a second release of the slot from calling it again.
    /// </summary>
    private void Release(MyTouch slot)
    {
        if (slot.interactableInterface is { } target)
        {
            target.OnPointerUp(slot);
            var cam = RayCamera;
            var collider = slot.draggedGameObject?.GetComponent<Collider>();
            if (cam is not null && collider is not null)
            {
                var ray = cam.ScreenPointToRay(slot.position);
                if (collider.Raycast(ray.Origin, ray.Direction, out _, float.PositiveInfinity)) target.OnPointerUpAsButton(slot);
            }
        }
        slot.draggedGameObject = null;
        slot.interactableInterface = null;
    }

    /// <summary>
    /// Ends slot <paramref name="touchID"/> at once, as a release. A mouse slot ends at the mouse; a finger's slot ends
    /// where that finger was last seen (never at another finger's position).
    /// </summary>
    public void EndTouch(int touchID)
    {
        if (touchID < 0 || touchID >= touches.Length) return;
        var slot = touches[touchID];
        if (IsEmpty(slot)) return;
        // The slot stays in the array with phase Ended, so tools can still see the release;
        // FreeUnmappedSlots empties it later.
        slot.phase = TouchPhase.Ended;
        if (MouseButtonOf(slot.fingerId) >= 0) slot.position = Input.MousePosition;
        Release(slot);
    }

    /// <summary>The UI object under a screen position (those in <see cref="ignoreGraphicsGOs"/> left out), or none.</summary>
    public GameObject? GetGraphicGOContainingScreenPos(Vector2 screenPos)
    {
        var s = S;
        // Looked up again when the cached raycaster no longer exists. If none is found the answer
        // is null, which callers take as "not over the UI", so the press goes on into the scene.
        if (s.uiRaycaster is null || !s.uiRaycaster.Exists())
        {
            s.uiRaycaster = GameObject.Find("UICamera")?.GetComponentInChildren<GraphicRaycaster>();
            if (s.uiRaycaster is null)
            {
                Log.Error("There is no Graphic raycaster in the scene!");
                return null;
            }
        }
        uiHits.Clear();
        s.uiRaycaster.Raycast(new PointerEventData(EventSystem.Current) { Position = screenPos }, uiHits);
        uiHits.Sort(RaycastComparer.Instance);
        // Returns the first hit in the comparer's order that is not ignored. Only the listed
        // objects themselves are skipped, not their children.
        foreach (var hit in uiHits)
            if (hit.GameObject is { } go && !ignoreGraphicsGOs.Contains(go)) return go;
        return null;
    }
}
