/*
 * Makes simple scene objects in one call each. Box and Cylinder pair a primitive mesh with a
 * coloured material from Lit, while Picture sets up a sprite renderer. Positions and angles are
 * local to the parent, and the caller owns the object returned.
 */
using System.Numerics;
using Wumblet.Engine;
using Velk;
using Velk.Subitizing;
using Wumblet.App.Character;

namespace Wumblet.App.Activities.Metamorphosis
{
    /// <summary>Simple coloured parts for the activity stages: lit boxes, cylinders and flat pictures.</summary>
    public static class Props
    {
        public static GameObject Box(Transform? parent, string name, Vector3 localPosition, Vector3 size, Color color, Vector3? euler = null)
        {
            var go = new GameObject(name);
            // With false the object keeps its local values and does not hold its place in the
            // world. Without a parent it stays at the root, where the local position is also the
            // world position.
            if (parent is not null) go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = localPosition;
            // Without angles the new object keeps its default rotation.
            if (euler is { } e) go.Transform.LocalEulerAngles = e;
            go.AddComponent<MeshFilter>().SharedMesh = Primitives.Cube(size);
            go.AddComponent<MeshRenderer>().SharedMaterial = Lit(color);
            return go;
        }

        public static GameObject Cylinder(Transform? parent, string name, Vector3 localPosition, float radius, float height, Color color, Vector3? euler = null)
        {
            var go = new GameObject(name);
            if (parent is not null) go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = localPosition;
            if (euler is { } e) go.Transform.LocalEulerAngles = e;
            go.AddComponent<MeshFilter>().SharedMesh = Primitives.Cylinder(radius, height, 28);
            go.AddComponent<MeshRenderer>().SharedMaterial = Lit(color);
            return go;
        }

        /// <summary>A flat picture facing −z (towards a camera in front).</summary>
        public static SpriteRenderer Picture(Transform parent, string name, Vector3 localPosition, Sprite sprite, float size, int order = 0)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = localPosition;
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = sprite;
            sr.SortingOrder = order;
            // Size multiplies the sprite's own dimensions and is not a width in units; z stays 1
            // because the picture is flat.
            go.Transform.LocalScale = new Vector3(size, size, 1f);
            return sr;
        }

        /// <summary>
        /// Writes the colour into the very material that LitWhite returns. Parts keep separate
        /// colours only as long as each read of LitWhite gives a new material.
        /// </summary>
        public static Material Lit(Color color)
        {
            var m = MeshKit.LitWhite;
            m.Color = color;
            return m;
        }

        /// <summary>A soft round particle texture.</summary>
        public static Texture2D Dot => WumbletModel.BlobTexture(32);
    }
}
