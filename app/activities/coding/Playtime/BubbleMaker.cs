/*
 * Sends out one fountain of bubbles on Start, asking the factory for a bubble each time and
 * keeping no reference to it, so these bubbles belong to no pool here.
 */
using System.Numerics;
using Wumblet.App.Activities.Coding;
using Wumblet.Engine;

namespace Velk.Coding.Playtime
{
    /// <summary>Releases a burst of bubbles when the scene starts.</summary>
    public sealed class BubbleMaker : Behaviour
    {
        public Func<Bubble>? _bubblePrefab;
        public int _bubbleAmmount = 10;

        protected override void Start() => MakeBubbles();

        public void MakeBubbles()
        {
            // With no factory set, the loop ends before its first round.
            for (int i = 0; i < _bubbleAmmount && _bubblePrefab is not null; i++)
            {
                var b = _bubblePrefab();
                b.GameObject.SetActive(true);
                var dir = Vector3.Transform(Vec3.Up, Quat.AngleAxis(Rng.Range(-25f, 25f), -Vec3.Forward));
                // Spawn multiplies this speed by the bubble's speedScale: 12 to 25 becomes 0.96 to
                // 2 at the default of 0.08.
                b.Spawn(Transform.Position, Rng.Range(Bubble.bubbleMinScale, Bubble.bubbleMaxScale), dir * Rng.Range(12f, 25f));
            }
        }
    }
}
