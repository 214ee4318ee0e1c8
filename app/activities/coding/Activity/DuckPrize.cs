using System.Numerics;
using Velk.Core.Behaviours;
using Wumblet.Engine;

namespace Velk.Coding.Activity
{
    /// <summary>The special duck: it sits sideways on the tile and, reached, wobbles and bursts into bubbles.</summary>
    public sealed class DuckPrize : Prize
    {
        public override void Setup(Vector3 position, Vector3 originPosition, Character.Walker? walker)
        {
            base.Setup(position, originPosition, walker);
            var e = Transform.EulerAngles;
            if (Math.Abs(Mathx.DeltaAngle(0f, e.Y)) <= 5f)
                Transform.EulerAngles = new Vector3(e.X, Rng.Range(1, 100) < 50 ? -90f : 90f, e.Z);
        }

        public override void Collect(Action? afterCollection)
        {
            base.Collect(afterCollection);
            GetComponentInChildren<WumbletFoodDuck>()?.WabbleAndExplode(-Transform.Right);
        }
    }
}
