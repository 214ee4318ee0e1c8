using Tallowick.Core;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.ShapesColors
{
    /// <summary>One wagon of the shape train: the shape it carries, its two ends and its wheel sets.</summary>
    public class Wagon : Behaviour
    {
        public Shape? shape;
        public Transform? wagonFront;
        public Transform? wagonEnd;
        public Transform? frontWheels;
        public Transform? backWheels;

        /// <summary>True once the child has taken the wagon's shape (its parent is no longer the wagon).</summary>
        public bool IsEmpty() => shape is null || !shape.Exists() || shape.Transform.Parent != Transform;

        /// <summary>True when the wagon's front has come in past the screen's right edge.</summary>
        public bool IsVisible()
        {
            var cam = MainCamera.In(this.App())?.camera;
            if (cam is null || wagonFront is null) return false;
            return cam.WorldToScreenPoint(wagonFront.Position).X < Screen.Width;
        }

        public void RotateWheels(float angle)
        {
            frontWheels?.Rotate(new Vector3(0f, 0f, -1f), angle, true);
            backWheels?.Rotate(new Vector3(0f, 0f, -1f), angle, true);
        }
    }
}
