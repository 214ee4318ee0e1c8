/*
 * Moves a vehicle through a coroutine that integrates Velocity each frame, while a separate
 * per-frame step only watches for smoke. Touch handlers set isHeld; the running drive reads it and
 * stops changing the position but keeps changing Velocity, which Wheel reads to spin. Two counters
 * cancel coroutines: each run remembers its number and ends once the field has moved on. A drive
 * must be run as a coroutine, and starting another one takes over from it.
 */
using System.Collections;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.LetterTrain
{
    /// <summary>
    /// A vehicle of the letter train: drives along the ground to a target with an acceleration, a braking deceleration
    /// and a top speed, reporting once a share of the way is covered. A finger holds it: it stands while its engine
    /// revs, puffs smoke, and goes on when the finger lifts or slides away.
    /// </summary>
    public class Vehicle : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public float Acceleration = 1f;
        public float TopSpeed = 4f;
        public float BreakingForce = 1.5f;
        public float Velocity;
        public float FrontExtent = 1f;
        public float RearExtent = 1f;
        public Vector3 anglesOffset;
        public SmokeEmitter[] smokes = Array.Empty<SmokeEmitter>();

        protected bool isHeld;
        protected bool isMovementObstructed;
        protected bool wasMovementObstructed;
        protected int releaseIfDraggedID;
        protected int driveToCoroutineID;

        public bool IsHeld => isHeld;

        /// <summary>The scene's orthographic camera.</summary>
        protected static Camera? Cam => Camera.Main;
        protected static float OrthoSize => Cam?.OrthographicSize ?? 5f;
        /// <summary>
        /// Half the view's width in world units: at 1920 x 1080 and size 5 it is about 8.89. The
        /// Math.Max keeps a zero-height screen from dividing by zero.
        /// </summary>
        protected static float HalfWidth => Screen.Width / (float)Math.Max(1, Screen.Height) * OrthoSize;
        protected static float CamX => Cam is { } c ? c.Transform.Position.X : 0f;

        public virtual void OnPointerDown(PointerEventData pointer)
        {
            if (isHeld) return;
            Log.Info("OnPointerDown");
            isHeld = true;
            StartCoroutine(ReleaseIfDragged(pointer));
        }

        public virtual void OnPointerUp(PointerEventData pointer)
        {
            isHeld = false;
            foreach (var s in smokes) s.StopEmitting();
            releaseIfDraggedID++;
        }

        private IEnumerator ReleaseIfDragged(PointerEventData pointer)
        {
            // Taking a new number retires an older watch, and OnPointerUp raises it again to end
            // this one. The pointer's position is read anew each frame; at a screen height of 1080
            // a slide beyond 108 pixels counts as letting go.
            int id = ++releaseIfDraggedID;
            var start = pointer.Position;
            float reach = Screen.Height * 0.1f;
            while (id == releaseIfDraggedID && (pointer.Position - start).LengthSquared() <= reach * reach) yield return null;
            if (id == releaseIfDraggedID) OnPointerUp(pointer);
        }

        protected override void Update() => VehicleUpdate();

        /// <summary>The per-frame step: smoke starts once when a held vehicle has speed.</summary>
        protected virtual void VehicleUpdate()
        {
            isMovementObstructed = isHeld && Velocity > 0f;
            // Only the change from false to true starts the smoke; OnPointerUp stops it.
            if (isMovementObstructed && !wasMovementObstructed)
                foreach (var s in smokes) s.StartEmitting();
            wasMovementObstructed = isMovementObstructed;
        }

        /// <summary>Parks the vehicle just beyond the right edge of the screen.</summary>
        public virtual void Hide()
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(CamX + HalfWidth + MathF.Max(FrontExtent, RearExtent), p.Y, p.Z);
        }

        /// <summary>
        /// Stopping from speed v takes v² / (2 · BreakingForce): with the defaults, 4² / 3 = 5.33
        /// units before the target.
        /// </summary>
        public bool ShouldBreak(Vector3 vectorToTarget) => vectorToTarget.Length() <= Velocity * Velocity / (2f * BreakingForce);

        public virtual IEnumerator DriveToCoroutine(Vector3 targetPos, Action? callback)
        {
            yield return DriveToCoroutine(targetPos, callback, 1f);
        }

        public virtual IEnumerator DriveToCoroutine(Vector3 targetPos, Action? callback, float progressForCallback)
        {
            // An older drive sees the changed number and quits without snapping to its target or
            // calling back; Velocity carries over into this one.
            int id = ++driveToCoroutineID;
            var start = Transform.Position;
            var face = new Vector3(targetPos.X - start.X, 0f, targetPos.Z - start.Z);
            if (face.LengthSquared() > 1e-10f)
            {
                var e = Quat.ToEuler(Quat.LookRotation(face));
                // Pitch is dropped and the model's own offset is turned on top. A nearly zero
                // distance has no direction, so the old rotation stays.
                Transform.Rotation = Quat.Euler(0f, e.Y, e.Z);
                Transform.Rotate(anglesOffset);
            }
            var d = face;
            float total = d.Length();
            d = total > 0f ? d / total : Vector3.Zero;
            while (id == driveToCoroutineID)
            {
                var to = Ground(targetPos - Transform.Position);
                // Ends the drive at or past the target. A zero-length drive has a zero direction
                // and leaves here, before the division by total.
                if (!(Vector3.Dot(d, Dir(to)) > 0f)) break;
                float dt = Time.DeltaTime;
                // Decided afresh each frame, so a vehicle slowed too early speeds up again instead
                // of stalling short.
                if (ShouldBreak(to)) Velocity -= BreakingForce * dt;
                else Velocity += Acceleration * dt;
                if (isHeld) Velocity = Math.Clamp(Velocity, 0f, TopSpeed / 2f);
                else
                {
                    Velocity = Math.Clamp(Velocity, 0f, TopSpeed);
                    Transform.Position += d * Velocity * dt;
                }
                to = Ground(targetPos - Transform.Position);
                if (callback is not null && 1f - to.Length() / total >= progressForCallback)
                {
                    var cb = callback;
                    // Cleared before the call, so the report comes once even if the callback
                    // starts another drive.
                    callback = null;
                    cb();
                }
                if (Vector3.Dot(d, Dir(to)) < 0f) break;
                yield return null;
            }
            if (id != driveToCoroutineID) yield break;
            var p = Transform.Position;
            Transform.Position = new Vector3(targetPos.X, p.Y, targetPos.Z);
            Velocity = 0f;
            // Reached with a callback still pending, typically at a threshold of 1, which
            // overshooting skips; it then runs after the vehicle is exactly on target and at rest.
            callback?.Invoke();
        }

        private static Vector3 Ground(Vector3 v) => new(v.X, 0f, v.Z);

        private static Vector3 Dir(Vector3 v)
        {
            float l = v.Length();
            return l > 1e-9f ? v / l : Vector3.Zero;
        }
    }
}
