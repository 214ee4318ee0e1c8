using Tallowick.Core;
using Velk.Core.Inventory;
using Wumblet.App.Core;

namespace Wumblet.App.Rewards
{
    /// <summary>Start-up's inventory step: the stored food rewards.</summary>
    public sealed class RewardInventorySetup : IRewardInventorySetup
    {
        private readonly AppRuntimeContext context;

        private RewardInventorySetup(AppRuntimeContext context) => this.context = context;

        public string InitializeInventory()
        {
            InventoryManager.In(context).Initialize();
            return "InventoryManager";
        }

        /// <summary>Puts the rewards' start-up step in the app context.</summary>
        public static void Install()
        {
            var context = AppRuntimeContext.Current;
            context.SetInstance<IRewardInventorySetup>(new RewardInventorySetup(context));
        }
    }
}
