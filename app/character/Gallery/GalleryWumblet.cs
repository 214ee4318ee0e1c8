/*
 * Runs a character that walks into view, sits, looks about, blinks and reacts to touches, each as
 * a coroutine. FlickNavSettled is the entry point, called on enable and when the carousel settles:
 * it either seats the character at once or starts WalkInView, which ends in the same Sit and
 * LookAround. The routines share integer counters: a routine keeps the number it started with and
 * stops once the field has moved on. Head turning from looking around and from touch tracking goes
 * through SmoothLookAt, which keeps one pose and velocity for both. The view width from
 * MeasureView decides what counts as in view, so it must be measured before a settle is judged.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tallowick.Core;
using Tallowick.Inputs;
using Wumblet.App.Character;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.CreativePlay
{
    /// <summary>
    /// The title character of the gallery screen, on its platform below the pages: when the carousel settles with the
    /// character out of view it walks in from the nearer edge, then sits and looks around (at the viewer first, then
    /// at random points); it blinks now and then, jumps when touched while it sits, and turns its head after the
    /// finger. The platform scrolls with the pages. Each routine ends when a newer one of its kind takes its number.
    /// </summary>
    public sealed class GalleryWumblet : Behaviour
    {
        public const string WalkState = "Walk";
        public const string SitState = "Idle";
        public const float SitFade = 0.3f;
        public const float PlatformRate = 0.025f;
        /// <summary>How far the seated character turns from its walking direction towards the viewer (degrees).</summary>
        public const float SeatedTurn = 60f;

        public Camera? wumbletCam;
        public FlickNavigation? flickNavScript;
        public Transform? platformTransform;
        public float walkingSpeed = 2f;
        public Transform? headTransform;
        public Renderer? blinkRenderer;
        public Animator? anim;
        public float halfScreenWorldLength;
        public Collider? coll;
        public IInputGestureService? inputGestures;
        public bool dragging;
        /// <summary>
        /// Current numbers of the running routines. Raising one cancels its routine at the next
        /// resume, without a handle to the coroutine; walkInViewID also governs TurnTo.
        /// </summary>
        public int touchTrackingID, walkInViewID, lookID, blinkID;
        /// <summary>
        /// Gates OnPress: true from the start of LookAround until the next walk or disable, so
        /// touches are ignored while walking.
        /// </summary>
        public bool lookingAround;
        public Vector3 smoothLookVelocity;

        /// <summary>
        /// The head pose HeadLook.Step eases from; it is written back to the head on each step, so
        /// it must be reset together with the head.
        /// </summary>
        private Vector3 previousHead;
        private bool subscribed;
        /// <summary>
        /// The walking yaw, 90 when heading right and 270 when heading left. Sitting turns the body
        /// but leaves this unchanged, so sitting twice gives the same yaw.
        /// </summary>
        private float facing = 90f;

        /// <summary>Jumps started by a touch (for the screen's tests and logs).</summary>
        public int Jumps { get; private set; }

        private Random Rng => this.App().Random;

        /// <summary>The character's x on its stage (the stage's own frame: the platform's plane is z = 0).</summary>
        public float X => Transform.LocalPosition.X;

        protected override void Awake()
        {
            anim ??= GetComponent<Animator>();
            coll ??= GetComponent<Collider>();
            MeasureView();
        }

        /// <summary>Half the visible width at the platform's plane: tan(fov / 2) × the camera's distance × the screen's shape.</summary>
        public void MeasureView()
        {
            // Without a camera the old value stays. GalleryStage therefore calls this again after
            // assigning its camera.
            if (wumbletCam is null) return;
            float z = wumbletCam.Transform.LocalPosition.Z;
            float w = Math.Max(1, wumbletCam.PixelWidth), h = Math.Max(1, wumbletCam.PixelHeight);
            // The camera stands at negative z, so the minus sign makes the result positive. With
            // the stage's half height of 9, a 1280 × 720 view gives 9 × 1280 / 720 = 16. The sizes
            // are at least 1, which rules out a division by zero.
            halfScreenWorldLength = -(MathF.Tan(wumbletCam.FieldOfView * MathF.PI / 360f) * z * w) / h;
            Log.Info("halfScreenWorldLength: " + halfScreenWorldLength.ToString(CultureInfo.InvariantCulture));
        }

        protected override void OnEnable()
        {
            inputGestures ??= this.App().Services.Find<IInputGestureService>();
            // The flag keeps repeated enabling from adding the listeners twice, and OnDisable from
            // removing listeners that were not added.
            if (inputGestures is not null && !subscribed)
            {
                inputGestures.Pressed.AddListener(OnPress);
                inputGestures.Released.AddListener(OnRelease);
                subscribed = true;
            }
            MeasureView();
            FlickNavSettled(flickNavScript is null ? 0 : FlickNavigation.Nearest(flickNavScript.floatPointingAt));
            StartCoroutine(OccasionalBlink());
            dragging = false;
        }

        protected override void OnDisable()
        {
            if (inputGestures is not null && subscribed)
            {
                inputGestures.Pressed.RemoveListener(OnPress);
                inputGestures.Released.RemoveListener(OnRelease);
            }
            subscribed = false;
            lookingAround = false;
            // Hides the closed eyes in case the disable falls in the middle of a blink.
            if (blinkRenderer is not null) blinkRenderer.Enabled = false;
        }

        protected override void Update() => PlacePlatform();

        /// <summary>The platform follows the carousel's first page.</summary>
        private void PlacePlatform()
        {
            if (platformTransform is null || flickNavScript is not { PageCount: > 0 } nav) return;
            var p = platformTransform.LocalPosition;
            // Only x follows the page: a first page at −1280 puts the platform at −32.
            platformTransform.LocalPosition = new Vector3(PlatformRate * nav.panels[0].AnchoredPosition.X, p.Y, p.Z);
        }

        /// <summary>
        /// A larger distance narrows the range: with a half width of 16 and a distance of 2.5, x
        /// must lie strictly between −13.5 and 13.5.
        /// </summary>
        public bool IsInView(float distanceFromEdge) => MathF.Abs(X) < halfScreenWorldLength - distanceFromEdge;

        public void FlickNavSettled(int i)
        {
            Log.Info("GalleryWumblet.FlickNavSettled(" + i.ToString(CultureInfo.InvariantCulture) + ")");
            // Done before the activity check, so the platform is placed even while the character
            // is inactive. The index i serves only the log.
            PlacePlatform();
            if (!GameObject.ActiveInHierarchy) return;
            if (IsInView(2.5f))
            {
                Log.Info("Wumblet IS in view");
                Sit();
                StartCoroutine(LookAround(0f));
            }
            else StartCoroutine(WalkInView());
        }

        private void Sit()
        {
            anim?.SetFloat(WumbletAnimation.Speed, 0f);
            anim?.CrossFadeInFixedTime(SitState, SitFade);
            // Both directions turn towards 180: a yaw of 90 becomes 150, and 270 becomes 210.
            StartCoroutine(TurnTo(facing > 180f ? facing - SeatedTurn : facing + SeatedTurn, SitFade));
        }

        private IEnumerator TurnTo(float yaw, float seconds)
        {
            // Reads the walk's number without raising it, so a new walk cancels the turn and the
            // two do not fight over the rotation.
            int id = walkInViewID;
            float from = Transform.LocalEulerAngles.Y;
            for (float t = 0f; t < seconds && id == walkInViewID; t += Time.DeltaTime)
            {
                Transform.LocalRotation = Quat.Euler(0f, from + (yaw - from) * EasingEquations.QuadOut(t, 0f, 1f, seconds), 0f);
                yield return null;
            }
            // The loop can end just short of the full time, so the exact yaw is set here unless a
            // walk took over.
            if (id == walkInViewID) Transform.LocalRotation = Quat.Euler(0f, yaw, 0f);
        }

        public IEnumerator WalkInView()
        {
            int id = ++walkInViewID;
            Log.Info("WalkInView(); transform.position.x = " + X.ToString(CultureInfo.InvariantCulture));
            var p = Transform.LocalPosition;
            if (X > 0f)
            {
                // Moves only a character that is wholly out of view, to 2 units past the nearer
                // edge; one still near the edge walks from where it stands. With a half width of
                // 16 it goes from 18 to just under 12, about 3 seconds at speed 2.
                if (!IsInView(0f)) Transform.LocalPosition = new Vector3(halfScreenWorldLength + 2f, p.Y, p.Z);
                facing = 270f;
            }
            else
            {
                if (!IsInView(0f)) Transform.LocalPosition = new Vector3(-(halfScreenWorldLength + 2f), p.Y, p.Z);
                facing = 90f;
            }
            Transform.LocalRotation = Quat.Euler(0f, facing, 0f);
            // Ends a running LookAround, which would otherwise keep turning the head that is reset
            // below.
            lookID++;
            if (headTransform is not null) headTransform.LocalRotation = Quaternion.Identity;
            previousHead = Vector3.Zero;
            smoothLookVelocity = Vector3.Zero;
            lookingAround = false;
            anim?.SetFloat(WumbletAnimation.Speed, 1f);
            anim?.Play(WalkState);
            while (id == walkInViewID && !IsInView(4f))
            {
                var q = Transform.LocalPosition;
                float step = walkingSpeed * Time.DeltaTime * (q.X > 0f ? -1f : 1f);
                Transform.LocalPosition = q with { X = q.X + step };
                yield return null;
            }
            // The loop also ends when a newer walk takes over; sitting down then would disturb
            // that walk.
            if (id != walkInViewID) yield break;
            Sit();
            StartCoroutine(LookAround(SitFade));
        }

        public IEnumerator LookAround(float delay)
        {
            // No check is needed after the delay, since both loops below test the number before
            // their first step.
            int id = ++lookID;
            lookingAround = true;
            if (delay > 0f) yield return new WaitForSeconds(delay);
            var cam = wumbletCam is null ? Vector3.Zero : wumbletCam.Transform.Position;
            float first = 2.5f + 2f * Rng.NextSingle();
            // Time runs on while a finger steers the head, so a drag uses up the current target's
            // time.
            for (float t = 0f; t < first && id == lookID; t += Time.DeltaTime)
            {
                if (!dragging) SmoothLookAt(cam);
                yield return null;
            }
            while (id == lookID)
            {
                float duration = 0.5f + 4f * Rng.NextSingle();
                var local = wumbletCam is null ? Vector3.Zero : wumbletCam.Transform.LocalPosition;
                // Within 10 units of the camera's x and from 10 below to 5 above its height, at
                // the camera's depth or mirrored behind the platform's plane.
                var target = new Vector3(local.X + (Rng.NextSingle() * 20f - 10f), local.Y + (Rng.NextSingle() * 15f - 10f), Rng.Next(2) == 0 ? local.Z : -local.Z);
                // Head turning takes a world point, while the target was drawn in the stage's own
                // frame.
                var world = Transform.Parent is { } stage ? Vector3.Transform(target, stage.LocalToWorldMatrix) : target;
                for (float t = 0f; t < duration && id == lookID; t += Time.DeltaTime)
                {
                    if (!dragging) SmoothLookAt(world);
                    yield return null;
                }
                yield return null;
            }
        }

        /// <summary>One frame of the head turning towards <paramref name="target"/> (pitch −35..30°, yaw ±50°, no roll).</summary>
        public void SmoothLookAt(Vector3 target)
        {
            if (headTransform is null) return;
            HeadLook.Step(headTransform, target, ref previousHead, ref smoothLookVelocity);
        }

        public IEnumerator OccasionalBlink()
        {
            int id = ++blinkID;
            while (id == blinkID)
            {
                yield return Blink();
                // Half of the rounds blink twice, 0.1 s apart; the next round follows after 4 to 7
                // seconds.
                if (Rng.Next(2) == 0)
                {
                    yield return new WaitForSeconds(0.1f);
                    if (id != blinkID) yield break;
                    yield return Blink();
                }
                yield return new WaitForSeconds(4f + 3f * Rng.NextSingle());
            }
        }

        private IEnumerator Blink()
        {
            if (blinkRenderer is not null) blinkRenderer.Enabled = true;
            yield return new WaitForSeconds(0.075f);
            if (blinkRenderer is not null) blinkRenderer.Enabled = false;
        }

        public void OnPress(TouchInfo touch)
        {
            if (!lookingAround || wumbletCam is null) return;
            var ray = wumbletCam.ScreenPointToRay(touch.currentPosition);
            // Only the jump needs a hit on the collider; the head follows a press anywhere.
            if (coll is not null && coll.Raycast(ray.Origin, ray.Direction, out _, 100f))
            {
                Jumps++;
                anim?.Play(WumbletAnimation.JumpOnSpotState);
            }
            StartCoroutine(TrackTouch(touch));
        }

        /// <summary>
        /// The touch is not compared, so a release of any finger ends the tracking.
        /// </summary>
        public void OnRelease(TouchInfo touch) => touchTrackingID++;

        private IEnumerator TrackTouch(TouchInfo touch)
        {
            int id = ++touchTrackingID;
            dragging = true;
            while (id == touchTrackingID)
            {
                SmoothLookAt(InputPosToLookAtPos(touch.currentPosition));
                yield return null;
            }
            dragging = false;
        }

        /// <summary>The world point under a screen position, 10 units beyond the platform's plane as the camera sees it.</summary>
        public Vector3 InputPosToLookAtPos(Vector2 screenPosition)
        {
            if (wumbletCam is null) return Vector3.Zero;
            // The depth is counted from the camera: with the stage's camera at about z = −28.5 it
            // is 38.5.
            return wumbletCam.ScreenToWorldPoint(new Vector3(screenPosition, 10f - wumbletCam.Transform.LocalPosition.Z));
        }
    }
}
