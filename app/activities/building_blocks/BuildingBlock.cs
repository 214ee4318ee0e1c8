/*
 * Turns pointer events into block movement, using two stored touches and one active drag
 * coroutine. OnPointerDown and OnPointerUp record which fingers hold the block and start
 * OneFingerDrag or TwoFingerDrag, which read the stored events each frame and place the body
 * directly. A shared drag number lets a new drag or a release end the loop that ran before it.
 * Release puts the block back in the building plane with the last sampled drag velocity and
 * returns it to the manager's list, from which the first touch removed it. Collisions decide which
 * body sounds a hit.
 */
using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.ShapesColors.BuildingBlocks
{
    /// <summary>
    /// A block of the sandbox: a rigid body that one finger moves, or two fingers move and turn, in the dragging plane;
    /// let go, it returns to the building plane at the same screen point and flies off with the finger's capped speed.
    /// </summary>
    public class BuildingBlock : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, ICollisionHandler
    {
        public Collider[] colliders = Array.Empty<Collider>();
        public Texture2D[] colorTextures = Array.Empty<Texture2D>();
        public Color[] shadowColors = Array.Empty<Color>();
        public float sleepThreshold = 0.05f;
        public int StartColorIndex;
        public Sprite[] MenuSprites = Array.Empty<Sprite>();
        /// <summary>
        /// Null while no finger holds the block. The second touch is set only while the first is,
        /// and it moves into this field when the first finger lifts, so a single remaining finger
        /// is found here.
        /// </summary>
        public PointerEventData? firstTouchInputEventData;
        public PointerEventData? secondTouchInputEventData;
        protected Rigidbody? rgdbody;
        protected Renderer? rndrer;
        /// <summary>
        /// Sampled by OneFingerDrag and thrown by Release. Both drags reset it to zero, so letting
        /// go before the first sample gives no throw.
        /// </summary>
        public Vector3 dragVelocity;
        /// <summary>
        /// Number of the newest sleep tween; an older tween sees that its own number no longer
        /// matches and stops.
        /// </summary>
        private int sleepTweenId;
        /// <summary>
        /// Number of the current drag. Each drag coroutine takes the next number and runs only
        /// while it matches, so two drags never both go on moving the body.
        /// </summary>
        private int dragId;
        public Collider? prevOtherCollider;

        /// <summary>The flick cap on release: at most this upward and sideways speed.</summary>
        public static readonly Vector2 MaxFlick = new(3.5f, 3.5f);

        public Rigidbody? Rigidbody => rgdbody;
        public Color ShadowColor => shadowColors.Length > 0 ? shadowColors[0] : Color.Black;

        protected override void Awake()
        {
            rgdbody = GetComponent<Rigidbody>();
            rndrer = GetComponent<Renderer>();
        }

        private static Camera? Cam => Camera.Main;

        /// <summary>The point of the plane under a screen point (zero when the ray misses it).</summary>
        public static Vector3 GetPosInPlane(Plane plane, Vector2 screenPoint) =>
            Cam is { } cam ? GeometryClasses.GetPlaneAndRayIntersectionPoint(cam.ScreenPointToRay(screenPoint), plane) : Vector3.Zero;

        /// <summary>The plane point under the finger, raised so the block's bottom never sinks below the floor.</summary>
        public Vector3 GetClampedPositionInPlane(Plane plane, Vector2 screenPoint)
        {
            var p = GetPosInPlane(plane, screenPoint);
            // Height of the pivot above the block's lowest point, or 0 without a renderer. With a
            // height of 0.1, a finger point at Y 0.04 is raised to 0.1, which sets the bottom
            // exactly at Y 0.
            float lift = Transform.Position.Y - (rndrer is { } r ? r.Bounds.Min.Y : Transform.Position.Y);
            if (p.Y - lift < 0f) p.Y = lift;
            return p;
        }

        public void InitDragOutFromMenu(PointerEventData pointerEvent, int colorIndex)
        {
            var manager = BuildingManager.In(this.App());
            // The block must be under the finger before OnPointerDown, because the drag measures
            // its grab offset from where the block stands when it starts.
            if (manager is not null) Transform.Position = GetClampedPositionInPlane(manager.DraggingPlane, pointerEvent.Position);
            if (rgdbody is not null) rgdbody.Position = Transform.Position;
            // Makes this block the event's press object, and below its drag object, in place of
            // the menu that the gesture began on.
            pointerEvent.PointerPress = GameObject;
            OnPointerDown(pointerEvent);
            pointerEvent.PointerDrag = GameObject;
            // A negative index means no colour was chosen, so one is drawn at random; the Max
            // keeps the range from being empty when the block has no colours.
            if (colorIndex < 0) colorIndex = Rng.Range(0, Math.Max(1, ColorCount));
            SetColor(colorIndex);
            if (manager?.BuildingBlockMaterial is { } m) SetPhysicMaterial(m);
        }

        protected virtual int ColorCount => colorTextures.Length;

        public virtual void OnPointerDown(PointerEventData pointerEvent)
        {
            if (firstTouchInputEventData is null)
            {
                // A held block is off the manager's list until Release adds it again.
                BuildingManager.In(this.App())?.BuildingBlocks.Remove(this);
                firstTouchInputEventData = pointerEvent;
                StartCoroutine(OneFingerDrag());
            }
            else if (secondTouchInputEventData is null && pointerEvent != firstTouchInputEventData)
            {
                // Starting the two-finger drag raises the drag number, which ends the one-finger
                // loop. A third finger matches neither branch and is not stored.
                secondTouchInputEventData = pointerEvent;
                StartCoroutine(TwoFingerDrag());
            }
            BuildingManager.In(this.App())?.WakeUpBlocks();
            Wumblet.In(this.App())?.Rigidbody?.WakeUp();
            // Forgetting the last collider lets the block sound again on a surface it hit before
            // this touch.
            prevOtherCollider = null;
            Wumblet.In(this.App())?.ComeBackToScreen();
        }

        /// <summary>
        /// Does nothing, since the drag coroutines read the position from the stored event data
        /// themselves.
        /// </summary>
        public void OnDrag(PointerEventData eventData) { }

        public virtual void OnPointerUp(PointerEventData pointerEvent)
        {
            Log.Info("OnPointerUp");
            // The first finger still holds the block, so a fresh one-finger drag measures a new
            // offset and the block does not jump.
            if (secondTouchInputEventData is not null && pointerEvent == secondTouchInputEventData)
            {
                secondTouchInputEventData = null;
                StartCoroutine(OneFingerDrag());
                return;
            }
            if (secondTouchInputEventData is not null && pointerEvent == firstTouchInputEventData)
            {
                // The remaining finger becomes the first touch before the drag restarts, because
                // OneFingerDrag follows only that field.
                firstTouchInputEventData = secondTouchInputEventData;
                secondTouchInputEventData = null;
                StartCoroutine(OneFingerDrag());
                return;
            }
            // An extra finger that lifts while at least two touches remain must not drop the
            // block.
            if (pointerEvent != firstTouchInputEventData && Input.TouchCount >= 2) return;
            Release();
        }

        private void Release()
        {
            // Ends the running drag loop, which would otherwise overwrite the position and zero
            // the velocity set below.
            dragId++;
            var velocity = AdjustFlickVelocity(dragVelocity, MaxFlick);
            Log.Info("Drag velocity: " + velocity.ToString());
            if (rgdbody is not null)
            {
                if (BuildingManager.In(this.App()) is { } manager && firstTouchInputEventData is { } finger)
                {
                    // Projects the block's screen point onto the building plane, so its depth
                    // changes while its pivot stays at the same place in the picture.
                    var screen = Cam?.WorldToScreenPoint(Transform.Position) ?? Vector3.Zero;
                    var p = GetPosInPlane(manager.BuildingPlane, new Vector2(screen.X, screen.Y));
                    rgdbody.Position = p;
                    Transform.Position = p;
                }
                // Undoes the Z freeze set by the drag, so that the block can tumble in depth
                // again.
                rgdbody.Constraints = RigidbodyConstraints.None;
                rgdbody.Velocity = velocity;
                rgdbody.WakeUp();
            }
            var list = BuildingManager.In(this.App())?.BuildingBlocks;
            // The check avoids a second entry when a release arrives for a block that is already
            // listed.
            if (list is not null && !list.Contains(this)) list.Add(this);
            Wumblet.In(this.App())?.LookAround(1.5f);
            firstTouchInputEventData = null;
            secondTouchInputEventData = null;
            // Begins with a low threshold, so the block does not fall asleep too readily just
            // after it is let go.
            StartCoroutine(SleepThresholdTween(0.005f, sleepThreshold, 2f));
        }

        /// <summary>Caps an upward and a sideways flick by scaling the whole vector; a downward throw is never capped.</summary>
        public static Vector3 AdjustFlickVelocity(Vector3 v, Vector2 max)
        {
            // The second cap works on the result of the first. With both limits at 3.5, (14, 7, 0)
            // becomes (7, 3.5, 0) and then (3.5, 1.75, 0), which keeps the direction of the throw.
            if (v.Y > max.Y) v *= max.Y / v.Y;
            if (MathF.Abs(v.X) > max.X) v *= max.X / MathF.Abs(v.X);
            return v;
        }

        private IEnumerator SleepThresholdTween(float start, float target, float duration)
        {
            // Taking a new number retires an earlier tween, including its final write of the
            // target. Half way from 0.005 to 0.05 the threshold is 0.0275.
            int id = ++sleepTweenId;
            float t = 0f;
            while (t < duration && id == sleepTweenId)
            {
                if (rgdbody is not null) rgdbody.SleepThreshold = start + (target - start) * (t / duration);
                t += Time.DeltaTime;
                yield return null;
            }
            if (id == sleepTweenId && rgdbody is not null) rgdbody.SleepThreshold = target;
        }

        private IEnumerator OneFingerDrag()
        {
            // The number is taken before the checks below, so the previous drag ends even when
            // this one cannot start.
            int id = ++dragId;
            var manager = BuildingManager.In(this.App());
            if (manager is null || rgdbody is null || firstTouchInputEventData is null) yield break;
            var p = GetClampedPositionInPlane(manager.DraggingPlane, firstTouchInputEventData.Position);
            // Keeps the grabbed spot under the finger in X and Y. Z is left out because the loop
            // sets the dragging plane's depth itself.
            var offset = new Vector3(Transform.Position.X - p.X, Transform.Position.Y - p.Y, 0f);
            rgdbody.Constraints = RigidbodyConstraints.FreezePositionZ;
            float timer = 0f;
            dragVelocity = Vector3.Zero;
            var previous = Transform.Position;
            Wumblet.In(this.App())?.LookAtTarget(Transform);
            while (id == dragId && firstTouchInputEventData is not null && secondTouchInputEventData is null)
            {
                p = GetClampedPositionInPlane(manager.DraggingPlane, firstTouchInputEventData.Position);
                var at = p + offset;
                at.Z = manager.DraggingPlaneZCoordinate;
                rgdbody.Position = at;
                Transform.Position = at;
                // Zeroed every frame so that gravity and contacts build up no speed while the
                // finger places the body.
                rgdbody.Velocity = Vector3.Zero;
                rgdbody.AngularVelocity = Vector3.Zero;
                timer += Time.DeltaTime;
                if (timer > 0.05f)
                {
                    // Multiplying by 20 turns a move over 0.05 seconds into a speed per second:
                    // 0.1 units gives 2. The timer keeps its remainder, so sampling does not drift
                    // with the frame rate.
                    dragVelocity = (at - previous) * 20f;
                    previous = at;
                    timer -= 0.05f;
                }
                yield return null;
            }
        }

        private IEnumerator TwoFingerDrag()
        {
            int id = ++dragId;
            var manager = BuildingManager.In(this.App());
            if (manager is null || rgdbody is null || firstTouchInputEventData is null || secondTouchInputEventData is null) yield break;
            rgdbody.Constraints = RigidbodyConstraints.FreezePositionZ;
            // The turn already on the block, added to the fingers' angle. A block at 10 degrees
            // whose fingers turn by 30 ends at 40, while its X and Y angles become 0.
            float angleOffset = Quat.ToEuler(rgdbody.Rotation).Z;
            var p1 = GetPosInPlane(manager.DraggingPlane, firstTouchInputEventData.Position);
            var p2 = GetPosInPlane(manager.DraggingPlane, secondTouchInputEventData.Position);
            var initial = p2 - p1;
            // From the midpoint of the fingers to the block, flattened in Z so that the block lies
            // at the depth of the dragging plane.
            var offset = Transform.Position - (p1 + p2) * 0.5f;
            offset.Z = 0f;
            dragVelocity = Vector3.Zero;
            Wumblet.In(this.App())?.LookAtTarget(Transform);
            while (id == dragId && firstTouchInputEventData is not null && secondTouchInputEventData is not null)
            {
                p1 = GetPosInPlane(manager.DraggingPlane, firstTouchInputEventData.Position);
                p2 = GetPosInPlane(manager.DraggingPlane, secondTouchInputEventData.Position);
                // Measured from the starting finger line each frame instead of being added up, so
                // no error accumulates.
                float angle = Vec3.SignedAngle(initial, p2 - p1, Vec3.Forward);
                var turn = Quaternion.CreateFromAxisAngle(Vec3.Forward, angle * MathF.PI / 180f);
                // The offset turns with the fingers, so the block swings around their midpoint and
                // does not merely spin on its pivot.
                var at = (p1 + p2) * 0.5f + Vector3.Transform(offset, turn);
                var rotation = Quat.Euler(0f, 0f, angle + angleOffset);
                rgdbody.Position = at;
                rgdbody.Rotation = rotation;
                Transform.Position = at;
                Transform.Rotation = rotation;
                rgdbody.Velocity = Vector3.Zero;
                rgdbody.AngularVelocity = Vector3.Zero;
                yield return null;
            }
        }

        public virtual void SetColor(int colorIndex)
        {
            if (colorTextures.Length > 0 && rndrer?.Material is { } m) m.MainTexture = colorTextures[Mod(colorIndex, colorTextures.Length)];
            if (shadowColors.Length == 0) return;
            foreach (var shadow in GetComponentsInChildren<Shadow>())
                if (shadow.IsActiveAndEnabled) shadow.Color = shadowColors[Mod(colorIndex, shadowColors.Length)];
        }

        /// <summary>
        /// Wraps an index into 0 to n - 1, negative ones too, where % alone keeps the sign: with n
        /// = 5, -1 gives 4 and 7 gives 2. The callers check that n is not zero.
        /// </summary>
        protected static int Mod(int i, int n) => ((i % n) + n) % n;

        public void OnCollisionEnter(Collision collision)
        {
            float other = collision.Rigidbody?.Velocity.Length() ?? 0f;
            float own = rgdbody?.Velocity.Length() ?? 0f;
            // The slower body stays silent, so two blocks that meet at different speeds do not
            // both sound. A collider without a rigidbody counts as speed 0.
            if (other > own) return;
            // A block with three or more colliders can report one contact several times, so
            // repeats from the same collider are dropped.
            if (colliders.Length >= 3 && collision.Collider == prevOtherCollider) return;
            prevOtherCollider = collision.Collider;
            SFXManager.In(this.App())?.PlayBuildingBlockHitSfx(collision.RelativeVelocity.Length());
        }

        /// <summary>True when the block's bounds lie wholly outside the screen.</summary>
        public bool IsOffScreen()
        {
            // Without a camera or a renderer nothing can be measured, and the block counts as
            // visible.
            if (Cam is not { } cam || rndrer is null) return false;
            var b = rndrer.Bounds;
            var low = cam.WorldToScreenPoint(b.Min);
            var high = cam.WorldToScreenPoint(b.Max);
            // A block that straddles an edge is still on screen: spanning X 990 to 1050 on a
            // screen 1000 wide, its low side is not past 1000.
            return high.X < 0f || high.Y < 0f || low.X > Screen.Width || low.Y > Screen.Height;
        }

        public void Discard()
        {
            // Leaves the list before it is destroyed, so the manager keeps no reference to a dead
            // block.
            BuildingManager.In(this.App())?.BuildingBlocks.Remove(this);
            Destroy(GameObject);
        }

        public void SetLayer(string layerName)
        {
            int layer = LayerMask.NameToLayer(layerName);
            // The colliders may sit on other objects than the block's own, so both are set.
            GameObject.Layer = layer;
            foreach (var c in colliders) c.GameObject.Layer = layer;
        }

        public void SetPhysicMaterial(PhysicMaterial material)
        {
            foreach (var c in colliders) c.SharedMaterial = material;
        }
    }
}
