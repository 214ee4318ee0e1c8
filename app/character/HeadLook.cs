using System.Numerics;
using Wumblet.Engine;
using Velk;
using Velk.ShapesColors;

namespace Wumblet.App.Character
{
    /// <summary>The character's head turning smoothly towards a point, within the angles a neck allows.</summary>
    public static class HeadLook
    {
        /// <summary>
        /// One frame of turning <paramref name="head"/> towards <paramref name="target"/>: the wanted angles are
        /// clamped (pitch −35° to 30°, yaw ±50°, no roll) and eased from last frame's pose (<paramref name="previous"/>).
        /// </summary>
        public static void Step(Transform head, Vector3 target, ref Vector3 previous, ref Vector3 velocity)
        {
            head.LookAt(target);
            var wanted = Signed(head.LocalEulerAngles);
            head.LocalEulerAngles = previous;
            var clamped = new Vector3(Math.Clamp(wanted.X, -35f, 30f), Math.Clamp(wanted.Y, -50f, 50f), 0f);
            head.LocalEulerAngles = Vec3.SmoothDamp(Signed(previous), clamped, ref velocity, 0.15f, Time.DeltaTime);
            previous = head.LocalEulerAngles;
        }

        private static Vector3 Signed(Vector3 e) => new(e.X > 180f ? e.X - 360f : e.X, e.Y > 180f ? e.Y - 360f : e.Y, e.Z > 180f ? e.Z - 360f : e.Z);
    }
}
