using System.Numerics;
using Wumblet.Engine;

namespace Velk
{
    /// <summary>Shrinks a thing to a fraction of the scale it had when it was made, and restores it.</summary>
    public sealed class ShrinkBehavior : Behaviour
    {
        public float scaleMultiplier = 0.95f;
        public Vector3 initialScale;

        protected override void Awake() => initialScale = Transform.LocalScale;

        public void Shrink(float multiplier) => Transform.LocalScale = initialScale * multiplier;

        public void UnShrink() => Transform.LocalScale = initialScale;

        public void SetInitialScale(Vector3 scale) => initialScale = scale;
    }
}
