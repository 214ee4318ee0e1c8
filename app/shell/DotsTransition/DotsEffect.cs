using System.Collections;
using System.Numerics;
using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.Inputs;
using Velk.Core.UI.Navigation;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;

namespace Tallowick.DotsTransition
{
    /// <summary>
    /// The dots between scenes: a pool of 2D-physics dots that rain into an invisible container on a fill, fall away when
    /// the container opens on a clear, and three rows of base dots at the bottom of screens that keep them. Seen through
    /// its own orthographic camera drawn over the scenes; survives every scene load. Devices below 1100 MB of memory get
    /// no pool, no rain and no touch handling.
    /// </summary>
    public sealed class DotsEffect : Behaviour
    {
        public const int LowMemoryLimitMb = 1100;
        public const float ShownCameraY = 0.15f;
        public const float ClearedCameraY = 1f;
        public const float MoveTime = 2f;
        public const float RainTime = 2f;
        public const float PoolFactor = 4.85f;
        public const float MinimumClearInterval = 1f;
        public const string FillSound = "dot_transition_fill";
        public const string ExitSound = "dot_transition_exit";
        /// <summary>Game seconds between two looks for a control under the lying heap.</summary>
        public const float HeapCheckInterval = 0.5f;
        /// <summary>A control with at least this share of the screen's area is a surface (a background, a veil), not a control the heap hides.</summary>
        public const float SurfaceShare = 0.3f;

        public Template? dotTemplate;
        public EdgeCollider2D? edgeCollider2D;
        public Physics2DRaycaster? physics2DRaycaster;
        public Animator? animator;
        public Camera? cam;
        public Image? fadeImage;
        public AudioSourceAsset? dotsAudioSource;
        public GameObject[] dotsPool = Array.Empty<GameObject>();
        public int dotsPoolPointer;
        public Dot[] baseDots = Array.Empty<Dot>();
        public Dot? invisibleDot;
        public bool ScreenHasDots = true;
        private bool isFilledWithDots;
        private DragDot? draggedDot;
        private IInputGestureService? inputGestures;
        private bool isLowEndDevice;
        // No clear before the first: a clear in the app's first second is not a second one.
        private float timeOfLastClearScreen = float.NegativeInfinity;
        private int animateCameraToID;
        private int fadeRoutineID;
        private int rainRoutineID;
        private UIOverlayTransitionType lastOverlayTransition = UIOverlayTransitionType.NONE;
        private bool started;
        private Rigidbody2D?[] poolBodies = Array.Empty<Rigidbody2D?>();
        // True while the base dots lie as a heap (brought back, no fill or clear since).
        private bool heapLaid;
        private float nextHeapCheck;
        private PointerEventData? heapProbe;
        private readonly List<RaycastResult> heapHits = new();
        private readonly Vector3[] corners = new Vector3[4];

        public bool IsFilledWithDots => isFilledWithDots;
        public bool IsLowEndDevice => isLowEndDevice;
        public Image? FadeImage => fadeImage;
        public bool IsStarted => started;
        public DragDot? DraggedInvisibleDot => draggedDot;

        /// <summary>Whether the base dots lie as a heap now (brought back and neither filled over nor cleared since).</summary>
        public bool HeapLaid => heapLaid;

        /// <summary>Pool dots that are active now.</summary>
        public int ActivePoolDots
        {
            get { int n = 0; foreach (var d in dotsPool) if (d.ActiveSelf) n++; return n; }
        }

        /// <summary>Base dots that are active now.</summary>
        public int ActiveBaseDots
        {
            get { int n = 0; foreach (var d in baseDots) if (d.GameObject.ActiveSelf) n++; return n; }
        }

        protected override void Start() => StartEffect();

        /// <summary>The effect's start (its first frame); runs once, earlier when a fill or clear needs it.</summary>
        public void StartEffect()
        {
            if (started) return;
            started = true;
            // Made as the persistent controller's child it already survives scene loads; standing alone it is kept itself.
            if (GameObject.Transform.Parent is null) KeepAcrossScenes(GameObject);
            isLowEndDevice = Application.SystemMemorySize < LowMemoryLimitMb;
            if (edgeCollider2D is null || cam is null || dotTemplate is null)
            {
                Log.Error("DotsEffect - the template lacks its container, camera or dot");
                return;
            }
            FitContainer();
            MakeBaseDots();
            LayoutDots();
            if (isLowEndDevice) return;
            MakePool();
            MakeInvisibleDot();
            inputGestures = ServiceContainer.HasService<IInputGestureService>() ? ServiceContainer.GetService<IInputGestureService>() : null;
            if (inputGestures is not null)
            {
                inputGestures.Pressed.AddListener(OnPressed);
                inputGestures.Released.AddListener(OnReleased);
                inputGestures.DragBegan.AddListener(OnDragBegan);
            }
        }

        protected override void OnDestroy()
        {
            if (inputGestures is not null)
            {
                inputGestures.Pressed.RemoveListener(OnPressed);
                inputGestures.Released.RemoveListener(OnReleased);
                inputGestures.DragBegan.RemoveListener(OnDragBegan);
            }
            base.OnDestroy();
        }

        // ----- Set-up -----

        private void FitContainer()
        {
            var points = edgeCollider2D!.Points;
            float h = cam!.OrthographicSize * Screen.Width / Math.Max(1f, Screen.Height);
            float cx = cam.Transform.LocalPosition.X;
            points[0].X = cx - h - 0.15f;
            points[1].X = cx - h - 0.15f;
            points[2].X = cx + h + 0.25f;
            points[3].X = cx + h + 0.25f;
            edgeCollider2D.Points = points;
        }

        private float TemplateRadius => DotsTemplate.DotRadius;

        private Vector3 PointWorld(int index)
        {
            var p = edgeCollider2D!.Points[index];
            return Transform.TransformPoint(new Vector3(p, 0));
        }

        private GameObject NewDot(string name)
        {
            var go = dotTemplate!.Instantiate(Transform, false);
            go.Name = name;
            if (go.GetComponent<CircleCollider2D>() is { } circle)
                circle.Offset = Rng.InsideUnitCircle * 0.2f * circle.Radius;
            return go;
        }

        private void MakeBaseDots()
        {
            float r = TemplateRadius;
            float l = PointWorld(1).X, rr = PointWorld(2).X;
            var list = new List<Dot>();
            for (int row = 0; row < 3; row++)
            {
                float w = row % 2 == 0 ? rr - l : rr - l - r;
                int n = (int)MathF.Floor(w / (2 * r));
                for (int j = 0; j < n; j++)
                {
                    var go = NewDot("BaseDot");
                    go.AddComponent<DragDot>();
                    list.Add(go.GetComponent<Dot>()!);
                }
            }
            baseDots = list.ToArray();
            DragDot.DotsCamera = cam;
        }

        /// <summary>Lays the base dots out in staggered rows on the container's floor and wakes them.</summary>
        private void LayoutDots()
        {
            float r = TemplateRadius;
            var a = PointWorld(1);
            var b = PointWorld(2);
            float s = r * MathF.Sqrt(3f);
            float w = b.X - a.X;
            int placed = 0;
            for (int d = 0; placed < baseDots.Length; d++)
            {
                bool even = d % 2 == 0;
                int m = even ? (int)MathF.Floor(w / (2 * r)) : (int)MathF.Floor((w - r) / (2 * r));
                if (m <= 0) { if (d > 1000) break; continue; }
                var origin = new Vector3(a.X + (even ? r : 2 * r), a.Y + r + s * d, 0);
                for (int j = 0; j < m && placed < baseDots.Length; j++, placed++)
                {
                    var dot = baseDots[placed];
                    dot.GameObject.SetActive(true);
                    var offset = dot.GetComponent<CircleCollider2D>()?.Offset ?? Vector2.Zero;
                    var pos = origin + new Vector3(2 * r * j - offset.X, -offset.Y, 0);
                    pos.Z = 0;
                    dot.Transform.Position = pos;
                    if (dot.GetComponent<Rigidbody2D>() is { } body)
                    {
                        body.Position = new Vector2(pos.X, pos.Y);
                        body.Velocity = Vector2.Zero;
                    }
                }
            }
        }

        private void MakePool()
        {
            int count = (int)MathF.Round(baseDots.Length * PoolFactor, MidpointRounding.AwayFromZero);
            dotsPool = new GameObject[count];
            poolBodies = new Rigidbody2D?[count];
            for (int i = 0; i < count; i++)
            {
                var go = NewDot("PoolDot");
                go.SetActive(false);
                dotsPool[i] = go;
                poolBodies[i] = go.GetComponent<Rigidbody2D>();
            }
        }

        private void MakeInvisibleDot()
        {
            var go = NewDot("InvisibleDot");
            go.Layer = 0;
            if (go.GetComponent<SpriteRenderer>() is { } sr) sr.Enabled = false;
            if (go.GetComponent<Rigidbody2D>() is { } body) body.BodyType = RigidbodyType2D.Kinematic;
            var drag = go.AddComponent<DragDot>();
            drag.playSfx = false;
            invisibleDot = go.GetComponent<Dot>();
            go.SetActive(false);
        }

        // ----- Fill, clear, base dots -----

        public void FillScreen()
        {
            StartEffect();
            if (isLowEndDevice) return;
            GameObject.SetActive(true);
            if (edgeCollider2D is not null) edgeCollider2D.Enabled = true;
            isFilledWithDots = true;
            heapLaid = false;
            // The rain covers everything but the dialogs, the overlay's mask included.
            if (cam is not null) cam.OverlaySortingOrder = DotsTemplate.OverlaySortingOrder;
            dotsAudioSource?.Play(FillSound);
            StartCoroutine(RainRoutine(++rainRoutineID, dotsPool.Length, RainTime));
            AnimateCameraTo(ShownCameraY, MoveTime, null);
        }

        public void ClearScreen(bool shouldBringBackDots, UIOverlayTransitionType type)
        {
            StartEffect();
            if (Time.GameTime - timeOfLastClearScreen < MinimumClearInterval)
            {
                Log.Warning("There is a bug, Multiple screen transitions are called in UIOverlay");
                return;
            }
            if (shouldBringBackDots && !isFilledWithDots)
            {
                Log.Warning("Exiting ClearScreen() early");
                ScreenHasDots = shouldBringBackDots;
                ScreenCleared();
                return;
            }
            var previous = lastOverlayTransition;
            lastOverlayTransition = type;
            if (type == UIOverlayTransitionType.FORWARD && previous != UIOverlayTransitionType.BACKWARD) dotsAudioSource?.Play(ExitSound);
            ScreenHasDots = shouldBringBackDots;
            heapLaid = false;
            if (edgeCollider2D is not null) edgeCollider2D.Enabled = false;
            AnimateCameraTo(ClearedCameraY, MoveTime, ScreenCleared);
            isFilledWithDots = false;
            timeOfLastClearScreen = Time.GameTime;
        }

        public void ScreenCleared()
        {
            if (!isLowEndDevice)
                foreach (var dot in dotsPool) dot.SetActive(false);
            if (edgeCollider2D is not null && edgeCollider2D.Enabled) return;
            foreach (var dot in baseDots) dot.GameObject.SetActive(false);
            if (ScreenHasDots) BringBaseDots();
        }

        public void BringBaseDots()
        {
            StartEffect();
            GameObject.SetActive(true);
            if (edgeCollider2D is not null) edgeCollider2D.Enabled = true;
            LayoutDots();
            Shuffle();
            AnimateCameraTo(ShownCameraY, MoveTime, null);
            // The lying heap is drawn under the overlay, so its panels (the activity's end, the wheel) and buttons
            // lie over it; a fill lifts the dots over everything again.
            if (cam is not null) cam.OverlaySortingOrder = DotsTemplate.HeapSortingOrder;
            heapLaid = true;
            nextHeapCheck = 0f;
        }

        // ----- The heap keeps clear of the controls -----

        protected override void Update()
        {
            if (!heapLaid || Time.GameTime < nextHeapCheck) return;
            nextHeapCheck = Time.GameTime + HeapCheckInterval;
            if (ControlUnderHeap() is { } control) MakeWayFor(control);
        }

        /// <summary>
        /// The control a tap on the heap would reach if the dots were not there: every base dot is tried at its centre
        /// and round it, half a radius out, through the event system; the first hit that is not a dot and has a press, click or
        /// drag handler (an interactable one, smaller than a surface) is the control. None when the heap hides none.
        /// </summary>
        public GameObject? ControlUnderHeap()
        {
            if (cam is null || UISystem.Of(Runtime).EventSystem is not { } events) return null;
            heapProbe ??= new PointerEventData(events);
            float w = Screen.Width, h = Screen.Height;
            foreach (var dot in baseDots)
            {
                if (!dot.GameObject.ActiveSelf) continue;
                var p = dot.Transform.Position;
                var c = cam.WorldToScreenPoint(p);
                float r = cam.WorldToScreenPoint(p + new Vector3(0f, dot.radius, 0f)).Y - c.Y;
                for (int i = 0; i < RimSamples.Length; i++)
                {
                    var s = new Vector2(c.X, c.Y) + RimSamples[i] * r;
                    if (s.X < 0 || s.Y < 0 || s.X >= w || s.Y >= h) continue;
                    if (ControlAt(events, s) is { } control) return control;
                }
            }
            return null;
        }

        /// <summary>How far from a dot's centre (in radii) a control must reach before the dot hides it: a control that only
        /// touches the heap's rim stays reachable.</summary>
        public const float CoverDepth = 0.5f;

        // The centre and eight points round it at the cover depth.
        private static readonly Vector2[] RimSamples =
        {
            Vector2.Zero,
            new(0f, CoverDepth), new(0f, -CoverDepth), new(-CoverDepth, 0f), new(CoverDepth, 0f),
            new(-0.71f * CoverDepth, 0.71f * CoverDepth), new(0.71f * CoverDepth, 0.71f * CoverDepth),
            new(-0.71f * CoverDepth, -0.71f * CoverDepth), new(0.71f * CoverDepth, -0.71f * CoverDepth),
        };

        private GameObject? ControlAt(EventSystem events, Vector2 screen)
        {
            heapProbe!.Position = screen;
            events.RaycastAll(heapProbe, heapHits);
            RaycastResult front = default;
            foreach (var hit in heapHits)
                if (hit.GameObject is { } go && go.Layer != DotsTemplate.LayerIndex) { front = hit; break; }
            heapHits.Clear();
            if (front.GameObject is null) return null;
            var handler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(front.GameObject)
                ?? ExecuteEvents.GetEventHandler<IPointerDownHandler>(front.GameObject)
                ?? ExecuteEvents.GetEventHandler<IBeginDragHandler>(front.GameObject)
                ?? ExecuteEvents.GetEventHandler<IDragHandler>(front.GameObject);
            if (handler is null) return null;
            if (handler.GetComponent<Selectable>() is { } selectable && !selectable.IsInteractable()) return null;
            return IsSurface(handler, front) ? null : handler;
        }

        /// <summary>
        /// A background, veil, ground or drawing surface: its rectangle (or, for a collider, its bounds as the hit's
        /// camera sees them) takes a large share of the screen, or is as wide or as tall as it, or reaches behind the camera.
        /// </summary>
        private bool IsSurface(GameObject handler, RaycastResult hit)
        {
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            void Take(Vector3 s) { minX = MathF.Min(minX, s.X); minY = MathF.Min(minY, s.Y); maxX = MathF.Max(maxX, s.X); maxY = MathF.Max(maxY, s.Y); }
            if (handler.GetComponent<RectTransform>() is { } rt)
            {
                var canvasCamera = handler.GetComponentInParent<Canvas>()?.EventCamera;
                rt.GetWorldCorners(corners);
                foreach (var corner in corners)
                    Take(canvasCamera is null ? corner : new Vector3(RectTransformUtility.WorldToScreenPoint(canvasCamera, corner), 0f));
            }
            else
            {
                Bounds? bounds = hit.GameObject!.GetComponent<Collider>()?.Bounds ?? hit.GameObject.GetComponent<Collider2D>()?.Bounds;
                if (bounds is not { } b || hit.Module?.EventCamera is not { } eventCamera) return false;
                for (int i = 0; i < 8; i++)
                {
                    var s = eventCamera.WorldToScreenPoint(new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z));
                    if (s.Z <= 0f) return true;
                    Take(s);
                }
            }
            float width = maxX - minX, height = maxY - minY;
            return width * height >= SurfaceShare * Screen.Width * Screen.Height || width >= 0.9f * Screen.Width || height >= 0.9f * Screen.Height;
        }

        /// <summary>The heap falls away for a control it would hide and stays away until the next screen that keeps it.</summary>
        private void MakeWayFor(GameObject control)
        {
            Log.Info("DotsEffect - the heap makes way for " + control.Name);
            heapLaid = false;
            ScreenHasDots = false;
            if (edgeCollider2D is not null) edgeCollider2D.Enabled = false;
            AnimateCameraTo(ClearedCameraY, MoveTime, ScreenCleared);
        }

        /// <summary>The base dots' little jiggle as they come back (the "Shuffle" trigger when an animator is set).</summary>
        private void Shuffle()
        {
            animator?.SetTrigger("Shuffle");
            foreach (var dot in baseDots)
                if (dot.GetComponent<Rigidbody2D>() is { } body)
                    body.Velocity = new Vector2(Rng.Range(-0.4f, 0.4f), Rng.Range(0.5f, 1.5f));
        }

        private IEnumerator RainRoutine(int id, int count, float duration)
        {
            double t0 = Time.RealtimeSinceStartupAsDouble;
            int spawned = 0;
            float remainder = 0f;
            var p1 = edgeCollider2D!.Points[1];
            var p2 = edgeCollider2D.Points[2];
            while (id == rainRoutineID)
            {
                float t = duration <= 0 ? 1f : MathF.Min(1f, (float)((Time.RealtimeSinceStartupAsDouble - t0) / duration));
                float x = remainder + t * count - spawned;
                int c = Math.Max(0, (int)MathF.Floor(x));
                spawned += c;
                remainder = x - c;
                for (int i = 0; i < c && dotsPool.Length > 0; i++)
                {
                    var local = p1 + (p2 - p1) * Rng.Range(0.1f, 0.9f);
                    var world = Transform.TransformPoint(new Vector3(local, 0)) + Transform.Up * Rng.Range(5f, 7f);
                    var go = dotsPool[dotsPoolPointer];
                    go.Transform.Position = new Vector3(world.X, world.Y, 0);
                    go.SetActive(true);
                    if (poolBodies[dotsPoolPointer] is { } body)
                    {
                        body.Position = new Vector2(world.X, world.Y);
                        body.Velocity = new Vector2(0, -2);
                    }
                    dotsPoolPointer = (dotsPoolPointer + 1) % dotsPool.Length;
                }
                if (t >= 1f) break;
                yield return null;
            }
            yield return null;
        }

        public void AnimateCameraTo(float targetYValue, float duration, Action? endAction)
        {
            if (cam is null) return;
            StartCoroutine(CameraRoutine(++animateCameraToID, targetYValue, duration, endAction));
        }

        private IEnumerator CameraRoutine(int id, float targetY, float duration, Action? endAction)
        {
            var camTransform = cam!.Transform;
            var start = camTransform.LocalPosition;
            var target = new Vector3(start.X, targetY, start.Z);
            float elapsed = 0f;
            while (elapsed < duration && id == animateCameraToID)
            {
                camTransform.LocalPosition = Vector3.Lerp(start, target, Mathx.Clamp01(elapsed / duration));
                yield return null;
                elapsed += Time.DeltaTime;
            }
            if (id != animateCameraToID) yield break;
            camTransform.LocalPosition = target;
            endAction?.Invoke();
        }

        public void Fade(float targetAlpha, float duration)
        {
            if (fadeImage is null) return;
            StartCoroutine(FadeRoutine(++fadeRoutineID, targetAlpha, duration));
        }

        private IEnumerator FadeRoutine(int id, float targetAlpha, float duration)
        {
            var image = fadeImage!;
            var start = image.Enabled ? image.Color : image.Color.WithAlpha(0f);
            var target = start.WithAlpha(targetAlpha);
            image.Enabled = true;
            float elapsed = 0f;
            while (elapsed < duration && id == fadeRoutineID)
            {
                image.Color = Color.Lerp(start, target, elapsed / duration);
                yield return null;
                elapsed += Time.DeltaTime;
            }
            if (id != fadeRoutineID) yield break;
            image.Color = target;
            if (targetAlpha <= 0f) image.Enabled = false;
        }

        /// <summary>The first base dot (in array order) under <paramref name="screenPosition"/>, or none.</summary>
        public Dot? GetHitDot(Vector2 screenPosition)
        {
            if (cam is null) return null;
            var world = cam.ScreenToWorldPoint(new Vector3(screenPosition, -cam.Transform.LocalPosition.Z));
            foreach (var dot in baseDots)
                if (dot.GameObject.ActiveSelf && dot.HitTest(world)) return dot;
            return null;
        }

        // ----- Touches on empty space: the invisible dot pushes the dots aside -----

        private void OnPressed(TouchInfo touch)
        {
            if (invisibleDot is null || GetHitDot(touch.currentPosition) is not null) return;
            invisibleDot.GameObject.SetActive(true);
            draggedDot = invisibleDot.GetComponent<DragDot>();
            draggedDot?.OnPointerDown(touch.currentPosition);
        }

        private void OnDragBegan(TouchInfo touch)
        {
            if (draggedDot is not null) StartCoroutine(FollowTouch(touch));
        }

        private IEnumerator FollowTouch(TouchInfo touch)
        {
            while (draggedDot is not null)
            {
                draggedDot.inputPos = touch.currentPosition;
                yield return null;
            }
        }

        private void OnReleased(TouchInfo touch)
        {
            if (draggedDot is null) return;
            draggedDot.StopMeasuringInputVelocity();
            draggedDot.GameObject.SetActive(false);
            draggedDot = null;
        }
    }
}
