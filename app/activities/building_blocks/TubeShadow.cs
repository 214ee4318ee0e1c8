using System.Numerics;
using Wumblet.Engine;

namespace Velk.ShapesColors.BuildingBlocks
{
    /// <summary>The shadow of a tube lying on its side: as a cylinder's, along the tube's long axis, its forward axis.</summary>
    public sealed class TubeShadow : CylinderShadow
    {
        protected override Vector3 LongAxis(Transform block) => block.Forward;
    }
}
