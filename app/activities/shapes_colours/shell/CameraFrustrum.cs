/*
 * Works out where the main camera's view meets the floor, for code that places things at the
 * screen edges. Two separate calculations live here. The side points and the width cut the line y
 * = 0, z = zPos with the view's left and right edges, while the quadrilateral casts a ray through
 * each screen corner onto the plane given by groundNormal and groundPoint. Awake registers the
 * component with its app, so lookups find it only after that. Nothing is cached, and failures come
 * back as zeros.
 */
using System.Numerics;
using Tallowick.Core;
using Wumblet.Engine;

namespace Velk.ShapesColors
{
    /// <summary>
    /// What part of the floor (the plane y = 0) the main camera sees: the floor points at the screen's left and right
    /// edges for a depth, the visible width, and the quadrilateral where the view meets the floor.
    /// </summary>
    public sealed class CameraFrustrum : Behaviour
    {
        /// <summary>The visible floor quadrilateral and the means of its corners.</summary>
        public sealed class CameraFloorFrustrum
        {
            public Vector3 nearLeft, farLeft, farRight, nearRight;
            public Vector3 midPoint, midNear, midFar, midLeft, midRight;

            public CameraFloorFrustrum() { }

            public CameraFloorFrustrum(Vector3 nearLeft, Vector3 farLeft, Vector3 farRight, Vector3 nearRight)
            {
                this.nearLeft = nearLeft;
                this.farLeft = farLeft;
                this.farRight = farRight;
                this.nearRight = nearRight;
                // The means are taken once here, so changing a corner field afterwards leaves them
                // as they were.
                midPoint = (nearLeft + farLeft + farRight + nearRight) / 4f;
                midNear = (nearLeft + nearRight) / 2f;
                midFar = (farLeft + farRight) / 2f;
                midLeft = (nearLeft + farLeft) / 2f;
                midRight = (farRight + nearRight) / 2f;
            }
        }

        public float editorScreenRatio = 1.333f;
        public Vector3 groundNormal = Vec3.Up;
        public Vector3 groundPoint = Vector3.Zero;

        public static CameraFrustrum? Instance => AppRuntimeContext.CurrentOrNull?.GetInstance<CameraFrustrum>();
        /// <summary>The instance kept by <paramref name="context"/> (an object's own app).</summary>
        public static CameraFrustrum? In(Tallowick.Core.AppRuntimeContext context) => context.GetInstance<CameraFrustrum>();

        protected override void Awake() => this.App().SetInstance(this);

        private Camera? Main => MainCamera.In(this.App())?.camera;

        /// <summary>
        /// A screen height of zero gives 1 rather than a division by zero.
        /// </summary>
        private static float Aspect => Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;

        public Vector3 GetLeftFloorPoint(float zPos) => SidePoint(zPos, left: true);

        public Vector3 GetRightFloorPoint(float zPos) => SidePoint(zPos, left: false);

        public float GetFloorWidth(float zPos)
        {
            var cam = Main;
            if (cam is null) return 0f;
            // An orthographic view is equally wide at every depth, so zPos plays no part here.
            if (cam.Orthographic) return 2f * cam.OrthographicSize * Aspect;
            return GetRightFloorPoint(zPos).X - GetLeftFloorPoint(zPos).X;
        }

        /// <summary>
        /// Finds where one screen edge crosses the floor line at depth zPos. Vector3.Zero also
        /// stands for no answer, so callers cannot tell it from a real hit at the origin.
        /// </summary>
        private Vector3 SidePoint(float zPos, bool left)
        {
            var cam = Main;
            if (cam is null) return Vector3.Zero;
            if (cam.Orthographic)
            {
                // With size 7 on a 1600 by 800 screen the aspect is 2 and half is 14, so a camera
                // at x = 3 gives -11 and 17.
                float half = cam.OrthographicSize * Aspect;
                return new Vector3(cam.Transform.Position.X + (left ? -half : half), 0f, zPos);
            }
            float x = left ? 0f : Screen.Width;
            var top = cam.ScreenToWorldPoint(new Vector3(x, Screen.Height, 10f));
            var bottom = cam.ScreenToWorldPoint(new Vector3(x, 0f, 10f));
            var p = cam.Transform.Position;
            // The camera position and two points on the same screen edge span the plane of that
            // edge; its normal is all the intersection needs.
            var normal = Vector3.Cross(top - p, bottom - p);
            // Without a usable normal there is no plane, as when a zero screen height makes top
            // and bottom the same point.
            if (normal.LengthSquared() < 1e-12f) return Vector3.Zero;
            normal = Vector3.Normalize(normal);
            var origin = new Vector3(0f, 0f, zPos);
            var dir = left ? -Vec3.Right : Vec3.Right;
            float denom = Vector3.Dot(normal, dir);
            if (MathF.Abs(denom) < 1e-9f) return Vector3.Zero;
            // Solves normal · (origin + dir * t - p) = 0 for t, the distance from x = 0 towards
            // the requested side.
            float t = Vector3.Dot(normal, p - origin) / denom;
            // A negative t means the edge crosses on the other side of x = 0, which counts as no
            // answer.
            return t >= 0f ? origin + dir * t : Vector3.Zero;
        }

        /// <summary>The visible floor quadrilateral, or the all-zero record when a corner ray misses the floor.</summary>
        public CameraFloorFrustrum GetCameraFloorFrustrum()
        {
            var cam = Main;
            if (cam is null) return new CameraFloorFrustrum();
            float a = Aspect;
            // The pose is this object's own transform while the projection comes from the main
            // camera, so the result matches the view only when both share a pose.
            var t = Transform;
            var p = t.Position;
            Vector3 right = t.Right, up = t.Up, forward = t.Forward;
            Vector3 tl, tr, bl, br;
            if (cam.Orthographic)
            {
                float o = cam.OrthographicSize;
                var c = new[] { -a * o * right + o * up, a * o * right + o * up, -a * o * right - o * up, a * o * right - o * up };
                var hits = new Vector3[4];
                for (int i = 0; i < 4; i++)
                {
                    if (!Hit(p + c[i], forward, out hits[i]))
                    {
                        Log.Error("GetCameraFloorFrustrum() : Can't calculate frustrum, returning zero bounds");
                        return new CameraFloorFrustrum();
                    }
                }
                (tl, tr, bl, br) = (hits[0], hits[1], hits[2], hits[3]);
            }
            else
            {
                float half = cam.FieldOfView * 0.5f * MathF.PI / 180f;
                // At a distance of cot(half) the view is exactly 1 unit high above its centre, so
                // up and a * right reach the edges unscaled. A field of view of 90 gives a
                // distance of 1.
                var topCentre = p + forward * (MathF.Cos(half) / MathF.Sin(half)) + up;
                var cTl = topCentre - a * right;
                var cTr = topCentre + a * right;
                var cBl = cTl - 2f * up;
                var cBr = cBl + 2f * a * right;
                if (!Hit(p, Vector3.Normalize(cTl - p), out tl) || !Hit(p, Vector3.Normalize(cTr - p), out tr)
                    || !Hit(p, Vector3.Normalize(cBl - p), out bl) || !Hit(p, Vector3.Normalize(cBr - p), out br))
                    return new CameraFloorFrustrum();
            }
            // The top of the screen supplies the far corners and the bottom the near ones, in the
            // constructor's order.
            return new CameraFloorFrustrum(bl, tl, tr, br);
        }

        /// <summary>
        /// Intersects a ray with the ground plane; a ray parallel to it, or one that meets it only
        /// behind the origin, fails and leaves point at zero.
        /// </summary>
        private bool Hit(Vector3 origin, Vector3 dir, out Vector3 point)
        {
            point = Vector3.Zero;
            float denom = Vector3.Dot(groundNormal, dir);
            if (MathF.Abs(denom) < 1e-9f) return false;
            float t = Vector3.Dot(groundNormal, groundPoint - origin) / denom;
            if (t < 0f) return false;
            point = origin + dir * t;
            return true;
        }
    }
}
