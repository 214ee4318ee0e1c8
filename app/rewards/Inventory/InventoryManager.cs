using Tallowick.Core;
using Wumblet.Engine;
using ItemType = Velk.Core.Inventory.InventoryDescriptor.ItemType;
using Wumblet.App.Rewards;

namespace Velk.Core.Inventory
{
    /// <summary>
    /// The reward inventory: the food rewards the child has earned, kept in stored settings as the basket record
    /// (Base64 of <see cref="BasketRecord"/>) and written back after every addition and removal.
    /// </summary>
    public sealed class InventoryManager : Singleton<InventoryManager>
    {
        public const string FirstTimeDuckKey = "FirstTimeDuck";
        public const string RewardUnlockedEvent = "reward_unlocked";

        private BasketList items = new();
        private bool newItem;

        private InventoryDescriptor? descriptor;

        /// <summary>The food kinds and their weights, read from the app's data on first use (not at start-up).</summary>
        public InventoryDescriptor Descriptor => descriptor ??= InventoryDescriptor.Load();

        /// <summary>True after an addition; reading it clears it.</summary>
        public bool NewItem
        {
            get
            {
                bool v = newItem;
                newItem = false;
                return v;
            }
        }

        protected override void OnInitialize()
        {
            base.OnInitialize();
            LoadItems();
        }

        /// <summary>Replaces the descriptor (scenes and tests that author their own food kinds).</summary>
        public void SetDescriptor(InventoryDescriptor descriptor) => this.descriptor = descriptor;

        /// <summary>
        /// Reads the stored record. An empty value gives an empty list; a value that cannot be decoded gives an empty
        /// list and a logged error, and the stored value is left as it is until the next save.
        /// </summary>
        public void LoadItems()
        {
            var text = StoredSettings.GetString(PlayerPrefKeys.RewardBasketFood, "");
            if (string.IsNullOrEmpty(text))
            {
                items = new BasketList();
                return;
            }
            try
            {
                items = WithoutUnknownItems(BasketRecord.Read(Convert.FromBase64String(text)));
            }
            catch (Exception e) when (e is FormatException or InvalidDataException)
            {
                Log.Error("InventoryManager::LoadItems - the stored basket cannot be read, starting with an empty basket: " + e.Message);
                items = new BasketList();
            }
        }

        /// <summary>The basket without item numbers the app has no food for (each dropped with a warning), so every stored item can be thrown.</summary>
        private static BasketList WithoutUnknownItems(BasketList stored)
        {
            var unknown = stored.Items().Where(t => !Enum.IsDefined(t) || t == ItemType.Count).ToList();
            if (unknown.Count == 0) return stored;
            Log.Warning("InventoryManager::LoadItems - the stored basket holds items the app has no food for, dropped: "
                + string.Join(", ", unknown.Select(t => ((int)t).ToString(System.Globalization.CultureInfo.InvariantCulture))));
            var kept = new BasketList();
            foreach (var t in stored.Items())
                if (Enum.IsDefined(t) && t != ItemType.Count) kept.Add(t);
            return kept;
        }

        public void SaveItems()
        {
            StoredSettings.SetString(PlayerPrefKeys.RewardBasketFood, Convert.ToBase64String(BasketRecord.Write(items)));
            StoredSettings.SaveIfChanged();
        }

        /// <summary>Whether a reward is granted now: a draw within the yield and fewer items than the maximum.</summary>
        public bool WillAddItem()
        {
            float u = Rng.Value;
            return u <= Descriptor.yieldValue && items.Count < Descriptor.maxItemInInventory;
        }

        /// <summary>
        /// The first reward ever is the duck; later ones are drawn by weight in a shuffled order. A draw always yields
        /// an item when the descriptor has any: when rounding leaves the walk without a pick, the last description
        /// walked is taken. Returns <see cref="ItemType.Count"/> (adding nothing) only when there is nothing to draw.
        /// </summary>
        public ItemType AddRandomItem()
        {
            if (StoredSettings.GetInt(FirstTimeDuckKey, 0) == 0)
            {
                StoredSettings.SetInt(FirstTimeDuckKey, 1);
                AddItem(ItemType.SpecialDuck);
                return ItemType.SpecialDuck;
            }
            var type = Draw(Descriptor);
            if (type != ItemType.Count) AddItem(type);
            return type;
        }

        /// <summary>The weighted draw over a shuffled order (no first-reward rule, adds nothing).</summary>
        public static ItemType Draw(InventoryDescriptor descriptor)
        {
            var list = descriptor.items;
            if (list.Length == 0) return ItemType.Count;
            float total = 0f;
            foreach (var d in list) total += d.randWeight;
            float r = Rng.Range(0f, total);
            var keys = new float[list.Length];
            var order = new int[list.Length];
            for (int i = 0; i < list.Length; i++) { keys[i] = Rng.Value; order[i] = i; }
            // A stable sort: equal keys keep the authored order.
            var sorted = order.OrderBy(i => keys[i]).ToArray();
            foreach (var i in sorted)
            {
                r -= list[i].randWeight;
                if (r <= 0f) return list[i].type;
            }
            return list[sorted[^1]].type;
        }

        public void AddItem(ItemType type)
        {
            if (ServiceContainer.HasService<Velk.Core.Analytics.AnalyticsService>())
                ServiceContainer.GetService<Velk.Core.Analytics.AnalyticsService>()?.Send(RewardUnlockedEvent);
            items.Add(type);
            SaveItems();
            newItem = true;
        }

        public bool HasItems() => items.Count > 0;

        /// <summary>Removes and returns the most recent item.</summary>
        public ItemType FetchItem()
        {
            var item = items.RemoveLast();
            SaveItems();
            return item;
        }

        public BasketList GetItems() => items;
    }
}
