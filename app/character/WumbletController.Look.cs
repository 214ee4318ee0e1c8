/*
 * Steers the head and blinks the eyes. Look requests write lookAtPosition and raise
 * lookAtRoutineID, which ends an older following or looking-around coroutine at its next check;
 * LateUpdate then turns the head towards that position. Blinks toggle the closed-eye mesh and are
 * timed by blinkTimer, which Update advances.
 */
using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Velk.Core.Behaviours;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Character;

namespace Velk.ShapesColors
{
    /// <summary>Looking: the head turned toward a target or around, and the eyes blinking.</summary>
    public sealed partial class WumbletController
    {
        // ----- Looking -----

        public void LookAtTarget(Vector3 position)
        {
            lookAtPosition = position;
            lookAtRoutineID++;
        }

        public void LookAtTarget(Transform lookTargetTransform) => StartCoroutine(LookAtTransformRoutine(lookTargetTransform));

        private IEnumerator LookAtTransformRoutine(Transform target)
        {
            int id = ++lookAtRoutineID;
            // When the target is gone, following ends and the head stays aimed at its last
            // position.
            while (id == lookAtRoutineID && target.Exists())
            {
                lookAtPosition = target.Position;
                yield return null;
            }
        }

        public void LookAround(float delay) => StartCoroutine(LookAroundRoutine(delay));

        private IEnumerator LookAroundRoutine(float delay)
        {
            // The id is raised before the delay, so the previous look ends without waiting for it,
            // and a look requested during the delay cancels this one.
            int id = ++lookAtRoutineID;
            if (delay > 0f) yield return new WaitForSeconds(delay);
            bool first = true;
            while (id == lookAtRoutineID)
            {
                // While this is false, as during sleep, the loop idles instead of ending, so it
                // can go on after waking.
                if (shouldLookAround)
                {
                    int r = Rng.Range(0, 4);
                    if ((r == 0 || first) && camera is not null) lookAtPosition = camera.Transform.Position;
                    else lookAtPosition = Transform.TransformPoint(new Vector3(Rng.Range(-5f, 5f), Rng.Range(0.5f, 3f), 4f));
                    first = false;
                    yield return new WaitForSeconds(Rng.Range(2f, 4f));
                }
                else yield return null;
            }
        }

        public void SetCamera(Camera camera) => this.camera = camera;

        protected override void LateUpdate()
        {
            // The pose goes first because the head turn is laid over it; during a jump, a meal or
            // an override the head stays as posed.
            GetComponent<WumbletPose>()?.Apply();
            if (animationOverrideHeadLooks || isJumping || isEating) return;
            HeadLookStep();
        }

        private void HeadLookStep()
        {
            if (headTransform is null) return;
            HeadLook.Step(headTransform, lookAtPosition, ref prevHeadEuler, ref smoothLookVelocity);
        }



        // ----- Eyes, sleep, shadows -----

        public void Blink(int noOfBlinks) => StartCoroutine(BlinkRoutine(noOfBlinks));

        private IEnumerator BlinkRoutine(int n)
        {
            blinkTimer = 0f;
            for (int i = 0; i < n; i++)
            {
                if (closedEyeMeshRenderer is not null) closedEyeMeshRenderer.Enabled = true;
                yield return new WaitForSeconds(0.1f);
                // A blink that overlaps falling asleep must not open the eyes again.
                if (closedEyeMeshRenderer is not null) closedEyeMeshRenderer.Enabled = forceCloseEyes;
                yield return new WaitForSeconds(0.15f);
            }
        }

        private IEnumerator OccasionalBlink()
        {
            if (closedEyeMeshRenderer is not null) closedEyeMeshRenderer.Enabled = false;
            float next = Rng.Range(3f, 6f);
            while (true)
            {
                if (blinkTimer > next)
                {
                    // Blink zeroes blinkTimer in its first step, so the test fails on the next
                    // frame and one interval starts one call. Intervals above 5.5 s end in a
                    // double blink.
                    Blink(next > 5.5f ? 2 : 1);
                    next = Rng.Range(3f, 6f);
                }
                yield return null;
            }
        }
    }
}
