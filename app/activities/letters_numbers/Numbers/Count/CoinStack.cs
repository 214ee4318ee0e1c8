using Wumblet.Engine;

namespace Velk.RUR123.CountNumber
{
    /// <summary>Where the coins are stacked: the base of the stack (its own transform unless another is set).</summary>
    public sealed class CoinStack : Behaviour
    {
        public Transform? snappingTarget;

        protected override void Awake() => snappingTarget ??= Transform;
    }
}
