using Wumblet.Engine;

namespace Velk.ShapesColors.BuildingBlocks
{
    /// <summary>A trigger volume that discards every block that enters it (the pit around the floor).</summary>
    public sealed class DiscardTrigger : Behaviour, ITriggerHandler
    {
        public void OnTriggerEnter(Collider other)
        {
            Log.Info("DiscardTrigger: " + other.GameObject.Name);
            other.GetComponentInParent<BuildingBlock>()?.Discard();
        }
    }
}
