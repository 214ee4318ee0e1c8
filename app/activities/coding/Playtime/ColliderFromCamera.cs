/*
 * Builds a MeshCollider on Start from four triangles that run from a point just behind the camera
 * to the screen's corners at the set distance. The walls are stored in the camera's local space
 * and fit the screen size of that moment.
 */
using System.Numerics;
using Wumblet.Engine;

namespace Velk.Coding.Playtime
{
    /// <summary>Walls along the camera's view, so thrown and kicked toys bounce back into sight.</summary>
    public sealed class ColliderFromCamera : Behaviour
    {
        public float distance = 15f;
        public float skinSize = 0.01f;

        protected override void Start()
        {
            var cam = GetComponent<Camera>();
            if (cam is null) return;
            // From here on the field holds pixels instead of a fraction: 0.01 on a screen 1080
            // high gives 10.8.
            skinSize *= Screen.Height;
            float far = cam.FarClipPlane;
            float skin = Vector3.Distance(cam.ScreenToWorldPoint(new Vector3(skinSize, skinSize, far)), cam.ScreenToWorldPoint(new Vector3(0, 0, far)));
            var corners = new[] { new Vector3(0, 0, distance), new Vector3(0, Screen.Height, distance), new Vector3(Screen.Width, Screen.Height, distance), new Vector3(Screen.Width, 0, distance) }
                .Select(p => Transform.InverseTransformPoint(cam.ScreenToWorldPoint(p))).ToArray();
            var mesh = new Mesh { Name = "ViewWalls" };
            mesh.SetVertices(new List<Vector3> { new(0, 0, -skin), corners[0], corners[1], corners[2], corners[3] });
            // Left, top, right and bottom wall, which share vertex 0; the far end stays open.
            mesh.SetTriangles(new List<int> { 0, 2, 1, 0, 3, 2, 0, 4, 3, 0, 1, 4 }, 0);
            mesh.RecalculateBounds();
            GameObject.AddComponent<MeshCollider>().SharedMesh = mesh;
        }
    }
}
