/*
 * Moves one character between walking, being held by a pointer and falling under physics.
 * SetDestination starts a coroutine that moves the transform itself along a computed path, while
 * the pointer handlers and LateUpdate hand control between the navigation agent and the rigidbody.
 * LateUpdate compares the height with the one it last stored, and crossing GroundHeight runs Land
 * or LiftOff. Walks and looks end by number: each takes a value from a shared counter and stops
 * once that counter has moved on. Start must run before animator floats are set, because it
 * computes their parameter ids.
 */
using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;

namespace Velk.ShapesColors.BuildingBlocks
{
    /// <summary>
    /// The title character of the sandbox: it walks along computed paths to a tapped point of the floor, looks at a
    /// dragged block and around after a drop, blinks, can be picked up, dragged in the building plane and dropped;
    /// let go above the floor it falls under physics (opening its umbrella on a long fall) and sits when it lands.
    /// When it lands, or a block is touched, while it stands off screen or behind the block menu, it walks back.
    /// </summary>
    public sealed class Wumblet : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, ICollisionHandler
    {
        public static Wumblet? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }
        /// <summary>
        /// The value sits in an AppSlot instead of a plain static field, so In can read it for a
        /// given app context while Instance goes through Value.
        /// </summary>
        private static readonly Tallowick.Core.AppSlot<Wumblet?> InstanceSlot = new(default(Wumblet?)!);

        /// <summary>The live instance kept by <paramref name="context"/> (an object's own app).</summary>
        public static Wumblet? In(Tallowick.Core.AppRuntimeContext context) => InstanceSlot.In(context);

        public NavMeshAgent? navMeshAgent;
        public Animator? animator;
        public float walkingSpeed = 0.5f;
        public float runningSpeed = 1f;
        public float walkDistance = 0.75f;
        public float accSmoothTime = 0.5f;
        public float angularSmoothTime = 0.5f;
        public Rigidbody? rigidbody;
        public float walkAnimSpeed = 1f;
        public Renderer? closedEyeMeshRenderer;
        public Transform? headTransform;
        public Transform? raycasterTransform;
        /// <summary>
        /// Drop height at which the lift blend reaches 1; a drop of 0.075 gives 0.5.
        /// </summary>
        public float fullLiftHeight = 0.15f;
        /// <summary>
        /// -1 has every bit set, so by default the downward rays leave out no layer.
        /// </summary>
        public int layerMaskForDropHeight = -1;
        /// <summary>
        /// Serves twice: as the length of the ray in LongFallAhead and as the least height above
        /// the floor at which the umbrella may open.
        /// </summary>
        public float longFallTreshold = 0.35f;
        public AudioClip? umbrellaOpenClip, umbrellaCloseClip;
        public bool isColliding;
        /// <summary>
        /// Running state of the SmoothDamp that turns the walker; it has to survive from frame to
        /// frame for the turn to stay smooth.
        /// </summary>
        public float angularVelocity;
        /// <summary>
        /// Character position minus the pointer's point in the building plane at pick-up, so the
        /// character does not jump to the pointer when the drag begins.
        /// </summary>
        public Vector3 dragOffset;
        public bool isDragged;
        /// <summary>
        /// Both values carry over from one path segment to the next, so a corner does not restart
        /// the acceleration; Walk zeroes them at the end of the path.
        /// </summary>
        public float translateSpeed, translateSpeedVelocity;
        public float minWalkAnimSpeed = 1f;
        /// <summary>
        /// Height stored by the last LateUpdate that ran while not dragged. It stands still during
        /// a drag, so a character lifted from 0 and released at 0.5 counts as a lift-off on the
        /// next LateUpdate.
        /// </summary>
        public float prevYPos;
        /// <summary>
        /// Last head angles in signed degrees. Smoothing starts from here because the head
        /// transform has been overwritten by the time the new angles are worked out.
        /// </summary>
        public Vector3 prevHeadEuler;
        public Vector3 smoothLookVelocity;
        public Vector3 lookAtPosition;
        public bool hanging;
        public float blinkTimer;

        /// <summary>
        /// Generation counters: a coroutine keeps the number it drew and gives up when the field no
        /// longer matches, so raising a counter cancels the running one without a handle.
        /// </summary>
        private int walkId, lookAtId, lookAroundId;

        /// <summary>Air drag while the character hangs from its open umbrella, so it floats down rather than drops.</summary>
        public float umbrellaDrag = 5f;
        /// <summary>
        /// The body's own drag, saved when the umbrella opens and put back when it closes.
        /// </summary>
        private float dragBeforeUmbrella;

        /// <summary>Height of a landing or lift-off: the character counts as on the floor below it.</summary>
        public const float GroundHeight = 0.02f;

        /// <summary>Width of the block menu's strip at the right edge, as a share of the screen height.</summary>
        public const float MenuStripShare = 0.2109375f;

        public Rigidbody? Rigidbody => rigidbody;

        public const string SpeedParameter = "speed", VerticalVelocityParameter = "verticalVelocity", LiftBlendParameter = "liftBlend";
        public const string LiftTrigger = "Lift", DropTrigger = "Drop", SitTrigger = "Sit", UmbrellaTrigger = "Umbrella";
        private int speedId, verticalVelocityId, liftBlendId;

        protected override void Awake() => Instance = this;

        protected override void OnDestroy()
        {
            // Clears the slot just when it still holds this object, so a character that has since
            // taken its place stays registered.
            if (Instance == this) Instance = null;
        }

        protected override void Start()
        {
            speedId = Animator.HashOf(SpeedParameter);
            verticalVelocityId = Animator.HashOf(VerticalVelocityParameter);
            liftBlendId = Animator.HashOf(LiftBlendParameter);
            // Lowest animation speed while walking; the default values give 1 * 0.5 = 0.5, which
            // replaces the field's initial 1.
            minWalkAnimSpeed = walkAnimSpeed * walkingSpeed;
            // Starting from the present height keeps the first LateUpdate from seeing a false
            // landing or lift-off.
            prevYPos = Transform.Position.Y;
            StartCoroutine(LookAroundRoutine(0f));
            StartCoroutine(OccasionalBlink());
        }

        private float Height => Transform.Position.Y;

        // ---- walking ----

        public void SetDestination(Vector3 point)
        {
            if (navMeshAgent is not { Enabled: true } agent || !agent.IsOnNavMesh) return;
            var path = new NavMeshPath();
            // The tapped point is flattened to floor height 0 before the path is computed.
            agent.CalculatePath(new Vector3(point.X, 0f, point.Z), path);
            // The agent serves here to compute the path; Walk moves the transform, so the agent
            // must not follow a path of its own.
            agent.ResetPath();
            if (path.CornerCount == 0) return;
            StartCoroutine(Walk(path.Corners));
        }

        private IEnumerator Walk(Vector3[] corners)
        {
            // Taking a new number makes an earlier walk stop at its next check.
            int id = ++walkId;
            // Corner 0 is where the path starts, so the first target is corner 1.
            for (int k = 1; k < corners.Length && id == walkId; k++)
            {
                // The segment is stepped by hand rather than started as its own coroutine, so the
                // id is checked before each step and a cancelled walk makes no further move.
                var segment = WalkSegment(corners, k, id);
                while (id == walkId && segment.MoveNext()) yield return segment.Current;
            }
            // A walk that was replaced leaves the speed alone, so the newer walk carries on from
            // it.
            if (id == walkId)
            {
                translateSpeed = 0f;
                translateSpeedVelocity = 0f;
                animator?.SetFloat(speedId, 0f);
            }
            LookAround(0f);
        }

        private IEnumerator WalkSegment(Vector3[] corners, int k, int id)
        {
            var target = new Vector3(corners[k].X, 0f, corners[k].Z);
            var direction = Flat(target - Transform.Position);
            // A corner the character already stands on has no direction to normalise, so the
            // segment is skipped.
            if (direction.LengthSquared() < 1e-12f) yield break;
            direction = Vector3.Normalize(direction);
            while (id == walkId)
            {
                var toTarget = Flat(target - Transform.Position);
                // The dot product turns negative once the character has passed the corner. This
                // ends the segment even when a long frame steps over the target, without needing
                // an exact hit.
                if (toTarget.LengthSquared() < 1e-12f || Vector3.Dot(direction, Vector3.Normalize(toTarget)) <= 0f) yield break;
                LookAtTarget(target + new Vector3(0f, 0.05f, 0f));
                var wanted = Quat.LookRotation(direction, Vec3.Up);
                float angle = Quat.Angle(Transform.Rotation, wanted);
                if (angle > 0f)
                {
                    // SmoothDamp gives the angle that should be left after this frame, and the
                    // Slerp share is derived from it: from 40 degrees down to 30 means turning by
                    // 1 - 30/40 = 0.25 of the way.
                    float next = Mathx.SmoothDamp(angle, 0f, ref angularVelocity, angularSmoothTime);
                    Transform.Rotation = Quat.Slerp(Transform.Rotation, wanted, 1f - next / angle);
                }
                // On the first segment the character slows while it faces away: 180 degrees off
                // gives 0, 90 degrees gives 0.5. The factor is squared below, so 90 degrees leaves
                // a quarter of the speed.
                float factor = k == 1 ? 1f - angle / 180f : 1f;
                // Length left to the end of the whole path, not just to this corner; below
                // walkDistance the goal drops from running to walking speed.
                float remaining = Vector3.Distance(Transform.Position, corners[k]);
                for (int i = k; i < corners.Length - 1; i++) remaining += Vector3.Distance(corners[i], corners[i + 1]);
                float goal = factor * factor * (remaining < walkDistance ? walkingSpeed : runningSpeed);
                translateSpeed = Mathx.SmoothDamp(translateSpeed, goal, ref translateSpeedVelocity, accSmoothTime);
                animator?.SetFloat(speedId, MathF.Max(translateSpeed * walkAnimSpeed, minWalkAnimSpeed));
                var at = Transform.Position + direction * translateSpeed * Time.DeltaTime;
                Transform.Position = at;
                // The body is moved along with the transform so that physics does not keep an
                // older position.
                if (rigidbody is not null) rigidbody.Position = at;
                yield return null;
            }
        }

        private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

        // ---- being held ----

        private Vector3 PlanePoint(Vector2 screen) =>
            BuildingManager.In(this.App()) is { } manager ? BuildingBlock.GetPosInPlane(manager.BuildingPlane, screen) : Vector3.Zero;

        public void OnPointerDown(PointerEventData pointerEvent)
        {
            if (navMeshAgent is not null) navMeshAgent.Enabled = false;
            if (rigidbody is not null)
            {
                rigidbody.IsKinematic = true;
                // Zero speed also folds an open umbrella: UpdateUmbrella closes it on the next
                // LateUpdate and restores the drag.
                rigidbody.Velocity = Vector3.Zero;
            }
            var p = PlanePoint(pointerEvent.Position);
            // The depth offset is 0, so the first drag brings the character into the building
            // plane.
            dragOffset = new Vector3(Transform.Position.X - p.X, Transform.Position.Y - p.Y, 0f);
            isDragged = true;
            walkId++;
            if (animator is { } a)
            {
                a.SetFloat(speedId, 0f);
                a.SetTrigger(LiftTrigger);
                // Clears triggers that may still be pending, which could otherwise pull the
                // animator out of the lifted state.
                a.ResetTrigger(DropTrigger);
                a.ResetTrigger(SitTrigger);
                a.ResetTrigger(UmbrellaTrigger);
                a.SetFloat(liftBlendId, LiftValue());
            }
            LookAround(0f);
        }

        public void OnDrag(PointerEventData pointerEvent)
        {
            if (!isDragged) return;
            var p = PlanePoint(pointerEvent.Position);
            // Height is held at 0 or more, so the character cannot be dragged through the floor.
            var at = new Vector3(p.X + dragOffset.X, MathF.Max(0f, p.Y + dragOffset.Y), p.Z + dragOffset.Z);
            Transform.Position = at;
            if (rigidbody is not null) rigidbody.Position = at;
            animator?.SetFloat(liftBlendId, LiftValue());
        }

        public void OnPointerUp(PointerEventData pointerEvent)
        {
            if (rigidbody is not null)
            {
                rigidbody.IsKinematic = false;
                // A sleeping body would stay hanging in the air after the release.
                rigidbody.WakeUp();
            }
            isDragged = false;
            animator?.SetTrigger(DropTrigger);
        }

        /// <summary>0 near the ground or touching something, else the drop height as a share of <see cref="fullLiftHeight"/>.</summary>
        public float LiftValue()
        {
            if (Height < 0.005f || isColliding) return 0f;
            return DropHeight() / fullLiftHeight;
        }

        /// <summary>The free fall below the character (+infinity when nothing lies below).</summary>
        public float DropHeight()
        {
            var origin = (raycasterTransform ?? Transform).Position;
            return Physics.Raycast(origin, -Vec3.Up, out var hit, 100f, layerMaskForDropHeight, QueryTriggerInteraction.Ignore) ? hit.Distance : float.PositiveInfinity;
        }

        public void OnCollisionEnter(Collision collision) => isColliding = true;

        public void OnCollisionExit(Collision collision) => isColliding = false;

        // ---- falling, landing and the umbrella ----

        protected override void LateUpdate()
        {
            // Read before Land can zero the velocity, so on the landing frame the animator and
            // umbrella still get the falling speed; an open umbrella closes one frame later.
            float vy = rigidbody?.Velocity.Y ?? 0f;
            if (!isDragged)
            {
                // The floor clamp comes before the crossing test, so a body that sank below 0 is
                // compared at height 0.
                if (Height < 0f)
                {
                    var p = Transform.Position;
                    Transform.Position = new Vector3(p.X, 0f, p.Z);
                    if (rigidbody is not null) rigidbody.Position = Transform.Position;
                }
                float y = Height;
                // Fires on the crossing, not on the state: going from 0.1 to 0.01 lands, while
                // going from 0.01 to 0.015 does nothing.
                if (y < GroundHeight && prevYPos >= GroundHeight) Land();
                else if (y >= GroundHeight && prevYPos < GroundHeight) LiftOff();
                prevYPos = y;
            }
            animator?.SetFloat(verticalVelocityId, vy);
            UpdateUmbrella(vy);
        }

        private void Land()
        {
            if (navMeshAgent is not null)
            {
                // The agent must be enabled before Warp, and before ComeBackToScreen below, which
                // gives up on a disabled agent.
                navMeshAgent.Enabled = true;
                navMeshAgent.Warp(Transform.Position);
            }
            if (rigidbody is not null)
            {
                // Kinematic on the floor, so gravity and pushes do not work against the walk.
                rigidbody.IsKinematic = true;
                rigidbody.Velocity = Vector3.Zero;
            }
            animator?.SetTrigger(SitTrigger);
            LookAround(0f);
            ComeBackToScreen();
        }

        private void LiftOff()
        {
            if (navMeshAgent is not null) navMeshAgent.Enabled = false;
            if (rigidbody is not null)
            {
                rigidbody.IsKinematic = false;
                rigidbody.WakeUp();
            }
        }

        private void UpdateUmbrella(float vy)
        {
            // Opens when falling faster than 0.8, above the threshold height, touching nothing and
            // with a long fall ahead. Between the -0.8 here and the -0.05 below the state holds,
            // so floating down at 0.5 keeps the umbrella open.
            if (!hanging && vy < -0.8f && LongFallAhead() && Height > longFallTreshold && !isColliding)
            {
                animator?.SetTrigger(UmbrellaTrigger);
                SFXManager.In(this.App())?.PlayAudio(umbrellaOpenClip, 1f);
                hanging = true;
                if (rigidbody is not null)
                {
                    dragBeforeUmbrella = rigidbody.Drag;
                    rigidbody.Drag = umbrellaDrag;
                }
            }
            if (vy > -0.05f)
            {
                if (hanging)
                {
                    SFXManager.In(this.App())?.PlayAudio(umbrellaCloseClip, 1f);
                    if (rigidbody is not null) rigidbody.Drag = dragBeforeUmbrella;
                }
                hanging = false;
            }
        }

        /// <summary>Nothing within the long-fall height below, or only a body that is itself falling fast.</summary>
        private bool LongFallAhead()
        {
            var origin = (raycasterTransform ?? Transform).Position;
            if (!Physics.Raycast(origin, -Vec3.Up, out var hit, longFallTreshold, layerMaskForDropHeight, QueryTriggerInteraction.Ignore)) return true;
            // A body that falls along below the character is no landing place, so it counts as
            // free space.
            return hit.Rigidbody is { } rb && rb.Velocity.Y < -0.5f;
        }

        // ---- looking ----

        public void LookAtTarget(Vector3 point)
        {
            lookAtPosition = point;
            // Raising both counters stops a running follow and a running look-around, so the fixed
            // point stays until the next look call.
            lookAtId++;
            lookAroundId++;
        }

        public void LookAtTarget(Transform target) => StartCoroutine(FollowWithEyes(target));

        private IEnumerator FollowWithEyes(Transform target)
        {
            lookAroundId++;
            int id = ++lookAtId;
            // The target can be destroyed while it is watched; the loop then ends and the last
            // position remains the look target.
            while (id == lookAtId && target.Exists())
            {
                lookAtPosition = target.Position;
                yield return null;
            }
        }

        public void LookAround(float delay) => StartCoroutine(LookAroundRoutine(delay));

        private IEnumerator LookAroundRoutine(float delay)
        {
            // The look-around number is taken at once but the look-at number after the delay, so a
            // followed target stays followed while this waits, and another look call during the
            // wait cancels this one.
            int around = ++lookAroundId;
            if (delay > 0f) yield return new WaitForSeconds(delay);
            if (around != lookAroundId) yield break;
            int at = ++lookAtId;
            bool first = true;
            while (around == lookAroundId && at == lookAtId)
            {
                // The first glance goes to the camera, later ones with a chance of one in four;
                // without a main camera the old point stays. Otherwise it picks a random point
                // ahead of the character.
                if (first || Rng.Range(0, 4) == 0)
                    lookAtPosition = Camera.Main?.Transform.Position ?? lookAtPosition;
                else
                    lookAtPosition = Transform.TransformPoint(new Vector3(Rng.Range(-5f, 5f), Rng.Range(0.5f, 3f), 4f) / Scale);
                first = false;
                yield return new WaitForSeconds(Rng.Range(2f, 4f));
            }
        }

        /// <summary>The character's own space is scaled with its model; the look-around offsets are world lengths.</summary>
        private float Scale => MathF.Max(1e-4f, Transform.LossyScale.Y);

        /// <summary>Turns the head smoothly towards the look target, within its reach (called by the body after it placed the segments).</summary>
        public void SmoothLookAtLookPosition()
        {
            if (headTransform is null || isDragged || (rigidbody?.Velocity.Y ?? 0f) < -0.2f) return;
            // LookAt is used to obtain the local angles; the clamped and smoothed pose then
            // replaces the result in the same call.
            headTransform.LookAt(lookAtPosition);
            var wanted = Signed(headTransform.LocalEulerAngles);
            prevHeadEuler = Signed(prevHeadEuler);
            // Clamping needs signed angles: 350 degrees becomes -10 and stays -10, where the raw
            // value would be cut to 50. Roll is held at 0.
            wanted = new Vector3(Math.Clamp(wanted.X, -35f, 30f), Math.Clamp(wanted.Y, -50f, 50f), 0f);
            headTransform.LocalEulerAngles = Vec3.SmoothDamp(prevHeadEuler, wanted, ref smoothLookVelocity, 0.15f);
            prevHeadEuler = Signed(headTransform.LocalEulerAngles);
        }

        /// <summary>
        /// Maps an angle in degrees to -180..180, for example 270 to -90 and -190 to 170.
        /// </summary>
        private static float Signed(float a)
        {
            a %= 360f;
            if (a > 180f) a -= 360f;
            if (a < -180f) a += 360f;
            return a;
        }

        private static Vector3 Signed(Vector3 e) => new(Signed(e.X), Signed(e.Y), Signed(e.Z));

        // ---- blinking ----

        public void Blink(int count) => StartCoroutine(BlinkRoutine(count));

        private IEnumerator BlinkRoutine(int count)
        {
            // Resetting the shared timer makes a requested blink also postpone the next occasional
            // one.
            blinkTimer = 0f;
            for (int i = 0; i < count; i++)
            {
                if (closedEyeMeshRenderer is not null) closedEyeMeshRenderer.Enabled = true;
                yield return new WaitForSeconds(0.1f);
                if (closedEyeMeshRenderer is not null) closedEyeMeshRenderer.Enabled = false;
                yield return new WaitForSeconds(0.15f);
            }
        }

        private IEnumerator OccasionalBlink()
        {
            if (closedEyeMeshRenderer is not null) closedEyeMeshRenderer.Enabled = false;
            float delay = Rng.Range(3f, 6f);
            while (true)
            {
                if (blinkTimer > delay)
                {
                    // The delay is drawn between 3 and 6 seconds, so about one blink in six, the
                    // longest waits, is a double one.
                    Blink(delay > 5.5f ? 2 : 1);
                    delay = Rng.Range(3f, 6f);
                }
                blinkTimer += Time.DeltaTime;
                yield return null;
            }
        }

        // ---- staying in view ----

        public bool IsOffScreen()
        {
            if (Camera.Main is not { } cam) return false;
            float x = cam.WorldToScreenPoint(Transform.Position).X;
            // The menu strip counts as off screen: at 2048 by 1024 it is 216 wide, so the limit
            // lies at 1832.
            return x < 0f || x > Screen.Width - MenuStripShare * Screen.Height;
        }

        public void ComeBackToScreen()
        {
            if (!IsOffScreen() || navMeshAgent is not { Enabled: true } || Camera.Main is not { } cam) return;
            float strip = MenuStripShare * Screen.Height;
            // Aims one strip in from the left edge, or two in from the right, which leaves one
            // strip's width clear of the menu: 216 or 1616 at 2048 by 1024.
            float x = Transform.Position.X < cam.Transform.Position.X ? strip : Screen.Width - 2f * strip;
            var ray = cam.ScreenPointToRay(new Vector2(x, 0f));
            var floor = new Plane(Vec3.Up, 0f);
            var p = GeometryClasses.GetPlaneAndRayIntersectionPoint(ray, floor);
            SetDestination(p);
        }
    }
}
