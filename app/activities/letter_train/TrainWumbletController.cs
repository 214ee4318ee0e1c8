/*
 * Brings the passenger to life. Enabling the component starts two endless coroutines, one choosing
 * where to look and one timing the blinks, while LateUpdate eases the head towards the current
 * lookAtPosition. A tap plays the jump and then the dance, and the head is not steered during the
 * jump. Each loop takes a new number when it starts and ends once its counter has moved on, so a
 * restart leaves one copy running.
 */
using System.Collections;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.LetterTrain
{
    /// <summary>
    /// The title character riding the train at the end of a session: its head looks around and at the camera, it
    /// blinks now and then, and a tap makes it jump and then dance.
    /// </summary>
    public sealed class TrainWumbletController : Behaviour, IPointerDownHandler
    {
        public Transform? headTransform;
        public Renderer? closedEyeMeshRenderer;
        public Animation? anim;
        public Vector3 lookAtPosition;
        public bool isJumping;
        public Vector3 prevHeadEuler;
        public Vector3 smoothLookVelocity;
        public int lookAtCoroutineID;
        public int occasionalBlinkID;
        public float blinkTimer;

        protected override void OnEnable()
        {
            StartCoroutine(OccasionalBlink());
            LookAround(0f);
        }

        public void OnPointerDown(PointerEventData pointer)
        {
            // Taps during the jump are ignored; the flag is cleared when the dance begins, so a
            // tap then starts a new jump.
            if (isJumping || anim is null) return;
            StartCoroutine(JumpThenDance());
        }

        private IEnumerator JumpThenDance()
        {
            isJumping = true;
            anim!.CrossFade("Jump", 0f);
            // Equals the length of the Jump clip made in TrainWumblet, so the dance takes over as
            // the jump ends.
            yield return new WaitForSeconds(0.55f);
            anim.CrossFade("Dance", 0.2f);
            isJumping = false;
        }

        public void LookAround(float delay) => StartCoroutine(LookAroundCoroutine(delay));

        private IEnumerator LookAroundCoroutine(float delay)
        {
            int id = ++lookAtCoroutineID;
            if (delay > 0f) yield return new WaitForSeconds(delay);
            bool first = true;
            while (id == lookAtCoroutineID)
            {
                // The first look goes to the camera, and later ones do so about one time in four.
                if (first || Rng.Range(0, 4) == 0) lookAtPosition = Camera.Main?.Transform.Position ?? Vector3.Zero;
                else
                {
                    // A point 4 units ahead, up to 5 to either side and 0.5 to 3 up, in the
                    // character's own space, so it stays in front whichever way the body faces.
                    var local = new Vector3(0f, 0f, 4f) + Vec3.Right * Rng.Range(-5f, 5f) + Vec3.Up * Rng.Range(0.5f, 3f);
                    lookAtPosition = Transform.TransformPoint(local);
                }
                first = false;
                yield return new WaitForSeconds(Rng.Range(2f, 4f));
            }
        }

        protected override void LateUpdate()
        {
            if (!isJumping) SmoothLookAt(lookAtPosition);
        }

        public void SmoothLookAt(Vector3 lookTargetPos)
        {
            if (headTransform is null) return;
            // LookAt serves only to read the wanted local angles; the previous ones are put back
            // at once and the smoothing starts from them.
            headTransform.LookAt(lookTargetPos);
            var wish = headTransform.LocalEulerAngles;
            headTransform.LocalEulerAngles = prevHeadEuler;
            // Signed angles make the limits work: 350 becomes -10 and passes, whereas 350 itself
            // would be clamped to 30.
            var prev = EulerAnglesToHumanAngles(prevHeadEuler);
            var w = EulerAnglesToHumanAngles(wish);
            w = new Vector3(Math.Clamp(w.X, -35f, 30f), Math.Clamp(w.Y, -50f, 50f), 0f);
            var next = Vec3.SmoothDamp(prev, w, ref smoothLookVelocity, 0.15f, Time.DeltaTime);
            headTransform.LocalEulerAngles = next;
            prevHeadEuler = headTransform.LocalEulerAngles;
        }

        /// <summary>Each angle in its signed form: an angle above 180 becomes that angle minus 360.</summary>
        public static Vector3 EulerAnglesToHumanAngles(Vector3 euler) => new(Signed(euler.X), Signed(euler.Y), Signed(euler.Z));

        private static float Signed(float a)
        {
            // Brings the angle into 0 to 360 first: -370 leaves -10, becomes 350 and returns as
            // -10. Exactly 180 stays 180.
            a %= 360f;
            if (a < 0f) a += 360f;
            return a > 180f ? a - 360f : a;
        }

        public void Blink(int noOfBlinks)
        {
            // Restarts the wait in OccasionalBlink, which counts on this same timer.
            blinkTimer = 0f;
            StartCoroutine(BlinkRoutine(noOfBlinks));
        }

        private IEnumerator BlinkRoutine(int n)
        {
            for (int i = 0; i < n; i++)
            {
                if (closedEyeMeshRenderer is not null) closedEyeMeshRenderer.Enabled = true;
                yield return new WaitForSeconds(0.1f);
                if (closedEyeMeshRenderer is not null) closedEyeMeshRenderer.Enabled = false;
                yield return new WaitForSeconds(0.15f);
            }
        }

        private IEnumerator OccasionalBlink()
        {
            int id = ++occasionalBlinkID;
            if (closedEyeMeshRenderer is not null) closedEyeMeshRenderer.Enabled = false;
            float delay = Rng.Range(3f, 6f);
            while (id == occasionalBlinkID)
            {
                if (blinkTimer > delay)
                {
                    // Delays range from 3 to 6 seconds, so only those in the top half second,
                    // about one in six, give a double blink.
                    Blink(delay > 5.5f ? 2 : 1);
                    delay = Rng.Range(3f, 6f);
                }
                blinkTimer += Time.DeltaTime;
                yield return null;
            }
        }
    }
}
