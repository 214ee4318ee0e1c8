/*
 * Turns raw finger and mouse input into touch slots and calls the pressed object's handlers. Each
 * Update counts the active touches, rebuilds the finger map and drops dead slots when that count
 * changes, then feeds either the fingers or, with no finger down, the mouse buttons through Press,
 * drag calls and Release. Slots, map and click history live in one Shared object per app context,
 * and the touches field refers to the same slot array. Empty slots hold one common marker object,
 * recognised by reference. A touch keeps the target it was pressed on until it is released,
 * wherever it moves.
 */
using System.Numerics;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.ShapesColors
{
    /// <summary>
    /// The touch dispatcher of the character scenes: up to two fingers, or the mouse buttons when no finger touches,
    /// become <see cref="MyTouch"/> slots; a press picks the scene object under it (a UI graphic under the finger has
    /// priority and blocks it) and that object's <see cref="IInteractable"/> operations are called while it lasts.
    /// </summary>
    public sealed class InputManager : Behaviour
    {
        /// <summary>
        /// Differs from the mouse ids −1000 and −2000, so an empty slot does not pass for a mouse
        /// button.
        /// </summary>
        public const int EmptySlotId = -999;
        public const float DoubleClickSeconds = 0.33f;

        public Camera? inputCamera;
        /// <summary>
        /// The shared slot array itself, not a copy. Update fetches it again because setting
        /// SupportedTouches replaces the array.
        /// </summary>
        private MyTouch[] touches = Array.Empty<MyTouch>();
        private int touchCount;
        public List<GameObject> ignoreGraphicsGOs = new();
        private int prevTouchCount;
        private bool mousePresent;
        private bool enabledOnce;
        private readonly List<RaycastResult> uiHits = new();

        /// <summary>Per-runtime state that outlives a scene (the slots, finger map and click counting).</summary>
        private sealed class Shared
        {
            public int supportedTouches = 1;
            /// <summary>
            /// Maps a finger's index in this frame's input to its slot, or −1 for none. Indices can
            /// shift when a finger lifts, while slots stay put.
            /// </summary>
            public int[] inputTouchesToMyTouchesMap = Array.Empty<int>();
            /// <summary>
            /// One instance fills every empty slot, so a value written to it would show in all of
            /// them.
            /// </summary>
            public readonly MyTouch nullTouch = new(EmptySlotId);
            public int[] mouseClickCounts = Array.Empty<int>();
            public float[] mouseClicksLastTimes = Array.Empty<float>();
            public Vector2[] mouseClicksLastInitPositions = Array.Empty<Vector2>();
            public MyTouch[] slots = Array.Empty<MyTouch>();
        }

        private static Shared S => AppRuntimeContext.Current.GetOrAdd(() => new Shared());

        public static InputManager? Instance => AppRuntimeContext.CurrentOrNull?.GetInstance<InputManager>();
        /// <summary>The instance kept by <paramref name="context"/> (an object's own app).</summary>
        public static InputManager? In(Wumblet.App.Core.AppRuntimeContext context) => context.GetInstance<InputManager>();

        public static MyTouch NullTouch => S.nullTouch;

        public static int SupportedTouches
        {
            get => S.supportedTouches;
            set
            {
                // Replaces all slots and click history, so references to the old arrays go stale.
                var s = S;
                s.supportedTouches = value;
                s.slots = new MyTouch[value];
                s.inputTouchesToMyTouchesMap = new int[value];
                s.mouseClickCounts = new int[value];
                s.mouseClicksLastTimes = new float[value];
                s.mouseClicksLastInitPositions = new Vector2[value];
                for (int i = 0; i < value; i++)
                {
                    s.inputTouchesToMyTouchesMap[i] = -1;
                    s.slots[i] = s.nullTouch;
                    s.mouseClickCounts[i] = 1;
                    // Makes the first click's elapsed time infinite, so it cannot count as a
                    // repeat.
                    s.mouseClicksLastTimes[i] = float.NegativeInfinity;
                    s.mouseClicksLastInitPositions[i] = new Vector2(-1f, -1f);
                }
            }
        }

        /// <summary>The current slots (the empty marker where no touch is).</summary>
        public IReadOnlyList<MyTouch> Slots => touches;
        public int TouchCount => touchCount;

        protected override void Awake()
        {
            this.App().SetInstance(this);
            // Must precede the next line, as this setter creates the slots.
            SupportedTouches = 2;
            touches = S.slots;
        }

        protected override void OnDestroy() => AppRuntimeContext.CurrentOrNull?.ClearInstance(this);

        protected override void OnEnable()
        {
            // Mouse presence and the camera are settled once; a camera assigned beforehand is
            // kept.
            if (enabledOnce) return;
            enabledOnce = true;
            mousePresent = Input.MousePresent;
            inputCamera ??= Camera.Main;
        }

        /// <summary>
        /// Runs on both leaving and returning, since releases that happen while the app is away
        /// might not be reported.
        /// </summary>
        protected override void OnApplicationPause(bool paused) => ForceEndAllTouches();
        protected override void OnApplicationFocus(bool focused) => ForceEndAllTouches();

        public static int IndexOf<T>(T[] array, T element) where T : class
        {
            for (int i = 0; i < array.Length; i++)
                if (ReferenceEquals(array[i], element)) return i;
            return -1;
        }

        /// <summary>
        /// Button 0 gives −1000 and button 1 gives −2000.
        /// </summary>
        private static int MouseId(int button) => -1000 * (button + 1);

        /// <summary>
        /// Includes the release frame, so the button still counts as a touch then. Otherwise the
        /// count would drop and DestroyUnmappedTouches would empty the slot before Release could
        /// report a click.
        /// </summary>
        private bool MouseActive(int b) => Input.GetMouseButton(b) || Input.GetMouseButtonDown(b) || Input.GetMouseButtonUp(b);

        protected override void Update()
        {
            touches = S.slots;
            int fingers = Input.TouchCount;
            touchCount = fingers;
            if (fingers == 0 && mousePresent)
            {
                touchCount = 0;
                for (int b = 0; b < SupportedTouches; b++) if (MouseActive(b)) touchCount++;
            }
            if (touchCount != prevTouchCount)
            {
                // The map must be fresh before the next call, which treats fingers missing from it
                // as gone.
                UpdateMap();
                DestroyUnmappedTouches();
            }
            prevTouchCount = touchCount;

            float now = Time.GameTime;
            if (fingers > 0)
            {
                var map = S.inputTouchesToMyTouchesMap;
                for (int i = 0; i < Math.Min(fingers, SupportedTouches); i++)
                {
                    var finger = Input.GetTouch(i);
                    if (finger.Phase == TouchPhase.Began)
                    {
                        // A finger that begins with no free slot is not tracked: its map entry
                        // stays −1 and it is skipped below.
                        int free = IndexOf(touches, S.nullTouch);
                        if (free >= 0)
                        {
                            touches[free] = new MyTouch(finger.FingerId)
                            {
                                tapCount = finger.TapCount, type = finger.Type, pressure = finger.Pressure, initTime = now, initPos = finger.Position,
                            };
                            // Enters the new slot in the map; the local map variable sees it
                            // because the array is refilled in place.
                            UpdateMap();
                        }
                    }
                    int s = map[i];
                    if (s < 0) continue;
                    var t = touches[s];
                    t.position = finger.Position;
                    t.phase = finger.Phase;
                    t.pressure = finger.Pressure;
                    t.tapDuration = now - t.initTime;
                    // The farthest distance from the start, not the path length: moving 30 units
                    // out and back leaves 30, so a drag can still be told from a tap.
                    t.travelled = MathF.Max(t.travelled, Vector2.Distance(t.initPos, t.position));
                    if (t.phase == TouchPhase.Began) Press(t, releaseEarlier: true);
                    else if (t.phase is TouchPhase.Moved or TouchPhase.Stationary) t.interactableInterface?.OnPointerDrag(t);
                    else if (t.phase == TouchPhase.Ended) Release(t);
                }
            }
            else if (mousePresent)
            {
                for (int b = 0; b < SupportedTouches; b++)
                {
                    int id = MouseId(b);
                    var pos = Input.MousePosition;
                    // The press frame is left out, so drag calls start one frame after
                    // OnPointerDown. Button b uses slot b, and the id check makes sure the slot
                    // holds this button's touch.
                    if (Input.GetMouseButton(b) && !Input.GetMouseButtonDown(b) && touches[b].fingerId == id)
                    {
                        var t = touches[b];
                        if (pos != t.position)
                        {
                            t.phase = TouchPhase.Moved;
                            t.position = pos;
                            t.travelled = MathF.Max(t.travelled, Vector2.Distance(t.initPos, pos));
                        }
                        else t.phase = TouchPhase.Stationary;
                        t.tapDuration = now - t.initTime;
                        t.interactableInterface?.OnPointerDrag(t);
                    }
                    if (Input.GetMouseButtonDown(b))
                    {
                        var s = S;
                        var t = new MyTouch(id) { phase = TouchPhase.Began, position = pos, initPos = pos, initTime = now };
                        // Measured from the previous press and within 2 units of it, as 4 is the
                        // squared distance. Presses on one spot at 1.00, 1.20 and 1.60 s count 1,
                        // 2 and 1, the last gap being 0.40 s.
                        bool again = now - s.mouseClicksLastTimes[b] < DoubleClickSeconds && Vector2.DistanceSquared(pos, s.mouseClicksLastInitPositions[b]) < 4f;
                        s.mouseClickCounts[b] = again ? s.mouseClickCounts[b] + 1 : 1;
                        t.tapCount = s.mouseClickCounts[b];
                        s.mouseClicksLastInitPositions[b] = pos;
                        s.mouseClicksLastTimes[b] = now;
                        touches[b] = t;
                        Press(t, releaseEarlier: false);
                    }
                    // Placed after the press block, so a press and release reported in the same
                    // frame both reach the target.
                    if (Input.GetMouseButtonUp(b) && touches[b].fingerId == id)
                    {
                        var t = touches[b];
                        t.phase = TouchPhase.Ended;
                        t.position = pos;
                        Release(t);
                    }
                }
            }
        }

        private bool RayHit(Vector2 position, out RaycastHit hit)
        {
            // The out value needs setting here, because a missing camera ends the test before the
            // raycast can fill it.
            hit = default;
            return inputCamera is not null && inputCamera.Exists() && Physics.Raycast(inputCamera.ScreenPointToRay(position), out hit);
        }

        private void Press(MyTouch t, bool releaseEarlier)
        {
            // The touch keeps its slot when UI blocks it or nothing is hit, but has no target, so
            // later drags and the release call nothing.
            if (GetGraphicGOContainingScreenPos(t.position) is not null) return;
            if (!RayHit(t.position, out var hit)) return;
            if (releaseEarlier) t.interactableInterface?.OnPointerUp(t);
            // Looks only on the object that owns the collider; parents are not searched.
            var target = hit.Collider.GameObject.GetComponent<IInteractable>();
            t.interactableInterface = target;
            if (target is null) return;
            // Set before OnPointerDown, so the handler can already read the object and the hit
            // point.
            t.draggedObject = hit.Collider.GameObject;
            t.initWorldPos = hit.Point;
            target.OnPointerDown(t);
        }

        private void Release(MyTouch t)
        {
            if (t.interactableInterface is { } target)
            {
                target.OnPointerUp(t);
                // A click counts only if the release point still hits the pressed object. The null
                // check matters because OnPointerUp may itself have ended the touch through
                // ForceEndAllTouches.
                if (RayHit(t.position, out var hit) && t.draggedObject is not null && hit.Collider.GameObject == t.draggedObject)
                    target.OnPointerUpAsButton(t);
            }
            // The slot stays occupied until the touch count changes; clearing the target keeps
            // ReleaseSlot from sending a second OnPointerUp.
            t.draggedObject = null;
            t.interactableInterface = null;
        }

        /// <summary>The front-most UI graphic under a screen position that is not ignored, or null.</summary>
        public GameObject? GetGraphicGOContainingScreenPos(Vector2 screenPos)
        {
            var es = EventSystem.Current;
            if (es is null || !es.Exists()) return null;
            uiHits.Clear();
            var data = new PointerEventData(es) { Position = screenPos };
            es.RaycastAll(data, uiHits);
            foreach (var r in uiHits)
            {
                if (r.Module is not GraphicRaycaster || r.GameObject is null) continue;
                // An ignored graphic is passed over, but another one behind it can still block the
                // press.
                if (ignoreGraphicsGOs.Contains(r.GameObject)) continue;
                return r.GameObject;
            }
            return null;
        }

        /// <summary>Releases every slot, calling <see cref="IInteractable.OnPointerUp"/> on its target.</summary>
        public void ForceEndAllTouches()
        {
            var slots = S.slots;
            for (int i = 0; i < slots.Length; i++)
            {
                slots[i].interactableInterface?.OnPointerUp(slots[i]);
                // The guard keeps the shared marker untouched. Real touches are cleared because a
                // caller further up may still hold the object.
                if (!ReferenceEquals(slots[i], S.nullTouch)) { slots[i].interactableInterface = null; slots[i].draggedObject = null; }
                slots[i] = S.nullTouch;
            }
        }

        public void UpdateMap()
        {
            var map = S.inputTouchesToMyTouchesMap;
            // Emptied first, so a finger that has left does not keep its old slot.
            for (int i = 0; i < map.Length; i++) map[i] = -1;
            int fingers = Input.TouchCount;
            for (int k = 0; k < Math.Min(fingers, SupportedTouches); k++)
            {
                int id = Input.GetTouch(k).FingerId;
                for (int s = 0; s < touches.Length; s++)
                    if (!ReferenceEquals(touches[s], S.nullTouch) && touches[s].fingerId == id) map[k] = s;
            }
        }

        public void DestroyUnmappedTouches()
        {
            var map = S.inputTouchesToMyTouchesMap;
            for (int s = 0; s < touches.Length; s++)
            {
                // A mouse slot ends once its button is neither held, pressed nor released in this
                // frame.
                for (int j = 0; j < touches.Length && !ReferenceEquals(touches[s], S.nullTouch); j++)
                    if (touches[s].fingerId == MouseId(j) && !MouseActive(j)) ReleaseSlot(s);
                if (ReferenceEquals(touches[s], S.nullTouch)) continue;
                // If fingers 3 and 4 hold slots 0 and 1 and finger 3 lifts, the map becomes 1, −1:
                // slot 0 is released and finger 4 keeps its slot. Mouse touches are not in the
                // map, hence the separate test.
                bool mapped = Array.IndexOf(map, s) >= 0;
                bool mouse = false;
                for (int j = 0; j < touches.Length; j++) if (touches[s].fingerId == MouseId(j)) mouse = true;
                if (!mapped && !mouse) ReleaseSlot(s);
            }
        }

        private void ReleaseSlot(int s)
        {
            // Sends OnPointerUp without a click, and only if Release has not already cleared the
            // target.
            touches[s].interactableInterface?.OnPointerUp(touches[s]);
            touches[s] = S.nullTouch;
        }
    }
}
