using System.Numerics;
using Wumblet.Engine;
using Velk;
using Velk.Garden;

namespace Wumblet.App.Activities.Garden
{
    /// <summary>
    /// The way seeds, the watering can and the leaf are dragged and return home: the touch maps to a point on the
    /// garden floor (further for a higher touch), the object eases to it or is pulled towards a nearby snap, and once
    /// let go it eases back home, tossed up in an arc when the home's height is raised.
    /// </summary>
    internal sealed class DragHome
    {
        public const float DefaultSnapSqrDistance = 62500f;

        public Vector3 initialPosition;
        public float initialY;
        public Vector3 initialRotation;
        public float homeY;
        public Vector3 velocity;
        public float velocityY;
        public Vector3 velocityJump;
        public Vector3 targetEulerAngles;
        private Vector3 angleVelocity;

        public void Remember(Transform t, float extraHeight)
        {
            initialPosition = t.Position;
            initialY = t.Position.Y + extraHeight;
            homeY = initialY;
            initialRotation = t.EulerAngles;
            targetEulerAngles = initialRotation;
        }

        /// <summary>Home step of a frame: the home's height settles, the object eases home and turns back.</summary>
        public void ReturnHome(Transform t, bool snapRotation)
        {
            float dt = Time.DeltaTime;
            homeY = Mathx.SmoothDamp(homeY, initialY, ref velocityY, 0.1f, dt);
            var home = new Vector3(initialPosition.X, homeY, initialPosition.Z);
            t.Position = Vec3.SmoothDamp(t.Position, home, ref velocity, 0.33f, dt);
            var e = t.EulerAngles;
            float f = MathF.Min(1f, 4f * dt);
            var n = new Vector3(Mathx.LerpAngle(e.X, initialRotation.X, f), Mathx.LerpAngle(e.Y, initialRotation.Y, f), Mathx.LerpAngle(e.Z, initialRotation.Z, f));
            if (snapRotation && MathF.Abs(Mathx.DeltaAngle(n.X, initialRotation.X)) < 0.001f && MathF.Abs(Mathx.DeltaAngle(n.Y, initialRotation.Y)) < 0.001f && MathF.Abs(Mathx.DeltaAngle(n.Z, initialRotation.Z)) < 0.001f)
                n = initialRotation;
            t.EulerAngles = n;
        }

        /// <summary>Where a touch drags the object: nearer the camera low on the screen, further up it.</summary>
        public static Vector3 DragPoint(Camera cam, Vector2 touch, float extraDistance, float floor)
        {
            float depth = Math.Clamp((touch.Y / Screen.Height - 0.21f) * 10f * 2.86f - 5f, -2f, 3f);
            var p = cam.ScreenToWorldPoint(new Vector3(touch.X, touch.Y - 10f, depth - cam.Transform.Position.Z - extraDistance));
            if (p.Y < floor) p.Y = floor;
            return p;
        }

        /// <summary>The snap nearest the touch on screen within its radius, and the pull (0 at the edge, 1 on it).</summary>
        public static (int index, float pull) NearestSnap(Camera cam, IReadOnlyList<Snap> snaps, Vector2 touch, float snapSqrDistance, Func<Snap, bool> considered)
        {
            int best = -1;
            float bestQ = float.MaxValue;
            for (int i = 0; i < snaps.Count; i++)
            {
                var s = snaps[i];
                if (!s.Exists() || !considered(s)) continue;
                var sp = cam.WorldToScreenPoint(s.Transform.Position);
                float q = Vector2.DistanceSquared(new Vector2(sp.X, sp.Y), touch);
                if (q < bestQ) { bestQ = q; best = i; }
            }
            if (best < 0) return (-1, 0f);
            float radius = snapSqrDistance + snaps[best].additionalRadius;
            if (bestQ >= radius) return (-1, 0f);
            return (best, 1f - bestQ / radius);
        }

        public void EaseTo(Transform t, Vector3 target, float smooth) => t.Position = Vec3.SmoothDamp(t.Position, target, ref velocity, smooth, Time.DeltaTime);

        /// <summary>Follows a target rotation in x and y with angle smoothing (z 0).</summary>
        public void TurnTo(Transform t, Vector3 target)
        {
            var e = t.EulerAngles;
            float dt = Time.DeltaTime;
            t.EulerAngles = new Vector3(Mathx.SmoothDampAngle(e.X, target.X, ref angleVelocity.X, 0.15f, dt), Mathx.SmoothDampAngle(e.Y, target.Y, ref angleVelocity.Y, 0.15f, dt), 0f);
        }

        /// <summary>Let go away from a snap: tossed home in an arc.</summary>
        public void Toss()
        {
            velocity = Vector3.Zero;
            targetEulerAngles = initialRotation;
            homeY += 14f;
        }
    }
}
