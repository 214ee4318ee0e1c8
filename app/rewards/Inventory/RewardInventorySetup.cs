using Tallowick.Core;
using Velk.Core.Inventory;
using Wumblet.App.Core;

namespace Wumblet.App.Rewards
{
    /// <summary>Start-up's inventory step: the stored food rewards.</summary>
    public sealed class RewardInventorySetup : IRewardInventorySetup
    {
        public string InitializeInventory()
        {
            InventoryManager.Instance.Initialize();
            return "InventoryManager";
        }

        /// <summary>Puts the rewards' start-up step in the app context.</summary>
        public static void Install() => AppRuntimeContext.Current.SetInstance<IRewardInventorySetup>(new RewardInventorySetup());
    }
}
