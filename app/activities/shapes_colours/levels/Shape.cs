/*
 * Drives one draggable piece through pick-up, drag, release and return. OnPointerDown stores the
 * slot pose and detaches the piece, OnPointerDrag moves it freely or pulls it onto a hole found by
 * SnappingHole, and OnPointerUp either hands it to the level or starts ReturnToSlot. isDragged,
 * fingerID and IsReturning gate these steps, so drag and release do nothing without an accepted
 * pick-up by the same finger. Rotation and shadow fades run as coroutines, and a run counter for
 * each lets a newer run end an older one.
 */
using Tallowick.Core;
using System.Collections;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.ShapesColors
{
    /// <summary>
    /// A shape the child moves: picked up by one finger, it follows that finger at a fixed depth in front of the camera,
    /// is pulled smoothly onto the nearest offered hole that is close on screen and takes its orientation; on release it
    /// is accepted by the level or flies back to its slot along an arc.
    /// </summary>
    public class Shape : Behaviour, IInteractable
    {
        public const float DepthSmoothTime = 0.15f;
        public const float SnapSmoothTime = 0.085f;
        public const float RotateTime = 0.3f;
        /// <summary>
        /// Makes the flight time grow with distance: 3 units take about 0.2 seconds.
        /// </summary>
        public const float ReturnSecondsPerUnit = 0.066f;

        public int matchingShapeIndex = -1;
        public int matchingColorIndex = -1;
        public int matchingSizeIndex = -1;
        public Renderer? shapeRenderer;
        public Renderer? shadowRenderer;
        public float draggingDistance = 10f;
        /// <summary>
        /// World height below which a snapping target is ignored; negative infinity lets targets at
        /// any height through.
        /// </summary>
        public float snapCutoffHeight = float.NegativeInfinity;
        public int colorIndex;
        public Vector3 draggingOffset = Vector3.Zero;
        public bool adjustDraggingAngle = true;
        public Vector3 draggingAngle = Vector3.Zero;
        public List<Hole> availableHoles = new();
        public Mesh? outlineMesh;
        public bool draggable = true;
        public bool isDragged;
        /// <summary>
        /// Finger that owns the drag, or -1 when there is none; it is set and cleared together with
        /// isDragged.
        /// </summary>
        public int fingerID = -1;

        private Collider? dragCollider;
        private NavMeshObstacle? obstacle;
        /// <summary>
        /// Parent that slotLocalPosition and slotLocalRotation are measured in. Awake fills it only
        /// when it is still null, so a value assigned earlier is kept.
        /// </summary>
        public Transform? initParent;
        private Vector3 slotLocalPosition;
        private Quaternion slotLocalRotation = Quaternion.Identity;
        private float smoothDepth, smoothDepthRate;
        /// <summary>
        /// Progress of the pull from snapStart (0) to the hole's target (1), with the rate that
        /// SmoothDamp carries between frames.
        /// </summary>
        private float snapBlend, snapBlendRate;
        private Vector3 snapStart;
        private Transform? previousSnapTarget;
        private Vector3 dragPoint;
        private Quaternion freeDragRotation = Quaternion.Identity;
        private Quaternion targetRotation = Quaternion.Identity, previousTargetRotation = Quaternion.Identity;
        private Coroutine? rotationRoutine;
        private Color shadowInitialColor = new(0f, 0f, 0f, 0.3f);
        /// <summary>
        /// Numbers of the latest fade and rotation runs. A coroutine remembers the number it took
        /// at its start and stops once the counter has moved on.
        /// </summary>
        private int shadowFadeRun, rotationRun;

        /// <summary>Whether the shape is flying back to its slot (it cannot be picked up meanwhile).</summary>
        public bool IsReturning { get; private set; }

        protected override void Awake()
        {
            dragCollider = GetComponent<Collider>();
            obstacle = GetComponent<NavMeshObstacle>();
            if (shadowRenderer is not null) shadowInitialColor = shadowRenderer.Material.Color;
            // Converted once here, so a later change to draggingAngle does not reach the free-drag
            // rotation.
            freeDragRotation = Quat.Euler(draggingAngle);
            initParent ??= Transform.Parent;
        }

        private Camera? Cam => MainCamera.In(this.App())?.camera;

        /// <summary>
        /// Falls back to default settings when there is no controller or level, so SnappingHole
        /// still has a radius to work with.
        /// </summary>
        private DragSettings Settings => GameController.In(this.App())?.levelParameters?.dragSettings ?? new DragSettings();

        /// <summary>The nearest hole of the list whose snapping target is within the snapping radius of the screen point (ties: the earlier).</summary>
        public Hole? SnappingHole(Vector2 screenPoint, IReadOnlyList<Hole> holes)
        {
            var cam = Cam;
            if (cam is null) return null;
            // The radius is a fraction of the screen height, which keeps it alike across
            // resolutions: 0.1 on a screen 1080 pixels high gives 108 pixels. It is squared below
            // to compare with squared distances.
            float r = Settings.snapDistScrNormalized * Screen.Height;
            float best = r * r;
            Hole? found = null;
            foreach (var hole in holes)
            {
                if (!hole.Exists()) continue;
                var target = hole.SnapTarget;
                if (target.Position.Y < snapCutoffHeight) continue;
                var sp = cam.WorldToScreenPoint(target.Position);
                float d2 = Vector2.DistanceSquared(screenPoint, new Vector2(sp.X, sp.Y));
                // The comparison is strict, so a target exactly on the radius is not taken. Each
                // hit shrinks the limit for the holes that follow.
                if (d2 < best)
                {
                    best = d2;
                    found = hole;
                }
            }
            return found;
        }

        public void OnPointerDown(MyTouch touch)
        {
            // A shape already held ignores a second finger, and one in flight must land first,
            // because its slot pose would otherwise be recorded in mid-air.
            if (!draggable || isDragged || IsReturning) return;
            var cam = Cam;
            if (cam is null) return;
            isDragged = true;
            fingerID = touch.fingerId;
            // The collider and obstacle stay off for the whole drag; ReturnToSlot is where this
            // class turns them on again.
            if (dragCollider is not null) dragCollider.Enabled = false;
            if (obstacle is not null) obstacle.Enabled = false;
            // The slot pose has to be read before the parent is removed, since afterwards the
            // local values would be world values.
            slotLocalPosition = Transform.LocalPosition;
            slotLocalRotation = Transform.LocalRotation;
            Transform.SetParent(null, true);
            // Depth smoothing starts at the shape's present distance from the camera, so it eases
            // towards draggingDistance instead of jumping there.
            smoothDepth = Vector3.Distance(Transform.Position, cam.Transform.Position);
            smoothDepthRate = 0f;
            snapStart = Transform.Position;
            snapBlend = snapBlendRate = 0f;
            previousSnapTarget = null;
            // Not applied to the transform yet. It serves as the start of the pull if the very
            // first drag event already finds a hole.
            dragPoint = cam.ScreenToWorldPoint(new Vector3(touch.position, draggingDistance)) + draggingOffset;
            targetRotation = freeDragRotation;
            // Holding the actual rotation here makes the first drag event start a turn if the
            // wanted rotation differs.
            previousTargetRotation = Transform.Rotation;
            if (WumbletController.In(this.App()) is { } w && w.GameObject.ActiveInHierarchy) w.LookAtTarget(Transform);
            EnableShadow(false);
        }

        public void OnPointerDrag(MyTouch touch)
        {
            if (!isDragged || touch.fingerId != fingerID) return;
            var cam = Cam;
            if (cam is null) return;
            var hole = SnappingHole(touch.position, availableHoles);
            if (hole is null)
            {
                smoothDepth = Mathx.SmoothDamp(smoothDepth, draggingDistance, ref smoothDepthRate, DepthSmoothTime, Time.DeltaTime);
                dragPoint = cam.ScreenToWorldPoint(new Vector3(touch.position, smoothDepth)) + draggingOffset;
                // Leaving a hole clears the blend, so coming back to the same hole starts a new
                // pull from the finger's position.
                snapBlend = snapBlendRate = 0f;
                previousSnapTarget = null;
                targetRotation = freeDragRotation;
            }
            else
            {
                var target = hole.SnapTarget;
                if (target != previousSnapTarget)
                {
                    snapBlend = 0f;
                    // Moving directly from one hole to another starts the pull at the old hole's
                    // target; coming from free dragging, it starts at the last drag point.
                    snapStart = previousSnapTarget is not null && previousSnapTarget.Exists() ? previousSnapTarget.Position : dragPoint;
                }
                snapBlend = Mathx.SmoothDamp(snapBlend, 1f, ref snapBlendRate, SnapSmoothTime, Time.DeltaTime);
                // A blend of 0.25 puts the shape a quarter of the way from snapStart to the
                // target. The target's position is read again on each drag event, so a moving hole
                // is followed.
                dragPoint = Vector3.Lerp(snapStart, target.Position, Mathx.Clamp01(snapBlend));
                previousSnapTarget = target;
                targetRotation = target.Rotation;
            }
            // A turn starts only when the wanted rotation changes; starting one on each drag event
            // would keep restarting the easing from its slow beginning.
            if (adjustDraggingAngle && targetRotation != previousTargetRotation)
                rotationRoutine = StartCoroutine(SmoothRotateTo(targetRotation, RotateTime));
            Transform.Position = dragPoint;
            previousTargetRotation = targetRotation;
        }

        private IEnumerator SmoothRotateTo(Quaternion target, float duration)
        {
            // Taking a new number ends an earlier turn at its next loop check, so two turns do not
            // keep writing the same rotation.
            int run = ++rotationRun;
            Log.Info("SmoothRotateTo Coroutine");
            var start = Transform.Rotation;
            float time = 0f;
            while (time < duration && run == rotationRun)
            {
                time += Time.DeltaTime;
                Transform.Rotation = Quat.Slerp(start, target, Mathx.Clamp01(Tween.QuadInOut(time, 0f, 1f, duration)));
                yield return null;
            }
        }

        public void OnPointerUp(MyTouch touch)
        {
            if (!isDragged || touch.fingerId != fingerID) return;
            fingerID = -1;
            isDragged = false;
            if (adjustDraggingAngle)
            {
                // The turn must end before the return flight, which writes the rotation itself.
                rotationRun++;
                if (rotationRoutine is not null) StopCoroutine(rotationRoutine);
                rotationRoutine = null;
            }
            var level = GameController.In(this.App())?.levelParameters;
            var hole = SnappingHole(touch.position, availableHoles);
            // All three indices must agree. An index left at -1 matches only a hole whose index is
            // also -1.
            if (hole is null || hole.matchingShapeIndex != matchingShapeIndex || hole.matchingColorIndex != matchingColorIndex || hole.matchingSizeIndex != matchingSizeIndex)
            {
                // A miss spoils the perfect result only if the finger was near some hole in the
                // level's own list, which is searched separately from availableHoles. Letting go
                // over empty space costs nothing.
                if (level is not null && SnappingHole(touch.position, level.holes) is not null) level.completedLevelPerfectly = false;
                StartCoroutine(ReturnToSlot());
                return;
            }
            // The shape is handed over with its collider, obstacle and shadow still off and
            // without a parent.
            level?.ShapePlacedSuccessfully(this, hole, true);
            if (WumbletController.In(this.App()) is { } w && w.GameObject.ActiveInHierarchy) w.LookAround(1f);
        }

        public void OnPointerUpAsButton(MyTouch touch) { }

        /// <summary>
        /// The flight back along an arc through the release point and the slot. Straight above or below the slot there
        /// is no arc (its centre would lie at infinity): the shape goes straight back.
        /// </summary>
        private IEnumerator ReturnToSlot()
        {
            IsReturning = true;
            var r = Transform.Position;
            // Worked out again for each step because the parent may move during the flight.
            // Without a living parent the stored position is used as a world position.
            Vector3 SlotWorld() => initParent is not null && initParent.Exists() ? initParent.TransformPoint(slotLocalPosition) : slotLocalPosition;
            var s = SlotWorld();
            float duration = ReturnSecondsPerUnit * (r - s).Length();
            // Starting one frame in makes the first step move at once. If the whole flight is
            // shorter than a frame, the loop is skipped and the shape goes straight to its slot.
            float elapsed = Time.DeltaTime;
            // The parent is restored before startRotation is read, so both ends of the turn are in
            // the same local space; the world pose is kept to avoid a jump.
            Transform.SetParent(initParent is not null && initParent.Exists() ? initParent : null, true);
            var startRotation = Transform.LocalRotation;
            while (elapsed < duration)
            {
                float u = Mathx.Clamp01(Tween.QuadInOut(elapsed, 0f, 1f, duration));
                s = SlotWorld();
                Transform.Position = ArcPoint(s, r, u);
                if (adjustDraggingAngle) Transform.LocalRotation = Quat.Nlerp(startRotation, slotLocalRotation, u);
                elapsed += Time.DeltaTime;
                yield return null;
            }
            // The loop ends before progress reaches 1, so the exact slot pose is written here.
            Transform.LocalPosition = slotLocalPosition;
            Transform.LocalRotation = slotLocalRotation;
            if (dragCollider is not null) dragCollider.Enabled = true;
            if (obstacle is not null) obstacle.Enabled = true;
            IsReturning = false;
            if (WumbletController.In(this.App()) is { } w && w.GameObject.ActiveInHierarchy) w.LookAround(1f);
            EnableShadow(true);
        }

        /// <summary>
        /// The point at progress u of the return arc from the release point r to the slot s: the circle through both
        /// whose centre lies at the slot's height, that centre lowered by one unit. With no horizontal distance between
        /// the two the path is the straight line.
        /// </summary>
        public static Vector3 ArcPoint(Vector3 s, Vector3 r, float u)
        {
            var v = r - s;
            float e = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
            // Guards the divisions by e below, which would blow up as the horizontal distance
            // nears zero.
            if (e < 1e-5f) return Vector3.Lerp(r, s, Mathx.Clamp01(u));
            float h = v.Y;
            // Horizontal distance from the slot to a centre equally far from both points, found
            // from l² = (l - e)² + h². With e = 2 and h = 4, l = 20 / 4 = 5, and the release point
            // is also √(3² + 4²) = 5 away.
            float l = (e * e + h * h) / (2f * e);
            // Dividing by e turns the horizontal offset into a direction, which l then scales. For
            // s at the origin and r = (2, 4, 0) the lowered centre is (5, -1, 0).
            var m = s + new Vector3(v.X * l / e, -1f, v.Z * l / e);
            return m + Vec3.Slerp(r - m, s - m, Mathx.Clamp01(u));
        }

        public void EnableShadow(bool b) => EnableShadow(b, 0.2f);

        public void EnableShadow(bool b, float duration)
        {
            if (shadowRenderer is null) return;
            if (b)
            {
                // The object has to be active before the fade, which starts from the current
                // colour; after a hide that colour has alpha 0.
                shadowRenderer.GameObject.SetActive(true);
                StartCoroutine(FadeInShadow(duration));
            }
            else
            {
                // Ends a fade still in progress, which would otherwise bring the alpha back up
                // after the hide.
                shadowFadeRun++;
                shadowRenderer.Material.Color = shadowRenderer.Material.Color.WithAlpha(0f);
                shadowRenderer.GameObject.SetActive(false);
            }
        }

        private IEnumerator FadeInShadow(float duration)
        {
            int run = ++shadowFadeRun;
            if (shadowRenderer is null) yield break;
            var from = shadowRenderer.Material.Color;
            // A duration of zero skips the loop and so never divides by it; the final colour is
            // then set at once.
            for (float t = 0f; t < duration && run == shadowFadeRun; t += Time.DeltaTime)
            {
                shadowRenderer.Material.Color = Color.Lerp(from, shadowInitialColor, Mathx.Clamp01(t / duration));
                yield return null;
            }
            // Only the latest run may write the final colour, and only while the renderer still
            // exists.
            if (run == shadowFadeRun && shadowRenderer.Exists()) shadowRenderer.Material.Color = shadowInitialColor;
        }

        protected override void OnDestroy()
        {
            // Removes the shadow object explicitly, which matters if it is not a child of the
            // shape; the checks skip one already destroyed.
            if (shadowRenderer is not null && shadowRenderer.Exists() && shadowRenderer.GameObject.Exists()) Destroy(shadowRenderer.GameObject);
        }
    }
}
