/*
 * Compares its position with that of the frame before and, when it has shifted, sends on the
 * butterflies that ButterflyManager assigned to it.
 */
using System.Numerics;
using Velk.Core;
using Wumblet.Engine;

namespace Velk.Subitizing
{
    /// <summary>A place where butterflies rest; when it moves, its resting butterflies fly on.</summary>
    public sealed class ButterflySpot : Behaviour
    {
        public const float MOVEMENT_THRESHOLD = 0.001f;

        public readonly List<ButterflyController> assignedButterflies = new();
        private Vector3 lastPosition = Vector3.Zero;

        protected override void Update()
        {
            if (assignedButterflies.Count == 0) return;
            var p = Transform.Position;
            // The threshold applies to the step since the last check, not to the total drift.
            // Butterflies that are gone or already in the air are passed over.
            if (Vector3.Distance(p, lastPosition) > MOVEMENT_THRESHOLD)
                foreach (var b in assignedButterflies)
                    if (b.Exists() && !b.Flying) b.FlyToNextSitpoint();
            lastPosition = p;
        }
    }
}
