using System.Numerics;
using Wumblet.Engine;

namespace Velk.ShapesColors.BuildingBlocks
{
    /// <summary>
    /// The shadow of a cylinder lying on its side: it leaves the block when it starts, lies flat on the floor under it
    /// and turns with the block's up axis (the cylinder's long axis); it shows only while the block lies on the floor.
    /// </summary>
    public class CylinderShadow : Shadow
    {
        public Transform? cylinderTransform;
        public float cylinderRadius = 0.125f;
        public bool isVisible;

        /// <summary>The block's long axis in the world.</summary>
        protected virtual Vector3 LongAxis(Transform block) => block.Up;

        protected override void Start()
        {
            base.Start();
            Transform.SetParent(null, true);
        }

        protected override void LateUpdate()
        {
            if (cylinderTransform is null || !cylinderTransform.Exists())
            {
                Destroy(GameObject);
                return;
            }
            var axis = LongAxis(cylinderTransform);
            var at = cylinderTransform.Position;
            if (MathF.Abs(Vector3.Dot(axis, Vec3.Up)) < 0.05f && at.Y < cylinderRadius + ShadowCutOffYPos + RestSlack)
            {
                float a = Vec3.SignedAngle(axis, Vec3.Forward, -Vec3.Up);
                Transform.Position = new Vector3(at.X, FloorLift, at.Z);
                Transform.Rotation = Quat.Euler(90f, a, 0f);
                if (!isVisible) Fade(Color, 0.2f);
                isVisible = true;
            }
            else
            {
                if (isVisible) Fade(Color with { A = 0f }, 0f);
                isVisible = false;
            }
        }
    }
}
