using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.Core.Inventory
{
    /// <summary>The reward grant of the end-of-activity panel.</summary>
    public sealed class InventoryReward : Behaviour
    {
        /// <summary>Grants a reward when the inventory's yield test passes.</summary>
        public void GiveReward()
        {
            var inventory = InventoryManager.In(this.App());
            if (inventory.WillAddItem()) inventory.AddRandomItem();
        }
    }
}
