/*
 * Puts the character to sleep, wakes it and switches its shadows. Sleep locks input, and its
 * routine turns the body, aims the head at the camera and shuts the eyes; WakeUp reverses the
 * eyes, the animation and the lock in timed steps. forceCloseEyes and shouldLookAround carry the
 * sleeping state to the blinking and looking coroutines.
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
    /// <summary>Shadows, sleeping and waking.</summary>
    public sealed partial class WumbletController
    {
        // ----- Shadows, sleep -----

        public void SetShadowActive(bool b)
        {
            foreach (var s in shadows)
                if (s.Exists() && s.shadowRenderer is not null) s.shadowRenderer.Enabled = b;
        }

        public void Sleep(Vector3 rotation)
        {
            interactable = false;
            StartCoroutine(SleepRoutine(rotation));
        }

        private IEnumerator SleepRoutine(Vector3 rotation)
        {
            animator?.SetBool(WumbletAnimation.Sleep, true);
            // The turn runs alongside this routine and needs about 0.58 s with its delay, so it is
            // done before the eyes close at 0.7 s.
            StartCoroutine(RotateTo(Quat.Euler(rotation.X, rotation.Y, rotation.Z), 0.08f, 0.5f));
            shouldLookAround = false;
            // The direct call takes one head step even when the conditions in LateUpdate would
            // skip it.
            if (camera is not null) { lookAtPosition = camera.Transform.Position; HeadLookStep(); }
            yield return new WaitForSeconds(0.7f);
            if (closedEyeMeshRenderer is not null) closedEyeMeshRenderer.Enabled = true;
            forceCloseEyes = true;
        }

        private IEnumerator RotateTo(Quaternion target, float delay, float duration)
        {
            yield return new WaitForSeconds(delay);
            // Read after the delay, so a rotation made in the meantime is where the blend starts.
            var start = Transform.Rotation;
            for (float t = 0f; t < duration; t += Time.DeltaTime)
            {
                Transform.Rotation = Quaternion.Slerp(start, target, t / duration);
                yield return null;
            }
            // The last pass of the loop falls short of the target, so it is set exactly here; a
            // duration of 0 jumps straight to it.
            Transform.Rotation = target;
        }

        public void WakeUp(float delay, Action? callback) => StartCoroutine(WakeRoutine(delay, callback));

        private IEnumerator WakeRoutine(float delay, Action? callback)
        {
            if (delay > 0f) yield return new WaitForSeconds(delay);
            if (closedEyeMeshRenderer is not null) closedEyeMeshRenderer.Enabled = false;
            forceCloseEyes = false;
            // The eyes have just opened: the occasional blink counts from here, so it never lands on the rest of
            // the waking (at least 3 s away, the waking takes 1.9 s more).
            blinkTimer = 0f;
            if (camera is not null) { lookAtPosition = camera.Transform.Position; HeadLookStep(); }
            shouldLookAround = true;
            yield return new WaitForSeconds(1.2f);
            animator?.SetBool(WumbletAnimation.Sleep, false);
            yield return new WaitForSeconds(0.7f);
            // Input is unlocked before the callback runs, so the callback can already use
            // SetDestination.
            interactable = true;
            callback?.Invoke();
        }
    }
}
