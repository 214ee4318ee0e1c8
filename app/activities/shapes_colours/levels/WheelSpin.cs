using Tallowick.Core;
using System.Collections;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.ShapesColors
{
    /// <summary>
    /// A wheel the child turns with a finger: it follows the finger around its centre, and when let go spins on at the
    /// speed of its last twentieth of a second, slowing by <see cref="friction"/> degrees a second at every physics step.
    /// A routine runs only while the counter it copied at its start is still current.
    /// </summary>
    public class WheelSpin : Behaviour, IInteractable
    {
        public float friction = 4f;
        public float spinVelocity;
        public float rotOffset;
        public float distFromCamera;
        public int flickSpinID;
        public int calculateRotDeltaID;
        public int deccelerateID;

        public const float SampleSeconds = 0.05f;

        private Camera? Cam => MainCamera.In(this.App())?.camera;

        private float FingerAngle(MyTouch touch)
        {
            var cam = Cam;
            if (cam is null) return Transform.LocalEulerAngles.Z;
            var p = cam.ScreenToWorldPoint(new Vector3(touch.position, distFromCamera));
            var c = Transform.Position;
            return MathF.Atan2(p.Y - c.Y, p.X - c.X) * Mathx.Rad2Deg;
        }

        public void OnPointerDown(MyTouch touch)
        {
            StopCoroutines();
            var cam = Cam;
            distFromCamera = cam is null ? 10f : Vector3.Distance(cam.Transform.Position, Transform.Position);
            rotOffset = Mathx.DeltaAngle(Transform.LocalEulerAngles.Z, FingerAngle(touch));
            spinVelocity = 0f;
            StartCoroutine(CalculateRotDelta());
        }

        public void OnPointerDrag(MyTouch touch) => Wheels.SetLocalZ(Transform, FingerAngle(touch) - rotOffset);

        public void OnPointerUp(MyTouch touch) => StartCoroutine(FlickSpin());

        public void OnPointerUpAsButton(MyTouch touch) { }

        public void StopCoroutines()
        {
            flickSpinID++;
            calculateRotDeltaID++;
            deccelerateID++;
        }

        /// <summary>Every 0.05 s: the turn since the last sample, as degrees a second (positive when the wheel turned back).</summary>
        public IEnumerator CalculateRotDelta()
        {
            int id = ++calculateRotDeltaID;
            float prev = Transform.LocalEulerAngles.Z;
            while (id == calculateRotDeltaID)
            {
                yield return new WaitForSeconds(SampleSeconds);
                if (id != calculateRotDeltaID) yield break;
                float z = Transform.LocalEulerAngles.Z;
                spinVelocity = Mathx.DeltaAngle(z, prev) / SampleSeconds;
                prev = z;
            }
        }

        public IEnumerator FlickSpin()
        {
            int id = ++flickSpinID;
            calculateRotDeltaID++;
            StartCoroutine(Deccelerate());
            while (spinVelocity != 0f && id == flickSpinID)
            {
                Wheels.SetLocalZ(Transform, Transform.LocalEulerAngles.Z - spinVelocity * Time.DeltaTime);
                yield return null;
            }
        }

        public IEnumerator Deccelerate()
        {
            int id = ++deccelerateID;
            float sign = MathF.Sign(spinVelocity);
            float m = MathF.Abs(spinVelocity);
            while (id == deccelerateID && m > 0f)
            {
                spinVelocity = sign * m;
                yield return new WaitForFixedUpdate();
                m -= friction;
            }
            if (id == deccelerateID) spinVelocity = 0f;
        }
    }
}
