/*
 * Carries a camera's pose and projection as plain values, with no link back to the camera they
 * came from. GameController relies on that: it takes a snapshot, shifts the camera aside, then
 * eases it back to the snapshot. The fields stay writable, so a copy can be adjusted without
 * touching its source.
 */
using System.Numerics;
using Wumblet.Engine;

namespace Velk.ShapesColors
{
    public enum ProjectionType
    {
        Orthographic = 0,
        Perspective = 1,
    }

    /// <summary>A camera pose and projection, as a level asset holds it and as camera transitions ease towards it.</summary>
    public sealed class CameraSettings
    {
        public Vector3 position = new(0f, 7.9f, -11.97f);
        public Vector3 eulerAngles = new(33.3f, 0f, 0f);
        /// <summary>
        /// GameController's transitions ease the numeric values but leave the camera's projection
        /// as it is; ApplyTo does set it.
        /// </summary>
        public ProjectionType projectionType = ProjectionType.Orthographic;
        public float orthographicSize = 7f;
        /// <summary>
        /// In degrees, the unit CameraFrustrum converts from.
        /// </summary>
        public float fieldOfView = 40f;
        public float nearClipPlane = 0.01f;
        public float farClipPlane = 35f;

        public CameraSettings() { }

        /// <summary>
        /// The fields are all value types, so this copy is fully independent.
        /// </summary>
        public CameraSettings(CameraSettings other)
        {
            position = other.position;
            eulerAngles = other.eulerAngles;
            projectionType = other.projectionType;
            orthographicSize = other.orthographicSize;
            fieldOfView = other.fieldOfView;
            nearClipPlane = other.nearClipPlane;
            farClipPlane = other.farClipPlane;
        }

        public CameraSettings(Camera camera)
        {
            position = camera.Transform.Position;
            eulerAngles = camera.Transform.EulerAngles;
            projectionType = camera.Orthographic ? ProjectionType.Orthographic : ProjectionType.Perspective;
            // Size and field of view are both kept whichever projection is active, so applying the
            // settings restores the inactive one too.
            orthographicSize = camera.OrthographicSize;
            fieldOfView = camera.FieldOfView;
            nearClipPlane = camera.NearClipPlane;
            farClipPlane = camera.FarClipPlane;
        }

        /// <summary>Puts the camera where these settings say and projects as they say.</summary>
        public void ApplyTo(Camera camera)
        {
            camera.Transform.Position = position;
            camera.Transform.EulerAngles = eulerAngles;
            camera.Orthographic = projectionType == ProjectionType.Orthographic;
            camera.OrthographicSize = orthographicSize;
            camera.FieldOfView = fieldOfView;
            camera.NearClipPlane = nearClipPlane;
            camera.FarClipPlane = farClipPlane;
        }
    }
}
