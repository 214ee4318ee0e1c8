using System.Numerics;
using Wumblet.Engine;

namespace Velk.ShapesColors.BuildingBlocks
{
    /// <summary>Plane and ray geometry of the sandbox.</summary>
    public static class GeometryClasses
    {
        /// <summary>Where the ray meets the plane, or zero when it is parallel or the plane lies behind the ray.</summary>
        public static Vector3 GetPlaneAndRayIntersectionPoint(Ray ray, Plane plane)
        {
            float denom = Vector3.Dot(plane.Normal, ray.Direction);
            if (MathF.Abs(denom) < 1e-6f) return Vector3.Zero;
            float t = -(Vector3.Dot(plane.Normal, ray.Origin) + plane.D) / denom;
            if (t < 0f) return Vector3.Zero;
            return ray.Origin + ray.Direction * t;
        }
    }
}
